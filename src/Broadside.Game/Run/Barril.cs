using System.Numerics;
using Broadside.Engine;
using Broadside.Engine.Physics;
using Broadside.Game.Player;

namespace Broadside.Game.Run;

/// <summary>A healing barrel lying on the sea: the ship sailing over it heals 20.</summary>
public partial class Barril : Behaviour
{
    public const int Curacion = 20;

    /// <summary>Healing barrels lying on the map.</summary>
    public static int numBarril;

    [FilledByHooks]
    public Entity? player;
    [FilledByHooks]
    public Jugador? scriptPlayer;
    [FilledByHooks]
    public AudioSource? sonido;

    /// <summary>Where this barrel is recorded in <see cref="Controller.posBarril"/>.</summary>
    public Vector2 posicion;

    private static readonly RegistroPosiciones Registro = new();

    public override void OnCreate()
    {
        player = FindWithTag("Player");
        scriptPlayer = player?.GetComponent<Jugador>();
        sonido = Entity.GetComponent<AudioSource>();
        posicion = Coin.Posicion2D(Transform.Position);
        Controller.posBarril = Registro.Añadir(this, posicion);
    }

    public override void OnStart()
    {
        var p = Coin.Posicion2D(Transform.Position);
        if (p == posicion) return;
        posicion = p;
        Controller.posBarril = Registro.Mover(this, p);
    }

    public override void OnTriggerBegin(Collider other)
    {
        if (other.Entity.Tag != "Player" || Controller.guardado || Entity.RemovalPending) return;
        // Taken even at full life.
        scriptPlayer?.cura(Curacion);
        numBarril -= 1;
        Controller.posBarril = Registro.Quitar(this);
        if (sonido != null && Controller.muteGame == 0) sonido.Play();
        Remove(Entity);
    }

    // Removed any other way, a barrel stays counted and recorded, as it would be saved.
}

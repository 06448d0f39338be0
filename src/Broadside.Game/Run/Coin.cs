using System.Numerics;
using Broadside.Engine;
using Broadside.Engine.Physics;
using Broadside.Game.Player;
using Broadside.Game.Effects;

namespace Broadside.Game.Run;

/// <summary>A gold coin lying on the sea: the ship (or the parrot) collects it for gold.</summary>
public partial class Coin : Behaviour
{
    /// <summary>Coins lying on the map.</summary>
    public static int numMonedas;

    [FilledByHooks]
    public AudioSource? monedaSound;
    [FilledByHooks]
    public SpriteRenderer? spRenderer;

    /// <summary>Where this coin is recorded in <see cref="Controller.posMoneda"/>.</summary>
    public Vector2 posicion;

    private static readonly RegistroPosiciones Registro = new();

    public override void OnCreate()
    {
        spRenderer = Entity.GetComponent<SpriteRenderer>();
        monedaSound = FindWithTag("MonedaSound")?.GetComponent<AudioSource>();
        // Recorded at once, so the array already holds the coin when the dropper raises the count.
        posicion = Posicion2D(Transform.Position);
        Controller.posMoneda = Registro.Añadir(this, posicion);
    }

    public override void OnStart()
    {
        // Placed somewhere else after it was spawned: the record follows.
        var p = Posicion2D(Transform.Position);
        if (p == posicion) return;
        posicion = p;
        Controller.posMoneda = Registro.Mover(this, p);
    }

    public override void OnTriggerBegin(Collider other)
    {
        if (other.Entity.Tag != "Player" || Controller.guardado || Entity.RemovalPending) return;
        // Hidden while the parrot carries it.
        if (spRenderer != null && !spRenderer.Enabled) return;
        if (monedaSound != null && monedaSound.Enabled) monedaSound.Play();
        Remove(Entity);
    }

    public override void OnRemoved()
    {
        long oro = (long)Jugador.valorDinero * Jugador.modDinero;
        Controller.money += oro;
        // Brought in by the parrot, it pays where the parrot lands.
        bool traida = spRenderer != null && !spRenderer.Enabled;
        var jugador = traida ? FindWithTag("Player") : null;
        OroFlotante.Mostrar(Scene, jugador != null ? jugador.Transform.Position : Transform.Position, oro);
        Loro.regreso = true;
        numMonedas -= 1;
        Controller.posMoneda = Registro.Quitar(this);
    }

    internal static Vector2 Posicion2D(Vector3 p) => new(p.X, p.Y);
}

/// <summary>
/// The pickups of one kind lying on the map, oldest first. The saved position array is always rebuilt from this
/// list, so pickups that appear in the same frame, or lie at the same spot, keep it exact.
/// </summary>
internal sealed class RegistroPosiciones
{
    private readonly List<Behaviour> _dueños = new();
    private readonly List<Vector2> _posiciones = new();

    public Vector2[] Añadir(Behaviour dueño, Vector2 posicion)
    {
        Purgar(dueño.Scene);
        _dueños.Add(dueño);
        _posiciones.Add(posicion);
        return Posiciones();
    }

    public Vector2[] Mover(Behaviour dueño, Vector2 posicion)
    {
        Purgar(dueño.Scene);
        int i = _dueños.IndexOf(dueño);
        if (i >= 0) _posiciones[i] = posicion;
        return Posiciones();
    }

    public Vector2[] Quitar(Behaviour dueño)
    {
        Purgar(dueño.Scene);
        int i = _dueños.IndexOf(dueño);
        if (i >= 0)
        {
            _dueños.RemoveAt(i);
            _posiciones.RemoveAt(i);
        }
        return Posiciones();
    }

    /// <summary>An unloaded scene runs no removal hooks: its pickups are dropped when the next scene records one.</summary>
    private void Purgar(Scene escena)
    {
        for (int i = _dueños.Count - 1; i >= 0; i--)
        {
            if (_dueños[i].Scene == escena) continue;
            _dueños.RemoveAt(i);
            _posiciones.RemoveAt(i);
        }
    }

    /// <summary>The positions in order; one zero vector when none lies on the map.</summary>
    private Vector2[] Posiciones() => _posiciones.Count == 0 ? new[] { Vector2.Zero } : _posiciones.ToArray();
}

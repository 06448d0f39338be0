using System.Numerics;
using Broadside.Engine;
using Broadside.Engine.Physics;
using Broadside.Game.Player;
using Broadside.Game.Run;

namespace Broadside.Game.Enemies;

/// <summary>
/// The merchant ship that visits between rounds: sails to the player, offers the shop button once it lies within
/// 5 units of a ship at rest, and when the visit is over shows the next-round button again and sails off the map.
/// It cannot be hit and never fires.
/// </summary>
public partial class BarcoMercante : Behaviour
{
    public const float Alcance = 5f;
    public const float LimiteX = 60f, LimiteY = 40f;

    [FilledByHooks]
    public Entity? player;
    [FilledByHooks]
    public Body? rb2d;
    [FilledByHooks]
    public Body? rb2dPlayer;
    [FilledByHooks]
    public Jugador? scriptPlayer;
    [FilledByHooks]
    public Entity? controller;
    [FilledByHooks]
    public Transform? indicador;
    [FilledByHooks]
    public Controller? scriptController;
    public bool enPosicion;
    /// <summary>The visit is over: the merchant leaves. Set by the shop's close button and the next-round button.</summary>
    public static bool terminado;
    public float velocidad;
    [FilledByHooks]
    public Entity? siguienteBtn;
    public bool primeraVez;

    public override void OnCreate()
    {
        // Still shown now: the controller hides it only after spawning the merchant.
        siguienteBtn = FindWithTag("BtnSiguiente");
        player = FindWithTag("Player");
        rb2dPlayer = player?.Body;
        controller = FindWithTag("GameController");
        scriptController = controller?.GetComponent<Controller>();
        rb2d = Entity.Body;
        scriptPlayer = player?.GetComponent<Jugador>();
        indicador = Indicadores.Tomar(Entity, soltar: true);
    }

    public override void OnStart()
    {
        enPosicion = false;
        primeraVez = true;
        // The speed stat rather than the current speed, which a pause leaves at 0 until the stick moves;
        // never negative, or the merchant would back away from a slowed ship.
        velocidad = MathF.Max(0f, (scriptPlayer?.auxVelocity ?? 1f) - 1f);
        terminado = false;
    }

    public override void OnUpdate()
    {
        if (Controller.pausa)
        {
            Velocidad(Vector2.Zero);
            scriptController?.ActivarBtnTienda(false);
            enPosicion = false;
            return;
        }

        Indicador();

        Vector3 pp = player != null && Entity.Exists(player) ? player.Transform.Position : Transform.Position;
        var d = new Vector2(pp.X - Transform.Position.X, pp.Y - Transform.Position.Y);
        float distancia = d.Length();

        if (terminado)
        {
            if (siguienteBtn != null && !siguienteBtn.ActiveSelf && primeraVez)
            {
                siguienteBtn.SetActive(true);
                primeraVez = false;
            }
            Transform.Rotation = MathF.Atan2(d.Y, d.X) * 57.29578f + 180f;
            // Straight away from the player at the player's own speed.
            Velocidad(-Direccion(d, distancia) * (velocidad + 1f));
            var p = Transform.Position;
            if (p.X > LimiteX || p.X < -LimiteX || p.Y > LimiteY || p.Y < -LimiteY)
            {
                if (indicador != null) Remove(indicador.Entity);
                Remove(Entity);
            }
            return;
        }

        if (!enPosicion)
        {
            if (distancia >= Alcance)
            {
                Transform.Rotation = MathF.Atan2(d.Y, d.X) * 57.29578f;
                Velocidad(Direccion(d, distancia) * velocidad);
                scriptController?.ActivarBtnTienda(false);
                return;
            }
            Velocidad(Vector2.Zero);
            // Exactly at rest: a ship still drifting, however slowly, gets no shop.
            if (rb2dPlayer != null && rb2dPlayer.Velocity == Vector2.Zero)
            {
                enPosicion = true;
                scriptController?.ActivarBtnTienda(true);
            }
            return;
        }

        Velocidad(Vector2.Zero);
        if (distancia >= Alcance) enPosicion = false;
    }

    /// <summary>The off-screen marker towards the merchant.</summary>
    public void Indicador() => Indicadores.Indicador(indicador, player, Transform);

    private void Velocidad(Vector2 v)
    {
        if (rb2d != null) rb2d.Velocity = v;
    }

    // On top of the player there is no direction to leave by; go north rather than divide by zero.
    private static Vector2 Direccion(Vector2 d, float largo) => largo > 0f ? d / largo : -Vector2.UnitY;
}

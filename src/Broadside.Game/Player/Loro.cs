using System.Numerics;
using Broadside.Engine;
using Broadside.Engine.Physics;
using Broadside.Game.Run;
using Broadside.Game.Persistence;
using Broadside.Game.Effects;

namespace Broadside.Game.Player;

/// <summary>
/// The parrot companion: rides hidden on the ship, flies out to a coin that comes within its reach, takes it
/// (paying gold) and flies back, removing the coin when it lands.
/// </summary>
public partial class Loro : Behaviour
{
    public const float Grados = 57.29578f;

    /// <summary>How close (on each axis) counts as having reached the coin or the ship.</summary>
    public const float Llegada = 0.5f;

    [FilledByHooks]
    public SpriteRenderer? spRenderer;
    [FilledByHooks]
    public SpriteRenderer? spMoneda;
    [OptionalReference]
    public SpriteRenderer? spMonedaAux;
    [FilledByHooks]
    public Entity? player;
    [FilledByHooks]
    public Entity? moneda;
    /// <summary>Which life of <see cref="moneda"/> the parrot went for (coins are reused).</summary>
    public int monedaId;
    [FilledByHooks]
    public CircleCollider? loroCollider;
    [FilledByHooks]
    public Jugador? scriptplayer;
    public Sprite? loro1, loro2, loro3;
    public float timer;
    public float velocidadModulo;
    public Vector2 positionCoin;
    [FilledByHooks]
    public Body? rb2d;
    public bool volando;

    /// <summary>Set when the coin being fetched is gone: the parrot flies back.</summary>
    public static bool regreso;

    /// <summary>Flying speed, kept one above the ship's speed stat.</summary>
    public static float velocidad;

    [FilledByHooks]
    public AudioSource? monedaSound;

    private Body? _playerBody;

    public override void OnCreate()
    {
        spRenderer = Entity.GetComponentInChildren<SpriteRenderer>();
        rb2d = Entity.GetComponent<Body>();
        loroCollider = Entity.GetComponentInChildren<CircleCollider>();
        player = FindWithTag("Player");
        scriptplayer = player?.GetComponent<Jugador>();
        _playerBody = player?.GetComponent<Body>();
        if (spRenderer != null) spRenderer.Enabled = false;
        monedaSound = FindWithTag("MonedaSound")?.GetComponent<AudioSource>();
    }

    public override void OnStart()
    {
        volando = false;
        regreso = false;
        timer = 0;
        if (scriptplayer != null) velocidad = scriptplayer.velocidad + 1;
    }

    private bool Visible => spRenderer != null && spRenderer.Enabled;

    public override void OnTriggerBegin(Collider other)
    {
        // A coin already being taken by the ship is not worth the flight.
        if (other.Entity.Tag != "Money" || other.Entity.RemovalPending || Visible || volando) return;
        moneda = other.Entity;
        monedaId = moneda.Id;
        spMoneda = moneda.GetComponent<SpriteRenderer>();
        volando = true;
        if (spRenderer != null) spRenderer.Enabled = true;

        Vector2 d = Plano(moneda.Transform.Position) - Plano(Transform.Position);
        velocidadModulo = d.Length();
        Transform.Rotation = MathF.Atan2(d.Y, d.X) * Grados - 90f;
        // A coin exactly under the parrot gives no direction: it is reached at once anyway.
        positionCoin = velocidadModulo > 0f ? d / velocidadModulo : Vector2.Zero;
        float v = scriptplayer != null ? scriptplayer.velocidad + 1 : velocidad;
        if (rb2d != null) rb2d.Velocity = positionCoin * v;
    }

    public override void OnUpdate()
    {
        if (Controller.pausa)
        {
            if (rb2d != null) rb2d.Velocity = Vector2.Zero;
            return;
        }

        if (Visible) AleteoFrame();

        if (!volando) Montado();
        else if (!regreso) Ida();
        else Vuelta();
    }

    /// <summary>The wing beat: loro1, loro2, loro3, loro2, an eighth of a second each.</summary>
    private void AleteoFrame()
    {
        timer += Time.DeltaTime;
        Sprite? frame;
        if (timer > 0.5f)
        {
            timer = 0;
            frame = loro1;
        }
        else if (timer > 0.375f) frame = loro2;
        else if (timer > 0.25f) frame = loro3;
        else if (timer > 0.125f) frame = loro2;
        else frame = loro1;
        spRenderer!.Sprite = frame;
    }

    private void Montado()
    {
        if (Entity.Exists(player))
        {
            Transform.Position = player!.Transform.Position;
            // Sails with the ship through the physics step, so its reach stays centred on the hull.
            if (rb2d != null) rb2d.Velocity = _playerBody?.Velocity ?? Vector2.Zero;
        }
        // Switching the shape back on restarts its contacts: a coin already within reach is noticed again.
        Alcance(true);
        regreso = false;
    }

    private void Ida()
    {
        if (Entity.Exists(moneda, monedaId))
        {
            Vector3 p = Transform.Position, c = moneda!.Transform.Position;
            if (MathF.Abs(p.X - c.X) <= Llegada && MathF.Abs(p.Y - c.Y) <= Llegada)
            {
                regreso = true;
                if (spMoneda != null) spMoneda.Enabled = false;
                if (monedaSound != null && monedaSound.Enabled) monedaSound.Play();
                long oro = OroDelLoro(Services.Preferences.GetInt(Claves.TipoBarco, 0));
                Controller.money += oro;
                OroFlotante.Mostrar(Scene, c, oro);
            }
        }
        // A straight line: the parrot does not follow a moving coin.
        if (rb2d != null) rb2d.Velocity = positionCoin * velocidad;
    }

    /// <summary>Gold the parrot earns on reaching a coin; ship type 2 has its own fixed reward.</summary>
    public static long OroDelLoro(int tipoBarco)
    {
        if (tipoBarco == 2) return Jugador.modDinero == 1 ? 200 : 400;
        return (long)Jugador.valorDinero * Jugador.modDinero;
    }

    private void Vuelta()
    {
        if (!Entity.Exists(player)) return;
        Vector2 d = Plano(player!.Transform.Position) - Plano(Transform.Position);
        float len = d.Length();
        Transform.Rotation = MathF.Atan2(d.Y, d.X) * Grados - 90f;
        positionCoin = len > 0f ? d / len : Vector2.Zero;
        if (rb2d != null) rb2d.Velocity = positionCoin * velocidad;

        if (MathF.Abs(d.X) <= Llegada && MathF.Abs(d.Y) <= Llegada)
        {
            regreso = false;
            volando = false;
            Alcance(false);
            if (Visible)
            {
                spRenderer!.Enabled = false;
                if (Entity.Exists(moneda, monedaId)) Remove(moneda!);
            }
        }
    }

    /// <summary>
    /// Switches the reach shape on or off. The shape sits on a child of its own, so switching that child is how the
    /// shape is enabled; a shape on the parrot itself is left alone (switching it would switch off the parrot).
    /// </summary>
    private void Alcance(bool on)
    {
        if (loroCollider != null && loroCollider.Entity != Entity) loroCollider.Entity.SetActive(on);
    }

    private static Vector2 Plano(Vector3 p) => new(p.X, p.Y);
}

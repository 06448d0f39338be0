using System.Numerics;
using Broadside.Engine;
using Broadside.Engine.Physics;
using Broadside.Game.Run;

namespace Broadside.Game.Player;

/// <summary>A player's cannon shot: flies at its launch velocity, stops while paused, dies after its lifetime.</summary>
public class Bala : Behaviour
{
    [FilledByHooks]
    public Entity? player;
    [FilledByHooks]
    public Jugador? scriptPlayer;
    public float timer;
    [FilledByHooks]
    public Body? rb2d;
    public Vector2 velocidad;
    [FilledByHooks]
    public Sexante? sexante;
    /// <summary>Hits the shot may still pass through; an enemy destroys it when a hit takes this below 0.</summary>
    public int penetracion;
    /// <summary>Left where the shot falls into the sea having hit nothing.</summary>
    public Template? salpicadura;

    public override void OnCreate()
    {
        player = FindWithTag("Player");
        scriptPlayer = player?.GetComponent<Jugador>();
        rb2d = Entity.GetComponent<Body>();
        sexante = Entity.GetComponentInChildren<Sexante>();
    }

    public override void OnStart()
    {
        penetracion = Controller.penetration;
        timer = scriptPlayer?.duracionBala ?? 1f;
        velocidad = rb2d?.Velocity ?? Vector2.Zero;
    }

    public override void OnUpdate()
    {
        if (rb2d == null) return;
        if (Controller.pausa)
        {
            rb2d.Velocity = Vector2.Zero;
            return;
        }
        if (rb2d.Velocity == Vector2.Zero) rb2d.Velocity = velocidad;
        timer -= Time.DeltaTime;
        if (timer > 0) return;
        if (salpicadura != null) Spawn(salpicadura, Transform.Position);
        Remove(Entity);
    }

    /// <summary>Switches the homing aid off (after the first hit on an enemy).</summary>
    public void ApagarSexante()
    {
        if (sexante != null) sexante.aimbot = false;
    }
}

/// <summary>The homing aid on a child of the shot: locks once on the first listed enemy that enters its wider shape.</summary>
public class Sexante : Behaviour
{
    public bool aimbot;
    public float velocidadModulo;
    public Vector2 positionEnemy;
    [FilledByHooks]
    public Jugador? scriptplayer;
    [FilledByHooks]
    public Entity? player;
    [FilledByHooks]
    public Entity? enemy;
    /// <summary>Which life of <see cref="enemy"/> was locked on (ships are reused).</summary>
    public int enemyId;
    public float velocidad;
    [FilledByHooks]
    public Body? rb2d;
    public bool persiguiendo;

    private static readonly string[] Objetivos = { "EnemyDamage", "EnemigoNormal", "EnemigoDificil", "EnemigoRapido", "EnemigoVida" };

    public override void OnCreate()
    {
        rb2d = Entity.GetComponentInParent<Body>();
        player = FindWithTag("Player");
        scriptplayer = player?.GetComponent<Jugador>();
    }

    public override void OnStart()
    {
        aimbot = false;
        persiguiendo = false;
        velocidad = scriptplayer?.velocidadBala ?? 0f;
    }

    public override void OnTriggerBegin(Collider other)
    {
        if (Controller.numSexante <= 0 || persiguiendo) return;
        if (Array.IndexOf(Objetivos, other.Entity.Tag) < 0) return;
        enemy = other.Entity;
        enemyId = enemy.Id;
        aimbot = true;
        persiguiendo = true;
    }

    public override void OnUpdate()
    {
        if (!aimbot || Controller.pausa || rb2d == null) return;
        if (!Entity.Exists(enemy, enemyId)) return;
        var t = enemy!.Transform.Position;
        var o = Transform.Position;
        var v = new Vector2(t.X - o.X, t.Y - o.Y);
        velocidadModulo = v.Length();
        if (velocidadModulo <= 0f) return;
        positionEnemy = v / velocidadModulo;
        rb2d.Velocity = positionEnemy * velocidad;
    }
}

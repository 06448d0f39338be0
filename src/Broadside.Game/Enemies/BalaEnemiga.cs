using System.Numerics;
using Broadside.Engine;
using Broadside.Engine.Physics;
using Broadside.Game.Run;

namespace Broadside.Game.Enemies;

/// <summary>
/// A shot fired by an enemy or a boss: flies straight at its launch velocity, holds still while paused, flashes
/// once as it leaves the hull that fired it and goes after 1.5 s of flight. A giant shot bursts into eight when
/// its time runs out; a fire shot turns to face its flight. What it does to the player is the player's business.
/// </summary>
public class BalaEnemiga : Behaviour
{
    public const float Vida = 1.5f;

    // Axes at speed 12 and the unnormalised diagonals between them.
    private static readonly Vector2[] Rafaga =
    {
        new(12, 0), new(12, 12), new(0, 12), new(-12, 12),
        new(-12, 0), new(-12, -12), new(0, -12), new(12, -12),
    };

    public Template? explosionDisparo;
    /// <summary>Left where the shot falls into the sea having hit nothing (a giant shot bursts instead).</summary>
    public Template? salpicadura;
    public int contador;
    public float timer;
    [FilledByHooks]
    public Body? rb2d;
    public Vector2 velocidad;
    public bool fuego;
    public bool gigante;
    /// <summary>One of a boss's ring: a heavy hit that shakes the view.</summary>
    public bool anillo;
    [OptionalReference]
    public Template? bala;
    /// <summary>Scene data: the layers the shot still meets once it has flashed (0: all it met before).</summary>
    public uint tocaTrasDestello;

    public override void OnCreate() => rb2d = Entity.GetComponent<Body>();

    public override void OnStart()
    {
        // The ship that fired has set the velocity by now.
        velocidad = rb2d?.Velocity ?? Vector2.Zero;
        contador = 0;
        timer = Vida;
    }

    public override void OnUpdate()
    {
        if (rb2d == null) return;
        if (Controller.pausa)
        {
            rb2d.Velocity = Vector2.Zero;
            return;
        }

        var v = rb2d.Velocity;
        if (v == Vector2.Zero) rb2d.Velocity = velocidad;
        else if (fuego) Transform.Rotation = MathF.Atan2(v.Y, v.X) * 57.29578f - 90f;

        timer -= Time.DeltaTime;
        if (timer > 0) return;

        if (gigante && bala != null)
        {
            var pos = Transform.Position;
            for (int i = 0; i < Rafaga.Length; i++)
            {
                var b = Spawn(bala, pos);
                if (b.Body != null) b.Body.Velocity = Rafaga[i];
            }
        }
        else if (salpicadura != null)
        {
            Spawn(salpicadura, Transform.Position);
        }
        Remove(Entity);
    }

    public override void OnTriggerEnd(Collider other)
    {
        // The pair fired together part at once; only leaving a hull counts.
        var otro = other.Entity;
        if (otro.Tag == "Player" || contador != 0 || otro.GetComponent<BalaEnemiga>() != null) return;
        contador = 1;
        // Flashed once for good: from now on only what it can hurt has anything to say to this shot.
        if (tocaTrasDestello != 0 && Entity.GetComponent<Collider>() is { } forma) forma.Touches = tocaTrasDestello;
        if (explosionDisparo != null) Spawn(explosionDisparo, Transform.Position);
    }
}

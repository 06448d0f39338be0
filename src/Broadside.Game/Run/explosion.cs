/*
 * Ages a spawned effect by the frame time until Vida is reached, and lets it drift with the
 * player's ship when jugador is set.
 */
#pragma warning disable CS8981 // the effect behaviour keeps its lower-case name
using Broadside.Engine;
using Broadside.Engine.Physics;

namespace Broadside.Game.Run;

/// <summary>A short-lived effect (hit, flash, blast) that removes itself after half a second.</summary>
public class explosion : Behaviour
{
    public const float Vida = 0.5f;

    public float time;
    [FilledByHooks] public Body? rb2d;
    [FilledByHooks] public Body? rb2dPlayer;
    [FilledByHooks]
    public Entity? player;
    public bool jugador;

    public override void OnCreate()
    {
        rb2d = Entity.GetComponent<Body>();
        player = FindWithTag("Player");
        rb2dPlayer = player?.GetComponent<Body>();
    }

    public override void OnUpdate()
    {
        // Copied anew each frame so the effect keeps up with a turning ship; once the player is
        // gone, the last velocity stays.
        if (jugador && rb2d != null && rb2dPlayer != null && Entity.Exists(player)) rb2d.Velocity = rb2dPlayer.Velocity;
        time += Time.DeltaTime;
        if (time >= Vida) Remove(Entity);
    }
}

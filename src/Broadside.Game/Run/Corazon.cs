using System.Numerics;
using Broadside.Engine;

namespace Broadside.Game.Run;

/// <summary>One heart of the row; it keeps its offset from the player so the row stays still on the screen.</summary>
public class Corazon : Behaviour
{
    public Vector3 posicion;
    [FilledByHooks]
    public Entity? player;

    public override void OnCreate() => player = FindWithTag("Player");

    public override void OnStart()
    {
        if (player != null) posicion = Transform.Position - player.Transform.Position;
    }

    public override void OnUpdate()
    {
        if (Entity.Exists(player)) Transform.Position = player!.Transform.Position + posicion;
    }
}

/*
 * Copies the ship's X and Y to this entity every update, with the Z read at start.
 */
using System.Numerics;
using Broadside.Engine;

namespace Broadside.Game.Run;

/// <summary>Keeps the view centred on the player's ship.</summary>
public class Camara : Behaviour
{
    public Transform? player;
    public Vector3 posicion;

    public override void OnStart() => posicion = Transform.Position;

    public override void OnUpdate()
    {
        // Once the ship is removed, the view stays where it was.
        if (player == null || player.Entity.IsRemoved) return;
        var p = player.Position;
        posicion.X = p.X;
        posicion.Y = p.Y;
        Transform.Position = posicion;
    }
}

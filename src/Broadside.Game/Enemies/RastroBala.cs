using System.Numerics;
using Broadside.Engine;

namespace Broadside.Game.Enemies;

/// <summary>
/// Lays an enemy shot's streak behind it, along its flight, once it flies (shots fly straight). Only a look: the shot
/// itself is the same size and does the same.
/// </summary>
public sealed class RastroBala : Behaviour
{
    /// <summary>From the shot's centre back to the middle of its streak, in world units.</summary>
    public const float Atras = 0.32f;

    /// <summary>Scene data: the streak's entity, a child of the shot.</summary>
    public Transform? rastro;

    public override void OnStart()
    {
        var v = Entity.Body?.Velocity ?? Vector2.Zero;
        if (rastro == null) return;
        float largo = v.Length();
        if (largo <= 0f)
        {
            rastro.Entity.SetActive(false);
            return;
        }
        var u = v / largo;
        // The streak is drawn along +x towards the shot; a turning shot (fire) carries its own flame instead.
        // The shot itself never turns, so the streak is laid out once in its own frame.
        rastro.LocalRotation = MathF.Atan2(u.Y, u.X) * 57.29578f;
        rastro.LocalPosition = new Vector3(-u.X * Atras, -u.Y * Atras, 0f);
    }
}

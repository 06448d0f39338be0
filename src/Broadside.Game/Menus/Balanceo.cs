/*
 * Swings the entity's vertical position along a sine around the place it held at start.
 */
using System.Numerics;
using Broadside.Engine;

namespace Broadside.Game.Menus;

/// <summary>Rocks a picture gently (the loading panel's ship).</summary>
public sealed class Balanceo : Behaviour
{
    private float _t;
    private Vector2 _base;

    public override void OnStart() => _base = Entity.Rect?.Position ?? Vector2.Zero;

    public override void OnUpdate()
    {
        _t += Time.DeltaTime;
        // Offsets from _base, not from the current position, so frames add no drift.
        if (Entity.Rect != null) Entity.Rect.Position = _base + new Vector2(0, MathF.Sin(_t * 2.4f) * 12f);
    }
}

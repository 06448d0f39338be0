namespace Broadside.Engine;

/// <summary>Marks the entity the world is seen from; the view is centred on its position.</summary>
public sealed class Camera : Component
{
    /// <summary>World units across the view's height (10.8 at 100 pixels per unit on a 1080-pixel canvas).</summary>
    public float ViewHeight { get; set; } = 10.8f;

    public Color Background { get; set; } = new(0.05f, 0.2f, 0.35f, 1f);

    internal override void Attached() => Entity.Scene.RegisterCamera(this);
}

using System.Numerics;

namespace Broadside.Engine.UI;

/// <summary>A rectangle on the 1920 × 1080 interface canvas, y down.</summary>
public readonly record struct UiRect(float X, float Y, float Width, float Height)
{
    public float Right => X + Width;
    public float Bottom => Y + Height;
    public Vector2 Center => new(X + Width / 2f, Y + Height / 2f);
    public bool Contains(Vector2 p) => p.X >= X && p.X <= Right && p.Y >= Y && p.Y <= Bottom;
}

/// <summary>
/// Places an interface element: <see cref="Anchor"/> picks a point of the parent's rectangle (0,0 top left, 1,1 bottom
/// right), <see cref="Position"/> moves from it in pixels, and <see cref="Pivot"/> says which point of the element
/// sits there.
/// </summary>
public sealed class RectTransform : Component
{
    public const float CanvasWidth = 1920f, CanvasHeight = 1080f;

    public Vector2 Anchor { get; set; } = new(0.5f, 0.5f);
    public Vector2 Pivot { get; set; } = new(0.5f, 0.5f);
    public Vector2 Position { get; set; }
    public Vector2 Size { get; set; } = new(100, 100);

    /// <summary>Everything drawn under this element is cut to its rectangle (scroll views).</summary>
    public bool ClipChildren { get; set; }

    /// <summary>Extra drawing offset for the children, in pixels (a scroll area moves its content with it).</summary>
    public Vector2 ContentOffset { get; set; }

    public UiRect ScreenRect
    {
        get
        {
            UiRect parent = new(0, 0, CanvasWidth, CanvasHeight);
            Vector2 shift = Vector2.Zero;
            var p = Entity.Transform.Parent;
            while (p != null && p.Entity.Rect == null) p = p.Parent;
            if (p?.Entity.Rect is { } pr)
            {
                parent = pr.ScreenRect;
                shift = pr.ContentOffset;
            }
            float ax = parent.X + Anchor.X * parent.Width + Position.X + shift.X;
            float ay = parent.Y + Anchor.Y * parent.Height + Position.Y + shift.Y;
            return new UiRect(ax - Pivot.X * Size.X, ay - Pivot.Y * Size.Y, Size.X, Size.Y);
        }
    }
}

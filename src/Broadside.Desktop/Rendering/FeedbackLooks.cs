using Broadside.Engine;
using Microsoft.Xna.Framework.Graphics;
using XColor = Microsoft.Xna.Framework.Color;

namespace Broadside.Desktop.Rendering;

/// <summary>
/// The drawing-only looks of a sprite: a wreck going under (smaller, darker, fainter) and a hit's flash (the drawing
/// drawn once more, added on top). The sprite's own colour is left as the game set it.
/// </summary>
internal static class FeedbackLooks
{
    public const float SinkShrink = 0.18f, SinkDarken = 0.45f;

    public static bool Gone(SpriteRenderer r) => r.Sink >= 1f;

    public static float Scale(SpriteRenderer r) => r.Sink > 0f ? 1f - SinkShrink * Math.Min(r.Sink, 1f) : 1f;

    public static XColor Tint(SpriteRenderer r)
    {
        var c = r.Color;
        if (r.Sink > 0f)
        {
            float s = Math.Clamp(r.Sink, 0f, 1f), d = 1f - SinkDarken * s;
            c = new Engine.Color(c.R * d, c.G * d, c.B * d, c.A * (1f - s));
        }
        return WorldRenderer.Premultiply(c);
    }

    /// <summary>The colour of the added drawing, when the sprite is flashing.</summary>
    public static bool Flash(SpriteRenderer r, out XColor add)
    {
        float k = r.FlashAmount;
        if (k <= 0f)
        {
            add = default;
            return false;
        }
        var c = r.FlashColor;
        float a = Math.Clamp(r.Color.A, 0f, 1f) * (1f - Math.Clamp(r.Sink, 0f, 1f)) * k;
        add = new XColor(c.R * a, c.G * a, c.B * a, a);
        return true;
    }

    /// <summary>Premultiplied drawings added on top: the source counts once, whatever lies under it stays.</summary>
    public static readonly BlendState Add = new()
    {
        ColorSourceBlend = Blend.One, AlphaSourceBlend = Blend.One,
        ColorDestinationBlend = Blend.One, AlphaDestinationBlend = Blend.One,
    };
}

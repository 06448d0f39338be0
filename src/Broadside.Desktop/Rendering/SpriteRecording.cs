using FontStashSharp.Interfaces;
using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Graphics;

namespace Broadside.Desktop.Rendering;

/// <summary>One sprite as the renderers hand it to the sprite batch, in canvas pixels.</summary>
public readonly record struct RecordedSprite(Texture2D Texture, Vector2 Position, Rectangle? Source, Color Color, float Rotation,
    Vector2 Origin, Vector2 Scale, SpriteEffects Effects);

/// <summary>
/// Keeps every sprite (and text glyph) a frame draws, so a benchmark can draw the same quads with a bare sprite batch.
/// Only set for that one frame; the renderers skip it otherwise.
/// </summary>
public sealed class SpriteRecording : IFontStashRenderer
{
    public SpriteRecording(GraphicsDevice device) => GraphicsDevice = device;

    public GraphicsDevice GraphicsDevice { get; }
    public List<RecordedSprite> Sprites { get; } = new();

    public void Add(Texture2D texture, Vector2 position, Rectangle? source, Color color, float rotation, Vector2 origin, Vector2 scale, SpriteEffects effects)
        => Sprites.Add(new RecordedSprite(texture, position, source, color, rotation, origin, scale, effects));

    public void Draw(Texture2D texture, Vector2 pos, Rectangle? src, Color color, float rotation, Vector2 scale, float depth)
        => Add(texture, pos, src, color, rotation, Vector2.Zero, scale, SpriteEffects.None);
}

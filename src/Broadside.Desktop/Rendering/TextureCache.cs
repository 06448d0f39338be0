using Broadside.Desktop.Platform;
using Broadside.Engine;
using Microsoft.Xna.Framework.Graphics;

namespace Broadside.Desktop.Rendering;

/// <summary>Finds the texture of a sprite: kept on the sprite itself after the first look-up.</summary>
public sealed class TextureCache
{
    /// <summary>Marks a sprite that has no drawing, so it is looked up (and reported) once only.</summary>
    private static readonly object NoDrawing = new();

    private readonly Dictionary<string, Texture2D> _byName;

    public TextureCache(Dictionary<string, Texture2D> byName, Texture2D white)
    {
        _byName = byName;
        White = white;
    }

    /// <summary>A 1 × 1 white pixel (plain rectangles).</summary>
    public Texture2D White { get; }

    public Texture2D? Get(Sprite sprite)
    {
        object? data = sprite.HostData;
        if (data is Texture2D t) return t;
        if (data == NoDrawing) return null;
        if (_byName.TryGetValue(sprite.Name.Normalize(), out t!))
        {
            sprite.HostData = t;
            return t;
        }
        sprite.HostData = NoDrawing;
        HostLog.Write($"The sprite '{sprite.Name}' has no drawing (no {sprite.Name}.svg); it is not drawn.");
        return null;
    }
}

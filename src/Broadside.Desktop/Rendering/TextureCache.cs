using Broadside.Desktop.Platform;
using Broadside.Engine;
using Microsoft.Xna.Framework.Graphics;

namespace Broadside.Desktop.Rendering;

/// <summary>A drawing's texture and how many texels it has per unit of the drawing's own size.</summary>
public sealed class ArtTexture(GraphicsDevice device, int width, int height, float texelScale)
    : Texture2D(device, width, height, false, SurfaceFormat.Color)
{
    public float TexelScale { get; } = texelScale;

    /// <summary>Texels per unit of the picture's own size: 1 for any texture not made from a drawing.</summary>
    public static float Of(Texture2D texture) => texture is ArtTexture a ? a.TexelScale : 1f;
}

/// <summary>
/// Finds the texture of a sprite: uploaded from the art library the first time it is needed (or when the background
/// worker has its pixels ready), then kept on the sprite itself. Only the textures of the scale in use are kept.
/// </summary>
public sealed class TextureCache : IDisposable
{
    /// <summary>Marks a sprite that has no drawing, so it is looked up (and reported) once only.</summary>
    private static readonly object NoDrawing = new();

    private readonly GraphicsDevice _device;
    private readonly ArtLibrary _art;
    private readonly Dictionary<string, Texture2D?> _byName = new(StringComparer.Ordinal);
    // The sprites that hold a texture (or its absence), let go of when the scale changes.
    private readonly List<Sprite> _holders = new();

    public TextureCache(GraphicsDevice device, ArtLibrary art)
    {
        _device = device;
        _art = art;
        White = new Texture2D(device, 1, 1, false, SurfaceFormat.Color);
        White.SetData(new[] { Microsoft.Xna.Framework.Color.White });
    }

    /// <summary>A 1 × 1 white pixel (plain rectangles).</summary>
    public Texture2D White { get; }

    /// <summary>Textures made so far.</summary>
    public int Count => _byName.Count;

    /// <summary>The scale the drawings are made at (see <see cref="ArtLibrary.Scale"/>).</summary>
    public float Scale => _art.Scale;

    /// <summary>Bytes of texture memory the drawings' textures take now.</summary>
    public long Bytes
    {
        get
        {
            long n = 0;
            foreach (var t in _byName.Values) if (t != null) n += (long)t.Width * t.Height * 4;
            return n;
        }
    }

    /// <summary>
    /// Makes the drawings at <paramref name="scale"/> from now on: every texture of the old scale is let go (each is
    /// made again when next drawn). False when the scale is the one in use.
    /// </summary>
    public bool UseScale(float scale)
    {
        if (!_art.UseScale(scale)) return false;
        foreach (var t in _byName.Values) t?.Dispose();
        _byName.Clear();
        foreach (var s in _holders) s.HostData = null;
        _holders.Clear();
        return true;
    }

    public Texture2D? Get(Sprite sprite)
    {
        object? data = sprite.HostData;
        if (data is Texture2D t) return t;
        if (data == NoDrawing) return null;
        var texture = Texture(sprite.Name.Normalize());
        sprite.HostData = texture ?? NoDrawing;
        _holders.Add(sprite);
        return texture;
    }

    /// <summary>The texture of a drawing by name, uploaded now if it has not been.</summary>
    public Texture2D? Texture(string name)
    {
        if (_byName.TryGetValue(name, out var t)) return t;
        t = null;
        if (_art.Drawings.TryGetValue(name, out var drawing) && drawing.Take() is { } image) t = Upload(image);
        _byName[name] = t;
        // Said once per drawing, whoever asked first (a sprite or the interface): it is remembered as missing.
        if (t == null)
            HostLog.Write(drawing?.Problem != null
                ? $"The drawing '{name}' could not be read and is not drawn: {drawing.Problem}."
                : $"The drawing '{name}' is not drawn (no {name}.svg).");
        return t;
    }

    /// <summary>Uploads what the background worker has finished; the pixels are let go once the texture has them.</summary>
    public int UploadReady()
    {
        int n = 0;
        while (_art.TryTakeReady(out var drawing))
        {
            if (_byName.ContainsKey(drawing.Name)) continue;
            _byName[drawing.Name] = drawing.Take() is { } image ? Upload(image) : null;
            if (drawing.Problem != null) HostLog.Write($"A drawing could not be read and is not drawn: {drawing.Problem}.");
            n++;
        }
        return n;
    }

    private Texture2D Upload(RasterImage image)
    {
        var texture = new ArtTexture(_device, image.Width, image.Height, image.Scale) { Name = image.Name };
        texture.SetData(image.Pixels);
        return texture;
    }

    public void Dispose()
    {
        foreach (var t in _byName.Values) t?.Dispose();
        _byName.Clear();
        White.Dispose();
    }
}

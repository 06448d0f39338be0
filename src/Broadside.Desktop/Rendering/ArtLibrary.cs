using System.Collections.Concurrent;
using System.Diagnostics;
using Broadside.Engine;
using Microsoft.Xna.Framework.Graphics;
using SkiaSharp;
using Svg.Skia;

namespace Broadside.Desktop.Rendering;

/// <summary>A drawing rasterised at its own pixel size: premultiplied RGBA bytes, ready for a texture.</summary>
public sealed record RasterImage(string Name, int Width, int Height, byte[] Pixels);

/// <summary>
/// The host's files under the assets folder: every SVG drawing under art/ rasterised once at start-up, and the font.
/// </summary>
public sealed class ArtLibrary
{
    public const string FontFile = "DejaVuSans-Bold.ttf";
    public const int MaxSide = 2048;

    private ArtLibrary(string assetsFolder, Dictionary<string, RasterImage> images, byte[] font, TimeSpan rasterTime)
    {
        AssetsFolder = assetsFolder;
        Images = images;
        Font = font;
        RasterTime = rasterTime;
    }

    public string AssetsFolder { get; }
    public string ArtFolder => Path.Combine(AssetsFolder, "art");
    public IReadOnlyDictionary<string, RasterImage> Images { get; }
    public byte[] Font { get; }
    public TimeSpan RasterTime { get; }

    /// <summary>$BROADSIDE_ASSETS when set, else the assets folder next to the program.</summary>
    public static string ResolveAssetsFolder(Func<string, string?> getVariable)
    {
        string? overridden = getVariable("BROADSIDE_ASSETS");
        return !string.IsNullOrWhiteSpace(overridden) ? Path.GetFullPath(overridden) : Path.Combine(AppContext.BaseDirectory, "assets");
    }

    /// <summary>
    /// Checks that every named sprite has a drawing and the font is there, then rasterises every drawing.
    /// Returns null and a message naming everything missing or unreadable when something is.
    /// </summary>
    public static ArtLibrary? Load(string assetsFolder, IEnumerable<Sprite> needed, out string? problem)
    {
        problem = null;
        string artFolder = Path.Combine(assetsFolder, "art");
        string fontPath = Path.Combine(assetsFolder, "fonts", FontFile);

        var files = new Dictionary<string, string>(StringComparer.Ordinal);
        if (Directory.Exists(artFolder))
            foreach (string path in Directory.EnumerateFiles(artFolder, "*.svg"))
                files[Path.GetFileNameWithoutExtension(path).Normalize()] = path;

        var missing = new List<string>();
        foreach (var sprite in needed)
            if (!files.ContainsKey(sprite.Name.Normalize())) missing.Add(sprite.Name);
        missing.Sort(StringComparer.Ordinal);
        bool fontMissing = !File.Exists(fontPath);

        if (missing.Count > 0 || fontMissing)
        {
            var text = new System.Text.StringBuilder("Broadside cannot start: some of its files are missing.");
            if (missing.Count > 0)
            {
                text.Append($"\n  {missing.Count} drawing(s) not found in {artFolder} (each is NAME.svg):");
                AppendWrapped(text, missing);
            }
            if (fontMissing) text.Append($"\n  The font {FontFile} was not found in {Path.Combine(assetsFolder, "fonts")}.");
            text.Append("\n  Set BROADSIDE_ASSETS to the folder holding art/ and fonts/ if the files live elsewhere.");
            problem = text.ToString();
            return null;
        }

        var watch = Stopwatch.StartNew();
        var images = new ConcurrentDictionary<string, RasterImage>(StringComparer.Ordinal);
        var broken = new ConcurrentBag<string>();
        Parallel.ForEach(files, kv =>
        {
            try { images[kv.Key] = Rasterise(kv.Key, kv.Value); }
            catch (Exception ex) { broken.Add($"{kv.Key}.svg ({ex.GetType().Name}: {ex.Message})"); }
        });
        watch.Stop();

        if (!broken.IsEmpty)
        {
            var list = broken.ToList();
            list.Sort(StringComparer.Ordinal);
            problem = $"Broadside cannot start: {list.Count} drawing(s) in {artFolder} could not be read:\n    " + string.Join("\n    ", list);
            return null;
        }

        return new ArtLibrary(assetsFolder, new Dictionary<string, RasterImage>(images, StringComparer.Ordinal), File.ReadAllBytes(fontPath), watch.Elapsed);
    }

    private static void AppendWrapped(System.Text.StringBuilder text, List<string> names)
    {
        int column = 1000;
        for (int i = 0; i < names.Count; i++)
        {
            string item = names[i] + (i + 1 < names.Count ? "," : "");
            if (column + item.Length > 100)
            {
                text.Append("\n    ");
                column = 4;
            }
            else
            {
                text.Append(' ');
                column++;
            }
            text.Append(item);
            column += item.Length;
        }
    }

    /// <summary>Draws the SVG at the size its width and height give, into premultiplied RGBA.</summary>
    public static RasterImage Rasterise(string name, string path)
    {
        using var svg = new SKSvg();
        var picture = svg.Load(path) ?? throw new InvalidDataException("not a drawing Svg.Skia can read");
        SKRect bounds = picture.CullRect;
        int width = (int)MathF.Ceiling(bounds.Width), height = (int)MathF.Ceiling(bounds.Height);
        if (width <= 0 || height <= 0) throw new InvalidDataException($"the drawing has no size ({bounds.Width} × {bounds.Height})");
        // The Reach graphics profile (what software GL offers) takes textures up to 2048 pixels on a side.
        if (width > MaxSide || height > MaxSide) throw new InvalidDataException($"the drawing is {width} × {height} pixels; at most {MaxSide} on a side");

        var info = new SKImageInfo(width, height, SKColorType.Rgba8888, SKAlphaType.Premul);
        using var bitmap = new SKBitmap(info);
        using (var canvas = new SKCanvas(bitmap))
        {
            canvas.Clear(SKColors.Transparent);
            canvas.Translate(-bounds.Left, -bounds.Top);
            canvas.DrawPicture(picture);
            canvas.Flush();
        }
        return new RasterImage(name, width, height, bitmap.GetPixelSpan().ToArray());
    }

    /// <summary>Uploads every drawing and hands each sprite its texture.</summary>
    public Dictionary<string, Texture2D> CreateTextures(GraphicsDevice device)
    {
        var textures = new Dictionary<string, Texture2D>(StringComparer.Ordinal);
        foreach (var image in Images.Values)
        {
            var texture = new Texture2D(device, image.Width, image.Height, false, SurfaceFormat.Color) { Name = image.Name };
            texture.SetData(image.Pixels);
            textures[image.Name] = texture;
            Sprite.Get(image.Name).HostData = texture;
        }
        return textures;
    }
}

using SkiaSharp;
using Svg.Skia;

namespace Broadside.Desktop.Rendering;

/// <summary>
/// Draws SVG drawings with Svg.Skia at the size their width and height give. Kept apart from the art cache so that a
/// start with a warm cache never loads SkiaSharp.
/// </summary>
public static class SvgRasteriser
{
    /// <summary>Raise when the rasterising changes in a way that changes pixels: every cached entry is then rebuilt.</summary>
    private const int OwnVersion = 2;

    /// <summary>Names the rasteriser for the art cache: our own version and the libraries'.</summary>
    public static string Version { get; } =
        $"broadside {OwnVersion}; Svg.Skia {typeof(SKSvg).Assembly.GetName().Version}; SkiaSharp {typeof(SKBitmap).Assembly.GetName().Version}; premultiplied RGBA, scale px per SVG unit, at most {ArtLibrary.MaxSide}";

    /// <summary>
    /// Draws the SVG held in <paramref name="drawing"/> into premultiplied RGBA at <paramref name="scale"/> pixels per
    /// SVG unit, less for a drawing that would then pass the largest texture (the image says the scale it has).
    /// </summary>
    public static RasterImage Rasterise(string name, byte[] drawing, float scale = 1f)
    {
        // A drawing draws only itself: a reference to a file, a device or the network is refused before anything loads it.
        if (SvgReferences.External(drawing) is { } reference)
            throw new InvalidDataException($"the drawing refers to something outside itself ({reference})");
        using var svg = new SKSvg();
        using var stream = new MemoryStream(drawing, writable: false);
        var picture = svg.Load(stream) ?? throw new InvalidDataException("not a drawing Svg.Skia can read");
        SKRect bounds = picture.CullRect;
        int width = (int)MathF.Ceiling(bounds.Width), height = (int)MathF.Ceiling(bounds.Height);
        if (width <= 0 || height <= 0) throw new InvalidDataException($"the drawing has no size ({bounds.Width} × {bounds.Height})");
        // The Reach graphics profile (what software GL offers) takes textures up to 2048 pixels on a side.
        if (width > ArtLibrary.MaxSide || height > ArtLibrary.MaxSide)
            throw new InvalidDataException($"the drawing is {width} × {height} pixels; at most {ArtLibrary.MaxSide} on a side");
        scale = MathF.Min(scale, MathF.Min(ArtLibrary.MaxSide / bounds.Width, ArtLibrary.MaxSide / bounds.Height));
        if (scale != 1f)
        {
            width = Math.Min(ArtLibrary.MaxSide, (int)MathF.Ceiling(bounds.Width * scale));
            height = Math.Min(ArtLibrary.MaxSide, (int)MathF.Ceiling(bounds.Height * scale));
        }

        var info = new SKImageInfo(width, height, SKColorType.Rgba8888, SKAlphaType.Premul);
        var pixels = new byte[info.BytesSize];
        using (var bitmap = new SKBitmap())
        {
            var handle = System.Runtime.InteropServices.GCHandle.Alloc(pixels, System.Runtime.InteropServices.GCHandleType.Pinned);
            try
            {
                bitmap.InstallPixels(info, handle.AddrOfPinnedObject(), info.RowBytes);
                using var canvas = new SKCanvas(bitmap);
                canvas.Clear(SKColors.Transparent);
                canvas.Scale(scale);
                canvas.Translate(-bounds.Left, -bounds.Top);
                canvas.DrawPicture(picture);
                canvas.Flush();
            }
            finally { handle.Free(); }
        }
        return new RasterImage(name, width, height, pixels, scale);
    }
}

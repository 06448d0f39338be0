using SkiaSharp;

namespace Broadside.Desktop.Rendering;

/// <summary>Writes screenshots as PNG files, encoded by SkiaSharp.</summary>
public static class Png
{
    /// <summary>Writes <paramref name="rgba"/> (width × height × 4 bytes, top row first) as an opaque PNG; its alpha bytes are set to opaque in place.</summary>
    public static void WriteRgb(string path, byte[] rgba, int width, int height)
    {
        if (rgba.Length < width * height * 4) throw new ArgumentException("fewer pixels than the size says", nameof(rgba));
        string? folder = Path.GetDirectoryName(Path.GetFullPath(path));
        if (!string.IsNullOrEmpty(folder)) Directory.CreateDirectory(folder);

        // The canvas keeps whatever alpha the blending left; a screenshot is opaque.
        for (int i = 3; i < rgba.Length; i += 4) rgba[i] = 255;
        var info = new SKImageInfo(width, height, SKColorType.Rgba8888, SKAlphaType.Opaque);
        using var image = SKImage.FromPixelCopy(info, rgba, width * 4) ?? throw new IOException("SkiaSharp could not take the pixels");
        using var data = image.Encode(SKEncodedImageFormat.Png, 100) ?? throw new IOException("SkiaSharp could not encode the PNG");

        string tmp = path + ".tmp";
        using (var fs = new FileStream(tmp, FileMode.Create, FileAccess.Write))
            data.SaveTo(fs);
        File.Move(tmp, path, overwrite: true);
    }
}

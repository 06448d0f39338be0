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

        // Only a regular file is replaced (through a link, the file it points at); a device or a pipe in its place
        // since the check at start is refused, and a failed write leaves no temporary file.
        string target = Broadside.Engine.SafeFile.WriteTarget(path);
        if (Broadside.Engine.SafeFile.Exists(target) && Broadside.Engine.SafeFile.Refusal(target, long.MaxValue) is { } why)
            throw new IOException($"{path}: {why}");
        Broadside.Engine.SafeFile.Replace(path, data.ToArray());
    }
}

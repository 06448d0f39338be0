using Microsoft.Xna.Framework;

namespace Broadside.Desktop.Rendering;

/// <summary>Fits the 1920 × 1080 canvas into a window of any size, keeping its shape (black bars on the rest).</summary>
public readonly struct Letterbox
{
    public const int CanvasWidth = 1920, CanvasHeight = 1080;

    public Letterbox(int windowWidth, int windowHeight)
    {
        float scale = MathF.Min(windowWidth / (float)CanvasWidth, windowHeight / (float)CanvasHeight);
        if (!(scale > 0f)) scale = 1f;
        int w = Math.Max(1, (int)MathF.Round(CanvasWidth * scale));
        int h = Math.Max(1, (int)MathF.Round(CanvasHeight * scale));
        Scale = scale;
        Destination = new Rectangle((windowWidth - w) / 2, (windowHeight - h) / 2, w, h);
    }

    /// <summary>Where the canvas lands in the window, in window pixels.</summary>
    public Rectangle Destination { get; }
    public float Scale { get; }

    /// <summary>
    /// Back-buffer pixels per window pixel on each axis (mouse coordinates are window pixels; on a scaled desktop the
    /// back buffer has more); 1 while the window reports no size.
    /// </summary>
    public static (float X, float Y) PixelScale(int backBufferWidth, int backBufferHeight, int clientWidth, int clientHeight)
        => (clientWidth > 0 ? backBufferWidth / (float)clientWidth : 1f, clientHeight > 0 ? backBufferHeight / (float)clientHeight : 1f);

    /// <summary>A window pixel to canvas pixels (y down); points on the bars land outside [0, 1920) × [0, 1080).</summary>
    public System.Numerics.Vector2 ToCanvas(float windowX, float windowY)
        => new((windowX - Destination.X) * CanvasWidth / Destination.Width, (windowY - Destination.Y) * CanvasHeight / Destination.Height);
}

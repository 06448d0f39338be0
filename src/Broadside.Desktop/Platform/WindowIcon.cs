using System.Runtime.InteropServices;
using SkiaSharp;
using Svg.Skia;
using Broadside.Desktop.Rendering;

namespace Broadside.Desktop.Platform;

/// <summary>
/// The game's own icon on its window, drawn from assets/icon/broadside.svg at the sizes desktops ask for. SDL takes
/// one picture (the largest); on X11 the window's icon property is then given every size, so a task bar or a
/// switcher picks a sharp one instead of scaling. On Windows the program file holds every size as well.
/// </summary>
public static class WindowIcon
{
    public static readonly int[] Sizes = { 16, 32, 48, 64, 128, 256 };

    private const string Sdl = NativeNames.Sdl;
    private const string X11 = NativeNames.X11;

    /// <summary>
    /// The icon's pictures at every size, straight (not premultiplied) RGBA: from the art cache when it holds them as
    /// the drawing is now, else drawn and kept there. Null (said in the log) when the drawing cannot be read. Safe to
    /// run away from the window's thread: drawing them costs a few hundred milliseconds the first frame need not wait.
    /// </summary>
    public static List<(int Size, byte[] Rgba)>? Pictures(string svgPath, ArtCache cache, Action<string> log)
    {
        try
        {
            byte[] svgBytes = File.ReadAllBytes(svgPath);
            var images = new List<(int Size, byte[] Rgba)>(Sizes.Length);
            SKPicture? picture = null;
            // Made only when a size is missing from the cache: a warm start never loads the rasteriser for the icon.
            SKSvg? svg = null;
            try
            {
                foreach (int size in Sizes)
                {
                    string name = $"window-icon-{size}";
                    byte[] key = ArtCache.Key($"{SvgRasteriser.Version}; window icon, straight RGBA", svgBytes);
                    var image = cache.TryRead(name, key, out _);
                    if (image == null || image.Width != size || image.Height != size)
                    {
                        if (picture == null)
                        {
                            using var stream = new MemoryStream(svgBytes, writable: false);
                            svg = new SKSvg();
                            picture = svg.Load(stream) ?? throw new InvalidDataException("not a drawing Svg.Skia can read");
                        }
                        image = new RasterImage(name, size, size, Draw(picture, size));
                        cache.Write(image, key);
                    }
                    images.Add((size, image.Pixels));
                }
            }
            finally { svg?.Dispose(); }
            return images;
        }
        catch (Exception ex) when (ex is InvalidDataException or IOException or UnauthorizedAccessException or System.Xml.XmlException)
        {
            log($"The window keeps the default icon: {svgPath} could not be read ({ex.GetType().Name}: {ex.Message}).");
            return null;
        }
    }

    /// <summary>Sets the icon from its pictures (on the window's thread); false when the window cannot take it.</summary>
    public static bool Set(IntPtr sdlWindow, List<(int Size, byte[] Rgba)> images, Action<string> log)
    {
        if (sdlWindow == IntPtr.Zero || images.Count == 0) return false;
        try
        {
            var (big, bigPixels) = images[^1];
            var handle = GCHandle.Alloc(bigPixels, GCHandleType.Pinned);
            try
            {
                // Bytes R, G, B, A in memory: the masks of a little-endian 32-bit pixel.
                IntPtr surface = SDL_CreateRGBSurfaceFrom(handle.AddrOfPinnedObject(), big, big, 32, big * 4,
                    0x000000FF, 0x0000FF00, 0x00FF0000, 0xFF000000);
                if (surface == IntPtr.Zero) return false;
                SDL_SetWindowIcon(sdlWindow, surface);
                SDL_FreeSurface(surface);
            }
            finally { handle.Free(); }

            // Elsewhere the system scales SDL's picture (and on Windows the program file carries every size).
            if (X11Window.OnX11 && !SetX11Sizes(sdlWindow, images)) log("The window's icon is set at one size only.");
            return true;
        }
        catch (Exception ex) when (ex is DllNotFoundException or EntryPointNotFoundException)
        {
            log($"The window keeps the default icon ({ex.GetType().Name}: {ex.Message}).");
            return false;
        }
    }

    /// <summary>The drawing at <paramref name="size"/> × <paramref name="size"/>, straight (not premultiplied) RGBA.</summary>
    internal static byte[] Draw(SKPicture picture, int size)
    {
        var bounds = picture.CullRect;
        var info = new SKImageInfo(size, size, SKColorType.Rgba8888, SKAlphaType.Unpremul);
        using var bitmap = new SKBitmap(info);
        using (var canvas = new SKCanvas(bitmap))
        {
            canvas.Clear(SKColors.Transparent);
            canvas.Scale(size / bounds.Width, size / bounds.Height);
            canvas.Translate(-bounds.Left, -bounds.Top);
            canvas.DrawPicture(picture);
            canvas.Flush();
        }
        return bitmap.GetPixelSpan().ToArray();
    }

    // _NET_WM_ICON: for each picture its width, its height and its pixels as 0xAARRGGBB, each in a C long.
    private static bool SetX11Sizes(IntPtr sdlWindow, List<(int Size, byte[] Rgba)> images)
    {
        if (!X11Window.TryGet(sdlWindow, out IntPtr display, out IntPtr window)) return false;
        try
        {
            int count = 0;
            foreach (var (size, _) in images) count += 2 + size * size;
            var data = new IntPtr[count];
            int k = 0;
            foreach (var (size, rgba) in images)
            {
                data[k++] = size;
                data[k++] = size;
                for (int i = 0; i < size * size; i++)
                {
                    uint r = rgba[i * 4], g = rgba[i * 4 + 1], b = rgba[i * 4 + 2], a = rgba[i * 4 + 3];
                    data[k++] = (IntPtr)(long)((a << 24) | (r << 16) | (g << 8) | b);
                }
            }
            IntPtr atom = XInternAtom(display, "_NET_WM_ICON", false);
            const IntPtr XaCardinal = 6;
            XChangeProperty(display, window, atom, XaCardinal, 32, 0, data, count);
            X11Window.XFlush(display);
            return true;
        }
        catch (Exception ex) when (ex is DllNotFoundException or EntryPointNotFoundException)
        {
            return false;
        }
    }

    [DllImport(Sdl, CallingConvention = CallingConvention.Cdecl)]
    private static extern IntPtr SDL_CreateRGBSurfaceFrom(IntPtr pixels, int width, int height, int depth, int pitch,
        uint rmask, uint gmask, uint bmask, uint amask);

    [DllImport(Sdl, CallingConvention = CallingConvention.Cdecl)]
    private static extern void SDL_SetWindowIcon(IntPtr window, IntPtr icon);

    [DllImport(Sdl, CallingConvention = CallingConvention.Cdecl)]
    private static extern void SDL_FreeSurface(IntPtr surface);

    [DllImport(X11, CallingConvention = CallingConvention.Cdecl)]
    private static extern IntPtr XInternAtom(IntPtr display, [MarshalAs(UnmanagedType.LPStr)] string name, bool onlyIfExists);

    [DllImport(X11, CallingConvention = CallingConvention.Cdecl)]
    private static extern int XChangeProperty(IntPtr display, IntPtr window, IntPtr property, IntPtr type, int format, int mode,
        IntPtr[] data, int elements);
}

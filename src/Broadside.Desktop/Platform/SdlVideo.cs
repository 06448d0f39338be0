using System.Runtime.InteropServices;

namespace Broadside.Desktop.Platform;

/// <summary>Which SDL video driver the window ended up on.</summary>
public static class SdlVideo
{
    [DllImport(NativeNames.Sdl, CallingConvention = CallingConvention.Cdecl)]
    private static extern IntPtr SDL_GetCurrentVideoDriver();

    [StructLayout(LayoutKind.Sequential)]
    private struct DisplayMode
    {
        public uint Format;
        public int Width, Height, RefreshRate;
        public IntPtr DriverData;
    }

    [DllImport(NativeNames.Sdl, CallingConvention = CallingConvention.Cdecl)]
    private static extern int SDL_GetWindowDisplayIndex(IntPtr window);

    [DllImport(NativeNames.Sdl, CallingConvention = CallingConvention.Cdecl)]
    private static extern int SDL_GetCurrentDisplayMode(int displayIndex, out DisplayMode mode);

    /// <summary>The refresh rate, in Hz, of the display the window is on; 0 when SDL does not know it.</summary>
    public static int RefreshRate(IntPtr window)
    {
        try
        {
            int display = SDL_GetWindowDisplayIndex(window);
            if (display < 0 || SDL_GetCurrentDisplayMode(display, out var mode) != 0) return 0;
            return Math.Max(mode.RefreshRate, 0);
        }
        catch (Exception ex) when (ex is DllNotFoundException or EntryPointNotFoundException or BadImageFormatException)
        {
            return 0;
        }
    }

    /// <summary>The driver's name ("x11", "wayland", "offscreen" …), or null when SDL cannot be asked.</summary>
    public static string? CurrentDriver()
    {
        try
        {
            return Marshal.PtrToStringUTF8(SDL_GetCurrentVideoDriver());
        }
        catch (Exception ex) when (ex is DllNotFoundException or EntryPointNotFoundException or BadImageFormatException)
        {
            return null;
        }
    }

    /// <summary>
    /// True when SDL found no display and fell back to a driver that shows nothing, unless the user chose that driver
    /// through SDL_VIDEODRIVER (headless rendering on purpose).
    /// </summary>
    public static bool IsInvisibleFallback(string? driver, string? requested)
        => driver is "offscreen" or "dummy" or "evdev" && string.IsNullOrEmpty(requested);
}

using System.Runtime.InteropServices;

namespace Broadside.Desktop.Platform;

/// <summary>
/// The X11 side of the game's SDL window, for what SDL does not do itself. Only touched when SDL's video driver is
/// x11: Xlib is not loaded on Wayland or Windows.
/// </summary>
public static class X11Window
{
    private const string Sdl = NativeNames.Sdl;
    private const string X11 = NativeNames.X11;

    // The driver does not change once the window is open; asked until SDL gives an answer.
    private static bool? _onX11;

    /// <summary>Whether SDL's window is an X11 window (false until SDL has a video driver).</summary>
    public static bool OnX11 => (_onX11 ??= SdlVideo.CurrentDriver() is { } driver ? driver == "x11" : null) ?? false;

    /// <summary>The X display and window behind an SDL window; false when it is not an X11 window.</summary>
    public static bool TryGet(IntPtr sdlWindow, out IntPtr display, out IntPtr window)
    {
        display = window = IntPtr.Zero;
        if (sdlWindow == IntPtr.Zero || !OnX11) return false;
        var info = new byte[256];
        try
        {
            SDL_GetVersion(out var version);
            info[0] = version.Major;
            info[1] = version.Minor;
            info[2] = version.Patch;
            var pin = GCHandle.Alloc(info, GCHandleType.Pinned);
            try
            {
                IntPtr p = pin.AddrOfPinnedObject();
                if (SDL_GetWindowWMInfo(sdlWindow, p) == 0) return false;
                const int SysWmX11 = 2;
                if (Marshal.ReadInt32(p, 4) != SysWmX11) return false;
                display = Marshal.ReadIntPtr(p, 8);
                window = Marshal.ReadIntPtr(p, 8 + IntPtr.Size);
                return display != IntPtr.Zero && window != IntPtr.Zero;
            }
            finally { pin.Free(); }
        }
        catch (Exception ex) when (ex is DllNotFoundException or EntryPointNotFoundException)
        {
            return false;
        }
    }

    /// <summary>The window's size as the X server has it (SDL reports a full-screen window at the screen's size even when it is not).</summary>
    public static bool TryGetSize(IntPtr sdlWindow, out int width, out int height)
    {
        width = height = 0;
        if (!TryGet(sdlWindow, out var display, out var window)) return false;
        try
        {
            if (XGetGeometry(display, window, out _, out _, out _, out uint w, out uint h, out _, out _) == 0) return false;
            width = (int)w;
            height = (int)h;
            return true;
        }
        catch (Exception ex) when (ex is DllNotFoundException or EntryPointNotFoundException)
        {
            return false;
        }
    }

    /// <summary>
    /// Moves the window over the whole screen. Only for a display with no window manager, where a full-screen request
    /// is never carried out and a window may place itself; false when this is not an X11 window.
    /// </summary>
    public static bool CoverScreen(IntPtr sdlWindow, int width, int height)
    {
        if (!TryGet(sdlWindow, out var display, out var window)) return false;
        try
        {
            XMoveResizeWindow(display, window, 0, 0, (uint)width, (uint)height);
            XRaiseWindow(display, window);
            XFlush(display);
            return true;
        }
        catch (Exception ex) when (ex is DllNotFoundException or EntryPointNotFoundException)
        {
            return false;
        }
    }

    [StructLayout(LayoutKind.Sequential)]
    private struct SdlVersion
    {
        public byte Major, Minor, Patch;
    }

    [DllImport(Sdl, CallingConvention = CallingConvention.Cdecl)]
    private static extern void SDL_GetVersion(out SdlVersion version);

    [DllImport(Sdl, CallingConvention = CallingConvention.Cdecl)]
    private static extern int SDL_GetWindowWMInfo(IntPtr window, IntPtr info);

    [DllImport(X11, CallingConvention = CallingConvention.Cdecl)]
    private static extern int XMoveResizeWindow(IntPtr display, IntPtr window, int x, int y, uint width, uint height);

    [DllImport(X11, CallingConvention = CallingConvention.Cdecl)]
    private static extern int XGetGeometry(IntPtr display, IntPtr drawable, out IntPtr root, out int x, out int y,
        out uint width, out uint height, out uint border, out uint depth);

    [DllImport(X11, CallingConvention = CallingConvention.Cdecl)]
    private static extern int XRaiseWindow(IntPtr display, IntPtr window);

    [DllImport(X11, CallingConvention = CallingConvention.Cdecl)]
    internal static extern int XFlush(IntPtr display);
}

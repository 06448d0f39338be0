using System.Runtime.InteropServices;

namespace Broadside.Desktop.Platform;

/// <summary>
/// Counts left-button presses as SDL delivers them, so that a click whose press and release both fall between two
/// frames (a quick tap on a touchpad) still reaches the game; MonoGame itself only reports the button's state.
/// </summary>
public static class SdlClickWatch
{
    private const string Library = "libSDL2-2.0.so.0";
    private const uint MouseButtonDown = 0x401;
    private const byte LeftButton = 1;
    // SDL_MouseButtonEvent: type, timestamp, windowID, which (4 bytes each), then the button.
    private const int ButtonOffset = 16;

    [UnmanagedFunctionPointer(CallingConvention.Cdecl)]
    private delegate int EventFilter(IntPtr userData, IntPtr sdlEvent);

    [DllImport(Library, CallingConvention = CallingConvention.Cdecl)]
    private static extern void SDL_AddEventWatch(EventFilter filter, IntPtr userData);

    [DllImport(Library, CallingConvention = CallingConvention.Cdecl)]
    private static extern void SDL_DelEventWatch(EventFilter filter, IntPtr userData);

    // Kept in a static field so the collector never frees the callback SDL holds.
    private static readonly EventFilter Filter = OnEvent;
    private static int _presses;
    private static bool _installed;

    /// <summary>Starts watching (after SDL has been initialised); false when SDL cannot be reached this way.</summary>
    public static bool Install()
    {
        if (_installed) return true;
        try
        {
            SDL_AddEventWatch(Filter, IntPtr.Zero);
            _installed = true;
        }
        catch (Exception ex) when (ex is DllNotFoundException or EntryPointNotFoundException or BadImageFormatException)
        {
            _installed = false;
        }
        return _installed;
    }

    public static void Uninstall()
    {
        if (!_installed) return;
        _installed = false;
        try { SDL_DelEventWatch(Filter, IntPtr.Zero); }
        catch (Exception ex) when (ex is DllNotFoundException or EntryPointNotFoundException) { }
    }

    /// <summary>Left presses since the last call.</summary>
    public static int TakePresses() => Interlocked.Exchange(ref _presses, 0);

    private static int OnEvent(IntPtr userData, IntPtr sdlEvent)
    {
        if ((uint)Marshal.ReadInt32(sdlEvent) == MouseButtonDown && Marshal.ReadByte(sdlEvent, ButtonOffset) == LeftButton)
            Interlocked.Increment(ref _presses);
        return 1;
    }
}

using System.Runtime.InteropServices;

namespace Broadside.Desktop.Platform;

/// <summary>
/// Counts left-button presses as SDL delivers them, so that a click whose press and release both fall between two
/// frames (a quick tap on a touchpad) still reaches the game; MonoGame itself only reports the button's state.
/// </summary>
public static class SdlClickWatch
{
    private const string Library = NativeNames.Sdl;
    private const uint MouseMotion = 0x400, MouseButtonDown = 0x401, MouseButtonUp = 0x402;
    // SDL_MouseMotionEvent and SDL_MouseButtonEvent both carry the window-relative x and y here.
    private const int XOffset = 20, YOffset = 24;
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
    private static int _held;
    private static long _position = long.MinValue;
    private static long _pressPosition = long.MinValue;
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

    /// <summary>
    /// The left button as SDL's own events last left it. MonoGame reads the button from the global pointer state,
    /// which under some X servers (Xvfb, synthetic input) never shows it pressed, so a drag was seen as a click.
    /// </summary>
    public static bool LeftHeld => Volatile.Read(ref _held) != 0;

    /// <summary>The pointer in window pixels as SDL's events last placed it; false before the first event.</summary>
    public static bool TryPosition(out int x, out int y)
    {
        long p = Interlocked.Read(ref _position);
        x = (int)(p >> 32);
        y = (int)p;
        return p != long.MinValue;
    }

    /// <summary>Where the first left press since the last <see cref="TakePresses"/> happened (window pixels).</summary>
    public static bool TryPressPosition(out int x, out int y)
    {
        long p = Interlocked.Read(ref _pressPosition);
        x = (int)(p >> 32);
        y = (int)p;
        return p != long.MinValue;
    }

    /// <summary>Left presses since the last call.</summary>
    public static int TakePresses()
    {
        int n = Interlocked.Exchange(ref _presses, 0);
        if (n == 0) Interlocked.Exchange(ref _pressPosition, long.MinValue);
        return n;
    }

    /// <summary>Forgets the press place once the frame that saw the press has used it.</summary>
    public static void ForgetPressPosition() => Interlocked.Exchange(ref _pressPosition, long.MinValue);

    private static int OnEvent(IntPtr userData, IntPtr sdlEvent)
    {
        uint type = (uint)Marshal.ReadInt32(sdlEvent);
        if (type is MouseMotion or MouseButtonDown or MouseButtonUp)
        {
            long x = Marshal.ReadInt32(sdlEvent, XOffset), y = (uint)Marshal.ReadInt32(sdlEvent, YOffset);
            Interlocked.Exchange(ref _position, (x << 32) | y);
            // The first press of a frame keeps its own place: a press and a drag between two frames must hit where it began.
            if (type == MouseButtonDown && Marshal.ReadByte(sdlEvent, ButtonOffset) == LeftButton)
                Interlocked.CompareExchange(ref _pressPosition, (x << 32) | y, long.MinValue);
        }
        if ((type == MouseButtonDown || type == MouseButtonUp) && Marshal.ReadByte(sdlEvent, ButtonOffset) == LeftButton)
        {
            if (type == MouseButtonDown) Interlocked.Increment(ref _presses);
            Volatile.Write(ref _held, type == MouseButtonDown ? 1 : 0);
        }
        return 1;
    }
}

using System.Globalization;
using System.Runtime.InteropServices;

namespace Broadside.Desktop.Platform;

/// <summary>
/// A gamepad that exists only inside SDL, for tests: attached as a virtual game controller (which MonoGame then
/// sees as the first gamepad) and driven frame by frame from a short script, so the real gamepad path of the host
/// can be proven on machines with no gamepad.
/// Script: comma-separated steps NAME:FRAMES, where NAME is left, right, up, down (the left stick at its rim),
/// a, back, start (a button held) or wait. Example: "right:90,a:3,wait:30,back:2".
/// </summary>
public sealed class VirtualGamepad : IDisposable
{
    private const string Library = NativeNames.Sdl;
    private const ushort DescVersion = 1, TypeGameController = 1;
    private const int Axes = 6, Buttons = 15;
    // SDL_GameControllerAxis / SDL_GameControllerButton order, which a virtual controller's mapping follows.
    private const int AxisLeftX = 0, AxisLeftY = 1, ButtonA = 0, ButtonBack = 4, ButtonStart = 6;

    [StructLayout(LayoutKind.Sequential)]
    private struct Desc
    {
        public ushort Version, Type, NAxes, NButtons, NHats, Vendor, Product, Padding;
        public uint ButtonMask, AxisMask;
        public IntPtr Name, UserData, Update, SetPlayerIndex, Rumble, RumbleTriggers, SetLed, SendEffect;
    }

    [DllImport(Library)] private static extern int SDL_JoystickAttachVirtualEx(ref Desc desc);
    [DllImport(Library)] private static extern int SDL_JoystickDetachVirtual(int deviceIndex);
    [DllImport(Library)] private static extern IntPtr SDL_JoystickOpen(int deviceIndex);
    [DllImport(Library)] private static extern void SDL_JoystickClose(IntPtr joystick);
    [DllImport(Library)] private static extern int SDL_JoystickSetVirtualAxis(IntPtr joystick, int axis, short value);
    [DllImport(Library)] private static extern int SDL_JoystickSetVirtualButton(IntPtr joystick, int button, byte value);
    [DllImport(Library)] private static extern IntPtr SDL_GetError();

    private readonly List<(string Name, int Frames)> _steps;
    private readonly int _index;
    private readonly IntPtr _joystick, _name;
    private int _step, _frameInStep;

    private VirtualGamepad(List<(string, int)> steps, int index, IntPtr joystick, IntPtr name)
    {
        _steps = steps;
        _index = index;
        _joystick = joystick;
        _name = name;
    }

    /// <summary>Parses a script; null and a message when it is not one.</summary>
    public static List<(string Name, int Frames)>? ParseScript(string script, out string? error)
    {
        error = null;
        var steps = new List<(string, int)>();
        foreach (string part in script.Split(',', StringSplitOptions.TrimEntries | StringSplitOptions.RemoveEmptyEntries))
        {
            int colon = part.IndexOf(':');
            string name = colon < 0 ? part : part[..colon];
            if (name is not ("left" or "right" or "up" or "down" or "a" or "back" or "start" or "wait")
                || colon < 0 || !int.TryParse(part[(colon + 1)..], NumberStyles.None, CultureInfo.InvariantCulture, out int frames) || frames < 1)
            {
                error = $"'{part}' is not a gamepad step (NAME:FRAMES with NAME left, right, up, down, a, back, start or wait)";
                return null;
            }
            steps.Add((name, frames));
        }
        if (steps.Count == 0) error = "the gamepad script is empty";
        return steps.Count == 0 ? null : steps;
    }

    /// <summary>Attaches the controller (after SDL has started); null and the reason when SDL refuses.</summary>
    public static VirtualGamepad? Attach(List<(string Name, int Frames)> steps, out string? problem)
    {
        problem = null;
        IntPtr name = Marshal.StringToHGlobalAnsi("Broadside virtual gamepad");
        try
        {
            var desc = new Desc { Version = DescVersion, Type = TypeGameController, NAxes = Axes, NButtons = Buttons, Name = name };
            int index = SDL_JoystickAttachVirtualEx(ref desc);
            if (index < 0) { problem = Marshal.PtrToStringAnsi(SDL_GetError()); Marshal.FreeHGlobal(name); return null; }
            IntPtr joystick = SDL_JoystickOpen(index);
            if (joystick == IntPtr.Zero) { problem = Marshal.PtrToStringAnsi(SDL_GetError()); SDL_JoystickDetachVirtual(index); Marshal.FreeHGlobal(name); return null; }
            return new VirtualGamepad(steps, index, joystick, name);
        }
        catch (Exception ex) when (ex is DllNotFoundException or EntryPointNotFoundException)
        {
            Marshal.FreeHGlobal(name);
            problem = ex.Message;
            return null;
        }
    }

    /// <summary>True once the script has been played to its end (everything then stays released).</summary>
    public bool Finished => _step >= _steps.Count;

    /// <summary>Sets the controller for the coming frame from the script.</summary>
    public void Step()
    {
        string now = Finished ? "wait" : _steps[_step].Name;
        short x = now switch { "left" => short.MinValue, "right" => short.MaxValue, _ => 0 };
        // SDL's vertical axis grows downwards; MonoGame turns it round for the thumbstick.
        short y = now switch { "up" => short.MinValue, "down" => short.MaxValue, _ => 0 };
        SDL_JoystickSetVirtualAxis(_joystick, AxisLeftX, x);
        SDL_JoystickSetVirtualAxis(_joystick, AxisLeftY, y);
        SDL_JoystickSetVirtualButton(_joystick, ButtonA, (byte)(now == "a" ? 1 : 0));
        SDL_JoystickSetVirtualButton(_joystick, ButtonBack, (byte)(now == "back" ? 1 : 0));
        SDL_JoystickSetVirtualButton(_joystick, ButtonStart, (byte)(now == "start" ? 1 : 0));
        if (Finished) return;
        if (++_frameInStep >= _steps[_step].Frames)
        {
            _step++;
            _frameInStep = 0;
        }
    }

    public void Dispose()
    {
        SDL_JoystickClose(_joystick);
        SDL_JoystickDetachVirtual(_index);
        Marshal.FreeHGlobal(_name);
    }
}

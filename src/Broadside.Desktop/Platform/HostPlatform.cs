using System.Diagnostics;
using System.Runtime.InteropServices;
using Broadside.Engine;

namespace Broadside.Desktop.Platform;

/// <summary>
/// Everything that differs between the systems the game runs on: where its files live, how a file is checked before
/// it is read, the SDL library's name, the interface language, the browser and the reminder. One implementation per
/// system, chosen once at start (<see cref="Current"/>); nothing else asks which system this is.
/// </summary>
public abstract class HostPlatform
{
    /// <summary>The platform of the running system, decided once.</summary>
    public static HostPlatform Current { get; } = OperatingSystem.IsWindows() ? new WindowsPlatform() : new LinuxPlatform();

    public abstract string Name { get; }

    /// <summary>The folder of the profile and the settings; null when the system names no place for the user's data.</summary>
    public abstract string? DataFolder(Func<string, string?> getVariable);

    /// <summary>Why <see cref="DataFolder"/> or <see cref="ArtCacheFolder"/> gave none, for the console.</summary>
    public abstract string NoUserFolder { get; }

    /// <summary>What the window needs from the system, for the message when it cannot open (with what is missing).</summary>
    public abstract string NeedsDisplay(Func<string, string?> getVariable);

    /// <summary>The art cache's folder; null when the system names none (every drawing is then rasterised).</summary>
    public abstract string? ArtCacheFolder(Func<string, string?> getVariable);

    /// <summary>How a file is looked at before it is read.</summary>
    public abstract IFileTypeCheck FileCheck { get; }

    /// <summary>The SDL library as MonoGame loads it on this system.</summary>
    public abstract string SdlLibrary { get; }

    /// <summary>The user's interface language, named in English ("Spanish").</summary>
    public abstract string Language(Func<string, string?> getVariable);

    /// <summary>How the default browser is started on the page (one argument, never read by a shell).</summary>
    public abstract ProcessStartInfo Browser(Uri page);

    /// <summary>The daily reminder, or null with <paramref name="reason"/> when this system gives the game none.</summary>
    public abstract INotifications? Reminders(Action<string> log, Func<string, string?> getVariable, out string? reason);

    /// <summary>
    /// Makes every SDL import of the host load <see cref="SdlLibrary"/>. Called once at start, before the first SDL
    /// call; later calls change nothing.
    /// </summary>
    public void ResolveNativeLibraries() => NativeNames.Install(SdlLibrary);

    /// <summary>An absolute folder or null: a relative one would put the player's files in the working folder.</summary>
    internal static string? Rooted(string? folder) => !string.IsNullOrWhiteSpace(folder) && Path.IsPathRooted(folder) ? folder : null;
}

/// <summary>The names the host's imports use; the SDL name is mapped to the system's file by one resolver.</summary>
public static class NativeNames
{
    public const string Sdl = "SDL2";
    public const string X11 = "libX11.so.6";

    private static readonly object Gate = new();
    private static string? _sdl;

    /// <summary>The file the SDL name resolves to, once installed.</summary>
    public static string? SdlFile => _sdl;

    internal static void Install(string sdlFile)
    {
        lock (Gate)
        {
            if (_sdl != null) return;
            _sdl = sdlFile;
            NativeLibrary.SetDllImportResolver(typeof(NativeNames).Assembly, Resolve);
        }
    }

    private static IntPtr Resolve(string name, System.Reflection.Assembly assembly, DllImportSearchPath? searchPath)
    {
        if (name != Sdl || _sdl == null) return IntPtr.Zero;
        return NativeLibrary.TryLoad(_sdl, assembly, searchPath, out IntPtr handle) ? handle : IntPtr.Zero;
    }
}

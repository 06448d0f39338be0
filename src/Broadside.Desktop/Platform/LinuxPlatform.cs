using System.Diagnostics;
using System.Runtime.InteropServices;
using Broadside.Engine;

namespace Broadside.Desktop.Platform;

/// <summary>
/// Linux: files where the XDG rules put them ($XDG_CONFIG_HOME/broadside, $XDG_CACHE_HOME/broadside/art, else under
/// the home folder), statx for file checks, the language from the locale variables, xdg-open and a systemd user timer.
/// </summary>
public sealed class LinuxPlatform : HostPlatform
{
    private readonly Func<string?> _accountHome;

    /// <param name="accountHome">The home folder when HOME is not set (the password database's entry).</param>
    public LinuxPlatform(Func<string?>? accountHome = null) => _accountHome = accountHome ?? PasswordDatabaseHome;

    public override string Name => "Linux";

    public override string? DataFolder(Func<string, string?> getVariable)
        => Under(getVariable, "XDG_CONFIG_HOME", ".config", "broadside");

    public override string? ArtCacheFolder(Func<string, string?> getVariable)
        => Under(getVariable, "XDG_CACHE_HOME", ".cache", Path.Combine("broadside", "art"));

    public override string NeedsDisplay(Func<string, string?> getVariable)
        => "an X11 or Wayland session with OpenGL"
            + (string.IsNullOrEmpty(getVariable("DISPLAY")) && string.IsNullOrEmpty(getVariable("WAYLAND_DISPLAY")) ? "; neither DISPLAY nor WAYLAND_DISPLAY is set" : "");

    public override string NoUserFolder => "There is no home folder (HOME is not set and the user account names none)";

    public override IFileTypeCheck FileCheck { get; } = new StatxFileCheck();

    public override string SdlLibrary => "libSDL2-2.0.so.0";

    public override string Language(Func<string, string?> getVariable) => SystemLanguage.FromEnvironment(getVariable);

    public override ProcessStartInfo Browser(Uri page)
    {
        var info = new ProcessStartInfo("xdg-open") { UseShellExecute = false };
        info.ArgumentList.Add(page.AbsoluteUri);
        return info;
    }

    public override INotifications? Reminders(Action<string> log, Func<string, string?> getVariable, out string? reason)
    {
        // Where systemd-run or notify-send is missing, the service itself says so once.
        reason = null;
        return new DesktopNotifications(log, getVariable);
    }

    // The XDG rules ignore a relative value; a home that is not absolute (or none at all) gives no folder.
    private string? Under(Func<string, string?> getVariable, string variable, string homeFolder, string name)
    {
        if (Rooted(getVariable(variable)) is { } xdg) return Path.Combine(xdg, name);
        string? home = getVariable("HOME") is { Length: > 0 } h ? Rooted(h) : Rooted(_accountHome());
        return home == null ? null : Path.Combine(home, homeFolder, name);
    }

    // Asked directly: .NET's own user-profile folder falls back to "/" for an account the database does not know.
    private static string? PasswordDatabaseHome()
    {
        const int EntrySize = 64, BufferSize = 16 * 1024, HomeOffset = 32;
        IntPtr entry = Marshal.AllocHGlobal(EntrySize), buffer = Marshal.AllocHGlobal(BufferSize);
        try
        {
            if (getpwuid_r(getuid(), entry, buffer, BufferSize, out IntPtr found) != 0 || found == IntPtr.Zero) return null;
            // struct passwd on every 64-bit Linux: name, password, uid and gid, gecos, then the home folder.
            return Marshal.PtrToStringUTF8(Marshal.ReadIntPtr(found, HomeOffset));
        }
        catch (Exception ex) when (ex is DllNotFoundException or EntryPointNotFoundException)
        {
            return null;
        }
        finally
        {
            Marshal.FreeHGlobal(entry);
            Marshal.FreeHGlobal(buffer);
        }
    }

    [DllImport("libc")]
    private static extern uint getuid();

    [DllImport("libc")]
    private static extern int getpwuid_r(uint uid, IntPtr entry, IntPtr buffer, nuint size, out IntPtr result);
}

using System.Diagnostics;
using System.Runtime.InteropServices;
using Broadside.Engine;

namespace Broadside.Desktop.Platform;

/// <summary>
/// Windows: the profile in %APPDATA%\Broadside, the art cache in %LOCALAPPDATA%\Broadside\cache\art, file checks by
/// attributes, the user's interface language, the shell's default browser, and no reminder (see <see cref="Reminders"/>).
/// </summary>
public sealed class WindowsPlatform : HostPlatform
{
    private readonly Func<Environment.SpecialFolder, string> _folder;
    private readonly Func<int?> _uiLanguage;

    /// <param name="folder">The system's known folders (the roaming and the local application data).</param>
    /// <param name="uiLanguage">The user's interface language id (a LANGID).</param>
    public WindowsPlatform(Func<Environment.SpecialFolder, string>? folder = null, Func<int?>? uiLanguage = null)
    {
        _folder = folder ?? (static f => Environment.GetFolderPath(f, Environment.SpecialFolderOption.DoNotVerify));
        _uiLanguage = uiLanguage ?? UserInterfaceLanguage;
    }

    public override string Name => "Windows";

    public override string? DataFolder(Func<string, string?> getVariable)
        => Rooted(_folder(Environment.SpecialFolder.ApplicationData)) is { } roaming ? Path.Combine(roaming, "Broadside") : null;

    public override string? ArtCacheFolder(Func<string, string?> getVariable)
        => Rooted(_folder(Environment.SpecialFolder.LocalApplicationData)) is { } local ? Path.Combine(local, "Broadside", "cache", "art") : null;

    public override string NeedsDisplay(Func<string, string?> getVariable) => "a desktop session with OpenGL";

    public override string NoUserFolder => "Windows names no application data folder for this user (APPDATA, LOCALAPPDATA)";

    public override IFileTypeCheck FileCheck { get; } = new AttributeFileCheck();

    public override string SdlLibrary => "SDL2.dll";

    // The build has no culture data (invariant globalisation), so the language id is asked of the system itself.
    public override string Language(Func<string, string?> getVariable)
        => _uiLanguage() is { } id ? SystemLanguage.FromLanguageId(id) : "English";

    // The shell opens the address with the default browser; only http and https addresses get this far.
    public override ProcessStartInfo Browser(Uri page) => new(page.AbsoluteUri) { UseShellExecute = true };

    /// <summary>
    /// None. The Task Scheduler can start a program at a time, but Windows has no program that shows a notification
    /// from its arguments: it would take a PowerShell script (a command string) in the task's command line, itself a
    /// string the scheduler parses, and schtasks reads its date in the system's own date format.
    /// </summary>
    public override INotifications? Reminders(Action<string> log, Func<string, string?> getVariable, out string? reason)
    {
        reason = "no reminder notification: Windows has no way for the game to schedule one without a script";
        return null;
    }

    private static int? UserInterfaceLanguage()
    {
        try
        {
            return GetUserDefaultUILanguage();
        }
        catch (Exception ex) when (ex is DllNotFoundException or EntryPointNotFoundException)
        {
            return null;
        }
    }

    [DllImport("kernel32.dll")]
    private static extern ushort GetUserDefaultUILanguage();
}

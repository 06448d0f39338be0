using System.Globalization;

namespace Broadside.Desktop;

/// <summary>The command line of the desktop program.</summary>
public sealed class HostOptions
{
    public static readonly int ShipTypes = Broadside.Game.Scenes.Art.ShipSuffixes.Length;
    public const int Worlds = 2;

    public bool Windowed { get; private set; }
    /// <summary>The language asked for on the command line, already turned into a name ("Spanish"); null means the system's.</summary>
    public string? Language { get; private set; }
    public int? Seed { get; private set; }
    /// <summary>Run this many frames, then exit; null runs until the player quits.</summary>
    public int? Frames { get; private set; }
    public string? ScreenshotPath { get; private set; }
    public int World { get; private set; } = 1;
    public int Ship { get; private set; }
    public bool Help { get; private set; }
    /// <summary>Continue the saved run instead of starting a new one.</summary>
    public bool Continue { get; private set; }
    /// <summary>For tests: a virtual gamepad plays this script (see <see cref="Platform.VirtualGamepad"/>).</summary>
    public string? GamepadScript { get; private set; }
    /// <summary>Let the scripted pilot play (a demo, and screenshots of a run in progress).</summary>
    public bool Autopilot { get; private set; }
    /// <summary>A shortcut into a run was given (--world, --ship, --continue, --autopilot): the menu is skipped.</summary>
    public bool SkipsMenu { get; private set; }
    /// <summary>Sponsor breaks never finish loading, so the game's video buttons do nothing.</summary>
    public bool AdsFail { get; private set; }
    /// <summary>Heavy hits do not shake the view.</summary>
    public bool NoShake { get; private set; }
    /// <summary>Also write the recording of the session's run here (the latest run when several are played).</summary>
    public string? RecordPath { get; private set; }
    /// <summary>Play this recording instead of the game (nothing is stored to the profile).</summary>
    public string? ReplayPath { get; private set; }

    public const string Usage =
        """
        Usage: Broadside [options]

          --windowed          open in a resizable 1280x720 window instead of full screen (F11 or Alt+Enter toggle)
          --lang NAME         interface language: es, en, another two-letter code or a name (Spanish, English, French,
                              German, Portuguese, Italian)
                              (default: the system language from LC_ALL, LC_MESSAGES or LANG)
          --seed N            random seed (default: taken from the clock)
          --world N           skip the menu: a new run in world N, 1 to 2 (default 1)
          --ship N            skip the menu: a new run with ship type N, 0 to 9 (default 0)
          --continue          skip the menu: continue the saved run (a new run starts when there is none)
          --autopilot         skip the menu: the scripted pilot sails, fights and shops (a demo)
          --ads-fail          sponsor breaks (the videos that revive, redraw and give gems) never load
          --no-shake          heavy hits (a ram, a blast, a boss's ring) do not shake the view this session
                              (the options panel's "Screen shake" switch keeps the choice for good)
          --record FILE       also write the recording of this session's run to FILE (every run is recorded in
                              the data folder's replays/ anyway)
          --replay FILE       play back a recording: Space pauses, 1, 2 and 4 set the speed, Escape leaves
                              (a recording of another build, cut short or damaged is refused, status 6)
          --frames N          run N frames, then exit
          --screenshot PATH   write the last frame (1920x1080) as a PNG file when exiting (a regular file or a new path)
          --gamepad-script S  (tests) a virtual gamepad plays S, e.g. right:90,a:3,wait:30,back:2
          --help              show this text

        Without --world, --ship, --continue or --autopilot the game opens on its main menu.

        Environment: BROADSIDE_ASSETS overrides the assets folder; BROADSIDE_PROFILE=1 logs frame cost;
        BROADSIDE_REMINDER=0 schedules no reminder notification; BROADSIDE_TRACE=1 prints scene loads, clicks and hints.
        """;

    /// <summary>Parses the arguments; on a bad one returns null and a message for the user.</summary>
    public static HostOptions? Parse(IReadOnlyList<string> args, out string? error)
    {
        var o = new HostOptions();
        error = null;
        for (int i = 0; i < args.Count; i++)
        {
            string a = args[i];
            string? value = null;
            int eq = a.IndexOf('=');
            if (a.StartsWith("--", StringComparison.Ordinal) && eq > 2)
            {
                value = a[(eq + 1)..];
                a = a[..eq];
            }

            bool NeedValue(out string v)
            {
                if (value != null) { v = value; return true; }
                if (i + 1 < args.Count) { v = args[++i]; return true; }
                v = "";
                return false;
            }

            // A switch takes no value: "--windowed=yes" is a mistake, not a yes.
            if (value != null && a is "--windowed" or "--continue" or "--autopilot" or "--help" or "--ads-fail" or "--no-shake")
                return Fail(out error, $"{a} takes no value, not '{args[i]}'.");

            switch (a)
            {
                case "--windowed":
                    o.Windowed = true;
                    break;
                case "--continue":
                    o.Continue = true;
                    o.SkipsMenu = true;
                    break;
                case "--autopilot":
                    o.Autopilot = true;
                    o.SkipsMenu = true;
                    break;
                case "--ads-fail":
                    o.AdsFail = true;
                    break;
                case "--no-shake":
                    o.NoShake = true;
                    break;
                case "--help" or "-h":
                    o.Help = true;
                    break;
                case "--lang":
                {
                    if (!NeedValue(out string v)) return Fail(out error, "--lang needs a language (es, en or a name such as Spanish).");
                    string? name = SystemLanguage.FromArgument(v);
                    if (name == null) return Fail(out error, $"--lang: '{v}' is not a language this game knows; give one of {string.Join(", ", SystemLanguage.Known)} (or its two-letter code, such as es or en).");
                    o.Language = name;
                    break;
                }
                case "--seed":
                {
                    if (!NeedValue(out string v) || !int.TryParse(v, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out int n))
                        return Fail(out error, $"--seed needs a whole number{Got(v)}.");
                    o.Seed = n;
                    break;
                }
                case "--frames":
                {
                    if (!NeedValue(out string v) || !int.TryParse(v, NumberStyles.None, CultureInfo.InvariantCulture, out int n) || n < 1)
                        return Fail(out error, $"--frames needs a whole number of at least 1{Got(v)}.");
                    o.Frames = n;
                    break;
                }
                case "--world":
                {
                    if (!NeedValue(out string v) || !int.TryParse(v, NumberStyles.None, CultureInfo.InvariantCulture, out int n) || n < 1 || n > Worlds)
                        return Fail(out error, $"--world needs a number from 1 to {Worlds}{Got(v)}.");
                    o.World = n;
                    o.SkipsMenu = true;
                    break;
                }
                case "--ship":
                {
                    if (!NeedValue(out string v) || !int.TryParse(v, NumberStyles.None, CultureInfo.InvariantCulture, out int n) || n >= ShipTypes)
                        return Fail(out error, $"--ship needs a number from 0 to {ShipTypes - 1}{Got(v)}.");
                    o.Ship = n;
                    o.SkipsMenu = true;
                    break;
                }
                case "--gamepad-script":
                {
                    if (!NeedValue(out string v)) return Fail(out error, "--gamepad-script needs a script such as right:90,a:3.");
                    if (Platform.VirtualGamepad.ParseScript(v, out string? why) == null) return Fail(out error, $"--gamepad-script: {why}.");
                    o.GamepadScript = v;
                    break;
                }
                case "--record" or "--replay":
                {
                    bool given = value != null;
                    if (!NeedValue(out string v) || v.Length == 0) return Fail(out error, $"{a} needs a file path.");
                    if (!given && v.StartsWith("--", StringComparison.Ordinal)) return Fail(out error, $"{a} needs a file path, not the option '{v}'.");
                    if (a == "--record") o.RecordPath = v;
                    else o.ReplayPath = v;
                    break;
                }
                case "--screenshot":
                {
                    bool given = value != null;
                    if (!NeedValue(out string v) || v.Length == 0) return Fail(out error, "--screenshot needs a file path.");
                    // "--screenshot --windowed" forgot the path: the next option is no file name.
                    if (!given && v.StartsWith("--", StringComparison.Ordinal)) return Fail(out error, $"--screenshot needs a file path, not the option '{v}'.");
                    o.ScreenshotPath = v;
                    break;
                }
                default:
                    return Fail(out error, $"Unknown option '{args[i]}'.");
            }
        }
        if (o.ReplayPath != null && (o.SkipsMenu || o.RecordPath != null))
            return Fail(out error, "--replay plays a recorded run; it cannot be given with --world, --ship, --continue, --autopilot or --record.");
        return o;
    }

    /// <summary>
    /// Whether a screenshot can be written at <paramref name="path"/>: checked before the run, so that a bad path is a
    /// usage error at once and not a failure after every frame has been played. Only a regular file (a link is
    /// followed to the file it points at) or a new path will do; a device or a pipe is never opened, so the check
    /// cannot block. Leaves no file behind.
    /// </summary>
    public static bool CanWriteScreenshot(string path, out string? error)
    {
        error = null;
        try
        {
            string full = Path.GetFullPath(path);
            if (Directory.Exists(full)) { error = $"--screenshot: '{path}' is a folder; give a file name such as shot.png."; return false; }
            string? folder = Path.GetDirectoryName(full);
            if (folder == null || !Directory.Exists(folder)) { error = $"--screenshot: the folder of '{path}' does not exist."; return false; }
            if (Broadside.Engine.SafeFile.Exists(full))
            {
                if (Broadside.Engine.SafeFile.Refusal(full, long.MaxValue) is { } why)
                {
                    error = $"--screenshot: '{path}' cannot be written ({why}); give a regular file or a new path.";
                    return false;
                }
                // A regular file: opened for writing without truncating, so it is untouched until the real write.
                using (new FileStream(full, FileMode.Open, FileAccess.Write, FileShare.ReadWrite)) { }
            }
            else
            {
                // The folder must take a new file: the screenshot is written under a temporary name there first.
                string probe = Broadside.Engine.SafeFile.TemporaryName(full);
                using (new FileStream(probe, FileMode.CreateNew, FileAccess.Write, FileShare.None)) { }
                File.Delete(probe);
            }
            return true;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            error = $"--screenshot: '{path}' cannot be written ({ex.Message}).";
            return false;
        }
    }

    private static string Got(string v) => v.Length == 0 ? "" : $", not '{v}'";

    private static HostOptions? Fail(out string? error, string message)
    {
        error = message;
        return null;
    }
}

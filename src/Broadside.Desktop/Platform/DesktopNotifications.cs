using System.Diagnostics;
using System.Globalization;
using Broadside.Engine;

namespace Broadside.Desktop.Platform;

/// <summary>
/// The reminder through the desktop's own means: a per-user timer of systemd's user manager that runs notify-send
/// when it fires. Each program is started with an argument list, never through a shell. Where the desktop has no
/// such means (no systemd-run, no notify-send, no user session bus), there is no reminder and that is said once.
/// Work runs on one background worker in the order asked, so the game's frame never waits on it.
/// </summary>
public sealed class DesktopNotifications : INotifications, IDisposable
{
    public const string Unit = "broadside-reminder";

    private readonly Action<string> _log;
    private readonly string? _systemdRun, _systemctl, _notifySend;
    private readonly Func<DateTime> _now;
    private Task _queue = Task.CompletedTask;
    private readonly object _gate = new();
    private bool _saidUnavailable;

    public DesktopNotifications(Action<string> log, Func<string, string?> getVariable, Func<DateTime>? now = null)
    {
        _log = log;
        _now = now ?? (() => DateTime.Now);
        string? path = getVariable("PATH");
        _systemdRun = Find("systemd-run", path);
        _systemctl = Find("systemctl", path);
        _notifySend = Find("notify-send", path);
        string? runtimeDir = getVariable("XDG_RUNTIME_DIR");
        bool bus = !string.IsNullOrEmpty(getVariable("DBUS_SESSION_BUS_ADDRESS"))
                   || (!string.IsNullOrEmpty(runtimeDir) && File.Exists(Path.Combine(runtimeDir, "bus")));
        Available = _systemdRun != null && _systemctl != null && _notifySend != null && bus;
        if (!Available)
        {
            string missing = _systemdRun == null ? "systemd-run" : _systemctl == null ? "systemctl" : _notifySend == null ? "notify-send" : "a user session bus";
            Reason = $"no reminder notification: this desktop lacks {missing}";
        }
    }

    /// <summary>Whether the desktop can show the reminder.</summary>
    public bool Available { get; }

    public string? Reason { get; }

    public void CancelAll()
    {
        if (!Available) return;
        // A transient timer and its service go with "stop"; a unit that is not there is no error worth a word.
        Enqueue(() => Execute(_systemctl!, quiet: true, "--user", "stop", Unit + ".timer", Unit + ".service"));
    }

    public void RegisterChannel(string id, string name, string description, int importance)
    {
        // Desktop notifications have no channels.
    }

    public void Send(string channelId, string title, string text, string smallIcon, string largeIcon, DateTime fireTime)
    {
        if (!Available)
        {
            if (!_saidUnavailable) _log(Reason + ".");
            _saidUnavailable = true;
            return;
        }
        long seconds = Math.Max(1, (long)Math.Ceiling((fireTime - _now()).TotalSeconds));
        Enqueue(() => Execute(_systemdRun!, quiet: false, Arguments(seconds, title, text, _notifySend!)));
    }

    /// <summary>The systemd-run arguments: one timer of the user manager firing once after the delay.</summary>
    public static string[] Arguments(long seconds, string title, string text, string notifySend) =>
    [
        "--user", "--quiet", "--collect",
        "--unit=" + Unit,
        "--on-active=" + seconds.ToString(CultureInfo.InvariantCulture) + "s",
        "--timer-property=AccuracySec=1min",
        notifySend, "--app-name=Broadside", "--icon=applications-games", "--", title, text,
    ];

    private void Enqueue(Action work)
    {
        lock (_gate) _queue = _queue.ContinueWith(_ => work(), TaskScheduler.Default);
    }

    private void Execute(string program, bool quiet, params string[] args)
    {
        try
        {
            var info = new ProcessStartInfo(program)
            {
                UseShellExecute = false,
                RedirectStandardOutput = true,
                RedirectStandardError = true,
            };
            foreach (string a in args) info.ArgumentList.Add(a);
            using var process = Process.Start(info);
            if (process == null) return;
            string err = process.StandardError.ReadToEnd();
            process.StandardOutput.ReadToEnd();
            if (!process.WaitForExit(10_000))
            {
                process.Kill();
                _log($"Reminder: {Path.GetFileName(program)} did not finish in 10 s.");
                return;
            }
            if (process.ExitCode != 0 && !quiet) _log($"Reminder: {Path.GetFileName(program)} failed ({err.Trim()}).");
        }
        catch (Exception ex) when (ex is System.ComponentModel.Win32Exception or InvalidOperationException or IOException)
        {
            if (!quiet) _log($"Reminder: could not start {Path.GetFileName(program)} ({ex.Message}).");
        }
    }

    /// <summary>Waits for the work already asked for (at exit, so a last reminder is not lost).</summary>
    public void Flush(TimeSpan limit)
    {
        Task t;
        lock (_gate) t = _queue;
        t.Wait(limit);
    }

    public void Dispose() => Flush(TimeSpan.FromSeconds(5));

    private static string? Find(string name, string? path)
    {
        if (string.IsNullOrEmpty(path)) return null;
        foreach (string dir in path.Split(Path.PathSeparator))
        {
            if (dir.Length == 0 || !Path.IsPathRooted(dir)) continue;
            string full = Path.Combine(dir, name);
            if (File.Exists(full)) return full;
        }
        return null;
    }
}

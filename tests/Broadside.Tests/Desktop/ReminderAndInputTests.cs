/*
 * Checks three separate parts of the desktop host: the reminder handed to the user's service
 * manager, the stick turned into menu steps, and the arguments that skip the menu. The reminder
 * tests run real child processes: FakePrograms writes small shell scripts into a temporary bin
 * folder, Service points the notifier's PATH and runtime folder there, and the scripts append what
 * they were given to one calls file. That file and the _log list are what the assertions read. The
 * stick and argument tests are pure calls and use neither.
 */
using System.Numerics;
using Broadside.Desktop;
using Broadside.Desktop.Platform;
using Xunit;

namespace Broadside.Tests.Desktop;

/// <summary>The desktop's reminder through the user's service manager, the stick as menu steps, and the menu shortcuts.</summary>
public sealed class ReminderAndInputTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance for each test case, so each gets its own folder, and Dispose
    /// removes it afterwards.
    /// </summary>
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "broadside-reminder-" + Guid.NewGuid().ToString("N"));
    private readonly List<string> _log = new();

    public ReminderAndInputTests() => Directory.CreateDirectory(_dir);

    public void Dispose()
    {
        try { Directory.Delete(_dir, recursive: true); } catch (IOException) { }
    }

    private string Bin => Path.Combine(_dir, "bin");
    private string Calls => Path.Combine(_dir, "calls.txt");

    // Stand-ins for the desktop's programs: each writes its name and every argument on its own line.
    private void FakePrograms(params string[] names)
    {
        Directory.CreateDirectory(Bin);
        foreach (string name in names)
        {
            string path = Path.Combine(Bin, name);
            File.WriteAllText(path, $"#!/bin/sh\n{{ echo '[{name}]'; for a in \"$@\"; do printf '%s\\n' \"$a\"; done; }} >> '{Calls}'\n");
            if (!OperatingSystem.IsWindows()) File.SetUnixFileMode(path, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);
        }
        // An empty file named bus in the runtime folder is enough for the service to find a
        // session bus; deleting it is how the "bus" case below takes that away.
        File.WriteAllText(Path.Combine(_dir, "bus"), "");
    }

    /// <summary>
    /// Variables other than these two read as null, so the real session's environment does not
    /// enter through this lookup. The clock is passed in too, which makes the delay exact.
    /// </summary>
    private DesktopNotifications Service(DateTime now) => new(_log.Add, v => v switch
    {
        "PATH" => Bin,
        "XDG_RUNTIME_DIR" => _dir,
        _ => null,
    }, () => now);

    [Fact]
    public void A_start_cancels_the_timer_and_schedules_one_a_day_later_passing_the_texts_as_plain_arguments()
    {
        FakePrograms("systemd-run", "systemctl", "notify-send");
        var now = new DateTime(2026, 5, 3, 9, 30, 0);
        // The service is disposed before the calls file is read, and the comparison needs both
        // scripts to have finished writing by then.
        using (var s = Service(now))
        {
            Assert.True(s.Available);
            s.CancelAll();
            s.RegisterChannel("Canal", "Canal1", "Notificaciones", 3);
            // Nothing in a text reaches a shell.
            s.Send("Canal", "All aboard!", "it's $HOME; `id` \"quoted\"", "icon_0", "icon_1", now.AddDays(1));
        }
        string[] lines = File.ReadAllLines(Calls);
        // The order shows the old timer stopped before the new one is made. One day from the fixed
        // clock is 24 * 3600 = 86400 seconds. RegisterChannel and the two icon names leave no
        // trace in the arguments.
        Assert.Equal(
        [
            "[systemctl]", "--user", "stop", "broadside-reminder.timer", "broadside-reminder.service",
            "[systemd-run]", "--user", "--quiet", "--collect", "--unit=broadside-reminder", "--on-active=86400s",
            "--timer-property=AccuracySec=1min", Path.Combine(Bin, "notify-send"), "--app-name=Broadside",
            "--icon=applications-games", "--", "All aboard!", "it's $HOME; `id` \"quoted\"",
        ], lines);
        Assert.Empty(_log);
    }

    [Theory]
    [InlineData("notify-send")]
    [InlineData("systemd-run")]
    [InlineData("bus")]
    public void Without_one_of_its_means_there_is_no_reminder_and_that_is_said_once(string missing)
    {
        // "bus" names no program, so that case keeps all three scripts and loses only the bus
        // file.
        FakePrograms(new[] { "systemd-run", "systemctl", "notify-send" }.Where(n => n != missing).ToArray());
        if (missing == "bus") File.Delete(Path.Combine(_dir, "bus"));
        using var s = Service(DateTime.Now);
        Assert.False(s.Available);
        // Three rounds of calls must still leave a single line in the log.
        for (int i = 0; i < 3; i++)
        {
            s.CancelAll();
            s.Send("Canal", "t", "x", "icon_0", "icon_1", DateTime.Now.AddDays(1));
        }
        s.Flush(TimeSpan.FromSeconds(5));
        string line = Assert.Single(_log);
        Assert.Contains(missing == "bus" ? "session bus" : missing, line);
        Assert.False(File.Exists(Calls));
    }

    [Theory]
    [InlineData(0f, 0f, 0f, 0f, 0f, 0f)]
    [InlineData(0.7f, 0.1f, 0f, 0f, 1f, 0f)]
    [InlineData(-0.1f, -0.8f, 0f, 0f, 0f, -1f)]
    [InlineData(0.5f, 0f, 0f, 0f, 0f, 0f)]
    // Held past half the threshold, the last step holds; under it the stick is back at rest.
    [InlineData(0.35f, 0f, 1f, 0f, 1f, 0f)]
    [InlineData(0.25f, 0f, 1f, 0f, 0f, 0f)]
    [InlineData(0f, 0.9f, 1f, 0f, 1f, 0f)]
    public void The_stick_steps_the_menu_focus_once_per_push(float x, float y, float lastX, float lastY, float ex, float ey)
    {
        // A push of 0.7 steps while exactly 0.5 does not. With a last step of (1, 0), 0.35 keeps
        // it and 0.25 releases it; the last row keeps (1, 0) even though the stick now points
        // along y.
        Assert.Equal(new Vector2(ex, ey), InputMapper.StickDirection(new Vector2(x, y), new Vector2(lastX, lastY)));
    }

    [Theory]
    [InlineData(new string[0], false)]
    [InlineData(new[] { "--windowed", "--lang", "es", "--seed", "4" }, false)]
    [InlineData(new[] { "--world", "1" }, true)]
    [InlineData(new[] { "--ship", "0" }, true)]
    [InlineData(new[] { "--continue" }, true)]
    [InlineData(new[] { "--autopilot" }, true)]
    public void Only_the_shortcuts_into_a_run_skip_the_menu(string[] args, bool skips)
    {
        var o = HostOptions.Parse(args, out string? error);
        Assert.Null(error);
        Assert.Equal(skips, o!.SkipsMenu);
        Assert.Contains("skip the menu", HostOptions.Usage);
    }
}

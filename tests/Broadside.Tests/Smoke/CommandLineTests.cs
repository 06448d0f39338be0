/*
 * Checks how the program turns down a start it cannot go through with: a wrong command line, an
 * unusable screenshot path, or a profile that is already held. The first two classes run the real
 * program as a child through DesktopProgram.Run with the display taken away, so the exit status
 * tells how far the start got: 2 for a refused argument, 5 for a held profile, 4 when it reached
 * the window. The last class calls HostOptions.Parse inside the test process and starts no child.
 */
using Xunit;

namespace Broadside.Tests.Smoke;

/// <summary>Mistakes on the command line end the program at once with status 2, before any window or frame.</summary>
public class CommandLineTests
{
    public static TheoryData<string[], string> Mistakes()
    {
        string folder = Path.GetTempPath();
        // Each row pairs the arguments with text that stderr must contain. The second row puts a
        // valid --windowed after the bad --continue=1, so the message has to name the wrong switch
        // and not simply the last one.
        return new()
        {
            { new[] { "--windowed=yes" }, "--windowed" },
            { new[] { "--continue=1", "--windowed" }, "--continue" },
            { new[] { "--autopilot=no" }, "--autopilot" },
            { new[] { "--frames", "5", "--screenshot", folder }, "folder" },
            { new[] { "--frames", "5", "--screenshot", "/no/such/folder/shot.png" }, "does not exist" },
            { new[] { "--frames", "5", "--screenshot", "/proc/broadside-shot.png" }, "cannot be written" },
        };
    }

    [Theory, MemberData(nameof(Mistakes))]
    public void A_mistake_gives_status_2_before_the_run_and_names_what_is_wrong(string[] args, string said)
    {
        var watch = System.Diagnostics.Stopwatch.StartNew();
        var run = DesktopProgram.Run(args, new Dictionary<string, string?> { ["DISPLAY"] = null });
        Assert.True(run.ExitCode == 2, $"exit code {run.ExitCode}\n{run.Output}");
        Assert.Contains(said, run.Stderr);
        // No display is given: reaching the window would have ended with status 4 instead.
        Assert.DoesNotContain("graphical display", run.Output);
        // Far below the 180 seconds after which DesktopProgram.Run kills the child, so a refusal
        // that comes only after a long start fails here.
        Assert.True(watch.Elapsed < TimeSpan.FromSeconds(30));
    }

    [Fact]
    public void A_screenshot_path_that_can_be_written_is_left_as_it_was_by_the_check()
    {
        string folder = DesktopProgram.NewTempFolder();
        try
        {
            string shot = Path.Combine(folder, "keep.png");
            File.WriteAllText(shot, "old");
            // Without a display the run stops at the window (status 4), after the check has passed.
            var run = DesktopProgram.Run(["--frames", "1", "--screenshot", shot], new Dictionary<string, string?> { ["DISPLAY"] = null, ["WAYLAND_DISPLAY"] = null });
            Assert.True(run.ExitCode == 4, $"exit code {run.ExitCode}\n{run.Output}");
            Assert.Equal("old", File.ReadAllText(shot));
            // Nothing exists at this path yet, so this run shows that the check leaves no new file
            // behind; the run above shows that it neither empties nor overwrites an old one.
            string fresh = Path.Combine(folder, "new.png");
            run = DesktopProgram.Run(["--frames", "1", "--screenshot", fresh], new Dictionary<string, string?> { ["DISPLAY"] = null, ["WAYLAND_DISPLAY"] = null });
            Assert.True(run.ExitCode == 4, $"exit code {run.ExitCode}\n{run.Output}");
            Assert.False(File.Exists(fresh));
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }
}

/// <summary>A second copy of the game on a profile another copy holds.</summary>
public class SecondCopyTests
{
    [Fact]
    public void A_second_copy_says_the_game_is_already_running_and_exits_with_status_5_touching_nothing()
    {
        string config = DesktopProgram.NewTempFolder();
        string folder = Path.Combine(config, "broadside");
        try
        {
            // The test process itself plays the first copy. Only the parent folder exists
            // beforehand, so the write below relies on TryTake having created the profile folder.
            Assert.Equal(Broadside.Engine.ProfileLock.Outcome.Held, Broadside.Engine.ProfileLock.TryTake(folder, out var held, out _));
            using (held)
            {
                File.WriteAllText(Path.Combine(folder, "preferences.json"), "{\"format\":\"broadside-preferences\",\"version\":1,\"values\":{\"NumPartidas\":{\"int\":4}}}");
                var before = Directory.GetFiles(folder).Where(f => !f.EndsWith(Broadside.Engine.ProfileLock.FileName)).ToDictionary(f => f, File.ReadAllBytes);

                // The display is removed as well, so status 5 instead of 4 shows that the lock is
                // tried before the window.
                var run = DesktopProgram.Run(["--frames", "1", "--autopilot"], new Dictionary<string, string?> { ["XDG_CONFIG_HOME"] = config, ["DISPLAY"] = null, ["WAYLAND_DISPLAY"] = null });

                Assert.True(run.ExitCode == 5, $"exit code {run.ExitCode}\n{run.Output}");
                Assert.Contains("already running", run.Stderr);
                var after = Directory.GetFiles(folder).Where(f => !f.EndsWith(Broadside.Engine.ProfileLock.FileName)).ToDictionary(f => f, File.ReadAllBytes);
                // Equal key sets catch added and removed files and let the lookup by key below
                // succeed; both are sorted because GetFiles promises no order.
                Assert.Equal(before.Keys.Order(), after.Keys.Order());
                foreach (var kv in before) Assert.Equal(kv.Value, after[kv.Key]);
            }
        }
        finally
        {
            Directory.Delete(config, recursive: true);
        }
    }
}

public class SwitchValueTests
{
    [Theory]
    [InlineData("--windowed=yes")]
    [InlineData("--continue=true")]
    [InlineData("--autopilot=1")]
    [InlineData("--help=no")]
    [InlineData("--ads-fail=1")]
    [InlineData("--gamepad-script=jump:3")]
    [InlineData("--gamepad-script=right:0")]
    public void A_switch_with_a_value_or_a_bad_gamepad_script_is_refused_and_named(string arg)
    {
        var o = Broadside.Desktop.HostOptions.Parse(new[] { arg }, out string? error);
        Assert.Null(o);
        // Only the part before the equals sign is expected: --gamepad-script=jump:3 must be
        // reported as --gamepad-script.
        Assert.Contains(arg.Split('=')[0], error);
    }

    [Fact]
    public void A_gamepad_script_is_kept_as_given()
    {
        var o = Broadside.Desktop.HostOptions.Parse(new[] { "--gamepad-script", "right:90,a:3" }, out string? error);
        Assert.Null(error);
        Assert.Equal("right:90,a:3", o!.GamepadScript);
    }
}

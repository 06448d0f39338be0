using System.Text.RegularExpressions;
using Xunit;

namespace Broadside.Tests.Smoke;

/// <summary>What the first frame needs is made first; the other drawings, the sound and the icon only once it is on the screen.</summary>
public class StartupOrderTests
{
    private static bool HasDisplay => !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"));

    private static DesktopProgram.Result Start(string cacheHome, params string[] args)
    {
        var run = DesktopProgram.Run(["--windowed", "--seed", "1", .. args],
            new Dictionary<string, string?> { ["XDG_CACHE_HOME"] = cacheHome, ["BROADSIDE_PROFILE"] = "1" });
        Assert.True(run.ExitCode == 0, $"exit code {run.ExitCode}\n{run.Output}");
        return run;
    }

    private static int Line(DesktopProgram.Result run, string pattern)
    {
        var lines = run.Stderr.Split('\n');
        for (int i = 0; i < lines.Length; i++)
            if (Regex.IsMatch(lines[i], pattern)) return i;
        Assert.Fail($"no line matching \"{pattern}\"\n{run.Output}");
        return -1;
    }

    [SkippableTheory]
    [InlineData("", true)]
    [InlineData("--world 1", false)]
    public void From_an_empty_cache_only_the_first_frames_drawings_are_made_before_it(string shortcut, bool whole)
    {
        string[] where = shortcut.Split(' ', StringSplitOptions.RemoveEmptyEntries);
        Skip.If(!HasDisplay, "No X display (DISPLAY is not set): run under xvfb-run to start the window.");
        string home = DesktopProgram.NewTempFolder();
        try
        {
            // Long enough for a loaded machine to make every drawing and sound after the first frame (a few seconds alone).
            var run = Start(home, [.. where, "--frames", whole ? "1800" : "120"]);
            var first = Regex.Match(run.Stderr, @"First frame's (\d+) drawings ready .*?so far (\d+) from the cache, (\d+) rasterised.*?; (\d+) with those started early");
            Assert.True(first.Success, run.Output);
            int needed = int.Parse(first.Groups[1].Value), made = int.Parse(first.Groups[2].Value) + int.Parse(first.Groups[3].Value);
            // The first scene as built (before its hooks hide or show a thing or two) was started early, then what the
            // first frame shows: those and nothing else.
            int together = int.Parse(first.Groups[4].Value);
            Assert.True(needed > 0 && made >= needed && made <= together, $"{made} drawings made before a first frame that needs {needed} ({together} with those started early)\n{run.Output}");

            int presented = Line(run, "First frame presented");
            Assert.True(Line(run, "First frame drawn") < presented, run.Output);
            if (!whole) return;
            Assert.True(presented < Line(run, @"Art: \d+ drawings ready"), run.Output);
            Assert.True(presented < Line(run, "Sound device opened"), run.Output);
            // Everything is made in the end, the sounds synthesised once and kept beside the drawings.
            Assert.Matches(@"Sound device opened .*15 sounds .*0 from the cache, 15 synthesised", run.Stderr);
            Assert.Equal(15, Directory.GetFiles(Path.Combine(home, "broadside", "art"), "*.snd").Length);

            // The next start reads all of it back and synthesises nothing.
            var warm = Start(home, [.. where, "--frames", "600"]);
            Assert.Matches(@"Sound device opened .*15 from the cache, 0 synthesised, 0 damaged", warm.Stderr);
            Assert.Matches(@"First frame's \d+ drawings ready .*0 rasterised", warm.Stderr);
        }
        finally { Directory.Delete(home, recursive: true); }
    }

    [SkippableFact]
    public void A_run_of_one_frame_starts_nothing_past_it()
    {
        Skip.If(!HasDisplay, "No X display (DISPLAY is not set): run under xvfb-run to start the window.");
        string home = DesktopProgram.NewTempFolder();
        try
        {
            var run = Start(home, "--frames", "1");
            Assert.DoesNotContain("First frame presented", run.Stderr);
            Assert.DoesNotContain("Sound device opened", run.Stderr);
            var first = Regex.Match(run.Stderr, @"First frame's (\d+) drawings ready");
            var closed = Regex.Match(run.Stderr, @"Window closed .*?\((\d+) from the cache, (\d+) rasterised");
            Assert.True(first.Success && closed.Success, run.Output);
            Assert.Equal(int.Parse(first.Groups[1].Value), int.Parse(closed.Groups[1].Value) + int.Parse(closed.Groups[2].Value));
        }
        finally { Directory.Delete(home, recursive: true); }
    }
}

/*
 * Plays the real program in a window and judges it by its trace output and its settings file. Play
 * writes settings if it is given any, runs a fixed number of frames and returns the output, which
 * the tests search with patterns. xUnit creates a new instance for each test case, so runs within
 * one case share a configuration folder while separate cases start with an empty one.
 */
using System.Text.RegularExpressions;
using Xunit;

namespace Broadside.Tests.Smoke;

/// <summary>The real program remembers the hints it has shown in its settings file, and steps a slowed game less often.</summary>
[Collection(DesktopWindowCollection.Name)]
public sealed class HintWindowTests : IDisposable
{
    private static bool HasDisplay => !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"));
    private const string NoDisplay = "No X display (DISPLAY is not set): run under xvfb-run to start the window.";

    // One configuration folder for the runs of a test: the second start finds what the first one wrote.
    private readonly string _config = DesktopProgram.NewTempFolder();

    public void Dispose()
    {
        try { Directory.Delete(_config, recursive: true); } catch (IOException) { }
    }

    /// <summary>
    /// Setting XDG_CONFIG_HOME replaces the fresh folder that DesktopProgram.Start would otherwise
    /// give each run. With null settings the file stays as an earlier run left it.
    /// </summary>
    private DesktopProgram.Result Play(int frames, string? settings = null)
    {
        if (settings != null)
        {
            Directory.CreateDirectory(Path.Combine(_config, "broadside"));
            File.WriteAllText(Path.Combine(_config, "broadside", "settings.json"), settings);
        }
        var run = DesktopProgram.Run(["--windowed", "--world", "1", "--seed", "1", "--frames", frames.ToString(System.Globalization.CultureInfo.InvariantCulture)],
            new Dictionary<string, string?> { ["BROADSIDE_TRACE"] = "1", ["XDG_CONFIG_HOME"] = _config });
        Assert.True(run.ExitCode == 0, $"exit code {run.ExitCode}\n{run.Output}");
        return run;
    }

    [SkippableFact]
    public void The_markers_hint_shows_in_the_first_game_and_not_after_a_restart()
    {
        Skip.If(!HasDisplay, NoDisplay);
        var first = Play(400);
        Assert.Single(Regex.Matches(first.Output, @"trace frame \d+: hint markers"));
        Assert.Contains("\"markers\"", File.ReadAllText(Path.Combine(_config, "broadside", "settings.json")));

        var second = Play(400);
        Assert.DoesNotContain("hint markers", second.Output);
    }

    [SkippableTheory]
    [InlineData(100, 300)]
    [InlineData(80, 240)]
    [InlineData(70, 210)]
    public void A_slowed_game_steps_its_share_of_the_window_s_frames(int speed, int steps)
    {
        Skip.If(!HasDisplay, NoDisplay);
        var run = Play(300, "{\"gameSpeed\": " + speed + "}");
        var line = Regex.Match(run.Output, @"after (\d+) frames");
        Assert.True(line.Success, run.Output);
        // The expected count is the 300 window frames times the speed in percent: at 80, 300 × 80
        // / 100 = 240 steps.
        Assert.Equal(steps, int.Parse(line.Groups[1].Value, System.Globalization.CultureInfo.InvariantCulture));
    }
}

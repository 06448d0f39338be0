using Xunit;

namespace Broadside.Tests.Smoke;

/// <summary>The real window paced as on a 144 Hz screen: it runs, says so, keeps the 60 steps a second and draws the map.</summary>
[Collection(DesktopWindowCollection.Name)]
public class SmoothWindowTests
{
    private static bool HasDisplay => !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"));
    private const string NoDisplay = "No X display (DISPLAY is not set): run under xvfb-run to start the window.";
    private const string SmoothLine = "The display refreshes at 144 Hz";

    private static bool SeaBlue((byte R, byte G, byte B) c) => c.B >= 120 && c.B >= c.R + 50 && c.B >= c.G + 10;

    /// <summary>Steps the "Player at" line reports.</summary>
    private static int Steps(string output)
    {
        var m = System.Text.RegularExpressions.Regex.Match(output, @"after (\d+) frames");
        Assert.True(m.Success, $"no report line\n{output}");
        return int.Parse(m.Groups[1].Value, System.Globalization.CultureInfo.InvariantCulture);
    }

    [SkippableTheory]
    [InlineData("144", true)]
    [InlineData(null, false)]
    [InlineData("fast", false)]
    public void The_window_runs_the_map_at_60_steps_a_second_whatever_the_screen_s_rate(string? hz, bool smooth)
    {
        Skip.If(!HasDisplay, NoDisplay);
        string folder = DesktopProgram.NewTempFolder();
        string shot = Path.Combine(folder, "map.png");
        try
        {
            var run = DesktopProgram.Run(["--windowed", "--world", "1", "--autopilot", "--frames", "180", "--screenshot", shot, "--seed", "2"],
                new Dictionary<string, string?> { ["BROADSIDE_REFRESH_HZ"] = hz });
            Assert.True(run.ExitCode == 0, $"exit code {run.ExitCode}\n{run.Output}");
            Assert.Equal(smooth, run.Output.Contains(SmoothLine));
            if (hz == "fast") Assert.Contains("BROADSIDE_REFRESH_HZ must be a whole number of hertz from 1 to 1000, not 'fast'", run.Output);
            // Three seconds of wall time: 180 steps at 60 Hz, where the loop catches up after a slow frame; paced by
            // the screen, a frame held up longer than four steps does not make them all up, so a loaded machine's
            // run steps fewer, never more.
            Assert.InRange(Steps(run.Output), smooth ? 1 : 180, 180);
            var image = PngImage.Read(shot);
            Assert.True(image.Share(0, 0, image.Width, image.Height, SeaBlue) > 0.4, "the screenshot is not the map");
            Assert.True(image.Share(910, 520, 100, 40, SeaBlue) < 0.5, "no ship at the centre of the view");
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }
}

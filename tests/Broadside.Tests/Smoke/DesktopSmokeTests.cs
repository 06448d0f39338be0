using Xunit;

namespace Broadside.Tests.Smoke;

/// <summary>Starts the real desktop program and checks what it shows and how it ends.</summary>
public class DesktopSmokeTests
{
    private static bool HasDisplay => !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"));
    private const string NoDisplay = "No X display (DISPLAY is not set): run under xvfb-run to start the window.";

    // World 1's sea: clearly blue, brighter in blue than in red and green.
    private static bool SeaBlue((byte R, byte G, byte B) c) => c.B >= 120 && c.B >= c.R + 50 && c.B >= c.G + 10;
    private static bool HeartRed((byte R, byte G, byte B) c) => c.R >= 150 && c.G <= 90 && c.B <= 90;

    [SkippableFact]
    public void The_map_opens_and_its_screenshot_shows_the_sea_the_ship_and_the_hearts()
    {
        Skip.If(!HasDisplay, NoDisplay);
        string folder = DesktopProgram.NewTempFolder();
        string shot = Path.Combine(folder, "map.png");
        try
        {
            var run = DesktopProgram.Run(["--windowed", "--world", "1", "--frames", "120", "--screenshot", shot, "--seed", "1"]);
            Assert.True(run.ExitCode == 0, $"exit code {run.ExitCode}\n{run.Output}");
            Assert.True(File.Exists(shot), $"no screenshot was written\n{run.Output}");

            var image = PngImage.Read(shot);
            Assert.Equal((1920, 1080), (image.Width, image.Height));
            int colours = image.DistinctColours();
            Assert.True(colours >= 1000, $"only {colours} distinct colours: the frame looks blank");

            double sea = image.Share(0, 0, 1920, 1080, SeaBlue);
            Assert.True(sea >= 0.4, $"only {sea:P0} of the frame is sea blue");
            // The player's ship sits at the centre of the view.
            double centreSea = image.Share(910, 520, 100, 40, SeaBlue);
            Assert.True(centreSea <= 0.5, $"the centre is {centreSea:P0} sea: no ship drawn there");
            // The heart row in the top-left corner.
            double red = image.Share(0, 0, 640, 160, HeartRed);
            Assert.True(red >= 0.02, $"only {red:P1} of the top-left corner is heart red");
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }

    [Fact]
    public void Missing_drawings_stop_the_program_with_status_3_and_are_named()
    {
        string empty = DesktopProgram.NewTempFolder();
        try
        {
            var run = DesktopProgram.Run(["--windowed", "--frames", "1"], new Dictionary<string, string?> { ["BROADSIDE_ASSETS"] = empty });
            Assert.True(run.ExitCode == 3, $"exit code {run.ExitCode}\n{run.Output}");
            Assert.Contains(Path.Combine(empty, "art"), run.Stderr);
            Assert.Contains("sprFullDefault", run.Stderr);
            Assert.Contains("corazonNormal", run.Stderr);
            Assert.Contains("DejaVuSans-Bold.ttf", run.Stderr);
        }
        finally
        {
            Directory.Delete(empty, recursive: true);
        }
    }

    [Fact]
    public void A_bad_option_value_gives_status_2_and_says_what_is_wrong()
    {
        var run = DesktopProgram.Run(["--frames", "abc"]);
        Assert.True(run.ExitCode == 2, $"exit code {run.ExitCode}\n{run.Output}");
        Assert.Contains("--frames", run.Stderr);
        Assert.Contains("abc", run.Stderr);
    }

    [Fact]
    public void Without_any_display_the_program_says_so_and_exits_with_status_4()
    {
        var run = DesktopProgram.Run(["--windowed", "--frames", "1"], new Dictionary<string, string?>
        {
            ["DISPLAY"] = null,
            ["WAYLAND_DISPLAY"] = null,
            ["SDL_VIDEODRIVER"] = null,
        });
        Assert.True(run.ExitCode == 4, $"exit code {run.ExitCode}\n{run.Output}");
        Assert.Contains("needs a graphical display", run.Stderr);
    }
}

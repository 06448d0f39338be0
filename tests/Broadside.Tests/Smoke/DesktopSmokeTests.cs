using System.Diagnostics;
using Xunit;

namespace Broadside.Tests.Smoke;

/// <summary>
/// The window tests run with no other test at the same time: without a window manager a window that has not drawn yet
/// shows whatever lay beneath it, and another test's game window there would pass for this one's picture.
/// </summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class DesktopWindowCollection
{
    public const string Name = "Desktop window";
}

/// <summary>Starts the real desktop program and checks what it shows and how it ends.</summary>
[Collection(DesktopWindowCollection.Name)]
public class DesktopSmokeTests
{
    private static bool HasDisplay => !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"));
    private const string NoDisplay = "No X display (DISPLAY is not set): run under xvfb-run to start the window.";

    // World 1's sea: clearly blue, brighter in blue than in red and green.
    private static bool SeaBlue((byte R, byte G, byte B) c) => c.B >= 120 && c.B >= c.R + 50 && c.B >= c.G + 10;
    private static bool HeartRed((byte R, byte G, byte B) c) => c.R >= 150 && c.G <= 90 && c.B <= 90;

    /// <summary>
    /// What the map must show, with the canvas's 1920 x 1080 regions scaled to the picture (a window at 16:9 has no
    /// bars); null when it does, else what is wrong.
    /// </summary>
    private static string? MapProblem(PngImage image)
    {
        double k = image.Width / 1920.0;
        int S(int canvas) => (int)(canvas * k);
        int colours = image.DistinctColours();
        if (colours < 1000) return $"only {colours} distinct colours: the picture looks blank";
        double sea = image.Share(0, 0, image.Width, image.Height, SeaBlue);
        if (sea < 0.4) return $"only {sea:P0} of the picture is sea blue";
        // The player's ship sits at the centre of the view.
        double centreSea = image.Share(S(910), S(520), S(100), S(40), SeaBlue);
        if (centreSea > 0.5) return $"the centre is {centreSea:P0} sea: no ship drawn there";
        // The heart row in the top-left corner.
        double red = image.Share(0, 0, S(640), S(160), HeartRed);
        if (red < 0.02) return $"only {red:P1} of the top-left corner is heart red";
        return null;
    }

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
            Assert.Null(MapProblem(image));
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }

    /// <summary>The share of pixels that differ between two pictures of the same size.</summary>
    private static double Changed(PngImage a, PngImage b)
    {
        long differ = 0;
        for (int i = 0; i < a.Rgb.Length; i += 3)
            if (a.Rgb[i] != b.Rgb[i] || a.Rgb[i + 1] != b.Rgb[i + 1] || a.Rgb[i + 2] != b.Rgb[i + 2]) differ++;
        return differ / (a.Rgb.Length / 3.0);
    }

    // The screenshot above comes from the game's own canvas; this reads the window back from the X server, so a host
    // that never puts the canvas into the window fails here. The pilot sails, so the sea moves under the camera: two
    // pictures a moment apart must both show the map and differ, which a window that stopped drawing (or never drew,
    // showing what lay beneath it) cannot do.
    [SkippableFact]
    public void The_window_itself_shows_the_live_map_as_the_x_server_sees_it()
    {
        Skip.If(!HasDisplay, NoDisplay);
        string folder = DesktopProgram.NewTempFolder();
        string picture = Path.Combine(folder, "window.png");
        try
        {
            using var game = DesktopProgram.Start(["--windowed", "--autopilot", "--frames", "100000", "--seed", "1"]);
            // However slow the machine, the map is on screen a while after start; look until it shows or time is up.
            var clock = Stopwatch.StartNew();
            string last = "the window never appeared";
            PngImage? before = null;
            while (clock.Elapsed < TracedWindow.Limit)
            {
                Thread.Sleep(400);
                Assert.False(game.Process.HasExited, $"the program ended early\n{game.Output}");
                if (!XWindowPicture.TryCapture("Broadside", game.Process.Id, picture, out string problem))
                {
                    (last, before) = (problem, null);
                    continue;
                }
                var image = PngImage.Read(picture);
                string? wrong = (image.Width, image.Height) != (1280, 720)
                    ? $"the window is {image.Width} x {image.Height}, not the windowed 1280 x 720"
                    : MapProblem(image);
                if (wrong != null)
                {
                    (last, before) = (wrong, null);
                    continue;
                }
                if (before != null)
                {
                    double changed = Changed(before, image);
                    if (changed >= 0.05) return;
                    last = $"only {changed:P1} of the window changed in 0.4 s while the ship sails: the picture is not live";
                }
                before = image;
            }
            Assert.Fail($"after {clock.Elapsed.TotalSeconds:F0} s the window still does not show the live map: {last}");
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

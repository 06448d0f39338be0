using System.Globalization;
using System.Text.RegularExpressions;
using Xunit;

namespace Broadside.Tests.Smoke;

/// <summary>The window cannot be made too small for its interface.</summary>
[Collection(DesktopWindowCollection.Name)]
public class WindowSizeTests
{
    [SkippableTheory]
    [InlineData(200, 150)]
    [InlineData(1000, 200)]
    public void A_window_shrunk_below_640_by_360_grows_back_to_that_size(int w, int h)
    {
        Skip.IfNot(TracedWindow.CanDrive, "needs Xvfb and xdotool");
        using var g = new TracedWindow(["--seed", "1", "--lang", "en"]);
        g.Open("Main Menu");
        g.Xdotool("windowsize", g.Window, w.ToString(CultureInfo.InvariantCulture), h.ToString(CultureInfo.InvariantCulture));
        g.WaitLine(@"The window is kept at least 640 × 360");
        var watch = System.Diagnostics.Stopwatch.StartNew();
        (int W, int H) size = (0, 0);
        while (watch.Elapsed < TracedWindow.Limit)
        {
            var m = Regex.Match(g.Xdotool("getwindowgeometry", g.Window), @"Geometry: (\d+)x(\d+)");
            size = (int.Parse(m.Groups[1].Value, CultureInfo.InvariantCulture), int.Parse(m.Groups[2].Value, CultureInfo.InvariantCulture));
            if (size.W >= 640 && size.H >= 360) break;
            Thread.Sleep(50);
        }
        Assert.True(size.W >= Math.Max(640, w) && size.H >= 360, $"the window is {size.W} × {size.H}\n{g.All}");
    }
}

/// <summary>Closing the window during a run asks first, as the quit button does; a second close quits.</summary>
[Collection(DesktopWindowCollection.Name)]
public class WindowCloseTests
{
    [SkippableFact]
    public void Closing_the_window_during_a_run_asks_the_quit_question_and_a_second_close_quits()
    {
        Skip.IfNot(TracedWindow.CanDrive && TracedWindow.HasWindowManager, "needs Xvfb, xdotool and openbox");
        using var g = new TracedWindow(["--world", "1", "--seed", "1", "--lang", "en"], windowManager: true);
        g.Open("Map1");
        g.Xdotool("windowactivate", "--sync", g.Window);
        // openbox closes the active window on Alt+F4 the polite way (WM_DELETE_WINDOW), as its close button does.
        g.First(() => g.Key("alt+F4"), "focus Panel/No");
        Assert.Contains("asked to close during a run", g.All);
        Assert.False(g.Exited(TimeSpan.FromSeconds(1)), "the first close quit at once\n" + g.All);
        g.Key("alt+F4");
        Assert.True(g.Exited(TracedWindow.Limit), "the second close did not quit\n" + g.All);
        Assert.Equal(0, g.ExitCode);
    }

    [SkippableFact]
    public void Closing_the_window_on_the_menu_quits_at_once()
    {
        Skip.IfNot(TracedWindow.CanDrive && TracedWindow.HasWindowManager, "needs Xvfb, xdotool and openbox");
        using var g = new TracedWindow(["--seed", "1", "--lang", "en"], windowManager: true);
        g.Open("Main Menu");
        g.Xdotool("windowactivate", "--sync", g.Window);
        var watch = System.Diagnostics.Stopwatch.StartNew();
        // Asked again until it goes: the window manager may not yet hold the window when the first close is sent.
        while (watch.Elapsed < TracedWindow.Limit && !g.Exited(TimeSpan.FromSeconds(3))) g.Key("alt+F4");
        Assert.True(g.Exited(TimeSpan.Zero), "the menu did not close\n" + g.All);
        Assert.DoesNotContain("asked to close", g.All);
    }
}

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

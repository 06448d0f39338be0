using System.Diagnostics;
using System.Globalization;
using System.Text.RegularExpressions;
using Xunit;
using Xunit.Abstractions;

namespace Broadside.Tests.Smoke;

/// <summary>
/// On a 3840 × 2160 screen the window is made 1920 × 1080, then 3840 × 2160, then 1920 × 1080 again, and each time
/// read back from the X server. Sharpness is the median width, in window pixels, of the strong edges' 10–90 % rise
/// over the title banner and the menu's buttons (<see cref="EdgeWidth"/>): at 4K it must stay close to the 1080p
/// window's (a 1080p picture stretched twice as large has edges about twice as wide). Nothing may move: the 4K
/// picture shrunk by half matches the 1080p one.
/// </summary>
[Collection(DesktopWindowCollection.Name)]
public class SharpWindowTests(ITestOutputHelper output)
{
    // The banner and the buttons below it on the 1920 × 1080 canvas: still pictures and text, strong edges.
    private const int RegionX = 320, RegionY = 20, RegionWidth = 1280, RegionHeight = 460;
    // Only the banner (the Play button's focus frame glows): compared between the sizes.
    private const int StillX = 340, StillY = 30, StillWidth = 1240, StillHeight = 170;
    /// <summary>A 4K edge may be this much wider than a 1080p one; a stretched picture's is about twice as wide.</summary>
    private const double Sharp = 1.4;

    [SkippableFact]
    public void At_3840_by_2160_the_window_shows_pictures_made_at_twice_the_size_as_sharp_as_at_1080p()
    {
        Skip.IfNot(TracedWindow.CanDrive, "needs Xvfb and xdotool");
        string cache = DesktopProgram.NewTempFolder();
        try
        {
            using var g = new TracedWindow(["--seed", "1", "--lang", "en"], screen: "3840x2160x24",
                environment: new Dictionary<string, string> { ["XDG_CACHE_HOME"] = cache });
            g.Open("Main Menu");

            var hd = Show(g, 1920, 1080, "1");
            var (hdEdge, hdEdges) = EdgeWidth.Measure(hd, RegionX, RegionY, RegionWidth, RegionHeight);

            var uhd = Show(g, 3840, 2160, "2");
            Assert.Contains("Drawings and text are made at 2× for the 3840 × 2160 window.", g.All);
            var (uhdEdge, uhdEdges) = EdgeWidth.Measure(uhd, 2 * RegionX, 2 * RegionY, 2 * RegionWidth, 2 * RegionHeight);
            double moved = MeanDifference(Half(uhd), hd, StillX, StillY, StillWidth, StillHeight);
            output.WriteLine($"1080p: median edge {hdEdge:F2} px over {hdEdges} edges; 4K: {uhdEdge:F2} px over {uhdEdges} edges; "
                + $"4K halved against 1080p: {moved:F1} of 255 apart");

            Assert.True(hdEdges > 1000 && uhdEdges > 2000, $"too few edges to judge: {hdEdges} at 1080p, {uhdEdges} at 4K");
            Assert.True(uhdEdge <= Sharp * hdEdge,
                $"at 4K the edges take {uhdEdge:F2} px, at 1080p {hdEdge:F2} px: the pictures are stretched, not made for the size\n{g.All}");
            Assert.True(moved < 12, $"the 4K picture halved is {moved:F1} of 255 away from the 1080p one: something moved or changed size");

            // The cache holds the pictures at twice the size, apart from the 1× ones.
            string art = Path.Combine(cache, "broadside", "art");
            string sea = Assert.Single(Directory.GetFiles(art, "marMundo1@200.*.px"));
            var (width, height, scale) = Header(sea);
            Assert.Equal((1024, 1024, 2f), (width, height, scale));
            Assert.True(Directory.GetFiles(art, "*@200.*.px").Length >= 10, string.Join('\n', Directory.GetFiles(art)));

            // And back to a smaller step: made again at 1×, as sharp as the first time.
            var again = Show(g, 1920, 1080, "1");
            Assert.Contains("Drawings and text are made at 1× for the 1920 × 1080 window.", g.All);
            var (againEdge, _) = EdgeWidth.Measure(again, RegionX, RegionY, RegionWidth, RegionHeight);
            Assert.True(againEdge <= Sharp * hdEdge, $"back at 1080p the edges take {againEdge:F2} px, first {hdEdge:F2} px");
        }
        finally
        {
            try { Directory.Delete(cache, recursive: true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
        }
    }

    /// <summary>Resizes the window, waits for its first frame at that size and scale, and reads it back from the X server.</summary>
    private PngImage Show(TracedWindow g, int width, int height, string scale)
    {
        g.Xdotool("windowsize", g.Window, width.ToString(CultureInfo.InvariantCulture), height.ToString(CultureInfo.InvariantCulture));
        var m = g.Wait($@"drawn at {width} × {height}, {Regex.Escape(scale)}×, .*");
        output.WriteLine(m.Groups[1].Value);
        string png = Path.Combine(g.Config, $"window-{width}.png");
        var watch = Stopwatch.StartNew();
        while (true)
        {
            // The server may still hold the last frame of the old size for a moment.
            if (Capture(g, png) is { } image && image.Width == width && image.Height == height) return image;
            Assert.True(watch.Elapsed < TracedWindow.Limit, $"the window was never read back at {width} × {height}\n{g.All}");
            Thread.Sleep(100);
        }
    }

    private static PngImage? Capture(TracedWindow g, string png)
    {
        File.Delete(png);
        var info = new ProcessStartInfo("import") { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
        info.Environment["DISPLAY"] = g.Display;
        foreach (string a in new[] { "-silent", "-window", g.Window, "PNG24:" + png }) info.ArgumentList.Add(a);
        using var p = Process.Start(info)!;
        p.StandardOutput.ReadToEnd();
        p.StandardError.ReadToEnd();
        if (!p.WaitForExit(20_000)) p.Kill();
        return p.ExitCode == 0 && File.Exists(png) ? PngImage.Read(png) : null;
    }

    /// <summary>Width, height and scale from an art cache entry's header.</summary>
    private static (int Width, int Height, float Scale) Header(string entry)
    {
        byte[] head = new byte[8 + 16 + 12];
        using (var f = File.OpenRead(entry)) f.ReadExactly(head);
        return (BitConverter.ToInt32(head, 24), BitConverter.ToInt32(head, 28), BitConverter.ToSingle(head, 32));
    }

    // Each 2 × 2 block averaged: a 4K picture as the 1080p window would hold it.
    private static byte[] Half(PngImage image)
    {
        int w = image.Width / 2, h = image.Height / 2;
        var rgb = new byte[w * h * 3];
        for (int y = 0; y < h; y++)
            for (int x = 0; x < w; x++)
                for (int c = 0; c < 3; c++)
                {
                    int sum = 0;
                    for (int dy = 0; dy < 2; dy++)
                        for (int dx = 0; dx < 2; dx++) sum += image.Rgb[((2 * y + dy) * image.Width + 2 * x + dx) * 3 + c];
                    rgb[(y * w + x) * 3 + c] = (byte)((sum + 2) / 4);
                }
        return rgb;
    }

    private static double MeanDifference(byte[] halved, PngImage hd, int x0, int y0, int width, int height)
    {
        long sum = 0;
        for (int y = y0; y < y0 + height; y++)
            for (int x = x0; x < x0 + width; x++)
                for (int c = 0; c < 3; c++)
                {
                    int i = (y * hd.Width + x) * 3 + c;
                    sum += Math.Abs(halved[i] - hd.Rgb[i]);
                }
        return sum / (double)(width * height * 3);
    }
}

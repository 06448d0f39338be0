/*
 * Starts the desktop program with an art cache of the tests' own and judges it from outside, by
 * its standard error, the cache entries and screenshots. FilledArtCache makes two starts for the
 * whole class: one fills the cache, the next draws the baseline picture from it. Tests that alter
 * entries do so in a folder from CopyHome, start the program again through Run, and compare the
 * counts or the picture. Without an X display the fixture starts nothing and the tests skip
 * themselves.
 */
using System.Text.RegularExpressions;
using Xunit;

namespace Broadside.Tests.Smoke;

/// <summary>
/// One start with an empty art cache fills it; a second start reads the first scene's drawings from it. Each test
/// then works on its own copy of that cache.
/// </summary>
public sealed class FilledArtCache : IDisposable
{
    /// <summary>
    /// Later screenshots use this same count, so they show the same moment as the baseline. It is
    /// text because it goes straight into the arguments.
    /// </summary>
    public const string Frames = "60";

    public FilledArtCache()
    {
        // Leaves Folder empty and both results null, so a test must skip before it touches them.
        if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"))) return;
        Folder = DesktopProgram.NewTempFolder();
        Baseline = Path.Combine(Folder, "baseline.png");
        // Long enough for the worker threads to rasterise every drawing.
        Filling = ArtCacheTests.Run(Home, ["--frames", "600"]);
        // Runs second, so that its picture comes from cached drawings.
        Warm = ArtCacheTests.Run(Home, ["--frames", Frames, "--screenshot", Baseline]);
        EntriesAfterFilling = Directory.GetFiles(Entries).ToDictionary(f => f, File.GetLastWriteTimeUtc);
    }

    public string Folder { get; } = "";
    /// <summary>
    /// Handed to the program as XDG_CACHE_HOME; it keeps its entries in broadside/art below this.
    /// </summary>
    public string Home => Path.Combine(Folder, "home");
    public string Entries => Path.Combine(Home, "broadside", "art");
    public string Baseline { get; } = "";
    public DesktopProgram.Result Filling { get; } = null!;
    public DesktopProgram.Result Warm { get; } = null!;
    public Dictionary<string, DateTime> EntriesAfterFilling { get; } = new();

    /// <summary>A copy of the filled cache as an XDG cache home.</summary>
    public string CopyHome()
    {
        // The caller owns this folder and has to delete it; Dispose removes only the fixture's
        // own.
        string home = DesktopProgram.NewTempFolder();
        foreach (string file in Directory.GetFiles(Entries))
        {
            string to = Path.Combine(home, "broadside", "art", Path.GetFileName(file));
            Directory.CreateDirectory(Path.GetDirectoryName(to)!);
            File.Copy(file, to);
        }
        return home;
    }

    public void Dispose()
    {
        // An empty Folder means that nothing was started, so there is nothing to delete.
        if (Folder.Length > 0) Directory.Delete(Folder, recursive: true);
    }
}

/// <summary>
/// xUnit builds one fixture for the class and hands it to each test, so the two slow starts happen
/// once.
/// </summary>
public class ArtCacheTests : IClassFixture<FilledArtCache>
{
    private const string NoDisplay = "No X display (DISPLAY is not set): run under xvfb-run to start the window.";
    private static bool HasDisplay => !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"));
    private readonly FilledArtCache _cache;

    public ArtCacheTests(FilledArtCache cache) => _cache = cache;

    /// <summary>
    /// Static, because the fixture calls it before a test object exists. A null assets leaves the
    /// program with the assets it finds by itself.
    /// </summary>
    public static DesktopProgram.Result Run(string cacheHome, string[] args, string? assets = null)
    {
        var env = new Dictionary<string, string?> { ["XDG_CACHE_HOME"] = cacheHome, ["BROADSIDE_PROFILE"] = "1" };
        if (assets != null) env["BROADSIDE_ASSETS"] = assets;
        // Straight onto the sea of world 1 (the hearts, the sea and the veil are what the tests look at).
        var run = DesktopProgram.Run(["--windowed", "--world", "1", "--seed", "1", .. args], env);
        // When the fixture makes this call, a failure here fails the whole class.
        Assert.True(run.ExitCode == 0, $"exit code {run.ExitCode}\n{run.Output}");
        return run;
    }

    /// <summary>What the art loading did in the whole run: (read from the cache, rasterised, damaged entries replaced).</summary>
    private static (int Cached, int Rasterised, int Damaged) Counts(DesktopProgram.Result run)
    {
        // The lazy .*? matters: a greedy one would swallow leading digits, and "12 from the cache"
        // would be read as 2.
        var m = Regex.Match(run.Stderr, @"Art: \d+ drawings ready .*?(\d+) from the cache, (\d+) rasterised, (\d+) damaged");
        Assert.True(m.Success, $"the art was not ready before the end\n{run.Output}");
        return (int.Parse(m.Groups[1].Value), int.Parse(m.Groups[2].Value), int.Parse(m.Groups[3].Value));
    }

    /// <summary>
    /// Entries are named by drawing, then a further part, then .px. Single demands exactly one, so
    /// a stale entry left beside a new one fails the test.
    /// </summary>
    private static string Entry(string home, string drawing)
        => Assert.Single(Directory.GetFiles(Path.Combine(home, "broadside", "art"), drawing + ".*.px"));

    private static void AssertSamePicture(string expected, string actual)
    {
        var a = PngImage.Read(expected);
        var b = PngImage.Read(actual);
        // Sizes come first because the loop below indexes both pictures by the length of one.
        Assert.Equal((a.Width, a.Height), (b.Width, b.Height));
        int differing = 0;
        for (int i = 0; i < a.Rgb.Length; i++)
            if (a.Rgb[i] != b.Rgb[i]) differing++;
        Assert.True(differing == 0, $"{differing} colour bytes differ from the picture drawn from a sound cache");
    }

    [SkippableFact]
    public void A_warm_start_reads_the_first_scene_from_the_cache_and_rasterises_nothing()
    {
        Skip.If(!HasDisplay, NoDisplay);
        // The first start rasterised every drawing once.
        var filled = Regex.Match(_cache.Filling.Stderr, @"Art: (\d+) drawings ready .*?(\d+) rasterised");
        Assert.True(filled.Success, $"the first start did not finish its drawings\n{_cache.Filling.Output}");
        // Compares the two captured numbers as text: as many drawings rasterised as there are.
        Assert.Equal(filled.Groups[1].Value, filled.Groups[2].Value);
        var (cached, rasterised, damaged) = Counts(_cache.Warm);
        Assert.Equal(0, rasterised);
        Assert.Equal(0, damaged);
        // Zero rasterised would also hold if nothing had been loaded, so a minimum from the cache
        // is required as well.
        Assert.True(cached >= 10, $"only {cached} drawings came from the cache\n{_cache.Warm.Output}");
        // Nothing was written again.
        Assert.Equal(_cache.EntriesAfterFilling.Count, Directory.GetFiles(_cache.Entries).Length);
        foreach (var (file, written) in _cache.EntriesAfterFilling) Assert.Equal(written, File.GetLastWriteTimeUtc(file));
    }

    [SkippableFact]
    public void A_changed_drawing_is_rasterised_again_and_its_old_entry_dropped()
    {
        Skip.If(!HasDisplay, NoDisplay);
        string home = _cache.CopyHome();
        string assets = DesktopProgram.NewTempFolder();
        try
        {
            // The assets are copied so that the drawing can be edited without touching the
            // repository.
            foreach (string sub in new[] { "art", "fonts" })
                foreach (string file in Directory.GetFiles(Path.Combine(RepoPaths.Root, "assets", sub)))
                {
                    Directory.CreateDirectory(Path.Combine(assets, sub));
                    File.Copy(file, Path.Combine(assets, sub, Path.GetFileName(file)));
                }
            string heart = Path.Combine(assets, "art", "corazonNormal.svg");
            string before = Entry(home, "corazonNormal");
            // Every red of the heart turned green.
            string svg = File.ReadAllText(heart);
            // Matches six-digit colours whose red part is c0 or more, whatever the other two parts
            // are: #e02030 becomes #20c040, while #8a1020 stays.
            string green = Regex.Replace(svg, "#(?:[cdef][0-9a-f])[0-9a-f]{2}[0-9a-f]{2}", "#20c040", RegexOptions.IgnoreCase);
            // Fails early if the pattern matched nothing, since the rest would then test an
            // unchanged drawing.
            Assert.NotEqual(svg, green);
            File.WriteAllText(heart, green);

            string shot = Path.Combine(home, "changed.png");
            var run = Run(home, ["--frames", FilledArtCache.Frames, "--screenshot", shot], assets);
            // Just the edited drawing is made again; the others still come from the cache although
            // the assets lie in another folder.
            Assert.Equal(1, Counts(run).Rasterised);
            string after = Entry(home, "corazonNormal");
            // The entry's name changes with the drawing's content, which is how the old one is
            // passed over.
            Assert.NotEqual(Path.GetFileName(before), Path.GetFileName(after));
            // The hearts in the top-left corner are green now, not the cached red.
            var image = PngImage.Read(shot);
            double red = image.Share(0, 0, 640, 160, c => c.R >= 150 && c.G <= 90 && c.B <= 90);
            // The new colour, #20c040, is 32, 192, 64 and so counts as green here, while the red
            // test above rejects it.
            double greenShare = image.Share(0, 0, 640, 160, c => c.G >= 150 && c.R <= 90);
            Assert.True(red < 0.005 && greenShare > 0.02, $"red {red:P1}, green {greenShare:P1}: the old drawing was used");
        }
        finally
        {
            Directory.Delete(home, recursive: true);
            Directory.Delete(assets, recursive: true);
        }
    }

    /// <summary>
    /// Each name selects a way to spoil the entry in the switch below; "empty" falls to the
    /// default.
    /// </summary>
    public static TheoryData<string> Damages => new() { "pixels", "truncated", "header", "empty" };

    [SkippableTheory]
    [MemberData(nameof(Damages))]
    public void A_damaged_entry_is_not_trusted_but_rebuilt(string damage)
    {
        Skip.If(!HasDisplay, NoDisplay);
        string home = _cache.CopyHome();
        try
        {
            // The sea of the world that Run starts in, so a badly read entry would show in the
            // screenshot.
            string entry = Entry(home, "marMundo1");
            byte[] sound = File.ReadAllBytes(entry);
            byte[] bad = damage switch
            {
                // White pixels in the middle of the sea, checksum left as it was.
                "pixels" => sound.Select((b, i) => i > 200_000 && i < 400_000 ? (byte)0xFF : b).ToArray(),
                "truncated" => sound[..(sound.Length / 2)],
                "header" => sound.Select((b, i) => i == 0 ? (byte)'X' : b).ToArray(),
                _ => [],
            };
            File.WriteAllBytes(entry, bad);

            string shot = Path.Combine(home, "damaged.png");
            var run = Run(home, ["--frames", FilledArtCache.Frames, "--screenshot", shot]);
            var (_, rasterised, damaged) = Counts(run);
            // One entry found damaged and one drawing made again: the damage does not spread to
            // the others.
            Assert.Equal((1, 1), (rasterised, damaged));
            // The rebuilt entry must equal the old one byte for byte, so rasterising has to give
            // the same result each time.
            Assert.Equal(sound, File.ReadAllBytes(Entry(home, "marMundo1")));
            AssertSamePicture(_cache.Baseline, shot);
        }
        finally
        {
            Directory.Delete(home, recursive: true);
        }
    }

    [SkippableFact]
    public void With_a_cache_folder_that_cannot_be_made_the_game_still_starts_and_draws_the_same()
    {
        Skip.If(!HasDisplay, NoDisplay);
        string folder = DesktopProgram.NewTempFolder();
        try
        {
            // A plain file where the cache home should be: no folder can be made under it.
            string home = Path.Combine(folder, "not-a-folder");
            File.WriteAllText(home, "");
            string shot = Path.Combine(folder, "uncached.png");
            var run = Run(home, ["--frames", FilledArtCache.Frames, "--screenshot", shot]);
            // The program reports the problem but goes on; Run has already required exit code 0.
            Assert.Contains("cannot be written", run.Stderr);
            // The drawings past the first frame's are made after it, so the count is the one at the window's close.
            var closed = Regex.Match(run.Stderr, @"Window closed .*?(\d+) rasterised");
            Assert.True(closed.Success && int.Parse(closed.Groups[1].Value) >= 10, run.Output);
            // The baseline was drawn from the cache and this picture without one, so both ways
            // must give the same pixels.
            AssertSamePicture(_cache.Baseline, shot);
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }
}

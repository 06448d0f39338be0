using Broadside.Desktop.Rendering;
using Broadside.Engine;
using Xunit;

namespace Broadside.Tests.Desktop;

/// <summary>
/// The drawings are made at the scale the window shows: the step a window size rounds to, cache entries that belong
/// to one scale only, and every drawing made again when the scale changes.
/// </summary>
public sealed class ArtScaleTests : IDisposable
{
    private readonly string _assets = Path.Combine(Path.GetTempPath(), "broadside-scale-" + Guid.NewGuid().ToString("N"));
    private readonly List<string> _log = new();

    public ArtScaleTests()
    {
        Directory.CreateDirectory(Path.Combine(_assets, "art"));
        Directory.CreateDirectory(Path.Combine(_assets, "fonts"));
        File.Copy(Path.Combine(RepoPaths.Root, "assets", "fonts", ArtLibrary.FontFile), Path.Combine(_assets, "fonts", ArtLibrary.FontFile));
        // A square with a hard edge down its middle, and a banner too wide to be made twice as large.
        File.WriteAllText(Svg("piece"), "<svg xmlns=\"http://www.w3.org/2000/svg\" width=\"40\" height=\"30\"><rect width=\"20\" height=\"30\" fill=\"#fff\"/></svg>");
        File.WriteAllText(Svg("wide"), "<svg xmlns=\"http://www.w3.org/2000/svg\" width=\"1200\" height=\"260\"><rect width=\"1200\" height=\"260\" fill=\"#f00\"/></svg>");
    }

    public void Dispose()
    {
        try { Directory.Delete(_assets, recursive: true); } catch (IOException) { }
    }

    private string Svg(string name) => Path.Combine(_assets, "art", name + ".svg");
    private string CacheFolder => Path.Combine(_assets, "cache");

    private ArtLibrary Library()
        => ArtLibrary.Load(_assets, Array.Empty<Sprite>(), new ArtCache(CacheFolder, _log.Add), out string? problem) ?? throw new InvalidOperationException(problem);

    [Theory]
    [InlineData(1280, 720, 1f)]
    [InlineData(1920, 1080, 1f)]
    // A few pixels past 1080p is not worth pictures half as large again.
    [InlineData(2000, 1125, 1f)]
    [InlineData(2048, 1152, 1.5f)]
    [InlineData(2560, 1440, 1.5f)]
    [InlineData(2880, 1620, 1.5f)]
    [InlineData(3200, 1800, 2f)]
    [InlineData(3840, 2160, 2f)]
    // Past the last step the pictures are stretched: there is no 4× step.
    [InlineData(7680, 4320, 2f)]
    // The letterbox decides, not the window's larger side.
    [InlineData(3840, 1080, 1f)]
    [InlineData(2560, 2160, 1.5f)]
    [InlineData(640, 360, 1f)]
    [InlineData(0, 0, 1f)]
    public void A_window_size_rounds_up_to_a_step_of_the_letterbox_scale(int width, int height, float step)
        => Assert.Equal(step, ArtScale.For(width, height));

    [Fact]
    public void At_two_times_a_drawing_is_made_twice_as_large_with_its_edge_still_one_pixel_wide()
    {
        var library = Library();
        var one = library.Drawings["piece"].Take()!;
        Assert.True(library.UseScale(2f));
        var two = library.Drawings["piece"].Take()!;
        Assert.Equal((40, 30, 1f), (one.Width, one.Height, one.Scale));
        Assert.Equal((80, 60, 2f), (two.Width, two.Height, two.Scale));
        // The white half ends at column 20 of 40, then at 40 of 80, as hard as before: no stretched, blurred 1× picture.
        Assert.Equal((255, 0), (Alpha(one, 19, 10), Alpha(one, 20, 10)));
        Assert.Equal((255, 0), (Alpha(two, 39, 20), Alpha(two, 40, 20)));
    }

    private static int Alpha(RasterImage image, int x, int y) => image.Pixels[(y * image.Width + x) * 4 + 3];

    [Fact]
    public void A_drawing_too_wide_for_twice_its_size_is_made_as_large_as_a_texture_may_be_and_says_its_scale()
    {
        var library = Library();
        library.UseScale(2f);
        var image = library.Drawings["wide"].Take()!;
        Assert.Equal(ArtLibrary.MaxSide, image.Width);
        Assert.Equal(ArtLibrary.MaxSide / 1200f, image.Scale, 4);
        Assert.Equal((int)MathF.Ceiling(260 * image.Scale), image.Height);
    }

    [Fact]
    public void Each_scale_has_its_own_cache_entry_and_a_1x_entry_never_stands_in_for_2x()
    {
        var first = Library();
        first.Drawings["piece"].Take();
        string oneX = Assert.Single(Directory.GetFiles(CacheFolder, "piece.*.px"));

        // Even under the 2× entry's name, the 1× pixels are not taken: their key is the 1× key.
        var second = Library();
        second.UseScale(2f);
        second.Drawings["piece"].Take();
        string twoX = Assert.Single(Directory.GetFiles(CacheFolder, "piece@200.*.px"));
        File.Copy(oneX, twoX, overwrite: true);
        var third = Library();
        third.UseScale(2f);
        Assert.Equal((80, 60, 2f), Size(third.Drawings["piece"].Take()!));
        Assert.Equal((0, 1, 1), third.Counts);

        // Both scales' entries are kept side by side, and each is read back at its own scale.
        Assert.Single(Directory.GetFiles(CacheFolder, "piece.*.px"));
        Assert.Single(Directory.GetFiles(CacheFolder, "piece@200.*.px"));
        var fourth = Library();
        Assert.Equal((40, 30, 1f), Size(fourth.Drawings["piece"].Take()!));
        Assert.True(fourth.UseScale(2f));
        Assert.Equal((80, 60, 2f), Size(fourth.Drawings["piece"].Take()!));
        Assert.Equal((2, 0), (fourth.Counts.FromCache, fourth.Counts.Rasterised));
    }

    private static (int, int, float) Size(RasterImage image) => (image.Width, image.Height, image.Scale);

    [Fact]
    public void A_change_of_scale_makes_every_drawing_again_and_the_same_scale_changes_nothing()
    {
        var library = Library();
        Assert.NotNull(library.Drawings["piece"].Take());
        // Handed over once per scale.
        Assert.Null(library.Drawings["piece"].Take());
        Assert.False(library.UseScale(1f));
        Assert.Null(library.Drawings["piece"].Take());

        Assert.True(library.UseScale(1.5f));
        Assert.Equal((60, 45, 1.5f), Size(library.Drawings["piece"].Take()!));
        // Back to a smaller step: made again at that size.
        Assert.True(library.UseScale(1f));
        Assert.Equal((40, 30, 1f), Size(library.Drawings["piece"].Take()!));
    }

    [Fact]
    public void The_background_worker_started_before_a_change_of_scale_fills_the_cache_at_the_new_scale()
    {
        var library = Library();
        library.StartBackground();
        Assert.True(library.UseScale(2f));
        var watch = System.Diagnostics.Stopwatch.StartNew();
        while (!library.BackgroundDone && watch.Elapsed < TimeSpan.FromSeconds(30)) Thread.Sleep(20);
        Assert.True(library.BackgroundDone, "the worker never finished");
        Assert.Single(Directory.GetFiles(CacheFolder, "piece@200.*.px"));
        Assert.Single(Directory.GetFiles(CacheFolder, "wide@200.*.px"));
    }

    [Fact]
    public void With_a_warm_cache_the_background_worker_reads_and_rasterises_nothing_and_with_one_entry_gone_makes_only_that()
    {
        var first = Library();
        first.StartBackground();
        WaitFor(first);
        Assert.Equal((0, 2, 0), first.Counts);

        var warm = Library();
        warm.StartBackground();
        WaitFor(warm);
        // Looked up by key only: no entry is read in full, nothing is made.
        Assert.Equal((0, 0, 0), warm.Counts);

        File.Delete(Assert.Single(Directory.GetFiles(CacheFolder, "wide.*.px")));
        var oneGone = Library();
        oneGone.StartBackground();
        WaitFor(oneGone);
        Assert.Equal((0, 1, 0), oneGone.Counts);
        Assert.Single(Directory.GetFiles(CacheFolder, "wide.*.px"));
        // What the worker settled is read from the cache when it is needed.
        Assert.Equal((40, 30, 1f), Size(oneGone.Drawings["piece"].Take()!));
        Assert.Equal((1, 1, 0), oneGone.Counts);
    }

    private static void WaitFor(ArtLibrary library)
    {
        var watch = System.Diagnostics.Stopwatch.StartNew();
        while (!library.BackgroundDone && watch.Elapsed < TimeSpan.FromSeconds(30)) Thread.Sleep(20);
        Assert.True(library.BackgroundDone, "the worker never finished");
    }

    [Fact]
    public void The_content_hash_tells_apart_where_two_parts_split_and_a_single_changed_bit()
    {
        Span<byte> a = stackalloc byte[ContentHash.Size], b = stackalloc byte[ContentHash.Size];
        ContentHash.Compute("ab"u8, "c"u8, a);
        ContentHash.Compute("a"u8, "bc"u8, b);
        Assert.False(a.SequenceEqual(b));
        byte[] pixels = new byte[4096];
        ContentHash.Compute(pixels, a);
        pixels[4095] ^= 1;
        ContentHash.Compute(pixels, b);
        Assert.False(a.SequenceEqual(b));
    }
}

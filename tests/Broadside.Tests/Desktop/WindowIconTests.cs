/*
 * Checks that the window icon is drawn from an SVG at every listed size, kept in a disk cache and
 * drawn again when the drawing changes. Each test calls WindowIcon.Pictures with a drawing, a
 * cache in a temporary folder and the shared _log, then looks at single pixels, the cache files
 * and the log. A null result with one logged line stands for a drawing that cannot be used.
 */
using Broadside.Desktop.Platform;
using Broadside.Desktop.Rendering;
using Xunit;

namespace Broadside.Tests.Desktop;

public sealed class WindowIconTests : IDisposable
{
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "broadside-icon-" + Guid.NewGuid().ToString("N"));
    private readonly List<string> _log = new();

    public void Dispose()
    {
        // A test that fails before anything is written leaves no folder; the exception for a
        // missing directory is an IOException, so this catch covers it too.
        try { Directory.Delete(_folder, recursive: true); } catch (IOException) { }
    }

    private static string Shipped => Path.Combine(AppContext.BaseDirectory, "assets", "icon", "broadside.svg");
    /// <summary>
    /// Builds a new ArtCache at each use, so a repeated picture can only come from the files on
    /// disk.
    /// </summary>
    private ArtCache Cache => new(Path.Combine(_folder, "cache"), _log.Add);

    /// <summary>
    /// Writes to the same path each time, so a second call changes the drawing in place. The radius
    /// of 30 in a box of 64 fills the centre and leaves the corners clear.
    /// </summary>
    private string Drawing(string fill)
    {
        Directory.CreateDirectory(_folder);
        string path = Path.Combine(_folder, "icon.svg");
        File.WriteAllText(path, $"<svg xmlns=\"http://www.w3.org/2000/svg\" width=\"64\" height=\"64\" viewBox=\"0 0 64 64\"><circle cx=\"32\" cy=\"32\" r=\"30\" fill=\"{fill}\"/></svg>");
        return path;
    }

    // Straight RGBA at the centre of the largest picture.
    private static byte[] Centre(List<(int Size, byte[] Rgba)> pictures)
    {
        // Taking the last picture as the largest relies on the sizes being in ascending order. At
        // size 64 the centre pixel starts at (32 * 64 + 32) * 4 = 8320.
        var (size, rgba) = pictures[^1];
        int i = ((size / 2) * size + size / 2) * 4;
        return rgba[i..(i + 4)];
    }

    [Fact]
    public void The_shipped_icon_comes_at_every_size_opaque_in_the_middle_and_clear_in_the_corner()
    {
        var pictures = WindowIcon.Pictures(Shipped, Cache, _log.Add)!;
        Assert.Equal(WindowIcon.Sizes, pictures.Select(p => p.Size));
        foreach (var (size, rgba) in pictures)
        {
            Assert.Equal(size * size * 4, rgba.Length);
            // Byte 3 is the alpha of the top left pixel; the next line reads the alpha of the
            // centre.
            Assert.Equal(0, rgba[3]);
            Assert.Equal(255, rgba[((size / 2) * size + size / 2) * 4 + 3]);
        }
        Assert.Empty(_log);
    }

    [Fact]
    public void A_second_start_reads_the_same_pictures_from_the_cache_and_a_changed_drawing_is_drawn_anew()
    {
        string path = Drawing("#ff0000");
        var first = WindowIcon.Pictures(path, Cache, _log.Add)!;
        // One cache file for each size.
        Assert.Equal(WindowIcon.Sizes.Length, Directory.GetFiles(Path.Combine(_folder, "cache"), "window-icon-*.px").Length);
        Assert.Equal(new byte[] { 255, 0, 0, 255 }, Centre(first));

        var again = WindowIcon.Pictures(path, Cache, _log.Add)!;
        Assert.Equal(first.Select(p => p.Rgba), again.Select(p => p.Rgba));

        Drawing("#0000ff");
        Assert.Equal(new byte[] { 0, 0, 255, 255 }, Centre(WindowIcon.Pictures(path, Cache, _log.Add)!));
        // The red entries were replaced, not kept beside the blue ones.
        Assert.Equal(WindowIcon.Sizes.Length, Directory.GetFiles(Path.Combine(_folder, "cache"), "window-icon-*.px").Length);
        Assert.Empty(_log);
    }

    [Fact]
    public void A_damaged_drawing_keeps_the_default_icon_and_says_which_file()
    {
        Directory.CreateDirectory(_folder);
        string path = Path.Combine(_folder, "icon.svg");
        // The text stops inside a tag, so it is not well-formed XML.
        File.WriteAllText(path, "<svg xmlns=\"http://www.w3.org/2000/svg\"><circle");
        Assert.Null(WindowIcon.Pictures(path, Cache, _log.Add));
        Assert.Contains(path, Assert.Single(_log));
    }
}

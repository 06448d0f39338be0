/*
 * Puts bad files where the game looks for its drawings, font and cached images, and checks that
 * each is refused with a useful result. Every test gets its own temporary assets folder with a
 * good copy of the font, then swaps in or adds the file under test. Reads that could block run in
 * a task with a 20 second limit, so a hang becomes a failed assertion instead of a stuck test run.
 */
using System.Runtime.InteropServices;
using Broadside.Desktop.Rendering;
using Broadside.Engine;
using Xunit;

namespace Broadside.Tests.Desktop;

/// <summary>Hostile files among the drawings, the font and the art cache: refused by name, never a hang or a flood of memory.</summary>
public sealed class ArtFileTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance for each test case, so each case has its own folder and Dispose
    /// removes it.
    /// </summary>
    private readonly string _assets = Path.Combine(Path.GetTempPath(), "broadside-art-" + Guid.NewGuid().ToString("N"));
    private readonly List<string> _log = new();

    public ArtFileTests()
    {
        Directory.CreateDirectory(Path.Combine(_assets, "art"));
        Directory.CreateDirectory(Path.Combine(_assets, "fonts"));
        File.Copy(Path.Combine(RepoPaths.Root, "assets", "fonts", ArtLibrary.FontFile), FontPath);
    }

    public void Dispose()
    {
        // A folder that cannot be deleted because of an IOException must not fail a test that has
        // passed.
        try { Directory.Delete(_assets, recursive: true); } catch (IOException) { }
    }

    private string FontPath => Path.Combine(_assets, "fonts", ArtLibrary.FontFile);
    private string Svg(string name) => Path.Combine(_assets, "art", name + ".svg");

    /// <summary>
    /// Makes a named pipe and returns 0 on success. Opening such a pipe for reading normally blocks
    /// until something opens it for writing, and here nothing does.
    /// </summary>
    [DllImport("libc", CharSet = CharSet.Ansi, SetLastError = true)]
    private static extern int mkfifo(string path, uint mode);

    /// <summary>
    /// Leaves the svg element open: each drawing adds its body and the closing tag.
    /// </summary>
    private const string Head = "<svg xmlns=\"http://www.w3.org/2000/svg\" xmlns:xlink=\"http://www.w3.org/1999/xlink\" width=\"8\" height=\"8\">";

    /// <summary>
    /// The first value picks the case in the switch and must match its text exactly, or no file is
    /// written. The second is a piece of the expected problem text, with null for a drawing that
    /// must be accepted.
    /// </summary>
    public static TheoryData<string, string?> Drawings => new()
    {
        { "only references inside itself", null },
        { "an image of file:///dev/zero", "outside itself" },
        { "an image linked by xlink to a path", "outside itself" },
        { "a fill from another file", "outside itself" },
        { "an XML entity naming a file", "outside itself" },
        { "a named pipe", "not a regular file" },
        { "a link to /dev/zero", "not a regular file" },
    };

    [SkippableTheory, MemberData(nameof(Drawings))]
    public void A_drawing_that_reaches_outside_itself_or_is_no_file_is_refused_by_name_without_hanging(string what, string? refused)
    {
        Skip.IfNot(OperatingSystem.IsLinux(), "devices and pipes are Linux paths here");
        string path = Svg("piece");
        switch (what)
        {
            case "only references inside itself":
                // Both the fill and the use element point at #g in the same file, so a check that
                // refused every reference would fail here.
                File.WriteAllText(path, Head + "<defs><linearGradient id=\"g\"><stop offset=\"0\" stop-color=\"#f00\"/></linearGradient></defs><rect width=\"8\" height=\"8\" fill=\"url(#g)\"/><use href=\"#g\"/></svg>");
                break;
            case "an image of file:///dev/zero": File.WriteAllText(path, Head + "<image href=\"file:///dev/zero\" width=\"8\" height=\"8\"/></svg>"); break;
            case "an image linked by xlink to a path": File.WriteAllText(path, Head + "<image xlink:href='/etc/hostname' width=\"8\" height=\"8\"/></svg>"); break;
            case "a fill from another file": File.WriteAllText(path, Head + "<rect width=\"8\" height=\"8\" fill=\"url(other.svg#g)\"/></svg>"); break;
            case "an XML entity naming a file": File.WriteAllText(path, "<!DOCTYPE svg [<!ENTITY x SYSTEM \"file:///dev/zero\">]>" + Head + "<text>&x;</text></svg>"); break;
            // C# has no octal literals, so the mode is parsed in base 8: 600 lets only the owner
            // read and write.
            case "a named pipe": Assert.Equal(0, mkfifo(path, Convert.ToUInt32("600", 8))); break;
            case "a link to /dev/zero": File.CreateSymbolicLink(path, "/dev/zero"); break;
        }
        // Nothing is asked for by name (a sprite named here would stay in the game's list of sprites): every file in art/ is a drawing.
        var library = ArtLibrary.Load(_assets, Array.Empty<Sprite>(), new ArtCache(null, _log.Add), out string? problem);
        // One bad drawing does not stop the library from loading; the refusal shows only on that
        // drawing, once it is taken.
        Assert.True(library != null, problem);

        // Reading /dev/zero never reaches an end and opening the pipe can block, so Take runs in a
        // task. Result is read only after Wait has succeeded, as it would block too.
        var taking = Task.Run(() => library!.Drawings["piece"].Take());
        Assert.True(taking.Wait(TimeSpan.FromSeconds(20)), $"{what}: the drawing did not come back");

        if (refused == null)
        {
            Assert.NotNull(taking.Result);
            return;
        }
        Assert.Null(taking.Result);
        string? why = library!.Drawings["piece"].Problem;
        Assert.Contains("piece.svg", why);
        Assert.Contains(refused, why);
    }

    public static TheoryData<string> Fonts => new() { "cut short", "empty", "not a font", "a named pipe" };

    [SkippableTheory, MemberData(nameof(Fonts))]
    public void A_damaged_font_stops_the_start_with_a_message_that_names_the_file(string what)
    {
        Skip.IfNot(OperatingSystem.IsLinux(), "pipes are Linux paths here");
        byte[] whole = File.ReadAllBytes(FontPath);
        // The bytes are read first because one case needs them, and the file is deleted because
        // mkfifo fails on a path that exists.
        File.Delete(FontPath);
        switch (what)
        {
            // Keeps the true beginning of the font, so a look at the first bytes alone would not
            // find the damage.
            case "cut short": File.WriteAllBytes(FontPath, whole[..(whole.Length / 3)]); break;
            case "empty": File.WriteAllBytes(FontPath, Array.Empty<byte>()); break;
            case "not a font": File.WriteAllText(FontPath, "<html>moved</html>"); break;
            case "a named pipe": Assert.Equal(0, mkfifo(FontPath, Convert.ToUInt32("600", 8))); break;
        }

        // Tuple parts are evaluated left to right, so Load has set problem before it is read.
        var loading = Task.Run(() => (Library: ArtLibrary.Load(_assets, Array.Empty<Sprite>(), new ArtCache(null, _log.Add), out string? problem), Problem: problem));
        Assert.True(loading.Wait(TimeSpan.FromSeconds(20)), $"{what}: loading did not come back");

        Assert.Null(loading.Result.Library);
        Assert.Contains(FontPath, loading.Result.Problem);
    }

    [Fact]
    public void The_whole_font_passes_the_check()
    {
        // Null means no problem found; this guards against a check so strict that it refuses good
        // fonts.
        Assert.Null(FontCheck.Problem(File.ReadAllBytes(FontPath)));
        Assert.Null(FontCheck.Problem(File.ReadAllBytes(Path.Combine(RepoPaths.Root, "assets", "fonts", "DejaVuSans.ttf"))));
    }

    [SkippableFact]
    public void A_pipe_in_the_art_cache_is_a_damaged_entry_read_without_hanging_and_replaced()
    {
        Skip.IfNot(OperatingSystem.IsLinux(), "pipes are Linux paths here");
        string folder = Path.Combine(_assets, "cache");
        Directory.CreateDirectory(folder);
        var cache = new ArtCache(folder, _log.Add);
        byte[] key = ArtCache.Key("test", "drawing"u8);
        string entry = cache.EntryPath("piece", key)!;
        // The pipe sits at the very path the cache uses for this name and key, so TryRead meets it
        // as the entry.
        Assert.Equal(0, mkfifo(entry, Convert.ToUInt32("600", 8)));

        var reading = Task.Run(() => (Image: cache.TryRead("piece", key, out bool damaged), Damaged: damaged));
        Assert.True(reading.Wait(TimeSpan.FromSeconds(20)), "reading the cache entry did not come back");
        Assert.Null(reading.Result.Image);
        Assert.True(reading.Result.Damaged);

        // Two by two pixels at four bytes each make the 16 bytes.
        var image = new RasterImage("piece", 2, 2, new byte[16]);
        Assert.True(cache.Write(image, key));
        // Reading back under the same key proves that the write replaced the pipe with a usable
        // entry.
        Assert.Equal(image.Pixels, cache.TryRead("piece", key, out _)!.Pixels);
    }
}

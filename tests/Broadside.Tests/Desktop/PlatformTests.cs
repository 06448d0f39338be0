/*
 * Checks the parts of the desktop host that depend on the system, with both the Linux and the
 * Windows platform classes built side by side. Environment variables, the account's home, Windows
 * folders and the language id are handed in as functions, so those cases need no change to the
 * real machine. The file checks work on real files and links in a temporary folder that is made
 * and removed around each test case. Other tests inspect the browser's start information, the
 * assembly's native imports by reflection, and the committed icon in the repository.
 */
using System.Reflection;
using System.Runtime.InteropServices;
using Broadside.Desktop;
using Broadside.Desktop.Platform;
using Broadside.Engine;
using Broadside.IconMaker;
using SkiaSharp;
using Xunit;

namespace Broadside.Tests.Desktop;

/// <summary>What differs between Linux and Windows: folders, file checks, language ids, the browser, native names, the icon.</summary>
public sealed class PlatformTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance for each test case, so the Guid gives each case a folder of its
    /// own and parallel runs do not meet.
    /// </summary>
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "broadside-platform-" + Guid.NewGuid().ToString("N"));

    public PlatformTests() => Directory.CreateDirectory(_dir);

    public void Dispose()
    {
        // A folder that cannot be removed because of an I/O error must not turn a passed test into
        // a failed one.
        try { Directory.Delete(_dir, recursive: true); } catch (IOException) { }
    }

    // Variables as "NAME=value;NAME=value"; the account's home as the password database would give it.
    public static TheoryData<string, string, string?, string?> LinuxFolders => new()
    {
        { "HOME=/home/ana", "/home/ana", "/home/ana/.config/broadside", "/home/ana/.cache/broadside/art" },
        { "XDG_CONFIG_HOME=/x/conf;XDG_CACHE_HOME=/x/cache;HOME=/home/ana", "", "/x/conf/broadside", "/x/cache/broadside/art" },
        // The XDG rules ignore a relative value.
        { "XDG_CONFIG_HOME=conf;XDG_CACHE_HOME=cache;HOME=/home/ana", "", "/home/ana/.config/broadside", "/home/ana/.cache/broadside/art" },
        { "", "/var/lib/ana", "/var/lib/ana/.config/broadside", "/var/lib/ana/.cache/broadside/art" },
        // No home anywhere, or one that is not absolute: nothing in the working folder.
        { "", "", null, null },
        { "HOME=ana", "/var/lib/ana", null, null },
        { "XDG_CONFIG_HOME=/x/conf", "", "/x/conf/broadside", null },
    };

    /// <summary>
    /// An absolute XDG variable comes first, then HOME, then the account's home. The account's home
    /// counts only when HOME is not set: with HOME=ana the result is null although the account has
    /// /var/lib/ana. The two folders are settled apart, so XDG_CONFIG_HOME alone gives a data
    /// folder and no cache.
    /// </summary>
    [Theory]
    [MemberData(nameof(LinuxFolders))]
    public void Linux_keeps_the_files_where_the_XDG_rules_say_and_nowhere_without_a_home(string variables, string accountHome, string? data, string? cache)
    {
        var env = Variables(variables);
        // The account's home is passed in as a function, so the password database of the machine
        // running the test plays no part.
        var linux = new LinuxPlatform(() => accountHome);
        Assert.Equal(data, linux.DataFolder(env));
        Assert.Equal(cache, linux.ArtCacheFolder(env));
    }

    /// <summary>
    /// An empty folder and a relative one such as "Roaming" both give null, and one missing folder
    /// does not take the other with it.
    /// </summary>
    [Theory]
    [InlineData("/w/Roaming", "/w/Local", "/w/Roaming/Broadside", "/w/Local/Broadside/cache/art")]
    [InlineData("", "/w/Local", null, "/w/Local/Broadside/cache/art")]
    [InlineData("Roaming", "", null, null)]
    public void Windows_keeps_the_profile_in_the_roaming_and_the_cache_in_the_local_application_data(string roaming, string local, string? data, string? cache)
    {
        // The function answers for the two expected folders and gives "/elsewhere" for others, so
        // asking for a wrong one shows in the result.
        var windows = new WindowsPlatform(f => f switch
        {
            Environment.SpecialFolder.ApplicationData => roaming,
            Environment.SpecialFolder.LocalApplicationData => local,
            _ => "/elsewhere",
        });
        // Nothing the XDG variables say reaches a Windows folder.
        var env = Variables("XDG_CONFIG_HOME=/x/conf;XDG_CACHE_HOME=/x/cache;HOME=/home/ana");
        Assert.Equal(data, windows.DataFolder(env));
        Assert.Equal(cache, windows.ArtCacheFolder(env));
    }

    [Fact]
    public void Without_a_home_the_profile_and_settings_live_in_memory_the_working_folder_stays_untouched_and_that_is_said_once()
    {
        // No account home and no variables: both folders below come out as null, which is the case
        // the rest of this test depends on.
        var linux = new LinuxPlatform(() => "");
        var env = Variables("");
        string cwd = Directory.GetCurrentDirectory();
        // The names are sorted because the file system promises no order, and the list is compared
        // with a second one at the end.
        var before = Directory.GetFileSystemEntries(cwd).Order().ToArray();

        string? data = linux.DataFolder(env), cache = linux.ArtCacheFolder(env);
        // IsType also rejects null, so this proves that there is a message before its words are
        // looked at.
        string line = Assert.IsType<string>(PlayerFiles.Homeless(data, cache, linux));
        Assert.Contains("HOME", line);
        Assert.Contains("profile", line);
        var log = new List<string>();
        // A null data folder has to lead to a store in memory instead of a path relative to the
        // working folder.
        var (preferences, settings) = PlayerFiles.Open(data, log.Add);
        preferences.SetInt("NumPartidas", 3);
        settings.MusicVolume = 0.5f;
        // Saving and the cache write below are the steps that would leave a file behind if a null
        // folder were taken as the working folder.
        settings.Save();
        var cacheStore = new Broadside.Desktop.Rendering.ArtCache(cache, log.Add);
        cacheStore.Write(new Broadside.Desktop.Rendering.RasterImage("probe", 1, 1, new byte[4]), new byte[16]);

        // The value is still readable within the session, so the game can run on without a folder.
        Assert.Equal(3, preferences.GetInt("NumPartidas"));
        Assert.IsType<MemoryPreferenceStore>(preferences);
        // Neither opening, saving nor the cache added a line, which leaves the Homeless message as
        // the one notice.
        Assert.Empty(log);
        Assert.Equal(before, Directory.GetFileSystemEntries(cwd).Order().ToArray());
        // With both folders known there is nothing to report, and the result is null.
        Assert.Null(PlayerFiles.Homeless("/h/.config/broadside", "/h/.cache/broadside/art", linux));
    }

    /// <summary>
    /// What the test puts at the checked path. Missing means that nothing is created there.
    /// </summary>
    public enum Kind { Regular, Folder, LinkToFile, LinkToFolder, DanglingLink, Missing }

    /// <summary>
    /// The two checks part ways on links. The attribute check looks at the link itself, so it
    /// answers even for a dangling one but does not call a link regular. For a link to a file,
    /// statx reports the file behind it.
    /// </summary>
    public static TheoryData<string, Kind, bool, bool> FileKinds => new()
    {
        // Check, what is at the path, whether the check answers, whether it calls it a regular file.
        { "attributes", Kind.Regular, true, true },
        { "attributes", Kind.Folder, true, false },
        { "attributes", Kind.LinkToFile, true, false },
        { "attributes", Kind.LinkToFolder, true, false },
        { "attributes", Kind.DanglingLink, true, false },
        { "attributes", Kind.Missing, false, false },
        // statx follows links: a link to a file is the file, a dangling one cannot be asked.
        { "statx", Kind.Regular, true, true },
        { "statx", Kind.Folder, true, false },
        { "statx", Kind.LinkToFile, true, true },
        { "statx", Kind.DanglingLink, false, false },
    };

    [Theory]
    [MemberData(nameof(FileKinds))]
    public void Each_file_check_tells_a_plain_file_and_its_size_from_what_is_not_one(string check, Kind kind, bool answers, bool regular)
    {
        // Any name other than "statx" picks the attribute check, so a new check needs its own
        // branch here.
        IFileTypeCheck c = check == "statx" ? new StatxFileCheck() : new AttributeFileCheck();
        string target = Path.Combine(_dir, "target.json");
        // The link target has the same 1234 bytes as the plain file, so a check that follows the
        // link must report that size, not the size of the link.
        File.WriteAllBytes(target, new byte[1234]);
        Directory.CreateDirectory(Path.Combine(_dir, "folder"));
        string path = Path.Combine(_dir, "preferences.json");
        // There is no case for Missing: the path is simply left empty.
        switch (kind)
        {
            case Kind.Regular: File.WriteAllBytes(path, new byte[1234]); break;
            case Kind.Folder: Directory.CreateDirectory(path); break;
            case Kind.LinkToFile: File.CreateSymbolicLink(path, target); break;
            case Kind.LinkToFolder: Directory.CreateSymbolicLink(path, Path.Combine(_dir, "folder")); break;
            case Kind.DanglingLink: File.CreateSymbolicLink(path, Path.Combine(_dir, "gone")); break;
        }
        Assert.Equal(answers, c.TryStat(path, out bool isRegular, out long size));
        Assert.Equal(regular, isRegular);
        // The size is compared only for a regular file. Otherwise both sides are 0, and what the
        // check left in size does not matter.
        Assert.Equal(regular ? 1234 : 0, regular ? size : 0);
    }

    /// <summary>
    /// The low ten bits of the id are the language and the bits above are the region: 0x0C0A,
    /// 0x080A and 0x2C0A all leave 0x00A, Spanish.
    /// </summary>
    [Theory]
    [InlineData(0x0C0A, "Spanish")]   // es-ES
    [InlineData(0x080A, "Spanish")]   // es-MX
    [InlineData(0x2C0A, "Spanish")]   // es-AR
    [InlineData(0x0409, "English")]
    [InlineData(0x0809, "English")]   // en-GB
    [InlineData(0x0407, "German")]
    [InlineData(0x0416, "Portuguese")] // pt-BR
    [InlineData(0x0411, "English")]   // Japanese: a language the game has no name for
    public void A_Windows_interface_language_id_names_its_language_whatever_its_region(int id, string name)
    {
        // The variable function answers with a Spanish locale for whatever it is asked, so the
        // English and German rows would fail if Windows looked at it.
        Assert.Equal(name, new WindowsPlatform(uiLanguage: () => id).Language(_ => "es_ES.UTF-8"));
    }

    // What the no-display message asks for: Linux names its sessions and the variables it found missing; Windows
    // names nothing of Linux.
    [Theory]
    [InlineData("linux", "", "an X11 or Wayland session with OpenGL; neither DISPLAY nor WAYLAND_DISPLAY is set")]
    [InlineData("linux", "DISPLAY=:0", "an X11 or Wayland session with OpenGL")]
    [InlineData("linux", "WAYLAND_DISPLAY=wayland-0", "an X11 or Wayland session with OpenGL")]
    [InlineData("windows", "", "a desktop session with OpenGL")]
    public void The_no_display_message_asks_for_what_the_system_has(string system, string variables, string expected)
    {
        HostPlatform platform = system == "linux" ? new LinuxPlatform() : new WindowsPlatform();
        // Either variable on its own is enough to drop the part about missing ones. The Windows
        // row has none set and still must not mention them.
        Assert.Equal(expected, platform.NeedsDisplay(Variables(variables)));
    }

    [Fact]
    public void The_browser_gets_the_address_as_one_argument_through_xdg_open_on_Linux_and_the_shell_on_Windows()
    {
        // The address holds an ampersand, a semicolon and a space, which a shell would treat as
        // separators. AbsoluteUri turns the space into %20.
        var page = new Uri("https://example.org/rate?a=1&b=2 3;x");
        var linux = new LinuxPlatform().Browser(page);
        // Without the shell, the one entry in ArgumentList reaches xdg-open whole, with nothing to
        // split it.
        Assert.Equal(("xdg-open", false), (linux.FileName, linux.UseShellExecute));
        Assert.Equal([page.AbsoluteUri], linux.ArgumentList);
        var windows = new WindowsPlatform().Browser(page);
        // On Windows the address itself is the thing to open, and the shell picks the program
        // registered for it.
        Assert.Equal((page.AbsoluteUri, true), (windows.FileName, windows.UseShellExecute));
        // ProcessStartInfo can carry arguments in a list or in a string, so both are checked to be
        // empty.
        Assert.Empty(windows.ArgumentList);
        Assert.Equal("", windows.Arguments);
    }

    [Theory]
    [InlineData("https://example.org/rate", true)]
    [InlineData("http://example.org/", true)]
    [InlineData("file:///etc/passwd", false)]
    [InlineData("javascript:alert(1)", false)]
    [InlineData("ftp://example.org/x", false)]
    [InlineData("example.org", false)]
    [InlineData("C:\\Windows\\System32\\calc.exe", false)]
    public void Only_http_and_https_pages_reach_the_browser(string url, bool opened)
    {
        // The program path does not exist, so no real browser opens during the test. OpenUrl must
        // also survive the failed start, since an exception would fail the test.
        var platform = new BrowserRecorder(Path.Combine(_dir, "no-such-browser"));
        new DesktopApplication(platform).OpenUrl(url);
        // Refused addresses leave the list empty because the platform is not even asked for a
        // browser.
        Assert.Equal(opened ? [new Uri(url).AbsoluteUri] : Array.Empty<string>(), platform.Opened);
    }

    [Fact]
    public void Windows_schedules_no_reminder_and_says_why_once()
    {
        // A null result tells the caller that there is no scheduling, and the out parameter
        // carries the explanation.
        Assert.Null(new WindowsPlatform().Reminders(_ => { }, _ => null, out string? reason));
        var log = new List<string>();
        var none = new NoReminders(log.Add, reason + ".");
        // Three reminders are sent but one line is expected, so NoReminders has to remember that
        // it has already spoken.
        for (int i = 0; i < 3; i++) none.Send("Canal", "t", "x", "i0", "i1", DateTime.Now.AddDays(1));
        Assert.Equal([reason + "."], log);
    }

    // Every import resolves through the one SDL name (mapped per system) or is reached only on its own system.
    [Fact]
    public void Every_native_import_of_the_host_names_SDL_through_the_resolver_and_no_other_systems_file()
    {
        // The system's own libraries only in the code that runs on that system alone.
        var onlyIn = new Dictionary<string, Type[]>
        {
            [NativeNames.X11] = [typeof(X11Window), typeof(WindowIcon)],
            ["libc"] = [typeof(LinuxPlatform)],
            ["kernel32.dll"] = [typeof(WindowsPlatform)],
        };
        // Collects the static methods, public or not, that carry a DllImport. Methods without one
        // are dropped, so Import is not null further down.
        var imports = typeof(HostPlatform).Assembly.GetTypes()
            .SelectMany(t => t.GetMethods(BindingFlags.Static | BindingFlags.NonPublic | BindingFlags.Public | BindingFlags.DeclaredOnly))
            .Select(m => (Method: m, Import: m.GetCustomAttribute<DllImportAttribute>()))
            .Where(x => x.Import != null)
            .ToList();
        // Assert.All passes on an empty list, so this first proves that the search finds imports
        // at all.
        Assert.Contains(imports, x => x.Import!.Value == NativeNames.Sdl && x.Method.DeclaringType == typeof(SdlVideo));
        // An import passes if it uses the SDL name, or if its library is listed above together
        // with the declaring type. A libc import in WindowsPlatform would fail, and a new system
        // library needs an entry in the table.
        Assert.All(imports, x => Assert.True(
            x.Import!.Value == NativeNames.Sdl || (onlyIn.TryGetValue(x.Import.Value, out var types) && types.Contains(x.Method.DeclaringType)),
            $"{x.Method.DeclaringType!.Name}.{x.Method.Name} imports {x.Import!.Value}"));
        Assert.Equal("SDL2.dll", new WindowsPlatform().SdlLibrary);
        Assert.Equal("libSDL2-2.0.so.0", new LinuxPlatform().SdlLibrary);
    }

    [Fact]
    public void The_Windows_program_icon_is_the_drawing_now_at_every_size_from_16_to_256()
    {
        string svg = Path.Combine(RepoPaths.Root, "assets", "icon", "broadside.svg");
        byte[] committed = File.ReadAllBytes(Path.Combine(RepoPaths.Root, "packaging", "windows", "broadside.ico"));
        var pictures = IconFile.Read(committed);
        // The order counts as well as the sizes: the pictures must run from small to large.
        Assert.Equal([16, 24, 32, 48, 64, 128, 256], pictures.Select(p => p.Size));
        foreach (var (size, png) in pictures)
        {
            // The bitmap holds native memory, so it is released before the next size is decoded.
            using var bitmap = SKBitmap.Decode(png);
            Assert.Equal((size, size), (bitmap.Width, bitmap.Height));
            // Drawn, not blank: the middle is opaque.
            Assert.Equal(255, bitmap.GetPixel(size / 2, size / 2).Alpha);
        }
        // The comparison is byte for byte, so after a change to the drawing the icon has to be
        // made again and committed with it.
        Assert.True(committed.AsSpan().SequenceEqual(IconFile.FromSvg(svg)),
            "packaging/windows/broadside.ico is not the icon drawing as it is now: run dotnet run --project tools/Broadside.IconMaker");
    }

    /// <summary>
    /// Turns "A=1;B=2" into a lookup that gives null for a name not listed, like an unset variable.
    /// The split stops at the first equals sign, so a value may contain more of them. An entry
    /// without one, or a repeated name, throws.
    /// </summary>
    private static Func<string, string?> Variables(string spec)
    {
        var values = spec.Split(';', StringSplitOptions.RemoveEmptyEntries).Select(p => p.Split('=', 2)).ToDictionary(p => p[0], p => p[1]);
        return name => values.GetValueOrDefault(name);
    }

    // The Linux platform with a browser that records what it was asked to open and cannot start.
    private sealed class BrowserRecorder(string program) : HostPlatform
    {
        /// <summary>
        /// File checks and the SDL name are passed on to the real Linux platform, while the other
        /// members give fixed answers.
        /// </summary>
        private readonly LinuxPlatform _linux = new();
        public List<string> Opened { get; } = new();
        public override string Name => "test";
        public override string NoUserFolder => "none";
        public override string NeedsDisplay(Func<string, string?> getVariable) => "a display";
        public override string? DataFolder(Func<string, string?> getVariable) => null;
        public override string? ArtCacheFolder(Func<string, string?> getVariable) => null;
        public override IFileTypeCheck FileCheck => _linux.FileCheck;
        public override string SdlLibrary => _linux.SdlLibrary;
        public override string Language(Func<string, string?> getVariable) => "English";
        public override INotifications? Reminders(Action<string> log, Func<string, string?> getVariable, out string? reason) { reason = null; return null; }

        public override System.Diagnostics.ProcessStartInfo Browser(Uri page)
        {
            // The address is noted before the start is tried, so it is on record even though the
            // program cannot run.
            Opened.Add(page.AbsoluteUri);
            var info = new System.Diagnostics.ProcessStartInfo(program) { UseShellExecute = false };
            info.ArgumentList.Add(page.AbsoluteUri);
            return info;
        }
    }
}

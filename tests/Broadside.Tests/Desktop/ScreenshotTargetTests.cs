/*
 * Pins down which paths a screenshot may be written to, and what remains on disk when writing
 * fails. Make prepares one kind of target in a temporary folder; the tests then pass it to the
 * check made at start or straight to Png.WriteRgb, and list the folder to catch leftovers. The
 * last two tests use a mounted, filled disk, one calling the writer and the other running the
 * whole program. Tests that need Linux, a display or such a disk can be skipped.
 */
using System.Runtime.InteropServices;
using Broadside.Desktop;
using Broadside.Desktop.Rendering;
using Xunit;

namespace Broadside.Tests.Desktop;

/// <summary>Where a screenshot may land: a regular file or a new path only; nothing else is opened, replaced or left behind.</summary>
public sealed class ScreenshotTargetTests : IDisposable
{
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "broadside-shot-" + Guid.NewGuid().ToString("N"));

    public ScreenshotTargetTests() => Directory.CreateDirectory(_folder);

    public void Dispose()
    {
        try { Directory.Delete(_folder, recursive: true); } catch (IOException) { }
    }

    [DllImport("libc", CharSet = CharSet.Ansi, SetLastError = true)]
    private static extern int mkfifo(string path, uint mode);

    /// <summary>
    /// Returns the path to test. Device paths come back as they are and put nothing in the folder;
    /// "a new path" matches no case, so the returned path does not exist yet.
    /// </summary>
    private string Make(string what)
    {
        string path = Path.Combine(_folder, "shot.png");
        string file = Path.Combine(_folder, "real.png");
        switch (what)
        {
            case "/dev/null" or "/dev/full": return what;
            // Octal 600 is 6 * 64 = 384: read and write for the owner only. C# has no octal
            // literals, hence the conversion from text.
            case "named pipe": Assert.Equal(0, mkfifo(path, Convert.ToUInt32("600", 8))); break;
            case "link to a file": File.WriteAllText(file, "old"); File.CreateSymbolicLink(path, file); break;
            case "link to /dev/null": File.CreateSymbolicLink(path, "/dev/null"); break;
            case "dangling link": File.CreateSymbolicLink(path, Path.Combine(_folder, "nowhere.png")); break;
            case "regular file": File.WriteAllText(path, "old"); break;
        }
        return path;
    }

    public static TheoryData<string, bool> Targets => new()
    {
        { "/dev/null", false },
        { "/dev/full", false },
        { "named pipe", false },
        { "link to /dev/null", false },
        { "dangling link", false },
        { "link to a file", true },
        { "regular file", true },
        { "a new path", true },
    };

    [SkippableTheory, MemberData(nameof(Targets))]
    public void The_check_at_start_takes_only_a_regular_file_or_a_new_path_never_blocks_and_changes_nothing(string what, bool takes)
    {
        Skip.IfNot(OperatingSystem.IsLinux(), "devices and pipes are Linux paths here");
        string path = Make(what);
        // Sorted, because the order of a directory listing is not guaranteed. Names are compared,
        // not contents.
        var before = Directory.GetFileSystemEntries(_folder).Order().ToArray();

        // Opening a pipe with nobody at the other end can block for ever, so the check runs on a
        // task and a hang becomes a failure after 20 seconds.
        var checking = Task.Run(() => (Ok: HostOptions.CanWriteScreenshot(path, out string? error), Error: error));
        Assert.True(checking.Wait(TimeSpan.FromSeconds(20)), $"{what}: the check blocked");

        Assert.True(checking.Result.Ok == takes, $"{what}: {checking.Result.Error}");
        if (!takes) Assert.Contains(path, checking.Result.Error);
        Assert.Equal(before, Directory.GetFileSystemEntries(_folder).Order().ToArray());
        if (what.StartsWith("/dev/")) Assert.Equal("it is not a regular file", Broadside.Engine.SafeFile.Refusal(what, long.MaxValue));
    }

    /// <summary>
    /// A 4 by 4 picture at four bytes a pixel: 64 zero bytes.
    /// </summary>
    private static byte[] Pixels() => new byte[4 * 4 * 4];

    [SkippableFact]
    public void A_screenshot_through_a_link_lands_in_the_linked_file_and_the_link_stays()
    {
        Skip.IfNot(OperatingSystem.IsLinux(), "links are made the Linux way here");
        string link = Make("link to a file");
        Png.WriteRgb(link, Pixels(), 4, 4);
        Assert.Equal(Path.Combine(_folder, "real.png"), new FileInfo(link).LinkTarget);
        // 0x89 is the first byte of the PNG signature; the old text began with the letter o, so
        // this proves the linked file was overwritten.
        Assert.Equal(0x89, File.ReadAllBytes(Path.Combine(_folder, "real.png"))[0]);
        // The link and its file; a temporary file left behind would be a third entry.
        Assert.Equal(2, Directory.GetFileSystemEntries(_folder).Length);
    }

    [SkippableFact]
    public void A_pipe_put_in_place_after_the_check_is_refused_and_stays_a_pipe()
    {
        Skip.IfNot(OperatingSystem.IsLinux(), "pipes are Linux paths here");
        string pipe = Make("named pipe");
        // The writer is called without the check at start, so the refusal has to come from
        // WriteRgb itself.
        var e = Assert.Throws<IOException>(() => Png.WriteRgb(pipe, Pixels(), 4, 4));
        Assert.Contains("not a regular file", e.Message);
        Assert.False(File.Exists(pipe) && new FileInfo(pipe).Length > 0);
        // A refusal means the path is still not a regular file. Replacing the pipe by a finished
        // picture would make this null.
        Assert.True(Broadside.Engine.SafeFile.Refusal(pipe, long.MaxValue) != null, "the pipe was replaced by a file");
        Assert.Single(Directory.GetFileSystemEntries(_folder));
    }

    [SkippableFact]
    public void A_screenshot_on_a_full_disk_fails_and_leaves_no_temporary_file()
    {
        using var disk = FullDisk.Mount();
        disk.Fill();
        string shot = Path.Combine(disk.Folder, "shot.png");
        Assert.ThrowsAny<IOException>(() => Png.WriteRgb(shot, new byte[64 * 64 * 4], 64, 64));
        // Only the file that fills the disk remains: neither a partial shot.png nor a temporary
        // file.
        Assert.Equal(new[] { "filler" }, Directory.GetFiles(disk.Folder).Select(Path.GetFileName));
    }

    [SkippableFact]
    public void A_run_whose_screenshot_cannot_be_written_ends_with_status_1_and_the_reason()
    {
        Skip.If(string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")), "No X display (DISPLAY is not set): run under xvfb-run to start the window.");
        using var disk = FullDisk.Mount();
        disk.Fill();
        string shot = Path.Combine(disk.Folder, "shot.png");

        // Runs the real program for five frames, so the failure has to travel from the writer to
        // the exit code and the error stream.
        var run = Broadside.Tests.Smoke.DesktopProgram.Run(["--windowed", "--frames", "5", "--screenshot", shot]);

        Assert.True(run.ExitCode == 1, $"exit code {run.ExitCode}\n{run.Stdout}{run.Stderr}");
        Assert.Contains("Could not write the screenshot", run.Stderr);
        Assert.Contains(shot, run.Stderr);
        Assert.Equal(new[] { "filler" }, Directory.GetFiles(disk.Folder).Select(Path.GetFileName));
    }
}

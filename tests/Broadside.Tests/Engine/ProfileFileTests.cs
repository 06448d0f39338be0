/*
 * Runs FilePreferenceStore and ProfileLock against real files in a temporary folder. xUnit builds
 * a new instance of the class for each test, so the folder and the message list start empty every
 * time, and Dispose deletes the tree afterwards. Tests write through one store, then look at the
 * files directly or open a second store, which sees what the next start of the game would see.
 * Messages from stores made by Open collect in _log, and some tests assert on them.
 */
using System.Text;
using Broadside.Engine;
using Xunit;

namespace Broadside.Tests.Engine;

/// <summary>The profile file against erasing, full disks, links, newer versions and a second copy of the game.</summary>
public sealed class ProfileFileTests : IDisposable
{
    /// <summary>
    /// The random suffix keeps tests apart. The profile folder sits one level below, so a test can
    /// put other folders, such as the link's target, beside it.
    /// </summary>
    private readonly string _root = Path.Combine(Path.GetTempPath(), "broadside-profile-" + Guid.NewGuid().ToString("N"));
    private readonly List<string> _log = new();

    public ProfileFileTests() => Directory.CreateDirectory(Folder);

    public void Dispose()
    {
        try { Directory.Delete(_root, recursive: true); } catch (IOException) { }
    }

    private string Folder => Path.Combine(_root, "broadside");
    private string Main => Path.Combine(Folder, FilePreferenceStore.FileName);
    private string Bak => Main + FilePreferenceStore.BackupSuffix;
    private IPreferenceStore Open(string? folder = null) => FilePreferenceStore.Open(folder ?? Folder, _log.Add);

    [Fact]
    public void Erasing_moves_the_previous_generation_aside_with_the_erased_copy_so_nothing_brings_the_profile_back()
    {
        var store = Open();
        store.SetInt("Gemas", 40);
        // The second write is what creates the backup: the generation holding 40 moves there while
        // the main file takes 50. That is why the erased backup is searched for 40 below.
        store.SetInt("Gemas", 50);
        Assert.True(File.Exists(Bak));

        store.DeleteAll();

        // The pattern matches both the erased main file and its erased backup, so the filter drops
        // the backup and Single demands exactly one main copy.
        string copy = Assert.Single(Directory.GetFiles(Folder, "*.erased-*"), f => !f.EndsWith(FilePreferenceStore.BackupSuffix));
        Assert.Contains("40", File.ReadAllText(copy + FilePreferenceStore.BackupSuffix));
        Assert.False(File.Exists(Bak));
        // Even with the main file gone (a player's hand, a crash of the disk), the next start is empty.
        File.Delete(Main);
        Assert.False(Open().HasKey("Gemas"));
    }

    [SkippableFact]
    public void On_a_full_disk_erasing_leaves_no_empty_copy_and_erases_nothing_and_a_failed_write_leaves_no_temporary_file()
    {
        using var disk = FullDisk.Mount();
        var store = Open(disk.Folder);
        store.SetInt("Gemas", 40);
        disk.Fill();

        store.DeleteAll();
        store.SetInt("Ronda", 3);

        // The failed erase must leave the values in memory as well as those on disk, so the open
        // store still answers 40.
        Assert.Equal(40, store.GetInt("Gemas"));
        Assert.Contains(_log, l => l.Contains("nothing was erased"));
        // The full listing is compared, so a leftover erased copy, backup or temporary file would
        // fail here.
        Assert.Equal(new[] { "filler", FilePreferenceStore.FileName }, Directory.GetFiles(disk.Folder).Select(Path.GetFileName).Order());
        // A separate read-only store reads the value from the disk itself, not from the first
        // store's memory.
        Assert.Equal(40, FilePreferenceStore.Open(disk.Folder, _ => { }, treatAsReadOnly: true).GetInt("Gemas"));
    }

    [Fact]
    public void A_write_never_takes_a_temporary_name_another_write_may_be_using()
    {
        var store = Open();
        store.SetInt("Gemas", 1);
        // Another copy's write in progress, under the name every write once used.
        string theirs = Main + FilePreferenceStore.TempSuffix;
        File.WriteAllText(theirs, "another write");

        store.SetInt("Gemas", 2);

        Assert.Equal("another write", File.ReadAllText(theirs));
        Assert.Equal(2, Open().GetInt("Gemas"));
    }

    [Fact]
    public void A_linked_profile_is_written_through_the_link_to_its_target()
    {
        string dotfiles = Path.Combine(_root, "dotfiles");
        Directory.CreateDirectory(dotfiles);
        string target = Path.Combine(dotfiles, "broadside-preferences.json");
        var first = Open(dotfiles);
        first.SetInt("Gemas", 7);
        // A store wrote this file, so its format is valid. It is then renamed, so the link's
        // target has a different name from the link.
        File.Move(Path.Combine(dotfiles, FilePreferenceStore.FileName), target);
        File.CreateSymbolicLink(Main, target);

        var store = Open();
        Assert.Equal(7, store.GetInt("Gemas"));
        store.SetInt("Gemas", 8);
        // The second write matters: had the first replaced the link with a plain file, this one
        // would never reach the target.
        store.SetInt("Ronda", 2);

        // LinkTarget is null for a plain file, so this fails if a write put a new file in the
        // link's place.
        Assert.Equal(target, new FileInfo(Main).LinkTarget);
        Assert.Contains("\"Ronda\"", File.ReadAllText(target));
        Assert.Equal(8, Open().GetInt("Gemas"));
        Assert.Empty(_log);
    }

    [Fact]
    public void Fields_a_newer_version_wrote_are_kept_through_every_write_and_said_once()
    {
        File.WriteAllText(Main, "{\"format\":\"broadside-preferences\",\"version\":3,\"cloud\":{\"id\":\"abc\",\"at\":[1,2]},"
            + "\"values\":{\"Gemas\":{\"int\":5}},\"trophies\":[\"gold\"]}");

        var store = Open();
        store.SetInt("Gemas", 6);
        store.SetInt("Ronda", 2);

        string text = File.ReadAllText(Main);
        Assert.Contains("\"version\": 3", text);
        // Spaces and line breaks are stripped because the store may lay the JSON out anew; only
        // the content and its order have to survive.
        Assert.Contains("\"cloud\":{\"id\":\"abc\",\"at\":[1,2]}", text.Replace(" ", "").Replace("\n", ""));
        Assert.Contains("\"trophies\"", text);
        Assert.Equal(6, Open().GetInt("Gemas"));
        // Distinct folds repeats of one message, since both stores opened here log to the same
        // list.
        Assert.Contains("newer version", Assert.Single(_log.Distinct()));
    }

    [Fact]
    public void A_second_copy_cannot_take_the_profile_folder_until_the_first_lets_go()
    {
        Assert.Equal(ProfileLock.Outcome.Held, ProfileLock.TryTake(Folder, out var first, out _));
        using (first)
        {
            Assert.Equal(ProfileLock.Outcome.HeldElsewhere, ProfileLock.TryTake(Folder, out var second, out string? why));
            Assert.Null(second);
            Assert.False(string.IsNullOrEmpty(why));
        }
        // Taking it again proves that disposing the first holder released the folder. The third is
        // disposed too, so that the folder can be deleted.
        Assert.Equal(ProfileLock.Outcome.Held, ProfileLock.TryTake(Folder, out var third, out _));
        third!.Dispose();
    }
}

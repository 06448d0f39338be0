/*
 * Checks the contract of the preference stores, first on the one that lives in memory and then on
 * the one that saves to a file. The memory tests cover typed reads, deletion and batching, with
 * PersistCount showing how often a save happened. The file tests mostly write through one store
 * and open a second one on the same folder, so a value can reach the second only by way of the
 * disk. They also replace or block files and folders on purpose, then check which values survive
 * and how many lines were logged.
 */
using System.Text;
using System.Text.Json;
using Broadside.Engine;
using Xunit;

namespace Broadside.Tests.Engine;

public class MemoryPreferenceStoreTests
{
    [Fact]
    public void Values_are_kept_by_kind_and_a_missing_key_or_another_kind_gives_the_default()
    {
        var store = new MemoryPreferenceStore();
        // The key was never written, so each getter must hand back the default it was given.
        Assert.Equal((7, 1.5f, "none"), (store.GetInt("k", 7), store.GetFloat("k", 1.5f), store.GetString("k", "none")));
        Assert.Equal((0, 0f, ""), (store.GetInt("k"), store.GetFloat("k"), store.GetString("k")));

        store.SetInt("i", 5);
        store.SetFloat("f", 2.5f);
        store.SetString("s", "ron");
        Assert.Equal((5, 2.5f, "ron"), (store.GetInt("i"), store.GetFloat("f"), store.GetString("s")));

        // Nothing is converted between kinds: the int 5 read as a float gives the default 1.5, not
        // 5.
        Assert.Equal((1.5f, "d"), (store.GetFloat("i", 1.5f), store.GetString("i", "d")));
        Assert.Equal((7, "d"), (store.GetInt("f", 7), store.GetString("f", "d")));
        Assert.Equal((7, 1.5f), (store.GetInt("s", 7), store.GetFloat("s", 1.5f)));

        // A key holds one value: writing another kind replaces it.
        store.SetString("i", "now a string");
        Assert.Equal(9, store.GetInt("i", 9));
        Assert.Equal("now a string", store.GetString("i"));
    }

    [Fact]
    public void Keys_can_be_tested_and_deleted_one_by_one_or_all_at_once()
    {
        var store = new MemoryPreferenceStore();
        store.SetInt("a", 1);
        store.SetString("b", "x");
        Assert.True(store.HasKey("a"));
        Assert.False(store.HasKey("c"));

        store.DeleteKey("a");
        // Deleting a key that does not exist must pass without an exception.
        store.DeleteKey("never there");
        Assert.False(store.HasKey("a"));
        Assert.True(store.HasKey("b"));
        // A deleted key reads like one that was never set, so the default 4 comes back and not the
        // old 1.
        Assert.Equal(4, store.GetInt("a", 4));

        store.DeleteAll();
        Assert.False(store.HasKey("b"));
    }

    [Fact]
    public void A_batch_persists_once_and_writes_that_change_nothing_persist_nothing()
    {
        var store = new MemoryPreferenceStore();
        store.SetInt("a", 1);
        // Outside a batch a write that changes something is persisted at once, which makes this
        // the baseline for the counts below.
        Assert.Equal(1, store.PersistCount);

        store.Batch(() =>
        {
            store.SetInt("a", 2);
            store.SetFloat("b", 3f);
            // The inner batch must not persist when it ends; only the end of the outer one does.
            // That is why four changes raise the count just from 1 to 2.
            store.Batch(() => store.SetString("c", "inner"));
            store.DeleteKey("a");
        });
        Assert.Equal(2, store.PersistCount);
        Assert.Equal("inner", store.GetString("c"));

        // Both values are already stored, so neither the plain write nor the batch counts as a
        // change and the total stays at 2.
        store.SetFloat("b", 3f);
        store.Batch(() => store.SetString("c", "inner"));
        Assert.Equal(2, store.PersistCount);
    }
}

public sealed class FilePreferenceStoreTests : IDisposable
{
    private readonly string _root = Path.Combine(Path.GetTempPath(), "broadside-prefs-" + Guid.NewGuid().ToString("N"));
    private readonly List<string> _log = new();

    /// <summary>
    /// Only the root is made here. The store's own folder is left out so that the first write has
    /// to create it; tests that plant a file create it themselves.
    /// </summary>
    public FilePreferenceStoreTests() => Directory.CreateDirectory(_root);

    public void Dispose()
    {
        try { Directory.Delete(_root, recursive: true); } catch (IOException) { }
    }

    private string Folder => Path.Combine(_root, "broadside");
    private string FilePath => Path.Combine(Folder, FilePreferenceStore.FileName);
    /// <summary>
    /// Each call gives a new store that reads the folder afresh, while the log list is shared by
    /// the stores of one test.
    /// </summary>
    private IPreferenceStore Open() => FilePreferenceStore.Open(Folder, _log.Add);
    /// <summary>
    /// Sorted, because the order in which the file system lists names is not guaranteed.
    /// </summary>
    private string[] FolderNames() => Directory.GetFiles(Folder).Select(Path.GetFileName).Order().ToArray()!;

    /// <summary>
    /// Values that a text format loses easily: fractions without an exact binary form, the
    /// extremes, negative zero, and NaN and the infinities, for which JSON has no number.
    /// </summary>
    public static TheoryData<float> Floats => new()
    {
        0.1f, 1f / 3f, -2.5e-7f, float.MaxValue, float.MinValue, float.Epsilon, -0f, float.NaN, float.PositiveInfinity, float.NegativeInfinity,
    };

    [Theory, MemberData(nameof(Floats))]
    public void A_float_survives_reopening_bit_for_bit(float value)
    {
        Open().SetFloat("f", value);

        // The default is none of the tested values, so a lost key cannot pass for a surviving one.
        float back = Open().GetFloat("f", 12345f);

        // Bits are compared because -0f and 0f are equal as floats: a lost sign would go
        // unnoticed, while the bit patterns differ.
        Assert.Equal(BitConverter.SingleToInt32Bits(value), BitConverter.SingleToInt32Bits(back));
    }

    [Fact]
    public void Ints_and_awkward_strings_survive_reopening()
    {
        // Each string strains the encoding in its own way: empty, accented, quotes and
        // backslashes, line breaks, characters outside the basic plane, an embedded NUL, and
        // markup that JSON writers may escape.
        string[] strings =
        {
            "", "¿Dónde está el barco? ¡Ñandú!", "say \"arr\" \\ back\\slash", "two\nlines\r\nand\ttab", "🏴‍☠️ 海賊", "nul\0inside", "</script>",
        };
        var store = Open();
        store.Batch(() =>
        {
            store.SetInt("min", int.MinValue);
            store.SetInt("max", int.MaxValue);
            store.SetInt("zero", 0);
            for (int i = 0; i < strings.Length; i++) store.SetString($"s{i}", strings[i]);
            store.SetString("key with \"quotes\" and ñ", "v");
        });

        var back = Open();

        // min and zero are read with a default of 1, so a missing zero would show up as 1 instead
        // of passing as 0.
        Assert.Equal((int.MinValue, int.MaxValue, 0), (back.GetInt("min", 1), back.GetInt("max"), back.GetInt("zero", 1)));
        // The default "missing" separates a stored empty string from a key that was lost.
        for (int i = 0; i < strings.Length; i++) Assert.Equal(strings[i], back.GetString($"s{i}", "missing"));
        Assert.Equal("v", back.GetString("key with \"quotes\" and ñ"));
        // Kinds survive too: an int is not readable as a float after reopening.
        Assert.Equal(-1f, back.GetFloat("zero", -1f));
    }

    [Fact]
    public void Deletions_survive_reopening()
    {
        var store = Open();
        store.SetInt("a", 1);
        store.SetInt("b", 2);
        store.DeleteKey("a");
        // The check goes through a new store, since the old one could have dropped the key in
        // memory without saving that.
        Assert.False(Open().HasKey("a"));
        Assert.True(Open().HasKey("b"));

        store.DeleteAll();
        Assert.False(Open().HasKey("b"));
    }

    [Fact]
    public void Every_write_replaces_the_file_whole_and_leaves_no_temporary_file()
    {
        var store = Open();
        store.SetString("a", "first");
        for (int i = 0; i < 5; i++)
        {
            // A reader that opened the old file keeps reading the old file: the write went to a new one.
            using var reader = new FileStream(FilePath, FileMode.Open, FileAccess.Read, FileShare.ReadWrite | FileShare.Delete);
            byte[] before = ReadAll(reader);

            // The text shrinks from 500 to 100 letters over the five rounds, plus one digit, so
            // writing over a longer file in place would leave old bytes at the end.
            store.SetString("a", new string('x', 100 * (5 - i)) + i);

            Assert.Equal(before, ReadAll(reader));
            // The replaced file is the previous generation; no temporary file is left.
            Assert.Equal(new[] { FilePreferenceStore.FileName, FilePreferenceStore.FileName + FilePreferenceStore.BackupSuffix }, FolderNames());
            Assert.Equal(before, File.ReadAllBytes(FilePath + FilePreferenceStore.BackupSuffix));
            // Parse throws on incomplete JSON or trailing bytes, so this line is itself a check
            // even though the document is not used.
            using var doc = JsonDocument.Parse(File.ReadAllBytes(FilePath));
        }
        Assert.Equal(new string('x', 100) + 4, Open().GetString("a"));
        Assert.Empty(_log);
    }

    private static byte[] ReadAll(FileStream s)
    {
        // The same handle is read twice, before and after the write, so it has to be rewound
        // first.
        s.Position = 0;
        using var ms = new MemoryStream();
        s.CopyTo(ms);
        return ms.ToArray();
    }

    [Fact]
    public void A_batch_reaches_the_file_in_one_piece_at_its_end()
    {
        var store = Open();
        store.SetInt("score", 1);
        store.SetString("ship", "old");
        string[] seenInside = Array.Empty<string>();

        store.Batch(() =>
        {
            store.SetInt("score", 2);
            store.SetString("ship", "new");
            store.SetInt("extra", 3);
            // This second store reads the disk while the batch is still running, so it must see
            // the values from before the batch.
            var inside = Open();
            // The values are turned into text so that three kinds fit in one array; a bool gives
            // "False" with a capital letter.
            seenInside = new[] { inside.GetInt("score").ToString(), inside.GetString("ship"), inside.HasKey("extra").ToString() };
        });

        Assert.Equal(new[] { "1", "old", "False" }, seenInside);
        var after = Open();
        Assert.Equal((2, "new", 3), (after.GetInt("score"), after.GetString("ship"), after.GetInt("extra")));
    }

    /// <summary>
    /// None of these holds a complete entry under the expected format, so nothing can be salvaged.
    /// The last two are valid JSON objects: one names another format, the other has an array where
    /// the values object belongs.
    /// </summary>
    public static TheoryData<string, byte[]> DamagedFiles => new()
    {
        { "garbage bytes", new byte[] { 0xFF, 0xFE, 0x00, 0x13, 0x37, 0x80 } },
        { "empty file", Array.Empty<byte>() },
        { "cut short", Encoding.UTF8.GetBytes("{\"format\":\"broadside-preferences\",\"version\":1,\"values\":{\"a\":{\"int\":") },
        { "an array", Encoding.UTF8.GetBytes("[1, 2, 3]") },
        { "another format", Encoding.UTF8.GetBytes("{\"format\":\"other\",\"values\":{}}") },
        { "a values member that is no object", Encoding.UTF8.GetBytes("{\"format\":\"broadside-preferences\",\"values\":[1]}") },
    };

    [Theory, MemberData(nameof(DamagedFiles))]
    public void A_damaged_file_is_kept_aside_the_store_starts_empty_and_one_line_says_so(string what, byte[] bytes)
    {
        Directory.CreateDirectory(Folder);
        File.WriteAllBytes(FilePath, bytes);

        var store = Open();

        Assert.False(store.HasKey("a"), what);
        string aside = Assert.Single(Directory.GetFiles(Folder), f => Path.GetFileName(f).StartsWith(FilePreferenceStore.FileName + ".damaged-"));
        Assert.Equal(bytes, File.ReadAllBytes(aside));
        // With nothing recovered no new main file is written during opening; it appears only with
        // the first change below.
        Assert.False(File.Exists(FilePath));
        string line = Assert.Single(_log);
        Assert.Contains(FilePath, line);
        Assert.Contains(aside, line);

        // The fresh store works and is saved as usual.
        store.SetInt("a", 9);
        Assert.Equal(9, Open().GetInt("a"));
        Assert.Single(_log);
    }

    [Fact]
    public void A_second_damaged_file_does_not_replace_the_first_one_kept_aside()
    {
        Directory.CreateDirectory(Folder);
        File.WriteAllText(FilePath, "first damage");
        // The returned store is not needed, because opening alone moves the damaged file aside.
        Open();
        File.WriteAllText(FilePath, "second damage");
        // This open follows the first almost at once, so the name for the second file must be
        // distinct even then.
        Open();

        var kept = Directory.GetFiles(Folder).Where(f => Path.GetFileName(f).Contains(".damaged-")).Select(File.ReadAllText).Order();
        Assert.Equal(new[] { "first damage", "second damage" }, kept);
        Assert.Equal(2, _log.Count);
    }

    [Fact]
    public void A_folder_that_cannot_be_made_gives_a_working_store_in_memory_and_one_log_line()
    {
        // Tests may run as root, which ignores permissions: a path under a regular file can never be a folder.
        string file = Path.Combine(_root, "not-a-folder");
        File.WriteAllText(file, "x");
        string folder = Path.Combine(file, "sub");

        var store = FilePreferenceStore.Open(folder, _log.Add);
        store.SetInt("a", 3);
        store.SetString("b", "kept");
        store.Batch(() => store.SetFloat("c", 1.5f));

        Assert.Equal((3, "kept", 1.5f), (store.GetInt("a"), store.GetString("b"), store.GetFloat("c")));
        // Three writes follow the failed open, yet the problem is reported just once, with the
        // folder's path in it.
        string line = Assert.Single(_log);
        Assert.Contains(folder, line);
        Assert.Equal("x", File.ReadAllText(file));
    }

    [Fact]
    public void A_folder_that_goes_away_keeps_the_values_in_memory_and_logs_once_per_run_of_failures()
    {
        var store = Open();
        store.SetInt("a", 1);
        Directory.Delete(Folder, recursive: true);
        // A regular file takes the folder's name, so the store cannot simply create the folder
        // again on the next write.
        File.WriteAllText(Folder, "in the way");

        store.SetInt("a", 2);
        store.SetInt("b", 3);
        Assert.Equal((2, 3), (store.GetInt("a"), store.GetInt("b")));
        Assert.Single(_log);

        File.Delete(Folder);
        Directory.CreateDirectory(Folder);
        // This write saves the whole set of values, which is how a = 2 and b = 3 reach the disk
        // although their own saves failed.
        store.SetInt("c", 4);
        var back = Open();
        Assert.Equal((2, 3, 4), (back.GetInt("a"), back.GetInt("b"), back.GetInt("c")));
        // The save that works again adds no line, so the two failures before it remain a single
        // entry.
        Assert.Single(_log);
    }

    [Fact]
    public void Erasing_everything_keeps_the_erased_profile_beside_the_file_as_a_dated_copy_that_opens_again()
    {
        var store = Open();
        store.SetInt("Gemas", 40);
        store.SetString("Logros", "AhcAAAAAAAA=");
        store.DeleteAll();
        Assert.False(store.HasKey("Gemas"));

        string copy = Assert.Single(Directory.GetFiles(Folder), f => System.Text.RegularExpressions.Regex.IsMatch(Path.GetFileName(f), @"^preferences\.json\.erased-[\d-]+$"));
        // The suffix is a date of eight digits and a time of six, so names are exact to the
        // second.
        Assert.Matches(@"\.erased-\d{8}-\d{6}$", copy);
        Assert.Contains(_log, l => l.Contains(copy));
        // The file itself is empty now; the copy, put back in its place, is the old profile.
        Assert.Empty(Open() is PreferenceStoreBase b ? b.Snapshot() : throw new InvalidOperationException());
        // Overwriting is required because the emptied profile still exists as a file at this path.
        File.Move(copy, FilePath, overwrite: true);
        var back = Open();
        Assert.Equal(40, back.GetInt("Gemas"));
        Assert.Equal("AhcAAAAAAAA=", back.GetString("Logros"));
    }

    [Fact]
    public void When_no_copy_can_be_kept_nothing_is_erased()
    {
        var store = Open();
        store.SetInt("Gemas", 40);
        // Folders in the way of the copy's name for the next few seconds.
        var now = DateTime.Now;
        // The copy's name depends on the second in which DeleteAll runs, so five names are
        // blocked, from now to four seconds later. A directory with that name prevents a file from
        // being created there.
        for (int i = 0; i < 5; i++)
            Directory.CreateDirectory($"{FilePath}.erased-{now.AddSeconds(i).ToString("yyyyMMdd-HHmmss", System.Globalization.CultureInfo.InvariantCulture)}");
        store.DeleteAll();
        // The refusal must hold in both places: the running store still has 40, and so does a
        // store opened from disk.
        Assert.Equal(40, store.GetInt("Gemas"));
        Assert.Equal(40, Open().GetInt("Gemas"));
        Assert.Contains(_log, l => l.Contains("nothing was erased"));
    }
}

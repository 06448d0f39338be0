/*
 * Plants raw bytes at the profile's main, temporary and backup paths, opens a store over them, and
 * checks the values that come back, the log lines and the files left in the folder. The bytes have
 * to be in place before Open is called, because recovery is judged by the state straight after
 * opening. xUnit builds a new instance for each test case, so the folder and the log start empty
 * each time. Within one test the stores share the log, so a count that stays at one after a second
 * Open shows that the second start was quiet.
 */
using System.Runtime.InteropServices;
using System.Text;
using Broadside.Engine;
using Xunit;

namespace Broadside.Tests.Engine;

/// <summary>Damaged, interrupted, unreadable and hostile profile files: what can be read is kept, what cannot is set aside.</summary>
public sealed class PreferenceRecoveryTests : IDisposable
{
    private readonly string _root = Path.Combine(Path.GetTempPath(), "broadside-recover-" + Guid.NewGuid().ToString("N"));
    private readonly List<string> _log = new();

    /// <summary>
    /// The folder is made up front because most tests write into it before a store exists.
    /// </summary>
    public PreferenceRecoveryTests() => Directory.CreateDirectory(Folder);

    public void Dispose()
    {
        // A failed clean-up with an IOException must not turn a passing test red. Symbolic links
        // are removed as links, so their targets outside the folder are untouched.
        try { Directory.Delete(_root, recursive: true); } catch (IOException) { }
    }

    private string Folder => Path.Combine(_root, "broadside");
    private string Main => Path.Combine(Folder, FilePreferenceStore.FileName);
    private string Tmp => Main + FilePreferenceStore.TempSuffix;
    private string Bak => Main + FilePreferenceStore.BackupSuffix;
    /// <summary>
    /// The readOnly flag makes the store behave as if the folder could not be written, so no
    /// permissions have to be changed on disk.
    /// </summary>
    private IPreferenceStore Open(bool readOnly = false) => FilePreferenceStore.Open(Folder, _log.Add, readOnly);
    /// <summary>
    /// GetFiles returns no directories, so a folder that was set aside is not counted here. The
    /// test that plants a folder searches GetFileSystemEntries instead.
    /// </summary>
    private string[] Aside() => Directory.GetFiles(Folder).Where(f => Path.GetFileName(f).Contains(".damaged-")).ToArray();

    // \u0001 stands for a byte that is no UTF-8 at all (0xFF), which no C# string can hold.
    private static byte[] Profile(string values)
        => Encoding.UTF8.GetBytes("{\"format\":\"broadside-preferences\",\"version\":1,\"values\":{" + values + "}}").Select(b => b == 1 ? (byte)0xFF : b).ToArray();

    /// <summary>
    /// One entry of each kind, placed before the damage in the texts built from it. Money is digits
    /// stored as a string, so it must come back as "1200" and not as a number.
    /// </summary>
    private const string GoodKeys = "\"Gemas\":{\"int\":450},\"Money\":{\"string\":\"1200\"},\"Velocidad\":{\"float\":3.5}";

    /// <summary>
    /// The first item labels the case in failure messages. The second is appended to GoodKeys after
    /// a comma, so it must be one or more members without a leading or trailing comma, and the
    /// unreadable key must begin with Bad.
    /// </summary>
    public static TheoryData<string, string> OneBadValue => new()
    {
        { "a string key holding a number", "\"Bad\":{\"string\":123}" },
        { "an int too large for 32 bits", "\"Bad\":{\"int\":99999999999}" },
        { "a nested object", "\"Bad\":{\"int\":{\"x\":1}}" },
        { "an untyped number", "\"Bad\":5" },
        { "a value of an unknown kind", "\"Bad\":{\"bool\":true}" },
        { "a float that is not a number", "\"Bad\":{\"float\":\"abc\"}" },
        { "an int written as text", "\"Bad\":{\"int\":\"5\"}" },
        { "two kinds at once", "\"Bad\":{\"int\":1,\"string\":\"1\"}" },
        { "a name that is not UTF-8 text", "\"Bad\u0001\":{\"int\":1}" },
        { "a value nested deeper than any reader's limit", "\"Bad\":{\"int\":" + new string('[', 5000) + new string(']', 5000) + "}" },
        { "a value nested deep among readable keys", "\"Bad\":[[[[[[{\"int\":1}]]]]]],\"Later\":{\"int\":2}" },
    };

    [Theory, MemberData(nameof(OneBadValue))]
    public void One_unreadable_value_loses_only_that_key_and_the_file_as_it_was_is_kept_aside(string what, string bad)
    {
        byte[] bytes = Profile(GoodKeys + "," + bad);
        File.WriteAllBytes(Main, bytes);

        var store = Open();

        Assert.Equal((450, "1200", 3.5f), (store.GetInt("Gemas"), store.GetString("Money"), store.GetFloat("Velocidad")));
        Assert.False(store.HasKey("Bad"), what);
        string line = Assert.Single(_log);
        // The closing quote is left out on purpose: in the case whose name is not UTF-8, another
        // character follows Bad.
        Assert.Contains("'Bad", line);
        Assert.DoesNotContain("'Gemas'", line);
        // Later exists only in the last case, where it must be read although it follows the bad
        // value. In the other cases the key is missing and GetInt gives its default, 0.
        Assert.Equal(bad.Contains("Later") ? 2 : 0, store.GetInt("Later"));
        // The copy set aside is compared byte for byte, so it must be the file as found and not a
        // cleaned-up rewrite.
        Assert.Equal(bytes, File.ReadAllBytes(Assert.Single(Aside())));

        // The main file was rewritten without the bad value: the next start reads it quietly.
        var again = Open();
        Assert.Equal(450, again.GetInt("Gemas"));
        Assert.Single(_log);
    }

    [Fact]
    public void A_string_that_is_not_utf8_is_one_unreadable_value()
    {
        var bytes = Profile(GoodKeys + ",\"Bad\":{\"string\":\"?\"}");
        // The question mark is a one-byte placeholder. Swapping it for 0xFF, which never occurs in
        // valid UTF-8, spoils the text but leaves the JSON structure around it intact.
        bytes[Array.LastIndexOf(bytes, (byte)'?')] = 0xFF;
        File.WriteAllBytes(Main, bytes);

        var store = Open();

        Assert.Equal(450, store.GetInt("Gemas"));
        Assert.False(store.HasKey("Bad"));
        Assert.Contains("'Bad'", Assert.Single(_log));
    }

    /// <summary>
    /// Here the damage is in the JSON structure, so the text fails as a whole document: a stray x
    /// before a name, one closing brace too few, or an end in the middle of a name. GoodKeys and
    /// Later stay complete in each text, since the test expects them back.
    /// </summary>
    public static TheoryData<string, string> Broken => new()
    {
        { "a stray byte between two entries", "{\"format\":\"broadside-preferences\",\"version\":1,\"values\":{" + GoodKeys + ",x\"Later\":{\"int\":2}}}" },
        { "a brace lost between two entries", "{\"format\":\"broadside-preferences\",\"version\":1,\"values\":{" + GoodKeys + ",\"Later\":{\"int\":2}}" },
        { "cut short in the entry after them", "{\"format\":\"broadside-preferences\",\"version\":1,\"values\":{" + GoodKeys + ",\"Later\":{\"int\":2},\"Cut\":{\"in" },
    };

    [Theory, MemberData(nameof(Broken))]
    public void A_file_that_cannot_be_read_whole_still_gives_every_entry_that_can_be_read_over_an_older_copy(string what, string text)
    {
        // The copy disagrees on Gemas and has one key of its own, which tells apart the two
        // sources when the results are merged.
        File.WriteAllBytes(Bak, Profile("\"Gemas\":{\"int\":600},\"OnlyInTheCopy\":{\"int\":1}"));
        File.SetLastWriteTimeUtc(Bak, DateTime.UtcNow.AddMinutes(-10));
        File.WriteAllText(Main, text);

        var store = Open();

        // Gemas is 450 and not 600, so an entry still readable in the main file wins over the
        // copy. OnlyInTheCopy is 1, so the copy fills in what the main file does not have.
        Assert.Equal((450, "1200", 3.5f, 2, 1), (store.GetInt("Gemas"), store.GetString("Money"), store.GetFloat("Velocidad"), store.GetInt("Later"), store.GetInt("OnlyInTheCopy")));
        Assert.False(store.HasKey("Cut"), what);
        Assert.Contains("could still be read", Assert.Single(_log));
        // Opening has rewritten the main file by now, so the damaged text can only be found in the
        // file set aside.
        Assert.Equal(text, File.ReadAllText(Assert.Single(Aside())));
        // What was recovered is on disk at once.
        Assert.Equal(2, FilePreferenceStore.Open(Folder, _ => { }, treatAsReadOnly: true).GetInt("Later"));

        // Without any copy the readable entries are all there is.
        foreach (string f in Directory.GetFiles(Folder)) File.Delete(f);
        File.WriteAllText(Main, text);
        _log.Clear();
        store = Open();
        // OnlyInTheCopy is gone now, which shows that it came from the backup in the first half.
        Assert.Equal((450, 2, false), (store.GetInt("Gemas"), store.GetInt("Later"), store.HasKey("OnlyInTheCopy")));
    }

    /// <summary>
    /// The text stops inside the first entry, so not one value can be salvaged from it and the
    /// profile has to come from a copy.
    /// </summary>
    private static readonly byte[] Truncated = Encoding.UTF8.GetBytes("{\"format\":\"broadside-preferences\",\"version\":1,\"values\":{\"Gemas\":{\"in");

    // Which whole copies lie beside a truncated main file, and which one the profile must come back from.
    public static TheoryData<string, bool, bool, string> Copies => new()
    {
        { "a whole temporary copy", true, false, "tmp" },
        { "a whole previous generation", false, true, "bak" },
        { "both, the temporary copy newer", true, true, "tmp" },
        { "both, the previous generation newer", true, true, "bak-newer" },
    };

    /// <summary>
    /// The expected value "bak-newer" is a case label: it means that the backup wins because its
    /// time is later, although a temporary copy is there too.
    /// </summary>
    [Theory, MemberData(nameof(Copies))]
    public void A_damaged_main_file_is_recovered_from_the_newest_whole_copy(string what, bool withTmp, bool withBak, string expected)
    {
        File.WriteAllBytes(Main, Truncated);
        var old = DateTime.UtcNow.AddMinutes(-10);
        if (withTmp)
        {
            File.WriteAllBytes(Tmp, Profile("\"Gemas\":{\"int\":700},\"From\":{\"string\":\"tmp\"}"));
            // The winner is always five minutes newer when both copies exist. In "bak-newer" the
            // temporary copy is 10 minutes old and the backup 5; in the other case it is the
            // reverse.
            File.SetLastWriteTimeUtc(Tmp, expected == "bak-newer" ? old : old.AddMinutes(5));
        }
        if (withBak)
        {
            File.WriteAllBytes(Bak, Profile("\"Gemas\":{\"int\":600},\"From\":{\"string\":\"bak\"}"));
            File.SetLastWriteTimeUtc(Bak, expected == "bak-newer" ? old.AddMinutes(5) : old);
        }

        var store = Open();

        string from = expected == "bak-newer" ? "bak" : expected;
        // Assert.True is used so that the message can name the case and the copy the profile
        // really came from.
        Assert.True(store.GetString("From") == from, $"{what}: the profile came from {store.GetString("From")}, not {from}");
        Assert.Equal(from == "tmp" ? 700 : 600, store.GetInt("Gemas"));
        string line = Assert.Single(_log);
        Assert.Contains(from == "tmp" ? Tmp : Bak, line);
        Assert.Contains("recovered", line);
        // The damaged file is kept aside, the main file is whole again before anything is written.
        Assert.Equal(Truncated, File.ReadAllBytes(Assert.Single(Aside())));
        Assert.Equal(from, FilePreferenceStore.Open(Folder, _ => { }, treatAsReadOnly: true).GetString("From"));

        // The first write keeps the recovered profile as the previous generation.
        store.SetInt("Gemas", 800);
        var back = Open();
        Assert.Equal((800, from), (back.GetInt("Gemas"), back.GetString("From")));
        // With both copies present and the temporary one newer, the backup held "bak" before this
        // write, so finding "tmp" shows that the recovered profile replaced it.
        Assert.Equal(from, ReadFrom(Bak));
        Assert.Single(_log);
    }

    /// <summary>
    /// Looks for the quoted text "tmp" anywhere in the file; a file without it counts as "bak".
    /// </summary>
    private static string ReadFrom(string path) => Encoding.UTF8.GetString(File.ReadAllBytes(path)).Contains("\"tmp\"") ? "tmp" : "bak";

    [Fact]
    public void A_missing_main_file_is_recovered_from_a_leftover_temporary_copy_or_else_the_previous_generation()
    {
        File.WriteAllBytes(Tmp, Profile("\"Gemas\":{\"int\":700}"));
        Assert.Equal(700, Open().GetInt("Gemas"));
        // The temporary copy must not stay behind: its content now lives in the main file.
        Assert.False(File.Exists(Tmp));
        Assert.True(File.Exists(Main));

        // Only the previous generation is left: it is the profile, said once, and the first write keeps it.
        File.Delete(Main);
        File.WriteAllBytes(Bak, Profile("\"Gemas\":{\"int\":600}"));
        // The list is emptied so that the single line expected below belongs to the second
        // recovery alone.
        _log.Clear();
        var store = Open();
        Assert.Equal(600, store.GetInt("Gemas"));
        string line = Assert.Single(_log);
        Assert.Contains("missing", line);
        Assert.Contains(Bak, line);
        // A different key is written, so Gemas can reach the new main file only if the recovered
        // values are carried along.
        store.SetInt("Ronda", 3);
        Assert.Equal(600, FilePreferenceStore.Open(Folder, _ => { }, treatAsReadOnly: true).GetInt("Gemas"));
        Assert.Contains("600", File.ReadAllText(Bak));
        Assert.Single(_log);
    }

    [Fact]
    public void A_read_only_folder_still_reads_the_profile_and_says_once_that_changes_stay_in_memory()
    {
        // An ordinary writable store creates the file first, so the read-only open has a real
        // profile to read. It shares the log, so the one line expected at the end also means that
        // this store logged nothing.
        var first = Open();
        first.Batch(() =>
        {
            first.SetInt("PartidaGuardada", 1);
            first.SetInt("Ronda", 6);
        });
        byte[] onDisk = File.ReadAllBytes(Main);

        var store = Open(readOnly: true);

        Assert.Equal((1, 6), (store.GetInt("PartidaGuardada"), store.GetInt("Ronda")));
        store.SetInt("Ronda", 7);
        store.SetInt("Gemas", 3);
        // The change is visible through the store while the bytes on disk stay the same, and two
        // writes add no second line.
        Assert.Equal(7, store.GetInt("Ronda"));
        Assert.Equal(onDisk, File.ReadAllBytes(Main));
        Assert.Contains(Folder, Assert.Single(_log));
    }

    [Fact]
    public void A_read_only_folder_with_one_bad_value_keeps_the_rest_and_touches_nothing()
    {
        byte[] bytes = Profile(GoodKeys + ",\"Bad\":{\"int\":\"x\"}");
        File.WriteAllBytes(Main, bytes);

        var store = Open(readOnly: true);

        Assert.Equal(450, store.GetInt("Gemas"));
        // Two separate things are reported: the unreadable value and the folder that cannot be
        // written. Alone, each of them gives one line in the tests above.
        Assert.Equal(2, _log.Count);
        Assert.Empty(Aside());
        Assert.Equal(bytes, File.ReadAllBytes(Main));
    }

    /// <summary>
    /// Returns 0 on success. The 32-bit mode matches Linux, and the only caller skips other systems
    /// first.
    /// </summary>
    [DllImport("libc", CharSet = CharSet.Ansi, SetLastError = true)]
    private static extern int mkfifo(string path, uint mode);

    /// <summary>
    /// These strings are also the switch labels in the test below. "oversized" has no label of its
    /// own and is built by the default branch, where any new name without a label would land too.
    /// </summary>
    public static TheoryData<string> Hostile => new() { "link to /dev/zero", "link to /dev/urandom", "named pipe", "folder", "oversized", "dangling link" };

    [SkippableTheory, MemberData(nameof(Hostile))]
    public void A_file_that_is_no_regular_file_or_too_large_is_set_aside_by_name_and_the_game_starts_from_defaults(string what)
    {
        Skip.IfNot(OperatingSystem.IsLinux(), "devices and pipes are Linux paths here");
        switch (what)
        {
            case "link to /dev/zero": File.CreateSymbolicLink(Main, "/dev/zero"); break;
            case "link to /dev/urandom": File.CreateSymbolicLink(Main, "/dev/urandom"); break;
            // The text is read as octal, so "600" becomes 384: read and write for the owner only.
            case "named pipe": Assert.Equal(0, mkfifo(Main, Convert.ToUInt32("600", 8))); break;
            case "folder": Directory.CreateDirectory(Main); break;
            case "dangling link": File.CreateSymbolicLink(Main, Path.Combine(Folder, "nowhere")); break;
            default:
                using (var fs = File.Create(Main))
                {
                    // Profile appends two closing braces, which land inside the still open Pad
                    // string. The last write then closes that string and the three open objects,
                    // so the JSON is well formed and only its size can rule it out: the padding
                    // alone equals MaxFileBytes.
                    fs.Write(Profile("\"Gemas\":{\"int\":1},\"Pad\":{\"string\":\""));
                    fs.Write(Encoding.ASCII.GetBytes(new string('x', (int)FilePreferenceStore.MaxFileBytes)));
                    fs.Write("\"}}}"u8);
                }
                break;
        }

        // A pipe would block a plain open, a device would never end: the open must come back quickly.
        var opening = Task.Run(() => Open());
        // Opening runs on a task so that a blocked read fails the test after 20 seconds instead of
        // hanging the run.
        Assert.True(opening.Wait(TimeSpan.FromSeconds(20)), $"{what}: the store did not open");
        var store = opening.Result;

        Assert.False(store.HasKey("Gemas"), what);
        string line = Assert.Single(_log);
        Assert.Contains(Main, line);
        string aside = Assert.Single(Directory.GetFileSystemEntries(Folder), f => Path.GetFileName(f).Contains(".damaged-"));
        Assert.Contains(aside, line);
        // Both checks are needed because the planted entry may have been a directory, which
        // File.Exists does not report.
        Assert.False(File.Exists(Main) || Directory.Exists(Main));

        // Once the entry is out of the way the main path must be usable again, so a normal write
        // and a quiet reopen follow.
        store.SetInt("Gemas", 5);
        Assert.Equal(5, Open().GetInt("Gemas"));
        Assert.Single(_log);
    }
}

using System.Globalization;
using System.Text.Json;

namespace Broadside.Engine;

/// <summary>
/// Preferences kept in one JSON file. Every change replaces the whole file atomically (temporary file, flush,
/// rename), so a crash leaves either the old file or the new one, never half of one; the file it replaces is kept as
/// the previous generation (<see cref="BackupSuffix"/>), so there are always two whole copies once the store has been
/// written twice.
/// </summary>
public sealed class FilePreferenceStore : PreferenceStoreBase
{
    public const string FileName = "preferences.json";
    public const string TempSuffix = ".tmp";
    public const string BackupSuffix = ".bak";
    /// <summary>A profile is a few kilobytes; anything past this is not one (and must not be read into memory).</summary>
    public const long MaxFileBytes = 4 * 1024 * 1024;
    private const string FormatName = "broadside-preferences";

    private readonly Action<string> _log;
    private bool _canWrite;
    private bool _writeFailed;

    private FilePreferenceStore(string path, Action<string> log, bool canWrite)
    {
        FilePath = path;
        _log = log;
        _canWrite = canWrite;
    }

    public string FilePath { get; }

    /// <summary>False when the folder could not be written at start: values are read but changes stay in memory.</summary>
    public bool Writable => _canWrite;

    /// <summary>
    /// Opens the store in <paramref name="folder"/>. Readable keys are always kept; what cannot be read is moved
    /// aside (kept, never deleted) and named. A damaged file is replaced by the newest whole copy (the temporary
    /// file of an interrupted write, or the previous generation). A folder that cannot be written is still read.
    /// Each of these is said once. <paramref name="treatAsReadOnly"/> makes the store behave as in a read-only folder
    /// (a superuser can write anywhere, so tests need it).
    /// </summary>
    public static IPreferenceStore Open(string folder, Action<string> log, bool treatAsReadOnly = false)
    {
        string path = Path.Combine(folder, FileName);
        try
        {
            Directory.CreateDirectory(folder);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or NotSupportedException or ArgumentException)
        {
            log($"Preferences: the folder {folder} cannot be made ({ex.Message}); this session keeps its profile in memory only and nothing will be saved.");
            return new MemoryPreferenceStore();
        }

        string? why = "read-only";
        bool canWrite = !treatAsReadOnly && ProbeWritable(folder, out why);
        var store = new FilePreferenceStore(path, log, canWrite);
        store.LoadAtOpen();
        if (!canWrite)
            log($"Preferences: the folder {folder} cannot be written ({why}); the profile was read, but changes this session are kept in memory only.");
        return store;
    }

    private static bool ProbeWritable(string folder, out string? why)
    {
        string probe = Path.Combine(folder, $".write-test-{Environment.ProcessId}");
        try
        {
            File.WriteAllBytes(probe, Array.Empty<byte>());
            File.Delete(probe);
            why = null;
            return true;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            why = ex.Message;
            return false;
        }
    }

    private static string AsideName(string path)
    {
        string stamp = DateTime.Now.ToString("yyyyMMdd-HHmmss", CultureInfo.InvariantCulture);
        string aside = $"{path}.damaged-{stamp}";
        for (int i = 2; File.Exists(aside) || Directory.Exists(aside); i++) aside = $"{path}.damaged-{stamp}-{i}";
        return aside;
    }

    private enum FileState { Missing, Whole, Damaged }

    /// <summary>What reading one file gave: its readable values, the keys that could not be read, or why it is unusable.</summary>
    private sealed class Reading
    {
        public FileState State;
        public string? Problem;
        public readonly Dictionary<string, PreferenceValue> Values = new(StringComparer.Ordinal);
        public readonly List<string> BadKeys = new();
    }

    private void LoadAtOpen()
    {
        string tmp = FilePath + TempSuffix, bak = FilePath + BackupSuffix;
        var main = Read(FilePath);
        if (main.State == FileState.Whole)
        {
            Take(main);
            if (main.BadKeys.Count > 0) KeepBadKeysAside(main);
            return;
        }

        // The main file is missing or damaged: the newest whole copy is the profile. A leftover temporary file is an
        // interrupted write (newer than the main file); the previous generation only stands in for a damaged file, as
        // a missing one is a fresh start (or the player's own choice).
        string? from = null;
        Reading? best = null;
        DateTime bestTime = DateTime.MinValue;
        foreach (string candidate in main.State == FileState.Damaged ? new[] { tmp, bak } : new[] { tmp })
        {
            var r = Read(candidate);
            if (r.State != FileState.Whole) continue;
            DateTime t = File.GetLastWriteTimeUtc(candidate);
            if (best == null || t > bestTime) { best = r; from = candidate; bestTime = t; }
        }

        string? aside = null;
        if (main.State == FileState.Damaged && _canWrite)
        {
            aside = AsideName(FilePath);
            try
            {
                if (Directory.Exists(FilePath)) Directory.Move(FilePath, aside);
                else File.Move(FilePath, aside);
            }
            catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
            {
                _log($"Preferences: {FilePath} could not be read ({main.Problem}) nor moved aside ({ex.Message}); this session keeps its profile in memory only.");
                if (best != null) Take(best);
                // Writing now would rotate the damaged file over the previous generation: keep every copy as it is.
                _canWrite = false;
                return;
            }
        }

        if (best != null)
        {
            Take(best);
            if (_canWrite) RestoreMainFrom(from!);
            string what = main.State == FileState.Damaged
                ? $"{FilePath} could not be read ({main.Problem})" + (aside != null ? $" and was kept as {aside}" : "")
                : $"{FilePath} was missing";
            _log($"Preferences: {what}; the profile was recovered from {from}, written {bestTime.ToLocalTime():yyyy-MM-dd HH:mm:ss}.");
            return;
        }

        if (main.State == FileState.Damaged)
            _log(aside != null
                ? $"Preferences: {FilePath} could not be read ({main.Problem}); it was kept as {aside} and the game starts from default settings."
                : $"Preferences: {FilePath} could not be read ({main.Problem}); the game starts from default settings.");
    }

    private void Take(Reading r)
    {
        foreach (var kv in r.Values) Values[kv.Key] = kv.Value;
    }

    /// <summary>Makes the main file whole again from a whole copy, before anything may overwrite that copy.</summary>
    private void RestoreMainFrom(string from)
    {
        try
        {
            if (from.EndsWith(TempSuffix, StringComparison.Ordinal)) File.Move(from, FilePath, overwrite: true);
            else
            {
                string restoring = FilePath + ".restore";
                File.Copy(from, restoring, overwrite: true);
                using (var fs = new FileStream(restoring, FileMode.Open, FileAccess.ReadWrite)) fs.Flush(flushToDisk: true);
                File.Move(restoring, FilePath, overwrite: true);
            }
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            // The copy stays where it is; the next write makes the main file whole from memory.
            _log($"Preferences: could not put {from} back in place of {FilePath} ({ex.Message}).");
        }
    }

    private void KeepBadKeysAside(Reading main)
    {
        string keys = string.Join(", ", main.BadKeys.Select(k => $"'{k}'"));
        if (!_canWrite)
        {
            _log($"Preferences: {FilePath}: the values of {keys} could not be read and are left out; every other key was kept.");
            return;
        }
        // The whole file as it was is kept aside, so nothing the player had is lost; the main file is rewritten without them.
        string aside = AsideName(FilePath);
        try
        {
            File.Copy(FilePath, aside);
            _log($"Preferences: {FilePath}: the values of {keys} could not be read and are left out (the file as it was is kept as {aside}); every other key was kept.");
            Persist();
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            _log($"Preferences: {FilePath}: the values of {keys} could not be read and are left out; every other key was kept ({ex.Message}).");
        }
    }

    private static Reading Read(string path)
    {
        var r = new Reading();
        if (!File.Exists(path) && !Directory.Exists(path) && !IsLink(path))
        {
            r.State = FileState.Missing;
            return r;
        }
        r.State = FileState.Damaged;
        string? refused = RefusalOf(path);
        if (refused != null)
        {
            r.Problem = refused;
            return r;
        }
        byte[] bytes;
        try
        {
            bytes = ReadCapped(path);
        }
        catch (InvalidDataException ex) { r.Problem = ex.Message; return r; }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            r.Problem = ex.Message;
            return r;
        }
        try
        {
            Parse(bytes, r);
            r.State = FileState.Whole;
        }
        catch (Exception ex) when (ex is JsonException or InvalidDataException or ArgumentException or InvalidOperationException)
        {
            r.Problem = ex.Message;
            r.Values.Clear();
            r.BadKeys.Clear();
        }
        return r;
    }

    private static bool IsLink(string path)
    {
        try { return new FileInfo(path).LinkTarget != null; }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException) { return false; }
    }

    /// <summary>Why the path is no file to read (a device, a pipe, a folder, a huge file), or null.</summary>
    private static string? RefusalOf(string path)
    {
        if (Directory.Exists(path)) return "it is a folder, not a file";
        if (UnixFile.TryStat(path, out bool regular, out long size))
        {
            if (!regular) return "it is not a regular file";
            if (size > MaxFileBytes) return $"it is larger than {MaxFileBytes / (1024 * 1024)} MiB";
            return null;
        }
        if (!File.Exists(path)) return "it is a link to nothing";
        return new FileInfo(path).Length > MaxFileBytes ? $"it is larger than {MaxFileBytes / (1024 * 1024)} MiB" : null;
    }

    /// <summary>Reads at most the cap, whatever the file claims its length is.</summary>
    private static byte[] ReadCapped(string path)
    {
        using var fs = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite | FileShare.Delete, 1, FileOptions.SequentialScan);
        using var ms = new MemoryStream();
        var buffer = new byte[81920];
        int n;
        while ((n = fs.Read(buffer, 0, buffer.Length)) > 0)
        {
            if (ms.Length + n > MaxFileBytes) throw new InvalidDataException($"it is larger than {MaxFileBytes / (1024 * 1024)} MiB");
            ms.Write(buffer, 0, n);
        }
        return ms.ToArray();
    }

    private static void Parse(byte[] bytes, Reading r)
    {
        using var doc = JsonDocument.Parse(bytes);
        var root = doc.RootElement;
        if (root.ValueKind != JsonValueKind.Object
            || !root.TryGetProperty("format", out var format) || format.ValueKind != JsonValueKind.String || format.GetString() != FormatName
            || !root.TryGetProperty("values", out var values) || values.ValueKind != JsonValueKind.Object)
            throw new InvalidDataException("it is not a Broadside preference file");
        foreach (var entry in values.EnumerateObject())
        {
            if (TryValue(entry.Value, out var value)) r.Values[entry.Name] = value;
            else r.BadKeys.Add(entry.Name);
        }
    }

    /// <summary>One typed value; anything else (another kind, out of range, not text) is unreadable.</summary>
    private static bool TryValue(JsonElement v, out PreferenceValue value)
    {
        value = default;
        if (v.ValueKind != JsonValueKind.Object) return false;
        int fields = 0;
        foreach (var _ in v.EnumerateObject()) fields++;
        if (fields != 1) return false;
        if (v.TryGetProperty("int", out var i))
        {
            if (i.ValueKind != JsonValueKind.Number || !i.TryGetInt32(out int iv)) return false;
            value = PreferenceValue.Of(iv);
            return true;
        }
        if (v.TryGetProperty("float", out var f))
        {
            float fv;
            if (f.ValueKind == JsonValueKind.Number && f.TryGetSingle(out fv) && float.IsFinite(fv)) { }
            else if (f.ValueKind == JsonValueKind.String && float.TryParse(f.GetString(), NumberStyles.Float, CultureInfo.InvariantCulture, out fv)) { }
            else return false;
            value = PreferenceValue.Of(fv);
            return true;
        }
        if (v.TryGetProperty("string", out var s))
        {
            if (s.ValueKind != JsonValueKind.String) return false;
            string text;
            // Text that is not valid UTF-8 cannot be read back faithfully.
            try { text = s.GetString()!; }
            catch (InvalidOperationException) { return false; }
            value = PreferenceValue.Of(text);
            return true;
        }
        return false;
    }

    /// <summary>The file's bytes for the current values (also used to write a batch in one go).</summary>
    public byte[] Serialize()
    {
        using var ms = new MemoryStream();
        using (var w = new Utf8JsonWriter(ms, new JsonWriterOptions { Indented = true }))
        {
            w.WriteStartObject();
            w.WriteString("format", FormatName);
            w.WriteNumber("version", 1);
            w.WriteStartObject("values");
            foreach (var kv in Values.OrderBy(k => k.Key, StringComparer.Ordinal))
            {
                w.WriteStartObject(kv.Key);
                switch (kv.Value.Kind)
                {
                    case PreferenceKind.Int: w.WriteNumber("int", kv.Value.Int); break;
                    case PreferenceKind.Float:
                        if (float.IsFinite(kv.Value.Float)) w.WriteNumber("float", kv.Value.Float);
                        else w.WriteString("float", kv.Value.Float.ToString(CultureInfo.InvariantCulture));
                        break;
                    default: w.WriteString("string", kv.Value.String); break;
                }
                w.WriteEndObject();
            }
            w.WriteEndObject();
            w.WriteEndObject();
        }
        return ms.ToArray();
    }

    /// <summary>Name of the dated copy that erasing everything leaves beside the file.</summary>
    public static string ErasedName(string path, DateTime now)
    {
        string stamp = now.ToString("yyyyMMdd-HHmmss", CultureInfo.InvariantCulture);
        string aside = $"{path}.erased-{stamp}";
        for (int i = 2; File.Exists(aside); i++) aside = $"{path}.erased-{stamp}-{i}";
        return aside;
    }

    /// <summary>The erased profile stays beside the file as a dated copy, so an erase by mistake can be undone by hand.</summary>
    protected override bool KeepAside()
    {
        string aside = ErasedName(FilePath, DateTime.Now);
        try
        {
            // The copy holds what is in memory now: also the last changes a failed write may have left unsaved.
            byte[] bytes = Serialize();
            using (var fs = new FileStream(aside, FileMode.CreateNew, FileAccess.Write, FileShare.None))
            {
                fs.Write(bytes);
                fs.Flush(flushToDisk: true);
            }
            _log($"Preferences: every value is erased; the erased profile is kept as {aside} (rename it to {FileName} to bring it back).");
            return true;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            _log($"Preferences: the profile could not be copied to {aside} ({ex.Message}), so nothing was erased.");
            return false;
        }
    }

    protected override void Persist()
    {
        if (!_canWrite) return;
        string tmp = FilePath + TempSuffix;
        try
        {
            byte[] bytes = Serialize();
            using (var fs = new FileStream(tmp, FileMode.Create, FileAccess.Write, FileShare.None))
            {
                fs.Write(bytes);
                fs.Flush(flushToDisk: true);
            }
            // The file about to be replaced becomes the previous generation (copied first, so the main file is never missing).
            if (File.Exists(FilePath))
            {
                string bakNew = FilePath + BackupSuffix + TempSuffix;
                File.Copy(FilePath, bakNew, overwrite: true);
                File.Move(bakNew, FilePath + BackupSuffix, overwrite: true);
            }
            File.Move(tmp, FilePath, overwrite: true);
            _writeFailed = false;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            // Values stay in memory; the next change tries again. Say it once per run of failures.
            if (!_writeFailed) _log($"Preferences: could not write {FilePath} ({ex.Message}); changes are kept in memory and retried on the next change.");
            _writeFailed = true;
        }
    }
}

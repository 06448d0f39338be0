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

    private static string AsideName(string path) => SafeFile.AsideName(path, "damaged", DateTime.Now);

    private enum FileState { Missing, Whole, Damaged }

    /// <summary>What reading one file gave: its readable values, the keys that could not be read, or why it is unusable.</summary>
    private sealed class Reading
    {
        public FileState State;
        public string? Problem;
        public readonly Dictionary<string, PreferenceValue> Values = new(StringComparer.Ordinal);
        public readonly List<string> BadKeys = new();
        /// <summary>Top-level fields this version does not know (a newer version wrote them), kept as they were.</summary>
        public readonly List<KeyValuePair<string, byte[]>> Extra = new();
        public int Version = 1;
        /// <summary>For a file that cannot be read whole: the entries in it that still can.</summary>
        public Dictionary<string, PreferenceValue>? Salvaged;
    }

    private void LoadAtOpen()
    {
        string bak = FilePath + BackupSuffix;
        var main = Read(FilePath);
        if (main.State == FileState.Whole)
        {
            Take(main);
            if (main.BadKeys.Count > 0) KeepBadKeysAside(main);
            return;
        }

        // The main file is missing or damaged: the newest whole copy is the profile. A leftover temporary file is an
        // interrupted write (newer than the main file); the previous generation stands in for a damaged or missing
        // file (erasing moves it aside, so a fresh start after an erase stays fresh).
        string? from = null;
        Reading? best = null;
        DateTime bestTime = DateTime.MinValue;
        foreach (string candidate in Temporaries().Append(bak))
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

        // Entries of the damaged file that can still be read are newer than an older copy: they go on top of it.
        var salvaged = main.Salvaged;
        if (best != null && bestTime > File.GetLastWriteTimeUtc(aside ?? FilePath)) salvaged = null;
        string kept = salvaged is { Count: > 0 } ? $"; the {salvaged.Count} entries of the damaged file that could still be read were kept" : "";

        if (best != null)
        {
            Take(best);
            if (_canWrite) RestoreMainFrom(from!);
            string what = main.State == FileState.Damaged
                ? $"{FilePath} could not be read ({main.Problem})" + (aside != null ? $" and was kept as {aside}" : "")
                : $"{FilePath} was missing";
            _log($"Preferences: {what}; the profile was recovered from {from}, written {bestTime.ToLocalTime():yyyy-MM-dd HH:mm:ss}{kept}.");
            TakeSalvaged(salvaged);
            return;
        }

        if (main.State == FileState.Damaged)
            _log(aside != null
                ? $"Preferences: {FilePath} could not be read ({main.Problem}); it was kept as {aside} and the game starts from default settings{kept}."
                : $"Preferences: {FilePath} could not be read ({main.Problem}); the game starts from default settings{kept}.");
        TakeSalvaged(salvaged);
    }

    private void TakeSalvaged(Dictionary<string, PreferenceValue>? salvaged)
    {
        if (salvaged is not { Count: > 0 }) return;
        foreach (var kv in salvaged) Values[kv.Key] = kv.Value;
        Persist();
    }

    /// <summary>Leftover temporary files of interrupted writes (each write has a name of its own).</summary>
    private IEnumerable<string> Temporaries()
    {
        string folder = Path.GetDirectoryName(FilePath)!, name = Path.GetFileName(FilePath);
        try
        {
            return Directory.GetFiles(folder, name + TempSuffix + "*")
                .Where(f => Path.GetFileName(f) is var n && (n == name + TempSuffix || n.StartsWith(name + TempSuffix + "-", StringComparison.Ordinal)))
                .ToArray();
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException) { return Array.Empty<string>(); }
    }

    private void Take(Reading r)
    {
        foreach (var kv in r.Values) Values[kv.Key] = kv.Value;
        _extra = r.Extra;
        _version = r.Version;
        if (r.Version > 1 || r.Extra.Count > 0)
            _log($"Preferences: {FilePath} was written by a newer version of the game (format version {r.Version}); the fields this version does not know are kept as they are.");
    }

    private List<KeyValuePair<string, byte[]>> _extra = new();
    private int _version = 1;
    private string? _erasedCopy;

    /// <summary>Makes the main file whole again from a whole copy, before anything may overwrite that copy.</summary>
    private void RestoreMainFrom(string from)
    {
        try
        {
            string target = SafeFile.WriteTarget(FilePath);
            if (from != FilePath + BackupSuffix) File.Move(from, target, overwrite: true);
            else SafeFile.CopyInto(from, target);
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
        switch (SafeFile.TryRead(path, MaxFileBytes, out byte[] bytes, out r.Problem))
        {
            case SafeFile.State.Missing: r.State = FileState.Missing; return r;
            case SafeFile.State.Refused: r.State = FileState.Damaged; return r;
        }
        r.State = FileState.Damaged;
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
            r.Extra.Clear();
            r.Salvaged = Salvage(bytes);
        }
        return r;
    }

    /// <summary>
    /// The entries of a file that cannot be read whole (cut short, a stray byte in its structure): every
    /// <c>"name": {"kind": value}</c> whose bytes are intact, found by its value object and the name before it.
    /// </summary>
    private static Dictionary<string, PreferenceValue> Salvage(byte[] bytes)
    {
        var found = new Dictionary<string, PreferenceValue>(StringComparer.Ordinal);
        for (int i = 0; i < bytes.Length; i++)
        {
            if (bytes[i] != (byte)'{' || !EntryValueAt(bytes, i, out int length)) continue;
            using var one = JsonDocument.Parse(bytes.AsMemory(i, length));
            if (!TryValue(one.RootElement, out var value) || NameBefore(bytes, i) is not { } name) continue;
            found[name] = value;
            i += length - 1;
        }
        return found;
    }

    /// <summary>Whether an object of exactly one field holding a number or a string starts at <paramref name="at"/>.</summary>
    private static bool EntryValueAt(byte[] bytes, int at, out int length)
    {
        length = 0;
        // The shape is looked at by hand first: a reader's refusal is an exception, far too slow for every brace of a hostile file.
        if (!StartsEntryValue(bytes, at)) return false;
        var reader = new Utf8JsonReader(bytes.AsSpan(at), isFinalBlock: true, default);
        try
        {
            if (!reader.Read() || reader.TokenType != JsonTokenType.StartObject) return false;
            if (!reader.Read() || reader.TokenType != JsonTokenType.PropertyName) return false;
            if (!reader.Read() || reader.TokenType is not (JsonTokenType.Number or JsonTokenType.String)) return false;
            if (!reader.Read() || reader.TokenType != JsonTokenType.EndObject) return false;
        }
        catch (JsonException) { return false; }
        length = (int)reader.BytesConsumed;
        return true;
    }

    private static readonly byte[][] Kinds = { "\"int\""u8.ToArray(), "\"float\""u8.ToArray(), "\"string\""u8.ToArray() };

    /// <summary>Whether <c>{"int":</c>, <c>{"float":</c> or <c>{"string":</c> and then a number or a text starts at <paramref name="at"/>.</summary>
    private static bool StartsEntryValue(byte[] bytes, int at)
    {
        int i = SkipSpace(bytes, at + 1);
        foreach (var kind in Kinds)
        {
            if (!bytes.AsSpan(i).StartsWith(kind)) continue;
            int j = SkipSpace(bytes, i + kind.Length);
            if (j >= bytes.Length || bytes[j] != (byte)':') return false;
            j = SkipSpace(bytes, j + 1);
            return j < bytes.Length && (bytes[j] is (byte)'"' or (byte)'-' || bytes[j] is >= (byte)'0' and <= (byte)'9');
        }
        return false;
    }

    private static int SkipSpace(byte[] bytes, int i)
    {
        while (i < bytes.Length && bytes[i] is (byte)' ' or (byte)'\n' or (byte)'\r' or (byte)'\t') i++;
        return i;
    }

    /// <summary>The quoted name before <c>: {</c> at <paramref name="brace"/>, or null when there is none that reads as text.</summary>
    private static string? NameBefore(byte[] bytes, int brace)
    {
        int j = brace - 1;
        while (j >= 0 && bytes[j] is (byte)' ' or (byte)'\n' or (byte)'\r' or (byte)'\t') j--;
        if (j < 0 || bytes[j] != (byte)':') return null;
        j--;
        while (j >= 0 && bytes[j] is (byte)' ' or (byte)'\n' or (byte)'\r' or (byte)'\t') j--;
        if (j < 1 || bytes[j] != (byte)'"') return null;
        int start = j - 1;
        while (start >= 0 && (bytes[start] != (byte)'"' || Escaped(bytes, start))) start--;
        if (start < 0) return null;
        var reader = new Utf8JsonReader(bytes.AsSpan(start, j - start + 1), isFinalBlock: true, default);
        try { return reader.Read() && reader.TokenType == JsonTokenType.String ? reader.GetString() : null; }
        catch (Exception ex) when (ex is JsonException or InvalidOperationException) { return null; }
    }

    private static bool Escaped(byte[] bytes, int quote)
    {
        int slashes = 0;
        for (int k = quote - 1; k >= 0 && bytes[k] == (byte)'\\'; k--) slashes++;
        return slashes % 2 == 1;
    }

    /// <summary>The deepest a readable value nests ({"int":5} is one level); anything deeper is not parsed at all.</summary>
    private const int MaxValueDepth = 4;

    /// <summary>
    /// Reads the file entry by entry at the byte level, so one entry whose name is not text or whose value is nested
    /// absurdly deep loses only itself; only a file that is no JSON object of this shape is unreadable as a whole.
    /// </summary>
    private static void Parse(byte[] bytes, Reading r)
    {
        // The reader itself needs no depth limit (it keeps one bit per level); deep values are skipped, not built.
        var reader = new Utf8JsonReader(bytes, new JsonReaderOptions { MaxDepth = (int)MaxFileBytes + 1 });
        if (!reader.Read() || reader.TokenType != JsonTokenType.StartObject) throw NotOurs();
        bool format = false, values = false;
        while (reader.Read() && reader.TokenType == JsonTokenType.PropertyName)
        {
            string? name = NameOf(ref reader);
            reader.Read();
            switch (name)
            {
                case "format":
                    format = reader.TokenType == JsonTokenType.String && reader.ValueTextEquals(FormatName);
                    break;
                case "version":
                    if (reader.TokenType != JsonTokenType.Number || !reader.TryGetInt32(out r.Version) || r.Version < 1) r.Version = 1;
                    break;
                case "values" when reader.TokenType == JsonTokenType.StartObject:
                    values = true;
                    ReadValues(ref reader, bytes, r);
                    break;
                default:
                    var (start, end, _) = SafeFile.SkipValue(ref reader);
                    if (name != null) r.Extra.Add(new(name, bytes[(int)start..(int)end]));
                    break;
            }
        }
        if (reader.Read()) throw new JsonException("there is more after the profile");
        if (!format || !values) throw NotOurs();
    }

    private static InvalidDataException NotOurs() => new("it is not a Broadside preference file");

    private static void ReadValues(ref Utf8JsonReader reader, byte[] bytes, Reading r)
    {
        while (reader.Read() && reader.TokenType == JsonTokenType.PropertyName)
        {
            string? key = NameOf(ref reader);
            string shown = key ?? System.Text.Encoding.UTF8.GetString(reader.ValueSpan) + " (a name that is not text)";
            reader.Read();
            var (start, end, depth) = SafeFile.SkipValue(ref reader);
            if (key == null || depth > MaxValueDepth) { r.BadKeys.Add(shown); continue; }
            using var one = JsonDocument.Parse(bytes.AsMemory((int)start, (int)(end - start)));
            if (TryValue(one.RootElement, out var value)) r.Values[key] = value;
            else r.BadKeys.Add(key);
        }
    }

    /// <summary>A property name, or null when its bytes are not UTF-8 text.</summary>
    private static string? NameOf(ref Utf8JsonReader reader)
    {
        try { return reader.GetString(); }
        catch (InvalidOperationException) { return null; }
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
            w.WriteNumber("version", _version);
            // What a newer version keeps beside the values goes back as it was read.
            foreach (var kv in _extra)
            {
                w.WritePropertyName(kv.Key);
                w.WriteRawValue(kv.Value, skipInputValidation: true);
            }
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
        bool made = false;
        try
        {
            // The copy holds what is in memory now: also the last changes a failed write may have left unsaved.
            byte[] bytes = Serialize();
            using (var fs = new FileStream(aside, FileMode.CreateNew, FileAccess.Write, FileShare.None))
            {
                made = true;
                fs.Write(bytes);
                fs.Flush(flushToDisk: true);
            }
            _log($"Preferences: every value is erased; the erased profile is kept as {aside} (rename it to {FileName} to bring it back).");
            _erasedCopy = aside;
            return true;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            // A full disk leaves an empty or partial copy: it is no copy, and nothing was erased.
            if (made) SafeFile.TryDelete(aside);
            _log($"Preferences: the profile could not be copied to {aside} ({ex.Message}), so nothing was erased.");
            return false;
        }
    }

    protected override void Persist()
    {
        if (!_canWrite) return;
        try
        {
            byte[] bytes = Serialize();
            string bak = FilePath + BackupSuffix;
            if (_erasedCopy is { } erased)
            {
                // An erase starts afresh: the previous generation goes aside with the erased copy, so no restore brings it back.
                _erasedCopy = null;
                if (File.Exists(bak)) File.Move(bak, erased + BackupSuffix);
                SafeFile.Replace(FilePath, bytes);
            }
            // The file about to be replaced becomes the previous generation (copied first, so the main file is never missing).
            else SafeFile.Replace(FilePath, bytes, bak);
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

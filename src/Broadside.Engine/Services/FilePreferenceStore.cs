using System.Globalization;
using System.Text;
using System.Text.Json;

namespace Broadside.Engine;

/// <summary>
/// Preferences kept in one JSON file. Every change replaces the whole file atomically (temporary file, flush,
/// rename), so a crash leaves either the old file or the new one, never half of one.
/// </summary>
public sealed class FilePreferenceStore : PreferenceStoreBase
{
    public const string FileName = "preferences.json";
    private const string FormatName = "broadside-preferences";

    private readonly Action<string> _log;
    private bool _writeFailed;

    private FilePreferenceStore(string path, Action<string> log)
    {
        FilePath = path;
        _log = log;
    }

    public string FilePath { get; }

    /// <summary>
    /// Opens the store in <paramref name="folder"/>. A file that cannot be read is moved aside (kept, never deleted)
    /// and the store starts empty; a folder that cannot be written gives an in-memory store. Either is said once.
    /// </summary>
    public static IPreferenceStore Open(string folder, Action<string> log)
    {
        string path = Path.Combine(folder, FileName);
        try
        {
            Directory.CreateDirectory(folder);
            ProbeWritable(folder);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or NotSupportedException or ArgumentException)
        {
            log($"Preferences: the folder {folder} cannot be written ({ex.Message}); this session keeps its profile in memory only and nothing will be saved.");
            return new MemoryPreferenceStore();
        }

        var store = new FilePreferenceStore(path, log);
        if (File.Exists(path))
        {
            string? problem = null;
            try
            {
                store.Load(File.ReadAllBytes(path));
            }
            catch (Exception ex) when (ex is not OutOfMemoryException)
            {
                // Whatever is wrong with the file (its bytes, its shape, a value of the wrong type), it is kept aside.
                problem = ex.Message;
            }
            if (problem != null)
            {
                store.Values.Clear();
                string aside = AsideName(path);
                try
                {
                    File.Move(path, aside);
                    log($"Preferences: {path} could not be read ({problem}); it was kept as {aside} and the game starts from default settings.");
                }
                catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
                {
                    log($"Preferences: {path} could not be read ({problem}) nor moved aside to {aside} ({ex.Message}); this session keeps its profile in memory only.");
                    return new MemoryPreferenceStore();
                }
            }
        }
        return store;
    }

    private static void ProbeWritable(string folder)
    {
        string probe = Path.Combine(folder, $".write-test-{Environment.ProcessId}");
        File.WriteAllBytes(probe, Array.Empty<byte>());
        File.Delete(probe);
    }

    private static string AsideName(string path)
    {
        string stamp = DateTime.Now.ToString("yyyyMMdd-HHmmss", CultureInfo.InvariantCulture);
        string aside = $"{path}.damaged-{stamp}";
        for (int i = 2; File.Exists(aside); i++) aside = $"{path}.damaged-{stamp}-{i}";
        return aside;
    }

    private void Load(byte[] bytes)
    {
        using var doc = JsonDocument.Parse(bytes);
        var root = doc.RootElement;
        if (root.ValueKind != JsonValueKind.Object
            || !root.TryGetProperty("format", out var format) || format.ValueKind != JsonValueKind.String || format.GetString() != FormatName
            || !root.TryGetProperty("values", out var values) || values.ValueKind != JsonValueKind.Object)
            throw new InvalidDataException("it is not a Broadside preference file");
        foreach (var entry in values.EnumerateObject())
        {
            var v = entry.Value;
            if (v.ValueKind != JsonValueKind.Object) throw new InvalidDataException($"the key '{entry.Name}' has no typed value");
            if (v.TryGetProperty("int", out var i) && i.TryGetInt32(out int iv)) Values[entry.Name] = PreferenceValue.Of(iv);
            else if (v.TryGetProperty("float", out var f)) Values[entry.Name] = PreferenceValue.Of(ReadFloat(f));
            else if (v.TryGetProperty("string", out var s) && s.ValueKind == JsonValueKind.String) Values[entry.Name] = PreferenceValue.Of(s.GetString()!);
            else throw new InvalidDataException($"the key '{entry.Name}' has no readable value");
        }
    }

    private static float ReadFloat(JsonElement f)
    {
        if (f.ValueKind == JsonValueKind.Number && f.TryGetSingle(out float v)) return v;
        if (f.ValueKind == JsonValueKind.String && float.TryParse(f.GetString(), NumberStyles.Float, CultureInfo.InvariantCulture, out v)) return v;
        throw new InvalidDataException("a float value is not a number");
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
        string tmp = FilePath + ".tmp";
        try
        {
            byte[] bytes = Serialize();
            using (var fs = new FileStream(tmp, FileMode.Create, FileAccess.Write, FileShare.None))
            {
                fs.Write(bytes);
                fs.Flush(flushToDisk: true);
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

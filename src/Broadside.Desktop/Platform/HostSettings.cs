using System.Text.Json;
using System.Text.Json.Nodes;
using Broadside.Engine;

namespace Broadside.Desktop.Platform;

/// <summary>
/// What the desktop player chooses that the game itself does not keep: window mode, volumes, pausing on focus loss,
/// the reminder, a language override. Kept in <see cref="FileName"/> beside the profile, replaced atomically; a value
/// that cannot be read keeps its default (the file is never trusted beyond its shape).
/// </summary>
public sealed class HostSettings
{
    public const string FileName = "settings.json";
    public const string BackupSuffix = ".bak";
    private const long MaxBytes = 64 * 1024;
    /// <summary>The keys object is two levels deep; nothing a setting holds nests further.</summary>
    private const int MaxValueDepth = 3;
    private bool _readOnly;

    private string? _path;
    private Action<string> _log = _ => { };
    private bool _failed;

    /// <summary>Null until the player has chosen: the scenes' own full-screen request then decides.</summary>
    public bool? FullScreen { get; set; }
    public bool PauseOnFocusLoss { get; set; } = true;
    public float MusicVolume { get; set; } = 1f;
    public float EffectsVolume { get; set; } = 1f;
    /// <summary>The come-back reminder; read by the reminder service where there is one.</summary>
    public bool Reminder { get; set; } = true;
    /// <summary>Whether heavy hits shake the view.</summary>
    public bool ScreenShake { get; set; } = true;
    /// <summary>"Spanish", "English" or null for the system language.</summary>
    public string? Language { get; set; }
    /// <summary>Game speed in percent (100, 90, 80 or 70).</summary>
    public int GameSpeed { get; set; } = 100;
    /// <summary>The hints already shown to this player, by name.</summary>
    public HashSet<string> HintsShown { get; } = new(StringComparer.Ordinal);
    /// <summary>Key names by action name, as the player bound them.</summary>
    public Dictionary<string, string> Keys { get; } = new(StringComparer.Ordinal);

    public static HostSettings Load(string folder, Action<string> log)
    {
        var s = new HostSettings { _path = Path.Combine(folder, FileName), _log = log };
        if (s.ReadFile() is not { } o) return s;
        try
        {
            s.FullScreen = Bool(o, "fullScreen");
            s.PauseOnFocusLoss = Bool(o, "pauseOnFocusLoss") ?? true;
            s.Reminder = Bool(o, "reminder") ?? true;
            s.ScreenShake = Bool(o, "screenShake") ?? true;
            s.MusicVolume = Volume(o, "musicVolume");
            s.EffectsVolume = Volume(o, "effectsVolume");
            s.Language = o["language"] is JsonValue v && v.TryGetValue(out string? lang) && lang is "Spanish" or "English" ? lang : null;
            s.GameSpeed = o["gameSpeed"] is JsonValue gs && gs.TryGetValue(out int speed) && Broadside.Engine.GamePace.IsSpeed(speed) ? speed : 100;
            if (o["hintsShown"] is JsonArray hints)
                foreach (var h in hints)
                    if (h is JsonValue hv && hv.TryGetValue(out string? hint) && hint.Length <= 32 && s.HintsShown.Count < 64) s.HintsShown.Add(hint);
            if (o["keys"] is JsonObject keys)
                foreach (var kv in keys)
                    if (kv.Value is JsonValue kvv && kvv.TryGetValue(out string? name) && name.Length <= 32) s.Keys[kv.Key] = name;
        }
        catch (Exception ex) when (ex is InvalidOperationException or FormatException)
        {
            log($"Settings: {s._path} could not be read ({ex.Message}); the defaults are used.");
        }
        return s;
    }

    /// <summary>
    /// The settings as an object, through the same safe-file layer as the profile: a file that is no regular file or
    /// too large is never read; a damaged file keeps every setting that can still be read, over the previous
    /// generation, and is kept aside by a dated name; a missing file beside a whole previous generation takes that.
    /// Each is said once. Null when there is nothing to read.
    /// </summary>
    private JsonObject? ReadFile()
    {
        string path = _path!, bak = path + BackupSuffix;
        var state = SafeFile.TryRead(path, MaxBytes, out byte[] bytes, out string? problem);
        JsonObject? main = null;
        if (state == SafeFile.State.Read && !TryParse(bytes, out main, out problem)) state = SafeFile.State.Refused;
        if (state == SafeFile.State.Read) return main;

        // Missing or damaged: the previous generation, with whatever the damaged file still holds on top of it.
        JsonObject? older = SafeFile.TryRead(bak, MaxBytes, out byte[] bakBytes, out _) == SafeFile.State.Read && TryParse(bakBytes, out var b, out _) ? b : null;
        if (state == SafeFile.State.Missing)
        {
            if (older == null) return null;
            _log($"Settings: {path} was missing; the settings were recovered from {bak}.");
            WriteBack(older);
            return older;
        }
        var merged = older ?? new JsonObject();
        if (main != null)
            foreach (var kv in main.ToArray())
            {
                main.Remove(kv.Key);
                merged[kv.Key] = kv.Value;
            }
        string aside = SafeFile.AsideName(path, "damaged", DateTime.Now);
        try
        {
            File.Move(path, aside);
            _log($"Settings: {path} could not be read whole ({problem}); it was kept as {aside}, "
                + (main is { Count: > 0 } || older != null ? "and every setting that could be read was kept" + (older != null ? $" (the rest from {bak})." : ".") : "and the defaults are used."));
            WriteBack(merged);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            _log($"Settings: {path} could not be read whole ({problem}) nor moved aside ({ex.Message}); this session's choices are kept in memory.");
            _readOnly = true;
        }
        return merged;
    }

    private void WriteBack(JsonObject o)
    {
        try { SafeFile.Replace(_path!, Serialize(o)); }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException) { _log($"Settings: could not write {_path} ({ex.Message})."); }
    }

    /// <summary>Entry by entry, like the profile: a name that is not text or a value nested absurdly deep loses only itself, a repeated name keeps its last value, a cut keeps what came before it.</summary>
    private static bool TryParse(byte[] bytes, out JsonObject o, out string? problem)
    {
        o = new JsonObject();
        problem = null;
        var reader = new Utf8JsonReader(bytes, new JsonReaderOptions { MaxDepth = (int)MaxBytes + 1 });
        try
        {
            if (!reader.Read() || reader.TokenType != JsonTokenType.StartObject) { problem = "it is not a settings object"; return false; }
            int bad = 0;
            while (reader.Read() && reader.TokenType == JsonTokenType.PropertyName)
            {
                string? name;
                try { name = reader.GetString(); }
                catch (InvalidOperationException) { name = null; }
                reader.Read();
                var (start, end, deepest) = SafeFile.SkipValue(ref reader);
                if (name == null || deepest > MaxValueDepth) { bad++; continue; }
                using var one = JsonDocument.Parse(bytes.AsMemory((int)start, (int)(end - start)));
                JsonNode? node;
                // Text that is not UTF-8 loses only its own setting.
                try { node = Node(one.RootElement); }
                catch (InvalidOperationException) { bad++; continue; }
                o.Remove(name);
                o[name] = node;
            }
            if (reader.Read()) throw new JsonException("there is more after the settings");
            if (bad > 0) { problem = $"{bad} setting(s) with a name that is not text or a value nested too deep"; return false; }
            return true;
        }
        catch (Exception ex) when (ex is JsonException or InvalidOperationException)
        {
            // A name inside a value that is not text (InvalidOperationException) damages only what follows it.
            problem = ex.Message;
            return false;
        }
    }

    /// <summary>A node built by hand, so that a name repeated inside an object keeps its last value instead of throwing.</summary>
    private static JsonNode? Node(JsonElement e)
    {
        switch (e.ValueKind)
        {
            case JsonValueKind.Object:
                var o = new JsonObject();
                foreach (var p in e.EnumerateObject())
                {
                    o.Remove(p.Name);
                    o[p.Name] = Node(p.Value);
                }
                return o;
            case JsonValueKind.Array:
                var a = new JsonArray();
                foreach (var item in e.EnumerateArray()) a.Add(Node(item));
                return a;
            case JsonValueKind.Null:
                return null;
            case JsonValueKind.String:
                return JsonValue.Create(e.GetString());
            default:
                return JsonValue.Create(e.Clone());
        }
    }

    private static bool? Bool(JsonObject o, string name) => o[name] is JsonValue v && v.TryGetValue(out bool b) ? b : null;

    private static float Volume(JsonObject o, string name)
        => o[name] is JsonValue v && v.TryGetValue(out double d) && double.IsFinite(d) ? (float)Math.Clamp(d, 0, 1) : 1f;

    /// <summary>Writes the file whole (temporary file, flush, rename); a failure is said once and the game goes on.</summary>
    public void Save()
    {
        if (_path == null) return;
        var o = new JsonObject
        {
            ["fullScreen"] = FullScreen,
            ["pauseOnFocusLoss"] = PauseOnFocusLoss,
            ["musicVolume"] = MusicVolume,
            ["effectsVolume"] = EffectsVolume,
            ["reminder"] = Reminder,
            ["screenShake"] = ScreenShake,
            ["language"] = Language,
            ["gameSpeed"] = GameSpeed,
        };
        var hintsShown = new JsonArray();
        foreach (string h in HintsShown) hintsShown.Add(h);
        o["hintsShown"] = hintsShown;
        var keys = new JsonObject();
        foreach (var kv in Keys) keys[kv.Key] = kv.Value;
        o["keys"] = keys;
        if (_readOnly) return;
        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(_path)!);
            SafeFile.Replace(_path, Serialize(o), _path + BackupSuffix);
            _failed = false;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            if (!_failed) _log($"Settings: could not write {_path} ({ex.Message}); this session's choices are kept in memory.");
            _failed = true;
        }
    }

    private static byte[] Serialize(JsonObject o) => JsonSerializer.SerializeToUtf8Bytes(o, new JsonSerializerOptions { WriteIndented = true });
}

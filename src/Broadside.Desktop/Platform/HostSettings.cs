using System.Text.Json;
using System.Text.Json.Nodes;

namespace Broadside.Desktop.Platform;

/// <summary>
/// What the desktop player chooses that the game itself does not keep: window mode, volumes, pausing on focus loss,
/// the reminder, a language override. Kept in <see cref="FileName"/> beside the profile, replaced atomically; a value
/// that cannot be read keeps its default (the file is never trusted beyond its shape).
/// </summary>
public sealed class HostSettings
{
    public const string FileName = "settings.json";
    private const long MaxBytes = 64 * 1024;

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
        try
        {
            var info = new FileInfo(s._path);
            if (!info.Exists) return s;
            if (info.Length > MaxBytes) { log($"Settings: {s._path} is larger than {MaxBytes / 1024} KiB and was ignored."); return s; }
            if (JsonNode.Parse(File.ReadAllBytes(s._path)) is not JsonObject o) throw new JsonException("not an object");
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
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or JsonException or InvalidOperationException or FormatException)
        {
            log($"Settings: {s._path} could not be read ({ex.Message}); the defaults are used.");
        }
        return s;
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
        string tmp = _path + ".tmp";
        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(_path)!);
            using (var fs = new FileStream(tmp, FileMode.Create, FileAccess.Write, FileShare.None))
            {
                fs.Write(JsonSerializer.SerializeToUtf8Bytes(o, new JsonSerializerOptions { WriteIndented = true }));
                fs.Flush(flushToDisk: true);
            }
            File.Move(tmp, _path, overwrite: true);
            _failed = false;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            if (!_failed) _log($"Settings: could not write {_path} ({ex.Message}); this session's choices are kept in memory.");
            _failed = true;
        }
    }
}

namespace Broadside.Engine;

/// <summary>What a steered action is bound to; the keys of these can be changed by the player.</summary>
public enum BoundAction
{
    Up, Down, Left, Right, Fire, Pause, Confirm,
}

/// <summary>
/// The host's own settings, which the game's options panel shows and changes: they take effect at once (the language
/// from the next start of a scene). Kept by the host, not in the game's preference keys.
/// </summary>
public interface IHostSettings
{
    float MusicVolume { get; set; }
    float EffectsVolume { get; set; }
    bool FullScreen { get; set; }
    bool PauseOnFocusLoss { get; set; }
    bool Reminder { get; set; }
    /// <summary>Whether this desktop can show a reminder at all (the switch then has nothing to turn on).</summary>
    bool ReminderAvailable { get; }
    /// <summary>Whether heavy hits on the player's ship shake the view.</summary>
    bool ScreenShake { get; set; }
    /// <summary>"Spanish", "English", or null for the system language.</summary>
    string? Language { get; set; }
    /// <summary>Game speed in percent, one of <see cref="GamePace.Speeds"/>: the host steps the game that much less often.</summary>
    int GameSpeed { get; set; }

    /// <summary>Whether the hint of that name has already been shown to this player (kept across runs).</summary>
    bool HintSeen(string name);
    void MarkHintSeen(string name);
    /// <summary>Every hint shows again at its moment.</summary>
    void ForgetHints();
    /// <summary>How many hints have been shown so far.</summary>
    int HintsSeen { get; }

    /// <summary>The name of the key bound to an action, as the keyboard shows it.</summary>
    string KeyName(BoundAction action);
    /// <summary>The next key pressed becomes the action's key (unless it belongs to another action).</summary>
    void BeginRebind(BoundAction action);
    /// <summary>The action waiting for its new key, if any.</summary>
    BoundAction? Rebinding { get; }
    /// <summary>Why the last rebinding was refused (the key's current action), or null.</summary>
    BoundAction? RefusedFor { get; }
    void ResetBindings();
}

/// <summary>Settings that live only in memory (tests, tools); key names are plain defaults.</summary>
public sealed class MemoryHostSettings : IHostSettings
{
    private static readonly string[] Defaults = { "W", "S", "A", "D", "Space", "Esc", "Enter" };
    private readonly string[] _keys = (string[])Defaults.Clone();

    public float MusicVolume { get; set; } = 1f;
    public float EffectsVolume { get; set; } = 1f;
    public bool FullScreen { get; set; } = true;
    public bool PauseOnFocusLoss { get; set; } = true;
    public bool Reminder { get; set; } = true;
    public bool ReminderAvailable { get; set; } = true;
    public bool ScreenShake { get; set; } = true;
    public string? Language { get; set; }
    private int _speed = 100;
    public int GameSpeed { get => _speed; set => _speed = GamePace.IsSpeed(value) ? value : 100; }
    private readonly HashSet<string> _hints = new(StringComparer.Ordinal);
    public bool HintSeen(string name) => _hints.Contains(name);
    public void MarkHintSeen(string name) => _hints.Add(name);
    public void ForgetHints() => _hints.Clear();
    public int HintsSeen => _hints.Count;
    public BoundAction? Rebinding { get; private set; }
    public BoundAction? RefusedFor { get; private set; }

    public string KeyName(BoundAction action) => _keys[(int)action];
    public void BeginRebind(BoundAction action) { Rebinding = action; RefusedFor = null; }

    /// <summary>What a host does when a key comes while rebinding: refused when another action has it.</summary>
    public void Press(string key)
    {
        if (Rebinding is not { } a) return;
        Rebinding = null;
        int owner = Array.IndexOf(_keys, key);
        if (owner >= 0 && owner != (int)a) { RefusedFor = (BoundAction)owner; return; }
        _keys[(int)a] = key;
    }

    public void ResetBindings()
    {
        Array.Copy(Defaults, _keys, Defaults.Length);
        Rebinding = null;
        RefusedFor = null;
    }
}

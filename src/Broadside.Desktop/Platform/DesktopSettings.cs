using Broadside.Desktop.Sound;
using Broadside.Engine;
using Microsoft.Xna.Framework.Input;

namespace Broadside.Desktop.Platform;

/// <summary>
/// The options the game's panel changes, applied at once on the desktop: volumes to the sound, the window mode to
/// the window, keys to the input mapper; every change is written to the settings file.
/// </summary>
public sealed class DesktopSettings : IHostSettings
{
    public static readonly Keys[] DefaultKeys = { Keys.W, Keys.S, Keys.A, Keys.D, Keys.Space, Keys.Escape, Keys.Enter };
    // Keys the host keeps for itself.
    private static readonly Keys[] Reserved = { Keys.F11, Keys.LeftAlt, Keys.RightAlt, Keys.Up, Keys.Down, Keys.Left, Keys.Right };

    private readonly HostSettings _file;
    private readonly ScaledAudio? _audio;

    public DesktopSettings(HostSettings file, ScaledAudio? audio)
    {
        _file = file;
        _audio = audio;
        Bindings = (Keys[])DefaultKeys.Clone();
        for (int i = 0; i < Bindings.Length; i++)
            if (file.Keys.TryGetValue(((BoundAction)i).ToString(), out string? name) && KeyNamed(name, out Keys k) && Bindable(k)) Bindings[i] = k;
        SettleDuplicates();
        if (_audio != null)
        {
            _audio.MusicVolume = file.MusicVolume;
            _audio.EffectsVolume = file.EffectsVolume;
        }
    }

    /// <summary>The key of each <see cref="BoundAction"/>, read by the input mapper every frame.</summary>
    public Keys[] Bindings { get; }

    /// <summary>Set by the window: switches the mode (true: full screen).</summary>
    public Action<bool>? ApplyFullScreen { get; set; }
    /// <summary>Set by the window: the mode it is in now.</summary>
    public Func<bool>? CurrentFullScreen { get; set; }

    /// <summary>A key the options panel could have bound, by its own name: "99999", "-1" or "65" name no key a player pressed.</summary>
    private static bool KeyNamed(string name, out Keys key)
        => Enum.TryParse(name, ignoreCase: false, out key) && Enum.IsDefined(key) && key.ToString() == name;

    private static bool Bindable(Keys k) => k != Keys.None && Array.IndexOf(Reserved, k) < 0;

    /// <summary>
    /// A file that gives one key to two actions keeps it for the first and gives the later its default; where that
    /// default is a key the file gave another action, that one falls back too. Each step puts one more action on its
    /// default and the defaults differ, so it ends. The file's keys are compared with each other, not with the
    /// defaults they replace, so a saved swap (Fire on Q, Up on Space) survives the restart.
    /// </summary>
    private void SettleDuplicates()
    {
        for (bool changed = true; changed;)
        {
            changed = false;
            for (int i = 1; i < Bindings.Length && !changed; i++)
                for (int j = 0; j < i && !changed; j++)
                {
                    if (Bindings[i] != Bindings[j]) continue;
                    int back = Bindings[i] != DefaultKeys[i] ? i : j;
                    Bindings[back] = DefaultKeys[back];
                    changed = true;
                }
        }
    }

    public float MusicVolume
    {
        get => _file.MusicVolume;
        set { _file.MusicVolume = Math.Clamp(value, 0f, 1f); if (_audio != null) _audio.MusicVolume = _file.MusicVolume; _file.Save(); }
    }

    public float EffectsVolume
    {
        get => _file.EffectsVolume;
        set { _file.EffectsVolume = Math.Clamp(value, 0f, 1f); if (_audio != null) _audio.EffectsVolume = _file.EffectsVolume; _file.Save(); }
    }

    public bool FullScreen
    {
        get => CurrentFullScreen?.Invoke() ?? _file.FullScreen ?? true;
        set { _file.FullScreen = value; ApplyFullScreen?.Invoke(value); _file.Save(); }
    }

    public bool PauseOnFocusLoss
    {
        get => _file.PauseOnFocusLoss;
        set { _file.PauseOnFocusLoss = value; _file.Save(); }
    }

    public bool Reminder
    {
        get => _file.Reminder;
        set { _file.Reminder = value; _file.Save(); ReminderSwitched?.Invoke(value); }
    }

    /// <summary>Set by the program: false where the system has no way to show a reminder.</summary>
    public bool ReminderAvailable { get; set; } = true;

    private bool? _shakeThisSession;

    /// <summary>
    /// --no-shake: the shake starts off for this session only; the file keeps the player's own choice until the
    /// panel's switch is used.
    /// </summary>
    public bool NoShakeThisSession { init => _shakeThisSession = value ? false : null; }

    public bool ScreenShake
    {
        get => _shakeThisSession ?? _file.ScreenShake;
        set { _shakeThisSession = null; _file.ScreenShake = value; _file.Save(); }
    }

    /// <summary>Set by the program: the reminder service follows the switch.</summary>
    public Action<bool>? ReminderSwitched { get; set; }

    public string? Language
    {
        get => _file.Language;
        set { _file.Language = value is "Spanish" or "English" ? value : null; _file.Save(); }
    }

    public int GameSpeed
    {
        get => _file.GameSpeed;
        set { _file.GameSpeed = GamePace.IsSpeed(value) ? value : 100; _file.Save(); }
    }

    public bool HintSeen(string name) => _file.HintsShown.Contains(name);

    public void MarkHintSeen(string name)
    {
        if (_file.HintsShown.Add(name)) _file.Save();
    }

    public void ForgetHints()
    {
        _file.HintsShown.Clear();
        _file.Save();
    }

    public int HintsSeen => _file.HintsShown.Count;

    public string KeyName(BoundAction action) => Label(Bindings[(int)action]);

    private static readonly string[] Digits = { "0", "1", "2", "3", "4", "5", "6", "7", "8", "9" };
    private static readonly string[] PadDigits = { "Num 0", "Num 1", "Num 2", "Num 3", "Num 4", "Num 5", "Num 6", "Num 7", "Num 8", "Num 9" };

    // Made once: the options panel asks for the labels every frame it is open.
    private static readonly string[] Labels = Enumerable.Range(0, 256).Select(k => Describe((Keys)k)).ToArray();

    /// <summary>A key as its cap reads on an English keyboard ("Space", "Left Shift", "1", ","), not the framework's name for it.</summary>
    public static string Label(Keys key) => (uint)key < (uint)Labels.Length ? Labels[(int)key] : Describe(key);

    private static string Describe(Keys key) => key switch
    {
        >= Keys.D0 and <= Keys.D9 => Digits[key - Keys.D0],
        >= Keys.NumPad0 and <= Keys.NumPad9 => PadDigits[key - Keys.NumPad0],
        Keys.Escape => "Esc",
        Keys.Back => "Backspace",
        Keys.CapsLock => "Caps Lock",
        Keys.PageUp => "Page Up",
        Keys.PageDown => "Page Down",
        Keys.LeftShift => "Left Shift",
        Keys.RightShift => "Right Shift",
        Keys.LeftControl => "Left Ctrl",
        Keys.RightControl => "Right Ctrl",
        Keys.LeftWindows => "Left Super",
        Keys.RightWindows => "Right Super",
        Keys.Apps => "Menu",
        Keys.OemComma => ",",
        Keys.OemPeriod => ".",
        Keys.OemMinus => "-",
        Keys.OemPlus => "=",
        Keys.OemQuestion => "/",
        Keys.OemSemicolon => ";",
        Keys.OemQuotes => "'",
        Keys.OemOpenBrackets => "[",
        Keys.OemCloseBrackets => "]",
        Keys.OemPipe => "\\",
        Keys.OemBackslash => "<",
        Keys.OemTilde => "`",
        Keys.Add => "Num +",
        Keys.Subtract => "Num -",
        Keys.Multiply => "Num *",
        Keys.Divide => "Num /",
        Keys.Decimal => "Num .",
        Keys.PrintScreen => "Print Screen",
        Keys.NumLock => "Num Lock",
        Keys.Scroll => "Scroll Lock",
        // The framework's cached name for the rest (letters, F keys, Space, Enter, Tab, Home, End, Insert, Delete).
        _ => key.ToString(),
    };

    public BoundAction? Rebinding { get; private set; }
    public BoundAction? RefusedFor { get; private set; }

    public void BeginRebind(BoundAction action)
    {
        Rebinding = action;
        RefusedFor = null;
    }

    /// <summary>A key press while rebinding: taken as the new key, or refused; true when it was used up this way.</summary>
    public bool OfferKey(Keys key)
    {
        if (Rebinding is not { } a) return false;
        // Escape while waiting gives up, unless Escape is what is being bound.
        Rebinding = null;
        int owner = Array.IndexOf(Bindings, key);
        if (owner >= 0 && owner != (int)a) { RefusedFor = (BoundAction)owner; return true; }
        if (Array.IndexOf(Reserved, key) >= 0) { RefusedFor = null; return true; }
        Bindings[(int)a] = key;
        Save();
        return true;
    }

    public void ResetBindings()
    {
        Array.Copy(DefaultKeys, Bindings, DefaultKeys.Length);
        Rebinding = null;
        RefusedFor = null;
        Save();
    }

    private void Save()
    {
        _file.Keys.Clear();
        for (int i = 0; i < Bindings.Length; i++) _file.Keys[((BoundAction)i).ToString()] = Bindings[i].ToString();
        _file.Save();
    }
}

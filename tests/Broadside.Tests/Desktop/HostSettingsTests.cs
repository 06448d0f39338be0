/*
 * Exercises the player's settings from the file on disk up to what the options panel, the sound
 * and the reminders see. Most tests load HostSettings from a private folder, wrap it in
 * DesktopSettings, change something, then load the folder again as a restarted game would. Others
 * first put a damaged or hostile file in place and check which values survive, what is logged and
 * what is set aside. The last tests put recording outputs behind ScaledAudio and SwitchedReminders
 * to see what gets through.
 */
using Broadside.Desktop.Platform;
using Broadside.Desktop.Sound;
using Broadside.Engine;
using Broadside.Testing;
using Microsoft.Xna.Framework.Input;
using System.Runtime.InteropServices;
using Xunit;

namespace Broadside.Tests.Desktop;

/// <summary>
/// xUnit makes a new instance for every test case, so each row of a theory has its own folder and
/// its own log.
/// </summary>
public sealed class HostSettingsTests : IDisposable
{
    /// <summary>
    /// Only the path is made here. Tests that write a file themselves must create the folder first;
    /// the others start without one, as on a first run.
    /// </summary>
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "broadside-settings-" + Guid.NewGuid().ToString("N"));
    private readonly List<string> _log = new();

    public void Dispose()
    {
        // A test that never saved has no folder to delete; the DirectoryNotFoundException this
        // raises is an IOException and is swallowed too.
        try { Directory.Delete(_folder, recursive: true); } catch (IOException) { }
    }

    private string FilePath => Path.Combine(_folder, HostSettings.FileName);

    [Fact]
    public void Choices_survive_a_restart_and_no_temporary_file_is_left()
    {
        // Nothing below calls a save: each setter has to write the file by itself, or the second
        // load would not see its value.
        var s = HostSettings.Load(_folder, _log.Add);
        var d = new DesktopSettings(s, null);
        d.MusicVolume = 0.3f;
        d.EffectsVolume = 0.6f;
        d.FullScreen = false;
        d.PauseOnFocusLoss = false;
        d.Reminder = false;
        d.ScreenShake = false;
        d.Language = "Spanish";
        d.GameSpeed = 80;
        d.MarkHintSeen("chest");
        d.MarkHintSeen("boss");
        d.BeginRebind(BoundAction.Fire);
        Assert.True(d.OfferKey(Keys.F));

        var back = new DesktopSettings(HostSettings.Load(_folder, _log.Add), null);
        Assert.Equal((0.3f, 0.6f, false, false, false, "Spanish"), (back.MusicVolume, back.EffectsVolume, back.PauseOnFocusLoss, back.Reminder, back.ScreenShake, back.Language));
        Assert.False(HostSettings.Load(_folder, _log.Add).FullScreen);
        Assert.Equal("F", back.KeyName(BoundAction.Fire));
        Assert.Equal((80, 2, true, true, false), (back.GameSpeed, back.HintsSeen, back.HintSeen("chest"), back.HintSeen("boss"), back.HintSeen("shop")));
        // The whole folder listing is compared, so any leftover besides the settings and their
        // backup fails the test.
        Assert.Equal(new[] { HostSettings.FileName, HostSettings.FileName + HostSettings.BackupSuffix }, Directory.GetFiles(_folder).Select(Path.GetFileName).Order());
        Assert.Empty(_log);
    }

    /// <summary>
    /// In turn: no JSON, JSON that is not an object, values of the wrong type or range, and a speed
    /// and hints that cannot be used. 1e999 is well-formed JSON but more than a float can hold, and
    /// F11 is a key the host keeps for itself.
    /// </summary>
    public static TheoryData<string> Damaged => new()
    {
        "not json at all",
        "[1,2]",
        "{\"screenShake\":\"no\",\"musicVolume\":\"loud\",\"effectsVolume\":1e999,\"fullScreen\":3,\"language\":\"Klingon\",\"keys\":{\"Fire\":\"NoSuchKey\",\"Up\":\"F11\"}}",
        "{\"gameSpeed\":55,\"hintsShown\":\"chest\"}",
        "{\"gameSpeed\":\"fast\",\"hintsShown\":[3,null,\"" + new string('x', 40) + "\"]}",
    };

    [Theory, MemberData(nameof(Damaged))]
    public void A_damaged_settings_file_gives_the_defaults_and_never_a_crash(string text)
    {
        Directory.CreateDirectory(_folder);
        File.WriteAllText(FilePath, text);
        var d = new DesktopSettings(HostSettings.Load(_folder, _log.Add), null);
        // These are the defaults themselves, so changing a default means changing this test as
        // well.
        Assert.Equal((1f, 1f, true, true, true, (string?)null), (d.MusicVolume, d.EffectsVolume, d.PauseOnFocusLoss, d.Reminder, d.ScreenShake, d.Language));
        Assert.Equal(("Space", "W"), (d.KeyName(BoundAction.Fire), d.KeyName(BoundAction.Up)));
        // A speed of 55 falls back to 100 although 80 is accepted elsewhere. None of the number,
        // the null and the 40-letter name counts as a seen hint.
        Assert.Equal((100, 0), (d.GameSpeed, d.HintsSeen));
    }

    /// <summary>
    /// Makes a named pipe and returns 0 on success. The mode holds Unix permission bits, usually
    /// written in octal.
    /// </summary>
    [DllImport("libc", CharSet = CharSet.Ansi, SetLastError = true)]
    private static extern int mkfifo(string path, uint mode);

    /// <summary>
    /// An object left open after a comma, for each case to continue. Both values differ from the
    /// defaults (1 and true), so a setting that was kept can be told from one that was lost.
    /// </summary>
    private const string Before = "{\"musicVolume\":0.3,\"reminder\":false,";

    // What lies where settings.json should be, and whether the readable settings before the damage survive.
    public static TheoryData<string, bool> Hostile => new()
    {
        { "a repeated name", true },
        { "a repeated name inside the keys", true },
        { "cut short", true },
        { "a name that is not text", true },
        { "a value that is not text", true },
        { "a value nested too deep", true },
        { "a named pipe", false },
        { "a link to /dev/zero", false },
        { "larger than any settings file", false },
    };

    [SkippableTheory, MemberData(nameof(Hostile))]
    public void A_hostile_settings_file_never_hangs_or_crashes_keeps_every_readable_setting_and_is_kept_aside(string what, bool kept)
    {
        Skip.IfNot(OperatingSystem.IsLinux(), "devices and pipes are Linux paths here");
        Directory.CreateDirectory(_folder);
        // A repeated name is not treated as damage: the last value wins, nothing is set aside and
        // nothing is logged.
        bool damaged = what is not ("a repeated name" or "a repeated name inside the keys");
        switch (what)
        {
            case "a repeated name": File.WriteAllText(FilePath, "{\"musicVolume\":0.9,\"reminder\":true,\"musicVolume\":0.3,\"reminder\":false}"); break;
            case "a repeated name inside the keys": File.WriteAllText(FilePath, Before + "\"keys\":{\"Fire\":\"Q\",\"Fire\":\"K\"}}"); break;
            case "cut short": File.WriteAllText(FilePath, Before + "\"effectsVol"); break;
            case "a name that is not text":
                File.WriteAllBytes(FilePath, System.Text.Encoding.UTF8.GetBytes(Before + "\"scr\u0001enShake\":false}").Select(b => b == 1 ? (byte)0xFF : b).ToArray());
                break;
            case "a value that is not text":
                File.WriteAllBytes(FilePath, System.Text.Encoding.UTF8.GetBytes(Before + "\"language\":\"Sp\u0001nish\",\"screenShake\":false}").Select(b => b == 1 ? (byte)0xFF : b).ToArray());
                break;
            // The brackets balance, so the depth of 5000 is the only thing wrong with this file.
            case "a value nested too deep": File.WriteAllText(FilePath, Before + "\"extra\":" + new string('[', 5000) + new string(']', 5000) + "}"); break;
            // Opening a pipe to read normally blocks until someone opens it to write, and nobody
            // does here. C# has no octal literals, hence the conversion of "600".
            case "a named pipe": Assert.Equal(0, mkfifo(FilePath, Convert.ToUInt32("600", 8))); break;
            // Reading /dev/zero never reaches an end, so a loader that reads to the end of the
            // file would not come back.
            case "a link to /dev/zero": File.CreateSymbolicLink(FilePath, "/dev/zero"); break;
            // This file is well-formed JSON; its size alone makes the loader give it up, including
            // the two readable settings at its start.
            default: File.WriteAllText(FilePath, Before + "\"pad\":\"" + new string('x', 100_000) + "\"}"); break;
        }

        // Loaded on another thread, so that a hang becomes a failed assertion after 20 seconds and
        // does not stall the whole test run.
        var loading = Task.Run(() => HostSettings.Load(_folder, _log.Add));
        Assert.True(loading.Wait(TimeSpan.FromSeconds(20)), $"{what}: loading did not come back");
        var d = new DesktopSettings(loading.Result, null);

        Assert.Equal(kept ? (0.3f, false) : (1f, true), (d.MusicVolume, d.Reminder));
        if (what == "a repeated name inside the keys") Assert.Equal("K", d.KeyName(BoundAction.Fire));
        // What comes after the damage is read as well.
        if (what == "a value that is not text") Assert.False(d.ScreenShake);
        // Looks for entries of any kind, since a pipe or a link lay in place of the file in some
        // cases.
        string[] aside = Directory.GetFileSystemEntries(_folder, HostSettings.FileName + ".damaged-*");
        Assert.Equal(damaged ? 1 : 0, aside.Length);
        // The one log line has to name the path set aside, so the player can find it.
        if (damaged) Assert.Contains(aside[0], Assert.Single(_log));
        // The file in place is whole again: the next start reads it quietly and the same.
        _log.Clear();
        var again = new DesktopSettings(HostSettings.Load(_folder, _log.Add), null);
        Assert.Equal((d.MusicVolume, d.Reminder), (again.MusicVolume, again.Reminder));
        Assert.Empty(_log);
    }

    [Fact]
    public void A_damaged_or_missing_file_takes_what_it_lacks_from_the_previous_generation()
    {
        // The effects volume is set first on purpose: the saves that follow carry its 0.4 into the
        // backup, which lags behind the newest file.
        var d = new DesktopSettings(HostSettings.Load(_folder, _log.Add), null);
        d.EffectsVolume = 0.4f;
        d.MusicVolume = 0.2f;
        d.Reminder = false;
        // Cut off inside the second name: the music volume is readable and differs from the saved
        // 0.2, while the effects volume is gone.
        File.WriteAllText(FilePath, "{\"musicVolume\":0.7,\"effe");

        var back = new DesktopSettings(HostSettings.Load(_folder, _log.Add), null);
        // Settings are merged one by one: 0.7 comes from the damaged file, 0.4 from the backup.
        Assert.Equal((0.7f, 0.4f), (back.MusicVolume, back.EffectsVolume));
        Assert.Single(_log);

        File.Delete(FilePath);
        _log.Clear();
        var missing = new DesktopSettings(HostSettings.Load(_folder, _log.Add), null);
        Assert.Equal(0.4f, missing.EffectsVolume);
        Assert.Contains("missing", Assert.Single(_log));
    }

    [Fact]
    public void Only_a_key_the_panel_can_bind_is_taken_from_the_file()
    {
        Directory.CreateDirectory(_folder);
        // Enum.TryParse would take several of these: "65" is the value of Keys.A, and "A, B"
        // combines 65 and 66 into 67, which is Keys.C. Only "K" for Confirm may get through.
        File.WriteAllText(FilePath, "{\"keys\":{\"Fire\":\"99999\",\"Pause\":\"-1\",\"Up\":\"65\",\"Down\":\"A, B\",\"Left\":\"space\",\"Confirm\":\"K\"}}");
        var d = new DesktopSettings(HostSettings.Load(_folder, _log.Add), null);
        Assert.Equal(new[] { "W", "S", "A", "D", "Space", "Esc", "K" },
            new[] { BoundAction.Up, BoundAction.Down, BoundAction.Left, BoundAction.Right, BoundAction.Fire, BoundAction.Pause, BoundAction.Confirm }.Select(d.KeyName));
    }

    // Up, Down, Left, Right, Fire, Pause, Confirm as the options panel names them.
    [Theory]
    // One key for two actions: the first keeps it, the later has its default.
    [InlineData("\"Fire\":\"Q\",\"Confirm\":\"Q\"", "W S A D Q Esc Enter")]
    [InlineData("\"Up\":\"Q\",\"Down\":\"Q\"", "Q S A D Space Esc Enter")]
    // A key whose owner keeps its default stays the owner's.
    [InlineData("\"Up\":\"Space\"", "W S A D Space Esc Enter")]
    // The later's default is the key the file gave a third action: that one falls back too.
    [InlineData("\"Up\":\"Enter\",\"Fire\":\"Q\",\"Confirm\":\"Q\"", "W S A D Q Esc Enter")]
    [InlineData("\"Up\":\"Space\",\"Fire\":\"Space\"", "W S A D Space Esc Enter")]
    // Keys swapped through the panel (each move to a free key) come back as saved.
    [InlineData("\"Up\":\"Space\",\"Fire\":\"Q\"", "Space S A D Q Esc Enter")]
    [InlineData("\"Pause\":\"Enter\",\"Confirm\":\"Escape\"", "W S A D Space Enter Esc")]
    public void A_file_giving_one_key_to_two_actions_leaves_each_action_a_key_of_its_own(string keys, string expected)
    {
        // Traced for Up=Enter, Fire=Q, Confirm=Q: Fire keeps Q, Confirm needs its default Enter,
        // Up has to give that up and returns to W.
        Directory.CreateDirectory(_folder);
        File.WriteAllText(FilePath, "{\"keys\":{" + keys + "}}");
        var d = new DesktopSettings(HostSettings.Load(_folder, _log.Add), null);
        // The expected strings depend on the order of the BoundAction values, Up first and Confirm
        // last.
        Assert.Equal(expected, string.Join(' ', Enum.GetValues<BoundAction>().Select(d.KeyName)));
        Assert.Equal(d.Bindings.Length, d.Bindings.Distinct().Count());
    }

    [Fact]
    public void Keys_swapped_through_the_panel_survive_a_restart()
    {
        var d = new DesktopSettings(HostSettings.Load(_folder, _log.Add), null);
        // Fire moves off Space first, so Space is free for Up.
        d.BeginRebind(BoundAction.Fire);
        d.OfferKey(Keys.Q);
        d.BeginRebind(BoundAction.Up);
        d.OfferKey(Keys.Space);
        // Shows that the last rebind was not refused; had Fire still held Space, this would name
        // Fire.
        Assert.Null(d.RefusedFor);
        var back = new DesktopSettings(HostSettings.Load(_folder, _log.Add), null);
        Assert.Equal(("Space", "Q"), (back.KeyName(BoundAction.Up), back.KeyName(BoundAction.Fire)));
    }

    [Fact]
    public void No_shake_on_the_command_line_holds_for_the_session_and_leaves_the_file_alone_until_the_switch_is_used()
    {
        // The flag is set on the object and not through the switch, so no file may appear, and a
        // second load without the flag still shakes.
        var d = new DesktopSettings(HostSettings.Load(_folder, _log.Add), null) { NoShakeThisSession = true };
        Assert.False(d.ScreenShake);
        Assert.False(File.Exists(FilePath));
        Assert.True(new DesktopSettings(HostSettings.Load(_folder, _log.Add), null).ScreenShake);

        // The stored value is already true, yet using the switch must still lift the session's
        // override. From then on the switch is saved as usual.
        d.ScreenShake = true;
        Assert.True(d.ScreenShake);
        d.ScreenShake = false;
        Assert.False(new DesktopSettings(HostSettings.Load(_folder, _log.Add), null).ScreenShake);
    }

    [Theory]
    [InlineData(Keys.D1, "1")]
    [InlineData(Keys.NumPad7, "Num 7")]
    [InlineData(Keys.OemComma, ",")]
    [InlineData(Keys.LeftShift, "Left Shift")]
    [InlineData(Keys.Back, "Backspace")]
    [InlineData(Keys.Space, "Space")]
    [InlineData(Keys.F5, "F5")]
    [InlineData(Keys.K, "K")]
    public void A_bound_key_is_named_as_its_cap_reads(Keys key, string label)
    {
        // OfferKey's answer is not checked here, but a refused key would leave Fire at "Space" and
        // fail every row except the one for Space.
        var d = new DesktopSettings(HostSettings.Load(_folder, _log.Add), null);
        d.BeginRebind(BoundAction.Fire);
        d.OfferKey(key);
        Assert.Equal(label, d.KeyName(BoundAction.Fire));
    }

    [Fact]
    public void A_key_another_action_holds_or_one_the_host_keeps_is_refused_and_reset_brings_the_defaults()
    {
        var d = new DesktopSettings(HostSettings.Load(_folder, _log.Add), null);
        d.BeginRebind(BoundAction.Up);
        // True means the key was used up by the rebinding, not that it was bound. RefusedFor tells
        // which action holds it.
        Assert.True(d.OfferKey(Keys.Space));
        Assert.Equal(BoundAction.Fire, d.RefusedFor);
        Assert.Equal("W", d.KeyName(BoundAction.Up));
        // A refusal ends the rebinding, so another try needs BeginRebind again.
        Assert.Null(d.Rebinding);

        d.BeginRebind(BoundAction.Pause);
        Assert.True(d.OfferKey(Keys.F11));
        Assert.Equal("Esc", d.KeyName(BoundAction.Pause));

        // Not rebinding: keys are the game's.
        Assert.False(d.OfferKey(Keys.Q));

        d.BeginRebind(BoundAction.Confirm);
        d.OfferKey(Keys.Q);
        Assert.Equal("Q", d.KeyName(BoundAction.Confirm));
        d.ResetBindings();
        Assert.Equal("Enter", d.KeyName(BoundAction.Confirm));
    }

    [Fact]
    public void Volumes_scale_effects_and_music_and_a_change_reaches_the_loops_already_playing()
    {
        // Settings change the volumes on the wrapper, and the recorder behind it shows what would
        // reach the device.
        var inner = new RecordingAudio();
        var scaled = new ScaledAudio(inner);
        var d = new DesktopSettings(HostSettings.Load(_folder, _log.Add), scaled);
        // Started while the music volume is still 1, so the later change has to reach a loop that
        // is already playing.
        int loop = scaled.PlayLoop("tune", 0.8f);
        d.EffectsVolume = 0.5f;
        scaled.PlayOneShot("cannon", 0.6f);
        d.MusicVolume = 0.25f;
        // The shot is 0.6 × 0.5 = 0.3. The loop is 0.8 × 0.25 = 0.2, which requires the wrapper to
        // remember the 0.8 asked for. The lookup also needs it to hand on the inner handle
        // unchanged.
        Assert.Equal(0.3f, inner.LastShot, 3);
        Assert.Equal(0.2f, inner.Loops[loop], 3);
    }

    [Fact]
    public void The_reminder_switch_cancels_the_waiting_reminder_and_schedules_nothing_while_off()
    {
        var inner = new RecordingNotifications();
        bool on = true;
        // The lambda reads the variable afresh at each call, so assigning it below acts as the
        // player's switch.
        var switched = new SwitchedReminders(inner, () => on);
        switched.Send("c", "t", "x", "s", "l", new DateTime(2026, 1, 2));
        Assert.Single(inner.Pending);
        on = false;
        // Changing the variable only holds back later sends; this call is what cancels the
        // reminder already waiting.
        switched.Switched(false);
        Assert.Empty(inner.Pending);
        switched.Send("c", "t", "x", "s", "l", new DateTime(2026, 1, 3));
        Assert.Empty(inner.Pending);
        on = true;
        switched.Send("c", "t", "x", "s", "l", new DateTime(2026, 1, 4));
        Assert.Single(inner.Pending);
    }

    /// <summary>
    /// Records the volumes that arrive: the last shot's, and one per loop still playing.
    /// </summary>
    private sealed class RecordingAudio : IAudioOutput
    {
        public float LastShot;
        public readonly Dictionary<int, float> Loops = new();
        private int _next;
        public void PlayOneShot(string clip, float volume) => LastShot = volume;
        /// <summary>
        /// Handles count up from 1 and are not reused, even after StopAll.
        /// </summary>
        public int PlayLoop(string clip, float volume) { Loops[++_next] = volume; return _next; }
        public void SetLoopVolume(int handle, float volume) => Loops[handle] = volume;
        public void StopLoop(int handle) => Loops.Remove(handle);
        public void StopAll() => Loops.Clear();
    }
}

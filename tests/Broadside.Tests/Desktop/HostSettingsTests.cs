using Broadside.Desktop.Platform;
using Broadside.Desktop.Sound;
using Broadside.Engine;
using Broadside.Testing;
using Microsoft.Xna.Framework.Input;
using Xunit;

namespace Broadside.Tests.Desktop;

public sealed class HostSettingsTests : IDisposable
{
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "broadside-settings-" + Guid.NewGuid().ToString("N"));
    private readonly List<string> _log = new();

    public void Dispose()
    {
        try { Directory.Delete(_folder, recursive: true); } catch (IOException) { }
    }

    private string FilePath => Path.Combine(_folder, HostSettings.FileName);

    [Fact]
    public void Choices_survive_a_restart_and_no_temporary_file_is_left()
    {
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
        Assert.Equal(new[] { HostSettings.FileName }, Directory.GetFiles(_folder).Select(Path.GetFileName));
        Assert.Empty(_log);
    }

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
        Assert.Equal((1f, 1f, true, true, true, (string?)null), (d.MusicVolume, d.EffectsVolume, d.PauseOnFocusLoss, d.Reminder, d.ScreenShake, d.Language));
        Assert.Equal(("Space", "W"), (d.KeyName(BoundAction.Fire), d.KeyName(BoundAction.Up)));
        Assert.Equal((100, 0), (d.GameSpeed, d.HintsSeen));
    }

    [Fact]
    public void No_shake_on_the_command_line_holds_for_the_session_and_leaves_the_file_alone_until_the_switch_is_used()
    {
        var d = new DesktopSettings(HostSettings.Load(_folder, _log.Add), null) { NoShakeThisSession = true };
        Assert.False(d.ScreenShake);
        Assert.False(File.Exists(FilePath));
        Assert.True(new DesktopSettings(HostSettings.Load(_folder, _log.Add), null).ScreenShake);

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
        Assert.True(d.OfferKey(Keys.Space));
        Assert.Equal(BoundAction.Fire, d.RefusedFor);
        Assert.Equal("W", d.KeyName(BoundAction.Up));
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
        var inner = new RecordingAudio();
        var scaled = new ScaledAudio(inner);
        var d = new DesktopSettings(HostSettings.Load(_folder, _log.Add), scaled);
        int loop = scaled.PlayLoop("tune", 0.8f);
        d.EffectsVolume = 0.5f;
        scaled.PlayOneShot("cannon", 0.6f);
        d.MusicVolume = 0.25f;
        Assert.Equal(0.3f, inner.LastShot, 3);
        Assert.Equal(0.2f, inner.Loops[loop], 3);
    }

    [Fact]
    public void The_reminder_switch_cancels_the_waiting_reminder_and_schedules_nothing_while_off()
    {
        var inner = new RecordingNotifications();
        bool on = true;
        var switched = new SwitchedReminders(inner, () => on);
        switched.Send("c", "t", "x", "s", "l", new DateTime(2026, 1, 2));
        Assert.Single(inner.Pending);
        on = false;
        switched.Switched(false);
        Assert.Empty(inner.Pending);
        switched.Send("c", "t", "x", "s", "l", new DateTime(2026, 1, 3));
        Assert.Empty(inner.Pending);
        on = true;
        switched.Send("c", "t", "x", "s", "l", new DateTime(2026, 1, 4));
        Assert.Single(inner.Pending);
    }

    private sealed class RecordingAudio : IAudioOutput
    {
        public float LastShot;
        public readonly Dictionary<int, float> Loops = new();
        private int _next;
        public void PlayOneShot(string clip, float volume) => LastShot = volume;
        public int PlayLoop(string clip, float volume) { Loops[++_next] = volume; return _next; }
        public void SetLoopVolume(int handle, float volume) => Loops[handle] = volume;
        public void StopLoop(int handle) => Loops.Remove(handle);
        public void StopAll() => Loops.Clear();
    }
}

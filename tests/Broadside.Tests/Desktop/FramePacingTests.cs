using Broadside.Desktop;
using Xunit;

namespace Broadside.Tests.Desktop;

/// <summary>Which screens are drawn between steps, how the window learns a rate, and its guard against a loop that
/// vertical sync does not hold.</summary>
public class FramePacingTests
{
    [Theory]
    [InlineData(0, false, 0)]
    [InlineData(50, false, 50)]
    [InlineData(59, false, 59)]
    [InlineData(60, false, 60)]
    [InlineData(64, false, 64)]
    [InlineData(65, true, 65)]
    [InlineData(75, true, 75)]
    [InlineData(120, true, 120)]
    [InlineData(144, true, 144)]
    [InlineData(240, true, 240)]
    // Nonsense from the display is read as unknown: 60 Hz.
    [InlineData(-1, false, 0)]
    [InlineData(5000, false, 0)]
    public void Screens_faster_than_60_Hz_are_drawn_between_steps(int hz, bool smooth, int kept)
    {
        var pacing = new FramePacing();
        Assert.Equal(kept != 0, pacing.SetRefresh(hz));
        Assert.Equal(smooth, pacing.Smooth);
        Assert.Equal(kept, pacing.RefreshHz);
        Assert.False(pacing.SetRefresh(hz));
        if (smooth) Assert.Equal(TimeSpan.TicksPerSecond / hz, pacing.Period.Ticks);
        else Assert.Equal(1f, pacing.Alpha(0.3f, held: false));
    }

    [Theory]
    [InlineData("144", 144, false)]
    [InlineData("60", 60, false)]
    [InlineData("1000", 1000, false)]
    [InlineData("", null, false)]
    [InlineData(null, null, false)]
    [InlineData("0", null, true)]
    [InlineData("1001", null, true)]
    [InlineData("-144", null, true)]
    [InlineData("144hz", null, true)]
    [InlineData(" 144", null, true)]
    [InlineData("99999999999", null, true)]
    public void The_rate_asked_for_in_the_environment_is_a_whole_number_of_hertz(string? text, int? hz, bool refused)
    {
        Assert.Equal(hz, FramePacing.Override(text, out string? problem));
        Assert.Equal(refused, problem != null);
        if (refused) Assert.Contains($"'{text}'", problem);
    }

    [Fact]
    public void A_loop_that_vertical_sync_does_not_hold_is_found_once_and_a_held_one_never()
    {
        var pacing = new FramePacing();
        pacing.SetRefresh(144);
        var refresh = pacing.Period;
        // Held to the screen (with the odd quick frame): never.
        for (int i = 0; i < 200; i++) Assert.False(pacing.SyncFailed(i % 7 == 0 ? TimeSpan.FromMilliseconds(1) : refresh));

        // Spinning: found at the end of the watch, once.
        pacing.SetRefresh(120);
        int found = 0, at = -1;
        for (int i = 0; i < 200; i++)
            if (pacing.SyncFailed(TimeSpan.FromTicks(refresh.Ticks / 10))) { found++; at = i; }
        Assert.Equal(1, found);
        Assert.Equal(FramePacing.WatchedFrames - 1, at);
        Assert.True(pacing.Timed);

        // A 60 Hz loop has its own fixed step and is not watched.
        pacing.SetRefresh(60);
        for (int i = 0; i < 200; i++) Assert.False(pacing.SyncFailed(TimeSpan.Zero));
    }
}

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

    [Theory]
    [InlineData(144, 1.0)]
    [InlineData(120, 1.0)]
    // A screen a little slower or faster than the whole rate it reports (143.86 Hz read as 144).
    [InlineData(144, 1.001)]
    [InlineData(144, 0.999)]
    public void Frames_read_a_little_early_or_late_count_as_whole_refreshes_and_no_time_is_lost(int hz, double trueShare)
    {
        var pacing = new FramePacing();
        pacing.SetRefresh(hz);
        long period = pacing.Period.Ticks;
        var rng = new Random(3);
        long measuredSum = 0, countedSum = 0, refresh = 0, woken = 0;
        int frames = 20 * hz, whole = 0;
        for (int i = 0; i < frames; i++)
        {
            // The screen refreshes on time; the loop wakes up to 6 % of a refresh after it, as a loaded system wakes
            // it, and now and then misses one.
            refresh += (long)((i % 97 == 0 ? 2 : 1) * period * trueShare);
            long wakes = refresh + (long)(rng.NextDouble() * 0.06 * period);
            long measured = wakes - woken;
            woken = wakes;
            var counted = pacing.FrameTime(TimeSpan.FromTicks(measured));
            measuredSum += measured;
            countedSum += counted.Ticks;
            if (counted.Ticks % period == 0 && counted.Ticks / period is 1 or 2) whole++;
            // Never further from the wall clock than a fraction of a refresh.
            Assert.InRange(countedSum - measuredSum, -(long)(period * FramePacing.SnapShare), (long)(period * FramePacing.SnapShare));
        }
        // On time, every frame; off by a thousandth, all but about one in 150.
        if (trueShare == 1.0) Assert.Equal(frames, whole);
        else Assert.InRange(whole, frames * 0.98, frames);

        // A frame far from any whole number of refreshes is taken as measured.
        var odd = TimeSpan.FromTicks(period * 3 / 2);
        Assert.Equal(odd.Ticks, pacing.FrameTime(odd).Ticks, (double)period * FramePacing.SnapShare);
        // At 60 Hz the fixed step's own time passes unchanged.
        pacing.SetRefresh(60);
        Assert.Equal(TimeSpan.FromMilliseconds(13), pacing.FrameTime(TimeSpan.FromMilliseconds(13)));
    }
}

using Broadside.Engine;
using Broadside.Testing;
using Xunit;

namespace Broadside.Tests.Engine;

/// <summary>A slowed game runs the same 1/60-s steps, fewer of them each second of wall time.</summary>
public class GamePaceTests
{
    /// <summary>The host's loop as a fake clock drives it: each tick the wall time since the last, then the steps due.</summary>
    private static Runtime Loop(int percent, IEnumerable<TimeSpan> ticks)
    {
        var runtime = new Runtime(FakeServices.Create());
        var pace = new GamePace { Percent = percent };
        TimeSpan now = TimeSpan.Zero, last = TimeSpan.Zero;
        foreach (var dt in ticks)
        {
            now += dt;
            int steps = pace.Advance(now - last);
            last = now;
            for (int i = 0; i < steps; i++)
            {
                runtime.Step(Time.FrameStep);
                Assert.Equal(1f / 60f, runtime.Time.DeltaTime);
            }
        }
        return runtime;
    }

    // One second of the host's own frames (it times them in whole ticks, as the window does).
    private static IEnumerable<TimeSpan> HostFrames(int seconds) => Enumerable.Repeat(TimeSpan.FromTicks(GamePace.FrameTicks), 60 * seconds);

    // One second of a clock that ticks unevenly: 7, 13 and 20 ms in turn, the rest to make the second whole.
    private static IEnumerable<TimeSpan> UnevenSecond()
    {
        long left = TimeSpan.TicksPerSecond;
        long[] ms = { 7, 13, 20 };
        for (int i = 0; left > 0; i++)
        {
            long t = Math.Min(left, ms[i % 3] * TimeSpan.TicksPerMillisecond);
            left -= t;
            yield return TimeSpan.FromTicks(t);
        }
    }

    [Theory]
    [InlineData(100, 60)]
    [InlineData(90, 54)]
    [InlineData(80, 48)]
    [InlineData(70, 42)]
    // Anything else is full speed.
    [InlineData(50, 60)]
    [InlineData(0, 60)]
    public void A_second_of_wall_time_runs_the_speed_s_share_of_sixty_steps_of_a_sixtieth_each(int percent, int steps)
    {
        foreach (var ticks in new[] { HostFrames(1), UnevenSecond() })
        {
            var r = Loop(percent, ticks);
            Assert.Equal(steps, r.Time.FrameCount);
            Assert.Equal(steps / 60.0, r.Time.Elapsed, 4);
        }
        // Over a minute the share holds without drift.
        Assert.Equal(60L * steps, Loop(percent, HostFrames(60)).Time.FrameCount);
    }

    [Fact]
    public void At_full_speed_every_host_frame_steps_once_and_slowed_the_skipped_frames_are_spread_out()
    {
        var pace = new GamePace();
        var frame = TimeSpan.FromTicks(GamePace.FrameTicks);
        for (int i = 0; i < 600; i++) Assert.Equal(1, pace.Advance(frame));

        // At 80 % a frame in five is skipped, never two in a row.
        pace.Percent = 80;
        var pattern = new int[10];
        for (int i = 0; i < pattern.Length; i++) pattern[i] = pace.Advance(frame);
        Assert.Equal(new[] { 0, 1, 1, 1, 1, 0, 1, 1, 1, 1 }, pattern);
    }

    [Fact]
    public void A_long_stall_of_the_host_is_not_made_up_for_in_a_burst()
    {
        var pace = new GamePace { Percent = 80 };
        Assert.Equal(GamePace.MaxStepsPerAdvance, pace.Advance(TimeSpan.FromSeconds(10)));
        // Afterwards the ordinary pace again, not the stall's backlog.
        int n = 0;
        for (int i = 0; i < 60; i++) n += pace.Advance(TimeSpan.FromTicks(GamePace.FrameTicks));
        Assert.InRange(n, 48, 49);
        Assert.Equal(0, pace.Advance(TimeSpan.Zero));
        Assert.Equal(0, pace.Advance(TimeSpan.FromTicks(-5)));
    }
}

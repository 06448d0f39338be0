/*
 * Checks how simulated time advances and how routines wait on it. Scenes are built through
 * Harness.Load and driven with Step and Steps, so each test decides how many frames pass. Waiter
 * starts a four-second routine when created and records the frame it resumed on, which the routine
 * tests read.
 */
using System.Collections;
using Broadside.Engine;
using Xunit;

namespace Broadside.Tests.Engine;

public class TimeAndRoutineTests
{
    [Fact]
    public void Step_runs_a_sixtieth_of_a_second_that_behaviours_see_and_counts_frames()
    {
        var seen = new List<(float Dt, long Frame)>();
        var runtime = Harness.Load(s =>
            s.Make("Clock").AddProbe().Update = p => seen.Add((p.Time.DeltaTime, p.Time.FrameCount)));

        runtime.Steps(3);
        runtime.Step(0.25f);

        // FrameCount is seen before the running step is added: four steps report 0 to 3, and it
        // reads 4 afterwards.
        Assert.Equal(new (float, long)[] { (1f / 60f, 0), (1f / 60f, 1), (1f / 60f, 2), (0.25f, 3) }, seen);
        Assert.Equal(4, runtime.Time.FrameCount);
        Assert.Equal(3.0 / 60.0 + 0.25, runtime.Time.Elapsed, 6);
    }

    private sealed class Waiter : Behaviour
    {
        public long ResumedAtFrame = -1;
        public bool Resumed;

        public override void OnCreate() => StartRoutine(Wait());

        private IEnumerator Wait()
        {
            yield return new WaitSeconds(4f);
            Resumed = true;
            ResumedAtFrame = Time.FrameCount + 1; // the frame being run, counted from 1
        }
    }

    [Fact]
    public void A_four_second_wait_resumes_once_four_simulated_seconds_have_passed()
    {
        Waiter waiter = null!;
        var runtime = Harness.Load(s => waiter = s.Make("Loader").AddComponent<Waiter>());

        runtime.Steps(240);
        // Both still waiting and resumed on frame 240 pass here; the extra steps below settle
        // which.
        Assert.False(waiter.Resumed && waiter.ResumedAtFrame < 240, "resumed before four simulated seconds had passed");
        runtime.Steps(5);
        // Four seconds are 240 frames, even though float steps of 1/60 leave a sliver above zero.
        Assert.Equal(240, waiter.ResumedAtFrame);
    }

    [Fact]
    public void A_routine_stops_when_its_owner_is_removed()
    {
        Waiter waiter = null!;
        var runtime = Harness.Load(s => waiter = s.Make("Loader").AddComponent<Waiter>());

        // 100 frames fall short of the 240 needed, while 400 in all go past it, so a surviving
        // routine would have set Resumed.
        runtime.Steps(100);
        runtime.Scene().Remove(waiter.Entity);
        runtime.Steps(300);

        Assert.False(waiter.Resumed);
    }
}

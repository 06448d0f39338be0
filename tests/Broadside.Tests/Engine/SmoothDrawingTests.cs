using System.Numerics;
using Broadside.Desktop;
using Broadside.Desktop.Rendering;
using Broadside.Engine;
using Xunit;

namespace Broadside.Tests.Engine;

/// <summary>
/// A screen faster than the game's 60 steps a second draws between the last two steps: motion advances evenly on
/// screen, a 60 Hz screen shows each step exactly, jumps are not smeared and turns go the short way.
/// </summary>
public class SmoothDrawingTests
{
    private const float Speed = 5f;

    /// <summary>A ship sailing straight along x at <see cref="Speed"/>, a still buoy, and a camera that either
    /// stays put or follows the ship as the game's camera does (set in its update, before the physics step).</summary>
    private sealed class Sea
    {
        public Runtime Runtime = null!;
        public Entity Ship = null!, Buoy = null!, CameraEntity = null!;
        public Camera Camera = null!;

        public static Sea Make(bool follow)
        {
            var sea = new Sea();
            sea.Runtime = Harness.Load(s =>
            {
                sea.Ship = s.Make("Ship", new Vector2(-3f, 1f));
                var body = sea.Ship.AddBody();
                sea.Ship.AddCircle(0.4f);
                sea.Ship.AddProbe().Update = _ => body.Velocity = new Vector2(Speed, 0f);
                sea.Buoy = s.Make("Buoy", new Vector2(2f, -1f));
                sea.CameraEntity = s.Make("Camera");
                sea.CameraEntity.Transform.LocalPosition = new Vector3(0, 0, -10);
                sea.Camera = sea.CameraEntity.AddComponent<Camera>();
                if (follow)
                {
                    sea.CameraEntity.AddProbe().Update = p =>
                    {
                        var at = sea.Ship.Transform.Position;
                        p.Transform.Position = new Vector3(at.X, at.Y, -10);
                    };
                }
            });
            sea.Runtime.KeepsPoses = true;
            return sea;
        }
    }

    /// <summary>
    /// The window's loop at <paramref name="hz"/>: each refresh the steps due, then where <paramref name="watched"/>
    /// is drawn on the canvas (x). <paramref name="smooth"/> false draws every frame as the last step left it.
    /// </summary>
    private static List<float> Frames(Sea sea, Func<Sea, Entity> watched, int hz, int frames, int percent = 100, bool smooth = true)
    {
        var pace = new GamePace { Percent = percent };
        var pacing = new FramePacing();
        pacing.SetRefresh(hz);
        var xs = new List<float>();
        var frame = TimeSpan.FromTicks(TimeSpan.TicksPerSecond / hz);
        for (int f = 0; f < frames; f++)
        {
            int steps = pace.Advance(frame);
            for (int i = 0; i < steps; i++) sea.Runtime.Step();
            float alpha = smooth ? pacing.Alpha(pace.StepFraction, held: false) : 1f;
            xs.Add(WorldRenderer.CanvasPoint(watched(sea).Transform, sea.Camera, alpha).X);
        }
        return xs;
    }

    private static void AdvancesEvenly(List<float> xs, float expected)
    {
        // Past the first steps (the body's first step starts it moving).
        for (int i = 20; i < xs.Count; i++)
        {
            float d = xs[i] - xs[i - 1];
            Assert.True(MathF.Abs(d - expected) <= 0.02f * MathF.Abs(expected),
                $"frame {i}: moved {d:F4} px on the canvas, expected {expected:F4} (frames {string.Join(", ", xs.Skip(Math.Max(0, i - 3)).Take(6).Select(x => x.ToString("F3")))})");
        }
    }

    // Canvas pixels per world unit (10.8 units across 1080 pixels).
    private const float Ppu = 100f;

    [Theory]
    [InlineData(144, 100, false)]
    [InlineData(120, 100, false)]
    [InlineData(75, 100, false)]
    [InlineData(144, 80, false)]
    [InlineData(144, 100, true)]
    [InlineData(120, 70, true)]
    public void A_ship_sailing_straight_drawn_on_a_fast_screen_advances_by_equal_steps(int hz, int percent, bool cameraFollows)
    {
        var sea = Sea.Make(cameraFollows);
        // With the camera on the ship, the still buoy is what sails across the screen.
        Func<Sea, Entity> watched = cameraFollows ? s => s.Buoy : s => s.Ship;
        float expected = (cameraFollows ? -1f : 1f) * Speed * Ppu / hz * percent / 100f;
        AdvancesEvenly(Frames(sea, watched, hz, 3 * hz, percent), expected);

        // Drawn as the last step left it, the same motion stands still on some frames and leaps on others.
        var judder = Frames(Sea.Make(cameraFollows), watched, hz, 3 * hz, percent, smooth: false);
        Assert.Contains(judder.Skip(20).Zip(judder.Skip(21), (a, b) => b - a), d => MathF.Abs(d) < 1e-4f);
    }

    [Theory]
    [InlineData(60, false)]
    [InlineData(60, true)]
    [InlineData(59, true)]
    [InlineData(0, true)]
    public void At_60_Hz_the_drawn_positions_are_the_stepped_ones_exactly(int hz, bool keepsPoses)
    {
        foreach (bool follows in new[] { false, true })
        {
            var sea = Sea.Make(follows);
            sea.Runtime.KeepsPoses = keepsPoses;
            var pace = new GamePace();
            var pacing = new FramePacing();
            pacing.SetRefresh(hz);
            Assert.False(pacing.Smooth);
            for (int f = 0; f < 120; f++)
            {
                int steps = pace.Advance(TimeSpan.FromTicks(GamePace.FrameTicks));
                Assert.Equal(1, steps);
                sea.Runtime.Step();
                float alpha = pacing.Alpha(pace.StepFraction, held: false);
                foreach (var e in new[] { sea.Ship, sea.Buoy, sea.CameraEntity })
                {
                    e.Transform.DrawnPose(alpha, out var drawn, out float turn);
                    Assert.Equal(e.Transform.Position, drawn);
                    Assert.Equal(e.Transform.Rotation, turn);
                }
                var cam = sea.CameraEntity.Transform.Position;
                var ship = sea.Ship.Transform.Position;
                var canvas = WorldRenderer.CanvasPoint(sea.Ship.Transform, sea.Camera, alpha);
                Assert.Equal(Letterbox.CanvasWidth * 0.5f + (ship.X - cam.X) * Ppu, canvas.X);
                Assert.Equal(Letterbox.CanvasHeight * 0.5f - (ship.Y - cam.Y) * Ppu, canvas.Y);
            }
        }
    }

    [Fact]
    public void Between_two_steps_the_pose_is_the_share_of_the_way_and_alpha_outside_0_to_1_holds_at_the_ends()
    {
        var sea = Sea.Make(follow: false);
        sea.Runtime.Steps(10);
        var before = sea.Ship.Transform.Position;
        sea.Runtime.Step();
        var after = sea.Ship.Transform.Position;
        Assert.True(after.X - before.X > 0.05f);
        foreach (var (alpha, share) in new[] { (0f, 0f), (0.25f, 0.25f), (0.5f, 0.5f), (-0.5f, 0f), (-3f, 0f), (1f, 1f), (1.5f, 1f), (7f, 1f) })
        {
            sea.Ship.Transform.DrawnPose(alpha, out var drawn, out _);
            Assert.Equal(before.X + (after.X - before.X) * share, drawn.X, 4);
            Assert.Equal(after.Z, drawn.Z);
        }
        // The window's own alpha is held to 0..1 as well.
        var pacing = new FramePacing();
        pacing.SetRefresh(144);
        Assert.Equal(0f, pacing.Alpha(-0.3f, held: false));
        Assert.Equal(1f, pacing.Alpha(1.4f, held: false));
        Assert.Equal(0.4f, pacing.Alpha(0.4f, held: false));
        // A game held under a sponsor break runs no step: it is drawn as it stands, not rocked between two steps.
        Assert.Equal(1f, pacing.Alpha(0.4f, held: true));
        // Without poses kept nothing is drawn between steps.
        sea.Runtime.KeepsPoses = false;
        sea.Runtime.Step();
        sea.Ship.Transform.DrawnPose(0f, out var still, out _);
        Assert.Equal(sea.Ship.Transform.Position, still);
    }

    public static IEnumerable<object[]> Jumps()
    {
        // A move far longer than any sailing in one step.
        yield return new object[] { "jump", (Action<Entity>)(e => e.MoveTo(e.Transform.Position.X + 6f, 4f)) };
        // A short move the game says is a jump.
        yield return new object[] { "snapped", (Action<Entity>)(e => { e.MoveTo(e.Transform.Position.X + 0.8f, 1.3f); e.Transform.SnapDrawnPose(); }) };
        // The parent snapped: the child with it.
        yield return new object[] { "parent snapped", (Action<Entity>)(e => { e.Transform.Parent!.Entity.MoveTo(0.7f, 0.7f); e.Transform.Parent.SnapDrawnPose(); }) };
    }

    [Theory]
    [MemberData(nameof(Jumps))]
    public void A_jump_is_drawn_at_its_end_at_once_not_smeared_and_the_next_step_draws_between_again(string what, Action<Entity> jump)
    {
        Entity mover = null!;
        var runtime = Harness.Load(s =>
        {
            var parent = s.Make("Parent");
            mover = s.Make("Mover", new Vector2(0.1f, 0.2f), parent);
            var probe = mover.AddProbe();
            int n = 0;
            probe.Update = p =>
            {
                if (++n == 5) jump(p.Entity);
                else p.Entity.MoveTo(p.Transform.Position.X + 0.05f, p.Transform.Position.Y);
            };
        });
        runtime.KeepsPoses = true;
        runtime.Steps(5);
        foreach (float alpha in new[] { 0f, 0.3f, 0.9f })
        {
            mover.Transform.DrawnPose(alpha, out var drawn, out _);
            Assert.True(drawn == mover.Transform.Position, $"{what}: drawn at {drawn} at {alpha}, not at {mover.Transform.Position}");
        }
        var landed = mover.Transform.Position;
        runtime.Step();
        mover.Transform.DrawnPose(0f, out var from, out _);
        Assert.Equal(landed, from);
    }

    [Theory]
    [InlineData(170f, -170f, 180f)]
    [InlineData(-175f, 175f, 180f)]
    [InlineData(350f, 10f, 0f)]
    [InlineData(10f, -10f, 0f)]
    [InlineData(90f, 450f + 20f, 100f)]
    [InlineData(-90f, -60f, -75f)]
    public void A_turn_across_the_wrap_is_drawn_the_short_way(float from, float to, float halfway)
    {
        Entity ship = null!;
        var runtime = Harness.Load(s =>
        {
            ship = s.Make("Ship");
            ship.Transform.Rotation = from;
            ship.AddProbe().Update = p => p.Transform.Rotation = to;
        });
        runtime.KeepsPoses = true;
        runtime.Step();
        ship.Transform.DrawnPose(0.5f, out _, out float drawn);
        float off = (drawn - halfway) % 360f;
        if (off > 180f) off -= 360f;
        if (off < -180f) off += 360f;
        Assert.True(MathF.Abs(off) < 1e-3f, $"{from} to {to}: drawn at {drawn} halfway, expected {halfway} (mod 360)");
        // At the end of the step: the step's own angle, as written.
        ship.Transform.DrawnPose(1f, out _, out float end);
        Assert.Equal(to, end);
    }

    [Fact]
    public void What_had_no_pose_at_the_start_of_the_step_is_drawn_where_it_is()
    {
        Entity sleeper = null!, mover = null!;
        Entity? born = null;
        var template = new Template("Shot", s => s.CreateEntity("Shot"));
        var runtime = Harness.Load(s =>
        {
            sleeper = s.Make("Sleeper", new Vector2(0f, 0f));
            mover = s.Make("Mover");
            int n = 0;
            mover.AddProbe().Update = p =>
            {
                // Asleep through a step: the pose it had before that is no pose to draw from.
                if (++n == 1) sleeper.SetActive(false);
                if (n != 3) return;
                // Made in this step, then moved; and woken here after being moved while asleep.
                born = p.SpawnHere(template, new Vector3(1f, 1f, 0f));
                born.MoveTo(1.3f, 1f);
                sleeper.MoveTo(0.5f, 0.5f);
                sleeper.SetActive(true);
                sleeper.MoveTo(0.6f, 0.5f);
            };
        });
        runtime.KeepsPoses = true;
        runtime.Steps(3);
        foreach (var e in new[] { born!, sleeper })
        {
            e.Transform.DrawnPose(0f, out var drawn, out _);
            Assert.Equal(e.Transform.Position, drawn);
        }

        // A new scene: nothing in it is drawn from where the old one's things were.
        runtime.Scenes.Register("Other", s => s.Make("Mover", new Vector2(0.2f, 0f)).AddProbe().Update = p => p.Entity.MoveTo(0.3f, 0f));
        runtime.Scene().Entities[0].AddProbe().Update = _ => runtime.Scenes.Load("Other");
        runtime.Step();
        var fresh = runtime.Scene().FindByName("Mover")!;
        Assert.Equal("Other", runtime.Scene().Name);
        fresh.Transform.DrawnPose(0f, out var first, out _);
        Assert.Equal(fresh.Transform.Position, first);
        // Its first step draws between its own two poses.
        runtime.Step();
        fresh.Transform.DrawnPose(0.5f, out var mid, out _);
        Assert.Equal(0.25f, mid.X, 4);
    }

    [Fact]
    public void The_drawn_pose_of_a_deep_turned_scaled_tree_is_its_world_pose_to_the_last_bit()
    {
        var rng = new Random(5);
        var entities = new List<Entity>();
        var runtime = Harness.Load(s =>
        {
            Entity? parent = null;
            for (int i = 0; i < 6; i++)
            {
                var e = s.Make($"Level{i}", new Vector2((float)rng.NextDouble() * 4 - 2, (float)rng.NextDouble() * 4 - 2), parent);
                e.Transform.LocalRotation = (float)rng.NextDouble() * 720 - 360;
                e.Transform.LocalScale = new Vector2((float)rng.NextDouble() * 2 - 0.5f, (float)rng.NextDouble() + 0.3f);
                e.Transform.LocalPosition += new Vector3(0, 0, (float)rng.NextDouble());
                entities.Add(e);
                parent = e;
            }
        });
        runtime.KeepsPoses = true;
        runtime.Step();
        foreach (var e in entities)
        {
            e.Transform.DrawnPose(1f, out var p, out float r);
            Assert.Equal(e.Transform.Position, p);
            Assert.Equal(e.Transform.Rotation, r);
            // Still since the step began: drawn where it stands whatever the share.
            e.Transform.DrawnPose(0.37f, out var mid, out float midTurn);
            Assert.Equal(e.Transform.Position, mid);
            Assert.Equal(e.Transform.Rotation, midTurn);
        }
    }
}

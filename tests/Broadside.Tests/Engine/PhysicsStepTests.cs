using System.Numerics;
using Broadside.Engine;
using Broadside.Engine.Physics;
using Xunit;

namespace Broadside.Tests.Engine;

/// <summary>What a physics step costs and what a trigger may and may not do to the bodies it meets.</summary>
public class PhysicsStepTests
{
    private static CircleCollider Circle(Probe p) => p.GetComponent<CircleCollider>()!;

    // A shape outside the other's mask is never paired: no contact record, no hook, and two solids pass through.
    [Theory]
    [InlineData(false, false)]
    [InlineData(true, false)]
    [InlineData(true, true)]
    public void A_masked_pair_gets_no_contact_and_no_hook_and_no_push(bool aTrigger, bool bTrigger)
    {
        Probe a = null!, b = null!;
        var runtime = Harness.Load(s =>
        {
            a = s.Ball("A", Vector2.Zero, aTrigger);
            b = s.Ball("B", new Vector2(0.4f, 0), bTrigger);
            Circle(a).Layers = 0b01;
            Circle(a).Touches = 0b01;
            Circle(b).Layers = 0b10;
            Circle(b).Touches = uint.MaxValue;
            // A shape rebuilt after its layers were set keeps them.
            Circle(a).Radius = 0.45f;
        });
        runtime.Steps(5);

        Assert.False(runtime.Scene().Physics.HasContact(Circle(a), Circle(b)));
        Assert.Empty(a.TriggerBegins);
        Assert.Empty(a.ContactBegins);
        Assert.Empty(b.TriggerBegins);
        Assert.Empty(b.ContactBegins);
        Assert.Equal(new Vector2(0.4f, 0), b.Entity.Transform.Position2D());
    }

    // The same pair with the bits that let them meet: a record, the hooks, and solids pushed apart.
    [Theory]
    [InlineData(false, false)]
    [InlineData(true, false)]
    [InlineData(true, true)]
    public void A_pair_inside_both_masks_meets(bool aTrigger, bool bTrigger)
    {
        Probe a = null!, b = null!;
        var runtime = Harness.Load(s =>
        {
            a = s.Ball("A", Vector2.Zero, aTrigger);
            b = s.Ball("B", new Vector2(0.4f, 0), bTrigger);
            Circle(a).Layers = 0b01;
            Circle(a).Touches = 0b10;
            Circle(b).Layers = 0b10;
            Circle(b).Touches = 0b01;
        });
        runtime.Steps(5);

        Assert.True(runtime.Scene().Physics.HasContact(Circle(a), Circle(b)));
        bool trigger = aTrigger || bTrigger;
        Assert.Equal(trigger ? new[] { Circle(b) } : Array.Empty<Collider>(), a.TriggerBegins);
        Assert.Equal(trigger ? Array.Empty<Collider>() : new[] { Circle(b) }, a.ContactBegins);
        Assert.Equal(!trigger, b.Entity.Transform.Position2D().X > 0.45f);
    }

    // A trigger sweeping through a solid body, or a solid one through it, changes neither's course.
    [Theory]
    [InlineData(true, false)]
    [InlineData(false, true)]
    [InlineData(true, true)]
    public void A_trigger_pushes_nothing(bool movingTrigger, bool stillTrigger)
    {
        Probe moving = null!, still = null!;
        var runtime = Harness.Load(s =>
        {
            moving = s.Ball("Moving", new Vector2(-3, 0), movingTrigger);
            still = s.Ball("Still", Vector2.Zero, stillTrigger);
        });
        runtime.Step();
        moving.Entity.Body!.Velocity = new Vector2(6, 0);
        runtime.Steps(60);

        Assert.Equal(3f, moving.Entity.Transform.Position2D().X, 3);
        Assert.Equal(Vector2.Zero, still.Entity.Transform.Position2D());
        Assert.Equal(new Vector2(6, 0), moving.Entity.Body!.Velocity);
        Assert.Single(moving.TriggerBegins);
        Assert.Single(moving.TriggerEnds);
    }

    // Triggers are judged where each step leaves the bodies: a shot that crosses a thin still wall between two
    // steps meets nothing, one that stops over it meets it once.
    [Theory]
    [InlineData(0.05f, 0.05f, 60f, 0)]
    [InlineData(0.2f, 0.13f, 60f, 0)]
    [InlineData(0.2f, 0.13f, 30f, 1)]
    public void A_trigger_meets_a_still_solid_only_where_a_step_leaves_it(float thickness, float radius, float speed, int meetings)
    {
        Probe shot = null!;
        var runtime = Harness.Load(s =>
        {
            var wall = s.Make("Wall", new Vector2(3.37f, 0));
            wall.AddBody(BodyKind.Static);
            wall.AddComponent<BoxCollider>().Size = new Vector2(thickness, 4f);
            shot = s.Ball("Shot", Vector2.Zero, trigger: true, radius: radius);
        });
        runtime.Step();
        shot.Entity.Body!.Velocity = new Vector2(speed, 0);
        runtime.Steps(12);

        Assert.Equal(meetings, shot.TriggerBegins.Count);
        Assert.Equal(meetings, shot.TriggerEnds.Count);
        Assert.Equal(12 * speed / 60f, shot.Entity.Transform.Position2D().X, 3);
    }

    // Steady play: bodies sailing through one another and over still triggers in every combination of trigger and
    // solid shapes, with pairs that overlap, pairs whose boxes overlap but not their shapes, and masked pairs. A step
    // allocates nothing.
    [Fact]
    public void A_steady_step_allocates_nothing()
    {
        var bodies = new List<Entity>();
        var runtime = Harness.Load(s =>
        {
            for (int i = 0; i < 24; i++)
            {
                var e = s.Make("B" + i, new Vector2(i % 6 * 0.9f, i / 6 * 0.9f));
                e.AddBody();
                bool trigger = i % 3 != 0;
                if (i % 4 == 0)
                {
                    var cap = e.AddComponent<CapsuleCollider>();
                    cap.Size = new Vector2(1.2f, 0.5f);
                    cap.IsTrigger = trigger;
                }
                else e.AddCircle(0.3f + i % 2 * 0.2f, trigger);
                if (i % 5 == 0) e.GetComponent<Collider>()!.Touches = 0b10;
                e.AddComponent<Tally>();
                bodies.Add(e);
            }
            // Still pickups among them, which the sailing shapes keep crossing.
            for (int i = 0; i < 6; i++)
            {
                var still = s.Make("Still" + i, new Vector2(i * 0.9f, 1.35f));
                still.AddBody(BodyKind.Static);
                still.AddCircle(0.25f, trigger: true);
            }
        });
        // Round and round, so pairs keep beginning and ending.
        void Sail(int frame)
        {
            for (int i = 0; i < bodies.Count; i++)
            {
                float a = frame * 0.05f + i;
                bodies[i].Body!.Velocity = new Vector2(MathF.Cos(a), MathF.Sin(a)) * 2f;
            }
        }
        for (int f = 0; f < 600; f++) { Sail(f); runtime.Step(); }
        int Heard() { int n = 0; foreach (var e in bodies) n += e.GetComponent<Tally>()!.Heard; return n; }
        int heardBefore = Heard();

        var physics = runtime.Scene().Physics;
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int f = 600; f < 900; f++) { Sail(f); physics.Step(1f / 60f); physics.DeliverContacts(); }
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.True(Heard() - heardBefore > 100, $"the bodies met too little to tell ({Heard() - heardBefore})");
        Assert.Equal(0, allocated);
    }

    /// <summary>Counts what it hears, allocating nothing.</summary>
    private sealed class Tally : Behaviour
    {
        public int Heard;
        public override void OnTriggerBegin(Collider other) => Heard++;
        public override void OnTriggerEnd(Collider other) => Heard++;
        public override void OnContactBegin(Collider other) => Heard++;
    }
}

internal static class TransformTestExtensions
{
    public static Vector2 Position2D(this Transform t) => new(t.Position.X, t.Position.Y);
}

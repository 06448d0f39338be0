/*
 * Exercises how overlaps between shapes become begin and end events on behaviours. Most tests
 * start with shapes far apart, run a frame, then teleport one entity by position and step again,
 * comparing the colliders each probe recorded. Exact list comparisons matter here: they catch
 * duplicate events as well as missing ones. Other cases end a contact by removal or deactivation,
 * share a body between parent and child, reassign shape properties, and check that velocity
 * carries a body as expected.
 */
using System.Numerics;
using Broadside.Engine;
using Broadside.Engine.Physics;
using Xunit;

namespace Broadside.Tests.Engine;

public class ContactTests
{
    /// <summary>
    /// Two circles of radius 0.5 stand 10 apart, so nothing touches in the first frame. They touch
    /// once their centres are less than 1 apart, which is what the distances in the tests rely on.
    /// </summary>
    private static (Runtime Runtime, Probe A, Probe B) Pair(bool aTrigger, bool bTrigger)
    {
        Probe a = null!, b = null!;
        var runtime = Harness.Load(s =>
        {
            a = s.Ball("A", Vector2.Zero, aTrigger);
            b = s.Ball("B", new Vector2(10, 0), bTrigger);
        });
        runtime.Step();
        return (runtime, a, b);
    }

    private static Collider Shape(Probe p) => p.GetComponent<Collider>()!;

    [Theory]
    [InlineData(true, false)]
    [InlineData(false, true)]
    [InlineData(true, true)]
    public void A_pair_with_a_trigger_begins_once_while_overlapping_and_ends_once_when_apart(bool aTrigger, bool bTrigger)
    {
        var (runtime, a, b) = Pair(aTrigger, bTrigger);

        b.Entity.MoveTo(0.3f, 0);
        runtime.Steps(10);
        // Ten overlapping frames must leave exactly one entry, and it names the other side's
        // collider, not the listener's own.
        Assert.Equal(new[] { Shape(b) }, a.TriggerBegins);
        Assert.Equal(new[] { Shape(a) }, b.TriggerBegins);
        Assert.Empty(a.TriggerEnds);
        Assert.Empty(a.ContactBegins);

        b.Entity.MoveTo(10, 0);
        runtime.Steps(3);
        Assert.Equal(new[] { Shape(b) }, a.TriggerEnds);
        Assert.Equal(new[] { Shape(a) }, b.TriggerEnds);
        Assert.Single(a.TriggerBegins);
    }

    [Fact]
    public void Two_solid_shapes_raise_a_contact_begin_on_both_sides_and_no_trigger_events()
    {
        var (runtime, a, b) = Pair(false, false);

        // At 0.9 apart the circles overlap by only 0.1, enough for a contact between solids.
        b.Entity.MoveTo(0.9f, 0);
        runtime.Steps(10);
        b.Entity.MoveTo(10, 0);
        runtime.Steps(3);

        Assert.Equal(new[] { Shape(b) }, a.ContactBegins);
        Assert.Equal(new[] { Shape(a) }, b.ContactBegins);
        Assert.Empty(a.TriggerBegins);
        Assert.Empty(a.TriggerEnds);
        Assert.Empty(b.TriggerEnds);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void The_other_side_hears_the_end_when_one_side_is_removed(bool removedIsTrigger)
    {
        // The negation makes exactly one of the pair a trigger; b is the side that goes away, so a
        // is tested both as the trigger and as the solid.
        var (runtime, a, b) = Pair(!removedIsTrigger, removedIsTrigger);
        b.Entity.MoveTo(0.3f, 0);
        runtime.Steps(2);
        Assert.Single(a.TriggerBegins);

        runtime.Scene().Remove(b.Entity);
        runtime.Step();

        // The recorded collider is still compared by reference after its entity has been removed,
        // so the listener must be given the same object as at the begin.
        Assert.Equal(new[] { Shape(b) }, a.TriggerEnds);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void The_other_side_hears_the_end_when_one_side_is_switched_off(bool switchedOffIsTrigger)
    {
        var (runtime, a, b) = Pair(!switchedOffIsTrigger, switchedOffIsTrigger);
        b.Entity.MoveTo(0.3f, 0);
        runtime.Steps(2);
        Assert.Single(a.TriggerBegins);

        b.Entity.SetActive(false);
        // Two frames are allowed for the end to arrive, where the removal test allows one.
        runtime.Steps(2);

        Assert.Equal(new[] { Shape(b) }, a.TriggerEnds);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_shape_on_a_child_tells_the_child_the_body_owner_and_the_other_side(bool rockIsTrigger)
    {
        Probe ship = null!, hull = null!, rock = null!;
        var runtime = Harness.Load(s =>
        {
            var shipEntity = s.Make("Ship", new Vector2(10, 0));
            shipEntity.AddBody();
            ship = shipEntity.AddProbe();
            // The hull has a circle but no body of its own, so its shape has to attach to the
            // ship's body. The assertion after the first frame confirms this before any contact is
            // judged.
            var hullEntity = s.Make("Hull", parent: shipEntity);
            hullEntity.AddCircle();
            hull = hullEntity.AddProbe();
            rock = s.Ball("Rock", Vector2.Zero, rockIsTrigger);
        });
        runtime.Step();
        Assert.Same(ship.GetComponent<Body>(), Shape(hull).AttachedBody);

        ship.Entity.MoveTo(0.9f, 0);
        runtime.Steps(3);
        ship.Entity.MoveTo(10, 0);
        runtime.Steps(3);

        // The same movement lands in different lists: an overlap with a trigger is a trigger
        // begin, one between solids is a contact begin.
        var heardByShip = rockIsTrigger ? ship.TriggerBegins : ship.ContactBegins;
        var heardByHull = rockIsTrigger ? hull.TriggerBegins : hull.ContactBegins;
        var heardByRock = rockIsTrigger ? rock.TriggerBegins : rock.ContactBegins;
        Assert.Equal(new[] { Shape(rock) }, heardByShip);
        Assert.Equal(new[] { Shape(rock) }, heardByHull);
        // The rock hears of the hull's collider once, although two probes on the other side are
        // told of the rock.
        Assert.Equal(new[] { Shape(hull) }, heardByRock);
        // Ends are checked for the trigger case only, as the probe keeps no list of ends for solid
        // contacts.
        if (rockIsTrigger)
        {
            Assert.Equal(new[] { Shape(rock) }, ship.TriggerEnds);
            Assert.Equal(new[] { Shape(rock) }, hull.TriggerEnds);
        }
    }

    [Fact]
    public void A_capsule_made_of_several_fixtures_begins_and_ends_once_as_a_ball_crosses_it()
    {
        Probe capsule = null!, ball = null!;
        var runtime = Harness.Load(s =>
        {
            var e = s.Make("Capsule");
            e.AddBody();
            var shape = e.AddComponent<CapsuleCollider>();
            shape.Size = new Vector2(3f, 1f);
            shape.IsTrigger = true;
            capsule = e.AddProbe();
            // The capsule's round ends have radius 0.5 and centres at x = -1 and 1, so this ball
            // touches when it is within 1.1 of the line between them.
            ball = s.Ball("Ball", new Vector2(-10, 0), radius: 0.6f);
        });
        runtime.Step();

        // Across the left end, the middle and onto the right end: its parts start and stop touching at different times.
        for (float x = -3f; x <= 1.75f; x += 0.25f)
        {
            ball.Entity.MoveTo(x, 0.1f);
            runtime.Step();
        }
        Assert.Single(capsule.TriggerBegins);
        Assert.Empty(capsule.TriggerEnds);

        ball.Entity.MoveTo(10, 0);
        runtime.Steps(2);
        Assert.Single(capsule.TriggerBegins);
        Assert.Single(capsule.TriggerEnds);
        Assert.Single(ball.TriggerEnds);
    }

    public static TheoryData<string> ShapeSetters => new() { "circle offset", "circle radius", "box size", "box offset", "capsule size" };

    [Theory, MemberData(nameof(ShapeSetters))]
    public void Setting_a_shape_to_the_value_it_has_neither_rebuilds_it_nor_restarts_its_contacts(string setter)
    {
        Collider shape = null!;
        // Each case below assigns a setter for the one property under test. The "same" values must
        // repeat the ones given at setup exactly, or the assignment would count as a change.
        Action<bool> set = null!; // true: the same value again; false: another value
        Probe trigger = null!, ball = null!;
        var runtime = Harness.Load(s =>
        {
            var e = s.Make("Shape");
            e.AddBody();
            switch (setter)
            {
                case "circle offset" or "circle radius":
                    var circle = e.AddCircle(0.8f, trigger: true);
                    circle.Offset = new Vector2(0.1f, 0);
                    set = setter == "circle radius"
                        ? same => circle.Radius = same ? 0.8f : 0.9f
                        : same => circle.Offset = same ? new Vector2(0.1f, 0) : new Vector2(0.2f, 0);
                    shape = circle;
                    break;
                case "box size" or "box offset":
                    var box = e.AddComponent<BoxCollider>();
                    box.Size = new Vector2(1.5f, 1f);
                    box.Offset = new Vector2(0.1f, 0);
                    box.IsTrigger = true;
                    set = setter == "box size"
                        ? same => box.Size = same ? new Vector2(1.5f, 1f) : new Vector2(1.6f, 1f)
                        : same => box.Offset = same ? new Vector2(0.1f, 0) : new Vector2(0.2f, 0);
                    shape = box;
                    break;
                default:
                    var capsule = e.AddComponent<CapsuleCollider>();
                    capsule.Size = new Vector2(2f, 1f);
                    capsule.IsTrigger = true;
                    set = same => capsule.Size = same ? new Vector2(2f, 1f) : new Vector2(2.2f, 1f);
                    shape = capsule;
                    break;
            }
            trigger = e.AddProbe();
            // Overlaps every variant of the shape from the start, so there is a running contact
            // that a needless rebuild could restart.
            ball = s.Ball("Ball", new Vector2(0.2f, 0));
        });
        runtime.Step();
        Assert.Single(trigger.TriggerBegins);
        // Setup may itself build the shape more than once, so later counts are compared with this
        // baseline, not with a fixed number.
        int builds = shape.BuildCount;

        for (int i = 0; i < 5; i++)
        {
            set(true);
            runtime.Step();
        }

        Assert.Equal(builds, shape.BuildCount);
        Assert.Single(trigger.TriggerBegins);
        Assert.Single(ball.TriggerBegins);
        Assert.Empty(ball.TriggerEnds);

        set(false);
        // Proves the counter does react to a real change, without which the unchanged count above
        // would mean little. It is read before another frame runs.
        Assert.Equal(builds + 1, shape.BuildCount);
    }

    [Fact]
    public void Bodies_at_rest_that_are_moved_by_position_still_raise_events()
    {
        var (runtime, a, b) = Pair(true, false);
        runtime.Steps(120); // two seconds at rest: long enough to fall asleep if sleeping were allowed

        b.Entity.MoveTo(0.3f, 0);
        runtime.Step();
        Assert.Single(a.TriggerBegins);

        // Rests again, this time while overlapping, so the end is tested after a long idle spell
        // as well as the begin.
        runtime.Steps(120);
        b.Entity.MoveTo(10, 0);
        runtime.Step();
        Assert.Single(a.TriggerEnds);
    }

    [Fact]
    public void A_dynamic_body_moves_by_its_velocity_times_the_step()
    {
        Body body = null!;
        var runtime = Harness.Load(s =>
        {
            var e = s.Make("Shot", new Vector2(1, 2));
            body = e.AddBody();
            e.AddCircle(0.1f);
            body.Velocity = new Vector2(3f, -1.5f);
        });

        runtime.Steps(30);

        var p = body.Transform.Position;
        // Thirty frames of 1/60 second make 0.5 s, so the body goes from (1, 2) to (2.5, 1.25).
        // Four decimals leave room for rounding over the added steps.
        Assert.Equal(1f + 3f * 0.5f, p.X, 4);
        Assert.Equal(2f - 1.5f * 0.5f, p.Y, 4);
        Assert.Equal(new Vector2(3f, -1.5f), body.Velocity);
    }

    [Fact]
    public void A_velocity_set_before_the_body_is_attached_is_kept()
    {
        Body body = null!;
        var runtime = Harness.Load(s =>
        {
            var e = s.Make("Shot");
            // The initializer sets the velocity before the body belongs to any entity, so the
            // value has to be carried over when it is attached. At 3 per second for 0.5 s the body
            // then reaches x = 1.5.
            body = e.AddComponent(new Body { Velocity = new Vector2(3f, 0) });
            e.AddCircle(0.1f);
        });

        runtime.Steps(30);

        Assert.Equal(new Vector2(3f, 0), body.Velocity);
        Assert.Equal(1.5f, body.Transform.Position.X, 4);
    }
}

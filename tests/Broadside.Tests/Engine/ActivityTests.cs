/*
 * Checks how switching an entity off, directly or through its parent, affects behaviour hooks,
 * scene lookups and physics contacts. The two rig builders assemble a scene inside the load
 * callback and hand back the entity whose switch decides whether the watched child is active.
 * Tests then flip that switch between frames and read the counters and lists the probes gathered.
 * Theories run twice, once per switch position, so own and inherited inactivity must behave alike.
 */
using System.Numerics;
using Broadside.Engine;
using Xunit;

namespace Broadside.Tests.Engine;

public class ActivityTests
{
    /// <summary>The watched entity is switched off on itself or through its parent.</summary>
    public static TheoryData<bool> ThroughParent => new() { false, true };

    /// <summary>
    /// The switch is thrown inside the build callback, after the probe is attached, so a count of
    /// zero creates later shows that attaching during a load does not run the creation hook at
    /// once.
    /// </summary>
    private static (Runtime Runtime, Probe Probe, Entity Switch) Hidden(bool throughParent)
    {
        Probe probe = null!;
        Entity toggle = null!;
        var runtime = Harness.Load(s =>
        {
            var parent = s.Make("Parent");
            var child = s.Make("Child", parent: parent);
            child.Tag = "Watched";
            probe = child.AddProbe();
            toggle = throughParent ? parent : child;
            toggle.SetActive(false);
        });
        return (runtime, probe, toggle);
    }

    [Theory, MemberData(nameof(ThroughParent))]
    public void An_inactive_entity_gets_no_hooks_until_first_active_and_is_created_once(bool throughParent)
    {
        var (runtime, probe, toggle) = Hidden(throughParent);
        runtime.Steps(5);
        Assert.Equal((0, 0, 0), (probe.Creates, probe.Starts, probe.Updates));
        Assert.Null(runtime.Scene().FindWithTag("Watched"));

        toggle.SetActive(true);
        Assert.Equal(1, probe.Creates); // at once, outside a frame
        Assert.Same(probe.Entity, runtime.Scene().FindWithTag("Watched"));
        runtime.Steps(2);
        // The first of the two frames both starts and updates the probe, so two frames give one
        // start and two updates.
        Assert.Equal((1, 1, 2), (probe.Creates, probe.Starts, probe.Updates));

        toggle.SetActive(false);
        runtime.Steps(3);
        Assert.Equal(2, probe.Updates);
        Assert.Null(runtime.Scene().FindWithTag("Watched"));

        toggle.SetActive(true);
        runtime.Step();
        // Only the update count moves, from 2 to 3: showing the entity a second time repeats
        // neither create nor start.
        Assert.Equal((1, 1, 3), (probe.Creates, probe.Starts, probe.Updates));
    }

    [Fact]
    public void A_behaviour_added_during_play_to_an_inactive_entity_waits_for_it_to_be_shown()
    {
        var runtime = Harness.Load(_ => { });
        var e = runtime.Scene().Make("Late");
        // Must come before the probe is attached, because the test is about a behaviour joining an
        // entity that is already inactive.
        e.SetActive(false);
        var probe = e.AddProbe();
        runtime.Step();
        Assert.Equal(0, probe.Creates);

        e.SetActive(true);
        Assert.Equal(1, probe.Creates);
    }

    [Fact]
    public void Find_with_tag_and_by_name_see_active_and_all_entities_respectively()
    {
        var runtime = Harness.Load(s =>
        {
            // Made first and given the same tag, so a tag search that ignored activity could
            // return this one instead of "On".
            var off = s.Make("Off");
            off.Tag = "Ship";
            off.SetActive(false);
            var on = s.Make("On");
            on.Tag = "Ship";
        });
        var scene = runtime.Scene();

        Assert.Equal("On", scene.FindWithTag("Ship")?.Name);
        Assert.NotNull(scene.FindByName("Off"));
        scene.FindByName("On")!.SetActive(false);
        Assert.Null(scene.FindWithTag("Ship"));
    }

    private static (Runtime Runtime, Probe Trigger, Probe Hidden, Entity Switch) ContactRig(bool throughParent, bool offFromTheStart)
    {
        Probe trigger = null!, hidden = null!;
        Entity toggle = null!;
        var runtime = Harness.Load(s =>
        {
            trigger = s.Ball("Trigger", Vector2.Zero, trigger: true);
            var parent = s.Make("Parent", new Vector2(10, 0));
            // Each switch is thrown before what depends on it exists: the child is made under an
            // inactive parent, or gets its body, circle and probe while itself inactive.
            if (throughParent && offFromTheStart) parent.SetActive(false);
            var child = s.Make("Child", parent: parent);
            if (!throughParent && offFromTheStart) child.SetActive(false);
            child.AddBody();
            child.AddCircle();
            hidden = child.AddProbe();
            toggle = throughParent ? parent : child;
        });
        runtime.Step();
        toggle.SetActive(false); // no change when it was off from the start
        // A child at local zero follows its parent, so in both cases the two circles of radius 0.5
        // end up concentric. Only inactivity can then keep the trigger list empty.
        toggle.MoveTo(0, 0);
        runtime.Steps(3);
        return (runtime, trigger, hidden, toggle);
    }

    [Theory, MemberData(nameof(ThroughParent))]
    public void An_entity_inactive_from_the_start_takes_part_in_no_contacts_until_shown(bool throughParent)
    {
        var (runtime, trigger, hidden, toggle) = ContactRig(throughParent, offFromTheStart: true);
        Assert.Empty(trigger.TriggerBegins);

        toggle.SetActive(true);
        runtime.Steps(2); // Aether pairs a body switched back on during the step after
        Assert.Single(trigger.TriggerBegins);
        Assert.Single(hidden.TriggerBegins);
    }

    [Theory]
    [MemberData(nameof(ThroughParent))]
    public void An_entity_switched_off_after_the_load_takes_part_in_no_contacts(bool throughParent)
    {
        var (_, trigger, hidden, _) = ContactRig(throughParent, offFromTheStart: false);
        Assert.Empty(trigger.TriggerBegins);
        Assert.Empty(hidden.TriggerBegins);
    }
}

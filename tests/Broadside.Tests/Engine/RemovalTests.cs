/*
 * Pins down when a removed entity disappears and which hooks run. Harness.Load builds a scene from
 * a callback, each Step advances one frame, and probes write lines such as "Ship.update" to a
 * shared log. The tests request removals from an update, from a removal hook or from outside the
 * frame, step, and then check the log, the scene's lookups and the references still held.
 */
using System.Numerics;
using Broadside.Engine;
using Xunit;

namespace Broadside.Tests.Engine;

public class RemovalTests
{
    [Fact]
    public void Removal_waits_for_the_end_of_the_frame_then_the_tree_is_gone_for_every_holder()
    {
        var log = new List<string>();
        Entity ship = null!, mast = null!;
        bool existedAfterRequest = false;
        var runtime = Harness.Load(s =>
        {
            var captain = s.Make("Captain").AddProbe(log);
            ship = s.Make("Ship");
            ship.Tag = "Ship";
            ship.AddBody();
            ship.AddCircle();
            ship.AddProbe(log);
            mast = s.Make("Mast", parent: ship);
            mast.AddProbe(log);
            // Another behaviour keeps a link to the ship, as game code does.
            captain.Data = ship;
            // The captain is made first and so updates first: the request comes before the ship
            // and the mast have had their turn in that frame, yet both must still update.
            captain.Update = p =>
            {
                if (p.Updates != 2) return;
                p.RemoveEntity(ship);
                // The second request for the same ship must change nothing; the log below still
                // holds one removal line per entity.
                p.RemoveEntity(ship);
                existedAfterRequest = Entity.Exists((Entity)p.Data!);
            };
        });
        var scene = runtime.Scene();
        int bodies = scene.Physics.BodyCount;
        runtime.Step();
        // Drops the lines of the first frame, so the log holds just the frame in which the removal
        // is requested.
        log.Clear();

        runtime.Step();

        Assert.True(existedAfterRequest, "the entity went before the frame ended");
        // The removed tree is still updated in the frame of the request, and its removal hooks come last.
        Assert.Equal(new[] { "Captain.update", "Ship.update", "Mast.update" }, log.Take(3));
        // Sorting makes the check independent of whether the parent's or the child's hook runs
        // first.
        Assert.Equal(new[] { "Mast.removed", "Ship.removed" }, log.Skip(3).Order());
        // The captain still holds the object itself; Exists is what tells a holder that the entity
        // is gone.
        Assert.False(Entity.Exists((Entity)scene.FindByName("Captain")!.GetComponent<Probe>()!.Data!));
        Assert.False(Entity.Exists(mast));
        Assert.DoesNotContain(ship, scene.Entities);
        Assert.DoesNotContain(mast, scene.Entities);
        Assert.Null(scene.FindWithTag("Ship"));
        Assert.Equal(bodies - 1, scene.Physics.BodyCount);

        // Removing entities already gone must be harmless: the next two frames log the captain's
        // updates and no second removal hook.
        scene.Remove(ship);
        scene.Remove(mast);
        log.Clear();
        runtime.Steps(2);
        Assert.Equal(new[] { "Captain.update", "Captain.update" }, log);
    }

    [Fact]
    public void A_removal_requested_by_a_removal_hook_happens_in_the_same_frame()
    {
        Entity first = null!, second = null!;
        var runtime = Harness.Load(s =>
        {
            first = s.Make("First");
            second = s.Make("Second");
            first.AddProbe().Removed = p => p.RemoveEntity(second);
            // The second entity asks for its own removal while it is being removed, which must
            // neither loop nor run its hook twice.
            second.AddProbe().Removed = p => p.RemoveEntity(p.Entity);
        });

        runtime.Scene().Remove(first);
        // One step has to carry out the whole chain: the first entity's hook requests the second,
        // and that request may not wait for another frame.
        runtime.Step();

        Assert.False(Entity.Exists(second));
        // Components can still be read from a removed entity, which is how the hook's count is
        // checked.
        Assert.Equal(1, second.GetComponent<Probe>()!.Removals);
    }

    [Fact]
    public void Loading_another_scene_runs_no_removal_hooks_and_the_old_entities_read_as_gone()
    {
        var log = new List<string>();
        Entity old = null!;
        var runtime = Harness.Load(s =>
        {
            old = s.Make("Old");
            old.AddProbe(log);
        });
        runtime.Scenes.Register("Next", s => s.Make("New"));
        runtime.Step();

        // The load is requested between frames and the next step carries it out.
        runtime.Scenes.Load("Next");
        runtime.Step();

        Assert.DoesNotContain("Old.removed", log);
        Assert.False(Entity.Exists(old));
        Assert.Equal("Next", runtime.Scene().Name);
    }
}

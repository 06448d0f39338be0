/*
 * Pins down the order in which the engine runs hooks and deferred work within a frame, a spawn and
 * a scene load. Probes append lines such as "A.update" to one shared log, and the tests compare it
 * with an exact sequence, so an extra, missing or reordered hook fails them. Scenes and templates
 * are built in callbacks, where a probe's Create or Update delegate can also spawn, search or
 * request changes in the middle of a phase. The frame tests clear the log between phases, so each
 * comparison covers only what ran since.
 */
using System.Numerics;
using Broadside.Engine;
using Xunit;

namespace Broadside.Tests.Engine;

public class FrameOrderTests
{
    [Fact]
    public void A_frame_runs_start_ups_then_updates_then_physics_and_contacts_then_removals_then_the_scene_change()
    {
        var log = new List<string>();
        Entity victim = null!, b = null!;
        var runtime = new Runtime(FakeServices.Create());
        // The loader writes to the same log, which makes the moment of the scene change visible in
        // the sequence.
        runtime.Scenes.Register("Other", _ => log.Add("Other.load"));
        runtime.Scenes.Register(Harness.SceneName, s =>
        {
            // A and B start 10 apart, so the begin events can come only from the move requested
            // during the update.
            var a = s.Ball("A", new Vector2(0, 0), trigger: true, log: log);
            b = s.Ball("B", new Vector2(10, 0), log: log).Entity;
            victim = s.Make("C");
            victim.AddProbe(log);
            a.Update = p =>
            {
                // The count already reads 1 inside the first update; the guard keeps the requests
                // from being repeated.
                if (p.Updates != 1) return;
                // Everything is requested from the first update of the first entity: it must all wait its turn.
                b.MoveTo(0.2f, 0);
                // C still gets its update in this frame, since the removal waits until after the
                // contacts.
                p.RemoveEntity(victim);
                p.Runtime.Scenes.Load("Other");
            };
        });
        runtime.Scenes.LoadNow(Harness.SceneName);

        Assert.Equal(new[] { "A.create", "B.create", "C.create" }, log);
        log.Clear();

        runtime.Step();

        Assert.Equal(new[] { "A.start", "B.start", "C.start", "A.update", "B.update", "C.update" }, log.Take(6));
        // Both sides of the pair hear the begin, in either order, after every update.
        Assert.Equal(new[] { "A.begin(B)", "B.begin(A)" }, log.Skip(6).Take(2).Order());
        // Six start and update lines and two begins come first, so index 8 is where the removal
        // must stand, ahead of the load.
        Assert.Equal(new[] { "C.removed", "Other.load" }, log.Skip(8));
        Assert.Equal("Other", runtime.Scene().Name);
    }

    [Fact]
    public void A_spawned_tree_is_created_at_once_when_whole_and_starts_before_its_first_update_next_frame()
    {
        var log = new List<string>();
        bool rootSawChild = false, childSawRoot = false;
        Vector3 rootPositionAtCreate = default;
        var template = new Template("Pair", s =>
        {
            var root = s.Make("R");
            // A rotation the spawn must override: given only a position, the spawned root ends at
            // 0, not 45.
            root.Transform.Rotation = 45f;
            var rp = root.AddProbe(log);
            var child = s.Make("K", new Vector2(1, 0), root);
            var kp = child.AddProbe(log);
            rp.Create = p =>
            {
                rootSawChild = p.Entity.FindChild("K")?.GetComponent<Probe>() != null;
                rootPositionAtCreate = p.Transform.Position;
            };
            kp.Create = p => childSawRoot = p.Transform.Parent?.Entity.GetComponent<Probe>() == rp;
            return root;
        });

        Entity spawned = null!;
        var runtime = Harness.Load(s =>
        {
            var a = s.Make("A").AddProbe(log);
            s.Make("B").AddProbe(log);
            a.Update = p =>
            {
                // The first step uses up update 1 along with the starts, so the spawn falls in the
                // second step, after the log is cleared.
                if (p.Updates != 2) return;
                spawned = p.SpawnHere(template, new Vector3(3, 4, 0));
                log.Add("spawn returned");
            };
        });
        runtime.Step();
        log.Clear();

        // The spawning frame: creation hooks run inside Spawn, the new tree is not updated yet.
        runtime.Step();
        Assert.Equal(new[] { "A.update", "R.create", "K.create", "spawn returned", "B.update" }, log);
        Assert.True(rootSawChild, "the root's creation hook should see its child's components");
        Assert.True(childSawRoot, "the child's creation hook should see the root");
        Assert.Equal(new Vector3(3, 4, 0), rootPositionAtCreate);
        Assert.Equal(0f, spawned.Transform.Rotation);

        log.Clear();
        runtime.Step();
        // The new tree starts before even A updates, but its own updates come after those of the
        // older entities.
        Assert.Equal(new[] { "R.start", "K.start", "A.update", "B.update", "R.update", "K.update" }, log);
    }

    [Fact]
    public void A_scene_is_built_whole_before_its_creation_hooks_run_in_creation_order()
    {
        var log = new List<string>();
        object? ownField = null, laterField = null;
        Entity? foundLater = null, foundHidden = null;
        // No step follows: the creation hooks have all run by the time the load returns.
        Harness.Load(s =>
        {
            var first = s.Make("First").AddProbe(log);
            first.Create = p =>
            {
                ownField = p.Data;
                foundLater = p.Find("Later");
                laterField = foundLater?.GetComponent<Probe>()?.Data;
                foundHidden = p.Find("Hidden");
            };
            // Scene data filled after the behaviour was attached.
            first.Data = "mine";
            var later = s.Make("Second");
            // Name and tag differ on purpose: finding "Later" yields the entity named Second, so
            // the search goes by tag.
            later.Tag = "Later";
            later.AddProbe(log).Data = 42;
            var hidden = s.Make("Third");
            hidden.Tag = "Hidden";
            // The tag would match, but an inactive entity is not found.
            hidden.SetActive(false);
        });

        Assert.Equal(new[] { "First.create", "Second.create" }, log);
        Assert.Equal("mine", ownField);
        Assert.Equal("Second", foundLater?.Name);
        Assert.Equal(42, laterField);
        Assert.Null(foundHidden);
    }

    [Fact]
    public void A_tree_spawned_by_a_creation_hook_during_a_load_is_created_inside_that_spawn()
    {
        var log = new List<string>();
        var template = new Template("Spawned", s =>
        {
            var e = s.Make("S");
            e.AddProbe(log);
            return e;
        });
        Harness.Load(s =>
        {
            var first = s.Make("First").AddProbe(log);
            first.Create = p =>
            {
                p.SpawnHere(template, Vector3.Zero);
                log.Add("spawn returned");
            };
            s.Make("Second").AddProbe(log);
        });

        // Second was already built when First's hook ran, yet its creation waits until the nested
        // spawn is complete.
        Assert.Equal(new[] { "First.create", "S.create", "spawn returned", "Second.create" }, log);
    }
}

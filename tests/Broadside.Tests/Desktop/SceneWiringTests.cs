/*
 * Counts how often scene builders run to show when SceneWiring checks a scene and what it reports.
 * Game registers three scenes whose builders bump a counter and create a Cannon; the shop leaves
 * its Target empty, the others fill it. Each test attaches a SceneWiring to the scenes, loads by
 * name, then compares the counts and the Problem text. A checked scene costs one extra build, made
 * aside, on top of its real ones.
 */
using Broadside.Desktop;
using Broadside.Engine;
using Broadside.Testing;
using Xunit;

namespace Broadside.Tests.Desktop;

/// <summary>Each scene's data is checked the first time the scene is built, once, before its real build.</summary>
public class SceneWiringTests
{
    public sealed class Cannon : Behaviour
    {
        public Entity? Target;
        /// <summary>
        /// Static, so the count runs on across tests; compare it with a value taken beforehand, not
        /// with a fixed number.
        /// </summary>
        public static int Awakened;
        public override void OnCreate() => Awakened++;
    }

    private static (Runtime Runtime, Dictionary<string, int> Builds) Game()
    {
        var runtime = new Runtime(FakeServices.Create(), 0);
        var builds = new Dictionary<string, int>();
        void Register(string name, bool wired) => runtime.Scenes.Register(name, scene =>
        {
            // Counts each run of the builder, whether for a check or for real.
            builds[name] = builds.GetValueOrDefault(name) + 1;
            var cannon = scene.CreateEntity("Cannon").AddComponent<Cannon>();
            if (wired) cannon.Target = scene.CreateEntity("Target");
        });
        Register("menu", wired: true);
        Register("map", wired: true);
        Register("shop", wired: false);
        return (runtime, builds);
    }

    [Fact]
    public void A_scene_with_empty_data_is_named_when_first_built_and_each_scene_is_checked_once()
    {
        var (runtime, builds) = Game();
        // Naming "menu" here marks it as already checked, so loading it adds no build aside.
        var wiring = new SceneWiring(runtime.Scenes, null, "menu");
        runtime.Scenes.LoadNow("menu");
        // The first scene was checked before the window: only its real build.
        Assert.Equal(1, builds["menu"]);
        runtime.Scenes.LoadNow("map");
        runtime.Scenes.LoadNow("map");
        Assert.Null(wiring.Problem);
        // Checked aside once, then built for real twice.
        Assert.Equal(3, builds["map"]);
        Assert.False(builds.ContainsKey("shop"));

        runtime.Scenes.LoadNow("shop");
        Assert.Equal("Broadside cannot open the scene shop: 1 reference(s) of the scene data are empty:\n  shop: Cannon: Cannon.Target is empty", wiring.Problem);
        runtime.Scenes.LoadNow("shop");
        // One build aside plus two real ones: a scene with a problem is not checked again either.
        Assert.Equal(3, builds["shop"]);
    }

    [Theory]
    [InlineData("map", false)]
    [InlineData("shop", true)]
    public void The_first_scene_checked_on_a_worker_is_answered_when_it_is_built(string first, bool unwired)
    {
        var (runtime, builds) = Game();
        var wiring = new SceneWiring(runtime.Scenes, null);
        // Stays -1 unless the callback runs, so the later comparison also proves that it ran
        // before LoadNow returned.
        int entities = -1;
        // The callback gets the scene after its builder has run and may add findings; the empty
        // list adds none, so a problem can come only from the wiring check itself.
        wiring.CheckAside(first, scene =>
        {
            entities = scene.Entities.Count;
            return [];
        });
        runtime.Scenes.LoadNow(first);
        // The builder's own entities were seen before the check went on; one build aside, one for real.
        Assert.Equal(unwired ? 1 : 2, entities);
        Assert.Equal(2, builds[first]);
        Assert.Equal(unwired, wiring.Problem?.Contains($"{first}: Cannon: Cannon.Target is empty") ?? false);
        runtime.Scenes.LoadNow(first);
        Assert.Equal(3, builds[first]);
    }

    [Fact]
    public void A_known_gap_is_passed_over()
    {
        var (runtime, _) = Game();
        // A known gap is written as type and field, the same form the problem text uses.
        var wiring = new SceneWiring(runtime.Scenes, new HashSet<string> { "Cannon.Target" });
        runtime.Scenes.LoadNow("shop");
        Assert.Null(wiring.Problem);
    }

    [Fact]
    public void The_check_aside_runs_no_hook_of_the_scene()
    {
        var (runtime, _) = Game();
        _ = new SceneWiring(runtime.Scenes, null);
        int before = Cannon.Awakened;
        runtime.Scenes.LoadNow("map");
        // Only the real build woke its cannon.
        Assert.Equal(before + 1, Cannon.Awakened);
    }
}

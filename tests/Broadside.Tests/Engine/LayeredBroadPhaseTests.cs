using Broadside.Engine.Physics;
using nkast.Aether.Physics2D.Collision;
using nkast.Aether.Physics2D.Dynamics;
using Xunit;
using AetherVector2 = nkast.Aether.Physics2D.Common.Vector2;

namespace Broadside.Tests.Engine;

/// <summary>
/// The layered broad phase finds every touching pair Aether's own finds, and no other: shapes on one layer, on
/// several and on the default, moving through one another, with layers and masks changed while they sail.
/// </summary>
public class LayeredBroadPhaseTests
{
    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    public void Every_step_the_same_pairs_touch_as_with_Aethers_own_broad_phase(int seed)
    {
        var plain = new World(new DynamicTreeBroadPhase()) { Gravity = AetherVector2.Zero };
        var layered = new World(new LayeredBroadPhase()) { Gravity = AetherVector2.Zero };
        var a = Populate(plain, seed);
        var b = Populate(layered, seed);
        var rng = new Random(seed * 31);
        int compared = 0;
        for (int step = 0; step < 240; step++)
        {
            if (step % 20 == 10)
            {
                // Some shapes change layer or mask mid-flight, in both worlds alike.
                for (int k = 0; k < 8; k++)
                {
                    int i = rng.Next(a.Count);
                    var (layers, mask) = Draw(rng);
                    Set(a[i], layers, mask);
                    Set(b[i], layers, mask);
                }
            }
            plain.Step(1f / 60f);
            layered.Step(1f / 60f);
            var want = Touching(plain);
            Assert.Equal(want, Touching(layered));
            compared += want.Count;
        }
        // The scene is busy enough for the comparison to mean something.
        Assert.True(compared > 500, $"only {compared} touching pairs over the run");
    }

    // Aether pairs at the end of a step and judges touching in the next: two steps after each change.
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_shape_whose_mask_or_layer_changes_starts_and_stops_touching_a_still_one(bool layeredPhase)
    {
        var world = new World(layeredPhase ? new LayeredBroadPhase() : new DynamicTreeBroadPhase()) { Gravity = AetherVector2.Zero };
        var still = world.CreateBody(new AetherVector2(0, 0), 0, BodyType.Static).CreateCircle(1f, 1f);
        still.Tag = 0;
        still.CollisionCategories = Category.Cat3;
        still.CollidesWith = Category.Cat2;
        var mover = world.CreateBody(new AetherVector2(0.5f, 0), 0, BodyType.Dynamic).CreateCircle(1f, 1f);
        mover.Tag = 1;
        mover.IsSensor = true;
        mover.CollisionCategories = Category.Cat2;
        mover.CollidesWith = Category.Cat1;
        Steps(world, 2);
        Assert.Empty(Touching(world));

        // Only its mask changes: the still shape's tree must now be looked in.
        mover.CollidesWith = Category.Cat3;
        Steps(world, 2);
        Assert.Equal(new[] { (0, 1) }, Touching(world));

        // And its layer leaves the one the still shape looks for: the pair ends.
        mover.CollisionCategories = Category.Cat4;
        Steps(world, 2);
        Assert.Empty(Touching(world));

        // Back on the layer, through a tree it was never in before.
        mover.CollisionCategories = Category.Cat2 | Category.Cat5;
        Steps(world, 2);
        Assert.Equal(new[] { (0, 1) }, Touching(world));
    }

    private static void Steps(World world, int n)
    {
        for (int i = 0; i < n; i++) world.Step(1f / 60f);
    }

    private static readonly Category[] Singles = { Category.Cat1, Category.Cat2, Category.Cat3, Category.Cat4, Category.Cat5 };

    private static (Category Layers, Category Mask) Draw(Random rng)
    {
        Category layers = rng.Next(6) switch
        {
            0 => Category.Cat1 | Category.Cat4,          // on several layers: the shared tree
            1 => (Category)(-1),                         // the engine's default, every layer
            _ => Singles[rng.Next(Singles.Length)],
        };
        Category mask = rng.Next(4) == 0 ? (Category)(-1) : (Category)0;
        for (int k = 0; k < Singles.Length; k++)
            if (rng.Next(2) == 0) mask |= Singles[k];
        return (layers, mask);
    }

    private static void Set(Fixture f, Category layers, Category mask)
    {
        f.CollisionCategories = layers;
        f.CollidesWith = mask;
    }

    // Moving sensors, so that neither world pushes anything and both move their shapes exactly alike.
    private static List<Fixture> Populate(World world, int seed)
    {
        var rng = new Random(seed);
        var list = new List<Fixture>();
        for (int i = 0; i < 150; i++)
        {
            bool still = i % 5 == 0;
            var pos = new AetherVector2((float)rng.NextDouble() * 24f - 12f, (float)rng.NextDouble() * 24f - 12f);
            var body = world.CreateBody(pos, 0, still ? BodyType.Static : BodyType.Dynamic);
            body.SleepingAllowed = false;
            var f = i % 3 == 0
                ? body.CreateRectangle(0.4f + (float)rng.NextDouble(), 0.4f + (float)rng.NextDouble(), 1f, AetherVector2.Zero)
                : body.CreateCircle(0.2f + (float)rng.NextDouble() * 0.6f, 1f);
            f.IsSensor = true;
            f.Tag = i;
            var (layers, mask) = Draw(rng);
            Set(f, layers, mask);
            if (!still) body.LinearVelocity = new AetherVector2((float)rng.NextDouble() * 8f - 4f, (float)rng.NextDouble() * 8f - 4f);
            list.Add(f);
        }
        return list;
    }

    private static List<(int, int)> Touching(World world)
    {
        var pairs = new List<(int, int)>();
        foreach (var c in world.ContactList)
        {
            if (!c.IsTouching) continue;
            int x = (int)c.FixtureA.Tag, y = (int)c.FixtureB.Tag;
            pairs.Add((Math.Min(x, y), Math.Max(x, y)));
        }
        pairs.Sort();
        return pairs;
    }
}

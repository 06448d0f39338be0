/*
 * Checks that a child's world placement is its local one scaled, turned and then moved by its
 * parent, and that writing world values solves back for the local ones. Rig builds the turned,
 * unevenly scaled pair whose numbers the expected values are worked from. The reparenting test
 * reuses its parent and covers both keeping and reinterpreting the placement.
 */
using System.Numerics;
using Broadside.Engine;
using Xunit;

namespace Broadside.Tests.Engine;

public class TransformTests
{
    /// <summary>
    /// Sines and cosines leave small float errors, so points are compared by distance, not exactly.
    /// </summary>
    private static void Near(Vector2 expected, Vector2 actual)
    {
        Assert.True(Vector2.Distance(expected, actual) < 1e-4f, $"expected {expected}, got {actual}");
    }

    /// <summary>
    /// The uneven scale (2, 3) with a quarter turn makes a wrong order of scaling and turning show
    /// up in the results.
    /// </summary>
    private static (Entity Parent, Entity Child) Rig()
    {
        Entity parent = null!, child = null!;
        Harness.Load(s =>
        {
            parent = s.Make("Parent", new Vector2(10, 5));
            parent.Transform.Rotation = 90f;
            parent.Transform.LocalScale = new Vector2(2, 3);
            child = s.Make("Child", parent: parent);
            child.Transform.LocalPosition = new Vector3(1, 1, 0);
            child.Transform.LocalRotation = 30f;
        });
        return (parent, child);
    }

    [Fact]
    public void World_position_and_rotation_compose_a_rotated_scaled_parent()
    {
        var (parent, child) = Rig();

        // Local (1, 1) scaled to (2, 3), turned a quarter anticlockwise to (−3, 2), then moved to the parent.
        Near(new Vector2(7, 7), new Vector2(child.Transform.Position.X, child.Transform.Position.Y));
        Assert.Equal(120f, child.Transform.Rotation, 3);
        Near(new Vector2(MathF.Cos(120f * MathF.PI / 180f), MathF.Sin(120f * MathF.PI / 180f)), child.Transform.Right);

        // Writing world values gives the matching local ones.
        child.Transform.Position = new Vector3(10, 9, 0);
        // Undoing the parent: (10, 9) less (10, 5) is (0, 4), turned back a quarter is (4, 0),
        // divided by (2, 3) is (2, 0).
        Near(new Vector2(2, 0), new Vector2(child.Transform.LocalPosition.X, child.Transform.LocalPosition.Y));
        child.Transform.Rotation = 100f;
        Assert.Equal(10f, child.Transform.LocalRotation, 3);

        // Moving the parent carries the child.
        parent.Transform.Position = new Vector3(0, 0, 0);
        // The local (2, 0) set above is kept: scaled to (4, 0), then turned to (0, 4) about the
        // origin.
        Near(new Vector2(0, 4), new Vector2(child.Transform.Position.X, child.Transform.Position.Y));
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Set_parent_keeps_the_world_placement_or_the_local_one(bool keepWorld)
    {
        var (parent, _) = Rig();
        var loose = parent.Scene.Make("Loose", new Vector2(3, 4));
        loose.Transform.Rotation = 45f;

        loose.Transform.SetParent(parent.Transform, keepWorld);

        var world = new Vector2(loose.Transform.Position.X, loose.Transform.Position.Y);
        if (keepWorld)
        {
            Near(new Vector2(3, 4), world);
            Assert.Equal(45f, loose.Transform.Rotation, 3);
        }
        else
        {
            // The old world values are now local: (3, 4) → scaled (6, 12) → turned (−12, 6) → moved (−2, 11).
            Near(new Vector2(-2, 11), world);
            Assert.Equal(135f, loose.Transform.Rotation, 3);
        }
        Assert.Same(parent.Transform, loose.Transform.Parent);
        Assert.Contains(loose.Transform, parent.Transform.Children);

        // With no second argument the world position is kept, whichever way the entity was
        // attached before.
        loose.Transform.SetParent(null);
        Near(world, new Vector2(loose.Transform.Position.X, loose.Transform.Position.Y));
        Assert.DoesNotContain(loose.Transform, parent.Transform.Children);
    }
}

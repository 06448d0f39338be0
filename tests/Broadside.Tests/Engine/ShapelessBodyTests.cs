using System.Numerics;
using Broadside.Engine;
using Broadside.Engine.Physics;
using Xunit;

namespace Broadside.Tests.Engine;

/// <summary>
/// A body without shapes (an effect) is kept out of Aether, yet moves exactly as Aether moves a lone body: the twin
/// here has a shape that touches nothing, so Aether moves it.
/// </summary>
public class ShapelessBodyTests
{
    private static (Runtime Rt, Body Alone, Body Twin) Pair(Vector2 velocity, BodyKind kind = BodyKind.Dynamic)
    {
        Body alone = null!, twin = null!;
        var rt = Harness.Load(s =>
        {
            alone = s.Make("Solo", new Vector2(1.5f, -2.25f)).AddBody(kind);
            var t = s.Make("Gemelo", new Vector2(1.5f, -2.25f));
            twin = t.AddBody(kind);
            var c = t.AddCircle(0.2f);
            c.Layers = 1u << 30;
            c.Touches = 0;
            alone.Velocity = velocity;
            twin.Velocity = velocity;
        });
        return (rt, alone, twin);
    }

    [Theory]
    // slow, diagonal, fast enough that Aether caps the step at 2 units, kinematic
    [InlineData(1.3f, 0f, BodyKind.Dynamic)]
    [InlineData(-7.77f, 3.1f, BodyKind.Dynamic)]
    [InlineData(150f, -90f, BodyKind.Dynamic)]
    [InlineData(4.2f, 9.9f, BodyKind.Kinematic)]
    public void Moves_step_for_step_as_the_twin_Aether_moves(float vx, float vy, BodyKind kind)
    {
        var (rt, alone, twin) = Pair(new Vector2(vx, vy), kind);
        Assert.Equal(1, rt.Scene().Physics.NativeBodyCount);
        for (int i = 0; i < 40; i++)
        {
            rt.Steps(1);
            Assert.Equal(twin.Entity.Transform.Position, alone.Entity.Transform.Position);
            Assert.Equal(twin.Velocity, alone.Velocity);
        }
        // Moved by hand, it goes on from there, as the twin does.
        alone.Entity.Transform.Position = new Vector3(3f, 4f, 0f);
        twin.Entity.Transform.Position = new Vector3(3f, 4f, 0f);
        rt.Steps(5);
        Assert.Equal(twin.Entity.Transform.Position, alone.Entity.Transform.Position);
    }

    [Fact]
    public void A_first_shape_hands_the_body_to_Aether_where_it_stands_and_switched_off_it_stays_still()
    {
        var (rt, alone, twin) = Pair(new Vector2(2f, 1f));
        rt.Steps(7);
        var c = alone.Entity.AddCircle(0.2f);
        c.Layers = 1u << 30;
        c.Touches = 0;
        Assert.Equal(2, rt.Scene().Physics.NativeBodyCount);
        rt.Steps(6);
        Assert.Equal(twin.Entity.Transform.Position, alone.Entity.Transform.Position);

        var (rt2, still, _) = Pair(new Vector2(2f, 1f));
        still.Entity.SetActive(false);
        var at = still.Entity.Transform.Position;
        rt2.Steps(10);
        Assert.Equal(at, still.Entity.Transform.Position);
        // The removed body is gone from the scene's physics.
        rt2.Scene().Remove(still.Entity);
        rt2.Steps(1);
        Assert.Equal(1, rt2.Scene().Physics.BodyCount);
    }
}

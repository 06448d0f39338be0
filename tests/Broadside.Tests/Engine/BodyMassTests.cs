using System.Numerics;
using Broadside.Engine;
using Broadside.Engine.Physics;
using Xunit;

namespace Broadside.Tests.Engine;

/// <summary>A one-time force changes a body's velocity by force / mass × frame time, with the mass the scene gives it.</summary>
public class BodyMassTests
{
    [Theory]
    // mass set before the body joins the world (0: left as it is), force: speed after one frame
    [InlineData(0f, 600f, 10f)]
    [InlineData(1.25f, 8000f, 106.6667f)]
    [InlineData(4f, 2400f, 10f)]
    public void A_one_time_force_gives_force_over_mass_times_the_frame(float mass, float force, float speed)
    {
        Body body = null!;
        var rt = Harness.Load(s =>
        {
            var e = s.Make("Lista");
            body = e.AddBody();
            if (mass > 0f) body.Mass = mass;
        });
        body.AddForce(new Vector2(0, force));
        rt.Steps(1);
        Assert.Equal(speed, body.Velocity.Y, 2);
        // The force was once: the next frames keep the speed.
        rt.Steps(10);
        Assert.Equal(speed, body.Velocity.Y, 2);
        Assert.Equal(mass > 0f ? mass : 1f, body.Mass, 4);
    }
}

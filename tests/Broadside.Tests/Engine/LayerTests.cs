/*
 * Checks that two shapes meet only if each one's layers share a bit with the other's mask, by
 * overlapping a sensor and a ball and looking for a begin event in the log.
 */
using System.Numerics;
using Broadside.Engine.Physics;
using Xunit;

namespace Broadside.Tests.Engine;

public class LayerTests
{
    // A wide sensor that looks for one layer meets shapes on that layer and nothing else, either way round.
    [Theory]
    [InlineData(0b01u, 0b10u, 0b10u, uint.MaxValue, true)]
    [InlineData(0b01u, 0b10u, 0b01u, uint.MaxValue, false)]
    [InlineData(0b01u, 0b10u, 0b10u, 0b10u, false)]
    [InlineData(uint.MaxValue, uint.MaxValue, uint.MaxValue, uint.MaxValue, true)]
    public void Shapes_meet_only_when_each_is_in_the_others_mask(uint sensorLayers, uint sensorTouches, uint otherLayers, uint otherTouches, bool meet)
    {
        var log = new List<string>();
        var runtime = Harness.Load(s =>
        {
            // With radius 2 the sensor covers the other ball's centre at distance 1, so only the
            // bits decide. In the third case 0b10 & 0b10 passes one way, but 0b01 & 0b10 is 0 the
            // other way: no meeting.
            var sensor = s.Ball("Sensor", Vector2.Zero, trigger: true, radius: 2f, log: log);
            var c = sensor.Entity.GetComponent<CircleCollider>()!;
            c.Layers = sensorLayers;
            c.Touches = sensorTouches;
            var other = s.Ball("Other", new Vector2(1, 0), log: log);
            var o = other.Entity.GetComponent<CircleCollider>()!;
            o.Layers = otherLayers;
            o.Touches = otherTouches;
        });
        runtime.Steps(3);
        Assert.Equal(meet, log.Any(l => l.Contains("begin")));
    }
}

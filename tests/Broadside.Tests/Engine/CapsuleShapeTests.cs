using System.Numerics;
using Broadside.Engine.Physics;
using nkast.Aether.Physics2D.Collision.Shapes;
using Xunit;

namespace Broadside.Tests.Engine;

/// <summary>
/// A capsule touches what its stadium touches: round ends, the shoulders between end and side, and the flat sides,
/// lying along either axis, with the outline Aether actually holds no further than its stated deviation from the true
/// stadium, and the body as heavy as before.
/// </summary>
public class CapsuleShapeTests
{
    // A ball this far inside the stadium's reach touches; this far outside, it does not. More than the octagon's
    // ripple at this size (0.015), far less than any mistake in where its corners go.
    private const float Margin = 0.025f;
    private const float BallRadius = 0.2f;

    public static TheoryData<float, float, float> Places => new()
    {
        // size (width, height), direction from the centre in degrees
        { 2f, 0.8f, 0f },      // tip of the right end, on the axis
        { 2f, 0.8f, 180f },    // tip of the left end
        { 2f, 0.8f, 90f },     // middle of a flat side
        { 2f, 0.8f, -90f },
        { 2f, 0.8f, 10f },     // the round end near the axis (between two corners)
        { 2f, 0.8f, 30f },     // the shoulder, where end and side meet
        { 2f, 0.8f, -150f },
        { 2f, 0.8f, 70f },     // the flat side close to the end
        { 0.8f, 2f, 90f },     // standing: tip, side, shoulder
        { 0.8f, 2f, 0f },
        { 0.8f, 2f, 60f },
        { 0.8f, 2f, -100f },
        { 2.8f, 1.15f, 22.5f },  // a boss hull at a corner of the octagon
        { 1.3f, 0.56f, 15f },    // a ship hull
        { 1.3f, 0.56f, 90f },
    };

    [Theory, MemberData(nameof(Places))]
    public void A_ball_touches_the_capsule_just_inside_its_stadium_and_not_just_outside(float w, float h, float degrees)
    {
        foreach (bool inside in new[] { true, false })
        {
            var dir = new Vector2(MathF.Cos(degrees * MathF.PI / 180f), MathF.Sin(degrees * MathF.PI / 180f));
            // Along this direction from the centre, the distance at which a ball's centre just reaches the stadium.
            float reach = ReachAlong(w, h, dir, BallRadius);
            var at = dir * (reach + (inside ? -Margin : Margin));
            Probe ball = null!;
            var runtime = Harness.Load(s =>
            {
                var e = s.Make("Hull");
                e.AddBody(BodyKind.Static);
                e.AddComponent<CapsuleCollider>().Size = new Vector2(w, h);
                ball = s.Ball("Ball", at, trigger: true, radius: BallRadius);
            });
            runtime.Steps(2);
            Assert.True(inside == (ball.TriggerBegins.Count == 1),
                $"ball {(inside ? "inside" : "outside")} at {at} (reach {reach:F3}) heard {ball.TriggerBegins.Count} begins");
        }
    }

    // Distance along dir from the centre to where a ball of radius r touches the stadium: bisection on the distance
    // from the ball's centre to the stadium's spine segment.
    private static float ReachAlong(float w, float h, Vector2 dir, float r)
    {
        float radius = MathF.Min(w, h) / 2f, half = (MathF.Max(w, h) - 2f * radius) / 2f;
        var axis = w >= h ? Vector2.UnitX : Vector2.UnitY;
        float lo = 0f, hi = 10f;
        for (int i = 0; i < 60; i++)
        {
            float mid = (lo + hi) / 2f;
            var p = dir * mid;
            float t = Math.Clamp(Vector2.Dot(p, axis), -half, half);
            if (Vector2.Distance(p, axis * t) < radius + r) lo = mid; else hi = mid;
        }
        return lo;
    }

    public static TheoryData<float, float, float> Outlines => new()
    {
        // size, offset along x: the hulls the game builds and a few others
        { 1.3f, 0.56f, 0f },
        { 1.39536f, 0.6801826f, -0.2463445f },
        { 2.8f, 1.15f, 0f },
        { 3f, 1.25f, 0f },
        { 0.6f, 1.5f, 0.3f },
        { 1f, 0.96f, 0f },   // nearly round: a circle strays less than an octagon would
    };

    [Theory, MemberData(nameof(Outlines))]
    public void The_outline_Aether_holds_stays_within_the_stated_deviation_and_keeps_the_old_mass(float w, float h, float offsetX)
    {
        Body body = null!;
        CapsuleCollider capsule = null!;
        Harness.Load(s =>
        {
            var e = s.Make("Hull", new Vector2(5, -3));
            body = e.AddBody();
            capsule = e.AddComponent<CapsuleCollider>();
            capsule.Size = new Vector2(w, h);
            capsule.Offset = new Vector2(offsetX, 0);
        });
        var fixtures = body.Native!.FixtureList;
        Assert.Single(fixtures);

        float radius = MathF.Min(w, h) / 2f, half = (MathF.Max(w, h) - 2f * radius) / 2f;
        var axis = w >= h ? Vector2.UnitX : Vector2.UnitY;
        var centre = new Vector2(offsetX, 0);
        // Two convex outlines are apart by the largest gap between their support functions over all directions.
        float worst = 0f;
        for (int k = 0; k < 3600; k++)
        {
            var u = new Vector2(MathF.Cos(k * MathF.PI / 1800f), MathF.Sin(k * MathF.PI / 1800f));
            float stadium = Vector2.Dot(centre, u) + half * MathF.Abs(Vector2.Dot(axis, u)) + radius;
            float built = Support(fixtures[0].Shape, u);
            worst = MathF.Max(worst, MathF.Abs(built - stadium));
        }
        Assert.True(worst <= capsule.Deviation + 1e-4f, $"outline strays {worst:F4}, stated {capsule.Deviation:F4}");
        Assert.True(capsule.Deviation <= 0.04f * radius, $"stated deviation {capsule.Deviation:F4} for an end of radius {radius}");

        // What a box and two whole circles weighed: pushes between hulls keep their balance.
        float straight = 2f * half;
        Assert.Equal(2f * radius * straight + 2f * MathF.PI * radius * radius, body.Mass, 4);
    }

    private static float Support(Shape shape, Vector2 u)
    {
        switch (shape)
        {
            case CircleShape c:
                return u.X * c.Position.X + u.Y * c.Position.Y + c.Radius;
            case PolygonShape p:
                float best = float.MinValue;
                foreach (var v in p.Vertices) best = MathF.Max(best, u.X * v.X + u.Y * v.Y);
                return best + p.Radius;
            default:
                throw new InvalidOperationException(shape.GetType().Name);
        }
    }
}

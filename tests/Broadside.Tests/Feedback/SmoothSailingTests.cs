using Broadside.Desktop;
using Broadside.Desktop.Rendering;
using Broadside.Engine;
using Broadside.Game.Effects;
using Broadside.Game.Run;
using Broadside.Tests.Enemies;
using Broadside.Tests.Game;
using Xunit;

namespace Broadside.Tests.Feedback;

/// <summary>The player's ship under sail in the map, its view following it, drawn as a window at a given rate draws.</summary>
[Collection(PartidaCollection.Name)]
public class SmoothSailingTests
{
    /// <summary>Canvas points of the ship and of the still sea, one a refresh, over a second of sailing north.</summary>
    private static (List<float> Ship, List<float> Sea) Sail(int hz, bool keepsPoses)
    {
        var h = Flota.Nueva();
        h.Runtime.KeepsPoses = keepsPoses;
        var camera = h.Scene.MainCamera!;
        Assert.NotNull(camera.Entity.GetComponent<Camara>());
        var sea = h.Scene.FindBehaviour<Oleaje>()!.Entity.Transform;
        h.Stick(0, 1);
        // Up to speed first.
        h.RunFrames(120);
        var pace = new GamePace();
        var pacing = new FramePacing();
        pacing.SetRefresh(hz);
        var frame = TimeSpan.FromTicks(TimeSpan.TicksPerSecond / hz);
        var ship = new List<float>();
        var still = new List<float>();
        for (int f = 0; f < hz; f++)
        {
            int steps = pace.Advance(frame);
            h.RunFrames(steps);
            float alpha = pacing.Alpha(pace.StepFraction, held: false);
            ship.Add(WorldRenderer.CanvasPoint(h.Player.Transform, camera, alpha).Y);
            still.Add(WorldRenderer.CanvasPoint(sea, camera, alpha).Y);
        }
        return (ship, still);
    }

    private static List<float> Moves(List<float> ys)
    {
        var d = new List<float>();
        for (int i = 1; i < ys.Count; i++) d.Add(ys[i] - ys[i - 1]);
        return d;
    }

    [Theory]
    [InlineData(144)]
    [InlineData(120)]
    public void On_a_fast_screen_the_sea_slides_under_the_sailing_ship_by_equal_steps_and_the_ship_holds_its_place(int hz)
    {
        var (ship, sea) = Sail(hz, keepsPoses: true);
        var moves = Moves(sea);
        float mean = moves.Average();
        // Sailing north, the view follows: the sea moves down the canvas (y grows downwards).
        Assert.True(mean > 1f, $"the sea moved {mean:F3} px a frame");
        foreach (float d in moves) Assert.True(MathF.Abs(d - mean) <= 0.03f * mean, $"a frame moved the sea {d:F3} px, the mean is {mean:F3}");
        foreach (float d in Moves(ship)) Assert.True(MathF.Abs(d) <= 0.03f * mean, $"the ship moved {d:F3} px on the canvas");

        // Each frame showing the last step, the same sailing stands still on some frames.
        var (_, juddering) = Sail(hz, keepsPoses: false);
        Assert.Contains(Moves(juddering), d => MathF.Abs(d) < 1e-3f);
    }
}

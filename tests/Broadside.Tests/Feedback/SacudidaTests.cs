using System.Numerics;
using Broadside.Engine;
using Broadside.Game.Enemies;
using Broadside.Game.Run;
using Broadside.Game.Scenes;
using Broadside.Tests.Enemies;
using Broadside.Tests.Game;
using Xunit;
using Broadside.Game.Effects;

namespace Broadside.Tests.Feedback;

/// <summary>A heavy hit shakes the view for a moment, unless the player has turned the shake off.</summary>
[Collection(PartidaCollection.Name)]
public class SacudidaTests
{
    // Largest distance between the view's centre and the ship over the frames after a barrel's blast on the ship.
    private static float Desvio(bool sacudida, Template golpe)
        => Desvio(sacudida, (h, p) => h.Scene.Spawn(golpe, p));

    // The same over the frames after a blow dealt at the ship's position.
    private static float Desvio(bool sacudida, Action<Harness, Vector3> golpear)
    {
        var h = Flota.Nueva(jugadorInvulnerable: false);
        ((MemoryHostSettings)h.Runtime.Services.Settings).ScreenShake = sacudida;
        h.RunFrames(2);
        golpear(h, h.Player.Transform.Position);
        float max = 0f;
        for (int i = 0; i < 40; i++)
        {
            h.RunFrames(1);
            var c = h.Scene.MainCamera!.Entity.Transform.Position;
            var p = h.Player.Transform.Position;
            max = MathF.Max(max, Vector2.Distance(new Vector2(c.X, c.Y), new Vector2(p.X, p.Y)));
        }
        return max;
    }

    [Fact]
    public void A_blast_shakes_the_view_and_turned_off_it_stays_still()
    {
        Assert.InRange(Desvio(true, PlantillasRecogidas.ExplosionBarril), 0.02f, 0.2f);
        Assert.Equal(0f, Desvio(false, PlantillasRecogidas.ExplosionBarril));
    }

    [Fact]
    public void Turned_off_while_shaking_the_view_is_still_from_the_next_frame()
    {
        var h = Flota.Nueva(jugadorInvulnerable: false);
        h.RunFrames(2);
        h.Scene.Spawn(PlantillasRecogidas.ExplosionBarril, h.Player.Transform.Position);
        h.RunFrames(3);
        Assert.True(h.Scene.FindBehaviour<Camara>()!.sacudir > 0f);
        ((MemoryHostSettings)h.Runtime.Services.Settings).ScreenShake = false;
        h.RunFrames(1);
        var c = h.Scene.MainCamera!.Entity.Transform.Position;
        var p = h.Player.Transform.Position;
        Assert.Equal((p.X, p.Y), (c.X, c.Y));
    }

    public static TheoryData<string, bool> RingShots => new() { { "BalaFantasma", true }, { "BalaHielo", true }, { "BalaFantasma", false } };

    // A boss's ring is a heavy hit; the very same shot on its own is not.
    [Theory, MemberData(nameof(RingShots))]
    public void A_shot_of_a_bosss_ring_shakes_the_view_and_the_same_shot_alone_does_not(string bala, bool anillo)
    {
        var plantilla = bala == "BalaFantasma" ? PlantillasJefes.BalaFantasma : PlantillasEnemigos.BalaHielo;
        // Fired from just beside the ship, so one shot of the eight hits it at once.
        float desvio = Desvio(true, (h, p) =>
        {
            var desde = p + new Vector3(-0.6f, 0f, 0f);
            if (anillo) Jefes.Anillo(h.Scene, plantilla, desde, 8f);
            else h.Scene.Spawn(plantilla, desde).Body!.Velocity = new Vector2(8f, 0f);
        });
        if (anillo) Assert.InRange(desvio, 0.02f, 0.2f);
        else Assert.Equal(0f, desvio);
    }

    [Fact]
    public void An_ordinary_shot_does_not_shake_the_view()
        => Assert.Equal(0f, Desvio(true, PlantillasEnemigos.BalaEnemiga));
}

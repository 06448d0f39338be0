/*
 * Flies enemy shots in a headless game and measures their life, pausing, bursting, turning and
 * muzzle flash. Flota.Nueva gives a fresh Harness, Lanzar spawns a shot and sets its velocity, and
 * RunFrames moves the game on at 60 frames a second. Most expectations follow from a life of 1.5
 * seconds, or 90 frames. The pause flag is static, so the test that sets it must also clear it.
 */
using System.Numerics;
using Broadside.Engine;
using Broadside.Game.Enemies;
using Broadside.Game.Run;
using Broadside.Game.Scenes;
using Broadside.Tests.Game;
using Xunit;

namespace Broadside.Tests.Enemies;

/// <summary>
/// xUnit does not run the classes of one collection in parallel, which matters because static game
/// state such as Controller.pausa is shared.
/// </summary>
[Collection(PartidaCollection.Name)]
public class BalaEnemigaTests
{
    private static readonly Vector3 Lejos = new(-30, 25, 0);

    private static Entity Lanzar(Harness h, Template t, Vector3 pos, Vector2 v)
    {
        var e = h.Scene.Spawn(t, pos);
        // Set after the spawn and before a frame runs; this is the launch velocity the shot later
        // goes back to.
        e.Body!.Velocity = v;
        return e;
    }

    [Theory]
    [InlineData(8f, 12f)]
    [InlineData(10f, 15f)]
    [InlineData(12f, 18f)]
    public void A_shot_flies_straight_for_one_and_a_half_seconds(float velocidad, float alcance)
    {
        var h = Flota.Nueva();
        var tiro = Lanzar(h, PlantillasEnemigos.BalaEnemiga, Lejos, new Vector2(0, -velocidad));
        var ultima = Lejos;
        int frames = 0;
        while (Entity.Exists(tiro) && frames < 200)
        {
            // Read before each frame, because the position is wanted after the shot has gone. It
            // therefore lags behind the true end by the last step.
            ultima = tiro.Transform.Position;
            h.RunFrames(1);
            frames++;
        }
        Assert.InRange(frames, 90, 91);
        Assert.Equal(Lejos.X, ultima.X, 4);
        // At speed 8 the range is 8 * 1.5 = 12. The lower bound allows two frames of travel, 8 /
        // 30 = 0.267, so anything from 11.733 to 12.001 passes.
        Assert.InRange(Lejos.Y - ultima.Y, alcance - velocidad / 30f, alcance + 0.001f);
    }

    [Fact]
    public void A_pause_holds_the_shot_which_then_flies_on_with_its_launch_velocity_and_remaining_life()
    {
        var h = Flota.Nueva();
        var v = new Vector2(6, 8);
        var tiro = Lanzar(h, PlantillasEnemigos.BalaDamage, Lejos, v);
        h.RunFrames(30);
        Controller.pausa = true;
        Vector3 quieta;
        try
        {
            // The first paused frame lets the shot notice the pause; only after it is the resting
            // position taken.
            h.RunFrames(1);
            quieta = tiro.Transform.Position;
            h.RunFrames(120);
            Assert.Equal(Vector2.Zero, tiro.Body!.Velocity);
            Assert.Equal(quieta, tiro.Transform.Position);
        }
        finally { Controller.pausa = false; }
        h.RunFrames(1);
        Assert.Equal(v, tiro.Body!.Velocity);

        // Stopped by anything else, it is relaunched the next frame.
        tiro.Body.Velocity = Vector2.Zero;
        h.RunFrames(1);
        Assert.Equal(v, tiro.Body.Velocity);

        // 30 + 2 frames of flight so far: the rest of the 90 runs out about 58 frames on.
        h.RunFrames(55);
        Assert.True(Entity.Exists(tiro));
        h.RunFrames(4);
        Assert.False(Entity.Exists(tiro));
    }

    [Fact]
    public void A_giant_shot_bursts_into_eight_when_its_time_runs_out()
    {
        var h = Flota.Nueva();
        var gigante = Lanzar(h, PlantillasEnemigos.BalaGigante, Lejos, new Vector2(4, 0));
        Assert.Equal("BalaGigante", gigante.Tag);
        Vector3 fin = default;
        // The giant's position is saved while it exists, since the burst is measured from there.
        // The limit of 120 frames leaves room beyond its life of 90.
        Assert.True(h.RunUntil(() =>
        {
            if (Entity.Exists(gigante)) fin = gigante.Transform.Position;
            return !Entity.Exists(gigante);
        }, 120));
        var rafaga = h.Con<BalaEnemiga>();
        Assert.Equal(8, rafaga.Count);
        // Anticlockwise from +x in steps of 45 degrees, compared by index, so the spawn order
        // matters. Diagonals have 12 on both axes and so fly faster, at about 17.
        var esperadas = new[]
        {
            new Vector2(12, 0), new Vector2(12, 12), new Vector2(0, 12), new Vector2(-12, 12),
            new Vector2(-12, 0), new Vector2(-12, -12), new Vector2(0, -12), new Vector2(12, -12),
        };
        for (int i = 0; i < 8; i++)
        {
            Assert.Equal(esperadas[i], rafaga[i].Body!.Velocity);
            // Spawned where the giant ended, then one step of flight.
            var donde = fin.XY() + esperadas[i] / 60f;
            Assert.Equal(donde.X, rafaga[i].Transform.Position.X, 3);
            Assert.Equal(donde.Y, rafaga[i].Transform.Position.Y, 3);
            Assert.False(rafaga[i].GetComponent<BalaEnemiga>()!.gigante);
        }
        // The eight are shots of their own with a full life, and they do not burst again.
        h.RunFrames(85);
        Assert.Equal(8, h.Contar<BalaEnemiga>());
        h.RunFrames(10);
        Assert.Equal(0, h.Contar<BalaEnemiga>());
    }

    [Fact]
    public void A_giant_shot_that_hits_the_player_does_not_burst()
    {
        var h = Flota.Nueva(jugadorInvulnerable: false);
        Lanzar(h, PlantillasEnemigos.BalaGigante, h.Player.Transform.Position, Vector2.Zero);
        h.RunFrames(1);
        Assert.Equal(60, h.Jugador.vida);
        // Goes past the 90 frames of a giant's life. Shots from a burst at that point would still
        // be flying at frame 120 and would be counted.
        h.RunFrames(120);
        Assert.Equal(0, h.Contar<BalaEnemiga>());
    }

    [Theory]
    [InlineData(0f, 5f, 0f, 90f)]
    [InlineData(5f, 0f, -90f, 0f)]
    [InlineData(-5f, 0f, 90f, 180f)]
    [InlineData(3f, 3f, -45f, 45f)]
    [InlineData(-2f, -2f, -225f, -135f)]
    public void A_fire_shot_turns_to_face_its_flight(float vx, float vy, float giro, float giroDibujo)
    {
        var h = Flota.Nueva();
        var fuego = Lanzar(h, PlantillasEnemigos.BalaFuego, Lejos, new Vector2(vx, vy));
        var normal = Lanzar(h, PlantillasEnemigos.BalaEnemiga, Lejos + new Vector3(0, -3, 0), new Vector2(vx, vy));
        h.RunFrames(2);
        // A rotation of 0 faces +y, so the turn is the flight angle minus 90: (-2, -2) flies at
        // -135 and gives -225. The drawing adds the 90 back.
        Assert.Equal(giro, fuego.Transform.Rotation, 3);
        Assert.Equal(0f, normal.Transform.Rotation);
        // Its drawing, which points along +x, lies along the flight.
        var dibujo = fuego.Transform.GetChild(0);
        Assert.Equal(giroDibujo, dibujo.Rotation, 3);
    }

    [Fact]
    public void A_shot_flashes_once_as_it_leaves_the_hull_that_fired_it_but_not_the_player()
    {
        var h = Flota.Nueva();
        var en = h.Barco(PlantillasEnemigos.BarcoNormal, -30, 25);
        h.RunFrames(1);
        // Set by hand just before firing, with no frame between in which the ship could change it.
        en.distanceVector = new Vector2(1, 0);
        var origen = en.Transform.Position.XY();
        en.Disparar();
        // And one leaves the (invulnerable) player's hull.
        Lanzar(h, PlantillasEnemigos.BalaEnemiga, h.Player.Transform.Position, new Vector2(0, 8));

        // By id, where first seen: an effect that has gone may come back as a new one.
        var vistos = new Dictionary<int, Vector2>();
        // Eighty frames stay below the life of 90, so the end of a shot's life does not enter into
        // the count.
        for (int i = 0; i < 80; i++)
        {
            h.RunFrames(1);
            foreach (var e in h.Scene.Entities)
                if (e.Name == "ExplosionDisparo" && Entity.Exists(e)) vistos.TryAdd(e.Id, e.Transform.Position.XY());
        }
        // Both flashes must lie near the firing ship. One from the player's hull would make a
        // third or fail the distance check.
        Assert.Equal(2, vistos.Count);
        foreach (var p in vistos.Values)
            Assert.InRange(Vector2.Distance(p, origen), 0.5f, 1.5f);
    }
}

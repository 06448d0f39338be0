/*
 * Steps a real scene frame by frame to check the fire boss ship: its template values, the aim of a
 * pair of shots, the order and timing of its volleys, and how it takes damage. Nuevo spawns the
 * ship and runs one frame before a test touches it; Disparos then turns later frames into a list
 * of firings. Tests that need one exact state write the ship's fields and call Disparar or
 * cambiarSprites directly, with no frame in between that could overwrite them.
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
/// xUnit does not run the classes of one collection side by side, which matters here because
/// Controller keeps its state in static fields.
/// </summary>
[Collection(PartidaCollection.Name)]
public class BarcoFuegoTests
{
    private const float Dt = 1f / 60f;

    private static BarcoFuego Nuevo(Harness h, float x, float y)
    {
        var f = h.Scene.Spawn(PlantillasMundo2.BarcoFuego, new Vector3(x, y, 0)).GetComponent<BarcoFuego>()!;
        h.RunFrames(1);
        return f;
    }

    /// <summary>Runs frames and notes every pair fired: the frame, the kind of shot and how many there were.</summary>
    private static List<(int Frame, string Nombre, int Cuantas)> Disparos(Harness h, int frames, Action? cadaFrame = null)
    {
        // By id: a shot that has gone may come back as a new one.
        var vistos = new HashSet<int>();
        // One entry for each frame with a firing. Frames count from 1 at the call, so times are
        // relative to the call and not to the spawn.
        var l = new List<(int, string, int)>();
        for (int i = 1; i <= frames; i++)
        {
            cadaFrame?.Invoke();
            h.RunFrames(1);
            string? nombre = null;
            int n = 0;
            foreach (var e in h.Scene.Entities)
            {
                // The id is entered last in this condition, so other entities stay out of the set.
                // A shot turned down for distance below is marked all the same, so a fireball that
                // later drifts past the ship is not taken for a new pair.
                if (!Entity.Exists(e) || e.GetComponent<BalaEnemiga>() == null || !vistos.Add(e.Id)) continue;
                // The eight fireballs of a giant shot's burst start far from the ship; its own pair beside it.
                var barco = h.Scene.FindBehaviour<BarcoFuego>();
                if (barco == null || Vector3.Distance(e.Transform.Position, barco.Transform.Position) > 1f) continue;
                nombre = e.Name;
                n++;
            }
            if (nombre != null) l.Add((i, nombre, n));
        }
        return l;
    }

    [Fact]
    public void Its_stats_and_shots_come_from_its_template()
    {
        var h = Flota.Nueva();
        // Set to true beforehand, so that the check after the spawn proves the ship clears it.
        Controller.boss2Muerto = true;
        var f = Nuevo(h, 0, 30);
        Assert.False(Controller.boss2Muerto);
        Assert.Equal((2000, 2000, 12f, 2f, 3f), (f.vida, f.vidaMax, f.balaVelocidad, f.tiempoDisparo, f.velocidad));
        Assert.Equal((0, 0), (f.tipoDisparo, f.contAtaque));
        Assert.Equal("BalaGigante", h.Scene.Spawn(f.balaGigante!, new Vector3(-30, -30, 0)).Tag);
        Assert.True(h.Scene.Spawn(f.balaGigante!, new Vector3(-30, -30, 0)).GetComponent<BalaEnemiga>()!.gigante);
        Assert.Equal("BalaEnemiga", h.Scene.Spawn(f.bala!, new Vector3(-30, -30, 0)).Tag);
        Assert.Equal("BalaEnemiga", h.Scene.Spawn(f.balaRafaga!, new Vector3(-30, -30, 0)).Tag);
        // Both templates give the same tag, so identity is what tells them apart.
        Assert.NotSame(f.bala, f.balaRafaga);
    }

    [Fact]
    public void Its_first_firing_is_a_giant_pair_two_seconds_after_it_comes_into_range()
    {
        var h = Flota.Nueva();
        var f = Nuevo(h, 0, 13);
        // fuera ends as the last frame out of range. From 13 units to the 12-unit range is one
        // unit at speed 3, about 20 frames, hence the lower bound of 10. A ship that does not fire
        // leaves disparo at -1 and fails the range check.
        int fuera = 0, disparo = -1;
        for (int i = 1; i < 400 && disparo < 0; i++)
        {
            h.RunFrames(1);
            if (f.distancia > 12f) fuera = i;
            if (h.Contar<BalaEnemiga>() > 0) disparo = i;
        }
        Assert.True(fuera > 10, "it must have sailed a while before it was in range");
        Assert.InRange((disparo - fuera) * Dt, 2f, 2.04f);
        var balas = h.Con<BalaEnemiga>();
        Assert.Equal(2, balas.Count);
        Assert.All(balas, b => Assert.Equal("BalaGigante", b.Name));
        Assert.All(balas, b => Assert.Equal(12f, b.Body!.Velocity.Length(), 3));
        // One at the player, the other straight back.
        var v = balas.Select(b => b.Body!.Velocity).ToList();
        Assert.True((v[0] + v[1]).Length() < 0.01f, $"the pair flies {v[0]} and {v[1]}");
        var alJugador = Vector2.Normalize((h.Player.Transform.Position - f.Transform.Position).XY());
        // Either shot may be the aimed one. A cosine above 0.99 allows about 8 degrees of
        // difference.
        Assert.Contains(v, u => Vector2.Dot(Vector2.Normalize(u), alJugador) > 0.99f);
    }

    [Theory]
    [InlineData(0, "BalaGigante", 3f, 4f, 0f, 0f, 7.2f, 9.6f)]
    [InlineData(1, "BalaFuego", 3f, 4f, 1f, 0f, 9.3704f, 7.4963f)]
    [InlineData(2, "BalaRafaga", -10f, 0f, 0f, 1f, -11.7670f, 2.3534f)]
    [InlineData(1, "BalaFuego", 0f, 6f, -0.6f, -0.8f, -3.1574f, 11.5772f)]
    public void Every_volley_fires_a_pair_that_leads_the_player_by_twice_its_steering_and_one_straight_back(
        int volea, string nombre, float dx, float dy, float sx, float sy, float vx, float vy)
    {
        // Row two: (3, 4) plus twice (1, 0) is (5, 4), of length 6.403; scaled to speed 12 that is
        // (9.3704, 7.4963), and the second shot gets the negative. At about 30 units the ship is
        // out of range and adds no shots of its own.
        var h = Flota.Nueva();
        var f = Nuevo(h, 5, 30);
        f.tipoDisparo = volea;
        f.distanceVector = new Vector2(dx, dy);
        h.Jugador.direccion = new Vector2(sx, sy);
        f.Disparar();
        var balas = h.Con<BalaEnemiga>();
        Assert.Equal(2, balas.Count);
        Assert.All(balas, b => Assert.Equal(nombre, b.Name));
        Assert.All(balas, b => Assert.Equal(f.Transform.Position, b.Transform.Position));
        var v0 = balas[0].Body!.Velocity;
        var v1 = balas[1].Body!.Velocity;
        Assert.Equal(vx, v0.X, 3);
        Assert.Equal(vy, v0.Y, 3);
        Assert.Equal(-vx, v1.X, 3);
        Assert.Equal(-vy, v1.Y, 3);
    }

    [Fact]
    public void It_cycles_four_giant_pairs_six_ordinary_and_four_burst_pairs()
    {
        var h = Flota.Nueva();
        var f = Nuevo(h, 0, 8);
        // Sixteen pairs fall due by 21.5 s and the next at 23.5 s, so 22 s catches one whole cycle
        // and two pairs of the next. A change of volley takes 2 s whatever the pace of the new
        // one: last giant pair at 8 s, first ordinary one at 10 s.
        var vistos = Disparos(h, 60 * 22);
        var esperado = new (float Segundos, string Nombre)[]
        {
            (2, "BalaGigante"), (4, "BalaGigante"), (6, "BalaGigante"), (8, "BalaGigante"),
            (10, "BalaFuego"), (10.5f, "BalaFuego"), (11, "BalaFuego"), (11.5f, "BalaFuego"), (12, "BalaFuego"), (12.5f, "BalaFuego"),
            (14.5f, "BalaRafaga"), (15.5f, "BalaRafaga"), (16.5f, "BalaRafaga"), (17.5f, "BalaRafaga"),
            (19.5f, "BalaGigante"), (21.5f, "BalaGigante"),
        };
        Assert.Equal(esperado.Length, vistos.Count);
        for (int i = 0; i < esperado.Length; i++)
        {
            Assert.Equal(esperado[i].Nombre, vistos[i].Nombre);
            Assert.Equal(2, vistos[i].Cuantas);
            // Each reset of the clock, and a clock summed in frame steps, costs up to two frames per pair fired.
            Assert.InRange(vistos[i].Frame * Dt, esperado[i].Segundos, esperado[i].Segundos + (2 * i + 3) * Dt);
        }
    }

    [Fact]
    public void Leaving_range_mid_volley_keeps_the_volley_and_its_count_and_restarts_the_clock()
    {
        var h = Flota.Nueva();
        var f = Nuevo(h, 0, 8);
        // Pairs are due at 2 s and 4 s; ten more frames absorb a clock that runs a little late.
        var antes = Disparos(h, 60 * 4 + 10);
        Assert.Equal(2, antes.Count);
        Assert.Equal((0, 2), (f.tipoDisparo, f.contAtaque));
        h.Player.Transform.Position = new Vector3(0, -36, 0);
        // In three seconds at speed 3 the ship closes 9 units at most, so it stays out of range
        // throughout.
        var fuera = Disparos(h, 60 * 3);
        Assert.Empty(fuera);
        Assert.Equal((0, 2), (f.tipoDisparo, f.contAtaque));
        h.Player.Transform.Position = f.Transform.Position - new Vector3(0, 8, 0);
        var despues = Disparos(h, 60 * 7);
        // Two giant pairs were fired before, so two more complete the four and an ordinary pair
        // follows. A count begun again would give four giant pairs here.
        Assert.Equal(new[] { "BalaGigante", "BalaGigante", "BalaFuego" }, despues.Select(d => d.Nombre).Take(3));
        // A clock kept from before would already hold a few frames and fire short of 2 s.
        Assert.InRange(despues[0].Frame * Dt, 2f, 2.05f);
    }

    [Theory]
    [InlineData(1, 0)]
    [InlineData(4, 0)]
    [InlineData(4, 300)]
    [InlineData(9, 600)]
    public void Every_player_shot_that_touches_it_takes_the_players_damage(int disparos, int framesAntes)
    {
        var h = Flota.Nueva();
        var f = Nuevo(h, 0, 8);
        h.RunFrames(framesAntes);
        // The counter is static and carries over, so the check is made against its value just
        // before the first shot.
        int tocados = Controller.damaged;
        for (int i = 0; i < disparos; i++)
        {
            h.Disparo(f.Transform.Position);
            h.RunFrames(3);
        }
        Assert.Equal(2000 - 25 * disparos, f.vida);
        Assert.Equal(tocados + disparos, Controller.damaged);
    }

    [Theory]
    [InlineData(2000, "Full")]
    [InlineData(1333, "Full")]
    [InlineData(1332, "Tocado")]
    [InlineData(667, "Tocado")]
    [InlineData(666, "Jodido")]
    [InlineData(0, "Muerto")]
    public void Its_looks_are_thirds_of_two_thousand(int vida, string look)
    {
        // The steps fit whole-number thirds: 2000 / 3 gives 666 and twice that is 1332, so 1333
        // still looks full and 1332 does not.
        var h = Flota.Nueva();
        var f = Nuevo(h, 0, 30);
        f.vida = vida;
        f.cambiarSprites();
        Assert.Equal("spr" + look + "Fuego", f.spriteRenderer!.Sprite!.Name);
    }

    // Its sinking by poison or by a shot is in HundimientoJefesTests.
}

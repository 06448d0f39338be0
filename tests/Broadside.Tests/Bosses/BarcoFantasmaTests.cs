using System.Numerics;
using Broadside.Engine;
using Broadside.Game.Enemies;
using Broadside.Game.Persistence;
using Broadside.Game.Player;
using Broadside.Game.Run;
using Broadside.Game.Scenes;
using Broadside.Tests.Enemies;
using Broadside.Tests.Game;
using Xunit;

namespace Broadside.Tests.Bosses;

[Collection(PartidaCollection.Name)]
public class BarcoFantasmaTests
{
    private static BarcoFantasma Fantasma(Harness h, float x, float y)
    {
        var b = h.Scene.Spawn(PlantillasJefes.BarcoFantasma, new Vector3(x, y, 0)).GetComponent<BarcoFantasma>()!;
        h.RunFrames(1);
        return b;
    }

    private static int Balas(Harness h) => h.ContarNombre("BalaFantasma");

    [Fact]
    public void It_starts_as_the_round_ten_boss_with_750_life_and_clears_the_first_boss_flag()
    {
        var h = Flota.Nueva();
        Controller.boss1Muerto = true;
        var g = Fantasma(h, 0, 30);
        Assert.Equal((750, 750, 4f, 8f, 0), (g.vida, g.vidaMax, g.tiempoDisparo, g.balaVelocidad, g.modoDisparo));
        Assert.False(Controller.boss1Muerto);
        Assert.Equal("BarcoFantasma", g.Entity.Tag);
        Assert.Same(Art.EnemyLooks("Fantasma")[0], g.spriteRenderer!.Sprite);
        Assert.Equal(Sounds.BossCannon, g.disparoSound!.Clip);
    }

    // Frames from the ghost's first frame: 10 s normal, 5 s out, 5 s in, 3 s barrage. The alpha runs past 0 and 1
    // within a fading phase and is set exactly when the phase ends.
    [Theory]
    [InlineData(599, 0, 1.0f)]
    [InlineData(601, 1, 0.99f)]
    [InlineData(700, 1, 0.0f)]
    [InlineData(850, 1, -1.5f)]
    [InlineData(903, 1, 0.02f)]
    [InlineData(1150, 1, 2.47f)]
    [InlineData(1203, 2, 1.0f)]
    [InlineData(1390, 0, 1.0f)]
    public void The_mode_cycle_runs_on_through_a_pause_while_the_ghost_stands_still(int frames, int modo, float alfa)
    {
        var h = Flota.Nueva();
        var g = Fantasma(h, 0, 30);
        var donde = g.Transform.Position;
        Controller.pausa = true;
        h.RunFrames(frames - 1);
        Assert.Equal(modo, g.modoDisparo);
        Assert.Equal(alfa, g.spriteRenderer!.Color.A, 1);
        Assert.Equal(donde, g.Transform.Position);
        Assert.Equal(modo == 2 ? 0.25f : 4f, g.tiempoDisparo);
    }

    [Fact]
    public void The_barrage_fires_its_first_ring_at_once_then_one_every_quarter_second_or_so()
    {
        var h = Flota.Nueva();
        var g = Fantasma(h, 0, 8);
        // Just before the barrage, the fire clock has run 3 s in range.
        (g.modoDisparo, g.desaparecer, g.timerModo, g.timer) = (1, false, 5f, 3f);
        g.spriteRenderer!.Color = g.spriteRenderer.Color.WithAlpha(0.5f);
        h.RunFrames(1);
        Assert.Equal(2, g.modoDisparo);
        // The new interval is read on the next frame, and the clock is long past it.
        h.RunFrames(1);
        Assert.Equal(8, Balas(h));
        // By id: a shot that has gone may come back as a new one.
        var vistas = new HashSet<int>();
        int frames = 1;
        while (g.modoDisparo == 2 && frames < 400)
        {
            foreach (var e in h.Scene.Entities) if (e.Name == "BalaFantasma" && Entity.Exists(e)) vistas.Add(e.Id);
            h.RunFrames(1);
            frames++;
        }
        // 0.25 s plus the frame of the reset: a ring every 16 frames over the 3 s of the barrage.
        Assert.InRange(frames, 180, 182);
        Assert.Equal(12, vistas.Count / 8);
    }

    [Fact]
    public void Faded_out_it_still_takes_hits_and_fires_its_four_second_rings()
    {
        var h = Flota.Nueva();
        var g = Fantasma(h, 0, 8);
        (g.modoDisparo, g.desaparecer, g.timerModo) = (1, true, 2f);
        g.spriteRenderer!.Color = g.spriteRenderer.Color.WithAlpha(-0.3f);
        g.timer = 3.9f;
        h.Disparo(g.Transform.Position);
        h.RunFrames(7);
        Assert.Equal(725, g.vida);
        Assert.True(g.spriteRenderer.Color.A < 0f);
        Assert.Equal(8, Balas(h));
    }

    // The two ways to sink it are in HundimientoJefesTests.

    [Fact]
    public void The_achievement_stays_when_the_run_is_lost_afterwards()
    {
        var h = Flota.Nueva();
        var g = Fantasma(h, 0, 30);
        g.vida = 0;
        g.muerto = true;
        h.RunFrames(125);
        h.Jugador.vida = 0;
        h.Jugador.muerto = true;
        h.RunFrames(2);
        Assert.True(h.Controller.restartBtn!.ActiveSelf);
        Assert.Equal(1, h.Prefs.GetInt(Claves.LogroBarco));
    }
}

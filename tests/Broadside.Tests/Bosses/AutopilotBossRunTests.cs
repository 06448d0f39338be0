using Broadside.Engine;
using Broadside.Engine.UI;
using Broadside.Game;
using Broadside.Game.Dev;
using Broadside.Game.Enemies;
using Broadside.Game.Persistence;
using Broadside.Game.Run;
using Broadside.Tests.Enemies;
using Broadside.Tests.Game;
using Xunit;
using Xunit.Abstractions;

namespace Broadside.Tests.Bosses;

[Collection(PartidaCollection.Name)]
public class AutopilotBossRunTests
{
    private readonly ITestOutputHelper _out;

    public AutopilotBossRunTests(ITestOutputHelper output) => _out = output;

    /// <summary>A run saved as round <paramref name="round"/> begins, continued in a fresh map scene.</summary>
    internal static Harness Continuar(int round, int world = 1, int seed = 5)
    {
        var previa = new Harness(world: world, seed: seed);
        previa.RunFrames(1);
        while (previa.Controller.round < round) previa.TerminarRonda();
        Controller.guardado = true;
        previa.Controller.GuardandoPartida();
        return new Harness(world: world, seed: seed, store: previa.Prefs, prefs: BroadsideGame.PrepareContinue);
    }

    // From a new run, and from a run saved as round 9 began. The ship cannot be hurt in the ordinary rounds (the test
    // is about the bosses), but it can in the boss rounds, where the pilot has to keep out of the rings' lines.
    [Theory]
    [InlineData(1)]
    [InlineData(9)]
    public void Autopilot_plays_world_one_through_both_bosses_to_victory(int desde)
    {
        var h = desde == 1 ? new Harness(world: 1, seed: 5) : Continuar(desde);
        var pilot = new Autopiloto(h.Runtime) { Reflexion = 0 };
        h.RunFrames(1);
        var rondas = new List<(int Round, int Frames, int Vida)>();
        int frames = 0, inicio = 0, ronda = h.Controller.round, golpes = 0, vidaAntes = h.Jugador.vida;
        bool ganada = h.RunUntil(() =>
        {
            var j = h.Jugador;
            bool jefe = h.Controller.round is 10 or 20;
            j.invulnerabilidad = !jefe;
            // Only the fight counts: an item taken from the chest may cost life too.
            if (jefe && !Controller.rondaTerminada && j.vida < vidaAntes) golpes++;
            vidaAntes = j.vida;
            if (h.Controller.round != ronda)
            {
                rondas.Add((ronda, frames - inicio, j.vida));
                (ronda, inicio) = (h.Controller.round, frames);
            }
            frames++;
            if (h.Controller.victory!.ActiveSelf || j.muerto) return true;
            pilot.Pilotar();
            return false;
        }, 60 * 60 * 45);
        rondas.Add((ronda, frames - inicio, h.Jugador.vida));
        foreach (var (r, f, v) in rondas) _out.WriteLine($"round {r}: {f / 60.0:F0} s, life {v} at its end");
        _out.WriteLine($"hits taken in the boss rounds: {golpes}");
        Assert.False(h.Jugador.muerto, $"sunk in round {h.Controller.round}");
        Assert.True(ganada, $"no victory; stopped in round {h.Controller.round}");
        Assert.Equal(0, golpes);

        var c = h.Controller;
        var p = h.Prefs;
        Assert.Equal(20, c.round);
        Assert.True(Controller.pausa);
        Assert.True(Controller.boss1 && Controller.boss2);
        Assert.True(Controller.boss1Muerto && Controller.boss2Muerto);
        Assert.True(BarcoFantasma.barcoMuerto && BarcoHielo.barcoMuerto);
        Assert.Equal(2, Controller.tipoboss);
        Assert.Equal(Controller.spawnTotal - c.spawn, Controller.killCount);
        Assert.False(c.siguienteBtn!.ActiveSelf);
        Assert.Equal(1, p.GetInt(Claves.Boss2Destruido));
        Assert.Equal(20, p.GetInt(Claves.RondaMax));
        Assert.Equal(1, p.GetInt(Claves.Mundo2));
        Assert.Equal(0, p.GetInt(Claves.PartidaGuardada));
        Assert.Equal(1, p.GetInt(Claves.LogroBarco));
        // Never hit (the ship is kept invulnerable) in round 10: the untouched-boss achievement.
        Assert.Equal(1, p.GetInt(Claves.LogroGolpeadoBoss));
        // The last save was made as round 20 began: a boss not yet spawned, to come again on a continue.
        Assert.Equal(20, p.GetInt(Claves.Ronda));
        Assert.Equal((1, 0), (p.GetInt(Claves.Boss1), p.GetInt(Claves.Boss2)));
        Assert.Equal(0, h.Contar<BarcoHielo>());
        Assert.Equal(0, h.ContarNombre("MuroHieloPieza"));
    }

    [Fact]
    public void Caged_the_pilot_breaks_a_wall_and_sails_out()
    {
        var h = Flota.Nueva();
        h.Scene.Spawn(Broadside.Game.Scenes.PlantillasJefes.BarcoHielo, new System.Numerics.Vector3(0, 30, 0));
        h.RunFrames(1);
        var jaula = h.Scene.Spawn(Broadside.Game.Scenes.PlantillasJefes.MuroHielo, h.Player.Transform.Position);
        BarcoHielo.ataque = 1;
        var pilot = new Autopiloto(h.Runtime) { Reflexion = 0 };
        Assert.True(h.RunUntil(() => { pilot.Pilotar(); return BarcoHielo.ataque == 0; }, 60 * 30));
        h.RunFrames(2);
        Assert.False(Entity.Exists(jaula));
        Assert.Equal(0, h.ContarNombre("MuroHieloPieza"));
    }
}

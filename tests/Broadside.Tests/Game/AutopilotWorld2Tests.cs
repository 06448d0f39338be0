/*
 * Plays world 2 from round 9 to victory with the autopilot and checks the state the run ends in.
 * GuardadaEnRonda first takes one game quickly to the start of a round and returns its preference
 * store; a second harness continues from that store. On each check the loop records which enemies
 * are about and how the ship's life changes, then lets the pilot act. The totals afterwards rest
 * on the static run state, so the tests of this collection must not run side by side.
 */
using Broadside.Engine;
using Broadside.Engine.UI;
using Broadside.Game;
using Broadside.Game.Dev;
using Broadside.Game.Enemies;
using Broadside.Game.Persistence;
using Broadside.Game.Run;
using Broadside.Tests.Enemies;
using Xunit;
using Xunit.Abstractions;

namespace Broadside.Tests.Game;

[Collection(PartidaCollection.Name)]
public class AutopilotWorld2Tests
{
    private readonly ITestOutputHelper _out;
    public AutopilotWorld2Tests(ITestOutputHelper output) => _out = output;

    /// <summary>A world-2 run moved along to the end of the round before and saved as <paramref name="ronda"/> begins.</summary>
    internal static MemoryPreferenceStore GuardadaEnRonda(int ronda)
    {
        var h = new Harness(world: 2, ship: 0, seed: 5);
        h.RunFrames(2);
        // Stops one round short: for round 9 it ends rounds 1 to 7, and round 8 is ended below by
        // hand so that the real next-round button is clicked, which leaves the saved game checked
        // at the end.
        for (int r = 1; r < ronda - 1; r++) h.TerminarRonda();
        // Kills equal to the ships due so far are what ends the round on the next frame.
        Controller.killCount = Controller.spawnTotal;
        h.RunFrames(1);
        h.CerrarCofre();
        // The button may be hidden at this point, so it is shown before the click.
        h.Controller.siguienteBtn!.SetActive(true);
        Assert.True(h.Controller.siguienteBtn.GetComponent<UiButton>()!.Click());
        h.RunFrames(1);
        Assert.Equal(ronda, h.Controller.round);
        Assert.Equal(1, h.Prefs.GetInt(Claves.PartidaGuardada));
        return h.Prefs;
    }

    [Fact]
    public void Autopilot_plays_world_two_from_round_nine_through_the_serpent_the_blade_ships_and_the_fire_ship_to_victory()
    {
        var store = GuardadaEnRonda(9);
        // PrepareContinue makes this harness resume the saved run; the round is checked below
        // before the pilot starts.
        var h = new Harness(world: 2, ship: 0, seed: 5, store: store, prefs: BroadsideGame.PrepareContinue);
        var pilot = new Autopiloto(h.Runtime) { Recoger = false, Reflexion = 0 };
        h.RunFrames(1);
        Assert.Equal(9, h.Controller.round);

        var cuchillasPorRonda = new Dictionary<int, HashSet<Entity>>();
        bool serpienteVista = false, fuegoVisto = false;
        int vidaMinimaSerpiente = int.MaxValue, embestidas = 0, vidaAntes = h.Jugador.vida;
        // True means the victory screen came up; false means the limit of 60 * 60 * 45 = 162000
        // frames ran out, 45 minutes of play at 60 frames a second.
        bool victoria = h.RunUntil(() =>
        {
            int ronda = h.Controller.round;
            // Shots are not what this run is about, except in the serpent's round; a ram is never stopped by this.
            h.Jugador.invulnerabilidad = ronda != 10;
            // Tested before the pilot acts, so it never presses anything on the victory screen.
            if (Controller.pausa && h.Controller.victory!.ActiveSelf) return true;
            foreach (var e in h.Scene.Entities)
            {
                if (!Entity.Exists(e)) continue;
                if (e.Tag == "Cuchillas")
                {
                    // A set of entities counts a ship once, however many frames it is seen on.
                    if (!cuchillasPorRonda.TryGetValue(ronda, out var set)) cuchillasPorRonda[ronda] = set = new HashSet<Entity>();
                    set.Add(e);
                }
                serpienteVista |= e.Tag == "Serpiente";
                fuegoVisto |= e.Tag == "BarcoFuego";
            }
            if (ronda == 10) vidaMinimaSerpiente = Math.Min(vidaMinimaSerpiente, h.Jugador.vida);
            // Counts the times life fell, not how much was lost; since vidaAntes is renewed on
            // each pass, healing in between does not hide a later loss.
            if (ronda != 10 && h.Jugador.vida < vidaAntes) embestidas++;
            vidaAntes = h.Jugador.vida;
            // Fails at once with the round's number instead of letting a sunk ship use up the time
            // limit.
            Assert.False(h.Jugador.muerto, $"the ship sank in round {ronda}");
            pilot.Pilotar();
            return false;
        }, 60 * 60 * 45);

        foreach (var kv in cuchillasPorRonda.OrderBy(k => k.Key)) _out.WriteLine($"round {kv.Key}: {kv.Value.Count} blade ships");
        _out.WriteLine($"lowest life against the serpent {vidaMinimaSerpiente}, life lost to rams (or poison) {embestidas} times, gold {Controller.money}");
        Assert.True(victoria, $"no victory; stuck in round {h.Controller.round} with {Controller.killCount}/{Controller.spawnTotal}");
        Assert.True(serpienteVista && fuegoVisto);
        Assert.True(vidaMinimaSerpiente > 0);
        Assert.All(cuchillasPorRonda.Keys, r => Assert.InRange(r, 17, 19));
        // Needed beside the range check, which would pass on an empty dictionary.
        Assert.NotEmpty(cuchillasPorRonda);

        // The run state at victory.
        var c = h.Controller;
        Assert.Equal(20, c.round);
        Assert.True(Controller.pausa && Controller.rondaTerminada);
        Assert.True(Controller.boss1 && Controller.boss2 && Controller.boss1Muerto && Controller.boss2Muerto);
        Assert.True(Serpiente.muerto && BarcoFuego.barcoMuerto);
        Assert.Equal(0, SerpienteComponente.num);
        Assert.Equal(4, Controller.tipoboss);
        // Every ship of rounds 1 to 20 counted; the quota of a round 21 added by the last round end.
        Assert.Equal(130, Controller.killCount);
        // The difference, 141 - 130 = 11, is the quota of the round that is never played.
        Assert.Equal(141, Controller.spawnTotal);
        Assert.Equal((0, 25, 25, 25, 25), (c.probRapido, c.probVeneno, c.probLuces, c.probBombas, c.probCuchilla));
        // GuardadaEnRonda left this key at 1, so victory must have cleared the saved game.
        Assert.Equal(0, h.Prefs.GetInt(Claves.PartidaGuardada));
        Assert.Equal(20, h.Prefs.GetInt(Claves.RondaMax));
        Assert.True(PrefsX.GetBool(h.Prefs, Claves.Boss2Destruido));
        // World 2's victory opens nothing.
        Assert.False(h.Prefs.HasKey(Claves.Mundo2));
        Assert.Equal(0, h.Contar<SerpienteComponente>() + h.Contar<BarcoFuego>() + h.Contar<Cuchillas>());
        // Every enemy and boss of both worlds is built: the wiring check knows of no gap.
        Assert.Empty(BroadsideGame.HuecosConocidos);
    }
}

/*
 * Follows one profile through the menu and the game without a window: a first run won by an
 * autopilot, the rewards claimed, gem videos watched, a ship bought and a second run begun in
 * world 2. It is a single long test in which each stage relies on what the one before left in the
 * preference store. Esperar runs frames until a condition holds, and Predichos works out from the
 * stored keys which achievements the menu should show. The tables at the top hold the expected
 * rewards, keys and stats as literals, so the game's own tables are checked against them.
 */
using Broadside.Engine;
using Broadside.Game;
using Broadside.Game.Dev;
using Broadside.Game.Items;
using Broadside.Game.Meta;
using Broadside.Game.Persistence;
using Broadside.Game.Player;
using Broadside.Tests.Game;
using Xunit;

namespace Broadside.Tests.Menu;

/// <summary>One whole life of a profile, headless: a won run of world 1, the claims, the videos, a ship bought, world 2.</summary>
[Collection(PartidaCollection.Name)]
public class VidaPerfilTests
{
    // The rewards of the achievements, written out: gems by index, and the ship each ship achievement unlocks.
    private static readonly Dictionary<int, int> Gemas = new()
    {
        [0] = 5, [1] = 10, [3] = 50, [4] = 100, [5] = 250, [9] = 10, [10] = 10, [11] = 10, [12] = 10, [13] = 10,
        [14] = 10, [17] = 10, [18] = 10, [21] = 10,
    };
    /// <summary>
    /// Together with the gems table this covers the 23 indexes once each, 14 paying gems and 9
    /// giving a ship. The claim loop relies on that: an index not found here must be in the other
    /// table, or the lookup throws.
    /// </summary>
    private static readonly Dictionary<int, (int Barco, string Clave)> Barcos = new()
    {
        [2] = (7, "VioletStar"), [6] = (5, "Octopus"), [7] = (3, "Seagull"), [8] = (1, "GoldenHill"), [15] = (6, "Sunrise"),
        [16] = (4, "Seaweed"), [19] = (8, "Belladona"), [20] = (2, "Lightning"), [22] = (9, "Santisima"),
    };
    /// <summary>
    /// The position is the ship number. The first slot is for ship 0, which needs no unlocking, so
    /// the checks for owned ships skip it.
    /// </summary>
    private static readonly string[] ClavesBarcos =
        { "", "GoldenHill", "Lightning", "Seagull", "Seaweed", "Octopus", "Sunrise", "VioletStar", "Belladona", "Santisima" };

    // Stats of the ships that cost 100 gems: life, speed, reload, damage, shot speed.
    private static readonly Dictionary<int, (int Vida, float Velocidad, float Recarga, int Daño, float Bala)> Stats = new()
    {
        [2] = (100, 5f, 3f, 25, 10f), [3] = (100, 5f, 2.5f, 25, 10f), [4] = (100, 6f, 3f, 25, 10f), [6] = (120, 5f, 3f, 50, 10f),
    };

    /// <summary>
    /// Only a 1 counts as set; a missing key reads as 0.
    /// </summary>
    private static bool Flag(IPreferenceStore p, string k) => p.GetInt(k, 0) == 1;

    /// <summary>Which achievements the stored keys meet at a start of the menu, by the achievement table.</summary>
    private static bool[] Predichos(IPreferenceStore p)
    {
        // Indexes 1 to 5 and 15 are never set below, so they stay false. That fits a profile with
        // one run played and no week-long streak; a later stage would need them added.
        var m = new bool[23];
        int partidas = p.GetInt("NumPartidas", 0), ronda = p.GetInt("RondaMax", 0);
        // An exact count, while the best round further down is a lower bound: round 20 meets
        // indexes 10 to 13 together.
        m[0] = partidas == 1;
        m[6] = Flag(p, "LogroBarco");
        m[7] = Flag(p, "LogroVida");
        m[8] = Catalogo.Todos.All(i => p.GetInt(i.ClaveConseguido, 0) > 0);
        // One owned ship is enough here, while index 17 asks for all nine.
        m[9] = ClavesBarcos.Skip(1).Any(k => Flag(p, k));
        m[10] = ronda >= 5;
        m[11] = ronda >= 10;
        m[12] = ronda >= 15;
        m[13] = ronda >= 20;
        m[14] = Flag(p, "LogroRevivir");
        m[16] = Flag(p, "LogroCollateral");
        m[17] = ClavesBarcos.Skip(1).All(k => Flag(p, k));
        m[18] = Flag(p, "LogroVideo");
        m[19] = Flag(p, "LogroGolpeadoBoss");
        m[20] = Flag(p, "LogroMoney");
        m[21] = Flag(p, "Terry");
        m[22] = Flag(p, "Boss2Destruido");
        return m;
    }

    /// <summary>
    /// The condition is tested before each frame, so nothing runs if it already holds. cadaFrame is
    /// called before the frame, so the input it sets acts in that same frame.
    /// </summary>
    private static void Esperar(MenuHarness h, Func<bool> hecho, int maxFrames, Action? cadaFrame = null)
    {
        for (int i = 0; i < maxFrames && !hecho(); i++)
        {
            cadaFrame?.Invoke();
            h.RunFrames(1);
        }
        // The menu scene has no run controller, so this can be null. It serves only the failure
        // message, which tells where a long run got stuck.
        var c = h.Scene.FindBehaviour<Broadside.Game.Run.Controller>();
        Assert.True(hecho(), $"timed out in {h.Scene.Name}" + (c == null ? "" : $", round {c.round}, paused {Broadside.Game.Run.Controller.pausa}, kills {Broadside.Game.Run.Controller.killCount}/{Broadside.Game.Run.Controller.spawnTotal}, bosses {Broadside.Game.Run.Controller.boss1Muerto} {Broadside.Game.Run.Controller.boss2Muerto}, over {Broadside.Game.Run.Controller.rondaTerminada}, next {h.Scene.FindByName("BtnSiguiente")?.ActiveSelf}, tipoboss {Broadside.Game.Run.Controller.tipoboss}"));
    }

    [Fact]
    public void A_fresh_profile_wins_world_1_claims_watches_buys_a_ship_selects_it_and_starts_world_2_with_it()
    {
        // ContadorObjeto returns a reference, so the assignment clears the item's own counter. The
        // catalogue is static, and counts left by another test would otherwise enter this run.
        foreach (var item in Catalogo.Todos) item.ContadorObjeto() = 0;
        var h = new MenuHarness();
        var p = h.Prefs;

        // A fresh profile: no gems, ship 0, world 2 closed.
        Assert.Equal(0, GameController.gemas);
        h.Click("BtnPlay");
        // World 2 stays closed until a win stores the key Mundo2, which is checked after the
        // victory.
        Assert.False(h.Button("Mundos/Panel/BotonMundo2").Interactable);
        h.Click("Mundos/Panel/BotonMundo1");
        Esperar(h, () => h.Scene.Name == BroadsideGame.MapScene, 300);
        h.RunFrames(1);
        Assert.Equal(1, p.GetInt("Mundo"));
        // Defaults of -1 make sure that the zeros were written when the run began: a new run, not
        // a loaded one, with ship 0.
        Assert.Equal(0, p.GetInt("CargarPartida", -1));
        Assert.Equal(0, p.GetInt("TipoBarco", -1));
        Assert.Equal(1, p.GetInt("NumPartidas"));

        // The run, to victory: the pilot sails, fights the ships and the bosses, takes chests and shops; the ship
        // cannot sink.
        var pilot = new Autopiloto(h.Runtime) { Reflexion = 5 };
        // The limit is 216000 frames, so a pilot that gets stuck fails the test with the state of
        // the run instead of hanging it.
        Esperar(h, () => h.Scene.FindByName("Victoria")!.ActiveSelf, 60 * 60 * 60, () =>
        {
            // The player is looked up again each frame because it may be absent, and the
            // protection is set again each time so that it holds for the whole run.
            var j = h.Scene.FindBehaviour<Jugador>();
            if (j != null) j.invulnerabilidad = true;
            pilot.Pilotar();
        });
        Assert.Equal(1, p.GetInt("Mundo2"));
        Assert.Equal(1, p.GetInt("Boss2Destruido"));
        Assert.Equal(1, p.GetInt("LogroBarco"));
        Assert.Equal(20, p.GetInt("RondaMax"));
        // No saved run remains after a win. That is why the play button later leads to the choice
        // of worlds and not to the question whether to continue.
        Assert.Equal(0, p.GetInt("PartidaGuardada", -1));
        // The count rises when a run begins, not when it is won, so it is still 1.
        Assert.Equal(1, p.GetInt("NumPartidas"));
        Assert.True(Catalogo.Todos.Count(i => p.GetInt(i.ClaveConseguido, 0) == 1) >= 4, "the chests of rounds 1, 5, 10 and 15");

        // Back in the menu through the victory panel's button.
        h.Runtime.Input.SetMoveAxis(System.Numerics.Vector2.Zero);
        Assert.True(h.Click("Victoria/Panel/MainMenu"));
        Esperar(h, () => h.Scene.Name == BroadsideGame.MenuScene, 5);
        h.RunFrames(1);
        var met = PrefsX.GetBoolArray(p, "Logros");
        // The flags stored by this start are compared with those worked out from the raw keys,
        // since part of the outcome depends on how the run went.
        Assert.Equal(Predichos(p), met);
        // These two lists are certain whatever the run was like, so they guard the prediction
        // itself. Indexes 7, 8, 16, 19, 20 and 21 are in neither, as they depend on what happened
        // on the way.
        foreach (int i in new[] { 0, 6, 10, 11, 12, 13, 22 }) Assert.True(met[i], $"achievement {i}");
        foreach (int i in new[] { 1, 2, 3, 4, 5, 9, 14, 15, 17, 18 }) Assert.False(met[i], $"achievement {i}");
        Assert.True(GameController.avisoLogro);

        // Claim every reward the list offers.
        Assert.True(h.Click("BtnLogros"));
        int gemas = 0;
        var barcos = new List<int>();
        for (int i = 0; i < 23; i++)
        {
            // The claim button must show for exactly the met rows, so the loop also proves that
            // nothing else is on offer.
            Assert.Equal(met[i], h.Reclamar(i).ActiveInHierarchy);
            if (!met[i]) continue;
            Assert.True(h.Click($"Logro{i + 1}/Reclamar"));
            // Keeps its own tally of ships and gems from the literal tables, to compare with the
            // store after the loop.
            if (Barcos.TryGetValue(i, out var b)) barcos.Add(b.Barco);
            else gemas += Gemas[i];
        }
        Assert.Equal(gemas, p.GetInt("Gemas"));
        Assert.Equal(met, PrefsX.GetBoolArray(p, "ConseguidoLogro"));
        // A ship that was not claimed must still be locked, so a claim that unlocks the wrong ship
        // fails here.
        for (int s = 1; s <= 9; s++) Assert.Equal(barcos.Contains(s) ? 1 : 0, p.GetInt(ClavesBarcos[s], 0));
        // Ship 9 comes from index 22 and ship 5 from index 6, both of which this run is sure to
        // meet.
        Assert.Contains(9, barcos);
        Assert.Contains(5, barcos);
        Assert.False(GameController.avisoLogro);
        Assert.True(h.Click("ListaLogros/Panel/Atras"));

        // Free-gems videos until 100 gems.
        int videos = 0;
        // The gem rows that can be met here give 45, or 55 with index 21, so at least one video is
        // always needed.
        while (GameController.gemas < 100)
        {
            Assert.True(h.Click("BtnGemas"));
            videos++;
            Assert.Equal(gemas + 5 * videos, p.GetInt("Gemas"));
        }
        // The missing gems divided by 5, rounded up: from 45 gems, (100 - 45 + 4) / 5 is 11 in
        // whole numbers.
        Assert.Equal((100 - gemas + 4) / 5, videos);
        Assert.Equal(1, p.GetInt("LogroVideo"));

        // Buy the first 100-gem ship still locked, and select it.
        int barco = new[] { 2, 3, 4, 6 }.First(s => !barcos.Contains(s));
        // The choice above cannot come up empty: ships 2, 3 and 4 may have been claimed, but ship
        // 6 comes only from index 15, which is not met here.
        int antes = GameController.gemas;
        Assert.True(h.Click("BtnBarcos"));
        // The roster opens on ship 0, so the ship's number is the number of presses.
        for (int i = 0; i < barco; i++) h.Click("Barcos/Panel/Derecha");
        Assert.True(h.Click("Barcos/Panel/Bloqueado/Desbloquear"));
        Assert.True(h.Click("Comprar/Panel/Comprar"));
        Assert.Equal(antes - 100, p.GetInt("Gemas"));
        Assert.Equal(1, p.GetInt(ClavesBarcos[barco]));
        Assert.True(h.Click("Barcos/Panel/Seleccionar"));
        Assert.Equal(barco, p.GetInt("TipoBarco"));

        // World 2, with the new ship.
        Assert.True(h.Click("BtnPlay"));
        Assert.True(h.Shown("Mundos"));
        Assert.True(h.Click("Mundos/Panel/BotonMundo2"));
        Esperar(h, () => h.Scene.Name == BroadsideGame.MapScene, 300);
        h.RunFrames(1);
        Assert.Equal(2, p.GetInt("Mundo"));
        Assert.Equal(0, p.GetInt("CargarPartida", -1));
        Assert.Equal(barco, p.GetInt("TipoBarco"));
        // This is the second run begun with the profile. A count of 2 no longer equals the 1 that
        // index 0 asks for, which is why its flag has to be stored.
        Assert.Equal(2, p.GetInt("NumPartidas"));
        var jugador = h.Scene.FindBehaviour<Jugador>()!;
        // The stats table has exactly the four ships that could be chosen above, so this lookup
        // finds its row.
        var st = Stats[barco];
        Assert.Equal(st.Vida, jugador.vidaMaxima);
        Assert.Equal(st.Velocidad, jugador.velocidad);
        // The reload runs down from the ship's own value from the first frame.
        Assert.InRange(jugador.tiempoDisparo, st.Recarga - 0.1f, st.Recarga);
        // The values come from the literal table, so the run must have applied the selected ship's
        // stats and not those of ship 0, with which the first run was played.
        Assert.Equal(st.Daño, jugador.daño);
        Assert.Equal(st.Bala, jugador.velocidadBala);
        Assert.Equal(2, h.Scene.FindBehaviour<Broadside.Game.Run.Controller>()!.mundo);
    }
}

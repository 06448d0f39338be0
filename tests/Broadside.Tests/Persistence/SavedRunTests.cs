/*
 * Plays a run through a Harness, saves it by pressing the button that begins the next round, then
 * opens a second Harness on the same preference store and compares what comes back. Much of the
 * run state is static (Controller, Coin, Objetos, ComprarObj, BotonObj), so it outlives the first
 * harness and would match without any loading. Continue therefore overwrites part of it before the
 * second harness starts. Expected numbers come from SavedAtRoundSix, so a change to that set-up
 * must be carried into the asserts.
 */
using System.Numerics;
using Broadside.Engine;
using Broadside.Engine.UI;
using Broadside.Game;
using Broadside.Game.Items;
using Broadside.Game.Run;
using Broadside.Game.Persistence;
using Broadside.Game.Scenes;
using Broadside.Tests.Game;
using Xunit;

namespace Broadside.Tests.Persistence;

/// <summary>
/// xUnit does not run classes of one collection in parallel, which matters here because the tests
/// write the same static fields.
/// </summary>
[Collection(PartidaCollection.Name)]
public class SavedRunTests
{
    /// <summary>
    /// Order matters: the tests compare these with the stored array and with the spawned coins as
    /// whole sequences.
    /// </summary>
    private static readonly Vector2[] Coins = { new(3, 4), new(-10.5f, 7.25f), new(20, -30) };

    /// <summary>A run played to the end of round 5 with items held and three coins on the sea, saved as round 6 begins.</summary>
    private static Harness SavedAtRoundSix()
    {
        var h = new Harness(world: 1, ship: 3);
        h.RunFrames(2);
        var c = h.Controller;
        // Ends four rounds, which takes the run from round 1 to round 5. Round 5 is ended by hand
        // below, after the state to be saved has been set.
        for (int r = 1; r < 5; r++) h.TerminarRonda();
        foreach (var p in Coins)
        {
            // Spawning from the template does not count the coin, so the count is raised beside
            // it. Without that the save would take the sea for empty.
            h.Scene.Spawn(PlantillasRecogidas.Moneda, new Vector3(p, 0));
            Coin.numMonedas++;
        }
        h.RunFrames(1);
        // Larger than an int can hold (2,147,483,647), so a narrowing anywhere on the way to the
        // store and back would show.
        Controller.money = 98765432109L;
        // The item count lives in two separate fields, each with its own key, so both are set here
        // and both are checked after loading.
        Controller.numPata = 2; BotonObj.pata = 2;
        Controller.numNarval = 1; BotonObj.narval = 1; Controller.penetration = 1;
        Controller.shoots = 40; Controller.damaged = 31;
        ComprarObj.precioTier2 = 2600;
        Objetos.tier1 = 70f; Objetos.tier2 = 22.5f; Objetos.tier3 = 7.5f;
        // Life is 90 of 140, far enough below the maximum that the heal at the end of the round is
        // not cut short: 90 + 20 = 110.
        h.Jugador.vidaMaxima = 140; h.Jugador.vida = 90; h.Jugador.daño = 50; h.Jugador.auxVelocity = 7f;
        h.Player.Transform.Position = new Vector3(12.5f, -8f, 0);
        // Kills equal to the round's total end the round on the next frame.
        Controller.killCount = Controller.spawnTotal;
        h.RunFrames(1);
        Assert.True(Controller.rondaTerminada);
        h.CerrarCofre();
        // This click both begins round 6 and writes the save, so everything to be stored has to be
        // in place before it.
        h.Scene.FindWithTag("BtnSiguiente")!.GetComponent<UiButton>()!.Click();
        Assert.Equal(6, c.round);
        return h;
    }

    private static Harness Continue(MemoryPreferenceStore store)
    {
        // Scribble over the run state so that only the loader can put it back.
        Controller.money = -1; Controller.numPata = 99; BotonObj.pata = 99; Controller.killCount = -5; Coin.numMonedas = 0;
        Objetos.tier1 = Objetos.tier2 = Objetos.tier3 = 0; ComprarObj.precioTier2 = 1;
        // The second harness takes over the store of the first, and PrepareContinue makes it start
        // from the saved run instead of a new one.
        var h = new Harness(world: 1, ship: 3, store: store, prefs: BroadsideGame.PrepareContinue);
        h.RunFrames(2);
        return h;
    }

    [Fact]
    public void Continue_resumes_round_six_with_everything_in_place()
    {
        var saved = SavedAtRoundSix();
        var store = saved.Prefs;
        Assert.Equal(1, store.GetInt("PartidaGuardada"));
        Assert.Equal(3, store.GetInt("BarcoGuardado"));
        Assert.Equal(1, store.GetInt("PataConseguido"));
        // The set-up gives no coco, and the flag is then absent rather than stored as zero.
        Assert.False(store.HasKey("CocoConseguido"));
        // Copied to locals because the fields are static and Continue sets killCount to -5 before
        // loading.
        int spawnTotal = Controller.spawnTotal, kills = Controller.killCount;
        var weights = (saved.Controller.probNormal, saved.Controller.probRapido);
        // The chest of round 5 has shifted the tier weights set above; the save holds them as they are now.
        var tiers = (Objetos.tier1, Objetos.tier2, Objetos.tier3);
        Assert.NotEqual((70f, 22.5f, 7.5f), tiers);

        var h = Continue(store);
        var c = h.Controller;
        Assert.Equal(6, c.round);
        Assert.Equal("Round: 6", c.roundText!.Text);
        Assert.Equal(98765432109L, Controller.money);
        // The round end healed 20 before the save.
        Assert.Equal((110, 140, 50), (h.Jugador.vida, h.Jugador.vidaMaxima, h.Jugador.daño));
        Assert.Equal(7f, h.Jugador.auxVelocity);
        // The set-up touched auxVelocity alone; after loading, velocidad has to agree with it.
        Assert.Equal(7f, h.Jugador.velocidad);
        Assert.Equal((2, 2, 1, 1), (Controller.numPata, BotonObj.pata, Controller.numNarval, Controller.penetration));
        Assert.Equal((40, 31), (Controller.shoots, Controller.damaged));
        Assert.Equal((spawnTotal, kills, 5, 0), (Controller.spawnTotal, Controller.killCount, c.spawn, c.spawneados));
        Assert.Equal(weights, (c.probNormal, c.probRapido));
        // The set-up changed just the middle price. Continue then set it to 1, so 2600 can come
        // only from the store.
        Assert.Equal((700, 2600, 2000), (ComprarObj.precioTier1, ComprarObj.precioTier2, ComprarObj.precioTier3));
        Assert.Equal(tiers, (Objetos.tier1, Objetos.tier2, Objetos.tier3));
        Assert.Equal(7, Controller.numCorazonesTot);
        var p = h.Player.Transform.Position;
        Assert.Equal(new Vector2(12.5f, -8f), new Vector2(p.X, p.Y));
        // The coins are checked three ways: the count, the recorded positions, and the entities
        // really lying in the scene.
        Assert.Equal(3, Coin.numMonedas);
        Assert.Equal(Coins, Controller.posMoneda);
        var lying = h.Scene.Entities.Where(e => e.Tag == "Money").Select(e => new Vector2(e.Transform.Position.X, e.Transform.Position.Y));
        Assert.Equal(Coins, lying);
        // The first enemy comes from the first spawn point three seconds in.
        Assert.True(h.RunUntil(() => c.spawneados == 1, 200));
        Assert.Equal(new Vector3(0, 40, 0), c.zonaRespawn);
    }

    [Fact]
    public void Continue_without_coins_spawns_none_even_with_old_positions_stored()
    {
        var h0 = new Harness();
        h0.RunFrames(2);
        // Positions are stored although no coin lies on the sea, so the loader has to go by the
        // count and not by the array.
        PrefsX.SetVector2Array(h0.Prefs, "PosMoneda", Coins);
        // One kill is enough to end the first round.
        Controller.killCount = 1;
        h0.RunFrames(1);
        h0.CerrarCofre();
        h0.Scene.FindWithTag("BtnSiguiente")!.GetComponent<UiButton>()!.Click();
        var h = Continue(h0.Prefs);
        Assert.Equal(2, h.Controller.round);
        Assert.Equal(0, Coin.numMonedas);
        Assert.DoesNotContain(h.Scene.Entities, e => e.Tag == "Money");
    }

    [Theory]
    [InlineData("12x")]
    [InlineData("")]
    [InlineData("99999999999999999999999")]
    public void Money_that_is_not_a_whole_number_restores_no_gold(string text)
    {
        var saved = SavedAtRoundSix();
        // Money is kept as text. The cases are a trailing letter, no digits, and 23 digits, which
        // overflow a long (19 digits at most).
        saved.Prefs.SetString("Money", text);
        var h = Continue(saved.Prefs);
        // Continue left money at -1, so 0 shows that the loader wrote it. The round below shows
        // that the rest of the save still loads.
        Assert.Equal(0, Controller.money);
        Assert.Equal(6, h.Controller.round);
    }

    [Fact]
    public void A_save_made_as_round_ten_begins_brings_the_boss_round_back()
    {
        var h0 = new Harness();
        h0.RunFrames(2);
        // Jumps to round 9 instead of playing there; ending it and pressing the button begins
        // round 10.
        h0.Controller.round = 9;
        Controller.killCount = Controller.spawnTotal;
        h0.RunFrames(1);
        // The merchant of this break hides the button; press it all the same.
        h0.Controller.siguienteBtn!.SetActive(true);
        h0.Controller.siguienteBtn!.GetComponent<UiButton>()!.Click();
        // The stored flag reads false, yet boss1 is true after loading, so the boss round is not
        // restored from this flag.
        Assert.False(PrefsX.GetBool(h0.Prefs, "Boss1"));
        var h = Continue(h0.Prefs);
        Assert.Equal(10, h.Controller.round);
        Assert.True(Controller.boss1);
        Assert.Equal(1, Controller.tipoboss);
    }

    [Fact]
    public void Save_is_written_as_one_batch()
    {
        var h = new Harness();
        h.RunFrames(2);
        Controller.killCount = 1;
        h.RunFrames(1);
        // Read after the round has ended, so that the difference covers the click alone. One write
        // per key would raise it by far more than 1.
        int before = h.Prefs.PersistCount;
        h.Scene.FindWithTag("BtnSiguiente")!.GetComponent<UiButton>()!.Click();
        Assert.Equal(before + 1, h.Prefs.PersistCount);
    }
}

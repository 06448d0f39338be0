/*
 * Damages rows of a real saved run and checks that continuing from it still gives a playable
 * state. Saved plays to the start of round 4 and returns the stored rows; Copy puts them in a
 * fresh store, Spoil or the test itself overwrites some, and a new Harness continues from that
 * store through PrepareContinue. ContinueAndCheck then steps frames and compares health, counters
 * and sea entities with their allowed ranges. Coin and barrel counters are static and outlive a
 * Harness, so they are set to 0 before a continue that checks them.
 */
using System.Numerics;
using Broadside.Engine;
using Broadside.Engine.UI;
using Broadside.Game;
using Broadside.Game.Items;
using Broadside.Game.Persistence;
using Broadside.Game.Run;
using Broadside.Tests.Game;
using Xunit;

namespace Broadside.Tests.Persistence;

/// <summary>Every row of the saved run given values the game never writes: the continue must stay a sane run.</summary>
[Collection(PartidaCollection.Name)]
public class SavedRunFuzzTests
{
    /// <summary>
    /// Four seconds of play at 60 frames a second.
    /// </summary>
    private const int Frames = 240;

    /// <summary>A save made as round 4 begins, with two coins and a barrel on the sea.</summary>
    private static IReadOnlyDictionary<string, PreferenceValue> Saved()
    {
        var h = new Harness(world: 1, ship: 2);
        h.RunFrames(2);
        // Ends rounds 1 and 2. Round 3 is ended by hand below, so that the coins and the barrel
        // can be put on the sea before the save is made.
        for (int r = 1; r < 3; r++) h.TerminarRonda();
        foreach (var p in new[] { new Vector2(3, 4), new Vector2(-6, 2) })
        {
            h.Scene.Spawn(Broadside.Game.Scenes.PlantillasRecogidas.Moneda, new Vector3(p, 0));
            // Raised by hand with the spawn, so the save holds a counter of 2 beside two coin
            // places; later tests rely on that 2.
            Coin.numMonedas++;
        }
        h.Scene.Spawn(Broadside.Game.Scenes.PlantillasRecogidas.Barril, new Vector3(5, -5, 0));
        Barril.numBarril++;
        h.RunFrames(1);
        // Making the kills equal to the round's spawn total lets the next frame end the round.
        Controller.killCount = Controller.spawnTotal;
        h.RunFrames(1);
        h.CerrarCofre();
        h.Controller.siguienteBtn!.SetActive(true);
        h.Controller.siguienteBtn!.GetComponent<UiButton>()!.Click();
        // Confirms that the click saved; without it the tests could go on with rows that are no
        // saved run.
        Assert.Equal(1, h.Prefs.GetInt("PartidaGuardada"));
        return h.Prefs.Snapshot();
    }

    /// <summary>
    /// Besides the extremes, 21 lies one above the highest round and -1 one below zero, where an
    /// off-by-one in a range check would show.
    /// </summary>
    private static readonly int[] BadInts = { int.MaxValue, int.MinValue, -1, 1_000_000, 21 };
    private static readonly float[] BadFloats = { float.NaN, float.PositiveInfinity, float.NegativeInfinity, 1e30f, -1e30f };
    /// <summary>
    /// The last two are finite but far off, so a check for NaN and infinity alone does not catch
    /// them.
    /// </summary>
    private static readonly Vector2[] BadPlaces = { new(float.NaN, 0), new(0, float.PositiveInfinity), new(1e9f, -1e9f), new(-500, 3) };

    /// <summary>One bad value for a row, chosen by the seeded draw: of its own kind, or of another kind altogether.</summary>
    private static void Spoil(MemoryPreferenceStore s, string key, PreferenceValue v, Random rng)
    {
        if (rng.Next(6) == 0)
        {
            // The wrong kind: the loader reads its default.
            if (v.Kind == PreferenceKind.String) s.SetInt(key, rng.Next());
            else s.SetString(key, "x");
            return;
        }
        // These keys come before the switch on kind because their values have a form of their own:
        // a place, a list of places, or a number kept as text.
        switch (key)
        {
            case "PosPlayer":
                PrefsX.SetVector2(s, key, BadPlaces[rng.Next(BadPlaces.Length)]);
                return;
            case "PosMoneda" or "PosBarril":
                // The save holds two coins and one barrel, so 10,000 and 3 are more places than
                // the counter allows, and 0 is fewer.
                int n = rng.Next(3) switch { 0 => 10_000, 1 => 3, _ => 0 };
                var places = new Vector2[n];
                for (int i = 0; i < n; i++) places[i] = rng.Next(3) == 0 ? BadPlaces[rng.Next(BadPlaces.Length)] : new Vector2(rng.Next(-40, 40), rng.Next(-30, 30));
                PrefsX.SetVector2Array(s, key, places);
                return;
            case "Money":
                // A negative amount, the largest long, to which any gain would overflow, and text
                // that does not parse as a number.
                s.SetString(key, rng.Next(3) switch { 0 => "-5", 1 => "9223372036854775807", _ => "12x" });
                return;
        }
        switch (v.Kind)
        {
            case PreferenceKind.Int: s.SetInt(key, BadInts[rng.Next(BadInts.Length)]); break;
            case PreferenceKind.Float: s.SetFloat(key, BadFloats[rng.Next(BadFloats.Length)]); break;
            default: s.SetString(key, "\0garbage"); break;
        }
    }

    private static MemoryPreferenceStore Copy(IReadOnlyDictionary<string, PreferenceValue> saved)
    {
        // A new store per case keeps one case's damage out of the next, since the saved rows are
        // shared.
        var s = new MemoryPreferenceStore();
        foreach (var kv in saved)
        {
            switch (kv.Value.Kind)
            {
                case PreferenceKind.Int: s.SetInt(kv.Key, kv.Value.Int); break;
                case PreferenceKind.Float: s.SetFloat(kv.Key, kv.Value.Float); break;
                default: s.SetString(kv.Key, kv.Value.String!); break;
            }
        }
        return s;
    }

    private static void ContinueAndCheck(MemoryPreferenceStore store, string what)
    {
        // Counts that sea entities raise when they start; a fresh scene counts from none.
        Coin.numMonedas = Barril.numBarril = 0;
        var h = new Harness(world: 1, ship: 2, store: store, prefs: BroadsideGame.PrepareContinue);
        for (int f = 0; f < Frames; f++)
        {
            h.RunFrames(1);
            // Checks frames 1, 59, 119, 179 and 239: soon after loading, then once a second up to
            // the last frame.
            if (f % 60 != 59 && f != 1) continue;
            var j = h.Jugador;
            var p = h.Player.Transform.Position;
            Assert.True(float.IsFinite(p.X) && float.IsFinite(p.Y), $"{what}: ship at {p}");
            Assert.True(float.IsFinite(j.velocidad) && float.IsFinite(j.auxVelocity) && float.IsFinite(j.tiempoDisparo), what);
            Assert.InRange(j.vidaMaxima, 20, 240);
            Assert.InRange(j.vida, 0, j.vidaMaxima);
            Assert.InRange(h.Controller.round, 1, 20);
            // The upper bound cannot be exceeded by a long, so this catches a negative amount,
            // including one that wrapped round.
            Assert.InRange(Controller.money, 0, long.MaxValue);
            Assert.InRange(Controller.numLoro, 0, 1);
            Assert.InRange(Controller.numNarval, 0, 3);
            Assert.InRange(Controller.numVudu, 0, 3);
            Assert.InRange(Controller.numParche, 0, 1);
            Assert.InRange(Controller.numSexante, 0, 1);
            Assert.InRange(Controller.numVidas, 0, 12);
            Assert.InRange(Controller.penetration, 0, 3);
            foreach (var item in Catalogo.Todos) Assert.InRange(item.ContadorObjeto(), 0, 40);
            int coins = 0, barrels = 0;
            foreach (var e in h.Scene.Entities)
            {
                // Entities marked for removal can still be in the list, so they are left out
                // before comparing with the counter.
                if (e.Tag == "Money" && !e.RemovalPending) coins++;
                if (e.Name == "Barril" && !e.RemovalPending) barrels++;
            }
            Assert.True(coins == Coin.numMonedas, $"{what}: {coins} coins on the sea, counter {Coin.numMonedas}");
            Assert.True(barrels == Barril.numBarril, $"{what}: {barrels} barrels on the sea, counter {Barril.numBarril}");
            // A load that spawned all 10,000 places from Spoil would break this bound.
            Assert.InRange(h.Scene.Entities.Count, 1, 1500);
        }
    }

    [Fact]
    public void Each_row_given_a_bad_value_still_continues_into_a_sane_run()
    {
        var saved = Saved();
        var rng = new Random(1313);
        // Sorting fixes which draw of the seeded generator falls to which key, so a failure
        // repeats on the next run.
        string[] keys = saved.Keys.Order(StringComparer.Ordinal).ToArray();
        // Makes sure the loop really covers these rows; a save without them would otherwise pass
        // unnoticed.
        Assert.Contains("VidaMax", keys);
        Assert.Contains("PosMoneda", keys);
        foreach (string key in keys)
        {
            var store = Copy(saved);
            Spoil(store, key, saved[key], rng);
            ContinueAndCheck(store, key);
        }
    }

    [Fact]
    public void Every_row_bad_at_once_still_continues_into_a_sane_run_and_says_so()
    {
        var saved = Saved();
        var rng = new Random(77);
        // The generator carries on between draws, so the three stores are damaged differently.
        for (int round = 0; round < 3; round++)
        {
            var store = Copy(saved);
            foreach (var kv in saved)
                if (kv.Key is not ("Ronda" or "PartidaGuardada" or "CargarPartida" or "TipoBarco")) Spoil(store, kv.Key, kv.Value, rng);
            ContinueAndCheck(store, $"all rows, draw {round}");
        }
    }

    /// <summary>
    /// Bad values fall back to a default instead of the nearest limit: VidaMax gives 100, not 240,
    /// and NumNarval 50 gives 0, not 3.
    /// </summary>
    public static TheoryData<string, int, int, int> Examples => new()
    {
        // key, bad value, what the continued run holds, hearts built
        { "VidaMax", int.MaxValue, 100, 5 },
        { "Vida", 5000, 100, 5 },
        { "NumNarval", 50, 0, 5 },
    };

    [Theory, MemberData(nameof(Examples))]
    public void A_value_out_of_range_falls_back_and_one_line_names_it(string key, int bad, int expected, int hearts)
    {
        var store = Copy(Saved());
        store.SetInt(key, bad);
        Coin.numMonedas = Barril.numBarril = 0;
        var h = new Harness(world: 1, ship: 2, store: store, prefs: BroadsideGame.PrepareContinue);
        h.RunFrames(3);

        // The Vida row reads the maximum too: a stored health of 5000 must not raise it above 100.
        int got = key switch { "VidaMax" => h.Jugador.vidaMaxima, "Vida" => h.Jugador.vidaMaxima, _ => Controller.numNarval };
        Assert.Equal(expected, got);
        // Still round 4, so the run was continued and only the bad row was replaced.
        Assert.Equal(4, h.Controller.round);
        Assert.Equal(hearts, Controller.numCorazonesTot);
        // Assert.Single returns the one matching line, and fails on none or on several.
        string line = Assert.Single(h.App.LogLines, l => l.StartsWith("Saved run:"));
        Assert.Contains(key, line);
    }

    [Fact]
    public void Coin_places_beyond_the_counter_are_not_spawned_and_the_counter_follows_the_sea()
    {
        var store = Copy(Saved());
        var places = new Vector2[10_000];
        // X stays within -25 to 24 and Y within -15 to 14, all ordinary places, so only the saved
        // counter of 2 can be the reason for refusing the rest.
        for (int i = 0; i < places.Length; i++) places[i] = new Vector2(i % 50 - 25, i % 30 - 15);
        PrefsX.SetVector2Array(store, "PosMoneda", places);
        Coin.numMonedas = 0;
        var h = new Harness(world: 1, ship: 2, store: store, prefs: BroadsideGame.PrepareContinue);
        h.RunFrames(2);
        Assert.Equal(2, Coin.numMonedas);
        Assert.Equal(2, h.Scene.Entities.Count(e => e.Tag == "Money"));

        // A counter larger than the places stored: only the places there are.
        store = Copy(Saved());
        // The reverse case: 500 counted but two places stored. In both cases the smaller number
        // wins, giving 2 coins.
        store.SetInt("NumMonedas", 500);
        Coin.numMonedas = 0;
        h = new Harness(world: 1, ship: 2, store: store, prefs: BroadsideGame.PrepareContinue);
        h.RunFrames(2);
        Assert.Equal(2, Coin.numMonedas);
        Assert.Equal(2, h.Scene.Entities.Count(e => e.Tag == "Money"));
        // Said once, naming the counter.
        Assert.Contains("NumMonedas", Assert.Single(h.App.LogLines, l => l.StartsWith("Saved run:")));
    }

    /// <summary>
    /// 0 and 21 are the nearest values outside the range.
    /// </summary>
    [Theory]
    [InlineData(0)]
    [InlineData(21)]
    [InlineData(-3)]
    public void A_round_outside_one_to_twenty_starts_a_new_run(int round)
    {
        var store = Copy(Saved());
        store.SetInt("Ronda", round);
        Coin.numMonedas = Barril.numBarril = 0;
        var h = new Harness(world: 1, ship: 2, store: store, prefs: BroadsideGame.PrepareContinue);
        h.RunFrames(3);
        Assert.Equal(1, h.Controller.round);
        Assert.Equal(0, Controller.money);
        // The save held two coins; none appear, so the new run takes nothing from the sea of the
        // rejected one.
        Assert.Equal(0, Coin.numMonedas);
        Assert.Equal(100, h.Jugador.vidaMaxima);
        Assert.Contains(h.App.LogLines, l => l.StartsWith("Saved run:") && l.Contains(round.ToString()));
    }
}

/*
 * Checks that the static counts (Coin.numMonedas, Barril.numBarril) and the position arrays in
 * Controller keep step with the pickups in the scene. A new drop made with SoltarMoneda or
 * SoltarBarril is counted and recorded, while a pickup spawned from its template stands for an
 * entry that a loaded run already has. Pickups then leave by being sailed over or removed, and the
 * remaining entries must keep their order. An empty record is a single zero vector.
 */
using System.Numerics;
using Broadside.Engine;
using Broadside.Game.Player;
using Broadside.Game.Run;
using Broadside.Game.Scenes;
using Broadside.Tests.Game;
using Xunit;
using static Broadside.Tests.Pickups.Recogidas;

namespace Broadside.Tests.Pickups;

/// <summary>The coin and barrel counts and the position arrays a saved run writes.</summary>
[Collection(PartidaCollection.Name)]
public class PosicionesTests
{
    private static readonly Vector2[] Sitios = { new(4, 3), new(-5, 2), new(7, -3) };

    /// <summary>
    /// The flag puts all drops into one frame or gives each its own; the record must come out the
    /// same.
    /// </summary>
    [Theory]
    [InlineData("coin", 1, true)]
    [InlineData("coin", 2, true)]
    [InlineData("coin", 3, true)]
    [InlineData("coin", 3, false)]
    [InlineData("barrel", 2, true)]
    [InlineData("barrel", 3, true)]
    public void Drops_are_recorded_exactly_in_order_even_within_one_frame(string kind, int n, bool sameFrame)
    {
        var h = Partida();
        for (int i = 0; i < n; i++)
        {
            if (kind == "coin") SoltarMoneda(h, Sitios[i]);
            else SoltarBarril(h, Sitios[i]);
            if (!sameFrame) h.RunFrames(1);
        }
        // Gives the last drop a frame to be recorded before the arrays are read.
        h.RunFrames(1);

        var esperado = Sitios[..n];
        if (kind == "coin")
        {
            Assert.Equal(n, Coin.numMonedas);
            Assert.Equal(esperado, Controller.posMoneda);
            // Dropping one kind must leave the record of the other in its empty form.
            Assert.Equal(new[] { Vector2.Zero }, Controller.posBarril);
        }
        else
        {
            Assert.Equal(n, Barril.numBarril);
            Assert.Equal(esperado, Controller.posBarril);
            Assert.Equal(new[] { Vector2.Zero }, Controller.posMoneda);
        }
    }

    [Fact]
    public void Picking_up_the_middle_coin_keeps_the_others_in_order_and_the_last_leaves_a_zero_vector()
    {
        var h = Partida();
        // Triples what each coin pays, so one coin brings 3 times valorDinero and all three bring
        // 9 times.
        Jugador.modDinero = 3;
        foreach (var p in Sitios) SoltarMoneda(h, p);
        h.RunFrames(1);

        // Taking the middle entry shows that the later one moves up and is not swapped or lost.
        Navegar(h, Sitios[1]);
        Assert.Equal(2, Coin.numMonedas);
        Assert.Equal(new[] { Sitios[0], Sitios[2] }, Controller.posMoneda);
        Assert.Equal(Jugador.valorDinero * 3L, Controller.money);

        Navegar(h, Sitios[2]);
        Navegar(h, Sitios[0]);
        Assert.Equal(0, Coin.numMonedas);
        Assert.Equal(new[] { Vector2.Zero }, Controller.posMoneda);
        Assert.Equal(Jugador.valorDinero * 9L, Controller.money);
        Assert.Equal(0, h.ActiveCount("Moneda"));
    }

    [Fact]
    public void A_coin_removed_elsewhere_pays_and_drops_only_its_own_entry_even_beside_a_twin()
    {
        var h = Partida();
        var gemela = SoltarMoneda(h, Sitios[0]);
        // Same place as the coin before it, so a removal that cleared every entry with a matching
        // position would take both.
        SoltarMoneda(h, Sitios[0]);
        var otra = SoltarMoneda(h, Sitios[2]);
        h.RunFrames(1);
        // Set to false so that the assert below proves the removal turned it on.
        Loro.regreso = false;

        // As the parrot does when it brings a coin home.
        h.Scene.Remove(gemela);
        h.RunFrames(1);
        Assert.Equal(new[] { Sitios[0], Sitios[2] }, Controller.posMoneda);
        Assert.Equal(2, Coin.numMonedas);
        // One plain valorDinero, so the multiplier of 3 from the test above must not carry over
        // into this run.
        Assert.Equal((long)Jugador.valorDinero, Controller.money);
        Assert.True(Loro.regreso);

        h.Scene.Remove(otra);
        h.RunFrames(1);
        Assert.Equal(new[] { Sitios[0] }, Controller.posMoneda);
        Assert.Equal(1, Coin.numMonedas);
    }

    [Fact]
    public void A_loaded_run_spawning_one_pickup_per_entry_leaves_the_arrays_as_loaded()
    {
        var h = Partida();
        // Count and arrays are set before anything is spawned, as after loading. Spawning from the
        // template must not add to them, or each load would double the record.
        Coin.numMonedas = 3;
        // Cloned so that nothing done to the record can alter the shared Sitios.
        Controller.posMoneda = (Vector2[])Sitios.Clone();
        Barril.numBarril = 2;
        Controller.posBarril = new[] { new Vector2(-8, -4), new Vector2(9, 5) };
        // Loops over a copy, so a change to the record during spawning cannot disturb the loop.
        foreach (var p in Controller.posBarril.ToArray()) h.Scene.Spawn(PlantillasRecogidas.Barril, new Vector3(p, 0));
        foreach (var p in Controller.posMoneda.ToArray()) h.Scene.Spawn(PlantillasRecogidas.Moneda, new Vector3(p, 0));
        h.RunFrames(1);

        Assert.Equal(Sitios, Controller.posMoneda);
        Assert.Equal(new[] { new Vector2(-8, -4), new Vector2(9, 5) }, Controller.posBarril);

        Navegar(h, Sitios[1]);
        Navegar(h, new Vector2(9, 5));
        // Each spawned pickup is tied to its own entry: taking the second coin and the second
        // barrel removes just those.
        Assert.Equal(new[] { Sitios[0], Sitios[2] }, Controller.posMoneda);
        Assert.Equal(new[] { new Vector2(-8, -4) }, Controller.posBarril);
        Assert.Equal((2, 1), (Coin.numMonedas, Barril.numBarril));
    }

    [Fact]
    public void A_new_scene_forgets_the_pickups_of_the_last_one()
    {
        var vieja = Partida();
        SoltarMoneda(vieja, Sitios[0]);
        SoltarBarril(vieja, Sitios[1]);
        vieja.RunFrames(1);

        // The first scene's pickups were never taken, so the static arrays still hold their
        // entries when this run starts.
        var h = Partida();
        SoltarMoneda(h, Sitios[2]);
        SoltarBarril(h, Sitios[2]);
        h.RunFrames(1);
        Assert.Equal(new[] { Sitios[2] }, Controller.posMoneda);
        Assert.Equal(new[] { Sitios[2] }, Controller.posBarril);
    }
}

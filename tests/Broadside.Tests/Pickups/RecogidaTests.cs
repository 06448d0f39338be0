/*
 * Checks when the ship takes a coin or a barrel and what it gains. Each test drops one pickup at
 * Sitio, sets the condition under test, moves the ship there with Navegar and then reads the
 * entity, the count and the gain. The conditions include static fields, so those are put back
 * afterwards.
 */
using System.Numerics;
using Broadside.Engine;
using Broadside.Game.Run;
using Broadside.Game.Scenes;
using Broadside.Tests.Game;
using Xunit;
using static Broadside.Tests.Pickups.Recogidas;

namespace Broadside.Tests.Pickups;

/// <summary>When the ship may take a coin or a barrel, what it gains, and the sounds.</summary>
[Collection(PartidaCollection.Name)]
public class RecogidaTests
{
    private static readonly Vector2 Sitio = new(5, 2);

    [Theory]
    [InlineData(true, false, true)]
    [InlineData(false, false, false)] // carried by the parrot
    [InlineData(true, true, false)]   // the run is being saved
    public void Ship_takes_a_coin_only_when_it_shows_and_no_save_is_running(bool shown, bool guardado, bool taken)
    {
        var h = Partida();
        var coin = SoltarMoneda(h, Sitio);
        h.RunFrames(1);
        // A hidden sprite is what marks a coin as not to be taken; the entity itself stays in the
        // scene.
        coin.GetComponent<SpriteRenderer>()!.Enabled = shown;
        Controller.guardado = guardado;
        try
        {
            // Inside try because guardado is static: left at true after a failure, it would stop
            // pickups in later tests.
            Navegar(h, Sitio, 2);
        }
        finally { Controller.guardado = false; }

        Assert.Equal(!taken, Entity.Exists(coin));
        Assert.Equal(taken ? 0 : 1, Coin.numMonedas);
        Assert.Equal(taken ? Broadside.Game.Player.Jugador.valorDinero : 0, Controller.money);
    }

    [Theory]
    [InlineData(100, false, 100, true)] // full life: still taken
    [InlineData(50, false, 70, true)]
    [InlineData(85, false, 100, true)]
    [InlineData(80, false, 100, true)]
    [InlineData(50, true, 50, false)]
    public void Barrel_heals_20_up_to_the_maximum_and_is_spent(int vida, bool guardado, int vidaFinal, bool taken)
    {
        var h = Partida();
        var barril = SoltarBarril(h, Sitio);
        h.RunFrames(1);
        // The heal is capped at 100: 85 + 20 = 105 becomes 100, while 80 + 20 reaches it exactly.
        h.Jugador.vida = vida;
        Controller.guardado = guardado;
        try
        {
            Navegar(h, Sitio, 2);
        }
        finally { Controller.guardado = false; }

        Assert.Equal(vidaFinal, h.Jugador.vida);
        Assert.Equal(!taken, Entity.Exists(barril));
        Assert.Equal(taken ? 0 : 1, Barril.numBarril);
        Assert.Equal(new[] { taken ? Vector2.Zero : Sitio }, Controller.posBarril);
    }

    [Fact]
    public void A_barrel_removed_otherwise_neither_heals_nor_leaves_the_record()
    {
        var h = Partida();
        var barril = SoltarBarril(h, Sitio);
        h.RunFrames(1);
        h.Jugador.vida = 50;
        // Unlike a coin, which pays when it is removed, a barrel gives its gain only when the ship
        // takes it. Its count and position stay as they were.
        h.Scene.Remove(barril);
        h.RunFrames(1);

        Assert.Equal(50, h.Jugador.vida);
        Assert.Equal(1, Barril.numBarril);
        Assert.Equal(new[] { Sitio }, Controller.posBarril);
    }
}

/*
 * Sets off bomb barrels with a shot or with the ship, then checks what is left in the scene and
 * what the ship loses. Each test starts from Partida, spawns from the templates and runs a number
 * of frames before looking, since collisions and timers take effect as frames pass.
 */
using System.Numerics;
using Broadside.Engine;
using Broadside.Game.Run;
using Broadside.Game.Scenes;
using Broadside.Tests.Game;
using Xunit;
using static Broadside.Tests.Pickups.Recogidas;

namespace Broadside.Tests.Pickups;

/// <summary>Bomb barrels, their blast and the half-second effects.</summary>
[Collection(PartidaCollection.Name)]
public class ExplosionTests
{
    /// <summary>
    /// Returns the first blast that is active in the scene, or null if there is none.
    /// </summary>
    private static Entity? Explosion(Harness h)
    {
        foreach (var e in h.Scene.Entities)
            if (e.Tag == "ExplosionBarril" && e.ActiveInHierarchy) return e;
        return null;
    }

    [Fact]
    public void A_player_shot_blows_up_a_bomb_barrel_and_is_spent()
    {
        var h = Partida();
        var sitio = new Vector3(6, 1, 0);
        var barril = h.Scene.Spawn(PlantillasRecogidas.BarrilBomba, sitio);
        h.RunFrames(1);
        // Spawned right on the barrel, so the two overlap without any flight.
        var bala = h.Scene.Spawn(Plantillas.Bala, sitio);
        h.RunFrames(1);

        Assert.False(Entity.Exists(bala));
        Assert.False(Entity.Exists(barril));
        // Counts inactive entities as well, so a second blast could not hide.
        Assert.Equal(1, h.Scene.Entities.Count(e => e.Tag == "ExplosionBarril"));
        Assert.Equal(sitio, Explosion(h)!.Transform.Position);
        // Bomb barrels are neither counted nor recorded.
        Assert.Equal((0, 0), (Coin.numMonedas, Barril.numBarril));
        // An empty record is one zero vector, not an empty array.
        Assert.Equal(new[] { Vector2.Zero }, Controller.posBarril);
    }

    [Theory]
    [InlineData(0f, false, 20)]  // the ship sails onto the barrel
    [InlineData(1.2f, true, 20)] // shot beside the ship: the blast reaches the hull
    [InlineData(5f, true, 0)]    // shot far off
    public void The_blast_costs_the_ship_20_once_when_it_reaches_it(float distancia, bool porBala, int perdida)
    {
        var h = Partida();
        var sitio = new Vector3(distancia, 0, 0);
        h.Scene.Spawn(PlantillasRecogidas.BarrilBomba, sitio);
        h.RunFrames(1);
        int antes = h.Jugador.vida;
        if (porBala) h.Scene.Spawn(Plantillas.Bala, sitio);
        else Navegar(h, new Vector2(sitio.X, sitio.Y), 0);
        // 40 frames outlast the half-second blast, so damage dealt on more than one frame would
        // cost more than 20.
        h.RunFrames(40);

        Assert.Equal(antes - perdida, h.Jugador.vida);
    }

    [Theory]
    [InlineData("ExplosionBarril")]
    [InlineData("Explosion")]
    public void Effects_remove_themselves_after_half_a_second(string nombre)
    {
        var h = Partida();
        var template = nombre == "Explosion" ? Plantillas.Explosion : PlantillasRecogidas.ExplosionBarril;
        var e = h.Scene.Spawn(template, new Vector3(20, 20, 0));
        // Brackets the lifetime: still there after 28 frames, gone by 32.
        h.RunFrames(28);
        Assert.True(Entity.Exists(e));
        h.RunFrames(4);
        Assert.False(Entity.Exists(e));
    }
}

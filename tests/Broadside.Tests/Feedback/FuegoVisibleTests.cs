using System.Numerics;
using Broadside.Engine;
using Broadside.Game.Enemies;
using Broadside.Game.Run;
using Broadside.Game.Scenes;
using Broadside.Tests.Enemies;
using Broadside.Tests.Game;
using Xunit;
using Broadside.Game.Effects;

namespace Broadside.Tests.Feedback;

/// <summary>Incoming fire can be read: the marker of a ship out of sight flashes as it fires, a hit lights its side.</summary>
[Collection(PartidaCollection.Name)]
public class FuegoVisibleTests
{
    // The player sits at the origin; the view box is 18 × 10 units and the ship fires within 12.
    [Theory]
    [InlineData(11f, 0f, true)]
    [InlineData(-3f, -7f, true)]
    [InlineData(5f, 2f, false)]
    public void A_ship_out_of_sight_flashes_its_marker_when_it_fires_and_one_in_sight_has_none_to_flash(float x, float y, bool fuera)
    {
        var h = Flota.Nueva();
        var lineas = new List<string>();
        h.Runtime.Traced += lineas.Add;
        var en = h.Barco(PlantillasEnemigos.BarcoNormal, x, y);
        h.RunFrames(2);
        var marca = en.indicador!.Entity.GetComponent<MarcaIndicador>()!;
        Assert.Equal(fuera, marca.Entity.ActiveSelf);
        Assert.Equal(0f, marca.destello);

        int antes = h.ContarNombre("BalaEnemiga");
        en.timer = en.tiempoDisparo;
        h.RunFrames(2);
        Assert.Equal(antes + 2, h.ContarNombre("BalaEnemiga"));
        Assert.Equal(fuera, marca.destello > 0f);
        var flecha = marca.Entity.Transform.GetChild(0).Entity.GetComponent<SpriteRenderer>()!;
        Assert.Equal(fuera, flecha.Sprite == Art.IndicadorDestello);
        Assert.Equal(fuera, flecha.Entity.Transform.LocalScale.X > 1.2f);
        Assert.Equal(fuera ? 1 : 0, lineas.Count(l => l == "marker flash"));

        // Brief: the arrow is back to its calm look well before the ship's next pair.
        h.RunFrames(45);
        Assert.Equal(0f, marca.destello);
        Assert.Equal(1f, flecha.Entity.Transform.LocalScale.X);
        Assert.Equal(Art.Indicador, flecha.Sprite);
    }

    // A shot flying with velocity v came from -v: the edge of the view that way glows; a diagonal meets the long
    // view's top or bottom edge first.
    [Theory]
    [InlineData(8f, 0f, GolpeLado.Izquierda)]
    [InlineData(-8f, 0f, GolpeLado.Derecha)]
    [InlineData(0f, -12f, GolpeLado.Arriba)]
    [InlineData(0f, 8f, GolpeLado.Abajo)]
    [InlineData(8f, 8f, GolpeLado.Abajo)]
    [InlineData(-12f, 3f, GolpeLado.Derecha)]
    public void A_hit_lights_the_edge_of_the_view_it_came_through_briefly(float vx, float vy, int lado)
    {
        var h = Flota.Nueva(jugadorInvulnerable: false);
        var glow = h.Scene.FindBehaviour<GolpeLado>()!;
        var v = new Vector2(vx, vy);
        var p = h.Player.Transform.Position;
        var bala = h.Scene.Spawn(PlantillasEnemigos.BalaEnemiga, new Vector3(p.X - vx * 0.02f, p.Y - vy * 0.02f, 0));
        bala.Body!.Velocity = v;
        h.RunFrames(3);
        Assert.Equal(80, h.Jugador.vida);
        for (int i = 0; i < 4; i++)
        {
            Assert.Equal(i == lado, glow.tiempo[i] > 0f);
            Assert.Equal(i == lado, glow.bordes[i]!.Enabled && glow.bordes[i]!.Color.A > 0f);
        }

        h.RunFrames(40);
        for (int i = 0; i < 4; i++) Assert.False(glow.bordes[i]!.Enabled);
    }
}

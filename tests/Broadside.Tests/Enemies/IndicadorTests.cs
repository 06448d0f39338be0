/*
 * Checks the marker that points from the edge of the player's view at an owner outside it, and the
 * choice of a damage look from the life left. The placement tests build a bare owner with Dueño
 * and call Indicadores.Indicador by hand, while the ship tests spawn a real enemy through Flota
 * and let frames drive its marker. The look tests pass plain numbers to Aspectos and need no
 * scene. Controller's fields are static, so the class sits in PartidaCollection: xUnit does not
 * run classes of one collection in parallel.
 */
using System.Numerics;
using Broadside.Engine;
using Broadside.Game.Enemies;
using Broadside.Game.Scenes;
using Broadside.Tests.Game;
using Xunit;

namespace Broadside.Tests.Enemies;

[Collection(PartidaCollection.Name)]
public class IndicadorTests
{
    /// <summary>A bare owner with a marker built as every owner's template builds it.</summary>
    private static (Entity Dueño, Transform Marca) Dueño(Harness h, Vector3 pos)
    {
        var d = h.Scene.CreateEntity("Dueño");
        // The marker has to be built on the owner before Tomar can fetch it. It is taken loose, so
        // moving the owner afterwards does not drag it along.
        PlantillasEnemigos.Indicador(h.Scene, d);
        d.Transform.Position = pos;
        return (d, Indicadores.Tomar(d, soltar: true)!);
    }

    /// <summary>
    /// A marker shows once its owner is more than 9 units to the side of the player or more than 5
    /// above or below, and its place is clamped to 8 by 4 around the player. Owner at (9.5, 4.5):
    /// 9.5 passes 9, the marker goes to (8, 4), and the arrow turns to atan2(0.5, 1.5), or 18.435
    /// degrees. Hidden rows end in zeros that are not compared.
    /// </summary>
    [Theory]
    // Player at the origin; the last column is the arrow's turn.
    [InlineData(0f, 0f, 0f, 5f, false, 0f, 0f, 0f)]
    [InlineData(0f, 0f, 0f, 5.01f, true, 0f, 4f, 90f)]
    [InlineData(0f, 0f, 8.9f, 5f, false, 0f, 0f, 0f)]
    [InlineData(0f, 0f, 3f, 7f, true, 3f, 4f, 90f)]
    [InlineData(0f, 0f, 30f, 20f, true, 8f, 4f, 36.027f)]
    [InlineData(0f, 0f, -30f, 20f, true, -8f, 4f, 143.973f)]
    [InlineData(0f, 0f, 30f, -20f, true, 8f, -4f, -36.027f)]
    [InlineData(0f, 0f, -2f, -5.5f, true, -2f, -4f, -90f)]
    [InlineData(0f, 0f, 9f, 0f, false, 0f, 0f, 0f)]
    [InlineData(0f, 0f, 9.01f, 0f, true, 8f, 0f, 0f)]
    [InlineData(0f, 0f, 9.5f, 4.5f, true, 8f, 4f, 18.435f)]
    [InlineData(0f, 0f, -9.5f, -4.9f, true, -8f, -4f, -149.036f)]
    [InlineData(0f, 0f, -12f, 1f, true, -8f, 1f, 180f)]
    // The box goes with the player.
    [InlineData(10f, -3f, 10f, 2f, false, 0f, 0f, 0f)]
    [InlineData(10f, -3f, 10f, 2.5f, true, 10f, 1f, 90f)]
    [InlineData(10f, -3f, 0f, -3f, true, 2f, -3f, 180f)]
    [InlineData(10f, -3f, 40f, -40f, true, 18f, -7f, -56.31f)]
    public void The_marker_sits_on_the_edge_of_the_view_towards_its_owner(float px, float py, float ex, float ey,
        bool visible, float mx, float my, float flecha)
    {
        var h = Flota.Nueva();
        h.Player.Transform.Position = new Vector3(px, py, 0);
        var (d, marca) = Dueño(h, new Vector3(ex, ey, 0));
        // Both turns start away from zero, so the check below shows that the marker is set
        // upright, hidden or not, and does not take on its owner's turn.
        d.Transform.Rotation = 35f;
        marca.Rotation = 12f;
        Indicadores.Indicador(marca, h.Player, d.Transform);
        Assert.Equal(visible, marca.Entity.ActiveSelf);
        Assert.Equal(0f, marca.Rotation);
        if (!visible) return;
        Assert.Equal(new Vector3(mx, my, 0), marca.Position);
        // Its arrow points from the marker at the owner (degrees, anticlockwise from +x).
        Assert.Equal(flecha, marca.GetChild(0).Rotation, 2);
    }

    [Fact]
    public void A_hidden_marker_keeps_its_last_place_and_is_moved_as_soon_as_it_shows()
    {
        var h = Flota.Nueva();
        var (d, marca) = Dueño(h, new Vector3(0, 20, 0));
        Indicadores.Indicador(marca, h.Player, d.Transform);
        Assert.Equal(new Vector3(0, 4, 0), marca.Position);
        // One unit away on both axes is inside the view, so the marker is only switched off.
        d.Transform.Position = new Vector3(1, 1, 0);
        Indicadores.Indicador(marca, h.Player, d.Transform);
        Assert.False(marca.Entity.ActiveSelf);
        Assert.Equal(new Vector3(0, 4, 0), marca.Position);
        // Out of view again on the left: x is clamped to -8, while y is within 4 units and passes
        // unchanged.
        d.Transform.Position = new Vector3(-20, 2, 0);
        Indicadores.Indicador(marca, h.Player, d.Transform);
        Assert.True(marca.Entity.ActiveSelf);
        Assert.Equal(new Vector3(-8, 2, 0), marca.Position);
    }

    [Fact]
    public void An_enemy_cuts_its_marker_loose_and_carries_it_along_the_view_edge()
    {
        var h = Flota.Nueva();
        // At 10.5 the ship is past the 9-unit limit, yet its marker stays off until a frame has
        // placed it.
        var en = h.Barco(PlantillasEnemigos.BarcoNormal, 10.5f, 3f);
        Assert.Equal("Indicador", en.indicador!.Entity.Name);
        Assert.Null(en.indicador.Parent);
        Assert.Equal(0, en.Transform.ChildCount);
        Assert.False(en.indicador.Entity.ActiveSelf);
        h.RunFrames(1);
        Assert.True(en.indicador.Entity.ActiveSelf);
        Assert.Equal(new Vector3(8, 3, 0), en.indicador.Position);
        h.RunFrames(20);
        // The ship turns as it circles; the marker does not.
        Assert.NotEqual(0f, en.Transform.Rotation);
        Assert.Equal(0f, en.indicador.Rotation);
        // Paused, the marker still follows the player.
        Broadside.Game.Run.Controller.pausa = true;
        try
        {
            // The ship is now about nine units above the player, so the marker's height is clamped
            // to -6 + 4 = -2.
            h.Player.Transform.Position = new Vector3(0, -6, 0);
            h.RunFrames(1);
            Assert.Equal(new Vector3(8, -2, 0), en.indicador.Position);
        }
        finally { Broadside.Game.Run.Controller.pausa = false; }
    }

    [Fact]
    public void A_marker_whose_owner_is_gone_takes_itself_away()
    {
        var h = Flota.Nueva();
        var en = h.Barco(PlantillasEnemigos.BarcoNormal, 0, 20);
        h.RunFrames(1);
        var marca = en.indicador!.Entity;
        Assert.True(marca.ActiveSelf);
        // The marker has no parent, so it does not go with the ship and must find out in its own
        // frames that its owner is gone.
        h.Scene.Remove(en.Entity);
        h.RunFrames(2);
        Assert.False(Entity.Exists(marca));
    }

    /// <summary>
    /// The third is cut to a whole number before it is doubled. For 50 it is 16, so the looks
    /// change at 32, 16 and 0, each step belonging to the worse look; 33 still shows the first
    /// look, though two exact thirds would be 33.33.
    /// </summary>
    [Theory]
    [InlineData(50, 50, 0)]
    [InlineData(33, 50, 0)]
    [InlineData(32, 50, 1)]
    [InlineData(17, 50, 1)]
    [InlineData(16, 50, 2)]
    [InlineData(1, 50, 2)]
    [InlineData(0, 50, 3)]
    [InlineData(-20, 50, 3)]
    [InlineData(51, 75, 0)]
    [InlineData(50, 75, 1)]
    [InlineData(25, 75, 2)]
    [InlineData(67, 100, 0)]
    [InlineData(66, 100, 1)]
    [InlineData(34, 100, 1)]
    [InlineData(33, 100, 2)]
    [InlineData(1333, 2000, 0)]
    [InlineData(1332, 2000, 1)]
    [InlineData(666, 2000, 2)]
    public void Damage_looks_are_thirds_of_the_maximum_life(int vida, int vidaMax, int look)
    {
        var s = Art.EnemyLooks("Damage");
        Assert.Same(s[look], Aspectos.Elegir(vida, vidaMax, s[0], s[1], s[2], s[3]));
    }

    /// <summary>
    /// No maximum is passed here: the steps stay at 32, 16 and 0 whatever life the ship began with.
    /// </summary>
    [Theory]
    [InlineData(50, 0)]
    [InlineData(33, 0)]
    [InlineData(32, 1)]
    [InlineData(17, 1)]
    [InlineData(16, 2)]
    [InlineData(1, 2)]
    [InlineData(0, 3)]
    public void The_blade_ship_looks_change_at_fixed_steps(int vida, int look)
    {
        var s = Art.EnemyLooks("Rapido");
        Assert.Same(s[look], Aspectos.ElegirCuchillas(vida, s[0], s[1], s[2], s[3]));
    }
}

using System.Numerics;
using Broadside.Engine;
using Broadside.Game.Enemies;
using Broadside.Game.Run;
using Broadside.Game.Scenes;
using Broadside.Tests.Enemies;
using Broadside.Tests.Game;
using Xunit;

namespace Broadside.Tests.Bosses;

/// <summary>Bosses can be read: their life on a bar, the ghost's warning before its barrage, no wake from a ghost unseen.</summary>
[Collection(PartidaCollection.Name)]
public class JefesVisiblesTests
{
    private static Template Plantilla(string jefe) => jefe switch
    {
        "ghost" => PlantillasJefes.BarcoFantasma,
        "ice" => PlantillasJefes.BarcoHielo,
        "fire" => PlantillasMundo2.BarcoFuego,
        _ => PlantillasMundo2.Serpiente,
    };

    // Life taken is set by hand: a ship's own life, or for the serpent 50 off each of its first five segments.
    [Theory]
    [InlineData("ghost", "English", "Ghost Ship", 375, 0.5f)]
    [InlineData("ice", "Spanish", "Barco de Hielo", 300, 0.2f)]
    [InlineData("fire", "English", "Flame Ship", 1500, 0.75f)]
    [InlineData("fire", "Spanish", "Barco de Fuego", 500, 0.25f)]
    [InlineData("serpent", "English", "Abaloth", 0, 1250f / 1500f)]
    public void The_boss_bar_shows_the_boss_by_its_banner_name_follows_its_life_and_goes_with_it(string jefe, string idioma, string nombre, int vida, float fraccion)
    {
        var h = Flota.Nueva(language: idioma);
        var lineas = new List<string>();
        h.Runtime.Traced += lineas.Add;
        var barra = h.Scene.FindBehaviour<BarraJefe>()!;
        h.RunFrames(20);
        Assert.False(barra.Visible);

        h.Scene.Spawn(Plantilla(jefe), new Vector3(0, 30, 0));
        h.RunFrames(20);
        Assert.True(barra.Visible);
        Assert.Equal(nombre, barra.nombre!.Text);
        Assert.Equal(1f, barra.Fraccion);
        Assert.Equal(new[] { "boss bar " + nombre }, lineas.Where(l => l.StartsWith("boss bar")));

        var barco = h.Scene.FindBehaviour<BarcoEnemigo>();
        var segmentos = h.Scene.FindBehaviours<SerpienteComponente>();
        if (jefe == "serpent")
        {
            Assert.Equal(15, segmentos.Count);
            foreach (var s in segmentos.Take(5)) s.vida -= 50;
        }
        else barco!.vida = vida;
        h.RunFrames(1);
        Assert.Equal(fraccion, barra.Fraccion, 3);
        Assert.Equal(barra.anchoLleno * fraccion, barra.relleno!.Size.X, 1);

        // Sunk, or the last of the serpent gone: the bar goes.
        if (jefe == "serpent") foreach (var s in segmentos) s.vida = 0;
        else barco!.muerto = true;
        h.RunFrames(3);
        Assert.False(barra.Visible);
    }

    [Fact]
    public void The_ghost_leaves_no_wake_while_faded_out_and_its_wake_returns_as_it_fades_in()
    {
        var h = Flota.Nueva();
        var espuma = h.Scene.FindBehaviour<Estelas>()!;
        var g = h.Scene.Spawn(PlantillasJefes.BarcoFantasma, new Vector3(0, 30, 0)).GetComponent<BarcoFantasma>()!;
        var sr = g.spriteRenderer!;
        // Sailing in at full sight: a wake.
        h.RunFrames(300);
        Assert.True(espuma.Visibles > 0);

        // The fade out reaches alpha 0 about 100 frames into its 5 s; the last patches dropped before fade within 0.9 s.
        Assert.True(h.RunUntil(() => g.modoDisparo == 1 && sr.Color.A <= 0f, 800));
        h.RunFrames(60);
        int vistos = 0;
        while (g.modoDisparo == 1 && g.desaparecer)
        {
            Assert.True(sr.Color.A <= 0f);
            vistos = Math.Max(vistos, espuma.Visibles);
            h.RunFrames(1);
        }
        Assert.Equal(0, vistos);

        // Fading back in it sails with a wake again once it can be seen.
        Assert.True(h.RunUntil(() => sr.Color.A > 0.3f, 120));
        h.RunFrames(20);
        Assert.True(espuma.Visibles > 0);
    }

    [Fact]
    public void The_ghost_warns_about_a_second_before_its_barrage_and_not_at_other_times()
    {
        var h = Flota.Nueva();
        var g = h.Scene.Spawn(PlantillasJefes.BarcoFantasma, new Vector3(0, 30, 0)).GetComponent<BarcoFantasma>()!;
        var aviso = g.Entity.GetComponent<AvisoFantasma>()!;
        int frame = 0, primerAviso = -1, rafaga = -1;
        // Two whole cycles of 23 s.
        for (; frame < 2 * 23 * 60 + 60; frame++)
        {
            h.RunFrames(1);
            bool anillo = aviso.anillo!.Enabled;
            Assert.Equal(aviso.avisando, anillo);
            if (anillo && primerAviso < 0) primerAviso = frame;
            if (g.modoDisparo == 2 && rafaga < 0) rafaga = frame;
            // Never during normal fire, fading out or the barrage itself.
            if (g.modoDisparo != 1 || g.desaparecer) Assert.False(anillo);
        }
        Assert.InRange(rafaga - primerAviso, 55, 65);
    }
}

[Collection(PartidaCollection.Name)]
public class JaulaVisibleTests
{
    [Fact]
    public void The_weakest_wall_is_marked_the_nearest_of_equals_and_the_cage_goes_whole_when_one_breaks()
    {
        var h = Flota.Nueva();
        BarcoHielo.ataque = 1;
        var jaula = h.Scene.Spawn(PlantillasJefes.MuroHielo, new Vector3(0, 0, 0));
        var vista = jaula.GetComponent<JaulaVisible>()!;
        var piezas = h.Scene.FindBehaviours<muroHielo>();
        h.RunFrames(2);
        // In the middle all are as near; the top wall, under the counters, is passed over.
        Assert.Equal(2, vista.marcada);
        Assert.True(vista.marca!.Enabled);
        Assert.Equal(-(PlantillasJefes.MitadJaula - JaulaVisible.Adentro), vista.marca.Entity.Transform.Position.Y, 3);

        // All whole: the wall the ship is closest to, its mark on the wall facing the ship.
        h.Player.Transform.Position = new Vector3(-3, 1, 0);
        h.RunFrames(1);
        Assert.Equal(3, vista.marcada);
        Assert.Equal(new Vector2(-(PlantillasJefes.MitadJaula - JaulaVisible.Adentro), 1), vista.marca.Entity.Transform.Position.XY());

        // A cracked wall is the weakest, however far, and looks darker than a whole one.
        var derecha = piezas.Single(p => p.pos == 4);
        derecha.vida = 40;
        h.RunFrames(1);
        Assert.Equal(4, vista.marcada);
        Assert.True(derecha.sprRenderer!.Color.B < piezas.Single(p => p.pos == 2).sprRenderer!.Color.B);

        derecha.vida = 0;
        h.RunFrames(3);
        Assert.Equal(0, BarcoHielo.ataque);
        Assert.False(Entity.Exists(jaula));
        Assert.Equal(0, h.ContarNombre("Escarcha"));
    }
}

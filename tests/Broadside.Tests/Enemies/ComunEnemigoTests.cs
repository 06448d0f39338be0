using System.Numerics;
using Broadside.Engine;
using Broadside.Game.Enemies;
using Broadside.Game.Player;
using Broadside.Game.Run;
using Broadside.Game.Scenes;
using Broadside.Tests.Game;
using Xunit;

namespace Broadside.Tests.Enemies;

/// <summary>What the enemy hulls do alike, checked on each kind that shares it.</summary>
[Collection(PartidaCollection.Name)]
public class ComunEnemigoTests
{
    /// <summary>One hull of a kind, well away from the player, with its sprite and its dead flag.</summary>
    private static (Entity Casco, SpriteRenderer Sprite, Func<bool> Muerto) Casco(Harness h, string tipo, Vector3 donde)
    {
        var plantilla = tipo switch
        {
            "BarcoNormal" => PlantillasEnemigos.BarcoNormal,
            "Cuchillas" => PlantillasMundo2.BarcoCuchilla,
            "SerpienteComponente" => PlantillasMundo2.SerpienteComponente,
            "BarcoFantasma" => PlantillasJefes.BarcoFantasma,
            "BarcoHielo" => PlantillasJefes.BarcoHielo,
            _ => PlantillasMundo2.BarcoFuego,
        };
        var e = h.Scene.Spawn(plantilla, donde);
        if (tipo == "SerpienteComponente")
        {
            // A lone segment goes at once: give it one behind.
            var cola = h.Scene.Spawn(PlantillasMundo2.SerpienteComponente, donde + new Vector3(0, 2, 0));
            e.GetComponent<SerpienteComponente>()!.setCompSiguiente(cola);
            cola.GetComponent<SerpienteComponente>()!.setCompAnterior(e);
        }
        h.RunFrames(1);
        if (e.GetComponent<Cuchillas>() is { } c) return (e, c.spriteRenderer!, () => c.muerto);
        if (e.GetComponent<SerpienteComponente>() is { } s) return (e, s.spr!, () => s.vida <= 0);
        var b = e.GetComponent<BarcoEnemigo>()!;
        return (e, b.spriteRenderer!, () => b.muerto);
    }

    private static void Vida(Entity casco, int vida)
    {
        if (casco.GetComponent<Cuchillas>() is { } c) c.vida = vida;
        else casco.GetComponent<BarcoEnemigo>()!.vida = vida;
    }

    [Theory]
    [InlineData("BarcoNormal")]
    [InlineData("Cuchillas")]
    [InlineData("BarcoFantasma")]
    [InlineData("BarcoHielo")]
    [InlineData("BarcoFuego")]
    public void A_wreck_lies_still_and_settles_into_the_sea_over_its_two_seconds_then_goes(string tipo)
    {
        var h = Flota.Nueva();
        var (casco, sprite, muerto) = Casco(h, tipo, new Vector3(20, 20, 0));
        Vida(casco, 5);
        h.Disparo(casco.Transform.Position);
        Assert.True(h.RunUntil(muerto, 5));
        Assert.Equal(0f, sprite.Sink);
        h.RunFrames(60);
        // Halfway through the delay, halfway down.
        Assert.InRange(sprite.Sink, 0.45f, 0.55f);
        Assert.Equal(Vector2.Zero, casco.Body!.Velocity);
        h.RunFrames(55);
        Assert.InRange(sprite.Sink, 0.9f, 0.97f);
        Assert.True(Entity.Exists(casco));
        h.RunFrames(8);
        Assert.False(Entity.Exists(casco));
    }

    [Theory]
    [InlineData("BarcoNormal")]
    [InlineData("Cuchillas")]
    [InlineData("SerpienteComponente")]
    [InlineData("BarcoFantasma")]
    public void A_strike_bursts_where_it_lands_switches_the_homing_aid_off_and_spends_one_pass(string tipo)
    {
        var h = Flota.Nueva();
        Controller.numSexante = 1;
        Controller.penetration = 1;
        var (casco, _, _) = Casco(h, tipo, new Vector3(20, 20, 0));
        var tiro = h.Disparo(new Vector3(-30, -30, 0));
        h.RunFrames(1);
        // As if the aid had locked on a ship beyond this hull.
        var sexante = tiro.GetComponentInChildren<Sexante>()!;
        sexante.aimbot = true;
        int tocados = Controller.damaged;
        var donde = casco.Transform.Position;
        tiro.Transform.Position = donde;
        Assert.Equal(0, h.ContarNombre("Explosion"));
        Assert.True(h.RunUntil(() => Controller.damaged > tocados, 5));
        var estallido = Assert.Single(h.Scene.Entities, e => Entity.Exists(e) && e.Name == "Explosion");
        Assert.True(Vector3.Distance(donde, estallido.Transform.Position) < 0.5f, $"burst at {estallido.Transform.Position}, struck at {donde}");
        Assert.False(sexante.aimbot);
        Assert.True(Entity.Exists(tiro));
        Assert.Equal(0, tiro.GetComponent<Bala>()!.penetracion);
    }

    // Within range the fire clock runs; the voodoo fear holds it where it stands, and once the fear is over the shot
    // comes when the clock, unchanged, reaches the interval.
    [Theory]
    [InlineData("BarcoNormal", 4f)]
    [InlineData("BarcoFantasma", 4f)]
    [InlineData("BarcoFuego", 2f)]
    [InlineData("BarcoHielo", 2f)]
    public void Voodoo_fear_holds_the_fire_clock_of_every_ship_that_fires(string tipo, float intervalo)
    {
        var h = Flota.Nueva();
        // Eight units off: in range of all of them, and too close for the ice ship's cage.
        var (casco, _, _) = Casco(h, tipo, h.Player.Transform.Position + new Vector3(0, 8, 0));
        var barco = casco.GetComponent<BarcoEnemigo>()!;
        Assert.Equal(intervalo, barco.tiempoDisparo);
        barco.timer = 1f;
        Controller.vuduFear = true;
        h.RunFrames(120);
        Assert.Equal(1f, barco.timer);
        Assert.Equal(0, h.Contar<BalaEnemiga>());
        Controller.vuduFear = false;
        int frames = 0;
        Assert.True(h.RunUntil(() => { frames++; return h.Contar<BalaEnemiga>() > 0; }, 300));
        // The shot comes on the frame after the clock reaches the interval, and a clock summed in frame steps may
        // get there a frame or two late.
        Assert.InRange(frames, (intervalo - 1f) * 60, (intervalo - 1f) * 60 + 4);
        Assert.Equal(0f, barco.timer);
    }
}

using System.Numerics;
using Broadside.Engine;
using Broadside.Engine.UI;
using Broadside.Game.Enemies;
using Broadside.Game.Run;
using Broadside.Game.Scenes;
using Broadside.Tests.Game;
using Xunit;

namespace Broadside.Tests.Items;

/// <summary>The merchant's schedule, its arrival beside a ship at rest, and its leaving.</summary>
[Collection(PartidaCollection.Name)]
public class MercanteTests
{
    private static int Mercantes(Harness h)
    {
        int n = 0;
        foreach (var e in h.Scene.Entities) if (e.Name == "BarcoMercante" && !e.IsRemoved) n++;
        return n;
    }

    [Fact]
    public void The_merchant_comes_after_rounds_3_7_12_and_17()
    {
        var p = new Paneles();
        var c = p.H.Controller;
        var rondas = new List<int>();
        for (int r = 1; r <= 19; r++)
        {
            int antes = Mercantes(p.H);
            c.round = r;
            Controller.killCount = Controller.spawnTotal;
            Controller.boss1Muerto = Controller.boss2Muerto = true;
            c.RondaTerminada();
            if (Mercantes(p.H) > antes)
            {
                rondas.Add(r);
                Assert.False(c.siguienteBtn!.ActiveSelf);
            }
            c.siguienteBtn!.SetActive(true);
            c.desactivarSiguiente = false;
        }
        Assert.Equal(new[] { 3, 7, 12, 17 }, rondas);
    }

    /// <summary>A merchant spawned three units from a player whose body velocity the test holds.</summary>
    private static (Paneles, BarcoMercante) Junto(Vector2 velocidadJugador)
    {
        var p = new Paneles();
        Controller.rondaTerminada = true;
        var j = p.H.Jugador;
        // The ship no longer steers its body, so the velocity set here stays.
        j.rb2d = null;
        var m = p.H.Scene.Spawn(PlantillasMercante.BarcoMercante, p.H.Player.Transform.Position + new Vector3(0, 3, 0));
        p.H.Player.Body!.Velocity = velocidadJugador;
        return (p, m.GetComponent<BarcoMercante>()!);
    }

    [Theory]
    [InlineData(0f, 0f, true)]
    [InlineData(0.0001f, 0f, false)]
    [InlineData(0f, -0.000001f, false)]
    public void The_shop_button_needs_the_player_exactly_at_rest(float vx, float vy, bool tienda)
    {
        var (p, m) = Junto(new Vector2(vx, vy));
        p.H.RunFrames(30);
        Assert.Equal(tienda, p.Tienda.BotonTienda.ActiveSelf);
        Assert.Equal(tienda, m.enPosicion);
        Assert.Equal(Vector2.Zero, m.rb2d!.Velocity);
    }

    [Theory]
    [InlineData(5f, 0f, 4f)]
    [InlineData(6f, 6f, 5f)]
    [InlineData(0.5f, 0.5f, 0f)]
    public void The_merchant_approaches_one_slower_than_the_ships_speed_stat(float stat, float actual, float esperada)
    {
        var (p, m) = Junto(Vector2.Zero);
        // A ship just out of a pause has speed 0 until its stick moves; the stat is what counts.
        p.H.Jugador.auxVelocity = stat;
        p.H.Jugador.velocidad = actual;
        p.H.RunFrames(1);
        Assert.Equal(esperada, m.velocidad);
    }

    [Fact]
    public void A_visit_from_arrival_through_the_shop_to_leaving_the_map()
    {
        var p = new Paneles();
        var h = p.H;
        var c = h.Controller;
        p.TerminarRonda(3);
        var siguiente = c.siguienteBtn!;
        Assert.False(siguiente.ActiveSelf);
        var m = h.Scene.FindByName("BarcoMercante")!.GetComponent<BarcoMercante>()!;
        var marca = m.indicador!.Entity;

        // It sails in from (0, 40) at 4 units/s, facing the ship, and stops within 5 units of it.
        h.RunFrames(2);
        Assert.Equal(4f, m.rb2d!.Velocity.Length(), 3);
        Assert.True(h.RunUntil(() => p.Tienda.BotonTienda.ActiveSelf, 800));
        Assert.InRange(Vector3.Distance(m.Transform.Position, h.Player.Transform.Position), 4.9f, 5f);

        // A pause from the pause screen withdraws the button; resuming at rest offers it again.
        h.Scene.FindBehaviour<BotonPausa>()!.Pausar();
        h.RunFrames(1);
        Assert.False(p.Tienda.BotonTienda.ActiveSelf);
        Assert.False(m.enPosicion);
        h.Scene.FindBehaviour<ResumeGame>()!.Resume();
        h.RunFrames(2);
        Assert.True(p.Tienda.BotonTienda.ActiveSelf);

        Assert.True(p.Tienda.BotonTienda.GetComponent<UiButton>()!.Click());
        h.RunFrames(3);
        Assert.False(m.enPosicion);
        Assert.Equal(Vector2.Zero, m.rb2d.Velocity);
        Assert.True(m.Entity.ActiveSelf);

        Assert.True(p.Tienda.Cerrar.Entity.GetComponent<UiButton>()!.Click());
        h.RunFrames(1);
        // The next-round button comes back once, on the first leaving frame.
        Assert.True(siguiente.ActiveSelf);
        siguiente.SetActive(false);
        // Straight away from the ship at the ship's own speed.
        var away = Vector2.Normalize(new Vector2(m.Transform.Position.X - h.Player.Transform.Position.X, m.Transform.Position.Y - h.Player.Transform.Position.Y));
        Assert.Equal(5f, m.rb2d.Velocity.Length(), 3);
        Assert.True(Vector2.Dot(away, Vector2.Normalize(m.rb2d.Velocity)) > 0.999f);
        h.RunFrames(1);
        Assert.False(siguiente.ActiveSelf);

        Assert.True(h.RunUntil(() => !Entity.Exists(m.Entity), 60 * 20));
        Assert.False(Entity.Exists(marca));
        Assert.False(p.Tienda.BotonTienda.ActiveSelf);
    }
}

using System.Numerics;
using Broadside.Engine;
using Broadside.Game.Enemies;
using Broadside.Game.Player;
using Broadside.Game.Run;
using Broadside.Game.Scenes;
using Broadside.Tests.Enemies;
using Broadside.Tests.Game;
using Xunit;

namespace Broadside.Tests.Bosses;

[Collection(PartidaCollection.Name)]
public class BarcoHieloTests
{
    private static BarcoHielo Hielo(Harness h, float x, float y)
    {
        var b = h.Scene.Spawn(PlantillasJefes.BarcoHielo, new Vector3(x, y, 0)).GetComponent<BarcoHielo>()!;
        h.RunFrames(1);
        return b;
    }

    private static List<muroHielo> Piezas(Harness h) => h.Scene.FindBehaviours<muroHielo>().Where(m => Entity.Exists(m.Entity) && !m.Entity.RemovalPending).ToList();

    private static muroHielo Jaula(Harness h, out Entity raiz)
    {
        raiz = h.Scene.Spawn(PlantillasJefes.MuroHielo, h.Player.Transform.Position);
        BarcoHielo.ataque = 1;
        h.RunFrames(1);
        // The last in update order: the others see a cleared attack only on their next frame.
        return Piezas(h)[^1];
    }

    // Its ring of eight is in AnilloTests.
    [Fact]
    public void It_starts_with_1500_life_a_two_second_ring_at_speed_twelve_and_no_cage()
    {
        var h = Flota.Nueva();
        BarcoHielo.ataque = 1;
        Controller.boss2Muerto = true;
        var b = Hielo(h, 0, 30);
        Assert.Equal((1500, 1500, 2f, 12f), (b.vida, b.vidaMax, b.tiempoDisparo, b.balaVelocidad));
        Assert.Equal(0, BarcoHielo.ataque);
        Assert.False(Controller.boss2Muerto);
    }

    // The cage clock only runs while the player is more than 10 units off: at 9.5 it never comes; at 12 (in combat
    // range) and at 30 (closing in) it comes after five seconds of such frames.
    [Theory]
    [InlineData(9.5f, false)]
    [InlineData(12f, true)]
    [InlineData(30f, true)]
    public void A_player_within_ten_units_is_never_caged(float distancia, bool jaula)
    {
        var h = Flota.Nueva();
        var b = Hielo(h, 0, distancia);
        for (int f = 0; f < 60 * 12; f++)
        {
            // Hold the ship at its distance (it would otherwise circle or close in).
            b.Transform.Position = new Vector3(0, distancia, 0);
            h.RunFrames(1);
            if (Piezas(h).Count > 0) break;
        }
        Assert.Equal(jaula, Piezas(h).Count == 4);
        Assert.Equal(jaula ? 1 : 0, BarcoHielo.ataque);
        if (!jaula) return;
        // Laid around the player's position, and it took five seconds.
        Assert.Equal(h.Player.Transform.Position.XY(), h.Scene.FindByName("MuroHielo")!.Transform.Position.XY());
        Assert.InRange(h.Runtime.Time.FrameCount, 300, 304);
    }

    // While a cage stands: within 20 units the ship backs straight away at its speed, beyond it stands still; it
    // never fires.
    [Theory]
    [InlineData(5f, 0f, 3f)]
    [InlineData(0f, -19.5f, 3f)]
    [InlineData(-14f, 14f, 3f)]
    [InlineData(20f, 0f, 0f)]
    [InlineData(0f, 25f, 0f)]
    public void With_a_cage_standing_it_keeps_twenty_units_away_and_holds_its_fire(float x, float y, float velocidad)
    {
        var h = Flota.Nueva();
        var b = Hielo(h, x, y);
        BarcoHielo.ataque = 1;
        b.timer = 5f;
        h.RunFrames(2);
        var v = b.rb2d!.Velocity;
        Assert.Equal(velocidad, v.Length(), 3);
        if (velocidad > 0)
        {
            var fuera = Vector2.Normalize(new Vector2(x, y));
            Assert.Equal(1f, Vector2.Dot(Vector2.Normalize(v), fuera), 3);
        }
        Assert.Equal(0, h.ContarNombre("BalaHielo"));
        // Backing off, its fire clock starts again from nothing: no ring the moment the cage falls.
        if (velocidad > 0) Assert.Equal(0f, b.timer);
    }

    // Its sinking by poison or by a shot is in HundimientoJefesTests.

    // Wall pieces ---------------------------------------------------------------------------------------------

    [Theory]
    [InlineData(51, false)]
    [InlineData(50, false)]
    [InlineData(49, true)]
    [InlineData(1, true)]
    public void A_piece_shows_its_cracks_below_fifty(int vida, bool agrietado)
    {
        var h = Flota.Nueva();
        var p = Jaula(h, out _);
        p.vida = vida;
        h.RunFrames(1);
        Assert.Same(agrietado ? Art.MuroHieloJodido : Art.MuroHielo, p.sprRenderer!.Sprite);
        Assert.Equal(4, Piezas(h).Count);
    }

    [Fact]
    public void At_zero_a_piece_goes_and_the_whole_cage_with_it()
    {
        var h = Flota.Nueva();
        var p = Jaula(h, out var raiz);
        p.vida = 0;
        h.RunFrames(1);
        Assert.Equal(0, BarcoHielo.ataque);
        Assert.Equal(3, Piezas(h).Count);
        h.RunFrames(1);
        Assert.Empty(Piezas(h));
        Assert.False(Entity.Exists(raiz));
    }

    [Theory]
    [InlineData(0)]
    [InlineData(3)]
    public void A_shot_is_stopped_by_the_ice_whatever_its_penetration(int penetracion)
    {
        var h = Flota.Nueva();
        var p = Jaula(h, out _);
        Controller.penetration = penetracion;
        var muro = p.sprRenderer!.Entity.Transform.Position;
        var tiro = h.Disparo(muro);
        h.RunFrames(2);
        Assert.False(Entity.Exists(tiro));
        Assert.Equal(75, p.vida);
        Assert.Equal(1, h.ContarNombre("Explosion"));
    }

    // Each piece fires across the cage from its own side at once and then every two seconds, paused or not.
    [Theory]
    [InlineData(1, -5.5f, 5.5f, 5f, 5f, 0f, -12f)]
    [InlineData(2, -5.5f, 5.5f, -5f, -5f, 0f, 12f)]
    [InlineData(3, -5f, -5f, -5.1f, 4.55f, 12f, 0f)]
    [InlineData(4, 5f, 5f, -5.1f, 4.55f, -12f, 0f)]
    public void The_pieces_fire_across_the_cage_through_a_pause(int pos, float x0, float x1, float y0, float y1, float vx, float vy)
    {
        var h = Flota.Nueva();
        h.Player.Transform.Position = new Vector3(10, -6, 0);
        h.RunFrames(1);
        Jaula(h, out var raiz);
        Assert.Single(Piezas(h), q => q.pos == pos);
        var c = raiz.Transform.Position;
        Controller.pausa = true;
        h.RunFrames(60 * 5);
        var disparos = h.Scene.Entities.Where(e => e.Name == "BalaHielo" && Entity.Exists(e)).ToList();
        // Four pieces each fire at once and at 2 s and 4 s; paused, every shot holds still where it was fired.
        Assert.Equal(12, disparos.Count);
        Assert.All(disparos, d => Assert.Equal(Vector2.Zero, d.Body!.Velocity));
        Assert.Equal(3, disparos.Count(d => d.GetComponent<BalaEnemiga>()!.velocidad == new Vector2(vx, vy)));
        Controller.pausa = false;
        h.RunFrames(2);
        var propios = h.Scene.Entities.Where(e => e.Name == "BalaHielo" && Entity.Exists(e) && e.Body!.Velocity == new Vector2(vx, vy)).ToList();
        Assert.Equal(3, propios.Count);
        foreach (var e in propios)
        {
            // Measured from the cage's centre, along its side and, after three frames of flight (the frame it was fired in and two after the pause), 0.6 off it.
            var q = e.Transform.Position - c;
            Assert.InRange(q.X, x0 - 0.65f, x1 + 0.65f);
            Assert.InRange(q.Y, y0 - 0.65f, y1 + 0.65f);
        }
    }
}

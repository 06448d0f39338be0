/*
 * Follows the parrot through its cycle: hidden on the ship, out to a coin, back, and hidden again
 * on landing. A Montaje supplies the started run; SoltarLoro places the parrot at the ship and
 * SoltarMoneda drops a coin at an offset from it. The tests then step frames and read the parrot's
 * fields together with static state such as Controller.money, Coin.numMonedas and Loro.regreso.
 * Frame limits on RunUntil turn a flight that never finishes into a failure instead of a hang.
 */
using System.Numerics;
using Broadside.Engine;
using Broadside.Game.Player;
using Broadside.Game.Run;
using Broadside.Game.Scenes;
using Broadside.Tests.Game;
using Xunit;

namespace Broadside.Tests.PauseParrot;

/// <summary>The parrot: riding, noticing a coin, the flight out and back, its gold, the wing beat and the pause.</summary>
[Collection(PartidaCollection.Name)]
public class LoroTests
{
    private static readonly Vector2 Cerca = new(2.5f, 0);

    /// <summary>
    /// ModDinero multiplies both payments, while ship 2 doubles only the one on arrival. The last
    /// row gives 100 x 2 x 2 = 400 at the coin and 100 x 2 = 200 on landing, 600 in all.
    /// </summary>
    [Theory]
    [InlineData(0, 1, 100, 100)]
    [InlineData(0, 2, 200, 200)]
    [InlineData(2, 1, 200, 100)]
    [InlineData(2, 2, 400, 200)]
    public void Gold_paid_on_reaching_the_coin_and_again_when_it_is_removed_on_landing(int ship, int modDinero, long alLlegar, long alAterrizar)
    {
        var m = new Montaje(ship, p => p.SetInt("ModDinero", modDinero));
        var loro = m.SoltarLoro();
        var moneda = m.SoltarMoneda(Cerca);

        Assert.True(m.H.RunUntil(() => Controller.money > 0, 120));
        Assert.Equal(alLlegar, Controller.money);
        // Between arrival and landing the coin still exists with its picture switched off; its
        // removal is what brings the second payment.
        Assert.True(Entity.Exists(moneda));
        Assert.False(moneda.GetComponent<SpriteRenderer>()!.Enabled);
        Assert.Single(m.H.Audio.Played, Sounds.Coin);

        Assert.True(m.H.RunUntil(() => !Entity.Exists(moneda), 120));
        Assert.Equal(alLlegar + alAterrizar, Controller.money);
        Assert.Equal(0, Coin.numMonedas);
        Assert.False(Montaje.Visible(loro));
        Assert.False(loro.volando);
        // Still a single coin sound, so the payment on landing is silent.
        Assert.Single(m.H.Audio.Played, Sounds.Coin);
    }

    [Fact]
    public void Rides_hidden_on_the_sailing_ship()
    {
        var m = new Montaje();
        var loro = m.SoltarLoro();
        m.H.Stick(1, 0.5f);
        m.H.RunFrames(40);

        var barco = m.H.Player.Transform.Position;
        Assert.True(Vector2.Distance(new Vector2(barco.X, barco.Y), Plano(loro)) < 0.01f);
        // Guards the distance check above: with a ship that had not moved, a parrot left at the
        // start would pass it too.
        Assert.NotEqual(0f, barco.X);
        Assert.False(Montaje.Visible(loro));
        Assert.False(loro.volando);
    }

    [Theory]
    [InlineData(2.5f, true)]
    [InlineData(-3.2f, true)]
    [InlineData(4.5f, false)]
    public void Flies_out_only_to_a_coin_within_its_reach(float dx, bool sale)
    {
        var m = new Montaje();
        var loro = m.SoltarLoro();
        var moneda = m.SoltarMoneda(new Vector2(dx, 0));
        m.H.RunFrames(2);

        Assert.Equal(sale, loro.volando);
        Assert.Equal(sale, Montaje.Visible(loro));
        if (!sale) return;
        Assert.Same(moneda, loro.moneda);
        // Straight at the coin, one faster than the ship, facing it.
        var v = loro.rb2d!.Velocity;
        Assert.Equal(m.H.Jugador.velocidad + 1, v.Length(), 3);
        Assert.Equal(MathF.Sign(dx), MathF.Sign(v.X));
        Assert.Equal(dx > 0 ? -90f : 90f, loro.Transform.Rotation, 2);
    }

    [Fact]
    public void A_coin_arriving_during_a_flight_is_fetched_after_landing()
    {
        var m = new Montaje();
        var loro = m.SoltarLoro();
        var primera = m.SoltarMoneda(Cerca);
        m.H.RunFrames(2);
        // Dropped while the parrot is already out; the target must stay the first coin until that
        // one is removed.
        var segunda = m.SoltarMoneda(new Vector2(0, -2.5f));
        m.H.RunFrames(2);
        Assert.Same(primera, loro.moneda);

        Assert.True(m.H.RunUntil(() => !Entity.Exists(primera), 150));
        Assert.True(m.H.RunUntil(() => loro.moneda == segunda, 10));
        Assert.True(m.H.RunUntil(() => !Entity.Exists(segunda), 150));
        // Two fetched coins at 100 on arrival and 100 on landing each.
        Assert.Equal(400, Controller.money);
        Assert.Equal(0, Coin.numMonedas);
    }

    [Fact]
    public void A_coin_taken_by_the_ship_turns_the_parrot_home_and_its_own_coin_goes_unpaid_by_it()
    {
        var m = new Montaje();
        var loro = m.SoltarLoro();
        // Far enough that the parrot is still on its way out after 15 frames, which the two
        // asserts below confirm before the ship takes its coin.
        var lejana = m.SoltarMoneda(new Vector2(3.3f, 0));
        m.H.RunFrames(15);
        Assert.True(loro.volando);
        Assert.False(Loro.regreso);
        var bajoElBarco = m.SoltarMoneda(Vector2.Zero);
        m.H.RunFrames(2);

        Assert.False(Entity.Exists(bajoElBarco));
        Assert.True(Loro.regreso);
        Assert.True(loro.rb2d!.Velocity.X < 0, "flies back to the ship");
        Assert.True(m.H.RunUntil(() => !loro.volando, 120));
        m.H.RunFrames(1);
        Assert.False(Entity.Exists(lejana));
        Assert.True(lejana.GetComponent<SpriteRenderer>()!.Enabled, "never reached");
        // Two fetched coins bring 400 in the test above. Here two coins leave 200, as the payment
        // for reaching the far one is missing.
        Assert.Equal(200, Controller.money);
    }

    [Fact]
    public void Wing_beat_cycles_an_eighth_of_a_second_per_frame()
    {
        var m = new Montaje();
        var loro = m.SoltarLoro();
        m.SoltarMoneda(new Vector2(3.4f, 0));
        Assert.True(m.H.RunUntil(() => Montaje.Visible(loro), 5));

        var vistos = new List<(Sprite Dibujo, int Frames)>();
        // Collects runs of equal pictures with their length in frames. It stops when the parrot is
        // hidden or a sixth run begins, so a fifth run has ended by then and its count is final.
        while (Montaje.Visible(loro) && vistos.Count < 6)
        {
            var s = loro.spRenderer!.Sprite!;
            if (vistos.Count > 0 && vistos[^1].Dibujo == s) vistos[^1] = (s, vistos[^1].Frames + 1);
            else vistos.Add((s, 1));
            m.H.RunFrames(1);
        }

        var l = (PantallasPausaLoro.Loro1, PantallasPausaLoro.Loro2, PantallasPausaLoro.Loro3);
        Assert.Equal(new[] { l.Loro1, l.Loro2, l.Loro3, l.Loro2, l.Loro1 }, vistos.Take(5).Select(v => v.Dibujo));
        // Whole runs in the middle: 0.125 s is 7.5 frames.
        for (int i = 1; i < 4; i++) Assert.InRange(vistos[i].Frames, 7, 8);
        // The outer runs can be cut short, the first by when counting began and the fifth by the
        // landing, so only their sum is bounded: at most 8 + 8 frames.
        Assert.InRange(vistos[0].Frames + vistos[4].Frames, 7, 16);
    }

    [Fact]
    public void A_pause_holds_the_parrot_still_and_stops_its_wing_beat()
    {
        var m = new Montaje();
        var loro = m.SoltarLoro();
        m.SoltarMoneda(new Vector2(3.4f, 0));
        m.H.RunFrames(12);
        Assert.True(loro.volando);
        Controller.pausa = true;
        // One frame under the pause before the snapshot, so that the comparison covers paused
        // frames only.
        m.H.RunFrames(1);
        var (donde, dibujo, reloj) = (Plano(loro), loro.spRenderer!.Sprite, loro.timer);
        m.H.RunFrames(30);

        Assert.Equal(donde, Plano(loro));
        Assert.Same(dibujo, loro.spRenderer!.Sprite);
        Assert.Equal(reloj, loro.timer);
        Controller.pausa = false;
        m.H.RunFrames(10);
        // Moving again shows the pause was what held it, not a flight that had ended.
        Assert.NotEqual(donde, Plano(loro));
    }

    private static Vector2 Plano(Loro l) => new(l.Transform.Position.X, l.Transform.Position.Y);
}

/*
 * Plays short stretches of a real game scene and compares the rising gold label with what
 * Controller.money gained. Each test causes a payment through play, by a shot, a pickup or the
 * parrot, under a pay multiplier, then reads the label's last text and the number still showing.
 * The money and the multiplier are static, so the class belongs to a collection whose tests xUnit
 * runs one after another.
 */
using System.Numerics;
using Broadside.Engine;
using Broadside.Engine.UI;
using Broadside.Game.Player;
using Broadside.Game.Run;
using Broadside.Game.Scenes;
using Broadside.Tests.Enemies;
using Broadside.Tests.Game;
using Broadside.Tests.PauseParrot;
using Broadside.Tests.Pickups;
using Xunit;
using Broadside.Game.Effects;

namespace Broadside.Tests.Feedback;

/// <summary>The rising number shows the gold actually paid, where it was earned.</summary>
[Collection(PartidaCollection.Name)]
public class OroFlotanteTests
{
    private static OroFlotante Oro(Harness h) => h.Scene.FindBehaviour<OroFlotante>()!;

    [Theory]
    [InlineData(1, "+100")]
    [InlineData(3, "+300")]
    public void A_sunk_ship_shows_its_pay_over_the_wreck(int modDinero, string texto)
    {
        var h = Flota.Nueva();
        Jugador.modDinero = modDinero;
        var en = h.Barco(PlantillasEnemigos.BarcoNormal, 3, 2);
        h.RunFrames(1);
        // One point of life left, so the single shot below sinks the ship and pays once.
        en.vida = 1;
        long antes = Controller.money;
        Assert.Equal(0, Oro(h).Visibles);

        h.Disparo(en.Transform.Position);
        h.RunFrames(1);

        Assert.True(en.muerto);
        Assert.Equal(antes + 100 * modDinero, Controller.money);
        Assert.Equal(texto, Oro(h).Ultima);
        Assert.Equal(1, Oro(h).Visibles);
        // Over the wreck as the camera sees it: 100 canvas pixels to the unit from the middle of the canvas.
        var etiqueta = Etiqueta(h, texto);
        var cam = h.Scene.MainCamera!.Entity.Transform.Position;
        Assert.Equal(960f + (en.Transform.Position.X - cam.X) * 100f, etiqueta.Entity.Rect!.Position.X, 1);
        // Canvas y grows downwards, so a smaller y means higher up: for a wreck 2 units above the
        // camera the label must lie above 540 - 200 = 340.
        Assert.True(etiqueta.Entity.Rect!.Position.Y < 540f - (en.Transform.Position.Y - cam.Y) * 100f);

        // Gone after its short life, and held while paused.
        Controller.pausa = true;
        // These 120 paused frames outlast the 70 that later make the label vanish, so a count
        // still at 1 shows that the pause held it.
        h.RunFrames(120);
        Assert.Equal(1, Oro(h).Visibles);
        Controller.pausa = false;
        h.RunFrames(70);
        Assert.Equal(0, Oro(h).Visibles);
    }

    [Fact]
    public void A_coin_the_ship_takes_shows_its_gold()
    {
        var h = Recogidas.Partida();
        Jugador.modDinero = 2;
        Recogidas.SoltarMoneda(h, new Vector2(5, 2));
        h.RunFrames(1);
        Recogidas.Navegar(h, new Vector2(5, 2), 2);
        Assert.Equal(200, Controller.money);
        Assert.Equal("+200", Oro(h).Ultima);
    }

    [Theory]
    [InlineData(0, 1, "+100", "+100")]
    [InlineData(2, 2, "+400", "+200")]
    public void The_parrots_fetch_shows_each_payment(int ship, int modDinero, string alLlegar, string alAterrizar)
    {
        // Here the multiplier goes in through the preferences instead of being written to the
        // static field.
        var m = new Montaje(ship, p => p.SetInt("ModDinero", modDinero));
        m.SoltarLoro();
        var moneda = m.SoltarMoneda(new Vector2(2.5f, 0));
        var oro = Oro(m.H);

        // Stops as soon as any gold arrives, so the text read next belongs to the first payment;
        // the second wait ends when the coin is gone.
        Assert.True(m.H.RunUntil(() => Controller.money > 0, 120));
        Assert.Equal(alLlegar, oro.Ultima);
        Assert.True(m.H.RunUntil(() => !Entity.Exists(moneda), 120));
        Assert.Equal(alAterrizar, oro.Ultima);
        // Both labels are still up, so the second payment did not replace the first.
        Assert.Equal(2, oro.Visibles);
    }

    private static UiText Etiqueta(Harness h, string texto)
    {
        // Disabled labels are passed over, so a spent one that still holds the same text is not
        // taken for the live one.
        foreach (var c in h.Scene.FindByName("OroFlotante")!.Transform.Children)
        {
            var t = c.Entity.GetComponent<UiText>();
            if (t != null && t.Enabled && t.Text == texto) return t;
        }
        throw new Xunit.Sdk.XunitException("no label " + texto);
    }
}

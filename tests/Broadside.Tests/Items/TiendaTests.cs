/*
 * Follows the merchant's shop from the choice of its offers to the moment it closes. Most tests
 * build a Paneles, open the shop through its button and then set the gold, running a frame where
 * the buy buttons or texts have to catch up. A purchase charges the item's tier price and doubles
 * it, and the later tests check what that leaves behind: the saved flag, the hidden button, the
 * sound and the next shop's prices. Gold, prices and the merchant's leaving flag are static, so
 * they reach across components and reopenings.
 */
using Broadside.Engine.UI;
using Broadside.Game.Enemies;
using Broadside.Game.Items;
using Broadside.Game.Persistence;
using Broadside.Game.Run;
using Broadside.Game.Scenes;
using Broadside.Tests.Game;
using Xunit;

namespace Broadside.Tests.Items;

/// <summary>The merchant's shop: fixed stand-ins, prices, buy buttons, the merchant flag, redraws and closing.</summary>
[Collection(PartidaCollection.Name)]
public class TiendaTests
{
    /// <summary>
    /// Slots count from 0, so slot 0 holds the tier 1 offer and slot 2 the tier 3 one.
    /// </summary>
    private static UiButton Boton(Paneles p, int slot) => p.Tienda.Compras[slot].Entity.GetComponent<UiButton>()!;

    [Theory]
    [InlineData(1, 3, "", "Parrot")]
    [InlineData(1, 3, "numLoro=1", "Wooden leg")]
    [InlineData(1, 1, "numVidas=12", "Wooden leg")]
    [InlineData(1, 4, "vidaMaxima=20", "Wooden leg")]
    [InlineData(2, 5, "tiempoDisparo=0.5", "Saber")]
    // The chest would walk on to the narwhal; the shop falls back to the saber.
    [InlineData(2, 2, "numVidas=12", "Saber")]
    [InlineData(2, 3, "numNarval=3", "Saber")]
    [InlineData(2, 4, "numVudu=3", "Saber")]
    [InlineData(3, 4, "", "Sextant")]
    [InlineData(3, 1, "numParche=1 numSexante=1", "Kraken bullet")]
    [InlineData(3, 2, "numParche=1 numSexante=1", "Blowfish")]
    [InlineData(3, 3, "numParche=1 numSexante=1", "Kraken bullet")]
    [InlineData(3, 4, "numParche=1 numSexante=1", "Blowfish")]
    public void A_refused_item_gives_way_to_its_tiers_fixed_stand_in(int tier, int roll, string ajustes, string ofrecido)
    {
        Paneles.SinLimites();
        var j = new Broadside.Game.Player.Jugador();
        Paneles.Poner(j, ajustes);
        // The English name is compared because it identifies the item without depending on a game
        // language.
        Assert.Equal(ofrecido, Tienda.Elegir(tier, roll, j).NombreEn);
    }

    [Fact]
    public void Opening_pauses_and_offers_one_item_per_tier_at_the_tier_prices()
    {
        var p = new Paneles(language: "Spanish");
        Controller.money = 1234;
        p.AbrirTienda();
        p.H.RunFrames(1);
        var t = p.Tienda.Tienda;
        Assert.True(Controller.pausa);
        Assert.True(p.Tienda.Panel.ActiveSelf);
        Assert.False(p.Tienda.BotonTienda.ActiveSelf);
        Assert.False(p.BotonPausa.ActiveSelf);
        Assert.Equal(("700", "1300", "2000"), (t.precio1!.Text, t.precio2!.Text, t.precio3!.Text));
        var titles = new[] { t.title1!, t.title2!, t.title3! };
        var pictures = new[] { t.spr1!, t.spr2!, t.spr3! };
        // The offers are drawn at random, so they are looked up by their shown name instead of
        // being fixed here. Slot i must hold an item of tier i + 1, with its Spanish name and its
        // own picture.
        for (int i = 0; i < 3; i++)
        {
            var item = Catalogo.PorNombre(titles[i].Text)!;
            Assert.Equal(i + 1, item.Tier);
            Assert.Equal(item.NombreEs, titles[i].Text);
            Assert.Same(item.Imagen, pictures[i].Sprite);
        }
        Assert.Equal("1234", p.Tienda.Panel.GetComponent<DineroTienda>()!.textmoney!.Text);
    }

    /// <summary>
    /// The rows sit on either side of the prices 700 and 1300, and having exactly the price is
    /// enough.
    /// </summary>
    [Theory]
    [InlineData(699, false, false, false)]
    [InlineData(700, true, false, false)]
    [InlineData(1299, true, false, false)]
    [InlineData(1300, true, true, false)]
    [InlineData(2000, true, true, true)]
    public void A_buy_button_is_usable_exactly_while_the_gold_covers_its_price(long money, bool b1, bool b2, bool b3)
    {
        var p = new Paneles();
        p.AbrirTienda();
        // The gold changes after the shop has opened, so the buttons must follow it frame by frame
        // and not just at opening.
        Controller.money = money;
        p.H.RunFrames(1);
        Assert.Equal((b1, b2, b3), (Boton(p, 0).Interactable, Boton(p, 1).Interactable, Boton(p, 2).Interactable));
    }

    [Fact]
    public void Buying_pays_the_price_and_doubles_it_for_the_next_shop_of_the_run()
    {
        var p = new Paneles();
        p.AbrirTienda();
        Controller.money = 1300;
        p.H.RunFrames(1);
        Assert.True(Boton(p, 1).Click());
        // 1300 gold pays exactly for the tier 2 item, so nothing is left and the 700 button goes
        // dead on the next frame.
        Assert.Equal(0, Controller.money);
        Assert.Equal((700, 2600, 2000), (ComprarObj.precioTier1, ComprarObj.precioTier2, ComprarObj.precioTier3));
        p.H.RunFrames(1);
        Assert.False(Boton(p, 0).Interactable);

        // Closing and opening again shows that the doubled price lasts beyond the shop in which it
        // was paid.
        Assert.True(p.Tienda.Cerrar.Entity.GetComponent<UiButton>()!.Click());
        p.AbrirTienda();
        var t = p.Tienda.Tienda;
        Assert.Equal(("700", "2600", "2000"), (t.precio1!.Text, t.precio2!.Text, t.precio3!.Text));
    }

    /// <summary>
    /// The second row mutes the game: the purchase goes through without its sound. The third has a
    /// trailing space, so no item matches and nothing is paid, yet the flag is set and the button
    /// hidden all the same.
    /// </summary>
    [Theory]
    [InlineData("Saber", 0, true)]
    [InlineData("Saber", 1, false)]
    [InlineData("Sable ", 0, false)]
    public void A_press_sets_the_merchant_flag_and_hides_its_button_and_a_purchase_sounds(string label, int mute, bool compra)
    {
        var p = new Paneles();
        Controller.muteGame = mute;
        p.AbrirTienda();
        Controller.money = 5000;
        p.Tienda.Tienda.title2!.Text = label;
        int sables = Controller.numSable;
        // The key must be absent beforehand, or the check after the press would prove nothing.
        Assert.False(p.H.Prefs.HasKey("Terry"));

        Assert.True(Boton(p, 1).Click());

        Assert.True(PrefsX.GetBool(p.H.Prefs, "Terry"));
        Assert.False(Boton(p, 1).Entity.ActiveSelf);
        // Payment depends on the label alone, while compra also takes the mute setting into
        // account.
        bool pagado = label == "Saber";
        Assert.Equal(pagado ? 3700 : 5000, Controller.money);
        Assert.Equal(sables + (pagado ? 1 : 0), Controller.numSable);
        Assert.Equal(compra, p.H.Audio.Played.Contains(Sounds.Purchase));
        p.H.RunFrames(1);
        Assert.True(p.Tienda.Panel.FindChild("Panel")!.FindChild("Ranura2")!.FindChild("Vendido")!.GetComponent<UiImage>()!.Enabled);
    }

    [Fact]
    public void A_bought_slot_stays_hidden_through_a_redraw_until_the_shop_is_opened_again()
    {
        var p = new Paneles();
        p.AbrirTienda();
        Controller.money = 5000;
        Assert.True(Boton(p, 0).Click());
        var t = p.Tienda.Tienda;
        // Redraws without reopening: the sold slot must stay hidden, while its price text moves on
        // from 700 to 1400.
        for (int i = 0; i < 20; i++) t.CargarObjetos();
        Assert.Equal((false, true, true), (t.btn1!.ActiveSelf, t.btn2!.ActiveSelf, t.btn3!.ActiveSelf));
        Assert.Equal("1400", t.precio1!.Text);
        p.AbrirTienda();
        Assert.Equal((true, true, true), (t.btn1.ActiveSelf, t.btn2.ActiveSelf, t.btn3.ActiveSelf));
    }

    [Fact]
    public void Closing_resumes_the_run_and_sends_the_merchant_away()
    {
        var p = new Paneles();
        // The flag is static and may still be true from an earlier test, so it is cleared to show
        // that closing sets it.
        BarcoMercante.terminado = false;
        p.AbrirTienda();
        Assert.True(p.Tienda.Cerrar.Entity.GetComponent<UiButton>()!.Click());
        Assert.True(BarcoMercante.terminado);
        Assert.False(Controller.pausa);
        Assert.False(p.Tienda.Panel.ActiveSelf);
        Assert.True(p.BotonPausa.ActiveSelf);
    }
}

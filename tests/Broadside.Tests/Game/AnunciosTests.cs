/*
 * Checks what the rewarded videos give: a revive on the death screen, and a new draw of the shop
 * and the chest. Muerto brings a run to the death screen with the ad service set to reward or not,
 * and to load or fail; the tests then click the real buttons and read the game state. Loads are
 * checked by how far the service's Videos list grows.
 */
using Broadside.Engine.UI;
using Broadside.Game.Menus;
using Broadside.Game.Persistence;
using Broadside.Game.Run;
using Xunit;

namespace Broadside.Tests.Game;

[Collection(PartidaCollection.Name)]
public class AnunciosTests
{
    private static Harness Muerto(bool premio = true, bool cargaFalla = false)
    {
        // Both ad switches are set before a frame is run. Death is then written straight into the
        // player's fields, and two frames let the game raise the death screen and pause, which the
        // assertions confirm before a test goes on.
        var h = new Harness();
        h.Ads.RewardOnShow = premio;
        h.Ads.FailLoads = cargaFalla;
        h.RunFrames(2);
        h.Jugador.vida = 0;
        h.Jugador.muerto = true;
        h.RunFrames(2);
        Assert.True(h.Controller.restartBtn!.ActiveSelf);
        Assert.True(Controller.pausa);
        return h;
    }

    private static UiButton Revivir(Harness h) => h.Scene.FindBehaviour<AnuncioBtn>()!.btn!;

    [Fact]
    public void A_watched_revive_brings_the_ship_back_once_a_run()
    {
        var h = Muerto();
        // Counted once the death screen is up, so only loads caused by the click make the
        // difference.
        int videos = h.Ads.Videos.Count;
        Assert.True(Revivir(h).Click());

        Assert.False(h.Controller.restartBtn!.ActiveSelf);
        Assert.Equal(h.Jugador.vidaMaxima, h.Jugador.vida);
        Assert.False(h.Jugador.muerto);
        Assert.False(Controller.pausa);
        Assert.True(h.Scene.FindByName("BotonPausa")!.ActiveSelf);
        Assert.Equal(1, h.Prefs.GetInt(Claves.LogroRevivir));
        Assert.False(Revivir(h).Interactable);
        // A load after the reward and another after the close.
        Assert.Equal(videos + 2, h.Ads.Videos.Count);

        // The revive must last over later frames; a second death then finds the button spent, so
        // Click returns false and the ship stays dead.
        h.RunFrames(5);
        Assert.False(h.Controller.restartBtn!.ActiveSelf);
        h.Jugador.vida = 0;
        h.Jugador.muerto = true;
        h.RunFrames(2);
        Assert.True(h.Controller.restartBtn!.ActiveSelf);
        Assert.False(Revivir(h).Click());
        Assert.True(h.Jugador.muerto);
    }

    [Theory]
    [InlineData(false, false, 1)] // closed before the end: no reward, a new video
    [InlineData(true, true, 0)]   // nothing ever loaded: the button does nothing
    public void Without_a_reward_the_death_screen_stays(bool premio, bool cargaFalla, int cargasNuevas)
    {
        var h = Muerto(premio, cargaFalla);
        int videos = h.Ads.Videos.Count;
        Revivir(h).Click();

        Assert.True(h.Controller.restartBtn!.ActiveSelf);
        Assert.True(h.Jugador.muerto);
        Assert.True(Controller.pausa);
        Assert.False(h.Prefs.HasKey(Claves.LogroRevivir));
        // Unlike a rewarded video, an unrewarded one does not use up the revive, so the button can
        // still be pressed.
        Assert.True(Revivir(h).Interactable);
        Assert.Equal(videos + cargasNuevas, h.Ads.Videos.Count);
    }

    [Fact]
    public void A_redraw_video_draws_the_open_shop_and_the_open_chest_again()
    {
        var h = new Harness();
        h.RunFrames(2);
        var tienda = h.Scene.FindBehaviour<Broadside.Game.Items.Tienda>()!;
        tienda.CargarTienda();
        h.RunFrames(1);
        // The question mark is a marker no drawn title should equal, so a redraw shows even if it
        // happens to pick the same items again.
        tienda.title1!.Text = tienda.title2!.Text = tienda.title3!.Text = "?";
        h.Scene.FindBehaviour<AnuncioTienda>()!.Entity.GetComponent<UiButton>()!.Click();
        Assert.All(new[] { tienda.title1, tienda.title2, tienda.title3 }, t => Assert.NotEqual("?", t.Text));

        var cofre = h.Controller.obj!;
        // The chest is opened and filled by hand, with no need to finish a round first.
        cofre.SetActive(true);
        var objetos = cofre.GetComponent<Broadside.Game.Items.Objetos>()!;
        objetos.InicializarObjetos();
        h.RunFrames(1);
        objetos.nombre1!.Text = objetos.nombre2!.Text = "?";
        h.Scene.FindBehaviour<CambiarObjetos>()!.Entity.GetComponent<UiButton>()!.Click();
        Assert.NotEqual("?", objetos.nombre1.Text);
        Assert.NotEqual("?", objetos.nombre2.Text);
    }
}

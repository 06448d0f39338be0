using Broadside.Engine;
using Broadside.Engine.UI;
using Broadside.Game.Meta;
using Broadside.Game.Run;
using Broadside.Tests.Game;
using Xunit;

namespace Broadside.Tests.Menu;

/// <summary>A panel that opens puts the focus on the answer that neither spends nor leaves.</summary>
[Collection(PartidaCollection.Name)]
public class DefaultFocusTests
{
    private static string Path(UiButton? b)
    {
        if (b == null) return "(none)";
        var parts = new List<string>();
        for (var t = b.Entity.Transform; t != null && t.Entity.Name != "Canvas"; t = t.Parent) parts.Insert(0, t.Entity.Name);
        return string.Join("/", parts);
    }

    [Theory]
    // The exit question opens on Back, the rating prompt on Later, the buy panel (gems enough) on Back.
    [InlineData("exit", "MensajeSalida/Panel/Atras")]
    [InlineData("rating", "Valorar/Panel/Atras")]
    [InlineData("buy", "Comprar/Panel/Atras")]
    public void Menu_questions_open_on_the_answer_that_stays(string panel, string focused)
    {
        var h = new MenuHarness(prefs: p =>
        {
            p.SetInt("Gemas", 5000);
            if (panel == "rating") p.SetInt("NumPartidas", 4);
        });
        switch (panel)
        {
            case "exit": h.Press(InputAction.Back); break;
            case "buy":
                Assert.True(h.Click("BtnBarcos"));
                Assert.True(h.Click("Barcos/Panel/Derecha"));
                // Opened by the keys, as a player does, after the buy button had worked out its price once.
                Assert.True(h.Click("Barcos/Panel/Bloqueado/Desbloquear"));
                Assert.True(h.Click("Comprar/Panel/Atras"));
                Assert.True(h.Click("Barcos/Panel/Bloqueado/Desbloquear"));
                Assert.True(h.Button("Comprar/Panel/Comprar").Interactable);
                break;
        }
        h.RunFrames(1);
        Assert.Equal(focused, Path(h.Scene.Ui.Focused));
        if (panel == "rating") Assert.Equal("Later", h.Text("Valorar/Panel/Atras").Text);
        // Enter answers with it: nothing spent, no page opened, nothing quit.
        h.Press(InputAction.Submit);
        Assert.Equal(5000, GameController.gemas);
        Assert.False(h.App.QuitRequested);
        Assert.Empty(h.App.OpenedUrls);
    }

    [Theory]
    // The chest opens on its first card; the shop on its first card that can be bought, else on Close.
    [InlineData("chest", 0, "Cofre/Panel/Ranura1/Seleccionar")]
    [InlineData("shop", 100000, "Tienda/Panel/Ranura1/Comprar")]
    [InlineData("shop", 0, "Tienda/Panel/Cerrar")]
    [InlineData("quit", 0, "MenuPausa/PreguntaSalir/Panel/No")]
    public void Run_panels_open_on_a_card_or_the_answer_that_keeps_playing(string panel, int oro, string focused)
    {
        var h = new Harness();
        h.RunFrames(2);
        Controller.money = oro;
        switch (panel)
        {
            case "chest":
                h.Controller.obj!.SetActive(true);
                h.Controller.obj.GetComponent<Broadside.Game.Items.Objetos>()!.InicializarObjetos();
                break;
            case "shop":
                h.Controller.ActivarBtnTienda(true);
                Assert.True(h.Scene.FindByName("BotonTienda")!.GetComponent<UiButton>()!.Click());
                break;
            case "quit":
                h.Runtime.Input.PressAction(InputAction.Back);
                h.RunFrames(1);
                Assert.True(h.Scene.FindByName("MenuPausa")!.FindChild("Panel")!.FindChild("Salir")!.GetComponent<UiButton>()!.Click());
                break;
        }
        h.RunFrames(2);
        Assert.Equal(focused, Path(h.Scene.Ui.Focused));
    }
}

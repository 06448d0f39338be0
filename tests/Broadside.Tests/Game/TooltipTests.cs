using System.Numerics;
using Broadside.Engine;
using Broadside.Engine.UI;
using Broadside.Game.Items;
using Broadside.Game.Run;
using Broadside.Game.Scenes;
using Xunit;

namespace Broadside.Tests.Game;

[Collection(PartidaCollection.Name)]
public class TooltipTests
{
    // The first slot of the pause list, in canvas pixels.
    private static readonly Vector2 PrimeraRanura = new(700, 370);

    private static Harness PausedHolding(string language, Action hold)
    {
        var h = new Harness(language: language);
        h.RunFrames(2);
        hold();
        h.Scene.FindByName("BotonPausa")!.GetComponent<UiButton>()!.Click();
        h.Runtime.Input.SetPointer(PrimeraRanura, false);
        h.RunFrames(2);
        return h;
    }

    [Theory]
    [InlineData("English", "Orange", "You wouldn’t be a great pirate if you died\nfrom a lack of Vitamin C")]
    [InlineData("Spanish", "Naranja", "No serías un gran pirata si murieras por\nfalta de vitamina C")]
    public void Pointing_at_a_held_item_in_the_pause_list_names_it_and_explains_it(string language, string title, string text)
    {
        var h = PausedHolding(language, () => Controller.numNaranja = 1);
        var tip = h.Scene.Ui.Hovered;
        Assert.NotNull(tip);
        Assert.Equal((title, text), (tip!.Title, tip.Text));

        // Pointing elsewhere on the panel explains nothing.
        h.Runtime.Input.SetPointer(new Vector2(960, 700), false);
        h.RunFrames(1);
        Assert.Null(h.Scene.Ui.Hovered);
    }

    [Fact]
    public void The_slot_follows_what_it_holds_and_a_covered_slot_explains_nothing()
    {
        var h = PausedHolding("English", () => Controller.numPata = 2);
        Assert.Equal("Wooden leg", h.Scene.Ui.Hovered?.Title);

        // The quit question lies over the list.
        h.Scene.FindByName("MenuPausa")!.FindChild("Panel")!.FindChild("Salir")!.GetComponent<UiButton>()!.Click();
        h.RunFrames(1);
        Assert.Null(h.Scene.Ui.Hovered);
    }

    [Fact]
    public void A_chest_card_explains_the_item_it_offers()
    {
        var h = new Harness();
        h.RunFrames(2);
        Controller.killCount = Controller.spawnTotal;
        h.RunFrames(2);
        var cofre = h.Controller.obj!;
        Assert.True(cofre.ActiveSelf);
        var carta = cofre.FindChild("Panel")!.FindChild("Ranura1")!;
        string nombre = carta.FindChild("Nombre")!.GetComponent<UiText>()!.Text;
        h.Runtime.Input.SetPointer(carta.Rect!.ScreenRect.Center - new Vector2(0, 150), false);
        h.RunFrames(2);
        Assert.Equal(nombre, h.Scene.Ui.Hovered?.Title);
        Assert.Equal(Catalogo.PorNombre(nombre)!.DescripcionEn.Length, h.Scene.Ui.Hovered!.Text.Length);
    }

    [Fact]
    public void Off_screen_markers_are_world_drawings_beneath_the_hearts_and_the_interface()
    {
        // The interface canvas is drawn after every world sprite; among world sprites the hearts come last.
        Assert.True(Plantillas.OrdenIndicador < Plantillas.OrdenCorazon);
        var h = new Harness();
        h.RunFrames(200);
        var marker = h.Scene.Entities.FirstOrDefault(e => e.Name == "Flecha" && e.Transform.Parent?.Entity.Name == "Indicador");
        Assert.NotNull(marker);
        Assert.Null(marker!.Rect);
        Assert.Equal(Plantillas.OrdenIndicador, marker.GetComponent<SpriteRenderer>()!.Order);
    }
}

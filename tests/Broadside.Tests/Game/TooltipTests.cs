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
    // What it does in plain numbers, then the flavour.
    [InlineData("English", "Orange", "+20 maximum life and +20 life\n\nYou wouldn’t be a great pirate if you died\nfrom a lack of Vitamin C")]
    [InlineData("Spanish", "Naranja", "+20 de vida máxima y +20 de vida\n\nNo serías un gran pirata si murieras por\nfalta de vitamina C")]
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
        var item = Catalogo.PorNombre(nombre)!;
        Assert.Equal(Catalogo.Efecto(item, "English").Length + 2 + item.DescripcionEn.Length, h.Scene.Ui.Hovered!.Text.Length);
    }

    [Theory]
    // the element explained (x, y, width, height), the tooltip's size: where the tooltip goes
    [InlineData(220, 260, 680, 680, 600, 300, 260, 276)]     // a chest card: inside it, near its top, the next card clear
    [InlineData(500, 330, 400, 80, 500, 260, 916, 330)]      // a list slot: beside it, to the right
    [InlineData(300, 330, 600, 80, 500, 260, 916, 330)]      // wide enough but too low to hold it: beside it
    [InlineData(300, 200, 400, 700, 500, 260, 250, 216)]     // a narrow card: centred on it, spilling evenly
    [InlineData(1400, 330, 400, 80, 500, 260, 884, 330)]     // no room to the right: to the left
    [InlineData(500, 900, 400, 80, 500, 260, 916, 804)]      // kept inside the canvas at the bottom
    [InlineData(0, 0, 1920, 1080, 2000, 300, 16, 16)]         // wider than the canvas: its left edge stays in
    public void A_tooltip_sits_on_a_card_that_holds_it_else_beside_what_it_explains(float x, float y, float w, float hgt, float tw, float th, float ex, float ey)
    {
        var at = UiTooltip.Place(new UiRect(x, y, w, hgt), new Vector2(tw, th), 1920, 1080);
        Assert.Equal(new Vector2(ex, ey), at);
    }

    [Fact]
    public void Every_item_says_what_it_does_in_both_languages()
    {
        Assert.Equal(Catalogo.Todos.Length, Catalogo.Efectos.Length);
        foreach (var (es, en) in Catalogo.Efectos) Assert.True(es.Length > 0 && en.Length > 0 && es != en, es + " / " + en);
        Assert.Equal("Shots pass through one more ship", Catalogo.Efecto(Catalogo.Todos[(int)ObjetoId.Narval], "English"));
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

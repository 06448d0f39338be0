/*
 * Checks that the menu's texts are Spanish for the exact language name and English for anything
 * else. MenuHarness hands the language to the game before loading the scene, and the texts are
 * then read by entity path from the running menu. The achievement tables are checked directly,
 * without a scene. The last test adds a translated label to a live menu, then wins a run on the
 * map to see which language holder its victory label reads.
 */
using Broadside.Game.Menus;
using Broadside.Game.Meta;
using Broadside.Tests.Game;
using Xunit;

namespace Broadside.Tests.Menu;

/// <summary>The menu's texts follow the language rule on the menu's holder: Spanish only for "Spanish".</summary>
[Collection(PartidaCollection.Name)]
public class MenuTextTests
{
    /// <summary>
    /// The match is exact and case-sensitive: "spanish" gives English, and so do related languages
    /// and an unset name.
    /// </summary>
    [Theory]
    [InlineData("Spanish", true)]
    [InlineData("Catalan", false)]
    [InlineData("Portuguese", false)]
    [InlineData("", false)]
    [InlineData("spanish", false)]
    public void Every_menu_text_is_Spanish_only_for_Spanish(string idioma, bool es)
    {
        var h = new MenuHarness(idioma);
        // The holder keeps the name as given, even one without texts of its own; the choice
        // between Spanish and English comes later.
        Assert.Equal(idioma, GameController.idioma);
        // A button's path is enough, because Text falls back to the first UiText among the
        // children when the entity has none itself.
        Assert.Equal(es ? "Jugar" : "Play", h.Text("BtnPlay").Text);
        Assert.Equal(es ? "Logros" : "Achievements", h.Text("BtnLogros").Text);
        Assert.Equal(es ? "Salir" : "Quit", h.Text("BtnSalir").Text);
        Assert.Equal(es ? "Mundo 1" : "World 1", h.Text("Mundos/Panel/BotonMundo1/Texto").Text);
        Assert.Equal(es ? "Mundo 2" : "World 2", h.Text("Mundos/Panel/BotonMundo2/Texto").Text);
        // The English caption of world 3 takes two lines.
        Assert.Equal(es ? "Próximamente" : "Coming \nSoon", h.Text("Mundos/Panel/BotonMundo3/Texto").Text);
        Assert.Equal(es ? "Cargando..." : "Loading...", h.Text("Carga/Texto").Text);
        Assert.Equal(es ? "Cargar" : "Load", h.Text("Continuar/Panel/Load").Text);
        Assert.Equal(es ? "Nuevo" : "New", h.Text("Continuar/Panel/New").Text);
        Assert.Equal(es ? "Cargar partida" : "Load game", h.Text("Continuar/Panel/Titulo").Text);
        Assert.Equal(es ? "Grumete" : "Cabin Boy", h.Text("Logro1/Titulo").Text);
        Assert.Equal(es ? "Juega 10 partidas" : "Play 10 games", h.Text("Logro2/Descripcion").Text);
        // The trailing space belongs to the stored title and the comparison is exact, so trimming
        // the table would fail here.
        Assert.Equal(es ? "Oficial" : "Official ", h.Text("Logro2/Titulo").Text);

        // Panels shown later get their texts when they first show.
        h.Click("BtnSalir");
        Assert.Equal(es ? "¿Salir del juego?" : "Exit game?", h.Text("MensajeSalida/Panel/Mensaje").Text);
        Assert.Equal(es ? "Salir" : "Exit", h.Text("MensajeSalida/Panel/Salir").Text);
        Assert.Equal(es ? "Atrás" : "Back", h.Text("MensajeSalida/Panel/Atras").Text);
    }

    [Fact]
    public void The_achievement_tables_hold_23_entries_with_the_English_trailing_spaces()
    {
        // The four tables run in parallel by index, so they must keep the same length. Index n
        // belongs to entity Logro(n+1): index 1 is Logro2 and the last, 22, is Logro23.
        Assert.All(new[] { TraduccionLogros.TitulosEs, TraduccionLogros.TitulosEn, TraduccionLogros.DescrEs, TraduccionLogros.DescrEn },
            t => Assert.Equal(23, t.Length));
        int conEspacio = 0;
        foreach (string t in TraduccionLogros.TitulosEn) if (t.EndsWith(' ')) conEspacio++;
        Assert.Equal(5, conEspacio);
        // These entries tie texts to their positions, the last one included, so an insertion or
        // reordering that keeps the length at 23 is still caught.
        Assert.Equal("Rey del Ártico", TraduccionLogros.TitulosEs[22]);
        Assert.Equal("The Kind Hearthed Terry", TraduccionLogros.TitulosEn[21]);
        Assert.Equal("Defeat the Ghost Ship Without receiving damage", TraduccionLogros.DescrEn[19]);
    }

    [Theory]
    [InlineData("Spanish", "Gratis", "Victoria")]
    [InlineData("Basque", "Free", "Victory")]
    public void The_free_gems_label_and_the_victory_label_read_the_menus_holder(string idioma, string gratis, string victoria)
    {
        var h = new MenuHarness(idioma);
        // A label made by hand in the loaded scene: its text is set by the translation component
        // within the next frame, not by the scene's builder.
        var e = h.Scene.CreateEntity("Gratis");
        var t = e.AddComponent<Broadside.Engine.UI.UiText>();
        e.AddComponent<GemasGratisTraduct>();
        h.RunFrames(1);
        Assert.Equal(gratis, t.Text);

        var run = new Harness(language: "English");
        // The map's own holder says English; the victory label follows the menu's.
        GameController.idioma = idioma;
        // Wins the run at once by meeting the end-of-round conditions. The menu's holder is
        // already set by now, before the victory panel first shows its texts.
        run.Controller.round = 20;
        Broadside.Game.Run.Controller.killCount = Broadside.Game.Run.Controller.spawnTotal;
        run.Controller.RondaTerminada();
        // Gives the victory panel frames in which to appear and fill in its title.
        run.RunFrames(2);
        Assert.Equal(victoria, run.Scene.FindByName("Victoria")!.FindChild("Panel")!.FindChild("Titulo")!.GetComponent<Broadside.Engine.UI.UiText>()!.Text);
    }
}

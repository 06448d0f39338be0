/*
 * Checks the wording and visibility of screen elements in English and Spanish. Tests of the menu
 * seed the stored preferences through MenuHarness before the menu starts, click through it by
 * button path and read the texts. Tests of a run use Harness, set the static state of Controller
 * and let a frame pass, since several panels fill in their text during a frame. Entity names and
 * paths in the scene are part of what these tests rely on, so renaming one breaks them.
 */
using Broadside.Engine.UI;
using Broadside.Game.Meta;
using Broadside.Game.Run;
using Broadside.Tests.Menu;
using Xunit;

namespace Broadside.Tests.Game;

/// <summary>What the screens say: the world cards, the pause title and empty list, victory, achievement progress.</summary>
[Collection(PartidaCollection.Name)]
public class ScreenTextTests
{
    /// <summary>
    /// The last row's text is not compared, because the banner is read only while the lock shows.
    /// </summary>
    [Theory]
    [InlineData("English", 0, true, "Win world 1 to unlock")]
    [InlineData("Spanish", 0, true, "Gana el mundo 1 para desbloquearlo")]
    [InlineData("English", 1, false, "")]
    public void World_2_shows_a_lock_and_what_opens_it_only_while_locked(string idioma, int mundo2, bool candado, string texto)
    {
        var h = new MenuHarness(idioma, prefs: p => p.SetInt("Mundo2", mundo2));
        h.Click("BtnPlay");
        Assert.Equal(candado, h.Shown("Mundos/Panel/Candado2"));
        // Lock and button must agree: a visible lock goes with a button that cannot be pressed.
        Assert.Equal(!candado, h.Button("Mundos/Panel/BotonMundo2").Interactable);
        if (candado) Assert.Equal(texto, h.Text("Mundos/Panel/Candado2/Banda").Text);
    }

    [Theory]
    [InlineData("English", 0, "Paused", true)]
    [InlineData("Spanish", 0, "Pausa", true)]
    [InlineData("English", 2, "Paused", false)]
    public void The_pause_menu_has_a_title_and_an_empty_list_says_so(string idioma, int patas, string titulo, bool vacio)
    {
        var h = new Harness(language: idioma);
        h.RunFrames(2);
        // Set before the pause button is pressed, so the list is built with it. Two of one item
        // are enough to hide the empty notice.
        Controller.numPata = patas;
        Assert.True(h.Scene.FindByName("BotonPausa")!.GetComponent<UiButton>()!.Click());
        h.RunFrames(1);
        var panel = h.Scene.FindByName("MenuPausa")!.FindChild("Panel")!;
        Assert.Equal(titulo, panel.FindChild("Titulo")!.GetComponent<UiText>()!.Text);
        var sinObjetos = panel.FindChild("SinObjetos")!;
        Assert.Equal(vacio, sinObjetos.ActiveInHierarchy);
        if (vacio) Assert.Contains(idioma == "Spanish" ? "ningún objeto" : "No items", sinObjetos.GetComponent<UiText>()!.Text);
    }

    [Theory]
    [InlineData("English", 1, "Rounds: 20", "Gold: 4321", "Ships destroyed: ", "World 2 unlocked!\nA new achievement waits in the menu")]
    [InlineData("Spanish", 1, "Rondas: 20", "Oro: 4321", "Barcos destruidos: ", "¡Mundo 2 desbloqueado!\nUn logro nuevo espera en el menú")]
    [InlineData("English", 2, "Rounds: 20", "Gold: 4321", "Ships destroyed: ", "A new achievement waits in the menu")]
    public void Victory_gives_the_runs_account_and_what_it_opened(string idioma, int mundo, string rondas, string oro, string barcos, string desbloqueos)
    {
        var h = new Harness(world: mundo, language: idioma);
        h.RunFrames(2);
        h.Controller.round = 20;
        Controller.money = 4321;
        // Both bosses are marked as beaten and round 20 is ended directly, which gives the state
        // of a finished run without playing it.
        Controller.boss1Muerto = Controller.boss2Muerto = true;
        Controller.killCount = Controller.spawnTotal;
        h.Controller.RondaTerminada();
        h.RunFrames(1);
        var panel = h.Scene.FindByName("Victoria")!.FindChild("Panel")!;
        Assert.True(panel.ActiveInHierarchy);
        string Linea(string n) => panel.FindChild(n)!.GetComponent<UiText>()!.Text;
        Assert.Equal(rondas, Linea("Rondas"));
        Assert.Equal(oro, Linea("Oro"));
        // The count is read back from Controller, because it depends on the quotas in force, while
        // rounds and gold were set to known values above.
        Assert.Equal(barcos + Controller.killCount, Linea("Kills"));
        Assert.Equal(desbloqueos, Linea("Desbloqueos"));
    }

    /// <summary>
    /// Index 10 is met from a best round of 5, so 12 leaves its line empty, while index 12 needs 15
    /// and shows 12 / 15.
    /// </summary>
    [Theory]
    // achievement index, games played, best round: the row's progress line (empty when met or without a count)
    [InlineData(1, 7, 0, "7 / 10 games")]
    [InlineData(2, 7, 0, "7 / 50 games")]
    [InlineData(12, 0, 12, "best round 12 / 15")]
    [InlineData(10, 0, 12, "")]
    [InlineData(6, 7, 12, "")]
    [InlineData(8, 0, 0, "2 / 13 items")]
    [InlineData(17, 0, 0, "1 / 9 ships")]
    public void Open_achievements_with_a_count_show_how_far_they_have_come(int indice, int partidas, int ronda, string linea)
    {
        var h = new MenuHarness(prefs: p =>
        {
            p.SetInt("NumPartidas", partidas);
            p.SetInt("RondaMax", ronda);
            // Two items and one ship are marked as owned for all rows; they give the 2 / 13 and 1
            // / 9 of the last two.
            p.SetInt("PataConseguido", 1);
            p.SetInt("CocoConseguido", 1);
            p.SetInt("Seagull", 1);
        });
        h.Click("BtnLogros");
        // Indices start at 0 but the row names at 1, so index 12 is read from Logro13.
        Assert.Equal(linea, h.Text($"Logro{indice + 1}/Progreso").Text);
    }

    [Theory]
    // the streak, met once and broken since: no "0 / 7 days" under a met achievement; not met yet: the days so far
    [InlineData(true, "")]
    [InlineData(false, "1 / 7 days")]
    public void A_met_achievement_shows_no_progress_even_when_its_count_fell_back(bool met, string linea)
    {
        var h = new MenuHarness(prefs: p =>
        {
            // The stored flags decide whether an achievement is met, apart from its current count.
            // Index 15 is the row Logro16.
            var logros = new bool[GameController.NumLogros];
            logros[15] = met;
            Broadside.Game.Persistence.PrefsX.SetBoolArray(p, "Logros", logros);
        });
        h.Click("BtnLogros");
        Assert.Equal(linea, h.Text("Logro16/Progreso").Text);
    }

    [Fact]
    public void While_a_reward_waits_a_light_under_the_achievements_button_shows_through_its_pulse()
    {
        // A best round of 5 meets achievement index 10 and its reward is not yet claimed, so the
        // notice is already on when the menu has started.
        var h = new MenuHarness(prefs: p => p.SetInt("RondaMax", 5));
        Assert.True(GameController.avisoLogro);
        h.RunFrames(1);
        Assert.Equal(1f, h.Find("BrilloLogros").GetComponent<UiImage>()!.Color.A);
        h.Click("BtnLogros");
        // Claiming the one waiting reward clears the notice; the light follows in the next frame,
        // when its alpha drops from 1 to 0.
        Assert.True(h.Click("ListaLogros/Panel/Lista/Contenido/Logro11/Reclamar"));
        h.RunFrames(1);
        Assert.False(GameController.avisoLogro);
        Assert.Equal(0f, h.Find("BrilloLogros").GetComponent<UiImage>()!.Color.A);
    }

    [Theory]
    [InlineData("English", "Fire!")]
    [InlineData("Spanish", "¡Fuego!")]
    public void The_fire_button_speaks_the_runs_language(string idioma, string fuego)
    {
        var h = new Harness(language: idioma);
        // Waits out the reload, for at most 600 frames or ten seconds, because the word is
        // expected once the gun is loaded. The extra frame below lets the button take up that
        // state.
        h.RunUntil(() => h.Jugador.tiempoDisparo <= 0f, 600);
        h.RunFrames(1);
        Assert.Equal(fuego, h.Scene.FindByName("Disparar")!.FindChild("Texto")!.GetComponent<UiText>()!.Text);
    }
}

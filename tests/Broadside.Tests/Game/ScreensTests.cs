/*
 * Drives the in-game screens through a Harness that runs the game frame by frame: the death
 * screen, pause menu, mute button, next-round button, focus loss and the quit question. Tests run
 * two frames first, then change state or click a button, and run more frames where the effect
 * shows only on a later update. Much of the run's state, such as Controller.killCount and
 * Controller.pausa, is static and outlives a Harness. The three classes therefore share one xUnit
 * collection, which keeps them from running in parallel with each other.
 */
using Broadside.Engine;
using Broadside.Engine.UI;
using Broadside.Game;
using Broadside.Game.Run;
using Xunit;

namespace Broadside.Tests.Game;

[Collection(PartidaCollection.Name)]
public class ScreensTests
{
    /// <summary>
    /// The fraction is dropped, not rounded: 3 hits in 7 shots is 42.86 and gives 42. No shots
    /// gives 0 instead of a division error, and 9 hits in 4 shots gives 225, so the result is not
    /// capped at 100.
    /// </summary>
    [Theory]
    [InlineData(0, 0, 0)]
    [InlineData(3, 7, 42)]
    [InlineData(7, 7, 100)]
    [InlineData(9, 4, 225)]
    [InlineData(1, 3, 33)]
    public void Accuracy_is_hits_per_shot_truncated(int hits, int shots, int percent)
        => Assert.Equal(percent, Stats.Precision(hits, shots));

    /// <summary>
    /// The phrase changes at whole numbers: 0.999 still gives the first and 1 gives the second. A
    /// draw of 5 gives the same phrase as 4, so the top end of the range has an answer too.
    /// </summary>
    [Theory]
    [InlineData(0f, "You are dead", "Has muerto")]
    [InlineData(0.999f, "You are dead", "Has muerto")]
    [InlineData(1f, "Defeat!", "Derrotado!")]
    [InlineData(2.5f, "F", "F")]
    [InlineData(3f, "Maybe next time!", "Quizá la próxima!")]
    [InlineData(4f, "Try Again!", "Vuelve a intentarlo!")]
    [InlineData(5f, "Try Again!", "Vuelve a intentarlo!")]
    public void Death_phrase_by_draw(float r, string english, string spanish)
    {
        Assert.Equal(english, FrasesMuerte.Frase("English", r));
        Assert.Equal(spanish, FrasesMuerte.Frase("Spanish", r));
    }

    [Theory]
    [InlineData("English", "Ships destroyed: 4", "Shots: 0", "Accuracy: 0%", "Continue?")]
    [InlineData("Spanish", "Barcos destruidos: 4", "Disparos: 0", "Precisión: 0%", "Continuar?")]
    public void Death_screen_shows_statistics_and_pauses(string language, string kills, string shots, string accuracy, string question)
    {
        var h = new Harness(language: language);
        h.RunFrames(2);
        // Four kills out of ten keep the count below the total; equal counts would end the round
        // and bring up another panel.
        Controller.killCount = 4;
        Controller.spawnTotal = 10;
        h.Jugador.vida = 0;
        h.Jugador.muerto = true;
        h.RunFrames(2);
        var panel = h.Controller.restartBtn!.FindChild("Panel")!;
        var stats = panel.GetComponent<Stats>()!;
        Assert.Equal(kills, stats.killcountText!.Text);
        Assert.Equal(shots, stats.shootsText!.Text);
        Assert.Equal(accuracy, stats.accuracyText!.Text);
        Assert.Equal(question, panel.GetComponent<FrasesMuerte>()!.continuar!.Text);
        // The draw behind the phrase is not fixed here, so the test can only ask that some phrase
        // was set.
        Assert.NotEqual("", panel.GetComponent<FrasesMuerte>()!.deadText!.Text);
        Assert.True(Controller.pausa);
        // No pausing on the death screen.
        Assert.False(h.Scene.FindByName("BotonPausa")!.ActiveSelf);
    }

    [Fact]
    public void Pause_and_resume_swap_the_button_and_the_menu()
    {
        var h = new Harness(language: "Spanish");
        h.RunFrames(2);
        var pausa = h.Scene.FindByName("BotonPausa")!;
        var menu = h.Scene.FindByName("MenuPausa")!;
        var mute = h.Scene.FindByName("Mute")!;
        Assert.True(pausa.GetComponent<UiButton>()!.Click());
        // The click itself swaps everything: no frame runs between it and these checks.
        Assert.True(Controller.pausa);
        Assert.False(pausa.ActiveSelf);
        Assert.True(menu.ActiveSelf);
        Assert.True(mute.ActiveSelf);
        h.RunFrames(1);
        var resume = menu.FindChild("Panel")!.FindChild("Resume")!;
        Assert.Equal("Continuar", resume.GetComponentInChildren<UiText>()!.Text);
        Assert.Equal("Volver al menú", menu.FindChild("Panel")!.FindChild("MainMenu")!.GetComponentInChildren<UiText>()!.Text);
        resume.GetComponent<UiButton>()!.Click();
        Assert.False(Controller.pausa);
        Assert.True(pausa.ActiveSelf);
        Assert.False(menu.ActiveSelf);
        Assert.False(mute.ActiveSelf);
    }

    [Fact]
    public void Escape_pauses_and_escape_again_resumes()
    {
        var h = new Harness();
        h.RunFrames(2);
        // A pressed action is only queued on the input, so each press needs a frame before its
        // effect can be read.
        h.Runtime.Input.PressAction(Broadside.Engine.InputAction.Back);
        h.RunFrames(1);
        Assert.True(Controller.pausa);
        h.Runtime.Input.PressAction(Broadside.Engine.InputAction.Back);
        h.RunFrames(1);
        Assert.False(Controller.pausa);
    }

    [Fact]
    public void Mute_flips_the_flag_stores_it_and_silences_the_sources()
    {
        var h = new Harness();
        h.RunFrames(2);
        var mute = h.Scene.FindByName("Mute")!;
        // The mute button is shown only along with the pause menu, so it is switched on by hand
        // here to be clickable without pausing.
        mute.SetActive(true);
        mute.GetComponent<UiButton>()!.Click();
        // The flag and the stored preference change within the click, while the sound sources
        // follow on the next frame.
        Assert.Equal(1, Controller.muteGame);
        Assert.Equal(1, h.Prefs.GetInt("Muted"));
        h.RunFrames(1);
        Assert.False(h.Controller.moneySound!.Enabled);
        Assert.False(h.Controller.audioS!.Enabled);
        mute.GetComponent<UiButton>()!.Click();
        Assert.Equal(0, h.Prefs.GetInt("Muted"));
        h.RunFrames(1);
        Assert.True(h.Controller.moneySound!.Enabled);
    }

    [Fact]
    public void Next_round_button_pulses_between_half_and_full_alpha()
    {
        var h = new Harness();
        h.RunFrames(2);
        Controller.killCount = 1;
        h.RunFrames(1);
        var img = h.Controller.siguienteBtn!.GetComponent<UiImage>()!;
        // Both start outside the alpha range, so the first frame read replaces them.
        float min = 2, max = -1;
        for (int i = 0; i < 240; i++)
        {
            h.RunFrames(1);
            min = Math.Min(min, img.Color.A);
            max = Math.Max(max, img.Color.A);
        }
        // The pulse may overshoot each end by up to 0.02 before it turns. The 240 frames must hold
        // at least one full swing, or one of the two ranges is missed.
        Assert.InRange(min, 0.48f, 0.5f);
        Assert.InRange(max, 1.0f, 1.02f);
    }

    [Theory]
    [InlineData("MenuPausa")]
    [InlineData("Muerte")]
    [InlineData("Victoria")]
    public void Every_return_button_loads_the_main_menu_without_saving_the_run(string pantalla)
    {
        var h = new Harness();
        h.RunFrames(2);
        h.Controller.round = 4;
        // The screen is never opened: its button is looked up in the scene and Exit is called
        // directly, so the same steps serve all three screens.
        var boton = h.Scene.FindByName(pantalla)!.FindChild("Panel")!.FindChild("MainMenu")!.GetComponent<MainMenu>()!;
        boton.Exit();
        h.RunFrames(1);
        Assert.Equal(BroadsideGame.MenuScene, h.Scene.Name);
        Assert.Equal(0, h.Prefs.GetInt("PartidaGuardada"));
        // The menu starts no run.
        Assert.Equal(1, h.Prefs.GetInt("NumPartidas"));
    }
}

/// <summary>
/// Losing the focus may only pause. It must not toggle as the Back action does, or a second loss
/// would resume a run nobody is watching.
/// </summary>
[Collection(PartidaCollection.Name)]
public class FocusLossTests
{
    [Fact]
    public void Losing_the_focus_mid_round_opens_the_pause_menu_and_a_second_loss_does_not_resume()
    {
        var h = new Harness();
        h.RunFrames(2);
        var menu = h.Scene.FindByName("MenuPausa")!;
        h.Runtime.Input.LoseFocus();
        h.RunFrames(1);
        Assert.True(Controller.pausa);
        Assert.True(menu.ActiveSelf);
        h.Runtime.Input.LoseFocus();
        // Thirty frames give a wrongly resumed run time to show.
        h.RunFrames(30);
        Assert.True(Controller.pausa);
        Assert.True(menu.ActiveSelf);
    }

    [Fact]
    public void Losing_the_focus_with_the_chest_open_leaves_the_chest_as_it_is()
    {
        var h = new Harness();
        h.RunFrames(2);
        // Making the kills equal to the spawn total ends the round, and round 1 is followed by a
        // chest.
        Controller.killCount = Controller.spawnTotal;
        h.RunFrames(2);
        Assert.True(h.Controller.obj!.ActiveSelf);
        h.Runtime.Input.LoseFocus();
        h.RunFrames(1);
        // The chest already holds the run paused, so the pause menu must not open over it.
        Assert.False(h.Scene.FindByName("MenuPausa")!.ActiveSelf);
        Assert.True(h.Controller.obj!.ActiveSelf);
    }
}

[Collection(PartidaCollection.Name)]
public class QuitTests
{
    /// <summary>
    /// Returns a game paused through its button, with the pause menu entity. With saveRoundTwo it
    /// first finishes round 1, closes the chest and clicks on to round 2, which leaves a save at
    /// the start of that round.
    /// </summary>
    private static (Harness H, Entity Menu) Paused(string language = "English", bool saveRoundTwo = false)
    {
        var h = new Harness(language: language);
        h.RunFrames(2);
        if (saveRoundTwo)
        {
            Controller.killCount = Controller.spawnTotal;
            h.RunFrames(1);
            h.CerrarCofre();
            h.Scene.FindWithTag("BtnSiguiente")!.GetComponent<UiButton>()!.Click();
            h.RunFrames(2);
            // The chest closed by the shortcut above leaves the pause button as the chest left it.
            h.Scene.FindByName("BotonPausa")!.SetActive(true);
        }
        Assert.True(h.Scene.FindByName("BotonPausa")!.GetComponent<UiButton>()!.Click());
        h.RunFrames(1);
        return (h, h.Scene.FindByName("MenuPausa")!);
    }

    /// <summary>
    /// Follows child names down from the given entity to a button. A wrong name fails with a null
    /// reference, not with an assertion message.
    /// </summary>
    private static UiButton Boton(Entity menu, params string[] path)
    {
        var e = menu;
        foreach (var p in path) e = e.FindChild(p)!;
        return e.GetComponent<UiButton>()!;
    }

    [Theory]
    [InlineData("English", false, "Quit the game?\nThis run is not saved:\nits progress will be lost.")]
    [InlineData("English", true, "Quit the game?\nThe run will continue from the start\nof round 2.")]
    [InlineData("Spanish", true, "¿Salir del juego?\nLa partida continuará desde el inicio\nde la ronda 2.")]
    public void Quit_asks_first_and_says_what_is_kept(string language, bool saved, string question)
    {
        var (h, menu) = Paused(language, saved);
        var pregunta = menu.FindChild("PreguntaSalir")!;
        Assert.False(pregunta.ActiveSelf);
        Assert.True(Boton(menu, "Panel", "Salir").Click());
        Assert.True(pregunta.ActiveSelf);
        Assert.Equal(question, pregunta.FindChild("Panel")!.FindChild("Texto")!.GetComponent<UiText>()!.Text);
        // The first click only asks; the quit request is made by the Si button alone.
        Assert.False(h.App.QuitRequested);

        Assert.True(Boton(pregunta, "Panel", "No").Click());
        Assert.False(pregunta.ActiveSelf);
        Assert.False(h.App.QuitRequested);
        // Answering No returns to the pause menu, not to the game.
        Assert.True(Controller.pausa);

        Boton(menu, "Panel", "Salir").Click();
        Assert.True(Boton(pregunta, "Panel", "Si").Click());
        Assert.True(h.App.QuitRequested);
    }

    [Fact]
    public void A_run_saved_in_an_earlier_round_is_not_this_rounds_save()
    {
        var (h, menu) = Paused(saveRoundTwo: true);
        // The save belongs to round 2, so moving the run to round 3 makes it stale. The question
        // must compare rounds, not merely check that a save exists.
        h.Controller.round = 3;
        Boton(menu, "Panel", "Salir").Click();
        Assert.Contains("will be lost", menu.FindChild("PreguntaSalir")!.FindChild("Panel")!.FindChild("Texto")!.GetComponent<UiText>()!.Text);
    }

    [Fact]
    public void A_question_left_open_when_the_menu_closes_is_gone_when_it_opens_again()
    {
        var (h, menu) = Paused();
        // The question is left unanswered while Resume closes the menu around it. The same menu
        // entity is then shown again, so a question that stayed active would reappear with it.
        Boton(menu, "Panel", "Salir").Click();
        h.RunFrames(1);
        Boton(menu, "Panel", "Resume").Click();
        h.RunFrames(3);
        h.Scene.FindByName("BotonPausa")!.GetComponent<UiButton>()!.Click();
        h.RunFrames(1);
        Assert.False(menu.FindChild("PreguntaSalir")!.ActiveSelf);
    }
}

/*
 * Drives the options panel through its buttons and checks both the text it shows and the settings
 * behind it. Opened reaches the panel by way of the pause menu and returns the in-memory settings;
 * the tests press a button, run a frame so the text can refresh, then compare the two. A second
 * class checks that Escape closes one layer at a time when a panel lies over the pause menu.
 */
using Broadside.Engine;
using Broadside.Engine.UI;
using Broadside.Game.Menus;
using Xunit;

namespace Broadside.Tests.Game;

[Collection(PartidaCollection.Name)]
public class OptionsPanelTests
{
    /// <summary>
    /// Takes the player's route, pause button and then Opciones, so the run is paused and MenuPausa
    /// lies underneath. The cast exposes the test-side settings object, which lets a test change
    /// availability or send key presses.
    /// </summary>
    private static (Harness H, Entity Panel, MemoryHostSettings S) Opened(string language = "English")
    {
        var h = new Harness(language: language);
        h.RunFrames(2);
        h.Scene.FindByName("BotonPausa")!.GetComponent<UiButton>()!.Click();
        var menu = h.Scene.FindByName("MenuPausa")!;
        Assert.True(menu.FindChild("Panel")!.FindChild("Opciones")!.GetComponent<UiButton>()!.Click());
        h.RunFrames(2);
        var root = h.Scene.FindByName("Opciones")!;
        Assert.True(root.ActiveSelf);
        return (h, root.FindChild("Panel")!, (MemoryHostSettings)h.Runtime.Services.Settings);
    }

    /// <summary>
    /// Rows are found by number in their entity name, so reordering the panel's rows changes what
    /// the literal numbers in these tests refer to.
    /// </summary>
    private static Entity Fila(Entity panel, int f) => panel.FindChild("Fila" + f)!;
    private static string Valor(Entity panel, int f) => Fila(panel, f).FindChild("Valor")!.GetComponentInChildren<UiText>()!.Text;
    /// <summary>
    /// Fails when the button does not accept the click, so a dead button is not mistaken for a
    /// setting that stayed put.
    /// </summary>
    private static void Pulsar(Entity e) => Assert.True(e.GetComponent<UiButton>()!.Click());

    [Fact]
    public void Volumes_step_by_a_tenth_within_nothing_and_full_and_show_at_once()
    {
        var (h, panel, s) = Opened();
        Assert.Equal("100 %", Valor(panel, 0));
        // Already at full, so this press tests the upper limit.
        Pulsar(Fila(panel, 0).FindChild("Mas")!);
        Assert.Equal(1f, s.MusicVolume);
        Pulsar(Fila(panel, 0).FindChild("Menos")!);
        // Two steps down from 1 give 0.9 and then 0.8; the comparison allows for float rounding.
        Pulsar(Fila(panel, 0).FindChild("Menos")!);
        h.RunFrames(1);
        Assert.Equal(0.8f, s.MusicVolume, 3);
        Assert.Equal("80 %", Valor(panel, 0));
        // Twelve tenths are more than the whole range, so the last presses run into the lower
        // limit and must leave exactly 0.
        for (int i = 0; i < 12; i++) Pulsar(Fila(panel, 1).FindChild("Menos")!);
        h.RunFrames(1);
        Assert.Equal(0f, s.EffectsVolume);
        Assert.Equal("0 %", Valor(panel, 1));
        // The other volume must not have moved along.
        Assert.Equal(0.8f, s.MusicVolume, 3);
    }

    [Theory]
    [InlineData(2, "Full screen", "Windowed")]
    [InlineData(3, "On", "Off")]
    [InlineData(4, "On", "Off")]
    [InlineData(6, "On", "Off")]
    public void A_switch_flips_with_a_click(int fila, string antes, string despues)
    {
        var (h, panel, s) = Opened();
        Assert.Equal(antes, Valor(panel, fila));
        Pulsar(Fila(panel, fila).FindChild("Valor")!);
        h.RunFrames(1);
        Assert.Equal(despues, Valor(panel, fila));
        // All four switches start on, so one click must leave the matching setting false.
        Assert.False(fila switch { 2 => s.FullScreen, 3 => s.PauseOnFocusLoss, 4 => s.Reminder, _ => s.ScreenShake });
    }

    [Fact]
    public void Where_the_desktop_has_no_reminder_the_switch_says_so_and_stays_put()
    {
        var (h, panel, s) = Opened();
        // Availability is withdrawn while the panel is open, so the row has to follow it on the
        // next frame.
        s.ReminderAvailable = false;
        h.RunFrames(1);
        Assert.Equal("Not available", Valor(panel, 4));
        // The button still accepts the click; what must not change is the stored reminder, which
        // stays true behind the text.
        Pulsar(Fila(panel, 4).FindChild("Valor")!);
        h.RunFrames(1);
        Assert.Equal(("Not available", true), (Valor(panel, 4), s.Reminder));
    }

    [Fact]
    public void The_game_speed_steps_down_to_seventy_and_back_to_full()
    {
        var (h, panel, s) = Opened();
        var boton = Fila(panel, Opciones.FilaVelocidad).FindChild("Valor")!;
        Assert.Equal("Game speed", Fila(panel, Opciones.FilaVelocidad).FindChild("Etiqueta")!.GetComponent<UiText>()!.Text);
        // Each pair is checked before the press, so the first 100 is the starting value and the
        // second shows the step from 70 back to full.
        foreach (var (valor, texto) in new[] { (100, "100 %"), (90, "90 %"), (80, "80 %"), (70, "70 %"), (100, "100 %") })
        {
            Assert.Equal((valor, texto), (s.GameSpeed, Valor(panel, Opciones.FilaVelocidad)));
            Pulsar(boton);
            h.RunFrames(1);
        }
    }

    [Fact]
    public void Show_hints_again_forgets_the_hints_shown_and_switched_off_no_hint_is_left()
    {
        var (h, panel, s) = Opened("Spanish");
        var boton = Fila(panel, Opciones.FilaConsejos).FindChild("Valor")!;
        Assert.Equal("Mostrar los consejos otra vez", Fila(panel, Opciones.FilaConsejos).FindChild("Etiqueta")!.GetComponent<UiText>()!.Text);
        // One seen hint is enough to turn the answer to No.
        s.MarkHintSeen("chest");
        h.RunFrames(1);
        Assert.Equal("No", Valor(panel, Opciones.FilaConsejos));
        Pulsar(boton);
        h.RunFrames(1);
        Assert.Equal(("Sí", 0), (Valor(panel, Opciones.FilaConsejos), s.HintsSeen));
        Pulsar(boton);
        h.RunFrames(1);
        Assert.Equal("No", Valor(panel, Opciones.FilaConsejos));
        Assert.All(Broadside.Game.Run.Consejos.Todos, c => Assert.True(s.HintSeen(c.Nombre)));
    }

    [Fact]
    public void The_language_goes_round_system_spanish_english_and_says_it_applies_later()
    {
        var (h, panel, s) = Opened();
        var boton = Fila(panel, 5).FindChild("Valor")!;
        Assert.Equal("System", Valor(panel, 5));
        Pulsar(boton);
        h.RunFrames(1);
        Assert.Equal(("Spanish", "Español"), (s.Language, Valor(panel, 5)));
        // The value changes at once, but the panel's own text stays English, which is what the
        // message announces.
        Assert.Contains("scene starts again", panel.FindChild("Estado")!.GetComponent<UiText>()!.Text);
        // Two more presses complete the round of three; a null Language stands for following the
        // system.
        Pulsar(boton);
        Pulsar(boton);
        h.RunFrames(1);
        Assert.Null(s.Language);
    }

    [Fact]
    public void A_key_is_rebound_with_a_press_a_taken_key_is_refused_and_the_defaults_come_back()
    {
        var (h, panel, s) = Opened();
        Assert.Equal("Space", Valor(panel, 11));
        // Rebinding takes two steps: the click puts the row into waiting, and the next key pressed
        // is taken when a frame runs.
        Pulsar(Fila(panel, 11).FindChild("Valor")!);
        h.RunFrames(1);
        Assert.Equal("Press a key…", Valor(panel, 11));
        s.Press("F");
        h.RunFrames(1);
        Assert.Equal("F", Valor(panel, 11));

        // Up cannot take the fire key.
        Pulsar(Fila(panel, 7).FindChild("Valor")!);
        // F belongs to row 11 by now, so row 7 must drop its prompt and show W again while row 11
        // keeps F.
        s.Press("F");
        h.RunFrames(1);
        Assert.Equal(("W", "F"), (Valor(panel, 7), Valor(panel, 11)));
        Assert.Equal("That key already belongs to “Fire”", panel.FindChild("Estado")!.GetComponent<UiText>()!.Text);

        // Restoring the defaults undoes the F binding and also clears the refusal message.
        Pulsar(panel.FindChild("Restablecer")!);
        h.RunFrames(1);
        Assert.Equal(("W", "Space"), (Valor(panel, 7), Valor(panel, 11)));
        Assert.Equal("", panel.FindChild("Estado")!.GetComponent<UiText>()!.Text);

        Pulsar(panel.FindChild("Cerrar")!);
        // Closing leads back to the pause menu, not into the run.
        Assert.False(h.Scene.FindByName("Opciones")!.ActiveSelf);
        Assert.True(h.Scene.FindByName("MenuPausa")!.ActiveSelf);
    }

    [Fact]
    public void The_panel_speaks_spanish()
    {
        var (h, panel, _) = Opened("Spanish");
        Assert.Equal("Opciones", panel.FindChild("Titulo")!.GetComponentInChildren<UiText>()!.Text);
        Assert.Equal("Música", Fila(panel, 0).FindChild("Etiqueta")!.GetComponent<UiText>()!.Text);
        Assert.Equal("Completa", Valor(panel, 2));
        // Key caps in Spanish: fire is Space, confirm Enter; a letter stays a letter.
        Assert.Equal(("W", "Espacio", "Intro"), (Valor(panel, 7), Valor(panel, 11), Valor(panel, 13)));
    }
}

[Collection(PartidaCollection.Name)]
public class PanelOnTopTests
{
    [Theory]
    [InlineData("Opciones")]
    [InlineData("Salir")]
    public void Escape_closes_the_panel_on_top_and_the_run_stays_paused(string abrir)
    {
        var h = new Harness();
        h.RunFrames(2);
        h.Scene.FindByName("BotonPausa")!.GetComponent<UiButton>()!.Click();
        var menu = h.Scene.FindByName("MenuPausa")!;
        menu.FindChild("Panel")!.FindChild(abrir)!.GetComponent<UiButton>()!.Click();
        h.RunFrames(2);
        // The options panel is found from the scene, while the exit question is a child of the
        // pause menu, so closing the latter must not take its parent with it.
        var arriba = abrir == "Opciones" ? h.Scene.FindByName("Opciones")! : menu.FindChild("PreguntaSalir")!;
        Assert.True(arriba.ActiveSelf);

        // One press must be used up by the top layer; if it also reached the menu, the run would
        // resume here.
        h.Runtime.Input.PressAction(InputAction.Back);
        h.RunFrames(1);
        Assert.False(arriba.ActiveSelf);
        Assert.True(menu.ActiveSelf);
        Assert.True(Broadside.Game.Run.Controller.pausa);

        // A second Escape resumes, as before.
        h.Runtime.Input.PressAction(InputAction.Back);
        h.RunFrames(1);
        Assert.False(menu.ActiveSelf);
        Assert.False(Broadside.Game.Run.Controller.pausa);
    }
}

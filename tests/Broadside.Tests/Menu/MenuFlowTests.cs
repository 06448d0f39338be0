/*
 * Drives the headless menu scene through MenuHarness and checks three results: the panels shown,
 * the keys left in the preference store and the current scene. Preferences are seeded before the
 * scene loads, so each starting profile is in place when the menu first runs. Click and Press each
 * run one frame after acting, so that frame counts towards the waits measured here. Static members
 * such as CambiarBarco.tipoBarco, Valorar.pagina and the run's kill count outlive a single
 * harness, and sharing one xUnit collection keeps this class from running in parallel with the
 * collection's other classes.
 */
using Broadside.Engine;
using Broadside.Game;
using Broadside.Game.Menus;
using Broadside.Game.Meta;
using Broadside.Tests.Game;
using Xunit;

namespace Broadside.Tests.Menu;

/// <summary>The way from the menu into a run: play, continue or world choice, the loading wait, and the questions.</summary>
[Collection(PartidaCollection.Name)]
public class MenuFlowTests
{
    [Fact]
    public void A_fresh_profile_plays_into_the_world_choice_and_world_1_loads_the_map_four_seconds_later()
    {
        var h = new MenuHarness();
        Assert.True(h.Click("BtnPlay"));
        Assert.True(h.Shown("Mundos"));
        Assert.False(h.Shown("Continuar"));
        Assert.False(h.Button("Mundos/Panel/BotonMundo2").Interactable);
        Assert.False(h.Button("Mundos/Panel/BotonMundo3").Interactable);

        Assert.True(h.Click("Mundos/Panel/BotonMundo1"));
        Assert.True(h.Shown("Carga"));
        // The world is stored by the click itself. The default of -1 keeps a missing key from
        // passing as a stored value, which matters below where 0 is expected.
        Assert.Equal(1, h.Prefs.GetInt("Mundo", -1));
        // The other two keys are left only when the wait is over.
        Assert.False(h.Prefs.HasKey("CargarPartida"));
        Assert.False(h.Prefs.HasKey("TipoBarco"));

        // 4 s at 60 frames a second: the click's frame and 238 more are still the menu.
        h.RunFrames(238);
        Assert.Equal(BroadsideGame.MenuScene, h.Scene.Name);
        // The click's frame and 238 more make 239; these two bring the total to 241, so the scene
        // change must fall on frame 240 or 241.
        h.RunFrames(2);
        Assert.Equal(BroadsideGame.MapScene, h.Scene.Name);
        // Both keys were absent during the wait, so reading 0 instead of the default -1 proves
        // they were written: 0 for a new game and 0 for the ship.
        Assert.Equal(0, h.Prefs.GetInt("CargarPartida", -1));
        Assert.Equal(0, h.Prefs.GetInt("TipoBarco", -1));
        Assert.Equal(1, h.Prefs.GetInt("NumPartidas"));
    }

    /// <summary>
    /// The dialog needs both the saved flag at 1 and equal ship numbers. The second row breaks the
    /// match, the third clears the flag, and the last shows that ship 0 counts as a real ship and
    /// not as "none saved".
    /// </summary>
    [Theory]
    // saved ship, selected ship, saved flag: continue dialog?
    [InlineData(3, 3, 1, true)]
    [InlineData(3, 4, 1, false)]
    [InlineData(3, 3, 0, false)]
    [InlineData(0, 0, 1, true)]
    public void The_continue_dialog_is_offered_only_to_the_ship_the_run_was_saved_with(int guardado, int seleccionado, int partida, bool dialogo)
    {
        var h = new MenuHarness(prefs: p =>
        {
            p.SetInt("BarcoGuardado", guardado);
            p.SetInt("TipoBarco", seleccionado);
            p.SetInt("PartidaGuardada", partida);
        });
        h.Click("BtnPlay");
        // The two panels exclude each other: Play opens the world choice whenever it does not
        // offer to continue.
        Assert.Equal(dialogo, h.Shown("Continuar"));
        Assert.Equal(!dialogo, h.Shown("Mundos"));
        // The saved run stays stored either way.
        Assert.Equal(partida, h.Prefs.GetInt("PartidaGuardada"));
    }

    [Fact]
    public void Selecting_the_saved_ship_again_brings_the_continue_dialog_back_and_load_continues_it()
    {
        var h = new MenuHarness(prefs: p =>
        {
            p.SetInt("BarcoGuardado", 3);
            p.SetInt("TipoBarco", 4);
            p.SetInt("PartidaGuardada", 1);
            p.SetInt("Mundo", 2);
        });
        h.Click("BtnPlay");
        Assert.False(h.Shown("Continuar"));
        h.Click("Mundos/Panel/Atras");
        // Only the static selection changes; the stored TipoBarco stays at 4. The dialog coming
        // back therefore shows that Play compares the saved ship with this field and not with the
        // stored key.
        CambiarBarco.tipoBarco = 3;
        h.Click("BtnPlay");
        Assert.True(h.Shown("Continuar"));

        h.Click("Continuar/Panel/Load");
        Assert.True(h.Shown("Carga"));
        // With the click's own frame this makes 240 frames, exactly 4 s at 60 a second.
        h.RunFrames(239);
        Assert.Equal(BroadsideGame.MapScene, h.Scene.Name);
        // Here 1 asks the map to load the saved run, where a new game leaves 0.
        Assert.Equal(1, h.Prefs.GetInt("CargarPartida"));
        // Continuing leaves the world and the ship as they are.
        Assert.Equal(2, h.Prefs.GetInt("Mundo"));
        // Still 4 although the selection in memory is 3: loading a run does not write the ship
        // key, unlike starting a new one.
        Assert.Equal(4, h.Prefs.GetInt("TipoBarco"));
    }

    [Fact]
    public void The_continue_dialogs_new_game_opens_the_world_choice()
    {
        var h = new MenuHarness(prefs: p => p.SetInt("PartidaGuardada", 1));
        h.Click("BtnPlay");
        // New leads to the same world choice that Play opens when there is nothing to continue.
        h.Click("Continuar/Panel/New");
        Assert.True(h.Shown("Mundos"));
    }

    [Fact]
    public void After_a_world_1_victory_the_world_2_button_is_interactable_and_starts_world_2()
    {
        // The victory of the map scene leaves the key, as a real run does.
        var run = new Harness();
        // Reaches the victory without playing: the last round is set, the kill count is made equal
        // to the spawn total, and the end of the round is called directly.
        run.Controller.round = 20;
        Broadside.Game.Run.Controller.killCount = Broadside.Game.Run.Controller.spawnTotal;
        run.Controller.RondaTerminada();
        Assert.Equal(1, run.Prefs.GetInt("Mundo2"));

        // The menu gets the run's own store, so the unlock key travels between the two harnesses
        // as it would between scenes.
        var h = new MenuHarness(store: run.Prefs);
        h.Click("BtnPlay");
        Assert.True(h.Button("Mundos/Panel/BotonMundo2").Interactable);
        Assert.True(h.Click("Mundos/Panel/BotonMundo2"));
        Assert.Equal(2, h.Prefs.GetInt("Mundo"));
    }

    /// <summary>
    /// The rows surround the condition: 3 and 5 games show nothing, so the test is for equality and
    /// not for a minimum, and at 4 games a stored Valorado of 1 suppresses the prompt.
    /// </summary>
    [Theory]
    [InlineData(3, 0, false)]
    [InlineData(4, 0, true)]
    [InlineData(4, 1, false)]
    [InlineData(5, 0, false)]
    public void The_rating_prompt_shows_at_exactly_four_games_until_the_game_is_rated(int partidas, int valorado, bool mostrado)
    {
        var h = new MenuHarness(prefs: p =>
        {
            p.SetInt("NumPartidas", partidas);
            if (valorado == 1) p.SetInt("Valorado", 1);
        });
        Assert.Equal(mostrado, h.Shown("Valorar"));
        // Starting the menu again leaves the game count alone, so an unanswered prompt returns at
        // each visit while the count is 4.
        h.Reiniciar();
        Assert.Equal(mostrado, h.Shown("Valorar"));
    }

    [Theory]
    [InlineData("", false)]
    [InlineData("https://example.org/broadside", true)]
    public void Rating_stores_Valorado_opens_the_page_when_one_is_set_and_the_prompt_stays_away(string pagina, bool abre)
    {
        // The page is static, so it is kept here and put back in the finally block; otherwise a
        // failed assertion would leak this row's page into later tests.
        string antes = Valorar.pagina;
        try
        {
            // Set after the harness: the program's start puts the build setting back.
            var h = new MenuHarness(prefs: p => p.SetInt("NumPartidas", 4));
            Valorar.pagina = pagina;
            Assert.True(h.Click("Valorar/Panel/Valorar"));
            Assert.Equal(1, h.Prefs.GetInt("Valorado"));
            Assert.False(h.Shown("Valorar"));
            // The rating is stored and the prompt closed in both cases; only the outcome for the
            // page differs. A set page must be opened exactly once, and otherwise a log line takes
            // its place.
            if (abre) Assert.Equal([pagina], h.App.OpenedUrls);
            else
            {
                Assert.Empty(h.App.OpenedUrls);
                Assert.Contains(h.App.LogLines, l => l.Contains("no page"));
            }
            h.Reiniciar();
            Assert.False(h.Shown("Valorar"));
        }
        finally
        {
            Valorar.pagina = antes;
        }
    }

    [Fact]
    public void This_build_names_no_rating_page()
    {
        Assert.Equal("", Valorar.PaginaDeCompilacion());
    }

    [Fact]
    public void The_back_key_opens_the_exit_question_from_the_main_panel_and_closes_a_sub_panel_first()
    {
        var h = new MenuHarness();
        h.Click("BtnPlay");
        // One press undoes one level: this one closes the world choice and must not go on to open
        // the exit question in the same frame.
        h.Press(InputAction.Back);
        Assert.False(h.Shown("Mundos"));
        Assert.False(h.Shown("MensajeSalida"));
        Assert.True(h.Shown("Interfaz"));

        h.Press(InputAction.Back);
        Assert.True(h.Shown("MensajeSalida"));
        Assert.False(h.Shown("Interfaz"));

        // Back again leaves the question for the menu; it does not open it once more in the same frame.
        h.Press(InputAction.Back);
        Assert.False(h.Shown("MensajeSalida"));
        Assert.True(h.Shown("Interfaz"));
        Assert.False(h.App.QuitRequested);

        // The button reaches the same question as the key, and only the Salir answer inside it
        // requests the quit.
        h.Click("BtnSalir");
        Assert.True(h.Shown("MensajeSalida"));
        h.Click("MensajeSalida/Panel/Salir");
        Assert.True(h.App.QuitRequested);
    }

    [Fact]
    public void The_back_key_does_nothing_while_loading()
    {
        var h = new MenuHarness();
        h.Click("BtnPlay");
        h.Click("Mundos/Panel/BotonMundo1");
        h.Press(InputAction.Back);
        h.Press(InputAction.Back);
        Assert.False(h.Shown("MensajeSalida"));
        // The click, the two presses and these frames make 243, past the 240 of the wait, so the
        // map appears only if Back did not cancel the loading.
        h.RunFrames(240);
        Assert.Equal(BroadsideGame.MapScene, h.Scene.Name);
    }

    [Fact]
    public void Erasing_asks_first_and_only_the_confirmation_empties_the_store_and_quits()
    {
        var h = new MenuHarness(prefs: p =>
        {
            p.SetInt("Gemas", 40);
            p.SetInt("PartidaGuardada", 1);
        });
        var ajustes = h.Runtime.Services.Settings;
        // Seen hints are read through the settings service, so they are checked apart from the
        // preference store: kept after Back, cleared after the confirmation.
        ajustes.MarkHintSeen("chest");
        h.Click("BtnBorrar");
        Assert.True(h.Shown("Borrar"));
        Assert.Equal(40, h.Prefs.GetInt("Gemas"));
        // The safe answer has the focus.
        Assert.Equal("Atras", h.Scene.Ui.Focused!.Entity.Name);
        h.Press(InputAction.Submit);
        Assert.False(h.Shown("Borrar"));
        Assert.Equal(40, h.Prefs.GetInt("Gemas"));
        Assert.False(h.App.QuitRequested);
        Assert.True(ajustes.HintSeen("chest"));

        h.Click("BtnBorrar");
        h.Click("Borrar/Panel/Confirmar");
        // Click has already run a frame, so an empty snapshot also shows that nothing wrote a key
        // back during it.
        Assert.Empty(h.Prefs.Snapshot());
        Assert.True(h.App.QuitRequested);
        // The new profile's player sees the hints again.
        Assert.Equal(0, ajustes.HintsSeen);
    }

    [Fact]
    public void The_menus_mute_button_toggles_the_stored_flag_and_the_music()
    {
        var h = new MenuHarness();
        var musica = h.Controller.Entity.GetComponent<AudioSource>()!;
        h.RunFrames(1);
        Assert.True(musica.IsPlayingLoop);
        // Played can be checked because the harness creates its silent audio with recording on.
        Assert.Contains(Broadside.Game.Scenes.Sounds.MusicMenu, h.Audio.Played);
        h.Click("BtnMute");
        h.RunFrames(1);
        Assert.Equal(1, h.Prefs.GetInt("Muted"));
        // Muting disables the source as well as stopping its loop; the second click must undo both
        // for the loop to play again.
        Assert.False(musica.Enabled);
        Assert.False(musica.IsPlayingLoop);
        h.Click("BtnMute");
        h.RunFrames(1);
        Assert.Equal(0, h.Prefs.GetInt("Muted"));
        Assert.True(musica.IsPlayingLoop);
    }

    [Fact]
    public void The_decorative_ship_sails_between_minus_11_and_11_at_5_units_a_second_facing_its_way()
    {
        var h = new MenuHarness();
        var barco = h.Find("BarcoPlayer");
        float min = float.MaxValue, max = float.MinValue;
        bool izquierda = false;
        // 720 frames are 12 s, or 60 units at 5 a second. One crossing is 22 units, so from
        // anywhere in the range both ends are reached within 44.
        for (int i = 0; i < 60 * 12; i++)
        {
            h.RunFrames(1);
            float x = barco.Transform.Position.X;
            min = MathF.Min(min, x);
            max = MathF.Max(max, x);
            var v = barco.GetComponent<Broadside.Engine.Physics.Body>()!.Velocity;
            Assert.Equal(5f, MathF.Abs(v.X), 3);
            if (v.X < 0)
            {
                izquierda = true;
                Assert.Equal(180f, barco.Transform.Rotation, 3);
            }
        }
        // Without this, a ship that never turned would skip the rotation check unnoticed.
        Assert.True(izquierda);
        // A frame moves the ship 5/60, about 0.083 units, so it may pass the limit slightly before
        // turning; the 0.2 margin allows for that.
        Assert.InRange(max, 11f, 11.2f);
        Assert.InRange(min, -11.2f, -11f);
    }
}

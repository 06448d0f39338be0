/*
 * Drives the menu's profile logic through MenuHarness and checks what it leaves behind. A test
 * seeds a preference store, lets the harness start the menu, then compares the stored keys, the
 * static fields of GameController and Logros, and the entities of the scene. Reiniciar starts the
 * menu again over the same store, at a new time if one is given, which shows both that a value was
 * saved and that achievements are worked out at a start. Those static fields are shared state, and
 * the xUnit collection keeps its classes from running in parallel.
 */
using Broadside.Engine;
using Broadside.Engine.UI;
using Broadside.Game.Meta;
using Broadside.Game.Persistence;
using Broadside.Game.Scenes;
using Broadside.Tests.Game;
using Xunit;

namespace Broadside.Tests.Menu;

/// <summary>The profile controller: achievements, their claims, the daily streak, the notice pulse and the reminder.</summary>
[Collection(PartidaCollection.Name)]
public class ProfileTests
{
    private static bool[] Stored(IPreferenceStore p, string key) => PrefsX.GetBoolArray(p, key);

    /// <summary>
    /// Turns the stored flags into an ascending list of indexes, so a test can compare with a short
    /// literal: flags 10 and 11 set give [10, 11]. It reads the store and not
    /// GameController.logros, so it also proves that the start wrote the flags.
    /// </summary>
    private static int[] Met(MenuHarness h)
    {
        var stored = Stored(h.Prefs, "Logros");
        var list = new List<int>();
        for (int i = 0; i < stored.Length; i++) if (stored[i]) list.Add(i);
        return list.ToArray();
    }

    /// <summary>
    /// The counts 1, 10, 50, 100, 200 and 500 meet indexes 0 to 5. Their neighbours 2, 9, 11, 499
    /// and 501 meet nothing, so the rule is equality: a change to "at least" would make the row for
    /// 11 fail.
    /// </summary>
    [Theory]
    [InlineData(0, new int[0])]
    [InlineData(1, new[] { 0 })]
    [InlineData(2, new int[0])]
    [InlineData(9, new int[0])]
    [InlineData(10, new[] { 1 })]
    [InlineData(11, new int[0])]
    [InlineData(50, new[] { 2 })]
    [InlineData(100, new[] { 3 })]
    [InlineData(200, new[] { 4 })]
    [InlineData(499, new int[0])]
    [InlineData(500, new[] { 5 })]
    [InlineData(501, new int[0])]
    public void Game_count_achievements_are_met_only_at_their_exact_count(int partidas, int[] esperados)
    {
        var h = new MenuHarness(prefs: p => p.SetInt("NumPartidas", partidas));
        Assert.Equal(esperados, Met(h));
        // The array has its full length even when no flag in it is set, as with a count of 0.
        Assert.Equal(23, Stored(h.Prefs, "Logros").Length);
    }

    /// <summary>
    /// Because the count rule is an equality, a start at 11 can no longer derive index 1. It has to
    /// keep the flag stored at 10, or the player would lose a reward not yet claimed.
    /// </summary>
    [Fact]
    public void A_count_achievement_stays_met_after_the_count_moves_on()
    {
        var h = new MenuHarness(prefs: p => p.SetInt("NumPartidas", 10));
        h.Prefs.SetInt("NumPartidas", 11);
        h.Reiniciar();
        Assert.Equal([1], Met(h));
        Assert.True(h.Reclamar(1).ActiveSelf);
    }

    [Theory]
    [InlineData("LogroBarco", 6)]
    [InlineData("LogroVida", 7)]
    [InlineData("LogroRevivir", 14)]
    [InlineData("LogroCollateral", 16)]
    [InlineData("LogroVideo", 18)]
    [InlineData("LogroGolpeadoBoss", 19)]
    [InlineData("LogroMoney", 20)]
    [InlineData("Terry", 21)]
    [InlineData("Boss2Destruido", 22)]
    public void A_flag_left_by_the_run_meets_its_achievement_and_a_2_does_not(string clave, int indice)
    {
        // The value 2 comes first, in the same store, to show that only a 1 counts. The second
        // start is needed because a changed key is looked at when the menu starts.
        var h = new MenuHarness(prefs: p => p.SetInt(clave, 2));
        Assert.Empty(Met(h));
        h.Prefs.SetInt(clave, 1);
        h.Reiniciar();
        Assert.Equal([indice], Met(h));
    }

    /// <summary>
    /// Unlike the game counts, these are lower bounds at 5, 10, 15 and 20, and they add up: a best
    /// round of 14 meets indexes 10 and 11, and 15 adds index 12.
    /// </summary>
    [Theory]
    [InlineData(4, new int[0])]
    [InlineData(5, new[] { 10 })]
    [InlineData(14, new[] { 10, 11 })]
    [InlineData(15, new[] { 10, 11, 12 })]
    [InlineData(20, new[] { 10, 11, 12, 13 })]
    public void The_best_round_meets_the_round_achievements(int ronda, int[] esperados)
    {
        var h = new MenuHarness(prefs: p => p.SetInt("RondaMax", ronda));
        Assert.Equal(esperados, Met(h));
    }

    [Fact]
    public void All_thirteen_items_obtained_meet_the_scout_and_twelve_do_not()
    {
        var items = Broadside.Game.Items.Catalogo.Todos;
        var h = new MenuHarness(prefs: p =>
        {
            // The loop begins at 1, so items[0] is the one item missing at the first start. Adding
            // it later shows that the whole catalogue is required.
            for (int i = 1; i < items.Length; i++) p.SetInt(items[i].ClaveConseguido, 1);
        });
        Assert.Empty(Met(h));
        h.Prefs.SetInt(items[0].ClaveConseguido, 1);
        h.Reiniciar();
        Assert.Equal([8], Met(h));
    }

    /// <summary>
    /// Each row pairs an achievement index with its gems. The profile begins with 7 gems so that
    /// adding can be told from overwriting: index 3 must end at 57, not 50.
    /// </summary>
    [Theory]
    [InlineData(0, 5)]
    [InlineData(1, 10)]
    [InlineData(3, 50)]
    [InlineData(4, 100)]
    [InlineData(5, 250)]
    [InlineData(10, 10)]
    public void Claiming_gems_adds_the_rows_amount_and_stores_it_with_the_claim(int indice, int gemas)
    {
        var h = new MenuHarness(prefs: p =>
        {
            p.SetInt("Gemas", 7);
            // The met flag is planted straight in the store, so the row can be claimed without
            // first reaching its condition. The start keeps it, as the visible claim button shows.
            var met = new bool[23];
            met[indice] = true;
            PrefsX.SetBoolArray(p, "Logros", met);
        });
        Assert.True(h.Reclamar(indice).ActiveSelf);
        // Calls the row's own component, so the achievements list need not be open.
        h.Reclamar(indice).GetComponent<Logros>()!.Gemas();
        Assert.Equal(7 + gemas, GameController.gemas);
        // The amount and the claim flag must both reach the store. With only one of them saved, a
        // restart would lose the gems or offer the reward a second time.
        Assert.Equal(7 + gemas, h.Prefs.GetInt("Gemas"));
        Assert.True(Stored(h.Prefs, "ConseguidoLogro")[indice]);
        Assert.False(h.Reclamar(indice).ActiveSelf);
        Assert.True(h.Sello(indice).ActiveSelf);
        // Row entities are numbered from 1 and achievements from 0, so index 0 is the row named
        // Logro1.
        Assert.Same(Broadside.Game.Scenes.ArtMenu.RectLogroConseguido, h.Find($"Logro{indice + 1}").GetComponent<UiImage>()!.Sprite);
        // Claimed stays claimed at the next start, with its seal and no claim button.
        h.Reiniciar();
        Assert.False(h.Reclamar(indice).ActiveSelf);
        Assert.True(h.Sello(indice).ActiveSelf);
        Assert.Equal(7 + gemas, GameController.gemas);
    }

    /// <summary>
    /// Each row gives the achievement index, the ship it unlocks and the preference key that
    /// records the ship. Index 9 needs at least one owned ship and index 17 needs all nine, and
    /// both are judged at a start, not at the claim.
    /// </summary>
    [Theory]
    [InlineData(2, 7, "VioletStar")]
    [InlineData(6, 5, "Octopus")]
    [InlineData(7, 3, "Seagull")]
    [InlineData(8, 1, "GoldenHill")]
    [InlineData(15, 6, "Sunrise")]
    [InlineData(16, 4, "Seaweed")]
    [InlineData(19, 8, "Belladona")]
    [InlineData(20, 2, "Lightning")]
    [InlineData(22, 9, "Santisima")]
    public void A_ship_claim_unlocks_its_ship_at_once_and_index_9_is_met_only_at_the_next_start(int indice, int barco, string clave)
    {
        var h = new MenuHarness(prefs: p =>
        {
            var met = new bool[23];
            met[indice] = true;
            PrefsX.SetBoolArray(p, "Logros", met);
        });
        // A met achievement does not give the ship by itself; the ship stays locked until the
        // claim.
        Assert.False(GameController.GetBarco(barco));
        h.Reclamar(indice).GetComponent<Logros>()!.Barcos();
        Assert.True(GameController.GetBarco(barco));
        Assert.Equal(1, h.Prefs.GetInt(clave));
        // A row rewards either gems or a ship, so a ship claim must leave the gems alone.
        Assert.Equal(0, GameController.gemas);
        Assert.True(Stored(h.Prefs, "ConseguidoLogro")[indice]);
        // The ship is owned by now, yet index 9 is still false until the menu starts again.
        Assert.False(GameController.logros[9]);

        h.Reiniciar();
        Assert.True(GameController.logros[9]);
        Assert.False(GameController.logros[17]);
    }

    [Fact]
    public void The_ninth_ship_claimed_meets_index_17_at_the_next_start()
    {
        var h = new MenuHarness(prefs: p =>
        {
            // Eight ships are owned from the beginning. The ninth, Santisima, comes from index 22,
            // which the Boss2Destruido flag meets.
            foreach (var k in new[] { "GoldenHill", "Lightning", "Seagull", "Seaweed", "Octopus", "Sunrise", "VioletStar", "Belladona" }) p.SetInt(k, 1);
            p.SetInt("Boss2Destruido", 1);
        });
        // Eight ships are enough for index 9 but one short for index 17.
        Assert.True(GameController.logros[9]);
        Assert.False(GameController.logros[17]);
        h.Reclamar(22).GetComponent<Logros>()!.Barcos();
        Assert.True(GameController.santisima);
        Assert.False(GameController.logros[17]);
        h.Reiniciar();
        Assert.True(GameController.logros[17]);
    }

    /// <summary>
    /// Barcos is the claim for ship rows. Called on a row that pays gems, it must do nothing at
    /// all: no claim flag, no seal, no ship and no write.
    /// </summary>
    [Theory]
    [InlineData(0)]
    [InlineData(9)]
    [InlineData(17)]
    [InlineData(21)]
    public void Barcos_on_an_index_that_gives_gems_changes_nothing(int indice)
    {
        var h = new MenuHarness(prefs: p =>
        {
            var met = new bool[23];
            met[indice] = true;
            PrefsX.SetBoolArray(p, "Logros", met);
        });
        // Taken after the start, because the start itself writes keys such as the streak's. The
        // comparison at the end then covers the Barcos call alone.
        var antes = h.Prefs.Snapshot();
        var fila = h.Reclamar(indice);
        fila.GetComponent<Logros>()!.Barcos();
        Assert.False(Logros.conseguidoLogro[indice]);
        Assert.True(fila.ActiveSelf);
        Assert.False(h.Sello(indice).ActiveSelf);
        Assert.Equal(0, GameController.gemas);
        for (int b = 1; b <= 9; b++) Assert.False(GameController.GetBarco(b));
        Assert.Equal(antes, h.Prefs.Snapshot());
    }

    [Fact]
    public void The_achievements_button_pulses_between_half_and_full_while_a_reward_waits_and_stops_after_the_claim()
    {
        // A count of 1 meets index 0, and nothing has claimed it yet, so the notice is on.
        var h = new MenuHarness(prefs: p => p.SetInt("NumPartidas", 1));
        Assert.True(GameController.avisoLogro);
        var img = h.Find("BtnLogros").GetComponent<UiImage>()!;
        // Both start values lie outside the range of an alpha, so the first sampled frame replaces
        // them.
        float min = 2, max = -1;
        for (int i = 0; i < 240; i++)
        {
            h.RunFrames(1);
            min = MathF.Min(min, img.Color.A);
            max = MathF.Max(max, img.Color.A);
        }
        // The ranges let the pulse pass each turning point by at most 0.01. They also require that
        // it really gets down to a half and up to full within the 240 frames.
        Assert.InRange(min, 0.49f, 0.5f);
        Assert.InRange(max, 1.0f, 1.01f);

        h.Click("BtnLogros");
        Assert.True(h.Shown("ListaLogros"));
        // The reward is claimed by a press in the opened list, the way a player does it, and this
        // was the only one waiting.
        Assert.True(h.Click("Logro1/Reclamar"));
        Assert.False(GameController.avisoLogro);
        // The claim can land at any point of the pulse, so the alpha must be put back to full at
        // once. The 30 frames after it show that the pulse does not start again.
        Assert.Equal(1f, img.Color.A);
        h.RunFrames(30);
        Assert.Equal(1f, img.Color.A);
    }

    [Fact]
    public void With_nothing_to_claim_the_button_stays_at_full_alpha()
    {
        var h = new MenuHarness();
        Assert.False(GameController.avisoLogro);
        h.RunFrames(60);
        Assert.Equal(1f, h.Find("BtnLogros").GetComponent<UiImage>()!.Color.A);
    }

    // Day 100 of 2026 is the 10th of April.
    private static DateTime Dia(int diaDelAño, int año = 2026) => new DateTime(año, 1, 1, 20, 0, 0).AddDays(diaDelAño - 1);

    /// <summary>
    /// Asks for seven flags, one for each day of the streak, the first being the day it began.
    /// </summary>
    private static bool[] Dias(MenuHarness h) => PrefsX.GetBoolArray(h.Prefs, "DiasJugados", false, 7);

    /// <summary>
    /// Fecha keeps the day of the year on which the streak began, and DiasJugados has one flag for
    /// each day counted from there. Day 103 is three days after day 100, so it sets flag 3, and the
    /// seventh day, 106, completes the set.
    /// </summary>
    [Fact]
    public void The_streak_from_day_100_fills_a_flag_a_day_and_meets_index_15_on_day_106()
    {
        var h = new MenuHarness(now: Dia(100));
        Assert.Equal(100, h.Prefs.GetInt("Fecha"));
        Assert.Equal([true, false, false, false, false, false, false], Dias(h));
        // Dia gives 20:00, so the second start two hours later, at 22:00, still falls on the same
        // day.
        for (int dia = 101; dia <= 106; dia++)
        {
            // Checked before each new start, so index 15 is known to be false up to day 105 and to
            // turn true on day 106.
            Assert.False(GameController.logros[15]);
            h.Reiniciar(Dia(dia));
            var dias = Dias(h);
            // On day 103 the difference is 3, so flags 0 to 3 must be set and 4 to 6 clear.
            for (int k = 0; k < 7; k++) Assert.Equal(k <= dia - 100, dias[k]);
            // A second start on the same day changes nothing.
            h.Reiniciar(Dia(dia).AddHours(2));
            Assert.Equal(dias, Dias(h));
        }
        Assert.True(GameController.logros[15]);
        // The key still names the first day; moving it forward would shift the flags counted from
        // it.
        Assert.Equal(100, h.Prefs.GetInt("Fecha"));

        // A complete streak is never broken nor restarted.
        h.Reiniciar(Dia(200));
        Assert.Equal(100, h.Prefs.GetInt("Fecha"));
        Assert.All(Dias(h), Assert.True);
    }

    [Fact]
    public void A_missed_day_breaks_the_streak_and_the_next_start_begins_a_new_one_on_its_own_day()
    {
        var h = new MenuHarness(now: Dia(100));
        h.Reiniciar(Dia(101));
        // Day 102 was skipped. This start only clears the old streak and does not count day 103 as
        // a new first day, so both keys are gone until the start on day 104.
        h.Reiniciar(Dia(103));
        Assert.False(h.Prefs.HasKey("Fecha"));
        Assert.False(h.Prefs.HasKey("DiasJugados"));
        h.Reiniciar(Dia(104));
        Assert.Equal(104, h.Prefs.GetInt("Fecha"));
        Assert.Equal([true, false, false, false, false, false, false], Dias(h));
        Assert.False(GameController.logros[15]);
    }

    // A streak's first day, then each start's day: the day flags and whether index 15 is met after the last one.
    // "old" starts from a profile stored before the year was kept ("Fecha" and the flags only).
    [Theory]
    [InlineData("2026-12-27", "2026-12-28 2026-12-29 2026-12-30 2026-12-31 2027-01-01 2027-01-02", "1111111", true)]
    [InlineData("2028-12-31", "2029-01-01", "1100000", false)]
    [InlineData("old 2026-12-31", "2027-01-01 2027-01-02", "1110000", false)]
    [InlineData("2025-04-10", "2026-04-11", "", false)]
    [InlineData("2026-12-30", "2026-12-31 2027-01-02", "", false)]
    public void The_streak_counts_calendar_days_across_the_turn_of_the_year_and_keeps_the_day_of_the_year(string inicio, string starts, string flags, bool cumplido)
    {
        // The prefix is a mark for this test only. It is cut off before the date is parsed, and it
        // makes the test delete the year key after the first start.
        bool antiguo = inicio.StartsWith("old ");
        var primero = DateTime.Parse(inicio.Replace("old ", ""), System.Globalization.CultureInfo.InvariantCulture).AddHours(20);
        var h = new MenuHarness(now: primero);
        Assert.Equal(primero.DayOfYear, h.Prefs.GetInt("Fecha"));
        if (antiguo) h.Prefs.DeleteKey("AñoFecha");
        // Days are compared as dates, not as day numbers. 2028-12-31 is day 366 and 2029-01-01 is
        // day 1, yet they count as neighbours and give 1100000. From 2025-04-10 to 2026-04-11 the
        // day numbers run from 100 to 101, but a year lies between, so the streak breaks.
        foreach (string dia in starts.Split(' '))
            h.Reiniciar(DateTime.Parse(dia, System.Globalization.CultureInfo.InvariantCulture).AddHours(20));

        // An empty flags text stands for a streak broken by the last start, which must remove the
        // year along with the day.
        if (flags.Length == 0)
        {
            Assert.False(h.Prefs.HasKey("Fecha"));
            Assert.False(h.Prefs.HasKey("AñoFecha"));
            return;
        }
        // Each character is one day, '1' meaning played, so 1110000 is a streak of three days.
        Assert.Equal(flags.Select(c => c == '1'), Dias(h));
        Assert.Equal(cumplido, GameController.logros[15]);
        // Both keys name the first day after all starts. In the "old" row the year was deleted, so
        // the start on 2027-01-01 has to put back 2026, not its own year.
        Assert.Equal((primero.DayOfYear, primero.Year), (h.Prefs.GetInt("Fecha"), h.Prefs.GetInt("AñoFecha")));
    }

    /// <summary>
    /// Catalan stands for a language without texts of its own here, and it gets the English ones.
    /// </summary>
    [Theory]
    [InlineData("Spanish", "¡Todos a bordo!", "Su tripulación le echa de menos, capitán")]
    [InlineData("English", "All aboard!", "Your crew misses you, captain")]
    [InlineData("Catalan", "All aboard!", "Your crew misses you, captain")]
    public void Each_start_replaces_the_reminder_with_one_a_day_later(string idioma, string titulo, string texto)
    {
        var h = new MenuHarness(idioma, now: new DateTime(2026, 5, 3, 9, 30, 0));
        Assert.Equal(["Canal"], h.Notifications.Channels);
        // Single is the point of the check: were the reminders added up, the second start would
        // leave two pending.
        var n = Assert.Single(h.Notifications.Pending);
        Assert.Equal(("Canal", titulo, texto, new DateTime(2026, 5, 4, 9, 30, 0)), n);
        // The new time is counted from this start, 24 hours on, and not from the time of the
        // earlier reminder.
        h.Reiniciar(new DateTime(2026, 5, 5, 8, 0, 0));
        n = Assert.Single(h.Notifications.Pending);
        Assert.Equal(new DateTime(2026, 5, 6, 8, 0, 0), n.FireTime);
    }

    [Fact]
    public void A_fresh_profile_reads_no_gems_no_achievement_ship_0_and_sound_on()
    {
        var h = new MenuHarness();
        Assert.Equal(0, GameController.gemas);
        Assert.Equal(0, GameController.muted);
        Assert.Equal(0, CambiarBarco.tipoBarco);
        // These arrays are static and outlive a harness, so a new profile must not show flags from
        // another one.
        Assert.All(GameController.logros, Assert.False);
        Assert.All(Logros.conseguidoLogro, Assert.False);
        Assert.Equal("0", h.Text("ContadorGemas/Texto").Text);
        for (int i = 0; i < 23; i++)
        {
            Assert.False(h.Reclamar(i).ActiveSelf);
            Assert.False(h.Sello(i).ActiveSelf);
        }
    }

    [Fact]
    public void The_menu_ship_takes_the_look_of_the_selected_ship()
    {
        // Assert.Same compares references, so the scene must use the very sprite that the look
        // table hands out, not an equal copy.
        var h = new MenuHarness(prefs: p => p.SetInt("TipoBarco", 6));
        Assert.Same(Broadside.Game.Scenes.Art.ShipLooks(6)[0], h.Find("BarcoPlayer").GetComponent<SpriteRenderer>()!.Sprite);
        h.Prefs.SetInt("TipoBarco", 12);
        h.Reiniciar();
        // An index beyond the roster leaves the look as the scene has it.
        Assert.Same(Broadside.Game.Scenes.Art.ShipLooks(0)[0], h.Find("BarcoPlayer").GetComponent<SpriteRenderer>()!.Sprite);
    }

    [Fact]
    public void The_gems_counter_follows_the_gems()
    {
        var h = new MenuHarness(prefs: p => p.SetInt("Gemas", 123));
        Assert.Equal("123", h.Text("ContadorGemas/Texto").Text);
        // Only the static field changes here, not the store. The counter reads the field as frames
        // run, so one frame is enough to show 130.
        GameController.gemas = 130;
        h.RunFrames(1);
        Assert.Equal("130", h.Text("ContadorGemas/Texto").Text);
    }

    /// <summary>
    /// A request below 0 is held at 0, and one inside the range is kept. The largest offset is the
    /// height of all rows less that of the view: 23 rows of 164 make 3772, less 700 gives 3072.
    /// </summary>
    [Theory]
    [InlineData(-500f, 0f)]
    [InlineData(1000f, 1000f)]
    // The rows run 164 apart and the view is 700 high.
    [InlineData(1e6f, PantallasMenu.PasoFila * GameController.NumLogros - 700f)]
    public void The_list_scrolls_from_its_first_row_to_its_last_and_no_further(float pedido, float esperado)
    {
        var h = new MenuHarness();
        h.Click("BtnLogros");
        var vista = h.Find("ListaLogros/Panel/Lista");
        var scroll = vista.GetComponent<ScrollArea>()!;
        scroll.Offset = pedido;
        h.RunFrames(1);
        Assert.Equal(esperado, scroll.Offset, 0.01f);
        // At the far end the last row lies wholly inside the view.
        scroll.Offset = float.MaxValue;
        // Row positions are measured inside the content, so the offset plus the height of the view
        // gives the lower edge of the view in the same units.
        var ultima = h.Find("ListaLogros/Panel/Lista/Contenido/Logro" + GameController.NumLogros).Rect!;
        Assert.True(ultima.Position.Y + ultima.Size.Y <= scroll.Offset + vista.Rect!.Size.Y + 0.01f,
            $"the last row ends at {ultima.Position.Y + ultima.Size.Y}, the view at {scroll.Offset + vista.Rect.Size.Y}");
    }

    // Each write of the profile is a whole file made safe on the disk: a start that begins a streak and meets an
    // achievement writes it once, and a later start the same day, with nothing new, not at all.
    [Fact]
    public void The_menu_start_writes_the_profile_once_and_a_start_with_nothing_new_not_at_all()
    {
        var h = new MenuHarness(prefs: p => p.SetInt("NumPartidas", 1));
        // The counter stands at 2 here. One write is set aside and the other is the start's, which
        // has to cover both the streak and the achievement checked below.
        Assert.Equal(1, h.Prefs.PersistCount - 1);
        Assert.Equal(new[] { 0 }, Met(h));
        Assert.True(h.Prefs.HasKey(Claves.Fecha));
        // Taken after the first start, so the comparison covers the second one alone.
        int antes = h.Prefs.PersistCount;
        h.Reiniciar();
        Assert.Equal(antes, h.Prefs.PersistCount);
    }
}

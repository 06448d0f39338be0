/*
 * Drives the main menu through MenuHarness to check the compendium grid, the scrolling credits and
 * the fold-out. The grid tests store item keys before the menu starts, because the slots are
 * filled at that point, and then read the pictures back by sprite name. The credits tests unfold
 * the menu, open the list and sample its position frame by frame, while others check its texts and
 * the names taken from a build setting. The last tests cover the fold-out's arrow and closing
 * panels with the back key.
 */
using Broadside.Engine;
using Broadside.Engine.UI;
using Broadside.Game.Meta;
using Broadside.Tests.Game;
using Xunit;

namespace Broadside.Tests.Menu;

/// <summary>The item compendium's grid, the rising credits and their texts, and the fold-out that holds their button.</summary>
[Collection(PartidaCollection.Name)]
public class CompendioCreditosTests
{
    /// <summary>
    /// Reads the thirteen slots in screen order by sprite name, so a test can compare the whole
    /// grid with a list of words.
    /// </summary>
    private static string[] Ranuras(MenuHarness h)
        => Enumerable.Range(1, 13).Select(i => h.Find($"Wiki/Panel/Ranura{i}/Imagen").GetComponent<UiImage>()!.Sprite!.Name).ToArray();

    private const string L = "locked";

    /// <summary>
    /// Covers an empty, a partly filled and a full compendium. The expected name is the key without
    /// "Conseguido" and with a small first letter: "CocoConseguido" gives "coco".
    /// </summary>
    public static IEnumerable<object[]> Rejillas()
    {
        yield return new object[] { Array.Empty<string>(), Enumerable.Repeat(L, 13).ToArray() };
        // Obtained in any order, packed at the front in the table's order.
        yield return new object[] { new[] { "VuduConseguido", "CocoConseguido" }, new[] { "coco", "vudu" }.Concat(Enumerable.Repeat(L, 11)).ToArray() };
        // The keys are given in exactly the reverse of the expected order, so a grid that followed
        // the order of obtaining would fail.
        yield return new object[]
        {
            new[] { "VuduConseguido", "SexanteConseguido", "SableConseguido", "PezGloboConseguido", "PataConseguido", "ParcheConseguido",
                "NarvalConseguido", "NaranjaConseguido", "LoroConseguido", "EscorbutoConseguido", "CocoConseguido", "BotellaConseguido",
                "BalaKrakenConseguido" },
            new[] { "balaKraken", "botella", "coco", "escorbuto", "loro", "naranja", "narval", "parche", "pata", "pezGlobo", "sable", "sexante", "vudu" },
        };
    }

    [Theory]
    [MemberData(nameof(Rejillas))]
    public void The_grid_packs_the_obtained_items_in_the_tables_order_then_the_locked_picture(string[] claves, string[] esperado)
    {
        var h = new MenuHarness(prefs: p =>
        {
            // Written before the menu starts, since keys set later don't show until the next
            // start.
            foreach (var c in claves) p.SetInt(c, 1);
        });
        Assert.True(h.Click("BtnWiki"));
        Assert.True(h.Shown("Wiki"));
        Assert.Equal(esperado, Ranuras(h));
        // While a slot is locked, the panel says where items come from.
        Assert.Equal(claves.Length < 13, h.Shown("Wiki/Panel/DondeObjetos"));
        // All thirteen obtained is also the scout's achievement.
        Assert.Equal(claves.Length == 13, PrefsGet(h)[8]);
        Assert.True(h.Click("Wiki/Panel/Cerrar"));
        Assert.False(h.Shown("Wiki"));
    }

    /// <summary>
    /// The saved achievements are one array of booleans; index 8 is the one tied to owning all
    /// thirteen items.
    /// </summary>
    private static bool[] PrefsGet(MenuHarness h) => Broadside.Game.Persistence.PrefsX.GetBoolArray(h.Prefs, "Logros");

    /// <summary>
    /// The saber is stored while the panel is closed. Opening the panel again still shows the
    /// wooden leg followed by a locked slot, and the saber appears once the menu has been
    /// restarted.
    /// </summary>
    [Fact]
    public void The_grid_shows_the_keys_as_they_were_when_it_started_and_a_new_item_from_the_next_start_of_the_menu()
    {
        var h = new MenuHarness(prefs: p => p.SetInt("PataConseguido", 1));
        h.Click("BtnWiki");
        h.Prefs.SetInt("SableConseguido", 1);
        h.Click("Wiki/Panel/Cerrar");
        h.Click("BtnWiki");
        Assert.Equal(new[] { "pata", L }, Ranuras(h).Take(2));
        h.Reiniciar();
        h.Click("BtnWiki");
        Assert.Equal(new[] { "pata", "sable", L }, Ranuras(h).Take(3));
    }

    /// <summary>
    /// Needs a menu that is still folded, so a test can call it once per harness; reopening the
    /// credits goes straight to their button.
    /// </summary>
    private static ScrollCreditos AbrirCreditos(MenuHarness h)
    {
        Assert.False(h.Shown("Pliegue"));
        Assert.True(h.Click("BtnDesplegar"));
        // Pressed between frames, as the host does, so the list can be seen where the press put it.
        Assert.True(h.Button("BtnCreditos").Click());
        Assert.True(h.Shown("Creditos"));
        return h.Find("Creditos/Panel/Vista/Lista").GetComponent<ScrollCreditos>()!;
    }

    /// <summary>
    /// The way from -969 to 1742 is 2711 units. At 1.5 to 2 units a frame that takes about 1356 to
    /// 1807 frames, so the 2400 sampled leave plenty at the end to show that the list has stopped.
    /// </summary>
    [Fact]
    public void The_credits_rise_from_minus_969_and_stop_within_one_frame_of_1742_until_opened_again()
    {
        var h = new MenuHarness();
        var lista = AbrirCreditos(h);
        Assert.Equal(-969f, lista.PosicionLocal);
        var ys = new List<float>();
        for (int i = 0; i < 60 * 40; i++)
        {
            h.RunFrames(1);
            ys.Add(lista.PosicionLocal);
        }
        // A steady rise: every frame moves it up by the same step until the stop.
        float paso = ys[1] - ys[0];
        Assert.InRange(paso, 1.5f, 2f);
        // Index of the first sample at or past the top; samples before it must rise steadily and
        // those after it must not move.
        int primero = ys.FindIndex(y => y >= 1742f);
        Assert.InRange(primero, 60 * 20, 60 * 30);
        for (int i = 1; i < primero; i++) Assert.Equal(paso, ys[i] - ys[i - 1], 3);
        // The frame it reaches the top is the last that moved it: less than one step past 1742.
        Assert.InRange(ys[primero], 1742f, 1742f + paso);
        // Compared with the stopping sample and not with 1742, because the last step may overshoot
        // by less than one step.
        Assert.All(ys.Skip(primero), y => Assert.Equal(ys[primero], y));
        // The rectangle on the canvas follows the list.
        Assert.Equal(-ys[^1] + Broadside.Game.Scenes.PanelesWiki.DesfaseCreditos, lista.Entity.Rect!.Position.Y, 3);

        // Closed and opened again, it starts over from the bottom at the same pace.
        Assert.True(h.Click("Creditos/Panel/Atras"));
        Assert.False(h.Shown("Creditos"));
        Assert.True(h.Button("BtnCreditos").Click());
        // Checked before any frame runs: opening itself has to put the list back at the bottom.
        Assert.Equal(-969f, lista.PosicionLocal);
        h.RunFrames(3);
        Assert.Equal(-969f + 3 * paso, lista.PosicionLocal, 2);
    }

    /// <summary>
    /// Guards against a first rise that keeps running beside the second. Two at once would carry
    /// the list further in the same 301 frames, and the last comparison would fail.
    /// </summary>
    [Fact]
    public void Opened_again_while_still_rising_the_credits_start_over_no_faster_than_before()
    {
        var h = new MenuHarness();
        var lista = AbrirCreditos(h);
        h.RunFrames(301);
        float antes = lista.PosicionLocal;
        h.Press(InputAction.Back);
        Assert.False(h.Shown("Creditos"));
        Assert.True(h.Button("BtnCreditos").Click());
        Assert.Equal(-969f, lista.PosicionLocal);
        // The back key's frame held it still, hidden; as many frames again bring it as far.
        h.RunFrames(301);
        Assert.Equal(antes, lista.PosicionLocal, 1);
    }

    /// <summary>
    /// Single letters stand for the names, so the spacing is easy to read. The ten names are shared
    /// among seven roles as 1, 1, 2, 2, 2, 1 and 1, and each name keeps a space before its line
    /// break.
    /// </summary>
    [Theory]
    [InlineData("English", "Created and produced by:",
        "CEO: \nA \n\nLead Game Designer: \nB \n\nGame Design: \nC \nD \n\nProgrammers: \nE \nF \n\nArt: \nG \nH \n\nMarketing: \nI \n\nQA Tester: \nK")]
    [InlineData("Spanish", "Creado y producido por:",
        "CEO: \nA \n\nDirector Creativo: \nB \n\nDiseño: \nC \nD \n\nProgramación: \nE \nF \n\nArte: \nG \nH \n\nMarketing: \nI \n\nQA Tester: \nK")]
    public void The_credits_list_seven_role_groups_with_their_names_and_exact_spacing(string idioma, string cabecera, string lista)
    {
        var roles = idioma == "Spanish" ? CreditosTraducir.RolesEs : CreditosTraducir.RolesEn;
        Assert.Equal(lista, CreditosTraducir.Lista(roles, "A|B|C|D|E|F|G|H|I|K".Split('|').Take(9).Append("K").ToArray()));

        var h = new MenuHarness(language: idioma);
        AbrirCreditos(h);
        h.RunFrames(1);
        Assert.Equal(cabecera, h.Text("Creditos/Panel/Vista/Lista/Cabecera").Text);
        // This build names nobody: the role titles, one a line, then one line for the project's contributors.
        Assert.Equal(string.Join("\n", roles.Select(r => r.TrimEnd(' ', ':'))) + "\n\n" + (idioma == "Spanish" ? "Los colaboradores del proyecto" : "The project's contributors"),
            h.Text("Creditos/Panel/Vista/Lista/Roles").Text);
        // The licence text must go on naming these components and licences in both languages.
        string licencias = h.Text("Creditos/Panel/Vista/Lista/Licencias").Text;
        foreach (var s in new[] { "MonoGame", "Aether.Physics2D", "FontStashSharp", "Svg.Skia", "SkiaSharp", "DejaVu Sans", "Microsoft Public License", "zlib", "MIT" })
            Assert.Contains(s, licencias);
    }

    /// <summary>
    /// The setting is split at "|" into ten places: a blank entry or a missing one reads
    /// "maintainers", and an eleventh is dropped.
    /// </summary>
    [Theory]
    [InlineData("", new string[0], 10)]
    [InlineData("Ana|Luis", new[] { "Ana", "Luis" }, 8)]
    [InlineData("Ana| |Luis", new[] { "Ana", "maintainers", "Luis" }, 7)]
    [InlineData("1|2|3|4|5|6|7|8|9|10|11", new[] { "1", "2", "3", "4", "5", "6", "7", "8", "9", "10" }, 0)]
    public void The_build_setting_names_ten_places_and_the_rest_read_as_the_maintainers(string ajuste, string[] primeros, int porDefecto)
    {
        var n = CreditosTraducir.NombresDeCompilacion(ajuste);
        Assert.Equal(10, n.Length);
        Assert.Equal(primeros, n.Take(primeros.Length));
        // Counts the defaults beyond those already listed in primeros. "Ana| |Luis" gives eight in
        // total, one of them the blank middle entry, so seven remain.
        Assert.Equal(porDefecto, n.Count(x => x == "maintainers") - primeros.Count(x => x == "maintainers"));
    }

    /// <summary>
    /// The arrow's half turn must be undone on folding, so rotation and visibility are checked
    /// together at every stage.
    /// </summary>
    [Fact]
    public void The_fold_out_shows_its_content_and_turns_its_arrow_then_folds_back()
    {
        var h = new MenuHarness();
        var flecha = h.Find("BtnDesplegar");
        Assert.False(h.Shown("Pliegue"));
        Assert.Equal(0f, flecha.Transform.Rotation);
        Assert.True(h.Click("BtnDesplegar"));
        Assert.True(h.Shown("Pliegue"));
        Assert.Equal(180f, flecha.Transform.Rotation);
        Assert.True(h.Scene.Ui.Reachable(h.Button("BtnCreditos")));
        Assert.True(h.Click("BtnDesplegar"));
        Assert.False(h.Shown("Pliegue"));
        Assert.Equal(0f, flecha.Transform.Rotation);
    }

    [Fact]
    public void The_compendium_and_the_credits_close_with_the_back_key_without_the_exit_question()
    {
        var h = new MenuHarness();
        h.Click("BtnWiki");
        Assert.True(h.Scene.Ui.Reachable(h.Button("Wiki/Panel/Cerrar")));
        // An open panel has to block the menu behind it, so a button there can't be reached.
        Assert.False(h.Scene.Ui.Reachable(h.Button("BtnBarcos")));
        h.Press(InputAction.Back);
        Assert.False(h.Shown("Wiki"));
        AbrirCreditos(h);
        Assert.True(h.Scene.Ui.Reachable(h.Button("Creditos/Panel/Atras")));
        h.Press(InputAction.Back);
        Assert.False(h.Shown("Creditos"));
        // The back key closes the open panel and stops there; the same press must not go on to
        // raise the exit question.
        Assert.False(h.Shown("MensajeSalida"));
        Assert.True(h.Shown("Interfaz"));
    }
}

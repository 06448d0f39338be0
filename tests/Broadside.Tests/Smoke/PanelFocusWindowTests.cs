using System.Text.RegularExpressions;
using Broadside.Engine;
using Xunit;

namespace Broadside.Tests.Smoke;

/// <summary>
/// Panels in the real window, with keys, the mouse and a virtual gamepad: a key taken for rebinding does nothing
/// else, a question holds the focus, arrows follow the layout, and the buy panel spends nothing on a stray Enter.
/// </summary>
[Collection(DesktopWindowCollection.Name)]
public class PanelFocusWindowTests
{
    private const string NeedsX = "needs Xvfb and xdotool";

    // Canvas points of the pause panel and the options panel (1920 × 1080).
    private const float OpcionesX = 634, OpcionesY = 268, SalirX = 1286, SalirY = 268, MuteX = 1705, MuteY = 81;
    // An option row's button: the switches in the left column, the keys (rows 7 on) in the right one.
    // Where a click on an options row's button lands, from the panel's own layout.
    private static float ValorX(int fila) => Broadside.Game.Scenes.PanelOpciones.CentroControl(fila).X;
    private static float FilaY(int fila) => Broadside.Game.Scenes.PanelOpciones.CentroControl(fila).Y;

    private static TracedWindow Pausado(string[]? extra = null)
    {
        var g = new TracedWindow(["--world", "1", "--seed", "1", "--lang", "en", .. extra ?? []]);
        g.Open("Map1");
        g.First(() => g.Key("Escape"), "click BotonPausa");
        return g;
    }

    [SkippableFact]
    public void A_key_pressed_to_rebind_pause_is_bound_and_closes_nothing_even_Escape()
    {
        Skip.IfNot(TracedWindow.CanDrive, NeedsX);
        using var g = Pausado();
        g.Click(OpcionesX, OpcionesY);
        g.Wait("click Opciones");
        int mark = g.Mark;
        foreach (var (key, name) in new[] { ("f", "F"), ("Escape", "Escape") })
        {
            g.Click(ValorX(12), FilaY(12));      // the pause key: read a new one
            g.Wait("click Valor");
            // Held as a hand holds it, for some frames (the ship's place is told every 30): the key must not read
            // as held either.
            g.Xdotool("keydown", key);
            g.Wait("key " + name);
            g.Wait(@"player at \S+ \S+");
            g.Wait(@"player at \S+ \S+");
            g.Xdotool("keyup", key);
            g.Click(ValorX(6), FilaY(6));        // screen shake: the panel is still open to take it
            g.Wait("click Valor");
        }
        Assert.DoesNotContain("click Cerrar", g.Since(mark));
        // Released and pressed again, the bound key works as the back key: it closes the panel.
        g.Key("Escape");
        Assert.Equal("Cerrar", g.NextClick());
        var json = System.Text.Json.Nodes.JsonNode.Parse(File.ReadAllText(Path.Combine(g.Config, "broadside", "settings.json")))!;
        Assert.Equal("Escape", (string)json["keys"]!["Pause"]!);
    }

    [SkippableFact]
    public void The_quit_question_holds_the_keys_and_the_mouse_until_it_is_answered()
    {
        Skip.IfNot(TracedWindow.CanDrive, NeedsX);
        using var g = Pausado();
        g.Click(SalirX, SalirY);
        g.Wait("click Salir");
        int mark = g.Mark;
        g.Click(MuteX, MuteY);                    // where the mute button is drawn over the pause menu
        g.Key("Return");
        Assert.Equal("No", g.NextClick());
        Assert.DoesNotContain("click Mute", g.Since(mark));
    }

    [SkippableFact]
    public void The_quit_question_holds_the_gamepad_until_it_is_answered()
    {
        Skip.IfNot(TracedWindow.CanDrive, NeedsX);
        // Back pauses; up and right reach "Quit game"; A asks; A again answers the question, not the mute button.
        // Each press and each pause between them outlasts the framework's longest catch-up run of frames (half a
        // second), in which the gamepad is read only once.
        using var g = new TracedWindow(["--world", "1", "--seed", "1", "--lang", "en",
            "--gamepad-script", "wait:90,back:40,wait:40,up:40,wait:40,right:40,wait:40,a:40,wait:40,a:40"]);
        g.Open("Map1");
        g.Wait("click BotonPausa");
        Assert.Equal("Salir", g.NextClick());
        Assert.Equal("No", g.NextClick());
        Assert.DoesNotContain("click Mute", g.All);
    }

    public static TheoryData<string, string, string, string> Flechas => new()
    {
        // where, the moves that lead there, the move, where it must lead
        // Tab goes by reading order across both columns: Music −, Music +, Up key, Effects −, Effects +, Down key, Screen.
        { "options", "Tab,Tab,Tab,Tab,Tab,Tab", "Up", "Fila1/Menos" }, // up from Screen: Effects, not Music
        { "options", "Tab,Tab,Tab,Tab", "Left", "Fila1/Menos" },       // left from Effects +: Effects −, not Screen
        { "options", "shift+Tab,shift+Tab", "Up", "Fila15/Valor" },     // up from Default keys: the row above it (hints)
        { "worlds", "", "Right", "Panel/BotonMundo1" },            // right from world 1, world 2 locked: stays
    };

    [SkippableTheory]
    [MemberData(nameof(Flechas))]
    public void Arrows_follow_the_rows_and_columns_as_drawn(string donde, string antes, string tecla, string destino)
    {
        Skip.IfNot(TracedWindow.CanDrive, NeedsX);
        TracedWindow g;
        if (donde == "options")
        {
            g = Pausado();
            g.Click(OpcionesX, OpcionesY);
            g.Wait("click Opciones");
            Assert.Equal("Fila0/Menos", g.NextFocus());
        }
        else
        {
            g = new TracedWindow(["--seed", "1", "--lang", "en"]);
            g.Open("Main Menu");
            g.First(() => g.Key("Return"), "click BtnPlay");
            Assert.Equal("Panel/BotonMundo1", g.NextFocus());
        }
        using (g)
        {
            foreach (string k in antes.Split(',', StringSplitOptions.RemoveEmptyEntries))
            {
                g.Key(k);
                g.NextFocus();
            }
            g.Key(tecla);
            // Enter presses whatever has the focus now: the focus line before that click says where it went.
            g.Key("Return");
            g.NextClick();
            Assert.Equal(destino, g.FocusBeforeLast());
        }
    }

    [SkippableFact]
    public void The_buy_panel_opens_on_Back_so_stray_Enters_after_Unlock_buy_nothing()
    {
        Skip.IfNot(TracedWindow.CanDrive, NeedsX);
        string config = DesktopProgram.NewTempFolder();
        Directory.CreateDirectory(Path.Combine(config, "broadside"));
        var store = FilePreferenceStore.Open(Path.Combine(config, "broadside"), _ => { });
        store.SetInt("Gemas", 5000);
        using var g = new TracedWindow(["--seed", "1", "--lang", "en"], config);
        try
        {
            g.Open("Main Menu");
            // The roster button, then the right arrow to ship 1 (locked), then Unlock.
            g.First(() => g.Click(825, 719), "click BtnBarcos");
            g.Click(1030, 365);
            g.Wait("click Derecha");
            g.Click(740, 902);
            g.Wait("click Desbloquear");
            g.Key("Escape");
            Assert.Equal("Atras", g.NextClick());
            // Unlock again with the keys (the focus came back to it), then the stray Enters.
            g.Key("Return");
            Assert.Equal("Desbloquear", g.NextClick());
            g.Key("Return");
            Assert.Equal("Atras", g.NextClick());
            g.Key("Return");
            Assert.Equal("Desbloquear", g.NextClick());
            g.Key("Return");
            Assert.Equal("Atras", g.NextClick());
            string gemas = Path.Combine(config, "broadside");
            Assert.Equal(5000, FilePreferenceStore.Open(gemas, _ => { }, true).GetInt("Gemas"));
            // Chosen on purpose, Buy buys: the gems were there all along.
            g.Key("Return");
            Assert.Equal("Desbloquear", g.NextClick());
            Assert.Equal("Panel/Atras", g.NextFocus());
            g.Key("Left");
            Assert.Equal("Panel/Comprar", g.NextFocus());
            g.Key("Return");
            Assert.Equal("Comprar", g.NextClick());
            var watch = System.Diagnostics.Stopwatch.StartNew();
            while (FilePreferenceStore.Open(gemas, _ => { }, true).GetInt("Gemas") == 5000 && watch.Elapsed < TracedWindow.Limit) Thread.Sleep(50);
            Assert.Equal(5000 - 300, FilePreferenceStore.Open(gemas, _ => { }, true).GetInt("Gemas"));
        }
        finally
        {
            try { Directory.Delete(config, recursive: true); } catch (IOException) { }
        }
    }
}

using System.Diagnostics;
using System.Globalization;
using System.Text.RegularExpressions;
using Xunit;

namespace Broadside.Tests.Smoke;

/// <summary>The real window driven with synthetic X input (xdotool): what a player does with the mouse and the focus.</summary>
public sealed class WindowInputTests
{
    // Each test has an X server of its own (TracedWindow): other tests' windows on a shared display would take the
    // pointer and focus.
    private static bool CanDrive => TracedWindow.CanDrive && Which("xwininfo");

    private static bool Which(string tool) =>
        (Environment.GetEnvironmentVariable("PATH") ?? "").Split(':').Any(d => File.Exists(Path.Combine(d, tool)));

    [SkippableFact]
    public void Dragging_the_stick_with_the_mouse_moves_the_ship()
    {
        Skip.IfNot(CanDrive, "needs Xvfb, xdotool and xwininfo");
        using var g = new TracedWindow(["--world", "1", "--seed", "1"]);
        g.Open("Map1");
        g.First(() =>
        {
            // The pointer comes in from outside the window, as a hand on a mouse does (the window was moved under it).
            g.Xdotool("mouseup", "1");
            g.Xdotool("mousemove", "1700", "1000");
            // The stick's centre in a 1280 x 720 window; its rim is 110 canvas pixels (73 window pixels) away.
            g.Xdotool("mousemove", "--window", g.Window, "186", "566");
            // A hand rests on the stick before it presses and before it drags: sent back to back, the pointer's
            // entry, the press and the drag can fall in one frame, which no mouse does.
            Thread.Sleep(100);
            g.Xdotool("mousedown", "1");
            Thread.Sleep(100);
            g.Xdotool("mousemove", "--window", g.Window, "230", "566");
            g.Xdotool("mousemove", "--window", g.Window, "300", "566");
        }, "stick held");
        // Held at the rim, straight right: east by several units, hardly any north or south on the way.
        var (x, y) = g.WaitPlayer((x, _) => x > 3f);
        Assert.True(MathF.Abs(y) < 1f, $"the ship reached x = {x} at y = {y}\n{g.All}");
        g.Xdotool("mouseup", "1");
        g.Wait("stick released");
    }

    [SkippableFact]
    public void Full_screen_with_no_window_manager_covers_the_screen_and_its_pause_button_answers_the_mouse()
    {
        Skip.IfNot(CanDrive, "needs Xvfb, xdotool and xwininfo");
        // Xvfb alone has no window manager, so the full-screen request is never carried out for the program.
        using var g = new TracedWindow(["--world", "1", "--seed", "1"], windowed: false);
        g.Open("Map1", place: false);
        g.WaitLine("the window now covers the screen itself");
        // The pause button sits at the top right of the 1920 x 1080 screen once the window covers it.
        g.First(() =>
        {
            g.Xdotool("mousemove", "1835", "80");
            g.Xdotool("click", "1");
        }, "click BotonPausa");
    }

    [SkippableFact]
    public void Losing_the_focus_pauses_the_round_through_the_pause_menu()
    {
        Skip.IfNot(CanDrive, "needs Xvfb, xdotool and xwininfo");
        using var g = new TracedWindow(["--world", "1", "--seed", "1"]);
        g.Open("Map1");
        // Hand the focus to the root window, as switching to another program would.
        g.Xdotool("windowfocus", "--sync", RootWindow(g.Display));
        g.Wait("click BotonPausa");
        // The pause panel's parchment fills the middle of the window, as the X server shows it.
        double parchment = Parchment(g, 506, 280, 266, 133, 0.8);
        Assert.True(parchment > 0.8, $"only {parchment:P0} of the centre is the pause panel\n{g.All}");
    }

    // Where a click on an options row lands on the canvas, from the panel's own layout.
    private static System.Numerics.Vector2 Control(int f) => Broadside.Game.Scenes.PanelOpciones.CentroControl(f);
    private static System.Numerics.Vector2 Menos(int f) => Broadside.Game.Scenes.PanelOpciones.CentroMenos(f);

    private static void Click(TracedWindow g, System.Numerics.Vector2 p, string answer)
    {
        g.Click(p.X, p.Y);
        g.Wait("click " + answer);
    }

    [SkippableFact]
    public void The_options_panel_changes_the_volume_the_shake_a_key_and_the_window_mode_and_a_rebound_key_fires()
    {
        Skip.IfNot(CanDrive, "needs Xvfb, xdotool and xwininfo");
        using var g = new TracedWindow(["--world", "1", "--seed", "1"]);
        g.Open("Map1");
        g.Key("Escape");
        g.Wait("click BotonPausa");
        Click(g, new(634, 268), "Opciones");     // Options, in the pause panel
        Click(g, Menos(0), "Menos");              // music: minus
        Click(g, Menos(0), "Menos");              // and again
        Click(g, Control(6), "Valor");            // screen shake: off
        Click(g, Control(11), "Valor");           // fire: rebind
        g.Key("f");
        g.Wait("key F");
        g.Key("Escape");                          // closes the options, the panel on top
        g.Wait("click Cerrar");
        g.Key("Escape");                          // resumes
        g.Wait("click \\S+");
        // The first broadside needs a reload of a few seconds of play: the key is pressed until one is fired.
        var watch = Stopwatch.StartNew();
        while (true)
        {
            g.Key("f");
            try { g.Wait("broadside fired", TimeSpan.FromSeconds(1)); break; }
            catch (TimeoutException) when (watch.Elapsed < TracedWindow.Limit) { }
        }
        g.Key("Escape");
        g.Wait("click BotonPausa");
        Click(g, new(634, 268), "Opciones");     // Options again
        int mark = g.Mark;
        Click(g, Control(2), "Valor");            // screen: full screen
        g.WaitLine("Full screen:", from: mark);

        string file = Path.Combine(g.Config, "broadside", "settings.json");
        System.Text.Json.Nodes.JsonNode? json = null;
        watch.Restart();
        // Written as each change is made: read until the last one is there.
        while (watch.Elapsed < TracedWindow.Limit)
        {
            try { json = System.Text.Json.Nodes.JsonNode.Parse(File.ReadAllText(file)); }
            catch (Exception ex) when (ex is IOException or System.Text.Json.JsonException) { json = null; }
            if (json?["fullScreen"] is { } full && (bool)full) break;
            Thread.Sleep(50);
        }
        Assert.True(json != null, "no settings were written\n" + g.All);
        Assert.Equal(0.8, (double)json["musicVolume"]!, 3);
        Assert.False((bool)json["screenShake"]!);
        Assert.True((bool)json["fullScreen"]!);
        Assert.Equal("F", (string)json["keys"]!["Fire"]!);
    }

    [SkippableTheory]
    // Every press and release is held longer than the framework's longest catch-up run of frames (half a second), so
    // the stick and buttons, read once per run of frames, never miss one. Right, then A once reloaded: the ship sails
    // east and fires its broadside.
    [InlineData("wait:60,right:240,a:40,wait:6000", "east", "broadside fired")]
    // Up, then Back: the ship sails north and the run pauses.
    [InlineData("wait:60,up:120,back:40,wait:6000", "north", "click BotonPausa")]
    public void A_virtual_gamepad_steers_fires_and_pauses(string script, string way, string then)
    {
        Skip.IfNot(CanDrive, "needs Xvfb, xdotool and xwininfo");
        using var g = new TracedWindow(["--world", "1", "--seed", "1", "--gamepad-script", script]);
        g.WaitLine("virtual gamepad is attached");
        g.Wait("scene Map1");
        var (x, y) = way == "east" ? g.WaitPlayer((x, _) => x > 5f) : g.WaitPlayer((_, y) => y > 2f);
        Assert.True(MathF.Abs(way == "east" ? y : x) < 1f, $"the ship reached ({x}, {y})\n{g.All}");
        g.Wait(then);
    }

    [SkippableFact]
    public void A_virtual_gamepad_walks_the_main_menu_to_the_options_and_turns_the_music_down()
    {
        Skip.IfNot(CanDrive, "needs Xvfb, xdotool and xwininfo");
        // Play has the focus; down three times reaches Options, A opens it; A again presses the focused music minus.
        // Each push and each pause between them outlasts the framework's longest catch-up run of frames.
        using var g = new TracedWindow(["--seed", "1", "--gamepad-script",
            "wait:60,down:40,wait:40,down:40,wait:40,down:40,wait:40,a:40,wait:40,a:40,wait:6000"]);
        g.Wait("scene Main Menu");
        Assert.Equal("BtnOpciones", g.NextClick());
        Assert.Equal("Menos", g.NextClick());
        double parchment = Parchment(g, 266, 200, 200, 266, 0.6);
        Assert.True(parchment > 0.6, $"only {parchment:P0} of the left middle is the options panel\n{g.All}");
        Assert.Equal(0.9, Settled(g, "musicVolume", v => Math.Abs((double)v - 0.9) < 1e-3), 3);
    }

    /// <summary>A value of the settings file once <paramref name="done"/> accepts it (the file is written as things change).</summary>
    private static double Settled(TracedWindow g, string name, Func<System.Text.Json.Nodes.JsonNode, bool> done)
    {
        string file = Path.Combine(g.Config, "broadside", "settings.json");
        System.Text.Json.Nodes.JsonNode? value = null;
        var watch = Stopwatch.StartNew();
        while (watch.Elapsed < TracedWindow.Limit)
        {
            try { value = System.Text.Json.Nodes.JsonNode.Parse(File.ReadAllText(file))?[name]; }
            catch (Exception ex) when (ex is IOException or System.Text.Json.JsonException) { value = null; }
            if (value != null && done(value)) break;
            Thread.Sleep(50);
        }
        Assert.True(value != null, $"the settings file has no {name}\n{g.All}");
        return (double)value;
    }

    private static string RootWindow(string display)
    {
        var info = new ProcessStartInfo("xwininfo") { UseShellExecute = false, RedirectStandardOutput = true };
        info.Environment["DISPLAY"] = display;
        info.ArgumentList.Add("-root");
        using var p = Process.Start(info)!;
        string text = p.StandardOutput.ReadToEnd();
        p.WaitForExit(5000);
        return Regex.Match(text, @"Window id: (0x[0-9a-f]+)").Groups[1].Value;
    }

    /// <summary>The share of a region of the window that is a panel's parchment, read until it passes <paramref name="enough"/> or the limit ends.</summary>
    private static double Parchment(TracedWindow g, int x, int y, int w, int h, double enough)
    {
        string picture = Path.Combine(g.Config, "window.png");
        double share = 0;
        var watch = Stopwatch.StartNew();
        while (watch.Elapsed < TracedWindow.Limit)
        {
            if (g.Capture(picture, out _))
            {
                share = PngImage.Read(picture).Share(x, y, w, h, c => c.R >= 220 && c.G >= 200 && c.B >= 150 && c.B <= 200);
                if (share > enough) break;
            }
            Thread.Sleep(100);
        }
        return share;
    }
}

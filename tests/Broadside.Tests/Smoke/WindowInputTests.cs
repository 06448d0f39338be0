using System.Diagnostics;
using System.Globalization;
using System.Text.RegularExpressions;
using Xunit;

namespace Broadside.Tests.Smoke;

/// <summary>The real window driven with synthetic X input (xdotool): what a player does with the mouse and the focus.</summary>
public sealed class WindowInputTests : IDisposable
{
    // Each test has an X server of its own: other tests' windows on a shared display would take the pointer and focus.
    private static bool CanDrive => Which("Xvfb") && Which("xdotool") && Which("xwininfo");
    private Process? _server;
    private string _display = "";

    public void Dispose()
    {
        if (_server == null) return;
        try { _server.Kill(); _server.WaitForExit(5000); } catch (InvalidOperationException) { }
        _server.Dispose();
    }

    private void StartServer()
    {
        var info = new ProcessStartInfo("Xvfb") { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (var a in new[] { "-displayfd", "1", "-screen", "0", "1920x1080x24", "-nolisten", "tcp" }) info.ArgumentList.Add(a);
        _server = Process.Start(info)!;
        _ = _server.StandardError.ReadToEndAsync();
        var line = _server.StandardOutput.ReadLineAsync();
        Assert.True(line.Wait(TimeSpan.FromSeconds(20)) && int.TryParse(line.Result, out _), "Xvfb did not start");
        _display = ":" + line.Result!.Trim();
    }

    private static bool Which(string tool) =>
        (Environment.GetEnvironmentVariable("PATH") ?? "").Split(':').Any(d => File.Exists(Path.Combine(d, tool)));

    private string Xdotool(params string[] args)
    {
        var info = new ProcessStartInfo("xdotool") { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
        info.Environment["DISPLAY"] = _display;
        foreach (var a in args) info.ArgumentList.Add(a);
        using var p = Process.Start(info)!;
        string output = p.StandardOutput.ReadToEnd();
        p.WaitForExit(10_000);
        return output.Trim();
    }

    /// <summary>Starts the game for a number of frames, waits for its window, puts it at the corner and plays the script.</summary>
    private (DesktopProgram.Result Run, string Shot) Play(int frames, Action<string> script, string? config = null, bool windowed = true)
    {
        StartServer();
        string folder = DesktopProgram.NewTempFolder();
        string shot = Path.Combine(folder, "end.png");
        var env = new Dictionary<string, string?> { ["DISPLAY"] = _display, ["WAYLAND_DISPLAY"] = null };
        if (config != null) env["XDG_CONFIG_HOME"] = config;
        string[] args = ["--world", "1", "--frames", frames.ToString(CultureInfo.InvariantCulture), "--screenshot", shot, "--seed", "1"];
        var running = Task.Run(() => DesktopProgram.Run(windowed ? ["--windowed", .. args] : args, env));
        string window = "";
        for (int i = 0; i < 150 && window.Length == 0 && !running.IsCompleted; i++)
        {
            Thread.Sleep(200);
            window = Xdotool("search", "--name", "^Broadside$").Split('\n')[0];
        }
        Assert.True(window.Length > 0, "the window never appeared on " + _display + (running.IsCompleted ? "\n" + running.Result.Output : ""));
        if (windowed) Xdotool("windowmove", "--sync", window, "0", "0");
        Xdotool("windowfocus", "--sync", window);
        // The first frames load the scene (slower on a loaded machine).
        Thread.Sleep(3000);
        script(window);
        var run = running.Result;
        return (run, shot);
    }

    [SkippableFact]
    public void Dragging_the_stick_with_the_mouse_moves_the_ship()
    {
        Skip.IfNot(CanDrive, "needs Xvfb, xdotool and xwininfo");
        var (run, _) = Play(1800, window =>
        {
            // Under a loaded machine (a fresh clone rasterises its art first) the first scene can take a while:
            // the drag is made three times, and one hold that lands on a running scene is enough.
            Thread.Sleep(1500);
            for (int i = 0; i < 3; i++)
            {
                // The pointer comes in from outside the window, as a hand on a mouse does (the window was moved under it).
                Xdotool("mousemove", "1700", "1000");
                // The stick's centre in a 1280 x 720 window; its rim is 110 canvas pixels (73 window pixels) away.
                Xdotool("mousemove", "--window", window, "186", "566");
                Xdotool("mousedown", "1");
                Xdotool("mousemove", "--window", window, "230", "566");
                Xdotool("mousemove", "--window", window, "300", "566");
                Thread.Sleep(2500);
                Xdotool("mouseup", "1");
                Thread.Sleep(500);
            }
        });
        Assert.True(run.ExitCode == 0, run.Output);
        var m = Regex.Match(run.Output, @"Player at \((-?[\d.]+), (-?[\d.]+)\)");
        Assert.True(m.Success, run.Output);
        float x = float.Parse(m.Groups[1].Value, CultureInfo.InvariantCulture);
        float y = float.Parse(m.Groups[2].Value, CultureInfo.InvariantCulture);
        // Held at the rim, straight right, for seconds: several units east, hardly any north or south.
        Assert.True(x > 3f, $"the ship only reached x = {x}\n{run.Output}");
        Assert.InRange(y, -1f, 1f);
    }

    [SkippableFact]
    public void Full_screen_with_no_window_manager_covers_the_screen_and_its_pause_button_answers_the_mouse()
    {
        Skip.IfNot(CanDrive, "needs Xvfb, xdotool and xwininfo");
        // Xvfb alone has no window manager, so the full-screen request is never carried out for the program.
        var (run, _) = Play(600, _ =>
        {
            Thread.Sleep(1000);
            // The pause button sits at the top right of the 1920 x 1080 screen once the window covers it.
            Xdotool("mousemove", "1835", "80");
            Thread.Sleep(150);
            Xdotool("click", "1");
        }, windowed: false);
        Assert.True(run.ExitCode == 0, run.Output);
        Assert.Contains("the window now covers the screen itself", run.Output);
        Assert.Contains("paused: True", run.Output);
    }

    [SkippableFact]
    public void Losing_the_focus_pauses_the_round_through_the_pause_menu()
    {
        Skip.IfNot(CanDrive, "needs Xvfb, xdotool and xwininfo");
        var (run, shot) = Play(420, _ =>
        {
            // Hand the focus to the root window, as switching to another program would.
            Xdotool("windowfocus", "--sync", RootWindow());
            Thread.Sleep(500);
        });
        Assert.True(run.ExitCode == 0, run.Output);
        var image = PngImage.Read(shot);
        // The pause panel's parchment fills the middle of the canvas.
        double parchment = image.Share(760, 420, 400, 200, c => c.R >= 220 && c.G >= 200 && c.B >= 150 && c.B <= 200);
        Assert.True(parchment > 0.8, $"only {parchment:P0} of the centre is the pause panel\n{run.Output}");
    }

    // Where a click on an options row lands on the canvas, from the panel's own layout.
    private static System.Numerics.Vector2 Control(int f) => Broadside.Game.Scenes.PanelOpciones.CentroControl(f);
    private static System.Numerics.Vector2 Menos(int f) => Broadside.Game.Scenes.PanelOpciones.CentroMenos(f);

    private void ClickCanvas(string window, System.Numerics.Vector2 p) => ClickCanvas(window, p.X, p.Y);

    // Canvas pixels to window pixels of the 1280 x 720 window.

    private void ClickCanvas(string window, float x, float y)
    {
        Xdotool("mousemove", "--window", window, ((int)(x * 2 / 3)).ToString(CultureInfo.InvariantCulture), ((int)(y * 2 / 3)).ToString(CultureInfo.InvariantCulture));
        // Room on both sides of the click, so a frame of a loaded machine sees the pointer arrive, then the press.
        Thread.Sleep(300);
        Xdotool("click", "1");
        Thread.Sleep(500);
    }

    [SkippableFact]
    public void The_options_panel_changes_the_volume_the_shake_a_key_and_the_window_mode_and_a_rebound_key_fires()
    {
        Skip.IfNot(CanDrive, "needs Xvfb, xdotool and xwininfo");
        string config = DesktopProgram.NewTempFolder();
        try
        {
            var (run, _) = Play(2100, window =>
            {
                // The pointer rests over open sea inside the window: keys go to the window under it when the X
                // server's focus follows the pointer (no window manager holds it).
                Xdotool("mousemove", "--window", window, "640", "200");
                Thread.Sleep(2500);
                Xdotool("key", "Escape");
                Thread.Sleep(300);
                ClickCanvas(window, 634, 268);          // Options, in the pause panel
                ClickCanvas(window, Menos(0));          // music: minus
                ClickCanvas(window, Menos(0));          // and again
                ClickCanvas(window, Control(6));        // screen shake: off
                ClickCanvas(window, Control(11));       // fire: rebind
                Xdotool("key", "f");
                Thread.Sleep(250);
                Xdotool("key", "Escape");               // closes the options, the panel on top
                Thread.Sleep(800);
                Xdotool("key", "Escape");               // resumes
                Thread.Sleep(800);
                // The first broadside needs a reload of a few seconds of play; a loaded machine plays slower.
                for (int i = 0; i < 50; i++) { Xdotool("key", "f"); Thread.Sleep(200); }
                Xdotool("key", "Escape");
                Thread.Sleep(300);
                ClickCanvas(window, 634, 268);          // Options again
                ClickCanvas(window, Control(2));        // screen: full screen
                Thread.Sleep(800);
            }, config);
            Assert.True(run.ExitCode == 0, run.Output);
            var fired = Regex.Match(run.Output, @"shots fired: (\d+)");
            Assert.True(fired.Success && int.Parse(fired.Groups[1].Value, CultureInfo.InvariantCulture) >= 1, "the rebound key fired nothing\n" + run.Output);
            Assert.Contains("Full screen:", run.Output);

            var json = System.Text.Json.Nodes.JsonNode.Parse(File.ReadAllText(Path.Combine(config, "broadside", "settings.json")))!;
            Assert.Equal(0.8, (double)json["musicVolume"]!, 3);
            Assert.False((bool)json["screenShake"]!);
            Assert.True((bool)json["fullScreen"]!);
            Assert.Equal("F", (string)json["keys"]!["Fire"]!);
        }
        finally
        {
            Directory.Delete(config, recursive: true);
        }
    }

    private static readonly Regex Report = new(@"Player at \((-?[\d.]+), (-?[\d.]+)\) after \d+ frames; (\d+) shots in flight; paused: (True|False)");

    [SkippableTheory]
    // Right at the rim, then A once reloaded: the ship sailed east and its broadside is in flight.
    [InlineData("wait:20,right:200,a:4", 260, "east", 1, false)]
    // Up, then Back: the ship sailed north and the run is paused.
    [InlineData("wait:30,up:40,back:3", 120, "north", 0, true)]
    public void A_virtual_gamepad_steers_fires_and_pauses(string script, int frames, string way, int minShots, bool paused)
    {
        Skip.IfNot(CanDrive, "needs Xvfb, xdotool and xwininfo");
        StartServer();
        var run = DesktopProgram.Run(["--windowed", "--world", "1", "--frames", frames.ToString(CultureInfo.InvariantCulture), "--seed", "1", "--gamepad-script", script],
            new Dictionary<string, string?> { ["DISPLAY"] = _display, ["WAYLAND_DISPLAY"] = null });
        Assert.True(run.ExitCode == 0, run.Output);
        Assert.Contains("virtual gamepad is attached", run.Output);
        var m = Report.Match(run.Output);
        Assert.True(m.Success, run.Output);
        float x = float.Parse(m.Groups[1].Value, CultureInfo.InvariantCulture), y = float.Parse(m.Groups[2].Value, CultureInfo.InvariantCulture);
        if (way == "east") Assert.True(x > 5f && MathF.Abs(y) < 1f, run.Output);
        else Assert.True(y > 2f && MathF.Abs(x) < 1f, run.Output);
        Assert.True(int.Parse(m.Groups[3].Value, CultureInfo.InvariantCulture) >= minShots, run.Output);
        Assert.Equal(paused ? "True" : "False", m.Groups[4].Value);
    }

    [SkippableFact]
    public void A_virtual_gamepad_walks_the_main_menu_to_the_options_and_turns_the_music_down()
    {
        Skip.IfNot(CanDrive, "needs Xvfb, xdotool and xwininfo");
        StartServer();
        string folder = DesktopProgram.NewTempFolder();
        try
        {
            string shot = Path.Combine(folder, "menu.png");
            // Play has the focus; down three times reaches Options, A opens it; A again presses the focused music minus.
            var run = DesktopProgram.Run(["--windowed", "--frames", "330", "--seed", "1", "--screenshot", shot,
                    "--gamepad-script", "wait:60,down:8,wait:20,down:8,wait:20,down:8,wait:20,a:3,wait:30,a:3,wait:30"],
                new Dictionary<string, string?> { ["DISPLAY"] = _display, ["WAYLAND_DISPLAY"] = null, ["XDG_CONFIG_HOME"] = folder });
            Assert.True(run.ExitCode == 0, run.Output);
            var image = PngImage.Read(shot);
            double parchment = image.Share(400, 300, 300, 400, c => c.R >= 220 && c.G >= 200 && c.B >= 150 && c.B <= 200);
            Assert.True(parchment > 0.6, $"only {parchment:P0} of the left middle is the options panel\n{run.Output}");
            var json = System.Text.Json.Nodes.JsonNode.Parse(File.ReadAllText(Path.Combine(folder, "broadside", "settings.json")))!;
            Assert.Equal(0.9, (double)json["musicVolume"]!, 3);
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }

    private string RootWindow()
    {
        var info = new ProcessStartInfo("xwininfo") { UseShellExecute = false, RedirectStandardOutput = true };
        info.Environment["DISPLAY"] = _display;
        info.ArgumentList.Add("-root");
        using var p = Process.Start(info)!;
        string text = p.StandardOutput.ReadToEnd();
        p.WaitForExit(5000);
        return Regex.Match(text, @"Window id: (0x[0-9a-f]+)").Groups[1].Value;
    }
}

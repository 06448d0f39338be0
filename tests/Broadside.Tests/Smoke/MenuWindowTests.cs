using System.Diagnostics;
using System.Text.RegularExpressions;
using Xunit;

namespace Broadside.Tests.Smoke;

/// <summary>The real program in a window, played with the keyboard only (xdotool types into the window).</summary>
public class MenuWindowTests
{
    private static bool HasDisplay => !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"));

    private static string? Xdotool()
    {
        foreach (string dir in (Environment.GetEnvironmentVariable("PATH") ?? "").Split(Path.PathSeparator))
            if (dir.Length > 0 && File.Exists(Path.Combine(dir, "xdotool"))) return Path.Combine(dir, "xdotool");
        return null;
    }

    /// <summary>The program's console, read as it comes.</summary>
    private sealed class Console
    {
        private readonly List<string> _lines = new();
        public void Add(string? line)
        {
            if (line == null) return;
            lock (_lines) _lines.Add(line);
        }
        public string All { get { lock (_lines) return string.Join('\n', _lines); } }

        /// <summary>Waits for a trace line matching the pattern after the lines already seen; returns its frame.</summary>
        public int WaitFor(string pattern, ref int from, TimeSpan limit)
        {
            var re = new Regex(@"trace frame (\d+): " + pattern + "$");
            var watch = Stopwatch.StartNew();
            while (watch.Elapsed < limit)
            {
                lock (_lines)
                {
                    for (int i = from; i < _lines.Count; i++)
                    {
                        var m = re.Match(_lines[i]);
                        if (!m.Success) continue;
                        from = i + 1;
                        return int.Parse(m.Groups[1].Value);
                    }
                }
                Thread.Sleep(50);
            }
            throw new TimeoutException($"no '{pattern}' within {limit.TotalSeconds} s. Console:\n{All}");
        }
    }

    private static void Run(string program, params string[] args)
    {
        var info = new ProcessStartInfo(program) { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (string a in args) info.ArgumentList.Add(a);
        using var p = Process.Start(info)!;
        p.StandardOutput.ReadToEnd();
        p.StandardError.ReadToEnd();
        p.WaitForExit();
    }

    private static string? Window(string xdotool)
    {
        var info = new ProcessStartInfo(xdotool) { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (string a in new[] { "search", "--name", "^Broadside$" }) info.ArgumentList.Add(a);
        using var p = Process.Start(info)!;
        string output = p.StandardOutput.ReadToEnd();
        p.StandardError.ReadToEnd();
        p.WaitForExit();
        var lines = output.Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);
        return lines.Length > 0 ? lines[^1] : null;
    }

    [SkippableFact]
    public void Keyboard_only_from_the_menu_into_world_1_back_to_the_menu_and_out_through_the_exit_question()
    {
        Skip.If(!HasDisplay, "No X display (DISPLAY is not set): run under xvfb-run to start the window.");
        string? xdotool = Xdotool();
        Skip.If(xdotool == null, "xdotool is not installed: the keyboard cannot be driven.");

        string config = DesktopProgram.NewTempFolder();
        var info = new ProcessStartInfo("dotnet") { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
        info.ArgumentList.Add(DesktopProgram.Locate());
        foreach (string a in new[] { "--windowed", "--lang", "en", "--seed", "3" }) info.ArgumentList.Add(a);
        info.Environment["ALSOFT_DRIVERS"] = "null";
        info.Environment["XDG_CONFIG_HOME"] = config;
        info.Environment["BROADSIDE_TRACE"] = "1";
        info.Environment["BROADSIDE_REMINDER"] = "0";
        info.Environment.Remove("BROADSIDE_ASSETS");

        var console = new Console();
        using var process = Process.Start(info)!;
        process.OutputDataReceived += (_, e) => console.Add(e.Data);
        process.ErrorDataReceived += (_, e) => console.Add(e.Data);
        process.BeginOutputReadLine();
        process.BeginErrorReadLine();
        try
        {
            var limit = TimeSpan.FromSeconds(30);
            int seen = 0;
            console.WaitFor("scene Main Menu", ref seen, limit);
            string? window = null;
            var watch = Stopwatch.StartNew();
            while (window == null && watch.Elapsed < limit)
            {
                window = Window(xdotool!);
                if (window == null) Thread.Sleep(200);
            }
            Assert.True(window != null, "the window was not found\n" + console.All);
            // Let the window map and take the first frames.
            Thread.Sleep(1500);
            void Key(string key) => Run(xdotool!, "key", "--window", window!, key);

            // Enter presses the focused play button; the world choice opens with world 1 focused.
            Key("Return");
            console.WaitFor("click BtnPlay", ref seen, limit);
            Thread.Sleep(300);
            Key("Return");
            int mundo = console.WaitFor("click BotonMundo1", ref seen, limit);
            // The loading panel holds for four seconds, then the map.
            int mapa = console.WaitFor("scene Map1", ref seen, limit);
            Assert.InRange(mapa - mundo, 239, 241);

            // Escape pauses; right moves from resume to the return button; Enter goes back to the menu.
            Thread.Sleep(500);
            Key("Escape");
            console.WaitFor("click BotonPausa", ref seen, limit);
            Thread.Sleep(300);
            Key("Right");
            Thread.Sleep(300);
            Key("Return");
            console.WaitFor("click MainMenu", ref seen, limit);
            console.WaitFor("scene Main Menu", ref seen, limit);

            // Escape on the main panel asks with Back focused; left reaches the exit button, whose Enter quits.
            Thread.Sleep(500);
            Key("Escape");
            Thread.Sleep(300);
            Key("Left");
            Thread.Sleep(300);
            Key("Return");
            console.WaitFor("click Salir", ref seen, limit);
            Assert.True(process.WaitForExit(20_000), "the program did not quit\n" + console.All);
            process.WaitForExit();
            Assert.True(process.ExitCode == 0, $"exit code {process.ExitCode}\n{console.All}");
        }
        finally
        {
            if (!process.HasExited) process.Kill(entireProcessTree: true);
            try { Directory.Delete(config, recursive: true); } catch (IOException) { }
        }
    }

    [SkippableFact]
    public void Without_a_notification_service_the_program_says_once_that_there_is_no_reminder()
    {
        Skip.If(!HasDisplay, "No X display (DISPLAY is not set): run under xvfb-run to start the window.");
        string empty = DesktopProgram.NewTempFolder();
        try
        {
            // An empty PATH: neither systemd-run nor notify-send can be found.
            var run = DesktopProgram.Run(["--windowed", "--frames", "30"], new Dictionary<string, string?>
            {
                ["BROADSIDE_REMINDER"] = null,
                ["PATH"] = empty,
            });
            Assert.True(run.ExitCode == 0, $"exit code {run.ExitCode}\n{run.Output}");
            Assert.Single(Regex.Matches(run.Stderr, "no reminder notification"));
        }
        finally
        {
            Directory.Delete(empty, recursive: true);
        }
    }
}

using System.Diagnostics;
using System.Globalization;
using System.Text.RegularExpressions;
using Xunit;

namespace Broadside.Tests.Smoke;

/// <summary>
/// The real program in a 1280 × 720 window on an X server of its own, with its trace on: keys and clicks go in through
/// xdotool, and the test waits on what the game says it did (scene loads, clicks, focus moves), never on a fixed time.
/// </summary>
public sealed class TracedWindow : IDisposable
{
    public static readonly TimeSpan Limit = TimeSpan.FromSeconds(45);
    public static bool CanDrive => Which("Xvfb") && Which("xdotool");
    public static bool HasWindowManager => Which("openbox");

    public bool Exited(TimeSpan within) => _game.WaitForExit(within);
    public int ExitCode => _game.ExitCode;

    private readonly Process _server;
    private readonly Process? _windowManager;
    private readonly Process _game;
    private readonly List<string> _lines = new();
    private readonly bool _ownConfig;
    public string Display { get; }
    public string Config { get; }
    public string Window { get; private set; } = "";
    /// <summary>Trace lines already waited past.</summary>
    private int _seen;

    /// <param name="windowManager">Runs openbox on the server, for what only a window manager does (closing a window politely).</param>
    /// <param name="screen">The X server's screen, WIDTHxHEIGHTxDEPTH.</param>
    /// <param name="environment">More variables for the game (XDG_CACHE_HOME, ...).</param>
    public TracedWindow(IEnumerable<string> args, string? config = null, bool windowManager = false, string screen = "1920x1080x24",
        IReadOnlyDictionary<string, string>? environment = null)
    {
        var info = new ProcessStartInfo("Xvfb") { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (var a in new[] { "-displayfd", "1", "-screen", "0", screen, "-nolisten", "tcp" }) info.ArgumentList.Add(a);
        _server = Process.Start(info)!;
        _ = _server.StandardError.ReadToEndAsync();
        var line = _server.StandardOutput.ReadLineAsync();
        Assert.True(line.Wait(TimeSpan.FromSeconds(20)) && int.TryParse(line.Result, out _), "Xvfb did not start");
        Display = ":" + line.Result!.Trim();
        if (windowManager)
        {
            var wm = new ProcessStartInfo("openbox") { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
            wm.Environment["DISPLAY"] = Display;
            _windowManager = Process.Start(wm)!;
            _ = _windowManager.StandardOutput.ReadToEndAsync();
            _ = _windowManager.StandardError.ReadToEndAsync();
        }

        _ownConfig = config == null;
        Config = config ?? DesktopProgram.NewTempFolder();
        var game = new ProcessStartInfo("dotnet") { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
        game.ArgumentList.Add(DesktopProgram.Locate());
        game.ArgumentList.Add("--windowed");
        foreach (string a in args) game.ArgumentList.Add(a);
        game.Environment["DISPLAY"] = Display;
        game.Environment.Remove("WAYLAND_DISPLAY");
        game.Environment["ALSOFT_DRIVERS"] = "null";
        game.Environment["XDG_CONFIG_HOME"] = Config;
        game.Environment["BROADSIDE_TRACE"] = "1";
        game.Environment["BROADSIDE_REMINDER"] = "0";
        game.Environment.Remove("BROADSIDE_ASSETS");
        if (environment != null)
            foreach (var kv in environment) game.Environment[kv.Key] = kv.Value;
        _game = Process.Start(game)!;
        _game.OutputDataReceived += (_, e) => Add(e.Data);
        _game.ErrorDataReceived += (_, e) => Add(e.Data);
        _game.BeginOutputReadLine();
        _game.BeginErrorReadLine();
    }

    private void Add(string? line)
    {
        if (line == null) return;
        lock (_lines) _lines.Add(line);
    }

    public string All { get { lock (_lines) return string.Join('\n', _lines); } }

    /// <summary>Waits for the first scene, finds the window, puts it at the corner with the pointer over it.</summary>
    public void Open(string scene)
    {
        Wait("scene " + Regex.Escape(scene));
        var watch = Stopwatch.StartNew();
        while (Window.Length == 0 && watch.Elapsed < Limit)
        {
            Window = Xdotool("search", "--name", "^Broadside$").Split('\n')[0];
            if (Window.Length == 0) Thread.Sleep(100);
        }
        Assert.True(Window.Length > 0, "the window never appeared\n" + All);
        Xdotool("windowmove", "--sync", Window, "0", "0");
        // Keys go to the window under the pointer (no window manager holds the focus): open sea in the middle.
        Xdotool("mousemove", "--window", Window, "640", "200");
        Xdotool("windowfocus", "--sync", Window);
    }

    /// <summary>
    /// Does the first thing of a test until the game answers: a key sent while the window is still being mapped
    /// can be lost, so it is sent again every few seconds.
    /// </summary>
    public Match First(Action act, string pattern)
    {
        for (int i = 0; ; i++)
        {
            act();
            try { return Wait(pattern, TimeSpan.FromSeconds(4)); }
            catch (TimeoutException) when (i < 8) { }
        }
    }

    /// <summary>
    /// The next trace line after those already waited past that matches <paramref name="pattern"/> (what follows
    /// "trace frame N: "); returns the match and moves past it.
    /// </summary>
    public Match Wait(string pattern, TimeSpan? limit = null) => WaitLine(@"trace frame \d+: (" + pattern + ")$", limit);

    /// <summary>The next console line after those already waited past that matches the whole regular expression.</summary>
    public Match WaitLine(string expression, TimeSpan? limit = null)
    {
        var re = new Regex(expression);
        var watch = Stopwatch.StartNew();
        int start = _seen;
        var within = limit ?? Limit;
        while (watch.Elapsed < within)
        {
            lock (_lines)
            {
                for (int i = start; i < _lines.Count; i++)
                {
                    var m = re.Match(_lines[i]);
                    if (!m.Success) continue;
                    _seen = Math.Max(_seen, i + 1);
                    return m;
                }
            }
            if (_game.HasExited) break;
            Thread.Sleep(30);
        }
        throw new TimeoutException($"no '{expression}' within {within.TotalSeconds} s. Console:\n{All}");
    }

    /// <summary>The next focus move onto a button: the focused button as parent/name.</summary>
    public string NextFocus() => Wait(@"focus (?!none$)\S+").Groups[1].Value["focus ".Length..];

    /// <summary>The next click: the clicked button's name.</summary>
    public string NextClick() => Wait(@"click \S+").Groups[1].Value["click ".Length..];

    /// <summary>The trace lines after the last one waited past.</summary>
    public string Since(int mark)
    {
        lock (_lines) return string.Join('\n', _lines.Skip(mark));
    }

    public int Mark { get { lock (_lines) return _lines.Count; } }

    /// <summary>The last focus line before the last line waited past.</summary>
    public string FocusBeforeLast()
    {
        lock (_lines)
            for (int i = _seen - 2; i >= 0; i--)
            {
                var m = Regex.Match(_lines[i], @"trace frame \d+: focus (?!none$)(\S+)$");
                if (m.Success) return m.Groups[1].Value;
            }
        return "";
    }

    public void Key(string key) => Xdotool("key", key);

    /// <summary>A click at a point of the 1920 × 1080 canvas (the window shows it at two thirds).</summary>
    public void Click(float x, float y)
    {
        Xdotool("mousemove", "--window", Window, W(x * 2 / 3), W(y * 2 / 3));
        Xdotool("click", "1");
    }

    private static string W(float v) => ((int)v).ToString(CultureInfo.InvariantCulture);

    public string Xdotool(params string[] args)
    {
        var info = new ProcessStartInfo("xdotool") { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
        info.Environment["DISPLAY"] = Display;
        foreach (var a in args) info.ArgumentList.Add(a);
        using var p = Process.Start(info)!;
        string output = p.StandardOutput.ReadToEnd();
        p.StandardError.ReadToEnd();
        p.WaitForExit(10_000);
        return output.Trim();
    }

    private static bool Which(string tool) =>
        (Environment.GetEnvironmentVariable("PATH") ?? "").Split(':').Any(d => File.Exists(Path.Combine(d, tool)));

    public void Dispose()
    {
        try { if (!_game.HasExited) _game.Kill(entireProcessTree: true); _game.WaitForExit(5000); } catch (InvalidOperationException) { }
        _game.Dispose();
        if (_windowManager != null)
        {
            try { if (!_windowManager.HasExited) _windowManager.Kill(); _windowManager.WaitForExit(5000); } catch (InvalidOperationException) { }
            _windowManager.Dispose();
        }
        try { _server.Kill(); _server.WaitForExit(5000); } catch (InvalidOperationException) { }
        _server.Dispose();
        if (_ownConfig)
            try { Directory.Delete(Config, recursive: true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
    }
}

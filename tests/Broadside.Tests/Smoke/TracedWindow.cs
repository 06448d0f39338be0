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
    /// <summary>How long any one awaited moment may take: a loaded machine is slower, never wrong.</summary>
    public static readonly TimeSpan Limit = TimeSpan.FromSeconds(90);
    public static bool CanDrive => Which("Xvfb") && Which("xdotool");
    public static bool HasWindowManager => Which("openbox");

    public bool Exited(TimeSpan within) => _game.WaitForExit(within);
    public int ExitCode => _game.ExitCode;
    public int Pid => _game.Id;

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
    /// <param name="windowed">False starts the program as a player does, asking for the full screen.</param>
    public TracedWindow(IEnumerable<string> args, string? config = null, bool windowManager = false, string screen = "1920x1080x24",
        IReadOnlyDictionary<string, string>? environment = null, bool windowed = true)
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
        if (windowed) game.ArgumentList.Add("--windowed");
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

    /// <summary>
    /// Waits for the first scene, finds the window, puts it at the corner (unless <paramref name="place"/> is false)
    /// with the pointer over it, and gives it the focus until a key reaches the game: the window may still be on its
    /// way to the screen (and placed again by the program itself) when the first scene has loaded.
    /// </summary>
    public void Open(string scene, bool place = true)
    {
        Wait("scene " + Regex.Escape(scene));
        var watch = Stopwatch.StartNew();
        while (Window.Length == 0 && watch.Elapsed < Limit)
        {
            Window = Xdotool("search", "--name", "^Broadside$").Split('\n')[0];
            if (Window.Length == 0) Thread.Sleep(100);
        }
        Assert.True(Window.Length > 0, "the window never appeared\n" + All);
        // Right Shift does nothing in the game: its answer says the window is up, focused and reading keys.
        int mark = Mark;
        for (int i = 0; !SaidSince(mark, "key RightShift") && watch.Elapsed < Limit; i++)
        {
            if (place) Xdotool("windowmove", "--sync", Window, "0", "0");
            Xdotool("windowfocus", "--sync", Window);
            Key("Shift_R");
            var asked = Stopwatch.StartNew();
            while (!SaidSince(mark, "key RightShift") && asked.Elapsed < TimeSpan.FromSeconds(3) && !_game.HasExited) Thread.Sleep(30);
        }
        Assert.True(SaidSince(mark, "key RightShift"), "no key ever reached the window\n" + All);
        if (!place) return;
        // Once it reads keys the program has placed its window; the corner is where the clicks below reckon from.
        Xdotool("windowmove", "--sync", Window, "0", "0");
        // Keys go to the window under the pointer when nothing holds the focus: open sea in the middle.
        Xdotool("mousemove", "--window", Window, "640", "200");
    }

    private bool SaidSince(int mark, string pattern)
    {
        var re = new Regex(@"trace frame \d+: (" + pattern + ")$");
        lock (_lines)
            for (int i = mark; i < _lines.Count; i++)
                if (re.IsMatch(_lines[i])) return true;
        return false;
    }

    private static readonly Regex PlayerAt = new(@"^player at (-?\d+\.\d+) (-?\d+\.\d+)$");

    /// <summary>
    /// The next place the game reports for the player's ship (every half second of play) that <paramref name="wanted"/>
    /// accepts; the places before it are passed over.
    /// </summary>
    public (float X, float Y) WaitPlayer(Func<float, float, bool> wanted, TimeSpan? limit = null)
    {
        var watch = Stopwatch.StartNew();
        var within = limit ?? Limit;
        (float X, float Y) last = (float.NaN, float.NaN);
        while (true)
        {
            var left = within - watch.Elapsed;
            Match m;
            try { m = Wait(@"player at \S+ \S+", left > TimeSpan.Zero ? left : TimeSpan.Zero); }
            catch (TimeoutException) { throw new TimeoutException($"the ship never came where wanted within {within.TotalSeconds} s; last at {last}\n{All}"); }
            var p = PlayerAt.Match(m.Groups[1].Value);
            last = (float.Parse(p.Groups[1].Value, CultureInfo.InvariantCulture), float.Parse(p.Groups[2].Value, CultureInfo.InvariantCulture));
            if (wanted(last.X, last.Y)) return last;
        }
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
            try { return Wait(pattern, TimeSpan.FromSeconds(10)); }
            catch (TimeoutException) when (i < 8) { }
        }
    }

    /// <summary>
    /// The next trace line after those already waited past that matches <paramref name="pattern"/> (what follows
    /// "trace frame N: "); returns the match and moves past it.
    /// </summary>
    public Match Wait(string pattern, TimeSpan? limit = null) => WaitLine(@"trace frame \d+: (" + pattern + ")$", limit);

    /// <summary>
    /// The next console line after those already waited past (or from line <paramref name="from"/>, a
    /// <see cref="Mark"/>: the host may say a thing before the trace line of the click that caused it) that matches
    /// the regular expression.
    /// </summary>
    public Match WaitLine(string expression, TimeSpan? limit = null, int? from = null)
    {
        var re = new Regex(expression);
        var watch = Stopwatch.StartNew();
        int start = from ?? _seen;
        var within = limit ?? Limit;
        do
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
        } while (watch.Elapsed < within);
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

    /// <summary>The window's picture as the X server shows it, written to a PNG; false with the reason when it cannot be read yet.</summary>
    public bool Capture(string pngPath, out string problem) => XWindowPicture.TryCapture("Broadside", Pid, pngPath, out problem, Display);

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

using System.Diagnostics;
using System.Globalization;

namespace Broadside.DrawBench;

/// <summary>Runs the in-window draw comparison, then the start-up and memory comparisons as child processes.</summary>
public static class Coordinator
{
    public static int Run(Options o)
    {
        var c = CultureInfo.InvariantCulture;
        string work = Path.Combine(Path.GetTempPath(), $"broadside-drawbench-{Environment.ProcessId}");
        string warmCache = Path.Combine(work, "cache", "broadside", "art");
        string quads = Path.Combine(work, "quads");
        Directory.CreateDirectory(work);
        try
        {
            // 1. Draw + present, both sides in turns in one window, on one frozen busy frame.
            QuadSet recorded;
            int entities;
            double[] game, bare;
            using (var window = new DrawWindow(o, warmCache, quads))
            {
                window.Run();
                recorded = window.Recorded;
                entities = window.EntityCount;
                game = window.GameTimes.ToArray();
                bare = window.BareTimes.ToArray();
            }
            Array.Sort(game);
            Array.Sort(bare);
            Console.WriteLine($"busy frame after {o.BusyFrames} autopilot frames: {entities} entities, {recorded.Quads.Count} quads from {recorded.Textures.Count} textures");
            Console.WriteLine(string.Create(c, $"draw+present, {game.Length} frames each, 1280x720 window: game median {Median(game):F0} us p99 {P99(game):F0} us; bare median {Median(bare):F0} us p99 {P99(bare):F0} us"));

            // 2. Start to exit with one frame, interleaved: the game with a warm art cache, with an empty one, and the bare program.
            string gameDll = Path.Combine(AppContext.BaseDirectory, "Broadside.dll");
            string benchDll = typeof(Program).Assembly.Location;
            var warm = new List<double>();
            var cold = new List<double>();
            var bareStart = new List<double>();
            var gameMemory = new List<long>();
            var bareMemory = new List<long>();
            string[] bareArgs(int frames) => [benchDll, "--bare", "--frames", frames.ToString(c), "--quads", quads];
            string[] gameArgs(int frames) => o.World is { } w
                ? [gameDll, "--windowed", "--world", w.ToString(c), "--frames", frames.ToString(c), "--seed", "7"]
                : [gameDll, "--windowed", "--frames", frames.ToString(c), "--seed", "7"];
            // One untimed start of each first, so that the system's own caches (Mesa's shaders, the page cache) are warm for both.
            // The game's runs a few seconds: it makes what its first frame does not need (the other drawings, the sound)
            // only after that frame, so a one-frame run would leave its cache holding little more than that frame.
            Child(work, bareArgs(1), null);
            Child(work, gameArgs(o.WarmFrames), Path.Combine(work, "cache"));
            for (int r = 0; r < o.Runs; r++)
            {
                bareStart.Add(Child(work, bareArgs(1), null).Seconds);
                warm.Add(Child(work, gameArgs(1), Path.Combine(work, "cache")).Seconds);
                bareStart.Add(Child(work, bareArgs(1), null).Seconds);
                // Only the art cache is emptied: the cache home also holds Mesa's shader cache, warm for the bare program too.
                string kept = warmCache + ".kept";
                Directory.Move(warmCache, kept);
                cold.Add(Child(work, gameArgs(1), Path.Combine(work, "cache")).Seconds);
                Directory.Delete(warmCache, recursive: true);
                Directory.Move(kept, warmCache);
            }
            // 3. Peak memory over a run of frames.
            for (int r = 0; r < Math.Max(1, o.Runs / 2); r++)
            {
                bareMemory.Add(Child(work, bareArgs(o.MemoryFrames), null).PeakKiB);
                gameMemory.Add(Child(work, gameArgs(o.MemoryFrames), Path.Combine(work, "cache")).PeakKiB);
            }

            double warmS = Median(warm), coldS = Median(cold), bareS = Median(bareStart);
            double gameMiB = Median(gameMemory.Select(x => (double)x).ToArray()) / 1024.0, bareMiB = Median(bareMemory.Select(x => (double)x).ToArray()) / 1024.0;
            Console.WriteLine(string.Create(c, $"start to exit, one frame ({o.Runs} runs each, medians): game {warmS:F3} s with the art cache warm, {coldS:F3} s with it empty; bare {bareS:F3} s"));
            Console.WriteLine(string.Create(c, $"first start (empty art cache) against bare: {coldS / bareS:F2}"));
            Console.WriteLine(string.Create(c, $"peak memory, {o.MemoryFrames} frames: game {gameMiB:F0} MiB, bare {bareMiB:F0} MiB"));
            Console.WriteLine(string.Create(c,
                $"draw_ratio={Median(game) / Median(bare):F2} game_draw_median_us={Median(game):F0} bare_draw_median_us={Median(bare):F0} startup_ratio={warmS / bareS:F2} memory_ratio={gameMiB / bareMiB:F2}"));
            return 0;
        }
        finally
        {
            try { Directory.Delete(work, recursive: true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
        }
    }

    private static double Median(IReadOnlyList<double> sorted)
    {
        var a = sorted.ToArray();
        Array.Sort(a);
        return a.Length == 0 ? double.NaN : a[a.Length / 2];
    }

    private static double Median(List<double> values) => Median((IReadOnlyList<double>)values);

    private static double Median(List<long> values) => Median(values.Select(v => (double)v).ToArray());

    private static double P99(double[] sorted) => sorted.Length == 0 ? double.NaN : sorted[Math.Min(sorted.Length - 1, (int)(sorted.Length * 0.99))];

    /// <summary>Runs `dotnet DLL ARGS` under /usr/bin/time; returns the wall time and the peak resident size.</summary>
    private static (double Seconds, long PeakKiB) Child(string work, string[] args, string? cacheHome)
    {
        string timeFile = Path.Combine(work, "time.txt");
        var info = new ProcessStartInfo("/usr/bin/time")
        {
            UseShellExecute = false,
            RedirectStandardOutput = true,
            RedirectStandardError = true,
        };
        foreach (string a in new[] { "-f", "%M", "-o", timeFile, "dotnet" }) info.ArgumentList.Add(a);
        foreach (string a in args) info.ArgumentList.Add(a);
        info.Environment["ALSOFT_DRIVERS"] = "null";
        info.Environment["XDG_CONFIG_HOME"] = Path.Combine(work, "config");
        info.Environment["XDG_CACHE_HOME"] = cacheHome ?? Path.Combine(work, "cache");
        info.Environment.Remove("BROADSIDE_PROFILE");
        var watch = Stopwatch.StartNew();
        using var p = Process.Start(info)!;
        var stdout = p.StandardOutput.ReadToEndAsync();
        var stderr = p.StandardError.ReadToEndAsync();
        if (!p.WaitForExit(TimeSpan.FromSeconds(120)))
        {
            p.Kill(entireProcessTree: true);
            throw new TimeoutException($"{string.Join(' ', args)} did not finish");
        }
        p.WaitForExit();
        double seconds = watch.Elapsed.TotalSeconds;
        if (p.ExitCode != 0) throw new InvalidOperationException($"{string.Join(' ', args)} exited with {p.ExitCode}:\n{stdout.Result}{stderr.Result}");
        long kib = long.Parse(File.ReadAllText(timeFile).Trim().Split('\n')[^1], CultureInfo.InvariantCulture);
        return (seconds, kib);
    }
}

using System.Diagnostics;

namespace Broadside.Tests.Smoke;

/// <summary>Runs the real desktop program (built through the test project's reference) as a child process.</summary>
public static class DesktopProgram
{
    // Generous: a loaded machine runs a --frames run slower, never differently.
    public static readonly TimeSpan TimeLimit = TimeSpan.FromSeconds(180);

    public sealed record Result(int ExitCode, string Stdout, string Stderr)
    {
        public string Output => Stdout + Stderr;
    }

    /// <summary>Broadside.dll under src/Broadside.Desktop/bin/&lt;the configuration these tests were built in&gt;/net10.0.</summary>
    public static string Locate()
    {
        string dll = RepoPaths.BuiltAssembly(Path.Combine("src", "Broadside.Desktop"), "Broadside.dll");
        if (!File.Exists(dll)) throw new InvalidOperationException($"The desktop program was not built: {dll} does not exist.");
        return dll;
    }

    public static string NewTempFolder()
    {
        string path = Path.Combine(Path.GetTempPath(), "broadside-smoke-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(path);
        return path;
    }

    // One cache folder for every run of this test process (art and the GL driver's shader cache): only the first
    // start pays for filling it, so the window tests' timings do not depend on rasterising. Tests of the cache itself
    // set XDG_CACHE_HOME.
    private static readonly Lazy<string> SharedCache = new(() =>
    {
        string folder = NewTempFolder();
        AppDomain.CurrentDomain.ProcessExit += (_, _) =>
        {
            try { Directory.Delete(folder, recursive: true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
        };
        return folder;
    });

    /// <summary>
    /// Runs the program with a fresh configuration folder, the test process's cache folder (unless the caller sets
    /// XDG_CACHE_HOME) and a null sound device; kills it at the time limit.
    /// </summary>
    public static Result Run(IEnumerable<string> args, IReadOnlyDictionary<string, string?>? environment = null)
    {
        using var running = Start(args, environment);
        if (!running.Process.WaitForExit(TimeLimit))
        {
            running.Stop();
            throw new TimeoutException($"Broadside did not exit within {TimeLimit.TotalSeconds} s. Output so far:\n{running.Output}");
        }
        return running.Finish();
    }

    /// <summary>Starts the program as <see cref="Run"/> does and leaves it running; disposing kills it and removes its folder.</summary>
    public static Running Start(IEnumerable<string> args, IReadOnlyDictionary<string, string?>? environment = null)
    {
        string program = Locate();
        string config = NewTempFolder();
        string cache = SharedCache.Value;
        var info = new ProcessStartInfo("dotnet")
        {
            UseShellExecute = false,
            RedirectStandardOutput = true,
            RedirectStandardError = true,
        };
        info.ArgumentList.Add(program);
        foreach (string a in args) info.ArgumentList.Add(a);
        info.Environment["ALSOFT_DRIVERS"] = "null";
        info.Environment["XDG_CONFIG_HOME"] = config;
        info.Environment["XDG_CACHE_HOME"] = cache;
        info.Environment["BROADSIDE_REMINDER"] = "0";
        info.Environment.Remove("BROADSIDE_ASSETS");
        info.Environment.Remove("BROADSIDE_PROFILE");
        if (environment != null)
            foreach (var kv in environment)
            {
                if (kv.Value == null) info.Environment.Remove(kv.Key);
                else info.Environment[kv.Key] = kv.Value;
            }
        return new Running(Process.Start(info)!, config);
    }

    public sealed class Running : IDisposable
    {
        private readonly string _config;
        private readonly Task<string> _stdout, _stderr;

        internal Running(Process process, string config)
        {
            Process = process;
            _config = config;
            _stdout = process.StandardOutput.ReadToEndAsync();
            _stderr = process.StandardError.ReadToEndAsync();
        }

        public Process Process { get; }

        /// <summary>What it has written so far (all of it once it has exited).</summary>
        public string Output => (_stdout.IsCompleted ? _stdout.Result : "") + (_stderr.IsCompleted ? _stderr.Result : "");

        public void Stop()
        {
            if (!Process.HasExited) Process.Kill(entireProcessTree: true);
            Process.WaitForExit();
        }

        internal Result Finish()
        {
            Process.WaitForExit();
            return new Result(Process.ExitCode, _stdout.Result, _stderr.Result);
        }

        public void Dispose()
        {
            Stop();
            Process.Dispose();
            try { Directory.Delete(_config, recursive: true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
        }
    }
}

using System.Diagnostics;
using System.Text.Json;
using Xunit;

namespace Broadside.Tests.Persistence;

/// <summary>A process saving the run in a loop is killed at random moments; the file must always hold one whole save.</summary>
public class SaveCrashTests
{
    private static string StressProgram()
    {
        string dll = RepoPaths.BuiltAssembly(Path.Combine("tools", "Broadside.SaveStress"), "Broadside.SaveStress.dll");
        Assert.True(File.Exists(dll), $"{dll} was not built.");
        return dll;
    }

    private static readonly string[] SaveKeys =
        { "Ronda", "AumentoBarcos", "VidaMax", "Tier3", "BotonObjVudu", "Money", "NumPezGlobo", "PrecioTier3", "ProbCuchilla", "PosPlayer", "Mundo", "Boss1", "Boss2", "PartidaGuardada", "BarcoGuardado" };

    private static Dictionary<string, JsonElement> Read(string file)
    {
        using var doc = JsonDocument.Parse(File.ReadAllBytes(file));
        var values = doc.RootElement.GetProperty("values");
        return values.EnumerateObject().ToDictionary(p => p.Name, p => p.Value.Clone());
    }

    [Fact]
    public void Killing_a_saving_process_never_leaves_a_torn_save()
    {
        string dll = StressProgram();
        string folder = Path.Combine(Path.GetTempPath(), "broadside-crash-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(folder);
        string file = Path.Combine(folder, "preferences.json");
        var random = new Random(12345);
        var seen = new HashSet<int>();
        try
        {
            for (int attempt = 0; attempt < 200; attempt++)
            {
                var info = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
                info.ArgumentList.Add(dll);
                info.ArgumentList.Add(folder);
                using var p = Process.Start(info)!;
                // Wait until it saves, then kill it somewhere inside its loop.
                string? line = p.StandardOutput.ReadLine();
                Assert.Equal("ready", line);
                Thread.Sleep(random.Next(0, 40));
                p.Kill(entireProcessTree: true);
                p.WaitForExit();

                var values = Read(file);
                int round = values["Ronda"].GetProperty("int").GetInt32();
                Assert.Equal(round * 10L, long.Parse(values["Money"].GetProperty("string").GetString()!));
                Assert.Equal(round, values["Shoots"].GetProperty("int").GetInt32());
                Assert.Equal(round, values["KillCount"].GetProperty("int").GetInt32());
                Assert.Equal(1, values["PartidaGuardada"].GetProperty("int").GetInt32());
                foreach (var key in SaveKeys) Assert.True(values.ContainsKey(key), $"attempt {attempt}: {key} missing");
                seen.Add(round);
            }
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
        // The kills landed at different moments of the loop (how many saves fit in a few milliseconds depends on the disk).
        Assert.True(seen.Count >= 3, $"only {seen.Count} distinct saves seen");
    }
}

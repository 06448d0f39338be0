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

    /// <summary>Reads "saved n" lines until the save numbered <paramref name="upTo"/> is reported; false when the program ends first.</summary>
    private static bool WaitForSave(Process p, int upTo)
    {
        while (p.StandardOutput.ReadLine() is { } line)
            if (line.StartsWith("saved ", StringComparison.Ordinal) && int.Parse(line[6..]) >= upTo) return true;
        return false;
    }

    // How many saves fit in a millisecond depends on the disk; the rules do not. Each attempt waits for a save to be
    // reported, kills the process at once or a moment later, and checks that the file holds one whole save, never an
    // older one than reported.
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
                File.Delete(file);
                var info = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, UseShellExecute = false };
                info.ArgumentList.Add(dll);
                info.ArgumentList.Add(folder);
                // A quarter of the attempts stop after one of the first saves (the very first one included) and are
                // killed while waiting, so the file holds exactly that save; the rest are killed inside the loop.
                bool stops = attempt % 4 == 0;
                int reported = stops ? 1 + attempt / 4 % 3 : random.Next(1, 30);
                if (stops) info.ArgumentList.Add(reported.ToString(System.Globalization.CultureInfo.InvariantCulture));
                using var p = Process.Start(info)!;
                Assert.True(WaitForSave(p, reported), $"attempt {attempt}: the program ended before save {reported}");
                if (attempt % 2 == 1) Thread.Sleep(random.Next(0, 15));
                p.Kill(entireProcessTree: true);
                p.WaitForExit();

                var values = Read(file);
                int round = values["Ronda"].GetProperty("int").GetInt32();
                if (stops) Assert.Equal(reported, round);
                Assert.True(round >= reported, $"attempt {attempt}: save {reported} was reported, the file holds save {round}");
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
        // Every save reported is on disk, so the kills after 1 to 29 saves leave many different saves.
        Assert.True(seen.Count >= 10, $"only {seen.Count} distinct saves seen");
    }
}

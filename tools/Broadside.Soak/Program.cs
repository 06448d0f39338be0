using System.Globalization;
using Broadside.Engine;
using Broadside.Game;
using Broadside.Game.Dev;
using Broadside.Game.Player;
using Broadside.Game.Run;
using Broadside.Testing;

// Plays hours of simulated time in each world with the autopilot, run after run, and reports what a long session
// does to the game: rounds reached, victories, deaths, exceptions, the entities at every round start, managed memory.
//   dotnet run -c Release --project tools/Broadside.Soak [-- --hours H --seed S --worlds 1,2 --ship T --quiet]

double hours = 2;
int seed = 3, ship = 0;
bool quiet = false;
int[] worlds = { 1, 2 };
for (int i = 0; i < args.Length; i++)
{
    switch (args[i])
    {
        case "--hours": hours = double.Parse(args[++i], CultureInfo.InvariantCulture); break;
        case "--seed": seed = int.Parse(args[++i], CultureInfo.InvariantCulture); break;
        case "--ship": ship = int.Parse(args[++i], CultureInfo.InvariantCulture); break;
        case "--worlds": worlds = args[++i].Split(',').Select(w => int.Parse(w, CultureInfo.InvariantCulture)).ToArray(); break;
        case "--quiet": quiet = true; break;
        default: Console.Error.WriteLine($"unknown option {args[i]}"); return 2;
    }
}

long frames = (long)(hours * 3600 * 60);
int failures = 0;
foreach (int world in worlds)
{
    var prefs = new MemoryPreferenceStore();
    var runtime = new Runtime(FakeServices.Create(prefs, new FixedLanguage("English")), seed);
    BroadsideGame.Register(runtime);
    void NewRun()
    {
        BroadsideGame.PrepareNewRun(prefs, world, ship);
        runtime.Scenes.LoadNow(BroadsideGame.MapScene);
    }
    NewRun();
    var pilot = new Autopiloto(runtime);
    GC.Collect();
    GC.WaitForPendingFinalizers();
    long memStart = GC.GetTotalMemory(true);

    int runs = 1, victories = 0, deaths = 0, exceptions = 0, bestRound = 0, lastRound = -1;
    long roundStartFrame = 0, longestRound = 0;
    int longestRoundNumber = 0, maxEntities = 0;
    var entitiesAtStart = new List<int>();
    string? firstException = null;
    var watch = System.Diagnostics.Stopwatch.StartNew();

    for (long f = 0; f < frames; f++)
    {
        try
        {
            var scene = runtime.Scenes.Current!;
            var controller = scene.FindBehaviour<Controller>()!;
            var jugador = scene.FindBehaviour<Jugador>();
            if (controller.round != lastRound)
            {
                if (lastRound > 0 && f - roundStartFrame > longestRound) { longestRound = f - roundStartFrame; longestRoundNumber = lastRound; }
                lastRound = controller.round;
                roundStartFrame = f;
                bestRound = Math.Max(bestRound, lastRound);
                entitiesAtStart.Add(scene.EntityCount);
                if (!quiet) Console.WriteLine($"world {world} run {runs} round {lastRound,2} at {f / 3600.0,6:F1} min: {scene.EntityCount} entities");
            }
            maxEntities = Math.Max(maxEntities, scene.EntityCount);

            bool won = controller.victory?.ActiveSelf ?? false;
            bool dead = jugador == null || jugador.muerto;
            // Give the death or victory screen a moment, then start again, as a player would.
            if ((won || dead) && f - roundStartFrame > 0 && (won ? ++_endWait : ++_endWait) > 180)
            {
                _endWait = 0;
                if (won) victories++; else deaths++;
                runs++;
                lastRound = -1;
                NewRun();
                continue;
            }
            pilot.Pilotar();
            runtime.Step();
        }
        catch (Exception ex)
        {
            exceptions++;
            firstException ??= ex.ToString();
            _endWait = 0;
            runs++;
            lastRound = -1;
            NewRun();
        }
    }
    if (lastRound > 0 && frames - roundStartFrame > longestRound) { longestRound = frames - roundStartFrame; longestRoundNumber = lastRound; }

    GC.Collect();
    GC.WaitForPendingFinalizers();
    long memEnd = GC.GetTotalMemory(true);
    Console.WriteLine($"world {world}: {hours:F1} h simulated in {watch.Elapsed.TotalSeconds:F0} s; runs {runs}, victories {victories}, deaths {deaths}, exceptions {exceptions}; best round {bestRound}");
    Console.WriteLine($"world {world}: entities at round starts: min {entitiesAtStart.DefaultIfEmpty().Min()}, max {entitiesAtStart.DefaultIfEmpty().Max()}, at most {maxEntities} at any frame; longest round {longestRound / 60.0:F0} s (round {longestRoundNumber})");
    Console.WriteLine($"world {world}: entities at each round start: {string.Join(" ", entitiesAtStart)}");
    Console.WriteLine($"world {world}: managed memory {memStart / 1024} KiB at start, {memEnd / 1024} KiB at end");
    if (firstException != null) Console.WriteLine($"world {world}: first exception:\n{firstException}");
    Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
        $"soak_world={world} runs={runs} victories={victories} deaths={deaths} exceptions={exceptions} best_round={bestRound} longest_round_s={longestRound / 60.0:F0} mem_start_kib={memStart / 1024} mem_end_kib={memEnd / 1024}"));
    if (exceptions > 0) failures++;
}
return failures == 0 ? 0 : 1;

partial class Program
{
    private static int _endWait;
}

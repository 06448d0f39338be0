/*
 * Steps the game headlessly at 60 frames per simulated second, once per requested world, and
 * judges each world by its exceptions and overlong rounds. For every world a new store and runtime
 * are built, and one autopilot then serves all its runs. Each frame checks for a round change, a
 * stuck round and a finished run before the pilot acts and the runtime steps. NewRun replaces the
 * scene after a victory, a death or an exception, while EndRound must first close the round being
 * timed. The Forgetful classes at the end stand in for platform services without retaining what
 * passes through them.
 */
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
    // Options that take a value advance i past it, so the loop does not read the value as an
    // option. Numbers are parsed with the invariant culture, so "--hours 0.5" means half an hour
    // on any machine.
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

// Simulated time is counted in frames: the default 2 hours give 2 * 3600 * 60 = 432000.
long frames = (long)(hours * 3600 * 60);
int failures = 0;
foreach (int world in worlds)
{
    var prefs = new MemoryPreferenceStore();
    // Services that keep nothing: a fake that remembered every video (and so every old scene) would hide a real leak.
    var runtime = new Runtime(FakeServices.Create(prefs, new FixedLanguage("English"), application: new ForgetfulApplication(),
        ads: new ForgetfulAds(), notifications: new ForgetfulNotifications()), seed);
    BroadsideGame.Register(runtime);
    void NewRun()
    {
        BroadsideGame.PrepareNewRun(prefs, world, ship);
        runtime.Scenes.LoadNow(BroadsideGame.MapScene);
    }
    NewRun();
    var pilot = new Autopiloto(runtime);
    // Measured with the first scene already loaded, so the end figure is compared with a running
    // game and not with an empty process.
    long memStart = HeapAfterFullCollection();

    int runs = 1, victories = 0, deaths = 0, exceptions = 0, bestRound = 0, lastRound = -1;
    long roundStartFrame = 0, longestRound = 0;
    int longestRoundNumber = 0, maxEntities = 0;
    int longRounds = 0;
    bool flagged = false;
    // A round longer than this is a pilot stuck (a shop never used, a target never reached), not play.
    const long LongRound = 10 * 60 * 60;
    // Closes the round that began at roundStartFrame, with f as its end. Call it before lastRound
    // is overwritten, because it records the round under that number. With lastRound at -1, as
    // after a restart, there is no round to close and it returns at once.
    void EndRound(long f)
    {
        if (lastRound <= 0) return;
        long length = f - roundStartFrame;
        if (length > longestRound) { longestRound = length; longestRoundNumber = lastRound; }
        // A round already counted while it was running has flagged set, so it is not counted again
        // here.
        if (length > LongRound && !flagged) longRounds++;
        flagged = false;
    }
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
            // A restart sets lastRound to -1, so a new run is seen as a new round even when it
            // begins at the number the old run ended on.
            if (controller.round != lastRound)
            {
                EndRound(f);
                lastRound = controller.round;
                roundStartFrame = f;
                bestRound = Math.Max(bestRound, lastRound);
                entitiesAtStart.Add(scene.EntityCount);
                if (!quiet) Console.WriteLine($"world {world} run {runs} round {lastRound,2} at {f / 3600.0,6:F1} min: {scene.EntityCount} entities");
            }
            maxEntities = Math.Max(maxEntities, scene.EntityCount);
            // The equality holds on one frame of a round, 36000 frames after its start, so the
            // report appears while the round is still stuck and only once.
            if (!flagged && lastRound > 0 && f - roundStartFrame == LongRound)
            {
                flagged = true;
                longRounds++;
                Console.WriteLine($"LONG ROUND: world {world} run {runs} round {lastRound} has lasted {LongRound / 3600} minutes (from {roundStartFrame / 3600.0:F1} min); paused: {Controller.pausa}, round over: {Controller.rondaTerminada}, kills: {Controller.killCount} of {Controller.spawnTotal}; "
                    + $"player at {jugador?.Transform.Position}, merchant at {scene.FindWithTag("Mercante")?.Transform.Position.ToString() ?? "none"}, shop button shown: {scene.FindByName("BotonTienda")?.ActiveInHierarchy}, "
                    + $"shop open: {scene.FindByName("Tienda")?.ActiveInHierarchy}, next-round button: {scene.FindWithTag("BtnSiguiente") != null}, merchant done: {Broadside.Game.Enemies.BarcoMercante.terminado}");
            }
            // 216000 frames are one simulated hour. Frame 0 is skipped because memStart already
            // covers it.
            if (f > 0 && f % (3600L * 60) == 0) Console.WriteLine($"world {world} at {f / 216000} h: managed heap {HeapAfterFullCollection() / 1024} KiB after a full collection");

            bool won = controller.victory?.ActiveSelf ?? false;
            bool dead = jugador == null || jugador.muerto;
            // Give the death or victory screen a moment, then start again, as a player would.
            if ((won || dead) && f - roundStartFrame > 0 && (won ? ++_endWait : ++_endWait) > 180)
            {
                _endWait = 0;
                // A run that is both won and dead counts as a victory.
                if (won) victories++; else deaths++;
                EndRound(f);
                runs++;
                lastRound = -1;
                NewRun();
                continue;
            }
            // A frame that restarts the run never gets here: it uses up its number without a step,
            // and the new scene is first examined on the next frame.
            pilot.Pilotar();
            runtime.Step();
        }
        catch (Exception ex)
        {
            // An exception costs the current run, not the whole soak: the round is closed, a new
            // run is loaded and the frame count goes on.
            exceptions++;
            firstException ??= ex.ToString();
            _endWait = 0;
            EndRound(f);
            runs++;
            lastRound = -1;
            NewRun();
        }
    }
    // The last round is still open when the frames run out, so it is closed here to count towards
    // the longest.
    EndRound(frames);
    long memEnd = HeapAfterFullCollection();
    Console.WriteLine($"world {world}: {hours:F1} h simulated in {watch.Elapsed.TotalSeconds:F0} s; runs {runs}, victories {victories}, deaths {deaths}, exceptions {exceptions}; best round {bestRound}");
    // DefaultIfEmpty yields 0 when no round was recorded, as with zero hours, where Min and Max
    // would otherwise throw.
    Console.WriteLine($"world {world}: entities at round starts: min {entitiesAtStart.DefaultIfEmpty().Min()}, max {entitiesAtStart.DefaultIfEmpty().Max()}, at most {maxEntities} at any frame; longest round {longestRound / 60.0:F0} s (round {longestRoundNumber})");
    Console.WriteLine($"world {world}: entities at each round start: {string.Join(" ", entitiesAtStart)}");
    Console.WriteLine($"world {world}: managed heap after a full collection {memStart / 1024} KiB at start, {memEnd / 1024} KiB at end; {longRounds} round(s) longer than 10 minutes");
    if (firstException != null) Console.WriteLine($"world {world}: first exception:\n{firstException}");
    // The same results as key=value pairs on one line, formatted independently of the machine's
    // culture so a script can read them.
    Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
        $"soak_world={world} runs={runs} victories={victories} deaths={deaths} exceptions={exceptions} best_round={bestRound} longest_round_s={longestRound / 60.0:F0} mem_start_kib={memStart / 1024} mem_end_kib={memEnd / 1024} long_rounds={longRounds}"));
    // Counts failed worlds, not single faults; one is enough for exit code 1. Deaths and heap
    // growth are reported but do not fail the soak.
    if (exceptions > 0 || longRounds > 0) failures++;
}
return failures == 0 ? 0 : 1;

partial class Program
{
    /// <summary>
    /// Frames spent on the end screen of a finished run. Counting from 0, the first 180 are still
    /// played, about 3 seconds, and the 181st restarts the run.
    /// </summary>
    private static int _endWait;

    private static long HeapAfterFullCollection()
    {
        GC.Collect(GC.MaxGeneration, GCCollectionMode.Forced, blocking: true, compacting: true);
        GC.WaitForPendingFinalizers();
        // Objects with finalizers survive the first collection; once those have run, this second
        // one can reclaim them.
        GC.Collect(GC.MaxGeneration, GCCollectionMode.Forced, blocking: true, compacting: true);
        return GC.GetTotalMemory(forceFullCollection: true);
    }
}

/// <summary>Videos that load at once and reward when shown, remembering nothing once handed out.</summary>
sealed class ForgetfulAds : IRewardedAds
{
    public void Initialize(Action onComplete) => onComplete();
    public IRewardedVideo Create(string unitId) => new Video(unitId);

    private sealed class Video(string unitId) : IRewardedVideo
    {
        public string UnitId { get; } = unitId;
        public bool IsLoaded { get; private set; }
        public event Action? Rewarded;
        public event Action? Closed;
        public void Load() => IsLoaded = true;
        public void Show()
        {
            if (!IsLoaded) return;
            // Cleared before the events, so a handler that calls Load again leaves the video
            // loaded.
            IsLoaded = false;
            Rewarded?.Invoke();
            Closed?.Invoke();
        }
    }
}

sealed class ForgetfulApplication : IApplication
{
    public void Quit() { }
    public void OpenUrl(string url) { }
    public void SetResolution(int width, int height, bool fullScreen) { }
    public void Log(string message) { }
}

sealed class ForgetfulNotifications : INotifications
{
    public void CancelAll() { }
    public void RegisterChannel(string id, string name, string description, int importance) { }
    public void Send(string channelId, string title, string text, string smallIcon, string largeIcon, DateTime fireTime) { }
}

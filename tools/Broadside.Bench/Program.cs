using System.Diagnostics;
using System.Globalization;
using Broadside.Game.Dev;
using Broadside.Engine;
using Broadside.Game;
using Broadside.Game.Player;
using Broadside.Game.Run;
using Broadside.Game.Scenes;
using Broadside.Game.Repeticion;

// Runs the map scene headless with the autopilot and prints what one frame costs.
//   dotnet run -c Release --project tools/Broadside.Bench [-- --runs N --frames N --world W --ship T --seed S --idle --menu --trace --plain --warm-seconds S]
// By default the autopilot plays one whole run, bosses included, to victory (--runs for more, --frames to stop
// sooner); the boss rounds' frames are also measured on their own.
// --warm-seconds S: throwaway runs first for that long, past the runtime's tier-up (default 4).
// --idle measures a steady frame of the map with the ship sailing and nothing else happening (20000 frames).
// --prepare-save N --folder DIR leaves in DIR a profile whose saved run begins at round N, for the desktop
// program's --continue (XDG_CONFIG_HOME pointing at DIR's parent, DIR named "broadside").
// --stress N: as --idle (6000 frames unless --frames), with N more enemy ships of the world's own kinds around the ship,
// alive and firing at it.
// --poses: as on a screen faster than 60 Hz, every step keeps the poses it starts from and every entity's pose is
// drawn between two steps afterwards (counted in the frame's cost and bytes).
// --menu measures a steady frame of the main menu (the ship sailing, a reward waiting, the focus on a button).
// --pilot newcomer|learner [--seeds N] [--seed S] [--max-seconds T] [--range R] [--lead]: how long a scripted newcomer or learner lasts
// in round 1 of world 1 with the autopilot off, one line a seed and a summary (median, min, max, cleared).

int frames = 0, world = 1, seed = 7, warmup = 600, ship = 0, runs = 1, prepareSave = 0, stress = 0;
string? folder = null;
double warmSeconds = 4;
bool idle = false, trace = false, plain = false, menu = false, poses = false;
string? pilotName = null;
int pilotSeeds = 20, maxSeconds = 180;
float pilotRange = 7f;
bool pilotLead = false;
bool seedGiven = false;
string? replayFile = null;
bool record = true;
for (int i = 0; i < args.Length; i++)
{
    switch (args[i])
    {
        case "--frames": frames = int.Parse(args[++i], CultureInfo.InvariantCulture); break;
        case "--world": world = int.Parse(args[++i], CultureInfo.InvariantCulture); break;
        case "--seed": seed = int.Parse(args[++i], CultureInfo.InvariantCulture); seedGiven = true; break;
        case "--pilot": pilotName = args[++i]; break;
        case "--seeds": pilotSeeds = int.Parse(args[++i], CultureInfo.InvariantCulture); break;
        case "--max-seconds": maxSeconds = int.Parse(args[++i], CultureInfo.InvariantCulture); break;
        case "--lead": pilotLead = true; break;
        case "--range": pilotRange = float.Parse(args[++i], CultureInfo.InvariantCulture); break;
        case "--ship": ship = int.Parse(args[++i], CultureInfo.InvariantCulture); break;
        case "--idle": idle = true; break;
        case "--stress": stress = int.Parse(args[++i], CultureInfo.InvariantCulture); idle = true; break;
        case "--warm-seconds": warmSeconds = double.Parse(args[++i], CultureInfo.InvariantCulture); break;
        case "--runs": runs = int.Parse(args[++i], CultureInfo.InvariantCulture); break;
        case "--prepare-save": prepareSave = int.Parse(args[++i], CultureInfo.InvariantCulture); break;
        case "--folder": folder = args[++i]; break;
        case "--menu": menu = true; break;
        case "--poses": poses = true; break;
        case "--replay": replayFile = args[++i]; break;
        case "--no-record": record = false; break;
        case "--trace": trace = true; break;
        // As the desktop program's --autopilot plays: no warm-up, the ship can be hurt; prints when screens show.
        case "--plain": plain = true; warmup = 0; warmSeconds = 0; break;
        default: Console.Error.WriteLine($"unknown option {args[i]}"); return 2;
    }
}

if (prepareSave > 0)
{
    if (folder == null) { Console.Error.WriteLine("--prepare-save needs --folder DIR"); return 2; }
    return PartidaPreparada.Guardar(folder, world, ship, prepareSave, seed);
}
if (pilotName != null) return Pilotos.Run(pilotName, pilotSeeds, seedGiven ? seed : 1, maxSeconds, pilotRange, pilotLead);
if (menu) return MenuBench.Run(frames > 0 ? frames : 20000, seed, poses);
if (replayFile != null) return ReplayBench.Run(replayFile);
if (idle && frames == 0) frames = stress > 0 ? 6000 : 20000;

// First, throwaway runs for a few seconds: the runtime recompiles hot code in the background only after it has run
// for a while (tiered compilation with PGO), so the measured frames come after that instead of counting its pauses.
var warmWatch = Stopwatch.StartNew();
int warmFrames = 0;
for (int pass = 0; warmWatch.Elapsed.TotalSeconds < warmSeconds; pass++)
{
    var warmPrefs = new MemoryPreferenceStore();
    BroadsideGame.PrepareNewRun(warmPrefs, world, ship);
    var warmRuntime = new Runtime(FakeServices.Create(warmPrefs, new FixedLanguage("English")), seed + 1 + pass);
    BroadsideGame.Register(warmRuntime);
    warmRuntime.Scenes.LoadNow(BroadsideGame.MapScene);
    warmRuntime.KeepsPoses = poses;
    var warmPilot = new Autopiloto(warmRuntime);
    Flota.Rodear(warmRuntime.Scenes.Current!, stress);
    for (int f = 0; f < 6000 && warmWatch.Elapsed.TotalSeconds < warmSeconds; f++, warmFrames++)
    {
        var j = warmRuntime.Scenes.Current!.FindBehaviour<Jugador>();
        if (j != null) j.invulnerabilidad = true;
        if (idle) warmRuntime.Input.SetMoveAxis(new System.Numerics.Vector2(MathF.Cos(f * 0.01f), MathF.Sin(f * 0.01f)));
        else warmPilot.Pilotar();
        warmRuntime.Step();
    }
}
if (warmFrames > 0) Console.WriteLine($"warm-up: {warmFrames} frames of throwaway runs in {warmWatch.Elapsed.TotalSeconds:F1} s");

var prefs = new MemoryPreferenceStore();
BroadsideGame.PrepareNewRun(prefs, world, ship);
// As the game does, the run is recorded (into memory here), unless --no-record: the recording's cost is in the figures.
var recordedPrefs = new PreferenciasRepeticion(prefs);
var runtime = new Runtime(FakeServices.Create(record ? recordedPrefs : prefs, new FixedLanguage("English")), seed);
BroadsideGame.Register(runtime);
// The recording goes to a file, as the game's does, and is read back from there.
string recordings = Path.Combine(Path.GetTempPath(), $"broadside-bench-{Environment.ProcessId}");
var replays = record ? new Repeticiones(runtime, recordedPrefs, c => new ArchivoDeBanco(recordings, c)) { SemillaSiguiente = seed } : null;
runtime.Scenes.LoadNow(BroadsideGame.MapScene);
runtime.KeepsPoses = poses;
var pilot = new Autopiloto(runtime);
Flota.Rodear(runtime.Scenes.Current!, stress);
runtime.Profiling = true;

// A whole run is about 75 000 frames; a run that has not been won by this many is given up.
const int MaxFramesPerRun = 60 * 60 * 60;
var costList = new List<double>(frames > 0 ? frames : MaxFramesPerRun);
// The same frames in this thread's own processor time: on a busy machine the wall clock also counts the time others ran.
var cpuList = new List<double>(frames > 0 ? frames : MaxFramesPerRun);
var bossCosts = new List<double>(60 * 60 * 10);
int runsWon = 0, runsStarted = 1, runStart = 0;
var shownBefore = new Dictionary<string, bool>();
long allocated = 0, steadyAllocated = 0, steadyBehaviours = 0, steadyPhysics = 0, steadyContacts = 0;
int steadyFrames = 0;
long aetherNew = 0, aetherContacts = 0, aetherSolve = 0, aetherToi = 0;
int lastRound = -1, maxAlive = 0;
var roundStarts = new List<(int Round, int Entities)>();
double ticksToUs = 1_000_000.0 / Stopwatch.Frequency;
long recordingTicks = 0;

for (int f = -warmup; frames > 0 ? f < frames : runsStarted <= runs; f++)
{
    var scene = runtime.Scenes.Current!;
    var jugador = scene.FindBehaviour<Jugador>()!;
    // The bench measures frames, not survival.
    if (!plain) jugador.invulnerabilidad = true;
    if (plain)
    {
        foreach (var name in new[] { "Cofre", "Tienda", "Muerte", "BtnSiguiente" })
        {
            bool shown = scene.FindByName(name)?.ActiveInHierarchy ?? false;
            if (shown != shownBefore.GetValueOrDefault(name)) Console.WriteLine($"frame {f + 1}: {name} {(shown ? "shown" : "hidden")} (round {scene.FindBehaviour<Controller>()!.round})");
            shownBefore[name] = shown;
        }
    }
    var controller = scene.FindBehaviour<Controller>()!;
    if (idle)
    {
        runtime.Input.SetMoveAxis(new System.Numerics.Vector2(MathF.Cos(f * 0.01f), MathF.Sin(f * 0.01f)));
        controller.spawneados = controller.spawn;
    }
    else pilot.Pilotar();

    if (f == 0)
    {
        var al = scene.Allocations; al.Behaviours = al.Physics = al.Contacts = al.Removals = 0;
        var tk0 = scene.Ticks; tk0.Behaviours = tk0.Physics = tk0.Contacts = tk0.Removals = 0;
    }
    if (f >= 0 && controller.round != lastRound)
    {
        lastRound = controller.round;
        roundStarts.Add((lastRound, scene.EntityCount));
        Console.WriteLine($"round {lastRound,2} starts at frame {f,6}: {scene.EntityCount} entities");
    }

    if (trace && f >= 0 && f % 60 == 0)
    {
        var pp = jugador.Transform.Position;
        Console.Write($"t={f / 60,4}s ship ({pp.X:F1},{pp.Y:F1}) life {jugador.vida} shots {Controller.shoots} hits {Controller.damaged} kills {Controller.killCount}/{Controller.spawnTotal} gold {Controller.money}:");
        foreach (var en in scene.FindBehaviours<Broadside.Game.Enemies.Enemy>())
        {
            var q = en.Transform.Position;
            Console.Write($" [{en.Entity.Tag} ({q.X:F1},{q.Y:F1}) {en.vida}]");
        }
        Console.WriteLine();
    }

    int created0 = scene.CreatedCount, count0 = scene.EntityCount;
    long b0 = scene.Allocations.Behaviours, p0 = scene.Allocations.Physics, c0 = scene.Allocations.Contacts;
    long a0 = GC.GetAllocatedBytesForCurrentThread();
    double cpu0 = HiloCpu.Microsegundos();
    long t0 = Stopwatch.GetTimestamp();
    replays?.AntesDelPaso();
    long tr = Stopwatch.GetTimestamp();
    runtime.Step();
    long ts = Stopwatch.GetTimestamp();
    replays?.DespuesDelPaso();
    if (poses) PoseReads.DrawAll(runtime);
    long t1 = Stopwatch.GetTimestamp();
    if (f >= 0)
    {
        var at = scene.Physics.LastStepTicks;
        aetherNew += at.NewContacts; aetherContacts += at.Contacts; aetherSolve += at.Solve; aetherToi += at.Continuous;
    }
    double cpu1 = HiloCpu.Microsegundos();
    if (f >= 0) recordingTicks += (tr - t0) + (t1 - ts);
    long a1 = GC.GetAllocatedBytesForCurrentThread();
    if (f >= 0)
    {
        double us = (t1 - t0) * ticksToUs;
        costList.Add(us);
        cpuList.Add(cpu1 - cpu0);
        if ((controller.round == 10 || controller.round == 20) && !Controller.rondaTerminada) bossCosts.Add(us);
        allocated += a1 - a0;
        // Frames that create or remove nothing: what remains is what the running game itself allocates.
        if (runtime.Scenes.Current == scene && scene.CreatedCount == created0 && scene.EntityCount == count0)
        {
            steadyFrames++;
            steadyAllocated += a1 - a0;
            steadyBehaviours += scene.Allocations.Behaviours - b0;
            steadyPhysics += scene.Allocations.Physics - p0;
            steadyContacts += scene.Allocations.Contacts - c0;
        }
        maxAlive = Math.Max(maxAlive, Controller.maximo);
    }

    // Victory (or a run that takes too long) ends a run; the next one starts from the same profile.
    if (!idle && frames == 0 && (controller.victory?.ActiveSelf == true || f - runStart > MaxFramesPerRun))
    {
        bool won = controller.victory?.ActiveSelf == true;
        if (won) runsWon++;
        Console.WriteLine($"run {runsStarted} {(won ? "won" : "given up")} at frame {f} in round {controller.round}");
        if (replays?.Grabando == true)
        {
            int pasos = replays.PasosGrabados;
            long bytes = new FileInfo(replays.Terminar()!).Length;
            Console.WriteLine($"recording of run {runsStarted}: {pasos} steps, {bytes} bytes ({bytes / (pasos / 3600.0) / 1024:F1} KiB a minute of play)");
        }
        runsStarted++;
        runStart = f;
        if (runsStarted <= runs)
        {
            BroadsideGame.PrepareNewRun(prefs, world, ship);
            runtime.Scenes.LoadNow(BroadsideGame.MapScene);
            pilot = new Autopiloto(runtime);
            lastRound = -1;
        }
    }
}
if (replays != null) Console.WriteLine($"recording: {recordingTicks * ticksToUs / Math.Max(1, costList.Count):F2} us per step (inside the frame cost above)");
replays?.Terminar();
try { Directory.Delete(recordings, recursive: true); } catch (IOException) { }
// The line a window's --frames run ends with, to compare a --plain run with the window's --autopilot.
Console.WriteLine(Informe.Linea(runtime.Scenes.Current, costList.Count));
var costs = costList.ToArray();
frames = costs.Length;

Array.Sort(costs);
double median = costs[frames / 2], p99 = costs[(int)(frames * 0.99)];
double total = costs.Sum();
var final = runtime.Scenes.Current!;
Console.WriteLine($"frames {frames}, simulated {frames / 60.0:F0} s in {total / 1e6:F2} s: {frames / (total / 1e6):F0} frames/s of simulation");
Console.WriteLine($"frame cost: median {median:F1} us, p99 {p99:F1} us, max {costs[^1]:F1} us; most enemies alive at once: {maxAlive}");
var cpu = cpuList.ToArray();
Array.Sort(cpu);
if (cpu.Length > 0 && cpu[^1] > 0) Console.WriteLine($"thread processor time per frame: median {cpu[cpu.Length / 2]:F1} us, p99 {cpu[(int)(cpu.Length * 0.99)]:F1} us");
Console.WriteLine($"allocated {allocated} bytes in {frames} frames: {allocated / (double)frames:F1} bytes/frame");
double sf = Math.Max(1, steadyFrames);
Console.WriteLine($"steady frames (nothing created or removed): {steadyFrames}, {steadyAllocated / sf:F1} bytes/frame: behaviours {steadyBehaviours / sf:F1}, physics step {steadyPhysics / sf:F1}, contacts {steadyContacts / sf:F1}");
var ph = final.Allocations;
Console.WriteLine($"  of which: behaviours {ph.Behaviours / (double)frames:F1}, physics step {ph.Physics / (double)frames:F1}, contacts {ph.Contacts / (double)frames:F1}, removals {ph.Removals / (double)frames:F1} bytes/frame");
var tk = final.Ticks;
double tu = ticksToUs / frames;
Console.WriteLine($"  time per frame: behaviours {tk.Behaviours * tu:F1}, physics step {tk.Physics * tu:F1}, contacts {tk.Contacts * tu:F1}, removals {tk.Removals * tu:F1} us");
// Aether's own clock keeps stopwatch ticks in its TimeSpans.
double au = 1e6 / Stopwatch.Frequency / frames;
Console.WriteLine($"  of the physics step, Aether's: pairing {aetherNew * au:F1}, contact updates {aetherContacts * au:F1}, solving {aetherSolve * au:F1}, continuous collision {aetherToi * au:F1} us");
var kinds = new SortedDictionary<string, int>();
foreach (var e in final.Entities) kinds[e.Name] = kinds.TryGetValue(e.Name, out var n) ? n + 1 : 1;
Console.WriteLine("entities by name: " + string.Join(", ", kinds.Select(k => $"{k.Key} {k.Value}")));
Console.WriteLine($"rounds reached {lastRound}, gold {Controller.money}, kills {Controller.killCount}, entities now {final.EntityCount}");
int first = roundStarts.Count > 0 ? roundStarts[0].Entities : final.EntityCount;
int last = roundStarts.Count > 0 ? roundStarts[^1].Entities : final.EntityCount;
var boss = bossCosts.ToArray();
Array.Sort(boss);
double bossMedian = boss.Length > 0 ? boss[boss.Length / 2] : 0, bossP99 = boss.Length > 0 ? boss[(int)(boss.Length * 0.99)] : 0;
if (!idle) Console.WriteLine($"runs won {runsWon} of {runsStarted - 1}; boss rounds: {boss.Length} frames, median {bossMedian:F1} us, p99 {bossP99:F1} us");
Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
    $"median_frame_us={median:F1} p99_frame_us={p99:F1} alloc_bytes_per_frame={allocated / (double)frames:F1} entities_first_round={first} entities_last_round={last} median_boss_frame_us={bossMedian:F1} p99_boss_frame_us={bossP99:F1}"));
return 0;

/// <summary>A run's recording in a temporary folder of the bench's own, written as the game writes its replays.</summary>
sealed class ArchivoDeBanco : ArchivoGrabacion
{
    private readonly string _ruta;
    private readonly FileStream _flujo;

    public ArchivoDeBanco(string carpeta, Cabecera c)
    {
        Directory.CreateDirectory(carpeta);
        _ruta = Path.Combine(carpeta, $"run-{c.Semilla}-{Guid.NewGuid():N}{Grabacion.Extension}");
        _flujo = new FileStream(_ruta, FileMode.CreateNew, FileAccess.Write);
        Flujos = [_flujo];
    }

    public override Stream[] Flujos { get; }
    public override string? RutaEnCurso => _ruta;

    public override string? Publicar(Resultado resultado)
    {
        _flujo.Dispose();
        return _ruta;
    }
}

/// <summary>This thread's processor time (Linux; zero elsewhere, and the line that uses it is left out).</summary>
static class HiloCpu
{
    [System.Runtime.InteropServices.StructLayout(System.Runtime.InteropServices.LayoutKind.Sequential)]
    private struct Timespec { public long Sec, Nsec; }

    [System.Runtime.InteropServices.DllImport("libc", EntryPoint = "clock_gettime")]
    private static extern int ClockGettime(int clock, out Timespec t);

    private const int ClockThreadCputimeId = 3;
    private static readonly bool Disponible = OperatingSystem.IsLinux();

    public static double Microsegundos()
    {
        if (!Disponible || ClockGettime(ClockThreadCputimeId, out var t) != 0) return 0;
        return t.Sec * 1e6 + t.Nsec / 1e3;
    }
}

/// <summary>The stress mode's fleet: the seven kinds of standard enemy ship in turn, in rings round the player.</summary>
static class Flota
{
    private static readonly Template[] Tipos =
    {
        PlantillasEnemigos.BarcoNormal, PlantillasEnemigos.BarcoRapido, PlantillasEnemigos.BarcoVida, PlantillasEnemigos.BarcoDaño,
        PlantillasEnemigos.BarcoFuerte, PlantillasEnemigos.BarcoLuces, PlantillasEnemigos.BarcoBombas,
    };

    public static void Rodear(Scene scene, int n)
    {
        if (n <= 0) return;
        var centro = scene.FindBehaviour<Jugador>()!.Transform.Position;
        for (int i = 0; i < n; i++)
        {
            // Rings 6 to 14 units out, inside the range at which they fire; counted alive as the controller counts.
            var plantilla = Tipos[i % Tipos.Length];
            float angulo = i * 2.399963f, radio = 6f + 8f * (i % 9) / 8f;
            scene.Spawn(plantilla, centro + new System.Numerics.Vector3(MathF.Cos(angulo) * radio, MathF.Sin(angulo) * radio, 0));
            Controller.maximo += 1;
        }
    }
}

static class MenuBench
{
    public static int Run(int frames, int seed, bool poses)
    {
        var prefs = new MemoryPreferenceStore();
        prefs.SetInt(Broadside.Game.Persistence.Claves.NumPartidas, 1);
        var runtime = new Runtime(FakeServices.Create(prefs, new FixedLanguage("English")), seed);
        BroadsideGame.Register(runtime);
        runtime.Scenes.LoadNow(BroadsideGame.MenuScene);
        runtime.KeepsPoses = poses;
        for (int i = 0; i < 600; i++) runtime.Step();
        var costs = new double[frames];
        double ticksToUs = 1_000_000.0 / Stopwatch.Frequency;
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int f = 0; f < frames; f++)
        {
            long t0 = Stopwatch.GetTimestamp();
            runtime.Step();
            if (poses) PoseReads.DrawAll(runtime);
            costs[f] = (Stopwatch.GetTimestamp() - t0) * ticksToUs;
        }
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        Array.Sort(costs);
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"menu median_frame_us={costs[frames / 2]:F1} p99_frame_us={costs[(int)(frames * 0.99)]:F1} alloc_bytes_per_frame={(double)allocated / frames:F1} entities={runtime.Scenes.Current!.EntityCount}"));
        return 0;
    }
}

static class PoseReads
{
    public static float Sum;

    /// <summary>What a window at 144 Hz reads after a step: every shown sprite's drawn pose, between two and three times.</summary>
    public static void DrawAll(Runtime runtime)
    {
        var entities = runtime.Scenes.Current!.Entities;
        for (int k = 0; k < 3; k++)
        {
            float alpha = k / 3f + 0.1f;
            for (int i = 0; i < entities.Count; i++)
            {
                // What the world renderer draws: shown sprites.
                var e = entities[i];
                if (e.Rect != null || e.GetComponent<SpriteRenderer>() is not { Enabled: true } || !e.ActiveInHierarchy) continue;
                e.Transform.DrawnPose(alpha, out var p, out float r);
                Sum += p.X + r;
            }
        }
    }
}

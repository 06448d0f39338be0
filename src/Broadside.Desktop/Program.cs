using RunController = Broadside.Game.Run.Controller;
using System.Runtime.InteropServices;
using Broadside.Desktop.Audio;
using Broadside.Desktop.Platform;
using Broadside.Desktop.Rendering;
using Broadside.Desktop.Replay;
using Broadside.Game.Repeticion;
using Broadside.Desktop.Sound;
using Broadside.Engine;
using Broadside.Game;
using Broadside.Game.Scenes;

namespace Broadside.Desktop;

/// <summary>What the host runs: the game's scenes, the first one, the hand-over of a new run and the sprites it needs.</summary>
public sealed record HostedGame(
    Action<Runtime> Register,
    string StartScene,
    Action<IPreferenceStore, int, int> PrepareNewRun,
    Func<IEnumerable<Sprite>> Sprites)
{
    /// <summary>Leaves the instruction to continue a saved run; returns false when there is none.</summary>
    public Func<IPreferenceStore, bool>? PrepareContinue { get; init; }

    /// <summary>Makes the per-frame step of a scripted player for the runtime.</summary>
    public Func<Runtime, Action>? Autopilot { get; init; }

    /// <summary>A line about the run for scripts and window tests, written when a --frames run ends.</summary>
    public Func<string>? Report { get; init; }

    /// <summary>The scene a command-line shortcut into a run opens on, skipping the first scene.</summary>
    public string? RunScene { get; init; }

    /// <summary>Gives the game the system language at start, once its scenes are registered.</summary>
    public Action<string>? SetLanguage { get; init; }

    /// <summary>Scene references the wiring check at start passes over ("Behaviour.field").</summary>
    public IReadOnlySet<string>? KnownGaps { get; init; }

    public static HostedGame Broadside => new(BroadsideGame.Register, BroadsideGame.StartScene, BroadsideGame.PrepareNewRun, () => Art.All)
    {
        PrepareContinue = prefs =>
        {
            if (!BroadsideGame.HasSavedRun(prefs)) return false;
            BroadsideGame.PrepareContinue(prefs);
            return true;
        },
        Autopilot = runtime => new Broadside.Game.Dev.Autopiloto(runtime).Pilotar,
        Report = () => string.Create(System.Globalization.CultureInfo.InvariantCulture, $"shots fired: {RunController.shoots}; gold: {RunController.money}; kills: {RunController.killCount}; round: {Repeticiones.Actual?.Ronda ?? 0}"),
        RunScene = BroadsideGame.MapScene,
        SetLanguage = BroadsideGame.SetLanguage,
        KnownGaps = BroadsideGame.HuecosConocidos,
    };
}

public static class Program
{
    public const int ExitOk = 0, ExitCrash = 1, ExitUsage = 2, ExitMissingFiles = 3, ExitNoDisplay = 4, ExitAlreadyRunning = 5;

    public static int Main(string[] args) => Run(args, HostedGame.Broadside);

    public static int Run(string[] args, HostedGame game)
    {
        var options = HostOptions.Parse(args, out string? error);
        if (options == null)
        {
            Console.Error.WriteLine($"Broadside: {error}");
            Console.Error.WriteLine("Run 'Broadside --help' to see the options.");
            return ExitUsage;
        }
        if (options.Help)
        {
            Console.WriteLine(HostOptions.Usage);
            return ExitOk;
        }
        if (options.RecordPath is { } recordPath && !ReplayFiles.CanRecordTo(recordPath, out string? recordError))
        {
            Console.Error.WriteLine($"Broadside: {recordError}");
            return ExitUsage;
        }
        RepeticionLeida? playback = null;
        if (options.ReplayPath is { } replayPath && (playback = ReplaySession.Load(replayPath, out string? replayError)) == null)
        {
            Console.Error.WriteLine($"Broadside: {replayError}");
            return ReplaySession.ExitRefused;
        }
        if (options.ScreenshotPath is { } shotPath && !HostOptions.CanWriteScreenshot(shotPath, out string? shotError))
        {
            Console.Error.WriteLine($"Broadside: {shotError}");
            return ExitUsage;
        }

        Func<string, string?> env = Environment.GetEnvironmentVariable;
        // What differs between the systems is decided here, once, before any file is read or SDL is called.
        var platform = HostPlatform.Current;
        platform.ResolveNativeLibraries();
        FileType.Use(platform.FileCheck);
        string? configFolder = platform.DataFolder(env);
        string? cacheFolder = platform.ArtCacheFolder(env);
        if (PlayerFiles.Homeless(configFolder, cacheFolder, platform) is { } homeless) HostLog.Write(homeless);
        bool profile = env("BROADSIDE_PROFILE") == "1";

        // One copy of the game per profile, held until the process ends; a second copy leaves before touching anything.
        // A profile kept in memory (no folder) is this process's alone.
        ProfileLock? profileLock = null;
        if (configFolder != null)
        {
            if (ProfileLock.TryTake(configFolder, out profileLock, out string? lockProblem) == ProfileLock.Outcome.HeldElsewhere)
            {
                Console.Error.WriteLine($"Broadside is already running with the profile in {configFolder}; close that window first (only one copy can use a profile at a time).");
                return ExitAlreadyRunning;
            }
            if (profileLock == null) HostLog.Write($"The profile folder {configFolder} cannot be locked ({lockProblem}); another copy of the game could change it at the same time.");
        }
        using var heldProfile = profileLock;

        var startup = System.Diagnostics.Stopwatch.StartNew();

        // Sound on a worker thread, first the probe (the first touch of the audio system is the only one that reports a
        // missing device), then the synthesiser; meanwhile the art is checked and the window opens. The clips join the
        // output when ready (loops asked for before then start at that moment); nothing touches audio before that.
        var synthesis = Task.Run(() =>
        {
            var watch = System.Diagnostics.Stopwatch.StartNew();
            if (!AudioProbe.TryInitialize(HostLog.Write)) return (Clips: (IReadOnlyDictionary<string, byte[]>?)null, watch.Elapsed, Probe: watch.Elapsed);
            var probe = watch.Elapsed;
            var clips = SoundBank.CreateAll();
            return (Clips: clips, watch.Elapsed, Probe: probe);
        });

        // Every drawing must exist before any window opens; they are read from the art cache (or rasterised) on worker
        // threads meanwhile, and what the first scene needs is waited for before its first frame.
        string assets = ArtLibrary.ResolveAssetsFolder(env);
        var art = ArtLibrary.Load(assets, game.Sprites(), new ArtCache(cacheFolder, HostLog.Write), out string? problem);
        if (art == null)
        {
            Console.Error.WriteLine(problem);
            return ExitMissingFiles;
        }
        art.StartBackground();
        if (profile) HostLog.Write($"Every drawing found {startup.Elapsed.TotalMilliseconds:F0} ms after start.");

        var hostAudio = new HostAudio();
        IAudioOutput audio = hostAudio;
        // Called every frame until it returns true: hands the clips over once the synthesiser is done.
        bool FinishAudio()
        {
            if (synthesis == null) return true;
            if (!synthesis.IsCompleted) return false;
            try
            {
                var (clips, took, probe) = synthesis.GetAwaiter().GetResult();
                // The samples go to the device; nothing here keeps them.
                synthesis = null;
                if (clips == null)
                {
                    hostAudio.Silence();
                    return true;
                }
                int loops = hostAudio.AddClips(clips, SoundBank.SampleRate);
                if (profile)
                {
                    long samples = 0;
                    foreach (var clip in clips.Values) samples += clip.Length / 2;
                    HostLog.Write($"Sound device opened in {probe.TotalMilliseconds:F0} ms; synthesised {clips.Count} sounds ({samples / (double)SoundBank.SampleRate:F0} s, "
                        + $"{samples * 2 / 1048576.0:F1} MiB) by {took.TotalMilliseconds:F0} ms (in the background); {loops} waiting loop(s) started.");
                }
            }
            catch (Exception ex) when (ex is not OutOfMemoryException)
            {
                hostAudio.Silence();
                HostLog.Write($"The sounds could not be prepared ({ex.GetType().Name}: {ex.Message}); the game runs silently.");
            }
            return true;
        }

        var application = new DesktopApplication(platform);
        var ads = new SponsorBreakAds(failLoads: options.AdsFail);
        var (preferences, settings) = PlayerFiles.Open(configFolder, HostLog.Write);
        string language = options.Language ?? (playback != null ? playback.Cabecera.Idioma : null) ?? settings.Language ?? platform.Language(env);
        // Every run is recorded: the store tells the recorder what the run reads, and holds a playback's values apart.
        var replayPrefs = new PreferenciasRepeticion(preferences);
        // The player's volumes over everything the game plays.
        var scaled = new ScaledAudio(audio);
        var desktopSettings = new DesktopSettings(settings, scaled) { NoShakeThisSession = options.NoShake };
        // BROADSIDE_REMINDER=0 turns the reminder off (the tests do, so they leave no timers behind); the player's own
        // switch in the options works at once.
        string? noReminder = null;
        var reminders = env("BROADSIDE_REMINDER") == "0" ? null : platform.Reminders(HostLog.Write, env, out noReminder);
        using var flushReminders = reminders as IDisposable;
        var switched = new SwitchedReminders(
            reminders ?? (noReminder != null ? new NoReminders(HostLog.Write, noReminder + ".") : new NoReminders(static _ => { })),
            () => settings.Reminder);
        desktopSettings.ReminderSwitched = switched.Switched;
        // BROADSIDE_REMINDER=0 only holds the reminder back; without a scheduler the switch has nothing to turn on.
        desktopSettings.ReminderAvailable = reminders != null || env("BROADSIDE_REMINDER") == "0";
        var services = new Services(
            preferences: replayPrefs,
            language: new SystemLanguage(language),
            clock: new SystemClock(),
            application: application,
            audio: scaled,
            ads: ads,
            notifications: switched)
        {
            Settings = desktopSettings,
        };
        int seed = options.Seed ?? unchecked((int)DateTime.Now.Ticks ^ Environment.ProcessId);
        var runtime = new Runtime(services, seed);
        game.Register(runtime);
        game.SetLanguage?.Invoke(language);
        var replays = new Repeticiones(runtime, replayPrefs, new ReplayFiles(configFolder, options.RecordPath, HostLog.Write).Open) { SemillaSiguiente = options.Seed };
        replays.Aviso += HostLog.Write;
        // Every scene is built once aside, hooks held back, to find scene data left empty before anyone plays it.
        var wiringWatch = System.Diagnostics.Stopwatch.StartNew();
        var unwired = new List<string>();
        foreach (string scene in runtime.Scenes.RegisteredNames)
            foreach (string line in runtime.Scenes.CheckWiring(scene, game.KnownGaps)) unwired.Add($"{scene}: {line}");
        if (profile) HostLog.Write($"Checked the wiring of every scene in {wiringWatch.Elapsed.TotalMilliseconds:F0} ms ({startup.Elapsed.TotalMilliseconds:F0} ms after start).");
        if (unwired.Count > 0)
        {
            Console.Error.WriteLine($"Broadside cannot start: {unwired.Count} reference(s) of the scene data are empty:");
            foreach (string line in unwired) Console.Error.WriteLine("  " + line);
            return ExitMissingFiles;
        }
        // The program opens on the menu; --world, --ship, --continue and --autopilot go straight into a run.
        string startScene = game.StartScene;
        if (options.SkipsMenu && game.RunScene != null)
        {
            startScene = game.RunScene;
            if (options.Continue)
            {
                if (game.PrepareContinue == null || !game.PrepareContinue(preferences))
                {
                    HostLog.Write("There is no saved run to continue; a new run starts instead.");
                    game.PrepareNewRun(preferences, options.World, options.Ship);
                }
            }
            else game.PrepareNewRun(preferences, options.World, options.Ship);
        }

        // Ctrl+C and SIGTERM end the game the normal way (last screenshot, files closed); a second one ends it at once.
        Console.CancelKeyPress += (_, e) =>
        {
            e.Cancel = !application.QuitRequested;
            application.Quit();
        };
        using var sigterm = PosixSignalRegistration.Create(PosixSignal.SIGTERM, context =>
        {
            context.Cancel = !application.QuitRequested;
            application.Quit();
        });

        BroadsideWindow? window = null;
        try
        {
            try
            {
                window = new BroadsideWindow(options, runtime, application, art, startScene, profile, FinishAudio, startup, settings, replays)
                {
                    Playback = playback,
                    DesktopSettings = desktopSettings,
                    Report = game.Report,
                    Ads = ads,
                    Spanish = language == "Spanish",
                };
                if (options.Autopilot && game.Autopilot != null) window.BeforeStep = game.Autopilot(runtime);
                window.Run();
            }
            catch (Exception ex) when (window == null || !window.GraphicsReady)
            {
                Console.Error.WriteLine($"Broadside needs a graphical display ({platform.NeedsDisplay(env)}) and could not open its window: "
                    + $"{ex.GetType().Name}: {ex.Message}");
                return ExitNoDisplay;
            }
        }
        catch (Exception ex)
        {
            Console.Error.WriteLine($"Broadside stopped after {window?.FramesStepped ?? 0} frames because of an error it did not expect:");
            Console.Error.WriteLine(ex.ToString());
            if (ReplaySession.CrashLine(replays) is { } recorded) Console.Error.WriteLine(recorded);
            Console.Error.Flush();
            // The window and sound threads may be in any state: leave at once rather than risk waiting on them.
            Environment.Exit(ExitCrash);
            return ExitCrash;
        }

        replays.Terminar();
        var stopping = System.Diagnostics.Stopwatch.StartNew();
        art.Stop();
        if (profile)
        {
            var (cached, rasterised, damaged) = art.Counts;
            HostLog.Write($"Window closed {startup.Elapsed.TotalMilliseconds:F0} ms after start; the art worker stopped in {stopping.Elapsed.TotalMilliseconds:F0} ms "
                + $"({cached} from the cache, {rasterised} rasterised, {damaged} damaged cache entries replaced).");
        }
        if (window.StartProblem != null)
        {
            window.Dispose();
            hostAudio.Dispose();
            Console.Error.WriteLine(window.StartProblem);
            return ExitMissingFiles;
        }
        bool screenshotFailed = window.ScreenshotFailed;
        window.Dispose();
        hostAudio.Dispose();
        return screenshotFailed ? ExitCrash : ExitOk;
    }
}

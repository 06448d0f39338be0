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

    /// <summary>What the start-up steps share: the system, the player's folders and the clock since start.</summary>
    private sealed record Start(Func<string, string?> Env, HostPlatform Platform, string? ConfigFolder, string? CacheFolder, bool Profile,
        System.Diagnostics.Stopwatch Watch);

    /// <summary>The services the game runs on and what the host keeps of them until the window closes.</summary>
    private sealed record Host(Runtime Runtime, DesktopApplication Application, SponsorBreakAds Ads, IPreferenceStore Preferences,
        PreferenciasRepeticion ReplayPreferences, HostSettings Settings, DesktopSettings DesktopSettings, string Language, HostAudio Audio, IDisposable? Reminders);

    public static int Run(string[] args, HostedGame game)
    {
        // Files are checked the system's way from the first one the command line names (a replay, a screenshot).
        FileType.Use(HostPlatform.Current.FileCheck);
        if (ReadOptions(args, out var options, out var playback) is { } usage) return usage;
        var start = FindFolders();
        if (LockProfile(start, out var profileLock) is { } running) return running;
        using var heldProfile = profileLock;
        if (FindArt(start, game, out var art) is { } missing) return missing;
        var host = MakeServices(start, options, game, playback);
        using var reminders = host.Reminders;
        string startScene = ChooseFirstScene(game, host, options);
        var wiring = CheckFirstScene(start, game, host, art, startScene);
        var replays = MakeReplays(start, options, host);
        using var sigterm = EndOnSignals(host.Application);
        return RunWindow(start, options, game, host, art, startScene, wiring, replays, playback);
    }

    /// <summary>The command line; an exit status when the program ends here (a bad option, --help, an unwritable screenshot).</summary>
    private static int? ReadOptions(string[] args, out HostOptions options, out RepeticionLeida? playback)
    {
        playback = null;
        options = HostOptions.Parse(args, out string? error)!;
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
        return null;
    }

    private static Start FindFolders()
    {
        Func<string, string?> env = Environment.GetEnvironmentVariable;
        // What differs between the systems is decided here, once, before any file is read or SDL is called.
        var platform = HostPlatform.Current;
        platform.ResolveNativeLibraries();
        string? configFolder = platform.DataFolder(env);
        string? cacheFolder = platform.ArtCacheFolder(env);
        if (PlayerFiles.Homeless(configFolder, cacheFolder, platform) is { } homeless) HostLog.Write(homeless);
        return new Start(env, platform, configFolder, cacheFolder, env("BROADSIDE_PROFILE") == "1", System.Diagnostics.Stopwatch.StartNew());
    }

    /// <summary>
    /// One copy of the game per profile, held until the process ends; a second copy leaves before touching anything.
    /// A profile kept in memory (no folder) is this process's alone.
    /// </summary>
    private static int? LockProfile(Start start, out ProfileLock? profileLock)
    {
        profileLock = null;
        if (start.ConfigFolder is not { } folder) return null;
        if (ProfileLock.TryTake(folder, out profileLock, out string? lockProblem) == ProfileLock.Outcome.HeldElsewhere)
        {
            Console.Error.WriteLine($"Broadside is already running with the profile in {folder}; close that window first (only one copy can use a profile at a time).");
            return ExitAlreadyRunning;
        }
        if (profileLock == null) HostLog.Write($"The profile folder {folder} cannot be locked ({lockProblem}); another copy of the game could change it at the same time.");
        return null;
    }

    /// <summary>Every drawing must exist before any window opens; nothing is read or rasterised yet.</summary>
    private static int? FindArt(Start start, HostedGame game, out ArtLibrary art)
    {
        string assets = ArtLibrary.ResolveAssetsFolder(start.Env);
        art = ArtLibrary.Load(assets, game.Sprites(), new ArtCache(start.CacheFolder, HostLog.Write), out string? problem)!;
        if (art == null)
        {
            Console.Error.WriteLine(problem);
            return ExitMissingFiles;
        }
        if (start.Profile) HostLog.Write($"Every drawing found {start.Watch.Elapsed.TotalMilliseconds:F0} ms after start.");
        return null;
    }

    private static Host MakeServices(Start start, HostOptions options, HostedGame game, RepeticionLeida? playback)
    {
        var env = start.Env;
        var hostAudio = new HostAudio();
        var application = new DesktopApplication(start.Platform);
        var ads = new SponsorBreakAds(failLoads: options.AdsFail);
        var (preferences, settings) = PlayerFiles.Open(start.ConfigFolder, HostLog.Write);
        string language = options.Language ?? playback?.Cabecera.Idioma ?? settings.Language ?? start.Platform.Language(env);
        // Every run is recorded: the store tells the recorder what the run reads, and holds a playback's values apart.
        var replayPrefs = new PreferenciasRepeticion(preferences);
        // The player's volumes over everything the game plays.
        var scaled = new ScaledAudio(hostAudio);
        var desktopSettings = new DesktopSettings(settings, scaled) { NoShakeThisSession = options.NoShake };
        // BROADSIDE_REMINDER=0 turns the reminder off (the tests do, so they leave no timers behind); the player's own
        // switch in the options works at once.
        string? noReminder = null;
        var reminders = env("BROADSIDE_REMINDER") == "0" ? null : start.Platform.Reminders(HostLog.Write, env, out noReminder);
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
        return new Host(runtime, application, ads, preferences, replayPrefs, settings, desktopSettings, language, hostAudio, reminders as IDisposable);
    }

    /// <summary>
    /// The recorder, made after the first scene's check is hooked in, so that at every scene's build the check runs
    /// before a recorded run takes its seed.
    /// </summary>
    private static Repeticiones MakeReplays(Start start, HostOptions options, Host host)
    {
        var replays = new Repeticiones(host.Runtime, host.ReplayPreferences, new ReplayFiles(start.ConfigFolder, options.RecordPath, HostLog.Write).Open)
        {
            SemillaSiguiente = options.Seed,
        };
        replays.Aviso += HostLog.Write;
        return replays;
    }

    /// <summary>The scene the window opens on: the menu; --world, --ship, --continue and --autopilot go straight into a run.</summary>
    private static string ChooseFirstScene(HostedGame game, Host host, HostOptions options)
    {
        if (!options.SkipsMenu || game.RunScene == null) return game.StartScene;
        if (options.Continue)
        {
            if (game.PrepareContinue == null || !game.PrepareContinue(host.Preferences))
            {
                HostLog.Write("There is no saved run to continue; a new run starts instead.");
                game.PrepareNewRun(host.Preferences, options.World, options.Ship);
            }
        }
        else game.PrepareNewRun(host.Preferences, options.World, options.Ship);
        return game.RunScene;
    }

    /// <summary>
    /// The first scene is built once aside, its hooks held back, on a worker while the window opens (nothing else
    /// touches the runtime until the window loads that scene, which waits for the check): scene data left empty stops
    /// the program before anyone plays it (every other scene is checked when first built), and the drawings it shows
    /// are started on the workers.
    /// </summary>
    private static SceneWiring CheckFirstScene(Start start, HostedGame game, Host host, ArtLibrary art, string startScene)
    {
        var wiring = new SceneWiring(host.Runtime.Scenes, game.KnownGaps);
        wiring.CheckAside(startScene, scene =>
        {
            var early = ArtForFirstFrame.StartEarly(scene, art);
            if (start.Profile) HostLog.Write($"The first scene's {early.Count} drawings started on the workers ({start.Watch.Elapsed.TotalMilliseconds:F0} ms after start).");
            return early;
        }, start.Profile ? HostLog.Write : null);
        return wiring;
    }

    /// <summary>Ctrl+C and SIGTERM end the game the normal way (last screenshot, files closed); a second one ends it at once.</summary>
    private static IDisposable EndOnSignals(DesktopApplication application)
    {
        Console.CancelKeyPress += (_, e) =>
        {
            e.Cancel = !application.QuitRequested;
            application.Quit();
        };
        return PosixSignalRegistration.Create(PosixSignal.SIGTERM, context =>
        {
            context.Cancel = !application.QuitRequested;
            application.Quit();
        });
    }

    private static int RunWindow(Start start, HostOptions options, HostedGame game, Host host, ArtLibrary art, string startScene,
        SceneWiring wiring, Repeticiones replays, RepeticionLeida? playback)
    {
        // What the first frame does not need waits until it is on the screen: the other drawings, the sound (on a
        // worker: the probe, then the cache or the synthesiser) and the icon would only compete with opening the window.
        var sound = new SoundSupply(new SoundCache(start.CacheFolder, HostLog.Write), HostLog.Write, start.Profile);
        BroadsideWindow? window = null;
        try
        {
            try
            {
                window = new BroadsideWindow(options, host.Runtime, host.Application, art, startScene, start.Profile, () => sound.Deliver(host.Audio), start.Watch, host.Settings, replays)
                {
                    Playback = playback,
                    DesktopSettings = host.DesktopSettings,
                    Report = game.Report,
                    Ads = host.Ads,
                    Spanish = host.Language == "Spanish",
                    AfterFirstFrame = () =>
                    {
                        art.StartBackground();
                        sound.Start();
                    },
                    SceneProblem = () => wiring.Problem,
                    EarlyArt = () => wiring.EarlyArt,
                };
                if (options.Autopilot && game.Autopilot != null) window.BeforeStep = game.Autopilot(host.Runtime);
                window.Run();
            }
            catch (Exception ex) when (window == null || !window.GraphicsReady)
            {
                Console.Error.WriteLine($"Broadside needs a graphical display ({start.Platform.NeedsDisplay(start.Env)}) and could not open its window: "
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
        return ShutDown(start, art, window, host.Audio, replays);
    }

    private static int ShutDown(Start start, ArtLibrary art, BroadsideWindow window, HostAudio audio, Repeticiones replays)
    {
        replays.Terminar();
        var stopping = System.Diagnostics.Stopwatch.StartNew();
        art.Stop();
        if (start.Profile)
        {
            var (cached, rasterised, damaged) = art.Counts;
            HostLog.Write($"Window closed {start.Watch.Elapsed.TotalMilliseconds:F0} ms after start; the art worker stopped in {stopping.Elapsed.TotalMilliseconds:F0} ms "
                + $"({cached} from the cache, {rasterised} rasterised, {damaged} damaged cache entries replaced).");
        }
        string? problem = window.StartProblem;
        bool screenshotFailed = window.ScreenshotFailed;
        window.Dispose();
        audio.Dispose();
        if (problem != null)
        {
            Console.Error.WriteLine(problem);
            return ExitMissingFiles;
        }
        return screenshotFailed ? ExitCrash : ExitOk;
    }
}

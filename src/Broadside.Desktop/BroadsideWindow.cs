using System.Diagnostics;
using Broadside.Desktop.Platform;
using Broadside.Desktop.Rendering;
using Broadside.Engine;
using Broadside.Game.Repeticion;
using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Graphics;
using XColor = Microsoft.Xna.Framework.Color;

namespace Broadside.Desktop;

/// <summary>
/// The native window: steps the engine once per 1/60 s frame, draws the current scene's 1920 × 1080 canvas
/// scaled and letterboxed straight into the window.
/// </summary>
public sealed class BroadsideWindow : Microsoft.Xna.Framework.Game
{
    public const int WindowedWidth = 1280, WindowedHeight = 720;
    /// <summary>The smallest window the interface stays readable in; a smaller one is given this size back.</summary>
    public const int MinimumWidth = 640, MinimumHeight = 360;

    private readonly GraphicsDeviceManager _graphics;
    private readonly HostOptions _options;
    private readonly Runtime _runtime;
    private readonly DesktopApplication _application;
    private readonly ArtLibrary _art;
    private Task<List<(int Size, byte[] Rgba)>?>? _icon;
    private const int UnfilledFrames = 30;
    private int _unfilled;
    private bool _fullScreenSettled;
    private readonly string _startScene;
    private readonly InputMapper _input = new();
    private readonly FrameProfiler? _profiler;
    private Func<bool>? _audioArrived;
    private readonly Stopwatch _sinceStart;

    private SceneRenderer _renderer = null!;
    private TextureCache _textures = null!;
    private bool _artReported;
    private int _stepped;
    // BROADSIDE_TRACE=1: scene loads, clicks, keys and moments of play on the console, by frame (the window tests follow it).
    private static readonly bool Traced = Environment.GetEnvironmentVariable("BROADSIDE_TRACE") == "1";
    private bool _finishing;
    private bool _screenshotTaken;
    private bool _drawnOnce;
    private Point _windowedSize = new(WindowedWidth, WindowedHeight);

    private readonly HostSettings _settings;
    private readonly FramePacing _pacing = new();
    private int? _refreshOverride;
    private int _sinceRefreshCheck;
    // Wall time the loop has stood for, in ticks (a --frames run counts it in sixtieths of a second).
    private long _wallTicks;
    // Set while steps that were due did not run (a sponsor break holds the game): drawn as it stands.
    private bool _held;
    private float _alpha = 1f;
    private readonly StepLoop _loop;
    private readonly Repeticiones? _replays;
    private Replay.ReplayBar? _replayBar;
    private readonly Action _readDevices;
    private VirtualGamepad? _gamepad;

    /// <summary>The game's line about the run, added to the report of a --frames run.</summary>
    public Func<string>? Report { get; init; }

    /// <summary>The options the game's panel changes (keys, window mode); null leaves the defaults.</summary>
    public DesktopSettings? DesktopSettings { get; init; }

    /// <summary>Runs once the first frame is on the screen (and the run goes on): what the first frame did not need starts here.</summary>
    public Action? AfterFirstFrame { get; init; }

    /// <summary>The drawings started on the workers before the window opened (the first scene as built).</summary>
    public Func<IReadOnlyCollection<Drawing>>? EarlyArt { get; init; }

    /// <summary>Asked after each scene load: a reason to stop (scene data left empty), or null.</summary>
    public Func<string?>? SceneProblem { get; init; }

    public BroadsideWindow(HostOptions options, Runtime runtime, DesktopApplication application, ArtLibrary art, string startScene,
        bool profile, Func<bool> audioArrived, Stopwatch sinceStart, HostSettings? settings = null, Repeticiones? replays = null)
    {
        _settings = settings ?? new HostSettings();
        _audioArrived = audioArrived;
        _sinceStart = sinceStart;
        _options = options;
        _runtime = runtime;
        _application = application;
        _art = art;
        _startScene = startScene;
        _profiler = profile ? new FrameProfiler() : null;
        _replays = replays;
        _loop = new StepLoop(runtime) { Replays = replays };
        _loop.Frozen = () =>
        {
            // Steps that were due and did not run: the world is drawn as it stands, not between two steps.
            if (!SponsorBreak()) return false;
            _held = true;
            return true;
        };
        _loop.StepStarting = () =>
        {
            _profiler?.BeginStep();
            _sceneUnstarted = false;
        };
        _loop.AfterStep = () =>
        {
            _profiler?.EndStep();
            _held = false;
            _stepped = _loop.Stepped;
            if (Traced && _stepped % 30 == 0 && _runtime.Scenes.Current?.FindWithTag("Player") is { } ship) HostLog.Write(string.Create(System.Globalization.CultureInfo.InvariantCulture, $"trace frame {_stepped}: player at {ship.Transform.Position.X:F2} {ship.Transform.Position.Y:F2}"));
            // A scene loaded at the end of this step has run none of its start hooks (no hearts, no numbers yet):
            // the window keeps the last picture one frame more instead of showing it half made.
            if (_sceneUnstarted && _drawnOnce && !_finishing) SuppressDraw();
        };
        _readDevices = ReadDevices;

        _graphics = new GraphicsDeviceManager(this)
        {
            SynchronizeWithVerticalRetrace = true,
            HardwareModeSwitch = false,
            GraphicsProfile = GraphicsProfile.Reach,
        };
        // --windowed, else the mode the player last chose, else full screen.
        bool full = !options.Windowed && (_settings.FullScreen ?? true);
        var display = GraphicsAdapter.DefaultAdapter.CurrentDisplayMode;
        _graphics.IsFullScreen = full;
        _graphics.PreferredBackBufferWidth = full ? display.Width : WindowedWidth;
        _graphics.PreferredBackBufferHeight = full ? display.Height : WindowedHeight;
        // The drawings made aside from now on are made at the scale the window will show.
        art.UseScale(ArtScale.For(_graphics.PreferredBackBufferWidth, _graphics.PreferredBackBufferHeight));

        string? driver = SdlVideo.CurrentDriver();
        if (SdlVideo.IsInvisibleFallback(driver, Environment.GetEnvironmentVariable("SDL_VIDEODRIVER")))
            throw new InvalidOperationException($"no display was found (SDL fell back to its '{driver}' video driver, which shows nothing)");

        IsFixedTimeStep = true;
        TargetElapsedTime = TimeSpan.FromTicks(TimeSpan.TicksPerSecond / 60);
        // Keep the frame rate when the window is not focused (no sleeping between frames).
        InactiveSleepTime = TimeSpan.Zero;
        IsMouseVisible = true;
        Window.Title = "Broadside";
        Window.AllowUserResizing = true;
    }

    /// <summary>True once the window and its GL context exist: failures before this mean there is no usable display.</summary>
    public bool GraphicsReady { get; private set; }

    /// <summary>Frames the engine has run.</summary>
    public int FramesStepped => _stepped;

    /// <summary>Runs before every engine step, after the player's input is read.</summary>
    public Action? BeforeStep { get => _loop.BeforeStep; set => _loop.BeforeStep = value; }

    /// <summary>A recording to play instead of the game (--replay); the window closes when the player leaves it.</summary>
    public RepeticionLeida? Playback { get; init; }

    /// <summary>
    /// The keys of a playback: Space pauses, 1, 2 and 4 set the speed, Escape leaves (the program after --replay, else
    /// back to the menu). They never reach the game, whose input is the recording's.
    /// </summary>
    private bool PlaybackKey(Microsoft.Xna.Framework.Input.Keys key)
    {
        if (_replays?.Reproduccion == null) return false;
        switch (key)
        {
            case Microsoft.Xna.Framework.Input.Keys.Space: _loop.PlaybackPaused = !_loop.PlaybackPaused; return true;
            case Microsoft.Xna.Framework.Input.Keys.D1 or Microsoft.Xna.Framework.Input.Keys.NumPad1: _loop.PlaybackSpeed = 1; return true;
            case Microsoft.Xna.Framework.Input.Keys.D2 or Microsoft.Xna.Framework.Input.Keys.NumPad2: _loop.PlaybackSpeed = 2; return true;
            case Microsoft.Xna.Framework.Input.Keys.D4 or Microsoft.Xna.Framework.Input.Keys.NumPad4: _loop.PlaybackSpeed = 4; return true;
            case Microsoft.Xna.Framework.Input.Keys.Escape:
                if (Playback != null) Leave();
                else _replays.DejarDeReproducir();
                return true;
        }
        return false;
    }

    private void StartPlayback(RepeticionLeida recording)
    {
        _loop.PlaybackSpeed = 1;
        _loop.PlaybackPaused = false;
        _replays!.Reproducir(recording);
        HostLog.Write($"Playing back {recording.Pasos.Length} steps ({recording.Pasos.Length / 60} s) of the run's recording.");
    }

    /// <summary>The window's step loop (the playback controls set its speed).</summary>
    public StepLoop Loop => _loop;

    // The keyboard, mouse, gamepad and touch into the engine's input, once per stepped frame.
    private void ReadDevices()
    {
        var pp = GraphicsDevice.PresentationParameters;
        var client = Window.ClientBounds;
        var (sx, sy) = Letterbox.PixelScale(pp.BackBufferWidth, pp.BackBufferHeight, client.Width, client.Height);
        _gamepad?.Step();
        _input.Update(_runtime.Input, CurrentLetterbox(), sx, sy, SdlClickWatch.TakePresses());
        if (_input.ToggleFullScreen)
        {
            SetFullScreen(!_graphics.IsFullScreen);
            _settings.FullScreen = _graphics.IsFullScreen;
            _settings.Save();
        }
    }

    /// <summary>The rewarded-video service whose sponsor breaks this window shows, and the language of their card.</summary>
    public SponsorBreakAds? Ads { get; init; }
    public bool Spanish { get; init; }
    private SponsorBreakCard? _breakCard;
    private bool _breakWasShowing;
    private int _updates;
    // Set when the game itself ends the program: such an exit is never held back.
    private bool _leaving;

    private void Leave()
    {
        _leaving = true;
        Exit();
    }
    private bool _sceneUnstarted;

    protected override void Initialize()
    {
        GraphicsReady = GraphicsDevice != null;
        Window.AllowUserResizing = true;
        Window.ClientSizeChanged += (_, _) => OnResized();
        Window.KeyDown += (_, e) =>
        {
            // While the options panel waits for a new key, the key is the answer, not a game input.
            // Used up by the rebinding and by nothing else: not even held, until it is released.
            if (PlaybackKey(e.Key)) return;
            if (DesktopSettings?.OfferKey(e.Key) == true)
            {
                _input.Swallow(e.Key);
                return;
            }
            _input.OnKeyDown(e.Key);
        };
        if (DesktopSettings != null)
        {
            _input.Bindings = DesktopSettings.Bindings;
            DesktopSettings.ApplyFullScreen = SetFullScreen;
            DesktopSettings.CurrentFullScreen = () => _graphics.IsFullScreen;
        }
        Window.KeyUp += (_, e) => _input.OnKeyUp(e.Key);
        // Losing the focus (another window, minimising) pauses a round in play through the game's pause menu.
        Deactivated += (_, _) =>
        {
            if (_settings.PauseOnFocusLoss) _runtime.Input.LoseFocus();
        };
        if (!SdlClickWatch.Install()) HostLog.Write("Could not watch SDL's mouse events; clicks shorter than a frame may be missed.");
        _refreshOverride = FramePacing.Override(Environment.GetEnvironmentVariable("BROADSIDE_REFRESH_HZ"), out string? refreshProblem);
        if (refreshProblem != null) HostLog.Write(refreshProblem);
        LearnRefresh();
        if (_options.GamepadScript is { } script)
        {
            _gamepad = VirtualGamepad.Attach(VirtualGamepad.ParseScript(script, out _)!, out string? problem);
            HostLog.Write(_gamepad != null ? "A virtual gamepad is attached and plays its script." : $"The virtual gamepad could not be attached ({problem}).");
        }
        base.Initialize();
    }

    protected override void LoadContent()
    {
        if (_profiler != null) HostLog.Write($"Window open {_sinceStart.Elapsed.TotalMilliseconds:F0} ms after start.");
        _textures = new TextureCache(GraphicsDevice, _art);
        _renderer = new SceneRenderer(GraphicsDevice, _textures, _art.Font);

        if (Ads != null)
        {
            var card = new SponsorBreakCard(_textures, _renderer.Interface, Spanish);
            _breakCard = card;
            _renderer.Overlay = (batch, transform) =>
            {
                if (Ads.Showing is { } brk) card.Draw(batch, brk, transform);
            };
        }

        _runtime.Scenes.Loaded += _ =>
        {
            _renderer.Interface.Reset();
            _sceneUnstarted = true;
            if (SceneProblem?.Invoke() is { } problem && StartProblem == null)
            {
                StartProblem = problem;
                _finishing = true;
                Leave();
            }
        };
        if (Traced)
        {
            _runtime.Scenes.Loaded += scene =>
            {
                HostLog.Write($"trace frame {_stepped}: scene {scene.Name}");
                scene.Ui.Clicked += b => HostLog.Write($"trace frame {_stepped}: click {b.Entity.Name}");
                // The focus as parent/button, so that alike buttons of different rows are told apart.
                scene.Ui.FocusChanged += b => HostLog.Write(b == null ? $"trace frame {_stepped}: focus none"
                    : $"trace frame {_stepped}: focus {b.Entity.Transform.Parent?.Entity.Name}/{b.Entity.Name}");
            };
            // And the moments the game itself tells (a hint, a boss's life bar showing, ...).
            _runtime.Traced += line => HostLog.Write($"trace frame {_stepped}: {line}");
            Window.KeyDown += (_, e) => HostLog.Write($"trace frame {_stepped}: key {e.Key}");
        }
        var under = _renderer.Overlay;
        if (_replays != null)
        {
            var bar = new Replay.ReplayBar(_textures, _renderer.Interface, Spanish ? "Spanish" : "English");
            _replayBar = bar;
            _renderer.Overlay = (batch, transform) =>
            {
                under?.Invoke(batch, transform);
                if (_replays.Reproduccion is { } playing) bar.Draw(batch, transform, playing, _loop.PlaybackSpeed, _loop.PlaybackPaused);
            };
        }
        if (Playback != null) StartPlayback(Playback);
        else _runtime.Scenes.LoadNow(_startScene);
        if (_profiler != null) HostLog.Write($"First scene loaded {_sinceStart.Elapsed.TotalMilliseconds:F0} ms after start.");
    }

    private void OnResized()
    {
        if (_graphics.IsFullScreen) return;
        var b = Window.ClientBounds;
        if (b.Width <= 0 || b.Height <= 0) return;
        if (b.Width < MinimumWidth || b.Height < MinimumHeight)
        {
            b.Width = Math.Max(b.Width, MinimumWidth);
            b.Height = Math.Max(b.Height, MinimumHeight);
            HostLog.Write($"The window is kept at least {MinimumWidth} × {MinimumHeight}: {b.Width} × {b.Height}.");
            _graphics.PreferredBackBufferWidth = b.Width;
            _graphics.PreferredBackBufferHeight = b.Height;
            _graphics.ApplyChanges();
            _windowedSize = new Point(b.Width, b.Height);
            return;
        }
        _windowedSize = new Point(b.Width, b.Height);
        if (_graphics.PreferredBackBufferWidth == b.Width && _graphics.PreferredBackBufferHeight == b.Height) return;
        _graphics.PreferredBackBufferWidth = b.Width;
        _graphics.PreferredBackBufferHeight = b.Height;
        _graphics.ApplyChanges();
    }

    private void SetFullScreen(bool full)
    {
        if (_graphics.IsFullScreen == full) return;
        _fullScreenSettled = false;
        _unfilled = 0;
        if (full)
        {
            var display = GraphicsAdapter.DefaultAdapter.CurrentDisplayMode;
            _graphics.PreferredBackBufferWidth = display.Width;
            _graphics.PreferredBackBufferHeight = display.Height;
        }
        else
        {
            _graphics.PreferredBackBufferWidth = _windowedSize.X;
            _graphics.PreferredBackBufferHeight = _windowedSize.Y;
        }
        _graphics.IsFullScreen = full;
        _graphics.ApplyChanges();
        var pp = GraphicsDevice.PresentationParameters;
        HostLog.Write($"{(full ? "Full screen" : "Windowed")}: {pp.BackBufferWidth} × {pp.BackBufferHeight}.");
    }

    /// <summary>
    /// Asks which rate the window's display refreshes at (again now and then: the window may be moved to another
    /// display). Above 60 Hz the loop runs once per refresh, left to vertical sync, and draws between steps; at 60 Hz
    /// it keeps its fixed 1/60 s frame and shows every step as it is.
    /// </summary>
    private void LearnRefresh()
    {
        bool was = _pacing.Smooth;
        if (!_pacing.SetRefresh(_refreshOverride ?? SdlVideo.RefreshRate(Window.Handle))) return;
        _runtime.KeepsPoses = _pacing.Smooth;
        IsFixedTimeStep = !_pacing.Smooth;
        TargetElapsedTime = _pacing.Smooth ? _pacing.Period : TimeSpan.FromTicks(GamePace.FrameTicks);
        if (_pacing.Smooth)
            HostLog.Write($"The display refreshes at {_pacing.RefreshHz} Hz: each frame is drawn between the game's 60 steps a second.");
        else if (was)
            HostLog.Write("The display refreshes at 60 Hz: each frame shows one step.");
    }

    private Letterbox CurrentLetterbox()
    {
        var pp = GraphicsDevice.PresentationParameters;
        return new Letterbox(pp.BackBufferWidth, pp.BackBufferHeight);
    }

    protected override void Update(GameTime gameTime)
    {
        if (_finishing) return;
        if (_application.QuitRequested)
        {
            _finishing = true;
            return;
        }
        _profiler?.BeginUpdate();
        if (_audioArrived != null && _audioArrived()) _audioArrived = null;
        if (!_artReported) UploadArt();
        if (_icon is { IsCompleted: true }) SetIcon();

        WatchFullScreen(GraphicsDevice.PresentationParameters);
        _updates++;
        // A slowed game skips some of the window's frames whole: the input waits for the next stepped frame (a click
        // or a tap is kept until then), and every step stays 1/60 s.
        _loop.Percent = _settings.GameSpeed;
        // At 60 Hz the loop has a fixed step: every Update stands for one 1/60 s of wall time (the framework calls it
        // again to catch up after a stall). On a faster screen an Update comes with each refresh and stands for the
        // time since the last. The very first, whose elapsed time reads zero, stands for 1/60 s: it runs a step.
        var elapsed = _pacing.Smooth && _updates > 1 ? gameTime.ElapsedGameTime : TimeSpan.FromTicks(GamePace.FrameTicks);
        if (_pacing.Smooth && _updates > 1 && _pacing.SyncFailed(elapsed))
        {
            // Vertical sync does not hold the loop to the screen: it would spin; it times itself at the screen's rate.
            IsFixedTimeStep = true;
            TargetElapsedTime = _pacing.Period;
            HostLog.Write($"Vertical sync does not pace the window; it times its own frames at {_pacing.RefreshHz} Hz.");
        }
        if (_refreshOverride == null && ++_sinceRefreshCheck >= 120)
        {
            _sinceRefreshCheck = 0;
            LearnRefresh();
        }
        if (_pacing.Smooth && _updates > 1) elapsed = _pacing.FrameTime(elapsed);
        _wallTicks += elapsed.Ticks;
        _loop.Advance(elapsed, _readDevices);
        _stepped = _loop.Stepped;
        // "Watch replay" on the death or victory screen: the run's recording plays from its start.
        if (_replays?.TomarPedido() is { } asked) StartPlayback(asked);

        if (_application.PendingResolution is { } res)
        {
            _application.PendingResolution = null;
            // The player's own choice of window mode wins over the scenes' full-screen requests.
            if (!_options.Windowed && _settings.FullScreen == null) SetFullScreen(res.FullScreen);
        }
        if (_application.QuitRequested || (_options.Frames is { } n && _wallTicks >= n * GamePace.FrameTicks)) _finishing = true;
        _profiler?.EndUpdate();
    }

    /// <summary>
    /// While a sponsor break is up the game is frozen under it: the break runs instead of the engine step, and the
    /// keys and clicks it used are kept from the game. Returns true while it is up.
    /// </summary>
    private bool SponsorBreak()
    {
        if (Ads == null || _breakCard == null) return false;
        var video = Ads.Showing;
        if (video == null)
        {
            Ads.Tick(StepLoop.FrameStep);
            _breakWasShowing = false;
            return false;
        }
        if (!_breakWasShowing) _breakCard.Reset(_runtime.Input);
        _breakWasShowing = true;
        Ads.Tick(StepLoop.FrameStep);
        if (_breakCard.WantsClose(_runtime.Input, video)) Ads.Close();
        _runtime.Input.DiscardPending();
        return true;
    }

    /// <summary>
    /// Without a window manager a full-screen request is never carried out: the window keeps its old size and shows a
    /// corner of the picture. After half a second of that the window covers the screen by itself; should even that
    /// not take, the picture is drawn at the size the window has.
    /// </summary>
    private void WatchFullScreen(PresentationParameters pp)
    {
        if (!_graphics.IsFullScreen || _fullScreenSettled)
        {
            _unfilled = 0;
            return;
        }
        // SDL reports the screen's size for a full-screen window whatever the X server did: asked of the server,
        // every half second until it is settled.
        if (++_unfilled % UnfilledFrames != 0) return;
        if (!Platform.X11Window.TryGetSize(Window.Handle, out int w, out int h) || (w == pp.BackBufferWidth && h == pp.BackBufferHeight))
        {
            _fullScreenSettled = true;
            return;
        }
        if (_unfilled == UnfilledFrames)
        {
            bool moved = Platform.X11Window.CoverScreen(Window.Handle, pp.BackBufferWidth, pp.BackBufferHeight);
            HostLog.Write($"Full screen was not carried out (the window is {w} × {h}; is there a window manager?)"
                + (moved ? "; the window now covers the screen itself." : "."));
        }
        else
        {
            _fullScreenSettled = true;
            _graphics.PreferredBackBufferWidth = w;
            _graphics.PreferredBackBufferHeight = h;
            _graphics.ApplyChanges();
            HostLog.Write($"The picture is drawn at the window's own size, {w} × {h}.");
        }
    }

    private void SetIcon()
    {
        var task = _icon!;
        _icon = null;
        if (!task.IsCompletedSuccessfully)
        {
            HostLog.Write($"The window keeps the default icon ({task.Exception?.GetBaseException().Message}).");
            return;
        }
        if (task.Result is { } pictures && Platform.WindowIcon.Set(Window.Handle, pictures, HostLog.Write) && _profiler != null)
            HostLog.Write($"Window icon set {_sinceStart.Elapsed.TotalMilliseconds:F0} ms after start.");
    }

    /// <summary>Textures for what the background worker has made; said once when all are there and a frame is drawn.</summary>
    private void UploadArt()
    {
        _textures.UploadReady();
        if (!_art.BackgroundDone || !_drawnOnce) return;
        _textures.UploadReady();
        _artReported = true;
        if (_profiler == null) return;
        var (cached, rasterised, damaged) = _art.Counts;
        HostLog.Write($"Art: {_art.Drawings.Count} drawings ready {_sinceStart.Elapsed.TotalMilliseconds:F0} ms after start; {cached} from the cache, "
            + $"{rasterised} rasterised, {damaged} damaged cache entries replaced ({_art.WorkTime.TotalMilliseconds:F0} ms of work; cache {_art.Cache.Folder ?? "none"}).");
    }

    /// <summary>Set when a drawing the first scene needs could not be read: the window closes at once.</summary>
    public string? StartProblem { get; private set; }

    /// <summary>
    /// Before the first frame (after the first step, so that what the start hooks show counts): the drawings of
    /// everything shown, made in parallel. False when one could not be read: the window then closes.
    /// </summary>
    private bool PrepareFirstFrame()
    {
        var watch = Stopwatch.StartNew();
        int ready = ArtForFirstFrame.Prepare(_runtime.Scenes.Current, _art, _textures, EarlyArt?.Invoke(), out int together, out string? problem);
        if (problem != null)
        {
            StartProblem = problem;
            _finishing = true;
            Leave();
            return false;
        }
        if (_profiler != null)
        {
            var (cached, rasterised, damaged) = _art.Counts;
            HostLog.Write($"First frame's {ready} drawings ready {_sinceStart.Elapsed.TotalMilliseconds:F0} ms after start, in {watch.Elapsed.TotalMilliseconds:F0} ms "
                + $"(so far {cached} from the cache, {rasterised} rasterised, {damaged} damaged cache entries replaced; {together} with those started early).");
        }
        return true;
    }

    private Point _drawnSize;
    private float _drawnScale = 1f;
    private int _framesToTrace;

    /// <summary>
    /// A few frames after the size changed (the server shows the new size by then), for the window tests: the size,
    /// the scale and what the drawings' textures take.
    /// </summary>
    private void TraceSize()
    {
        var pp = GraphicsDevice.PresentationParameters;
        HostLog.Write($"trace frame {_stepped}: drawn at {pp.BackBufferWidth} × {pp.BackBufferHeight}, {_textures.Scale:0.##}×, "
            + $"{_textures.Count} textures of {_textures.Bytes / 1048576.0:F1} MiB");
    }

    /// <summary>
    /// The drawings and the text at the scale the window shows the canvas at (rounded to a step): made again, the old
    /// ones let go, when the window's size crosses to another step.
    /// </summary>
    private void FollowScale()
    {
        var pp = GraphicsDevice.PresentationParameters;
        if (pp.BackBufferWidth == _drawnSize.X && pp.BackBufferHeight == _drawnSize.Y) return;
        _drawnSize = new Point(pp.BackBufferWidth, pp.BackBufferHeight);
        float scale = ArtScale.For(pp.BackBufferWidth, pp.BackBufferHeight);
        _framesToTrace = Traced ? 3 : 0;
        bool changed = _textures.UseScale(scale);
        if (scale == _drawnScale && !changed) return;
        _drawnScale = scale;
        HostLog.Write($"Drawings and text are made at {scale:0.##}× for the {pp.BackBufferWidth} × {pp.BackBufferHeight} window.");
        if (!changed) return;
        _artReported = false;
        // What is on screen now is made in parallel, as for the first frame; the rest when first shown.
        if (_drawnOnce && ArtForFirstFrame.Prepare(_runtime.Scenes.Current, _art, _textures, null, out _, out string? problem) == 0 && problem != null)
            HostLog.Write(problem);
    }

    protected override void Draw(GameTime gameTime)
    {
        FollowScale();
        if (!_drawnOnce && !PrepareFirstFrame()) return;
        _profiler?.BeginDraw();
        _alpha = _pacing.Alpha(_loop.StepFraction, _held);
        _renderer.DrawToWindow(_runtime.Scenes.Current, _alpha);
        if (_framesToTrace > 0 && --_framesToTrace == 0) TraceSize();
        if (!_drawnOnce && _profiler != null) HostLog.Write($"First frame drawn {_sinceStart.Elapsed.TotalMilliseconds:F0} ms after start.");
        _drawnOnce = true;
        _profiler?.EndDraw(_renderer.World.DrawnCount);

        if (_finishing)
        {
            // For scripts and window tests: where the ship ended up.
            var scene = _runtime.Scenes.Current;
            if (_options.Frames != null && scene?.FindWithTag("Player") is { } ship)
            {
                int shots = 0;
                foreach (var e in scene.Entities) if (e.Tag == "Bala" && e.ActiveInHierarchy) shots++;
                HostLog.Write($"Player at ({ship.Transform.Position.X:F2}, {ship.Transform.Position.Y:F2}) after {_stepped} frames; {shots} shots in flight; paused: {scene.FindByName("MenuPausa")?.ActiveInHierarchy == true}; {Report?.Invoke()}.");
            }
            SaveScreenshot();
            Leave();
        }
        base.Draw(gameTime);
    }

    protected override void EndDraw()
    {
        base.EndDraw();
        if (_firstPresented || !_drawnOnce) return;
        _firstPresented = true;
        // A run that ends with its first frame needs nothing more.
        if (_finishing) return;
        AfterFirstFrame?.Invoke();
        // The icon's pictures are made aside; set on this thread once they are there.
        string iconPath = Path.Combine(_art.AssetsFolder, "icon", "broadside.svg");
        if (File.Exists(iconPath)) _icon = Task.Run(() => Platform.WindowIcon.Pictures(iconPath, _art.Cache, HostLog.Write));
        if (_profiler != null) HostLog.Write($"First frame presented {_sinceStart.Elapsed.TotalMilliseconds:F0} ms after start; the rest of the art, the sound and the icon start now.");
    }
    private bool _firstPresented;

    protected override void OnExiting(object sender, ExitingEventArgs args)
    {
        // The window's close button in the middle of a run asks first, as the quit button does; the game's own
        // exits (quit, the end of a --frames run) and a second close while the question is up go ahead.
        if (!_leaving && _runtime.Input.CloseGuarded && !_finishing && _replays?.Reproduccion == null)
        {
            args.Cancel = true;
            _runtime.Input.RequestClose();
            HostLog.Write("The window was asked to close during a run: the game asks first.");
            return;
        }
        // Closing the window also leaves the last frame behind when a screenshot was asked for.
        SaveScreenshot();
        base.OnExiting(sender, args);
    }

    private void SaveScreenshot()
    {
        if (_screenshotTaken || !_drawnOnce || _options.ScreenshotPath is not { } path) return;
        _screenshotTaken = true;
        try
        {
            // The last frame once more, at full size: the window shows it scaled and letterboxed.
            var pixels = _renderer.DrawToCanvas(_runtime.Scenes.Current, _alpha);
            Png.WriteRgb(path, pixels, Letterbox.CanvasWidth, Letterbox.CanvasHeight);
            HostLog.Write($"Screenshot of frame {_stepped} written to {Path.GetFullPath(path)}.");
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            HostLog.Write($"Could not write the screenshot {path} ({ex.Message}); the run ends with status 1.");
            ScreenshotFailed = true;
        }
    }

    public bool ScreenshotFailed { get; private set; }

    protected override void UnloadContent()
    {
        SdlClickWatch.Uninstall();
        _gamepad?.Dispose();
        _gamepad = null;
        _renderer?.Dispose();
        _textures?.Dispose();
        base.UnloadContent();
    }
}

/*
 * Times the game's renderer against a plain sprite batch on the same frozen frame. LoadContent
 * steps the game without drawing up to a busy moment, and Update then leaves it still. The first
 * draw records the sprites into Recorded and saves them; from then on even frames go to the game's
 * renderer and odd ones to the bare batch. BeginDraw and EndDraw bracket each frame with
 * timestamps, and the caller reads the results once Run returns.
 */
using System.Diagnostics;
using Broadside.Desktop.Platform;
using Broadside.Desktop.Rendering;
using Broadside.Engine;
using Broadside.Game;
using Broadside.Game.Dev;
using Broadside.Game.Player;
using Broadside.Game.Scenes;
using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Graphics;

namespace Broadside.DrawBench;

/// <summary>
/// A real 1280 × 720 window: plays the map headless with the autopilot up to a busy moment, freezes it, then draws
/// it in turns with the game's renderer and with a bare sprite batch drawing the same quads, timing draw + present.
/// </summary>
public sealed class DrawWindow : Microsoft.Xna.Framework.Game
{
    private readonly Options _options;
    private readonly string _cacheFolder;
    private readonly int _warmup;
    private SpriteBatch _batch = null!;
    private TextureCache _textures = null!;
    private SceneRenderer _renderer = null!;
    private ArtLibrary _art = null!;
    private Runtime _runtime = null!;
    /// <summary>
    /// -1 marks the recording frame, which is not timed; EndDraw then moves on to 0, the first of
    /// the alternating frames.
    /// </summary>
    private int _frame = -1;
    private long _start;
    private readonly List<double> _game = new(), _bare = new();

    private readonly string _quadsFolder;

    public DrawWindow(Options options, string cacheFolder, string quadsFolder)
    {
        _options = options;
        _cacheFolder = cacheFolder;
        _quadsFolder = quadsFolder;
        // Long enough for the runtime's tier-up of every drawing method (it recompiles hot code after a short delay).
        _warmup = 300;
        // Waiting for the vertical retrace would make present last until the next refresh, and the
        // times would show the display's rate instead of the drawing cost.
        _ = new GraphicsDeviceManager(this)
        {
            SynchronizeWithVerticalRetrace = false,
            GraphicsProfile = GraphicsProfile.Reach,
            PreferredBackBufferWidth = 1280,
            PreferredBackBufferHeight = 720,
        };
        IsFixedTimeStep = false;
        Window.Title = "Broadside draw bench";
    }

    /// <summary>
    /// Null until the first draw. It refers to the very textures the renderer drew with, not to
    /// copies.
    /// </summary>
    public QuadSet Recorded { get; private set; } = null!;
    public int EntityCount { get; private set; }
    public IReadOnlyList<double> GameTimes => _game;
    public IReadOnlyList<double> BareTimes => _bare;

    protected override void LoadContent()
    {
        _batch = new SpriteBatch(GraphicsDevice);
        string assets = ArtLibrary.ResolveAssetsFolder(Environment.GetEnvironmentVariable);
        _art = ArtLibrary.Load(assets, Art.All, new ArtCache(_cacheFolder, HostLog.Write), out string? problem)
            ?? throw new InvalidOperationException(problem);
        _art.StartBackground();
        _textures = new TextureCache(GraphicsDevice, _art);
        _renderer = new SceneRenderer(GraphicsDevice, _textures, _art.Font);

        var prefs = new MemoryPreferenceStore();
        BroadsideGame.PrepareNewRun(prefs, 1, 0);
        _runtime = new Runtime(FakeServices.Create(prefs, new FixedLanguage("English")), 7);
        BroadsideGame.Register(_runtime);
        _runtime.Scenes.LoadNow(BroadsideGame.MapScene);
        var pilot = new Autopiloto(_runtime);
        for (int f = 0; f < _options.BusyFrames; f++)
        {
            // Looked up anew before each step, so a changed scene or a missing player leaves no
            // stale reference.
            var jugador = _runtime.Scenes.Current!.FindBehaviour<Jugador>();
            if (jugador != null) jugador.invulnerabilidad = true;
            pilot.Pilotar();
            _runtime.Step();
        }
        EntityCount = _runtime.Scenes.Current!.EntityCount;
        while (!_art.BackgroundDone) Thread.Sleep(5);
        // Comes after the background work has ended, so these uploads are not charged to a timed
        // frame.
        _textures.UploadReady();
    }

    protected override void Update(GameTime gameTime)
    {
        // The scene stays frozen: both sides draw the very same frame.
    }

    protected override bool BeginDraw()
    {
        _start = Stopwatch.GetTimestamp();
        return base.BeginDraw();
    }

    protected override void Draw(GameTime gameTime)
    {
        var scene = _runtime.Scenes.Current;
        if (_frame < 0)
        {
            var recording = new SpriteRecording(GraphicsDevice);
            _renderer.World.Recording = recording;
            _renderer.Interface.Recording = recording;
            _renderer.DrawToWindow(scene);
            // Recording is switched off again so that later frames do not carry its cost.
            _renderer.World.Recording = null;
            _renderer.Interface.Recording = null;
            Recorded = ToQuads(recording, scene);
            Recorded.Save(_quadsFolder);
        }
        else if ((_frame & 1) == 0) _renderer.DrawToWindow(scene);
        else Recorded.Draw(_batch, GraphicsDevice);
        base.Draw(gameTime);
    }

    protected override void EndDraw()
    {
        base.EndDraw();
        // Ticks become microseconds: at a frequency of 1,000,000,000, 2,500,000 ticks give 2,500.
        // The base call presents the frame, so the clock is read after it.
        double us = (Stopwatch.GetTimestamp() - _start) * 1e6 / Stopwatch.Frequency;
        // Warm-up and frame counts are per side, hence the doubling. With 300 and 600, frames 600
        // to 1799 are kept, 600 for each side. The parity test must match the one in Draw and come
        // before the increment.
        if (_frame >= 2 * _warmup) ((_frame & 1) == 0 ? _game : _bare).Add(us);
        _frame++;
        if (_frame >= 2 * (_warmup + _options.Frames)) Exit();
    }

    /// <summary>
    /// Numbers textures by first use, comparing references: sprites using A, B, A get 0, 1, 0.
    /// Quads keep the recorded order, which decides what overlaps what. Without a camera the
    /// background stays black.
    /// </summary>
    private static QuadSet ToQuads(SpriteRecording recording, Scene? scene)
    {
        var set = new QuadSet();
        var index = new Dictionary<Texture2D, int>(ReferenceEqualityComparer.Instance);
        foreach (var s in recording.Sprites)
        {
            if (!index.TryGetValue(s.Texture, out int t))
            {
                t = set.Textures.Count;
                index[s.Texture] = t;
                set.Textures.Add(s.Texture);
            }
            set.Quads.Add(new QuadSet.Quad(t, s.Position, s.Source, s.Color, s.Rotation, s.Origin, s.Scale, s.Effects));
        }
        var camera = scene?.MainCamera;
        if (camera != null) set.Background = WorldRenderer.Premultiply(camera.Background.WithAlpha(1f));
        return set;
    }

    protected override void UnloadContent()
    {
        // The art's background work stops before the texture cache built on it is disposed.
        _art.Stop();
        _renderer.Dispose();
        _textures.Dispose();
        _batch.Dispose();
        base.UnloadContent();
    }
}

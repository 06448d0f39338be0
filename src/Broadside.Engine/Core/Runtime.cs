namespace Broadside.Engine;

/// <summary>Everything a running game shares: time, random, input, services and the scene manager.</summary>
public sealed class Runtime
{
    public Runtime(Services services, int seed = 0)
    {
        Services = services;
        Random = new GameRandom(seed);
        Scenes = new SceneManager(this);
    }

    public Time Time { get; } = new();
    public GameRandom Random { get; }
    public Input Input { get; } = new();
    public Services Services { get; }
    public SceneManager Scenes { get; }

    /// <summary>Counts the bytes each phase of a frame allocates (see <see cref="Scene.Allocations"/>).</summary>
    public bool Profiling { get; set; }

    /// <summary>Moments a game wants told to scripts that follow it (the host prints them with BROADSIDE_TRACE=1).</summary>
    public event Action<string>? Traced;

    /// <summary>Tells <see cref="Traced"/> of a moment; give a string made once, so this costs nothing while no one
    /// listens.</summary>
    public void Trace(string line) => Traced?.Invoke(line);

    /// <summary>Runs one frame of the current scene, then a requested scene change.</summary>
    public void Step(float dt = Time.FrameStep)
    {
        Time.DeltaTime = dt;
        Input.BeginFrame();
        Scenes.Current?.Step(dt);
        Time.Elapsed += dt;
        Time.FrameCount++;
        Input.EndFrame();
        Scenes.ApplyRequested();
    }
}

namespace Broadside.Engine;

/// <summary>Scenes are built by code and registered by name; a load happens at the end of the frame.</summary>
public sealed class SceneManager
{
    private readonly Dictionary<string, Action<Scene>> _builders = new(StringComparer.Ordinal);
    private readonly Runtime _runtime;
    private string? _requested;

    internal SceneManager(Runtime runtime) => _runtime = runtime;

    public Scene? Current { get; private set; }

    /// <summary>Raised after a scene has been built and its creation hooks have run.</summary>
    public event Action<Scene>? Loaded;

    /// <summary>
    /// Raised with the scene's name before it is built: the host checks a scene's data the first time, and a recorded
    /// run begins here, before any draw.
    /// </summary>
    public event Action<string>? Building;

    public void Register(string name, Action<Scene> builder) => _builders[name] = builder;

    public bool IsRegistered(string name) => _builders.ContainsKey(name);

    public IEnumerable<string> RegisteredNames => _builders.Keys;

    /// <summary>
    /// Builds the scene aside, without running any hook, and lists every behaviour reference its scene data left
    /// empty (see <see cref="Wiring"/>). The current scene is not touched. <paramref name="built"/> sees the scene as
    /// its builder left it, before the templates it names are built.
    /// </summary>
    public IReadOnlyList<string> CheckWiring(string name, IReadOnlySet<string>? knownGaps = null, Action<Scene>? built = null)
    {
        if (!_builders.TryGetValue(name, out var builder))
            throw new ArgumentException($"No scene is registered under the name '{name}'.", nameof(name));
        return Wiring.Check(_runtime, name, builder, knownGaps, built);
    }

    /// <summary>Asks for the scene to be loaded when the current frame ends.</summary>
    public void Load(string name)
    {
        if (!_builders.ContainsKey(name)) throw new ArgumentException($"No scene is registered under the name '{name}'.", nameof(name));
        _requested = name;
    }

    /// <summary>Loads at once (start-up and tests); outside a frame only.</summary>
    public Scene LoadNow(string name)
    {
        if (!_builders.TryGetValue(name, out var builder))
            throw new ArgumentException($"No scene is registered under the name '{name}'.", nameof(name));
        _requested = null;
        Building?.Invoke(name);
        Current?.Unload();
        _runtime.Services.Audio.StopAll();
        // A new scene guards the window's close only if it says so.
        _runtime.Input.CloseGuarded = false;
        var scene = new Scene(_runtime, name);
        Current = scene;
        // The builder creates every entity and fills the scene data before any creation hook runs.
        scene.Build(() => builder(scene));
        Loaded?.Invoke(scene);
        return scene;
    }

    internal void ApplyRequested()
    {
        if (_requested != null) LoadNow(_requested);
    }
}

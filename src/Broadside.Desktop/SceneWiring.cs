using Broadside.Engine;

namespace Broadside.Desktop;

/// <summary>
/// Checks each scene's data the first time the scene is built, aside and with its hooks held back, so that the start
/// pays only for the first scene; the first scene found with empty references is kept as the reason to stop.
/// </summary>
public sealed class SceneWiring
{
    private readonly SceneManager _scenes;
    private readonly IReadOnlySet<string>? _knownGaps;
    private readonly HashSet<string> _checked = new(StringComparer.Ordinal);

    public SceneWiring(SceneManager scenes, IReadOnlySet<string>? knownGaps, params string[] alreadyChecked)
    {
        _scenes = scenes;
        _knownGaps = knownGaps;
        foreach (string name in alreadyChecked) _checked.Add(name);
        scenes.Building += Check;
    }

    /// <summary>Why the program must stop (a scene with empty references, each named); null while all is well.</summary>
    public string? Problem { get; private set; }

    /// <summary>The drawings <see cref="CheckAside"/>'s look at the built scene started; empty before that.</summary>
    public IReadOnlyCollection<Rendering.Drawing> EarlyArt { get; private set; } = [];

    private Task<IReadOnlyList<string>>? _aside;
    private string? _asideScene;

    /// <summary>
    /// Checks <paramref name="scene"/> on a worker now; its build waits for the answer. Nothing else may use the
    /// runtime meanwhile. <paramref name="built"/> sees the scene as its builder left it.
    /// </summary>
    public void CheckAside(string scene, Func<Scene, IReadOnlyCollection<Rendering.Drawing>> built, Action<string>? log = null)
    {
        _checked.Add(scene);
        _asideScene = scene;
        _aside = Task.Run(() =>
        {
            var watch = System.Diagnostics.Stopwatch.StartNew();
            var unwired = _scenes.CheckWiring(scene, _knownGaps, s => EarlyArt = built(s));
            log?.Invoke($"Checked the wiring of the first scene in {watch.Elapsed.TotalMilliseconds:F0} ms, beside the window opening.");
            return unwired;
        });
    }

    private void Check(string scene)
    {
        IReadOnlyList<string> unwired;
        if (scene == _asideScene && _aside != null)
        {
            unwired = _aside.GetAwaiter().GetResult();
            _aside = null;
        }
        else if (!_checked.Add(scene)) return;
        else unwired = _scenes.CheckWiring(scene, _knownGaps);
        if (unwired.Count > 0 && Problem == null) Problem = Message(scene, unwired);
    }

    public static string Message(string scene, IReadOnlyList<string> unwired)
    {
        var text = new System.Text.StringBuilder($"Broadside cannot open the scene {scene}: {unwired.Count} reference(s) of the scene data are empty:");
        foreach (string line in unwired) text.Append("\n  ").Append(scene).Append(": ").Append(line);
        return text.ToString();
    }
}

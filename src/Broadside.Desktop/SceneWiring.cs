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

    private void Check(string scene)
    {
        if (!_checked.Add(scene)) return;
        var unwired = _scenes.CheckWiring(scene, _knownGaps);
        if (unwired.Count > 0 && Problem == null) Problem = Message(scene, unwired);
    }

    public static string Message(string scene, IReadOnlyList<string> unwired)
    {
        var text = new System.Text.StringBuilder($"Broadside cannot open the scene {scene}: {unwired.Count} reference(s) of the scene data are empty:");
        foreach (string line in unwired) text.Append("\n  ").Append(scene).Append(": ").Append(line);
        return text.ToString();
    }
}

namespace Broadside.Engine;

/// <summary>A named factory that builds an entity tree in a scene (the root is returned).</summary>
public sealed class Template
{
    private readonly Func<Scene, Entity> _build;

    public Template(string name, Func<Scene, Entity> build)
    {
        Name = name;
        _build = build;
    }

    public string Name { get; }

    internal Entity Build(Scene scene) => _build(scene);

    public override string ToString() => Name;
}

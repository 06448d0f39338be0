namespace Broadside.Engine;

/// <summary>A named factory that builds an entity tree in a scene (the root is returned).</summary>
public sealed class Template
{
    private readonly Func<Scene, Entity> _build;

    /// <param name="reusable">
    /// A removed tree is kept and handed out again, restored to exactly how the factory left it (every field of every
    /// component, the transforms, names, tags and switches), instead of being built anew. Only for trees whose
    /// components keep no objects of their own beyond what the engine manages: a list or an array a component fills
    /// would come back as it was left.
    /// </param>
    public Template(string name, Func<Scene, Entity> build, bool reusable = false)
    {
        Name = name;
        _build = build;
        Reusable = reusable;
    }

    public string Name { get; }

    public bool Reusable { get; }

    internal Entity Build(Scene scene) => _build(scene);

    public override string ToString() => Name;
}

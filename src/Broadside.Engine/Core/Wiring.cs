using System.Reflection;

namespace Broadside.Engine;

/// <summary>A behaviour's reference that the scene data may leave empty.</summary>
[AttributeUsage(AttributeTargets.Field)]
public sealed class OptionalReferenceAttribute : Attribute
{
}

/// <summary>A behaviour's reference that its own hooks fill (a lookup by tag, its own component): not scene data.</summary>
[AttributeUsage(AttributeTargets.Field)]
public sealed class FilledByHooksAttribute : Attribute
{
}

/// <summary>
/// Finds the scene data a builder forgot: every public reference field of every behaviour (templates, entities,
/// transforms, sprites, components) that is still empty once the builder has run, before any creation hook. The
/// templates those fields name are built too, once each, and their behaviours checked the same way.
/// </summary>
public static class Wiring
{
    public static IReadOnlyList<string> Check(Runtime runtime, string sceneName, Action<Scene> builder, IReadOnlySet<string>? knownGaps = null,
        Action<Scene>? built = null)
    {
        var report = new List<string>();
        var scene = new Scene(runtime, sceneName);
        try
        {
            scene.BuildHeld(() =>
            {
                builder(scene);
                built?.Invoke(scene);
                var seen = new HashSet<Template>();
                var pending = new Queue<(Template Template, string From)>();
                int checkedUpTo = 0;
                while (true)
                {
                    for (; checkedUpTo < scene.Entities.Count; checkedUpTo++)
                    {
                        var e = scene.Entities[checkedUpTo];
                        string where = Path(e);
                        foreach (var c in e.Components)
                            if (c is Behaviour b) CheckBehaviour(b, where, report, knownGaps, seen, pending);
                    }
                    if (pending.Count == 0) break;
                    var (t, _) = pending.Dequeue();
                    t.Build(scene);
                }
            });
        }
        finally
        {
            scene.Unload();
        }
        return report;
    }

    private static void CheckBehaviour(Behaviour b, string where, List<string> report, IReadOnlySet<string>? knownGaps,
        HashSet<Template> seen, Queue<(Template, string)> pending)
    {
        var type = b.GetType();
        foreach (var f in type.GetFields(BindingFlags.Public | BindingFlags.Instance))
        {
            if (!IsReference(f.FieldType)) continue;
            if (f.IsDefined(typeof(FilledByHooksAttribute), true)) continue;
            object? value = f.GetValue(b);
            if (value is Template t && seen.Add(t)) pending.Enqueue((t, where));
            if (value is Template[] ts)
                foreach (var x in ts)
                    if (x != null && seen.Add(x)) pending.Enqueue((x, where));
            if (value != null) continue;
            if (f.IsDefined(typeof(OptionalReferenceAttribute), true)) continue;
            string name = type.Name + "." + f.Name;
            if (knownGaps != null && knownGaps.Contains(name)) continue;
            report.Add($"{where}: {name} is empty");
        }
    }

    private static bool IsReference(Type t)
    {
        if (t.IsArray) t = t.GetElementType()!;
        return t == typeof(Template) || t == typeof(Entity) || t == typeof(Transform) || t == typeof(Sprite)
            || typeof(Component).IsAssignableFrom(t);
    }

    private static string Path(Entity e)
    {
        var names = new List<string>();
        for (var t = e.Transform; t != null; t = t.Parent) names.Add(t.Entity.Name);
        names.Reverse();
        return string.Join("/", names);
    }
}

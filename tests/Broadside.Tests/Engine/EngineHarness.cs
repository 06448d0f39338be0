using System.Numerics;
using Broadside.Engine;
using Broadside.Engine.Physics;

namespace Broadside.Tests.Engine;

/// <summary>Builds a runtime with one scene and helps put entities, bodies and shapes in it.</summary>
internal static class Harness
{
    public const string SceneName = "Test";

    /// <summary>A runtime with fake services whose current scene is built by <paramref name="build"/>.</summary>
    public static Runtime Load(Action<Scene> build, int seed = 0)
    {
        var runtime = new Runtime(FakeServices.Create(), seed);
        runtime.Scenes.Register(SceneName, build);
        runtime.Scenes.LoadNow(SceneName);
        return runtime;
    }

    public static Scene Scene(this Runtime runtime) => runtime.Scenes.Current!;

    public static void Steps(this Runtime runtime, int frames)
    {
        for (int i = 0; i < frames; i++) runtime.Step();
    }

    /// <summary>An entity at <paramref name="position"/>, relative to <paramref name="parent"/> when there is one.</summary>
    public static Entity Make(this Scene scene, string name, Vector2 position = default, Entity? parent = null)
    {
        var e = scene.CreateEntity(name, parent);
        e.Transform.LocalPosition = new Vector3(position, 0);
        return e;
    }

    /// <summary>Attaches a probe whose fields are filled before it is attached (so even an immediate creation hook sees them).</summary>
    public static Probe AddProbe(this Entity e, List<string>? log = null, string? label = null)
        => e.AddComponent(new Probe { Log = log, Label = label ?? e.Name });

    public static Body AddBody(this Entity e, BodyKind kind = BodyKind.Dynamic)
    {
        var body = e.AddComponent<Body>();
        body.Kind = kind;
        return body;
    }

    public static CircleCollider AddCircle(this Entity e, float radius = 0.5f, bool trigger = false)
    {
        var c = e.AddComponent<CircleCollider>();
        c.Radius = radius;
        c.IsTrigger = trigger;
        return c;
    }

    /// <summary>A dynamic body with one circle at <paramref name="position"/>, watched by a probe.</summary>
    public static Probe Ball(this Scene scene, string name, Vector2 position, bool trigger = false, float radius = 0.5f, List<string>? log = null)
    {
        var e = scene.Make(name, position);
        e.AddBody();
        e.AddCircle(radius, trigger);
        return e.AddProbe(log);
    }

    public static void MoveTo(this Entity e, float x, float y) => e.Transform.Position = new Vector3(x, y, 0);
}

/// <summary>A behaviour that counts and logs every hook; optional callbacks act inside them.</summary>
internal sealed class Probe : Behaviour
{
    public string Label = "";
    public List<string>? Log;
    public Action<Probe>? Create, Update, Removed;

    public int Creates, Starts, Updates, Removals;
    public readonly List<Collider> TriggerBegins = new();
    public readonly List<Collider> TriggerEnds = new();
    public readonly List<Collider> ContactBegins = new();

    /// <summary>Free slot for scene data a builder fills after attaching the probe.</summary>
    public object? Data;

    private void Write(string what) => Log?.Add($"{Label}.{what}");

    public override void OnCreate() { Creates++; Write("create"); Create?.Invoke(this); }
    public override void OnStart() { Starts++; Write("start"); }
    public override void OnUpdate() { Updates++; Write("update"); Update?.Invoke(this); }
    public override void OnRemoved() { Removals++; Write("removed"); Removed?.Invoke(this); }

    public override void OnTriggerBegin(Collider other) { TriggerBegins.Add(other); Write($"begin({other.Entity.Name})"); }
    public override void OnTriggerEnd(Collider other) { TriggerEnds.Add(other); Write($"end({other.Entity.Name})"); }
    public override void OnContactBegin(Collider other) { ContactBegins.Add(other); Write($"contact({other.Entity.Name})"); }

    /// <summary>Exposes the protected helpers to test code.</summary>
    public Entity SpawnHere(Template t, Vector3 at) => Spawn(t, at);
    public void RemoveEntity(Entity e) => Remove(e);
    public Entity? Find(string tag) => FindWithTag(tag);
}

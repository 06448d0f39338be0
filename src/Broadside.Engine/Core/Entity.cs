using Broadside.Engine.Physics;
using Broadside.Engine.UI;

namespace Broadside.Engine;

/// <summary>A thing in a scene: name, tag, active flag, transform and components.</summary>
public sealed class Entity
{
    private readonly List<Component> _components = new();
    private bool _activeSelf = true;

    internal Entity(Scene scene, string name)
    {
        Scene = scene;
        Name = name;
        Transform = new Transform(this);
    }

    public Scene Scene { get; }
    public string Name { get; set; }
    public string Tag { get; set; } = "Untagged";
    public Transform Transform { get; }
    public IReadOnlyList<Component> Components => _components;

    /// <summary>Creation order within the scene.</summary>
    public int Id { get; internal set; }

    /// <summary>Removal requested; takes effect at the end of the frame.</summary>
    public bool RemovalPending { get; internal set; }

    /// <summary>Removed: every holder of this entity should treat it as gone.</summary>
    public bool IsRemoved { get; internal set; }

    /// <summary>The body on this entity, if any (kept for speed: physics asks often).</summary>
    public Body? Body { get; internal set; }

    /// <summary>The interface rectangle on this entity, if any.</summary>
    public RectTransform? Rect { get; internal set; }

    public bool ActiveSelf => _activeSelf;

    /// <summary>The reusable tree this entity belongs to, if its template opted into reuse.</summary>
    internal FreshTree? Tree;

    /// <summary>Being removed to be handed out again: the engine keeps what it would otherwise let go.</summary>
    internal bool Reusing;

    /// <summary>Puts the entity's own values back as they were when its template had just built it.</summary>
    internal void Restore(FreshEntity fresh, FreshTree tree, int id)
    {
        Id = id;
        Name = fresh.Name;
        Tag = fresh.Tag;
        _activeSelf = fresh.ActiveSelf;
        RemovalPending = false;
        IsRemoved = false;
        Reusing = false;
        Transform.Restore(fresh, tree);
    }

    public bool ActiveInHierarchy
    {
        get
        {
            for (var t = Transform; t != null; t = t.Parent)
                if (!t.Entity._activeSelf) return false;
            return !IsRemoved;
        }
    }

    /// <summary>True when the entity exists and has not been removed.</summary>
    public static bool Exists(Entity? e) => e != null && !e.IsRemoved;

    /// <summary>
    /// True when the entity exists and is still the life noted by <paramref name="id"/>: an entity of a reusable
    /// template comes back under a new id, so a holder that kept the old one sees it gone.
    /// </summary>
    public static bool Exists(Entity? e, int id) => e != null && !e.IsRemoved && e.Id == id;

    public void SetActive(bool active)
    {
        if (_activeSelf == active) return;
        bool was = ActiveInHierarchy;
        _activeSelf = active;
        HierarchyChanged(was);
    }

    internal void HierarchyChanged(bool wasActive)
    {
        bool now = ActiveInHierarchy;
        if (now == wasActive) return;
        PropagateActive(this, now, root: true);
    }

    private static void PropagateActive(Entity e, bool active, bool root)
    {
        // Below the entity that changed, a child switched off by itself was off before and stays off.
        if (!root && !e._activeSelf) return;
        var comps = e._components;
        for (int i = 0; i < comps.Count; i++) comps[i].ActiveChanged(active);
        if (active) e.Scene.EntityActivated(e);
        var children = e.Transform.Children;
        for (int i = 0; i < children.Count; i++) PropagateActive(children[i].Entity, active, root: false);
    }

    internal void TransformChanged()
    {
        if (Body != null) Body.TransformDirty = true;
        var children = Transform.Children;
        for (int i = 0; i < children.Count; i++) children[i].Entity.TransformChanged();
    }

    public T AddComponent<T>() where T : Component, new() => AddComponent(new T());

    public T AddComponent<T>(T component) where T : Component
    {
        if (component.Entity != null) throw new InvalidOperationException("Component already attached.");
        component.Entity = this;
        _components.Add(component);
        if (component is Body b)
        {
            if (Body != null) throw new InvalidOperationException($"Entity '{Name}' already has a body.");
            Body = b;
        }
        if (component is RectTransform r) Rect = r;
        component.Attached();
        if (component is Behaviour behaviour) Scene.RegisterBehaviour(behaviour);
        return component;
    }

    public T? GetComponent<T>() where T : class
    {
        for (int i = 0; i < _components.Count; i++)
            if (_components[i] is T t) return t;
        return null;
    }

    /// <summary>This entity first, then its descendants depth first.</summary>
    public T? GetComponentInChildren<T>() where T : class
    {
        var own = GetComponent<T>();
        if (own != null) return own;
        var children = Transform.Children;
        for (int i = 0; i < children.Count; i++)
        {
            var found = children[i].Entity.GetComponentInChildren<T>();
            if (found != null) return found;
        }
        return null;
    }

    /// <summary>This entity first, then its ancestors.</summary>
    public T? GetComponentInParent<T>() where T : class
    {
        for (var t = Transform; t != null; t = t.Parent)
        {
            var c = t.Entity.GetComponent<T>();
            if (c != null) return c;
        }
        return null;
    }

    public Entity? FindChild(string name)
    {
        var children = Transform.Children;
        for (int i = 0; i < children.Count; i++)
            if (children[i].Entity.Name == name) return children[i].Entity;
        return null;
    }

    public override string ToString() => $"{Name} [{Tag}]";
}

namespace Broadside.Engine;

/// <summary>Anything attached to an entity.</summary>
public abstract class Component
{
    public Entity Entity { get; internal set; } = null!;
    public Transform Transform => Entity.Transform;
    public Scene Scene => Entity.Scene;

    /// <summary>Called once when the component is attached (the entity's other data may still be empty).</summary>
    internal virtual void Attached() { }

    /// <summary>Called when the entity's active state in the hierarchy changes.</summary>
    internal virtual void ActiveChanged(bool active) { }

    /// <summary>Called when the entity is removed at the end of a frame, after removal hooks.</summary>
    internal virtual void Destroyed() { }

    public T? GetComponent<T>() where T : class => Entity.GetComponent<T>();

    /// <summary>A shallow copy, kept as the pattern a reused component is restored from.</summary>
    internal Component CopyForReuse() => (Component)MemberwiseClone();

    /// <summary>Called when a reused tree is handed out again, after every field has been restored.</summary>
    internal virtual void Revived() { }
}

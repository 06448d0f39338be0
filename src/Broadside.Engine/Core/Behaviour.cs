using System.Collections;
using Broadside.Engine.Physics;

namespace Broadside.Engine;

/// <summary>
/// Game logic attached to an entity. Hooks: creation (once, when first active), start-up (before the first
/// frame update), frame update, contacts and removal.
/// </summary>
public abstract class Behaviour : Component
{
    internal bool Created;
    internal bool Started;
    internal bool Gone;

    public Runtime Runtime => Entity.Scene.Runtime;
    public Time Time => Entity.Scene.Runtime.Time;
    public GameRandom Random => Entity.Scene.Runtime.Random;
    public Input Input => Entity.Scene.Runtime.Input;
    public Services Services => Entity.Scene.Runtime.Services;

    public virtual void OnCreate() { }
    public virtual void OnStart() { }
    public virtual void OnUpdate() { }
    public virtual void OnTriggerBegin(Collider other) { }
    public virtual void OnTriggerEnd(Collider other) { }
    public virtual void OnContactBegin(Collider other) { }
    public virtual void OnRemoved() { }

    public Routine StartRoutine(IEnumerator routine) => Scene.StartRoutine(this, routine);

    protected Entity Spawn(Template template, System.Numerics.Vector3 position) => Scene.Spawn(template, position);

    protected void Remove(Entity entity) => Scene.Remove(entity);

    protected Entity? FindWithTag(string tag) => Scene.FindWithTag(tag);
}

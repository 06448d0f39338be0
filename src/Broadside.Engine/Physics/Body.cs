using System.Numerics;
using AetherBody = nkast.Aether.Physics2D.Dynamics.Body;
using AetherVector2 = nkast.Aether.Physics2D.Common.Vector2;

namespace Broadside.Engine.Physics;

public enum BodyKind
{
    Dynamic,
    Kinematic,
    Static,
}

/// <summary>
/// A 2D rigid body. Its position is the entity's world position: code that moves the entity moves the body
/// before the next physics step, and the step's result is copied back to the entity.
/// </summary>
public sealed class Body : Component
{
    internal AetherBody? Native;
    internal bool TransformDirty = true;
    // Where the step found the body: contacts evaluated elsewhere belong to the continuous-collision pass.
    internal float StepStartX, StepStartY;
    private Vector2 _velocity;
    private BodyKind _kind = BodyKind.Dynamic;
    private readonly List<Collider> _colliders = new();

    public BodyKind Kind
    {
        get => _kind;
        set
        {
            _kind = value;
            if (Native != null) Native.BodyType = ToNative(value);
        }
    }

    /// <summary>Linear velocity in world units per second.</summary>
    public Vector2 Velocity
    {
        get => Native == null ? _velocity : ToNumerics(Native.LinearVelocity);
        set
        {
            _velocity = value;
            if (Native != null) Native.LinearVelocity = new AetherVector2(value.X, value.Y);
        }
    }

    private float _mass;

    /// <summary>
    /// The body's mass. A body without shapes weighs 1 unless set here; with shapes it follows their size until set.
    /// </summary>
    public float Mass
    {
        get => Native?.Mass ?? _mass;
        set
        {
            _mass = value;
            if (Native != null && value > 0f) Native.Mass = value;
        }
    }

    internal float PendingMass => _mass;

    internal Vector2 PendingVelocity => _velocity;

    /// <summary>A one-time force, applied during the next step only.</summary>
    public void AddForce(Vector2 force) => Native?.ApplyForce(new AetherVector2(force.X, force.Y));

    internal IReadOnlyList<Collider> Colliders => _colliders;

    internal override void Attached()
    {
        Scene.Physics.AddBody(this);
        // Colliders added before the body (on this entity or below it) join it now.
        AdoptColliders(Entity);
        if (!Entity.ActiveInHierarchy && Native != null) Native.Enabled = false;
    }

    private void AdoptColliders(Entity e)
    {
        var comps = e.Components;
        for (int i = 0; i < comps.Count; i++)
            if (comps[i] is Collider c && c.Owner == null) c.AttachTo(this);
        var children = e.Transform.Children;
        for (int i = 0; i < children.Count; i++)
            if (children[i].Entity.Body == null) AdoptColliders(children[i].Entity);
    }

    internal void AddCollider(Collider c) => _colliders.Add(c);

    /// <summary>
    /// A body whose shapes are all triggers takes no part in continuous collision, as the sensors that triggers once
    /// were did not: a still pickup is never swept against the ships that sail over it.
    /// </summary>
    internal void RefreshContinuous()
    {
        if (Native == null) return;
        bool any = false, solid = false;
        for (int i = 0; i < _colliders.Count; i++)
        {
            if (!_colliders[i].HasFixtures) continue;
            any = true;
            if (!_colliders[i].IsTrigger) solid = true;
        }
        Native.IgnoreCCD = any && !solid;
    }

    internal void RemoveCollider(Collider c) => _colliders.Remove(c);

    internal override void ActiveChanged(bool active)
    {
        if (Native == null || Scene.Physics.Disposed) return;
        if (active)
        {
            TransformDirty = true;
            SyncToNative();
        }
        Native.Enabled = active;
    }

    internal override void Destroyed() => Scene.Physics.RemoveBody(this);

    internal void SyncToNative()
    {
        if (!TransformDirty || Native == null) return;
        TransformDirty = false;
        var p = Entity.Transform.Position;
        Native.SetTransform(new AetherVector2(p.X, p.Y), Entity.Transform.Rotation * (MathF.PI / 180f));
    }

    internal void MarkStepStart()
    {
        if (Native == null) return;
        var p = Native.Position;
        StepStartX = p.X;
        StepStartY = p.Y;
    }

    internal bool MovedThisStep()
    {
        if (Native == null) return false;
        var p = Native.Position;
        return p.X != StepStartX || p.Y != StepStartY;
    }

    internal void SyncFromNative()
    {
        if (Native == null) return;
        var np = Native.Position;
        var t = Entity.Transform;
        var p = t.Position;
        if (p.X != np.X || p.Y != np.Y)
        {
            t.Position = new Vector3(np.X, np.Y, p.Z);
        }
        TransformDirty = false;
    }

    internal static nkast.Aether.Physics2D.Dynamics.BodyType ToNative(BodyKind k) => k switch
    {
        BodyKind.Static => nkast.Aether.Physics2D.Dynamics.BodyType.Static,
        BodyKind.Kinematic => nkast.Aether.Physics2D.Dynamics.BodyType.Kinematic,
        _ => nkast.Aether.Physics2D.Dynamics.BodyType.Dynamic,
    };

    internal static Vector2 ToNumerics(AetherVector2 v) => new(v.X, v.Y);
}

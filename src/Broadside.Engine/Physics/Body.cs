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
    [KeptOnReuse] internal AetherBody? Native;
    internal bool TransformDirty = true;
    /// <summary>In the scene's physics (attached and not yet destroyed), whether or not Aether holds it.</summary>
    [KeptOnReuse] internal bool InWorld;
    /// <summary>Aether still holds <see cref="Native"/> (a reused body's is kept out of Aether between lives).</summary>
    [KeptOnReuse] internal bool NativeInWorld;
    // A body without shapes is never handed to Aether (it touches nothing): it moves here as Aether would move it,
    // from the pose it last took from its entity, and is handed over at that pose when its first shape arrives.
    private float _x, _y, _angle;
    private Vector2 _force;
    // Where the step found the body: contacts evaluated elsewhere belong to the continuous-collision pass.
    internal float StepStartX, StepStartY;
    private Vector2 _velocity;
    private BodyKind _kind = BodyKind.Dynamic;
    // The body's own shapes, which stay with it when its tree is reused: never the pattern tree's list.
    [KeptOnReuse] private readonly List<Collider> _colliders = new();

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
        // Aether gives a dynamic body without shapes a mass of 1, and the others none.
        get => Native?.Mass ?? (_kind != BodyKind.Dynamic ? 0f : _mass > 0f ? _mass : 1f);
        set
        {
            _mass = value;
            if (Native != null && value > 0f) Native.Mass = value;
        }
    }

    internal float PendingMass => _mass;

    internal Vector2 PendingVelocity => _velocity;

    /// <summary>A one-time force, applied during the next step only.</summary>
    public void AddForce(Vector2 force)
    {
        if (Native != null) Native.ApplyForce(new AetherVector2(force.X, force.Y));
        else if (InWorld) _force += force;
    }

    internal IReadOnlyList<Collider> Colliders => _colliders;

    internal override void Attached()
    {
        var t = Entity.Transform;
        var p = t.Position;
        _x = p.X;
        _y = p.Y;
        _angle = t.Rotation * (MathF.PI / 180f);
        _force = Vector2.Zero;
        Enabled = Entity.ActiveInHierarchy;
        Scene.Physics.AddBody(this);
        // Colliders added before the body (on this entity or below it) join it now.
        AdoptColliders(Entity);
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

    /// <summary>Switched on with its entity: a switched-off body neither moves nor touches.</summary>
    internal bool Enabled;

    internal override void ActiveChanged(bool active)
    {
        if (!InWorld || Scene.Physics.Disposed) return;
        Enabled = active;
        if (active)
        {
            TransformDirty = true;
            SyncToNative();
        }
        if (Native != null) Native.Enabled = active;
    }

    internal override void Destroyed() => Scene.Physics.RemoveBody(this);

    internal override void Revived()
    {
        // As Attached: into the scene's physics where the entity now stands; Aether gets the kept body back there when
        // the first shape rejoins.
        var t = Entity.Transform;
        var p = t.Position;
        _x = p.X;
        _y = p.Y;
        _angle = t.Rotation * (MathF.PI / 180f);
        Scene.Physics.AddBody(this);
    }

    internal void SyncToNative()
    {
        if (!TransformDirty) return;
        TransformDirty = false;
        var p = Entity.Transform.Position;
        float angle = Entity.Transform.Rotation * (MathF.PI / 180f);
        if (Native != null) Native.SetTransform(new AetherVector2(p.X, p.Y), angle);
        else { _x = p.X; _y = p.Y; _angle = angle; }
    }

    /// <summary>Hands the body to Aether (its first shape is being built), where it stands now.</summary>
    internal AetherBody EnsureNative()
    {
        if (Native != null && !NativeInWorld)
        {
            Scene.Physics.ReturnNative(this, _x, _y, _angle);
            return Native;
        }
        if (Native != null) return Native;
        Scene.Physics.CreateNative(this, _x, _y, _angle);
        if (_force != Vector2.Zero) Native!.ApplyForce(new AetherVector2(_force.X, _force.Y));
        _force = Vector2.Zero;
        if (!Enabled) Native!.Enabled = false;
        return Native!;
    }

    /// <summary>One step of a body without shapes, as Aether's island solver integrates a lone body.</summary>
    internal void StepAlone(float h)
    {
        if (Native != null || _kind == BodyKind.Static) return;
        var v = _velocity;
        if (_kind == BodyKind.Dynamic)
        {
            float invMass = _mass > 0f ? 1f / _mass : 1f;
            v += h * (invMass * _force);
        }
        _force = Vector2.Zero;
        var tr = h * v;
        if (tr.X * tr.X + tr.Y * tr.Y > MaxTranslation * MaxTranslation)
            v *= MaxTranslation / MathF.Sqrt(tr.X * tr.X + tr.Y * tr.Y);
        _velocity = v;
        _x += h * v.X;
        _y += h * v.Y;
        var t = Entity.Transform;
        var p = t.Position;
        if (p.X != _x || p.Y != _y) t.Position = new Vector3(_x, _y, p.Z);
        TransformDirty = false;
    }

    // Aether's limit on how far a body moves in one step.
    private const float MaxTranslation = nkast.Aether.Physics2D.Settings.MaxTranslation;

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

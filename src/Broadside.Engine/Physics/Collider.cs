using System.Numerics;
using nkast.Aether.Physics2D.Dynamics;
using AetherVector2 = nkast.Aether.Physics2D.Common.Vector2;

namespace Broadside.Engine.Physics;

/// <summary>
/// A contact shape. It belongs to the body on its own entity or, failing that, on the nearest ancestor.
/// A trigger only reports overlaps; two solid shapes push each other apart and report a contact.
/// </summary>
public abstract class Collider : Component
{
    [KeptOnReuse] private readonly List<Fixture> _fixtures = new();
    private Vector2 _offset;
    private bool _isTrigger;

    internal Body? Owner;

    private static long _nextSerial;

    /// <summary>Unique per shape, in order of making (a reused shape takes a new one): orders contact pairs.</summary>
    [KeptOnReuse] internal long Serial = Interlocked.Increment(ref _nextSerial);


    /// <summary>Centre of the shape relative to its entity, in world units.</summary>
    public Vector2 Offset
    {
        get => _offset;
        set
        {
            // Same value: no rebuild, so running contacts are not restarted.
            if (_offset == value) return;
            _offset = value;
            Rebuild();
        }
    }

    public bool IsTrigger
    {
        get => _isTrigger;
        set
        {
            // The world reads the flag at each step: a trigger's contacts are switched off before the solver sees them.
            _isTrigger = value;
            Owner?.RefreshContinuous();
        }
    }

    /// <summary>The layers this shape belongs to (bits; all by default).</summary>
    public uint Layers
    {
        get => _layers;
        set
        {
            if (_layers == value) return;
            _layers = value;
            foreach (var f in _fixtures) f.CollisionCategories = (Category)value;
        }
    }

    /// <summary>
    /// The layers this shape can touch (bits; all by default). Two shapes meet only when each one's layers are in the
    /// other's mask, so a wide sensor that only looks for some things is never paired with the rest.
    /// </summary>
    public uint Touches
    {
        get => _touches;
        set
        {
            if (_touches == value) return;
            _touches = value;
            foreach (var f in _fixtures) f.CollidesWith = (Category)value;
        }
    }

    private uint _layers = uint.MaxValue, _touches = uint.MaxValue;

    /// <summary>The body this shape moves with.</summary>
    public Body? AttachedBody => Owner;

    /// <summary>How many times the shape has been built (a test hook for the no-rebuild rule).</summary>
    public int BuildCount { get; private set; }

    internal override void Attached()
    {
        var body = Entity.GetComponentInParent<Body>();
        if (body != null) AttachTo(body);
    }

    internal void AttachTo(Body body)
    {
        Owner = body;
        body.AddCollider(this);
        Rebuild();
    }

    internal override void ActiveChanged(bool active)
    {
        if (Owner == null || Owner.Entity == Entity) return; // the body itself switches on and off
        if (active) Rebuild();
        else DestroyFixtures();
    }

    internal override void Destroyed()
    {
        DestroyFixtures();
        // A shape to be reused stays with its body for the next life.
        if (Entity.Reusing && !Scene.Physics.Disposed) return;
        Owner?.RemoveCollider(this);
        Owner = null;
    }

    // Every set of fixtures a reusable template's build made for this shape, in order: a reused shape makes Aether
    // do again exactly what the build did (the same shapes joining and leaving), so the broad phase ends up as after
    // a fresh build, without anything being made.
    [KeptOnReuse] private List<Fixture[]>? _freshGroups;

    internal override void Revived()
    {
        Serial = Interlocked.Increment(ref _nextSerial);
        _fixtures.Clear();
        var groups = _freshGroups;
        if (Owner == null || groups == null || groups.Count == 0) return;
        var native = Owner.EnsureNative();
        for (int g = 0; g < groups.Count; g++)
        {
            var group = groups[g];
            foreach (var f in group) native.Add(f);
            if (g < groups.Count - 1)
                foreach (var f in group) native.Remove(f);
        }
        _fixtures.AddRange(groups[^1]);
        foreach (var f in _fixtures)
        {
            f.CollisionCategories = (Category)_layers;
            f.CollidesWith = (Category)_touches;
            f.Tag = this;
        }
        Owner.RefreshContinuous();
    }

    protected void Rebuild()
    {
        if (Owner == null || !Owner.InWorld || Scene.Physics.Disposed) return;
        if (Scene.Physics.IsLocked) throw new InvalidOperationException("Shapes cannot change during a physics step.");
        DestroyFixtures();
        if (!Entity.ActiveInHierarchy && Owner.Entity != Entity) return;
        var native = Owner.EnsureNative();
        // Where the shape sits in its body's frame: a child's local position plus the offset.
        Vector2 centre = _offset;
        if (Owner.Entity != Entity)
        {
            var world = Entity.Transform.TransformPoint(_offset);
            centre = Owner.Entity.Transform.InverseTransformPoint(world);
        }
        BuildFixtures(native, new AetherVector2(centre.X, centre.Y), _fixtures);
        if (Scene.RecordingFresh) (_freshGroups ??= new List<Fixture[]>()).Add(_fixtures.ToArray());
        foreach (var f in _fixtures)
        {
            // Never an Aether sensor: sensor contacts build garbage every step (see PhysicsWorld).
            f.CollisionCategories = (Category)_layers;
            f.CollidesWith = (Category)_touches;
            f.Tag = this;
        }
        BuildCount++;
        Owner.RefreshContinuous();
    }

    internal bool HasFixtures => _fixtures.Count > 0;

    private void DestroyFixtures()
    {
        if (_fixtures.Count == 0) return;
        if (Owner?.Native != null && Owner.NativeInWorld && !Scene.Physics.Disposed)
            foreach (var f in _fixtures) Owner.Native.Remove(f);
        _fixtures.Clear();
        Owner?.RefreshContinuous();
    }

    internal abstract void BuildFixtures(nkast.Aether.Physics2D.Dynamics.Body body, AetherVector2 centre, List<Fixture> into);

    protected const float Density = 1f;
}

public sealed class CircleCollider : Collider
{
    private float _radius = 0.5f;

    public float Radius
    {
        get => _radius;
        set
        {
            if (_radius == value) return;
            _radius = value;
            Rebuild();
        }
    }

    internal override void BuildFixtures(nkast.Aether.Physics2D.Dynamics.Body body, AetherVector2 centre, List<Fixture> into)
        => into.Add(body.CreateCircle(MathF.Max(_radius, 0.001f), Density, centre));
}

public sealed class BoxCollider : Collider
{
    private Vector2 _size = Vector2.One;

    public Vector2 Size
    {
        get => _size;
        set
        {
            if (_size == value) return;
            _size = value;
            Rebuild();
        }
    }

    internal override void BuildFixtures(nkast.Aether.Physics2D.Dynamics.Body body, AetherVector2 centre, List<Fixture> into)
        => into.Add(body.CreateRectangle(MathF.Max(_size.X, 0.001f), MathF.Max(_size.Y, 0.001f), Density, centre));
}

/// <summary>A stadium: a box with round ends along its longer side.</summary>
public sealed class CapsuleCollider : Collider
{
    private Vector2 _size = new(1f, 0.5f);

    public Vector2 Size
    {
        get => _size;
        set
        {
            if (_size == value) return;
            _size = value;
            Rebuild();
        }
    }

    internal override void BuildFixtures(nkast.Aether.Physics2D.Dynamics.Body body, AetherVector2 centre, List<Fixture> into)
    {
        float w = MathF.Max(_size.X, 0.001f), h = MathF.Max(_size.Y, 0.001f);
        bool horizontal = w >= h;
        float radius = (horizontal ? h : w) / 2f;
        float straight = (horizontal ? w : h) - 2f * radius;
        if (straight <= 0.0001f)
        {
            into.Add(body.CreateCircle(radius, Density, centre));
            return;
        }
        var axis = horizontal ? new AetherVector2(straight / 2f, 0) : new AetherVector2(0, straight / 2f);
        into.Add(horizontal
            ? body.CreateRectangle(straight, 2f * radius, Density, centre)
            : body.CreateRectangle(2f * radius, straight, Density, centre));
        into.Add(body.CreateCircle(radius, Density, centre + axis));
        into.Add(body.CreateCircle(radius, Density, centre - axis));
    }
}

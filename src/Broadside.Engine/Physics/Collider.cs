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
        Vector2 centre = Owner.Entity != Entity ? InBodyFrame(Entity.Transform, Owner.Entity.Transform, _offset) : _offset;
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

    // The world round trip (the owner's InverseTransformPoint of the shape's TransformPoint), with the owner's own
    // world position left out of both: a shape on a child sits at the same place in its body wherever the tree was
    // built, not off by the rounding of the spot it was spawned at.
    private static Vector2 InBodyFrame(Transform shape, Transform owner, Vector2 offset)
    {
        var fromOwner = Vector2.Zero;
        for (var t = shape; t != owner && t.Parent != null; t = t.Parent)
        {
            var parent = t.Parent;
            fromOwner = Rotate(parent.LossyScale * new Vector2(t.LocalPosition.X, t.LocalPosition.Y), parent.Rotation) + fromOwner;
        }
        var point = fromOwner + Rotate(shape.LossyScale * offset, shape.Rotation);
        var back = Rotate(point, -owner.Rotation);
        var s = owner.LossyScale;
        return new Vector2(s.X == 0 ? 0 : back.X / s.X, s.Y == 0 ? 0 : back.Y / s.Y);
    }

    private static Vector2 Rotate(Vector2 v, float degrees)
    {
        float r = degrees * (MathF.PI / 180f);
        float c = MathF.Cos(r), sn = MathF.Sin(r);
        return new Vector2(v.X * c - v.Y * sn, v.X * sn + v.Y * c);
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

/// <summary>
/// A stadium: a box with round ends along its longer side. It is built as one convex octagon (with Aether's thin
/// skin round it) rather than a box and two circles: a crowd of ships then makes a third of the contact records and
/// broad-phase entries. Its outline stays within <see cref="Deviation"/> of the true stadium.
/// </summary>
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

    // Aether rounds every polygon by this much: the octagon is built that much inside the outline it stands for.
    private const float Skin = nkast.Aether.Physics2D.Settings.PolygonRadius;

    // Each octagon corner stands for 45° of a round end. Corners at 22.5° and 67.5° from the long axis, pushed out
    // so the outline swings equally outside (at the corners) and inside (mid-edge and along the flat sides):
    // R·cos 22.5° = ρ(1 − d) and R = ρ(1 + d), with ρ the end's radius less the skin.
    private static readonly float Ripple = (1f - MathF.Cos(MathF.PI / 8f)) / (1f + MathF.Cos(MathF.PI / 8f));
    private static readonly float CornerRadius = 1f + Ripple;
    private static readonly float Cos22 = MathF.Cos(MathF.PI / 8f), Sin22 = MathF.Sin(MathF.PI / 8f);

    /// <summary>
    /// How far, at most, the built outline strays from the true stadium of <see cref="Size"/>, in world units
    /// (under 4% of the end's radius for an octagon; a quarter of the straight part for a near-round one built as a circle).
    /// </summary>
    public float Deviation
    {
        get
        {
            var (radius, straight) = Measures();
            return Plan(radius, straight) switch
            {
                Build.Circle => straight / 4f,
                Build.Octagon => Ripple * (radius - Skin),
                _ => Skin,
            };
        }
    }

    private enum Build { Circle, Octagon, BoxAndCircles }

    private (float Radius, float Straight) Measures()
    {
        float w = MathF.Max(_size.X, 0.001f), h = MathF.Max(_size.Y, 0.001f);
        float radius = MathF.Min(w, h) / 2f;
        return (radius, MathF.Max(w, h) - 2f * radius);
    }

    private static Build Plan(float radius, float straight)
    {
        // Thinner than two skins: an octagon cannot be built inside the skin.
        if (radius < 2f * Skin) return straight <= 0.0001f ? Build.Circle : Build.BoxAndCircles;
        // A circle reaching a quarter of the straight part past the end's radius strays straight / 4 at most: while
        // that is below the octagon's ripple, it is the closer shape.
        return straight / 4f <= Ripple * (radius - Skin) ? Build.Circle : Build.Octagon;
    }

    internal override void BuildFixtures(nkast.Aether.Physics2D.Dynamics.Body body, AetherVector2 centre, List<Fixture> into)
    {
        var (radius, straight) = Measures();
        bool horizontal = _size.X >= _size.Y;
        // The mass a box and two whole circles gave the hull, which pushes between ships have always used.
        float mass = straight <= 0.0001f ? MathF.PI * radius * radius : 2f * radius * straight + 2f * MathF.PI * radius * radius;
        switch (Plan(radius, straight))
        {
            case Build.Circle:
            {
                float r = radius + straight / 4f;
                into.Add(body.CreateCircle(r, mass / (MathF.PI * r * r), centre));
                return;
            }
            case Build.BoxAndCircles:
            {
                var axis = horizontal ? new AetherVector2(straight / 2f, 0) : new AetherVector2(0, straight / 2f);
                into.Add(horizontal
                    ? body.CreateRectangle(straight, 2f * radius, Density, centre)
                    : body.CreateRectangle(2f * radius, straight, Density, centre));
                into.Add(body.CreateCircle(radius, Density, centre + axis));
                into.Add(body.CreateCircle(radius, Density, centre - axis));
                return;
            }
        }
        float half = straight / 2f, corner = (radius - Skin) * CornerRadius;
        // A corner's offsets from its end's centre: (far, near) at 22.5° from the axis, (near, far) at 67.5°.
        float near = corner * Sin22, far = corner * Cos22;
        Span<float> along = stackalloc float[] { half + far, half + near, -half - near, -half - far, -half - far, -half - near, half + near, half + far };
        Span<float> across = stackalloc float[] { near, far, far, near, -near, -far, -far, -near };
        var v = new nkast.Aether.Physics2D.Common.Vertices(8);
        float area = 0f;
        for (int i = 0; i < 8; i++)
        {
            int j = (i + 1) & 7;
            area += along[i] * across[j] - along[j] * across[i];
            v.Add(horizontal ? new AetherVector2(centre.X + along[i], centre.Y + across[i]) : new AetherVector2(centre.X + across[i], centre.Y + along[i]));
        }
        into.Add(body.CreatePolygon(v, mass / (area / 2f)));
    }
}

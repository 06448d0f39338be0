using System.Numerics;

namespace Broadside.Engine;

/// <summary>
/// Position, rotation (degrees about the axis out of the screen) and scale, relative to the parent;
/// the world values compose the parent chain.
/// </summary>
public sealed class Transform
{
    private readonly List<Transform> _children = new();
    private Vector3 _localPosition;
    private float _localRotation;
    private Vector2 _localScale = Vector2.One;

    internal Transform(Entity entity) => Entity = entity;

    public Entity Entity { get; }
    public Transform? Parent { get; private set; }
    public IReadOnlyList<Transform> Children => _children;
    public int ChildCount => _children.Count;
    public Transform GetChild(int index) => _children[index];

    public Vector3 LocalPosition
    {
        get => _localPosition;
        set { _localPosition = value; Entity.TransformChanged(); }
    }

    public float LocalRotation
    {
        get => _localRotation;
        set { _localRotation = value; Entity.TransformChanged(); }
    }

    public Vector2 LocalScale
    {
        get => _localScale;
        set { _localScale = value; Entity.TransformChanged(); }
    }

    /// <summary>World position; z is carried along unchanged by parents.</summary>
    public Vector3 Position
    {
        get
        {
            if (Parent == null) return _localPosition;
            var p = Parent;
            Vector2 xy = p.TransformPoint(new Vector2(_localPosition.X, _localPosition.Y));
            return new Vector3(xy, p.Position.Z + _localPosition.Z);
        }
        set
        {
            if (Parent == null)
            {
                LocalPosition = value;
                return;
            }
            Vector2 local = Parent.InverseTransformPoint(new Vector2(value.X, value.Y));
            LocalPosition = new Vector3(local, value.Z - Parent.Position.Z);
        }
    }

    /// <summary>World rotation in degrees.</summary>
    public float Rotation
    {
        get => Parent == null ? _localRotation : Parent.Rotation + _localRotation;
        set => LocalRotation = Parent == null ? value : value - Parent.Rotation;
    }

    public Vector2 LossyScale => Parent == null ? _localScale : Parent.LossyScale * _localScale;

    /// <summary>The x axis of this transform in the world (where a ship at rotation 0 points).</summary>
    public Vector2 Right
    {
        get
        {
            float r = Rotation * (MathF.PI / 180f);
            return new Vector2(MathF.Cos(r), MathF.Sin(r));
        }
    }

    public Vector2 TransformPoint(Vector2 local)
    {
        Vector2 s = LossyScale;
        float r = Rotation * (MathF.PI / 180f);
        float c = MathF.Cos(r), sn = MathF.Sin(r);
        var scaled = new Vector2(local.X * s.X, local.Y * s.Y);
        var p = Position;
        return new Vector2(p.X + scaled.X * c - scaled.Y * sn, p.Y + scaled.X * sn + scaled.Y * c);
    }

    public Vector2 InverseTransformPoint(Vector2 world)
    {
        Vector2 s = LossyScale;
        float r = -Rotation * (MathF.PI / 180f);
        float c = MathF.Cos(r), sn = MathF.Sin(r);
        var p = Position;
        float dx = world.X - p.X, dy = world.Y - p.Y;
        float x = dx * c - dy * sn, y = dx * sn + dy * c;
        return new Vector2(s.X == 0 ? 0 : x / s.X, s.Y == 0 ? 0 : y / s.Y);
    }

    /// <summary>A move longer than this within one step is a jump (a respawn, a reused patch): drawn at once, not smeared.
    /// Far above anything that sails (physics stops a body at 2 units a step).</summary>
    public const float JumpDistance = 1.5f;

    /// <summary>Position, rotation and scale in the world in one walk up the parents; the same arithmetic, in the same
    /// order, as <see cref="Position"/>, <see cref="Rotation"/> and <see cref="LossyScale"/> (which walk it again and
    /// again), so the same values to the last bit.</summary>
    internal void WorldPose(out Vector3 position, out float rotation, out Vector2 scale)
    {
        if (Parent == null)
        {
            position = _localPosition;
            rotation = _localRotation;
            scale = _localScale;
            return;
        }
        Parent.WorldPose(out var p, out float pr, out var ps);
        float r = pr * (MathF.PI / 180f);
        float c = MathF.Cos(r), sn = MathF.Sin(r);
        var scaled = new Vector2(_localPosition.X * ps.X, _localPosition.Y * ps.Y);
        position = new Vector3(p.X + scaled.X * c - scaled.Y * sn, p.Y + scaled.X * sn + scaled.Y * c, p.Z + _localPosition.Z);
        rotation = pr + _localRotation;
        scale = ps * _localScale;
    }

    /// <summary>Drawn at its current pose, and so are its children, until the next step saves poses again: a jump that
    /// is not smeared across the frames drawn between two steps.</summary>
    public void SnapDrawnPose()
    {
        Entity.Scene.ForgetPose(Entity.Id);
        for (int i = 0; i < _children.Count; i++) _children[i].SnapDrawnPose();
    }

    /// <summary>
    /// The world pose to draw <paramref name="alpha"/> of the way from the start of the last step to its end: its end
    /// exactly at 1 (or above), the short way round for the rotation. An entity with no pose saved at the start of
    /// the last step (made in it, inactive then, snapped) or that jumped is drawn where it is.
    /// </summary>
    public void DrawnPose(float alpha, out Vector3 position, out float rotation)
    {
        WorldPose(out position, out rotation, out _);
        if (!(alpha < 1f) || !Entity.Scene.PreviousPose(Entity.Id, out var previous, out float previousRotation)) return;
        if (alpha < 0f) alpha = 0f;
        var current = new Vector2(position.X, position.Y);
        var move = current - previous;
        if (move.LengthSquared() > JumpDistance * JumpDistance) return;
        var drawn = previous + move * alpha;
        position = new Vector3(drawn.X, drawn.Y, position.Z);
        float turn = rotation - previousRotation;
        turn -= 360f * MathF.Round(turn / 360f);
        rotation -= turn * (1f - alpha);
    }

    /// <summary>Re-parents, keeping the world position and rotation when <paramref name="keepWorld"/> is set.</summary>
    public void SetParent(Transform? parent, bool keepWorld = true)
    {
        if (parent == Parent) return;
        for (var p = parent; p != null; p = p.Parent)
            if (p == this) throw new InvalidOperationException("A transform cannot become its own descendant.");
        Vector3 worldPos = Position;
        float worldRot = Rotation;
        bool wasActive = Entity.ActiveInHierarchy;
        Parent?._children.Remove(this);
        Parent = parent;
        parent?._children.Add(this);
        if (keepWorld)
        {
            Position = worldPos;
            Rotation = worldRot;
        }
        else
        {
            Entity.TransformChanged();
        }
        Entity.HierarchyChanged(wasActive);
    }

    internal void Restore(FreshEntity fresh, FreshTree tree)
    {
        _localPosition = fresh.Position;
        _localRotation = fresh.Rotation;
        _localScale = fresh.Scale;
        Parent = fresh.Parent < 0 ? null : tree.Entities[fresh.Parent].Transform;
        _children.Clear();
        for (int i = 0; i < fresh.Children.Length; i++) _children.Add(tree.Entities[fresh.Children[i]].Transform);
    }

    internal void DetachForRemoval()
    {
        Parent?._children.Remove(this);
        Parent = null;
    }
}

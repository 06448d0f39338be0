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

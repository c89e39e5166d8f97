namespace Engine;

/// <summary>
/// Base of the physics shapes. A collider is part of the physics world while it is enabled and
/// its object is active; it follows its object's transform (position, rotation, lossy scale) and
/// is seen by queries through its object's layer.
/// </summary>
public abstract class Collider : Component
{
    private bool _isTrigger;
    /// <summary>Bumped whenever any collider becomes or stops being a trigger.</summary>
    internal static int TriggerVersion;
    internal ColliderProxy? _proxy;

    /// <summary>A trigger reports overlaps (enter, stay, exit) but blocks nothing.</summary>
    public bool IsTrigger
    {
        get => _isTrigger;
        set
        {
            if (_isTrigger == value) return;
            _isTrigger = value;
            TriggerVersion++;
            ShapeChanged();
        }
    }

    /// <summary>The rigid body this collider moves with (on its object or a parent), or none.</summary>
    public Rigidbody? AttachedRigidbody
    {
        get
        {
            var rb = GetComponentInParent<Rigidbody>();
            return rb != null ? rb : null;
        }
    }

    /// <summary>World-space bounding box of the collider.</summary>
    public void GetWorldBounds(out Vector3 min, out Vector3 max)
    {
        var b = BuildShape().Bounds();
        min = b.Min; max = b.Max;
    }

    /// <summary>The point of the collider nearest to a world point (the point itself when inside).</summary>
    public Vector3 ClosestPoint(Vector3 point)
    {
        var s = BuildShape();
        if (s.Kind == ShapeKind.Capsule)
        {
            var c = Geo.ClosestOnSegment(s.A, s.B, point);
            var d = point - c;
            float l = d.Length();
            return l <= s.Radius ? point : c + d / l * s.Radius;
        }
        var lp = s.ToLocal(point);
        var cl = Vector3.Clamp(lp, -s.Half, s.Half);
        return s.ToWorld(cl);
    }

    /// <summary>Ray against this collider alone (triggers and layers are not considered).</summary>
    public bool Raycast(Ray ray, out RaycastHit hit, float maxDistance)
    {
        hit = default;
        var d = Mathx.NormalizeSafe(ray.Direction);
        if (d == Vector3.Zero) return false;
        if (!BuildShape().Raycast(ray.Origin, d, maxDistance, out float t, out var n)) return false;
        hit = new RaycastHit(this, ray.Origin + d * t, n, t);
        return true;
    }

    internal abstract WorldShape BuildShape();

    /// <summary>Shape parameters changed: the physics world picks the new shape up before its next query.</summary>
    protected void ShapeChanged() => _proxy?.System.MarkDirty(_proxy);

    protected internal override void OnEnable() => World.Current.GetSystem<PhysicsSystem>().Register(this);

    protected internal override void OnDisable() => World.Current.FindSystem<PhysicsSystem>()?.Unregister(this);

    protected internal override void OnCloned(Component source)
    {
        if (_proxy is not null && !ReferenceEquals(_proxy.Collider, this)) _proxy = null; // the copy's own comes with its OnEnable
    }

    internal static float MaxAbs(float a, float b) => MathF.Max(MathF.Abs(a), MathF.Abs(b));
    internal static float MaxAbs(Vector3 v) => MathF.Max(MathF.Abs(v.X), MathF.Max(MathF.Abs(v.Y), MathF.Abs(v.Z)));
}

public sealed class BoxCollider : Collider
{
    private Vector3 _center;
    private Vector3 _size = Vector3.One;

    public Vector3 Center { get => _center; set { _center = value; ShapeChanged(); } }
    public Vector3 Size { get => _size; set { _size = value; ShapeChanged(); } }

    internal override WorldShape BuildShape()
    {
        var t = Transform;
        return WorldShape.Box(t.TransformPoint(_center), t.Rotation, _size * t.LossyScale * 0.5f);
    }
}

public sealed class SphereCollider : Collider
{
    private Vector3 _center;
    private float _radius = 0.5f;

    public Vector3 Center { get => _center; set { _center = value; ShapeChanged(); } }
    public float Radius { get => _radius; set { _radius = value; ShapeChanged(); } }

    internal override WorldShape BuildShape()
    {
        var t = Transform;
        return WorldShape.Sphere(t.TransformPoint(_center), _radius * MaxAbs(t.LossyScale));
    }
}

/// <summary>Axis of a capsule in its object's local space.</summary>
public enum CapsuleDirection { X = 0, Y = 1, Z = 2 }

public sealed class CapsuleCollider : Collider
{
    private Vector3 _center;
    private float _radius = 0.5f;
    private float _height = 2f;
    private CapsuleDirection _direction = CapsuleDirection.Y;

    public Vector3 Center { get => _center; set { _center = value; ShapeChanged(); } }
    public float Radius { get => _radius; set { _radius = value; ShapeChanged(); } }
    /// <summary>Full height, end caps included (a height below twice the radius makes a sphere).</summary>
    public float Height { get => _height; set { _height = value; ShapeChanged(); } }
    public CapsuleDirection Direction { get => _direction; set { _direction = value; ShapeChanged(); } }

    internal override WorldShape BuildShape()
    {
        var t = Transform;
        var s = t.LossyScale;
        Vector3 axis; float axisScale, radiusScale;
        switch (_direction)
        {
            case CapsuleDirection.X: axis = Vector3.UnitX; axisScale = MathF.Abs(s.X); radiusScale = MaxAbs(s.Y, s.Z); break;
            case CapsuleDirection.Z: axis = Vector3.UnitZ; axisScale = MathF.Abs(s.Z); radiusScale = MaxAbs(s.X, s.Y); break;
            default: axis = Vector3.UnitY; axisScale = MathF.Abs(s.Y); radiusScale = MaxAbs(s.X, s.Z); break;
        }
        float r = _radius * radiusScale;
        float half = MathF.Max(0f, _height * axisScale * 0.5f - r);
        var c = t.TransformPoint(_center);
        var dir = t.TransformDirection(axis);
        return WorldShape.Capsule(c - dir * half, c + dir * half, r);
    }
}

/// <summary>A contact between two non-trigger colliders.</summary>
public sealed class Collision
{
    public Collider? Collider { get; init; }
    public GameObject? GameObject => Collider == null ? null : Collider!.GameObject;
    public Transform? Transform => Collider == null ? null : Collider!.Transform;
    public Rigidbody? Rigidbody => Collider == null ? null : Collider!.AttachedRigidbody;
    public Vector3 Point { get; init; }
    /// <summary>Points away from the other collider, towards the receiver.</summary>
    public Vector3 Normal { get; init; }
    public Vector3 RelativeVelocity { get; init; }
}

/// <summary>Result of a ray cast.</summary>
public readonly struct RaycastHit
{
    public RaycastHit(Collider collider, Vector3 point, Vector3 normal, float distance)
    {
        Collider = collider; Point = point; Normal = normal; Distance = distance;
    }

    public Collider Collider { get; }
    public GameObject GameObject => Collider.GameObject;
    public Transform Transform => Collider.Transform;
    public Rigidbody? Rigidbody => Collider.AttachedRigidbody;
    public Vector3 Point { get; }
    public Vector3 Normal { get; }
    public float Distance { get; }
}

/// <summary>Whether a query sees trigger colliders.</summary>
public enum QueryTriggerInteraction
{
    /// <summary>Follow <see cref="Physics.QueriesHitTriggers"/> (false unless changed).</summary>
    UseGlobal,
    Ignore,
    Collide,
}

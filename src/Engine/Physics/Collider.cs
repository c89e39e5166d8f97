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

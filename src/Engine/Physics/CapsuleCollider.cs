/*
 * Turns a local centre, radius, height and axis into the world-space capsule that the base class
 * uses for bounds, closest point and ray tests. Setters only mark the registered proxy dirty, and
 * do nothing without one; BuildShape reads the transform afresh on each call.
 */
namespace Engine;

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
        // The radius takes the larger scale of the two cross axes, so uneven scaling still gives a
        // round section.
        switch (_direction)
        {
            case CapsuleDirection.X: axis = Vector3.UnitX; axisScale = MathF.Abs(s.X); radiusScale = MaxAbs(s.Y, s.Z); break;
            case CapsuleDirection.Z: axis = Vector3.UnitZ; axisScale = MathF.Abs(s.Z); radiusScale = MaxAbs(s.X, s.Y); break;
            default: axis = Vector3.UnitY; axisScale = MathF.Abs(s.Y); radiusScale = MaxAbs(s.X, s.Z); break;
        }
        float r = _radius * radiusScale;
        // Distance from the centre to each cap's centre: height 2, radius 0.5, scale 1 give 0.5.
        // Scale (2, 1, 1) along Y makes r 1 and half 0, a sphere.
        float half = MathF.Max(0f, _height * axisScale * 0.5f - r);
        var c = t.TransformPoint(_center);
        var dir = t.TransformDirection(axis);
        return WorldShape.Capsule(c - dir * half, c + dir * half, r);
    }
}

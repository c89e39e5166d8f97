/*
 * Holds a sphere in local space and builds its world shape through the transform.
 */
namespace Engine;

public sealed class SphereCollider : Collider
{
    private Vector3 _center;
    private float _radius = 0.5f;

    public Vector3 Center { get => _center; set { _center = value; ShapeChanged(); } }
    public float Radius { get => _radius; set { _radius = value; ShapeChanged(); } }

    internal override WorldShape BuildShape()
    {
        var t = Transform;
        // A sphere has one radius, so MaxAbs reduces the scale to one factor.
        return WorldShape.Sphere(t.TransformPoint(_center), _radius * MaxAbs(t.LossyScale));
    }
}

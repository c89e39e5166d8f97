/*
 * Keeps a box's centre and full size in local space; BuildShape turns them into a world box of
 * half extents whenever one is wanted.
 */
namespace Engine;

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

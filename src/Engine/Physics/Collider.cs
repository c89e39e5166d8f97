namespace Engine;

/// <summary>Base of the physics shapes. The physics module fills in the shapes and queries.</summary>
public abstract class Collider : Component
{
    public bool IsTrigger { get; set; }
}

/// <summary>A contact between two non-trigger colliders.</summary>
public sealed class Collision
{
    public Collider? Collider { get; init; }
    public GameObject? GameObject => Collider?.GameObject;
    public Vector3 Point { get; init; }
    public Vector3 Normal { get; init; }
    public Vector3 RelativeVelocity { get; init; }
}

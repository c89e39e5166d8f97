namespace Engine;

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

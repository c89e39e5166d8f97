/*
 * Moves its object towards a destination each frame, switching from a growing far speed to a
 * distance-based near speed.
 */
using Engine;

namespace Game;

/// <summary>Glides its object to a destination: fast while far (and faster the longer), easing in near it.</summary>
public class PromoMoveCameraToObject : Component
{
    public float currentSpeed;
    public GameObject? destination;
    public float baseSpeed = 1.5f;
    public float peakSpeed = 4f;
    public float decelerationDistance = 1f;
    public float accelerationRate = 0.03f;

    protected override void Update()
    {
        if (!destination) return;
        var target = destination!.Transform.Position;
        float d = Vector3.Distance(Transform.Position, target);
        float dt = Time.DeltaTime;
        if (d > decelerationDistance)
        {
            Transform.Position = Mathx.MoveTowards(Transform.Position, target, peakSpeed * dt);
            // The gain is kept, and easing starts from this raised value, so speed does not jump
            // at the boundary.
            peakSpeed += accelerationRate * dt;
            return;
        }
        // With the default speeds, half the deceleration distance gives 1.5 + 0.5 * 2.5 = 2.75.
        currentSpeed = baseSpeed + Math.Clamp(d / decelerationDistance, 0f, 1f) * (peakSpeed - baseSpeed);
        Transform.Position = Mathx.MoveTowards(Transform.Position, target, currentSpeed * dt);
    }
}

/*
 * Glides an object to a place and heading set from outside: the caller fills targetPosition and
 * targetRotationY and raises isMoving and isRotating, and Update clears each flag on arrival. A
 * target farther than distanceThreshold is jumped to.
 */
using Engine;
using Protocol;

namespace Game;

/// <summary>Moves a remote avatar toward its last reported place and heading.</summary>
public class SmoothMovement : Component
{
    public float maxSpeed = 10f;
    public float minSpeed = 1f;
    public float slowDownDistance = 2f;
    public float distanceThreshold = 10f;
    public Vector3 targetPosition;
    public float targetRotationY;
    public bool isMoving;
    public bool isRotating;

    /// <summary>The speed at a distance d from the target: 1 to 10 m/s over the first 2 m, and again up to 10 m.</summary>
    public static float SpeedAt(float d, float min, float max, float slow, float threshold)
    {
        // With the default fields, d = 1 gives t = 0.5 and 5.5 m/s, and so does d = 6, as (6 - 2)
        // / 8 = 0.5.
        float t = d > slow ? Math.Clamp((d - slow) / (threshold - slow), 0f, 1f) : Math.Clamp(d / slow, 0f, 1f);
        return min + (max - min) * t;
    }

    protected override void Update()
    {
        if (isMoving)
        {
            var pos = Transform.Position;
            float d = Vector3.Distance(pos, targetPosition);
            if (d > distanceThreshold)
            {
                Transform.Position = targetPosition;
                isMoving = false;
                isRotating = false;
                return;
            }
            float step = SpeedAt(d, minSpeed, maxSpeed, slowDownDistance, distanceThreshold) * Time.DeltaTime;
            // Landing exactly when the step covers the distance prevents overshoot, and also
            // avoids dividing by zero when d is 0.
            Transform.Position = step >= d ? targetPosition : pos + (targetPosition - pos) / d * step;
            if (Vector3.DistanceSquared(Transform.Position, targetPosition) < 1e-10f) isMoving = false;
        }
        if (isRotating)
        {
            var target = Mathx.Euler(0f, targetRotationY, 0f);
            var now = Transform.Rotation;
            // A quaternion and its negative are the same rotation, hence the absolute value.
            if (MathF.Abs(Quaternion.Dot(now, target)) > 0.999999f)
            {
                Transform.Rotation = target;
                isRotating = false;
            }
            else Transform.Rotation = Quaternion.Slerp(now, target, Math.Clamp(Time.DeltaTime * maxSpeed, 0f, 1f));
        }
    }
}

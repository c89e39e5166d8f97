/*
 * Swings the local rotation between tilts of alternating sign until the size runs out.
 * TriggerShake sets the first target, and Update slerps toward it for tiltTime seconds, then flips
 * the sign and takes one degree off.
 */
using Engine;

namespace Game;

/// <summary>The weapon camera's tilt shake: swings of falling size with alternating sign.</summary>
public class CameraShakeTilt : Component
{
    public float tiltAngle = 30f;
    public float tiltTime = 0.04f;
    public int Coeff = 1;
    public Quaternion targetRotation = Quaternion.Identity;
    public float timeElapsed;
    public bool isShake;

    public void TriggerShake(float _tiltAngle, float _tiltTime)
    {
        if (isShake)
        {
            // A hit during a shake just renews the size, which counts from the next swing; the
            // current target and timing carry on, so the view does not jump.
            tiltAngle = _tiltAngle;
            return;
        }
        tiltAngle = _tiltAngle;
        tiltTime = _tiltTime;
        isShake = true;
        float a = Coeff * _tiltAngle;
        targetRotation = Mathx.Euler(a, 0f, a);
        timeElapsed = 0f;
    }

    protected override void Update()
    {
        if (!isShake) return;
        if (timeElapsed < tiltTime)
        {
            Transform.LocalRotation = Mathx.Slerp(Transform.LocalRotation, targetRotation, timeElapsed / tiltTime);
            timeElapsed += Time.DeltaTime;
            return;
        }
        timeElapsed = 0f;
        Coeff = Coeff < 0 ? 1 : -1;
        tiltAngle -= 1f;
        // A size of 3 gives targets of 3, 2, 1 and 0 degrees with alternating signs. Zero still
        // gets its swing, which levels the camera, and the step to -1 ends the shake.
        if (tiltAngle < 0f)
        {
            tiltAngle = 0f;
            isShake = false;
        }
        float a = tiltAngle * Coeff;
        targetRotation = Mathx.Euler(a, 0f, a);
    }
}


/*
 * Registers itself with StaticModelsAnim, which then calls _Action or _DeAction again and again by
 * the player's distance. Each call starts one routine and stops the opposite one, so the two never
 * write the rotation against each other.
 */
using System.Collections;
using Engine;

namespace Game;

/// <summary>Turns to face the player while near and back to its start rotation in half a second.</summary>
public class StaticModelsRotate : StaticModelsClass
{
    public const float ReturnSeconds = 0.5f;

    private Routine? _turning;
    private Routine? _returning;
    public Quaternion initialRotation = Quaternion.Identity;

    protected override void Start()
    {
        initialRotation = Transform.Rotation;
        // The first model to start creates the shared checker; _Initialization has to come before
        // the Add, since it makes a new list.
        if (!StaticModelsAnim.instance)
            new GameObject("StaticModelsAnim").AddComponent<StaticModelsAnim>()._Initialization();
        StaticModelsAnim.instance!._AnimatedBots.Add(this);
    }

    public override void _Action()
    {
        // The call repeats while the player is near, so a running turn is left alone.
        if (_turning != null && _turning.IsRunning) return;
        if (_returning != null) { StopRoutine(_returning); _returning = null; }
        _turning = StartRoutine(RotateTowardsTarget());
    }

    public override void _DeAction()
    {
        if (_turning != null) { StopRoutine(_turning); _turning = null; }
        if (_returning == null || !_returning.IsRunning) _returning = StartRoutine(ReturnToInitialRotation());
    }

    private IEnumerator RotateTowardsTarget()
    {
        while (true)
        {
            if (PlayerView.TryGetPlayerPosition(out var player))
            {
                var to = player - Transform.Position;
                var look = to.Length() <= 1e-5f ? Vector3.Zero : Vector3.Normalize(to);
                // A player at the model's own position gives no direction to look in, so the
                // identity rotation is used.
                var target = look == Vector3.Zero ? Quaternion.Identity : Mathx.LookRotation(look);
                // Covers a share of the remaining angle each frame, about a tenth at 60 frames a
                // second, so the turn slows as it nears the target.
                Transform.Rotation = Mathx.Slerp(Transform.Rotation, target, 6f * Time.DeltaTime);
            }
            yield return null;
        }
    }

    private IEnumerator ReturnToInitialRotation()
    {
        var start = Transform.Rotation;
        float t = 0f;
        while (t < ReturnSeconds)
        {
            t += Time.DeltaTime;
            Transform.Rotation = Mathx.Slerp(start, initialRotation, t / ReturnSeconds);
            yield return null;
        }
        // The last step can overshoot the half second, so the exact start rotation is set at the
        // end.
        Transform.Rotation = initialRotation;
        _returning = null;
    }
}

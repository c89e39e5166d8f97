/*
 * Moves its object between two points in an endless routine: wait, walk to To, wait, walk to From.
 * From is not applied at the start, so the first leg begins wherever the object stands.
 */
using System.Collections;
using Engine;

namespace Game;

/// <summary>A bot that walks through the room's door and back, again and again.</summary>
public sealed class RoomBotWalk : Component
{
    public Vector3 From;
    public Vector3 To;
    public float Speed = 1.4f;
    public float Pause = 3f;

    protected override void Start() => StartRoutine(Walk());

    private IEnumerator Walk()
    {
        while (true)
        {
            yield return new WaitForSeconds(Pause);
            yield return WalkTo(To);
            yield return new WaitForSeconds(Pause);
            yield return WalkTo(From);
        }
    }

    private IEnumerator WalkTo(Vector3 target)
    {
        var dir = target - Transform.Position;
        // Within 0.001 units there is no usable direction to normalise, so the old facing stays.
        if (dir.LengthSquared() > 1e-6f) Transform.Rotation = Mathx.LookRotation(Vector3.Normalize(dir));
        while (Vector3.Distance(Transform.Position, target) > 0.01f)
        {
            // Scaled by frame time: at speed 1.4, a 0.02 s frame moves 0.028 units.
            Transform.Position = Mathx.MoveTowards(Transform.Position, target, Speed * Time.DeltaTime);
            yield return null;
        }
    }
}

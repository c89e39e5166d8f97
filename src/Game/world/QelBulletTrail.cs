using Engine;

namespace Game;

/// <summary>The streak of a shot: flies at a fixed speed to its end point and goes there, or after 2 s.</summary>
public class QelBulletTrail : Component
{
    public Vector3 target;
    private float speed = 100f;
    public float destroyDistance = 0.5f;
    private Vector3 direction;

    protected override void Start()
    {
        var to = target - Transform.Position;
        direction = to.Length() <= 1e-5f ? Vector3.Zero : Vector3.Normalize(to);
        if (direction != Vector3.Zero) Transform.Rotation = Mathx.LookRotation(direction);
        Destroy(GameObject, 2f);
    }

    protected override void Update()
    {
        Transform.Position += direction * (speed * Time.DeltaTime);
        if (Vector3.Distance(Transform.Position, target) < destroyDistance) Destroy(GameObject);
    }
}

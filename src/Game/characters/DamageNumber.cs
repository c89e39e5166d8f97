/*
 * Two components that move one damage number: text3Ddamage turns and lifts it, moveDamage pushes
 * it sideways. Each keeps its own clock, and whichever runs out first destroys the shared object.
 */
using Engine;

namespace Game;

/// <summary>Drifts a damage number sideways at 2 units a second and removes it after 2 s.</summary>
public class moveDamage : Component
{
    public Vector3 randomDirection;
    private float _age = -1f;

    protected override void Start()
    {
        if (Kivamet._FPSController) Transform.LookAt(Kivamet._FPSController!.Transform.Position);
        var p = Rand.InsideUnitSphere;
        // Height is dropped so the drift stays horizontal; a sample too close to vertical gives
        // zero instead of normalizing almost nothing.
        var flat = new Vector3(p.X, 0f, p.Z);
        randomDirection = flat.Length() > 1e-5f ? Vector3.Normalize(flat) : Vector3.Zero;
    }

    protected override void Update()
    {
        Transform.Position += randomDirection * 2f * Time.DeltaTime;
        // The -1 start marks the first update, which only sets the age to 0, so that frame's time
        // is not counted.
        if (_age < 0f) _age = 0f;
        else _age += Time.DeltaTime;
        if (_age >= 2f) Destroy(GameObject);
    }
}

/// <summary>The floating number: faces the player about the vertical axis and rises.</summary>
public class text3Ddamage : Component
{
    public TextMesh3D? _TMP_Text;
    public float _TimeLife = 10f;

    protected override void Update()
    {
        if (Kivamet._FPSController)
        {
            var d = Transform.Position - Kivamet._FPSController!.Transform.Position;
            d.Y = 0f;
            if (d.LengthSquared() > 1e-8f)
            {
                var target = Mathx.LookRotation(Vector3.Normalize(d));
                // The turn is capped at 10 radians a second, converted to degrees.
                Transform.Rotation = Mathx.RotateTowards(Transform.Rotation, target, 10f * Mathx.Rad2Deg * Time.DeltaTime);
            }
        }
        Transform.Position += new Vector3(0f, 2f * Time.DeltaTime, 0f);
        _TimeLife -= Time.DeltaTime;
        if (_TimeLife <= 0f)
        {
            GameObject.SetActive(false);
            Destroy(GameObject);
        }
    }
}

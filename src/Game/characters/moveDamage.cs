/*
 * Turns the object towards the player once, then drifts it in a random horizontal direction until
 * it expires.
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
        var flat = new Vector3(p.X, 0f, p.Z);
        // An almost vertical sample has no usable direction, so the number stays put rather than
        // normalising a zero vector.
        randomDirection = flat.Length() > 1e-5f ? Vector3.Normalize(flat) : Vector3.Zero;
    }

    protected override void Update()
    {
        Transform.Position += randomDirection * 2f * Time.DeltaTime;
        // The first Update only moves the age from -1 to 0, so that frame's time isn't counted.
        if (_age < 0f) _age = 0f;
        else _age += Time.DeltaTime;
        if (_age >= 2f) Destroy(GameObject);
    }
}

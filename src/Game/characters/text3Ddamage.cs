/*
 * Each frame turns the number at a limited speed, lifts it, and counts _TimeLife down to its
 * removal.
 */
using Engine;

namespace Game;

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
            // Dropping the height keeps the turn upright; straight above or below the player
            // nothing is left to aim at, and the rotation stays.
            d.Y = 0f;
            if (d.LengthSquared() > 1e-8f)
            {
                var target = Mathx.LookRotation(Vector3.Normalize(d));
                // 10 radians a second is about 573 degrees, so a half turn takes about 0.3 s.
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

using Engine;

namespace Game;

// Stand-ins of the escape-game subsystem that the weapon HUDs and the bots use: the patrol markers,
// the timed remover and the shot trail. Each goes when its real class lands.

/// <summary>A patrol or run point marker.</summary>
public class ClassPoints0 : Component { }

/// <summary>A patrol or safe point marker.</summary>
public class ClassPoints1 : Component { }

/// <summary>Removes its object once its time has run out; the time stands still while the game is paused.</summary>
public class DestroyObject : Component
{
    public float _TimeLeft = 5f;

    protected override void Update()
    {
        if (Kivamet._GamePause) return;
        _TimeLeft -= Time.DeltaTime;
        if (_TimeLeft > 0f) return;
        GameObject.SetActive(false);
        Destroy(GameObject);
    }
}

/// <summary>The moving shot streak: flies to its target at 100 m/s and is gone there, or after 2 s.</summary>
public class QelBulletTrail : Component
{
    public Vector3 target;
    public float destroyDistance = 0.5f;
    private const float speed = 100f;
    private Vector3 direction;
    private float _age;

    protected override void Start()
    {
        var d = target - Transform.Position;
        direction = d.Length() > 1e-5f ? Vector3.Normalize(d) : Vector3.Zero;
        if (direction != Vector3.Zero) Transform.Rotation = Mathx.LookRotation(direction);
    }

    protected override void Update()
    {
        Transform.Position += direction * speed * Time.DeltaTime;
        _age += Time.DeltaTime;
        if (_age >= 2f || Vector3.Distance(Transform.Position, target) < destroyDistance) Destroy(GameObject);
    }
}

using Engine;

namespace Game;

/// <summary>
/// Scripted looks at the house for screenshots and frame figures. "HouseTour": a still view of
/// each room in turn, then the old woman chasing down the hall and her kill scene. "HouseWalk":
/// the player carried along a loop through every room in "hard" with both hunters about (hidden
/// from them, so the walk is never cut short by a catch).
/// </summary>
public class HouseTour : Component
{
    public bool _Walk;

    private sealed record View(float Until, Vector3 At, float Yaw, float Pitch);

    // seconds from the start of the scene
    private static readonly View[] Views =
    {
        new(4f, new Vector3(4.3f, 0f, 1.3f), -38f, -12f),     // bedroom
        new(8f, new Vector3(6.7f, 0f, 5.4f), 128f, -14f),     // kitchen
        new(12f, new Vector3(11.2f, 0f, 10.9f), -58f, -8f),   // living room
        new(16f, new Vector3(11.3f, -3f, 10.7f), -62f, -10f), // basement workshop
        new(20f, new Vector3(19.0f, -3f, 8.8f), 28f, -6f),    // garage
        new(24f, new Vector3(6.6f, 0f, 6.5f), 0f, 24f),       // the hall's ladder up to the attic hatch
    };

    private static readonly Vector3[] Loop =
    {
        new(4f, 0f, 2.5f), new(3f, 0f, 7.5f), new(9f, 0f, 8f), new(9f, 0f, 3.5f), new(9f, 0f, 8f), new(10.6f, 0f, 11.5f),
        new(6f, 0f, 15f), new(11f, 0f, 16.5f), new(13f, 0f, 17.6f), new(13f, -3f, 11f), new(6f, -3f, 14f), new(13f, -3f, 11f),
        new(17f, -3f, 11f), new(22f, -3f, 10f), new(22f, -3f, 16f), new(17f, -3f, 11f), new(13f, -3f, 11f), new(13f, 0f, 17.6f),
        new(10.6f, 0f, 11.5f), new(3f, 0f, 7.5f),
    };

    private bool _chaseSet;
    private int _leg;
    private float _along;

    protected override void Start()
    {
        var script = FindObjectOfType<LoadGameMatrel0>();
        // the tour brings its own hunter at its own time
        if (!_Walk && script) script!._SpawnMatrel = script._SpawnGrandpa = null;
    }

    protected override void Update()
    {
        var player = Kivamet._FPSController;
        if (!player) return;
        if (_Walk)
        {
            WalkStep(player!);
            return;
        }
        float t = Time.Now;
        foreach (var v in Views)
        {
            if (t >= v.Until) continue;
            Hold(player!, v.At, v.Yaw, v.Pitch);
            return;
        }
        if (_chaseSet) return;
        // the hall: the player at its west end, the old woman at its east end looking down it
        _chaseSet = true;
        Hold(player!, new Vector3(2.5f, 0f, 8f), 90f, -4f);
        Kivamet._LifesFull = 30;
        var woman = Resources.Spawn(SnManiac0.PathTemplate, new Vector3(16.5f, 0f, 8f), Mathx.Euler(0f, -90f, 0f));
        _ = woman;
    }

    private static void Hold(FPSController player, Vector3 at, float yaw, float pitch)
    {
        if (Vector3.Distance(player.Transform.Position, at) > 0.3f) player._SetPosition(at);
        player.bodyRotationX = yaw;
        player.camRotationY = pitch;
    }

    private void WalkStep(FPSController player)
    {
        Kivamet._StatePlayer = StatePlayerConst._Hide;
        var from = Loop[_leg];
        var to = Loop[(_leg + 1) % Loop.Length];
        float length = MathF.Max(0.01f, Vector3.Distance(from, to));
        _along += 2.5f * Time.DeltaTime;
        if (_along >= length)
        {
            _along -= length;
            _leg = (_leg + 1) % Loop.Length;
            return;
        }
        var at = Vector3.Lerp(from, to, _along / length);
        player._SetPosition(at);
        player.bodyRotationX = MathF.Atan2(to.X - from.X, to.Z - from.Z) * Mathx.Rad2Deg;
        player.camRotationY = -5f;
    }
}

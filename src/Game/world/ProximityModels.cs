/*
 * Spreads player-distance checks over frames: two managers each walk their own list, handling at
 * most one entry per frame. StaticModelsAnim calls _Action or _DeAction on the models registered
 * with it, and StaticModelsRotate answers by starting and stopping turning routines.
 * OptimizationObjectsManager instead switches whole objects on and off, and
 * OptimizationObjectKivamet registers its object there. Both managers are reached through a static
 * instance, which must be set before anything registers. With 60 entries, each one is looked at
 * about once in 60 frames, so reactions lag as a list grows.
 */
using System.Collections;
using Engine;

namespace Game;

/// <summary>Base of the models that wake up when the player comes near; the calls repeat every turn.</summary>
public class StaticModelsClass : Component
{
    public float _DistanceActivate = 15f;
    /// <summary>Inner radius inside which nothing is called; -1 for none.</summary>
    public float _DistanceActivateRadius = -1f;

    public virtual void _Action() { }
    public virtual void _DeAction() { }
}

/// <summary>A proximity model kind with no behaviour of its own; it never registers.</summary>
public class StaticModelsActivates : StaticModelsClass
{
}

/// <summary>Checks one registered proximity model a frame against the player's distance.</summary>
public class StaticModelsAnim : Component
{
    public static StaticModelsAnim? instance;

    public List<StaticModelsClass> _AnimatedBots = new();
    public int _Index;

    /// <summary>
    /// Call this before the first registration: it replaces the list, so models added earlier would
    /// be dropped.
    /// </summary>
    public void _Initialization()
    {
        instance = this;
        _AnimatedBots = new List<StaticModelsClass>();
        _Index = 0;
    }

    protected override void Update()
    {
        if (_AnimatedBots.Count == 0) return;
        if (_Index >= _AnimatedBots.Count) _Index = 0;
        var model = _AnimatedBots[_Index];
        if (!model)
        {
            // Removal moves the next entry into this index, so the index is not advanced; it wraps
            // only when the last entry was removed.
            _AnimatedBots.RemoveAt(_Index);
            if (_Index >= _AnimatedBots.Count) _Index = 0;
            return;
        }
        if (PlayerView.TryGetPlayerPosition(out var player))
        {
            float d = Vector3.Distance(model.Transform.Position, player);
            if (d <= model._DistanceActivate)
            {
                // Inside the inner radius neither method is called and the model keeps its current
                // behaviour. With radius 2 and distance 15, a player at 1 causes no call, at 10
                // _Action, at 20 _DeAction.
                if (model._DistanceActivateRadius == -1f || d >= model._DistanceActivateRadius) model._Action();
            }
            else model._DeAction();
        }
        _Index = (_Index + 1) % _AnimatedBots.Count;
    }

    protected override void OnDestroy()
    {
        // The check keeps an older manager's destruction from clearing a newer one's reference.
        if (instance == this) instance = null;
    }
}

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
        // The first model to start creates the shared manager, so the scene needs none placed in
        // it.
        if (!StaticModelsAnim.instance)
            new GameObject("StaticModelsAnim").AddComponent<StaticModelsAnim>()._Initialization();
        StaticModelsAnim.instance!._AnimatedBots.Add(this);
    }

    public override void _Action()
    {
        // _Action comes again on every turn, so a running routine is left alone. A return in
        // progress is stopped first, as both routines write the same rotation.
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
                // A player at the model's own position gives no direction to normalise, so the
                // target falls back to the identity rotation.
                var look = to.Length() <= 1e-5f ? Vector3.Zero : Vector3.Normalize(to);
                var target = look == Vector3.Zero ? Quaternion.Identity : Mathx.LookRotation(look);
                // Height is kept in the direction, so the model also tilts up or down. A 0.02 s
                // frame covers 12% of the remaining turn.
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
            // Blends from the rotation held when the return began, so the time is the same for any
            // angle: 0.25 s is halfway.
            Transform.Rotation = Mathx.Slerp(start, initialRotation, t / ReturnSeconds);
            yield return null;
        }
        // Sets the exact start rotation, whatever the last frame's fraction was.
        Transform.Rotation = initialRotation;
        _returning = null;
    }
}

/// <summary>Switches one registered object a frame on near the player and off farther away.</summary>
public class OptimizationObjectsManager : Component
{
    public static OptimizationObjectsManager? instance;

    public List<(GameObject obj, float distance)> objects = new();
    public int currentIndex;

    /// <summary>
    /// Set in Awake so that registrations made in Start can find the manager.
    /// </summary>
    protected override void Awake()
    {
        instance = this;
    }

    public void AddObject(GameObject obj, float distance) => objects.Add((obj, distance));

    protected override void Update()
    {
        if (objects.Count == 0) return;
        if (currentIndex >= objects.Count) currentIndex = 0;
        var (obj, distance) = objects[currentIndex];
        if (!obj)
        {
            objects.RemoveAt(currentIndex);
            if (currentIndex >= objects.Count) currentIndex = 0;
            return;
        }
        ProcessObject(obj, distance);
        currentIndex = (currentIndex + 1) % objects.Count;
    }

    private static void ProcessObject(GameObject obj, float distance)
    {
        // With no player position, objects keep their current active state.
        if (!PlayerView.TryGetPlayerPosition(out var player)) return;
        bool near = Vector3.Distance(obj.Transform.Position, player) <= distance;
        // A switched-off object stays in the list, so it is still measured and can come back on.
        if (obj.ActiveSelf != near) obj.SetActive(near);
    }

    protected override void OnDestroy()
    {
        if (instance == this) instance = null;
    }
}

/// <summary>Registers its object with the scene's distance culler.</summary>
public class OptimizationObjectKivamet : Component
{
    public float Distance;

    protected override void Start()
    {
        // Registration is tried once; if no manager exists by then, the object is left out of
        // distance switching.
        if (OptimizationObjectsManager.instance) OptimizationObjectsManager.instance!.AddObject(GameObject, Distance);
    }
}

/*
 * Runs the intro scene. MatrelPromo switches the shots by time, while PromoMatrel walks the hunter
 * to a mark, turns him to the camera and, after the strike, calls MatrelPromo._ActivatePromo5
 * through the static instance to start the last shot. CanvasSkipPromo cuts this short by raising
 * the event that MatrelPromo listens for in Start. The two camera components work on their own:
 * one moves its object to a destination, the other measures how far its object moved each frame
 * and adds bobbing and footsteps to match.
 */
using System.Collections;
using Engine;

namespace Game;

/// <summary>
/// The intro controller: five shots switched on a fixed timetable; the hunter's strike ends shot 4,
/// shot 5 ends with the level. Skipping goes to the level at once (behind the loading overlay).
/// </summary>
public class MatrelPromo : Component
{
    public const string EventSkip = "SkipPromo";
    public const string PathLaugh = "__Matrel/Sounds/MatrelLaugh";
    public const float LoadWait = 1.46f;

    public static MatrelPromo? instance;

    public GameObject? _Promo1, _Promo2, _Promo3, _Promo4, _Promo5;
    public Bots? _Bot0;

    protected override void Start()
    {
        instance = this;
        if (_Promo1) _Promo1!.SetActive(true);
        foreach (var shot in new[] { _Promo2, _Promo3, _Promo4, _Promo5 })
            if (shot) shot!.SetActive(false);
        Resources.Spawn(LoadGame.PathFxBlackWhite);
        // Times are absolute, since the routines run side by side: shot 1 lasts 5 s, shot 2 lasts
        // 10 s and shot 3 lasts 5 s. Shot 4 gets no end time, because the strike ends it.
        StartRoutine(Shot(5f, _Promo2, _Promo1, null));
        StartRoutine(Shot(15f, _Promo3, _Promo2, StartBot));
        StartRoutine(Shot(20f, _Promo4, _Promo3, null));
        EventManager.StartListening(EventSkip, SkipPromo, this);
    }

    protected override void OnDestroy()
    {
        EventManager.StopListening(EventSkip, SkipPromo);
        if (instance == this) instance = null;
    }

    private static IEnumerator Shot(float at, GameObject? next, GameObject? previous, Action? then)
    {
        yield return new WaitForSeconds(at);
        Resources.Spawn(LoadGame.PathFxBlackWhite);
        if (next) next!.SetActive(true);
        if (previous) previous!.SetActive(false);
        // Runs after the new shot is active, so StartBot switches on a bot whose shot is already
        // showing.
        then?.Invoke();
    }

    private void StartBot()
    {
        if (!_Bot0) return;
        _Bot0!.Enabled = true;
        var animator = _Bot0.GetComponentInChildren<Animator>();
        if (animator) animator!.SetOnly("walk");
    }

    public void SkipPromo(object? _) => StartRoutine(_LoadScene("Game"));

    /// <summary>Ends shot 4 and plays shot 5, which ends with the level.</summary>
    public void _ActivatePromo5()
    {
        if (_Promo4) _Promo4!.SetActive(false);
        if (_Promo5) _Promo5!.SetActive(true);
        StartRoutine(LastShot());
    }

    private IEnumerator LastShot()
    {
        yield return new WaitForSeconds(3f);
        PromoSounds.Flat(PathLaugh, Transform.Position);
        yield return new WaitForSeconds(2f);
        // The intro's natural end takes the same path as a skip, so both get the loading overlay
        // and the same wait.
        SkipPromo(null);
    }

    public IEnumerator _LoadScene(string name)
    {
        Kivamet._CreateLoading();
        yield return new WaitForSeconds(LoadWait);
        SceneManager.LoadScene(name, LoadSceneMode.Single);
    }
}

/// <summary>Spawns the intro's sounds.</summary>
internal static class PromoSounds
{
    public static GameObject? At(string path, Vector3 position) => Resources.Spawn(path, position, Quaternion.Identity);

    /// <summary>A sound heard at full loudness wherever it plays.</summary>
    public static void Flat(string path, Vector3 position)
    {
        var go = At(path, position);
        var source = go ? go!.GetComponent<AudioSource>() : null;
        if (source) source!.SpatialBlend = 0f;
    }
}

/// <summary>The intro's hunter: waits, walks to a mark, turns to the camera and strikes it.</summary>
public class PromoMatrel : Component
{
    public const float WaitBeforeWalk = 10f;
    public const float StrikeDistance = 4.6f;

    public GameObject? _CameraPlayer;
    public GameObject? _pointGo;
    public Renderer? _skinnedMeshRenderer;
    public Material? _materialFaceMatrel;
    public Animator? _Animator;
    public NavMeshAgent? _agent;
    /// <summary>
    /// Steps of the scene: -1 waits, 0 walks to the mark, 1 turns to the camera, and 2 means the
    /// strike has begun. Update acts on 0 and 1 alone.
    /// </summary>
    public int _State = -1;
    public string AnimT2 = "";

    private Routine? _waiting;

    protected override void Start() => _agent = GetComponent<NavMeshAgent>();

    protected override void OnEnable()
    {
        // Enabling the object again restarts the 10 s wait; stopping the old routine keeps two of
        // them from setting the state.
        if (_waiting != null) StopRoutine(_waiting);
        _waiting = StartRoutine(_ChangeState(WaitBeforeWalk, 0));
    }

    private IEnumerator _ChangeState(float wait, int state)
    {
        yield return new WaitForSeconds(wait);
        _State = state;
        _agent = GetComponent<NavMeshAgent>();
        StartRoutine(_LoadRingRing());
    }

    private IEnumerator _LoadRingRing()
    {
        yield return new WaitForSeconds(0.1f);
        PromoSounds.At("__Matrel/Sounds/RingRing", Transform.Position);
    }

    public void SetAnimate(string name)
    {
        // Walk asks for its animation every frame; dropping a repeated name lets the clip play on
        // instead of being set again each time.
        if (name == AnimT2) return;
        AnimT2 = name;
        if (_Animator) _Animator!.SetOnly(name);
    }

    protected override void Update()
    {
        switch (_State)
        {
            case 0: Walk(); break;
            case 1: FaceCamera(); break;
        }
    }

    private void Walk()
    {
        SetAnimate("walk");
        if (_Animator) _Animator!.Speed = 0.7f;
        if (!_pointGo) return;
        // The destination is set every frame, so the hunter also follows a mark that moves.
        if (_agent) _agent!.SetDestination(_pointGo!.Transform.Position);
        if (Vector3.Distance(Transform.Position, _pointGo!.Transform.Position) > 1f) return;
        SetAnimate("idle");
        // Sending the agent to its own position stops it where it stands, up to 1 unit short of
        // the mark.
        if (_agent) _agent!.SetDestination(Transform.Position);
        _State = 1;
    }

    private void FaceCamera()
    {
        if (!_CameraPlayer) return;
        var dir = _CameraPlayer!.Transform.Position - Transform.Position;
        // Height is removed so the hunter turns about the vertical axis and does not lean towards
        // the camera. If nothing is left, the camera is straight above or below, there is no
        // direction to face, and the frame is skipped.
        dir.Y = 0f;
        if (dir == Vector3.Zero) return;
        // Each frame covers a share of the remaining angle, about 8% at 60 frames a second, so the
        // turn starts quickly and slows down.
        Transform.Rotation = Mathx.Slerp(Transform.Rotation, Mathx.LookRotation(dir), Time.DeltaTime * 5f);
        // This distance includes height, unlike the direction above. The strike depends on it
        // alone and does not wait for the turn to finish.
        if (Vector3.Distance(Transform.Position, _CameraPlayer.Transform.Position) > StrikeDistance) return;
        if (_skinnedMeshRenderer) _skinnedMeshRenderer!.Material = _materialFaceMatrel;
        if (_agent) _agent!.SetDestination(Transform.Position);
        // Leaving state 1 ends the calls from Update, so the strike routine starts once.
        _State = 2;
        StartRoutine(_puchSound());
    }

    private IEnumerator _puchSound()
    {
        // The position is taken once, so all three sounds come from the spot of the strike even if
        // the camera moves on.
        var at = _CameraPlayer ? _CameraPlayer!.Transform.Position : Transform.Position;
        PromoSounds.At("__Matrel/Sounds/DarkSoundFX", at);
        yield return new WaitForSeconds(0.8f);
        PromoSounds.At("Sounds/Standart/punch", at);
        PromoSounds.Flat("__Matrel/Sounds/GrandpaLaugh", at);
        yield return new WaitForSeconds(0.05f);
        Resources.Spawn("Engine/UI/CanvasBlood");
        yield return new WaitForSeconds(0.1f);
        Resources.Spawn(LoadGame.PathFxBlackWhite);
        yield return new WaitForSeconds(0.1f);
        // Comes about 1.05 s after the strike (0.8 + 0.05 + 0.1 + 0.1), which leaves time for the
        // punch, the blood and the flash before the shot changes.
        if (MatrelPromo.instance) MatrelPromo.instance!._ActivatePromo5();
    }
}

/// <summary>The intro's skip window: its button comes after half a second.</summary>
public class CanvasSkipPromo : Component
{
    public GameObject? _ButtonSkip;
    public float _StartShowButtonTime = 0.5f;

    protected override void Start()
    {
        if (_ButtonSkip) _ButtonSkip!.SetActive(false);
        StartRoutine(_ShowButton());
    }

    private IEnumerator _ShowButton()
    {
        yield return new WaitForSeconds(_StartShowButtonTime);
        if (_ButtonSkip) _ButtonSkip!.SetActive(true);
    }

    public void _Skip()
    {
        // The event reaches MatrelPromo.SkipPromo, which runs the loading on the controller, so
        // removing this window right after does not interrupt it.
        EventManager.TriggerEvent(MatrelPromo.EventSkip, null);
        GameObject.SetActive(false);
        Destroy(GameObject);
    }
}

/// <summary>Glides its object to a destination: fast while far (and faster the longer), easing in near it.</summary>
public class PromoMoveCameraToObject : Component
{
    public float currentSpeed;
    public GameObject? destination;
    public float baseSpeed = 1.5f;
    public float peakSpeed = 4f;
    public float decelerationDistance = 1f;
    public float accelerationRate = 0.03f;

    protected override void Update()
    {
        if (!destination) return;
        var target = destination!.Transform.Position;
        float d = Vector3.Distance(Transform.Position, target);
        float dt = Time.DeltaTime;
        if (d > decelerationDistance)
        {
            Transform.Position = Mathx.MoveTowards(Transform.Position, target, peakSpeed * dt);
            // The gain is kept in peakSpeed itself: from 4, ten seconds of far travel give 4.3,
            // and the easing below starts from that higher value.
            peakSpeed += accelerationRate * dt;
            return;
        }
        // Speed falls in a line from peakSpeed at the edge of the zone to baseSpeed at the target:
        // with the starting values, half a unit away gives 1.5 + 0.5 * 2.5 = 2.75. Since it never
        // drops below baseSpeed, the object arrives instead of creeping closer forever.
        currentSpeed = baseSpeed + Math.Clamp(d / decelerationDistance, 0f, 1f) * (peakSpeed - baseSpeed);
        Transform.Position = Mathx.MoveTowards(Transform.Position, target, currentSpeed * dt);
    }
}

/// <summary>Makes a moving camera bob like a walker and plays footsteps by the floor under it.</summary>
public class PromoMoveCameraUpDown : Component
{
    public static readonly string[] ExcludedLayers = { "Player", "Ignore Raycast", "Skins", "BotEnemy", "FX" };

    public Transform? childTransform;
    public float bobbingSpeed = 6f;
    public float bobbingAmount = 0.05f;
    public bool _PlaySound;
    public string _NameFloor = "";
    public Vector3 initialLocalPosition;
    public Vector3 lastPosition;
    public float _Distance;
    public int layerMask;
    public int _nextStep;

    protected override void Start()
    {
        if (childTransform) initialLocalPosition = childTransform!.LocalPosition;
        lastPosition = Transform.Position;
        // Starts with all layers and clears one bit for each excluded name, so the floor ray
        // passes through characters and effects. An unknown name gives a negative index and must
        // be skipped: C# wraps shift counts, so -1 would clear bit 31.
        layerMask = ~0;
        foreach (var name in ExcludedLayers)
        {
            int layer = Layers.NameToLayer(name);
            if (layer >= 0) layerMask &= ~(1 << layer);
        }
    }

    protected override void Update()
    {
        float dt = Time.DeltaTime;
        var now = Transform.Position;
        // Only horizontal movement counts, so a camera that merely rises or sinks neither bobs nor
        // steps.
        var moved = new Vector2(now.X - lastPosition.X, now.Z - lastPosition.Z);
        // A frame without elapsed time counts as standing still, which avoids a division by zero.
        float v = dt > 0f ? moved.Length() / dt : 0f;
        lastPosition = now;

        if (v > 0.01f)
        {
            if (childTransform)
                childTransform!.LocalPosition = initialLocalPosition + new Vector3(0f, bobbingAmount * MathF.Sin(Time.Now * bobbingSpeed), 0f);
            _Distance += v * dt;
            // A step sounds after just over 1 unit of travel, whatever the speed. With the sound
            // off the distance keeps adding up, so switching it on during a walk can give a step
            // at once.
            if (_Distance > 1f && _PlaySound)
            {
                _Distance = 0f;
                Footstep();
            }
        }
        else if (childTransform)
        {
            // Standing still eases the child back to its resting place by a share of the gap each
            // frame, so the bob does not stop with a jerk.
            var local = childTransform!.LocalPosition;
            childTransform.LocalPosition = local + (initialLocalPosition - local) * Math.Clamp(dt * 5f, 0f, 1f);
        }

        // The ray starts 0.3 above the object so that a floor level with it is still hit, and
        // reaches 2.7 below. A miss keeps the last floor name. Footstep has already run by now, so
        // a step uses the floor found in an earlier frame.
        if (Physics.Raycast(now + new Vector3(0f, 0.3f, 0f), -Transform.Up, out var hit, 3f, layerMask))
            _NameFloor = hit.GameObject.Name;
    }

    /// <summary>The footstep sound set for a floor name.</summary>
    public static string StepSet(string floor) => floor switch
    {
        "Wood" => "Sounds/Standart/Steps/Cement/step",
        "WoodHome" => "Sounds/Standart/Steps/WoodHome/step",
        "Water" => "Sounds/Standart/Steps/Water/step",
        "Stone" => "Sounds/Standart/Steps/Stone/step",
        _ => "Sounds/Standart/Steps/Grass/step",
    };

    private void Footstep()
    {
        // Cycles through the four numbered sounds of a set; from the initial 0 the order is 1, 2,
        // 3, 0, so on "Stone" the first path ends in "Stone/step1".
        _nextStep = _nextStep == 3 ? 0 : _nextStep + 1;
        string path = StepSet(_NameFloor) + _nextStep.ToString(System.Globalization.CultureInfo.InvariantCulture);
        if (PrefabS.instance) PrefabS.instance!.GetFromPool(path, Transform.Position, Quaternion.Identity);
    }
}

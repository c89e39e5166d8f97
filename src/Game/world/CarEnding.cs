using System.Collections;
using Engine;

namespace Game;

/// <summary>The workbench: a short hold opens the crafting oven with the battery recipe.</summary>
public class OpenCraftMatrel0 : interactableObject
{
    public const float HoldSeconds = 0.5f;
    public const string CraftItem = "dmAccumulator";

    public override void _Action() => CanvasActionWithTimer.Open(this, HoldSeconds);

    public override void _ActionWithTimer()
    {
        if (OvenOreo.instance) return;
        var go = Resources.Spawn(OvenOreo.PathTemplate);
        var oven = go ? go!.GetComponent<OvenOreo>() : null;
        if (!oven) return;
        // before the window's start lists its rows
        oven!.itemsBuild = new List<string>(oven.itemsBuild) { CraftItem };
    }
}

/// <summary>The car's battery slot: a 2 s hold fits one crafted battery; then it stays fitted.</summary>
public class BatteryMatrel0 : interactableObject
{
    public const float HoldSeconds = 2f;
    public const string Battery = "dmAccumulator";
    public const int TextBatteryRequired = 5;

    /// <summary>The look used when the scene gives none: a lit battery top.</summary>
    public static readonly Material FittedLook = new("BatteryFitted") { Color = new Color(0.2f, 0.75f, 0.3f), Emission = new Color(0.05f, 0.3f, 0.08f) };

    /// <summary>The look of the slot with the battery in.</summary>
    public Material? _Normal;
    /// <summary>0 empty, 1 battery fitted.</summary>
    public int _State;

    public override void _Action()
    {
        if (_State != 0) return;
        if (BackPackService._GetItemCount(Battery) <= 0)
        {
            BatteryRequired();
            return;
        }
        CanvasActionWithTimer.Open(this, HoldSeconds);
    }

    public override void _ActionWithTimer()
    {
        if (_State != 0) return;
        // the battery may have been used or dropped during the hold
        if (BackPackService._GetItemCount(Battery) <= 0)
        {
            BatteryRequired();
            return;
        }
        BackPackService._DeleteItem(Battery, 1, false);
        var slot = _MeshRenderer ? _MeshRenderer : GetComponent<Renderer>();
        if (slot) slot!.Material = _Normal ?? FittedLook;
        _State = 1;
    }

    internal static void BatteryRequired() => Kivamet._Message(RoadServices.GameText(TextBatteryRequired), 4f, "");
}

/// <summary>The driver's place: with the battery fitted and the car key in the backpack a 1 s hold wins.</summary>
public class CarEscapeMatrel0 : interactableObject
{
    public const float HoldSeconds = 1f;
    public const int BatterySlotId = 25;
    public const string CarKey = "key_car0";
    public const int TextCarKeysNeeded = 8;
    public const string PathPromoWin = "__Matrel/PromoWin/Game/PromoWinCar0";

    public override void _Action() => CanvasActionWithTimer.Open(this, HoldSeconds);

    public override void _ActionWithTimer()
    {
        if (Kivamet._StatePlayer != "normal") return;
        var slotObject = ObjectId.GetObjectById(BatterySlotId);
        var slot = slotObject ? slotObject!.GetComponent<BatteryMatrel0>() : null;
        if (!slot || slot!._State == 0)
        {
            BatteryMatrel0.BatteryRequired();
            return;
        }
        if (BackPackService._GetItemCount(CarKey) <= 0)
        {
            Kivamet._Message(RoadServices.GameText(TextCarKeysNeeded), 4f, "");
            return;
        }
        Kivamet._StatePlayer = "win";
        Resources.Spawn(PathPromoWin);
    }
}

/// <summary>The win cut-scene: completes the achievement, saves, and loads "Win" when the car is away.</summary>
public class PromoWinCar0 : Component
{
    public const float LoadingAt = 7.46f;
    public const float LoadWait = 1.46f;
    public static readonly int[] HiddenIds = { 33, 34 };

    public Achivments? _Achiv0;

    protected override void Start()
    {
        Resources.Spawn(LoadGame.PathFxBlackWhite);
        Kivamet._StatePlayer = "win";
        _Achiv0 = Kivamet._Achivments?.FirstOrDefault(a => a._IDtask == 0);
        if (_Achiv0 != null) _Achiv0._Completed = true;
        foreach (int id in HiddenIds)
            if (ObjectId._ObjectIdDict.TryGetValue(id, out var hidden) && hidden) hidden.SetActive(false);
        StartRoutine(_LoadScene("Win"));
        var player = Kivamet._FPSController;
        if (player)
        {
            LevelHooks.ShowControls(false);
            var listener = player!._AudioListener ? player._AudioListener : player.GetComponentInChildren<AudioListener>(true);
            if (listener) listener!.Enabled = false;
            LevelHooks.PutAwayHeldItems();
        }
        // the achievement counts even if the game is closed during the cut-scene
        RoadServices.Save();
    }

    public IEnumerator _LoadScene(string _name)
    {
        yield return new WaitForSeconds(LoadingAt);
        SceneRoad.ChangeScene(_name, LoadWait);
    }
}

/// <summary>The gate the escaping car knocks away: reacts once to the volume named "CarDestroyBox".</summary>
public class GateDestroyActivate : Component
{
    public const string CarVolume = "CarDestroyBox";

    public Rigidbody? _Rigidbody;
    public float ImpulseForce = 15f;
    public int _State;
    public Vector3 _lastOtherPosition;

    protected override void Start()
    {
        // a gate placed without a body of its own gets a resting one
        if (_Rigidbody) return;
        _Rigidbody = GetComponent<Rigidbody>();
        if (_Rigidbody) return;
        _Rigidbody = AddComponent<Rigidbody>();
        _Rigidbody.IsKinematic = true;
    }

    protected override void OnTriggerEnter(Collider other)
    {
        if (_State != 0 || !other || other.GameObject.Name != CarVolume) return;
        _State = 1;
        _lastOtherPosition = other.Transform.Position;
        if (_Rigidbody) _Rigidbody!.IsKinematic = false;
        StartRoutine(After(0.02f, ApplyImpulse));
        var smoke = Resources.Spawn(Breakable.PathSmoke, Transform.Position, Quaternion.Identity);
        if (smoke) smoke!.Transform.LocalScale = new Vector3(0.5f, 0.5f, 0.5f);
        StartRoutine(After(Rand.Range(0.01f, 0.5f), SoundPlay));
    }

    private static IEnumerator After(float seconds, Action action)
    {
        yield return new WaitForSeconds(seconds);
        action();
    }

    public void ApplyImpulse()
    {
        if (!_Rigidbody) return;
        var away = Transform.Position - _lastOtherPosition;
        var dir = away.Length() <= 1e-5f ? Vector3.Zero : Vector3.Normalize(away);
        _Rigidbody!.AddForce(dir * ImpulseForce, ForceMode.VelocityChange);
    }

    public void SoundPlay()
    {
        var go = Resources.Spawn(Breakable.PathSmash, Transform.Position, Quaternion.Identity);
        var source = go ? go!.GetComponent<AudioSource>() : null;
        if (source) source!.SpatialBlend = 0f;
    }
}

/// <summary>The escaping car of the win cut-scene: starts where the parked car stood and drives out.</summary>
public class PromoWinCarDrive : Component
{
    public const int ParkedCarId = 33;

    public float _Acceleration = 3f;
    public float _MaxSpeed = 12f;
    public float _Speed;

    protected override void Start()
    {
        var root = Transform.Parent;
        if (root && ObjectId._ObjectIdDict.TryGetValue(ParkedCarId, out var parked) && parked)
            root!.SetPositionAndRotation(parked.Transform.Position, parked.Transform.Rotation);
    }

    protected override void Update()
    {
        _Speed = MathF.Min(_MaxSpeed, _Speed + _Acceleration * Time.DeltaTime);
        Transform.Position += Transform.Forward * (_Speed * Time.DeltaTime);
    }
}

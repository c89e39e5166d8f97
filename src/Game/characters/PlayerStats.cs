/*
 * Holds the player's item records, stats, look and model sounds. PlayerUpgrades and MySkin both
 * start from the static paths in MySkin and both listen to changeMySkin: one turns the SkinData
 * record into speed, power and attempts, the other rebuilds the visible model. The records are
 * components on loaded resources and are read, not changed, here. ModelSounds works apart from
 * them: animation events call its methods, which spawn the sounds at the model's position.
 */
using System.Collections;
using Engine;
using System.Diagnostics.CodeAnalysis;

namespace Game;

/// <summary>A skin's record: the player's stats come from it.</summary>
public class SkinData : Component
{
    public string nameSkin = "";
    public string description = "";
    /// <summary>
    /// Becomes the number of attempts, written to Kivamet._Lifes at each reload of the stats.
    /// </summary>
    public int lifes;
    /// <summary>
    /// Added to a base of 4, so 0 still gives a walking player.
    /// </summary>
    public float speed;
    /// <summary>
    /// The middle value for _GetPower, which rolls between half and double of it.
    /// </summary>
    public float power;
    public float coolDown;
    public float jumpHeight;
    public int moneyToUnlock;
    public bool stateUnlock;
    public int minLevel;
    /// <summary>
    /// When true, MySkin spawns the hair found at the skin's path plus "_Hair".
    /// </summary>
    public bool hair;
    /// <summary>
    /// Decides which pair of head and body meshes MySkin shows.
    /// </summary>
    public bool isMan = true;
}

public class HatData : Component
{
    public string nameSkin = "";
    public string description = "";
    public int moneyToUnlock;
    public bool stateUnlock;
}

/// <summary>
/// MySkin reads this from the resource at the mask's path plus "_data", not from the mask object
/// itself.
/// </summary>
public class MaskData : Component
{
    public string nameSkin = "";
    public string description = "";
    public int moneyToUnlock;
    public bool stateUnlock;
    /// <summary>
    /// When true, both head meshes and the hair are switched off while the mask is put on.
    /// </summary>
    public bool hideHead;
}

public class HairData : Component
{
    public string nameSkin = "";
    public string description = "";
    public int moneyToUnlock;
    public bool stateUnlock;
    public bool isMan = true;
}

/// <summary>The held firearm of the player.</summary>
public class valueWeapon : Weapons
{
    public string _name = "";
    public int _magazinCountCurrent;
    public int _IdObject;
    public GameObject? _weapon;
    public Component? _weaponCanvas;
}

/// <summary>Base of the tool HUDs kept in <see cref="valueTool._toolCanvas"/>.</summary>
public class toolCanvas : Component
{
    /// <summary>
    /// Does nothing by default; a tool HUD with something to clean up overrides it.
    /// </summary>
    public virtual void _Destroy() { }
}

/// <summary>The held tool or melee weapon of the player.</summary>
public class valueTool : Component
{
    public string _name = "";
    public toolCanvas? _toolCanvas;
    public int _Damage;
    public int _IdObject;
}

/// <summary>The player's stats from the worn skin and body; also the source of the attempts.</summary>
public class PlayerUpgrades : Component
{
    public const string DefaultSkin = "Skins/Players/0";
    public const string DefaultBody = "Skins/Players/0body";

    public float _Power;
    public float _Jump;
    public int _Lifes;
    public float _Speed = 4f;
    public float _SpeedBoost;
    public float _SpeedBoostTime;
    /// <summary>
    /// Holds only until the first reload, which takes the value from the skin, or 0 without a
    /// record.
    /// </summary>
    public float _CoolDown = 4f;

    protected override void Start()
    {
        ReloadUpgrades(null);
        // Must come after ReloadUpgrades, which stops all routines of this component and would
        // cancel the wait.
        StartRoutine(ListenLater());
    }

    private IEnumerator ListenLater()
    {
        yield return new WaitForSeconds(0.5f);
        EventManager.StartListening("changeMySkin", ReloadUpgrades);
    }

    /// <summary>
    /// Gives null both for a missing resource and for one without a SkinData, so callers have one
    /// case to check.
    /// </summary>
    private static SkinData? Record(string path)
    {
        if (!Resources.Exists(path)) return null;
        var t = Resources.Load(path);
        return t ? t!.GetComponent<SkinData>() : null;
    }

    public void ReloadUpgrades(object? data)
    {
        // Drops a pending RaiseLifesLater, so two quick reloads raise changeLifes once.
        StopAllRoutines();
        var skin = Record(MySkin._PrefabPlayer);
        if (!skin)
        {
            // The fallback is written to the shared static, so later readers of the path get the
            // default skin too.
            MySkin._PrefabPlayer = DefaultSkin;
            skin = Record(DefaultSkin);
        }
        SkinData? body = null;
        // The body path names a material and its record lies at the path without the last
        // character: "Skins/Players/0body_" leads to "Skins/Players/0body".
        if (MySkin._PrefabPlayerBody != "") body = Record(MySkin._PrefabPlayerBody[..^1]);
        if (!body) body = Record(DefaultBody);
        float skinSpeed = skin ? skin!.speed : 0f, bodySpeed = body ? body!.speed : 0f;
        _Power = skin ? skin!.power : 0f;
        _Lifes = skin ? skin!.lifes : 0;
        _Jump = skin ? skin!.jumpHeight : 0f;
        // A skin speed of 1 and a body speed of 0.5 give 5.5. The body adds to the speed only; the
        // other stats come from the skin.
        _Speed = skinSpeed + 4f + bodySpeed;
        _CoolDown = skin ? skin!.coolDown : 0f;
        // A reload also refills the attempts, whatever number was left.
        Kivamet._Lifes = _Lifes;
        StartRoutine(RaiseLifesLater());
    }

    private IEnumerator RaiseLifesLater()
    {
        yield return new WaitForSeconds(0.5f);
        EventManager.TriggerEvent("changeLifes", null);
    }

    /// <summary>The walking speed of this frame; a third of it unless standing (state 1). The boost runs down only here.</summary>
    public float _GetStartSpeed(int _StateSitUpT)
    {
        float boost;
        if (_SpeedBoostTime > 0f)
        {
            boost = _SpeedBoost;
            // Each call takes one frame's time off the boost, so call this once a frame; two calls
            // would halve its duration.
            _SpeedBoostTime -= Time.DeltaTime;
        }
        else
        {
            _SpeedBoost = 0f;
            boost = 0f;
        }
        // With speed 5 and boost 2, standing gives 7 and other states about 2.33.
        return _StateSitUpT == 1 ? _Speed + boost : (_Speed + boost) / 3f;
    }

    public int _GetMaxLifes() => _Lifes;
    public float _GetCoolDown() => _CoolDown;
    public float _GetSpeedBoost() => _SpeedBoost;
    public float _GetStartJump() => _Jump;
    public void _SetStartSpeed(float speed) => _Speed = speed;

    /// <summary>
    /// Replaces a running boost and its time; nothing is added up.
    /// </summary>
    public void _SetSpeedBoost(float _speed, float _time)
    {
        _SpeedBoost = _speed;
        _SpeedBoostTime = _time;
    }

    /// <summary>
    /// Rolled anew at each call: a power of 10 gives 5 to 20.
    /// </summary>
    public float _GetPower() => Rand.Range(0.5f * _Power, 2f * _Power);
    public void _GetCountDownHideBox() { }
}

/// <summary>The player's look as resource paths, and a model that rebuilds itself from them.</summary>
public class MySkin : Component
{
    // the statics' defaults are written once, in the reset below
    static MySkin() => _ResetStatics();

    public static string _PrefabPlayer;
    public static string _PrefabPlayerBody;
    public static string _PrefabPlayerHat;
    public static string _PrefabPlayerMask;
    public static string _PrefabPlayerHair;
    public static string _PrefabTransport;
    public static bool _PrefabPlayerSex;

    public Renderer? _SkinnedMeshHeadMan, _SkinnedMeshHeadWoo, _SkinnedMeshBody, _SkinnedMeshBodyWoo;
    public Transform? _pointHat;
    public Transform? _pointHair;
    public List<Renderer> _Hands = new();
    public GameObject? _Hat, _Mask, _Hair;
    public FPSController? _FPSController;

    protected override void Start()
    {
        // Null for a model that is not under an FPSController; only such a model gets a mask.
        _FPSController = GameObject.GetComponentInParent<FPSController>();
        ChangeMySkin(null);
        EventManager.StartListening("changeMySkin", ChangeMySkin);
    }

    private static Material? MaterialAt(string path) =>
        Resources.LoadAsset<Material>(path) ?? Resources.LoadAsset<Material>(PlayerUpgrades.DefaultSkin);

    private static void SetMaterial(Renderer? r, Material? m)
    {
        // Without a material the renderer keeps what it had, build colour included.
        if (!r || m == null) return;
        r!.Material = m;
        // the model's own build colour would hide the material
        r.ResetColor();
    }

    public void ChangeMySkin(object? data)
    {
        if (!GameObject) return;
        var template = Resources.Exists(_PrefabPlayer) ? Resources.Load(_PrefabPlayer) : null;
        var record = template ? template!.GetComponent<SkinData>() : null;
        var head = MaterialAt(_PrefabPlayer);
        // The skin's body material has the head's path plus "_".
        var body = MaterialAt(_PrefabPlayer + "_");
        SetMaterial(_SkinnedMeshHeadMan, head);
        SetMaterial(_SkinnedMeshHeadWoo, head);
        SetMaterial(_SkinnedMeshBody, body);
        SetMaterial(_SkinnedMeshBodyWoo, body);
        var hands = body;
        if (_PrefabPlayerBody != "")
        {
            // A chosen body overrides the skin's body material on both meshes, and the hands below
            // follow it.
            hands = MaterialAt(_PrefabPlayerBody);
            SetMaterial(_SkinnedMeshBody, hands);
            SetMaterial(_SkinnedMeshBodyWoo, hands);
        }
        foreach (var r in _Hands) SetMaterial(r, hands);

        if (record)
        {
            _PrefabPlayerSex = record!.isMan;
            Show(_SkinnedMeshHeadMan, _PrefabPlayerSex);
            Show(_SkinnedMeshBody, _PrefabPlayerSex);
            Show(_SkinnedMeshHeadWoo, !_PrefabPlayerSex);
            Show(_SkinnedMeshBodyWoo, !_PrefabPlayerSex);
            // The skin's own hair goes on first; a hair chosen by the player replaces it a few
            // lines below.
            if (record.hair) _Hair = Attach(_Hair, _PrefabPlayer + "_Hair", _pointHair, onModelLayer: true);
        }
        if (_PrefabPlayerHat != "") _Hat = Attach(_Hat, _PrefabPlayerHat, _pointHat, onModelLayer: false);
        if (_PrefabPlayerHair != "") _Hair = Attach(_Hair, _PrefabPlayerHair, _pointHair, onModelLayer: true);
        // A mask path on a model under an FPSController matches neither branch, so its mask slot
        // is left untouched.
        if (_PrefabPlayerMask != "" && !_FPSController)
        {
            _Mask = Attach(_Mask, _PrefabPlayerMask, _pointHat, onModelLayer: false);
            var dataTemplate = Resources.Exists(_PrefabPlayerMask + "_data") ? Resources.Load(_PrefabPlayerMask + "_data") : null;
            var mask = dataTemplate ? dataTemplate!.GetComponent<MaskData>() : null;
            if (!mask) Debug.LogError("CanvasMasks - нет DATA файла у маски");
            else if (mask!.hideHead)
            {
                // Has to follow the Show calls above, which would otherwise bring a head back.
                Show(_SkinnedMeshHeadMan, false);
                Show(_SkinnedMeshHeadWoo, false);
                if (_Hair) _Hair!.SetActive(false);
            }
        }
        else if (_PrefabPlayerMask == "" && _Mask)
        {
            _Mask!.SetActive(false);
            Destroy(_Mask);
            _Mask = null;
        }
        // Raised last, so listeners find the model already rebuilt.
        EventManager.TriggerEvent("changeMySkinOther", null);
    }

    private static void Show(Renderer? r, bool on)
    {
        if (r) r!.GameObject.SetActive(on);
    }

    /// <summary>
    /// The old object goes before the path is checked, so a missing resource still empties the
    /// slot.
    /// </summary>
    private GameObject? Attach(GameObject? current, string path, Transform? point, bool onModelLayer)
    {
        if (current)
        {
            current!.SetActive(false);
            Destroy(current);
        }
        var spawned = Resources.Exists(path) ? Resources.Spawn(path) : null;
        if (!spawned) return null;
        // Passing false keeps the object's local values rather than its world place, so it takes
        // on the point's position and turn.
        if (point) spawned!.Transform.SetParent(point, false);
        spawned!.Transform.LocalPosition = Vector3.Zero;
        if (onModelLayer) SetLayerDeep(spawned, GameObject.Layer);
        return spawned;
    }

    private static void SetLayerDeep(GameObject go, int layer)
    {
        // Goes down the whole tree, because setting a layer on the parent alone would leave the
        // children on theirs.
        go.Layer = layer;
        foreach (var c in go.Transform.Children) SetLayerDeep(c.GameObject, layer);
    }

    /// <summary>The player's own model casts shadows only (a first-person weapon is shown).</summary>
    public static void _ShadowsOnly() => SetPlayerShadows(ShadowMode.ShadowsOnly);

    public static void _ShadowsNormal() => SetPlayerShadows(ShadowMode.On);

    private static void SetPlayerShadows(ShadowMode mode)
    {
        var p = Kivamet._FPSController;
        // Without a player or a built model there is nothing to change, so early calls do no harm.
        if (!p || !p!._Model) return;
        ModelBuilder.SetShadowMode(p._Model!, mode);
    }

    [MemberNotNull(nameof(_PrefabPlayer), nameof(_PrefabPlayerBody), nameof(_PrefabPlayerHat), nameof(_PrefabPlayerMask), nameof(_PrefabPlayerHair), nameof(_PrefabTransport))]
    internal static void _ResetStatics()
    {
        _PrefabPlayer = PlayerUpgrades.DefaultSkin;
        _PrefabPlayerBody = "";
        _PrefabPlayerHat = "";
        _PrefabPlayerMask = "";
        _PrefabPlayerHair = "";
        _PrefabTransport = "";
        _PrefabPlayerSex = true;
    }
}

/// <summary>Footsteps by floor kind and the hit sounds of an animated model, called from its clips' events.</summary>
public class ModelSounds : Component
{
    public string _NameFloor = "";
    public string _SoundAttack = "";
    public bool checkDistanceToPlayer;
    public int _nextStep;

    /// <summary>
    /// Remembers that the manager has this model in its list, so OnDestroy removes only what Start
    /// added.
    /// </summary>
    private bool _registered;

    protected override void Start()
    {
        var manager = DetectModelsSteps.instance;
        if (manager)
        {
            manager!.modelsSounds.Add(this);
            _registered = true;
        }
        // A random start keeps models from all running through the four step sounds in unison.
        _nextStep = Rand.RangeInclusive(0, 3);
    }

    protected override void OnDestroy()
    {
        if (_registered && DetectModelsSteps.instance) DetectModelsSteps.instance!.modelsSounds.Remove(this);
    }

    /// <summary>
    /// Maps a floor name to the start of a sound path. "Wood" uses the Cement sounds, and unknown
    /// or empty names use Grass.
    /// </summary>
    public static string StepPrefix(string floor) => floor switch
    {
        "Wood" => "Sounds/Standart/Steps/Cement/step",
        "WoodHome" => "Sounds/Standart/Steps/WoodHome/step",
        "Water" => "Sounds/Standart/Steps/Water/step",
        "Stone" => "Sounds/Standart/Steps/Stone/step",
        _ => "Sounds/Standart/Steps/Grass/step",
    };

    public void _Step()
    {
        // No footsteps while any window is open.
        if (Kivamet._openedWindows.Count > 0) return;
        if (checkDistanceToPlayer)
        {
            if (!Kivamet._FPSController) return;
            // With the distance check on, a model more than 15 units from the player makes no step
            // sound.
            if (Vector3.Distance(Transform.Position, Kivamet._FPSController!.Transform.Position) > 15f) return;
        }
        var manager = DetectModelsSteps.instance;
        if (!manager || !PrefabS.instance) return;
        // Cycles through 0 to 3. On "Stone", a value of 3 becomes 0 and plays
        // "Sounds/Standart/Steps/Stone/step0".
        _nextStep = (_nextStep + 1) % 4;
        var step = PrefabS.instance!.GetFromPool(StepPrefix(_NameFloor) + StepName(_nextStep), Transform.Position, Quaternion.Identity);
        // The sound comes from a pool, so it is handed to the manager to track instead of being
        // destroyed here.
        if (step) manager!.AddTrackedObject(step!);
    }

    /// <summary>
    /// Fixed strings spare a number conversion at each step; the index must stay within 0 to 3.
    /// </summary>
    private static readonly string[] StepNames = { "0", "1", "2", "3" };
    private static string StepName(int i) => StepNames[i];

    public void _Kick() => Spawn(FPSController.PathPunch);

    public void _KickValue()
    {
        if (_SoundAttack != "") Spawn(_SoundAttack);
    }

    private void Spawn(string path)
    {
        // Loads through PrefabS when there is one and straight from Resources otherwise; a missing
        // sound is skipped.
        var t = PrefabS.instance ? PrefabS.instance!._Load(path) : Resources.Load(path);
        if (t) Instantiate(t!, Transform.Position, Quaternion.Identity);
    }
}

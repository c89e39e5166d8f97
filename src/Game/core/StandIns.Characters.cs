using Engine;

namespace Game;

// Stand-ins of the characters subsystem: only what the framework, the texts and the items touch.
// The characters subsystem replaces the bodies; the names and members stay.

/// <summary>The damage contract.</summary>
public interface IDamageable
{
    void Damage(float damage, string weaponName);
    void WhoKill(string _name, Vector3 _position);
    int GetLifes();
}

/// <summary>The character base: joins the scene's character list at its start and leaves it at its end.</summary>
public class Bots : Component, IDamageable
{
    protected override void Start()
    {
        if (Kivamet._BotsOnScene != null && !Kivamet._BotsOnScene.Contains(this)) Kivamet._BotsOnScene.Add(this);
    }

    protected override void OnDestroy()
    {
        Kivamet._BotsOnScene?.Remove(this);
    }

    public virtual void Damage(float damage, string weaponName) { }
    public virtual void WhoKill(string _name, Vector3 _position) { }
    public virtual int GetLifes() => 0;
}

/// <summary>
/// The local player controller. Partial so that the items subsystem can add the held-item records
/// (which need its own types) in its own file.
/// </summary>
public partial class FPSController : Bots
{
    /// <summary>The player's view camera; origin of tap distances.</summary>
    public Transform? _cameraR;
    public GameObject? _pointWeapon;
    public GameObject? _pointWeaponRifleHead;
    public GameObject? _pointWeaponPistolHead;
    public GameObject? _pointWeaponMeleeHead;
    public PlayerUpgrades? _PlayerUpgrades;

    /// <summary>Touch fingers tracked by the two sticks; -1 when none.</summary>
    public int _fingerMove = -1;
    public int _fingerLook = -1;
    public bool _moveForward, _moveBack, _moveLeft, _moveRight;

    protected override void Awake()
    {
        if (!_PlayerUpgrades) _PlayerUpgrades = GameObject.GetComponent<PlayerUpgrades>();
        if (!_cameraR)
        {
            var cam = new GameObject("CameraR");
            cam.Transform.SetParent(Transform, false);
            cam.Transform.LocalPosition = new Vector3(0f, 1.6f, 0f);
            _cameraR = cam.Transform;
        }
        if (!_pointWeapon) _pointWeapon = MakePoint("PointWeapon");
        if (!_pointWeaponRifleHead) _pointWeaponRifleHead = MakePoint("PointWeaponRifleHead");
        if (!_pointWeaponPistolHead) _pointWeaponPistolHead = MakePoint("PointWeaponPistolHead");
        if (!_pointWeaponMeleeHead) _pointWeaponMeleeHead = MakePoint("PointWeaponMeleeHead");
    }

    private GameObject MakePoint(string name)
    {
        var p = new GameObject(name);
        p.Transform.SetParent(_cameraR!, false);
        return p;
    }

    protected override void Start()
    {
        base.Start();
        Kivamet._FPSController = this;
    }

    protected override void OnDestroy()
    {
        base.OnDestroy();
        if (Kivamet._FPSController == this) Kivamet._FPSController = null;
    }

    /// <summary>Forgets both touch fingers and the held movement keys, so a window does not leave the player walking.</summary>
    public void _ResetControllMove()
    {
        ClearKivametFingers();
        _moveForward = _moveBack = _moveLeft = _moveRight = false;
    }

    public void ClearKivametFingers()
    {
        _fingerMove = -1;
        _fingerLook = -1;
    }
}

/// <summary>The player's speed figures and the timed speed bonus.</summary>
public class PlayerUpgrades : Component
{
    public float _Speed = 4f;
    public float _SpeedBoost;
    public float _SpeedBoostTime;

    public void _SetSpeedBoost(float _speed, float _time)
    {
        _SpeedBoost = _speed;
        _SpeedBoostTime = _time;
    }

    /// <summary>The walking speed of this frame; a third of it unless standing (state 1).</summary>
    public float _GetStartSpeed(int _StateSitUpT)
    {
        float speed;
        if (_SpeedBoostTime > 0f)
        {
            _SpeedBoostTime -= Time.DeltaTime;
            speed = _Speed + _SpeedBoost;
        }
        else
        {
            _SpeedBoost = 0f;
            speed = _Speed;
        }
        return _StateSitUpT == 1 ? speed : speed / 3f;
    }
}

/// <summary>The player's look as resource paths.</summary>
public class MySkin : Component
{
    public static string _PrefabPlayer = "Skins/Players/0";
    public static string _PrefabPlayerHat = "";
    public static string _PrefabPlayerMask = "";
    public static string _PrefabPlayerHair = "";

    internal static void _ResetStatics()
    {
        _PrefabPlayer = "Skins/Players/0";
        _PrefabPlayerHat = "";
        _PrefabPlayerMask = "";
        _PrefabPlayerHair = "";
    }
}

/// <summary>The in-game control canvas: cursor lock and the short block of world taps after a UI click.</summary>
public class CanvasControll : Component
{
    public static CanvasControll? instance;
    public static bool _showCursorAlways;

    public bool _Click3DWorld = true;
    public bool _fpsShown;
    /// <summary>The frame-rate counter object (it carries <see cref="FPS"/>), hidden in the template.</summary>
    public GameObject? _FPSObject;

    protected override void Start()
    {
        instance = this;
        if (Kivamet._FPSGraphics) _ShowFPS(); else _HideFPS();
    }

    protected override void OnDestroy()
    {
        if (instance == this) instance = null;
    }

    protected override void Update()
    {
        // a window keeps the cursor free while it is open
        if (!_showCursorAlways && Input.GetMouseButtonUp(0) && Kivamet._openedWindows.Count == 0)
        {
            Cursor.LockState = CursorLockMode.Locked;
            Cursor.Visible = false;
        }
        if (Kivamet._Device != "mobile" && Input.GetKeyUp(KeyCode.Q) && Kivamet._openedWindows.Count == 0)
        {
            Resources.Spawn(BackPack.PathTemplate);
            PlayerView.TryGetPlayerPosition(out var at);
            RoadServices.Sound(Objects.PathItemSound, at);
            WebManager.WebSendSound(Objects.PathItemSound, at);
        }
    }

    public void _showCursor()
    {
        _showCursorAlways = true;
    }

    public void _hideCursor()
    {
        _showCursorAlways = false;
        Cursor.LockState = CursorLockMode.Locked;
        Cursor.Visible = false;
    }

    public void _BlockClick3DWorld()
    {
        _Click3DWorld = false;
        StartRoutine(UnblockLater());
    }

    private System.Collections.IEnumerator UnblockLater()
    {
        yield return new WaitForSeconds(0.1f);
        _Click3DWorld = true;
    }

    public void _ShowFPS() => ShowCounter(true);
    public void _HideFPS() => ShowCounter(false);

    private void ShowCounter(bool on)
    {
        _fpsShown = on;
        if (_FPSObject) _FPSObject!.SetActive(on);
    }

    internal static void _ResetStatics()
    {
        instance = null;
        _showCursorAlways = false;
    }
}

/// <summary>The fade-in overlay: a full-screen image that starts opaque, fades over <see cref="TimerLeft"/>, then removes itself.</summary>
public class FxBlackWhite : Component
{
    public float TimerLeft = 1f;
    public Image? _Image;

    /// <summary>Opacity of the full-screen image, 1 at start.</summary>
    public float _Alpha = 1f;

    protected override void Start()
    {
        Apply();
        StartRoutine(Fade());
    }

    private void Apply()
    {
        if (!_Image) return;
        var c = _Image!.Color;
        _Image.Color = new Color(c.R, c.G, c.B, _Alpha);
    }

    private System.Collections.IEnumerator Fade()
    {
        while (_Alpha > 0f)
        {
            yield return null;
            _Alpha = MathF.Max(0f, _Alpha - (TimerLeft > 0f ? Time.DeltaTime / TimerLeft : 1f));
            Apply();
        }
        yield return new WaitForSeconds(TimerLeft);
        Destroy(GameObject);
    }
}

/// <summary>The "+N" toast of a bag taken: shown under the main canvas for 4 s.</summary>
public class ItemFromBag : Component
{
    public const string PathTemplate = "Engine/UI/ItemFromBag";

    public Image? _Ico;
    public Text? _Text;
    public float _Timer;

    protected override void Start()
    {
        if (Kivamet._Canvas) Transform.SetParent(Kivamet._Canvas!.Transform, false);
    }

    protected override void Update()
    {
        _Timer += Time.DeltaTime;
        if (_Timer >= 4f) Destroy(GameObject);
    }
}

/// <summary>The single enemy life bar; it goes 2 s after its last update.</summary>
public class CanvasEnemyLifes : Component
{
    public const string PathTemplate = "Engine/UI/CanvasEnemyLifes";

    public static CanvasEnemyLifes? instance;

    public Text? EnemyNameText;
    public Image? HealthBarImage;

    private float _hideAt;

    protected override void Awake()
    {
        instance = this;
        _hideAt = Time.Now + 2f;
    }

    protected override void OnDestroy()
    {
        if (instance == this) instance = null;
    }

    public void _setLifes(int currentHealth, int maxHealth, string enemyName, Color nameColor)
    {
        if (EnemyNameText)
        {
            EnemyNameText!.Value = enemyName ?? "";
            EnemyNameText.Color = nameColor;
        }
        if (currentHealth <= 0)
        {
            Destroy(GameObject);
            return;
        }
        if (HealthBarImage) HealthBarImage!.FillAmount = (float)currentHealth / maxHealth;
        _hideAt = Time.Now + 2f;
    }

    protected override void Update()
    {
        if (Time.Now >= _hideAt) Destroy(GameObject);
    }
}

/// <summary>The settings icon: opens the settings window once at a time.</summary>
public class SetupIco : Component
{
    public GameObject? _CanvasSetup;

    public void _CLick()
    {
        if (!_CanvasSetup) _CanvasSetup = Resources.Spawn("UI/CanvasSetup", Vector3.Zero, Quaternion.Identity);
        if (PrefabS.instance) PrefabS.instance!._LoadAsync("Sounds/Standart/click", Transform.Position, Quaternion.Identity);
    }
}

/// <summary>Tags that characters' colliders carry.</summary>
public static class CharacterTags
{
    public const string Bot = "Bot";
    public const string BotEnemy = "BotEnemy";
    public const string Pet = "Pet";
}

/// <summary>A hit zone: passes damage times its multiplier to the object that owns it.</summary>
public class Damage : Component
{
    /// <summary>The object whose <see cref="IDamageable"/> takes the damage.</summary>
    public GameObject? _Owner;
    public float _Mnojitel = 1f;

    private IDamageable? Owner()
    {
        var go = _Owner ? _Owner! : GameObject;
        var target = go.GetComponent<IDamageable>();
        return EngineObject.IsAlive(target) ? target : null;
    }

    public void _SetDamage(float _damageTmp, Vector3 _pointDamage, string weaponName)
    {
        Owner()?.Damage(_damageTmp * _Mnojitel, weaponName);
    }

    public void WhoKill(string _name, Vector3 _position) => Owner()?.WhoKill(_name, _position);

    public int _GetLifes() => Owner()?.GetLifes() ?? 0;
}

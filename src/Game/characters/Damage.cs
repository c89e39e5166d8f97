using Protocol;
using System.Collections;
using System.Globalization;
using Engine;

namespace Game;

/// <summary>
/// A hit zone on a collider: multiplies the amount, hands it to its owner's damage receiver and
/// shows the floating number at the hit point.
/// </summary>
public class Damage : Component
{
    public const string PathDamageNumber = "UI3D/text3Ddamage";

    /// <summary>The object whose <see cref="IDamageable"/> takes the hits; this object when unset.</summary>
    public GameObject? _Owner;
    public Bots? _Bot;
    public string _FX = "";
    public string _FXSound = "";
    public Color _Color = Color.White;
    public float _Mnojitel = 1f;
    public IDamageable? _IDamageable;

    private bool _linked;

    protected override void Start() => _SetLinks();

    public void _SetLinks()
    {
        _linked = true;
        var owner = _Owner ? _Owner! : GameObject;
        var receiver = owner.GetComponent<IDamageable>();
        _IDamageable = EngineObject.IsAlive(receiver) ? receiver : null;
        _Bot = owner.GetComponent<Bots>();
    }

    // a zone hit in the frame it was made has not started yet
    private IDamageable? Receiver()
    {
        if (!_linked) _SetLinks();
        return EngineObject.IsAlive(_IDamageable) ? _IDamageable : null;
    }

    public void _SetDamage(float _damageTmp, Vector3 _pointDamage, string weaponName)
    {
        float amount = _Mnojitel * _damageTmp;
        var receiver = Receiver();
        if (receiver == null) return;
        receiver.Damage(amount, weaponName);
        if (!Kivamet._FPSController) return;
        _SetLeaderBoard(0);
        var template = PrefabS.instance ? PrefabS.instance!._Load(PathDamageNumber) : Resources.Load(PathDamageNumber);
        if (!template) return;
        var number = Instantiate(template!, _pointDamage, Quaternion.Identity);
        var text = number.GetComponent<text3Ddamage>();
        if (text && text!._TMP_Text)
        {
            text._TMP_Text!.Text = amount.ToString("G", CultureInfo.InvariantCulture);
            text._TMP_Text.Color = _Color;
        }
        number.AddComponent<moveDamage>();
    }

    /// <summary>The damage-count leaderboard line, sent only while connected.</summary>
    public static void _SetLeaderBoard(int score)
    {
        if (WebManager.playerId == -1 || !WebManager.instance) return;
        var data = WebManager.LeaderboardMessage("damagecount", score);
        WebManager.instance!._SendData(data);
    }

    public void WhoKill(string _name, Vector3 _position) => Receiver()?.WhoKill(_name, _position);

    public int _GetLifes() => Receiver()?.GetLifes() ?? 0;

    /// <summary>Spawns the zone's effect and sound at a point, each when set.</summary>
    public void SpawnHitEffects(Vector3 point)
    {
        if (!PrefabS.instance) return;
        if (_FX != "") PrefabS.instance!._LoadAsync(_FX, point, Quaternion.Identity);
        if (_FXSound != "") PrefabS.instance!._LoadAsync(_FXSound, point, Quaternion.Identity);
    }
}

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
        randomDirection = flat.Length() > 1e-5f ? Vector3.Normalize(flat) : Vector3.Zero;
    }

    protected override void Update()
    {
        Transform.Position += randomDirection * 2f * Time.DeltaTime;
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

/// <summary>The melee hit volume: lives 0.1 s and hurts at most one zone.</summary>
public class DamageMeleeWeapon : Component
{
    public float _DamageValue;
    public string _NameTool = "";
    public bool _ignorePlayer;
    public float _timer;
    private bool _spent;

    protected override void Update()
    {
        _timer += Time.DeltaTime;
        if (_timer >= 0.1f) Remove();
    }

    protected override void OnTriggerEnter(Collider other)
    {
        if (_spent || Kivamet._StatePlayer != StatePlayerConst._Norm) return;
        var zone = other.GameObject.GetComponent<Damage>();
        if (!zone) return;
        if (_ignorePlayer && zone!.GameObject.Tag == CharacterTags.Player) return;
        if (!SetupMain._dontShootMyBots || zone!.GameObject.Tag == CharacterTags.Bot) return;
        var at = other.Transform.Position;
        zone._SetDamage(_DamageValue, at, _NameTool);
        zone.WhoKill("Player", Kivamet._FPSController ? Kivamet._FPSController!.Transform.Position : Vector3.Zero);
        zone.SpawnHitEffects(at);
        Remove();
    }

    private void Remove()
    {
        if (_spent && !GameObject) return;
        _spent = true;
        GameObject.SetActive(false);
        Destroy(GameObject);
    }
}

/// <summary>The blast of a thrown explosive: armed 1 s after it starts, hurts for 0.2 s, gone 4 s later.</summary>
public class SphereDamageBoom : Component
{
    public const string PathSmoke = "Engine/FX/Smoke";
    public const string PathExplosion = "Sounds/Standart/Weapons/ExplosionG";

    public SphereCollider? _SphereCollider;
    public int _Damage = 20;
    public string _SoundBoom = "";
    public float _Radius = 3f;
    public GameObject? _objectParent;

    protected override void Start()
    {
        _SphereCollider ??= GameObject.GetComponent<SphereCollider>();
        if (_SphereCollider)
        {
            _SphereCollider!.Enabled = false;
            _SphereCollider.Radius = _Radius;
        }
        StartRoutine(Blast());
    }

    private IEnumerator Blast()
    {
        yield return new WaitForSeconds(1f);
        Transform.SetParent(null, true);
        var at = Transform.Position;
        var fx = Resources.Load(PathSmoke);
        if (fx) Instantiate(fx!, at + new Vector3(0, 1, 0), Quaternion.Identity);
        WebSendFX(PathSmoke, at + new Vector3(0, 1, 0));
        var boom = Resources.Load(PathExplosion);
        if (boom) Instantiate(boom!, at + new Vector3(0, 1, 0), Quaternion.Identity);
        WebSendSound(PathExplosion, at + new Vector3(0, 1, 0));
        if (_SphereCollider) _SphereCollider!.Enabled = true;
        if (_objectParent)
        {
            _objectParent!.SetActive(false);
            Destroy(_objectParent);
            if (_SoundBoom != "")
            {
                var extra = Resources.Load(_SoundBoom);
                if (extra) Instantiate(extra!, at + new Vector3(0, 1, 0), Quaternion.Identity);
            }
        }
        yield return new WaitForSeconds(0.2f);
        if (_SphereCollider) _SphereCollider!.Enabled = false;
        yield return new WaitForSeconds(4f);
        GameObject.SetActive(false);
        Destroy(GameObject);
    }

    protected override void OnTriggerEnter(Collider other)
    {
        if (!_SphereCollider || !_SphereCollider!.Enabled) return;
        var zone = other.GameObject.GetComponent<Damage>();
        if (!zone) return;
        zone!._SetDamage(_Damage, zone.Transform.Position, "");
    }

    public static void WebSendFX(string Path, Vector3 Pos) => SendRoom("fx", Path, Pos);

    public static void WebSendSound(string Path, Vector3 Pos) => SendRoom("sound", Path, Pos);

    private static void SendRoom(string action, string path, Vector3 pos)
    {
        if (WebManager.playerId == -1 || !WebManager.instance) return;
        var data = RoomActionMessages.Positioned(action, WebManager.playerId, path, pos);
        WebManager.instance!._SendData(data);
    }
}

/// <summary>The single enemy life bar; it goes 2 s after its last update, or at once at zero.</summary>
public class CanvasEnemyLifes : Component
{
    public const string PathTemplate = "Engine/UI/CanvasEnemyLifes";

    public static CanvasEnemyLifes? instance;

    public Text? EnemyNameText;
    public Image? HealthBarImage;
    public float destroyTimer = 2f;

    protected override void Awake() => instance = this;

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
            Close();
            return;
        }
        destroyTimer = 2f;
        if (HealthBarImage) HealthBarImage!.FillAmount = (float)currentHealth / maxHealth;
    }

    protected override void Update()
    {
        destroyTimer -= Time.DeltaTime;
        if (destroyTimer <= 0f) Close();
    }

    private void Close()
    {
        if (instance == this) instance = null;
        GameObject.SetActive(false);
        Destroy(GameObject);
    }
}

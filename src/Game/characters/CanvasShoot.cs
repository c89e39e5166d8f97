/*
 * Drives the firearm in the player's hands, from trigger to effects. Update collects the mouse,
 * the touch button and auto-fire into _Shoot, which refuses, reports, starts a reload or calls
 * Fire for one bullet. The magazine lives on the held weapon and is only a share of the backpack's
 * ammunition: a reload sets its size and each shot lowers both. Start must run first, since it
 * sets the ray's mask, the hands' animator and the backpack entry that wears. HandsOn and HandsOff
 * are a pair: what one switches, the other switches back.
 */
using Protocol;
using System.Collections;
using Engine;

namespace Game;

/// <summary>
/// The firearm HUD: refusals, rate of fire, the magazine over the backpack's ammunition, the hit
/// ray, critical hits, wear, spark, trail, tilt, sounds and their relays, the reload and auto-fire.
/// </summary>
public class CanvasShoot : Component
{
    public const string PathTemplate = "UI/PanelShoot";
    public const string PathGunSpark = "Engine/FX/GunSpark";
    public const string PathBulletMissing = "Engine/FX/Bullets/BulletMissing";
    public const string PathTrail = "Engine/FX/Bullets/FX_Bullet_Trail_Mesh";
    public const string PathSounds = "Sounds/Standart/Weapons/";
    public const string PathSilenced = PathSounds + "silenced";
    public const string PathBulletDrop = PathSounds + "BulletDrop";
    public const string PathReload = PathSounds + "gun-reload";

    public static CanvasShoot? instance;

    public Text? _countMagazin;
    /// <summary>The weapon's icon (the equip code puts it here).</summary>
    public RawImage? reloadImage;
    /// <summary>The filled veil over the icon whose fill runs from 0 to 1 during a reload.</summary>
    public Image? reloadFill;
    public Image? shootImage;
    public ZoomWeapon? _ZoomWeapon;
    /// <summary>
    /// Time of the last shot, not a remaining delay; _Shoot compares it with the current time.
    /// </summary>
    public float _shootCoolDown;
    public bool _processReload;
    public BackPacks? _ammoItem;
    public BackPacks? _weaponItem;
    public GameObject? _messageAmmoOut;
    public GameObject? _messageGunReload;
    /// <summary>
    /// Time of the last auto-fire probe, which limits that ray to about ten a second.
    /// </summary>
    public float _TimerDetectEnemy;
    public int layerMask;
    public Animator? _animatorHand;
    public bool mobileClickShoot;

    /// <summary>The name the equip code reads the ammunition entry by.</summary>
    public BackPacks? _AmmoItem => _ammoItem;

    /// <summary>The ammunition item, the hands pose at start and the view tilt of a type; none for an unknown type.</summary>
    public static (string ammo, string? pose, float? tilt)? AmmoType(string typeAmmo) => typeAmmo switch
    {
        "pistols" => ("ammo_pistols", "pistol", 3f),
        "shotguns" => ("ammo_shotguns", "rifle", 4f),
        "smgs" => ("ammo_smgs", "pistol", 3f),
        "assaults" => ("ammo_assaults", null, 3f),
        "snipers" => ("ammo_snipers", null, 6f),
        _ => null,
    };

    /// <summary>
    /// Looked up anew at each use, so a change of weapon is seen at once; null without a player, so
    /// callers test it.
    /// </summary>
    private static valueWeapon? Held => Kivamet._FPSController ? Kivamet._FPSController!._valueWeapon : null;

    private static Vector3 PlayerPosition => Kivamet._FPSController ? Kivamet._FPSController!.Transform.Position : Vector3.Zero;

    protected override void Start()
    {
        instance = this;
        _processReload = false;
        // The inverted mask lets the bullet ray hit the remaining layers, so the player's own
        // layer does not stop the shot.
        layerMask = ~LayerMask.GetMask("Player", "Ignore Raycast");
        // no icon yet: no blank rect in its place; the veil shows only while reloading
        if (reloadImage && reloadImage!.Texture == null) reloadImage.Enabled = false;
        if (reloadFill) reloadFill!.Enabled = false;
        var player = Kivamet._FPSController;
        if (player) HandsOn(player!, out _animatorHand);
        var held = Held;
        if (held)
        {
            var pose = AmmoType(held!._typeAmmo)?.pose;
            // Assault and sniper types have no pose here, so the hands keep the state they are in.
            if (pose != null) CrossFade(_animatorHand, pose, 0.2f);
            _weaponItem = BackPackService._GetItemById(held._IdObject);
        }
        MySkin._ShadowsOnly();
    }

    /// <summary>The shooting camera in place of the main one, the hands shown; gives the hands' animator.</summary>
    internal static void HandsOn(FPSController player, out Animator? hands)
    {
        if (player._cameraMain) player._cameraMain!.Enabled = false;
        if (player._cameraShoot) player._cameraShoot!.Enabled = true;
        hands = null;
        if (!player._bodyHand) return;
        player._bodyHand!.SetActive(true);
        var a = player._bodyHand.GetComponentInChildren<Animator>();
        hands = a ? a : null;
    }

    /// <summary>Back to the main camera, hands hidden, every held model removed, the body drawn again.</summary>
    internal static void HandsOff(FPSController player)
    {
        if (player._cameraMain) player._cameraMain!.Enabled = true;
        if (player._cameraShoot) player._cameraShoot!.Enabled = false;
        if (player._bodyHand) player._bodyHand!.SetActive(false);
        ClearPoint(player._pointWeapon);
        ClearPoint(player._pointWeaponRifleHead);
        ClearPoint(player._pointWeaponPistolHead);
        ClearPoint(player._pointWeaponMeleeHead);
        MySkin._ShadowsNormal();
    }

    internal static void ClearPoint(GameObject? point)
    {
        // Walks a copy of the child list, so that removing children cannot disturb the loop.
        if (!point) return;
        foreach (var child in point!.Transform.Children.ToArray()) Destroy(child.GameObject);
    }

    internal static void CrossFade(Animator? animator, string state, float seconds)
    {
        // Only layer 0 is asked; an animator without the state keeps playing what it has.
        if (animator && animator!.HasState(0, state)) animator.CrossFade(state, seconds);
    }

    internal static void Spawn(string path, Vector3 at)
    {
        if (PrefabS.instance) PrefabS.instance!._LoadAsync(path, at, Quaternion.Identity);
    }

    /// <summary>
    /// Prefers the prefab loader and falls back to resources after an existence check, so the
    /// result can be null and callers test it.
    /// </summary>
    internal static GameObject? Template(string path) =>
        PrefabS.instance ? PrefabS.instance!._Load(path) : Resources.Exists(path) ? Resources.Load(path) : null;

    /// <summary>A unit direction, or zero for one too short to trust.</summary>
    internal static Vector3 Direction(Vector3 v) => v.Length() < 0.00001f ? Vector3.Zero : Vector3.Normalize(v);

    public void _SetAmmoItem()
    {
        var held = Held;
        if (!held) return;
        // Emptied first, so that a type without ammunition ends with an empty magazine, not the
        // old count.
        held!._magazinCountCurrent = 0;
        var type = AmmoType(held._typeAmmo);
        if (type != null) _ammoItem = BackPackService._GetItem(type.Value.ammo);
        // Takes the smaller of stock and capacity: with a capacity of 30, a stock of 12 loads 12
        // and a stock of 100 loads 30. Nothing leaves the backpack here; Fire removes the rounds
        // one by one.
        if (_ammoItem != null) held._magazinCountCurrent = Math.Min(_ammoItem._Count, held._magazinCount);
        _SetTextMagazinCouns();
        Spawn(PathReload, PlayerPosition);
    }

    public void _SetTextMagazinCouns()
    {
        var held = Held;
        if (!_countMagazin || !held) return;
        var inv = System.Globalization.CultureInfo.InvariantCulture;
        _countMagazin!.Value = held!._magazinCountCurrent.ToString(inv) + "/" + held._magazinCount.ToString(inv);
    }

    public void _ReloadClick()
    {
        if (_processReload) return;
        var held = Held;
        if (!held) return;
        CrossFade(_animatorHand, "HandsGunReload", 0.2f);
        // Set before the routine starts, so a second click is ignored and _Shoot is blocked for
        // the whole reload.
        _processReload = true;
        StartRoutine(Reload(held!._timeReload));
    }

    private static void SoundRelayed(string path)
    {
        // Read once, so the local sound and the relayed one share the same point.
        var at = PlayerPosition;
        Spawn(path, at);
        WebManager.WebSendSound(path, at);
    }

    private IEnumerator Reload(float t)
    {
        SoundRelayed(PathReload);
        // The veil runs as a routine of its own beside this wait; both take the same t.
        StartRoutine(FillReload(t));
        yield return new WaitForSeconds(t);
        _SetAmmoItem();
        // Cleared only after the magazine is filled, so no shot can be tried against the old
        // count.
        _processReload = false;
        SoundRelayed(PathReload);
        CrossFade(_animatorHand, "HandsGun", 0.2f);
    }

    private IEnumerator FillReload(float t)
    {
        float elapsed = 0f;
        if (reloadFill)
        {
            reloadFill!.FillAmount = 0f;
            reloadFill.Enabled = true;
        }
        while (elapsed < t)
        {
            yield return null;
            elapsed += Time.DeltaTime;
            // The fill is the elapsed share: 0.5 s into a 2 s reload gives 0.25. A long last frame
            // can pass 1, which the code after the loop sets back to 1. A t of zero skips the
            // loop.
            if (reloadFill) reloadFill!.FillAmount = t > 0f ? elapsed / t : 1f;
        }
        if (reloadFill)
        {
            reloadFill!.FillAmount = 1f;
            reloadFill.Enabled = false;
        }
    }

    /// <summary>
    /// Any one of these conditions blocks the shot. Only _Shoot asks; a reload can start
    /// regardless.
    /// </summary>
    private static bool Refused() =>
        Kivamet._openedWindows.Count > 0
        || CanvasReward.instance
        || BackPack.instance
        || Kivamet._GamePause
        || Kivamet._StatePlayer != StatePlayerConst._Norm;

    /// <summary>One pull of the trigger.</summary>
    public void _Shoot()
    {
        if (Refused() || _processReload) return;
        var held = Held;
        var player = Kivamet._FPSController;
        if (!held || !player) return;
        // The stock is tested before the magazine, because a reload with an empty backpack would
        // load nothing.
        if (_ammoItem == null || _ammoItem._Count <= 0)
        {
            // A new message appears only once the last one is gone, so a held trigger does not
            // pile them up.
            if (!_messageAmmoOut) _messageAmmoOut = Kivamet._Message(KivametTranslateConts.Get(28), 2f, "");
            return;
        }
        if (held!._magazinCountCurrent <= 0)
        {
            // The automatic reload starts only together with a new message; while the old one is
            // still shown, the call ends here.
            if (_messageGunReload) return;
            _messageGunReload = Kivamet._Message(KivametTranslateConts.Get(30), 2f, "");
            _ReloadClick();
            return;
        }
        // With _speedShoot at 0.25 and the last shot at 10.0, a call at 10.2 does nothing and one
        // at 10.3 fires. This test turns a held trigger into a steady rate.
        if (Time.Now - _shootCoolDown > held._speedShoot) Fire(held, player!);
        _SetTextMagazinCouns();
    }

    /// <summary>
    /// Relies on _Shoot having checked that the ammunition entry exists and the magazine is not
    /// empty. The round is paid for before the ray is cast, so a miss costs one too.
    /// </summary>
    private void Fire(valueWeapon held, FPSController player)
    {
        _shootCoolDown = Time.Now;
        held._magazinCountCurrent--;
        BackPackService._DeleteItemById(_ammoItem!._IdObjects, 1, false);

        var muzzle = held._PointFire;
        if (muzzle)
        {
            var spark = Template(PathGunSpark);
            if (spark) Instantiate(spark!, muzzle!.Transform, false).Transform.LocalPosition = Vector3.Zero;
        }

        // The ray starts at the camera, not the muzzle, so the bullet goes where the player looks;
        // the muzzle only places the spark and the trail.
        var cam = player._cameraR;
        var forward = cam ? Direction(cam!.Forward) : Vector3.Zero;
        if (cam && forward != Vector3.Zero && Physics.Raycast(cam!.Position, forward, out var hit, Physics.Infinity, layerMask))
        {
            var zone = hit.GameObject.GetComponent<Damage>();
            if (!zone)
            {
                Spawn(PathBulletMissing, hit.Point);
            }
            else if (SetupMain._dontShootMyBots && zone!.GameObject.Tag != CharacterTags.Bot)
            {
                float damage = held._Damage;
                // The draw runs from 0 to 100 inclusive, 101 values, and must lie below _Critical:
                // at 25 the values 0 to 24 double the damage, and at 0 none does.
                if (held._Critical > 0 && Rand.RangeInclusive(0, 100) < held._Critical) damage *= 2f;
                zone.WhoKill("Player", player.Transform.Position);
                zone._SetDamage(damage, hit.Point, "");
                zone.SpawnHitEffects(hit.Point);
            }
            // Wear sits inside the hit branch, so a shot that meets nothing costs the weapon no
            // life. An entry with 100 lives reaches 0 after 25 hits.
            if (_weaponItem != null) _weaponItem._Lifes -= 4;
            if (muzzle)
            {
                // Starts 2 units ahead of the muzzle, along the camera's direction.
                var start = muzzle!.Transform.Position + forward * 2f;
                var template = Template(PathTrail);
                if (template)
                {
                    var trail = Instantiate(template!, start, Quaternion.Identity);
                    var q = trail.GetComponent<QelBulletTrail>();
                    if (q) q!.target = hit.Point;
                }
                // Sent even when the local trail template is missing, since it needs only the two
                // points.
                WebSendTrail(start, hit.Point);
            }
        }

        // From here on the steps run for hit and miss alike.
        EventManager.TriggerEvent("PlayerShoot", null);
        string sound = held.SoundSilenced ? PathSilenced : PathSounds + held._typeAmmo;
        SoundRelayed(sound);
        if (PrefabS.instance) PrefabS.instance!.GetFromPool(PathBulletDrop, player.Transform.Position, Quaternion.Identity);
        // An unknown weapon type gives null here, and then the camera is not shaken.
        var tilt = AmmoType(held._typeAmmo)?.tilt;
        if (tilt != null && player._CameraShakeTilt) player._CameraShakeTilt!.TriggerShake(tilt.Value, 0.1f);
        CrossFade(_animatorHand, "HandsGunShoot", 0.01f);
    }

    /// <summary>The 'j' action "fxs": the trail's start and end for the other players of the room.</summary>
    public static void WebSendTrail(Vector3 start, Vector3 end)
    {
        if (WebManager.playerId == -1) return;
        var data = RoomActionMessages.Trail(WebManager.playerId, start, end);
        if (WebManager.instance) WebManager.instance!._SendData(data);
    }

    public void _MobileClickShootDown()
    {
        SetAlpha(0.2f);
        // Only marks the button as held; Update fires while the mark stands, and _Shoot keeps the
        // rate.
        mobileClickShoot = true;
    }

    public void _MobileClickShootUp()
    {
        SetAlpha(1f);
        mobileClickShoot = false;
    }

    private void SetAlpha(float a)
    {
        if (!shootImage) return;
        // The colour is rebuilt from its own channels, so only the transparency changes.
        var c = shootImage!.Color;
        shootImage.Color = new Color(c.R, c.G, c.B, a);
    }

    protected override void Update()
    {
        if (Kivamet._AutoShoot && SetupMain._AutoShootInMobile && Time.Now - _TimerDetectEnemy > 0.1f)
        {
            _TimerDetectEnemy = Time.Now;
            var player = Kivamet._FPSController;
            var cam = player ? player!._cameraR : null;
            var forward = cam ? Direction(cam!.Forward) : Vector3.Zero;
            if (cam && forward != Vector3.Zero && Physics.Raycast(cam!.Position, forward, out var hit, Physics.Infinity, Physics.DefaultRaycastLayers))
            {
                if (hit.GameObject.Tag == CharacterTags.Bot) return;
                var zone = hit.GameObject.GetComponent<Damage>();
                // Zones without lives left are ignored. The call goes through the same refusals
                // and rate test as a manual shot.
                if (zone && zone!._GetLifes() > 0) _Shoot();
            }
        }
        if (Kivamet._Device != "mobile")
        {
            // Acts on release, so holding the key asks for one reload.
            if (Input.GetKeyUp(KeyCode.R)) _ReloadClick();
            if (Input.GetMouseButton(0)) _Shoot();
        }
        else if (mobileClickShoot)
        {
            _Shoot();
        }
    }

    public void _Destroy()
    {
        if (instance == this) instance = null;
        var player = Kivamet._FPSController;
        if (player)
        {
            var held = player!._valueWeapon;
            // The weapon may already point to another HUD, so the link is cut only when it leads
            // here.
            if (held && held!._weaponCanvas == this) held._weaponCanvas = null;
            HandsOff(player);
        }
        GameObject.SetActive(false);
        Destroy(GameObject);
    }

    protected override void OnDestroy()
    {
        // Covers destruction that did not go through _Destroy; the comparison keeps a newer HUD's
        // registration.
        if (instance == this) instance = null;
    }
}

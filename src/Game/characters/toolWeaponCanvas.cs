/*
 * Runs the melee HUD, from taking the hands over in Start to giving them back in _Destroy. A left
 * click, or a call to _Click on mobile, plays the swing, sets _processReload and starts two
 * routines side by side. Hit spawns the damage volume after 0.3 s and wears the weapon, while
 * Lockout clears _processReload after 1.1 s, so one swing has landed before the next can begin.
 */
using System.Collections;
using Engine;
using Protocol;

namespace Game;

/// <summary>The melee HUD: a swing puts a short-lived hit volume 1 m ahead of the eyes.</summary>
public class toolWeaponCanvas : ToolHud
{
    public const string PathTemplate = "UI/toolWeaponCanvas";
    public const string PathHitVolume = "Objects/damage/DamageMeleeWeapon";

    public static toolWeaponCanvas? instance;

    public bool _processReload;
    public Animator? _animatorHand;
    public BackPacks? _weaponItem;

    protected override void Start()
    {
        instance = this;
        _processReload = false;
        var player = Kivamet._FPSController;
        if (player) CanvasShoot.HandsOn(player!, out _animatorHand);
        CanvasShoot.CrossFade(_animatorHand, "meleeIdle", 0.01f);
        MySkin._ShadowsOnly();
        var tool = HeldTool;
        // The backpack entry is looked up once here, and Hit later takes the wear from it; without
        // a held tool it stays null and no wear is counted.
        if (tool) _weaponItem = BackPackService._GetItemById(tool!._IdObject);
    }

    /// <summary>The swing message: the connection id, the animation code and its time in hundredths.</summary>
    public static byte[] SwingMessage(int playerId, string animation, float time)
    {
        // A time of 1 s is sent as 100 and an infinite one as 0. Beyond 327.67 s the value wraps:
        // 400 s gives 40000, which becomes -25536.
        short hundredths = float.IsPositiveInfinity(time) ? (short)0 : unchecked((short)(int)(time * 100f));
        return new PlayerAnimFrame(playerId, animation == "attack" ? PlayerAnimFrame.Attack : PlayerAnimFrame.Other, hundredths).Encode();
    }

    public void _Click()
    {
        // a click on a window's button, or while dead, is no swing
        if (_processReload || PlayerBusy()) return;
        CanvasShoot.CrossFade(_animatorHand, "meleeAttack", 0.01f);
        _processReload = true;
        StartRoutine(Hit());
        StartRoutine(Lockout());
        // With a player id of -1 or no WebManager the swing stays local and no message is sent.
        if (WebManager.playerId != -1 && WebManager.instance) WebManager.instance!._SendData(SwingMessage(WebManager.playerId, "attack", 1f));
    }

    private IEnumerator Hit()
    {
        yield return new WaitForSeconds(0.3f);
        var player = Kivamet._FPSController;
        var template = CanvasShoot.Template(PathHitVolume);
        if (player && player!._cameraR && template)
        {
            var cam = player._cameraR!;
            var volume = Instantiate(template!, cam.Position + cam.Forward, Quaternion.Identity);
            var melee = volume.GetComponent<DamageMeleeWeapon>();
            // The tool is read when the blow lands, not at the click, so if none is held by then
            // the volume carries 0 damage and an empty name.
            var tool = HeldTool;
            if (melee)
            {
                melee!._DamageValue = tool ? tool!._Damage : 0;
                melee._NameTool = tool ? tool!._name : "";
                melee._ignorePlayer = true;
            }
        }
        // Each swing costs 2, whether or not it hit anything or a volume was spawned.
        if (_weaponItem != null) _weaponItem._Lifes -= 2;
    }

    private IEnumerator Lockout()
    {
        yield return new WaitForSeconds(1.1f);
        _processReload = false;
    }

    protected override void Update()
    {
        if (Kivamet._Device != "mobile" && Input.GetMouseButtonDown(0)) _Click();
    }

    public override void _Destroy()
    {
        if (instance == this) instance = null;
        var player = Kivamet._FPSController;
        if (player)
        {
            // The slot and the hands are given back only if there is a player, but Close runs
            // either way.
            ReleaseSlot();
            CanvasShoot.HandsOff(player!);
        }
        Close();
    }

    protected override void OnDestroy()
    {
        base.OnDestroy();
        if (instance == this) instance = null;
    }
}


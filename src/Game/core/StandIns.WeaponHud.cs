using Engine;

namespace Game;

// Stand-ins of the weapon and tool HUDs that equipping opens: only what equipping sets and reads.
// The characters subsystem replaces the bodies; the names and members stay.

/// <summary>The firearm HUD: shows the held firearm's icon and binds its ammunition entry.</summary>
public class CanvasShoot : Component
{
    public RawImage? reloadImage;
    public ZoomWeapon? _ZoomWeapon;
    /// <summary>The backpack entry of the held firearm's ammunition, or none.</summary>
    public BackPacks? _AmmoItem;

    /// <summary>Binds the entry "ammo_" + the held type and fills the magazine from it.</summary>
    public void _SetAmmoItem()
    {
        var held = HeldRecords.Weapon(Kivamet._FPSController);
        if (!held) return;
        _AmmoItem = BackPackService._GetItem("ammo_" + held!._typeAmmo);
        held._magazinCountCurrent = _AmmoItem == null ? 0 : Math.Clamp(_AmmoItem._Count, 0, held._magazinCount);
    }

    /// <summary>Closes the HUD, frees the player's HUD slot and empties the four hand points.</summary>
    public void _Destroy()
    {
        var player = Kivamet._FPSController;
        var held = HeldRecords.Weapon(player);
        if (held)
        {
            if (held!._weaponCanvas == this) held._weaponCanvas = null;
            foreach (var point in Objects.HandPoints(player!)) Objects.DestroyChildrenOf(point);
        }
        GameObject.SetActive(false);
        Destroy(GameObject);
    }
}

/// <summary>The scope added to the firearm HUD.</summary>
public class ZoomWeapon : Component
{
    public float _ZoomValue = 1f;

    public void _Destroy()
    {
        GameObject.SetActive(false);
        Destroy(GameObject);
    }
}

/// <summary>A tool HUD that frees the player's HUD slot at once when it closes, so the next equip may fill it in the same frame.</summary>
public abstract class ToolHudStandIn : toolCanvas
{
    public override void _Destroy()
    {
        HeldRecords.ReleaseToolHud(this);
        GameObject.SetActive(false);
        Destroy(GameObject);
    }

    protected override void OnDestroy() => HeldRecords.ReleaseToolHud(this);
}

/// <summary>The melee HUD.</summary>
public class toolWeaponCanvas : ToolHudStandIn { }

/// <summary>The thrown-item HUD.</summary>
public class CanvasShootGrenade : ToolHudStandIn
{
    public string nameObject = "";
    public float _Radius;
    public int _Damage = 20;
    public RawImage? _Ico;
}

/// <summary>The binoculars' zooming HUD.</summary>
public class BinokolCanvas : ToolHudStandIn { }

/// <summary>The metal detector's HUD.</summary>
public class CanvasMetalDetector : ToolHudStandIn { }

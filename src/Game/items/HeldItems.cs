using Engine;

namespace Game;

/// <summary>Base of the tool HUDs held in the player's hand; each closes itself in <see cref="_Destroy"/>.</summary>
public class toolCanvas : Component
{
    public virtual void _Destroy() { }

    /// <summary>Frees the player's HUD slot at once (the next equip may fill it in the same frame) and removes the HUD.</summary>
    protected void CloseHud()
    {
        var player = Kivamet._FPSController;
        if (player && player!._valueTool._toolCanvas == this) player._valueTool._toolCanvas = null;
        GameObject.SetActive(false);
        Destroy(GameObject);
    }

    protected override void OnDestroy()
    {
        var player = Kivamet._FPSController;
        if (player && player!._valueTool._toolCanvas == this) player._valueTool._toolCanvas = null;
    }
}

/// <summary>The held firearm: its figures (copied from the held model's <see cref="Weapons"/>) and what holds it.</summary>
public class valueWeapon : Weapons
{
    /// <summary>Item id of the held firearm; empty when none.</summary>
    public string _name = "";
    public int _magazinCountCurrent;
    /// <summary>Backpack entry id of the held firearm.</summary>
    public int _IdObject;
    /// <summary>The held model on the hand point.</summary>
    public GameObject? _weapon;
    public CanvasShoot? _weaponCanvas;
}

/// <summary>The held tool or melee weapon.</summary>
public class valueTool
{
    /// <summary>Item id of the held tool; empty when none.</summary>
    public string _name = "";
    public toolCanvas? _toolCanvas;
    /// <summary>Melee damage; 0 for a tool that is no weapon.</summary>
    public int _Damage;
    /// <summary>Backpack entry id of the held item.</summary>
    public int _IdObject;
}

public partial class FPSController
{
    public valueWeapon _valueWeapon = new();
    public valueTool _valueTool = new();
}

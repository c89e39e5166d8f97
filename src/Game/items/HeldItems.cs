using Engine;

namespace Game;

// The held-item records of the player controller, shaped as the characters subsystem keeps them:
// components on the player's object, reached through its fields.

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

public partial class FPSController
{
    public valueWeapon? _valueWeapon;
    public valueTool? _valueTool;
}

using Engine;

namespace Game;

/// <summary>The held firearm of the player.</summary>
public class valueWeapon : Weapons
{
    public string _name = "";
    public int _magazinCountCurrent;
    public int _IdObject;
    public GameObject? _weapon;
    public Component? _weaponCanvas;
}


/*
 * Holds data only, with no logic: apart from a damage of 1, each figure stays zero, empty or unset
 * until something fills it in.
 */
using Engine;

namespace Game;

/// <summary>A firearm's figures on its template.</summary>
public class Weapons : Component
{
    public int _magazinCount;
    public float _speedShoot;
    public float _timeReload;
    public string _typeAmmo = "";
    public int _Damage = 1;
    public GameObject? _PointFire;
    public GameObject? _PointDamage;
    public GameObject? _PointSpeed;
    public GameObject? _PointCrit;
    public int _Critical;
    public object? _IcoWeapon;
    public bool SoundSilenced;
}

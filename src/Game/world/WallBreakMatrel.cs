using Engine;

namespace Game;

/// <summary>A wall that only the hammer breaks; a tap on it does nothing.</summary>
public class WallBreakMatrel : interactableObject, IDamageable
{
    public static readonly string[] Weapons = { "hammer0" };

    public int _Lifes = 80;
    public int maxLifes;
    public GameObject? _Message;

    protected override void Start() => maxLifes = _Lifes;

    public void Damage(float damage, string weaponName) =>
        _Lifes = Breakable.Hit(this, _Lifes, maxLifes, damage, weaponName, Weapons, 10, 9, ref _Message);

    public void WhoKill(string _name, Vector3 _position) { }

    public int GetLifes() => _Lifes;
}

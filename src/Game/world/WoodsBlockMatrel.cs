/*
 * Hands each hit to Breakable.Hit with the accepted weapon names and stores the result as the
 * lives left. maxLifes copies _Lifes at start, so a different strength must be set before then.
 */
using Engine;

namespace Game;

/// <summary>Planks across a way: only an axe breaks them.</summary>
public class WoodsBlockMatrel : Component, IDamageable
{
    public static readonly string[] Weapons = { "axe", "axeSmall" };

    public int _Lifes = 100;
    public int maxLifes;
    public GameObject? _Message;

    protected override void Start() => maxLifes = _Lifes;

    public void Damage(float damage, string weaponName) =>
        _Lifes = Breakable.Hit(this, _Lifes, maxLifes, damage, weaponName, Weapons, 7, 6, ref _Message);

    public void WhoKill(string _name, Vector3 _position) { }

    public int GetLifes() => _Lifes;
}

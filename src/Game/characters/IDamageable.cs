using Engine;

namespace Game;

/// <summary>The damage contract of characters and breakable objects.</summary>
public interface IDamageable
{
    void Damage(float damage, string weaponName);
    void WhoKill(string _name, Vector3 _position);
    int GetLifes();
}

using Engine;

namespace Game;

/// <summary>A window that any hit breaks; its broken model takes its place.</summary>
public class windowsBreak : Component, IDamageable
{
    public const string PathBroken = "Objects/WindowsBreak";

    /// <summary>Where the broken window goes (position and rotation).</summary>
    public GameObject? _pointBreakWindow;
    public int _Lifes = 10;

    public void Damage(float damage, string weaponName)
    {
        _Lifes -= (int)damage;
        if (_Lifes > 0) return;
        GameObject.SetActive(false);
        Destroy(GameObject);
        // without a point of its own the broken model goes where the window stood
        var point = _pointBreakWindow ? _pointBreakWindow!.Transform : Transform;
        Resources.Spawn(PathBroken, point.Position, point.LocalRotation);
    }

    public void WhoKill(string _name, Vector3 _position) { }

    public int GetLifes() => _Lifes;
}

using Engine;

namespace Game;

/// <summary>A window that any hit breaks; its broken model takes its place.</summary>
public class windowsBreak : Component, IDamageable
{
    public const string PathBroken = "Objects/WindowsBreak";

    /// <summary>Where the broken window goes (position and rotation).</summary>
    public GameObject? _pointBreakWindow;
    public int _Lifes = 10;

    // the window goes at the end of the frame: a second blow in that frame must not break it again
    private bool _broken;

    public void Damage(float damage, string weaponName)
    {
        if (_broken) return;
        _Lifes -= (int)damage;
        if (_Lifes > 0) return;
        _broken = true;
        GameObject.SetActive(false);
        Destroy(GameObject);
        // without a point of its own the broken model goes where the window stood
        var point = _pointBreakWindow ? _pointBreakWindow!.Transform : Transform;
        Resources.Spawn(PathBroken, point.Position, point.LocalRotation);
    }

    public void WhoKill(string _name, Vector3 _position) { }

    public int GetLifes() => _Lifes;
}

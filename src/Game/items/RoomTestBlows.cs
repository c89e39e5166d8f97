using Engine;

namespace Game;

/// <summary>
/// Two test blows for the room's breakables while nothing can be held in hand yet: F strikes what
/// the cross hair points at within 3 units as an axe blow of 40, G as a shot of 10.
/// </summary>
public sealed class RoomTestBlows : Component
{
    public const float Reach = 3f;

    private FPSController? _player;

    protected override void Start() => _player = GetComponent<FPSController>();

    protected override void Update()
    {
        if (!_player || Kivamet._GamePause || Kivamet._Device == "mobile") return;
        if (Input.GetKeyDown(KeyCode.F)) Strike(40f, "axe");
        if (Input.GetKeyDown(KeyCode.G)) Strike(10f, "");
    }

    private void Strike(float damage, string weapon)
    {
        var view = _player!._cameraR;
        if (!view) return;
        if (!Physics.Raycast(view!.Position, view.Forward, out var hit, Reach, ~LayerMask.GetMask("Player", "Ignore Raycast", "Skins"))) return;
        var target = hit.GameObject;
        var zone = target.GetComponent<Damage>();
        if (zone) { zone!._SetDamage(damage, hit.Point, weapon); return; }
        var owner = target.GetComponentInParent<IDamageable>();
        if (EngineObject.IsAlive(owner)) owner!.Damage(damage, weapon);
    }
}

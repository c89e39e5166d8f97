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

/// <summary>The room's cross hair and key help.</summary>
public static class RoomHud
{
    public static void Build()
    {
        var go = new GameObject("RoomHud");
        var canvas = go.AddComponent<Canvas>();
        canvas.SortOrder = 15;
        canvas.BlocksInput = false;
        canvas.ScaleMode = CanvasScaleMode.ScaleWithScreenSize;
        canvas.ReferenceResolution = new Vector2(1280f, 720f);
        canvas.MatchWidthOrHeight = 0.5f;
        var dot = UiKit.Image(go.Transform, "CrossHair", new Color(1f, 1f, 1f, 0.85f), 0, 0, 8, 8).GetComponent<Image>()!;
        dot.Sprite = "UI/circle";
        var help = UiKit.Label(go.Transform, "Help",
            "E or click: act on what the cross hair points at   F: a test axe blow   G: a test shot",
            18, 0, -335, 1200, 30, new Color(1f, 1f, 1f, 0.8f));
        help.Wrap = false;
    }
}

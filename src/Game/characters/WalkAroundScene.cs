using Engine;

namespace Game;

/// <summary>
/// A room to try the player in before the level exists: walls, a step and a staircase, a low
/// shelf to crawl under, a box to use with E, and a hot stove that hurts while one stands at it.
/// </summary>
public static class WalkAroundScene
{
    public const string Name = "WalkAround";

    /// <summary>The room is resources/scenes/WalkAround.json.</summary>
    public static void Register()
    {
        if (!SceneManager.Exists(Name)) SceneFiles.Register(Name);
    }
}

/// <summary>The walk-around crate: using it says so, and its outline turns red afterwards.</summary>
public class WalkAroundCrate : interactableObject
{
    public override void _Action()
    {
        Viewed = true;
        Kivamet._Message("The crate is empty.", 2f, "");
    }
}

/// <summary>Hurts the player by 20 each second it stands in the zone.</summary>
public class HotZone : Component
{
    private Damage? _inside;
    private float _next;

    protected override void OnTriggerEnter(Collider other)
    {
        var zone = other.GameObject.GetComponent<Damage>();
        if (zone && other.GameObject.Tag == CharacterTags.Player) { _inside = zone; _next = Time.Now; }
    }

    protected override void OnTriggerExit(Collider other)
    {
        if (_inside && other.GameObject == _inside!.GameObject) _inside = null;
    }

    protected override void Update()
    {
        if (!_inside || Time.Now < _next) return;
        _next = Time.Now + 1f;
        _inside!._SetDamage(20f, _inside.Transform.Position + new Vector3(0, 1.5f, 0), "");
    }
}

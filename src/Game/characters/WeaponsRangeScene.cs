using Engine;

namespace Game;

/// <summary>
/// A walled yard to try the weapons and tools in: enemy soldiers patrolling, friendly soldiers by
/// the player, civilians with run and safe points, a wanderer, planks to break and a buried treasure.
/// Keys 1 to 7 take a pistol, a rifle, a scoped sniper rifle, an axe, grenades, binoculars and a
/// metal detector.
/// </summary>
public static class WeaponsRangeScene
{
    public const string Name = "WeaponsRange";

    /// <summary>The yard is resources/scenes/WeaponsRange.json.</summary>
    public static void Register()
    {
        if (!SceneManager.Exists(Name)) SceneFiles.Register(Name);
    }
}

/// <summary>A breakable plank of the range: gone after 60 damage.</summary>
public class RangePlank : Component, IDamageable
{
    public int _lifes = 60;

    public void Damage(float damage, string weaponName)
    {
        _lifes -= (int)damage;
        if (_lifes > 0) return;
        GameObject.SetActive(false);
        Destroy(GameObject);
    }

    public void WhoKill(string _name, Vector3 _position) { }
    public int GetLifes() => _lifes;
}

/// <summary>
/// Hands the range's weapons and tools to the player: keys 1 to 7 use an item of the backpack as
/// its window would (the item takes itself in hand and opens its HUD); the backpack starts with
/// them, their ammunition and five grenades.
/// </summary>
public class WeaponsRangeKit : Component
{
    private static readonly (KeyCode key, string label, string item)[] Keys =
    {
        (KeyCode.Alpha1, "pistol", "glock_17"), (KeyCode.Alpha2, "rifle", "ak47"), (KeyCode.Alpha3, "sniper rifle", "sniper0_1"),
        (KeyCode.Alpha4, "axe", "axe"), (KeyCode.Alpha5, "grenade", "grenade0"), (KeyCode.Alpha6, "binoculars", "binokol"),
        (KeyCode.Alpha7, "metal detector", "metalDetector"),
    };

    /// <summary>What the player holds when the range opens (the key's number, 0 for nothing).</summary>
    public static int StartWith = 2;

    private bool _given;

    protected override void Update()
    {
        var player = Kivamet._FPSController;
        if (!player) return;
        if (!_given)
        {
            _given = true;
            foreach (var (id, n) in new[] { ("ammo_pistols", 120), ("ammo_assaults", 300), ("ammo_snipers", 40), ("grenade0", 5) })
                BackPackService._AddItem(id, n, true, 10000);
            foreach (var k in Keys) if (k.item != "grenade0") BackPackService._AddItem(k.item, 1, false, 10000);
            Help();
            if (StartWith > 0) Take(StartWith);
            return;
        }
        if (Kivamet._openedWindows.Count > 0 || BackPack.instance) return;
        for (int i = 0; i < Keys.Length; i++)
            if (Input.GetKeyDown(Keys[i].key)) Take(i + 1);
    }

    private static void Help()
    {
        var canvas = UiKit.Canvas("RangeHelp", 15);
        canvas.GetComponent<Canvas>()!.BlocksInput = false;
        var text = string.Join("   ", Keys.Select((k, i) => (i + 1) + " " + k.label));
        var label = UiKit.Label(canvas.Transform, "Keys", text + "   R reload   right button: scope", 17, -120, -340, 1000, 40, new Color(1f, 1f, 1f, 0.9f));
        label.Alignment = TextAnchor.LowerLeft;
        UiKit.Pin(label.GameObject, 0f, 0f);
    }

    private static void Take(int which)
    {
        string id = Keys[which - 1].item;
        var entry = BackPackService._GetItem(id);
        var path = Objects._GetPathObject(id);
        if (entry == null || !Resources.Exists(path)) return;
        var item = Resources.Load(path)!.GetComponent<Objects>();
        if (item) item!._ActionInBackpack(entry._IdObjects);
    }

    internal static void _ResetStatics() => StartWith = 2;
}

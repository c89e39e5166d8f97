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

    public static void Register()
    {
        if (!SceneManager.Exists(Name)) SceneManager.Register(Name, Build);
    }

    private static GameObject Box(string name, Vector3 pos, Vector3 size, Color colour)
    {
        var go = ModelBuilder.Primitive(PrimitiveKind.Box, name, null, pos, size, colour);
        if (!go.GetComponent<BoxCollider>()) go.AddComponent<BoxCollider>();
        return go;
    }

    private static GameObject Marker<T>(Vector3 at) where T : Component, new()
    {
        var go = new GameObject(typeof(T).Name);
        go.Transform.Position = at;
        go.AddComponent<T>();
        return go;
    }

    public static void Build(Scene scene)
    {
        RenderSettings.AmbientLight = new Color(0.45f, 0.45f, 0.5f);
        RenderSettings.Fog = true;
        RenderSettings.FogColor = new Color(0.62f, 0.7f, 0.78f);
        RenderSettings.FogStartDistance = 25f;
        RenderSettings.FogEndDistance = 60f;
        var sun = new GameObject("Sun");
        var light = sun.AddComponent<Light>();
        light.Type = LightType.Directional;
        light.Intensity = 0.7f;
        sun.Transform.Rotation = Mathx.Euler(50f, 30f, 0f);

        var wall = new Color(0.7f, 0.66f, 0.58f);
        Box("Ground", new Vector3(0f, -0.05f, 0f), new Vector3(70f, 0.1f, 70f), new Color(0.36f, 0.42f, 0.3f));
        Box("WallN", new Vector3(0f, 1.5f, 35f), new Vector3(70f, 3f, 0.3f), wall);
        Box("WallS", new Vector3(0f, 1.5f, -35f), new Vector3(70f, 3f, 0.3f), wall);
        Box("WallE", new Vector3(35f, 1.5f, 0f), new Vector3(0.3f, 3f, 70f), wall);
        Box("WallW", new Vector3(-35f, 1.5f, 0f), new Vector3(0.3f, 3f, 70f), wall);
        // cover in the middle of the yard
        var crate = new Color(0.55f, 0.42f, 0.25f);
        Box("CoverA", new Vector3(-6f, 0.6f, 2f), new Vector3(3f, 1.2f, 1f), crate);
        Box("CoverB", new Vector3(7f, 0.6f, 4f), new Vector3(2f, 1.2f, 2f), crate);
        Box("CoverC", new Vector3(0f, 1f, 12f), new Vector3(4f, 2f, 0.6f), new Color(0.5f, 0.5f, 0.55f));
        Box("Shed", new Vector3(-22f, 1.5f, 24f), new Vector3(8f, 3f, 6f), new Color(0.45f, 0.3f, 0.2f));

        // planks to break with the axe, close to the start
        for (int i = 0; i < 3; i++)
        {
            var plank = Box("Plank" + i, new Vector3(-7f + i * 1.2f, 0.9f, -4f), new Vector3(1f, 1.6f, 0.12f), new Color(0.72f, 0.55f, 0.33f));
            plank.AddComponent<RangePlank>();
            plank.AddComponent<Damage>();
        }

        // enemies patrol the far half of the yard
        var patrol = new[] { new Vector3(-15f, 0f, 20f), new Vector3(0f, 0f, 25f), new Vector3(15f, 0f, 20f), new Vector3(10f, 0f, 10f), new Vector3(-10f, 0f, 10f) }
            .Select(p => Marker<ClassPoints0>(p)).ToList();
        foreach (var (at, yaw) in new[] { (new Vector3(-8f, 0f, 18f), 180f), (new Vector3(4f, 0f, 16f), 200f), (new Vector3(12f, 0f, 22f), 160f) })
        {
            var enemy = BotBuilder.Soldier(CharacterTags.BotEnemy, at, yaw);
            enemy._shootDistance = 14f;
            enemy._Waypoints.AddRange(patrol);
        }
        // a sentry that rests long at its post, in sight of the start
        var sentry = BotBuilder.Soldier(CharacterTags.BotEnemy, new Vector3(3.2f, 0f, 15f), 185f);
        sentry._shootDistance = 14f;
        sentry._StayTimePoint = 60f;
        sentry._Waypoints.AddRange(patrol);
        foreach (var (at, yaw) in new[] { (new Vector3(-3f, 0f, -9f), 10f), (new Vector3(4f, 0f, -10f), -15f) })
        {
            var friend = BotBuilder.Soldier(CharacterTags.Bot, at, yaw);
            friend._shootDistance = 14f;
            friend._StayTimePoint = 1000f;
        }

        // civilians run between the run points and hide at the safe points
        foreach (var p in new[] { new Vector3(-28f, 0f, -28f), new Vector3(28f, 0f, -28f), new Vector3(-28f, 0f, 5f), new Vector3(28f, 0f, 5f) })
            Marker<ClassPoints0>(p);
        foreach (var p in new[] { new Vector3(-22f, 0f, 20f), new Vector3(25f, 0f, -25f), new Vector3(-27f, 0f, -20f) })
            Marker<ClassPoints1>(p);
        BotBuilder.Civilian(new Vector3(-12f, 0f, -4f));
        BotBuilder.Civilian(new Vector3(14f, 0f, -6f));
        var wanderer = BotBuilder.Wanderer(new Vector3(8f, 0f, -10f), 40f);
        var talk = wanderer.GameObject.AddComponent<BotAnyDialog>();
        talk._IDtranslate = 10;
        talk._Interval = 12f;

        var treasure = new GameObject("Treasure").AddComponent<MushroomLoad0>();
        for (int i = 0; i < 14; i++)
        {
            float a = i * MathF.PI * 2f / 14f;
            var p = new GameObject("TreasurePoint" + i);
            p.Transform.Position = new Vector3(MathF.Cos(a) * (12f + i), 0f, MathF.Sin(a) * (12f + i));
            treasure.pointSpawn.Add(p);
        }

        var spawn = new GameObject("SpawnPlayer");
        spawn.Transform.Position = new Vector3(0f, 0f, -7f);
        spawn.AddComponent<SpawnPlayer>();
        new GameObject("Bootstrap", typeof(LoadGame));
        new GameObject("RangeKit", typeof(WeaponsRangeKit));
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

using Engine;

namespace Game;

/// <summary>
/// A small shop room to try the economy in before the online city exists: a trader's counter whose
/// zone opens the trader window.
/// </summary>
public static class EconomyRoom
{
    public const string Name = "EconomyRoom";
    /// <summary>The same room with the player standing at the trader's counter, or at the bank's.</summary>
    public const string NameAtTrader = "EconomyRoomTrader";
    public const string NameAtBank = "EconomyRoomBank";

    public static readonly string[] TraderSells = { "apple", "burger01", "med_bint_0", "knife0", "axe" };
    public static readonly string[] TraderBuys = { "apple", "burger01", "med_bint_0", "ammo_pistols", "knife0", "axe", "radio", "toaster" };

    private static readonly Vector3 TraderAt = new(-3f, 0f, 3.6f);
    private static readonly Vector3 BankAt = new(2.6f, 0f, 3.6f);

    public static void Register()
    {
        SceneManager.Register(Name, _ => Build(new Vector3(0f, 0f, -3.5f)));
        SceneManager.Register(NameAtTrader, _ => Build(TraderAt + new Vector3(0f, 0f, -1f)));
        SceneManager.Register(NameAtBank, _ => Build(BankAt + new Vector3(0f, 0f, -1f)));
    }

    private static GameObject Box(string name, Transform? parent, Vector3 pos, Vector3 size, Color colour) =>
        ModelBuilder.Primitive(PrimitiveKind.Box, name, parent, pos, size, colour);

    private static void Solid(string name, Vector3 pos, Vector3 size, Color colour) =>
        Box(name, null, pos, size, colour).AddComponent<BoxCollider>();

    private static void Build(Vector3 spawnAt)
    {
        RenderSettings.Fog = false;
        RenderSettings.AmbientLight = new Color(0.38f, 0.38f, 0.42f);
        var boot = new GameObject("EconomyRoomScene");
        boot.AddComponent<LoadGame>();

        var sun = new GameObject("Sun");
        var sunLight = sun.AddComponent<Light>();
        sunLight.Type = LightType.Directional;
        sunLight.Intensity = 0.5f;
        sun.Transform.Rotation = Mathx.Euler(55f, 35f, 0f);
        var lamp = new GameObject("Lamp");
        lamp.Transform.Position = new Vector3(0f, 2.6f, 0f);
        var lampLight = lamp.AddComponent<Light>();
        lampLight.Range = 12f;
        lampLight.Intensity = 1.1f;

        var wall = new Color(0.74f, 0.7f, 0.62f);
        Solid("Floor", new Vector3(0, -0.05f, 0), new Vector3(10, 0.1f, 10), new Color(0.42f, 0.36f, 0.3f));
        Box("Ceiling", null, new Vector3(0, 3.05f, 0), new Vector3(10, 0.1f, 10), new Color(0.9f, 0.9f, 0.88f));
        Solid("WallBack", new Vector3(0, 1.5f, 5.05f), new Vector3(10, 3, 0.1f), wall);
        Solid("WallFront", new Vector3(0, 1.5f, -5.05f), new Vector3(10, 3, 0.1f), wall);
        Solid("WallLeft", new Vector3(-5.05f, 1.5f, 0), new Vector3(0.1f, 3, 10), wall);
        Solid("WallRight", new Vector3(5.05f, 1.5f, 0), new Vector3(0.1f, 3, 10), wall);

        var spawn = new GameObject("SpawnPlayer");
        spawn.Transform.Position = spawnAt;
        spawn.AddComponent<SpawnPlayer>();

        BuildTrader(TraderAt);
        BuildBank(BankAt);
    }

    private static void BuildBank(Vector3 at)
    {
        var go = new GameObject("BankCounter");
        go.Transform.Position = at;
        Box("Counter", go.Transform, new Vector3(0, 0.55f, 0), new Vector3(2.2f, 1.1f, 0.6f), new Color(0.3f, 0.34f, 0.42f));
        Box("Glass", go.Transform, new Vector3(0, 1.5f, 0), new Vector3(2.2f, 0.8f, 0.04f), new Color(0.6f, 0.78f, 0.88f));
        Box("Sign", go.Transform, new Vector3(0, 2.3f, 0.2f), new Vector3(1.4f, 0.36f, 0.05f), new Color(0.3f, 0.65f, 0.4f));
        var solid = go.AddComponent<BoxCollider>();
        solid.Center = new Vector3(0, 0.9f, 0);
        solid.Size = new Vector3(2.2f, 1.8f, 0.6f);
        var zoneGo = new GameObject("BankZone");
        zoneGo.Transform.SetParent(go.Transform, false);
        zoneGo.Transform.LocalPosition = new Vector3(0, 1f, -1f);
        var zone = zoneGo.AddComponent<BoxCollider>();
        zone.Size = new Vector3(2.2f, 2f, 0.8f);
        zone.IsTrigger = true;
        zoneGo.AddComponent<WindowZone>().Path = CanvasKeshBank.PathWindow;
    }

    private static void BuildTrader(Vector3 at)
    {
        var go = new GameObject("TraderCounter");
        go.Transform.Position = at;
        Box("Counter", go.Transform, new Vector3(0, 0.5f, 0), new Vector3(2.4f, 1f, 0.7f), new Color(0.45f, 0.3f, 0.18f));
        Box("Sign", go.Transform, new Vector3(0, 2.2f, 0.9f), new Vector3(1.6f, 0.4f, 0.05f), new Color(0.85f, 0.7f, 0.25f));
        var keeper = ModelBuilder.BoxCharacter("Trader", new Color(0.25f, 0.45f, 0.3f), new Color(0.93f, 0.76f, 0.62f), new Color(0.2f, 0.2f, 0.25f));
        keeper.Transform.SetParent(go.Transform, false);
        keeper.Transform.LocalPosition = new Vector3(0, 0, 0.8f);
        keeper.Transform.LocalRotation = Mathx.Euler(0, 180f, 0);
        var solid = go.AddComponent<BoxCollider>();
        solid.Center = new Vector3(0, 0.5f, 0);
        solid.Size = new Vector3(2.4f, 1f, 0.7f);

        var zoneGo = new GameObject("EnterTrader");
        zoneGo.Transform.SetParent(go.Transform, false);
        zoneGo.Transform.LocalPosition = new Vector3(0, 1f, -1.1f);
        var zone = zoneGo.AddComponent<BoxCollider>();
        zone.Size = new Vector3(2.4f, 2f, 0.8f);
        zone.IsTrigger = true;
        var enter = zoneGo.AddComponent<EnterTrader>();
        enter.itemsTrade = new List<string>(TraderSells);
        enter.itemsBuy = new List<string>(TraderBuys);
    }
}

/// <summary>A place in a scene where walking in opens a window, while no window is open.</summary>
public class WindowZone : Component
{
    public string Path = "";

    protected override void OnTriggerEnter(Collider other)
    {
        if (other.GameObject.Tag != CharacterTags.Player || Kivamet._openedWindows.Count > 0) return;
        var template = Resources.Load(Path);
        if (template) Instantiate(template!);
    }
}

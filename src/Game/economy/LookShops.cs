using System.Collections;
using Engine;

namespace Game;

/// <summary>
/// The look shop: a small building with four counters (hair, hats, masks, bodies), each with a mat
/// in front that opens its window when walked onto, and a mannequin in the middle wearing the
/// player's look. It stands in the online City and in rooms of its own to try it in.
/// </summary>
public static class LookShops
{
    public const string Scene = "LookShop";
    public const string SceneHair = "LookShop.Hair";
    public const string SceneMasks = "LookShop.Masks";
    public const string SceneSkins = "LookShop.Skins";
    /// <summary>The room played by itself: a hat, a mask, hair and a body bought and worn, for a picture of the mannequin.</summary>
    public const string SceneTour = "LookShop.Tour";
    /// <summary>Money the try-out rooms top the wallet up to, so that there is something to buy with.</summary>
    public const int TryOutMoney = 2000;

    private sealed record Counter(string Name, string Label, string Window, Vector3 StandAt, float StandYaw, Vector3 ZoneAt, Color Colour, string Sample);

    // the shop's own frame: the door in the wall at -z, the counters along the other walls
    private static readonly Counter[] Counters =
    {
        new("HairCounter", "Hair", CanvasHairs.PathWindow, new Vector3(-2f, 0, 3.3f), 180f, new Vector3(-2f, 0, 2f), new Color(0.55f, 0.32f, 0.22f), LookTemplates.HairFolder + "Mohawk"),
        new("HatCounter", "Hats", CanvasHats.PathWindow, new Vector3(2f, 0, 3.3f), 180f, new Vector3(2f, 0, 2f), new Color(0.24f, 0.36f, 0.6f), LookTemplates.HatFolder + "TopHat"),
        new("MaskCounter", "Masks", CanvasMasks.PathWindow, new Vector3(-3.3f, 0, 0.2f), 90f, new Vector3(-2f, 0, 0.2f), new Color(0.45f, 0.28f, 0.55f), LookTemplates.MaskFolder + "Fox"),
        new("SkinCounter", "Skins", CanvasSkins.PathWindow, new Vector3(3.3f, 0, 0.2f), -90f, new Vector3(2f, 0, 0.2f), new Color(0.2f, 0.48f, 0.45f), LookTemplates.SkinFolder + "5_"),
    };

    private static readonly Vector3 MirrorAt = new(0f, 0f, 1f);

    public static void Register()
    {
        LookTemplates.Register();
        SceneManager.Register(Scene, _ => BuildRoom(Counters[1].ZoneAt, tour: false));
        SceneManager.Register(SceneHair, _ => BuildRoom(Counters[0].ZoneAt, tour: false));
        SceneManager.Register(SceneMasks, _ => BuildRoom(Counters[2].ZoneAt, tour: false));
        SceneManager.Register(SceneSkins, _ => BuildRoom(Counters[3].ZoneAt, tour: false));
        SceneManager.Register(SceneTour, _ => BuildRoom(new Vector3(0f, 0f, -1.9f), tour: true));
    }

    internal static void _ResetStatics()
    {
        CanvasHairs.instance = null;
        CanvasHats.instance = null;
        CanvasMasks.instance = null;
        CanvasSkins.instance = null;
    }

    /// <summary>The City's look shop on its block, the door toward the road.</summary>
    public static void BuildCity(Vector3 at) => Build(at, 180f);

    private static GameObject Box(string name, Transform? parent, Vector3 at, Vector3 size, Color colour) =>
        ModelBuilder.Primitive(PrimitiveKind.Box, name, parent, at, size, colour);

    private static GameObject Solid(string name, Transform parent, Vector3 at, Vector3 size, Color colour)
    {
        var go = Box(name, parent, at, size, colour);
        go.AddComponent<BoxCollider>();
        return go;
    }

    /// <summary>A sign that reads from its parent's front (a text faces the way it is read along).</summary>
    private static void Label(Transform parent, string text, Vector3 at, float size, float yaw = 180f)
    {
        var go = new GameObject("Sign" + text);
        go.Transform.SetParent(parent, false);
        go.Transform.LocalPosition = at;
        go.Transform.LocalRotation = Mathx.Euler(0f, yaw, 0f);
        var mesh = go.AddComponent<TextMesh3D>();
        mesh.Text = text;
        mesh.FontSize = 40;
        mesh.CharacterSize = size;
        mesh.Anchor = TextAnchor.MiddleCenter;
    }

    /// <summary>The shop at a place, turned about the vertical; its door faces its local -z.</summary>
    public static GameObject Build(Vector3 at, float yaw)
    {
        var root = new GameObject("LookShop");
        root.Transform.Position = at;
        root.Transform.Rotation = Mathx.Euler(0f, yaw, 0f);
        var t = root.Transform;
        var wall = new Color(0.62f, 0.42f, 0.62f);
        Solid("Floor", t, new Vector3(0, 0.02f, 0), new Vector3(8, 0.04f, 8), new Color(0.5f, 0.45f, 0.42f));
        Solid("WallBack", t, new Vector3(0, 1.6f, 4f), new Vector3(8, 3.2f, 0.2f), wall);
        Solid("WallLeft", t, new Vector3(-4f, 1.6f, 0), new Vector3(0.2f, 3.2f, 8), wall);
        Solid("WallRight", t, new Vector3(4f, 1.6f, 0), new Vector3(0.2f, 3.2f, 8), wall);
        Solid("WallFrontL", t, new Vector3(-2.6f, 1.6f, -4f), new Vector3(2.8f, 3.2f, 0.2f), wall);
        Solid("WallFrontR", t, new Vector3(2.6f, 1.6f, -4f), new Vector3(2.8f, 3.2f, 0.2f), wall);
        Solid("Lintel", t, new Vector3(0, 2.8f, -4f), new Vector3(2.4f, 0.8f, 0.2f), wall);
        Box("Roof", t, new Vector3(0, 3.25f, 0), new Vector3(8.2f, 0.1f, 8.2f), new Color(0.35f, 0.25f, 0.35f));
        // read from outside, looking in through the door
        Label(t, "LookShop", new Vector3(0, 3.8f, -4.2f), 0.08f, yaw: 0f);
        var lamp = new GameObject("ShopLamp");
        lamp.Transform.SetParent(t, false);
        lamp.Transform.LocalPosition = new Vector3(0, 2.8f, 0.5f);
        var light = lamp.AddComponent<Light>();
        light.Range = 9f;
        light.Intensity = 1f;

        foreach (var c in Counters) BuildCounter(t, c);
        Mirror(t, MirrorAt, 180f);
        return root;
    }

    private static void BuildCounter(Transform shop, Counter c)
    {
        var stand = new GameObject(c.Name);
        stand.Transform.SetParent(shop, false);
        stand.Transform.LocalPosition = c.StandAt;
        stand.Transform.LocalRotation = Mathx.Euler(0f, c.StandYaw, 0f);
        var s = stand.Transform;
        Solid("Counter", s, new Vector3(0, 0.5f, 0), new Vector3(1.5f, 1f, 0.6f), c.Colour);
        Label(s, c.Label, new Vector3(0, 2.35f, 0.1f), 0.05f);
        if (c.Window == CanvasSkins.PathWindow)
        {
            var body = ModelBuilder.BoxCharacter("Display", new Color(0.3f, 0.42f, 0.62f), Mannequin, new Color(0.22f, 0.22f, 0.28f));
            body.Transform.SetParent(s, false);
            body.Transform.LocalPosition = new Vector3(0, 1f, 0);
            body.Transform.LocalScale = new Vector3(0.6f, 0.6f, 0.6f);
            var material = Resources.LoadAsset<Material>(c.Sample);
            var torso = body.Transform.FindDeep("TorsoMesh");
            var r = torso ? torso!.GameObject.GetComponent<Renderer>() : null;
            if (material != null && r)
            {
                r!.Material = material;
                r.ResetColor();
            }
        }
        else
        {
            var head = ModelBuilder.Joint("Head", s, new Vector3(0, 1.15f, 0)).Transform;
            Box("Pole", s, new Vector3(0, 1.07f, 0), new Vector3(0.06f, 0.14f, 0.06f), new Color(0.3f, 0.3f, 0.32f));
            Box("HeadMesh", head, new Vector3(0, 0.14f, 0), new Vector3(0.25f, 0.28f, 0.25f), Mannequin);
            var sample = Resources.Spawn(c.Sample, head);
            if (sample) sample!.Transform.LocalPosition = Vector3.Zero;
        }
        Box("Mat", shop, c.ZoneAt + new Vector3(0, 0.045f, 0), new Vector3(1.3f, 0.01f, 1.3f), c.Colour);
        var zone = new GameObject(c.Name + "Zone");
        zone.Transform.SetParent(shop, false);
        zone.Transform.LocalPosition = c.ZoneAt + new Vector3(0, 1f, 0);
        var box = zone.AddComponent<BoxCollider>();
        box.Size = new Vector3(1.3f, 2f, 1.3f);
        box.IsTrigger = true;
        zone.AddComponent<WindowZone>().Path = c.Window;
    }

    private static readonly Color Mannequin = new(0.86f, 0.8f, 0.74f);

    /// <summary>A model wearing the player's look: it rebuilds on every look change, masks included.</summary>
    private static void Mirror(Transform shop, Vector3 at, float yaw)
    {
        Solid("MirrorPlinth", shop, at + new Vector3(0, 0.05f, 0), new Vector3(0.8f, 0.1f, 0.8f), new Color(0.25f, 0.22f, 0.28f));
        var model = ModelBuilder.BoxCharacter("MirrorModel", new Color(0.3f, 0.42f, 0.62f), new Color(0.93f, 0.76f, 0.62f), new Color(0.22f, 0.22f, 0.28f));
        model.Transform.SetParent(shop, false);
        model.Transform.LocalPosition = at + new Vector3(0, 0.1f, 0);
        model.Transform.LocalRotation = Mathx.Euler(0f, yaw, 0f);
        var look = model.AddComponent<MySkin>();
        look._SkinnedMeshHeadMan = model.Transform.FindDeep("HeadMesh")!.GameObject.GetComponent<Renderer>();
        look._SkinnedMeshBody = model.Transform.FindDeep("TorsoMesh")!.GameObject.GetComponent<Renderer>();
        look._pointHat = look._pointHair = model.Transform.FindDeep(CharacterBones.Head);
        // the sleeves take the body as the hands do
        foreach (var arm in new[] { CharacterBones.ArmL, CharacterBones.ArmR })
            look._Hands.Add(model.Transform.FindDeep(arm + "Mesh")!.GameObject.GetComponent<Renderer>()!);
        var animator = model.AddComponent<Animator>();
        animator.Controller = AnimatorController.ForCharacter("LookMirror", "idle");
        animator.SetOnly("idle");
    }

    private static void BuildRoom(Vector3 spawnAt, bool tour)
    {
        RenderSettings.Fog = false;
        RenderSettings.AmbientLight = new Color(0.4f, 0.4f, 0.44f);
        var sun = new GameObject("Sun");
        var sunLight = sun.AddComponent<Light>();
        sunLight.Type = LightType.Directional;
        sunLight.Intensity = 0.5f;
        sun.Transform.Rotation = Mathx.Euler(55f, 35f, 0f);
        Box("Ground", null, new Vector3(0, -0.05f, 0), new Vector3(30, 0.1f, 30), new Color(0.3f, 0.45f, 0.28f)).AddComponent<BoxCollider>();
        Build(Vector3.Zero, 0f);
        var spawn = new GameObject("SpawnPlayer");
        spawn.Transform.Position = spawnAt;
        spawn.AddComponent<SpawnPlayer>();
        var boot = new GameObject("LookShopScene");
        boot.AddComponent<LoadGame>();
        boot.AddComponent<LookShopTryOut>().Tour = tour;
    }
}

/// <summary>The try-out rooms' helper: tops the wallet up and, in the tour, buys and wears a look as a player would.</summary>
public class LookShopTryOut : Component
{
    public bool Tour;

    protected override void Start()
    {
        if (MoneyManager._GetMoney() < LookShops.TryOutMoney) MoneyManager._SetMoney(LookShops.TryOutMoney);
        EventManager.TriggerEvent("changeMoney", null);
        if (Tour) StartRoutine(Play());
    }

    private IEnumerator Play()
    {
        yield return new WaitForSeconds(1f);
        foreach (var (window, item) in new[]
        {
            (CanvasHats.PathWindow, LookTemplates.HatFolder + "Cowboy"),
            (CanvasMasks.PathWindow, LookTemplates.MaskFolder + "Bandana"),
            (CanvasHairs.PathWindow, LookTemplates.HairFolder + "Curly"),
        })
        {
            var w = Resources.Spawn(window)!.GetComponent<LookFamilyWindow>()!;
            yield return new WaitForSeconds(0.6f);
            var row = w.Rows.Find(r => r._PrefabPath == item);
            if (!row) continue;
            row!._Click();
            yield return new WaitForSeconds(0.4f);
            w.Buy();
            yield return new WaitForSeconds(0.8f);
            CloseGift();
            w._UseSelectSkin();
            yield return new WaitForSeconds(0.5f);
        }
        var skins = Resources.Spawn(CanvasSkins.PathWindow)!.GetComponent<CanvasSkins>()!;
        yield return new WaitForSeconds(0.8f);
        var body = skins._SkinItems.Find(r => r._PrefabMaterialPath == LookTemplates.SkinFolder + "3_");
        if (body)
        {
            body!._Click(body.GameObject);
            yield return new WaitForSeconds(0.4f);
            skins._BuySkin();
            yield return new WaitForSeconds(0.8f);
            CloseGift();
            skins._UseSelectSkin();
        }
    }

    private static void CloseGift()
    {
        foreach (var gift in FindObjectsOfType<ImageGift>())
            if (!gift.GameObject.IsTemplate) gift._Close();
    }
}

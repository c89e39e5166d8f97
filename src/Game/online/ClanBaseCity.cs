using Engine;
using Protocol;

namespace Game;

/// <summary>
/// The clan base in the city: a yard with build slots, each with its marker and its removal post,
/// and the base object that asks the server for the player's clan's objects. Also the rooms to look
/// at a base in: "ClanBase" (some slots built, from a canned reply) and "ClanBaseBuild" (the
/// build-choice window open over an empty slot).
/// </summary>
public static class ClanBaseCity
{
    public const string Scene = "ClanBase";
    public const string SceneBuild = "ClanBaseBuild";

    /// <summary>The base object's id; its slots follow it.</summary>
    public const int BaseId = 7100;
    public const int Slots = 6;
    public const float Spacing = 4f;

    private static readonly Color Yard = new(0.33f, 0.34f, 0.42f);
    private static readonly Color Marker = new(0.35f, 0.8f, 0.95f);
    private static readonly Color Post = new(0.8f, 0.2f, 0.18f);

    public static void Register()
    {
        ClanBaseTemplates.Register();
        // the rooms are resources/scenes/ClanBase.json (no server: a canned reply stands in for its
        // answer); the build variant opens the build-choice window over an empty slot
        SceneFiles.Register(Scene);
        SceneFiles.Register(SceneBuild, Scene, o => o["ClanBaseShowcase"].GetComponent<ClanBaseShowcase>()!._OpenWindow = true);
    }

    internal static void _ResetStatics()
    {
        ClansObjectBase.instance = null;
        CanvasClansObject.instance = null;
        CanvasClansModDestroy.instance = null;
    }

    public static int SlotId(int index) => BaseId + 1 + index;

    /// <summary>
    /// The base object with its yard, sign, slots and removal posts under it, centred at
    /// <paramref name="at"/>; slots in two rows of three along x. Scenes place it as the template
    /// <see cref="ClanBaseTemplates.PathBase"/>.
    /// </summary>
    public static ClansObjectBase Build(Vector3 at)
    {
        var baseGo = new GameObject("ClansObjectBase");
        baseGo.Transform.Position = at;
        var t = baseGo.Transform;
        ModelBuilder.Primitive(PrimitiveKind.Box, "ClanBaseYard", t, new Vector3(0, 0.01f, 0), new Vector3(14f, 0.02f, 10f), Yard);
        var sign = new GameObject("SignClanBase");
        sign.Transform.SetParent(t, false);
        sign.Transform.LocalPosition = new Vector3(0, 3.2f, 5.2f);
        var text = sign.AddComponent<TextMesh3D>();
        text.Text = "Clan base";
        text.FontSize = 40;
        text.CharacterSize = 0.08f;
        text.Anchor = TextAnchor.MiddleCenter;

        baseGo.AddComponent<ObjectId>()._id = BaseId;
        var clanBase = baseGo.AddComponent<ClansObjectBase>();
        clanBase.PrefabObjects = ClanBaseTemplates.Buildable;

        for (int i = 0; i < Slots; i++)
        {
            var pos = new Vector3((i % 3 - 1) * Spacing, 0, i < 3 ? 2.2f : -1.8f);
            var slot = BuildSlot(t, i, pos);
            BuildPost(t, i, pos + new Vector3(1.5f, 0, -1.2f), slot);
        }
        return clanBase;
    }

    private static BuildObject BuildSlot(Transform yard, int index, Vector3 pos)
    {
        var go = new GameObject("BuildObject" + (index + 1));
        go.Transform.SetParent(yard, false);
        go.Transform.LocalPosition = pos;
        go.AddComponent<ObjectId>()._id = SlotId(index);
        var marker = ModelBuilder.Primitive(PrimitiveKind.Box, "Marker", go.Transform, new Vector3(0, 0.05f, 0), new Vector3(2.2f, 0.06f, 2.2f), Marker);
        var renderer = marker.GetComponent<MeshRenderer>()!;
        renderer.Material = new Material("ClanBaseSlot") { Color = Marker, Emission = new Color(0.05f, 0.25f, 0.3f) };
        var box = go.AddComponent<BoxCollider>();
        box.Center = new Vector3(0, 0.05f, 0);
        box.Size = new Vector3(2.2f, 0.1f, 2.2f);
        var slot = go.AddComponent<BuildObject>();
        slot._MeshRenderer = renderer;
        slot._BoxCollider = box;
        return slot;
    }

    private static void BuildPost(Transform yard, int index, Vector3 pos, BuildObject slot)
    {
        var go = ModelBuilder.Primitive(PrimitiveKind.Cylinder, "ClansObjectModDestroy" + (index + 1), yard, pos + new Vector3(0, 0.5f, 0), new Vector3(0.22f, 0.5f, 0.22f), Post);
        go.AddComponent<BoxCollider>();
        var remove = go.AddComponent<ClansObjectModDestroy>();
        remove._BuildObject = slot;
        remove._MeshRenderer = go.GetComponent<MeshRenderer>();
    }
}

/// <summary>Fills a look-at base from a canned reply (three slots built) and, when asked, opens the build window on an empty slot.</summary>
public class ClanBaseShowcase : Component
{
    public bool _OpenWindow;
    private bool _done;

    protected override void Update()
    {
        if (_done || !ClansObjectBase.instance) return;
        _done = true;
        var built = new[] { 1, 3, 5 }.Select(i => new BaseObject(ClanBaseCity.SlotId(i), "dmAccumulator", ""));
        ClansObjectBase.instance!.SyncData(ClanBaseMessages.ObjectsText(ClanBaseMessages.Objects, built, ServerTimeFrame.Text(Time.UtcNow)));
        if (!_OpenWindow) return;
        // two acids of three: the window shows that count in red
        BackPackService._AddItem("dmAcid", 2, true, 10000);
        BackPackService._AddItem("dmAccumulatorBreak", 1, true, 10000);
        BackPackService._AddItem("electrical_tape", 1, true, 10000);
        var slot = ObjectId.GetObjectById(ClanBaseCity.SlotId(1));
        if (slot) slot!.GetComponent<BuildObject>()!._ActionWithTimer();
    }
}

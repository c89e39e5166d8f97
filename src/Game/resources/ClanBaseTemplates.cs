/*
 * Builds the clan base and its windows in code and registers each builder under a resource path
 * through Register, which has to run before those paths are loaded. The build window, row and cell
 * come from shared WorldTemplates helpers, and the methods here only wire the returned parts into
 * component fields. BuildBase lays out the yard, then makes a slot and a removal post for each
 * index, giving the post a reference to its slot. Buildable links the two sides: it supplies both
 * the names in the build window and the prefabs of the base.
 */
using Engine;

namespace Game;

/// <summary>The clan base itself, its windows, rows and cells, and the objects that can stand in its slots.</summary>
public static class ClanBaseTemplates
{
    /// <summary>
    /// Serves both as the key BuildBattery is registered under and as the template path in
    /// Buildable. A further buildable object needs an entry there and a builder in Register under
    /// the same path.
    /// </summary>
    public const string PathBattery = "Objects/ClanBase/dmAccumulator";
    /// <summary>The base with its six slots and the city's base id, the sign at +z.</summary>
    public const string PathBase = "World/Clans/ClanBase";

    /// <summary>What the bases can hold: each item with a build recipe, and its template.</summary>
    public static readonly PrefabEntry[] Buildable = [new("dmAccumulator", PathBattery)];

    private static readonly Color Danger = new(0.65f, 0.2f, 0.2f, 1f);
    private static readonly Color Yard = new(0.33f, 0.34f, 0.42f);
    private static readonly Color Marker = new(0.35f, 0.8f, 0.95f);
    private static readonly Color Post = new(0.8f, 0.2f, 0.18f);

    public static void Register()
    {
        Resources.Register(CanvasClansObject.PathTemplate, BuildWindow);
        Resources.Register(CanvasClansObject.PathRow, BuildRow);
        Resources.Register(CanvasClansObject.PathCell, BuildCell);
        Resources.Register(CanvasClansModDestroy.PathTemplate, BuildRemoval);
        Resources.Register(PathBattery, BuildBattery);
        Resources.Register(PathBase, () => BuildBase(Vector3.Zero).GameObject);
    }

    private static GameObject BuildWindow()
    {
        // The parts tuple is unpacked by position, so the order of the fields below must follow
        // the order RecipeWindow returns.
        var (root, w, parts) = WorldTemplates.RecipeWindow<CanvasClansObject>("CanvasClansObject", "Clan base: build");
        (w._Transform, w._ProgressPanel, w._ProgressImage) = parts;
        w.itemsBuild = Buildable.Select(b => b.Name).ToList();
        return root;
    }

    private static GameObject BuildRow()
    {
        // The click handler is passed as a selector because the row component it belongs to does
        // not exist until RecipeRow has made it.
        var (go, row, parts) = WorldTemplates.RecipeRow<CanvasClansObjectItem>("CanvasClansObjectItem", "ButtonBuild", "Build", r => r._Create);
        (row.Ico, row.NameItemCraft, row.Content) = parts;
        return go;
    }

    private static GameObject BuildCell()
    {
        var (go, cell, parts) = WorldTemplates.RecipeCell<CanvasClansObjectItemItem>("CanvasClansObjectItemItem");
        (cell.Ico, cell.Count) = parts;
        return go;
    }

    private static GameObject BuildRemoval()
    {
        // Sort order 60 places this canvas over the clan windows (30 and 40) and under the notices
        // (500).
        var root = UiKit.Canvas("CanvasClansModDestroy", 60);
        var w = root.AddComponent<CanvasClansModDestroy>();
        UiKit.Stretch(root.Transform, "Dim", UiKit.DimDeep);
        var panel = UiKit.Panel(root.Transform, "Panel", UiKit.PanelColour, 0, 0, 640, 320);
        UiKit.Label(panel.Transform, "Title", "Remove the object from the base", 30, 0, 110, 600, 50, UiKit.Accent);
        // The ten is only text here. Each press calls _DeleteObjects, so the wording must agree
        // with the count that method goes by.
        UiKit.Label(panel.Transform, "Hint", "Press ten times to remove", 22, 0, 50, 600, 40);
        var remove = UiKit.Translated(UiKit.Button(panel.Transform, "ButtonDelete", "", 0, -30, 260, 64, w._DeleteObjects), 163);
        remove.GetComponent<Image>()!.Color = Danger;
        UiKit.Translated(UiKit.Button(panel.Transform, "ButtonClose", "", 0, -115, 220, 56, w._Close), 26);
        return root;
    }

    // a charging station: a plinth with a big battery and its two terminals
    private static GameObject BuildBattery()
    {
        var go = new GameObject("dmAccumulatorBase");
        go.AddComponent<ClanBaseObjectInterfe>();
        ModelBuilder.Primitive(PrimitiveKind.Box, "Plinth", go.Transform, new Vector3(0, 0.1f, 0), new Vector3(1.8f, 0.2f, 1.8f), new Color(0.4f, 0.4f, 0.44f));
        ModelBuilder.Primitive(PrimitiveKind.Box, "Body", go.Transform, new Vector3(0, 0.75f, 0), new Vector3(1.3f, 1.1f, 0.9f), new Color(0.12f, 0.12f, 0.14f));
        // The body is 0.9 deep, so its front face is at z -0.45. A plate 0.02 thick centred at
        // -0.46 rests exactly on it.
        ModelBuilder.Primitive(PrimitiveKind.Box, "Label", go.Transform, new Vector3(0, 0.8f, -0.46f), new Vector3(0.9f, 0.35f, 0.02f), new Color(0.95f, 0.75f, 0.15f));
        ModelBuilder.Primitive(PrimitiveKind.Cylinder, "Plus", go.Transform, new Vector3(-0.35f, 1.4f, 0), new Vector3(0.2f, 0.2f, 0.2f), new Color(0.8f, 0.15f, 0.15f));
        ModelBuilder.Primitive(PrimitiveKind.Cylinder, "Minus", go.Transform, new Vector3(0.35f, 1.4f, 0), new Vector3(0.2f, 0.2f, 0.2f), new Color(0.1f, 0.1f, 0.1f));
        // One collider stands for the whole model: the plinth's 1.8 by 1.8 footprint, from the
        // ground up to 1.4.
        var box = go.AddComponent<BoxCollider>();
        box.Center = new Vector3(0, 0.7f, 0);
        box.Size = new Vector3(1.8f, 1.4f, 1.8f);
        return go;
    }

    /// <summary>
    /// The base object with its yard, sign, slots and removal posts under it, centred at
    /// <paramref name="at"/>; slots in two rows of three along x. Scenes place it as the template
    /// <see cref="ClanBaseTemplates.PathBase"/>.
    /// </summary>
    public static ClansObjectBase BuildBase(Vector3 at)
    {
        var baseGo = new GameObject("ClansObjectBase");
        baseGo.Transform.Position = at;
        var t = baseGo.Transform;
        ModelBuilder.Primitive(PrimitiveKind.Box, "ClanBaseYard", t, new Vector3(0, 0.01f, 0), new Vector3(14f, 0.02f, 10f), Yard);
        WorldTemplates.Sign(t, "SignClanBase", "Clan base", new Vector3(0, 3.2f, 5.2f), 40, 0.08f);

        // The id goes on first, so it is already there when ClansObjectBase is added.
        baseGo.AddComponent<ObjectId>()._id = ClanBaseCity.BaseId;
        var clanBase = baseGo.AddComponent<ClansObjectBase>();
        clanBase.PrefabObjects = Buildable;

        for (int i = 0; i < ClanBaseCity.Slots; i++)
        {
            // Columns are -1, 0 and 1 times the spacing, and the first three indices take the row
            // at z 2.2. Index 4 gives 4 % 3 - 1 = 0, so x 0 and z -1.8. An index of 6 would land
            // on the place of index 3, so more than six slots need another row here.
            var pos = new Vector3((i % 3 - 1) * ClanBaseCity.Spacing, 0, i < 3 ? 2.2f : -1.8f);
            var slot = BuildSlot(t, i, pos);
            // The marker reaches 1.1 from the slot's centre, so an x offset of 1.5 keeps the post
            // clear of it.
            BuildPost(t, i, pos + new Vector3(1.5f, 0, -1.2f), slot);
        }
        return clanBase;
    }

    private static BuildObject BuildSlot(Transform yard, int index, Vector3 pos)
    {
        // Names count from 1 while SlotId takes the index from 0, so BuildObject1 carries
        // SlotId(0).
        var go = new GameObject("BuildObject" + (index + 1));
        go.Transform.SetParent(yard, false);
        go.Transform.LocalPosition = pos;
        go.AddComponent<ObjectId>()._id = ClanBaseCity.SlotId(index);
        var marker = ModelBuilder.Primitive(PrimitiveKind.Box, "Marker", go.Transform, new Vector3(0, 0.05f, 0), new Vector3(2.2f, 0.06f, 2.2f), Marker);
        var renderer = marker.GetComponent<MeshRenderer>()!;
        // Each slot gets a material of its own, so recolouring one marker leaves the others as
        // they are.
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
        // The post is a child of the yard and not of its slot, so its position is in yard space
        // and hiding the slot object does not hide the post.
        var go = ModelBuilder.Primitive(PrimitiveKind.Cylinder, "ClansObjectModDestroy" + (index + 1), yard, pos + new Vector3(0, 0.5f, 0), new Vector3(0.22f, 0.5f, 0.22f), Post);
        go.AddComponent<BoxCollider>();
        var remove = go.AddComponent<ClansObjectModDestroy>();
        remove._BuildObject = slot;
        remove._MeshRenderer = go.GetComponent<MeshRenderer>();
    }
}

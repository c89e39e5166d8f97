using Engine;

namespace Game;

/// <summary>The clan base itself, its windows, rows and cells, and the objects that can stand in its slots.</summary>
public static class ClanBaseTemplates
{
    public const string PathBattery = "Objects/ClanBase/dmAccumulator";
    /// <summary>The base with its six slots and the city's base id, the sign at +z.</summary>
    public const string PathBase = "World/Clans/ClanBase";

    /// <summary>What the bases can hold: each item with a build recipe, and its template.</summary>
    public static readonly PrefabEntry[] Buildable = [new("dmAccumulator", PathBattery)];

    private static readonly Color Dim = new(0f, 0f, 0f, 0.6f);
    private static readonly Color PanelColour = new(0.13f, 0.15f, 0.19f, 1f);
    private static readonly Color Accent = new(0.85f, 0.62f, 0.2f, 1f);
    private static readonly Color Danger = new(0.65f, 0.2f, 0.2f, 1f);

    public static void Register()
    {
        Resources.Register(CanvasClansObject.PathTemplate, BuildWindow);
        Resources.Register(CanvasClansObject.PathRow, BuildRow);
        Resources.Register(CanvasClansObject.PathCell, BuildCell);
        Resources.Register(CanvasClansModDestroy.PathTemplate, BuildRemoval);
        Resources.Register(PathBattery, BuildBattery);
        Resources.Register(PathBase, () => ClanBaseCity.Build(Vector3.Zero).GameObject);
    }

    private static GameObject BuildWindow()
    {
        var (root, w, parts) = WorldTemplates.RecipeWindow<CanvasClansObject>("CanvasClansObject", "Clan base: build");
        (w._Transform, w._ProgressPanel, w._ProgressImage) = parts;
        w.itemsBuild = Buildable.Select(b => b.Name).ToList();
        return root;
    }

    private static GameObject BuildRow()
    {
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
        var root = UiKit.Canvas("CanvasClansModDestroy", 60);
        var w = root.AddComponent<CanvasClansModDestroy>();
        UiKit.Stretch(root.Transform, "Dim", Dim);
        var panel = UiKit.Panel(root.Transform, "Panel", PanelColour, 0, 0, 640, 320);
        UiKit.Label(panel.Transform, "Title", "Remove the object from the base", 30, 0, 110, 600, 50, Accent);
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
        ModelBuilder.Primitive(PrimitiveKind.Box, "Label", go.Transform, new Vector3(0, 0.8f, -0.46f), new Vector3(0.9f, 0.35f, 0.02f), new Color(0.95f, 0.75f, 0.15f));
        ModelBuilder.Primitive(PrimitiveKind.Cylinder, "Plus", go.Transform, new Vector3(-0.35f, 1.4f, 0), new Vector3(0.2f, 0.2f, 0.2f), new Color(0.8f, 0.15f, 0.15f));
        ModelBuilder.Primitive(PrimitiveKind.Cylinder, "Minus", go.Transform, new Vector3(0.35f, 1.4f, 0), new Vector3(0.2f, 0.2f, 0.2f), new Color(0.1f, 0.1f, 0.1f));
        var box = go.AddComponent<BoxCollider>();
        box.Center = new Vector3(0, 0.7f, 0);
        box.Size = new Vector3(1.8f, 1.4f, 1.8f);
        return go;
    }
}

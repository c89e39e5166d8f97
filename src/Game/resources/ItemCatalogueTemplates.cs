/*
 * Registers factories under resource paths and builds the objects they return. Register is the
 * entry point: it ties each item row to BuildItem and the two windows and their cells to their own
 * builders, then adds the sounds. BuildItem makes the model first, because the collider, the
 * renderer reference and the muzzle point are all taken from it. The window builders add their
 * window component before the controls, since the buttons bind its methods and its fields receive
 * the finished labels, images and panels.
 */
using Engine;

namespace Game;

/// <summary>
/// Templates built from the item table (one per item id, under the path the item's id gives), the
/// HUDs that equipping opens, the backpack window and its cell, the item-use picker and the item sounds.
/// </summary>
public static class ItemCatalogueTemplates
{
    private static readonly Color PanelColour = new(0.12f, 0.13f, 0.16f, 1f);
    private static readonly Color CellColour = new(0.2f, 0.22f, 0.27f, 1f);

    public static void Register()
    {
        // Only a factory is stored for each row; the model is built when the factory is called.
        // Each lambda keeps its own row, so the factories do not share one.
        foreach (var row in ItemTable.Rows)
        {
            var r = row;
            Resources.Register(Objects._GetPathObject(r.id), () => BuildItem(r));
        }
        Resources.Register(BackPack.PathTemplate, BuildBackPack);
        Resources.Register(BackPack.PathCell, BuildCell);
        Resources.Register(CanvasBackPackObjectUse.PathTemplate, BuildPicker);
        Resources.Register(CanvasBackPackObjectUse.PathCell, BuildPickerCell);

        RoadTemplates.RegisterSound(Objects.PathItemSound, () => AudioClip.Tone(880f, 0.08f, 0.35f, name: "item"));
        RoadTemplates.RegisterSound(CanvasActionWithTimer.PathClickSound, () => AudioClip.Click(0.4f, name: "clickObject"));
        RoadTemplates.RegisterSound(coin.PathSound, () => AudioClip.Tone(1320f, 0.12f, 0.35f, name: "coin"));
        // The path strings are lookup keys, so a changed spelling here would no longer match a
        // caller that asks for the old one.
        RoadTemplates.RegisterSound("Sounds/Standart/Eating", () => AudioClip.NoiseBurst(0.25f, 0.3f, seed: 3, name: "Eating"));
        RoadTemplates.RegisterSound("Sounds/Standart/Driking", () => AudioClip.NoiseBurst(0.35f, 0.2f, seed: 7, name: "Driking"));
    }

    /// <summary>An item's template: its model, a box collider around it, the family's component with the row's fields.</summary>
    public static GameObject BuildItem(ItemRow row)
    {
        var go = new GameObject(row.id);
        ItemModels.Build(go.Transform, row.model);
        // Measured straight after the model is built, while the object still stands unrotated at
        // the origin, so the box is in the item's own space.
        var bounds = ItemModels.LocalBounds(go);
        var box = go.AddComponent<BoxCollider>();
        box.Center = bounds.Center;
        // Each side is at least 0.05, so flat items keep a usable collider: a card measuring 0.086
        // x 0.005 x 0.054 gets a box of 0.086 x 0.05 x 0.054.
        box.Size = Vector3.Max(bounds.Size, new Vector3(0.05f));
        box.IsTrigger = row.triggerOn;

        // A family without an entry falls back to PlainItem. The cast on the next line throws if a
        // listed type does not derive from Objects.
        var type = ItemFamilies.ByName.TryGetValue(row.family, out var t) ? t : typeof(PlainItem);
        var item = (Objects)go.AddComponent(type);
        // Table-driven items also keep the whole row, beyond the fields copied below.
        if (item is TableItem table) table.Row = row;
        item._Name = row.id;
        item._Count = row._Count;
        item._Lifes = row._Lifes;
        item._Stack = row._Stack;
        item._Drop = row._Drop;
        item.backPackUse = row.backPackUse;
        item.triggerOn = row.triggerOn;
        item.price = row.price;
        item._Mass = row._Mass;
        item._IcoRemote = row._IcoRemote;
        // This only creates or fetches the texture; drawing waits until ItemIcons.Show is called
        // with it. It must be set before the weapon block, which reuses it as the weapon icon.
        item._Ico = ItemIcons.Get(row.id);
        item._MeshRenderer = go.GetComponentInChildren<Renderer>(true);

        // Only rows with weapon figures get a Weapons component, whatever their family or model
        // kind.
        if (row.Weapons is { } w)
        {
            var figures = go.AddComponent<Weapons>();
            figures._typeAmmo = w._typeAmmo;
            figures._magazinCount = w._magazinCount;
            figures._speedShoot = w._speedShoot;
            figures._timeReload = w._timeReload;
            figures._Damage = w._Damage;
            figures._Critical = w._Critical;
            figures.SoundSilenced = w.SoundSilenced;
            figures._IcoWeapon = item._Ico;
            // ItemModels creates PointFire for the "gun" kind. A weapon with another model, such
            // as a knife, has no such child and keeps a null fire point.
            var fire = go.Transform.Find("PointFire");
            figures._PointFire = fire != null ? fire.GameObject : null;
        }
        return go;
    }

    // ---- the backpack window, laid out on a 1920 x 1080 canvas ----

    private static Text Caption(Transform parent, string name, int textId, int size, float x, float y, float w, float h)
    {
        // The label starts empty because its words come from the text id.
        var t = UiKit.Label(parent, name, "", size, x, y, w, h, UiKit.Accent);
        UiKit.TranslatedText(t, textId);
        return t;
    }

    private static GameObject BuildBackPack()
    {
        var root = new GameObject("BackPack");
        RectTransform.Of(root).Stretch();
        // Added before any control, since the buttons below take its methods as handlers.
        var w = root.AddComponent<BackPack>();
        UiKit.Stretch(root.Transform, "Dim", UiKit.Dim);
        var panel = UiKit.Panel(root.Transform, "Panel", PanelColour, 0, 0, 1560, 900).Transform;
        // Relies on UiKit.Panel putting an Image on the object it returns.
        panel.GameObject.GetComponent<Image>()!.Sprite = "panel";

        // tab row
        UiKit.Translated(UiKit.Button(panel, "ButtonBackPack", "", -620, 400, 260, 64, w._TabShowBackPack), 103);
        w._ButtonCharacter = UiKit.Translated(UiKit.Button(panel, "ButtonCharacter", "", -340, 400, 260, 64, w._TabShowBackPlayerInfo), 182);
        UiKit.Translated(UiKit.Button(panel, "ButtonADS", "", -60, 400, 260, 64, w._TabShowADS), 25);
        w._ButtonSort = UiKit.Translated(UiKit.Button(panel, "ButtonSort", "", 220, 400, 200, 64, w._GroupItems), 193);
        // The caption is aligned right and the value left, so the two read as one line where their
        // boxes meet: the caption ends at x 500 and the value starts at 505.
        var massCaption = Caption(panel, "MassCaption", 171, 24, 400, 400, 200, 50);
        massCaption.Alignment = TextAnchor.MiddleRight;
        w._TextAllMassValue = UiKit.Label(panel, "TextAllMassValue", "", 26, 600, 400, 190, 50);
        w._TextAllMassValue.Alignment = TextAnchor.MiddleLeft;
        var close = UiKit.Button(panel, "ButtonClose", "", 740, 400, 64, 64, w._Close);
        UiKit.LabelOf(close).Value = "X";

        // the grid tab
        var grid = UiKit.Panel(panel, "PanelBackPack", new Color(0f, 0f, 0f, 0f), 0, -40, 1500, 780);
        w._PanelBackPack = grid;
        var (scroll, content) = UiKit.ScrollContent(grid.Transform, "ScrollView", new Color(0f, 0f, 0f, 0.25f), -280, 0, 920, 760);
        scroll.ScrollSensitivity = 60f;
        // The content starts as tall as the 760 view and anchored at zero, so the list begins
        // unscrolled.
        content.SizeDelta = new Vector2(0f, 760f);
        content.AnchoredPosition = Vector2.Zero;
        var layout = content.GameObject.AddComponent<LayoutGroup>();
        layout.Axis = LayoutAxis.Grid;
        layout.CellSize = new Vector2(120, 120);
        layout.Spacing = new Vector2(10, 10);
        // Seven columns fill the view: 7 x 120 for cells, 6 x 10 for gaps and 2 x 8 for padding
        // make 916 of 920. Changing the cell size, spacing or view width means working this out
        // again.
        layout.Columns = 7;
        layout.PaddingLeft = layout.PaddingTop = layout.PaddingRight = layout.PaddingBottom = 8;
        scroll.Content = content;
        // The scroll object is its own viewport, so no separate mask object is assigned.
        scroll.Viewport = RectTransform.Of(scroll.GameObject);
        w._Content = content.GameObject;

        // the selection
        var ico = UiKit.Raw(grid.Transform, "ImageSelect", 470, 258, 200, 200);
        // From here on the details column fills the window's fields. These controls sit to the
        // right of the scroll view, whose right edge is at x 180.
        w._ImageSelect = ico;
        w._TextNameItem = UiKit.Label(grid.Transform, "TextNameItem", "", 32, 470, 132, 520, 46);
        w._InfoItem = UiKit.Label(grid.Transform, "InfoItem", "", 24, 470, 20, 520, 164);
        w._IdObject = UiKit.Label(grid.Transform, "IdObject", "", 22, 330, -90, 200, 40);
        w._ObjectLife = UiKit.Label(grid.Transform, "ObjectLife", "", 26, 470, -90, 160, 40);
        w._ObjectMass = UiKit.Label(grid.Transform, "ObjectMass", "", 26, 620, -90, 180, 40);
        w._ButtonSelect = UiKit.Translated(UiKit.Button(grid.Transform, "ButtonSelect", "", 470, -180, 300, 72, w._SelectUse), 7);
        w._UpdateButton = UiKit.Button(grid.Transform, "UpdateButton", "", 470, -250, 300, 56, () => { });
        // The drop controls share one parent, so the window can show or hide them together.
        // Positions of the buttons inside are relative to this panel.
        w._ButtonDrop = UiKit.Panel(grid.Transform, "DropControls", new Color(0f, 0f, 0f, 0f), 470, -300, 520, 80);
        UiKit.LabelOf(UiKit.Button(w._ButtonDrop.Transform, "ButtonMinus", "", -210, 0, 70, 64, w._DropObjectMinus)).Value = "-";
        // Starts at "1" as text; the minus and plus handlers belong to the window.
        w._DropCount = UiKit.Label(w._ButtonDrop.Transform, "DropCount", "1", 30, -130, 0, 80, 64);
        UiKit.LabelOf(UiKit.Button(w._ButtonDrop.Transform, "ButtonPlus", "", -50, 0, 70, 64, w._DropObjectPlus)).Value = "+";
        UiKit.Translated(UiKit.Button(w._ButtonDrop.Transform, "ButtonDrop", "", 120, 0, 220, 64, w._DropObject), 140);

        // the player-information tab
        var info = UiKit.Panel(panel, "PanelPlayerInfo", new Color(0f, 0f, 0f, 0.25f), 0, -40, 1500, 780);
        w._PanelPlayerInfo = info;
        w._TextPlayerInfo = UiKit.Label(info.Transform, "TextPlayerInfo", "", 30, 0, 0, 1400, 720);
        w._TextPlayerInfo.Alignment = TextAnchor.UpperLeft;

        // the ads tab
        var ads = UiKit.Panel(panel, "PanelADS", new Color(0f, 0f, 0f, 0.25f), 0, -40, 1500, 780);
        w._PanelADS = ads;
        // The reward block has its own field, so it can be switched apart from the tab around it.
        var reward = UiKit.Panel(ads.Transform, "PanelReward", CellColour, 0, 0, 900, 320);
        w._PanelReward = reward;
        Caption(reward.Transform, "RewardText", 202, 30, 0, 60, 820, 120);
        UiKit.Translated(UiKit.Button(reward.Transform, "ButtonReward", "", 0, -80, 320, 72, w._ADSShowAllItems), 25);
        return root;
    }

    /// <summary>The cell's backdrop, clickable as a whole.</summary>
    private static Button CellButton(GameObject go)
    {
        // The image must exist before the button, which uses it as its target graphic.
        var back = go.AddComponent<Image>();
        back.Color = CellColour;
        back.Sprite = "panel";
        var button = go.AddComponent<Button>();
        button.TargetGraphic = back;
        return button;
    }

    private static GameObject BuildCell()
    {
        var go = new GameObject("ItemBackPack");
        var rt = RectTransform.Of(go);
        // Matches the backpack grid's CellSize; change both together, or the icon and count
        // offsets below no longer fit the cell.
        rt.SizeDelta = new Vector2(120, 120);
        var button = CellButton(go);
        var cell = go.AddComponent<ItemBackPack>();
        cell._Ico = UiKit.Raw(go.Transform, "Ico", 0, 6, 104, 104);
        cell._Count = UiKit.Label(go.Transform, "Count", "", 24, 24, -44, 64, 30);
        cell._Count.Alignment = TextAnchor.MiddleRight;
        // The handler passes null because a button click brings no event data to hand on.
        button.OnClick.AddListener(() => cell._Click(null));
        return go;
    }

    // ---- the item-use picker ----

    private static GameObject BuildPicker()
    {
        var root = new GameObject("CanvasBackPackObjectUse");
        var canvas = root.AddComponent<Canvas>();
        // Unlike the backpack window, the picker brings its own canvas, so its sort order, input
        // blocking and scaling are set here. A match of 0.5 weighs width and height equally.
        canvas.SortOrder = 45;
        canvas.BlocksInput = true;
        canvas.ScaleMode = CanvasScaleMode.ScaleWithScreenSize;
        canvas.MatchWidthOrHeight = 0.5f;
        var w = root.AddComponent<CanvasBackPackObjectUse>();
        UiKit.Stretch(root.Transform, "Dim", UiKit.Dim);
        var panel = UiKit.Panel(root.Transform, "Panel", PanelColour, 0, 0, 980, 640).Transform;
        panel.GameObject.GetComponent<Image>()!.Sprite = "panel";
        var close = UiKit.Button(panel, "ButtonClose", "", 440, 270, 70, 64, w._Close);
        UiKit.LabelOf(close).Value = "X";
        var (scroll, content) = UiKit.ScrollContent(panel, "ScrollView", new Color(0f, 0f, 0f, 0.25f), -160, -20, 600, 520);
        // As in the backpack, the content starts at the height of its view, here 520.
        content.SizeDelta = new Vector2(0f, 520f);
        var layout = content.GameObject.AddComponent<LayoutGroup>();
        layout.Axis = LayoutAxis.Grid;
        layout.CellSize = new Vector2(110, 110);
        layout.Spacing = new Vector2(10, 10);
        // Five columns need 5 x 110 for cells, 4 x 10 for gaps and 8 for left padding, which is
        // 598 of the 600 wide view.
        layout.Columns = 5;
        layout.PaddingLeft = layout.PaddingTop = 8;
        scroll.Content = content;
        scroll.Viewport = RectTransform.Of(scroll.GameObject);
        w._Content = content.GameObject;
        // The large preview and the use button stand to the right of the list, which ends at x
        // 140.
        w.icoSelectObject = UiKit.Raw(panel, "icoSelectObject", 300, 60, 220, 220);
        UiKit.Translated(UiKit.Button(panel, "ButtonUse", "", 300, -180, 260, 72, w._UseSelectObject), 7);
        return root;
    }

    private static GameObject BuildPickerCell()
    {
        var go = new GameObject("CanvasBackPackObjectUseItem");
        // Matches the picker grid's CellSize of 110, slightly smaller than a backpack cell, so the
        // icon and count are scaled down too.
        RectTransform.Of(go).SizeDelta = new Vector2(110, 110);
        var button = CellButton(go);
        var cell = go.AddComponent<CanvasBackPackObjectUseItem>();
        cell._Ico = UiKit.Raw(go.Transform, "Ico", 0, 5, 96, 96);
        cell._Count = UiKit.Label(go.Transform, "Count", "", 22, 22, -40, 60, 28);
        cell._Count.Alignment = TextAnchor.MiddleRight;
        button.OnClick.AddListener(() => cell._Click(null));
        return go;
    }
}

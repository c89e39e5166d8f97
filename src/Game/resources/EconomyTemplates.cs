/*
 * Fills the resource table with builders for the economy: the bank, warehouse, trader, oven and
 * car stands as world places, and the four windows with the trader's rows. Register stores the
 * builders. Each window builder makes a root object, adds the window's component, draws a panel
 * through WindowPanel, then stores the elements it makes in the component's fields and binds the
 * buttons to its methods. The component therefore has to exist before the buttons are made. Rows
 * of both kinds start from RowBase and RowText, but the trader's are separate templates while the
 * warehouse's are built straight into its lists.
 */
using Engine;

namespace Game;

/// <summary>The economy's templates: the trader, bank, warehouse and car windows with their rows, and the places a scene puts down.</summary>
public static class EconomyTemplates
{
    /// <summary>
    /// WindowPanel paints each window with this; ListColour is the darker shade for lists and inner
    /// panels, so that they stand out from it.
    /// </summary>
    internal static readonly Color PanelColour = new(0.16f, 0.18f, 0.22f, 1f);
    internal static readonly Color ListColour = new(0.09f, 0.1f, 0.13f, 1f);
    public static readonly Color RowColour = new(0.2f, 0.23f, 0.29f, 1f);

    /// <summary>The economy's places as templates a scene file places (each faces -z at its origin).</summary>
    public const string PathBank = "World/Economy/Bank";
    public const string PathWarehouse = "World/Economy/Warehouse";
    public const string PathTrader = "World/Economy/Trader";
    public const string PathOven = "World/Economy/Oven";
    /// <summary>A car stand for that car at its table price: this path and the car's name.</summary>
    public const string PathCarStand = "World/Economy/CarStand/";

    /// <summary>
    /// Only hands over builders: no place or window is made during this call, so it is cheap and
    /// needs no scene. A path used by a scene file or a window has to be registered here first.
    /// </summary>
    public static void Register()
    {
        // Places are built at the origin because the position comes from whoever puts the template
        // down.
        Resources.Register(PathBank, () => EconomyPlaces.Bank(Vector3.Zero));
        Resources.Register(PathWarehouse, () => EconomyPlaces.Warehouse(Vector3.Zero));
        Resources.Register(PathTrader, () => EconomyPlaces.Trader(Vector3.Zero));
        Resources.Register(PathOven, () => EconomyPlaces.Oven(Vector3.Zero));
        // Each pass has its own car variable, so every builder keeps its own car. The price is
        // looked up inside the builder, when a stand is built, and the cast to int drops any
        // fraction. A key "X" ends up under "World/Economy/CarStand/X".
        foreach (var car in Protocol.CarPrices.Table.Keys)
            Resources.Register(PathCarStand + car, () => EconomyPlaces.CarStand(car, (int)Protocol.CarPrices.Table[car], Vector3.Zero).GameObject);
        Resources.Register(Trader.PathWindow, BuildTrader);
        // The flag asks for the count text: the player's rows show how many are held, the trader's
        // offers have none.
        Resources.Register(Trader.PathPlayerRow, () => BuildRow<TraderItem>("TraderItem", true));
        Resources.Register(Trader.PathOfferRow, () => BuildRow<TradeItemTrader>("TradeItemTrader", false));
        Resources.Register(CanvasKeshBank.PathWindow, BuildBank);
        Resources.Register(CanvasKeshWarehouse.PathWindow, BuildWarehouse);
        Resources.Register(CanvasBuyCar.PathWindow, BuildBuyCar);
    }

    /// <summary>
    /// Makes a canvas that scales with the screen against UiKit.Reference, so the fixed sizes used
    /// by the builders hold at other resolutions. The 0.5 weighs width and height equally when the
    /// two call for different scales.
    /// </summary>
    internal static Canvas ScreenCanvas(string name, Transform parent, int sortOrder)
    {
        var go = new GameObject(name);
        go.Transform.SetParent(parent, false);
        var canvas = go.AddComponent<Canvas>();
        canvas.SortOrder = sortOrder;
        canvas.ScaleMode = CanvasScaleMode.ScaleWithScreenSize;
        canvas.ReferenceResolution = UiKit.Reference;
        canvas.MatchWidthOrHeight = 0.5f;
        RectTransform.Of(go);
        return canvas;
    }

    /// <summary>The window's screen canvas under the root: the dimmed screen and the rounded panel on it.</summary>
    internal static Transform WindowPanel(GameObject root, float w, float h)
    {
        // The dim layer is made before the panel, so the panel is drawn over it. The panel's own
        // transform is returned, which makes the callers' offsets relative to the panel and not to
        // the screen.
        var canvas = ScreenCanvas("Canvas", root.Transform, 30).Transform;
        UiKit.Stretch(canvas, "Dim", UiKit.Dim);
        var panel = UiKit.Panel(canvas, "Panel", PanelColour, 0, 0, w, h);
        panel.GetComponent<Image>()!.Sprite = "UI/RoundedPanel";
        return panel.Transform;
    }

    /// <summary>A scrolling list whose content stacks rows from the top.</summary>
    internal static Transform List(Transform parent, string name, float x, float y, float w, float h) =>
        UiKit.RowList(parent, name, ListColour, x, y, w, h);

    // two lists side by side: what the player can sell on the left, what the trader sells on the right;
    // under each the selected item's picture and text and its button
    private static GameObject BuildTrader()
    {
        // Offsets count from the panel's middle. The lists are 500 wide at -270 and 270, so they
        // span -520 to -20 and 20 to 520, which leaves 20 to each edge of the 1080 panel and 40
        // between them.
        var root = new GameObject("Trader");
        var w = root.AddComponent<Trader>();
        var p = WindowPanel(root, 1080, 620);
        UiKit.TranslatedText(UiKit.Label(p, "Title", "", 34, 0, 272, 600, 50), 102);

        w._PlayerTransform = List(p, "PlayerItems", -270, 70, 500, 330);
        w._TraderTransform = List(p, "TraderItems", 270, 70, 500, 330);

        // The 90 wide picture at -470 ends at -425 and the 330 wide text at -250 starts at -415, a
        // gap of 10. The trader's side repeats this with 115 and 125, so move a picture and its
        // text together.
        w._ImagePlayer = UiKit.Raw(p, "ImagePlayer", -470, -170, 90, 90);
        w._ImagePlayer.Color = Color.Black;
        w._TextPlayerSelect = UiKit.Label(p, "TextPlayerSelect", "", 20, -250, -170, 330, 100);
        w._TextPlayerSelect.Alignment = TextAnchor.MiddleLeft;
        w._ImageTrader = UiKit.Raw(p, "ImageTrader", 70, -170, 90, 90);
        w._ImageTrader.Color = Color.Black;
        w._TextTraderSelect = UiKit.Label(p, "TextTraderSelect", "", 20, 290, -170, 330, 100);
        w._TextTraderSelect.Alignment = TextAnchor.MiddleLeft;

        // The component's methods are bound directly, so the window has to be added to the root
        // before this point.
        ColouredButton(p, "ButtonSell", 101, -270, -262, 220, 60, w._Sell, SendColour);
        ColouredButton(p, "ButtonBuy", 6, 270, -262, 220, 60, w._Buy, GetColour);

        UiKit.CloseButton(p, 510, 282, w._Close);
        return root;
    }

    // the wallet and the balance on top; the operations panel, the wait panel and the delete panel share the middle
    private static GameObject BuildBank()
    {
        // Wallet figures sit at x -180 and bank figures at 180, above the send and get halves of
        // the operations panel. Both amounts start as "0" until the component writes them.
        var root = new GameObject("CanvasKeshBank");
        var w = root.AddComponent<CanvasKeshBank>();
        var p = WindowPanel(root, 760, 520);
        UiKit.TranslatedText(UiKit.Label(p, "Title", "", 34, 0, 218, 500, 50), 185);
        UiKit.TranslatedText(UiKit.Label(p, "WalletTitle", "", 22, -180, 160, 300, 34, new Color(0.75f, 0.78f, 0.85f, 1f)), 24);
        w._MoneyPlayer = UiKit.Label(p, "MoneyPlayer", "0", 36, -180, 118, 300, 50, new Color(1f, 0.86f, 0.35f, 1f));
        UiKit.TranslatedText(UiKit.Label(p, "BankTitle", "", 22, 180, 160, 300, 34, new Color(0.75f, 0.78f, 0.85f, 1f)), 185);
        w._MoneyBank = UiKit.Label(p, "MoneyBank", "0", 36, 180, 118, 300, 50, new Color(0.55f, 0.9f, 0.6f, 1f));

        // Spans 700 by 280 at (0, -70), the very rectangle given to the wait panel below, so that
        // one covers this one exactly. Change both together. The fields and buttons are its
        // children, so they are placed from its middle and disappear with it.
        var ops = UiKit.Panel(p, "PanelObject", ListColour, 0, -70, 700, 280);
        var o = ops.Transform;
        w.InputFieldSend = UiKit.Input(o, "InputFieldSend", -170, 50, 280, 60);
        // Restricts typing to whole numbers, as the amount is read from this field as text.
        w.InputFieldSend.ContentType = InputContentType.IntegerNumber;
        ColouredButton(o, "ButtonSend", 183, -170, -40, 280, 64, w._SendMoney, SendColour);
        w.InputFieldGet = UiKit.Input(o, "InputFieldGet", 170, 50, 280, 60);
        w.InputFieldGet.ContentType = InputContentType.IntegerNumber;
        ColouredButton(o, "ButtonGet", 184, 170, -40, 280, 64, w._GetMoney, GetColour);
        // The component gets references to all three overlapping panels, since no call here hides
        // any of them.
        w._PanelObject = ops;

        (w._WaitPanel, w.WaitImage) = WaitPanel(p, 0, -70, 700, 280);
        (w._PanelDelete, w._PanelDeleteText) = DeletePanel(p, 0, -70, 700, 300, w._DeleteAndClose);
        // Made after the overlapping panels, so it is drawn above them and the window can still be
        // closed while one is showing.
        UiKit.CloseButton(p, 350, 230, w._Close);
        return root;
    }

    /// <summary>The panel shown while the server is asked, with its spinner.</summary>
    private static (GameObject Panel, GameObject Spinner) WaitPanel(Transform p, float x, float y, float w, float h)
    {
        // The spinner is returned apart from its panel so the window can turn it without turning
        // the text.
        var wait = UiKit.Panel(p, "WaitPanel", ListColour, x, y, w, h);
        var spinner = UiKit.Image(wait.Transform, "WaitImage", new Color(0.9f, 0.75f, 0.3f, 1f), 0, 10, 70, 70);
        // A child of the spinner, so it turns along with it and makes the rotation easy to see. At
        // y 22 and 26 high it reaches 35, the top edge of the 70 high square.
        UiKit.Image(spinner.Transform, "Notch", new Color(0.16f, 0.18f, 0.22f, 1f), 0, 22, 16, 26);
        UiKit.TranslatedText(UiKit.Label(wait.Transform, "WaitText", "", 24, 0, -70, 500, 40), 38);
        return (wait, spinner);
    }

    /// <summary>The offer to delete a record left on another server: its line, the warning and the button.</summary>
    private static (GameObject Panel, Text Line) DeletePanel(Transform p, float x, float y, float w, float h, Action delete)
    {
        // Text widths follow w, with 20 kept free on each side: 700 gives 660. Heights do not
        // follow h: the button's lower edge is at -130, so h has to be at least 260 for it to stay
        // inside.
        var panel = UiKit.Panel(p, "PanelDelete", new Color(0.3f, 0.12f, 0.12f, 1f), x, y, w, h);
        // Left empty and returned, because the two callers fill it differently: the bank keeps it
        // in a field, the warehouse writes it once while building.
        var line = UiKit.Label(panel.Transform, "PanelDeleteText", "", 24, 0, 90, w - 40, 70);
        UiKit.TranslatedText(UiKit.Label(panel.Transform, "PanelDeleteWarning", "", 18, 0, 10, w - 40, 90, new Color(0.9f, 0.8f, 0.8f, 1f)), 187);
        var del = UiKit.Translated(UiKit.Button(panel.Transform, "ButtonDelete", "", 0, -100, 240, 60, delete), 163);
        del.GetComponent<Image>()!.Color = new Color(0.65f, 0.2f, 0.2f, 1f);
        return (panel, line);
    }

    /// <summary>
    /// Creates the button without a caption, lets the text id supply it, then tints the button's
    /// own Image. That Image must exist, or the tint throws.
    /// </summary>
    private static GameObject ColouredButton(Transform p, string name, int textId, float x, float y, float w, float h, Action click, Color colour)
    {
        var button = UiKit.Translated(UiKit.Button(p, name, "", x, y, w, h, click), textId);
        button.GetComponent<Image>()!.Color = colour;
        return button;
    }

    /// <summary>
    /// Marks what leaves the player (sell, send), while GetColour marks what comes to the player
    /// (buy, get). The same pair is used in all four windows.
    /// </summary>
    private static readonly Color SendColour = new(0.55f, 0.42f, 0.2f, 1f);
    private static readonly Color GetColour = new(0.25f, 0.5f, 0.3f, 1f);

    // the backpack on the left, the warehouse on the right; under each the selected entry's icon,
    // the count field and its button; the wait and delete panels cover both lists
    private static GameObject BuildWarehouse()
    {
        // The lists are made before the row patterns, which are parented into them, and the fields
        // and buttons come after.
        var root = new GameObject("CanvasKeshWarehouse");
        var w = root.AddComponent<CanvasKeshWarehouse>();
        var p = WindowPanel(root, 1080, 640);
        UiKit.TranslatedText(UiKit.Label(p, "Title", "", 34, 0, 282, 600, 50), 190);

        // Fully transparent, it serves only as a common parent: switching this one object hides
        // both lists, their titles and the controls. Its children are placed from its middle, 30
        // below the window's.
        var ops = UiKit.Panel(p, "PanelObject", new Color(0, 0, 0, 0), 0, -30, 1040, 560);
        var o = ops.Transform;
        var muted = new Color(0.75f, 0.78f, 0.85f, 1f);
        UiKit.TranslatedText(UiKit.Label(o, "BackPackTitle", "", 22, -260, 250, 400, 34, muted), 103);
        UiKit.TranslatedText(UiKit.Label(o, "WarehouseTitle", "", 22, 260, 250, 400, 34, muted), 190);
        w.contentBackPack = List(o, "BackPackItems", -260, 60, 500, 340);
        w.contentWarehouse = List(o, "WarehouseItems", 260, 60, 500, 340);
        w.ElementBackPack = WarehouseRow<CanvasKeshWarehouseBackPackItem>("ElementBackPack", w.contentBackPack);
        w.ElementWareHouse = WarehouseRow<CanvasKeshWarehouseWarehouse>("ElementWareHouse", w.contentWarehouse);

        // Icon, field and button share one line without touching: -495 to -425, -400 to -240 and
        // -220 to -20. The right side runs 25 to 95, 120 to 280 and 300 to 500.
        w._IcoBackPack = UiKit.Raw(o, "IcoBackPack", -460, -185, 70, 70);
        w.InputFieldSend = UiKit.Input(o, "InputFieldSend", -320, -185, 160, 60);
        w.InputFieldSend.ContentType = InputContentType.IntegerNumber;
        ColouredButton(o, "ButtonSend", 183, -120, -185, 200, 64, w._SendObject, SendColour);
        w._IcoWarehouse = UiKit.Raw(o, "IcoWarehouse", 60, -185, 70, 70);
        w.InputFieldGet = UiKit.Input(o, "InputFieldGet", 200, -185, 160, 60);
        w.InputFieldGet.ContentType = InputContentType.IntegerNumber;
        ColouredButton(o, "ButtonGet", 184, 400, -185, 200, 64, w._GetObject, GetColour);
        w._PanelObject = ops;

        (w._WaitPanel, w.WaitImage) = WaitPanel(p, 0, -30, 1040, 540);
        (w._PanelDelete, _) = DeletePanel(p, 0, -30, 760, 300, w._DeleteAndClose);
        // The line is fixed for this window, so it is set here and needs no field. It is found by
        // the name DeletePanel gives it; renaming it there makes Find return null and this line
        // throw.
        w._PanelDelete.Transform.Find("PanelDeleteText")!.GameObject.GetComponent<Text>()!.Value = RoadServices.FrameworkText(186);
        UiKit.CloseButton(p, 510, 292, w._Close);
        return root;
    }

    // icon, count and wear; hidden inside its list, copied for each entry
    private static GameObject WarehouseRow<T>(string name, Transform list) where T : CanvasKeshWarehouseRow, new()
    {
        // T picks which side's row component is added; both share the fields of
        // CanvasKeshWarehouseRow, so one builder serves both lists.
        var go = new GameObject(name);
        go.Transform.SetParent(list, false);
        var (row, button, ico) = RowBase<T>(go);
        button.OnClick.AddListener(() => row._Click(go));
        row._Ico = ico;
        // The count takes 80 to 240 and the wear 260 to 420, clear of the icon, which ends at 60,
        // and within the 500 wide list.
        row._CountAllText = RowText(go.Transform, "CountAll", 80f, 160f, new Color(0.95f, 0.95f, 0.97f, 1f));
        row._LifesText = RowText(go.Transform, "Lifes", 260f, 160f, new Color(0.55f, 0.9f, 0.6f, 1f));
        go.SetActive(false);
        return go;
    }

    // the preview rig stands far below the world: the point the car copy turns on, its camera and light
    private static GameObject BuildBuyCar()
    {
        var root = new GameObject("CanvasBuyCar");
        var w = root.AddComponent<CanvasBuyCar>();
        // The rig hangs under the window's own root, so destroying the window removes the rig too.
        // The depth keeps the level out of the preview picture.
        var (point, turn, cam) = UiKit.PreviewRig(root.Transform, -3000f, "PointCar",
            new Vector3(0f, 2.6f, -7.2f), 14f, 40f, 20f, new Vector3(2f, 4f, -3f), 14f, 1.4f);
        turn.FullTurn = true;
        turn.Period = 12f;
        w._PointCar = point;
        w._CameraObject = cam;

        var p = WindowPanel(root, 900, 560);
        UiKit.TranslatedText(UiKit.Label(p, "Title", "", 34, 0, 238, 500, 50), 188);
        // 436 against the picture's 420 leaves a border of 8 on each side. It has to be made
        // before the picture, or it would cover it.
        var frame = UiKit.Image(p, "PreviewFrame", new Color(0.55f, 0.5f, 0.42f, 1f), -190, -20, 436, 436);
        frame.GetComponent<Image>()!.Sprite = "UI/RoundedPanel";
        w._RawImage = UiKit.Raw(p, "PreviewImage", -190, -20, 420, 420);
        w._TextPrice = UiKit.Label(p, "TextPrice", "", 30, 230, 110, 380, 50, new Color(1f, 0.86f, 0.35f, 1f));
        UiKit.TranslatedText(UiKit.Label(p, "BankTitle", "", 22, 230, 40, 380, 34, new Color(0.75f, 0.78f, 0.85f, 1f)), 185);
        w._TextBankBalance = UiKit.Label(p, "TextBankBalance", "0", 36, 230, 0, 380, 50, new Color(0.55f, 0.9f, 0.6f, 1f));
        ColouredButton(p, "ButtonBuy", 6, 230, -120, 260, 70, w._BuyCar, GetColour);
        UiKit.CloseButton(p, 420, 250, w._Close);
        return root;
    }

    // icon, price with a coin mark, and (for the player's rows) the count held
    private static GameObject BuildRow<T>(string name, bool withCount) where T : Component, new()
    {
        // Builds the common part for either trader row, then uses the row's actual type to fill
        // its fields and bind its click. Any other T would match no case and come out with
        // neither.
        var go = new GameObject(name);
        var (row, button, ico) = RowBase<T>(go);

        var price = RowText(go.Transform, "Price", 76f, 200f, new Color(1f, 0.86f, 0.35f, 1f));
        // Null when no count is wanted; only the TraderItem case reads it.
        Text? count = withCount ? RowText(go.Transform, "Count", 300f, 150f, new Color(0.95f, 0.95f, 0.97f, 1f)) : null;
        switch (row)
        {
            case TraderItem t:
                t._Image = ico; t._Text = price; t._TextCount = count;
                button.OnClick.AddListener(t._Click);
                break;
            case TradeItemTrader o:
                o._Image = ico; o._Text = price;
                button.OnClick.AddListener(o._Click);
                break;
        }
        return go;
    }

    // a list row's full-width back, which is its button, and the icon at its left
    internal static (T Row, Button Button, RawImage Ico) RowBase<T>(GameObject go) where T : Component, new()
    {
        // Anchored to the parent's top edge from left to right, so a width delta of 0 means the
        // full width of the list, and the height is fixed at 64.
        var rt = RectTransform.Of(go);
        rt.AnchorMin = new Vector2(0f, 1f);
        rt.AnchorMax = new Vector2(1f, 1f);
        rt.SizeDelta = new Vector2(0f, 64f);
        var back = go.AddComponent<Image>();
        back.Sprite = "UI/RoundedPanel";
        back.Color = RowColour;
        var row = go.AddComponent<T>();
        var button = go.AddComponent<Button>();
        // The button tints the back image, so the whole row shows hover and press.
        button.TargetGraphic = back;
        var ico = UI.Create<RawImage>("Ico", go.Transform, new Vector2(52f, 52f));
        // With anchor and pivot both at the left middle, the position is the icon's left edge: it
        // spans 8 to 60 and keeps 6 free above and below in a 64 high row.
        ico.RectTransform.AnchorMin = ico.RectTransform.AnchorMax = ico.RectTransform.Pivot = new Vector2(0f, 0.5f);
        ico.RectTransform.AnchoredPosition = new Vector2(8f, 0f);
        // Leaves the pointer to the row's back, so a click on the icon counts as a click on the
        // row.
        ico.RaycastTarget = false;
        return (row, button, ico);
    }

    /// <summary>
    /// The pivot is at the left middle, so x is where the text begins and x + w where its box ends.
    /// Like the icon, it takes no pointer hits.
    /// </summary>
    internal static Text RowText(Transform parent, string name, float x, float w, Color colour)
    {
        var text = UI.Create<Text>(name, parent, new Vector2(w, 56f));
        text.RectTransform.AnchorMin = text.RectTransform.AnchorMax = text.RectTransform.Pivot = new Vector2(0f, 0.5f);
        text.RectTransform.AnchoredPosition = new Vector2(x, 0f);
        text.FontSize = 26;
        text.Alignment = TextAnchor.MiddleLeft;
        text.Color = colour;
        text.RaycastTarget = false;
        return text;
    }
}

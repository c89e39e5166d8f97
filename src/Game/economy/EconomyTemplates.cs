/*
 * Builds the trader and bank windows and the trader's two kinds of row in code, and registers
 * their builders under the paths by which they are spawned. A window builder creates a root with
 * the window's component, hangs a canvas and panel below it, then hands the created widgets to the
 * component's fields and its methods to the buttons. The component therefore has to be added
 * before the widgets are wired. ScreenCanvas, List and RowText hold the layout rules that the
 * builders share.
 */
using Engine;

namespace Game;

/// <summary>The economy's window and row templates, and the room to try them in.</summary>
public static class EconomyTemplates
{
    /// <summary>
    /// Black at 55 percent opacity, stretched behind the panel so the scene stays faintly visible.
    /// </summary>
    internal static readonly Color Dim = new(0f, 0f, 0f, 0.55f);
    internal static readonly Color PanelColour = new(0.16f, 0.18f, 0.22f, 0.97f);
    internal static readonly Color ListColour = new(0.09f, 0.1f, 0.13f, 1f);
    /// <summary>
    /// Lighter than ListColour, so the rows stand out from the list behind them.
    /// </summary>
    public static readonly Color RowColour = new(0.2f, 0.23f, 0.29f, 1f);

    /// <summary>
    /// Passes builder functions, not finished objects. A row's component type and the flag for its
    /// count label are fixed here, and the path must be the one its window spawns from.
    /// </summary>
    public static void Register()
    {
        Resources.Register(Trader.PathWindow, BuildTrader);
        Resources.Register(Trader.PathPlayerRow, () => BuildRow<TraderItem>("TraderItem", true));
        Resources.Register(Trader.PathOfferRow, () => BuildRow<TradeItemTrader>("TradeItemTrader", false));
        Resources.Register(CanvasKeshBank.PathWindow, BuildBank);
        MarketStall.Register();
        EconomyRoom.Register();
    }

    /// <summary>The economy windows' statics back to their start values.</summary>
    public static void ResetStatics()
    {
        // A static outlives the window it points to, so it is cleared by hand.
        Trader.instance = null;
        CanvasKeshBank._ResetStatics();
        MarketStall.ResetStatics();
    }

    /// <summary>
    /// Puts the canvas on a child object, leaving the root to the window's component. Sizes in the
    /// builders are in units of RoadUi.Reference and are scaled to the screen.
    /// </summary>
    internal static Canvas ScreenCanvas(string name, Transform parent, int sortOrder)
    {
        var go = new GameObject(name);
        go.Transform.SetParent(parent, false);
        var canvas = go.AddComponent<Canvas>();
        canvas.SortOrder = sortOrder;
        canvas.ScaleMode = CanvasScaleMode.ScaleWithScreenSize;
        canvas.ReferenceResolution = RoadUi.Reference;
        // Halfway between matching the width and matching the height, so neither alone decides the
        // scale.
        canvas.MatchWidthOrHeight = 0.5f;
        RectTransform.Of(go);
        return canvas;
    }

    /// <summary>A scrolling list whose content stacks rows from the top.</summary>
    internal static Transform List(Transform parent, string name, float x, float y, float w, float h)
    {
        // The returned transform is the content, not this view, so rows added by a window land
        // inside the scrolling part.
        var view = RoadUi.Panel(parent, name, ListColour, x, y, w, h);
        var scroll = view.AddComponent<ScrollRect>();
        scroll.Horizontal = false;
        var content = UI.CreateObject("Content", view.Transform);
        // Anchored to the view's top edge and pivoted at its own top, the content keeps the view's
        // width and grows downwards. The zero size delta means no extra width and no height at the
        // start.
        content.AnchorMin = new Vector2(0f, 1f);
        content.AnchorMax = new Vector2(1f, 1f);
        content.Pivot = new Vector2(0.5f, 1f);
        content.SizeDelta = Vector2.Zero;
        var layout = content.GameObject.AddComponent<LayoutGroup>();
        // With the 64-high rows built below, n rows need 8 + 72n: four take 296 and fit a 330-high
        // list, five take 368 and need scrolling.
        layout.PaddingLeft = layout.PaddingRight = layout.PaddingTop = layout.PaddingBottom = 8f;
        layout.Spacing = new Vector2(0f, 8f);
        scroll.Content = content;
        return content.Transform;
    }

    // two lists side by side: what the player can sell on the left, what the trader sells on the right;
    // under each the selected item's picture and text and its button
    private static GameObject BuildTrader()
    {
        var root = new GameObject("Trader");
        // Added before the widgets, as the lines below fill its fields and bind its methods.
        var w = root.AddComponent<Trader>();
        var canvas = ScreenCanvas("Canvas", root.Transform, 30).Transform;
        RoadUi.Stretch(canvas, "Dim", Dim);
        var panel = RoadUi.Panel(canvas, "Panel", PanelColour, 0, 0, 1080, 620);
        panel.GetComponent<Image>()!.Sprite = "UI/RoundedPanel";
        var p = panel.Transform;
        // Captions are created empty and get their wording through a text number, so no language
        // is fixed here.
        RoadUi.TranslatedText(RoadUi.Label(p, "Title", "", 34, 0, 272, 600, 50), 102);

        // Positions are centre offsets: the lists span -520 to -20 and 20 to 520, inside a panel
        // reaching 540 to either side. Wider lists would meet in the middle.
        w._PlayerTransform = List(p, "PlayerItems", -270, 70, 500, 330);
        w._TraderTransform = List(p, "TraderItems", 270, 70, 500, 330);

        w._ImagePlayer = RoadUi.Raw(p, "ImagePlayer", -470, -170, 90, 90);
        w._ImagePlayer.Color = Color.Black;
        w._TextPlayerSelect = RoadUi.Label(p, "TextPlayerSelect", "", 20, -250, -170, 330, 100);
        w._TextPlayerSelect.Alignment = TextAnchor.MiddleLeft;
        w._ImageTrader = RoadUi.Raw(p, "ImageTrader", 70, -170, 90, 90);
        w._ImageTrader.Color = Color.Black;
        w._TextTraderSelect = RoadUi.Label(p, "TextTraderSelect", "", 20, 290, -170, 330, 100);
        w._TextTraderSelect.Alignment = TextAnchor.MiddleLeft;

        // Sits under the player's list, and the buy button under the trader's, at the same x as
        // the list it acts on.
        var sell = RoadUi.Translated(RoadUi.Button(p, "ButtonSell", "", -270, -262, 220, 60, w._Sell), 101);
        sell.GetComponent<Image>()!.Color = new Color(0.55f, 0.42f, 0.2f, 1f);
        var buy = RoadUi.Translated(RoadUi.Button(p, "ButtonBuy", "", 270, -262, 220, 60, w._Buy), 6);
        buy.GetComponent<Image>()!.Color = new Color(0.25f, 0.5f, 0.3f, 1f);

        // Spans 486 to 534 across and 258 to 306 up, just inside the panel's corner at 540, 310.
        var close = RoadUi.Button(p, "ButtonClose", "", 510, 282, 48, 48, w._Close);
        close.GetComponent<Image>()!.Sprite = "UI/close";
        close.GetComponent<Image>()!.Color = new Color(0.9f, 0.9f, 0.9f, 1f);
        return root;
    }

    // the wallet and the balance on top; the operations panel, the wait panel and the delete panel share the middle
    private static GameObject BuildBank()
    {
        var root = new GameObject("CanvasKeshBank");
        var w = root.AddComponent<CanvasKeshBank>();
        var canvas = ScreenCanvas("Canvas", root.Transform, 30).Transform;
        RoadUi.Stretch(canvas, "Dim", Dim);
        var panel = RoadUi.Panel(canvas, "Panel", PanelColour, 0, 0, 760, 520);
        panel.GetComponent<Image>()!.Sprite = "UI/RoundedPanel";
        var p = panel.Transform;
        RoadUi.TranslatedText(RoadUi.Label(p, "Title", "", 34, 0, 218, 500, 50), 185);
        RoadUi.TranslatedText(RoadUi.Label(p, "WalletTitle", "", 22, -180, 160, 300, 34, new Color(0.75f, 0.78f, 0.85f, 1f)), 24);
        w._MoneyPlayer = RoadUi.Label(p, "MoneyPlayer", "0", 36, -180, 118, 300, 50, new Color(1f, 0.86f, 0.35f, 1f));
        RoadUi.TranslatedText(RoadUi.Label(p, "BankTitle", "", 22, 180, 160, 300, 34, new Color(0.75f, 0.78f, 0.85f, 1f)), 185);
        w._MoneyBank = RoadUi.Label(p, "MoneyBank", "0", 36, 180, 118, 300, 50, new Color(0.55f, 0.9f, 0.6f, 1f));

        // The operations, wait and delete panels are centred on the same spot and overlap. This
        // builder switches none of them off, so the visible one is chosen through the fields they
        // are stored in.
        var ops = RoadUi.Panel(p, "PanelObject", ListColour, 0, -70, 700, 280);
        var o = ops.Transform;
        w.InputFieldSend = RoadUi.Input(o, "InputFieldSend", -170, 50, 280, 60);
        // Limits typing to whole numbers, but the field can still be empty when the button is
        // pressed.
        w.InputFieldSend.ContentType = InputContentType.IntegerNumber;
        var send = RoadUi.Translated(RoadUi.Button(o, "ButtonSend", "", -170, -40, 280, 64, w._SendMoney), 183);
        send.GetComponent<Image>()!.Color = new Color(0.55f, 0.42f, 0.2f, 1f);
        w.InputFieldGet = RoadUi.Input(o, "InputFieldGet", 170, 50, 280, 60);
        w.InputFieldGet.ContentType = InputContentType.IntegerNumber;
        var get = RoadUi.Translated(RoadUi.Button(o, "ButtonGet", "", 170, -40, 280, 64, w._GetMoney), 184);
        get.GetComponent<Image>()!.Color = new Color(0.25f, 0.5f, 0.3f, 1f);
        w._PanelObject = ops;

        var wait = RoadUi.Panel(p, "WaitPanel", ListColour, 0, -70, 700, 280);
        var spinner = RoadUi.Image(wait.Transform, "WaitImage", new Color(0.9f, 0.75f, 0.3f, 1f), 0, 10, 70, 70);
        // A child of the spinner, so it turns with it and makes the rotation of a plain square
        // visible. It reaches from 9 to 35 above the centre, right to the edge of the 70-wide
        // square.
        RoadUi.Image(spinner.Transform, "Notch", new Color(0.16f, 0.18f, 0.22f, 1f), 0, 22, 16, 26);
        RoadUi.TranslatedText(RoadUi.Label(wait.Transform, "WaitText", "", 24, 0, -70, 500, 40), 38);
        w.WaitImage = spinner;
        w._WaitPanel = wait;

        // 20 units taller than the two panels it shares the place with, so it covers them; its top
        // at 80 still stays below the balance labels, which end at 93.
        var delete = RoadUi.Panel(p, "PanelDelete", new Color(0.3f, 0.12f, 0.12f, 0.98f), 0, -70, 700, 300);
        w._PanelDeleteText = RoadUi.Label(delete.Transform, "PanelDeleteText", "", 24, 0, 90, 660, 70);
        RoadUi.TranslatedText(RoadUi.Label(delete.Transform, "PanelDeleteWarning", "", 18, 0, 10, 660, 90, new Color(0.9f, 0.8f, 0.8f, 1f)), 187);
        var del = RoadUi.Translated(RoadUi.Button(delete.Transform, "ButtonDelete", "", 0, -100, 240, 60, w._DeleteAndClose), 163);
        del.GetComponent<Image>()!.Color = new Color(0.65f, 0.2f, 0.2f, 1f);
        w._PanelDelete = delete;

        var close = RoadUi.Button(p, "ButtonClose", "", 350, 230, 48, 48, w._Close);
        close.GetComponent<Image>()!.Sprite = "UI/close";
        close.GetComponent<Image>()!.Color = new Color(0.9f, 0.9f, 0.9f, 1f);
        return root;
    }

    // icon, price with a coin mark, and (for the player's rows) the count held
    private static GameObject BuildRow<T>(string name, bool withCount) where T : Component, new()
    {
        // T decides which component the row carries, and the switch at the end wires it. A further
        // row type needs its own case there, or its fields stay unset and its button does nothing.
        var go = new GameObject(name);
        var rt = RectTransform.Of(go);
        // Stretches over the parent's width with a fixed height of 64, which the list spacing
        // relies on for its look.
        rt.AnchorMin = new Vector2(0f, 1f);
        rt.AnchorMax = new Vector2(1f, 1f);
        rt.SizeDelta = new Vector2(0f, 64f);
        var back = go.AddComponent<Image>();
        back.Sprite = "UI/RoundedPanel";
        back.Color = RowColour;
        var row = go.AddComponent<T>();
        var button = go.AddComponent<Button>();
        button.TargetGraphic = back;

        var ico = UI.Create<RawImage>("Ico", go.Transform, new Vector2(52f, 52f));
        // Anchor and pivot at the left middle make x the icon's left edge: it covers 8 to 60, the
        // price 76 to 276 and the count 300 to 450.
        ico.RectTransform.AnchorMin = ico.RectTransform.AnchorMax = ico.RectTransform.Pivot = new Vector2(0f, 0.5f);
        ico.RectTransform.AnchoredPosition = new Vector2(8f, 0f);
        // Lets clicks pass through to the background, which is the button's target.
        ico.RaycastTarget = false;

        var price = RowText(go.Transform, "Price", 76f, 200f, new Color(1f, 0.86f, 0.35f, 1f));
        Text? count = withCount ? RowText(go.Transform, "Count", 300f, 150f, new Color(0.95f, 0.95f, 0.97f, 1f)) : null;
        // Matches on the concrete type because the fields and _Click are not reachable through T,
        // which is only known to be a Component.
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

    /// <summary>
    /// Places a left-aligned label whose left edge is x, centred vertically; its height of 56
    /// leaves 4 units above and below in a 64-high row.
    /// </summary>
    internal static Text RowText(Transform parent, string name, float x, float w, Color colour)
    {
        var text = UI.Create<Text>(name, parent, new Vector2(w, 56f));
        text.RectTransform.AnchorMin = text.RectTransform.AnchorMax = text.RectTransform.Pivot = new Vector2(0f, 0.5f);
        text.RectTransform.AnchoredPosition = new Vector2(x, 0f);
        text.FontSize = 26;
        text.Alignment = TextAnchor.MiddleLeft;
        text.Color = colour;
        // As with the icon, the label must not catch clicks meant for the row.
        text.RaycastTarget = false;
        return text;
    }
}

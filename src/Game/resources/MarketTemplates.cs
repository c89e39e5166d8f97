/*
 * Builds the market stall and its sell and buy windows in code and registers a builder for each
 * under a resource path. Register has to run before one of those paths is asked for. The stall is
 * tied to the windows only by path: each pad's zone is handed the path string of the window it
 * belongs to. Both window builders take the same course: Window makes the root, component and
 * panel, RowTemplate makes the hidden row, and the remaining controls are stored in the
 * component's fields or bound to its methods.
 */
using Engine;

namespace Game;

/// <summary>
/// The market's templates: the stall (the stall object with its object id and a walk-in zone for each
/// window) and its sell and buy windows.
/// </summary>
public static class MarketTemplates
{
    /// <summary>The market stall with the city's stall id, its pads toward -z.</summary>
    public const string PathStall = "World/Economy/MarketStall";

    /// <summary>
    /// Muted colour shared by the captions and the wear text, set apart from the near-white counts
    /// and the gold prices.
    /// </summary>
    private static readonly Color Soft = new(0.75f, 0.78f, 0.85f, 1f);

    public static void Register()
    {
        // The lambda fixes the position, rotation and default city id, because a registered
        // builder takes no arguments. Code that needs a stall elsewhere or with another id calls
        // Stall itself.
        Resources.Register(PathStall, () => Stall(Vector3.Zero, Quaternion.Identity));
        Resources.Register(CanvasBazar.PathWindow, BuildSell);
        Resources.Register(CanvasBazarBuy.PathWindow, BuildBuy);
    }

    /// <summary>The stall: a counter under an awning, its sign, and the pads that open the sell and the buy window.</summary>
    public static GameObject Stall(Vector3 at, Quaternion facing, int objectId = MarketStall.CityStallId)
    {
        var go = new GameObject("ObjectBazarSellBuy");
        // Only the root is placed in the world. The parts, signs, pads, zones and collider use
        // local coordinates, so they move and turn with it.
        go.Transform.Position = at;
        go.Transform.Rotation = facing;
        go.AddComponent<ObjectId>()._id = objectId;
        go.AddComponent<ObjectBazarSellBuy>();
        var wood = new Color(0.5f, 0.32f, 0.18f);
        // Boxes are placed by their centre: the counter is 1.1 high and centred at 0.55, so it
        // stands on y 0. The top, 0.06 thick at 1.13, runs from 1.10 to 1.16 and rests on it.
        Part(go, "Counter", new Vector3(0, 0.55f, 0), new Vector3(6f, 1.1f, 1f), wood);
        Part(go, "Top", new Vector3(0, 1.13f, 0), new Vector3(6.2f, 0.06f, 1.2f), new Color(0.62f, 0.44f, 0.26f));
        // The index picks a corner: 0 and 1 stand at x -2.9, 2 and 3 at 2.9, while even ones take
        // z -0.45 and odd ones 1.4. Post 2 is therefore at (2.9, 1.5, -0.45).
        for (int i = 0; i < 4; i++)
            Part(go, "Post" + i, new Vector3(i < 2 ? -2.9f : 2.9f, 1.5f, i % 2 == 0 ? -0.45f : 1.4f), new Vector3(0.14f, 3f, 0.14f), wood);
        // Six strips one unit wide, centred from -2.5 to 2.5, meet without gaps and span x -3 to
        // 3, the counter's width. Even strips are red and odd ones cream.
        for (int i = 0; i < 6; i++)
            Part(go, "Awning" + i, new Vector3(-2.5f + i, 3.05f, 0.45f), new Vector3(1f, 0.08f, 2.3f),
                i % 2 == 0 ? new Color(0.85f, 0.25f, 0.2f) : new Color(0.95f, 0.92f, 0.85f));
        // The crate's underside is at 1.35 - 0.2 = 1.15, just inside the counter top's surface at
        // 1.16, so no gap shows. Moving the top means moving the goods too.
        Part(go, "Crate", new Vector3(-1.8f, 1.35f, 0.1f), new Vector3(0.6f, 0.4f, 0.5f), new Color(0.7f, 0.55f, 0.3f));
        Part(go, "Apples", new Vector3(-1.8f, 1.6f, 0.1f), new Vector3(0.5f, 0.12f, 0.4f), new Color(0.75f, 0.12f, 0.1f));
        Part(go, "Scales", new Vector3(1.5f, 1.3f, 0.1f), new Vector3(0.5f, 0.3f, 0.35f), new Color(0.6f, 0.62f, 0.66f));
        // This collider repeats the counter's centre and size, so a change to the counter has to
        // be made here as well.
        var solid = go.AddComponent<BoxCollider>();
        solid.Center = new Vector3(0, 0.55f, 0);
        solid.Size = new Vector3(6f, 1.1f, 1f);
        Label(go, "SignMarket", "Market", new Vector3(0, 3.6f, -0.4f), 44);
        Pad(go, "Sell", CanvasBazar.PathWindow, new Vector3(-1.6f, 0, -1.6f), new Color(0.85f, 0.6f, 0.2f));
        Pad(go, "Buy", CanvasBazarBuy.PathWindow, new Vector3(1.6f, 0, -1.6f), new Color(0.3f, 0.7f, 0.4f));
        return go;
    }

    private static void Part(GameObject stall, string name, Vector3 local, Vector3 size, Color colour) =>
        ModelBuilder.Primitive(PrimitiveKind.Box, name, stall.Transform, local, size, colour);

    private static void Label(GameObject stall, string name, string text, Vector3 local, int size) =>
        WorldTemplates.Sign(stall.Transform, name, text, local, size, 0.08f);

    /// <summary>
    /// The name serves three times: "Sell" gives the objects PadSell, SignSell and ZoneSell, and is
    /// also the text on the sign.
    /// </summary>
    private static void Pad(GameObject stall, string name, string window, Vector3 local, Color colour)
    {
        // Lifting the plate by half its 0.02 thickness puts its underside at the given height
        // instead of sinking half of it into the ground.
        ModelBuilder.Primitive(PrimitiveKind.Box, "Pad" + name, stall.Transform, local + new Vector3(0, 0.01f, 0), new Vector3(1.6f, 0.02f, 1.4f), colour);
        Label(stall, "Sign" + name, name, local + new Vector3(0, 0.9f, -0.2f), 30);
        // The zone is 2 high and lifted by 1, so it starts at the pad's level. It is 0.1 narrower
        // than the pad on each side, so touching the pad's rim does not yet count as being in the
        // zone.
        WindowZone.Add(stall.Transform, "Zone" + name, local + new Vector3(0, 1f, 0), new Vector3(1.4f, 2f, 1.2f), window);
    }

    /// <summary>
    /// The component comes back through the out parameter with its fields still unwired; the
    /// calling builder has to fill them.
    /// </summary>
    private static (GameObject Root, Transform Panel) Window<T>(string name, out T window, int titleText) where T : Component, new()
    {
        var root = new GameObject(name);
        window = root.AddComponent<T>();
        var panel = EconomyTemplates.WindowPanel(root, 1080, 620);
        UiKit.TranslatedText(UiKit.Label(panel, "Title", "", 34, 0, 272, 600, 50), titleText);
        return (root, panel);
    }

    /// <summary>A hidden row template under the list: icon, count, wear and (for offers) price; the window binds each copy's button.</summary>
    private static GameObject RowTemplate<T>(Transform content, bool withPrice) where T : Component, new()
    {
        var go = new GameObject("DefaultItem");
        go.Transform.SetParent(content, false);
        // T decides which row component is added, and the switch below must have a case for it, or
        // the new row's fields stay unset.
        var (row, _, ico) = EconomyTemplates.RowBase<T>(go);
        var count = EconomyTemplates.RowText(go.Transform, "Count", 76f, 90f, new Color(0.95f, 0.95f, 0.97f, 1f));
        var lifes = EconomyTemplates.RowText(go.Transform, "Lifes", 170f, 110f, Soft);
        // Stays null for sell rows. The flag has to agree with T, because only the buy row stores
        // the price label.
        var price = withPrice ? EconomyTemplates.RowText(go.Transform, "Price", 300f, 220f, UiKit.Gold) : null;
        switch (row)
        {
            case CanvasBazarItem s: s._Ico = ico; s._Count = count; s._Lifes = lifes; break;
            case CanvasBazarBuyItem b: b._Ico = ico; b._Count = count; b._Lifes = lifes; b._Price = price; break;
        }
        go.SetActive(false);
        return go;
    }

    // the warehouse entries on the left; the selected one's picture and text, its count, the price with
    // its hold-to-repeat buttons and the sell button on the right
    private static GameObject BuildSell()
    {
        var (root, p) = Window<CanvasBazar>("CanvasBazar", out var w, 101);
        UiKit.TranslatedText(UiKit.Label(p, "ListTitle", "", 22, -230, 228, 400, 34, Soft), 190);
        // The list is centred at y -20 and 440 high, so its top edge at 200 stays clear of the
        // list title above it.
        var content = EconomyTemplates.List(p, "Items", -230, -20, 560, 440);
        w._Content = content.GameObject;
        w._DefaultItem = RowTemplate<CanvasBazarItem>(content, false);

        w._ImageSelect = UiKit.Raw(p, "ImageSelect", 290, 150, 140, 140);
        w._InfoItem = UiKit.Label(p, "InfoItem", "", 20, 290, 20, 440, 110);
        // A fully transparent panel that only groups the count, price and sell button, so the
        // window can switch them through one field. The picture and description hang on the main
        // panel and are not affected by it.
        var controls = UiKit.Panel(p, "Controll", new Color(0f, 0f, 0f, 0f), 290, -170, 440, 220);
        var c = controls.Transform;
        UiKit.TranslatedText(UiKit.Label(c, "CountTitle", "", 20, -110, 80, 200, 34, Soft), 96);
        w._ObjectCount = UiKit.Label(c, "ObjectCount", "", 26, 90, 80, 160, 40);
        UiKit.TranslatedText(UiKit.Label(c, "PriceTitle", "", 20, -110, 20, 200, 34, Soft), 0);
        // The click action is empty because Hold attaches the work to press and release; a click
        // action would run in addition to those.
        var minus = UiKit.Button(c, "ButtonMinus", "-", 20, 20, 56, 52, () => { });
        w._ObjectPrice = UiKit.Label(c, "ObjectPrice", "1", 26, 110, 20, 120, 40, UiKit.Gold);
        var plus = UiKit.Button(c, "ButtonPlus", "+", 200, 20, 56, 52, () => { });
        Hold(minus, w._PriceObjectMinusDown, w._PriceObjectMinusUp);
        Hold(plus, w._PriceObjectPlusDown, w._PriceObjectPlusUp);
        var sell = UiKit.Translated(UiKit.Button(c, "ButtonSell", "", 0, -70, 240, 60, w._SellObject), 101);
        sell.GetComponent<Image>()!.Color = new Color(0.55f, 0.42f, 0.2f, 1f);
        w._Controll = controls;
        UiKit.CloseButton(p, 510, 282, w._Close);
        return root;
    }

    /// <summary>
    /// Both handlers are needed as a pair: down starts the window's price change and up is its
    /// signal that the button was let go.
    /// </summary>
    private static void Hold(GameObject button, Action down, Action up)
    {
        var b = button.GetComponent<Button>()!;
        b.OnPress.AddListener(down);
        b.OnRelease.AddListener(up);
    }

    // the offers on the left with the paging under them; the selected offer and the buy button on the right;
    // the loading cover over the list while a page is asked for
    private static GameObject BuildBuy()
    {
        var (root, p) = Window<CanvasBazarBuy>("CanvasBazarBuy", out var w, 6);
        var content = EconomyTemplates.List(p, "Offers", -230, 10, 560, 440);
        w._Content = content.GameObject;
        w._DefaultItem = RowTemplate<CanvasBazarBuyItem>(content, true);
        // The offers list ends at 10 - 220 = -210 and these buttons reach up to -229, which leaves
        // room for the paging row. The sell list can sit lower because it has no paging.
        UiKit.Button(p, "ButtonPrev", "<", -400, -255, 70, 52, w._PagePrev);
        w._Pages = UiKit.Label(p, "Pages", "1/1", 26, -230, -255, 200, 44);
        UiKit.Button(p, "ButtonNext", ">", -60, -255, 70, 52, w._PageNext);

        var controls = UiKit.Panel(p, "Controll", new Color(0f, 0f, 0f, 0f), 290, -10, 440, 520);
        var c = controls.Transform;
        // Unlike in the sell window, the picture and description are children of the controls
        // panel, so they show and hide together with the price and buy button.
        w._ImageSelect = UiKit.Raw(c, "ImageSelect", 0, 170, 140, 140);
        w._InfoItem = UiKit.Label(c, "InfoItem", "", 20, 0, 40, 440, 110);
        UiKit.TranslatedText(UiKit.Label(c, "PriceTitle", "", 20, -110, -50, 200, 34, Soft), 0);
        w._PriceItem = UiKit.Label(c, "PriceItem", "", 26, 90, -50, 200, 40, UiKit.Gold);
        UiKit.TranslatedText(UiKit.Label(c, "CountTitle", "", 20, -110, -100, 200, 34, Soft), 96);
        w._CountItem = UiKit.Label(c, "CountItem", "", 26, 90, -100, 200, 40);
        var buy = UiKit.Translated(UiKit.Button(c, "ButtonBuy", "", 0, -190, 240, 60, w._Buy), 6);
        buy.GetComponent<Image>()!.Color = new Color(0.25f, 0.5f, 0.3f, 1f);
        w._Controll = controls;

        // The cover repeats the list's position and size, -230, 10, 560 and 440, and is opaque, so
        // it hides the rows completely. Resize both together.
        var block = UiKit.Panel(p, "blockScreen", new Color(0.09f, 0.1f, 0.13f, 1f), -230, 10, 560, 440);
        UiKit.TranslatedText(UiKit.Label(block.Transform, "Loading", "", 26, 0, 0, 400, 50), 38);
        w.blockScreen = block;
        UiKit.CloseButton(p, 510, 282, w._Close);
        return root;
    }
}

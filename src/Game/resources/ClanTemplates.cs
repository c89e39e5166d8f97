/*
 * Builds the clan windows, their list rows and the clan board in code, and registers each builder
 * under the path its component class names. Register must run before those paths are loaded. Each
 * builder adds its component before the buttons, because the click handlers are methods of that
 * very instance, and then stores in its fields the controls the component works with later.
 * Window, Row, RowName, RightButton and Priced hold the layout the builders share. Captions are
 * mostly left empty and filled through numbered translated texts.
 */
using Engine;

namespace Game;

/// <summary>The clan templates: the window, its rows, the invitation window and the clan board.</summary>
public static class ClanTemplates
{
    private static readonly Color PanelColour = new(0.16f, 0.18f, 0.22f, 1f);
    private static readonly Color TabColour = new(0.11f, 0.12f, 0.16f, 1f);
    private static readonly Color Good = new(0.25f, 0.5f, 0.3f, 1f);
    private static readonly Color Bad = new(0.65f, 0.2f, 0.2f, 1f);
    private static readonly Color Warm = new(0.55f, 0.42f, 0.2f, 1f);

    public static void Register()
    {
        Resources.Register(CanvasCreateClan.PathTemplate, BuildWindow);
        Resources.Register(CanvasCreateClanItem.PathTemplate, BuildInviteRow);
        Resources.Register(CanvasMembersClanItem.PathTemplate, BuildMemberRow);
        Resources.Register(CanvasInviteClan.PathTemplate, BuildInvitation);
        Resources.Register(ClanBoard.PathBoard, BuildBoard);
    }

    /// <summary>
    /// Tints the button's Image and returns the same button, so calls can be nested and the result
    /// stored in a field. The object must carry an Image, otherwise this throws.
    /// </summary>
    private static GameObject Coloured(GameObject button, Color colour)
    {
        button.GetComponent<Image>()!.Color = colour;
        return button;
    }

    // the window's own canvas: the dimmed screen and the rounded panel on it
    private static (GameObject Root, T Window, Transform Panel) Window<T>(string name, int sortOrder, float width, float height)
        where T : Component, new()
    {
        var root = UiKit.Canvas(name, sortOrder);
        var w = root.AddComponent<T>();
        // The dimmer is made before the panel so that the panel is drawn over it.
        UiKit.Stretch(root.Transform, "Dim", UiKit.Dim);
        var panel = UiKit.Panel(root.Transform, "Panel", PanelColour, 0, 0, width, height);
        panel.GetComponent<Image>()!.Sprite = "UI/RoundedPanel";
        return (root, w, panel.Transform);
    }

    // the tab buttons across the top, the three tab panels below them, the information panel over them
    private static GameObject BuildWindow()
    {
        var (root, w, p) = Window<CanvasCreateClan>("CanvasCreateClan", 30, 940, 600);
        // Text 159 is also used on the main tab's button and over the name field, so a change to
        // that string shows in all three places.
        UiKit.TranslatedText(UiKit.Label(p, "Title", "", 34, 0, 256, 500, 50), 159);

        // The tab buttons are 200 wide and set 210 apart (-300, -90, 120), which leaves gaps of
        // 10. They reach down to y 163, clear of the tab panels, whose top is at -75 + 210 = 135.
        w._ButtonMain = UiKit.Translated(UiKit.Button(p, "ButtonMain", "", -300, 190, 200, 54, w._TabClickMain), 159);
        w._ButtonMembers = UiKit.Translated(UiKit.Button(p, "ButtonMembers", "", -90, 190, 200, 54, w._TabClickMembers), 157);
        w._ButtonInvite = UiKit.Translated(UiKit.Button(p, "ButtonInvite", "", 120, 190, 200, 54, w._TabClickInvite), 158);
        UiKit.Button(p, "ButtonInfo", "?", 380, 190, 54, 54, w._ShowHideInfo);
        UiKit.CloseButton(p, 440, 262, w._Close);

        // The three tabs and the information panel share one rectangle, and nothing here hides any
        // of them. Which one is seen is left to the window, which holds them all as fields.
        var main = UiKit.Panel(p, "TabMain", TabColour, 0, -75, 880, 420);
        var m = main.Transform;
        UiKit.TranslatedText(UiKit.Label(m, "NameTitle", "", 22, 0, 170, 600, 34, new Color(0.75f, 0.78f, 0.85f, 1f)), 159);
        w._NameClan = UiKit.Input(m, "InputNameClan", 0, 116, 460, 60);
        w._NameClan.CharacterLimit = 16;
        // Create spans x -150 to 150 and so overlaps both Change (-320 to -20) and Delete (20 to
        // 320). It is not laid out to be seen together with them. The prices come from ClansObject
        // and are written into the labels once, when the window is built.
        w._ButtonCreateClan = Priced(m, "ButtonCreateClan", 156, 0, 10, Good, ClansObject.CreateCost, w._CreateClan);
        w._ButtonChangeClan = Priced(m, "ButtonChangeClan", 160, -170, 10, Warm, ClansObject.RenameCost, w._ChangeNameClan);
        w._ButtonDeleteClan = Coloured(UiKit.Translated(UiKit.Button(m, "ButtonDeleteClan", "", 170, 10, 300, 64, w._ClickDeleteClan), 162), Bad);
        w._ButtonQuitClan = Coloured(UiKit.Translated(UiKit.Button(m, "ButtonQuitClan", "", 0, -100, 300, 64, w._QuitFromClan), 161), Bad);
        w._TabMain = main;

        var members = UiKit.Panel(p, "TabMembers", TabColour, 0, -75, 880, 420);
        // The list returns the transform that the window keeps as the parent for its member rows;
        // the list itself starts without any.
        w._MembersContent = EconomyTemplates.List(members.Transform, "Members", 0, 0, 860, 400);
        w._TabMembers = members;

        var invite = UiKit.Panel(p, "TabInvite", TabColour, 0, -75, 880, 420);
        w._InviteContent = EconomyTemplates.List(invite.Transform, "Players", 0, 0, 860, 400);
        w._TabInvite = invite;

        // Opaque and made after the tabs, so it fully covers whichever one is open.
        var info = UiKit.Panel(p, "PanelInfo", new Color(0.08f, 0.09f, 0.12f, 1f), 0, -75, 880, 420);
        var infoText = UiKit.TranslatedText(UiKit.Label(info.Transform, "TextInfo", "", 22, 0, 0, 820, 400), 180);
        infoText.Alignment = TextAnchor.MiddleLeft;
        w._PanelInfo = info;
        return root;
    }

    // a button with its price under the label, both hidden together
    private static GameObject Priced(Transform parent, string name, int textId, float x, float y, Color colour, int price, Action click)
    {
        var b = Coloured(UiKit.Translated(UiKit.Button(parent, name, "", x, y, 300, 64, click), textId), colour);
        // The caption moves up 9 to make room for the price, which takes y -30 to -8 of a button
        // reaching from -32 to 32. LabelOf is called before the price label exists, so it cannot
        // pick that one by mistake.
        RectTransform.Of(UiKit.LabelOf(b).GameObject).AnchoredPosition = new Vector2(0f, 9f);
        UiKit.Label(b.Transform, "Price", price.ToString(System.Globalization.CultureInfo.InvariantCulture), 17, 0, -19, 280, 22, UiKit.Gold);
        return b;
    }

    private static GameObject Row(string name)
    {
        var go = new GameObject(name);
        var rt = RectTransform.Of(go);
        // The anchors span the parent's top edge, so the width in SizeDelta is added to the
        // parent's own: 0 means full width. In a parent 800 wide the row is 800 by 60.
        rt.AnchorMin = new Vector2(0f, 1f);
        rt.AnchorMax = new Vector2(1f, 1f);
        rt.SizeDelta = new Vector2(0f, 60f);
        var back = go.AddComponent<Image>();
        back.Sprite = "UI/RoundedPanel";
        back.Color = EconomyTemplates.RowColour;
        return go;
    }

    private static Text RowName(Transform parent, float width)
    {
        var text = UI.Create<Text>("TextName", parent, new Vector2(width, 52f));
        // With anchors and pivot all at the left middle, the x of 16 below is the gap between the
        // row's left edge and the text, whatever the row's width.
        text.RectTransform.AnchorMin = text.RectTransform.AnchorMax = text.RectTransform.Pivot = new Vector2(0f, 0.5f);
        text.RectTransform.AnchoredPosition = new Vector2(16f, 0f);
        text.FontSize = 22;
        text.Alignment = TextAnchor.MiddleLeft;
        text.Color = new Color(0.95f, 0.95f, 0.97f, 1f);
        text.RaycastTarget = false;
        return text;
    }

    // the player's name and the invite button
    private static GameObject BuildInviteRow()
    {
        var go = Row("CanvasCreateClanItem");
        var row = go.AddComponent<CanvasCreateClanItem>();
        row._TextName = RowName(go.Transform, 560f);
        // RightButton makes buttons 128 wide, and this one is widened to 160. Centred 96 from the
        // right edge, it ends 16 short of it, the same margin the name has on the left.
        RectTransform.Of(RightButton(go.Transform, "ButtonInvite", 158, -96, Good, row._Click)).SizeDelta = new Vector2(160f, 44f);
        return go;
    }

    // name, role and last login on the left; promote, demote and remove on the right
    private static GameObject BuildMemberRow()
    {
        var go = Row("CanvasMembersClanItem");
        var row = go.AddComponent<CanvasMembersClanItem>();
        row._TextName = RowName(go.Transform, 440f);
        // The centres are 136 apart and the buttons 128 wide, which leaves gaps of 8. Moving or
        // widening one means shifting the others.
        row._buttonUp = RightButton(go.Transform, "ButtonUp", 178, -350, Good, row._Povisit);
        row._buttonDown = RightButton(go.Transform, "ButtonDown", 179, -214, Warm, row._Ponizit);
        row._ButtonDelete = RightButton(go.Transform, "ButtonDelete", 163, -78, Bad, row._DeleteMembers);
        return go;
    }

    private static GameObject RightButton(Transform parent, string name, int textId, float fromRight, Color colour, Action click)
    {
        var b = Coloured(UiKit.Translated(UiKit.Button(parent, name, "", 0, 0, 128, 44, click), textId), colour);
        var rt = RectTransform.Of(b);
        // Anchoring to the right edge replaces the 0, 0 position given above. Offsets count from
        // that edge, so fromRight must be negative to keep the button inside the row.
        rt.AnchorMin = rt.AnchorMax = new Vector2(1f, 0.5f);
        rt.AnchoredPosition = new Vector2(fromRight, 0f);
        return b;
    }

    private static GameObject BuildInvitation()
    {
        // Sort order 40 lets an invitation appear over the clan window, which uses 30.
        var (root, w, p) = Window<CanvasInviteClan>("CanvasInviteClan", 40, 620, 320);
        UiKit.TranslatedText(UiKit.Label(p, "Title", "", 28, 0, 100, 560, 60), 164);
        // Left empty here and kept in a field, so the clan's name can be put in once the window
        // exists.
        w._TextClan = UiKit.Label(p, "TextClan", "", 36, 0, 20, 560, 60, UiKit.Gold);
        Coloured(UiKit.Translated(UiKit.Button(p, "ButtonApply", "", -130, -90, 220, 64, w._ClanApply), 165), Good);
        Coloured(UiKit.Translated(UiKit.Button(p, "ButtonDenie", "", 130, -90, 220, 64, w._ClanDenie), 26), Bad);
        return root;
    }

    private static GameObject BuildBoard()
    {
        var go = new GameObject("ClanBoard");
        var wood = new Color(0.38f, 0.26f, 0.16f);
        ModelBuilder.Primitive(PrimitiveKind.Box, "PostLeft", go.Transform, new Vector3(-1.1f, 1f, 0), new Vector3(0.12f, 2f, 0.12f), wood);
        ModelBuilder.Primitive(PrimitiveKind.Box, "PostRight", go.Transform, new Vector3(1.1f, 1f, 0), new Vector3(0.12f, 2f, 0.12f), wood);
        var face = ModelBuilder.Primitive(PrimitiveKind.Box, "Board", go.Transform, new Vector3(0, 1.45f, 0), new Vector3(2.1f, 1.1f, 0.08f),
            new Color(0.22f, 0.24f, 0.42f));
        // The board's front face is at z -0.04. The notices' backs are at -0.045, just in front of
        // it, so the surfaces do not share a plane and flicker.
        ModelBuilder.Primitive(PrimitiveKind.Box, "Notice1", go.Transform, new Vector3(-0.5f, 1.5f, -0.05f), new Vector3(0.5f, 0.6f, 0.01f), new Color(0.92f, 0.9f, 0.8f));
        ModelBuilder.Primitive(PrimitiveKind.Box, "Notice2", go.Transform, new Vector3(0.35f, 1.35f, -0.05f), new Vector3(0.6f, 0.45f, 0.01f), new Color(0.95f, 0.85f, 0.5f));
        // The collider and ClanBoard sit on the face and not on the root, so the posts and the
        // sign are not part of what this collider covers.
        var box = face.AddComponent<BoxCollider>();
        box.Size = new Vector3(1f, 1f, 1f);
        face.AddComponent<ClanBoard>();
        WorldTemplates.Sign(go.Transform, "SignClans", "Clans", new Vector3(0, 2.35f, 0), 40, 0.06f);

        // ClansObject lives on a child of its own with its own id, so placing a board in a scene
        // brings the clan object with it. The id is set before ClansObject is added.
        var clans = new GameObject("ClansObject");
        clans.Transform.SetParent(go.Transform, false);
        clans.AddComponent<ObjectId>()._id = ClanBoard.ClansObjectId;
        clans.AddComponent<ClansObject>();
        return go;
    }
}

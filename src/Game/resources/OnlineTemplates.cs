/*
 * Builds the objects of online play in code: the avatar and what belongs to it, the chat, the
 * server browser, the players list and the second-login notice. Register hands most builders to
 * the resource registry under paths owned by the classes that use them, and also stores a material
 * for each chat emoji. BuildServerBrowser is the exception: it is public, called directly and
 * given the action for its back button. A builder adds the component first and then wires its
 * child objects into the fields, since buttons are bound to methods of that component instance.
 */
using Engine;

namespace Game;

/// <summary>Templates of online play: the manager, the avatar, its label and revive box, the chat and its emoji, the server browser, the players list and the second-login notice.</summary>
public static class OnlineTemplates
{

    /// <summary>
    /// These names become the animator's flags. BuildAvatar switches on "idle" by name, so that
    /// entry has to stay; readonly protects the reference, not the elements.
    /// </summary>
    public static readonly string[] AvatarFlags = ["idle", "idleTop", "walk", "walkTop", "idleWeapon", "walkWeapon", "attackTop", "death"];

    public static void Register()
    {
        Resources.Register(PlayerOnline.PathTemplate, BuildAvatar);
        Resources.Register(NIckName3D.PathTemplate, BuildNickName);
        Resources.Register(PlayerOnline.PathReviveBox, BuildReviveBox);
        Resources.Register(CanvasDialogsHistory.PathTemplate, BuildChatWindow);
        Resources.Register(CanvasServers.PathItem, BuildServerRow);
        Resources.Register(CanvasControll.PathPlayersList, BuildPlayersList);
        // Unlike the builders, which are passed on as delegates, the materials are made right here
        // during registration. The chat buttons carry the same PathMaterial, which is how a chosen
        // emoji leads back to its material.
        foreach (var e in ChatEmoji.All) Resources.RegisterAsset(e.PathMaterial, ChatEmoji.MaterialOf(e));
        Resources.Register(ChatEmoji.PathEffect, BuildEffect);
        Resources.Register(OnlineManager.PathTemplate, () =>
        {
            var go = new GameObject("OnlineManager");
            go.AddComponent<OnlineManager>();
            return go;
        });
        Resources.Register(CanvasMoreLogins.PathTemplate, BuildMoreLogins);
    }

    private static GameObject BuildAvatar()
    {
        // The root holds the collider, movement and online component, and the visible body is a
        // child. The model can thus be hidden or animated without touching the parts that place
        // the player.
        var root = new GameObject("PlayerOnline");
        var model = ModelBuilder.BoxCharacter("Model", new Color(0.62f, 0.32f, 0.3f), new Color(0.93f, 0.76f, 0.62f), new Color(0.22f, 0.22f, 0.28f));
        model.Transform.SetParent(root.Transform, false);
        var animator = model.AddComponent<Animator>();
        animator.Controller = AnimatorController.ForCharacter("PlayerOnline", AvatarFlags);
        // Needs the controller assigned just above, since the flag it sets comes from there; a new
        // avatar starts out standing still.
        animator.SetOnly("idle");
        var box = root.AddComponent<BoxCollider>();
        // With a height of 1.8 and a centre at 0.9, the collider runs from the root's origin up,
        // so the root's position marks the feet.
        box.Size = new Vector3(0.6f, 1.8f, 0.6f);
        box.Center = new Vector3(0f, 0.9f, 0f);
        root.AddComponent<SmoothMovement>();
        var p = root.AddComponent<PlayerOnline>();
        p._Model = model;
        p._Animator = animator;
        // A mesh that is not found leaves the field null instead of throwing here, so a renamed
        // mesh only shows up where the field is used.
        p._SkinnedMeshHeadMan = model.Transform.FindDeep("HeadMesh")?.GameObject.GetComponent<Renderer>();
        p._SkinnedMeshBody = model.Transform.FindDeep("TorsoMesh")?.GameObject.GetComponent<Renderer>();
        // the female head and body beside the male ones; a skin's record picks which are shown
        var headWoo = ModelBuilder.Primitive(PrimitiveKind.Box, "HeadMeshWoo", model.Transform.FindDeep(CharacterBones.Head), new Vector3(0, 0.135f, 0), new Vector3(0.23f, 0.27f, 0.23f), new Color(0.95f, 0.8f, 0.68f));
        // The box is raised by half its height, 0.3 of 0.6, so its base lies at the bone's origin.
        // The head above does the same with 0.135 of 0.27.
        var torsoWoo = ModelBuilder.Primitive(PrimitiveKind.Box, "TorsoMeshWoo", model.Transform.FindDeep(CharacterBones.Torso), new Vector3(0, 0.3f, 0), new Vector3(0.38f, 0.6f, 0.22f), new Color(0.62f, 0.32f, 0.3f));
        // Both start hidden so that a new avatar does not show two overlapping heads and bodies.
        // Their renderers can still be fetched from the inactive objects below.
        headWoo.SetActive(false);
        torsoWoo.SetActive(false);
        p._SkinnedMeshHeadWoo = headWoo.GetComponent<Renderer>();
        p._SkinnedMeshBodyWoo = torsoWoo.GetComponent<Renderer>();
        // Hat and hair share one transform, the head bone itself, so moving one attachment point
        // moves the other, and the head with it.
        p._pointHat = p._pointHair = model.Transform.FindDeep(CharacterBones.Head);
        var hand = new GameObject("PointPistols");
        // Without a right arm bone the weapon point falls back to the root, so it still follows
        // the avatar, though not the arm's animation.
        hand.Transform.SetParent(model.Transform.FindDeep(CharacterBones.ArmR) ?? root.Transform, false);
        p._PointPistols = hand;
        return root;
    }

    private static GameObject BuildNickName()
    {
        var root = new GameObject("NIckName3D");
        // The text sits on a child so that it can be switched off while the label component on the
        // root keeps running.
        var text = new GameObject("Text");
        text.Transform.SetParent(root.Transform, false);
        var mesh = text.AddComponent<TextMesh3D>();
        mesh.FontSize = 32;
        mesh.CharacterSize = 0.02f;
        mesh.Anchor = TextAnchor.MiddleCenter;
        var label = root.AddComponent<NIckName3D>();
        label._TextMesh = mesh;
        label._gameObjectText = text;
        return root;
    }

    private static GameObject BuildReviveBox()
    {
        // The parent is null because this box is itself the root of the template.
        var go = ModelBuilder.Primitive(PrimitiveKind.Box, "WebBoxToUpPlayer", null, Vector3.Zero, new Vector3(0.5f, 0.5f, 0.5f), new Color(0.2f, 0.85f, 0.35f));
        go.AddComponent<BoxCollider>();
        var box = go.AddComponent<WebBoxToUpPlayer>();
        box._MeshRenderer = go.GetComponent<Renderer>();
        return go;
    }

    /// <summary>A window over the room: its canvas, its component, the dim behind it, the panel and its title.</summary>
    private static (GameObject Root, T Window, GameObject Panel) RoomWindow<T>(string name, string titleKey, float titleY) where T : Component, new()
    {
        // The shared frame of the chat and the players list. It returns the root for the registry,
        // the component for wiring and the panel for the caller's own controls.
        var root = UiKit.Canvas(name, 40);
        var window = root.AddComponent<T>();
        UiKit.Stretch(root.Transform, "Dim", new Color(0f, 0f, 0f, 0.45f));
        var panel = UiKit.Panel(root.Transform, "Panel", UiKit.PanelColour, 0, 0, 760, 620);
        // The title is looked up by a string key through OwnText, while TranslatedText elsewhere
        // takes a text number; the two kinds of key are not interchangeable.
        UiKit.OwnText(UiKit.Label(panel.Transform, "Title", "", 34, 0, titleY, 700, 50, UiKit.Accent), titleKey);
        return (root, window, panel);
    }

    private static GameObject BuildChatWindow()
    {
        var (root, w, panel) = RoomWindow<CanvasDialogsHistory>("CanvasDialogsHistory", "MenuChat", 270);
        var content = UiKit.Panel(panel.Transform, "Content", new Color(0f, 0f, 0f, 0.25f), 0, 70, 700, 360);
        w._Content = content.Transform;
        w.inputField = UiKit.Input(panel.Transform, "InputField", -80, -230, 520, 56);
        // The limit comes from the same class that cuts the message on sending, so typing and
        // sending draw on one source.
        w.inputField.CharacterLimit = CanvasDialogsHistory.MaxLength;
        UiKit.Translated(UiKit.Button(panel.Transform, "ButtonSend", "", 260, -230, 140, 56, () =>
        {
            // The text is read at the moment of the click, and _Message has to be set before
            // _SendMessage, which takes no argument.
            w._Message = CanvasDialogsHistory.Cut(w.inputField!.Text);
            w._SendMessage();
        }), 183);
        UiKit.Button(panel.Transform, "ButtonClose", "X", 340, 270, 56, 56, w._Close);
        // Buttons stand 100 apart from x -250, so index 5 lands at 250. A seventh at 350 would
        // reach 386, past the panel's edge at 380, so a longer emoji list needs a new layout.
        for (int i = 0; i < ChatEmoji.All.Length; i++)
        {
            var e = ChatEmoji.All[i];
            // The click starts out empty because its handler needs the EmojiClass component, which
            // can only be added once the button exists.
            var button = UiKit.Button(panel.Transform, "Emoji" + e.Mood, "", -250 + i * 100, -150, 72, 72, () => { });
            var emoji = button.AddComponent<EmojiClass>();
            emoji._pathSprite = e.PathSprite;
            emoji._pathEmoji = e.PathMaterial;
            emoji._textEmoji = e.Text;
            emoji._Ico = UiKit.Raw(button.Transform, "Ico", 0, 0, 56, 56);
            emoji._Ico.Texture = ChatEmoji.Picture(e);
            // The variable is declared inside the loop, so each handler keeps its own emoji
            // instead of all of them sending the last one.
            UiKit.Bind(button, () => w._SendChatEmoji(emoji));
        }
        return root;
    }

    private static GameObject BuildServerRow()
    {
        var go = new GameObject("CanvasServersItem");
        var rt = RectTransform.Of(go);
        rt.SizeDelta = new Vector2(700f, 64f);
        var item = go.AddComponent<CanvasServersItem>();
        // The description covers x -330 to 150 and the button 170 to 330, which leaves a gap of 20
        // inside the 700 wide row.
        item._Desc = UiKit.Label(go.Transform, "TextDesc", "", 28, -90, 0, 480, 60);
        item._Desc.Alignment = TextAnchor.MiddleLeft;
        item._Play = UiKit.Translated(UiKit.Button(go.Transform, "ButtonServerPlay", "", 250, 0, 160, 56, item._ClickPlay), 9);
        return go;
    }

    /// <summary>The server browser of the online entry: rows appear as each server answers its probe.</summary>
    public static CanvasServers BuildServerBrowser(Action back)
    {
        // Returns the component rather than the root object, so the caller can work with the
        // browser directly.
        var root = UiKit.Canvas("CanvasServers", 30);
        UiKit.Stretch(root.Transform, "Backdrop", new Color(0.07f, 0.08f, 0.1f, 1f));
        var panel = UiKit.Panel(root.Transform, "Panel", UiKit.PanelColour, 0, 0, 800, 560);
        UiKit.TranslatedText(UiKit.Label(panel.Transform, "Title", "", 40, 0, 220, 700, 60, UiKit.Accent), 153);
        // An empty, sized holder: no rows are made here, and the row template is registered
        // separately under CanvasServers.PathItem.
        var content = new GameObject("Content");
        content.Transform.SetParent(panel.Transform, false);
        RectTransform.Of(content).SizeDelta = new Vector2(760f, 360f);
        var browser = root.AddComponent<CanvasServers>();
        browser._Content = content.Transform;
        // The button is kept in _Refresh so the browser can reach it later; the back button is not
        // kept, as its action belongs to the caller.
        browser._Refresh = UiKit.Own(UiKit.Button(panel.Transform, "ButtonRefresh", "", -130, -220, 220, 60, browser._ButtobRefresh), "Refresh");
        UiKit.Own(UiKit.Button(panel.Transform, "ButtonBack", "", 130, -220, 220, 60, back), "Back");
        return browser;
    }

    private static GameObject BuildPlayersList()
    {
        var (root, list, panel) = RoomWindow<CanvasPlayersList>("CanvasPlayersList", "PlayersTitle", 260);
        var content = new GameObject("Content");
        content.Transform.SetParent(panel.Transform, false);
        RectTransform.Of(content).SizeDelta = new Vector2(720f, 460f);
        list._Content = content.Transform;
        // The template row is itself a child of the content, so code that counts or clears the
        // content's children has to reckon with it.
        var row = new GameObject("Row");
        row.Transform.SetParent(content.Transform, false);
        RectTransform.Of(row).SizeDelta = new Vector2(700f, 52f);
        var item = row.AddComponent<CanvasPlayersListItem>();
        item._TextNumber = UiKit.Label(row.Transform, "TextNumber", "", 24, -310, 0, 60, 48);
        item._TextNickName = UiKit.Label(row.Transform, "TextNickName", "", 24, -60, 0, 420, 48);
        item._TextNickName.Alignment = TextAnchor.MiddleLeft;
        // The handler is bound to this row's own component, so the item must be added before the
        // button is made.
        item._Button = UiKit.Own(UiKit.Button(row.Transform, "ButtonBan", "", 260, 0, 160, 46, item._BanPlayer), "VoteBan");
        list._DefaultItem = row;
        UiKit.Button(panel.Transform, "ButtonClose", "X", 340, 260, 56, 56, list._Close);
        return root;
    }

    private static GameObject BuildMoreLogins()
    {
        var root = UiKit.Canvas("CanvasMoreLogins", 100);
        var notice = root.AddComponent<CanvasMoreLogins>();
        UiKit.Stretch(root.Transform, "Dim", new Color(0f, 0f, 0f, 0.7f));
        var panel = UiKit.Panel(root.Transform, "Panel", UiKit.PanelColour, 0, 0, 760, 320);
        UiKit.TranslatedText(UiKit.Label(panel.Transform, "TextNotice", "", 26, 0, 50, 700, 160), 175);
        // _Text holds the number label, not the notice sentence above it, which nothing keeps a
        // reference to. "10" is only the text shown until the component writes its own.
        notice._Text = UiKit.Label(panel.Transform, "TextTimer", "10", 48, 0, -90, 200, 70, UiKit.Accent);
        return root;
    }

    private static GameObject BuildEffect()
    {
        // Raycasts with the default mask skip this layer, so a floating emoji does not block
        // aiming or clicking.
        var root = new GameObject("Emoji") { Layer = Layers.NameToLayer("Ignore Raycast") };
        var burst = root.AddComponent<ParticleEffect>();
        burst.Count = 10;
        burst.Lifetime = 1.2f;
        burst.Size = 0.08f;
        burst.Speed = 0.6f;
        // The burst must not remove the object by itself, because its end is set by DestroyObject
        // below, with the time taken from EmojiEffect.Lifetime.
        burst.AutoDestroy = false;
        var fx = root.AddComponent<EmojiEffect>();
        fx._Particles = burst;
        root.AddComponent<DestroyObject>()._TimeLeft = EmojiEffect.Lifetime;
        return root;
    }
}

using Engine;

namespace Game;

/// <summary>Templates of the framework core: the level's core objects and the notices.</summary>
public static class CoreTemplates
{
    public static void Register()
    {
        Resources.Register(LoadGame.PathCanvasControll, BuildCanvasControll);
        Resources.Register(LoadGame.PathCanvasMain, () =>
        {
            var go = ScreenCanvas("CanvasMain", 10).GameObject;
            go.AddComponent<CanvasMain>();
            return go;
        });
        Resources.Register(LoadGame.PathMyPlayer, () => new GameObject("MyPlayer", typeof(FPSController), typeof(PlayerUpgrades)));
        Resources.Register(LoadGame.PathFxBlackWhite, BuildFade);
        Resources.Register(ItemFromBag.PathTemplate, BuildItemFromBag);
        Resources.Register(CanvasEnemyLifes.PathTemplate, BuildEnemyLifes);

        Resources.Register(Kivamet.PathMessage, () => BuildNotice("Message", withIcon: true));
        Resources.Register(Kivamet.PathDialogLeft, () => BuildNotice("DialogLeft", withIcon: false));
        Resources.Register(Kivamet.PathDialogRight, () => BuildNotice("DialogRight", withIcon: false));
        Resources.Register(Message3DV2.PathTemplate, BuildBubble);
    }

    private static GameObject BuildBubble()
    {
        var root = new GameObject("Message3DV2");
        var mesh = root.AddComponent<TextMesh3D>();
        mesh.FontSize = 26;
        mesh.Anchor = TextAnchor.LowerCenter;
        var bubble = root.AddComponent<Message3DV2>();
        bubble._TextMesh = mesh;
        return root;
    }

    /// <summary>A screen canvas scaled from 1920 x 1080 that lets the pointer through where it draws nothing.</summary>
    private static Canvas ScreenCanvas(string name, int sortOrder)
    {
        var canvas = UI.CreateCanvas(name, sortOrder);
        canvas.ScaleMode = CanvasScaleMode.ScaleWithScreenSize;
        canvas.MatchWidthOrHeight = 0.5f;
        return canvas;
    }

    private static GameObject BuildCanvasControll()
    {
        var canvas = ScreenCanvas("CanvasControll", 20);
        var controls = canvas.GameObject.AddComponent<CanvasControll>();
        // the frame counter in the top left corner, shown by the frame-counter setting
        var counter = UI.CreateObject("FPS", canvas.Transform);
        counter.AnchorMin = counter.AnchorMax = counter.Pivot = new Vector2(0f, 1f);
        counter.SizeDelta = new Vector2(140f, 48f);
        counter.AnchoredPosition = new Vector2(16f, -12f);
        var text = counter.GameObject.AddComponent<Text>();
        text.Value = "0";
        text.FontSize = 32;
        text.Alignment = TextAnchor.MiddleLeft;
        text.Color = new Color(0.2f, 1f, 0.3f, 1f);
        text.RaycastTarget = false;
        counter.GameObject.AddComponent<FPS>().fpsText = text;
        counter.GameObject.SetActive(false);
        controls._FPSObject = counter.GameObject;
        return canvas.GameObject;
    }

    private static GameObject BuildFade()
    {
        var canvas = UI.CreateCanvas("CanvasFxBlackWhite", 900);
        canvas.BlocksInput = false;
        var image = UI.CreateObject("Image", canvas.Transform);
        image.Stretch();
        var fx = canvas.GameObject.AddComponent<FxBlackWhite>();
        fx._Image = image.GameObject.AddComponent<Image>();
        fx._Image.Color = Color.Black;
        fx._Image.RaycastTarget = false;
        return canvas.GameObject;
    }

    private static GameObject BuildItemFromBag()
    {
        var root = UI.CreateObject("ItemFromBag", null);
        root.AnchorMin = root.AnchorMax = new Vector2(0.5f, 0.3f);
        root.SizeDelta = new Vector2(260f, 80f);
        var item = root.GameObject.AddComponent<ItemFromBag>();
        item._Ico = UI.Create<Image>("Ico", root.Transform, new Vector2(70f, 70f), new Vector2(-80f, 0f));
        item._Ico.RaycastTarget = false;
        item._Text = UI.Create<Text>("Text", root.Transform, new Vector2(160f, 70f), new Vector2(50f, 0f));
        item._Text.FontSize = 32;
        item._Text.Alignment = TextAnchor.MiddleLeft;
        item._Text.RaycastTarget = false;
        return root.GameObject;
    }

    private static GameObject BuildEnemyLifes()
    {
        var canvas = UI.CreateCanvas("CanvasEnemyLifes", 50);
        canvas.BlocksInput = false;
        var panel = UI.CreateObject("Panel", canvas.Transform);
        panel.AnchorMin = panel.AnchorMax = new Vector2(0.5f, 0.92f);
        panel.SizeDelta = new Vector2(500f, 70f);
        var bars = canvas.GameObject.AddComponent<CanvasEnemyLifes>();
        bars.EnemyNameText = UI.Create<Text>("EnemyNameText", panel.Transform, new Vector2(500f, 36f), new Vector2(0f, 18f));
        bars.EnemyNameText.Alignment = TextAnchor.MiddleCenter;
        bars.EnemyNameText.RaycastTarget = false;
        var back = UI.Create<Image>("HealthBarBack", panel.Transform, new Vector2(480f, 20f), new Vector2(0f, -18f));
        back.Color = new Color(0f, 0f, 0f, 0.6f);
        back.RaycastTarget = false;
        bars.HealthBarImage = UI.Create<Image>("HealthBarImage", panel.Transform, new Vector2(480f, 20f), new Vector2(0f, -18f));
        bars.HealthBarImage.Color = new Color(0.8f, 0.1f, 0.1f, 1f);
        bars.HealthBarImage.Type = ImageType.Filled;
        bars.HealthBarImage.FillMethod = FillMethod.Horizontal;
        bars.HealthBarImage.RaycastTarget = false;
        return canvas.GameObject;
    }

    /// <summary>Notices draw above the game's windows and let the pointer through.</summary>
    public const int NoticeSortOrder = 500;

    private static GameObject BuildNotice(string name, bool withIcon)
    {
        var canvas = UI.CreateCanvas(name, NoticeSortOrder);
        canvas.BlocksInput = false;
        canvas.ScaleMode = CanvasScaleMode.ScaleWithScreenSize;
        var root = canvas.GameObject;

        var panel = UI.CreateObject("Panel", root.Transform);
        bool dialog = !withIcon;
        bool left = name.EndsWith("Left", StringComparison.Ordinal);
        if (dialog)
        {
            // speech bubbles sit low, on their side of the screen
            panel.AnchorMin = panel.AnchorMax = new Vector2(left ? 0.25f : 0.75f, 0.2f);
            panel.SizeDelta = new Vector2(760f, 150f);
        }
        else
        {
            panel.AnchorMin = panel.AnchorMax = new Vector2(0.5f, 0.8f);
            panel.SizeDelta = new Vector2(900f, 120f);
        }
        var back = panel.GameObject.AddComponent<Image>();
        back.Color = new Color(0f, 0f, 0f, 0.6f);
        back.RaycastTarget = false;

        var text = UI.Create<Text>("Text", panel.Transform, new Vector2(withIcon ? 760f : 720f, 110f),
            new Vector2(withIcon ? 60f : 0f, 0f));
        text.FontSize = 30;
        text.Alignment = dialog ? (left ? TextAnchor.MiddleLeft : TextAnchor.MiddleRight) : TextAnchor.MiddleCenter;
        text.Wrap = true;
        text.RaycastTarget = false;

        var msg = root.AddComponent<Message>();
        msg.panel = panel.GameObject;
        msg._textTmp = text;
        if (withIcon)
        {
            var ico = UI.Create<Image>("Ico", panel.Transform, new Vector2(90f, 90f), new Vector2(-390f, 0f));
            ico.PreserveAspect = true;
            ico.RaycastTarget = false;
            msg._Ico = ico;
        }
        return root;
    }
}

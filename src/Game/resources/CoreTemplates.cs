using Engine;

namespace Game;

/// <summary>Templates of the framework core: the level's core objects and the notices.</summary>
public static class CoreTemplates
{
    public static void Register()
    {
        Resources.Register(LoadGame.PathCanvasMain, () =>
        {
            // above the control canvas (20) and the level's buttons (25): the backpack window drawn on it
            // must cover the look area, the sticks and the use hint, and below the windows (30 and up)
            var go = ScreenCanvas("CanvasMain", 26).GameObject;
            go.AddComponent<CanvasMain>();
            return go;
        });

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

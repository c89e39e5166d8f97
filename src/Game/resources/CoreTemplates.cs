using Engine;

namespace Game;

/// <summary>Templates of the framework core: the level's core objects and the notices.</summary>
public static class CoreTemplates
{
    public static void Register()
    {
        Resources.Register(LoadGame.PathCanvasControll, () => new GameObject("CanvasControll", typeof(CanvasControll)));
        Resources.Register(LoadGame.PathCanvasMain, () => new GameObject("CanvasMain"));
        Resources.Register(LoadGame.PathMyPlayer, () => new GameObject("MyPlayer", typeof(FPSController), typeof(PlayerUpgrades)));
        Resources.Register(LoadGame.PathFxBlackWhite, () => new GameObject("CanvasFxBlackWhite", typeof(FxBlackWhite)));

        Resources.Register(Kivamet.PathMessage, () => BuildNotice("Message", withIcon: true));
        Resources.Register(Kivamet.PathDialogLeft, () => BuildNotice("DialogLeft", withIcon: false));
        Resources.Register(Kivamet.PathDialogRight, () => BuildNotice("DialogRight", withIcon: false));
    }

    private static GameObject BuildNotice(string name, bool withIcon)
    {
        var root = new GameObject(name);
        var panel = new GameObject("Panel");
        panel.Transform.SetParent(root.Transform, false);
        var text = new GameObject("Text", typeof(NoticeText));
        text.Transform.SetParent(panel.Transform, false);
        var msg = root.AddComponent<Message>();
        msg.panel = panel;
        msg._textTmp = text.GetComponent<NoticeText>();
        if (withIcon)
        {
            var ico = new GameObject("Ico", typeof(NoticeImage));
            ico.Transform.SetParent(panel.Transform, false);
            msg._Ico = ico.GetComponent<NoticeImage>();
        }
        return root;
    }
}

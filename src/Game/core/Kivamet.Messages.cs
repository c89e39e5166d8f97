using Engine;
using System.Diagnostics.CodeAnalysis;

namespace Game;

public partial class Kivamet
{
    public const string PathMessage = "UI/Message";
    public const string PathDialogLeft = "Engine/UI/Dialogs/DialogLeft";
    public const string PathDialogRight = "Engine/UI/Dialogs/DialogRight";

    /// <summary>A timed notice with an optional icon; the handle reads as none once the notice is gone.</summary>
    public static GameObject? _Message(string _textTmp, float _timeTmp, string _path)
    {
        var go = CreateNotice(PathMessage, _textTmp, _timeTmp);
        if (go)
        {
            var msg = go!.GetComponentInChildren<Message>(true);
            if (msg != null) msg.SetIcon(string.IsNullOrEmpty(_path) ? null : FFunc.__LoadSprite(_path));
        }
        return go;
    }

    public static void _MessageDialogLeft(string _textTmp, float _timeTmp) => CreateNotice(PathDialogLeft, _textTmp, _timeTmp);

    public static void _MessageDialogRight(string _textTmp, float _timeTmp) => CreateNotice(PathDialogRight, _textTmp, _timeTmp);

    private static GameObject? CreateNotice(string path, string text, float time)
    {
        Message._SendText = text ?? "";
        var template = Resources.Load(path);
        if (!template) return null;
        var go = Instantiate(template!);
        var msg = go.GetComponentInChildren<Message>(true);
        if (msg != null) msg._TimeLeft = time;
        return go;
    }

    /// <summary>Opens the book window with a text and, when a path is given, that icon.</summary>
    public static GameObject? _MessageBook(string _textTmp, string _path)
    {
        MessageBook._SendText = _textTmp;
        return WithIcon(Resources.Spawn("UI/MessageBook"), _path, go => go.GetComponent<MessageBook>()?._Ico);
    }

    /// <summary>Opens the reward announcement with a text and, when a path is given, that icon.</summary>
    public static GameObject? _MessageGiftReward(string _textTmp, string _path)
    {
        CanvasMessageReward._SendText = _textTmp;
        return WithIcon(Resources.Spawn("UI/CanvasMessageReward"), _path, go => go.GetComponent<CanvasMessageReward>()?._Ico);
    }

    // a path that names no picture clears the icon
    private static GameObject? WithIcon(GameObject? window, string path, Func<GameObject, Image?> icon)
    {
        if (window && !string.IsNullOrEmpty(path))
        {
            var ico = icon(window!);
            if (ico) ico!.Sprite = FFunc.__LoadSprite(path) != null ? path : null;
        }
        return window;
    }
}

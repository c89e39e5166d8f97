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
        var go = Resources.Spawn("UI/MessageBook");
        if (go && !string.IsNullOrEmpty(_path))
        {
            var w = go!.GetComponent<MessageBook>();
            if (w && w!._Ico) w._Ico!.Sprite = FFunc.__LoadSprite(_path) != null ? _path : null;
        }
        return go;
    }

    /// <summary>Opens the reward announcement with a text and, when a path is given, that icon.</summary>
    public static GameObject? _MessageGiftReward(string _textTmp, string _path)
    {
        CanvasMessageReward._SendText = _textTmp;
        var go = Resources.Spawn("UI/CanvasMessageReward");
        if (go && !string.IsNullOrEmpty(_path))
        {
            var w = go!.GetComponent<CanvasMessageReward>();
            if (w && w!._Ico) w._Ico!.Sprite = FFunc.__LoadSprite(_path) != null ? _path : null;
        }
        return go;
    }
}

using Engine;
using System.Diagnostics.CodeAnalysis;

namespace Game;

public partial class Kivamet
{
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

using Engine;

namespace Game;

/// <summary>One emoji button of the chat window: its picture and what it sends.</summary>
public class EmojiClass : Component
{
    public RawImage? _Ico;
    public string _pathSprite = "";
    public string _pathEmoji = "";
    public string _textEmoji = "";
}

using System.Text.RegularExpressions;
using Engine;
using Protocol;
using System.Diagnostics.CodeAnalysis;

namespace Game;

/// <summary>
/// The chat window: the last 15 lines, the input line and the send rules (40 characters, tags
/// removed, one send per 2 s, the banned-word lock, the server ban, the clan prefix, the April-1 swap).
/// </summary>
public partial class CanvasDialogsHistory : ModalWindow
{
    // the statics' defaults are written once, in the reset below
    static CanvasDialogsHistory() => _ResetStatics();

    public const string PathTemplate = "Engine/UI/Chat/CanvasDialogsHistory";
    public const int MaxLength = 40;
    public const int HistorySize = 15;
    public const string BanLine = "-=- BAN CHAT -=-";

    public static bool _Ban;
    public static float _TimerSend;
    public static string chatColorHex;
    private static HashSet<string>? _bannedWords;
    /// <summary>The banned-word list: the operator's file in the data folder, else the shipped one (read on first use).</summary>
    public static HashSet<string> bannedWords
    {
        get => _bannedWords ??= BannedWords.Read();
        set => _bannedWords = value;
    }
    public static CanvasDialogsHistory? instance;
    public static List<string>? _History;

    public Transform? _Content;
    public InputField? inputField;
    public string _Message = "";

    [GeneratedRegex("<.*?>")]
    private static partial Regex Tags();

    // the chat opens over a moving player without stopping him, closes unpaused however it ends, and saves
    protected override bool ReleasesInput => false;
    protected override bool UnpausesOnDestroy => true;
    protected override bool SavesOnClose => true;

    protected override void SetInstance() => instance = this;
    protected override void ClearInstance() { if (instance == this) instance = null; }

    protected override void OnOpened()
    {
        Kivamet._GamePause = true;
        if (inputField) inputField!.OnEndEdit.AddListener(_OnEndEdit);
        _UpdateMessages();
        if (inputField) inputField!.ActivateInputField();
    }

    public void _OnEndEdit(string text) => _Message = Cut(text);

    public static string Cut(string text) => text.Length <= MaxLength ? text : text[..MaxLength];

    protected override void OnOpenFrame()
    {
        if (Input.GetKeyUp(KeyCode.Return) || Input.GetKeyUp(KeyCode.KeypadEnter))
        {
            if (inputField) _Message = Cut(inputField!.Text);
            _SendMessage();
        }
        else if (Input.GetKeyUp(KeyCode.Escape)) _Close();
    }

    /// <summary>The name shown with own lines: the clan in brackets first, when there is one.</summary>
    public static string ShownNickname() =>
        Kivamet._ClanNamePlayer.Length > 0 ? "[" + Kivamet._ClanNamePlayer + "] " + Kivamet._NickNamePlayer : Kivamet._NickNamePlayer;

    /// <summary>The text as it leaves: tags out, a banned word in the name or text locks the chat.</summary>
    public static string Filter(string text)
    {
        text = Tags().Replace(text, "");
        if (ContainsBanned(Kivamet._NickNamePlayer) || ContainsBanned(text))
        {
            _Ban = true;
            text = BanLine;
        }
        return text;
    }

    private static bool ContainsBanned(string text)
    {
        string lower = text.ToLowerInvariant();
        foreach (var w in bannedWords)
            if (lower.Contains(w, StringComparison.OrdinalIgnoreCase)) return true;
        return false;
    }

    /// <summary>On April 1 one word of several becomes ":p".</summary>
    public static string AprilSwap(string text, DateTime serverTime, Random random)
    {
        if (serverTime.Month != 4 || serverTime.Day != 1) return text;
        var words = text.Split(' ');
        if (words.Length < 2) return text;
        words[random.Next(words.Length)] = ":p";
        return string.Join(" ", words);
    }

    public void _SendMessage()
    {
        if (WebManager._IsBanned)
        {
            Kivamet._NickNamePlayer = "-=Ban=-";
            return;
        }
        if (_Ban) return;
        if (_Message.Length == 0)
        {
            _Close();
            return;
        }
        if (Time.Now - _TimerSend < 2f) return;
        _TimerSend = Time.Now;
        if (inputField) inputField!.Text = "";
        string text = Filter(_Message);
        _Message = "";
        if (WebManager.playerId == -1) _AddHistory(ShownNickname() + ": " + text);
        else
        {
            text = AprilSwap(text, WebManager.serverTime, Random.Shared);
            if (WebManager.instance)
                WebManager.instance!._SendData(RoomActionMessages.Chat(WebManager.playerId, ShownNickname(), text, "n", "", chatColorHex));
        }
        _UpdateMessages();
        _Close();
    }

    public void _SendChatEmoji(EmojiClass _EmojiT)
    {
        if (WebManager._IsBanned || _Ban || Time.Now - _TimerSend < 2f) return;
        _TimerSend = Time.Now;
        if (WebManager.instance)
            WebManager.instance!._SendData(RoomActionMessages.Chat(WebManager.playerId, ShownNickname(), _EmojiT._textEmoji, "n", _EmojiT._pathEmoji, chatColorHex));
        _Close();
    }

    public static void _AddHistory(string _MessageT)
    {
        _History ??= new List<string>();
        if (_History.Count >= HistorySize) _History.RemoveAt(0);
        _History.Add(_MessageT);
    }

    public void _UpdateMessages()
    {
        if (!_Content) return;
        foreach (var child in _Content!.Children.ToList()) Destroy(child.GameObject);
        if (_History == null) return;
        float y = 0f;
        foreach (var line in _History)
        {
            var label = UiKit.Label(_Content, "Line", line, 20, 0, y, 640, 26);
            label.Alignment = TextAnchor.MiddleLeft;
            y -= 28f;
        }
    }

    [MemberNotNull(nameof(chatColorHex))]
    internal static void _ResetStatics()
    {
        _Ban = false;
        _TimerSend = -10f;
        chatColorHex = "#FFFFFF";
        _bannedWords = null;
        instance = null;
        _History = null;
    }
}

/*
 * Handles the chat from typing a line to showing received ones. CanvasDialogsHistory takes the
 * input, filters it and sends it to the room, or writes it straight to the history when there is
 * no player id. Received lines enter ChatPanel's queue, and its Update moves one per frame to the
 * screen, to the static history and, if it names an emoji, over the sender's avatar. The history,
 * the send timer and the chat lock are static, so they outlast the window. BannedWords supplies
 * the word list, and WebChatIco opens the window.
 */
using System.Globalization;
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

    /// <summary>
    /// The lock set by Filter. It outlasts the window; in this class only _ResetStatics lifts it.
    /// </summary>
    public static bool _Ban;
    /// <summary>
    /// Time of the last send, shared by text and emoji, so either one delays the other.
    /// </summary>
    public static float _TimerSend;
    public static string chatColorHex;
    /// <summary>
    /// Null means not read yet; the next use of the property loads the list.
    /// </summary>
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

    /// <summary>
    /// The lazy match ends at the nearest "&gt;", so "&lt;b&gt;hi&lt;/b&gt;" becomes "hi"; a greedy
    /// one would remove the whole string. A "&lt;" with no "&gt;" after it stays.
    /// </summary>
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

    /// <summary>
    /// Counts UTF-16 units, so a text of 45 keeps its first 40.
    /// </summary>
    public static string Cut(string text) => text.Length <= MaxLength ? text : text[..MaxLength];

    protected override void OnOpenFrame()
    {
        if (Input.GetKeyUp(KeyCode.Return) || Input.GetKeyUp(KeyCode.KeypadEnter))
        {
            // Takes the field's current text, so sending does not depend on the end-edit event
            // having come first.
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
        // Tags go before the word check, so a word split by one, as in "w<i>ord", is tested as
        // "word".
        text = Tags().Replace(text, "");
        // A banned word in the nickname locks the chat at the first message, whatever its text.
        if (ContainsBanned(Kivamet._NickNamePlayer) || ContainsBanned(text))
        {
            _Ban = true;
            // The ban line takes the message's place and still goes out this once; later sends
            // stop at the _Ban test.
            text = BanLine;
        }
        return text;
    }

    /// <summary>
    /// Matches parts of words too: an entry "cat" is found in "concatenate". An empty entry would
    /// match every text, which is why Parse drops blank lines.
    /// </summary>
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
        // With "see you soon" and index 1 the result is "see :p soon". Double spaces yield empty
        // words that can be picked as well.
        words[random.Next(words.Length)] = ":p";
        return string.Join(" ", words);
    }

    public void _SendMessage()
    {
        // A server ban replaces the nickname and leaves the window open with nothing sent.
        if (WebManager._IsBanned)
        {
            Kivamet._NickNamePlayer = "-=Ban=-";
            return;
        }
        if (_Ban) return;
        // Tested before the timer, so an empty line closes the window at once and does not delay
        // the next send.
        if (_Message.Length == 0)
        {
            _Close();
            return;
        }
        // Too early: the message and the field stay as they are, so the player can press Enter
        // again.
        if (Time.Now - _TimerSend < 2f) return;
        _TimerSend = Time.Now;
        if (inputField) inputField!.Text = "";
        string text = Filter(_Message);
        _Message = "";
        // With no player id the line goes straight to the local history; otherwise it is only
        // sent, and history lines come in through ChatPanel.
        if (WebManager.playerId == -1) _AddHistory(ShownNickname() + ": " + text);
        else
        {
            // Applied after the filter, and only to text that leaves for the server.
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
        // Dropping the oldest first keeps the list at 15: the sixteenth line pushes out the first.
        if (_History.Count >= HistorySize) _History.RemoveAt(0);
        _History.Add(_MessageT);
    }

    public void _UpdateMessages()
    {
        if (!_Content) return;
        foreach (var child in _Content!.Children.ToList()) Destroy(child.GameObject);
        if (_History == null) return;
        // Oldest line on top, each next one 28 lower, so a full history ends at -14 * 28 = -392.
        float y = 0f;
        foreach (var line in _History)
        {
            var label = UiKit.Label(_Content, "Line", line, 20, 0, y, 640, 26);
            label.Alignment = TextAnchor.MiddleLeft;
            y -= 28f;
        }
    }

    /// <summary>
    /// Also called by the static constructor; the attribute tells the compiler that chatColorHex is
    /// set here.
    /// </summary>
    [MemberNotNull(nameof(chatColorHex))]
    internal static void _ResetStatics()
    {
        _Ban = false;
        // Lies far enough back that a send at time 0 passes the 2 s test: 0 - (-10) = 10.
        _TimerSend = -10f;
        chatColorHex = "#FFFFFF";
        _bannedWords = null;
        instance = null;
        _History = null;
    }
}

/// <summary>
/// The chat's banned-word list, configuration data: "banned-words.txt" in the data folder when the
/// operator put one there, else the list shipped with the game. One entry a line, lower-cased;
/// blank lines and lines starting with "#" are skipped.
/// </summary>
public static class BannedWords
{
    public const string FileName = "banned-words.txt";
    public const int MaxFileBytes = 1024 * 1024;
    private const string Shipped = "Game.online.data.banned-words.txt";

    public static HashSet<string> Read()
    {
        string file = Path.Combine(Application.PersistentDataPath ?? "", FileName);
        // Stays null when the file is missing, too large or unreadable, and each of these leads to
        // the shipped list. An empty file gives an empty text instead, and so a list with no
        // words.
        string? text = null;
        try
        {
            if (File.Exists(file))
            {
                if (new FileInfo(file).Length > MaxFileBytes) Debug.LogWarning($"chat: {file} is larger than 1 MB; the shipped banned-word list is used");
                else text = File.ReadAllText(file);
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Debug.LogWarning($"chat: {file} cannot be read ({e.Message}); the shipped banned-word list is used");
        }
        if (text == null)
        {
            // There is no further fallback: a build without this resource throws on the first use
            // of the list.
            using var stream = typeof(BannedWords).Assembly.GetManifestResourceStream(Shipped)
                ?? throw new InvalidOperationException("the shipped banned-word list is missing from the build");
            using var reader = new StreamReader(stream);
            text = reader.ReadToEnd();
        }
        return Parse(text);
    }

    public static HashSet<string> Parse(string text)
    {
        var words = new HashSet<string>(StringComparer.OrdinalIgnoreCase);
        foreach (var raw in text.Split('\n'))
        {
            // Trimming also removes the "\r" of Windows line ends, which would otherwise become
            // part of the word, and lets an indented "#" count as a comment.
            string line = raw.Trim();
            if (line.Length > 0 && line[0] != '#') words.Add(line.ToLowerInvariant());
        }
        return words;
    }
}

/// <summary>The chat on screen: received lines, one per frame, each shown for 20 s, newest on top.</summary>
public class ChatPanel : Component
{
    public const int MaxQueue = 64;
    public const int MaxShown = 8;

    public readonly record struct Line(int Id, string Text, string Kind, string Emoji, string Colour);

    public static ChatPanel? instance;
    public Transform? _Transform;
    public Queue<Line> messageQueue = new();

    protected override void Awake() => instance = this;

    protected override void OnDestroy()
    {
        if (instance == this) instance = null;
    }

    /// <summary>
    /// Only queues the line; Update shows it later. When 64 are waiting, the oldest is dropped
    /// unseen and does not reach the history either.
    /// </summary>
    public void _AddMessage(int _idPlayer, string _message, string _type, string _emoji, string _colorHex)
    {
        if (messageQueue.Count >= MaxQueue) messageQueue.Dequeue();
        messageQueue.Enqueue(new Line(_idPlayer, _message, _type, _emoji, _colorHex));
    }

    public static Color ColourOf(string kind, string hex)
    {
        // White counts as no colour chosen, so the kind decides; a malformed colour falls through
        // in the same way.
        if (hex != "#FFFFFF" && TryParseHtml(hex, out var c)) return c;
        return kind switch
        {
            "a" => new Color(1f, 0f, 0f, 1f),
            "v" => new Color(1f, 235f / 255f, 4f / 255f, 1f),
            _ => Color.White,
        };
    }

    public static bool TryParseHtml(string hex, out Color c)
    {
        c = Color.White;
        if (hex.Length != 7 || hex[0] != '#' || !int.TryParse(hex.AsSpan(1), NumberStyles.HexNumber, CultureInfo.InvariantCulture, out int v)) return false;
        // Splits the number into its three bytes: "#FF8000" gives 255, 128 and 0, so about 1, 0.5
        // and 0.
        c = new Color(((v >> 16) & 255) / 255f, ((v >> 8) & 255) / 255f, (v & 255) / 255f, 1f);
        return true;
    }

    protected override void Update()
    {
        if (messageQueue.Count == 0) return;
        var line = messageQueue.Dequeue();
        // Only the on-screen label depends on the setting; the history and the emoji below are
        // handled either way.
        if (SetupWeb.SetupShowChat && _Transform)
        {
            var label = UiKit.Label(_Transform!, "ChatItem", line.Text, 22, 0, 0, 620, 28, ColourOf(line.Kind, line.Colour));
            label.Alignment = TextAnchor.MiddleLeft;
            label.RaycastTarget = false;
            label.GameObject.AddComponent<ChatItem>();
            // Newest first among the children, the order Layout relies on to place lines and to
            // drop the oldest.
            label.Transform.SetSiblingIndex(0);
            Layout();
        }
        CanvasDialogsHistory._AddHistory(line.Text);
        // An open chat window redraws at once, as it does not watch the history itself.
        if (CanvasDialogsHistory.instance) CanvasDialogsHistory.instance!._UpdateMessages();
        if (line.Emoji.Length > 0 && WebPlayersManager.instance && WebPlayersManager.instance!.GetPlayerObject(line.Id) is GameObject avatar)
            ShowEmoji(avatar, line.Emoji);
    }

    /// <summary>The emoji effect 2.3 m over the sender's avatar, following it.</summary>
    public static GameObject? ShowEmoji(GameObject avatar, string pathEmoji)
    {
        var material = ChatEmoji.MaterialOf(pathEmoji);
        if (material == null) return null;
        var fx = Resources.Spawn(ChatEmoji.PathEffect, avatar.Transform.Position + new Vector3(0f, 2.3f, 0f), Quaternion.Identity);
        if (!fx)
        {
            Debug.LogWarning("chat emoji: no effect template " + ChatEmoji.PathEffect);
            return null;
        }
        // Keeps the world position, so the effect stays at the height it was spawned at while
        // moving with the avatar.
        fx!.Transform.SetParent(avatar.Transform, true);
        fx.GetComponent<EmojiEffect>()?.Apply(material);
        return fx;
    }

    private void Layout()
    {
        int i = 0;
        foreach (var child in _Transform!.Children.ToList())
        {
            // The first eight children get the heights 0 to -210 in steps of 30; older ones are
            // destroyed even if their 20 s are not over.
            if (i >= MaxShown)
            {
                Destroy(child.GameObject);
                continue;
            }
            var rt = RectTransform.Of(child.GameObject);
            rt.AnchoredPosition = new Vector2(rt.AnchoredPosition.X, -i * 30f);
            i++;
        }
    }

    internal static void _ResetStatics() => instance = null;
}

/// <summary>One shown chat line: gone after 20 s.</summary>
public class ChatItem : Component
{
    public float _TimerDestroy;

    protected override void Update()
    {
        _TimerDestroy += Time.DeltaTime;
        if (_TimerDestroy > 20f) Destroy(GameObject);
    }
}

/// <summary>The chat icon of the HUD (shown only where the settings allow it): opens the window once at a time.</summary>
public class WebChatIco : Component
{
    public GameObject? _CanvasDialogsHistory;

    protected override void Start()
    {
        if (!SetupWeb.ChatIcon) GameObject.SetActive(false);
    }

    public void _ShowDialogChat()
    {
        // Once the window is destroyed this reference tests false, so the icon can open a new one.
        if (_CanvasDialogsHistory) return;
        RoadServices.Click(Transform.Position);
        _CanvasDialogsHistory = Resources.Spawn(CanvasDialogsHistory.PathTemplate);
    }
}

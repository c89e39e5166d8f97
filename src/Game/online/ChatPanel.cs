/*
 * Queues received chat lines and handles one per frame. Update takes the oldest waiting line,
 * shows it as a label if chat is switched on, adds its text to the history, and may float an emoji
 * over the sender's avatar. Each label carries a ChatItem that removes it later, while Layout
 * stacks the labels and trims the surplus.
 */
using System.Globalization;
using Engine;
using Protocol;

namespace Game;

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
        // Clears the reference only if it is still this panel's, so an old panel destroyed late
        // does not wipe out a newer one.
        if (instance == this) instance = null;
    }

    public void _AddMessage(int _idPlayer, string _message, string _type, string _emoji, string _colorHex)
    {
        // When 64 lines wait, the oldest is dropped to make room. It then reaches neither the
        // screen nor the history, as both are fed from the queue.
        if (messageQueue.Count >= MaxQueue) messageQueue.Dequeue();
        messageQueue.Enqueue(new Line(_idPlayer, _message, _type, _emoji, _colorHex));
    }

    public static Color ColourOf(string kind, string hex)
    {
        // "#FFFFFF" counts as no colour of its own and leaves the choice to the kind: with "a" it
        // gives red, while "#00FF00" with "a" stays green. Unreadable text also falls through to
        // the kind.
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
        // Red is the top byte: "#FF8000" gives 255, 128 and 0, so about 1, 0.5 and 0.
        c = new Color(((v >> 16) & 255) / 255f, ((v >> 8) & 255) / 255f, (v & 255) / 255f, 1f);
        return true;
    }

    protected override void Update()
    {
        if (messageQueue.Count == 0) return;
        var line = messageQueue.Dequeue();
        if (SetupWeb.SetupShowChat && _Transform)
        {
            var label = UiKit.Label(_Transform!, "ChatItem", line.Text, 22, 0, 0, 620, 28, ColourOf(line.Kind, line.Colour));
            label.Alignment = TextAnchor.MiddleLeft;
            label.RaycastTarget = false;
            label.GameObject.AddComponent<ChatItem>();
            // Must come before Layout, which counts from the first child and would otherwise place
            // the new line last or trim it.
            label.Transform.SetSiblingIndex(0);
            Layout();
        }
        // Runs even when chat is hidden, so the history still receives the line.
        CanvasDialogsHistory._AddHistory(line.Text);
        if (CanvasDialogsHistory.instance) CanvasDialogsHistory.instance!._UpdateMessages();
        if (line.Emoji.Length > 0 && WebPlayersManager.instance && WebPlayersManager.instance!.GetPlayerObject(line.Id) is GameObject avatar)
            ShowEmoji(avatar, line.Emoji);
    }

    /// <summary>The emoji effect 2.3 m over the sender's avatar, following it.</summary>
    public static GameObject? ShowEmoji(GameObject avatar, string pathEmoji)
    {
        var material = ChatEmoji.MaterialOf(pathEmoji);
        // Checked before spawning, so a refused or missing material leaves no effect object
        // behind.
        if (material == null) return null;
        var fx = Resources.Spawn(ChatEmoji.PathEffect, avatar.Transform.Position + new Vector3(0f, 2.3f, 0f), Quaternion.Identity);
        if (!fx)
        {
            Debug.LogWarning("chat emoji: no effect template " + ChatEmoji.PathEffect);
            return null;
        }
        fx!.Transform.SetParent(avatar.Transform, true);
        fx.GetComponent<EmojiEffect>()?.Apply(material);
        return fx;
    }

    private void Layout()
    {
        int i = 0;
        foreach (var child in _Transform!.Children.ToList())
        {
            // Children 0 to 7 sit at 0 down to -210, and later ones are destroyed. The loop runs
            // over a copy of the list because it removes children. Expiry needs no new layout: the
            // oldest line is at the bottom, so it leaves no gap.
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
        // Time counts from when the label is made, not from when the message arrived, so waiting
        // in the queue costs a line none of its 20 s.
        _TimerDestroy += Time.DeltaTime;
        if (_TimerDestroy > 20f) Destroy(GameObject);
    }
}

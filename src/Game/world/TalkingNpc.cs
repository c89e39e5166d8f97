using Engine;

namespace Game;

/// <summary>
/// A man in the street who answers questions: walking up to him he greets in a bubble over his
/// head, and E on him opens his question window, seen through his own camera.
/// </summary>
public class TalkingNpc : interactableObject
{
    public const string PathWindow = "Engine/UI/DialogAnswer/DialogAnswerNpc";
    public const string PathBubble = "Engine/UI/CanvasMessageDialog";

    /// <summary>Game text of the greeting.</summary>
    public int _GreetingId;
    /// <summary>Where over his feet the bubble sits.</summary>
    public Vector3 _BubbleOffset = new(0f, 2.2f, 0f);
    /// <summary>The camera his question window looks through; off until the window opens.</summary>
    public GameObject? _Camera;
    public List<DialogAnswerNpcClass> _Questions = new();

    private CanvasMessageDialog? _bubble;

    protected override void OnTriggerEnter(Collider other)
    {
        if (!other.CompareTag(CharacterTags.Player) || _bubble) return;
        var go = Opened(PathBubble);
        _bubble = go ? go!.GetComponent<CanvasMessageDialog>() : null;
        if (!_bubble) return;
        _bubble!._target = GameObject;
        _bubble._targetSm = _BubbleOffset;
        _bubble._SendText = Translate.Get(_GreetingId);
        go!.SetActive(true);
    }

    public override void _Action()
    {
        if (Kivamet._openedWindows.Count > 0 || DialogAnswerNpc.instance) return;
        var go = Opened(PathWindow);
        var window = go ? go!.GetComponent<DialogAnswerNpc>() : null;
        if (!window) return;
        window!.DialogAnswerClass = _Questions;
        window.Camera = _Camera;
        go!.SetActive(true);
    }

    /// <summary>A copy of a template that waits, inactive, for its fields before it starts.</summary>
    private static GameObject? Opened(string path)
    {
        var template = Resources.Load(path);
        if (!template) return null;
        var go = Instantiate(template!);
        go.SetActive(false);
        return go;
    }
}

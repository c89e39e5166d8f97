using Engine;
using System.Diagnostics.CodeAnalysis;

namespace Game;

/// <summary>The book window: a longer text with an icon, open until its close button.</summary>
public class MessageBook : ModalWindow
{
    public static MessageBook? instance;
    public static string _SendText;

    // the statics' defaults are written once, in the reset below
    static MessageBook() => _ResetStatics();

    [MemberNotNull(nameof(_SendText))]
    internal static void _ResetStatics()
    {
        instance = null;
        _SendText = "";
    }

    public Text? _textTmp;
    public Image? _Ico;

    // the text is taken when the window is made, so a later hand-over cannot change it
    private string _text = "";

    protected override bool ReleasesInput => false;

    protected override void Awake() => _text = _SendText;
    protected override void SetInstance() => instance = this;
    protected override void ClearInstance() { if (instance == this) instance = null; }
    protected override void OnOpened() { if (_textTmp) _textTmp!.Value = _text; }
}

using System.Collections;
using Engine;
using System.Diagnostics.CodeAnalysis;

namespace Game;

/// <summary>A timed notice: written letter by letter, shown for its time, then sliding up and removed.</summary>
public class Message : Component
{
    /// <summary>Hand-over slot: the text of the notice being created.</summary>
    public static string _SendText;

    // the statics' defaults are written once, in the reset below
    static Message() => _ResetStatics();

    [MemberNotNull(nameof(_SendText))]
    internal static void _ResetStatics() => _SendText = "";

    public Text? _textTmp;
    public Image? _Ico;
    public GameObject? panel;

    public float _TimeLeft;
    public int _State;
    public string _currentText = "";
    public int _currentIndex;
    public float _letterAppearDelay = 0.005f;
    public float _timer;

    /// <summary>This notice's own text, taken when it was made.</summary>
    public string _fullText = "";
    private bool _textTaken;

    protected override void Awake() => TakeText();

    /// <summary>Copies the hand-over text; only the first call counts.</summary>
    private void TakeText()
    {
        if (_textTaken) return;
        _textTaken = true;
        _fullText = _SendText ?? "";
    }

    /// <summary>The notice's icon; with none the icon's place stays empty instead of a plain square.</summary>
    public void SetIcon(string? sprite)
    {
        if (_Ico == null) return;
        _Ico.Sprite = sprite;
        _Ico.GameObject.SetActive(sprite != null);
        // without an icon the text takes the middle of the panel
        if (sprite == null && _textTmp != null)
            _textTmp.RectTransform.AnchoredPosition = new Vector2(0f, _textTmp.RectTransform.AnchoredPosition.Y);
    }

    protected override void Start()
    {
        TakeText();
        if (_textTmp != null) _textTmp.Value = "";
    }

    protected override void Update()
    {
        float dt = Time.DeltaTime;
        if (_currentIndex < _fullText.Length)
        {
            _timer += dt;
            if (_timer >= _letterAppearDelay)
            {
                _currentText += _fullText[_currentIndex];
                if (_textTmp != null) _textTmp.Value = _currentText;
                _timer = 0f;
                _currentIndex++;
            }
        }

        _TimeLeft -= dt;
        if (_TimeLeft <= 0f && _State == 0)
        {
            _State = 1;
            StartRoutine(Leave());
        }

        if (_State == 1 && panel)
        {
            var rt = RectTransform.Of(panel!);
            rt.AnchoredPosition += new Vector2(0f, 400f * dt);
        }
    }

    private IEnumerator Leave()
    {
        yield return new WaitForSeconds(1f);
        GameObject.SetActive(false);
        Destroy(GameObject);
    }
}


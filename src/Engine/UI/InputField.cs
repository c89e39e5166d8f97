namespace Engine;

public enum InputContentType
{
    /// <summary>Any text.</summary>
    Standard,
    /// <summary>Digits with an optional leading minus.</summary>
    IntegerNumber,
    /// <summary>Digits only, drawn masked.</summary>
    Pin,
}

/// <summary>
/// A one-line text field. A click focuses it; typed text goes in at the caret (Backspace, Delete,
/// Left, Right, Home and End edit). Return, or a press anywhere else, ends the edit and raises
/// <see cref="OnEndEdit"/> with the text; Escape puts back the text the edit started with and
/// ends it too. Only ASCII digits count as digits. A text wider than the field shows the part
/// around the caret (the start while not editing), so it never spills out of its box.
/// </summary>
public sealed class InputField : Selectable, IPointerClickHandler
{
    private string _text = "";
    private string _original = "";
    private int _caret;
    private int _drawStart;

    /// <summary>Shows the text (or the mask); kept in step by the field.</summary>
    public Text? TextComponent { get; set; }
    /// <summary>Shown while the text is empty.</summary>
    public Graphic? Placeholder { get; set; }
    public InputContentType ContentType { get; set; } = InputContentType.Standard;
    /// <summary>Most characters (UTF-16 units) the text may hold; 0 for no limit.</summary>
    public int CharacterLimit
    {
        get => _limit;
        set
        {
            _limit = value;
            if (value > 0 && _text.Length > value) SetText(_text, notify: true); // a lower limit cuts what is there
        }
    }
    private int _limit;
    public char MaskCharacter { get; set; } = '*';

    public UIEvent<string> OnValueChanged { get; private set; } = new();
    public UIEvent<string> OnEndEdit { get; private set; } = new();

    public bool IsFocused { get; private set; }
    /// <summary>Caret index into <see cref="Text"/> (0..length).</summary>
    public int CaretPosition
    {
        get => Math.Min(_caret, _text.Length);
        set => _caret = OffPair(_text, Math.Clamp(value, 0, _text.Length), 1);
    }

    /// <summary>The index moved off the middle of a surrogate pair in the given direction, so nothing is put between its halves.</summary>
    private static int OffPair(string text, int at, int direction)
    {
        if (at > 0 && at < text.Length && char.IsHighSurrogate(text[at - 1]) && char.IsLowSurrogate(text[at])) at += direction;
        return at;
    }

    /// <summary>The text. Setting it drops characters the content type refuses and cuts it to the limit.</summary>
    public string Text
    {
        get => _text;
        set => SetText(value, notify: true);
    }

    public void SetTextWithoutNotify(string value) => SetText(value, notify: false);

    /// <summary>What the drawer shows: the text, or the mask for a pin.</summary>
    public string DisplayText => ContentType == InputContentType.Pin ? new string(MaskCharacter, _text.Length) : _text;

    /// <summary>Index into <see cref="DisplayText"/> of the first character the text component shows.</summary>
    public int DrawStart => _drawStart;

    private void SetText(string? value, bool notify)
    {
        int end = 0;
        var clean = InsertTyped("", ref end, value ?? "");
        bool changed = clean != _text;
        _text = clean;
        _caret = OffPair(_text, Math.Min(_caret, _text.Length), 1);
        Refresh();
        if (changed && notify) OnValueChanged.Invoke(_text);
    }

    /// <summary>Puts typed characters in at the caret, dropping those the content type or the limit refuses.</summary>
    private string InsertTyped(string text, ref int caret, string typed)
    {
        for (int i = 0; i < typed.Length; i++)
        {
            char ch = typed[i];
            if (char.IsSurrogate(ch))
            {
                // a pair goes in whole or not at all; a lone half never
                if (!char.IsHighSurrogate(ch) || i + 1 >= typed.Length || !char.IsLowSurrogate(typed[i + 1])) continue;
                char low = typed[++i];
                if (ContentType != InputContentType.Standard) continue;
                if (CharacterLimit > 0 && text.Length + 2 > CharacterLimit) break; // full: what follows is cut, not squeezed in
                text = text.Insert(caret, new string(new[] { ch, low }));
                caret += 2;
                continue;
            }
            var next = Accept(text, caret, ch);
            if (next is null) continue;
            text = next;
            caret++;
        }
        return text;
    }

    /// <summary>The text with the character put in at the index, or none when refused.</summary>
    private string? Accept(string text, int at, char ch)
    {
        if (char.IsControl(ch)) return null;
        if (CharacterLimit > 0 && text.Length >= CharacterLimit) return null;
        switch (ContentType)
        {
            case InputContentType.IntegerNumber:
                bool digit = ch is >= '0' and <= '9';
                bool minus = ch == '-' && at == 0 && !text.StartsWith('-');
                if (!digit && !minus) return null;
                if (digit && at == 0 && text.StartsWith('-')) return null;
                break;
            case InputContentType.Pin:
                if (ch is not (>= '0' and <= '9')) return null;
                break;
        }
        return text.Insert(at, ch.ToString());
    }

    /// <summary>Focuses the field; typed input goes here until the edit ends.</summary>
    public void ActivateInputField()
    {
        if (IsFocused || !IsInteractableNow) return;
        UISystem.Instance.SetFocus(this);
        IsFocused = true;
        _original = _text;
        _caret = _text.Length;
        Refresh();
    }

    /// <summary>Ends the edit (if focused) and raises <see cref="OnEndEdit"/>.</summary>
    public void DeactivateInputField()
    {
        if (!IsFocused) return;
        IsFocused = false;
        UISystem.Instance.ClearFocus(this);
        Refresh();
        OnEndEdit.Invoke(_text);
    }

    public void OnPointerClick(PointerEventData e)
    {
        if (IsInteractableNow) ActivateInputField();
    }

    /// <summary>Applies this frame's keys and typed text.</summary>
    internal void ProcessKeys()
    {
        if (!IsFocused) return;
        if (!IsInteractableNow) { DeactivateInputField(); return; }
        var before = _text;
        int caretBefore = CaretPosition;
        int caret = caretBefore;
        _text = InsertTyped(_text, ref caret, Input.InputString);
        _caret = caret;
        if (Repeats(KeyCode.Backspace) && CaretPosition > 0)
        {
            int at = CaretPosition;
            int n = at >= 2 && char.IsLowSurrogate(_text[at - 1]) && char.IsHighSurrogate(_text[at - 2]) ? 2 : 1;
            _text = _text.Remove(at - n, n);
            _caret = at - n;
        }
        if (Repeats(KeyCode.Delete) && CaretPosition < _text.Length)
        {
            int at = CaretPosition;
            int n = at + 1 < _text.Length && char.IsHighSurrogate(_text[at]) && char.IsLowSurrogate(_text[at + 1]) ? 2 : 1;
            _text = _text.Remove(at, n);
        }
        if (Repeats(KeyCode.LeftArrow)) _caret = OffPair(_text, Math.Max(0, CaretPosition - 1), -1);
        if (Repeats(KeyCode.RightArrow)) _caret = OffPair(_text, Math.Min(_text.Length, CaretPosition + 1), 1);
        if (Input.GetKeyDown(KeyCode.Home)) _caret = 0;
        if (Input.GetKeyDown(KeyCode.End)) _caret = _text.Length;
        if (_text != before || CaretPosition != caretBefore) Refresh();
        if (_text != before) OnValueChanged.Invoke(_text);
        if (Input.GetKeyDown(KeyCode.Escape))
        {
            SetText(_original, notify: true);
            DeactivateInputField();
        }
        else if (Input.GetKeyDown(KeyCode.Return) || Input.GetKeyDown(KeyCode.KeypadEnter))
        {
            DeactivateInputField();
        }
    }

    /// <summary>
    /// The part of the shown text that fits the text component's width and holds the caret: the window
    /// moves only as far as the caret needs, and back when text is deleted and room is left.
    /// </summary>
    private string VisibleText(Text t)
    {
        var shown = DisplayText;
        float width = t.RectTransform.Rect.Width;
        int size = t.FontSize;
        bool Fits(int from, int to) => TextMeasure.Measure(shown[from..to], size).X <= width + 0.01f;
        if (width <= 0 || Fits(0, shown.Length))
        {
            _drawStart = 0;
            return shown;
        }
        int caret = IsFocused ? Math.Min(CaretPosition, shown.Length) : 0;
        int start = Math.Clamp(_drawStart, 0, caret);
        start = OffPair(shown, start, -1);
        while (start < caret && !Fits(start, caret)) start = Step(shown, start, 1);
        int end = start;
        while (end < shown.Length && Fits(start, Step(shown, end, 1))) end = Step(shown, end, 1);
        while (start > 0 && Fits(Step(shown, start, -1), end)) start = Step(shown, start, -1);
        _drawStart = start;
        return shown[start..end];
    }

    /// <summary>The next index one character on (a surrogate pair is one character).</summary>
    private static int Step(string text, int at, int direction)
    {
        int next = Math.Clamp(at + direction, 0, text.Length);
        return OffPair(text, next, direction);
    }

    private static bool Repeats(KeyCode key) => InputSystem.Instance.KeyDownOrRepeat(key);

    private void Refresh()
    {
        var t = TextComponent;
        if (t is not null && !t.IsDestroyed)
        {
            t.Wrap = false;
            t.Value = VisibleText(t);
        }
        var p = Placeholder;
        if (p is not null && !p.IsDestroyed) p.Enabled = _text.Length == 0;
    }

    protected internal override void Start() => Refresh();

    protected internal override void OnDisable()
    {
        base.OnDisable();
        DeactivateInputField();
    }

    protected internal override void OnCloned(Component source)
    {
        base.OnCloned(source);
        OnValueChanged = OnValueChanged.Copy();
        OnEndEdit = OnEndEdit.Copy();
        IsFocused = false;
    }
}

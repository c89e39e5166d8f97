namespace Engine;

/// <summary>
/// Drives the UI of a headless host the way a player would: real pointer and key events fed
/// through <see cref="InputFeed"/> and routed by the UI, one frame per step.
/// </summary>
public sealed class UITestDriver
{
    private readonly HeadlessHost _host;

    public UITestDriver(HeadlessHost host) => _host = host;

    /// <summary>Press with a finger instead of the mouse (works while the cursor is locked).</summary>
    public bool UseTouch { get; set; }
    public int FingerId { get; set; }

    /// <summary>The shown element of that name (any UI component), or a failure naming it.</summary>
    public RectTransform Element(string name) =>
        UI.Find<RectTransform>(name) ?? throw new InvalidOperationException($"no shown UI element named '{name}'");

    /// <summary>The element's centre on screen in pixels.</summary>
    public Vector2 CentreOf(string name)
    {
        var rt = Element(name);
        var c = rt.GetScreenCorners();
        return (c[0] + c[2]) * 0.5f;
    }

    /// <summary>Presses at the element's centre and releases there a frame later (two frames).</summary>
    public void Click(string name) => ClickAt(CentreOf(name));

    public void ClickAt(Vector2 screen)
    {
        PressAt(screen);
        Release();
    }

    /// <summary>Moves the pointer to the point and presses (one frame).</summary>
    public void PressAt(Vector2 screen)
    {
        if (UseTouch) InputFeed.TouchBegin(FingerId, screen);
        else
        {
            InputFeed.MouseMove(screen);
            InputFeed.MouseButtonDown(MouseButton.Left);
        }
        _host.Step();
    }

    public void Press(string name) => PressAt(CentreOf(name));

    /// <summary>Moves the pointer (pressed or not) to the point (one frame).</summary>
    public void MoveTo(Vector2 screen)
    {
        if (UseTouch) InputFeed.TouchMove(FingerId, screen);
        else InputFeed.MouseMove(screen);
        _host.Step();
    }

    public void Hover(string name) => MoveTo(CentreOf(name));

    /// <summary>Releases the pointer where it is (one frame).</summary>
    public void Release()
    {
        if (UseTouch) InputFeed.TouchEnd(FingerId);
        else InputFeed.MouseButtonUp(MouseButton.Left);
        _host.Step();
    }

    /// <summary>Press, move in steps to the end point, release.</summary>
    public void Drag(Vector2 from, Vector2 to, int steps = 5)
    {
        PressAt(from);
        for (int i = 1; i <= steps; i++) MoveTo(Vector2.Lerp(from, to, i / (float)steps));
        Release();
    }

    /// <summary>Types text into the focused field (one frame).</summary>
    public void Type(string text)
    {
        InputFeed.Type(text);
        _host.Step();
    }

    /// <summary>Key down one frame, up the next (two frames).</summary>
    public void PressKey(KeyCode key)
    {
        InputFeed.KeyDown(key);
        _host.Step();
        InputFeed.KeyUp(key);
        _host.Step();
    }

    /// <summary>Wheel notches with the pointer at the point (one frame).</summary>
    public void ScrollAt(Vector2 screen, float notches)
    {
        InputFeed.MouseMove(screen);
        InputFeed.Scroll(notches);
        _host.Step();
    }
}

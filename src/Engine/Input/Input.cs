namespace Engine;

/// <summary>
/// Keyboard, mouse and touch state of the current frame. The window host (or a test) feeds events
/// through <see cref="InputFeed"/>; they take effect at the next frame's start, so a key pressed
/// in a frame reads as down for exactly that frame, held until released, and up for exactly the
/// frame of its release. State is held per world: a fresh host starts with nothing pressed.
/// </summary>
public static class Input
{
    /// <summary>"Mouse X"/"Mouse Y" report the frame's mouse movement in pixels times this.</summary>
    public const float MouseAxisScale = 0.1f;
    /// <summary>"Mouse ScrollWheel" reports the frame's wheel notches times this.</summary>
    public const float ScrollAxisScale = 0.1f;

    private static InputSystem S => InputSystem.Instance;

    /// <summary>The key is held in this frame.</summary>
    public static bool GetKey(KeyCode key) => S.KeyHeld(key);
    /// <summary>The key went down in this frame.</summary>
    public static bool GetKeyDown(KeyCode key) => S.KeyDown(key);
    /// <summary>The key went up in this frame.</summary>
    public static bool GetKeyUp(KeyCode key) => S.KeyUp(key);
    public static bool AnyKey => S.AnyHeld;
    public static bool AnyKeyDown => S.AnyDown;

    /// <summary>0 left, 1 right, 2 middle (<see cref="MouseButton"/>).</summary>
    public static bool GetMouseButton(int button) => S.ButtonHeld(button);
    public static bool GetMouseButtonDown(int button) => S.ButtonDown(button);
    public static bool GetMouseButtonUp(int button) => S.ButtonUp(button);

    /// <summary>Pointer position in pixels, origin bottom left of the screen.</summary>
    public static Vector2 MousePosition => S.MousePosition;
    /// <summary>Mouse movement in this frame in pixels (also while the cursor is locked).</summary>
    public static Vector2 MouseDelta => S.MouseDelta;
    /// <summary>Wheel movement in this frame in notches; y positive away from the user.</summary>
    public static Vector2 MouseScrollDelta => S.Scroll;

    /// <summary>
    /// Raw axes: "Mouse X"/"Mouse Y" = frame mouse delta in pixels x 0.1 (y up), "Mouse ScrollWheel"
    /// = notches x 0.1, "Horizontal" = D/Right minus A/Left, "Vertical" = W/Up minus S/Down (each
    /// -1, 0 or 1). No smoothing. An unknown name logs an error and reads 0.
    /// </summary>
    public static float GetAxisRaw(string axis) => S.Axis(axis);
    /// <summary>Same as <see cref="GetAxisRaw"/>: axes are not smoothed.</summary>
    public static float GetAxis(string axis) => S.Axis(axis);

    public static int TouchCount => S.Touches.Count;
    /// <summary>Touches of this frame in the order their fingers went down.</summary>
    public static Touch GetTouch(int index) => S.Touches[index];
    public static IReadOnlyList<Touch> Touches => S.Touches;

    /// <summary>Printable text typed in this frame (no control characters).</summary>
    public static string InputString => S.Typed;
}

/// <summary>
/// Feeds input events; each takes effect at the start of the next frame. When an event would
/// undo a change already made in that frame (a release right after a press, a touch ending in
/// the frame it began), it and later events of the same key, button or finger wait one more
/// frame, so a short tap is never lost.
/// </summary>
public static class InputFeed
{
    private static InputSystem S => InputSystem.Instance;

    public static void KeyDown(KeyCode key) => S.Enqueue(new InputEvent(InputEventKind.Key, (int)key, true));
    public static void KeyUp(KeyCode key) => S.Enqueue(new InputEvent(InputEventKind.Key, (int)key, false));
    /// <summary>The held key repeats (the system's auto-repeat): text fields act on it again; no new down edge.</summary>
    public static void KeyRepeat(KeyCode key) => S.Enqueue(new InputEvent(InputEventKind.KeyRepeat, (int)key, true));
    public static void MouseButtonDown(int button) => S.Enqueue(new InputEvent(InputEventKind.Button, button, true));
    public static void MouseButtonUp(int button) => S.Enqueue(new InputEvent(InputEventKind.Button, button, false));
    /// <summary>Pointer to an absolute position in pixels (origin bottom left); the move counts as mouse delta.</summary>
    public static void MouseMove(Vector2 position) => S.Enqueue(new InputEvent(InputEventKind.MouseTo, 0, false, position));
    /// <summary>Relative movement without moving the pointer (the locked cursor).</summary>
    public static void MouseDelta(Vector2 delta) => S.Enqueue(new InputEvent(InputEventKind.MouseBy, 0, false, delta));
    /// <summary>Wheel notches (y positive away from the user).</summary>
    public static void Scroll(Vector2 notches) => S.Enqueue(new InputEvent(InputEventKind.Scroll, 0, false, notches));
    public static void Scroll(float notches) => Scroll(new Vector2(0, notches));
    public static void TouchBegin(int fingerId, Vector2 position) => S.Enqueue(new InputEvent(InputEventKind.TouchBegin, fingerId, true, position));
    public static void TouchMove(int fingerId, Vector2 position) => S.Enqueue(new InputEvent(InputEventKind.TouchMove, fingerId, true, position));
    public static void TouchEnd(int fingerId) => S.Enqueue(new InputEvent(InputEventKind.TouchEnd, fingerId, false));
    public static void TouchCancel(int fingerId) => S.Enqueue(new InputEvent(InputEventKind.TouchCancel, fingerId, false));
    /// <summary>Printable text typed (control characters are dropped; use keys for Backspace and Return).</summary>
    public static void Type(string text) => S.Enqueue(new InputEvent(InputEventKind.Text, 0, false, default, text));

    /// <summary>Releases every key, button and finger at the next frame (the window lost focus).</summary>
    public static void ReleaseAll() => S.Enqueue(new InputEvent(InputEventKind.ReleaseAll, 0, false));

    /// <summary>Key pressed now and released one frame later.</summary>
    public static void Tap(KeyCode key) { KeyDown(key); KeyUp(key); }
}

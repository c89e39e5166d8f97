/*
 * Turns raylib's polled window state into key, text, mouse, scroll and touch events on InputFeed,
 * once per BeforeStep call. A call settles the cursor and focus first, then goes through keys,
 * typed text, pointer, wheel and buttons. The fields remember the state seen last time, so keys,
 * buttons and touches raise events on changes rather than while held. Losing focus wipes that
 * memory together with the feed's held state, so the two stay in step.
 */
using Raylib_cs;

namespace Engine.Raylib;

/// <summary>
/// Reads the window's keyboard, mouse and typed text each frame into the engine's input feed,
/// and applies the cursor lock and visibility the game asks for. While the cursor is locked the
/// mouse reports raw motion; with <c>mobile</c> the left button becomes finger 0.
/// </summary>
public sealed class InputPump(bool mobile) : HostPart
{
    private static readonly (KeyboardKey Raylib, KeyCode Engine)[] Keys = BuildKeys();
    /// <summary>
    /// Runs parallel to Keys: slot i holds whether Keys[i] was down at the end of the last call.
    /// </summary>
    private readonly bool[] _held = new bool[Keys.Length];
    private readonly bool[] _buttons = new bool[MouseButton.Count];
    private readonly HashSet<int> _pressedQueue = new();
    /// <summary>
    /// Last lock mode handed to raylib, compared with Cursor.LockState so the window is touched
    /// only on a change.
    /// </summary>
    private CursorLockMode _appliedLock = CursorLockMode.None;
    // capturing the cursor moves it to the window's centre: that jump is no mouse movement
    private int _ignoreDeltaFrames;
    private bool _appliedVisible = true;
    private bool _focused = true;
    private bool _touching;
    private Vector2 _lastTouch;

    public bool Mobile { get; } = mobile;

    /// <summary>
    /// The loops rely on both enums numbering letters, digits, keypad digits and function keys
    /// consecutively: i = 2 pairs C with C, and Zero + 2 with Alpha0 + 2.
    /// </summary>
    private static (KeyboardKey, KeyCode)[] BuildKeys()
    {
        var list = new List<(KeyboardKey, KeyCode)>();
        for (int i = 0; i < 26; i++) list.Add((KeyboardKey.A + i, KeyCode.A + i));
        for (int i = 0; i < 10; i++)
        {
            list.Add((KeyboardKey.Zero + i, KeyCode.Alpha0 + i));
            list.Add((KeyboardKey.Kp0 + i, KeyCode.Keypad0 + i));
        }
        for (int i = 0; i < 12; i++) list.Add((KeyboardKey.F1 + i, KeyCode.F1 + i));
        list.AddRange(new (KeyboardKey, KeyCode)[]
        {
            (KeyboardKey.KpEnter, KeyCode.KeypadEnter), (KeyboardKey.KpAdd, KeyCode.KeypadPlus), (KeyboardKey.KpSubtract, KeyCode.KeypadMinus),
            (KeyboardKey.Escape, KeyCode.Escape), (KeyboardKey.Space, KeyCode.Space), (KeyboardKey.Tab, KeyCode.Tab),
            (KeyboardKey.Enter, KeyCode.Return), (KeyboardKey.Backspace, KeyCode.Backspace), (KeyboardKey.Delete, KeyCode.Delete),
            (KeyboardKey.Insert, KeyCode.Insert), (KeyboardKey.Home, KeyCode.Home), (KeyboardKey.End, KeyCode.End),
            (KeyboardKey.PageUp, KeyCode.PageUp), (KeyboardKey.PageDown, KeyCode.PageDown),
            (KeyboardKey.Up, KeyCode.UpArrow), (KeyboardKey.Down, KeyCode.DownArrow), (KeyboardKey.Left, KeyCode.LeftArrow), (KeyboardKey.Right, KeyCode.RightArrow),
            (KeyboardKey.LeftShift, KeyCode.LeftShift), (KeyboardKey.RightShift, KeyCode.RightShift),
            (KeyboardKey.LeftControl, KeyCode.LeftControl), (KeyboardKey.RightControl, KeyCode.RightControl),
            (KeyboardKey.LeftAlt, KeyCode.LeftAlt), (KeyboardKey.RightAlt, KeyCode.RightAlt),
            (KeyboardKey.Minus, KeyCode.Minus), (KeyboardKey.Equal, KeyCode.Equals), (KeyboardKey.Comma, KeyCode.Comma),
            (KeyboardKey.Period, KeyCode.Period), (KeyboardKey.Slash, KeyCode.Slash), (KeyboardKey.Backslash, KeyCode.Backslash),
            (KeyboardKey.Semicolon, KeyCode.Semicolon), (KeyboardKey.Apostrophe, KeyCode.Quote),
            (KeyboardKey.LeftBracket, KeyCode.LeftBracket), (KeyboardKey.RightBracket, KeyCode.RightBracket), (KeyboardKey.Grave, KeyCode.BackQuote),
        });
        return list.ToArray();
    }

    /// <summary>Engine key for a raylib key, or none.</summary>
    public static KeyCode Map(KeyboardKey key)
    {
        foreach (var (r, e) in Keys) if (r == key) return e;
        return KeyCode.None;
    }

    public override void BeforeStep(WindowHost host)
    {
        // Runs before the mouse is read, so a lock taken now already suppresses this frame's
        // delta.
        ApplyCursor();
        bool focused = RL.IsWindowFocused();
        if (!focused && _focused)
        {
            // keys released while another window has focus never reach us
            InputFeed.ReleaseAll();
            // Without this, the loop below would see held keys as up and send a second release
            // after ReleaseAll.
            Array.Clear(_held);
            Array.Clear(_buttons);
            _touching = false;
        }
        _focused = focused;

        // presses queued since the last frame, so a tap shorter than a frame is not lost
        _pressedQueue.Clear();
        for (int k = RL.GetKeyPressed(); k != 0; k = RL.GetKeyPressed()) _pressedQueue.Add(k);
        for (int i = 0; i < Keys.Length; i++)
        {
            var (rk, ek) = Keys[i];
            bool down = RL.IsKeyDown(rk);
            bool pressed = _pressedQueue.Contains((int)rk);
            // A tap that began and ended between two calls has pressed true and down false, so it
            // sends KeyDown and then KeyUp here. A key that stays down sends nothing more.
            if (!_held[i] && (down || pressed)) InputFeed.KeyDown(ek);
            if ((_held[i] || pressed) && !down) InputFeed.KeyUp(ek);
            _held[i] = down;
        }

        var typed = new System.Text.StringBuilder();
        // ConvertFromUtf32 throws on surrogates and on values above 0x10FFFF, so those are
        // dropped. A code point above 0xFFFF is appended as two chars.
        for (int c = RL.GetCharPressed(); c != 0; c = RL.GetCharPressed())
            if (c > 0 && c <= 0x10FFFF && !(c >= 0xD800 && c <= 0xDFFF)) typed.Append(char.ConvertFromUtf32(c));
        if (typed.Length > 0) InputFeed.Type(typed.ToString());

        int h = Screen.Height;
        var mp = RL.GetMousePosition();
        // Raylib measures y down from the top and the feed takes it up from the bottom: with
        // height 720, y 100 becomes 620. Deltas have their y negated for the same reason.
        var pos = new Vector2(mp.X, h - mp.Y);
        if (Cursor.LockState == CursorLockMode.Locked)
        {
            var d = RL.GetMouseDelta();
            if (_ignoreDeltaFrames > 0) _ignoreDeltaFrames--;
            else if (d != Vector2.Zero) InputFeed.MouseDelta(new Vector2(d.X, -d.Y));
        }
        else
        {
            InputFeed.MouseMove(pos);
        }

        var wheel = RL.GetMouseWheelMoveV();
        if (wheel != Vector2.Zero) InputFeed.Scroll(wheel);

        for (int b = 0; b < MouseButton.Count; b++)
        {
            var rb = b switch { MouseButton.Left => Raylib_cs.MouseButton.Left, MouseButton.Right => Raylib_cs.MouseButton.Right, _ => Raylib_cs.MouseButton.Middle };
            bool pressed = RL.IsMouseButtonPressed(rb);
            bool down = RL.IsMouseButtonDown(rb);
            bool released = RL.IsMouseButtonReleased(rb);
            if (Mobile && b == MouseButton.Left)
            {
                // The left button goes out as a touch instead of a button event. A button already
                // down with no touch running also counts as a beginning, as after focus loss has
                // cleared _touching.
                Touch(pos, pressed || (down && !_touching), down, released);
                continue;
            }
            if (!_buttons[b] && (pressed || down)) InputFeed.MouseButtonDown(b);
            if ((_buttons[b] || pressed) && (released || !down)) InputFeed.MouseButtonUp(b);
            _buttons[b] = down;
        }
    }

    private void Touch(Vector2 pos, bool began, bool down, bool released)
    {
        if (began && !_touching)
        {
            InputFeed.TouchBegin(0, pos);
            _touching = true;
            _lastTouch = pos;
        }
        else if (_touching && down && pos != _lastTouch)
        {
            InputFeed.TouchMove(0, pos);
            _lastTouch = pos;
        }
        // Tested apart from the branches above, so a touch can begin and end in one call.
        if (_touching && (released || !down))
        {
            InputFeed.TouchEnd(0);
            _touching = false;
        }
    }

    private void ApplyCursor()
    {
        var want = Cursor.LockState;
        bool visible = Cursor.Visible;
        if (want != _appliedLock)
        {
            if (want == CursorLockMode.Locked)
            {
                RL.DisableCursor();
                // Covers the delta read later in this same call and the one in the next.
                _ignoreDeltaFrames = 2;
            }
            else
            {
                RL.EnableCursor();
                // EnableCursor also shows the cursor, so a game that wants it hidden needs it
                // hidden again.
                if (!visible) RL.HideCursor();
            }
            _appliedLock = want;
            // DisableCursor hides the cursor, so a locked one is recorded as invisible. Visibility
            // changes made during the lock wait until the unlock branch applies them.
            _appliedVisible = want != CursorLockMode.Locked && visible;
        }
        if (want != CursorLockMode.Locked && visible != _appliedVisible)
        {
            if (visible) RL.ShowCursor();
            else RL.HideCursor();
            _appliedVisible = visible;
        }
    }
}

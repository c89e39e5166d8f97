/*
 * Buffers fed input events and turns them into per-frame input state. Enqueue only appends to a
 * queue. BeginFrame wipes the one-frame values, swaps the queue out and passes its events in order
 * to Apply, which changes keys and buttons through Flip and fingers through ApplyTouch. An event
 * that gets false back goes into the new queue and is tried again next frame. Flip and ApplyTouch
 * decide this from two shared sets, _changed and _deferred, which start empty each frame; the
 * query members just read the result.
 */
namespace Engine;

internal enum InputEventKind { Key, KeyRepeat, Button, MouseTo, MouseBy, Scroll, TouchBegin, TouchMove, TouchEnd, TouchCancel, Text, ReleaseAll }

/// <summary>
/// Id is a key, button or finger number depending on Kind, and 0 for kinds that have none. Down is
/// read only for Key and Button. Vector is a position for MouseTo, TouchBegin and TouchMove, but an
/// amount of movement for MouseBy and Scroll.
/// </summary>
internal readonly record struct InputEvent(InputEventKind Kind, int Id, bool Down, Vector2 Vector = default, string? Text = null);

/// <summary>Holds the input state of one world and applies fed events at the start of each frame.</summary>
public sealed class InputSystem : WorldSystem
{
    /// <summary>
    /// Serves as both array length and index limit, which works because KeyCode values run from 0
    /// without gaps. A member given a value beyond the count would fail Valid and never register.
    /// </summary>
    private static readonly int KeyCount = Enum.GetValues<KeyCode>().Length;

    /// <summary>
    /// Held state carries over from frame to frame; the down, up, repeat and lost arrays last one
    /// frame.
    /// </summary>
    private readonly bool[] _held = new bool[KeyCount];
    private readonly bool[] _down = new bool[KeyCount];
    private readonly bool[] _up = new bool[KeyCount];
    private readonly bool[] _repeat = new bool[KeyCount];
    private readonly bool[] _bHeld = new bool[MouseButton.Count];
    private readonly bool[] _bDown = new bool[MouseButton.Count];
    private readonly bool[] _bUp = new bool[MouseButton.Count];
    private readonly bool[] _bLost = new bool[MouseButton.Count];
    private readonly List<Touch> _touches = new();
    /// <summary>
    /// Two lists trade places each frame, so events can be put back for the next frame while the
    /// current ones are being enumerated.
    /// </summary>
    private List<InputEvent> _queue = new();
    private List<InputEvent> _spare = new();
    /// <summary>
    /// Keys, buttons and fingers that already changed in this frame. The kind is part of the entry
    /// so that key 1 and button 1 stay apart.
    /// </summary>
    private readonly HashSet<(InputEventKind, int)> _changed = new();
    /// <summary>
    /// Those with an event held back in this frame; their later events must wait too, or they would
    /// overtake it.
    /// </summary>
    private readonly HashSet<(InputEventKind, int)> _deferred = new();
    /// <summary>
    /// Names already reported, so an unknown axis polled every frame logs one error, not one per
    /// frame.
    /// </summary>
    private readonly HashSet<string> _unknownAxes = new(StringComparer.Ordinal);
    private string _typed = "";
    /// <summary>
    /// Set by absolute moves only, unlike MouseSeen, which a button event also sets.
    /// </summary>
    private bool _havePosition;

    /// <summary>Input runs before every other module so UI and game code see this frame's state.</summary>
    public override int Order => -1000;

    internal static InputSystem Instance => World.Current.GetSystem<InputSystem>();

    internal CursorLockMode CursorLock { get; set; } = CursorLockMode.None;
    internal bool CursorVisible { get; set; } = true;
    internal Vector2 MousePosition { get; private set; }
    /// <summary>A mouse event arrived at some time: before that there is no pointer for the UI.</summary>
    internal bool MouseSeen { get; private set; }
    internal Vector2 MouseDelta { get; private set; }
    internal Vector2 Scroll { get; private set; }
    internal IReadOnlyList<Touch> Touches => _touches;
    internal string Typed => _typed;
    internal bool AnyHeld { get; private set; }
    internal bool AnyDown { get; private set; }

    internal void Enqueue(InputEvent e) => _queue.Add(e);

    /// <summary>
    /// The cast turns a negative index into a huge number (-1 becomes 4294967295), so one
    /// comparison rejects both ends of the range.
    /// </summary>
    private static bool Valid(int i, int n) => (uint)i < (uint)n;
    internal bool KeyHeld(KeyCode k) => Valid((int)k, KeyCount) && _held[(int)k];
    internal bool KeyDown(KeyCode k) => Valid((int)k, KeyCount) && _down[(int)k];
    internal bool KeyUp(KeyCode k) => Valid((int)k, KeyCount) && _up[(int)k];
    /// <summary>Went down, or repeats while held, in this frame (text editing keys).</summary>
    internal bool KeyDownOrRepeat(KeyCode k) => Valid((int)k, KeyCount) && (_down[(int)k] || _repeat[(int)k]);
    internal bool ButtonHeld(int b) => Valid(b, MouseButton.Count) && _bHeld[b];
    internal bool ButtonDown(int b) => Valid(b, MouseButton.Count) && _bDown[b];
    internal bool ButtonUp(int b) => Valid(b, MouseButton.Count) && _bUp[b];
    /// <summary>The button's release in this frame came from losing focus, not from the player letting go.</summary>
    internal bool ButtonLost(int b) => Valid(b, MouseButton.Count) && _bLost[b];

    internal float Axis(string name)
    {
        switch (name)
        {
            case "Mouse X": return MouseDelta.X * Input.MouseAxisScale;
            case "Mouse Y": return MouseDelta.Y * Input.MouseAxisScale;
            case "Mouse ScrollWheel": return Scroll.Y * Input.ScrollAxisScale;
            case "Horizontal":
                // Opposite keys cancel: D with A gives 1 - 1 = 0, while D with RightArrow still
                // gives 1.
                return (KeyHeld(KeyCode.D) || KeyHeld(KeyCode.RightArrow) ? 1f : 0f) - (KeyHeld(KeyCode.A) || KeyHeld(KeyCode.LeftArrow) ? 1f : 0f);
            case "Vertical":
                return (KeyHeld(KeyCode.W) || KeyHeld(KeyCode.UpArrow) ? 1f : 0f) - (KeyHeld(KeyCode.S) || KeyHeld(KeyCode.DownArrow) ? 1f : 0f);
            default:
                if (_unknownAxes.Add(name)) Debug.LogError($"input axis '{name}' is not set up");
                return 0f;
        }
    }

    public override void BeginFrame()
    {
        Array.Clear(_down);
        Array.Clear(_up);
        Array.Clear(_repeat);
        Array.Clear(_bDown);
        Array.Clear(_bUp);
        Array.Clear(_bLost);
        MouseDelta = default;
        Scroll = default;
        _typed = "";
        AnyDown = false;
        // Runs backwards so that RemoveAt does not shift entries still to be visited. Ended
        // touches stay listed for one full frame before going here; the others turn Stationary
        // until a move arrives.
        for (int i = _touches.Count - 1; i >= 0; i--)
        {
            var t = _touches[i];
            if (t.Phase is TouchPhase.Ended or TouchPhase.Canceled) _touches.RemoveAt(i);
            else _touches[i] = new Touch(t.FingerId, t.Position, default, TouchPhase.Stationary);
        }

        // swap so events fed while applying (none expected) or deferred land in the next frame
        var events = _queue;
        _queue = _spare;
        _queue.Clear();
        _spare = events;
        _changed.Clear();
        _deferred.Clear();
        foreach (var e in events)
        {
            // Held-back events enter the new queue before anything fed later, which keeps them in
            // the order they were fed.
            if (!Apply(e)) _queue.Add(e);
        }
        events.Clear();

        bool any = false;
        foreach (var h in _held) any |= h;
        foreach (var h in _bHeld) any |= h;
        AnyHeld = any;
    }

    /// <summary>Applies one event; false when it has to wait for the next frame.</summary>
    private bool Apply(InputEvent e)
    {
        switch (e.Kind)
        {
            case InputEventKind.Key:
                // Returning true discards the event; false would queue an invalid key again every
                // frame.
                if (!Valid(e.Id, KeyCount) || e.Id == 0) return true;
                return Flip(_held, _down, _up, e.Id, e.Down, (InputEventKind.Key, e.Id), isKey: true);
            case InputEventKind.KeyRepeat:
                if (Valid(e.Id, KeyCount) && _held[e.Id]) _repeat[e.Id] = true;
                return true;
            case InputEventKind.Button:
                if (!Valid(e.Id, MouseButton.Count)) return true;
                MouseSeen = true;
                return Flip(_bHeld, _bDown, _bUp, e.Id, e.Down, (InputEventKind.Button, e.Id), isKey: false);
            // Several moves in one frame add up: x going 10, 12, 15 gives a delta of 5.
            case InputEventKind.MouseTo:
                // the first position is where the pointer already was, not a move from the corner
                if (_havePosition) MouseDelta += e.Vector - MousePosition;
                _havePosition = true;
                MouseSeen = true;
                MousePosition = e.Vector;
                return true;
            case InputEventKind.MouseBy:
                MouseDelta += e.Vector;
                return true;
            case InputEventKind.Scroll:
                Scroll += e.Vector;
                return true;
            case InputEventKind.Text:
                foreach (var ch in e.Text ?? "")
                    if (!char.IsControl(ch)) _typed += ch;
                return true;
            case InputEventKind.ReleaseAll:
                // presses and releases held back from earlier in this frame came before the loss:
                // replayed next frame they would press a key again that nobody holds
                _queue.RemoveAll(static q => q.Kind is not (InputEventKind.Text or InputEventKind.MouseTo or InputEventKind.MouseBy or InputEventKind.Scroll));
                // The events these entries stood for are gone from the queue, so later ones need
                // not wait behind them. _changed is kept: a key that flipped earlier in this frame
                // and is pressed again after the loss waits a frame.
                _deferred.Clear();
                // Bypasses Flip, so a key pressed earlier in this frame reads both down and up,
                // and not held.
                for (int k = 1; k < KeyCount; k++) if (_held[k]) { _held[k] = false; _up[k] = true; }
                for (int b = 0; b < MouseButton.Count; b++) if (_bHeld[b]) { _bHeld[b] = false; _bUp[b] = true; _bLost[b] = true; }
                for (int i = 0; i < _touches.Count; i++)
                {
                    var t = _touches[i];
                    if (t.Phase is not (TouchPhase.Ended or TouchPhase.Canceled))
                        _touches[i] = new Touch(t.FingerId, t.Position, t.DeltaPosition, TouchPhase.Canceled);
                }
                return true;
            default:
                return ApplyTouch(e);
        }
    }

    /// <summary>
    /// Allows one change per id and frame. Press, release, press fed together apply over three
    /// frames: the release is held back, the second press waits behind it, and next frame the
    /// release makes that press wait once more.
    /// </summary>
    private bool Flip(bool[] held, bool[] down, bool[] up, int i, bool press, (InputEventKind, int) id, bool isKey)
    {
        if (_deferred.Contains(id)) return false;
        if (held[i] == press) return true; // repeat or stray release
        if (_changed.Contains(id)) { _deferred.Add(id); return false; }
        _changed.Add(id);
        held[i] = press;
        if (press) { down[i] = true; if (isKey) AnyDown = true; }
        else up[i] = true;
        return true;
    }

    private bool ApplyTouch(InputEvent e)
    {
        // All touch kinds share the TouchBegin entry, so a finger's begin, moves and end wait as
        // one sequence.
        var id = (InputEventKind.TouchBegin, e.Id);
        if (_deferred.Contains(id)) return false;
        int finger = e.Id;
        int index = _touches.FindIndex(t => t.FingerId == finger);
        // A finger lifted in this frame is still in the list, so being found does not mean it is
        // down.
        bool live = index >= 0 && _touches[index].Phase is not (TouchPhase.Ended or TouchPhase.Canceled);
        switch (e.Kind)
        {
            case InputEventKind.TouchBegin:
                if (live) return true;
                if (index >= 0) { _deferred.Add(id); return false; } // ended this frame: begin again next frame
                _touches.Add(new Touch(e.Id, e.Vector, default, TouchPhase.Began));
                _changed.Add(id);
                return true;
            case InputEventKind.TouchMove:
                if (!live) return true;
                var t = _touches[index];
                // A touch stays Began for its whole first frame; moves then update its position
                // but leave the delta at zero.
                var phase = t.Phase == TouchPhase.Began ? TouchPhase.Began : TouchPhase.Moved;
                var delta = phase == TouchPhase.Began ? default : t.DeltaPosition + (e.Vector - t.Position);
                // Moves that cancel out, such as x going 5, 8, 5, leave a zero delta and count as
                // no movement.
                if (phase == TouchPhase.Moved && delta == default) phase = TouchPhase.Stationary;
                _touches[index] = new Touch(e.Id, e.Vector, delta, phase);
                return true;
            default: // end or cancel
                if (!live) return true;
                // Holds the end back if the touch began in this frame. Moves are not entered in
                // _changed, so a move and an end can apply together.
                if (_changed.Contains(id)) { _deferred.Add(id); return false; }
                var old = _touches[index];
                _touches[index] = new Touch(e.Id, old.Position, old.DeltaPosition,
                    e.Kind == InputEventKind.TouchEnd ? TouchPhase.Ended : TouchPhase.Canceled);
                _changed.Add(id);
                return true;
        }
    }
}

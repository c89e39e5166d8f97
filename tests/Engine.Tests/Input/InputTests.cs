/*
 * Feeds raw input events in and checks what game code reads back. InputFeed collects the events
 * between frames, Host.Step turns them into the state of one frame, and Input exposes that state
 * until the next step. Down and up edges, mouse movement, scrolling and typed text last a single
 * frame, while held keys and touches persist. Events that would hide each other within one frame
 * are spread over several, so the number of steps between feeding and asserting matters.
 */
using Engine;

namespace Engine.Tests;

public class InputTests : EngineTest
{
    /// <summary>
    /// Records the key state from inside Update, where game code would read it. Each frame adds
    /// three marks for down, held and up, so "DH-" means pressed in this frame and held.
    /// </summary>
    private sealed class KeyWatcher : Component
    {
        public readonly List<string> Seen = new();
        protected internal override void Update() =>
            Seen.Add($"{(Input.GetKeyDown(KeyCode.E) ? "D" : "-")}{(Input.GetKey(KeyCode.E) ? "H" : "-")}{(Input.GetKeyUp(KeyCode.E) ? "U" : "-")}");
    }

    /// <summary>
    /// Six steps give six entries: one before the press, three while held, one for the release and
    /// one after. Held is already false in the frame that reports the release.
    /// </summary>
    [Fact]
    public void Key_edges_last_exactly_one_frame_as_seen_from_updates()
    {
        var w = new GameObject("w").AddComponent<KeyWatcher>();
        Host.Step();
        InputFeed.KeyDown(KeyCode.E);
        Host.Step();
        Host.Step();
        Host.Step();
        InputFeed.KeyUp(KeyCode.E);
        Host.Step();
        Host.Step();
        Assert.Equal(new[] { "---", "DH-", "-H-", "-H-", "--U", "---" }, w.Seen);
    }

    /// <summary>
    /// The release is kept back for a frame. Applied at once, it would leave the key up again
    /// before any update could see the press.
    /// </summary>
    [Fact]
    public void Press_and_release_fed_in_one_frame_still_show_down_then_up()
    {
        InputFeed.Tap(KeyCode.Escape);
        Host.Step();
        Assert.True(Input.GetKeyDown(KeyCode.Escape));
        Assert.True(Input.GetKey(KeyCode.Escape));
        Assert.False(Input.GetKeyUp(KeyCode.Escape));
        Host.Step();
        Assert.True(Input.GetKeyUp(KeyCode.Escape));
        Assert.False(Input.GetKey(KeyCode.Escape));
        Host.Step();
        Assert.False(Input.GetKeyUp(KeyCode.Escape));
    }

    /// <summary>
    /// The release fed first belongs to no press and must not produce an up edge. The later press,
    /// fed while the key is held, acts like keyboard auto-repeat and leaves only the held state.
    /// </summary>
    [Fact]
    public void Repeated_press_is_not_a_second_down_edge_and_stray_release_is_ignored()
    {
        InputFeed.KeyUp(KeyCode.Q);
        InputFeed.KeyDown(KeyCode.Q);
        Host.Step();
        Assert.True(Input.GetKeyDown(KeyCode.Q));
        Assert.False(Input.GetKeyUp(KeyCode.Q));
        InputFeed.KeyDown(KeyCode.Q);
        Host.Step();
        Assert.False(Input.GetKeyDown(KeyCode.Q));
        Assert.True(Input.GetKey(KeyCode.Q));
    }

    [Fact]
    public void Mouse_buttons_have_edges_and_the_position_moves_with_axes_scaled()
    {
        InputFeed.MouseMove(new Vector2(100, 50));
        // This step makes (100, 50) the base from which the next movement is measured.
        Host.Step();
        InputFeed.MouseMove(new Vector2(130, 40));
        InputFeed.MouseDelta(new Vector2(5, 0)); // locked-cursor movement adds to the delta only
        InputFeed.MouseButtonDown(MouseButton.Left);
        Host.Step();
        Assert.Equal(new Vector2(130, 40), Input.MousePosition);
        // The move gives (130 - 100, 40 - 50) = (30, -10), and the extra delta of (5, 0) makes it
        // (35, -10). The axes are a tenth of that: 3.5 and -1.
        Assert.Equal(new Vector2(35, -10), Input.MouseDelta);
        Assert.Equal(3.5f, Input.GetAxisRaw("Mouse X"), 5);
        Assert.Equal(-1f, Input.GetAxis("Mouse Y"), 5);
        Assert.True(Input.GetMouseButtonDown(0));
        Assert.True(Input.GetMouseButton(0));
        Assert.False(Input.GetMouseButton(1));

        InputFeed.MouseButtonUp(MouseButton.Left);
        InputFeed.Scroll(2);
        Host.Step();
        Assert.Equal(0f, Input.GetAxis("Mouse X"));
        Assert.True(Input.GetMouseButtonUp(0));
        Assert.False(Input.GetMouseButton(0));
        // Scrolling uses the same factor: 2 x 0.1 = 0.2.
        Assert.Equal(0.2f, Input.GetAxis("Mouse ScrollWheel"), 5);
        Host.Step();
        Assert.False(Input.GetMouseButtonUp(0));
        Assert.Equal(0f, Input.GetAxis("Mouse ScrollWheel"));
    }

    /// <summary>
    /// Without a known position, the jump to (640, 360) would read as a huge movement and swing a
    /// mouse-driven camera. It only sets the base; the next move of 10 pixels then reads as 1 on
    /// the axis.
    /// </summary>
    [Fact]
    public void The_first_pointer_position_is_no_mouse_movement()
    {
        InputFeed.MouseButtonDown(MouseButton.Left); // a button before any position still knows no position
        Host.Step();
        InputFeed.MouseMove(new Vector2(640, 360));
        Host.Step();
        Assert.Equal(Vector2.Zero, Input.MouseDelta);
        Assert.Equal(0f, Input.GetAxisRaw("Mouse X"));
        InputFeed.MouseMove(new Vector2(650, 360));
        Host.Step();
        Assert.Equal(1f, Input.GetAxisRaw("Mouse X"), 5);
    }

    /// <summary>
    /// Letter keys and arrow keys feed the same axes, and opposite keys cancel to 0. The full value
    /// is there on the first frame, so GetAxis does no smoothing for keys.
    /// </summary>
    [Theory]
    [InlineData(new[] { KeyCode.W }, 0f, 1f)]
    [InlineData(new[] { KeyCode.A, KeyCode.S }, -1f, -1f)]
    [InlineData(new[] { KeyCode.A, KeyCode.D }, 0f, 0f)]
    [InlineData(new[] { KeyCode.RightArrow, KeyCode.UpArrow }, 1f, 1f)]
    public void Keyboard_axes_are_raw_minus_one_zero_or_one(KeyCode[] held, float h, float v)
    {
        foreach (var k in held) InputFeed.KeyDown(k);
        Host.Step();
        Assert.Equal(h, Input.GetAxis("Horizontal"));
        Assert.Equal(v, Input.GetAxis("Vertical"));
    }

    /// <summary>
    /// The second read must return 0 without logging again, because axes are usually read every
    /// frame.
    /// </summary>
    [Fact]
    public void Unknown_axis_reads_zero_and_logs_once()
    {
        Assert.Equal(0f, Input.GetAxis("Jump"));
        Assert.Equal(0f, Input.GetAxis("Jump"));
        Assert.Equal(1, Debug.Recent.Count(e => e.Text.Contains("'Jump'")));
    }

    /// <summary>
    /// GetTouch takes an index, not a finger id. Touches are listed in the order they began, so
    /// finger 7 stays at index 0 while finger 3 joins at index 1.
    /// </summary>
    [Fact]
    public void Touches_go_through_began_stationary_moved_ended_and_then_vanish()
    {
        InputFeed.TouchBegin(7, new Vector2(10, 10));
        Host.Step();
        Assert.Equal(1, Input.TouchCount);
        Assert.Equal(TouchPhase.Began, Input.GetTouch(0).Phase);
        Host.Step();
        Assert.Equal(TouchPhase.Stationary, Input.GetTouch(0).Phase);
        InputFeed.TouchMove(7, new Vector2(14, 7));
        InputFeed.TouchBegin(3, new Vector2(500, 300));
        Host.Step();
        Assert.Equal(2, Input.TouchCount);
        var moved = Input.GetTouch(0);
        Assert.Equal((7, TouchPhase.Moved), (moved.FingerId, moved.Phase));
        // Movement since the previous frame: (14 - 10, 7 - 10) = (4, -3).
        Assert.Equal(new Vector2(4, -3), moved.DeltaPosition);
        Assert.Equal(TouchPhase.Began, Input.GetTouch(1).Phase);
        InputFeed.TouchEnd(7);
        Host.Step();
        // An ended touch is listed for one more frame with its last position, so readers can act
        // on the release. After that finger 3 moves up to index 0.
        Assert.Equal(TouchPhase.Ended, Input.GetTouch(0).Phase);
        Assert.Equal(new Vector2(14, 7), Input.GetTouch(0).Position);
        Host.Step();
        Assert.Equal(1, Input.TouchCount);
        Assert.Equal(3, Input.GetTouch(0).FingerId);
    }

    /// <summary>
    /// As with a quick key tap, the end waits for the next frame so that Began is seen first.
    /// </summary>
    [Fact]
    public void A_touch_that_begins_and_ends_in_one_fed_frame_ends_a_frame_later()
    {
        InputFeed.TouchBegin(0, new Vector2(1, 1));
        InputFeed.TouchEnd(0);
        Host.Step();
        Assert.Equal(TouchPhase.Began, Input.GetTouch(0).Phase);
        Host.Step();
        Assert.Equal(TouchPhase.Ended, Input.GetTouch(0).Phase);
        Host.Step();
        Assert.Equal(0, Input.TouchCount);
    }

    /// <summary>
    /// Keys and buttons get ordinary up edges, so code waiting for a release still hears it.
    /// Touches end as Canceled and not Ended, which lets readers tell an interruption from a lifted
    /// finger.
    /// </summary>
    [Fact]
    public void Release_all_gives_up_edges_and_cancels_touches()
    {
        InputFeed.KeyDown(KeyCode.W);
        InputFeed.MouseButtonDown(1);
        InputFeed.TouchBegin(2, Vector2.Zero);
        Host.Step();
        InputFeed.ReleaseAll();
        Host.Step();
        Assert.True(Input.GetKeyUp(KeyCode.W));
        Assert.True(Input.GetMouseButtonUp(1));
        Assert.Equal(TouchPhase.Canceled, Input.GetTouch(0).Phase);
        Assert.False(Input.AnyKey);
    }

    [Fact]
    public void Release_all_also_drops_presses_held_back_from_the_same_frame()
    {
        // a quick down, up, down is spread over frames; focus lost after it leaves nothing held
        InputFeed.KeyDown(KeyCode.W);
        InputFeed.KeyUp(KeyCode.W);
        InputFeed.KeyDown(KeyCode.W);
        InputFeed.TouchBegin(1, Vector2.Zero);
        InputFeed.TouchEnd(1);
        // The same finger id begins again while its earlier end may still be waiting, so this
        // start is held back as well.
        InputFeed.TouchBegin(1, Vector2.One);
        InputFeed.ReleaseAll();
        // Four frames give any event left waiting time to surface. If the release cleared only the
        // current state, the second press of W would turn up here as held.
        Host.RunFrames(4);
        Assert.False(Input.GetKey(KeyCode.W));
        Assert.Equal(0, Input.TouchCount);
        InputFeed.KeyDown(KeyCode.W); // pressed again afterwards: an ordinary press
        Host.Step();
        Assert.True(Input.GetKeyDown(KeyCode.W));
    }

    /// <summary>
    /// The backspace and the line break are filtered out and the letters keep their order. The
    /// string is emptied on the next frame, so text is not read twice.
    /// </summary>
    [Fact]
    public void Typed_text_lasts_one_frame_and_drops_control_characters()
    {
        InputFeed.Type("ab\b\nc");
        Host.Step();
        Assert.Equal("abc", Input.InputString);
        Host.Step();
        Assert.Equal("", Input.InputString);
    }

    /// <summary>
    /// Input and Cursor are static and shared by all hosts in the process. Creating a host must
    /// therefore reset them, or a held key and a locked cursor would leak from one test into the
    /// next.
    /// </summary>
    [Fact]
    public void A_fresh_host_starts_with_nothing_held_and_a_free_cursor()
    {
        InputFeed.KeyDown(KeyCode.Space);
        Host.Step();
        Cursor.LockState = CursorLockMode.Locked;
        Cursor.Visible = false;
        using var other = new HeadlessHost(new HostOptions { DataFolder = DataDir, LogToFile = false });
        other.Step();
        Assert.False(Input.GetKey(KeyCode.Space));
        Assert.Equal(CursorLockMode.None, Cursor.LockState);
        Assert.True(Cursor.Visible);
    }
}

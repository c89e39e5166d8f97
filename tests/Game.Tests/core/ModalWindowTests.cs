/*
 * Tests the rules every ModalWindow follows, using a subclass whose options are plain fields. Open
 * creates a window, applies its options and runs one frame. The tests then close it, press Escape,
 * change scene or open a second one, and read the shared pause flag, cursor and window list. Some
 * effects of a close are immediate and others need a further frame, so the place of Host.Step
 * between assertions matters. The save hook is replaced by a counter for the whole class.
 */
using Engine;

namespace Game.Tests.Road;

/// <summary>The shared window behaviour, with a window that has no controls of its own.</summary>
public class ModalWindowTests : RoadGameTest
{
    /// <summary>
    /// The overrides read the fields at the time of the call, so a test can change an answer while
    /// the window is open, as the busy test does.
    /// </summary>
    private sealed class PlainWindow : ModalWindow
    {
        public bool Escape;
        public bool Saves;
        public bool Unpause;
        public bool Busy;
        protected override bool ClosesOnEscape => Escape;
        protected override bool SavesOnClose => Saves;
        protected override bool UnpausesOnDestroy => Unpause;
        protected override bool CanClose => !Busy;
    }

    private int _saves;
    /// <summary>
    /// Holds the hook found at construction, so that Dispose can put it back after each test.
    /// </summary>
    private readonly Action? _realSave;

    public ModalWindowTests()
    {
        _realSave = GameServices.SaveGame;
        GameServices.SaveGame = () => _saves++;
        LoadScene("WindowScene", _ => new GameObject("Bootstrap", typeof(LoadPromo)));
        Host.Step();
    }

    public override void Dispose()
    {
        // The hook is static and would otherwise keep counting into this finished instance.
        GameServices.SaveGame = _realSave;
        base.Dispose();
    }

    /// <summary>
    /// The setup callback runs after the component is added but before the first frame, so the
    /// options are in place when the window starts running.
    /// </summary>
    private PlainWindow Open(Action<PlainWindow>? setup = null)
    {
        var go = new GameObject("Window");
        var w = go.AddComponent<PlainWindow>();
        setup?.Invoke(w);
        Host.Step();
        return w;
    }

    [Fact]
    public void An_open_window_asserts_the_pause_the_free_cursor_and_the_click_time_every_frame()
    {
        var w = Open();
        Assert.Contains(w.GameObject, Kivamet._openedWindows);
        // Repeated over five frames to show that the state is asserted continually and not only on
        // opening.
        for (int i = 0; i < 5; i++)
        {
            // anything that clears them in between is overruled in the next frame
            Kivamet._GamePause = false;
            Cursor.LockState = CursorLockMode.Locked;
            Cursor.Visible = false;
            Host.Step();
            Assert.True(Kivamet._GamePause);
            Assert.Equal(CursorLockMode.None, Cursor.LockState);
            Assert.True(Cursor.Visible);
            Assert.Equal(Time.Now, Kivamet._ClickUiTime, 3);
        }
    }

    [Fact]
    public void Opening_releases_the_players_held_movement_and_opens_without_a_player_too()
    {
        var player = new GameObject("MyPlayer").AddComponent<FPSController>();
        Host.Step();
        // Marks two movement keys as held. Opening a window must reset both, or the player would
        // go on walking behind it.
        player.StateW = player.StateA = 1;
        Open();
        Assert.Equal((0, 0), (player.StateW, player.StateA));

        // The second half has no player in the scene, so opening must cope with finding none.
        EngineObject.Destroy(player.GameObject);
        Host.Step();
        var w = Open();
        Assert.Contains(w.GameObject, Kivamet._openedWindows);
    }

    [Fact]
    public void Closing_unpauses_locks_the_cursor_off_phones_leaves_the_list_and_destroys()
    {
        var w = Open();
        var go = w.GameObject;
        // The pause and the cursor change during this call. The object and its list entry are
        // checked only after the next frame.
        w._Close();
        Assert.False(Kivamet._GamePause);
        Assert.Equal(CursorLockMode.Locked, Cursor.LockState);
        Assert.False(Cursor.Visible);
        Host.Step();
        Assert.True(go == null);
        Assert.DoesNotContain(go, Kivamet._openedWindows);
        Assert.Empty(Kivamet._openedWindows);
        Assert.Equal(0, _saves);
    }

    [Fact]
    public void On_phones_closing_leaves_the_cursor_free()
    {
        // Set before the close, which picks the cursor state by device: free on "mobile", locked
        // and hidden otherwise.
        Kivamet._Device = "mobile";
        var w = Open();
        w._Close();
        Assert.Equal(CursorLockMode.None, Cursor.LockState);
        Assert.True(Cursor.Visible);
    }

    [Fact]
    public void Two_windows_open_and_one_closes_the_game_stays_paused()
    {
        var a = Open();
        var b = Open();
        Assert.Equal(2, Kivamet._openedWindows.Count);
        a._Close();
        Assert.False(Kivamet._GamePause); // the close itself clears it...
        Host.Step();
        Assert.True(Kivamet._GamePause); // ...and the other window asserts it again
        Assert.Equal(CursorLockMode.None, Cursor.LockState);
        Assert.Equal(new[] { b.GameObject }, Kivamet._openedWindows);
    }

    /// <summary>
    /// The two rows differ in the option alone, so a window that stays open shows that Escape was
    /// refused and not missed.
    /// </summary>
    [Theory]
    [InlineData(true, true)]
    [InlineData(false, false)]
    public void Escape_closes_only_windows_that_allow_it(bool allows, bool closed)
    {
        var w = Open(x => x.Escape = allows);
        InputFeed.Tap(KeyCode.Escape);
        Host.Step();
        Host.Step();
        Assert.Equal(closed, w == null);
        Assert.Equal(closed, Kivamet._openedWindows.Count == 0);
    }

    [Fact]
    public void A_window_busy_with_its_own_operation_refuses_to_close()
    {
        var w = Open(x => x.Busy = true);
        // The refusal leaves the window usable: the same call succeeds once Busy is cleared.
        w._Close();
        Host.Step();
        Assert.True(w);
        Assert.True(Kivamet._GamePause);
        w.Busy = false;
        w._Close();
        Host.Step();
        Assert.True(w == null);
    }

    [Fact]
    public void Closing_saves_only_windows_that_changed_saved_state_and_clicks_once()
    {
        var w = Open(x => x.Saves = true);
        int soundsBefore = CountClicks();
        w._Close();
        // Comes before any frame, while the object still exists. Without protection it would save
        // and click a second time.
        w._Close(); // a second close does nothing
        Host.Step();
        Host.Step();
        Assert.Equal(1, _saves);
        Assert.Equal(soundsBefore + 1, CountClicks());
    }

    [Fact]
    public void A_scene_change_destroys_an_open_window_without_closing_it()
    {
        // Both options are on to tell the two paths apart. Destruction clears the pause through
        // UnpausesOnDestroy, but the save belongs to closing, so the count stays at 0.
        var w = Open(x => { x.Saves = true; x.Unpause = true; });
        LoadScene("Other", _ => new GameObject("Bootstrap", typeof(LoadPromo)));
        Assert.True(w == null);
        Assert.Empty(Kivamet._openedWindows);
        Assert.False(Kivamet._GamePause);
        Assert.Equal(0, _saves);
    }

    private static int CountClicks() => RoadTest.Clicks();
}

/*
 * Checks the controls canvas: its frame counter follows the saved setting and the show and hide
 * calls, and a mouse release locks the cursor only when the list of open windows is empty.
 */
using Engine;

namespace Game.Tests.Road;

public class ControlCanvasTests : RoadGameTest
{
    private CanvasControll Spawn()
    {
        LoadScene("ControlsScene", _ => new GameObject("Bootstrap", typeof(LoadPromo)));
        var controls = Resources.Spawn(LoadGame.PathCanvasControll)!.GetComponent<CanvasControll>()!;
        Host.Step();
        return controls;
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void The_frame_counter_setting_shows_a_counter_that_counts(bool setting)
    {
        // Set before the canvas is spawned, because its start decides from this whether the
        // counter is shown.
        Kivamet._FPSGraphics = setting;
        var controls = Spawn();
        var counter = controls._FPS!;
        Assert.NotNull(counter.GetComponent<FPS>());
        Assert.Equal(setting, counter.ActiveInHierarchy);
        // With the setting on the counter is already up, so only the other case needs the call.
        if (!setting) controls._ShowFPS();
        Host.RunFor(1.2f);
        Assert.True(counter.ActiveInHierarchy);
        Assert.Equal("61", counter.GetComponent<Text>()!.Value);
        controls._HideFPS();
        Assert.False(counter.ActiveInHierarchy);
    }

    [Fact]
    public void A_release_of_the_mouse_locks_the_cursor_only_while_no_window_is_open()
    {
        Spawn();
        var window = new GameObject("SomeWindow");
        Kivamet._openedWindows.Add(window);
        RoadServices.FreeCursor();   // as an open window does (the canvas locked it at its start)
        InputFeed.MouseButtonDown(0);
        Host.Step();
        InputFeed.MouseButtonUp(0);
        Host.Step();
        Assert.Equal((CursorLockMode.None, true), (Cursor.LockState, Cursor.Visible));

        // The same click is repeated with just the list changed, so the list alone explains the
        // different result.
        Kivamet._openedWindows.Remove(window);
        InputFeed.MouseButtonDown(0);
        Host.Step();
        InputFeed.MouseButtonUp(0);
        Host.Step();
        Assert.Equal((CursorLockMode.Locked, false), (Cursor.LockState, Cursor.Visible));
    }
}

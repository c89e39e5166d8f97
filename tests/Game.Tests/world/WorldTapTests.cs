using Engine;

namespace Game.Tests.Road;

/// <summary>World taps in a level while windows are open and just after they close.</summary>
public class WorldTapTests : RoadGameTest
{
    private sealed class Lamp : interactableObject
    {
        public int Actions;
        public override void _Action() => Actions++;
    }

    private readonly Lamp _lamp;

    public WorldTapTests()
    {
        Host.LoadScene("Game");
        Shown("ButtonSetup");
        var go = new GameObject("Lamp");
        go.Transform.Position = Kivamet._FPSController!._cameraR!.Position + new Vector3(0, 0, 1);
        _lamp = go.AddComponent<Lamp>();
        Host.RunFor(1f);
    }

    /// <summary>A quick press and release on the object, then time for its delayed action.</summary>
    private int Tap()
    {
        int before = _lamp.Actions;
        _lamp.OnPointerDown();
        Host.Step();
        _lamp.OnPointerUp();
        Host.RunFor(0.1f);
        return _lamp.Actions - before;
    }

    [Fact]
    public void Taps_are_refused_while_a_window_is_open_and_for_0_4_s_after_it_closed()
    {
        Assert.Equal(1, Tap());
        FreeLevelCursor();
        Ui.Click("ButtonSetup");
        Shown("ButtonClose");
        Host.RunFor(1f);
        Assert.Equal(0, Tap());

        Ui.Click("ButtonClose");
        Host.RunFor(0.15f);
        Assert.Equal(0, Tap()); // about 0.3 s after the close
        Host.RunFor(0.2f);
        Assert.Equal(1, Tap());
    }

    [Fact]
    public void A_window_that_stays_open_keeps_taps_refused_when_another_closes()
    {
        var book = Kivamet._MessageBook("note", "")!;
        EngineObject.FindObjectOfType<SetupIco>()!._CLick(); // the book covers the button itself
        Host.RunFrames(2);
        CanvasSetup.instance!._Close();
        Host.RunFor(1f);
        Assert.True(Kivamet._GamePause);
        Assert.Equal(0, Tap());
        book.GetComponent<MessageBook>()!._Close();
        Host.RunFor(0.5f);
        Assert.False(Kivamet._GamePause);
        Assert.Equal(1, Tap());
    }

    [Fact]
    public void The_guard_counts_engine_time_so_a_paused_game_does_not_hold_it()
    {
        Kivamet._ClickUiTime = Time.Now;
        Kivamet._GamePause = true; // the level clock stops; the guard does not
        float clock = LoadGame._TimeGame;
        Host.RunFor(0.45f);
        Assert.Equal(clock, LoadGame._TimeGame);
        Assert.Equal(1, Tap());
    }
}

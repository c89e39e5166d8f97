/*
 * Checks how a press and release on a world object become an action, and how the overlay for a
 * timed hold runs, completes or is cancelled. Target builds an object that counts its actions, and
 * Tap presses, waits and releases on it; a tap acts only if it is short, within reach of the local
 * player's camera, clear of a recent UI click and made with no window open. OpenHold adds a player
 * and a running overlay. Time moves only when the host is stepped, so frame counts decide the
 * exact limits.
 */
using Engine;

namespace Game.Tests.Items;

public sealed class CountingEvent : interactableObjectEvent
{
    /// <summary>
    /// The list is static and shared by all instances, which is what lets it show the order between
    /// them; a test has to clear it before use.
    /// </summary>
    public static readonly List<string> Order = new();
    public string Label = "";
    public override void _Action() => Order.Add(Label);
}

public class TapAndHoldTests : ItemsTest
{
    private const float Frame = 1f / 60f;

    public TapAndHoldTests()
    {
        StartGame();
        // start well clear of the UI-click guard at engine time 0
        Host.RunFor(1f);
    }

    private probeItem Target(Vector3 at)
    {
        var go = new GameObject("target");
        go.Transform.Position = at;
        var item = go.AddComponent<probeItem>();
        Host.Step();
        return item;
    }

    /// <summary>Presses, holds for the given frames, releases, then lets the action's delay pass.</summary>
    private void Tap(interactableObject target, int holdFrames)
    {
        target.OnPointerDown();
        Host.RunFrames(holdFrames);
        target.OnPointerUp();
        Host.RunFor(0.1f);
    }

    /// <summary>
    /// Both limits are inclusive. Twelve frames last 12/60 = 0.2 s and still count as a tap, while
    /// 13 last about 0.217 s and do not; likewise 3.0 units is within reach and 3.01 is not.
    /// </summary>
    [Theory]
    [InlineData(1, 2.0f, true)]
    [InlineData(12, 2.0f, true)]   // released exactly 0.2 s after the press
    [InlineData(13, 2.0f, false)]  // a long press
    [InlineData(1, 3.0f, true)]    // exactly at reach
    [InlineData(1, 3.01f, false)]  // beyond reach
    [InlineData(30, 5f, false)]
    public void TapTimingAndDistance(int holdFrames, float distance, bool acts)
    {
        SpawnPlayer(Vector3.Zero);
        var item = Target(new Vector3(0, 0, distance));
        Tap(item, holdFrames);
        Assert.Equal(acts ? 1 : 0, item.Actions);
    }

    [Fact]
    public void TheDistanceIsMeasuredFromThePlayersCamera()
    {
        var player = SpawnPlayer(Vector3.Zero);
        // Raising the camera by 1.6 makes the two distances differ: the item is 2.9 from the
        // camera but about 3.31 from the feet, so measuring from the feet would refuse the tap.
        player._cameraR!.LocalPosition = new Vector3(0, 1.6f, 0);
        // 2.9 units from the camera, but more than 3 from the player's feet
        var item = Target(new Vector3(0, 1.6f, 2.9f));
        Tap(item, 1);
        Assert.Equal(1, item.Actions);
    }

    [Fact]
    public void AClickOnAnItemInTheWorldPutsItIntoTheBackpack()
    {
        var player = SpawnPlayer(Vector3.Zero);
        // The tag makes the player's camera the main one; the click below goes through real mouse
        // input at the screen centre instead of calling the pointer methods.
        player.GetComponentInChildren<Camera>()!.GameObject.Tag = "MainCamera";
        var go = new GameObject("apple", typeof(BoxCollider));
        go.Transform.Position = new Vector3(0, 0, 2);
        var item = go.AddComponent<Objects>();
        item._Name = "apple";
        item._Count = 2;
        Host.Step();

        InputFeed.MouseMove(new Vector2(Screen.Width / 2f, Screen.Height / 2f));
        InputFeed.MouseButtonDown(0);
        Host.Step();
        InputFeed.MouseButtonUp(0);
        Host.RunFor(0.1f);
        Assert.Equal(2, BackPackService._GetItemCount("apple"));
        Assert.False(go);
    }

    [Fact]
    public void TheActionComesAfterItsDelay()
    {
        SpawnPlayer(Vector3.Zero);
        var item = Target(new Vector3(0, 0, 1));
        item.OnPointerDown();
        Host.Step();
        item.OnPointerUp();
        // The delay lies between these checks: two frames after the release, about 0.033 s,
        // nothing has happened, and after four, about 0.067 s, the action has run.
        Host.RunFrames(2);
        Assert.Equal(0, item.Actions);
        Host.RunFrames(2);
        Assert.Equal(1, item.Actions);
    }

    [Theory]
    [InlineData(0.3f, false)]
    [InlineData(0.4f, true)]
    public void ATapSoonAfterAUiClickIsTheSameClick(float releaseAfterClick, bool acts)
    {
        SpawnPlayer(Vector3.Zero);
        var item = Target(new Vector3(0, 0, 1));
        Kivamet._ClickUiTime = Time.Now;
        // One frame is held back because the press below takes a step, so the release falls
        // exactly the given time after the UI click. The guard still refuses at 0.3 s and no
        // longer at 0.4 s.
        Host.RunFor(releaseAfterClick - Frame);
        item.OnPointerDown();
        Host.Step();
        item.OnPointerUp();
        Host.RunFor(0.1f);
        Assert.Equal(acts ? 1 : 0, item.Actions);
    }

    [Fact]
    public void WorldTapsWaitWhileAWindowIsOpen()
    {
        SpawnPlayer(Vector3.Zero);
        var item = Target(new Vector3(0, 0, 1));
        Kivamet._openedWindows.Add(new GameObject("Window"));
        Tap(item, 1);
        Assert.Equal(0, item.Actions);
        Kivamet._openedWindows.Clear();
        Tap(item, 1);
        // The count is 1 and not 2, so the tap made while the window was open was dropped, not
        // kept for later.
        Assert.Equal(1, item.Actions);
    }

    [Fact]
    public void AnObjectHiddenDuringTheDelayDoesNotAct()
    {
        SpawnPlayer(Vector3.Zero);
        var item = Target(new Vector3(0, 0, 1));
        item.OnPointerDown();
        item.OnPointerUp();
        item.GameObject.SetActive(false);
        Host.RunFor(0.1f);
        // Showing the object again does not revive the pending action; hiding it cancelled that
        // for good.
        item.GameObject.SetActive(true);
        Host.RunFor(0.1f);
        Assert.Equal(0, item.Actions);
    }

    [Fact]
    public void WithNoPlayerAndNoCameraATapDoesNothing()
    {
        var item = Target(new Vector3(0, 0, 1));
        Tap(item, 1);
        Assert.Equal(0, item.Actions);
    }

    [Fact]
    public void WithoutALocalPlayerAMainCameraDoesNotMakeTapsReach()
    {
        // a menu or intro scene: a camera right next to the object, but no player
        var cam = new GameObject("Main Camera", typeof(Camera));
        cam.Tag = "MainCamera";
        var item = Target(new Vector3(0, 0, 1));
        // Confirms that a main camera exists, so the refusal below is due to the missing player.
        Assert.True(Camera.Main);
        Tap(item, 1);
        Assert.Equal(0, item.Actions);
    }

    [Fact]
    public void ExtraEventsRunInListOrder()
    {
        var item = Target(Vector3.Zero);
        // Running the events with none added must pass without an exception.
        item._Events_Action();
        CountingEvent.Order.Clear();
        foreach (var label in new[] { "first", "second" })
        {
            var e = item.GameObject.AddComponent<CountingEvent>();
            e.Label = label;
            item._AddEvents_Action(e);
        }
        item._Events_Action();
        Assert.Equal(new[] { "first", "second" }, CountingEvent.Order);
    }

    // ---- the hold overlay ----

    private (FPSController player, probeItem item, CanvasActionWithTimer overlay) OpenHold(float seconds)
    {
        var player = SpawnPlayer(Vector3.Zero);
        var item = Target(new Vector3(0, 0, 1));
        var overlay = CanvasActionWithTimer.Open(item, seconds, "hold")!;
        Assert.NotNull(overlay);
        return (player, item, overlay);
    }

    [Fact]
    public void AHoldFillsDownRunsTheTimedActionAndShowsTheMarkForASecond()
    {
        var (_, item, overlay) = OpenHold(2f);
        Host.RunFor(1f);
        // After 1 s of a 2 s hold, half of the time remains and the fill is 0.5.
        Assert.Equal(0.5f, overlay.progress!.FillAmount, 2);
        Assert.Equal("hold", overlay._Text!.Value);
        Assert.Equal(0, item.TimedActions);
        Assert.False(overlay._Good!.ActiveSelf);

        // The extra frame carries the clock past the end, so the result does not hang on rounding
        // at the exact moment.
        Host.RunFor(1f + Frame);
        Assert.Equal(1, item.TimedActions);
        Assert.True(overlay._Good!.ActiveSelf);
        Assert.False(overlay._Progress!.ActiveSelf);
        // The item lets go of the overlay as soon as the action has run, while the overlay itself
        // lives on for another second to show the mark.
        Assert.Null(item._CanvasActionWithTimer);
        Assert.True(overlay);

        Host.RunFor(1f + Frame);
        Assert.False(overlay);
        Assert.Equal(1, item.TimedActions);
    }

    /// <summary>
    /// A move of exactly 0.5 units is tolerated and 0.51 cancels. The player moves halfway through
    /// a 1 s hold, and the 0.6 s that follow reach past its end, so a hold that was not cancelled
    /// has time to complete.
    /// </summary>
    [Theory]
    [InlineData(0.5f, true)]
    [InlineData(0.51f, false)]
    public void WalkingAwayCancelsTheHold(float moved, bool completes)
    {
        var (player, item, overlay) = OpenHold(1f);
        Host.RunFor(0.5f);
        player.Transform.Position = new Vector3(moved, 0, 0);
        Host.RunFor(0.6f);
        Assert.Equal(completes ? 1 : 0, item.TimedActions);
        if (!completes)
        {
            Assert.False(overlay);
            // the object's handle reads as none, so a new tap can open a new hold
            Assert.False(item._CanvasActionWithTimer);
            Assert.True(CanvasActionWithTimer.Open(item, 1f) != overlay);
        }
    }

    [Fact]
    public void ASecondOpenWhileAHoldRunsMakesNoSecondOverlay()
    {
        var (_, item, overlay) = OpenHold(2f);
        Host.RunFor(0.5f);
        // The second call returns the running overlay and its 5 s are ignored: the action below
        // still comes just after the first hold's 2 s.
        Assert.True(CanvasActionWithTimer.Open(item, 5f, "again") == overlay);
        Assert.Single(EngineObject.FindObjectsOfType<CanvasActionWithTimer>());
        Host.RunFrames(2);
        // the click plays for each tap all the same
        Assert.Equal(2, SoundsPlayed(CanvasActionWithTimer.PathClickSound));
        Host.RunFor(1.5f + Frame);
        Assert.Equal(1, item.TimedActions);
    }

    [Fact]
    public void AHoldOnADestroyedObjectStillShowsTheMarkButActsOnNothing()
    {
        var (_, item, overlay) = OpenHold(1f);
        // The overlay keeps its own clock, so it runs to the end and closes as usual without its
        // target.
        EngineObject.Destroy(item.GameObject);
        Host.RunFor(1f + Frame);
        Assert.True(overlay._Good!.ActiveSelf);
        Host.RunFor(1f + Frame);
        Assert.False(overlay);
    }

    [Fact]
    public void AHoldEndingInTheFrameThePlayerLeavesStillCompletesOnce()
    {
        var (player, item, overlay) = OpenHold(0.5f);
        // 29 frames are about 0.483 s of the 0.5 s hold, so the next frame both completes it and
        // finds the player 2 units away. Completion wins and counts once, but leaving also closes
        // the overlay at once instead of after its second with the mark.
        Host.RunFrames(29);
        player.Transform.Position = new Vector3(2, 0, 0);
        Host.RunFrames(3);
        Assert.Equal(1, item.TimedActions);
        Assert.False(overlay);
    }
}

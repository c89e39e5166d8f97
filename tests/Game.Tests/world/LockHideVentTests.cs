/*
 * Tests what a tap does to a lock that needs a key, a hiding spot and a ventilation grille that
 * needs a crowbar. The constructor starts a level with the player at the origin; Lock, Spot and
 * Vent each build one object near the player and step the host so that it has started before a
 * test calls _Action. Held, the backpack and Kivamet's static fields set the conditions. Outcomes
 * are read from notices, played sounds, State, captured messages and whether the object still
 * exists.
 */
using System.Text;
using Engine;

namespace Game.Tests.Escape;

public class LockHideVentTests : WorldTest
{
    private readonly UITestDriver _ui;
    private FPSController _player = null!;

    public LockHideVentTests()
    {
        _ui = new UITestDriver(Host);
        StartLevel();
        _player = SpawnPlayer(Vector3.Zero);
    }

    /// <summary>
    /// The setup callback runs before the first step, so parts it hands over, such as _Key and
    /// _Lock, are in place when the lock starts.
    /// </summary>
    private LockByKey Lock(float timerUnlock = 0f, int id = 41, Action<LockByKey>? setup = null)
    {
        var go = ModelBuilder.Primitive(PrimitiveKind.Box, "LockBlue", null, new Vector3(0, 1, 1.5f), Vector3.One, Color.White);
        WithId(go, id);
        var l = go.AddComponent<LockByKey>();
        l._name = "key_blue";
        l._timerUnlock = timerUnlock;
        setup?.Invoke(l);
        Host.Step();
        return l;
    }

    /// <summary>
    /// Counts the holds in progress, one overlay each; the template is left out because it is not a
    /// running hold.
    /// </summary>
    private static int Overlays() => EngineObject.FindObjectsOfType<CanvasActionWithTimer>().Count(o => !o.GameObject.IsTemplate);

    /// <summary>
    /// Text 31 belongs to having no key at all, 100 to having it in the backpack but not in the
    /// hand, whether the hand is empty or holds something else. "Key_blue" with a capital does not
    /// pass for "key_blue".
    /// </summary>
    [Theory]
    [InlineData("", 0, 31)]
    [InlineData("", 1, 100)]
    [InlineData("key_green", 1, 100)]
    [InlineData("Key_blue", 0, 31)]
    public void Without_the_key_in_the_hand_the_lock_says_why_once_and_clicks_each_time(string held, int inBackpack, int textId)
    {
        var l = Lock();
        Held = held;
        if (inBackpack > 0) BackPackService._AddItem("key_blue", inBackpack, true, 10000);
        // Three taps make three clicks but one notice, so a repeated message is held back while
        // the sound is not.
        for (int i = 0; i < 3; i++) { l._Action(); Host.Step(); }
        Assert.Equal(new[] { FrameworkText(textId) }, Notices());
        Assert.Equal(0, Overlays());
        Assert.Equal(3, Played("clickObject"));
        Assert.Equal(0, l.State);
    }

    [Fact]
    public void With_the_key_held_a_second_tap_makes_no_second_hold_and_stepping_away_cancels_it()
    {
        var l = Lock();
        Held = "key_blue";
        l._Action();
        Host.RunFor(1f);
        l._Action();
        Host.Step();
        Assert.Equal(1, Overlays());
        Assert.Equal(2, Played("clickObject"));

        // A sideways step of 0.6 is enough to break off the hold. The 3 s that follow would have
        // completed it, so the lock still standing shows that it was cancelled and not merely
        // hidden.
        _player.Transform.Position = new Vector3(0.6f, 0, 0);
        Host.Step();
        Host.Step();
        Assert.Equal(0, Overlays());
        Host.RunFor(3f);
        Assert.True(l);
        Assert.Equal(0, l.State);

        // a later tap starts a new full hold
        l._Action();
        // The hold takes 3 s: the lock stands at 2.9 s and is gone just after 3.05 s. The second
        // spent on the first hold is not credited, or it would have opened near 2 s.
        Host.RunFor(2.9f);
        Assert.True(l);
        Host.RunFor(0.15f);
        Host.Step();
        Assert.False(l);
    }

    [Fact]
    public void An_instant_lock_online_vanishes_and_tells_the_room_once_and_a_tap_after_opening_does_nothing()
    {
        using var web = Online.OnlineCapture.Start(Host, playerId: 3);
        var l = Lock(id: 57);
        Held = "key_blue";
        l._Action();
        Host.RunFor(3.05f);
        // With _timerUnlock at 0 the state turns 1 as soon as the hold ends. The tap below must
        // then add no click and no second message.
        Assert.Equal(1, l.State);
        int clicks = Played("clickObject");
        l._Action();
        Host.Step();
        Assert.Equal(clicks, Played("clickObject"));
        Assert.False(l);
        var sent = Assert.Single(web.Sent(107));
        // Decoding starts after the leading byte. In the JSON, i is the id given to Lock and d is
        // a JSON text of its own, which is why its quotes are escaped.
        Assert.Equal("{\"i\":57,\"d\":\"{\\\"s\\\":1}\"}", Encoding.UTF8.GetString(sent, 1, sent.Length - 1));
    }

    [Fact]
    public void Offline_nothing_is_sent()
    {
        using var web = Online.OnlineCapture.Start(Host, playerId: 3);
        // connected, but no connection id assigned yet
        WebManager.playerId = -1;
        // With playerId at -1 the lock still opens after the usual hold; just the message to the
        // room is left out.
        var l = Lock();
        Held = "key_blue";
        l._Action();
        Host.RunFor(3.1f);
        Assert.False(l);
        WebManager.playerId = 3;
        Assert.Empty(web.Sent(107));
    }

    [Fact]
    public void A_timed_lock_shows_its_key_drops_its_parts_after_the_wait_and_sends_nothing()
    {
        using var web = Online.OnlineCapture.Start(Host, playerId: 3);
        var key = new GameObject("Key");
        var shackle = new GameObject("Shackle");
        var l = Lock(timerUnlock: 2f, setup: l =>
        {
            key.Transform.SetParent(l.Transform, false);
            shackle.Transform.SetParent(l.Transform, false);
            shackle.Transform.LocalPosition = new Vector3(0, 0.4f, 0);
            l._Key = key;
            // The null entry makes the lock pass over an empty slot when it drops its parts.
            l._Lock = new List<GameObject?> { shackle, null };
        });
        // A new object is active, so it was the lock's start that hid the key.
        Assert.False(key.ActiveSelf);

        Held = "key_blue";
        l._Action();
        // The hold ends at 3 s, which shows the key, and _timerUnlock adds 2 s: at 3.05 s the lock
        // still stands, at 5.05 s it is gone.
        Host.RunFor(3.05f);
        Assert.True(key.ActiveSelf);
        Assert.True(l);
        Host.RunFor(2f);
        Assert.False(l);
        Assert.True(shackle);
        // The shackle has to be detached before the lock is destroyed, since children go with
        // their parent. Its world position is kept: lock (0, 1, 1.5) plus offset (0, 0.4, 0) gives
        // (0, 1.4, 1.5).
        Assert.Null(shackle.Transform.Parent);
        // where it was under the lock (it has only begun to fall)
        Assert.InRange(Vector3.Distance(new Vector3(0, 1.4f, 1.5f), shackle.Transform.Position), 0f, 0.05f);
        Assert.NotNull(shackle.GetComponent<Rigidbody>());
        Assert.Equal(7f, shackle.GetComponent<DestroyObjectDistance>()!._Distance);
        Assert.Empty(web.Sent(107));

        // Moves the player more than 11 units from the shackle, beyond the distance of 7 at which
        // it removes itself.
        _player.Transform.Position = new Vector3(0, 0, -10);
        Host.Step();
        Host.Step();
        Assert.False(shackle);
    }

    /// <summary>
    /// What counts is that s can be read as a number, even from a string: 0 removes the lock just
    /// as 1 does. A word, a missing s, text that is no JSON and an array leave it standing without
    /// an exception.
    /// </summary>
    [Theory]
    [InlineData("{\"s\":1}", true)]
    [InlineData("{\"s\":0}", true)]
    [InlineData("{\"s\":\"1\"}", true)]
    [InlineData("{\"s\":\"x\"}", false)]
    [InlineData("{}", false)]
    [InlineData("not json", false)]
    [InlineData("[1]", false)]
    public void A_state_from_the_room_removes_the_lock_whatever_its_number_and_a_malformed_one_is_ignored(string data, bool removed)
    {
        var l = Lock();
        l.SyncData(data);
        Host.Step();
        Assert.Equal(!removed, (bool)l);
    }

    /// <summary>
    /// CanvasControll is created as well, because hiding switches its object off and the tests
    /// reach it through its instance. The step lets the spot start, which turns its camera off.
    /// </summary>
    private (HideTo Spot, Camera View) Spot()
    {
        var spot = Make<HideTo>("Wardrobe", new Vector3(1, 1, 0));
        // the scenes keep the spot's camera on a hidden object
        var view = new GameObject("WardrobeView").AddComponent<Camera>();
        view.GameObject.SetActive(false);
        spot._Camera = view;
        new GameObject("CanvasControll").AddComponent<CanvasControll>();
        Host.Step();
        return (spot, view);
    }

    [Fact]
    public void Hiding_takes_the_player_out_of_sight_with_the_spots_view_and_coming_out_locks_the_cursor_and_saves()
    {
        int saves = 0;
        var realSave = GameServices.SaveGame;
        // Counts the saves and still passes them on to the delegate that was set before. The field
        // is static, so it is put back at the end for the tests that follow.
        GameServices.SaveGame = () => { saves++; realSave?.Invoke(); };
        var (spot, view) = Spot();
        Assert.False(view.Enabled);
        spot._Action();
        Host.RunFor(0.1f);
        Assert.Equal("hide", Kivamet._StatePlayer);
        Assert.False(CanvasControll.instance!.GameObject.ActiveSelf);
        Assert.True(view.Enabled);
        // The camera sits on an inactive object, so enabling the component alone would show
        // nothing; hiding has to activate the object too.
        Assert.True(view.GameObject.ActiveInHierarchy);
        Assert.True(CanvasHide.instance);
        // The hide window is listed among the opened windows yet does not pause the game, so the
        // level runs on around a hidden player.
        Assert.Contains(CanvasHide.instance!.GameObject, Kivamet._openedWindows);
        Assert.False(Kivamet._GamePause);
        Host.Step();
        Assert.Equal(CursorLockMode.None, Cursor.LockState);

        _ui.Click("ButtonShowMe");
        Host.Step();
        Assert.Equal("normal", Kivamet._StatePlayer);
        Assert.True(CanvasControll.instance!.GameObject.ActiveSelf);
        Assert.False(view.Enabled);
        Assert.Null(CanvasHide.instance);
        // The window must leave the list on coming out, because a spot ignores taps while a window
        // is listed there.
        Assert.Empty(Kivamet._openedWindows);
        Assert.Equal(CursorLockMode.Locked, Cursor.LockState);
        // Going in and coming out make one save between them.
        Assert.Equal(1, saves);
        GameServices.SaveGame = realSave;
    }

    [Fact]
    public void A_hidden_player_does_not_walk_with_W_held_and_walks_again_after_coming_out()
    {
        LoadScene("HideWalk", _ =>
        {
            new GameObject("Bootstrap", typeof(LoadGame));
            ModelBuilder.Primitive(PrimitiveKind.Box, "Floor", null, new Vector3(0, -0.05f, 0), new Vector3(30, 0.1f, 30), Color.White).AddComponent<BoxCollider>();
        });
        Host.RunFor(1f);
        // This scene brings its own player through LoadGame, so it is taken from Kivamet and not
        // from _player, which belongs to the constructor's level.
        var player = Kivamet._FPSController!;
        var (spot, _) = Spot();
        // W is already down and the player walking when the spot is tapped, so hiding has to stop
        // a movement under way and not just refuse a new one.
        InputFeed.KeyDown(KeyCode.W);
        Host.RunFor(0.3f);
        spot._Action();
        Host.RunFor(0.1f);
        Assert.Equal("hide", Kivamet._StatePlayer);
        var at = player.Transform.Position;
        Host.RunFor(1f);
        Assert.InRange(Vector3.Distance(at, player.Transform.Position), 0f, 0.05f);
        // nor with W pressed anew while hidden
        InputFeed.KeyUp(KeyCode.W);
        Host.Step();
        InputFeed.KeyDown(KeyCode.W);
        Host.RunFor(1f);
        Assert.InRange(Vector3.Distance(at, player.Transform.Position), 0f, 0.05f);
        CanvasHide.instance!._ShowMe();
        // W is released and pressed again after coming out, so the walk that follows comes from a
        // fresh key press.
        InputFeed.KeyUp(KeyCode.W);
        Host.Step();
        InputFeed.KeyDown(KeyCode.W);
        Host.RunFor(1f);
        InputFeed.KeyUp(KeyCode.W);
        Assert.True(Vector3.Distance(at, player.Transform.Position) > 1f);
    }

    [Fact]
    public void Coming_out_on_mobile_leaves_the_cursor_free()
    {
        Kivamet._Device = "mobile";
        var (spot, _) = Spot();
        spot._Action();
        Host.RunFor(0.1f);
        CanvasHide.instance!._ShowMe();
        Host.Step();
        Assert.Equal(CursorLockMode.None, Cursor.LockState);
    }

    [Theory]
    [InlineData("window")]
    [InlineData("dead")]
    [InlineData("win")]
    [InlineData("ui click")]
    public void A_spot_tapped_with_a_window_open_a_player_not_normal_or_world_taps_blocked_changes_nothing(string why)
    {
        var (spot, view) = Spot();
        // "dead" and "win" are used directly as player states in the default branch; the other two
        // leave the state as it is and block the tap by a listed window or by the canvas.
        switch (why)
        {
            case "window": Kivamet._openedWindows.Add(new GameObject("SomeWindow")); break;
            case "ui click": CanvasControll.instance!._BlockClick3DWorld(); break;
            default: Kivamet._StatePlayer = why; break;
        }
        spot._Action();
        Host.RunFor(0.1f);
        Assert.NotEqual("hide", Kivamet._StatePlayer);
        Assert.False(view.Enabled);
        Assert.Null(CanvasHide.instance);
    }

    /// <summary>
    /// The collider is handed to the vent before its first step, and the same reference lets a test
    /// read its size after the push.
    /// </summary>
    private VentilationObject Vent()
    {
        var go = ModelBuilder.Primitive(PrimitiveKind.Box, "Grille", null, new Vector3(0, 0.5f, 2f), new Vector3(1, 1, 0.1f), Color.White);
        var vent = go.AddComponent<VentilationObject>();
        vent._BoxCollider = go.AddComponent<BoxCollider>();
        Host.Step();
        return vent;
    }

    /// <summary>
    /// Text 39 means that there is no crowbar at all, 40 that it is in the backpack but not in the
    /// hand. The 3 s wait is twice the time a pushed grille takes to go, so a removal started by
    /// mistake would show.
    /// </summary>
    [Theory]
    [InlineData("", 0, 39)]
    [InlineData("", 1, 40)]
    [InlineData("axe", 1, 40)]
    public void A_vent_without_the_crowbar_in_the_hand_says_why_once_and_stays(string held, int inBackpack, int textId)
    {
        var vent = Vent();
        Held = held;
        if (inBackpack > 0) BackPackService._AddItem("crowbar", 1, false, 10000);
        vent._Action();
        vent._Action();
        Host.RunFor(3f);
        Assert.True(vent);
        Assert.Equal(0, vent.State);
        Assert.Equal(new[] { FrameworkText(textId) }, Notices());
    }

    [Fact]
    public void The_crowbar_pushes_the_grille_away_from_the_player_and_it_goes_1_5_s_of_play_later()
    {
        var vent = Vent();
        Held = "crowbar";
        vent._Action();
        Assert.Equal(1, vent.State);
        // The collider shrinks within the tap itself, before any step has run.
        Assert.Equal(new Vector3(0.9f, 0.9f, 0.9f), vent._BoxCollider!.Size);
        Host.Step();
        Assert.Equal(1, Played("ReshetkaSound"));
        Host.RunFor(0.3f);
        // The player stands at z = 0 and the grille at z = 2, so away from the player means a
        // growing z.
        Assert.True(vent.Transform.Position.Z > 2.05f);
        // the time stands still while a window pauses the game
        Kivamet._GamePause = true;
        Host.RunFor(3f);
        Assert.True(vent);
        Kivamet._GamePause = false;
        // Play time adds up to about 1.4 s here and 1.6 s after the next run, on either side of
        // 1.5 s; the 3 s under pause do not count.
        Host.RunFor(1.1f);
        Assert.True(vent);
        Host.RunFor(0.2f);
        Assert.False(vent);
        // A tap that arrives after the grille is destroyed must not throw.
        vent._Action();
    }
}

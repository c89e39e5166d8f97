/*
 * Runs a door through simulated frames and checks its yaw, Open flag, collider, sound and the kind
 * 107 messages that leave the client. Each test builds a door with MakeDoor, starts a swing by a
 * tap, a direct open or close call, a bot entering the trigger or a state from the room, then
 * advances Host far enough for the swing to end. Tests that look at traffic call Online before
 * MakeDoor, and Dispose closes that capture ahead of the base class.
 */
using System.Text;
using Engine;

namespace Game.Tests.Items;

public class DoorTests : WorldObjectsTest
{
    /// <summary>
    /// The id ends up as "i" in the door's messages, so the expected JSON holds 12. The sphere
    /// around (0, 0, 1.5) is the zone bots walk into, while the box is the solid collider that the
    /// swing switches off.
    /// </summary>
    private Door MakeDoor(float yaw = 0f, float angle = 90f, int id = 12)
    {
        var go = new GameObject("Door", typeof(BoxCollider), typeof(SphereCollider));
        go.Transform.Position = new Vector3(0, 0, 1.5f);
        go.Transform.Rotation = Mathx.Euler(0, yaw, 0);
        var trigger = go.GetComponent<SphereCollider>()!;
        trigger.IsTrigger = true;
        trigger.Radius = 1f;
        go.AddComponent<ObjectId>()._id = id;
        var door = go.AddComponent<Door>();
        door.Angle = angle;
        // One step lets the door finish starting up, so tests can read _boxCollider or tap it
        // straight away.
        Host.Step();
        return door;
    }

    private Online.OnlineCapture? _online;

    /// <summary>
    /// Keeps the capture for Dispose as well as returning it. Call it once per test, since a second
    /// call would overwrite the first capture and leave it undisposed.
    /// </summary>
    private Online.OnlineCapture Online(int connection) => _online = Game.Tests.Online.OnlineCapture.Start(Host, connection);

    public override void Dispose()
    {
        _online?.Dispose();
        base.Dispose();
    }

    /// <summary>
    /// Wrapping makes a negative angle comparable: a door turned to -100 reads as 260.
    /// </summary>
    private static float Yaw(Door d) => Mathx.Wrap360(d.Transform.EulerAngles.Y);

    /// <summary>
    /// The first byte is the message kind, 0x6B being the 107 the tests filter by; the rest is
    /// UTF-8 JSON.
    /// </summary>
    private static string Sent(byte[] m)
    {
        Assert.Equal(0x6B, m[0]);
        return Encoding.UTF8.GetString(m, 1, m.Length - 1);
    }

    [Fact]
    public void A_tap_swings_the_door_open_in_a_tenth_of_a_second_with_its_collider_off_and_tells_the_room()
    {
        var web = Online(4);
        var door = MakeDoor();
        var solid = door.GetComponent<BoxCollider>()!;
        Assert.Same(solid, door._boxCollider);

        door._Action();
        Host.RunFrames(4); // past the 0.05 s wait, into the swing
        Assert.True(door.Open);
        Assert.False(solid.Enabled);
        Assert.InRange(Yaw(door), 1f, 89f);
        // The wait of 0.05 s and the swing of 0.1 s are both over by now, so the yaw is final and
        // the collider is back on.
        Host.RunFor(0.12f);
        Assert.True(solid.Enabled);
        Assert.Equal(90f, Yaw(door), 3);
        // "d" is itself JSON packed in a string, hence the doubled escapes: s is 1 for open and p
        // is the sender's connection, 4. Single also proves that one tap sends one message.
        Assert.Equal("{\"i\":12,\"d\":\"{\\\"s\\\":1,\\\"p\\\":4}\"}", Sent(web.Sent(107).Single()));

        door._Action();
        Host.RunFor(0.25f);
        Assert.False(door.Open);
        Assert.Equal(0f, Yaw(door), 3);
        Assert.Equal("{\"i\":12,\"d\":\"{\\\"s\\\":0,\\\"p\\\":4}\"}", Sent(web.Sent(107)[1]));
    }

    /// <summary>
    /// The capture is running, so only the missing player id can keep the toggle from being
    /// announced.
    /// </summary>
    [Fact]
    public void Offline_the_toggle_stays_local()
    {
        var web = Online(4);
        // connected, but the server has not given this client an id yet
        WebManager.playerId = -1;
        var door = MakeDoor();
        door._Action();
        Host.RunFor(0.3f);
        Assert.True(door.Open);
        WebManager.playerId = 4;
        Assert.Empty(web.Sent(107));
    }

    [Fact]
    public void A_door_sound_starts_only_while_none_of_its_own_plays()
    {
        var door = MakeDoor();
        door._OpenDoor();
        Host.Step();
        Assert.True(door._sound);
        // Closing while the opening sound still plays must not start a second one, so the count
        // stays at 1 until _sound turns false.
        door._CloseDoor();
        Host.Step();
        Assert.Equal(1, Played(Door.PathSound));

        Host.RunFor(1.5f);
        Assert.False(door._sound);
        door._OpenDoor();
        Host.Step();
        Assert.Equal(2, Played(Door.PathSound));
    }

    /// <summary>
    /// 350 + 20 = 370, which wraps to 10. Sampling each frame catches a swing that ends correctly
    /// but turns back through 180; the bounds leave 0.1 degree of tolerance on both sides.
    /// </summary>
    [Fact]
    public void A_door_closed_at_350_opens_forward_through_0_to_10()
    {
        var door = MakeDoor(yaw: 350f, angle: 20f);
        door._Action();
        var seen = new List<float>();
        for (int i = 0; i < 12; i++) { Host.Step(); seen.Add(Yaw(door)); }
        Assert.All(seen, y => Assert.True(y >= 349.9f || y <= 10.1f, $"yaw {y} went the long way"));
        Assert.Equal(10f, Yaw(door), 3);
    }

    [Theory]
    [InlineData("Bot", true)]
    [InlineData("BotEnemy", true)]
    [InlineData("Pet", true)]
    [InlineData("Player", false)]
    [InlineData("Untagged", false)]
    public void A_bot_walking_in_pushes_the_door_open_and_it_shuts_half_a_second_later(string tag, bool opens)
    {
        var web = Online(4);
        var door = MakeDoor();
        var bot = new GameObject("bot", typeof(SphereCollider)) { Tag = tag };
        // Starts well outside the trigger of radius 1 and steps once there, so the next move
        // counts as an entry.
        bot.Transform.Position = new Vector3(6, 0, 1.5f);
        Host.Step();
        bot.Transform.Position = new Vector3(0.5f, 0, 1.5f);
        Host.Step();

        // Checks at about 0.15, 0.4 and 0.65 s: swung open, still held open, shut again. For the
        // other tags the yaw is 0 at all three.
        Host.RunFor(0.15f);
        Assert.Equal(opens ? 90f : 0f, Yaw(door), 3);
        Assert.Equal(opens, door.Open);
        Host.RunFor(0.25f);
        Assert.Equal(opens ? 90f : 0f, Yaw(door), 3);
        Host.RunFor(0.25f);
        Assert.Equal(0f, Yaw(door), 3);
        Assert.False(door.Open);
        // Swings caused by a bot are not announced to the room.
        Assert.Empty(web.Sent(107));
    }

    [Fact]
    public void A_bot_shuts_a_door_the_player_left_open()
    {
        var door = MakeDoor();
        door._Action();
        Host.RunFor(0.3f);
        Assert.True(door.Open);
        // This bot appears inside the trigger of a door that is already open; its visit still ends
        // with the door shut.
        var bot = new GameObject("bot", typeof(SphereCollider)) { Tag = "Bot" };
        bot.Transform.Position = new Vector3(0.5f, 0, 1.5f);
        Host.RunFor(0.8f);
        Assert.False(door.Open);
        Assert.Equal(0f, Yaw(door), 3);
    }

    [Theory]
    [InlineData("{\"s\":1,\"p\":7}", false, true)]   // another player opened it
    [InlineData("{\"s\":1,\"p\":4}", false, false)]  // this client's own message
    [InlineData("{\"p\":7}", true, false)]           // no state: closed
    [InlineData("{\"s\":1,\"p\":7}", true, true)]    // already open: stays open
    [InlineData("{\"s\":0,\"p\":7}", true, false)]
    public void States_from_the_room_swing_the_door_to_them(string data, bool openBefore, bool openAfter)
    {
        var web = Online(4);
        var door = MakeDoor();
        if (openBefore)
        {
            // Opens directly instead of tapping, because a tap would send a 107 message and spoil
            // the check for no traffic below.
            door._OpenDoor();
            Host.RunFor(0.2f);
        }
        door.SyncData(data);
        Host.RunFor(0.2f);
        Assert.Equal(openAfter, door.Open);
        Assert.Equal(openAfter ? 90f : 0f, Yaw(door), 3);
        Assert.Empty(web.Sent(107));
    }

    /// <summary>
    /// Covers text that is not JSON, a wrong root type, wrong field types and a cut-off object.
    /// Each must leave the door shut and log a warning instead of throwing.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("not json")]
    [InlineData("[1,2]")]
    [InlineData("{\"s\":\"open\",\"p\":7}")]
    [InlineData("{\"s\":1,\"p\":\"x\"}")]
    [InlineData("{\"s\":1,")]
    public void A_malformed_state_is_logged_and_ignored(string data)
    {
        Online(4);
        var door = MakeDoor();
        door.SyncData(data);
        Host.RunFor(0.2f);
        Assert.False(door.Open);
        Assert.Equal(0f, Yaw(door), 3);
        Assert.True(Debug.Contains("state message ignored", LogLevel.Warning));
    }

    [Fact]
    public void Taps_wait_for_open_windows_and_the_ui_click_block()
    {
        var door = MakeDoor();
        Kivamet._openedWindows.Add(new GameObject("window"));
        door._Action();
        Host.RunFor(0.3f);
        Assert.False(door.Open);
        // The window list is static, so it has to be emptied or it would also block the second tap
        // and hide what the click block does.
        Kivamet._openedWindows.Clear();

        var controls = new GameObject("controls").AddComponent<CanvasControll>();
        Host.Step();
        controls._BlockClick3DWorld();
        door._Action();
        // Twice as long as a full swing, so a door that is still shut means the tap was refused
        // and not merely slow.
        Host.RunFor(0.3f);
        Assert.False(door.Open);
    }

    /// <summary>
    /// Unlike a tap, which already reports Open in mid-swing, these two calls change the flag only
    /// once the door has arrived.
    /// </summary>
    [Fact]
    public void The_open_and_close_operations_set_the_state_when_the_swing_ends()
    {
        var door = MakeDoor(angle: -100f);
        door._OpenDoor();
        Host.Step();
        Assert.False(door.Open);
        Host.RunFor(0.15f);
        Assert.True(door.Open);
        Assert.Equal(260f, Yaw(door), 3);
        door._CloseDoor();
        Host.Step();
        Assert.True(door.Open);
        Host.RunFor(0.15f);
        Assert.False(door.Open);
        Assert.Equal(0f, Yaw(door), 3);
    }
}

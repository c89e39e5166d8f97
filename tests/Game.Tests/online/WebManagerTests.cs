/*
 * Runs the online session against an in-process server and checks both ends: the bytes the server
 * receives and the static state that incoming messages leave in WebManager, Kivamet, PlayerSkills
 * and MoneyManager. StartSession has to come first, and GiveId before any test that expects a
 * send, because sends are dropped until the client has an id. Deliver then feeds a server message
 * in, and Server.Next or NextOfKind picks up what went out. A message starts with its kind byte;
 * those with a JSON body carry it after one or two head bytes.
 */
using System.Text;
using Engine;
using Game;
using Protocol;

namespace Game.Tests.Online;

public class WebManagerTests : OnlineTest
{
    /// <summary>
    /// The head length depends on the kind: the tests pass 2 for kinds 9, 13 and 14, and 1 for 106
    /// and 110. A wrong head leaves a stray byte before the brace, and the exact string comparison
    /// fails.
    /// </summary>
    private static string Json(byte[] m, int head) => Encoding.UTF8.GetString(m, head, m.Length - head);

    private static byte[] Reply(string json) => [14, .. Encoding.UTF8.GetBytes(json)];

    [Fact]
    public void The_session_check_is_answered_with_one_secure_session_id_for_the_process()
    {
        WebManager.playerIdGlobal = "and_x";
        StartSession();
        GiveId(4);
        // The check is sent twice because the session id is random: only two equal answers show
        // that it is made once and kept. The pattern below then fixes its form at fifteen letters
        // or digits.
        Deliver([13, 1]);
        Deliver([13, 1]);
        var first = Json(Server.Next(m => m[0] == 13 && m[1] == 2)!, 2);
        var second = Json(Server.Next(m => m[0] == 13 && m[1] == 2)!, 2);
        Assert.Equal(first, second);
        Assert.Matches("^\\{\"p\":\"and_x\",\"s\":\"[A-Za-z0-9]{15}\"\\}$", first);
    }

    [Fact]
    public void The_hello_goes_out_only_in_a_scene_with_a_player_registry()
    {
        WebManager.playerIdGlobal = "and_x";
        Kivamet._NickNamePlayer = "Neo";
        StartSession();
        GiveId(4);
        // The null result needs a real wait, here 300 ms, as a hello that was merely slow would
        // otherwise pass for one not sent.
        Assert.Null(Server.Next(m => m[0] == 9, 300));

        new GameObject("WebPlayersManager").AddComponent<WebPlayersManager>();
        Host.Step();
        // The id is delivered again now that the registry exists, and this time the hello follows.
        GiveId(4);
        Assert.Equal("{\"p\":\"and_x\",\"n\":\"Neo\",\"b\":\"" + Application.Version + "\"}", Json(Server.NextOfKind(9)!, 2));
    }

    [Fact]
    public void A_second_login_opens_one_notice_that_returns_to_the_menu_after_ten_seconds()
    {
        StartSession();
        Deliver([13, 3]);
        Host.Step();
        var notice = CanvasMoreLogins.instance;
        Assert.True(notice);
        // Subcodes 3 and 4 both raise the notice. While one is open the second message must leave
        // it in place, or the countdown would start over.
        Deliver([13, 4]);
        Host.Step();
        Assert.Same(notice, CanvasMoreLogins.instance);
        Assert.Single(EngineObject.FindObjectsOfType<CanvasMoreLogins>());
        Host.RunFor(9.5f);
        // With about half a second of the ten left the text already reads 0, so the scene change
        // is awaited separately, with up to two seconds to spare.
        Assert.Equal("0", notice!._Text!.Value);
        Host.RunUntil(() => SceneManager.ActiveScene.Name == "Main", 2f);
        Assert.Equal("Main", SceneManager.ActiveScene.Name);
    }

    [Fact]
    public void The_server_time_runs_on_from_its_arrival()
    {
        var now = new DateTime(2030, 1, 1, 0, 0, 0, DateTimeKind.Utc);
        // The local clock is pinned to 2030, far from the 2024 server time, so a result that
        // leaned on the local date instead of the time elapsed would stand out.
        Time.UtcOverride = () => now;
        try
        {
            StartSession();
            // Five fields, the seconds missing: the message is ignored and serverTime keeps its
            // MinValue.
            Deliver(Encoding.UTF8.GetBytes("h2024#4#1#23#59"));
            Assert.Equal(DateTime.MinValue, WebManager.serverTime);
            Deliver(Encoding.UTF8.GetBytes("h2024#4#1#23#59#30"));
            Assert.Equal(new DateTime(2024, 4, 1, 23, 59, 30, DateTimeKind.Utc), WebManager.serverTime);
            // 23:59:30 on 1 April plus 90 seconds is 00:01:00 on 2 April: the seconds part is 0,
            // and day-hour-minute reads 2-0-1, without leading zeros.
            now = now.AddSeconds(90);
            Assert.Equal(0, WebManager.GetServerTimeInSeconds());
            Assert.Equal("2-0-1", WebManager.GetServerTimeDayHourMinute());
        }
        finally { Time.UtcOverride = null; }
    }

    [Fact]
    public void Time_and_account_data_are_asked_for_every_two_seconds_until_they_arrive()
    {
        WebManager.playerIdGlobal = "and_x";
        StartSession();
        GiveId(4);
        // 4.1 seconds hold two full two-second intervals, hence two time requests are expected
        // below.
        Host.RunFor(4.1f);
        Assert.NotNull(Server.NextOfKind(104));
        Assert.NotNull(Server.NextOfKind(104));
        Assert.Equal("{\"user_id\":\"and_x\"}", Json(Server.NextOfKind(14)!, 2));
        Deliver(ServerTimeFrame.Encode(DateTime.UtcNow));
        Deliver(Reply("{\"action\":\"user_stats\",\"skills\":[],\"score\":0,\"clan\":null}"));
        // Requests sent before the two answers arrived may still sit in the collection; they are
        // drained so that the last check sees only new ones.
        while (Server.Received.TryTake(out _)) { }
        Host.RunFor(4.1f);
        Assert.Null(Server.Next(m => m[0] is 104 or 14, 300));
    }

    [Fact]
    public void Account_data_sets_skills_clan_money_and_the_ban_with_its_nickname()
    {
        StartSession();
        GiveId(6);
        // A clan is set beforehand so that the null clan in the reply has something to clear: the
        // id must go from 9 to -1.
        Kivamet._ClanIdPlayer = 9;
        // Edge values on purpose: money of -5 must end as 0, and the score is stored as a skill
        // named "leaderboard" beside the listed ones.
        Deliver(Reply("{\"action\":\"user_stats\",\"skills\":[{\"name\":\"herbalism\",\"value\":3}],\"score\":12,\"clan\":null," +
            "\"money\":-5,\"ban_status\":1,\"ban_hours_left\":2,\"account_age_hours\":50}"));
        Assert.Equal(3, PlayerSkills.GetSkillValue("herbalism"));
        Assert.Equal(12, PlayerSkills.GetSkillValue("leaderboard"));
        Assert.Equal(-1, Kivamet._ClanIdPlayer);
        Assert.Equal(0, MoneyManager._GetMoney());
        Assert.True(WebManager._IsBanned);
        Assert.Equal(2, WebManager._hoursLeft);
        Assert.Equal(50, WebManager.playerAgeHours);
        Assert.True(PlayerSkills.isGet);
        // The ban also goes out to the server as a nickname change under the player's own id, 6.
        Assert.Equal("{\"a\":\"s\",\"i\":6,\"n\":\"-=Ban=-\"}", Json(Server.NextOfKind(110)!, 1));

        // This action carries the ban status alone, and a 0 lifts the ban without a fresh
        // user_stats reply.
        Deliver(Reply("{\"action\":\"user_ban\",\"ban_status\":0}"));
        Assert.False(WebManager._IsBanned);
    }

    [Fact]
    public void A_clan_object_and_a_room_confirmation_are_taken_over()
    {
        StartSession();
        Deliver(Reply("{\"action\":\"user_stats\",\"skills\":[],\"score\":0,\"clan\":{\"id\":4,\"name\":\"Owls\",\"role\":\"admin\"}}"));
        Assert.Equal((4, "Owls", "admin"), (Kivamet._ClanIdPlayer, Kivamet._ClanNamePlayer, Kivamet._ClanRolePlayer));
        Deliver(ServerMessages.RoomConfirm("City"));
        Assert.Equal("City", WebManager._RoomReceived);
    }

    [Fact]
    public void A_second_session_object_removes_itself_but_asks_for_the_account_data_again()
    {
        var first = StartSession();
        // Set to true first, so that the false at the end can only come from the second object's
        // start.
        PlayerSkills.isGet = true;
        var second = new GameObject("WebManager2").AddComponent<WebManager>();
        Host.Step();
        Host.Step();
        // A destroyed engine object converts to false, though the C# reference is still held.
        Assert.False(second);
        Assert.Same(first, WebManager.instance);
        Assert.False(PlayerSkills.isGet);
    }

    [Fact]
    public void The_sound_relay_writes_the_nested_json()
    {
        var manager = StartSession();
        WebManager.WebSendSound("Sounds/Standart/coin", new Vector3(1, 2, 3));
        GiveId(7);
        // The path holds a quote, a backslash and Cyrillic letters to test the escaping. The inner
        // object is itself a JSON string, so the quote is escaped twice and the backslash becomes
        // four, while the letters stay as they are. Coordinates are sent as hundredths: 12.5
        // becomes 1250, -0.4 becomes -40.
        WebManager.WebSendSound("Sounds/\"x\\Звук", new Vector3(12.5f, -0.4f, 3.1f));
        var msg = Server.NextOfKind(106)!;
        Assert.Equal(
            "{\"a\":\"sound\",\"d\":\"{\\\"i\\\":7,\\\"p\\\":\\\"Sounds/\\\\\\\"x\\\\\\\\Звук\\\",\\\"v\\\":\\\"1250|-40|310\\\"}\"}",
            Json(msg, 1));
        Assert.Null(Server.NextOfKind(106, 200)); // the one sent before the id was dropped, not delayed
    }

    [Fact]
    public void Shutdown_closes_and_then_removes_the_session()
    {
        var manager = StartSession();
        manager.Shutdown();
        // Frames are pumped until the object is gone, as the removal waits on the close; the
        // single close frame shows that the socket was shut properly.
        Assert.True(RealTime.PumpUntil(Host, () => !WebManager.instance));
        Assert.False(WebSocketClient.IsConnected);
        Assert.Equal(1, Server.CloseFrames);
    }

    [Fact]
    public void Play_online_starts_a_kept_session_and_opens_the_room_scene()
    {
        Host.LoadScene("Main");
        Host.RunUntil(() => UI.Find<RectTransform>("ButtonPlayOnline") != null, 10f);
        Ui.Click("ButtonPlayOnline");
        // the browser probes the configured server first; its row starts the play
        Assert.True(RealTime.PumpInRealTime(Host, () => UI.Find<RectTransform>("ButtonServerPlay") != null, 8000));
        Ui.Click("ButtonServerPlay");
        // the room scene's start reconnects a second later, as every game scene does: until the menu's connection
        // has closed it still reads as open (and a probe's close may come first), so the wait is for a socket
        // made after the room started
        Assert.True(RealTime.PumpUntil(Host, () => SceneManager.ActiveScene.Name == "Lobby" && Kivamet._FPSController, 8000));
        // Number of sockets when the room opened; RoomConnected accepts only a connection made
        // after that. The list is read under its lock because the server can add to it meanwhile.
        int made;
        lock (Server.Sockets) made = Server.Sockets.Count;
        bool RoomConnected()
        {
            lock (Server.Sockets) if (Server.Sockets.Count <= made) return false;
            return Server.GameConnectedToLast();
        }
        Assert.True(RealTime.PumpUntil(Host, RoomConnected, 8000));
        GiveId(2);
        Deliver(ServerTimeFrame.Encode(new DateTime(2026, 5, 6, 7, 8, 9, DateTimeKind.Utc)));
        // GiveId(2) made entry 2 the local player, so its true flag becomes _isLeader, and entry 9
        // is the one counted under "others here".
        Deliver(PlayerList.Encode([new PlayerListEntry(2, 0, 0, 0, 0, 0, 0, true), new PlayerListEntry(9, 0, 0, 0, 0, 0, 0, false)]));
        Host.Step();
        Assert.True(WebManager._isLeader);
        Assert.Contains("online, id 2 (room leader)   others here: 1", UI.Find<Text>("TextConnection")!.Value);
        Assert.Equal(new DateTime(2026, 5, 6, 7, 8, 9, DateTimeKind.Utc), WebManager.serverTime);
        Assert.NotNull(Server.NextOfKind(2)); // the local player's place goes out every 0.3 s

        InputFeed.KeyDown(KeyCode.Escape); // frees the pointer for the HUD's menu button
        Host.Step();
        InputFeed.KeyUp(KeyCode.Escape);
        Host.Step();
        Ui.Click("ButtonBack");
        // Going back to the menu must end the session too, although it outlived the scene change
        // on the way in.
        Assert.True(RealTime.PumpUntil(Host, () => SceneManager.ActiveScene.Name == "Main" && !WebManager.instance, 5000));
    }
}

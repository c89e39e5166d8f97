/*
 * Feeds encoded server messages straight into the session's static handlers and checks what the
 * game makes of them, with chat filtering and sending tested beside them. Handlers mostly record
 * or queue, and the scene's manager components apply the result on later frames, which is why most
 * tests call a handler, step the host and then assert. Much of the state is static (player id,
 * lives, money, clan, chat history), so tests set the values they depend on first. Player 7 is
 * this client throughout, and other ids stand for peers.
 */
using System.Text;
using Engine;
using Game;
using Protocol;

namespace Game.Tests.Online;

/// <summary>The remote players, room messages and hits as the game applies them (handlers called directly).</summary>
public class RemotePlayTests : Game.Tests.Road.RoadGameTest
{
    private readonly WebPlayersManager _registry;

    public RemotePlayTests()
    {
        OnlineBoot.Register();
        // Messages carrying id 7 are addressed to, or come from, this client; the tests use 8, 9
        // and 11 for others.
        WebManager.playerId = 7;
        var go = new GameObject("Managers");
        _registry = go.AddComponent<WebPlayersManager>();
        go.AddComponent<WebPlayersDamage>();
        go.AddComponent<WebObjectsManager>();
        go.AddComponent<ChatPanel>();
        Host.Step();
    }

    /// <summary>
    /// The first byte is the message type, which matches the number in the handler's name, and the
    /// rest is UTF-8 JSON.
    /// </summary>
    private static byte[] Json(byte kind, string json) => [kind, .. Encoding.UTF8.GetBytes(json)];

    private static byte[] List(params PlayerListEntry[] players) => PlayerList.Encode(players);

    [Fact]
    public void A_list_naming_only_this_player_sets_the_lead_and_makes_no_avatar_and_a_new_player_appears_next_frame()
    {
        WebManager._GetData2(List(new PlayerListEntry(7, 0, 0, 0, 0, 0, 0, true)));
        Host.Step();
        Assert.True(WebManager._isLeader);
        Assert.Empty(_registry.players);

        // Positions travel as hundredths of a unit, so 150 and -250 become 1.5 and -2.5. The turn
        // is one byte over a full circle: 64 * 360 / 255 is about 90.35 degrees.
        WebManager._GetData2(List(new PlayerListEntry(9, 150, 0, -250, 64, 5, 0, false)));
        var d = _registry.players[9];
        Assert.Equal(new Vector3(1.5f, 0f, -2.5f), d.position);
        Assert.Equal(64 * 360f / 255f, d.rotationY, 3);
        // The handler has only stored the data so far; the avatar object is made during the next
        // step.
        Assert.Null(d.playerObject);
        Host.Step();
        Assert.True(_registry.players[9].playerOnline);
        Assert.Equal(9, _registry.players[9].playerOnline!._PlayerID);
        Assert.Equal(new Vector3(1.5f, 0f, -2.5f), _registry.players[9].playerObject!.Transform.Position);
    }

    [Fact]
    public void A_player_goes_on_departure_or_five_seconds_after_the_last_list_that_named_it()
    {
        WebManager._GetData2(List(new PlayerListEntry(9, 0, 0, 0, 0, 0, 0, false), new PlayerListEntry(11, 0, 0, 0, 0, 0, 0, false)));
        Host.RunFrames(3);
        // The avatar is kept in a local because its registry entry will be gone by the time the
        // test checks that the object itself was destroyed.
        var avatar11 = _registry.players[11].playerObject;
        WebManager._GetData4(ConnectionIdFrame.Encode(MessageTypeByte.PlayerLeft, 11));
        WebManager._GetData4([4, 0, 0]); // short: ignored
        WebManager._GetData4(ConnectionIdFrame.Encode(MessageTypeByte.PlayerLeft, 55)); // unknown: nothing
        Host.Step();
        Assert.False(_registry.players.ContainsKey(11));
        Assert.False(avatar11);

        // Player 9 was last named before the few frames above, so it is about 4.5 seconds old here
        // and still present. One more second takes it past the limit of five.
        Host.RunFor(4.5f);
        Assert.True(_registry.players.ContainsKey(9));
        Host.RunFor(1f);
        Assert.False(_registry.players.ContainsKey(9));
    }

    [Fact]
    public void An_avatar_glides_to_its_reported_place_and_jumps_when_it_is_far()
    {
        // Both results fit a linear rise from the second argument to the third as the first goes
        // from 0 to the fourth: 1 + (10 - 1) * 1 / 2 = 5.5, and 1 at zero distance.
        Assert.Equal(5.5f, SmoothMovement.SpeedAt(1f, 1f, 10f, 2f, 10f), 4);
        Assert.Equal(1f, SmoothMovement.SpeedAt(0f, 1f, 10f, 2f, 10f), 4);
        WebManager._GetData2(List(new PlayerListEntry(9, 0, 0, 0, 0, 0, 0, false)));
        Host.RunFrames(2);
        WebManager._GetData2(List(new PlayerListEntry(9, 300, 0, 0, 0, 0, 0, false)));
        Host.RunFrames(3);
        float x = _registry.players[9].playerObject!.Transform.Position.X;
        // The target is x = 3, so after three frames the avatar must have left 0 without having
        // arrived.
        Assert.InRange(x, 0.01f, 2.9f);
        // 3000 means x = 30, more than 27 units from where the avatar stands, and this time three
        // frames must be enough to be exactly there.
        WebManager._GetData2(List(new PlayerListEntry(9, 3000, 0, 0, 0, 0, 0, false)));
        Host.RunFrames(3);
        Assert.Equal(30f, _registry.players[9].playerObject!.Transform.Position.X, 3);
    }

    [Theory]
    [InlineData("12.7", 12)]
    [InlineData("1", 1)]
    [InlineData("-5", 0)]
    [InlineData("0", 0)]
    [InlineData("0.5", 0)]
    [InlineData("\"NaN\"", 0)]
    [InlineData("1e400", 0)]
    public void A_hit_is_taken_only_as_a_positive_finite_amount(string u, int queued)
    {
        // The case text is spliced in raw, so the quoted NaN arrives as a JSON string, and 1e400
        // as a number too large for a double. Fractions are cut, not rounded: 12.7 queues 12,
        // while 0.5 becomes 0 and is not queued.
        WebManager._GetData111(Json(111, "{\"i\":7,\"u\":" + u + "}"));
        WebManager._GetData111(Json(111, "{\"i\":8,\"u\":30}")); // someone else's
        // An expected 0 stands for an empty queue, not for a queued hit of zero.
        Assert.Equal(queued == 0 ? [] : new[] { queued }, WebPlayersDamage.instance!.hashDamage.ToArray());
    }

    /// <summary>
    /// Only lives of zero or below are raised, and then to 10; a player with a single life left
    /// keeps 1 and gains nothing.
    /// </summary>
    [Theory]
    [InlineData(100, 100)]
    [InlineData(1, 1)]
    [InlineData(0, 10)]
    [InlineData(-3, 10)]
    public void A_revive_lifts_only_a_player_who_is_down(int before, int after)
    {
        Kivamet._LifesFull = before;
        WebManager._GetData109(Json(109, "{\"i\":7}"));
        WebManager._GetData109(Json(109, "{\"i\":8}"));
        Assert.Equal(after, Kivamet._LifesFull);
    }

    [Fact]
    public void A_look_bought_in_the_shops_shows_on_the_other_players_avatar()
    {
        WebManager._GetData2(List(new PlayerListEntry(9, 0, 0, 0, 0, 0, 0, false)));
        Host.RunFrames(2);
        // The fields are checked one by one below: "b" gives the body material, "m" the mask and
        // "d" the hair. The avatar must already exist, hence the list and the two frames before
        // this.
        WebManager._GetData108(Json(108, "{\"a\":\"s\",\"i\":9,\"s\":\"Skins/Players/0\",\"b\":\"Skins/Players/2_\",\"m\":\"Skins/Masks/Fox\",\"d\":\"Skins/Hair/Mohawk\",\"n\":\"Eve\"}"), false);
        Host.RunFor(0.5f);
        var avatar = _registry.players[9].playerOnline!;
        Assert.Equal(Resources.LoadAsset<Material>("Skins/Players/2_")!.Color, avatar._SkinnedMeshBody!.Color);
        Assert.Equal("Fox", avatar._Mask!.Name);
        Assert.Equal("Mohawk", avatar._Hair!.Name);
    }

    [Theory]
    [InlineData("Skins/Players/3", "Skins/Players/3")]
    [InlineData("Skins/../../secret", "")]
    [InlineData("/etc/passwd", "")]
    [InlineData("Skins\\Players\\3", "")]
    [InlineData("Sounds/boom", "")]
    [InlineData("Skins/Masks/Fox", "Skins/Masks/Fox")]
    [InlineData("Skins/UI/CanvasHats", "")]
    public void Look_paths_from_peers_are_kept_only_inside_the_look_folders(string path, string kept)
    {
        // Backslashes are doubled so that the JSON parser hands the handler the single ones of the
        // case. The same path goes in as skin and as mask, and a mask path is accepted for both,
        // so the check is on a set of folders and not on the slot. Starting with "Skins/" is not
        // enough, as the UI case shows.
        WebManager._GetData108(Json(108, "{\"a\":\"s\",\"i\":9,\"s\":\"" + path.Replace("\\", "\\\\") + "\",\"m\":\"" + path.Replace("\\", "\\\\") + "\",\"b\":\"\",\"d\":\"\",\"n\":\"Eve\"}"), false);
        // No list has named player 9, yet its look is stored, and a rejected path empties only its
        // own field while the nickname is kept.
        var u = _registry.playersUpdate[9];
        Assert.Equal(kept, u._Skin);
        Assert.Equal(kept, u._SkinMask);
        Assert.Equal("Eve", u._NickName);
    }

    /// <summary>
    /// The path must begin with the given prefix and hold neither a parent step nor a backslash.
    /// The second case does start with "Sounds/" and is refused for the ".." that would lead out of
    /// it.
    /// </summary>
    [Theory]
    [InlineData("Sounds/Standart/click", "Sounds/", true)]
    [InlineData("Sounds/../Engine/LoadWorld/MyPlayer", "Sounds/", false)]
    [InlineData("Engine/FX/Boom", "Sounds/", false)]
    [InlineData("Engine/FX/Boom", "Engine/FX/", true)]
    [InlineData("Sounds\\x", "Sounds/", false)]
    public void Sound_and_effect_paths_from_peers_name_their_own_folders(string path, string prefix, bool allowed) =>
        Assert.Equal(allowed, RoomActions.IsAllowedPath(path, prefix));

    [Fact]
    public void A_peers_sound_is_queued_at_its_place_and_one_tagged_with_this_players_id_is_not()
    {
        var steps = new GameObject("Steps").AddComponent<DetectModelsSteps>();
        steps._Initialization();
        byte[] Sound(int from, string path) => RoomActionMessages.Action("sound", w =>
        {
            w.WriteStartObject();
            w.WriteNumber("i", from);
            w.WriteString("p", path);
            // The place is packed as hundredths joined by bars, so 150|-20|3000 decodes to (1.5,
            // -0.2, 30).
            w.WriteString("v", "150|-20|3000");
            w.WriteEndObject();
        });
        WebManager._GetData106(Sound(9, "Sounds/Standart/click"));
        WebManager._GetData106(Sound(7, "Sounds/Standart/click"));
        WebManager._GetData106(Sound(9, "Sounds/../Engine/LoadWorld/MyPlayer"));
        // Of the three messages only the first may remain: the second carries this client's own id
        // and the third leaves the sounds folder.
        var queued = Assert.Single(steps.itemQueue);
        Assert.Equal("Sounds/Standart/click", queued.itemName);
        Assert.Equal(new Vector3(1.5f, -0.2f, 30f), PackedVectorText.Decode(queued.itemPosition));
    }

    [Fact]
    public void Health_reports_reach_the_avatar_and_a_dead_one_shows_its_revive_box()
    {
        WebManager._GetData2(List(new PlayerListEntry(9, 0, 0, 0, 0, 0, 0, false)));
        Host.RunFrames(2);
        // Zero lives marks the avatar as down and brings up its revive box; the later report of 40
        // must take the box away again. Two frames pass after each report before the avatar is
        // checked.
        WebManager._GetData106(RoomActionMessages.Lifes("lifes", 9, 0));
        Host.RunFrames(2);
        var avatar = _registry.players[9].playerOnline!;
        Assert.Equal(0, avatar._Lifes);
        Assert.True(avatar._ObjectToUpPlayer);
        WebManager._GetData106(RoomActionMessages.Lifes("lifes", 9, 40));
        Host.RunFrames(2);
        Assert.False(avatar._ObjectToUpPlayer);
    }

    [Fact]
    public void A_clan_push_with_nulls_clears_the_clan_and_grants_only_the_money()
    {
        Kivamet._ClanIdPlayer = 4;
        Kivamet._ClanNamePlayer = "Old";
        MoneyManager._SetMoney(10);
        // Null clan fields must end up as the "no clan" values, -1 and empty strings, replacing
        // clan 4. In the object list, "money" adds 500 to the 10 set above, while the entry named
        // "null" is passed over.
        WebManager._GetData106(RoomActionMessages.Action("setclan", w =>
        {
            w.WriteStartObject();
            w.WriteNull("clan");
            w.WriteNull("role");
            w.WriteNull("clan_id");
            w.WriteStartArray("objects");
            w.WriteStartObject(); w.WriteString("object_name", "money"); w.WriteNumber("object_count", 500); w.WriteEndObject();
            w.WriteStartObject(); w.WriteString("object_name", "null"); w.WriteNumber("object_count", 3); w.WriteEndObject();
            w.WriteEndArray();
            w.WriteEndObject();
        }));
        Assert.Equal((-1, "", ""), (Kivamet._ClanIdPlayer, Kivamet._ClanNamePlayer, Kivamet._ClanRolePlayer));
        Assert.Equal(510, MoneyManager._GetMoney());
    }

    [Fact]
    public void Room_messages_are_ignored_in_a_scene_without_remote_players()
    {
        // Destroyed at once rather than at the end of a frame, so the handler already finds no
        // registry when it runs. The push below holds the 500 money that is granted when a
        // registry exists, and the balance has to stay at 10.
        EngineObject.DestroyImmediate(_registry.GameObject);
        MoneyManager._SetMoney(10);
        WebManager._GetData106(RoomActionMessages.Action("setclan", w =>
        {
            w.WriteStartObject();
            w.WriteStartArray("objects");
            w.WriteStartObject(); w.WriteString("object_name", "money"); w.WriteNumber("object_count", 500); w.WriteEndObject();
            w.WriteEndArray();
            w.WriteEndObject();
        }));
        Assert.Equal(10, MoneyManager._GetMoney());
    }

    [Fact]
    public void Object_sync_messages_for_one_object_apply_on_consecutive_frames_in_order()
    {
        var target = new GameObject("Door");
        // Sync messages find their target by this id, which must equal the 321 they are sent with.
        target.AddComponent<ObjectId>()._id = 321;
        var sink = target.AddComponent<SyncSink>();
        Host.Step();
        WebManager._GetData107(RoomActionMessages.ObjectSync(321, w => { w.WriteStartObject(); w.WriteNumber("s", 1); w.WriteEndObject(); }));
        WebManager._GetData107(RoomActionMessages.ObjectSync(321, w => { w.WriteStartObject(); w.WriteNumber("s", 0); w.WriteEndObject(); }));
        // Malformed text must neither throw out of the handler nor disturb the two messages
        // already waiting.
        WebManager._GetData107(Json(107, "{not json"));
        Host.Step();
        // One message is applied per frame for the same object, so switching on and then off is
        // seen as two separate changes instead of only the last one.
        Assert.Equal(["{\"s\":1}"], sink.Got);
        Host.Step();
        Assert.Equal(["{\"s\":1}", "{\"s\":0}"], sink.Got);
    }

    private sealed class SyncSink : Component, WebSyncData
    {
        /// <summary>
        /// Keeps each payload as text in order of arrival, so the test can compare both content and
        /// sequence.
        /// </summary>
        public readonly List<string> Got = new();
        public void SyncData(string Data) => Got.Add(Data);
    }

    [Fact]
    public void Chat_lines_show_one_per_frame_and_reach_the_history()
    {
        for (int i = 0; i < 3; i++) WebManager._GetData105(RoomActionMessages.Chat(9, "Eve", "line " + i, "n", "", "#FFFFFF"));
        WebManager._GetData105(Json(105, "{\"n\":\"#\",\"m\":\"clan news\",\"t\":\"a\"}"));
        // Four lines are waiting at this point. One step shows the first, and the three frames
        // after it show the rest, which gives the count of 4.
        Host.Step();
        Assert.Equal(["Eve: line 0"], CanvasDialogsHistory._History!);
        Host.RunFrames(3);
        Assert.Equal(4, CanvasDialogsHistory._History!.Count);
        Assert.Equal("#: clan news", CanvasDialogsHistory._History![3]);
        // Type "a" is red whatever colour the message carries, while type "n" takes the colour it
        // was sent with.
        Assert.Equal(new Color(1f, 0f, 0f, 1f), ChatPanel.ColourOf("a", "#FFFFFF"));
        Assert.Equal(new Color(0f, 1f, 0f, 1f), ChatPanel.ColourOf("n", "#00FF00"));
    }
}

/// <summary>The send rules of the chat window.</summary>
public class ChatRulesTests : Game.Tests.Road.RoadGameTest
{
    [Fact]
    public void Input_is_cut_tags_removed_and_a_banned_word_locks_the_chat()
    {
        Assert.Equal(40, CanvasDialogsHistory.Cut(new string('a', 50)).Length);
        Kivamet._NickNamePlayer = "Anna";
        Assert.Equal("say loud now", CanvasDialogsHistory.Filter("say <b>loud</b> now"));
        // Only the tag goes; the spaces on both sides of it stay, which leaves two in a row.
        Assert.Equal("a  b", CanvasDialogsHistory.Filter("a <x y> b"));
        Assert.False(CanvasDialogsHistory._Ban);
        // A banned word does two things: the whole line is replaced by the ban line, and the
        // static ban flag is set. The check just before makes sure that stripping tags alone has
        // not set it.
        Assert.Equal(CanvasDialogsHistory.BanLine, CanvasDialogsHistory.Filter("you IDIOT"));
        Assert.True(CanvasDialogsHistory._Ban);
    }

    [Theory]
    [InlineData("ну ты СУКА", true)]
    [InlineData("Пиздец, опять", true)]
    [InlineData("what a MotherFucker", true)]
    [InlineData("you're a Dumbass", true)]
    [InlineData("наша команда взяла два рубля", false)] // words that hold a short swear word inside stay clean
    [InlineData("a classic cocktail in the pass", false)]
    public void The_shipped_list_catches_russian_and_english_abuse_in_any_case(string line, bool locked)
    {
        Kivamet._NickNamePlayer = "Anna";
        Assert.Equal(locked ? CanvasDialogsHistory.BanLine : line, CanvasDialogsHistory.Filter(line));
        Assert.Equal(locked, CanvasDialogsHistory._Ban);
    }

    [Fact]
    public void An_operators_list_in_the_data_folder_takes_the_place_of_the_shipped_one()
    {
        // The file mixes a comment, an empty line, padding, a carriage return and capitals; the
        // last assertion shows that only the two words survive, trimmed and in lower case.
        File.WriteAllText(Path.Combine(DataDir, BannedWords.FileName), "# our own\n\n  Broccoli \r\nсельдерей\n");
        // Resetting the statics after the file is written keeps an earlier loaded list from being
        // used in its place.
        CanvasDialogsHistory._ResetStatics();
        Kivamet._NickNamePlayer = "Anna";
        // The shipped list locks the chat for this phrase, so letting it through proves that the
        // operator's list replaces that one and is not added to it.
        Assert.Equal("ну ты сука", CanvasDialogsHistory.Filter("ну ты сука"));
        Assert.False(CanvasDialogsHistory._Ban);
        Assert.Equal(CanvasDialogsHistory.BanLine, CanvasDialogsHistory.Filter("no BROCCOLI today"));
        Assert.True(CanvasDialogsHistory._Ban);
        Assert.Equal(["broccoli", "сельдерей"], CanvasDialogsHistory.bannedWords.Order());
    }

    [Fact]
    public void On_the_first_of_April_one_word_of_several_becomes_a_tongue()
    {
        var april = new DateTime(2026, 4, 1, 12, 0, 0, DateTimeKind.Utc);
        // The date and a seeded generator are passed in, so the result is repeatable. The test
        // counts the swapped words instead of naming the position, and a lone word or the next day
        // leaves the text alone.
        var swapped = CanvasDialogsHistory.AprilSwap("one two three", april, new Random(3)).Split(' ');
        Assert.Equal(3, swapped.Length);
        Assert.Single(swapped, w => w == ":p");
        Assert.Equal("alone", CanvasDialogsHistory.AprilSwap("alone", april, new Random(3)));
        Assert.Equal("one two", CanvasDialogsHistory.AprilSwap("one two", april.AddDays(1), new Random(3)));
    }

    [Fact]
    public void Offline_a_line_goes_to_the_history_with_the_clan_prefix_and_a_second_within_two_seconds_is_refused()
    {
        Kivamet._NickNamePlayer = "Anna";
        Kivamet._ClanNamePlayer = "Wolves";
        var w = new GameObject("Chat").AddComponent<CanvasDialogsHistory>();
        Host.Step();
        w._Message = "hello";
        w._SendMessage();
        Assert.Equal(["[Wolves] Anna: hello"], CanvasDialogsHistory._History!);
        // A second window is used so that the refusal cannot come from the first window's own
        // state: the two-second limit holds across windows, and only 1.5 seconds have passed.
        var again = new GameObject("Chat2").AddComponent<CanvasDialogsHistory>();
        Host.RunFor(1.5f);
        again._Message = "again";
        again._SendMessage();
        Assert.Single(CanvasDialogsHistory._History!);
        Assert.True(again); // refused: the window stays open
    }
}

/// <summary>The server ban and the bot handlers as the session applies them.</summary>
public class SessionNoticeTests : Game.Tests.Road.RoadGameTest
{
    public SessionNoticeTests()
    {
        OnlineBoot.Register();
        WebManager.playerId = 7;
        new GameObject("ChatPanel").AddComponent<ChatPanel>();
        Host.Step();
    }

    [Fact]
    public void A_server_ban_puts_its_minutes_into_the_chat_as_a_notice()
    {
        WebManager._GetData14(Encoding.UTF8.GetBytes("\u000e{\"action\":\"user_ban\",\"ban_status\":1,\"ban_hours_left\":2}"));
        Host.Step();
        Assert.True(WebManager._IsBanned);
        Assert.Equal([GameServices.FrameworkText(147) + " 120"], CanvasDialogsHistory._History!);
    }

    /// <summary>A bot of this scene, known to the table, driven by another client.</summary>
    private static BotSendData Bot()
    {
        new GameObject("WebBotsManager").AddComponent<WebBotsManager>();
        var go = new GameObject("Bot");
        var sender = go.AddComponent<BotSendData>();
        sender._Bot = go.AddComponent<Bots>();
        sender._IdBot = 40;
        // The driver is player 3 and not this client's 7, so a controller message naming 7 would
        // be a visible change.
        sender._IdPlayerOnline = 3;
        return sender;
    }

    public static TheoryData<string> BotMessages => new() { "list", "controller", "animation" };

    [Theory]
    [MemberData(nameof(BotMessages))]
    public void Once_the_player_has_won_no_bot_message_changes_the_bots(string kind)
    {
        var bot = Bot();
        Host.Step();
        Assert.True(WebBotsManager.instance!.bots.ContainsKey(40));
        Kivamet._StatePlayer = StatePlayerConst._Win;
        // Each message would alter something different if it were applied: the list names only bot
        // 41, the controller message hands bot 40 to player 7, and the animation message sets
        // number 2. The three assertions after the step cover one effect each.
        switch (kind)
        {
            case "list": WebManager._GetData3(Protocol.BotMessages.List([new BotListEntry(41, 100, 0, 100, 0, 3)])); break;
            case "controller": WebManager._GetData5(Protocol.BotMessages.Controller(40, 7)); break;
            case "animation": WebManager._GetData6(Encoding.UTF8.GetBytes("\u0006{\"b\":40,\"a\":2,\"t\":300}")); break;
        }
        Host.Step();
        Assert.Equal([40], WebBotsManager.instance!.bots.Keys);
        Assert.Equal(3, bot._IdPlayerOnline);
        Assert.Equal(-1, bot._AnimID);

        // in play, the same animation is taken
        Kivamet._StatePlayer = StatePlayerConst._Norm;
        WebManager._GetData6(Encoding.UTF8.GetBytes("\u0006{\"b\":40,\"a\":2,\"t\":300}"));
        Assert.Equal(2, bot._AnimID);
    }
}

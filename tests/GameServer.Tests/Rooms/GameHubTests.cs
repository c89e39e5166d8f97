/*
 * Drives the game hub from outside, in the thread of the test: fake clients hand it encoded frames
 * and the tests compare the bytes each client was sent, or the stored record, with what is
 * expected. Nothing happens in the background here, so player lists come only when a test calls
 * Tick and time passes only when it advances the clock. Ids are given out from 1 in the order of
 * connecting, and many expected values rest on that order. The groups cover sessions and bans,
 * rooms, the relaying between players, and what ends up in the database.
 */
using GameServer.Services;
using System.Net.WebSockets;
using System.Text;
using Protocol;

namespace GameServer.Tests.Rooms;

/// <summary>
/// xunit builds a new instance for each test case, so every case starts with its own hub, store,
/// clock and ids from 1.
/// </summary>
public class SessionTests : IDisposable
{
    private readonly HubFixture _f = new();
    public void Dispose() => _f.Dispose();

    [Fact]
    public void A_new_connection_gets_its_id_then_the_session_check_then_the_player_count()
    {
        // This one has said hello and sent a frame, while the second below has only connected, so
        // what the second holds is the bare greeting.
        var first = _f.Player("and_a");
        var second = _f.Connect();
        // The id follows the kind byte as four bytes with the highest first, so id 2 ends in 0, 0,
        // 0, 2.
        Assert.Equal(new byte[] { 1, 0, 0, 0, 2 }, second.Sent[0]);
        Assert.Equal(new byte[] { 13, 1 }, second.Sent[1]);
        // The text starts after the kind byte. The count is 1 although two connections are open,
        // as the second has not become a player.
        Assert.Equal("{\"count\":1}", Encoding.UTF8.GetString(second.Sent[2], 1, second.Sent[2].Length - 1));
        Assert.Equal(3, second.Sent.Count);
        Assert.Equal(new byte[] { 1, 0, 0, 0, 1 }, first.Sent[0]);
    }

    [Fact]
    public void A_login_from_another_device_tells_the_older_connection_which_then_loses_the_account()
    {
        // Same account but different session texts: that difference is what makes the second login
        // count as another device.
        var phone = _f.Player("and_a", session: "S1");
        var desk = _f.Player("and_a", session: "S2");
        Assert.Contains(phone.OfKind(13), m => m.SequenceEqual(new byte[] { 13, 3 }));
        Assert.DoesNotContain(desk.OfKind(13), m => m[1] == 3);

        // The older connection saves first and the newer one after it. The final check on money 5
        // and backpack "mine" shows whose save the account holds.
        _f.Send(phone, SessionMessages.SaveSync("and_a", "stolen", "999"));
        _f.Send(desk, SessionMessages.SaveSync("and_a", "mine", "5"));
        // Clearing makes the next check see only what the account request itself brings.
        phone.Clear();
        _f.Send(phone, SessionMessages.AccountData("and_a"));
        Assert.Empty(phone.OfKind(14)); // no account any more, and no rebinding
        _f.Send(desk, SessionMessages.AccountData("and_a"));
        Assert.Contains("\"money\":5,\"backpack\":\"mine\"", Assert.Single(desk.JsonOfKind(14)));
    }

    [Fact]
    public void The_same_process_coming_back_closes_its_old_connection_without_a_notice()
    {
        // Both logins give the same session text, so the hub takes the second for a return of the
        // first and not for a rival device.
        var old = _f.Player("and_a", session: "S1");
        var again = _f.Player("and_a", session: "S1");
        Assert.Equal(WebSocketCloseStatus.NormalClosure, old.ClosedWith);
        // The second byte tells the notices of kind 13 apart. Other frames of that kind are
        // allowed, as the greeting already sends one.
        Assert.DoesNotContain(old.OfKind(13), m => m[1] is 3 or 4);
        Assert.Null(again.ClosedWith);
    }

    [Fact]
    public void Identity_fields_must_match_the_bound_account()
    {
        var p = _f.Player("and_a");
        // The connection is bound to and_a, so a request and a save that name and_b must both be
        // ignored.
        _f.Send(p, SessionMessages.AccountData("and_b"));
        _f.Send(p, SessionMessages.SaveSync("and_b", "x", "1"));
        Assert.Empty(p.OfKind(14));
        // Silence alone would not prove it: the store is asked too, to show that the refused save
        // created no record for and_b.
        Assert.Null(_f.Storage.Find(AccountService.Key("and_b")));
    }

    [Fact]
    public void Account_data_leaves_out_money_and_backpack_until_a_save_arrives()
    {
        var p = _f.Player("and_a");
        // The account exists from the login, but without a save there is no amount to report, so
        // the field must be missing and not zero.
        _f.Send(p, SessionMessages.AccountData("and_a"));
        var fresh = Assert.Single(p.JsonOfKind(14));
        Assert.DoesNotContain("money", fresh);
        Assert.Contains("\"clan\":null", fresh);

        // Skill values are brought into range before they are kept: the 0 sent here comes back as
        // 1, and the 1000 on the next line as 100.
        _f.Send(p, SessionMessages.Leaderboard("and_a", "n", "damagecount", 0));
        _f.Send(p, SessionMessages.Leaderboard("and_a", "n", "herbalism", 1000));
        _f.Send(p, SessionMessages.SaveSync("and_a", "apple#1", "250"));
        // Only the hand-moved clock ages the account; these 49 hours come back as
        // account_age_hours.
        _f.Time.Advance(TimeSpan.FromHours(49));
        p.Clear();
        _f.Send(p, SessionMessages.AccountData("and_a"));
        // The whole text is compared, so field order counts too. The score is the sum of the two
        // limited skills, 1 + 100 = 101.
        Assert.Equal("{\"action\":\"user_stats\",\"skills\":[{\"name\":\"damagecount\",\"value\":1},{\"name\":\"herbalism\",\"value\":100}]," +
            "\"score\":101,\"clan\":null,\"money\":250,\"backpack\":\"apple#1\",\"ban_status\":0,\"ban_hours_left\":0,\"account_age_hours\":49}",
            Assert.Single(p.JsonOfKind(14)));
    }

    /// <summary>
    /// The cases are a negative amount, one more than the largest int (2147483647), a fraction and
    /// an empty text.
    /// </summary>
    [Theory]
    [InlineData("-1")]
    [InlineData("2147483648")]
    [InlineData("12.5")]
    [InlineData("")]
    public void A_save_sync_with_money_out_of_bounds_is_refused(string money)
    {
        var p = _f.Player("and_a");
        _f.Send(p, SessionMessages.SaveSync("and_a", "x", money));
        // The record itself must exist because of the login, hence the "!"; only its save has to
        // be missing.
        Assert.False(_f.Storage.Find(AccountService.Key("and_a"))!.HasSave);
    }

    [Fact]
    public void The_time_is_the_server_clock_in_utc_and_only_for_the_one_byte_request()
    {
        // A bare connection is enough, so the time is answered without a login.
        var p = _f.Connect();
        // The right kind byte with one byte too many must get no answer.
        _f.Send(p, [104, 0]);
        Assert.Empty(p.OfKind(104));
        _f.Send(p, ServerTimeFrame.Request());
        // The clock of the fixture stands at its start value, and the parts are written without
        // leading zeros: 3, not 03.
        Assert.Equal("2026#3#4#5#6#7", Assert.Single(p.JsonOfKind(104)));
    }

    [Fact]
    public void Enough_votes_from_different_accounts_in_the_room_ban_the_accused()
    {
        // The fixture asks for 2 votes and bans for 24 hours; the accused is in the same room as
        // both voters.
        var cheat = _f.Player("and_c");
        var a = _f.Player("and_a", session: "SA");
        var b = _f.Player("and_b", session: "SB");
        _f.Send(a, SessionMessages.BanVote(cheat.Id, "and_a"));
        _f.Send(a, SessionMessages.BanVote(cheat.Id, "and_a")); // the same voter counts once
        // Two votes have arrived, but from one account, so the count is still 1 of 2.
        Assert.Empty(cheat.JsonOfKind(14));
        _f.Send(b, SessionMessages.BanVote(cheat.Id, "and_b"));
        // The vote of and_b is the second distinct one. The accused hears of the ban at once, with
        // the full 24 hours left.
        Assert.Equal("{\"action\":\"user_ban\",\"ban_status\":1,\"ban_hours_left\":24}", Assert.Single(cheat.JsonOfKind(14)));

        // banned: the chat of the account is no longer relayed
        a.Clear();
        _f.Send(cheat, Chat("{\"i\":0,\"n\":\"c\",\"m\":\"hi\",\"t\":\"n\",\"e\":\"\"}"));
        Assert.Empty(a.OfKind(105));
    }

    [Fact]
    public void A_ban_holds_for_the_accounts_next_connection_and_ends_with_its_hours()
    {
        var cheat = _f.Player("and_c");
        var a = _f.Player("and_a", session: "SA");
        var b = _f.Player("and_b", session: "SB");
        _f.Send(a, SessionMessages.BanVote(cheat.Id, "and_a"));
        _f.Send(b, SessionMessages.BanVote(cheat.Id, "and_b"));
        // The ban has to outlive the connection it was voted on, so that connection is ended
        // before the account returns.
        _f.Hub.Disconnected(cheat.Id);
        var line = Chat("{\"i\":0,\"n\":\"c\",\"m\":\"hi\",\"t\":\"n\",\"e\":\"\"}");

        // The return uses a new session and gets a new id, so only the account can carry the ban
        // over.
        var back = _f.Player("and_c", session: "SC2");
        a.Clear();
        _f.Send(back, line);
        Assert.Empty(a.OfKind(105));

        // Slightly more than the 24 hours, to land clearly past the end. The same connection then
        // chats again without a new login.
        _f.Time.Advance(TimeSpan.FromHours(24.01));
        _f.Send(back, line);
        Assert.Single(a.OfKind(105));
    }

    /// <summary>
    /// A chat frame is the kind byte 105 followed by the JSON in UTF-8, with no length in between.
    /// </summary>
    internal static byte[] Chat(string json) => [105, .. Encoding.UTF8.GetBytes(json)];
}

public class RoomTests : IDisposable
{
    private readonly HubFixture _f = new();
    public void Dispose() => _f.Dispose();

    /// <summary>
    /// Takes the newest list a client was sent, as older ones may show earlier members. It throws
    /// if no list has come, so call Tick first.
    /// </summary>
    private static List<PlayerListEntry> LastList(FakePeer p) => PlayerList.Decode(p.OfKind(2).Last())!;

    [Fact]
    public void Every_member_gets_the_list_with_itself_and_one_leader()
    {
        var a = _f.Player("and_a", "SA");
        var b = _f.Player("and_b", "SB");
        var probe = _f.Connect(); // a server-list probe: no frame, so never listed and never the leader
        _f.Hub.Tick();
        // The probe is checked as well: it receives the list of the room although it does not
        // appear in it.
        foreach (var p in new[] { a, b, probe })
        {
            var list = LastList(p);
            Assert.Equal(new[] { a.Id, b.Id }, list.Select(e => e.Id));
            Assert.Equal(a.Id, Assert.Single(list, e => e.Leader).Id);
        }
        // 100 is the x of the frame that the fixture sends for each player, so the list carries
        // real positions.
        Assert.Equal(100, LastList(b)[0].X);
    }

    [Fact]
    public void When_the_leader_leaves_the_others_hear_it_and_the_next_member_leads()
    {
        var a = _f.Player("and_a", "SA");
        var b = _f.Player("and_b", "SB");
        _f.Hub.Disconnected(a.Id);
        // Leaving is told at once, before any Tick; only the new leader has to wait for the next
        // list.
        Assert.Equal(ConnectionIdFrame.Encode(MessageTypeByte.PlayerLeft, a.Id), b.OfKind(4).Single());
        _f.Hub.Tick();
        Assert.Equal(b.Id, Assert.Single(LastList(b), e => e.Leader).Id);
    }

    [Fact]
    public void Changing_room_is_confirmed_and_splits_the_lists()
    {
        var a = _f.Player("and_a", "SA");
        var b = _f.Player("and_b", "SB");
        _f.Send(b, RoomRequestFrame.Encode("City"));
        Assert.Equal("{\"room\":\"City\"}", Assert.Single(b.JsonOfKind(103)));
        // To those who stay, a change of room looks the same as a disconnect: one frame of kind 4.
        Assert.Single(a.OfKind(4));
        _f.Hub.Tick();
        Assert.Equal(a.Id, Assert.Single(LastList(a)).Id);
        var own = Assert.Single(LastList(b));
        // Being alone in the new room makes b its leader, while a goes on in the old one.
        Assert.True(own.Leader);

        // asking for the room one is in confirms again and leaves nobody
        a.Clear();
        _f.Send(b, RoomRequestFrame.Encode("City"));
        // The frames of b were not cleared, so 2 is the first confirmation plus this one.
        Assert.Equal(2, b.JsonOfKind(103).Count());
        Assert.Empty(a.OfKind(4));
    }

    [Fact]
    public void Empty_rooms_are_forgotten()
    {
        var a = _f.Player("and_a");
        // Moving first leaves the starting room empty and disconnecting then empties the second,
        // so both ways of emptying a room are covered.
        _f.Send(a, RoomRequestFrame.Encode("Lobby"));
        _f.Hub.Disconnected(a.Id);
        Assert.Empty(_f.Hub.Rooms);
    }
}

public class RelayTests : IDisposable
{
    private readonly HubFixture _f = new();
    private readonly FakePeer _a, _b, _c, _away;
    public void Dispose() => _f.Dispose();

    /// <summary>
    /// The order of these logins fixes the ids 1 to 4 that the cases below have written into their
    /// JSON, so a player added in between would break them.
    /// </summary>
    public RelayTests()
    {
        _a = _f.Player("and_a", "SA", "Ann");
        _b = _f.Player("and_b", "SB", "Bob");
        _c = _f.Player("and_c", "SC", "Cid");
        _away = _f.Player("and_d", "SD", "Dan");
        _f.Send(_away, RoomRequestFrame.Encode("Elsewhere"));
        // Drops the traffic of joining and moving, so that a case counts only what its own message
        // caused.
        foreach (var p in new[] { _a, _b, _c, _away }) p.Clear();
    }

    /// <summary>
    /// Builds the raw frame from the kind byte and the text, which lets a case send JSON that a
    /// well-behaved client would not.
    /// </summary>
    private static byte[] Msg(byte kind, string json) => [kind, .. Encoding.UTF8.GetBytes(json)];

    // sender is always A (id 1); B is 2, C is 3, D (4) is in another room. "{id}" names the receiver's expected text
    public static TheoryData<string, byte, string, string, string?> Cases => new()
    {
        { "chat echoes to all with the sender's id", 105, "{\"i\":99,\"n\":\"Ann\",\"m\":\"hi\",\"t\":\"n\",\"e\":\"\"}", "ABC",
            "{\"i\":1,\"n\":\"Ann\",\"m\":\"hi\",\"t\":\"n\",\"e\":\"\"}" },
        { "chat keeps a real colour and cuts long text", 105, "{\"i\":1,\"n\":\"Ann\",\"m\":\"" + new string('x', 100) + "\",\"t\":\"q\",\"e\":\"\",\"c\":\"#FF0000\"}", "ABC",
            "{\"i\":1,\"n\":\"Ann\",\"m\":\"" + new string('x', 64) + "\",\"t\":\"n\",\"e\":\"\",\"c\":\"#FF0000\"}" },
        { "chat drops a malformed colour", 105, "{\"i\":1,\"n\":\"Ann\",\"m\":\"m\",\"t\":\"a\",\"e\":\"\",\"c\":\"red\"}", "ABC",
            "{\"i\":1,\"n\":\"Ann\",\"m\":\"m\",\"t\":\"a\",\"e\":\"\"}" },
        { "sound goes to the others with the sender's id", 106, "{\"a\":\"sound\",\"d\":\"{\\\"i\\\":3,\\\"p\\\":\\\"Sounds/x\\\",\\\"v\\\":\\\"1|2|3\\\"}\"}", "BC",
            "{\"a\":\"sound\",\"d\":\"{\\\"i\\\":1,\\\"p\\\":\\\"Sounds/x\\\",\\\"v\\\":\\\"1|2|3\\\"}\"}" },
        { "a repeated id key is written once, by the server", 106, "{\"a\":\"lifes\",\"d\":\"{\\\"i\\\":1,\\\"l\\\":5,\\\"i\\\":2}\"}", "BC",
            "{\"a\":\"lifes\",\"d\":\"{\\\"i\\\":1,\\\"l\\\":5}\"}" },
        { "a bot's lives keep the bot id", 106, "{\"a\":\"lifesb\",\"d\":\"{\\\"i\\\":77,\\\"l\\\":5}\"}", "BC",
            "{\"a\":\"lifesb\",\"d\":\"{\\\"i\\\":77,\\\"l\\\":5}\"}" },
        { "setclan from a client is dropped", 106, "{\"a\":\"setclan\",\"d\":\"{\\\"clan\\\":\\\"x\\\"}\"}", "", null },
        { "drop from a client is dropped", 106, "{\"a\":\"drop\",\"d\":\"{}\"}", "", null },
        { "an action whose d is no object is dropped", 106, "{\"a\":\"sound\",\"d\":\"[1]\"}", "", null },
        { "a door state carries the sender", 107, "{\"i\":12,\"d\":\"{\\\"s\\\":1,\\\"p\\\":3}\"}", "BC", "{\"i\":12,\"d\":\"{\\\"s\\\":1,\\\"p\\\":1}\"}" },
        { "a lock state passes as it is", 107, "{\"i\":12,\"d\":\"{\\\"s\\\":0}\"}", "BC", "{\"i\":12,\"d\":\"{\\\"s\\\":0}\"}" },
        { "a forged shoot reply is dropped", 107, "{\"i\":12,\"d\":\"{\\\"a\\\":\\\"shoot\\\",\\\"i\\\":2,\\\"u\\\":50}\"}", "", null },
        { "a text door state is dropped", 107, "{\"i\":12,\"d\":\"{\\\"s\\\":\\\"1\\\"}\"}", "", null },
        { "a look answer about oneself goes to the others", 108, "{\"a\":\"s\",\"i\":1,\"s\":\"S\",\"b\":\"B\",\"m\":\"M\",\"d\":\"D\",\"n\":\"Ann\"}", "BC",
            "{\"a\":\"s\",\"i\":1,\"s\":\"S\",\"b\":\"B\",\"m\":\"M\",\"d\":\"D\",\"n\":\"Ann\"}" },
        { "a look answer about someone else is dropped", 108, "{\"a\":\"s\",\"i\":2,\"s\":\"S\",\"b\":\"B\",\"m\":\"M\",\"d\":\"D\",\"n\":\"Bob\"}", "", null },
        { "a look ask goes to its target only", 108, "{\"a\":\"g\",\"i\":3}", "C", "{\"a\":\"g\",\"i\":3}" },
        { "a look ask to another room is dropped", 108, "{\"a\":\"g\",\"i\":4}", "", null },
        { "a revive goes to its target only", 109, "{\"i\":2}", "B", "{\"i\":2}" },
        { "a renaming of oneself goes to the others", 110, "{\"a\":\"s\",\"i\":1,\"n\":\"Neo\"}", "BC", "{\"a\":\"s\",\"i\":1,\"n\":\"Neo\"}" },
        { "a renaming of someone else is dropped", 110, "{\"a\":\"s\",\"i\":2,\"n\":\"Fool\"}", "", null },
        { "a hit goes to its target only", 111, "{\"i\":3,\"u\":12.5}", "C", "{\"i\":3,\"u\":12.5}" },
        { "a healing hit is dropped", 111, "{\"i\":3,\"u\":-50}", "", null },
        { "a huge hit is dropped", 111, "{\"i\":3,\"u\":1e9}", "", null },
        { "a hit given as text is dropped", 111, "{\"i\":3,\"u\":\"10\"}", "", null },
        { "a hit on another room is dropped", 111, "{\"i\":4,\"u\":10}", "", null },
        { "a hit on oneself is dropped", 111, "{\"i\":1,\"u\":10}", "", null },
    };

    /// <summary>
    /// Each row gives a name, the kind, what A sends, the letters of those who must receive it, and
    /// the exact text they get. An empty receiver text means that nobody may get anything, and the
    /// expected text is then null.
    /// </summary>
    [Theory]
    [MemberData(nameof(Cases))]
    public void Relays_follow_the_matrix(string name, byte kind, string json, string receivers, string? expected)
    {
        _f.Send(_a, Msg(kind, json));
        var peers = new Dictionary<char, FakePeer> { ['A'] = _a, ['B'] = _b, ['C'] = _c, ['D'] = _away };
        // All four are checked, the sender and the player in the other room included, so a message
        // that reaches too many fails as surely as one that is lost.
        foreach (var (letter, peer) in peers)
        {
            var got = peer.JsonOfKind(kind).ToList();
            // Exactly one copy must arrive. The message names the case and the letter, since a
            // bare true or false would not tell which client failed.
            if (receivers.Contains(letter)) Assert.True(got.Count == 1 && got[0] == expected, $"{name}: {letter} got [{string.Join(", ", got)}]");
            else Assert.True(got.Count == 0, $"{name}: {letter} should get nothing, got [{string.Join(", ", got)}]");
        }
    }

    [Fact]
    public void A_swing_is_relayed_as_json_with_the_senders_id_whatever_its_bytes_say()
    {
        // The frame claims id 3, which belongs to C, but must arrive with id 1. It also changes
        // form: binary going in, JSON coming out.
        _f.Send(_a, new PlayerAnimFrame(3, PlayerAnimFrame.Attack, 100).Encode());
        Assert.Equal("{\"i\":1,\"a\":1,\"t\":100}", Assert.Single(_b.JsonOfKind(7)));
        Assert.Empty(_a.OfKind(7));
        Assert.Empty(_away.OfKind(7));
    }

    [Fact]
    public void A_renaming_is_kept_for_the_account()
    {
        _f.Send(_a, Msg(110, "{\"a\":\"s\",\"i\":1,\"n\":\"Neo\"}"));
        // The login stored "Ann", so finding "Neo" shows that the relay also wrote to the account.
        Assert.Equal("Neo", _f.Storage.Find(AccountService.Key("and_a"))!.Nickname);
    }
}

public class StorageTests(GameServer.Tests.Storage.PostgresClassDatabase db) : IClassFixture<GameServer.Tests.Storage.PostgresClassDatabase>
{
    /// <summary>
    /// Runs once for each engine the test setup offers, as the engines keep their data in different
    /// forms.
    /// </summary>
    [Theory, MemberData(nameof(GameServer.Tests.Storage.Engines.All), MemberType = typeof(GameServer.Tests.Storage.Engines))]
    public void The_database_never_holds_an_account_id_in_the_clear(string engine)
    {
        using var f = new HubFixture(engine, db);
        var p = f.Player("and_secret_device_id_123");
        // The device id goes in twice, with a save and with a deposit, so more than one write gets
        // the chance to leak it.
        f.Send(p, SessionMessages.SaveSync("and_secret_device_id_123", "apple:1:10000:1;", "5"));
        f.Send(p, BankMessages.DepositRequest("and_secret_device_id_123", "and_secret_device_id_123_1", 5));
        // The store is closed before its raw contents are read. The fixture disposes it again at
        // the end, so a second Dispose has to be harmless.
        f.Storage.Dispose();
        // SQLite: the whole file, free pages included; PostgreSQL: every row of every table
        string text = f.Store.Connection == null
            ? Encoding.UTF8.GetString(File.ReadAllBytes(Path.Combine(f.DataDir, GameServer.Storage.SqliteStorage.FileName)))
            : f.Store.AllRowsAsText();
        // The deposit's own uid begins with the account id and is removed first; whatever is then
        // left of the id is a leak.
        Assert.DoesNotContain("and_secret_device_id_123", text.Replace("and_secret_device_id_123_1", "", StringComparison.Ordinal));
        // Proves that the text read really holds the saved data; without it an empty read would
        // pass the check above.
        Assert.Contains("apple:1:10000:1;", text);
    }
}

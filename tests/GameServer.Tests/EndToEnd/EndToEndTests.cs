/*
 * Runs game clients and scripted peers against a live server, covering login, rooms, leadership,
 * restart, certificate pinning and shutdown. EndToEndTests uses GameClient, whose state sits in
 * statics such as WebManager, so its tests read those directly; TwoGameClientsTests uses
 * IsolatedGameClient, which keeps the state of its clients apart. Both classes are in the "game
 * client" collection, which keeps xUnit from running them at the same time. Replies take their
 * time, so results are polled with a limit, and the second class steps its clients by hand while
 * it waits.
 */
using System.Text;
using Game;
using Protocol;

namespace GameServer.Tests.EndToEnd;

// the game client of these tests lives in the test process itself, on the game's statics: one such test at a time
// (the other classes run their clients in load contexts of their own, or speak the wire themselves)
[CollectionDefinition("game client")]
public class GameClientCollection { }

/// <summary>The real server over TLS on loopback, the real game client and a scripted peer.</summary>
[Collection("game client")]
public class EndToEndTests
{
    /// <summary>
    /// The ! states that a list is expected; a null from Decode would end the test with an
    /// exception at the first use.
    /// </summary>
    private static List<PlayerListEntry> ListOf(byte[] m) => PlayerList.Decode(m)!;

    [Fact]
    public async Task A_game_and_a_peer_bind_their_accounts_share_a_room_and_see_one_leader_then_the_game_hears_of_a_second_login()
    {
        await using var server = await new LiveServer().StartAsync();
        using var game = new GameClient(server, account: "and_game");
        // The id is -1 until the server has given one, so it is read only after this wait.
        Assert.True(game.Until(() => WebManager.playerId != -1 && WebManager.sessionID != ""), "the game got no id or session check");
        int gameId = WebManager.playerId;

        await using var peer = await ProtocolPeer.ConnectAsync(server);
        Assert.NotEqual(gameId, peer.Id);
        await peer.LoginAsync("and_peer", "PEERSESSION0001");

        // the game moves to a room through its own sender, the peer follows
        WebManager._Room = "Arena";
        Assert.True(game.Until(() => WebManager._RoomReceived == "Arena"), "the room was not confirmed");
        await peer.SendAsync(RoomRequestFrame.Encode("Arena"));
        // Byte 0 is the kind, and the rest is the JSON text.
        Assert.Equal("{\"room\":\"Arena\"}", Encoding.UTF8.GetString(peer.NextOfKind(103)![1..]));
        await peer.SendAsync(new PlayerFrame(5, 6, 7, 8, 0, 0).Encode());

        // both are listed to both, the receiver included, with exactly one leader
        byte[]? list = null;
        // A list may still hold one player only, so frames are passed over until one has both. The
        // assignment keeps the frame being tested, so when the wait succeeds, list is the one that
        // matched.
        Assert.NotNull(peer.Next(m => m[0] == 2 && (list = m) != null && ListOf(m).Count == 2, 3000));
        var entries = ListOf(list!);
        Assert.Equal(new[] { gameId, peer.Id }.Order(), entries.Select(e => e.Id).Order());
        var leader = Assert.Single(entries, e => e.Leader);
        // The game counts only the others: 1 here, while the server's list has 2. Its own leader
        // flag must agree with that list.
        Assert.True(game.Until(() => WebPlayersManager.instance!.PlayersListed == 1 && WebManager._isLeader == (leader.Id == gameId)));

        // the game's account data and time answers arrived over the real connection
        Assert.True(game.Until(() => PlayerSkills.isGet && WebManager.serverTime != DateTime.MinValue));
        Assert.InRange(WebManager.serverTime, DateTime.UtcNow.AddMinutes(-1), DateTime.UtcNow.AddMinutes(1));

        // a second device logs in with the game's account: the game opens the notice
        await using var thief = await ProtocolPeer.ConnectAsync(server);
        await thief.LoginAsync("and_game", "OTHERDEVICE0001");
        Assert.True(game.Until(() => CanvasMoreLogins.instance), "no second-login notice");
        // The "or" belongs to the pattern, so both values need kind 13 as well. The peer holds
        // another account, so no such frame may reach it.
        Assert.Null(peer.Next(m => m[0] == 13 && m[1] is 3 or 4, 200));
    }

    [Fact]
    public async Task A_restarted_server_keeps_accounts_and_its_certificate()
    {
        var server = new LiveServer();
        try
        {
            await server.StartAsync();
            // Taken before the stop, to be compared after the second start of the same LiveServer
            // object.
            string thumbprint = server.Thumbprint;
            await using (var peer = await ProtocolPeer.ConnectAsync(server))
            {
                await peer.LoginAsync("and_keep", "S1");
                await peer.SendAsync(SessionMessages.SaveSync("and_keep", "apple:2:10000:1;", "77"));
                await peer.SendAsync(SessionMessages.Leaderboard("and_keep", "peer", "herbalism", 1));
                await peer.SendAsync(SessionMessages.AccountData("and_keep"));
                // This reply also shows that the save was handled before the server is stopped.
                Assert.Contains("\"money\":77", Encoding.UTF8.GetString(peer.NextOfKind(14)!));
            }
            await server.StopAsync();

            await server.StartAsync();
            Assert.Equal(thumbprint, server.Thumbprint);
            await using var again = await ProtocolPeer.ConnectAsync(server);
            // Another session id than before, so what is read back belongs to the account and not
            // to the session.
            await again.LoginAsync("and_keep", "S2");
            await again.SendAsync(SessionMessages.AccountData("and_keep"));
            string stats = Encoding.UTF8.GetString(again.NextOfKind(14)!);
            Assert.Contains("{\"name\":\"herbalism\",\"value\":1}", stats);
            Assert.Contains("\"money\":77,\"backpack\":\"apple:2:10000:1;\"", stats);
        }
        finally
        {
            await server.DisposeAsync();
        }
    }

    [Fact]
    public async Task The_game_refuses_a_server_whose_certificate_it_has_not_pinned()
    {
        await using var server = await new LiveServer().StartAsync();
        using var game = new GameClient(server, pin: false);
        // Passes only when the full 1500 ms go by without a connection.
        Assert.False(game.Until(() => WebSocketClient.IsConnected, 1500));
    }

    [Fact]
    public async Task Stopping_the_server_closes_every_connection()
    {
        var server = await new LiveServer().StartAsync();
        try
        {
            await using var a = await ProtocolPeer.ConnectAsync(server);
            await using var b = await ProtocolPeer.ConnectAsync(server);
            await server.StopAsync();
            // The closing is waited for first, since the close status is set only once the close
            // has been received.
            Assert.True(a.WaitClosed() && b.WaitClosed());
            Assert.Equal(System.Net.WebSockets.WebSocketCloseStatus.EndpointUnavailable, a.CloseStatus);
        }
        finally { await server.DisposeAsync(); }
    }
}

/// <summary>Two and three real game clients, each with statics of its own, against the real server.</summary>
[Collection("game client")]
public class TwoGameClientsTests
{
    /// <summary>
    /// Steps the clients, then tests the condition, about every 2 ms until it holds or the time is
    /// up. The step comes first, so the condition sees fresh state.
    /// </summary>
    private static bool Until(Func<bool> done, Action step, int millis = 8000)
    {
        var until = DateTime.UtcNow.AddMilliseconds(millis);
        while (DateTime.UtcNow < until)
        {
            step();
            if (done()) return true;
            Thread.Sleep(2);
        }
        return false;
    }

    [Fact]
    public async Task Two_game_clients_join_a_room_see_each_other_with_one_leader_and_a_third_takes_an_account()
    {
        await using var server = await new LiveServer().StartAsync();
        using var a = new IsolatedGameClient(server, "and_one");
        using var b = new IsolatedGameClient(server, "and_two");
        void StepBoth() { a.Step(); b.Step(); }

        Assert.True(Until(() => a.Id != -1 && b.Id != -1, StepBoth), "the clients got no ids");
        Assert.NotEqual(a.Id, b.Id);
        a.Room("Arena");
        b.Room("Arena");
        // Each client lists the other but not itself, hence 1 and not 2.
        Assert.True(Until(() => a.Listed == 1 && b.Listed == 1, StepBoth), "the clients do not see each other");
        // Exclusive or holds when just one of them leads, and fails for none or both.
        Assert.True(Until(() => a.Leader ^ b.Leader, StepBoth), "not exactly one leader");
        // One more step and a second look, so that a state lasting a single step doesn't pass.
        StepBoth();
        Assert.True(a.Leader ^ b.Leader);

        using var c = new IsolatedGameClient(server, "and_one");
        // The third client logs in with the first one's account and has to be stepped along with
        // the others.
        Assert.True(Until(() => a.Notice, () => { StepBoth(); c.Step(); }), "the first client heard nothing of the second login");
        // The second client has another account and the third is the newcomer, so the notice is
        // for the first alone.
        Assert.False(b.Notice);
        Assert.False(c.Notice);
    }
}

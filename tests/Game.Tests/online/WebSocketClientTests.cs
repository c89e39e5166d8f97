/*
 * Tests the socket client beneath the session: how it queues and handles messages, when it lets
 * sends through, and how it recovers from closed, lost and refused connections. Received messages
 * collect in messageQueue without a frame running, and Host.Step handles them, so tests wait with
 * WaitQueued before they step. Connection tests pump frames in real time, since the reconnect
 * delay runs on the wall clock, while the retry routine runs on game time. SocketFactory is
 * swapped where a connect has to fail.
 */
using System.Net.WebSockets;
using System.Text;
using Engine;
using Game;
using Protocol;

namespace Game.Tests.Online;

public class WebSocketClientTests : OnlineTest
{
    /// <summary>
    /// Valid only once a WebManager has been started, by StartSession or by hand; before that the
    /// instance is null.
    /// </summary>
    private WebSocketClient Client => WebSocketClient.instance!;

    /// <summary>
    /// Takes queueLock because messages can arrive while the test is reading.
    /// </summary>
    private int Queued()
    {
        lock (Client.queueLock) return Client.messageQueue.Count;
    }

    [Fact]
    public void A_message_in_three_chunks_is_queued_once_as_one_array()
    {
        StartSession();
        // 20,000 bytes in chunks of 8192 make three: 8192, 8192 and 3616. The marked first and
        // last bytes reveal a lost head or tail.
        var big = new byte[20_000];
        big[0] = 200;
        big[^1] = 7;
        Server.Send(big, chunk: 8192);
        WaitQueued(1);
        byte[] got;
        lock (Client.queueLock) got = Client.messageQueue.Peek();
        Assert.Equal(1, Queued());
        Assert.Equal(big, got);
    }

    [Fact]
    public void Fifty_messages_are_handled_a_frame_and_the_rest_wait()
    {
        StartSession();
        // One more than a frame's batch of fifty, so exactly one is left after the first step.
        for (int i = 0; i < 51; i++) Server.Send([200, (byte)i]);
        WaitQueued(51);
        Host.Step();
        Assert.Equal(1, Queued());
        Host.Step();
        Assert.Equal(0, Queued());
    }

    [Fact]
    public void A_failing_handler_ends_the_frames_batch_and_loses_only_its_message()
    {
        StartSession();
        // The month "x" cannot be parsed, so this handler throws. The player count behind it stays
        // queued for the next frame, and the bad message is not tried again.
        Server.Send(Encoding.UTF8.GetBytes("h2024#x#1#0#0#0"));
        Server.Send(ServerMessages.PlayerCount(5));
        WaitQueued(2);
        Host.Step();
        Assert.Equal(-1, WebManager._CountPlayersInServer);
        Assert.Equal(1, Queued());
        Host.Step();
        Assert.Equal(5, WebManager._CountPlayersInServer);
        Assert.Equal(DateTime.MinValue, WebManager.serverTime);
    }

    [Fact]
    public void Only_a_non_empty_message_stamps_the_ping_and_unknown_kinds_do_nothing_else()
    {
        StartSession();
        Assert.False(WebManager.checkPing(5, false));
        // An empty message is consumed but does not count as a sign of life; the two unknown kinds
        // after it do.
        Deliver([]);
        Assert.False(WebManager.checkPing(5, false));
        Deliver([9, 8]);
        Deliver([200]);
        Assert.True(WebManager.checkPing(5, false));
        Assert.Equal(-1, WebManager.playerId);
    }

    [Fact]
    public void Kind_1_sets_the_connection_id_and_a_short_one_is_ignored()
    {
        StartSession();
        // One byte short: the kind must be followed by four id bytes.
        Deliver([1, 0, 0, 1]);
        Assert.Equal(-1, WebManager.playerId);
        // The id is big-endian: 0x0000012C is 256 + 44 = 300.
        Deliver([1, 0, 0, 1, 0x2C]);
        Assert.Equal(300, WebManager.playerId);
    }

    [Fact]
    public void Sends_reach_an_open_socket_only_once_an_id_is_assigned()
    {
        var manager = StartSession();
        Assert.False(manager._SendData([104]));
        GiveId(3);
        Assert.True(manager._SendData([200, 1]));
        Assert.NotNull(Server.Next(m => m.SequenceEqual(new byte[] { 200, 1 })));
    }

    [Fact]
    public void A_burst_of_sends_goes_out_whole_and_in_order_through_one_writer()
    {
        var manager = StartSession();
        GiveId(3);
        // All 200 are handed over before any is read. The second byte numbers them, and the length
        // of 3002 would show up a message cut short or merged with another.
        for (int i = 0; i < 200; i++) Assert.True(manager._SendData([201, (byte)i, .. new byte[3000]]));
        for (int i = 0; i < 200; i++)
        {
            var m = Server.NextOfKind(201);
            Assert.NotNull(m);
            Assert.Equal((byte)i, m![1]);
            Assert.Equal(3002, m.Length);
        }
    }

    [Fact]
    public void A_close_frame_from_the_server_closes_without_reconnecting()
    {
        StartSession();
        GiveId(5);
        // Sends the close frame without waiting for the client's answer, which comes only as
        // frames are pumped.
        Server.Last.CloseOutputAsync(WebSocketCloseStatus.NormalClosure, "bye", CancellationToken.None).GetAwaiter().GetResult();
        Assert.True(RealTime.PumpUntil(Host, () => !WebSocketClient.IsConnected));
        Assert.Equal(-1, WebManager.playerId);
        // The condition never holds, so this simply runs 1.5 seconds, longer than the reconnect
        // delay; a wrongly planned reconnect would show as a second socket.
        RealTime.PumpUntil(Host, () => false, 1500);
        Assert.Single(Server.Sockets);
    }

    [Fact]
    public void A_lost_connection_reconnects_a_second_later()
    {
        StartSession();
        // Aborting drops the connection without a close frame, which is what sets this case apart
        // from the orderly close and makes the client reconnect.
        Server.Last.Abort();
        Server.Last.Dispose();
        Assert.True(RealTime.PumpUntil(Host, () => Server.Sockets.Count == 2 && WebSocketClient.IsConnected, 4000));
    }

    [Fact]
    public void A_closing_disconnect_with_reconnect_comes_back_after_a_second()
    {
        StartSession();
        GiveId(5);
        var started = DateTime.UtcNow;
        Client.Disconnect(true);
        Assert.True(RealTime.PumpUntil(Host, () => Server.Sockets.Count == 2, 4000));
        // The delay is one second; 950 ms allows for timer inaccuracy.
        Assert.True(DateTime.UtcNow - started >= TimeSpan.FromMilliseconds(950));
        Assert.Equal(1, Server.CloseFrames);
    }

    [Fact]
    public void A_reconnect_is_neither_lost_nor_closed_by_the_old_connection_whose_close_notice_comes_late()
    {
        // the old receive loop learns of its close only after the reconnect is due
        Server.LateCloseNotice = TimeSpan.FromMilliseconds(1500);
        StartSession();
        GiveId(5);
        Client.Disconnect(true);
        Assert.True(RealTime.PumpUntil(Host, () => Server.Sockets.Count == 2 && Server.GameConnectedToLast(), 4000), "the reconnect was lost");
        // The reconnect is due after about 1000 ms and the late notice after 1500 ms, so another
        // second of pumping takes the test past the notice.
        RealTime.PumpUntil(Host, () => false, 1000);
        Assert.True(Server.GameConnectedToLast(), "the old connection's close notice closed its replacement");
        // An id arriving over the new socket shows that its receive loop works, not merely that it
        // is open.
        GiveId(6);
        Assert.Equal(6, WebManager.playerId);
    }

    [Fact]
    public void Failed_connects_retry_every_three_seconds_with_one_routine()
    {
        int attempts = 0;
        WebSocketClient.SocketFactory = (_, _) =>
        {
            attempts++;
            return Task.FromException<WebSocket>(new WebSocketException("refused"));
        };
        new GameObject("WebManager").AddComponent<WebManager>();
        Host.RunFor(0.5f);
        Assert.Equal(1, attempts);
        Client.Connect(); // a failure while the routine runs starts no second one
        Host.RunFor(6.5f);
        // In seven seconds the routine retries near 3 and 6, which with the first attempt makes
        // three; the direct Connect may add a fourth. A second routine begun at 0.5 would add
        // tries near 3.5 and 6.5 and break the limit.
        Assert.InRange(attempts, 3, 4);
        Assert.False(WebSocketClient.IsConnected);
    }

    [Fact]
    public void A_reconnecting_close_without_a_socket_still_connects_a_second_later()
    {
        bool up = false;
        var real = WebSocketClient.SocketFactory;
        // The lambda reads the flag at each call, so setting it later brings the server up without
        // replacing the factory again.
        WebSocketClient.SocketFactory = (uri, token) => up ? real(uri, token) : Task.FromException<WebSocket>(new WebSocketException("refused"));
        new GameObject("WebManager").AddComponent<WebManager>();
        Host.Step();
        Host.Step();
        Assert.Null(Client.ws);
        up = true;
        float start = Time.Now;
        Client.Disconnect(true);
        Thread.Sleep(1100); // wall-clock time, with no frames: the retry routine's three seconds do not pass
        Assert.True(Host.RunUntil(() => WebSocketClient.IsConnected, 0.5f));
        // Less than a second of game time has passed, so the connection came from the Disconnect's
        // own delay and not from the three-second retry.
        Assert.True(Time.Now - start < 1f);
    }

    [Fact]
    public void An_address_that_is_not_a_websocket_one_counts_as_a_failed_connect()
    {
        SetupWeb._Servers["1"] = "http://example.org/";
        new GameObject("WebManager").AddComponent<WebManager>();
        Host.RunFor(0.5f);
        // The http scheme is refused before anything reaches the server, and the client stays
        // unconnected.
        Assert.Empty(Server.Sockets);
        Assert.False(WebSocketClient.IsConnected);
    }
}

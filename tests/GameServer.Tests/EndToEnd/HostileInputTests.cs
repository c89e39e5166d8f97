/*
 * Sends malformed, forged, oversized and flooding messages to a running server over real WebSocket
 * connections and checks what the sender and a second player in the room receive. A message is a
 * kind byte followed by its payload; the Text and Fill helpers build most of them, and Cases pairs
 * each set with the close status it should cause. The theory plays one case at a time, while a
 * separate test counts how many hits get through a flood. The last two tests cover the other side
 * of the limits: a chunked message and a large save that must be accepted.
 */
using System.Net.WebSockets;
using System.Text;
using Protocol;

namespace GameServer.Tests.EndToEnd;

/// <summary>
/// Hostile input against the running server: each case comes from a fresh attacker next to a
/// bystander in the same room. The server either drops the input or closes only the attacker with
/// the expected status, and the bystander keeps getting its lists and relays.
/// </summary>
public class HostileInputTests : IAsyncLifetime
{
    private LiveServer _server = null!;

    /// <summary>
    /// xUnit creates a new instance of the class for each test and each theory row, so every case
    /// starts its own server, and a connection closed in one case cannot affect the next.
    /// </summary>
    public async Task InitializeAsync() => _server = await new LiveServer().StartAsync();

    public async Task DisposeAsync() => await _server.DisposeAsync();

    /// <summary>
    /// Puts the kind byte in front of the UTF-8 text, so Text(111, "{}") gives the three bytes 111,
    /// 123, 125.
    /// </summary>
    private static byte[] Text(byte kind, string json) => [kind, .. Encoding.UTF8.GetBytes(json)];

    /// <summary>
    /// Gives exactly length bytes including the kind, so Fill(2, 9) is a 2 followed by eight
    /// letters 'a'. The length must be at least 1, or 2 when sub is given.
    /// </summary>
    private static byte[] Fill(byte kind, int length, byte sub = 0)
    {
        var d = new byte[length];
        Array.Fill(d, (byte)'a');
        d[0] = kind;
        if (sub != 0) d[1] = sub;
        return d;
    }

    /// <summary>
    /// Each row holds a name for failure messages, the messages in sending order and the expected
    /// close status. A null status means that the connection must stay open and still answer.
    /// BYSTANDER stands where the other player's id belongs, because ids are known only once the
    /// test has connected.
    /// </summary>
    public static TheoryData<string, byte[][], WebSocketCloseStatus?> Cases()
    {
        // 3000 opening and 3000 closing brackets make about 6 KB, below the 8 KB at which another
        // row expects a close, so this row tests the nesting and not the size.
        string deep = "{\"a\":\"sound\",\"d\":" + new string('[', 3000) + new string(']', 3000) + "}";
        // 70 * 1024 is 71680 characters, over the 64 KB limit before the rest of the save message
        // is added.
        string hugeBackpack = new string('x', 70 * 1024);
        return new TheoryData<string, byte[][], WebSocketCloseStatus?>
        {
            { "frame one byte short", [Fill(2, 9)], null },
            { "frame one byte long", [Fill(2, 11)], null },
            { "swing short", [Fill(7, 4)], null },
            { "time request with a tail", [[104, 1, 2]], null },
            { "bot frame of a wrong length", [Fill(3, 14)], null },
            { "room name over 128 bytes", [Fill(103, 200)], null },
            { "room name of broken UTF-8", [[103, 0xC3, 0x28]], null },
            { "chat of broken UTF-8", [[105, (byte)'{', (byte)'"', (byte)'m', (byte)'"', (byte)':', (byte)'"', 0xFF, 0xFE, (byte)'"', (byte)'}']], null },
            { "JSON nested thousands deep", [Text(106, deep)], null },
            { "JSON that is an array", [Text(105, "[1,2,3]")], null },
            { "JSON with a wrong type", [Text(111, "{\"i\":\"two\",\"u\":{}}")], null },
            { "truncated JSON", [Text(106, "{\"a\":\"sound\",\"d\":\"{")], null },
            { "forged hit that heals the bystander", [Text(111, "{\"i\":BYSTANDER,\"u\":-100}")], null },
            { "forged look answer in the bystander's name", [Text(108, "{\"a\":\"s\",\"i\":BYSTANDER,\"s\":\"x\",\"b\":\"\",\"m\":\"\",\"d\":\"\",\"n\":\"Fake\"}")], null },
            { "forged renaming of the bystander", [Text(110, "{\"a\":\"s\",\"i\":BYSTANDER,\"n\":\"Fool\"}")], null },
            { "server action setclan", [Text(106, "{\"a\":\"setclan\",\"d\":\"{\\\"clan\\\":\\\"x\\\",\\\"objects\\\":[]}\"}")], null },
            { "server reply on object sync", [Text(107, "{\"i\":5,\"d\":\"{\\\"action\\\":\\\"create\\\"}\"}")], null },
            { "hits of NaN, -5, 0 and 1e9", [Text(111, "{\"i\":BYSTANDER,\"u\":\"NaN\"}"), Text(111, "{\"i\":BYSTANDER,\"u\":-5}"),
                Text(111, "{\"i\":BYSTANDER,\"u\":0}"), Text(111, "{\"i\":BYSTANDER,\"u\":1e9}")], null },
            { "server action drop from a client", [Text(106, "{\"a\":\"drop\",\"d\":\"{\\\"s\\\":\\\"dropAll\\\",\\\"i\\\":BYSTANDER,\\\"p\\\":\\\"Money\\\",\\\"c\\\":999}\"}")], null },
            { "a shoot reply in a door's place", [Text(107, "{\"i\":5,\"d\":\"{\\\"a\\\":\\\"shoot\\\",\\\"i\\\":BYSTANDER,\\\"u\\\":50}\"}")], null },
            { "bags of a path, no count or a broken place", [Text(8, "{\"i\":1,\"e\":\"1_1\",\"p\":\"../../x\",\"c\":1,\"l\":10,\"v\":\"0|0|0\",\"s\":\"drop\"}"),
                Text(8, "{\"i\":1,\"e\":\"1_2\",\"p\":\"axe\",\"c\":0,\"l\":10,\"v\":\"0|0|0\",\"s\":\"drop\"}"),
                Text(8, "{\"i\":1,\"e\":\"1_3\",\"p\":\"axe\",\"c\":1,\"l\":10,\"v\":\"0|0\",\"s\":\"drop\"}")], null },
            { "revive of oneself and of nobody", [Text(109, "{\"i\":-1}"), Text(109, "{\"i\":99999}")], null },
            { "save sync for another account", [SessionMessages.SaveSync("and_bystander", "x", "1")], null },
            { "server-only kinds", [[1, 0, 0, 0, 9], [4, 0, 0, 0, 1], [5], [6], [13, 3], [13, 1], [254, (byte)'{', (byte)'}'], [255], [200]], null },
            { "an empty message", [[]], null },
            { "a message over 8 KB", [Fill(106, 9000)], WebSocketCloseStatus.MessageTooBig },
            { "chat over 1 KB", [Fill(105, 1500)], WebSocketCloseStatus.MessageTooBig },
            { "save sync over 64 KB", [SessionMessages.SaveSync("and_attacker", hugeBackpack, "1")], WebSocketCloseStatus.MessageTooBig },
            { "a flood of time requests", Enumerable.Repeat(ServerTimeFrame.Request(), 400).ToArray(), WebSocketCloseStatus.PolicyViolation },
        };
    }

    [Theory]
    [MemberData(nameof(Cases))]
    public async Task The_server_drops_or_closes_only_the_attacker(string name, byte[][] messages, WebSocketCloseStatus? closedWith)
    {
        await using var bystander = await ProtocolPeer.ConnectAsync(_server);
        await bystander.LoginAsync("and_bystander", "BYSTANDER000001", "Bob");
        await using var attacker = await ProtocolPeer.ConnectAsync(_server);
        await attacker.LoginAsync("and_attacker", "ATTACKER0000001", "Eve");
        // A list of two shows that both logins have reached the room. Without this wait the input
        // could be sent before the bystander was there to be affected, and the case would pass
        // without testing anything.
        Assert.NotNull(bystander.Next(m => m[0] == 2 && PlayerList.Decode(m)!.Count == 2));
        bystander.Clear();

        foreach (var m in messages)
        {
            // Only messages that contain the placeholder are decoded and encoded again. The others
            // go out as their original bytes, because decoding would replace broken UTF-8 with
            // valid characters and spoil those rows. The match is case-sensitive, so the account
            // name "and_bystander" is left alone.
            var bytes = Encoding.UTF8.GetString(m).Contains("BYSTANDER")
                ? Encoding.UTF8.GetBytes(Encoding.UTF8.GetString(m).Replace("BYSTANDER", bystander.Id.ToString(), StringComparison.Ordinal))
                : m;
            // The server may close the connection partway through a flood. Either this check or
            // the exception from the send ends the loop, and the status is judged afterwards.
            if (attacker.Closed) break;
            try { await attacker.SendAsync(bytes); }
            catch (WebSocketException) { break; }
        }

        if (closedWith is { } status)
        {
            Assert.True(attacker.WaitClosed(), $"{name}: the attacker was not closed");
            Assert.Equal(status, attacker.CloseStatus);
        }
        else
        {
            // still served: a time request is answered after the input
            attacker.Clear();
            // The earlier messages were cleared first, so a reply of kind 104 that had already
            // arrived cannot pass for this answer.
            await attacker.SendAsync(ServerTimeFrame.Request());
            Assert.True(attacker.NextOfKind(104) != null, $"{name}: the attacker's connection no longer answers");
        }

        // the bystander saw none of it and is still served
        var got = bystander.Next(m => m[0] is not 2 and not 4, 300);
        // The failure text is built even when the check passes, so it has to cope with got being
        // null.
        Assert.True(got == null, $"{name}: the bystander received kind {got?[0]}: {(got == null ? "" : Encoding.UTF8.GetString(got))}");
        // the wait above dropped the lists it saw: the next one comes with the server's next tick
        Assert.NotNull(bystander.NextOfKind(2));
        await bystander.SendAsync(ServerTimeFrame.Request());
        Assert.NotNull(bystander.NextOfKind(104));
    }

    [Fact]
    public async Task A_flood_of_hits_reaches_its_target_only_up_to_the_rate_limit_and_then_ends_the_attacker()
    {
        await using var target = await ProtocolPeer.ConnectAsync(_server);
        await target.LoginAsync("and_target", "S1");
        await using var attacker = await ProtocolPeer.ConnectAsync(_server);
        await attacker.LoginAsync("and_attacker", "S2");
        var hit = Text(111, "{\"i\":" + target.Id + ",\"u\":1}");
        // 400 is only an upper bound; the loop ends as soon as the server closes the connection.
        for (int i = 0; i < 400 && !attacker.Closed; i++)
        {
            try { await attacker.SendAsync(hit); }
            catch (WebSocketException) { break; }
        }
        Assert.True(attacker.WaitClosed());
        Assert.Equal(WebSocketCloseStatus.PolicyViolation, attacker.CloseStatus);
        // Hits relayed before the close may still be arriving, so counting goes on until 300 ms
        // pass without another.
        int hits = 0;
        while (target.NextOfKind(111, 300) != null) hits++;
        Assert.InRange(hits, 20, 30); // the burst, plus what refilled while the flood lasted
    }

    [Fact]
    public async Task A_message_may_arrive_in_many_frames()
    {
        await using var a = await ProtocolPeer.ConnectAsync(_server);
        await a.LoginAsync("and_a", "S1");
        await using var b = await ProtocolPeer.ConnectAsync(_server);
        await b.LoginAsync("and_b", "S2");
        // The value of d is itself JSON inside a string, hence the doubled escaping. It carries
        // the id 0, which is not the sender's.
        var sound = Text(106, "{\"a\":\"sound\",\"d\":\"{\\\"i\\\":0,\\\"p\\\":\\\"Sounds/Standart/coin\\\",\\\"v\\\":\\\"1|2|3\\\"}\"}");
        await a.SendChunkedAsync(sound, 7);
        var got = b.NextOfKind(106);
        Assert.NotNull(got);
        // The relay must name the sender's real id in place of the 0 that was sent. The
        // backslashes match the still-escaped inner JSON, and the trailing comma keeps id 1 from
        // matching 12.
        Assert.Contains($"\\\"i\\\":{a.Id},", Encoding.UTF8.GetString(got!));
    }

    [Fact]
    public async Task A_save_sync_just_under_its_cap_is_taken()
    {
        await using var a = await ProtocolPeer.ConnectAsync(_server);
        await a.LoginAsync("and_a", "S1");
        // 60 * 1024 is 61440 characters, which leaves 4096 bytes below 64 KB for the rest of the
        // message.
        await a.SendAsync(SessionMessages.SaveSync("and_a", new string('x', 60 * 1024), "3"));
        await a.SendAsync(SessionMessages.AccountData("and_a"));
        // Reading back the 3 sent as the last argument shows that the save was stored and not
        // merely tolerated. With no reply, GetString throws on null and the test fails.
        Assert.Contains("\"money\":3", Encoding.UTF8.GetString(a.NextOfKind(14)!));
    }
}

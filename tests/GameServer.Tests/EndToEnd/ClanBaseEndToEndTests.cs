/*
 * Checks who may change a clan's base and who hears about it, using several logged-in peers on one
 * LiveServer. Start supplies the clan directory, Join logs a peer in and may move it to another
 * room, and Reply with Action reduces the next base message to its action name or "none". Replies
 * are read from each peer in turn, so a test has to take a broadcast off every peer that receives
 * it before it looks for the next one there. Silence is tested by letting a short wait run out.
 */
using System.Text;
using System.Text.Json;
using GameServer.Services;
using GameServer.Tests.Services;
using Protocol;

namespace GameServer.Tests.EndToEnd;

/// <summary>The clan bases against the real server over TLS, with a directory of who is in which clan.</summary>
public class ClanBaseEndToEndTests
{
    private const int Base = 7100;

    /// <summary>
    /// Derives the session from the account, so "and_owner" logs in with "SANDOWNER". Without a
    /// room the peer stays where the login put it.
    /// </summary>
    private static async Task<ProtocolPeer> Join(LiveServer server, string account, string? room = null)
    {
        var p = await ProtocolPeer.ConnectAsync(server);
        await p.LoginAsync(account, "S" + account.ToUpperInvariant().Replace("_", "", StringComparison.Ordinal));
        if (room != null)
        {
            await p.SendAsync(RoomRequestFrame.Encode(room));
            // Waiting for this answer makes sure the room change has been handled before the test
            // sends any base traffic.
            Assert.NotNull(p.Next(m => m[0] == 103));
        }
        return p;
    }

    /// <summary>The next base reply's "d", or null when none comes within the time.</summary>
    private static JsonElement? Reply(ProtocolPeer p, int millis = 1500)
    {
        var m = p.Next(x => x[0] == 107, millis);
        if (m == null) return null;
        // The payload is JSON within JSON: the outer object carries the base's number in "i" and a
        // string in "d", which has to be parsed a second time.
        var outer = JsonDocument.Parse(Encoding.UTF8.GetString(m, 1, m.Length - 1)).RootElement;
        Assert.Equal(Base, outer.GetProperty("i").GetInt32());
        return JsonDocument.Parse(outer.GetProperty("d").GetString()!).RootElement;
    }

    /// <summary>
    /// A missing reply becomes "none", so silence can be asserted like any other action.
    /// </summary>
    private static string Action(JsonElement? r) => r?.GetProperty("action").GetString() ?? "none";

    /// <summary>
    /// Three accounts share clan 1 with different roles. The stranger is an owner too, but of clan
    /// 2, so a refusal cannot be put down to a low role.
    /// </summary>
    private static async Task<LiveServer> Start()
    {
        var clans = new FakeClans();
        clans.Members["and_owner"] = new ClanMembership(1, "owner");
        clans.Members["and_member"] = new ClanMembership(1, "member");
        clans.Members["and_away"] = new ClanMembership(1, "admin");
        clans.Members["and_stranger"] = new ClanMembership(2, "owner");
        return await new LiveServer { Clans = clans }.StartAsync();
    }

    [Fact]
    public async Task A_build_reaches_the_clans_members_in_the_room_only_and_a_member_cannot_remove_it()
    {
        await using var server = await Start();
        await using var owner = await Join(server, "and_owner");
        await using var member = await Join(server, "and_member");
        await using var stranger = await Join(server, "and_stranger");
        await using var away = await Join(server, "and_away", room: "HiperMarket");

        await member.SendAsync(ClanBaseMessages.BuildRequest(Base, 1, "dmAccumulator", 7102));
        // The builder gets the broadcast as well as the owner, and both must see the same single
        // object.
        foreach (var p in new[] { owner, member })
        {
            var r = Reply(p);
            Assert.Equal("base_build", Action(r));
            var o = Assert.Single(r!.Value.GetProperty("objects").EnumerateArray());
            Assert.Equal((7102, "dmAccumulator"), (o.GetProperty("objectid").GetInt32(), o.GetProperty("objectname").GetString()));
            // The server time is expected as six parts separated by '#'.
            Assert.Equal(6, r.Value.GetProperty("serverTime").GetString()!.Split('#').Length);
        }
        Assert.Equal("none", Action(Reply(stranger, 500)));
        // This account is an admin of the same clan, so only its being in another room explains
        // the silence.
        Assert.Equal("none", Action(Reply(away, 500)));

        // a member's removal changes nothing and tells nobody
        await member.SendAsync(ClanBaseMessages.RemoveRequest(Base, 1, 7102));
        Assert.Equal("none", Action(Reply(owner, 700)));
        // Silence alone could also mean a removal that was not announced; reading the contents
        // shows the object is still there.
        await owner.SendAsync(ClanBaseMessages.ContentsRequest(Base, 1));
        Assert.Equal(7102, Reply(owner)!.Value.GetProperty("objects")[0].GetProperty("objectid").GetInt32());
        // The contents reach the member too, although the owner asked. Taking the message here
        // leaves the deletion as the next one to read.
        Assert.Equal("base_objects", Action(Reply(member)));

        // The same request as the member's, now sent by the owner, is carried out and announced to
        // both.
        await owner.SendAsync(ClanBaseMessages.RemoveRequest(Base, 1, 7102));
        foreach (var p in new[] { owner, member })
        {
            var r = Reply(p);
            Assert.Equal("base_delete", Action(r));
            Assert.Equal(7102, r!.Value.GetProperty("objectid").GetInt32());
        }
        Assert.Equal("none", Action(Reply(stranger, 500)));
        await server.StopAsync();
    }

    [Fact]
    public async Task A_stranger_with_a_forged_clan_id_neither_builds_in_nor_reads_another_clans_base()
    {
        await using var server = await Start();
        await using var owner = await Join(server, "and_owner");
        await using var stranger = await Join(server, "and_stranger");
        await owner.SendAsync(ClanBaseMessages.BuildRequest(Base, 1, "dmAccumulator", 7101));
        Assert.Equal("base_build", Action(Reply(owner)));

        // All three requests name clan 1, to which the sender does not belong; none may be
        // answered, and the owner must hear nothing either.
        await stranger.SendAsync(ClanBaseMessages.BuildRequest(Base, 1, "dmAccumulator", 7103));
        await stranger.SendAsync(ClanBaseMessages.RemoveRequest(Base, 1, 7101));
        await stranger.SendAsync(ClanBaseMessages.ContentsRequest(Base, 1));
        Assert.Equal("none", Action(Reply(stranger, 700)));
        Assert.Equal("none", Action(Reply(owner, 300)));

        // under its own clan id the stranger sees its own, empty base
        await stranger.SendAsync(ClanBaseMessages.ContentsRequest(Base, 2));
        // An answer here also shows that the earlier silence was not caused by a dead connection.
        var own = Reply(stranger);
        Assert.Equal("base_objects", Action(own));
        Assert.Equal(0, own!.Value.GetProperty("objects").GetArrayLength());

        await owner.SendAsync(ClanBaseMessages.ContentsRequest(Base, 1));
        var slots = Reply(owner)!.Value.GetProperty("objects").EnumerateArray().Select(o => o.GetProperty("objectid").GetInt32());
        // The exact list covers both attempts: 7103 was not added and 7101 was not removed.
        Assert.Equal(new[] { 7101 }, slots);
        await server.StopAsync();
    }
}

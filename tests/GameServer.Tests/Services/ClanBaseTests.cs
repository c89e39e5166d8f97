/*
 * Checks who may read, build on and clear a clan's base, by sending requests through the hub and
 * comparing the base before and after. Clan seats come from the hand-filled FakeClans rather than
 * from stored clans, and Use puts a ClanBaseService built on it into the hub before any peer
 * sends. Replies unwraps the JSON nested in each answer, and Contents reads a base back as one
 * comparable string.
 */
using System.Collections.Concurrent;
using System.Text;
using System.Text.Json;
using GameServer.Services;
using GameServer.Tests.Rooms;
using GameServer.Tests.Storage;
using Protocol;

namespace GameServer.Tests.Services;

/// <summary>A clan directory the test fills by hand.</summary>
public sealed class FakeClans : IClanDirectory
{
    /// <summary>
    /// Keyed by the raw account id, such as "and_owner". An account without an entry yields null,
    /// which stands for being in no clan.
    /// </summary>
    public readonly ConcurrentDictionary<string, ClanMembership> Members = new();

    public ClanMembership? MembershipOf(string accountId) => Members.GetValueOrDefault(accountId);
}

public sealed class ClanBaseTests : IClassFixture<PostgresClassDatabase>, IDisposable
{
    /// <summary>
    /// Sent as "i" with each request and expected back in each reply by Replies. The hand-written
    /// bodies further down spell 7100 out, so they must change along with this.
    /// </summary>
    private const int Base = 7100;
    private readonly PostgresClassDatabase _db;
    private HubFixture _f = null!;
    private readonly FakeClans _clans = new();

    /// <summary>
    /// Gives clan 1 one holder of each of three roles and clan 2 an owner. "and_nobody", used in
    /// the rights cases, has no entry here and so no clan.
    /// </summary>
    public ClanBaseTests(PostgresClassDatabase db)
    {
        _db = db;
        _clans.Members["and_owner"] = new ClanMembership(1, "owner");
        _clans.Members["and_mod"] = new ClanMembership(1, "moderator");
        _clans.Members["and_member"] = new ClanMembership(1, "member");
        _clans.Members["and_other"] = new ClanMembership(2, "owner");
    }

    /// <summary>
    /// The service shares the fixture's storage and clock, so tests can inspect what it stored and
    /// know the time it reports.
    /// </summary>
    private void Use(string engine)
    {
        _f = new HubFixture(engine, _db);
        _f.Hub.ClanBase = new ClanBaseService(_f.Storage, _clans, _f.Time);
    }

    public void Dispose() => _f?.Dispose();

    /// <summary>The base replies a peer got: each "d" as JSON.</summary>
    private static List<JsonElement> Replies(FakePeer p) =>
        p.OfKind(107).Select(m =>
        {
            // The answer is JSON twice over: the outer object carries the base number in "i" and,
            // in "d", a string that is itself JSON and has to be parsed again.
            var outer = JsonDocument.Parse(Encoding.UTF8.GetString(m, 1, m.Length - 1)).RootElement;
            Assert.Equal(Base, outer.GetProperty("i").GetInt32());
            return JsonDocument.Parse(outer.GetProperty("d").GetString()!).RootElement;
        }).ToList();

    /// <summary>
    /// Turns a base into text such as "7101=dmAccumulator", with a space between slots; an empty
    /// base gives "".
    /// </summary>
    private static string Slots(JsonElement reply) =>
        string.Join(" ", reply.GetProperty("objects").EnumerateArray().Select(o => o.GetProperty("objectid").GetInt32() + "=" + o.GetProperty("objectname").GetString()));

    /// <summary>
    /// Assert.Single makes a refused read fail here, so a result of "" means the base was shown and
    /// is empty, not that nobody answered.
    /// </summary>
    private string Contents(string account, int clan = 1)
    {
        var p = _f.Player(account, "S" + account.Length);
        _f.Send(p, ClanBaseMessages.ContentsRequest(Base, clan));
        var r = Assert.Single(Replies(p));
        Assert.Equal("base_objects", r.GetProperty("action").GetString());
        return Slots(r);
    }

    /// <summary>
    /// Kind byte 10, the sub-command, then the JSON as given, for bodies with a wrong key or a
    /// wrong value type.
    /// </summary>
    private static byte[] Raw(byte sub, string json)
    {
        var body = Encoding.UTF8.GetBytes(json);
        return [10, sub, .. body];
    }

    // who, request, whether the base of clan 1 changes
    public static IEnumerable<object[]> RightsCases => Engines.Times(
    [
        ["and_member", "build 7101 dmAccumulator c=1", "7101=dmAccumulator"],
        ["and_member", "build 7102 tank c=1", "7101=dmAccumulator"],
        ["and_member", "build 7101 dmAccumulator c=1 again", "7101=dmAccumulator"],
        ["and_member", "build 0 dmAccumulator c=1", "7101=dmAccumulator"],
        ["and_member", "remove 7101 c=1", "7101=dmAccumulator"],
        ["and_mod", "remove 7101 c=1", ""],
        ["and_owner", "remove 7101 c=1", ""],
        ["and_other", "remove 7101 c=1", "7101=dmAccumulator"],
        ["and_other", "build 7102 dmAccumulator c=1", "7101=dmAccumulator"],
        ["and_nobody", "build 7102 dmAccumulator c=-1", "7101=dmAccumulator"],
        ["and_owner", "remove 7101 c=2", "7101=dmAccumulator"],
    ]);

    [Theory]
    [MemberData(nameof(RightsCases))]
    public void Build_and_remove_rights_and_checks_decide_on_the_clans_own_base(string engine, string who, string request, string after)
    {
        Use(engine);
        // Fills slot 7101 before each case, so an expected "" means the object was removed, and an
        // unchanged list means the request was refused.
        var builder = _f.Player("and_member", "SETUP");
        _f.Send(builder, ClanBaseMessages.BuildRequest(Base, 1, "dmAccumulator", 7101));
        var p = _f.Player(who, "WHO");
        // Words are the verb, the slot and, for a build, the object name; the clan is found by its
        // "c=" prefix, so "c=-1" parses to -1. The word "again" is not read and only tells the row
        // apart.
        var parts = request.Split(' ');
        int clan = int.Parse(parts.First(x => x.StartsWith("c=", StringComparison.Ordinal))[2..]);
        int slot = int.Parse(parts[1]);
        _f.Send(p, parts[0] == "build" ? ClanBaseMessages.BuildRequest(Base, clan, parts[2], slot) : ClanBaseMessages.RemoveRequest(Base, clan, slot));
        // Looks at clan 1's base whatever clan the request named, so the row with c=2 shows that a
        // wrong clan number does not fall back to the sender's own clan.
        Assert.Equal(after, Contents("and_owner"));
    }

    [Theory, MemberData(nameof(Engines.All), MemberType = typeof(Engines))]
    public void The_message_never_picks_the_clan_and_a_request_without_the_cyrillic_key_or_a_directory_is_refused(string engine)
    {
        Use(engine);
        var member = _f.Player("and_member");
        _f.Send(member, ClanBaseMessages.BuildRequest(Base, 1, "dmAccumulator", 7105));
        var other = _f.Player("and_other", "OTHER");
        other.Clear();
        // clan 2 reading clan 1's base with a forged id gets nothing; its own base is empty
        _f.Send(other, ClanBaseMessages.ContentsRequest(Base, 1));
        Assert.Empty(Replies(other));
        Assert.Equal("", Contents("and_other", clan: 2));

        member.Clear();
        _f.Send(member, Raw(ClanBaseSub.Contents, "{\"i\":7100,\"c\":1}"));
        // The body above has a Latin "c" as its key. This one has the Cyrillic key but the clan as
        // text instead of a number. Neither gets an answer.
        _f.Send(member, Raw(ClanBaseSub.Contents, "{\"i\":7100,\"\u0441\":\"1\"}"));
        Assert.Empty(Replies(member));

        // Without a directory nobody's seat can be looked up, so even a request in the proper form
        // from a former member is refused.
        _f.Hub.ClanBase = new ClanBaseService(_f.Storage, null, _f.Time);
        _f.Send(member, ClanBaseMessages.ContentsRequest(Base, 1));
        Assert.Empty(Replies(member));
    }

    /// <summary>The account is out of its clan right after the first answer, as when a delete on another server lands between.</summary>
    private sealed class GoneAfterFirstAnswer(ClanMembership seat) : IClanDirectory
    {
        private int _asked;
        /// <summary>
        /// The increment returns the old value: 0 on the first call gives the seat, and later calls
        /// see 1 or more and give null.
        /// </summary>
        public ClanMembership? MembershipOf(string accountId) => _asked++ == 0 ? seat : null;
    }

    [Theory, MemberData(nameof(Engines.All), MemberType = typeof(Engines))]
    public void A_build_decided_before_the_clan_was_deleted_elsewhere_leaves_nothing_in_the_store(string engine)
    {
        Use(engine);
        // The first answer lets the build through as a member. The test holds only if the service
        // asks again and does not leave the object standing.
        _f.Hub.ClanBase = new ClanBaseService(_f.Storage, new GoneAfterFirstAnswer(new ClanMembership(1, "member")), _f.Time);
        var p = _f.Player("and_member");
        p.Clear();
        _f.Send(p, ClanBaseMessages.BuildRequest(Base, 1, "dmAccumulator", 7101));
        Assert.Empty(Replies(p));
        Assert.Empty(_f.Storage.BaseObjects(1));
    }

    [Theory, MemberData(nameof(Engines.All), MemberType = typeof(Engines))]
    public void Replies_carry_the_server_time_and_a_full_base_takes_no_more(string engine)
    {
        Use(engine);
        var p = _f.Player("and_member");
        // Sends one build more than fits, each to a slot of its own from 8001 up. The peer is not
        // cleared in between, so it must hold exactly MaxSlots replies, the last build having
        // none.
        for (int i = 1; i <= ClanBaseService.MaxSlots + 1; i++) _f.Send(p, ClanBaseMessages.BuildRequest(Base, 1, "dmAccumulator", 8000 + i));
        var replies = Replies(p);
        Assert.Equal(ClanBaseService.MaxSlots, replies.Count);
        Assert.All(replies, r => Assert.Equal("2026#3#4#5#6#7", r.GetProperty("serverTime").GetString()));
        Assert.Equal(ClanBaseService.MaxSlots, Contents("and_owner").Split(' ').Length);
    }
}

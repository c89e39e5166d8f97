/*
 * Checks how servers sharing one store learn that an account has logged in elsewhere, and how many
 * clan invitations a player keeps. A server makes itself live with Beat and enters a connection
 * with Announce, which returns how many connections it ended on other live servers. Those servers
 * hear of it from their own next Beat, which hands over the ended connections with the reason. The
 * tests move time by hand through _now, so expiry needs no waiting.
 */
using GameServer.Services;
using GameServer.Storage;
using GameServer.Tests.Rooms;

namespace GameServer.Tests.Storage;

/// <summary>
/// Presence as the servers on one database share it, two server ids on one store: the newest login of an
/// account ends the others on live servers, once, and a server that stopped beating holds nobody.
/// </summary>
public sealed class PresenceTests : IClassFixture<PostgresClassDatabase>, IDisposable
{
    private static readonly TimeSpan Expiry = TimeSpan.FromSeconds(15);
    private readonly PostgresClassDatabase _db;
    private TestStore _store = null!;
    private IGameStorage _s = null!;
    /// <summary>
    /// Beat and Announce both measure expiry from this clock, so advancing it ages the earlier
    /// beats of each server at once.
    /// </summary>
    private DateTime _now = new(2026, 12, 28, 1, 0, 0, DateTimeKind.Utc);

    public PresenceTests(PostgresClassDatabase db) => _db = db;

    private void Use(string engine)
    {
        // Only the PostgreSQL engine is given the class database; for another engine the argument
        // is null.
        _store = new TestStore(engine, engine == Engines.Postgres ? _db : null);
        _s = _store.Open();
    }

    public void Dispose()
    {
        // The storage is closed before the TestStore it was opened from. Both may be null if Use
        // failed.
        _s?.Dispose();
        _store?.Dispose();
    }

    /// <summary>
    /// The last argument is the cutoff: a server whose latest beat is older than that no longer
    /// counts as live.
    /// </summary>
    private IReadOnlyList<(int, PresenceEnd)> Beat(string server) => _s.Heartbeat(server, _now, _now - Expiry);

    private int Announce(string server, int connection, string account, string session) =>
        _s.Announce(server, connection, account, session, _now - Expiry);

    [Theory]
    [MemberData(nameof(Cases))]
    public void The_login_on_another_server_ends_the_first_once_quietly_when_it_is_the_same_game_session(string engine, string secondSession, PresenceEnd end)
    {
        Use(engine);
        Beat("A");
        Beat("B");
        Announce("A", 1, "acc", "S1");
        // a second connection of the account on the same server is the hub's business, not the store's
        Announce("A", 2, "acc", "S2");
        Assert.Empty(Beat("A"));
        // Both of A's connections are counted, as they hold the same account on another live
        // server.
        Assert.Equal(2, Announce("B", 9, "acc", secondSession));
        // The reason is judged per connection by its session. With S1 on B, connection 1 (S1) is
        // Replaced and connection 2 (S2) is OtherDevice; with S4 both are OtherDevice. Sorted, so
        // the order of the report does not matter.
        Assert.Equal(new[] { (1, end), (2, secondSession == "S2" ? PresenceEnd.Replaced : PresenceEnd.OtherDevice) }, Beat("A").OrderBy(x => x.Item1));
        // An end is handed over once: the next beat of A is empty, and B, holding the newest
        // login, has nothing to hear.
        Assert.Empty(Beat("A"));
        Assert.Empty(Beat("B"));
        // and back on the first server: the newest wins again
        Assert.Equal(1, Announce("A", 3, "acc", "S3"));
        Assert.Equal(new[] { (9, PresenceEnd.OtherDevice) }, Beat("B"));
    }

    public static IEnumerable<object[]> Cases => Engines.Times([
        ["S4", PresenceEnd.OtherDevice],
        ["S1", PresenceEnd.Replaced],
    ]);

    [Theory, MemberData(nameof(Engines.All), MemberType = typeof(Engines))]
    public void A_server_that_stopped_beating_holds_nobody_and_its_entries_go_when_another_beats(string engine)
    {
        Use(engine);
        Beat("dead");
        Beat("live");
        Announce("dead", 1, "acc", "S1");
        Announce("live", 5, "other", "S1");
        // 16 seconds against an expiry of 15: the beat of "dead" is now one second older than the
        // cutoff, while "live" beats again below.
        _now += Expiry + TimeSpan.FromSeconds(1);
        Beat("live");
        // Zero although "dead" had announced the same account: an expired server's connection is
        // not counted as ended.
        Assert.Equal(0, Announce("live", 6, "acc", "S2"));
        Assert.Equal(0, _store.Count("SELECT COUNT(*) FROM presence WHERE server_id = 'dead';"));
        Assert.Equal(0, _store.Count("SELECT COUNT(*) FROM servers WHERE id = 'dead';"));
        // the live server's own entries stay
        Assert.Equal(2, _store.Count("SELECT COUNT(*) FROM presence WHERE server_id = 'live';"));
    }

    [Theory, MemberData(nameof(Engines.All), MemberType = typeof(Engines))]
    public void A_connection_that_left_or_a_server_that_stopped_is_ended_by_nobody(string engine)
    {
        Use(engine);
        Beat("A");
        Beat("B");
        Announce("A", 1, "acc", "S1");
        _s.Leave("A", 1);
        Announce("B", 2, "other", "S1");
        _s.ServerGone("B");
        // "other" was held only by B, which has gone, and "acc" only by A's connection 1, which
        // has left, so neither login finds anyone to end.
        Assert.Equal(0, Announce("A", 3, "other", "S2"));
        Assert.Equal(0, Announce("B", 4, "acc", "S2"));
        Assert.Empty(Beat("A"));
    }

    [Theory, MemberData(nameof(Engines.All), MemberType = typeof(Engines))]
    public void A_player_keeps_the_sixteen_newest_invitations(string engine)
    {
        Use(engine);
        var time = new ManualTime(new DateTimeOffset(_now));
        var clans = new ClanService(_s, time);
        string guest = "and_guest";
        _s.Login(AccountService.Key(guest), _now);
        var ids = new List<int>();
        // Two clans more than a player may be invited to: 18, numbered 0 to 17.
        for (int i = 0; i < ClanService.MaxInvitesPerPlayer + 2; i++)
        {
            string owner = "and_owner" + i;
            _s.Login(AccountService.Key(owner), _now);
            // Gives the owner exactly the cost of a clan, before Create is called for it.
            _s.SaveSync(AccountService.Key(owner), "", ClanService.CreateCost);
            ids.Add(clans.Create(owner, "Clan" + i).ClanId);
            clans.Invited(guest, ids[^1]);
            // A second between invitations gives each its own time, so which are the newest is
            // never a tie.
            time.Advance(TimeSpan.FromSeconds(1));
        }
        // asked again, an old invitation is renewed and kept
        clans.Invited(guest, ids[0]);
        Assert.Equal(ClanService.MaxInvitesPerPlayer, _store.Count("SELECT COUNT(*) FROM clan_invitations;"));
        // Of 0 to 17 the newest sixteen are 2 to 17. Renewing 0 makes it the newest and pushes out
        // 2, so 1 and 2 are gone and 0 can be accepted.
        Assert.Null(clans.Accept(guest, ids[1]));
        Assert.Null(clans.Accept(guest, ids[2]));
        Assert.Equal(ids[0], clans.Accept(guest, ids[0])!.ClanId);
    }
}

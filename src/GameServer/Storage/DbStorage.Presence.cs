/*
 * Tracks which server holds which account's connections, and keeps clan invitations. Announce
 * records a login and marks the account's rows on other live servers as ended; each of those
 * servers collects its marked rows at its next Heartbeat, which also clears away servers that
 * stopped beating. In presence.ended, 0 means still open, and the other values are cast to
 * PresenceEnd. Invitations are written by Invite and used up by AcceptInvitation, which turns one
 * into a clan membership.
 */
using System.Security.Cryptography;
using System.Text;

namespace GameServer.Storage;

public abstract partial class DbStorage
{
    /// <summary>
    /// Compares times as text. This works because Stamp writes UTC in a fixed-width format, so
    /// alphabetical order is time order.
    /// </summary>
    private const string LiveServers = "SELECT id FROM servers WHERE seen_utc >= @live";

    /// <summary>
    /// Returns how many connections on other live servers were marked. A mark of 2 means the same
    /// session logged in again elsewhere, 1 a different session.
    /// </summary>
    public int Announce(string serverId, int connectionId, string accountId, string sessionId, DateTime liveSinceUtc) => Write(s =>
    {
        // one account's logins take turns, so of two at once on two servers the later one sees the earlier
        if (Dialect.KeyLock is { } keyLock) s.Scalar(keyLock, ("@k", AccountLockKey(accountId)));
        // Clears a row left under the same connection id, so the id stands for this login alone.
        s.Run("DELETE FROM presence WHERE server_id = @srv AND connection_id = @c;", ("@srv", serverId), ("@c", (long)connectionId));
        s.Run("INSERT INTO presence (account_id, server_id, connection_id, session_id) VALUES (@a, @srv, @c, @sid);",
            ("@a", accountId), ("@srv", serverId), ("@c", (long)connectionId), ("@sid", sessionId));
        // this server's own connections are the hub's business; a server that stopped beating holds nobody
        return s.Run("UPDATE presence SET ended = CASE WHEN session_id = @sid THEN 2 ELSE 1 END " +
                     "WHERE account_id = @a AND server_id <> @srv AND ended = 0 AND server_id IN (" + LiveServers + ");",
            ("@sid", sessionId), ("@a", accountId), ("@srv", serverId), ("@live", Stamp(liveSinceUtc)));
    });

    public void Leave(string serverId, int connectionId) =>
        Read(s => s.Run("DELETE FROM presence WHERE server_id = @srv AND connection_id = @c;", ("@srv", serverId), ("@c", (long)connectionId)));

    /// <summary>
    /// Returns this server's connections that logins elsewhere have ended, with the reason for
    /// each.
    /// </summary>
    public IReadOnlyList<(int ConnectionId, PresenceEnd End)> Heartbeat(string serverId, DateTime nowUtc, DateTime liveSinceUtc) => Write(s =>
    {
        // Comes before the cleanup: a server whose last beat is older than the limit would
        // otherwise delete its own presence rows below.
        s.Run("INSERT INTO servers (id, seen_utc) VALUES (@srv, @now) ON CONFLICT (id) DO UPDATE SET seen_utc = @now;",
            ("@srv", serverId), ("@now", Stamp(nowUtc)));
        string live = Stamp(liveSinceUtc);
        s.Run("DELETE FROM presence WHERE server_id NOT IN (" + LiveServers + ");", ("@live", live));
        s.Run("DELETE FROM servers WHERE seen_utc < @live;", ("@live", live));
        var ended = s.List("SELECT connection_id, ended FROM presence WHERE server_id = @srv AND ended <> 0;",
            r => ((int)r.GetInt64(0), (PresenceEnd)r.GetInt64(1)), ("@srv", serverId));
        // Dropped once read, so the next beat does not report the same ends again.
        if (ended.Count > 0) s.Run("DELETE FROM presence WHERE server_id = @srv AND ended <> 0;", ("@srv", serverId));
        return (IReadOnlyList<(int, PresenceEnd)>)ended;
    });

    public void ServerGone(string serverId) => Write(s =>
    {
        s.Run("DELETE FROM presence WHERE server_id = @srv;", ("@srv", serverId));
        return s.Run("DELETE FROM servers WHERE id = @srv;", ("@srv", serverId));
    });

    public void Invite(string accountId, int clanId, DateTime nowUtc, DateTime untilUtc, int maxOpen) => Write(s =>
    {
        // An invitation expiring exactly now counts as expired, here and in AcceptInvitation.
        s.Run("DELETE FROM clan_invitations WHERE account_id = @a AND expires_utc <= @now;", ("@a", accountId), ("@now", Stamp(nowUtc)));
        // A repeated invitation from the same clan only moves its expiry and takes no second
        // place.
        s.Run("INSERT INTO clan_invitations (account_id, clan_id, expires_utc) VALUES (@a, @c, @until) " +
              "ON CONFLICT (account_id, clan_id) DO UPDATE SET expires_utc = @until;",
            ("@a", accountId), ("@c", (long)clanId), ("@until", Stamp(untilUtc)));
        // the oldest go first when a player is invited by too many clans
        return s.Run("DELETE FROM clan_invitations WHERE account_id = @a AND (SELECT COUNT(*) FROM clan_invitations x WHERE x.account_id = @a " +
                     "AND (x.expires_utc > clan_invitations.expires_utc OR (x.expires_utc = clan_invitations.expires_utc AND x.clan_id < clan_invitations.clan_id))) >= @max;",
            ("@a", accountId), ("@max", (long)maxOpen));
    });

    /// <summary>
    /// True only when the account became a member; false for a missing or expired invitation, a
    /// clan that is gone, or an account already in a clan.
    /// </summary>
    public bool AcceptInvitation(string accountId, int clanId, string publicId, DateTime nowUtc) => Attempt(s =>
    {
        string now = Stamp(nowUtc);
        // The delete is both check and claim: of two accepts at once, only the one that removes
        // the row goes on.
        if (s.Run("DELETE FROM clan_invitations WHERE account_id = @a AND clan_id = @c AND expires_utc > @now;",
                ("@a", accountId), ("@c", (long)clanId), ("@now", now)) == 0)
            return (false, false);
        // used up whether or not the join goes through
        bool joined;
        try
        {
            // Selecting from clans makes a deleted clan insert nothing, and the conflict clause
            // does the same for an account that already has a seat.
            joined = s.Run("INSERT INTO clan_members (account_id, clan_id, role, public_id, joined_utc) SELECT @a, id, 'member', @p, @now FROM clans WHERE id = @c " +
                            "ON CONFLICT (account_id) DO NOTHING;", ("@a", accountId), ("@p", publicId), ("@now", now), ("@c", (long)clanId)) == 1;
        }
        catch (System.Data.Common.DbException e) when (Dialect.IsConstraintViolation(e))
        {
            // the clan was deleted on another server while this join waited for it
            return (false, false);
        }
        // Commits even when joined is false, so the invitation stays deleted; only the constraint
        // failure above rolls that back.
        return (joined, true);
    });

    /// <summary>The advisory lock key of an account: 64 bits of a hash of its key.</summary>
    private static long AccountLockKey(string accountId) =>
        BitConverter.ToInt64(SHA256.HashData(Encoding.UTF8.GetBytes("account:" + accountId)), 0);
}

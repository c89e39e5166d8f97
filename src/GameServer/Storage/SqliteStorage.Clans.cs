/*
 * Manages clans, their members and roles, and the wallet payments for founding and renaming.
 * Single-step changes put the required roles into the WHERE clause and read success from the
 * affected row count. Changes of several steps run in one BeginImmediate transaction, where each
 * refusal returns before Commit and so undoes the steps already taken, a payment included.
 * Membership is keyed by account, so an account sits in at most one clan.
 */
using System.Data.Common;
using Microsoft.Data.Sqlite;

namespace GameServer.Storage;

public sealed partial class SqliteStorage
{
    /// <summary>
    /// Members reads these columns by position, so a change of their order must be made there too.
    /// The aliases m and a are used by the conditions that callers append.
    /// </summary>
    private const string MemberColumns =
        "SELECT m.account_id, a.nickname, m.role, m.public_id, a.last_login_utc FROM clan_members m JOIN accounts a ON a.id = m.account_id ";

    // the owner's own row in the clan: the condition every owner-only change carries
    private const string IsOwner = "EXISTS (SELECT 1 FROM clan_members o WHERE o.clan_id = @c AND o.account_id = @a AND o.role = 'owner')";

    public ClanSeat? ClanOf(string accountId)
    {
        using var c = Command("SELECT m.clan_id, c.name, m.role, m.public_id FROM clan_members m JOIN clans c ON c.id = m.clan_id WHERE m.account_id = @a;");
        c.Parameters.AddWithValue("@a", accountId);
        using var r = c.ExecuteReader();
        return r.Read() ? new ClanSeat((int)r.GetInt64(0), r.GetString(1), r.GetString(2), r.GetString(3)) : null;
    }

    public ClanWrite CreateClan(string accountId, string name, string nameKey, long cost, string publicId, DateTime nowUtc, out int clanId)
    {
        // Each refusal below leaves the id at -1; the real one is assigned only after the commit.
        clanId = -1;
        string now = Stamp(nowUtc);
        // leaving without a commit rolls everything back
        using var tx = BeginImmediate();
        if (Scalar("SELECT 1 FROM clan_members WHERE account_id = @a;", tx, ("@a", accountId)) != null) return ClanWrite.InClan;
        // The money is taken before the name is known to be free; a later NameTaken rolls the
        // debit back. A cost of zero or less passes without needing a synced wallet.
        if (!Pay(tx, accountId, cost)) return ClanWrite.NoMoney;
        // Raises the counter and reads the new value in one statement, so a stored 7 becomes 8 and
        // the clan gets id 8. The 'clans' row must already exist, since without it there is no
        // value to unbox and the call throws.
        long id = (long)Scalar("UPDATE clan_sequence SET value = value + 1 WHERE name = 'clans' RETURNING value;", tx)!;
        // A name_key already in use inserts no row, and the zero count is reported as NameTaken.
        if (Run("INSERT INTO clans (id, name, name_key, created_utc) VALUES (@c, @n, @k, @now) ON CONFLICT (name_key) DO NOTHING;", tx,
                ("@c", id), ("@n", name), ("@k", nameKey), ("@now", now)) == 0)
            return ClanWrite.NameTaken;
        // The founder's row is what later owner checks look for; without it nobody could rename or
        // delete the clan.
        if (Run("INSERT INTO clan_members (account_id, clan_id, role, public_id, joined_utc) VALUES (@a, @c, 'owner', @p, @now) " +
                "ON CONFLICT (account_id) DO NOTHING;", tx, ("@a", accountId), ("@c", id), ("@p", publicId), ("@now", now)) == 0)
            return ClanWrite.InClan;
        tx.Commit();
        clanId = (int)id;
        return ClanWrite.Done;
    }

    public ClanWrite RenameClan(string ownerId, int clanId, string name, string nameKey, long cost)
    {
        using var tx = BeginImmediate();
        // The clan's own row is left out, so a new spelling that gives the same nameKey is not
        // refused as taken.
        if (Scalar("SELECT 1 FROM clans WHERE name_key = @k AND id <> @c;", tx, ("@k", nameKey), ("@c", clanId)) != null) return ClanWrite.NameTaken;
        try
        {
            // Zero rows means that the clan does not exist or the account is not its owner; both
            // come back as Refused.
            if (Run("UPDATE clans SET name = @n, name_key = @k WHERE id = @c AND " + IsOwner + ";", tx,
                    ("@n", name), ("@k", nameKey), ("@c", clanId), ("@a", ownerId)) == 0)
                return ClanWrite.Refused;
        }
        catch (DbException)
        {
            // another server took the name between the check and the update
            return ClanWrite.NameTaken;
        }
        // Paying comes last, so a refused rename costs nothing, and a wallet that cannot cover the
        // cost returns without a commit and undoes the new name.
        if (!Pay(tx, ownerId, cost)) return ClanWrite.NoMoney;
        tx.Commit();
        return ClanWrite.Done;
    }

    // the wallet the client last synced; an account that never synced has none the server could take from
    private bool Pay(SqliteTransaction tx, string accountId, long cost) =>
        cost <= 0 || Run("UPDATE accounts SET money = money - @m WHERE id = @a AND has_save = 1 AND money >= @m;", tx,
            ("@m", cost), ("@a", accountId)) == 1;

    /// <summary>
    /// Selecting from clans makes a clan that is gone insert nothing, and the conflict clause does
    /// the same for an account already in a clan; both return false.
    /// </summary>
    public bool JoinClan(string accountId, int clanId, string publicId, DateTime nowUtc) =>
        Run("INSERT INTO clan_members (account_id, clan_id, role, public_id, joined_utc) SELECT @a, id, 'member', @p, @now FROM clans WHERE id = @c " +
            "ON CONFLICT (account_id) DO NOTHING;", null, ("@a", accountId), ("@p", publicId), ("@now", Stamp(nowUtc)), ("@c", clanId)) == 1;

    /// <summary>
    /// An owner matches no row and gets false, so a clan is not left ownerless this way; DeleteClan
    /// is the owner's way out.
    /// </summary>
    public bool LeaveClan(string accountId) =>
        Run("DELETE FROM clan_members WHERE account_id = @a AND role <> 'owner';", null, ("@a", accountId)) == 1;

    public IReadOnlyList<string>? DeleteClan(string ownerId, int clanId)
    {
        using var tx = BeginImmediate();
        // an update of the clan's row under the owner condition: the check, and the lock on the clan until the commit
        if (Run("UPDATE clans SET created_utc = created_utc WHERE id = @c AND " + IsOwner + ";", tx, ("@c", clanId), ("@a", ownerId)) == 0)
            return null;
        // The accounts are collected before their rows are deleted, because afterwards nothing
        // would tell who was in the clan.
        var members = new List<string>();
        using (var c = Command("SELECT account_id FROM clan_members WHERE clan_id = @c;", tx))
        {
            c.Parameters.AddWithValue("@c", clanId);
            using var r = c.ExecuteReader();
            while (r.Read()) members.Add(r.GetString(0));
        }
        Run("DELETE FROM clan_members WHERE clan_id = @c;", tx, ("@c", clanId));
        // clan ids are never given out again, so a gone clan's base would only lie there
        Run("DELETE FROM clan_base_objects WHERE clan_id = @c;", tx, ("@c", clanId));
        // The clan's row goes after the rows that refer to it by id, and all three deletions
        // commit together.
        Run("DELETE FROM clans WHERE id = @c;", tx, ("@c", clanId));
        tx.Commit();
        return members;
    }

    /// <summary>
    /// Roles are ranked by number since their alphabetical order would put admin before owner. An
    /// unlisted role sorts with plain members, and nickname then public id settle ties.
    /// </summary>
    public IReadOnlyList<ClanMemberRow> ClanMembers(int clanId) =>
        Members(MemberColumns + "WHERE m.clan_id = @c ORDER BY CASE m.role WHEN 'owner' THEN 0 WHEN 'admin' THEN 1 WHEN 'moderator' THEN 2 ELSE 3 END, " +
            "a.nickname, m.public_id;", ("@c", clanId));

    /// <summary>
    /// The clan id is part of the match, so a public id belonging to another clan's member finds
    /// nothing and gives null.
    /// </summary>
    public ClanMemberRow? ClanMemberByPublicId(int clanId, string publicId) =>
        Members(MemberColumns + "WHERE m.clan_id = @c AND m.public_id = @p;", ("@c", clanId), ("@p", publicId)).FirstOrDefault();

    /// <summary>
    /// Both roles are checked again in the updating statement: if an admin was demoted after the
    /// caller read the role, ActorHolds fails, no row changes and the result is false.
    /// </summary>
    public bool SetClanRole(int clanId, string actorId, string actorRole, string memberId, string fromRole, string toRole) =>
        Run("UPDATE clan_members SET role = @to WHERE clan_id = @c AND account_id = @m AND role = @from AND " + ActorHolds + ";", null,
            ("@to", toRole), ("@c", clanId), ("@m", memberId), ("@from", fromRole), ("@a", actorId), ("@ar", actorRole)) == 1;

    public bool RemoveClanMember(int clanId, string actorId, string actorRole, string memberId, string memberRole) =>
        Run("DELETE FROM clan_members WHERE clan_id = @c AND account_id = @m AND role = @from AND " + ActorHolds + ";", null,
            ("@c", clanId), ("@m", memberId), ("@from", memberRole), ("@a", actorId), ("@ar", actorRole)) == 1;

    private const string ActorHolds = "EXISTS (SELECT 1 FROM clan_members x WHERE x.clan_id = @c AND x.account_id = @a AND x.role = @ar)";

    private List<ClanMemberRow> Members(string sql, params (string Name, object Value)[] args)
    {
        using var c = Command(sql);
        foreach (var (n, v) in args) c.Parameters.AddWithValue(n, v);
        using var r = c.ExecuteReader();
        var list = new List<ClanMemberRow>();
        while (r.Read()) list.Add(new ClanMemberRow(r.GetString(0), r.GetString(1), r.GetString(2), r.GetString(3), Parse(r.GetString(4))));
        return list;
    }

    /// <summary>
    /// Gives null when no row matches, which is how the existence checks above read "none". Pass
    /// the open transaction when the answer must hold until its commit.
    /// </summary>
    private object? Scalar(string sql, SqliteTransaction? tx, params (string Name, object Value)[] args)
    {
        using var c = Command(sql, tx);
        foreach (var (n, v) in args) c.Parameters.AddWithValue(n, v);
        return c.ExecuteScalar();
    }
}

/*
 * Keeps clans and their memberships: founding, renaming, leaving, deleting, listing and role
 * changes. Operations of several statements run inside Attempt, where the second value of the
 * returned tuple decides between commit and rollback, and where a conflict can run the whole
 * lambda again, so it must have no effects outside the database. Single statements go through Read
 * and carry their permission check in their own WHERE clause, so one affected row means both
 * allowed and done. The inserts rely on account_id being unique in clan_members, which holds an
 * account to one clan.
 */
using System.Data.Common;

namespace GameServer.Storage;

public abstract partial class DbStorage
{
    /// <summary>
    /// Members reads these columns by position, so their order must match its reader. The trailing
    /// space lets callers append a WHERE directly.
    /// </summary>
    private const string MemberColumns =
        "SELECT m.account_id, a.nickname, m.role, m.public_id, a.last_login_utc FROM clan_members m JOIN accounts a ON a.id = m.account_id ";

    // the owner's own row in the clan: the condition every owner-only change carries
    private const string IsOwner = "EXISTS (SELECT 1 FROM clan_members o WHERE o.clan_id = @c AND o.account_id = @a AND o.role = 'owner')";

    private const string ActorHolds = "EXISTS (SELECT 1 FROM clan_members x WHERE x.clan_id = @c AND x.account_id = @a AND x.role = @ar)";

    public ClanSeat? ClanOf(string accountId) => Read(s => s.One(
        "SELECT m.clan_id, c.name, m.role, m.public_id FROM clan_members m JOIN clans c ON c.id = m.clan_id WHERE m.account_id = @a;",
        r => new ClanSeat((int)r.GetInt64(0), r.GetString(1), r.GetString(2), r.GetString(3)), ("@a", accountId)));

    /// <summary>
    /// clanId is -1 for every result except Done.
    /// </summary>
    public ClanWrite CreateClan(string accountId, string name, string nameKey, long cost, string publicId, DateTime nowUtc, out int clanId)
    {
        string now = Stamp(nowUtc);
        // returning without a commit rolls everything back; a name or seat taken meanwhile on another server is seen by its key
        var (write, id) = Attempt(s =>
        {
            // Turns away an account that already has a seat before any money moves; the member
            // insert below catches a seat taken after this check.
            if (s.Scalar("SELECT 1 FROM clan_members WHERE account_id = @a;", ("@a", accountId)) != null) return ((ClanWrite.InClan, -1L), false);
            if (!Pay(s, accountId, cost)) return ((ClanWrite.NoMoney, -1L), false);
            // The increment belongs to this transaction, so a rollback undoes it: from 41 a
            // founder draws 42, and if the name turns out taken the counter is 41 again.
            long next = s.Long("UPDATE clan_sequence SET value = value + 1 WHERE name = 'clans' RETURNING value;", 0);
            if (s.Run("INSERT INTO clans (id, name, name_key, created_utc) VALUES (@c, @n, @k, @now) ON CONFLICT (name_key) DO NOTHING;",
                    ("@c", next), ("@n", name), ("@k", nameKey), ("@now", now)) == 0)
                return ((ClanWrite.NameTaken, -1L), false);
            if (s.Run("INSERT INTO clan_members (account_id, clan_id, role, public_id, joined_utc) VALUES (@a, @c, 'owner', @p, @now) " +
                      "ON CONFLICT (account_id) DO NOTHING;", ("@a", accountId), ("@c", next), ("@p", publicId), ("@now", now)) == 0)
                return ((ClanWrite.InClan, -1L), false);
            return ((ClanWrite.Done, next), true);
        });
        clanId = (int)id;
        return write;
    }

    public ClanWrite RenameClan(string ownerId, int clanId, string name, string nameKey, long cost) => Attempt(s =>
    {
        // The clan's own row is left out, so a new spelling that gives the same key is allowed.
        if (s.Scalar("SELECT 1 FROM clans WHERE name_key = @k AND id <> @c;", ("@k", nameKey), ("@c", (long)clanId)) != null) return (ClanWrite.NameTaken, false);
        try
        {
            if (s.Run("UPDATE clans SET name = @n, name_key = @k WHERE id = @c AND " + IsOwner + ";",
                    ("@n", name), ("@k", nameKey), ("@c", (long)clanId), ("@a", ownerId)) == 0)
                return (ClanWrite.Refused, false);
        }
        catch (DbException e) when (Dialect.IsConstraintViolation(e))
        {
            // another server took the name between the check and the update
            return (ClanWrite.NameTaken, false);
        }
        // Paid after the update: when the money is short, the rollback takes the new name back
        // too.
        if (!Pay(s, ownerId, cost)) return (ClanWrite.NoMoney, false);
        return (ClanWrite.Done, true);
    });

    // the wallet the client last synced; an account that never synced has none the server could take from
    private static bool Pay(Sql s, string accountId, long cost) =>
        cost <= 0 || s.Run("UPDATE accounts SET money = money - @m WHERE id = @a AND has_save = 1 AND money >= @m;",
            ("@m", cost), ("@a", accountId)) == 1;

    /// <summary>
    /// False for an owner and for an account in no clan alike, as neither matches a row.
    /// </summary>
    public bool LeaveClan(string accountId) =>
        Read(s => s.Run("DELETE FROM clan_members WHERE account_id = @a AND role <> 'owner';", ("@a", accountId))) == 1;

    /// <summary>
    /// Returns the account ids of the members the clan had, or null when the clan is gone or the
    /// caller does not own it.
    /// </summary>
    public IReadOnlyList<string>? DeleteClan(string ownerId, int clanId) => Attempt(s =>
    {
        // the owner condition, and the clan's row locked so that no join (here or on another server) slips in before the delete
        if (s.Scalar("SELECT id FROM clans WHERE id = @c AND " + IsOwner + Dialect.ForUpdate + ";", ("@c", (long)clanId), ("@a", ownerId)) == null)
            return ((IReadOnlyList<string>?)null, false);
        // Has to be read before the next statement removes these rows.
        var members = s.List("SELECT account_id FROM clan_members WHERE clan_id = @c;", r => r.GetString(0), ("@c", (long)clanId));
        s.Run("DELETE FROM clan_members WHERE clan_id = @c;", ("@c", (long)clanId));
        // clan ids are never given out again, so a gone clan's base would only lie there
        s.Run("DELETE FROM clan_base_objects WHERE clan_id = @c;", ("@c", (long)clanId));
        s.Run("DELETE FROM clans WHERE id = @c;", ("@c", (long)clanId));
        return (members, true);
    });

    /// <summary>
    /// Sorted by rank, owner first and unlisted roles last, then by nickname; the public id settles
    /// equal nicknames so the order stays the same between calls.
    /// </summary>
    public IReadOnlyList<ClanMemberRow> ClanMembers(int clanId) =>
        Members(MemberColumns + "WHERE m.clan_id = @c ORDER BY CASE m.role WHEN 'owner' THEN 0 WHEN 'admin' THEN 1 WHEN 'moderator' THEN 2 ELSE 3 END, " +
            "a.nickname, m.public_id;", ("@c", (long)clanId));

    public ClanMemberRow? ClanMemberByPublicId(int clanId, string publicId) =>
        Members(MemberColumns + "WHERE m.clan_id = @c AND m.public_id = @p;", ("@c", (long)clanId), ("@p", publicId)).FirstOrDefault();

    /// <summary>
    /// The change applies only while the member still holds fromRole. If two admins act on a
    /// 'member' at once and the first makes it 'moderator', the second matches no row and gets
    /// false instead of overwriting.
    /// </summary>
    public bool SetClanRole(int clanId, string actorId, string actorRole, string memberId, string fromRole, string toRole) =>
        Read(s => s.Run("UPDATE clan_members SET role = @to WHERE clan_id = @c AND account_id = @m AND role = @from AND " + ActorHolds + ";",
            ("@to", toRole), ("@c", (long)clanId), ("@m", memberId), ("@from", fromRole), ("@a", actorId), ("@ar", actorRole))) == 1;

    /// <summary>
    /// memberRole is the role the caller based its decision on; a member promoted since then is not
    /// removed, and the result is false.
    /// </summary>
    public bool RemoveClanMember(int clanId, string actorId, string actorRole, string memberId, string memberRole) =>
        Read(s => s.Run("DELETE FROM clan_members WHERE clan_id = @c AND account_id = @m AND role = @from AND " + ActorHolds + ";",
            ("@c", (long)clanId), ("@m", memberId), ("@from", memberRole), ("@a", actorId), ("@ar", actorRole))) == 1;

    private List<ClanMemberRow> Members(string sql, params (string Name, object? Value)[] args) => Read(s => s.List(sql,
        r => new ClanMemberRow(r.GetString(0), r.GetString(1), r.GetString(2), r.GetString(3), Parse(r.GetString(4))), args));
}

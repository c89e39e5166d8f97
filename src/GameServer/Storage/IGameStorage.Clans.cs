namespace GameServer.Storage;

/// <summary>An account's place in its clan as the store keeps it.</summary>
public sealed record ClanSeat(int ClanId, string ClanName, string Role, string PublicId);

/// <summary>A member row of a clan: the account key stays on the server, the public id goes out.</summary>
public sealed record ClanMemberRow(string AccountId, string Nickname, string Role, string PublicId, DateTime LastLoginUtc);

public enum ClanWrite { Done, NameTaken, InClan, NoMoney, Refused }

/// <summary>
/// The clans' half of the store. Every change is one statement or one transaction whose conditions carry
/// the rights it was decided on, so a second server changing the same clan cannot slip in between.
/// </summary>
public partial interface IGameStorage
{
    ClanSeat? ClanOf(string accountId);

    /// <summary>
    /// Founds a clan with the account as owner, paying <paramref name="cost"/> from the account's synced
    /// wallet; nothing changes unless all of it succeeds.
    /// </summary>
    ClanWrite CreateClan(string accountId, string name, string nameKey, long cost, string publicId, DateTime nowUtc, out int clanId);

    /// <summary>Renames the clan when the account is its owner, paying <paramref name="cost"/> from the synced wallet.</summary>
    ClanWrite RenameClan(string ownerId, int clanId, string name, string nameKey, long cost);

    /// <summary>Takes a member who is not the owner out of its clan.</summary>
    bool LeaveClan(string accountId);

    /// <summary>Deletes the clan when the account is its owner; the accounts that were in it, or null when refused.</summary>
    IReadOnlyList<string>? DeleteClan(string ownerId, int clanId);

    /// <summary>The members, highest role first.</summary>
    IReadOnlyList<ClanMemberRow> ClanMembers(int clanId);

    /// <summary>The member of that public id in that clan.</summary>
    ClanMemberRow? ClanMemberByPublicId(int clanId, string publicId);

    /// <summary>Changes a member's role while both it and the actor still hold the roles the change was decided on.</summary>
    bool SetClanRole(int clanId, string actorId, string actorRole, string memberId, string fromRole, string toRole);

    /// <summary>Removes a member while both it and the actor still hold the roles the removal was decided on.</summary>
    bool RemoveClanMember(int clanId, string actorId, string actorRole, string memberId, string memberRole);
}

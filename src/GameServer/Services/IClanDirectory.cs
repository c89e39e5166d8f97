namespace GameServer.Services;

/// <summary>Which clan an account belongs to, as the server records it.</summary>
public sealed record ClanMembership(int ClanId, string Role);

public interface IClanDirectory
{
    /// <summary>The account's clan and role, or null when it is in none.</summary>
    ClanMembership? MembershipOf(string accountId);
}

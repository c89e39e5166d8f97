namespace GameServer.Storage;

/// <summary>An account as the store keeps it.</summary>
public sealed record AccountRecord(string Id, string Nickname, DateTime CreatedUtc, bool HasSave, long Money, string BackPack, DateTime? BanUntilUtc);

/// <summary>
/// Everything the server keeps between runs, on SQLite or on PostgreSQL (shared by several servers).
/// Every call is made from the hub's one thread; nothing is kept in memory between calls.
/// </summary>
public partial interface IGameStorage : IDisposable
{
    /// <summary>The account, made on its first use; the last login is stamped.</summary>
    AccountRecord Login(string accountId, DateTime nowUtc);

    AccountRecord? Find(string accountId);

    void SetNickname(string accountId, string nickname);

    void SaveSync(string accountId, string backPack, long money);

    void AddToSkill(string accountId, string skill, long amount);

    IReadOnlyList<(string Name, long Value)> Skills(string accountId);

    IReadOnlyList<string> Cars(string accountId);

    void SetBan(string accountId, DateTime? untilUtc);
}

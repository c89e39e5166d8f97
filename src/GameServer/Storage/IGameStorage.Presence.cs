namespace GameServer.Storage;

/// <summary>How a connection's hold on its account ended, as another server decided it.</summary>
public enum PresenceEnd
{
    /// <summary>The account logged in on another device: the connection is told and loses the account.</summary>
    OtherDevice = 1,
    /// <summary>The same game session came back on another server: the old connection is closed quietly.</summary>
    Replaced = 2,
}

/// <summary>
/// Presence across the servers that share the database: which connection of which server holds an account.
/// A server stamps its heartbeat; the entries of a server whose heartbeat is older than the cut-off are
/// taken as gone (a server killed without a goodbye). The newest login of an account wins, on any server.
/// </summary>
public partial interface IGameStorage
{
    /// <summary>
    /// Records that the connection holds the account and ends the entries of that account on other live
    /// servers (seen since <paramref name="liveSinceUtc"/>): the same session's are replaced, others' are
    /// told of another device. The number of entries ended.
    /// </summary>
    int Announce(string serverId, int connectionId, string accountId, string sessionId, DateTime liveSinceUtc);

    /// <summary>The connection no longer holds an account.</summary>
    void Leave(string serverId, int connectionId);

    /// <summary>
    /// Stamps the server's heartbeat, forgets the servers not seen since <paramref name="liveSinceUtc"/> with
    /// their entries, and hands over (and removes) this server's entries that other servers ended.
    /// </summary>
    IReadOnlyList<(int ConnectionId, PresenceEnd End)> Heartbeat(string serverId, DateTime nowUtc, DateTime liveSinceUtc);

    /// <summary>A server stopping: its heartbeat and entries go.</summary>
    void ServerGone(string serverId);

    /// <summary>Remembers an invitation into the clan until it lapses, keeping at most <paramref name="maxOpen"/> per account.</summary>
    void Invite(string accountId, int clanId, DateTime nowUtc, DateTime untilUtc, int maxOpen);

    /// <summary>Uses up an open invitation and joins its clan; false when there is none or the join is refused.</summary>
    bool AcceptInvitation(string accountId, int clanId, string publicId, DateTime nowUtc);
}

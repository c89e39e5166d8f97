namespace GameServer;

/// <summary>The operator's settings (section "GameServer" of appsettings.json, environment GameServer__*, or flags).</summary>
public sealed class ServerOptions
{
    public int Port { get; set; } = 8082;
    public string Bind { get; set; } = "0.0.0.0";
    /// <summary>Folder of the database and the generated certificate; empty for the default per-user folder.</summary>
    public string DataFolder { get; set; } = "";
    /// <summary>Folder served read-only under /content/ (icons, scene bundles); empty for "content" in the data folder.</summary>
    public string ContentFolder { get; set; } = "";
    /// <summary>A PFX file with the server's certificate and key; empty to make and keep a self-signed one.</summary>
    public string CertificatePath { get; set; } = "";
    public string CertificatePassword { get; set; } = "";
    /// <summary>Host names the self-signed certificate is made for, comma-separated (loopback addresses are always in).</summary>
    public string CertificateHosts { get; set; } = "localhost";
    /// <summary>"sqlite" (a file in the data folder, one server) or "postgres" (a database that several servers share).</summary>
    public string Database { get; set; } = "sqlite";
    /// <summary>The PostgreSQL connection string (with its password); from the settings file or GameServer__PostgresConnection, never a flag.</summary>
    public string PostgresConnection { get; set; } = "";
    public int BanVotesNeeded { get; set; } = 3;
    public int BanHours { get; set; } = 24;
    /// <summary>An account sells on the market once it is older than this many hours.</summary>
    public int MarketMinAccountHours { get; set; } = 48;
    /// <summary>Seconds between two player lists.</summary>
    public double TickSeconds { get; set; } = 0.3;
    /// <summary>Seconds a connection may take for its TLS handshake and its first request (and any request's headers).</summary>
    public double RequestTimeoutSeconds { get; set; } = 10;
    /// <summary>Seconds between two pings the server sends each WebSocket.</summary>
    public double KeepAliveSeconds { get; set; } = 10;
    /// <summary>Seconds a WebSocket may leave a ping unanswered before it is cut off.</summary>
    public double KeepAliveTimeoutSeconds { get; set; } = 30;
    /// <summary>Seconds a client's send queue may stay full before it is closed with 1008.</summary>
    public double SendQueueFullSeconds { get; set; } = 10;
    /// <summary>Threads that run storage work beside the hub thread; 0 for one on SQLite and 16 on PostgreSQL.</summary>
    public int StorageWorkers { get; set; }
    /// <summary>Storage requests waiting at most, over all connections; beyond it a request is dropped (and logged).</summary>
    public int StorageBacklog { get; set; } = 20_000;
    /// <summary>Received messages waiting at most for the hub thread; a connection whose message finds it full is closed with 1013.</summary>
    public int InboxLength { get; set; } = 20_000;
    /// <summary>Seconds between two heartbeats of this server's presence in the database.</summary>
    public double PresenceBeatSeconds { get; set; } = 1;
    /// <summary>A server whose heartbeat is this many seconds old is taken as gone, and the accounts it held as free.</summary>
    public double PresenceExpirySeconds { get; set; } = 15;
    /// <summary>Answers SIGUSR1 with a line of memory figures on standard output (the memory benchmark's split).</summary>
    public bool MemoryProbe { get; set; }

    /// <summary>The storage threads: one connection on SQLite, a pool's worth on PostgreSQL.</summary>
    public int ResolvedStorageWorkers(Storage.IGameStorage storage) =>
        StorageWorkers > 0 ? StorageWorkers : storage is Storage.PostgresStorage ? 16 : 1;

    /// <summary>The configured store, its schema brought up to date; a setting or database that cannot be used throws <see cref="Storage.StorageUnavailableException"/>.</summary>
    public Storage.IGameStorage OpenStorage() => Database.Trim().ToLowerInvariant() switch
    {
        "sqlite" or "" => new Storage.SqliteStorage(ResolvedDataFolder()),
        "postgres" or "postgresql" => string.IsNullOrWhiteSpace(PostgresConnection)
            ? throw new Storage.StorageUnavailableException("--db postgres needs a connection string in GameServer__PostgresConnection (or PostgresConnection in appsettings.json)")
            : new Storage.PostgresStorage(PostgresConnection),
        _ => throw new Storage.StorageUnavailableException($"unknown database '{Database}': use sqlite or postgres"),
    };

    /// <summary>Where the store is, for the log: the data folder, or the database's host, port and name (never the password).</summary>
    public static string Describe(Storage.IGameStorage storage, string dataFolder) =>
        storage is Storage.PostgresStorage pg ? "PostgreSQL " + pg.Where : "SQLite in " + dataFolder;

    public string ResolvedContentFolder() =>
        !string.IsNullOrWhiteSpace(ContentFolder) ? Path.GetFullPath(ContentFolder) : Path.Combine(ResolvedDataFolder(), "content");

    public string ResolvedDataFolder()
    {
        if (!string.IsNullOrWhiteSpace(DataFolder)) return Path.GetFullPath(DataFolder);
        string? xdg = Environment.GetEnvironmentVariable("XDG_DATA_HOME");
        string root = !string.IsNullOrEmpty(xdg) ? xdg
            : Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.UserProfile), ".local", "share");
        return Path.Combine(root, "house-escape-server");
    }
}

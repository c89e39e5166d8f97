using System.Data.Common;
using Microsoft.Data.Sqlite;

namespace GameServer.Storage;

/// <summary>
/// The store in one SQLite file in the server's data folder: one machine, one server. Its one connection
/// is taken by one operation at a time, whichever thread runs it.
/// </summary>
public sealed class SqliteStorage : DbStorage
{
    public const string FileName = "game.db";

    private readonly SqliteConnection _db;
    private readonly Lock _use = new();
    // the connection's synchronous setting now: 2 (FULL) for transactions, 1 (NORMAL) for single statements
    private int _synchronous;
    private bool _disposed;

    public SqliteStorage(string dataFolder) : base(new SqliteDialect())
    {
        DataFolder.Secure(dataFolder);
        string file = Path.Combine(dataFolder, FileName);
        // made by us with the owner's rights only; SQLite gives its journal files the same
        DataFolder.SecureFile(file);
        foreach (string journal in new[] { file + "-wal", file + "-shm" })
            if (File.Exists(journal)) DataFolder.SecureFile(journal);
        var cs = new SqliteConnectionStringBuilder
        {
            DataSource = file,
            Mode = SqliteOpenMode.ReadWriteCreate,
            Pooling = false,
        }.ToString();
        _db = new SqliteConnection(cs);
        _db.Open();
        Pragma("PRAGMA journal_mode=WAL;");
        Pragma("PRAGMA foreign_keys=ON;");
        Migrate();
    }

    protected override DbConnection Open()
    {
        _use.Enter();
        return _db;
    }

    protected override void Release(DbConnection db) => _use.Exit();

    // the write lock is taken before anything is read, so no other writer sits between check and update
    protected override DbTransaction BeginWrite(DbConnection db)
    {
        // every money or item movement is a transaction: it reaches the disk before its answer goes out, so a
        // power cut cannot take back a withdrawal the game credited (and it carries the plain writes before it)
        Synchronous(db, 2);
        return ((SqliteConnection)db).BeginTransaction(deferred: false);
    }

    // a save sync, a login or an acknowledgement may be lost to a power cut: the game sends them again
    protected override void BeforeStatements(DbConnection db) => Synchronous(db, 1);

    private void Synchronous(DbConnection db, int level)
    {
        if (_synchronous == level) return;
        using var c = db.CreateCommand();
        c.CommandText = level == 2 ? "PRAGMA synchronous=FULL;" : "PRAGMA synchronous=NORMAL;";
        c.ExecuteNonQuery();
        _synchronous = level;
    }

    private void Pragma(string sql) => Read(s => s.Run(sql));

    /// <summary>A setting of the store's own connection as it stands (each connection has its own).</summary>
    internal object? Setting(string pragma)
    {
        lock (_use)
        {
            using var c = _db.CreateCommand();
            c.CommandText = "PRAGMA " + pragma + ";";
            return c.ExecuteScalar();
        }
    }

    public override void Dispose()
    {
        if (_disposed) return;
        _disposed = true;
        // fold the write-ahead log back into the file so the data folder holds one complete database
        try { Pragma("PRAGMA wal_checkpoint(TRUNCATE);"); } catch (SqliteException) { }
        _db.Dispose();
    }
}

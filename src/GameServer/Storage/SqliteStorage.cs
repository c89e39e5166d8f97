using System.Data.Common;
using Microsoft.Data.Sqlite;

namespace GameServer.Storage;

/// <summary>The store in one SQLite file in the server's data folder: one machine, one server.</summary>
public sealed class SqliteStorage : DbStorage
{
    public const string FileName = "game.db";

    private readonly SqliteConnection _db;
    private bool _disposed;

    public SqliteStorage(string dataFolder) : base(new SqliteDialect())
    {
        Directory.CreateDirectory(dataFolder);
        var cs = new SqliteConnectionStringBuilder
        {
            DataSource = Path.Combine(dataFolder, FileName),
            Mode = SqliteOpenMode.ReadWriteCreate,
            Pooling = false,
        }.ToString();
        _db = new SqliteConnection(cs);
        _db.Open();
        Pragma("PRAGMA journal_mode=WAL;");
        Pragma("PRAGMA synchronous=NORMAL;");
        Pragma("PRAGMA foreign_keys=ON;");
        Migrate();
    }

    // one connection for the server's one hub thread
    protected override DbConnection Open() => _db;

    protected override void Release(DbConnection db) { }

    // the write lock is taken before anything is read, so no other writer sits between check and update
    protected override DbTransaction BeginWrite(DbConnection db) => ((SqliteConnection)db).BeginTransaction(deferred: false);

    private void Pragma(string sql) => Read(s => s.Run(sql));

    public override void Dispose()
    {
        if (_disposed) return;
        _disposed = true;
        // fold the write-ahead log back into the file so the data folder holds one complete database
        try { Pragma("PRAGMA wal_checkpoint(TRUNCATE);"); } catch (SqliteException) { }
        _db.Dispose();
    }
}

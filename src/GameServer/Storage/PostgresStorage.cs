using System.Data;
using System.Data.Common;
using Npgsql;

namespace GameServer.Storage;

/// <summary>
/// The store in a PostgreSQL database that several servers share. Each operation takes a pooled
/// connection; rows that an operation checks are locked until it commits, and conflicts are retried.
/// </summary>
public sealed class PostgresStorage : DbStorage
{
    private readonly NpgsqlDataSource _source;
    private bool _disposed;

    /// <summary>Connects and brings the schema up to date. Throws <see cref="StorageUnavailableException"/> with a printable reason.</summary>
    public PostgresStorage(string connectionString) : base(new PostgresDialect())
    {
        NpgsqlConnectionStringBuilder builder;
        try
        {
            builder = new NpgsqlConnectionStringBuilder(connectionString);
        }
        catch (Exception e) when (e is ArgumentException or FormatException or KeyNotFoundException)
        {
            // the message may quote the text, which holds the password: say only that it is malformed
            throw new StorageUnavailableException("the PostgreSQL connection string is not valid");
        }
        if (string.IsNullOrWhiteSpace(builder.Host)) throw new StorageUnavailableException("the PostgreSQL connection string names no Host");
        Where = $"{builder.Host}:{builder.Port}/{builder.Database ?? builder.Username}";
        // the statements are a fixed set run over and over: prepared once per connection they save the
        // planning, and no session state is ever changed, so a connection back in the pool needs no reset;
        // each statement of a batch is one of the set, which holds some 60, so room for twice that
        if (builder.MaxAutoPrepare == 0) builder.MaxAutoPrepare = 128;
        builder.NoResetOnClose = true;
        _source = NpgsqlDataSource.Create(builder);
        try
        {
            Migrate();
        }
        catch (Exception e) when (e is NpgsqlException or TimeoutException or InvalidOperationException)
        {
            _source.Dispose();
            string why = e is PostgresException pe ? $"{pe.MessageText} ({pe.SqlState})" : e.Message;
            throw new StorageUnavailableException($"cannot use the PostgreSQL database {Where}: {why.ReplaceLineEndings(" ")}");
        }
    }

    /// <summary>Host, port and database, for the log (never the password).</summary>
    public string Where { get; }

    protected override DbConnection Open() => _source.OpenConnection();

    protected override void Release(DbConnection db) => db.Dispose();

    protected override DbTransaction BeginWrite(DbConnection db) => db.BeginTransaction(IsolationLevel.ReadCommitted);

    // the statements of one command go out together before one sync, which makes them one transaction of
    // their own that commits (synchronously, so on the disk) before the server says it is ready: one round
    // trip for the operation, its locks held while the server runs it, never while an answer travels
    protected override DbTransaction? BeginBatch(DbConnection db) => null;

    public override void Dispose()
    {
        if (_disposed) return;
        _disposed = true;
        _source.Dispose();
    }
}

/// <summary>The configured database cannot be used; the message is fit to print (it holds no secret).</summary>
public sealed class StorageUnavailableException(string message) : Exception(message);

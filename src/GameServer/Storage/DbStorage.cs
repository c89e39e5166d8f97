using System.Data.Common;
using System.Globalization;

namespace GameServer.Storage;

/// <summary>
/// The store over any ADO.NET engine: the same schema scripts and the same statements on each, with
/// the few differences in its <see cref="SqlDialect"/>. Every operation that moves something is one
/// write transaction that locks what it checks, so two servers on one database stay consistent.
/// </summary>
public abstract partial class DbStorage : IGameStorage
{
    private const int Attempts = 5;

    protected DbStorage(SqlDialect dialect) => Dialect = dialect;

    protected SqlDialect Dialect { get; }

    /// <summary>An open connection for one operation.</summary>
    protected abstract DbConnection Open();

    /// <summary>Hands back a connection from <see cref="Open"/>.</summary>
    protected abstract void Release(DbConnection db);

    /// <summary>Starts the write transaction of one operation.</summary>
    protected abstract DbTransaction BeginWrite(DbConnection db);

    /// <summary>Before statements outside a transaction: single writes that move no money or items, and reads.</summary>
    protected virtual void BeforeStatements(DbConnection db) { }

    /// <summary>A statement or a read outside a transaction.</summary>
    protected T Read<T>(Func<Sql, T> work)
    {
        var db = Open();
        try
        {
            BeforeStatements(db);
            return work(new Sql(db, null));
        }
        finally { Release(db); }
    }

    /// <summary>
    /// One operation in one transaction: committed when the work returns normally and asks for it,
    /// rolled back otherwise; a conflict with another server's transaction runs it again.
    /// </summary>
    protected T Attempt<T>(Func<Sql, (T Result, bool Commit)> work) => Retried(BeginWrite, work);

    /// <summary>The work in the transaction <paramref name="begin"/> starts (none: the engine's own), run again on a conflict.</summary>
    private T Retried<T>(Func<DbConnection, DbTransaction?> begin, Func<Sql, (T Result, bool Commit)> work)
    {
        for (int attempt = 1; ; attempt++)
        {
            var db = Open();
            try
            {
                using var tx = begin(db);
                var (result, commit) = work(new Sql(db, tx));
                if (commit) tx?.Commit();
                else tx?.Rollback();
                return result;
            }
            catch (DbException e) when (attempt < Attempts && Dialect.IsTransient(e))
            {
                Thread.Sleep(Random.Shared.Next(1, 5 * attempt));
            }
            finally { Release(db); }
        }
    }

    protected T Write<T>(Func<Sql, T> work) => Attempt(s => (work(s), true));

    /// <summary>
    /// Starts the transaction of a <see cref="Batch{T}"/>; null where the statements of one command already
    /// run as one transaction that commits before the command returns.
    /// </summary>
    protected virtual DbTransaction? BeginBatch(DbConnection db) => BeginWrite(db);

    /// <summary>
    /// One operation written as one command of several statements, each later one doing only what the
    /// rows before it call for, so nothing waits on the caller in between: all applied or none, committed
    /// before this returns, run again on a conflict with another server. <paramref name="read"/> gets the
    /// reader on the first statement that returns rows; the rest run after it.
    /// </summary>
    protected T Batch<T>(string sql, (string Name, object? Value)[] args, Func<DbDataReader, T> read) => Together(s =>
    {
        using var c = s.Command(sql, args);
        using var r = c.ExecuteReader();
        var result = read(r);
        while (r.NextResult()) { }
        return result;
    });

    /// <summary>One statement applied and committed before this returns; the count of rows it touched.</summary>
    protected int Commit(string sql, params (string Name, object? Value)[] args) => Together(s => s.Run(sql, args));

    private T Together<T>(Func<Sql, T> work) => Retried(BeginBatch, s => (work(s), true));

    /// <summary>Applies the numbered schema scripts not applied yet, all in one transaction under the engine's migration lock.</summary>
    protected void Migrate()
    {
        var asm = typeof(DbStorage).Assembly;
        const string prefix = "GameServer.Schema.";
        var scripts = asm.GetManifestResourceNames()
            .Where(n => n.StartsWith(prefix, StringComparison.Ordinal) && n.EndsWith(".sql", StringComparison.Ordinal))
            .Select(n => (Name: n, Version: int.Parse(n[prefix.Length..].Split('_')[0], CultureInfo.InvariantCulture),
                // "NNN_name.ENGINE.sql" is for that engine alone; the others only note its version
                Engine: n[prefix.Length..^".sql".Length].Split('.') is { Length: 2 } parts ? parts[1] : null))
            .OrderBy(s => s.Version)
            .ToList();
        Write(s =>
        {
            if (Dialect.MigrationLock is { } lockSql) s.Scalar(lockSql);
            s.Run(Dialect.Schema("CREATE TABLE IF NOT EXISTS schema_version (version INTEGER NOT NULL);"));
            long current = s.Long("SELECT COALESCE(MAX(version), 0) FROM schema_version;", 0);
            foreach (var (name, version, engine) in scripts)
            {
                if (version <= current) continue;
                if (engine == null || engine == Dialect.Engine)
                {
                    using var stream = asm.GetManifestResourceStream(name)!;
                    s.Run(Dialect.Schema(new StreamReader(stream).ReadToEnd()));
                }
                s.Run("INSERT INTO schema_version (version) VALUES (@v);", ("@v", (long)version));
            }
            return 0;
        });
    }

    public AccountRecord Login(string accountId, DateTime nowUtc)
    {
        Read(s => s.Run(
            "INSERT INTO accounts (id, created_utc, last_login_utc) VALUES (@id, @now, @now) " +
            "ON CONFLICT (id) DO UPDATE SET last_login_utc = @now;", ("@id", accountId), ("@now", Stamp(nowUtc))));
        return Find(accountId)!;
    }

    public AccountRecord? Find(string accountId) => Read(s => s.One(
        "SELECT id, nickname, created_utc, has_save, money, backpack, ban_until_utc FROM accounts WHERE id = @id;",
        r => new AccountRecord(r.GetString(0), r.GetString(1), Parse(r.GetString(2)), r.GetInt64(3) != 0, r.GetInt64(4), r.GetString(5),
            r.IsDBNull(6) ? null : Parse(r.GetString(6))),
        ("@id", accountId)));

    public void SetNickname(string accountId, string nickname) =>
        Read(s => s.Run("UPDATE accounts SET nickname = @v WHERE id = @id;", ("@id", accountId), ("@v", nickname)));

    public void SaveSync(string accountId, string backPack, long money) =>
        Read(s => s.Run("UPDATE accounts SET has_save = 1, backpack = @b, money = @m WHERE id = @id;",
            ("@id", accountId), ("@b", backPack), ("@m", money)));

    public void AddToSkill(string accountId, string skill, long amount) =>
        Read(s => s.Run(
            "INSERT INTO skills (account_id, name, value) VALUES (@id, @n, @v) " +
            "ON CONFLICT (account_id, name) DO UPDATE SET value = CASE WHEN skills.value + @v > 2147483647 THEN 2147483647 ELSE skills.value + @v END;",
            ("@id", accountId), ("@n", skill), ("@v", amount)));

    public IReadOnlyList<(string Name, long Value)> Skills(string accountId) => Read(s => s.List(
        "SELECT name, value FROM skills WHERE account_id = @id ORDER BY name;", r => (r.GetString(0), r.GetInt64(1)), ("@id", accountId)));

    public IReadOnlyList<string> Cars(string accountId) => Read(s => s.List(
        "SELECT model FROM cars WHERE account_id = @id ORDER BY model;", r => r.GetString(0), ("@id", accountId)));

    public void SetBan(string accountId, DateTime? untilUtc) =>
        Read(s => s.Run("UPDATE accounts SET ban_until_utc = @v WHERE id = @id;",
            ("@id", accountId), ("@v", untilUtc.HasValue ? Stamp(untilUtc.Value) : null)));

    protected static string Stamp(DateTime utc) => utc.ToUniversalTime().ToString("O", CultureInfo.InvariantCulture);

    protected static DateTime Parse(string s) =>
        DateTime.Parse(s, CultureInfo.InvariantCulture, DateTimeStyles.AdjustToUniversal | DateTimeStyles.AssumeUniversal);

    public abstract void Dispose();
}

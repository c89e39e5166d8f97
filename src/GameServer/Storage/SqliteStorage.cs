using System.Globalization;
using Microsoft.Data.Sqlite;

namespace GameServer.Storage;

/// <summary>The store in one SQLite file in the server's data folder; the schema comes from the numbered .sql files.</summary>
public sealed partial class SqliteStorage : IGameStorage
{
    public const string FileName = "game.db";

    private readonly SqliteConnection _db;

    public SqliteStorage(string dataFolder)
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
        Exec("PRAGMA journal_mode=WAL;");
        Exec("PRAGMA synchronous=NORMAL;");
        Exec("PRAGMA foreign_keys=ON;");
        Migrate();
    }

    private void Migrate()
    {
        Exec("CREATE TABLE IF NOT EXISTS schema_version (version INTEGER NOT NULL);");
        long current;
        using (var c = Command("SELECT COALESCE(MAX(version), 0) FROM schema_version;")) current = (long)c.ExecuteScalar()!;
        var asm = typeof(SqliteStorage).Assembly;
        const string prefix = "GameServer.Schema.";
        var scripts = asm.GetManifestResourceNames()
            .Where(n => n.StartsWith(prefix, StringComparison.Ordinal) && n.EndsWith(".sql", StringComparison.Ordinal))
            .Select(n => (Name: n, Version: int.Parse(n[prefix.Length..].Split('_')[0], CultureInfo.InvariantCulture)))
            .OrderBy(s => s.Version);
        foreach (var (name, version) in scripts)
        {
            if (version <= current) continue;
            using var stream = asm.GetManifestResourceStream(name)!;
            string sql = new StreamReader(stream).ReadToEnd();
            using var tx = _db.BeginTransaction();
            using (var c = Command(sql, tx)) c.ExecuteNonQuery();
            using (var c = Command("INSERT INTO schema_version (version) VALUES ($v);", tx))
            {
                c.Parameters.AddWithValue("$v", version);
                c.ExecuteNonQuery();
            }
            tx.Commit();
        }
    }

    public AccountRecord Login(string accountId, DateTime nowUtc)
    {
        string now = Stamp(nowUtc);
        using (var c = Command(
            "INSERT INTO accounts (id, created_utc, last_login_utc) VALUES ($id, $now, $now) " +
            "ON CONFLICT(id) DO UPDATE SET last_login_utc = $now;"))
        {
            c.Parameters.AddWithValue("$id", accountId);
            c.Parameters.AddWithValue("$now", now);
            c.ExecuteNonQuery();
        }
        return Find(accountId)!;
    }

    public AccountRecord? Find(string accountId)
    {
        using var c = Command("SELECT id, nickname, created_utc, has_save, money, backpack, ban_until_utc FROM accounts WHERE id = $id;");
        c.Parameters.AddWithValue("$id", accountId);
        using var r = c.ExecuteReader();
        if (!r.Read()) return null;
        return new AccountRecord(r.GetString(0), r.GetString(1), Parse(r.GetString(2)), r.GetInt64(3) != 0, r.GetInt64(4), r.GetString(5),
            r.IsDBNull(6) ? null : Parse(r.GetString(6)));
    }

    public void SetNickname(string accountId, string nickname) =>
        Update("UPDATE accounts SET nickname = $v WHERE id = $id;", accountId, nickname);

    public void SaveSync(string accountId, string backPack, long money)
    {
        using var c = Command("UPDATE accounts SET has_save = 1, backpack = $b, money = $m WHERE id = $id;");
        c.Parameters.AddWithValue("$id", accountId);
        c.Parameters.AddWithValue("$b", backPack);
        c.Parameters.AddWithValue("$m", money);
        c.ExecuteNonQuery();
    }

    public void AddToSkill(string accountId, string skill, long amount)
    {
        using var c = Command(
            "INSERT INTO skills (account_id, name, value) VALUES ($id, $n, $v) " +
            "ON CONFLICT(account_id, name) DO UPDATE SET value = MIN(value + $v, 2147483647);");
        c.Parameters.AddWithValue("$id", accountId);
        c.Parameters.AddWithValue("$n", skill);
        c.Parameters.AddWithValue("$v", amount);
        c.ExecuteNonQuery();
    }

    public IReadOnlyList<(string Name, long Value)> Skills(string accountId)
    {
        using var c = Command("SELECT name, value FROM skills WHERE account_id = $id ORDER BY name;");
        c.Parameters.AddWithValue("$id", accountId);
        using var r = c.ExecuteReader();
        var list = new List<(string, long)>();
        while (r.Read()) list.Add((r.GetString(0), r.GetInt64(1)));
        return list;
    }

    public IReadOnlyList<string> Cars(string accountId)
    {
        using var c = Command("SELECT model FROM cars WHERE account_id = $id ORDER BY model;");
        c.Parameters.AddWithValue("$id", accountId);
        using var r = c.ExecuteReader();
        var list = new List<string>();
        while (r.Read()) list.Add(r.GetString(0));
        return list;
    }

    public void SetBan(string accountId, DateTime? untilUtc) =>
        Update("UPDATE accounts SET ban_until_utc = $v WHERE id = $id;", accountId, untilUtc.HasValue ? Stamp(untilUtc.Value) : null);

    private void Update(string sql, string id, string? value)
    {
        using var c = Command(sql);
        c.Parameters.AddWithValue("$id", id);
        c.Parameters.AddWithValue("$v", (object?)value ?? DBNull.Value);
        c.ExecuteNonQuery();
    }

    private SqliteCommand Command(string sql, SqliteTransaction? tx = null)
    {
        var c = _db.CreateCommand();
        c.CommandText = sql;
        c.Transaction = tx;
        return c;
    }

    // binds each ($name, value) pair and runs the statement; the count of rows it touched
    private int Run(string sql, SqliteTransaction? tx, params (string Name, object Value)[] args)
    {
        using var c = Command(sql, tx);
        foreach (var (name, value) in args) c.Parameters.AddWithValue(name, value);
        return c.ExecuteNonQuery();
    }

    private void Exec(string sql)
    {
        using var c = Command(sql);
        c.ExecuteNonQuery();
    }

    private static string Stamp(DateTime utc) => utc.ToUniversalTime().ToString("O", CultureInfo.InvariantCulture);

    private static DateTime Parse(string s) =>
        DateTime.Parse(s, CultureInfo.InvariantCulture, DateTimeStyles.AdjustToUniversal | DateTimeStyles.AssumeUniversal);

    private bool _disposed;

    public void Dispose()
    {
        if (_disposed) return;
        _disposed = true;
        // fold the write-ahead log back into the file so the data folder holds one complete database
        try { Exec("PRAGMA wal_checkpoint(TRUNCATE);"); } catch (SqliteException) { }
        _db.Dispose();
    }
}

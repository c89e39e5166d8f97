using GameServer.Storage;
using Npgsql;

namespace GameServer.Tests.Storage;

/// <summary>
/// The PostgreSQL server for the tests: a connection string in HOUSE_ESCAPE_TEST_PG whose role may create
/// databases. Without it the PostgreSQL runs are left out and say so; with HOUSE_ESCAPE_REQUIRE_PG=1 (CI)
/// they run anyway and fail with the reason.
/// </summary>
public static class TestPostgres
{
    public const string Variable = "HOUSE_ESCAPE_TEST_PG";

    public static string? ConnectionString => Environment.GetEnvironmentVariable(Variable) is { Length: > 0 } s ? s : null;

    public static bool Required => Environment.GetEnvironmentVariable("HOUSE_ESCAPE_REQUIRE_PG") == "1";

    /// <summary>Whether the PostgreSQL runs are part of this test run.</summary>
    public static bool Runs => ConnectionString != null || Required;

    public const string NotConfigured =
        "PostgreSQL tests not run: set " + Variable + " to a connection string of a role that may create databases " +
        "(.ci/run starts a server and sets it)";

    /// <summary>A new, empty database; its connection string. Dropped by <see cref="Drop"/>.</summary>
    public static string CreateDatabase()
    {
        string admin = ConnectionString ?? throw new InvalidOperationException(NotConfigured);
        string name = "he_test_" + Guid.NewGuid().ToString("N")[..16];
        using (var db = new NpgsqlConnection(admin))
        {
            db.Open();
            using var c = new NpgsqlCommand($"CREATE DATABASE {name};", db);
            c.ExecuteNonQuery();
        }
        return new NpgsqlConnectionStringBuilder(admin) { Database = name, Pooling = true }.ToString();
    }

    public static void Drop(string connectionString)
    {
        var b = new NpgsqlConnectionStringBuilder(connectionString);
        NpgsqlConnection.ClearAllPools();
        using var db = new NpgsqlConnection(ConnectionString);
        db.Open();
        using var c = new NpgsqlCommand($"DROP DATABASE IF EXISTS {b.Database} WITH (FORCE);", db);
        for (int attempt = 1; ; attempt++)
        {
            try
            {
                c.ExecuteNonQuery();
                return;
            }
            // an autovacuum worker busy in the database is no session the role may end: it is gone a moment later
            catch (PostgresException e) when (e.SqlState == PostgresErrorCodes.InsufficientPrivilege && attempt < 20)
            {
                Thread.Sleep(250);
            }
        }
    }
}

/// <summary>A test that needs PostgreSQL: skipped with the reason when none is configured (and not required).</summary>
public sealed class PostgresFactAttribute : FactAttribute
{
    public PostgresFactAttribute()
    {
        if (!TestPostgres.Runs) Skip = TestPostgres.NotConfigured;
    }
}

/// <summary>The engines a storage test runs on: SQLite always, PostgreSQL when the run has one.</summary>
public static class Engines
{
    public const string Sqlite = "sqlite";
    public const string Postgres = "postgres";

    public static IEnumerable<string> Names => TestPostgres.Runs ? [Sqlite, Postgres] : [Sqlite];

    public static IEnumerable<object[]> All => Names.Select(n => new object[] { n });

    /// <summary>Every row of a table of cases on every engine, the engine first.</summary>
    public static IEnumerable<object[]> Times(IEnumerable<object[]> rows)
    {
        var list = rows.ToList();
        foreach (string engine in Names)
            foreach (var row in list)
                yield return [engine, .. row];
    }
}

/// <summary>
/// One fresh PostgreSQL database for a test class (made at its first use, dropped after the class);
/// each test takes a schema of its own in it, so tests start empty.
/// </summary>
public sealed class PostgresClassDatabase : IDisposable
{
    private string? _database;
    private int _schemas;

    public string NewSchema()
    {
        _database ??= TestPostgres.CreateDatabase();
        string schema = "t" + (++_schemas);
        using (var db = new NpgsqlConnection(_database))
        {
            db.Open();
            using var c = new NpgsqlCommand($"CREATE SCHEMA {schema};", db);
            c.ExecuteNonQuery();
        }
        return new NpgsqlConnectionStringBuilder(_database) { SearchPath = schema }.ToString();
    }

    public void Dispose()
    {
        if (_database != null) TestPostgres.Drop(_database);
    }
}

/// <summary>A store of either engine for a test, and a second one over the same data (another server, or the same after a restart).</summary>
public sealed class TestStore(string engine, PostgresClassDatabase? database) : IDisposable
{
    public readonly string Engine = engine;
    public readonly string DataDir = Path.Combine(Path.GetTempPath(), "he-server-tests", Guid.NewGuid().ToString("N"));
    private readonly string? _connection = engine == Engines.Postgres
        ? (database ?? throw new InvalidOperationException("a PostgreSQL test needs its class database")).NewSchema() : null;

    /// <summary>The connection string of the PostgreSQL store (null on SQLite).</summary>
    public string? Connection => _connection;

    /// <summary>One number read from the store beside the code under test, on either engine.</summary>
    public long Count(string sql)
    {
        using System.Data.Common.DbConnection db = _connection != null ? new NpgsqlConnection(_connection)
            : new Microsoft.Data.Sqlite.SqliteConnection($"Data Source={Path.Combine(DataDir, SqliteStorage.FileName)};Mode=ReadOnly;Pooling=False");
        db.Open();
        using var c = db.CreateCommand();
        c.CommandText = sql;
        return Convert.ToInt64(c.ExecuteScalar(), System.Globalization.CultureInfo.InvariantCulture);
    }

    /// <summary>Every row of every table of the PostgreSQL store, as text.</summary>
    public string AllRowsAsText()
    {
        using var db = new NpgsqlConnection(_connection);
        db.Open();
        var tables = new List<string>();
        using (var c = new NpgsqlCommand("SELECT table_name FROM information_schema.tables WHERE table_schema = current_schema();", db))
        using (var r = c.ExecuteReader())
            while (r.Read()) tables.Add(r.GetString(0));
        var text = new System.Text.StringBuilder();
        foreach (string t in tables)
        {
            using var c = new NpgsqlCommand($"SELECT x::text FROM \"{t}\" x;", db);
            using var r = c.ExecuteReader();
            while (r.Read()) text.AppendLine(r.GetString(0));
        }
        return text.ToString();
    }

    public IGameStorage Open() => _connection != null ? new PostgresStorage(_connection) : new SqliteStorage(DataDir);

    public void Dispose()
    {
        try { Directory.Delete(DataDir, true); } catch (IOException) { }
    }
}

using System.Data.Common;
using GameServer.Storage;
using Npgsql;

namespace GameServer.Tests.Storage;

/// <summary>
/// An operation sent as one command of statements, failing at a later statement: nothing of it may stay
/// (no uid claimed, no money moved, no item kept), and the failure is not taken for a replay.
/// </summary>
public sealed class OneCommandTests : IClassFixture<PostgresClassDatabase>
{
    private static readonly DateTime Now = new(2026, 12, 27, 12, 0, 0, DateTimeKind.Utc);
    private readonly PostgresClassDatabase _db;

    public OneCommandTests(PostgresClassDatabase db) => _db = db;

    private static void Exec(TestStore store, string sql)
    {
        using DbConnection db = store.Connection != null ? new NpgsqlConnection(store.Connection)
            : new Microsoft.Data.Sqlite.SqliteConnection($"Data Source={Path.Combine(store.DataDir, SqliteStorage.FileName)};Pooling=False");
        db.Open();
        using var c = db.CreateCommand();
        c.CommandText = sql;
        c.ExecuteNonQuery();
    }

    public static IEnumerable<object[]> Cases => Engines.Names.SelectMany(e => new[]
    {
        new object[] { e, "withdrawal" },
        new object[] { e, "refused deposit" },
        new object[] { e, "store" },
    });

    [Theory, MemberData(nameof(Cases))]
    public void A_statement_failing_after_the_claim_leaves_nothing_of_the_operation(string engine, string operation)
    {
        using var t = new TestStore(engine, engine == Engines.Postgres ? _db : null);
        using var store = t.Open();
        store.Login("acc", Now);
        Assert.Equal(Applied.Done, store.Deposit("acc", "acc_1", 100, 1000, "acc_1_r", Now));
        Func<Applied> run;
        switch (operation)
        {
            case "withdrawal":
                // its payout cannot be written: a row of that uid is there already
                Exec(t, "INSERT INTO bank_deliveries (account_id, uid, amount, created_utc) VALUES ('acc', 'acc_2', 5, 'x');");
                run = () => store.Withdraw("acc", "acc_2", 40, Now);
                break;
            case "refused deposit":
                Exec(t, "INSERT INTO bank_deliveries (account_id, uid, amount, created_utc) VALUES ('acc', 'acc_2_r', 5, 'x');");
                run = () => store.Deposit("acc", "acc_2", 5000, 1000, "acc_2_r", Now);
                break;
            default:
                // an entry the warehouse table refuses, written after the claim
                run = () => store.Store("acc", "acc_2", "apple", 0, 10, 20, "acc_2_r", Now);
                break;
        }
        Assert.ThrowsAny<DbException>(() => run());
        Assert.Null(store.FindBankTransaction("acc", "acc_2"));
        Assert.Null(store.FindWarehouseTransaction("acc", "acc_2"));
        Assert.Equal(100, store.BankBalance("acc"));
        Assert.Empty(store.LedgerMismatches());
        Assert.Equal(1, t.Count("SELECT COUNT(*) FROM bank_ledger;"));
        Assert.Equal(0, t.Count("SELECT COUNT(*) FROM warehouse_items;"));
    }
}

using GameServer.Storage;

namespace GameServer.Tests.Storage;

/// <summary>The SQLite file's durability and rights: a commit on the disk before its answer, the data its owner's only.</summary>
public sealed class SqliteDurabilityTests : IDisposable
{
    private readonly string _root = Path.Combine(Path.GetTempPath(), "he-durability", Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        try { Directory.Delete(_root, true); } catch (IOException) { }
    }

    [Fact]
    public void Each_money_or_item_commit_is_synced_to_the_disk_before_it_returns_while_plain_saves_are_not_held_up()
    {
        using var store = new SqliteStorage(_root);
        var now = DateTime.UtcNow;
        // 2 is FULL: the write-ahead log synced at the commit, so a power cut cannot take back an answered one;
        // 1 is NORMAL, for writes the game sends again (a save, a login); an acknowledgement is synced, since the
        // game forgets an applied payout once the server reports none pending and would credit a resent one again
        var steps = new (string What, Action Run, long Synchronous)[]
        {
            ("login", () => store.Login("acc", now), 1),
            ("deposit", () => store.Deposit("acc", "acc_1", 50, int.MaxValue, "acc_1_r", now), 2),
            ("save sync", () => store.SaveSync("acc", "", 5), 1),
            ("withdrawal", () => store.Withdraw("acc", "acc_2", 20, now), 2),
            ("acknowledgement", () => store.AckDelivery("acc", "acc_2"), 2),
            ("warehouse store", () => store.Store("acc", "acc_3", "apple", 1, 10000, 20, "acc_3_r", now), 2),
            ("item acknowledgement", () => store.AckItemDelivery("acc", "acc_3"), 2),
        };
        foreach (var (what, run, synchronous) in steps)
        {
            run();
            Assert.True(synchronous == (long)store.Setting("synchronous")!, $"{what}: synchronous {store.Setting("synchronous")}");
        }
        Assert.Equal("wal", store.Setting("journal_mode"));
    }

    [Theory]
    // a new folder, and one a previous version left open to everybody
    [InlineData(false)]
    [InlineData(true)]
    public void The_data_folder_and_the_database_files_are_the_owners_only(bool leftOpen)
    {
        if (OperatingSystem.IsWindows()) return;
        string file = Path.Combine(_root, SqliteStorage.FileName);
        if (leftOpen)
        {
            using (var old = new SqliteStorage(_root)) old.Login("acc", DateTime.UtcNow);
            var open = UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.GroupRead | UnixFileMode.OtherRead;
            File.SetUnixFileMode(_root, open | UnixFileMode.UserExecute | UnixFileMode.GroupExecute | UnixFileMode.OtherExecute);
            File.SetUnixFileMode(file, open);
        }
        using var store = new SqliteStorage(_root);
        store.Login("acc2", DateTime.UtcNow);
        Assert.Equal(DataFolder.OwnerOnlyFolder, File.GetUnixFileMode(_root));
        Assert.Equal(DataFolder.OwnerOnlyFile, File.GetUnixFileMode(file));
        // the write-ahead log and its index take the database file's rights
        foreach (string journal in new[] { file + "-wal", file + "-shm" })
            Assert.Equal(DataFolder.OwnerOnlyFile, File.GetUnixFileMode(journal));
    }
}

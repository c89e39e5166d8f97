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
    public void Every_commit_is_synced_to_the_disk_before_it_returns()
    {
        using var store = new SqliteStorage(_root);
        // FULL: the write-ahead log is synced at each commit, so a power cut cannot take back an answered one
        Assert.Equal(2L, store.Setting("synchronous"));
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

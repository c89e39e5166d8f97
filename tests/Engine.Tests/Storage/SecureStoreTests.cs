/*
 * Checks SecureStore against real files in a folder made for each test, usually by saving with one
 * store and opening the path again with another. Besides round trips and damaged files it covers
 * keys prepared ahead, the older file format, symbolic links, size and key round limits, and the
 * lock that lets one process write to a data folder. That lock, the log and the clock are static
 * state: the constructor sets up the latter two, Dispose releases the lock and the clock, and
 * tests that play a second process or a new start call DataFolderLock.ReleaseAll in between.
 * Failures are provoked by editing file bytes, by hooks in SecureStoreOptions or by holding a file
 * open.
 */
using Engine;

namespace Engine.Tests;

public class SecureStoreTests : IDisposable
{
    // few key rounds keep the fuzz cases fast; files carry their own count
    private static readonly SecureStoreOptions Fast = new() { Iterations = 1000 };
    private readonly string _dir;
    private readonly string _path;

    public SecureStoreTests()
    {
        Debug.EchoToStderr = false;
        Debug.ClearRecent();
        // The stamp in the names of files kept aside comes from this clock; frozen, it is
        // predictable and the same for two files in one test.
        Time.UtcOverride = () => new DateTime(2026, 12, 27, 15, 30, 0, DateTimeKind.Utc);
        _dir = Path.Combine(Path.GetTempPath(), "he-store-tests", Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(_dir);
        _path = Path.Combine(_dir, "save.dat");
    }

    public void Dispose()
    {
        // The lock file lies inside the folder, and Windows does not delete a folder while a
        // handle in it is open, so the release comes before the delete.
        DataFolderLock.ReleaseAll();
        Time.UtcOverride = null;
        try { Directory.Delete(_dir, true); } catch (IOException) { }
    }

    /// <summary>
    /// Stores opened one after another in this process do not shut each other out: a second open
    /// without a release still reports Loaded and can write.
    /// </summary>
    private SecureStore Open(string password = "pw", SecureStoreOptions? options = null) => SecureStore.Open(_path, password, options ?? Fast);

    /// <summary>
    /// Closing the change set commits the three values as one write. The folder lock stays with
    /// this process afterwards, so a test that plays another process has to release it first.
    /// </summary>
    private SecureStore WriteSmallStore()
    {
        var s = Open();
        using (s.BeginChanges())
        {
            s.SetInt("_Money", 250);
            s.SetFloat("_Volume", 0.5f);
            s.SetString("_BackPack", "apple:3:10000:4;");
        }
        return s;
    }

    private string[] Aside() => Directory.GetFiles(_dir, "save.dat.corrupt-*");

    [Fact]
    public void EveryTypeRoundTrips()
    {
        var s = Open();
        Assert.Equal(StoreOpenState.Missing, s.State);
        using (s.BeginChanges())
        {
            s.SetInt("i", -123456789);
            s.SetInt("max", int.MaxValue);
            s.SetFloat("f", 0.1f);
            s.SetFloat("nan", float.NaN);
            // -0f equals 0f in a comparison, so the read checks the sign, against a positive
            // default.
            s.SetFloat("neg0", -0f);
            s.SetString("s", "apple:3:10000:4;ключ \"quoted\" \\ \U0001F600");
            s.SetString("empty", "");
        }

        var r = Open();
        Assert.Equal(StoreOpenState.Loaded, r.State);
        Assert.Equal(-123456789, r.GetInt("i", 0));
        Assert.Equal(int.MaxValue, r.GetInt("max", 0));
        Assert.Equal(0.1f, r.GetFloat("f", 0));
        Assert.True(float.IsNaN(r.GetFloat("nan", 0)));
        Assert.True(float.IsNegative(r.GetFloat("neg0", 1)));
        Assert.Equal("apple:3:10000:4;ключ \"quoted\" \\ \U0001F600", r.GetString("s", "x"));
        Assert.Equal("", r.GetString("empty", "x"));
        Assert.True(r.HasKey("empty"));
    }

    /// <summary>
    /// The names are not just labels: the test picks its steps by matching parts of them, such as
    /// "no file" at the start, "another password" at the end, or "new salt", "removed" and "another
    /// store" inside. Rewording one can silently turn its case into a different one.
    /// </summary>
    public static TheoryData<string> PreparedCases => new()
    {
        // case: what happens between the key's preparation and the open
        "the saved file, same password",
        "the saved file, another password",
        "the saved file, rewritten under a new salt meanwhile",
        "the saved file, removed meanwhile",
        "no file yet: the first save takes the prepared key",
        "no file yet, written by another store meanwhile",
        "another path",
    };

    /// <summary>
    /// Runs in three stages: prepare a key for a path, change the file as the case says, then open
    /// once with the prepared key at hand and once on a copy for which none was prepared. The plain
    /// open serves as the expected result, so no case needs expected values of its own.
    /// </summary>
    [Theory]
    [MemberData(nameof(PreparedCases))]
    public void A_key_prepared_ahead_opens_what_an_open_without_one_does(string name)
    {
        // the prepared store and a plain one opened on a copy of the same file must agree in every case
        bool saved = !name.StartsWith("no file");
        if (saved) { WriteSmallStore(); DataFolderLock.ReleaseAll(); }
        string password = name.EndsWith("another password") ? "another password" : "pw";
        // The key is prepared with "pw" in all cases, so under "another password" the open must
        // notice that it does not fit. For "another path" it belongs to a file that is not the one
        // opened.
        SecureStore.Prepare(name == "another path" ? Path.Combine(_dir, "other.dat") : _path, "pw", Fast);
        if (name.Contains("new salt"))
        {
            File.Delete(_path);
            // The file was deleted first, so this one is built from nothing. 99 instead of 250
            // shows that the new content was read.
            WriteSmallStore().SetInt("_Money", 99);
            DataFolderLock.ReleaseAll();
        }
        if (name.Contains("removed")) File.Delete(_path);
        if (name.Contains("another store")) { Open().SetInt("_Money", 7); DataFolderLock.ReleaseAll(); }
        var copyDir = Path.Combine(_dir, "plain");
        Directory.CreateDirectory(copyDir);
        // Copied after the changes above, so both opens see the same bytes; in the cases without a
        // file there is nothing to copy and both start empty.
        if (File.Exists(_path)) File.Copy(_path, Path.Combine(copyDir, "save.dat"));

        var prepared = Open(password);
        DataFolderLock.ReleaseAll();
        var plain = SecureStore.Open(Path.Combine(copyDir, "save.dat"), password, Fast);
        DataFolderLock.ReleaseAll();
        Assert.Equal(plain.State, prepared.State);
        // Sorted, because the comparison is about which keys exist and not about their order.
        Assert.Equal(plain.Keys.OrderBy(k => k), prepared.Keys.OrderBy(k => k));
        // The default -1 keeps a missing value apart from a stored 0.
        Assert.Equal(plain.GetInt("_Money", -1), prepared.GetInt("_Money", -1));

        // what the prepared store writes opens again with the password, with no key prepared
        if (prepared.CanWrite)
        {
            // Not reached when the password was wrong, as such a store cannot write.
            prepared.SetInt("_Coins", 5);
            DataFolderLock.ReleaseAll();
            var again = Open(password);
            Assert.Equal(StoreOpenState.Loaded, again.State);
            Assert.Equal(5, again.GetInt("_Coins", -1));
            Assert.Equal(plain.GetInt("_Money", -1), again.GetInt("_Money", -1));
        }
    }

    [Fact]
    public void MissingKeysAndWrongTypesGiveTheDefault()
    {
        var s = Open();
        s.SetInt("n", 5);
        s.SetString("t", "text");
        var r = Open();
        Assert.Equal(7, r.GetInt("missing", 7));
        // "n" holds the int 5, and a float read gives the default instead of converting it.
        Assert.Equal(2.5f, r.GetFloat("n", 2.5f));
        Assert.Equal("d", r.GetString("n", "d"));
        Assert.Equal(9, r.GetInt("t", 9));
        Assert.False(r.HasKey("missing"));
    }

    [Fact]
    public void DeleteKeyIsWritten()
    {
        var s = Open();
        s.SetInt("a", 1);
        s.SetInt("b", 2);
        s.DeleteKey("a");
        s.DeleteKey("never-there");
        var r = Open();
        Assert.False(r.HasKey("a"));
        Assert.Equal(2, r.GetInt("b", 0));
    }

    [Fact]
    public void AChangeSetIsOneWrite()
    {
        int writes = 0;
        var s = Open(options: new SecureStoreOptions { Iterations = 1000, AfterTempWritten = _ => writes++ });
        using (s.BeginChanges())
        {
            for (int i = 0; i < 25; i++) s.SetInt("k" + i, i);
            // Closing the inner scope must not commit while the outer one is open, so the count
            // stays 0 with 26 values set.
            using (s.BeginChanges()) s.SetString("nested", "x");
            Assert.Equal(0, writes);
            Assert.False(File.Exists(_path));
        }
        Assert.Equal(1, writes);
        s.SetInt("single", 1);
        Assert.Equal(2, writes);
        // an unchanged value is not written again
        s.SetInt("single", 1);
        Assert.Equal(2, writes);
    }

    [Fact]
    public void ASaveInterruptedBeforeTheRenameLeavesTheOldSaveWhole()
    {
        WriteSmallStore();
        string? temp = null;
        // The temporary name differs from commit to commit, so the hook is where the test learns
        // it. The throw falls between writing that file and renaming it.
        var crashing = Open(options: new SecureStoreOptions { Iterations = 1000, AfterTempWritten = t => { temp = t; throw new IOException("power cut"); } });
        using (crashing.BeginChanges())
        {
            crashing.SetInt("_Money", 999999);
            crashing.SetString("_BackPack", "");
        }
        Assert.False(crashing.LastCommitSucceeded);
        Assert.True(Debug.Contains("write failed", LogLevel.Error));
        // The failed commit removes its own temporary file, and the real path was not touched, so
        // the next open finds 250.
        Assert.False(File.Exists(temp));

        var r = Open();
        Assert.Equal(StoreOpenState.Loaded, r.State);
        Assert.Equal(250, r.GetInt("_Money", 0));
        Assert.Equal("apple:3:10000:4;", r.GetString("_BackPack", ""));
        Assert.Empty(Aside());

        r.SetInt("_Money", 300);
        Assert.Equal(300, Open().GetInt("_Money", 0));
    }

    [Fact]
    public void TemporaryFilesLeftByACrashAreRemovedByTheFolderOwner()
    {
        WriteSmallStore();
        File.WriteAllBytes(_path + ".tmp", [1]);
        // The second name has the shape of a per-commit file, the first is the plain .tmp name;
        // both have to be swept.
        File.WriteAllBytes(_path + ".4242-0011aabbccdd.tmp", [2]);
        Assert.Equal(250, Open().GetInt("_Money", 0));
        // The star may match nothing, so the pattern finds save.dat.tmp as well as the longer
        // name, but not save.dat itself.
        Assert.Empty(Directory.GetFiles(_dir, "save.dat.*tmp"));
    }

    [Fact]
    public void AFinishedTemporaryFileThatWasNeverRenamedIsNotTaken()
    {
        WriteSmallStore();
        // a complete newer store left as the temporary file
        var other = Path.Combine(_dir, "other.dat");
        // A valid store under the same password: only its name speaks against it, and a read of 1
        // would show that it was taken.
        var o = SecureStore.Open(other, "pw", Fast);
        o.SetInt("_Money", 1);
        File.Move(other, _path + ".tmp");
        Assert.Equal(250, Open().GetInt("_Money", 0));
    }

    /// <summary>
    /// A wrong password is told apart from damage here: the file may be perfectly good, so it is
    /// neither moved nor overwritten, and the store runs empty with saving off.
    /// </summary>
    [Fact]
    public void AWrongPasswordLeavesTheFileWhereItIsAndWritesNothing()
    {
        WriteSmallStore();
        var original = File.ReadAllBytes(_path);

        var r = Open("another password");
        Assert.Equal(StoreOpenState.WrongPassword, r.State);
        Assert.False(r.CanWrite);
        Assert.Equal(0, r.GetInt("_Money", 0));
        Assert.Empty(Aside());
        Assert.True(Debug.Contains("does not open with this password", LogLevel.Error));
        Assert.True(Debug.Contains("saving is off", LogLevel.Error));

        // saves of that run are refused and the caller sees it
        r.SetInt("_Money", 5);
        Assert.False(r.LastCommitSucceeded);
        // Asking for a commit directly is refused as well, not only the one a set triggers.
        Assert.False(r.Commit());
        Assert.Equal(original, File.ReadAllBytes(_path));

        // with the right password again everything is there
        Assert.Equal(250, Open().GetInt("_Money", 0));
    }

    [Fact]
    public void AnOlderFileIsReadAndRewrittenInTheCurrentFormat()
    {
        var old = WriteVersion1File("pw", 1000, ("_Money", 250));
        var r = Open();
        Assert.Equal(StoreOpenState.Loaded, r.State);
        Assert.Equal(250, r.GetInt("_Money", 0));
        r.SetInt("_Food", 50);
        // Byte 4 is the version. It was 1 in the file read above and is 2 after the first commit,
        // which also carried the old value over.
        Assert.Equal(2, File.ReadAllBytes(_path)[4]);
        Assert.Equal(250, Open().GetInt("_Money", 0));

        // an older file has no key check: under another password it is kept in place, not moved
        File.WriteAllBytes(_path, old);
        var w = Open("another password");
        Assert.Equal(StoreOpenState.WrongPassword, w.State);
        Assert.Empty(Aside());
        Assert.Equal(old, File.ReadAllBytes(_path));
    }

    // the layout earlier builds wrote: magic, version 1, rounds, salt, nonce, ciphertext, tag
    private byte[] WriteVersion1File(string password, int rounds, params (string Key, int Value)[] ints)
    {
        using var ms = new MemoryStream();
        // Disposing the writer flushes it, so the buffer is complete when it is copied below.
        using (var w = new BinaryWriter(ms, System.Text.Encoding.UTF8, leaveOpen: true))
        {
            // The plain content is a count, then for each entry the key with its length in front,
            // a type byte of 1 for int and the value. For "_Money" that is 4 + 7 + 1 + 4 = 16
            // bytes.
            w.Write(ints.Length);
            foreach (var (k, v) in ints) { w.Write(k); w.Write((byte)1); w.Write(v); }
        }
        var plain = ms.ToArray();
        var salt = new byte[16];
        var nonce = new byte[12];
        Random.Shared.NextBytes(salt);
        // The salt and rounds used here are also stored in the header, since a reader needs both
        // to derive the same 32-byte key from the password.
        var key = System.Security.Cryptography.Rfc2898DeriveBytes.Pbkdf2(System.Text.Encoding.UTF8.GetBytes(password), salt, rounds,
            System.Security.Cryptography.HashAlgorithmName.SHA256, 32);
        // 37 is the header: 4 magic, 1 version, 4 rounds, 16 salt and 12 nonce. The last 16 bytes
        // hold the tag, so a single "_Money" entry makes a file of 37 + 16 + 16 = 69 bytes.
        var file = new byte[37 + plain.Length + 16];
        "HESV"u8.CopyTo(file);
        file[4] = 1;
        BitConverter.GetBytes(rounds).CopyTo(file, 5);
        salt.CopyTo(file, 9);
        nonce.CopyTo(file, 25);
        // The header goes in as associated data, so the tag covers it too. It must be filled in
        // completely before this call, or the reader would compute a different tag.
        using (var aes = new System.Security.Cryptography.AesGcm(key, 16))
            aes.Encrypt(nonce, plain, file.AsSpan(37, plain.Length), file.AsSpan(37 + plain.Length, 16), file.AsSpan(0, 37));
        File.WriteAllBytes(_path, file);
        return file;
    }

    [Fact]
    public void TwoUnreadableFilesInTheSameSecondAreBothKept()
    {
        File.WriteAllBytes(_path, [1, 2, 3]);
        // Opened for its side effect of moving the bad file away, which frees the path for the
        // next one.
        Open();
        File.WriteAllBytes(_path, [4, 5, 6]);
        Open();
        var aside = Aside().Order(StringComparer.Ordinal).ToArray();
        Assert.Equal(2, aside.Length);
        Assert.Equal(new byte[] { 1, 2, 3 }, File.ReadAllBytes(_path + ".corrupt-20261227T153000Z"));
        Assert.Equal(new byte[] { 4, 5, 6 }, File.ReadAllBytes(_path + ".corrupt-20261227T153000Z-1"));
    }

    [Fact]
    public void EveryCutOfASmallStoreIsKeptAsideWithoutACrash()
    {
        WriteSmallStore();
        var full = File.ReadAllBytes(_path);
        // From the empty file up to one byte short, a cut must be reported as damage and neither
        // as Missing nor as WrongPassword.
        for (int len = 0; len < full.Length; len++)
        {
            foreach (var f in Aside()) File.Delete(f);
            File.WriteAllBytes(_path, full[..len]);
            var r = Open();
            Assert.True(r.State == StoreOpenState.Quarantined, $"cut at {len}: {r.State}");
            Assert.Equal(0, r.GetInt("_Money", 0));
            Assert.Equal(full[..len], File.ReadAllBytes(Assert.Single(Aside())));
        }
    }

    [Fact]
    public void EveryFlippedByteIsDetected()
    {
        WriteSmallStore();
        var full = File.ReadAllBytes(_path);
        for (int i = 0; i < full.Length; i++)
        {
            foreach (var f in Aside()) File.Delete(f);
            var bad = (byte[])full.Clone();
            // One bit changes, so the byte is sure to differ: a version of 2 becomes 66. The seal
            // over the header lets a flip there count as damage, although it may alter the salt
            // and thus the key.
            bad[i] ^= 0x40;
            File.WriteAllBytes(_path, bad);
            var r = Open();
            Assert.True(r.State == StoreOpenState.Quarantined, $"byte {i}: {r.State}");
        }
    }

    [Fact]
    public void RandomBytesNeverCrash()
    {
        var rng = new Random(8);
        // 300 rounds give 100 each with no header, a version 1 header and a version 2 header. The
        // fixed seed makes a failure repeatable.
        for (int n = 0; n < 300; n++)
        {
            foreach (var f in Aside()) File.Delete(f);
            var junk = new byte[rng.Next(0, 400)];
            rng.NextBytes(junk);
            // two in three start with a plausible header so the later checks and the decryption are exercised
            byte version = (byte)(n % 3);
            // 9 bytes are the magic, the version and the rounds; shorter junk cannot hold them and
            // stays random.
            if (version > 0 && junk.Length >= 9) { "HESV"u8.CopyTo(junk); junk[4] = version; BitConverter.GetBytes(1000).CopyTo(junk, 5); }
            File.WriteAllBytes(_path, junk);
            var r = Open();
            // 37 + 16 is the smallest possible version 1 file, a header and a tag around no
            // content. With 52 bytes or fewer it is plainly cut short and is moved aside like
            // other damage.
            if (version == 1 && junk.Length >= 37 + 16)
            {
                // an older file cannot tell damage from a wrong password: it stays where it is
                Assert.Equal(StoreOpenState.WrongPassword, r.State);
                Assert.Empty(Aside());
                continue;
            }
            Assert.Equal(StoreOpenState.Quarantined, r.State);
            Assert.Single(Aside());
        }
    }

    [Fact]
    public void AFileThatCannotBeMovedAsideIsNeverOverwritten()
    {
        File.WriteAllBytes(_path, [9, 9, 9]);
        // The move fails, so the bad file stays at the path, and the store must stop saving or its
        // first commit would replace it.
        var r = Open(options: new SecureStoreOptions { Iterations = 1000, MoveAside = (_, _) => throw new UnauthorizedAccessException("read-only folder") });
        Assert.Equal(StoreOpenState.UnreadableKept, r.State);
        Assert.Equal(0, r.GetInt("_Money", 0));
        r.SetInt("_Money", 1);
        Assert.False(r.LastCommitSucceeded);
        Assert.Equal(new byte[] { 9, 9, 9 }, File.ReadAllBytes(_path));
        Assert.True(Debug.Contains("writing nothing", LogLevel.Error));
    }

    [Fact]
    public void AnUnwritableTextDoesNotStopLaterSaves()
    {
        // not theory data: the test runner itself would mend these strings before they arrive
        string[] broken =
        {
            "ab\uD800",       // a high surrogate left alone, as after deleting half of an emoji
            "\uDC00cd",
            "x\uDE00\uD83D",  // the two halves in the wrong order
        };
        foreach (var text in broken)
        {
            // Each text starts from a missing file; deleting one that is not there does not throw.
            File.Delete(_path);
            var s = Open();
            s.SetInt("_Money", 1);
            s.SetString("_NickNamePlayer", text);
            Assert.True(s.LastCommitSucceeded);
            s.SetInt("_Money", 2);
            Assert.True(s.LastCommitSucceeded);

            var r = Open();
            Assert.Equal(2, r.GetInt("_Money", 0));
            // what is read back is what the store holds in memory: the broken unit became U+FFFD
            Assert.Equal(s.GetString("_NickNamePlayer", "?"), r.GetString("_NickNamePlayer", "?"));
            // Without this, two reads that both fell back to "?" would pass as equal.
            Assert.Contains('\uFFFD', r.GetString("_NickNamePlayer", ""));
        }
    }

    private string LockPath => Path.Combine(_dir, DataFolderLock.FileName);

    // another process's lock: a handle of its own, as the runtime takes it for a second process
    private FileStream HoldFolderElsewhere()
    {
        // Our own lock has to go first, or opening the file without sharing would fail. The caller
        // disposes the stream to end the other process's hold.
        DataFolderLock.ReleaseAll();
        return new FileStream(LockPath, FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None);
    }

    [Fact]
    public void ASecondProcessOnTheFolderReadsButNeverWrites()
    {
        WriteSmallStore();
        var original = File.ReadAllBytes(_path);
        using (HoldFolderElsewhere())
        {
            var second = Open();
            Assert.Equal(StoreOpenState.InUse, second.State);
            // InUse blocks saving but not reading: the values of the owner's last commit are
            // there.
            Assert.Equal(250, second.GetInt("_Money", 0));
            Assert.True(Debug.Contains("in use by another game process; saving is off for this run", LogLevel.Error));
            second.SetInt("_Money", 1);
            Assert.False(second.LastCommitSucceeded);
            Assert.Equal(original, File.ReadAllBytes(_path));

            // nor does it move a file it cannot read: that is the owner's to decide
            File.WriteAllBytes(_path, [7, 7, 7]);
            // The same bytes would be Quarantined for the owner of the folder.
            Assert.Equal(StoreOpenState.UnreadableKept, Open().State);
            Assert.Empty(Aside());
            File.WriteAllBytes(_path, original);
        }
        DataFolderLock.ReleaseAll();
        // The foreign handle is closed by now, so this open can take the folder and save again.
        var owner = Open();
        Assert.Equal(StoreOpenState.Loaded, owner.State);
        owner.SetInt("_Money", 2);
        Assert.True(owner.LastCommitSucceeded);
    }

    [Fact]
    public void AStoreFileHeldByAnotherProcessIsNotTakenForDamage()
    {
        WriteSmallStore();
        var original = File.ReadAllBytes(_path);
        // An exclusive handle makes the read fail without saying anything about the content, so
        // the result must be UnreadableKept and not Quarantined.
        using (new FileStream(_path, FileMode.Open, FileAccess.ReadWrite, FileShare.None))
        {
            var r = Open();
            Assert.Equal(StoreOpenState.UnreadableKept, r.State);
            Assert.Empty(Aside());
            r.SetInt("_Money", 1);
            // The store does not try again later: what it failed to read at the open it must not
            // overwrite.
            Assert.False(r.LastCommitSucceeded);
        }
        Assert.Equal(original, File.ReadAllBytes(_path));
        Assert.Equal(250, Open().GetInt("_Money", 0));
    }

    [Fact]
    public void EachCommitWritesATemporaryFileOfItsOwnThatOnlyTheOwnerCanRead()
    {
        var temps = new List<string>();
        var modes = new List<UnixFileMode>();
        var options = new SecureStoreOptions
        {
            Iterations = 1000,
            AfterTempWritten = t => { temps.Add(t); if (!OperatingSystem.IsWindows()) modes.Add(File.GetUnixFileMode(t)); },
        };
        // Both stores share one options object, so the lists collect the commits of both.
        var a = Open(options: options);
        var b = Open(options: options);
        a.SetInt("a", 1);
        b.SetInt("b", 1);
        a.SetInt("a", 2);
        // Three commits by two stores give three names. A name per store would give 2, and two
        // writers could then meet in one file.
        Assert.Equal(3, temps.Distinct().Count());
        Assert.DoesNotContain(_path + ".tmp", temps);
        if (OperatingSystem.IsWindows()) return;
        // The hook runs before the rename, so the narrow mode already holds while the temporary
        // file is there, not just at the end.
        Assert.All(modes, m => Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite, m));
        Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite, File.GetUnixFileMode(_path));
    }

    [Fact]
    public void AStoreFileThatIsALinkIsNeitherFollowedNorReplaced()
    {
        var victim = Path.Combine(_dir, "elsewhere.txt");
        File.WriteAllText(victim, "not a save");
        File.CreateSymbolicLink(_path, victim);
        var r = Open();
        Assert.Equal(StoreOpenState.Refused, r.State);
        Assert.True(Debug.Contains("is a symbolic link; it is neither followed nor replaced; saving is off", LogLevel.Error));
        r.SetInt("_Money", 1);
        Assert.False(r.LastCommitSucceeded);
        Assert.Equal("not a save", File.ReadAllText(victim));
        // LinkTarget is null for an ordinary file, so this shows that the link itself is still in
        // place.
        Assert.NotNull(new FileInfo(_path).LinkTarget);
        Assert.Empty(Aside());

        // a link that appears while the game runs is not replaced either
        File.Delete(_path);
        var s = Open();
        s.SetInt("_Money", 1);
        File.Delete(_path);
        // The store was opened on a missing file and has saved once, so the check at the open
        // cannot catch this link; each commit has to look again.
        File.CreateSymbolicLink(_path, victim);
        s.SetInt("_Money", 2);
        Assert.False(s.LastCommitSucceeded);
        Assert.Equal("not a save", File.ReadAllText(victim));
        Assert.NotNull(new FileInfo(_path).LinkTarget);
    }

    [Fact]
    public void ACommitTheReaderWouldRefuseIsRefusedByTheWriter()
    {
        WriteSmallStore();
        var original = File.ReadAllBytes(_path);
        var s = Open();
        // One byte per letter already fills the limit of 67108864, and the header, the tag and the
        // other values push the file over it.
        s.SetString("_BackPack", new string('a', (int)SecureStore.MaxFileSize));
        Assert.False(s.LastCommitSucceeded);
        Assert.True(Debug.Contains("more than the 67108864 a start accepts", LogLevel.Error));
        Assert.Equal(original, File.ReadAllBytes(_path));
        // A fresh store reads the old text from disk, while s still holds the oversized one in
        // memory. That refusal is not lasting, unlike a wrong password or a link.
        Assert.Equal("apple:3:10000:4;", Open().GetString("_BackPack", ""));

        // once it fits again the store writes
        s.SetString("_BackPack", "ok");
        Assert.True(s.LastCommitSucceeded);
    }

    // rewrites the rounds of a whole file and seals its header again, so only the bound can refuse it
    private void SetRounds(int rounds)
    {
        var bytes = File.ReadAllBytes(_path);
        BitConverter.GetBytes(rounds).CopyTo(bytes, 5);
        // The seal is the first 16 bytes of the SHA-256 over bytes 0 to 52, stored at 53 to 68.
        // The rounds at 5 to 8 lie inside that range, so they must be written before it is
        // computed.
        System.Security.Cryptography.SHA256.HashData(bytes.AsSpan(0, 53)).AsSpan(0, 16).CopyTo(bytes.AsSpan(53));
        File.WriteAllBytes(_path, bytes);
    }

    /// <summary>
    /// 999 is one below the 1000 that the other tests open with, and 2,000,001 tests the upper
    /// side. The count is stored as a signed int, hence the negative case.
    /// </summary>
    [Theory]
    [InlineData(1)]
    [InlineData(999)]
    [InlineData(2_000_001)]
    [InlineData(5_000_000)]
    [InlineData(int.MinValue)]
    public void KeyRoundsOutsideTheBoundsAreRefusedBeforeAnyKeyIsDerived(int rounds)
    {
        WriteSmallStore();
        SetRounds(rounds);
        var r = Open();
        Assert.Equal(StoreOpenState.Quarantined, r.State);
        // Quarantined alone could also come from a broken seal; the message proves that the bound
        // refused the file.
        Assert.Contains($"key rounds {rounds} outside", r.ReadError);
    }

    [Fact]
    public void NewCommitsUseTheStoresOwnRounds()
    {
        var older = Open(options: new SecureStoreOptions { Iterations = 2000 });
        older.SetInt("_Money", 250);
        Assert.Equal(2000, BitConverter.ToInt32(File.ReadAllBytes(_path), 5));

        // The file says 2000 and these options 1000. Reading must follow the file, or the key
        // would come out different, while the next commit uses the options.
        var s = Open();
        Assert.Equal(250, s.GetInt("_Money", 0));
        s.SetInt("_Food", 1);
        Assert.Equal(1000, BitConverter.ToInt32(File.ReadAllBytes(_path), 5));
        Assert.Equal(250, Open().GetInt("_Money", 0));
    }

    [Fact]
    public void AKeyWithABrokenCharacterFindsWhatWasStoredUnderIt()
    {
        // Half a surrogate pair at the end of the key: set, get, has, delete and load must mend it
        // alike, or a value would be stored under one name and sought under another.
        const string key = "_Pet\uD83D";
        var s = Open();
        s.SetInt(key, 7);
        s.SetString("b\uDC00", "x");
        Assert.Equal(7, s.GetInt(key, 0));
        Assert.Equal(7, Open().GetInt(key, 0));
        Assert.Equal("x", s.GetString("b\uDC00", ""));
        Assert.True(s.HasKey(key));
        s.DeleteKey(key);
        Assert.False(s.HasKey(key));
        Assert.False(Open().HasKey(key));
    }

    [Fact]
    public void TheStoreFileDoesNotShowItsContent()
    {
        WriteSmallStore();
        // Latin-1 gives one character per byte, so the text search covers the raw bytes.
        var text = System.Text.Encoding.Latin1.GetString(File.ReadAllBytes(_path));
        Assert.StartsWith("HESV", text);
        Assert.DoesNotContain("_Money", text);
        Assert.DoesNotContain("apple", text);
    }
}

/*
 * Checks SecureStore against real files: a test writes through one store, opens the same path
 * again and compares what the second store read from disk. xUnit builds a new instance for each
 * test, so the constructor and Dispose give every test its own folder, while the log and the clock
 * are static state that must be set and undone around it. Damage is made by editing the bytes of a
 * saved file, and failing writes or moves by the hooks in SecureStoreOptions. The outcome is then
 * read from State, LastCommitSucceeded, the log and the files left in the folder.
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
        // The log is static, so an entry left by an earlier test could satisfy a Debug.Contains
        // check here.
        Debug.ClearRecent();
        // A frozen clock makes the time stamp in the name of a file kept aside predictable, and
        // puts two such files into the same second on purpose.
        Time.UtcOverride = () => new DateTime(2026, 12, 27, 15, 30, 0, DateTimeKind.Utc);
        _dir = Path.Combine(Path.GetTempPath(), "he-store-tests", Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(_dir);
        _path = Path.Combine(_dir, "save.dat");
    }

    public void Dispose()
    {
        Time.UtcOverride = null;
        // A folder that is still in use stays behind in the temp directory instead of failing a
        // test that passed.
        try { Directory.Delete(_dir, true); } catch (IOException) { }
    }

    /// <summary>
    /// Each call reads the file anew, so a second store shows what reached the disk and not what
    /// the first one holds in memory.
    /// </summary>
    private SecureStore Open(string password = "pw", SecureStoreOptions? options = null) => SecureStore.Open(_path, password, options ?? Fast);

    /// <summary>
    /// The three values go out as one commit when the using block ends, so the file is complete by
    /// the time the store is returned.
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

    /// <summary>
    /// The pattern also matches names with a counter such as -1 at the end, but not the .tmp file.
    /// </summary>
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
            // -0f equals 0f in a comparison, so the read below tests the sign, with a positive
            // default that would expose a missing key.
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
        // The default differs from the stored text, which tells an empty string that was saved
        // from a key that was lost.
        Assert.Equal("", r.GetString("empty", "x"));
        Assert.True(r.HasKey("empty"));
    }

    [Fact]
    public void MissingKeysAndWrongTypesGiveTheDefault()
    {
        var s = Open();
        s.SetInt("n", 5);
        s.SetString("t", "text");
        var r = Open();
        Assert.Equal(7, r.GetInt("missing", 7));
        // "n" holds the int 5; a float read yields the default 2.5 and not 5.0, so values are not
        // converted between types.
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
        // Deleting an absent key must neither throw nor disturb "b".
        s.DeleteKey("never-there");
        var r = Open();
        Assert.False(r.HasKey("a"));
        Assert.Equal(2, r.GetInt("b", 0));
    }

    [Fact]
    public void AChangeSetIsOneWrite()
    {
        int writes = 0;
        // The hook runs once for each commit that reaches the temporary file, so counting its
        // calls counts the writes.
        var s = Open(options: new SecureStoreOptions { Iterations = 1000, AfterTempWritten = _ => writes++ });
        using (s.BeginChanges())
        {
            for (int i = 0; i < 25; i++) s.SetInt("k" + i, i);
            // The inner scope closes while the outer one is open and must not commit: 26 sets are
            // pending here and the count is still 0.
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
        // The throw comes when the new content is in the temporary file but the rename has not
        // happened. The commit catches it, so closing the change set does not throw and the result
        // has to be read from LastCommitSucceeded.
        var crashing = Open(options: new SecureStoreOptions { Iterations = 1000, AfterTempWritten = _ => throw new IOException("power cut") });
        using (crashing.BeginChanges())
        {
            crashing.SetInt("_Money", 999999);
            crashing.SetString("_BackPack", "");
        }
        Assert.False(crashing.LastCommitSucceeded);
        Assert.True(File.Exists(_path + ".tmp"));
        Assert.True(Debug.Contains("write failed", LogLevel.Error));

        var r = Open();
        Assert.Equal(StoreOpenState.Loaded, r.State);
        Assert.Equal(250, r.GetInt("_Money", 0));
        Assert.Equal("apple:3:10000:4;", r.GetString("_BackPack", ""));
        Assert.Empty(Aside());

        // the next good save replaces the stale temporary file
        r.SetInt("_Money", 300);
        Assert.False(File.Exists(_path + ".tmp"));
        Assert.Equal(300, Open().GetInt("_Money", 0));
    }

    [Fact]
    public void AFinishedTemporaryFileThatWasNeverRenamedIsNotTaken()
    {
        WriteSmallStore();
        // a complete newer store left as the temporary file
        var other = Path.Combine(_dir, "other.dat");
        // Same password and a valid format, so nothing but its name keeps this file from being
        // loaded; reading 1 instead of 250 would show that it was.
        var o = SecureStore.Open(other, "pw", Fast);
        o.SetInt("_Money", 1);
        File.Move(other, _path + ".tmp");
        Assert.Equal(250, Open().GetInt("_Money", 0));
    }

    [Fact]
    public void AWrongPasswordKeepsTheFileAsideAndStartsEmpty()
    {
        WriteSmallStore();
        var original = File.ReadAllBytes(_path);

        var r = Open("another password");
        Assert.Equal(StoreOpenState.Quarantined, r.State);
        Assert.Equal(0, r.GetInt("_Money", 0));
        Assert.False(File.Exists(_path));
        var aside = Assert.Single(Aside());
        Assert.Equal(_path + ".corrupt-20261227T153000Z", aside);
        // The kept file must be identical byte for byte, so that the right password could still
        // open it.
        Assert.Equal(original, File.ReadAllBytes(aside));
        Assert.True(Debug.Contains("moved aside", LogLevel.Error));

        // saving afterwards makes a new file and leaves the kept one untouched
        r.SetInt("_Money", 5);
        Assert.Equal(original, File.ReadAllBytes(aside));
        Assert.Equal(5, Open("another password").GetInt("_Money", 0));
    }

    [Fact]
    public void TwoUnreadableFilesInTheSameSecondAreBothKept()
    {
        File.WriteAllBytes(_path, [1, 2, 3]);
        // Opened for its side effect: the bad file is moved away, which frees the path for the
        // next one.
        Open();
        File.WriteAllBytes(_path, [4, 5, 6]);
        Open();
        var aside = Aside().Order(StringComparer.Ordinal).ToArray();
        Assert.Equal(2, aside.Length);
        Assert.Equal(new byte[] { 1, 2, 3 }, File.ReadAllBytes(_path + ".corrupt-20261227T153000Z"));
        // The time stamp is already taken by the first file, so the second gets a counter instead
        // of replacing it.
        Assert.Equal(new byte[] { 4, 5, 6 }, File.ReadAllBytes(_path + ".corrupt-20261227T153000Z-1"));
    }

    [Fact]
    public void EveryCutOfASmallStoreIsKeptAsideWithoutACrash()
    {
        WriteSmallStore();
        var full = File.ReadAllBytes(_path);
        // Length 0 is included: an empty file counts as damaged, not as Missing.
        for (int len = 0; len < full.Length; len++)
        {
            // Files kept from the previous round must go first, or Assert.Single would count them
            // too.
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
            // The XOR turns over one bit, so the byte is sure to differ: 0x48 becomes 0x08. Header
            // bytes are covered as well as the encrypted part.
            bad[i] ^= 0x40;
            File.WriteAllBytes(_path, bad);
            var r = Open();
            Assert.True(r.State == StoreOpenState.Quarantined, $"byte {i}: {r.State}");
        }
    }

    [Fact]
    public void RandomBytesNeverCrash()
    {
        // The fixed seed gives the same junk in each run, so a failure can be repeated.
        var rng = new Random(8);
        for (int n = 0; n < 200; n++)
        {
            foreach (var f in Aside()) File.Delete(f);
            // The upper bound is exclusive: lengths run from 0 to 399.
            var junk = new byte[rng.Next(0, 400)];
            rng.NextBytes(junk);
            // half of them start with a valid header so the decryption itself is exercised
            if (n % 2 == 0 && junk.Length >= 9) { "HESV"u8.CopyTo(junk); junk[4] = 1; BitConverter.GetBytes(1000).CopyTo(junk, 5); }
            File.WriteAllBytes(_path, junk);
            var r = Open();
            Assert.Equal(StoreOpenState.Quarantined, r.State);
            Assert.Single(Aside());
        }
    }

    [Fact]
    public void AFileThatCannotBeMovedAsideIsNeverOverwritten()
    {
        File.WriteAllBytes(_path, [9, 9, 9]);
        // The hook stands in for a folder where renaming fails. With the bad file still at the
        // path, the store has to give up saving, or its first commit would destroy it.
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
            // Each text starts without a file; File.Delete does not throw when there is none.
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
            // Rules out that both reads above merely returned the same "?" default.
            Assert.Contains('\uFFFD', r.GetString("_NickNamePlayer", ""));
        }
    }

    [Fact]
    public void AKeyWithABrokenCharacterFindsWhatWasStoredUnderIt()
    {
        // The key ends in half a surrogate pair. Set, get, has, delete and load must all mend it
        // in the same way, or the entry would be stored under one name and looked up under
        // another.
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
        // Latin-1 maps each byte to one character, so searching the text is the same as searching
        // the raw bytes for ASCII.
        var text = System.Text.Encoding.Latin1.GetString(File.ReadAllBytes(_path));
        Assert.StartsWith("HESV", text);
        Assert.DoesNotContain("_Money", text);
        Assert.DoesNotContain("apple", text);
    }
}

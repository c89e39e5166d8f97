using System.Buffers.Binary;
using System.Security.Cryptography;
using System.Text;

namespace Engine;

/// <summary>What opening a store found on disk.</summary>
public enum StoreOpenState
{
    /// <summary>No file yet: a first start.</summary>
    Missing,
    /// <summary>The file was read and decrypted.</summary>
    Loaded,
    /// <summary>A file was there but damaged; it was moved aside and the store starts empty.</summary>
    Quarantined,
    /// <summary>A file was there and could not be read, nor moved aside; the store writes nothing so it never overwrites it.</summary>
    UnreadableKept,
    /// <summary>The file is whole but does not open with this password: it stays where it is and the store writes nothing.</summary>
    WrongPassword,
    /// <summary>Another process holds the data folder: the file was read as it is and the store writes nothing.</summary>
    InUse,
    /// <summary>The store was not opened (the caller's reason, or the file is a link): nothing read, nothing written.</summary>
    Refused,
}

public sealed class SecureStoreOptions
{
    /// <summary>PBKDF2 rounds of this store's commits (a file read under other rounds is rewritten under these).</summary>
    public int Iterations { get; init; } = SecureStore.DefaultIterations;

    /// <summary>Test seam: runs after the temporary file is written and flushed, before it replaces the store. Throwing here models a crash mid-save.</summary>
    public Action<string>? AfterTempWritten { get; init; }

    /// <summary>Test seam: replaces the move of an unreadable file aside.</summary>
    internal Action<string, string>? MoveAside { get; init; }
}

/// <summary>
/// Encrypted key-value store kept in one file. Layout (all integers little endian):
/// magic "HESV", format version (1 byte, 2), PBKDF2-SHA256 rounds (4), salt (16), key check (16),
/// nonce (12), header digest (16), AES-256-GCM ciphertext, tag (16). The whole header is the
/// associated data. The key check (derived from the password's key) tells a wrong password from
/// damage, and the plain digest of the header tells a damaged salt or check from a wrong password.
/// Version 1 files (no check, no digest) are still read. The plaintext is a count followed by
/// (key, type, value) entries.
/// Every commit writes the whole store to a temporary file of its own, flushes it to disk and
/// renames it over the old one, so a crash leaves either the old store or the new one.
/// A damaged file is moved aside under a dated name and never written over; a file under another
/// password is left where it is. One process writes a data folder (see <see cref="DataFolderLock"/>).
/// </summary>
public sealed class SecureStore
{
    public const int DefaultIterations = 600_000;
    // files outside these rounds are not ours: refused before any key is derived
    public const int MinIterations = 1_000;
    public const int MaxIterations = 2_000_000;
    /// <summary>Largest file the reader accepts, and so the largest commit the writer makes.</summary>
    public const long MaxFileSize = 64L * 1024 * 1024;
    private static readonly byte[] Magic = "HESV"u8.ToArray();
    private const byte FormatV1 = 1, FormatV2 = 2;
    private const int SaltSize = 16, CheckSize = 16, NonceSize = 12, DigestSize = 16, TagSize = 16;
    private const int HeaderV1 = 4 + 1 + 4 + SaltSize + NonceSize;
    private const int CheckAt = 9 + SaltSize, NonceAt = CheckAt + CheckSize, DigestAt = NonceAt + NonceSize;
    private const int HeaderV2 = DigestAt + DigestSize;
    private const byte TypeInt = 1, TypeFloat = 2, TypeString = 3;
    private const int ReadAttempts = 5;
    private static readonly UTF8Encoding StrictUtf8 = new(false, true);

    private readonly Dictionary<string, object> _values = new(StringComparer.Ordinal);
    private readonly string _password;
    private readonly SecureStoreOptions _options;
    private byte[] _salt;
    private readonly int _iterations;
    private byte[]? _master;
    private int _batchDepth;
    private bool _dirty;
    private bool _ownsFolder;

    private SecureStore(string path, string password, SecureStoreOptions options)
    {
        FilePath = path;
        _password = password;
        _options = options;
        _iterations = Math.Clamp(options.Iterations, MinIterations, MaxIterations);
        // a key made ready for a new file (see Prepare) brings its salt along
        var ready = TakePrepared(path, password, null, _iterations);
        _salt = ready?.Salt ?? RandomNumberGenerator.GetBytes(SaltSize);
        _newKey = ready?.Key;
    }

    private Task<byte[]>? _newKey;

    private sealed record PreparedKey(string Path, string Password, byte[] Salt, int Iterations, bool ForFile, Task<byte[]> Key);

    private static readonly object PreparedLock = new();
    private static PreparedKey? _prepared;

    /// <summary>
    /// Starts deriving the key for the store at the path on a worker thread, so that opening it
    /// later (and its first save) does not wait the whole derivation: the rounds are meant to be
    /// slow. For a file on disk the key of its salt and rounds is derived; with no file, the key
    /// of a fresh salt under the options' rounds, which the store then takes for its first save.
    /// Only the next open of the same path with the same password uses it.
    /// </summary>
    public static void Prepare(string path, string password, SecureStoreOptions? options = null)
    {
        string full = Path.GetFullPath(path);
        password ??= "";
        byte[] salt;
        int iterations;
        bool forFile;
        try
        {
            if (File.Exists(full))
            {
                var header = new byte[HeaderV2];
                int read;
                using (var f = new FileStream(full, FileMode.Open, FileAccess.Read, FileShare.ReadWrite | FileShare.Delete))
                    read = f.ReadAtLeast(header, header.Length, throwOnEndOfStream: false);
                // only a header that opening would accept: anything else is left to the open to report
                if (read < HeaderV1 || !header.AsSpan(0, 4).SequenceEqual(Magic) || header[4] is not (FormatV1 or FormatV2)) return;
                iterations = BinaryPrimitives.ReadInt32LittleEndian(header.AsSpan(5, 4));
                if (iterations < MinIterations || iterations > MaxIterations) return;
                salt = header.AsSpan(9, SaltSize).ToArray();
                forFile = true;
            }
            else
            {
                salt = RandomNumberGenerator.GetBytes(SaltSize);
                iterations = Math.Clamp((options ?? new SecureStoreOptions()).Iterations, MinIterations, MaxIterations);
                forFile = false;
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return;
        }
        var key = Task.Run(() => Rfc2898DeriveBytes.Pbkdf2(Encoding.UTF8.GetBytes(password), salt, iterations, HashAlgorithmName.SHA256, 32));
        lock (PreparedLock) _prepared = new PreparedKey(full, password, salt, iterations, forFile, key);
    }

    // the prepared key for this path and password: for the file's salt, or (salt null) for a new file
    private static PreparedKey? TakePrepared(string path, string password, byte[]? salt, int iterations)
    {
        lock (PreparedLock)
        {
            var p = _prepared;
            if (p is null || p.Path != path || p.Password != (password ?? "") || p.Iterations != iterations || p.ForFile != salt is not null) return null;
            if (salt is not null && !p.Salt.AsSpan().SequenceEqual(salt)) return null;
            _prepared = null;
            return p;
        }
    }

    public string FilePath { get; }
    public StoreOpenState State { get; private set; }

    /// <summary>Where the unreadable file went, when it was moved aside.</summary>
    public string? QuarantinedPath { get; private set; }

    /// <summary>Why the file on disk was refused (for the log and tests).</summary>
    public string? ReadError { get; private set; }

    /// <summary>False when this store writes nothing for the rest of the run (see <see cref="SavingOffReason"/>).</summary>
    public bool CanWrite => State is StoreOpenState.Missing or StoreOpenState.Loaded or StoreOpenState.Quarantined;

    /// <summary>Why saving is off, or null while the store writes.</summary>
    public string? SavingOffReason { get; private set; }

    /// <summary>False after a failed or refused commit until the next successful one.</summary>
    public bool LastCommitSucceeded { get; private set; } = true;

    public IEnumerable<string> Keys => _values.Keys;

    /// <summary>Opens the store at the path; never throws for what is on disk.</summary>
    public static SecureStore Open(string path, string password, SecureStoreOptions? options = null)
    {
        var store = new SecureStore(Path.GetFullPath(path), password ?? "", options ?? new SecureStoreOptions());
        store.Load();
        return store;
    }

    /// <summary>A store that is not opened at all: it reads nothing from disk and writes nothing. The caller has said why.</summary>
    public static SecureStore Closed(string path, string reason) =>
        new(Path.GetFullPath(path), "", new SecureStoreOptions()) { State = StoreOpenState.Refused, SavingOffReason = reason };

    // ---- typed access ----

    // keys are cleaned on every access as on a set, so a key with a broken character finds its value
    public int GetInt(string key, int defaultValue = 0) =>
        key != null && _values.TryGetValue(StoredKey(key), out var v) && v is int i ? i : defaultValue;

    public float GetFloat(string key, float defaultValue = 0f) =>
        key != null && _values.TryGetValue(StoredKey(key), out var v) && v is float f ? f : defaultValue;

    public string GetString(string key, string defaultValue = "") =>
        key != null && _values.TryGetValue(StoredKey(key), out var v) && v is string s ? s : defaultValue;

    public bool HasKey(string key) => key != null && _values.ContainsKey(StoredKey(key));

    public void SetInt(string key, int value) => Put(key, value);
    public void SetFloat(string key, float value) => Put(key, value);
    public void SetString(string key, string value) => Put(key, Encodable(value ?? ""));

    public void DeleteKey(string key)
    {
        if (key != null && _values.Remove(StoredKey(key))) Changed();
    }

    public void DeleteAll()
    {
        if (_values.Count == 0) return;
        _values.Clear();
        Changed();
    }

    // A lone surrogate cannot be written as UTF-8: kept as it is, it would fail every later commit.
    // It is stored as U+FFFD, which is also what a reader would get back.
    private static string Encodable(string text)
    {
        try
        {
            StrictUtf8.GetByteCount(text);
            return text;
        }
        catch (EncoderFallbackException)
        {
            Debug.LogWarning("save store: a text with a broken character was stored with U+FFFD in its place");
            return Encoding.UTF8.GetString(Encoding.UTF8.GetBytes(text));
        }
    }

    // the key a set stores under: a lone surrogate reads as U+FFFD, as in Encodable
    private static string StoredKey(string key) =>
        key.AsSpan().IndexOfAnyInRange('\uD800', '\uDFFF') < 0 ? key : Encoding.UTF8.GetString(Encoding.UTF8.GetBytes(key));

    private void Put(string key, object value)
    {
        ArgumentNullException.ThrowIfNull(key);
        key = Encodable(key);
        if (_values.TryGetValue(key, out var old) && old.Equals(value) && old.GetType() == value.GetType()) return;
        _values[key] = value;
        Changed();
    }

    private void Changed()
    {
        _dirty = true;
        if (_batchDepth == 0) Commit();
    }

    // ---- change sets ----

    /// <summary>Collects every set until the returned scope ends, then writes them all in one commit. Scopes nest; the outermost one commits.</summary>
    public IDisposable BeginChanges()
    {
        _batchDepth++;
        return new ChangeScope(this);
    }

    private sealed class ChangeScope(SecureStore store) : IDisposable
    {
        private bool _done;
        public void Dispose()
        {
            if (_done) return;
            _done = true;
            if (--store._batchDepth == 0 && store._dirty) store.Commit();
        }
    }

    /// <summary>Writes the whole store atomically. False (and logged) when it could not or may not; the old file then stays as it was.</summary>
    public bool Commit()
    {
        if (!CanWrite)
        {
            // said once when the store was opened; every save of the run is refused the same way
            LastCommitSucceeded = false;
            return false;
        }
        string? temp = null;
        try
        {
            var plain = SerializeValues();
            long size = (long)HeaderV2 + plain.Length + TagSize;
            if (size > MaxFileSize)
            {
                Debug.LogError($"save store: not written, the save would be {size} bytes, more than the {MaxFileSize} a start accepts; the previous file is kept");
                LastCommitSucceeded = false;
                return false;
            }
            var bytes = Encrypt(plain);
            var dir = Path.GetDirectoryName(FilePath)!;
            Directory.CreateDirectory(dir);
            if (IsLink(FilePath)) throw new IOException($"'{FilePath}' has become a symbolic link; it is not replaced");
            using (var fs = CreateTemp(out temp))
            {
                fs.Write(bytes);
                fs.Flush(flushToDisk: true);
            }
            _options.AfterTempWritten?.Invoke(temp);
            File.Move(temp, FilePath, overwrite: true);
            temp = null;
            DataFolderLock.SyncFolder(dir);
            _dirty = false;
            LastCommitSucceeded = true;
            return true;
        }
        catch (Exception e)
        {
            if (temp != null) TryDelete(temp);
            Debug.LogError($"save store: write failed, the previous file is kept: {e.Message}");
            LastCommitSucceeded = false;
            return false;
        }
    }

    private string TempPrefix => FilePath + ".";

    // A name of its own, created exclusively (a planted file or link there makes it fail, never followed), readable by the owner only.
    private FileStream CreateTemp(out string temp)
    {
        for (int attempt = 0; ; attempt++)
        {
            temp = $"{TempPrefix}{Environment.ProcessId}-{Convert.ToHexString(RandomNumberGenerator.GetBytes(6)).ToLowerInvariant()}.tmp";
            var options = new FileStreamOptions { Mode = FileMode.CreateNew, Access = FileAccess.Write, Share = FileShare.None };
            if (!OperatingSystem.IsWindows()) options.UnixCreateMode = UnixFileMode.UserRead | UnixFileMode.UserWrite;
            try
            {
                return new FileStream(temp, options);
            }
            catch (IOException) when (attempt < 3 && (File.Exists(temp) || IsLink(temp)))
            {
                // taken by chance or on purpose: draw another name
            }
        }
    }

    private static bool IsLink(string path)
    {
        try { return new FileInfo(path).LinkTarget != null; }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { return false; }
    }

    private static void TryDelete(string path)
    {
        try { File.Delete(path); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
    }

    // Temporary files of a crashed commit; only the folder's owner may remove them.
    private void RemoveStaleTemps()
    {
        try
        {
            var dir = Path.GetDirectoryName(FilePath)!;
            if (!Directory.Exists(dir)) return;
            foreach (var f in Directory.EnumerateFiles(dir, Path.GetFileName(FilePath) + ".*tmp"))
                if (f.EndsWith(".tmp", StringComparison.Ordinal)) TryDelete(f);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
    }

    // ---- reading ----

    private sealed class WrongPasswordException(string message) : Exception(message);

    private void Load()
    {
        var dir = Path.GetDirectoryName(FilePath)!;
        _ownsFolder = DataFolderLock.TryAcquire(dir, out var lockFailure);
        if (IsLink(FilePath))
        {
            Refuse(StoreOpenState.Refused, $"'{FilePath}' is a symbolic link; it is neither followed nor replaced");
            return;
        }
        if (_ownsFolder) RemoveStaleTemps();
        ReadFile();
        if (!_ownsFolder && CanWrite)
        {
            // what was read stays readable, but another process owns the folder's saves
            Refuse(StoreOpenState.InUse, $"the data folder '{dir}' {lockFailure}");
        }
    }

    private void ReadFile()
    {
        if (!File.Exists(FilePath))
        {
            State = StoreOpenState.Missing;
            return;
        }
        byte[] bytes;
        try
        {
            bytes = ReadWithRetry();
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // a file held open elsewhere or without permission is not damage: it stays as it is
            ReadError = e.Message;
            Refuse(StoreOpenState.UnreadableKept, $"'{FilePath}' cannot be opened ({e.Message}); it is left as it is, writing nothing");
            return;
        }
        try
        {
            if (bytes.Length > MaxFileSize) throw new InvalidDataException($"file too large ({bytes.Length} bytes)");
            Deserialize(Decrypt(bytes));
            State = StoreOpenState.Loaded;
            return;
        }
        catch (WrongPasswordException e)
        {
            ReadError = e.Message;
            _values.Clear();
            Refuse(StoreOpenState.WrongPassword, $"'{FilePath}' {e.Message}; it is left as it is");
            return;
        }
        catch (Exception e)
        {
            // whatever else is wrong with the file, start-up goes on from defaults
            ReadError = e.Message;
        }
        _values.Clear();
        _salt = RandomNumberGenerator.GetBytes(SaltSize);
        _master = null;
        if (_ownsFolder) MoveAside();
        else Refuse(StoreOpenState.UnreadableKept, $"'{FilePath}' cannot be read ({ReadError}) and another process owns the folder; writing nothing");
    }

    private byte[] ReadWithRetry()
    {
        for (int attempt = 1; ; attempt++)
        {
            try
            {
                using var fs = new FileStream(FilePath, FileMode.Open, FileAccess.Read, FileShare.Read);
                // one byte past the limit is enough to refuse it
                var bytes = new byte[Math.Min(fs.Length, MaxFileSize + 1)];
                fs.ReadExactly(bytes);
                return bytes;
            }
            catch (IOException e) when (attempt < ReadAttempts && DataFolderLock.IsSharingViolation(e))
            {
                // a writer elsewhere holds it for a moment
                Thread.Sleep(100);
            }
        }
    }

    private void Refuse(StoreOpenState state, string reason)
    {
        State = state;
        SavingOffReason = reason;
        Debug.LogError($"save store: {reason}; saving is off for this run");
    }

    private void MoveAside()
    {
        var stamp = Time.UtcNow.ToUniversalTime().ToString("yyyyMMdd'T'HHmmss'Z'", System.Globalization.CultureInfo.InvariantCulture);
        var target = $"{FilePath}.corrupt-{stamp}";
        for (int n = 1; File.Exists(target) || Directory.Exists(target); n++) target = $"{FilePath}.corrupt-{stamp}-{n}";
        try
        {
            if (_options.MoveAside != null) _options.MoveAside(FilePath, target);
            else File.Move(FilePath, target, overwrite: false);
            QuarantinedPath = target;
            State = StoreOpenState.Quarantined;
            Debug.LogError($"save store: '{FilePath}' cannot be read ({ReadError}); moved aside to '{target}', starting from defaults");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Refuse(StoreOpenState.UnreadableKept, $"'{FilePath}' cannot be read ({ReadError}) nor moved aside ({e.Message}); starting from defaults and writing nothing");
        }
    }

    private byte[] DeriveMaster(byte[] salt, int iterations)
    {
        var ready = TakePrepared(FilePath, _password, salt, iterations)?.Key;
        if (ready is null && _newKey is not null && iterations == _iterations && salt.AsSpan().SequenceEqual(_salt)) ready = _newKey;
        if (ready is not null)
        {
            try { return ready.GetAwaiter().GetResult(); }
            catch (CryptographicException) { } // derived again below
        }
        return Rfc2898DeriveBytes.Pbkdf2(Encoding.UTF8.GetBytes(_password), salt, iterations, HashAlgorithmName.SHA256, 32);
    }

    private static byte[] DataKey(byte[] master) => HKDF.Expand(HashAlgorithmName.SHA256, master, 32, "HESV data key"u8.ToArray());
    private static byte[] KeyCheck(byte[] master) => HKDF.Expand(HashAlgorithmName.SHA256, master, CheckSize, "HESV key check"u8.ToArray());
    private static byte[] HeaderDigest(ReadOnlySpan<byte> headerBeforeDigest) => SHA256.HashData(headerBeforeDigest)[..DigestSize];

    private byte[] Encrypt(byte[] plain)
    {
        _master ??= DeriveMaster(_salt, _iterations);
        var output = new byte[HeaderV2 + plain.Length + TagSize];
        var header = output.AsSpan(0, HeaderV2);
        Magic.CopyTo(header);
        header[4] = FormatV2;
        BinaryPrimitives.WriteInt32LittleEndian(header.Slice(5, 4), _iterations);
        _salt.CopyTo(header.Slice(9, SaltSize));
        KeyCheck(_master).CopyTo(header.Slice(CheckAt, CheckSize));
        var nonce = header.Slice(NonceAt, NonceSize);
        RandomNumberGenerator.Fill(nonce);
        HeaderDigest(header[..DigestAt]).CopyTo(header.Slice(DigestAt, DigestSize));
        using var aes = new AesGcm(DataKey(_master), TagSize);
        aes.Encrypt(nonce, plain, output.AsSpan(HeaderV2, plain.Length), output.AsSpan(HeaderV2 + plain.Length, TagSize), header);
        return output;
    }

    private byte[] Decrypt(byte[] data)
    {
        if (data.Length < 5 + 4) throw new InvalidDataException($"too short ({data.Length} bytes)");
        if (!data.AsSpan(0, 4).SequenceEqual(Magic)) throw new InvalidDataException("not a save store (bad magic)");
        byte version = data[4];
        int headerSize = version switch
        {
            FormatV1 => HeaderV1,
            FormatV2 => HeaderV2,
            _ => throw new InvalidDataException($"unknown format version {version}"),
        };
        if (data.Length < headerSize + TagSize) throw new InvalidDataException($"too short ({data.Length} bytes)");
        var header = data.AsSpan(0, headerSize);
        if (version == FormatV2 && !CryptographicOperations.FixedTimeEquals(HeaderDigest(header[..DigestAt]), header.Slice(DigestAt, DigestSize)))
            throw new InvalidDataException("damaged header");
        // checked before any key is derived: the rounds are not authenticated yet
        int iterations = BinaryPrimitives.ReadInt32LittleEndian(header.Slice(5, 4));
        if (iterations < MinIterations || iterations > MaxIterations)
            throw new InvalidDataException($"key rounds {iterations} outside {MinIterations}..{MaxIterations}");
        var salt = header.Slice(9, SaltSize).ToArray();
        var master = DeriveMaster(salt, iterations);
        byte[] key = master;
        if (version == FormatV2)
        {
            if (!CryptographicOperations.FixedTimeEquals(KeyCheck(master), header.Slice(CheckAt, CheckSize)))
                throw new WrongPasswordException("does not open with this password");
            key = DataKey(master);
        }
        var nonce = header.Slice(version == FormatV2 ? NonceAt : 9 + SaltSize, NonceSize);
        int cipherLength = data.Length - headerSize - TagSize;
        var plain = new byte[cipherLength];
        using (var aes = new AesGcm(key, TagSize))
        {
            try
            {
                aes.Decrypt(nonce, data.AsSpan(headerSize, cipherLength), data.AsSpan(headerSize + cipherLength, TagSize), plain, header);
            }
            catch (AuthenticationTagMismatchException)
            {
                // an older file has no key check: a wrong password cannot be told from damage, so it is not moved
                if (version == FormatV1) throw new WrongPasswordException("does not open with this password, or is damaged (an older file without a key check)");
                throw new InvalidDataException("damaged content");
            }
        }
        // later commits keep the file's salt and key when its rounds are this store's own, so the key is derived once per process
        if (iterations == _iterations)
        {
            _salt = salt;
            _master = master;
        }
        return plain;
    }

    private byte[] SerializeValues()
    {
        using var ms = new MemoryStream();
        using (var w = new BinaryWriter(ms, StrictUtf8, leaveOpen: true))
        {
            w.Write(_values.Count);
            foreach (var (key, value) in _values)
            {
                w.Write(key);
                switch (value)
                {
                    case int i: w.Write(TypeInt); w.Write(i); break;
                    case float f: w.Write(TypeFloat); w.Write(f); break;
                    case string s: w.Write(TypeString); w.Write(s); break;
                    default: throw new InvalidOperationException($"unsupported value type {value.GetType()}");
                }
            }
        }
        return ms.ToArray();
    }

    private void Deserialize(byte[] plain)
    {
        var values = new Dictionary<string, object>(StringComparer.Ordinal);
        using var ms = new MemoryStream(plain, writable: false);
        using var r = new BinaryReader(ms, StrictUtf8);
        int count = r.ReadInt32();
        if (count < 0 || count > plain.Length) throw new InvalidDataException($"bad entry count {count}");
        for (int n = 0; n < count; n++)
        {
            var key = r.ReadString();
            byte type = r.ReadByte();
            values[key] = type switch
            {
                TypeInt => r.ReadInt32(),
                TypeFloat => r.ReadSingle(),
                TypeString => r.ReadString(),
                _ => throw new InvalidDataException($"unknown value type {type}"),
            };
        }
        if (ms.Position != ms.Length) throw new InvalidDataException("trailing bytes after the entries");
        _values.Clear();
        foreach (var kv in values) _values[kv.Key] = kv.Value;
    }
}

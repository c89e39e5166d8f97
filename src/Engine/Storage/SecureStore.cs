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
    /// <summary>A file was there but could not be read; it was moved aside and the store starts empty.</summary>
    Quarantined,
    /// <summary>A file was there, could not be read and could not be moved aside either; the store refuses to write so it never overwrites it.</summary>
    UnreadableKept,
}

public sealed class SecureStoreOptions
{
    /// <summary>PBKDF2 rounds for new files (files carry their own count).</summary>
    public int Iterations { get; init; } = SecureStore.DefaultIterations;

    /// <summary>Test seam: runs after the temporary file is written and flushed, before it replaces the store. Throwing here models a crash mid-save.</summary>
    public Action<string>? AfterTempWritten { get; init; }

    /// <summary>Test seam: replaces the move of an unreadable file aside.</summary>
    internal Action<string, string>? MoveAside { get; init; }
}

/// <summary>
/// Encrypted key-value store kept in one file. Layout (all integers little endian):
/// magic "HESV", format version (1 byte), PBKDF2-SHA256 rounds (4), salt (16), nonce (12),
/// AES-256-GCM ciphertext, tag (16); the header is the associated data, so any changed byte
/// fails the tag. The plaintext is a count followed by (key, type, value) entries.
/// Every commit writes the whole store to a temporary file, flushes it to disk and renames it over
/// the old one, so a crash leaves either the old store or the new one, never a mix.
/// A file that cannot be read is moved aside under a dated name and never written over.
/// </summary>
public sealed class SecureStore
{
    public const int DefaultIterations = 100_000;
    private const int MinIterations = 1;
    private const int MaxIterations = 5_000_000;
    private static readonly byte[] Magic = "HESV"u8.ToArray();
    private const byte FormatVersion = 1;
    private const int SaltSize = 16, NonceSize = 12, TagSize = 16;
    private const int HeaderSize = 4 + 1 + 4 + SaltSize + NonceSize;
    private const long MaxFileSize = 64L * 1024 * 1024;
    private const byte TypeInt = 1, TypeFloat = 2, TypeString = 3;
    private static readonly UTF8Encoding StrictUtf8 = new(false, true);

    private readonly Dictionary<string, object> _values = new(StringComparer.Ordinal);
    private readonly string _password;
    private readonly SecureStoreOptions _options;
    private byte[] _salt;
    private int _iterations;
    private byte[]? _key;
    private int _batchDepth;
    private bool _dirty;

    private SecureStore(string path, string password, SecureStoreOptions options)
    {
        FilePath = path;
        _password = password;
        _options = options;
        _salt = RandomNumberGenerator.GetBytes(SaltSize);
        _iterations = Math.Clamp(options.Iterations, MinIterations, MaxIterations);
    }

    public string FilePath { get; }
    public string TempPath => FilePath + ".tmp";
    public StoreOpenState State { get; private set; }

    /// <summary>Where the unreadable file went, when it was moved aside.</summary>
    public string? QuarantinedPath { get; private set; }

    /// <summary>Why the file on disk was refused (for the log and tests).</summary>
    public string? ReadError { get; private set; }

    /// <summary>False after a failed commit until the next successful one.</summary>
    public bool LastCommitSucceeded { get; private set; } = true;

    public IEnumerable<string> Keys => _values.Keys;

    /// <summary>Opens the store at the path; never throws for what is on disk.</summary>
    public static SecureStore Open(string path, string password, SecureStoreOptions? options = null)
    {
        var store = new SecureStore(Path.GetFullPath(path), password ?? "", options ?? new SecureStoreOptions());
        store.Load();
        return store;
    }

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

    /// <summary>Writes the whole store atomically. False (and logged) when it could not; the old file then stays as it was.</summary>
    public bool Commit()
    {
        if (State == StoreOpenState.UnreadableKept)
        {
            Debug.LogError($"save store: not written, the unreadable file '{FilePath}' could not be moved aside and is kept");
            LastCommitSucceeded = false;
            return false;
        }
        try
        {
            var bytes = Encrypt(SerializeValues());
            var dir = Path.GetDirectoryName(FilePath);
            if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
            using (var fs = new FileStream(TempPath, FileMode.Create, FileAccess.Write, FileShare.None))
            {
                fs.Write(bytes);
                fs.Flush(flushToDisk: true);
            }
            _options.AfterTempWritten?.Invoke(TempPath);
            File.Move(TempPath, FilePath, overwrite: true);
            _dirty = false;
            LastCommitSucceeded = true;
            return true;
        }
        catch (Exception e)
        {
            Debug.LogError($"save store: write failed, the previous file is kept: {e.Message}");
            LastCommitSucceeded = false;
            return false;
        }
    }

    // ---- reading ----

    private void Load()
    {
        if (!File.Exists(FilePath))
        {
            State = StoreOpenState.Missing;
            return;
        }
        try
        {
            var info = new FileInfo(FilePath);
            if (info.Length > MaxFileSize) throw new InvalidDataException($"file too large ({info.Length} bytes)");
            var bytes = File.ReadAllBytes(FilePath);
            var plain = Decrypt(bytes);
            Deserialize(plain);
            State = StoreOpenState.Loaded;
            return;
        }
        catch (Exception e)
        {
            // whatever is wrong with the file, start-up goes on from defaults
            ReadError = e.Message;
        }
        _values.Clear();
        _salt = RandomNumberGenerator.GetBytes(SaltSize);
        _iterations = Math.Clamp(_options.Iterations, MinIterations, MaxIterations);
        _key = null;
        MoveAside();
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
            State = StoreOpenState.UnreadableKept;
            Debug.LogError($"save store: '{FilePath}' cannot be read ({ReadError}) nor moved aside ({e.Message}); starting from defaults and writing nothing");
        }
    }

    private byte[] DeriveKey(byte[] salt, int iterations) =>
        Rfc2898DeriveBytes.Pbkdf2(Encoding.UTF8.GetBytes(_password), salt, iterations, HashAlgorithmName.SHA256, 32);

    private byte[] Encrypt(byte[] plain)
    {
        _key ??= DeriveKey(_salt, _iterations);
        var output = new byte[HeaderSize + plain.Length + TagSize];
        var header = output.AsSpan(0, HeaderSize);
        Magic.CopyTo(header);
        header[4] = FormatVersion;
        BinaryPrimitives.WriteInt32LittleEndian(header.Slice(5, 4), _iterations);
        _salt.CopyTo(header.Slice(9, SaltSize));
        var nonce = header.Slice(9 + SaltSize, NonceSize);
        RandomNumberGenerator.Fill(nonce);
        using var aes = new AesGcm(_key, TagSize);
        aes.Encrypt(nonce, plain, output.AsSpan(HeaderSize, plain.Length), output.AsSpan(HeaderSize + plain.Length, TagSize), header);
        return output;
    }

    private byte[] Decrypt(byte[] data)
    {
        if (data.Length < HeaderSize + TagSize) throw new InvalidDataException($"too short ({data.Length} bytes)");
        var header = data.AsSpan(0, HeaderSize);
        if (!header[..4].SequenceEqual(Magic)) throw new InvalidDataException("not a save store (bad magic)");
        if (header[4] != FormatVersion) throw new InvalidDataException($"unknown format version {header[4]}");
        int iterations = BinaryPrimitives.ReadInt32LittleEndian(header.Slice(5, 4));
        if (iterations < MinIterations || iterations > MaxIterations) throw new InvalidDataException($"bad key rounds {iterations}");
        var salt = header.Slice(9, SaltSize).ToArray();
        var nonce = header.Slice(9 + SaltSize, NonceSize);
        var key = DeriveKey(salt, iterations);
        int cipherLength = data.Length - HeaderSize - TagSize;
        var plain = new byte[cipherLength];
        using (var aes = new AesGcm(key, TagSize))
        {
            try
            {
                aes.Decrypt(nonce, data.AsSpan(HeaderSize, cipherLength), data.AsSpan(HeaderSize + cipherLength, TagSize), plain, header);
            }
            catch (AuthenticationTagMismatchException)
            {
                throw new InvalidDataException("wrong password or damaged content");
            }
        }
        // later commits keep the file's salt and rounds, so the key is derived once per process
        _salt = salt;
        _iterations = iterations;
        _key = key;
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

/*
 * Reads a zip of scenes into parsed, checked objects, and packs such a zip. Read is the only way
 * to get an instance: it checks the manifest, then takes each listed scene through ReadEntry, the
 * digest comparison, the parser and the name check, and the first failure throws, so no partly
 * filled archive is returned. Everything is parsed into memory, so an instance needs neither the
 * file nor the stream afterwards. Pack writes the layout that Read expects, with the same
 * constants.
 */
using System.IO.Compression;
using System.Security.Cryptography;
using System.Text.Json;

namespace Game;

/// <summary>
/// A downloaded scene bundle: a zip archive holding "bundle.json" (format, version, and the scene
/// files with their SHA-256 digests) and the scene files in the game's scene format. Data only;
/// a bundle whose manifest, digests or scenes do not check out is refused as a whole.
/// </summary>
public sealed class SceneBundleArchive
{
    public const string ManifestName = "bundle.json";
    public const string Format = "house-escape-bundle";
    /// <summary>
    /// Pack writes this number and Read accepts 1 up to it, so raising it keeps older bundles
    /// readable only while Read still understands their layout.
    /// </summary>
    public const int Version = 1;
    /// <summary>Largest scene file unpacked from a bundle.</summary>
    public const long MaxSceneBytes = 16 * 1024 * 1024;

    /// <summary>
    /// Has the same keys as ScenePaths, compared by exact case.
    /// </summary>
    private readonly Dictionary<string, SceneDescription.Parsed> _scenes;

    private SceneBundleArchive(List<string> paths, Dictionary<string, SceneDescription.Parsed> scenes)
    {
        ScenePaths = paths;
        _scenes = scenes;
    }

    /// <summary>The scene files in manifest order.</summary>
    public IReadOnlyList<string> ScenePaths { get; }

    /// <summary>
    /// The path must be one of ScenePaths; another throws KeyNotFoundException.
    /// </summary>
    public SceneDescription.Parsed Scene(string path) => _scenes[path];

    /// <summary>Reads and checks a bundle file; the exception's message says what is wrong.</summary>
    public static SceneBundleArchive Read(string file)
    {
        using var stream = File.OpenRead(file);
        return Read(stream);
    }

    /// <summary>
    /// The caller keeps ownership of the stream, which stays open. A manifest that is not JSON at
    /// all leaves as JsonException rather than InvalidDataException; SceneBundleLoader.Refuse
    /// counts both as damage.
    /// </summary>
    public static SceneBundleArchive Read(Stream stream)
    {
        ZipArchive zip;
        try { zip = new ZipArchive(stream, ZipArchiveMode.Read, leaveOpen: true); }
        catch (InvalidDataException) { throw new InvalidDataException("the bundle is not a readable archive (damaged or cut short)"); }
        using (zip)
        {
            var manifestEntry = zip.GetEntry(ManifestName) ?? throw new InvalidDataException($"the bundle has no {ManifestName}");
            using var manifest = JsonDocument.Parse(ReadEntry(manifestEntry, 1024 * 1024));
            var root = manifest.RootElement;
            // The value kind is tested before each getter, because a JsonElement getter throws
            // InvalidOperationException on the wrong kind instead of reporting a bad bundle.
            if (root.ValueKind != JsonValueKind.Object || !root.TryGetProperty("format", out var f) || f.ValueKind != JsonValueKind.String || f.GetString() != Format)
                throw new InvalidDataException($"the bundle's format is not \"{Format}\"");
            if (!root.TryGetProperty("version", out var v) || v.ValueKind != JsonValueKind.Number || !v.TryGetInt32(out int version) || version < 1 || version > Version)
                throw new InvalidDataException($"the bundle's version is not supported (up to {Version})");
            if (!root.TryGetProperty("scenes", out var list) || list.ValueKind != JsonValueKind.Array)
                throw new InvalidDataException("the bundle lists no scenes");
            var paths = new List<string>();
            var scenes = new Dictionary<string, SceneDescription.Parsed>(StringComparer.Ordinal);
            // An empty list passes and gives an archive without scenes, so callers check the count
            // before taking the first path, as SceneBundleLoader does.
            foreach (var s in list.EnumerateArray())
            {
                // An entry that is no object, or a property that is missing or not a string,
                // becomes an empty text, so one test below refuses them all.
                string path = s.ValueKind == JsonValueKind.Object && s.TryGetProperty("path", out var p) && p.ValueKind == JsonValueKind.String ? p.GetString()! : "";
                string digest = s.ValueKind == JsonValueKind.Object && s.TryGetProperty("sha256", out var d) && d.ValueKind == JsonValueKind.String ? d.GetString()! : "";
                if (path == "" || digest == "") throw new InvalidDataException("a scene of the bundle has no path or digest");
                if (scenes.ContainsKey(path)) throw new InvalidDataException($"the bundle lists '{path}' twice");
                var entry = zip.GetEntry(path) ?? throw new InvalidDataException($"the bundle lacks its scene '{path}'");
                byte[] bytes = ReadEntry(entry, MaxSceneBytes);
                // Gives upper-case hex, while a manifest may use either case; the comparison
                // therefore ignores case.
                string actual = Convert.ToHexString(SHA256.HashData(bytes));
                if (!string.Equals(actual, digest, StringComparison.OrdinalIgnoreCase))
                    throw new InvalidDataException($"the digest of '{path}' does not match: the bundle is damaged");
                SceneDescription.Parsed parsed;
                // The parser's message is wrapped to name the scene file at fault.
                try { parsed = SceneDescription.Parse(bytes); }
                catch (InvalidDataException e) { throw new InvalidDataException($"'{path}': {e.Message}"); }
                // the scene is loaded by its file's name, so the two must agree
                if (parsed.Name != Path.GetFileNameWithoutExtension(path))
                    throw new InvalidDataException($"'{path}' describes the scene '{parsed.Name}'");
                paths.Add(path);
                scenes[path] = parsed;
            }
            return new SceneBundleArchive(paths, scenes);
        }
    }

    /// <summary>
    /// Unpacks one entry into memory under a byte limit; an entry of exactly max bytes is accepted.
    /// </summary>
    private static byte[] ReadEntry(ZipArchiveEntry entry, long max)
    {
        // Refuses by the size the archive declares, before anything is unpacked.
        if (entry.Length > max) throw new InvalidDataException($"'{entry.FullName}' is above the {max} byte limit");
        try
        {
            using var s = entry.Open();
            using var m = new MemoryStream();
            var buffer = new byte[81920];
            int n;
            while ((n = s.Read(buffer, 0, buffer.Length)) > 0)
            {
                // Counts the bytes really unpacked, whatever size was declared, and stops before
                // the buffer grows past the limit. InvalidDataException is not an IOException, so
                // this error passes the catch below unchanged.
                if (m.Length + n > max) throw new InvalidDataException($"'{entry.FullName}' is above the {max} byte limit");
                m.Write(buffer, 0, n);
            }
            return m.ToArray();
        }
        catch (IOException e) when (e is not EndOfStreamException)
        {
            throw new InvalidDataException($"'{entry.FullName}' cannot be unpacked: {e.Message}");
        }
    }

    /// <summary>Writes a bundle of scene files (name in the archive, JSON bytes) with its manifest; the tools and tests make bundles with it.</summary>
    public static byte[] Pack(IEnumerable<(string Path, byte[] Json)> scenes)
    {
        using var m = new MemoryStream();
        using (var zip = new ZipArchive(m, ZipArchiveMode.Create, leaveOpen: true))
        {
            var list = new List<object>();
            foreach (var (path, json) in scenes)
            {
                // The entry's stream is closed at once, because an archive being created allows
                // only one entry open for writing at a time.
                using (var s = zip.CreateEntry(path).Open()) s.Write(json);
                list.Add(new Dictionary<string, string> { ["path"] = path, ["sha256"] = Convert.ToHexString(SHA256.HashData(json)) });
            }
            // The manifest is written last, when the digests of the scenes are known. Its stream
            // closes before the archive does, as it is declared later in the same block.
            using var ms = zip.CreateEntry(ManifestName).Open();
            JsonSerializer.Serialize(ms, new Dictionary<string, object> { ["format"] = Format, ["version"] = Version, ["scenes"] = list });
        }
        // Taken only after the archive is disposed, because disposing writes the zip's directory;
        // earlier bytes would not form a readable archive.
        return m.ToArray();
    }
}

using System.Text.Json;
using Engine;

namespace Game;

/// <summary>
/// The operator's settings: values that identify a service (server hosts, links, ad units) and the
/// store password. Read from "settings.json" in the data folder, a flat object of texts; a missing
/// file, key or unreadable file gives the built-in default. The game never writes the file.
/// </summary>
public static class GameSettings
{
    public const string FileName = "settings.json";

    private static Dictionary<string, string>? _values;
    private static string? _loadedFrom;

    public static string Get(string key, string fallback)
    {
        var values = Values();
        return values.TryGetValue(key, out var v) ? v : fallback;
    }

    private static Dictionary<string, string> Values()
    {
        string folder = Application.PersistentDataPath ?? "";
        if (_values != null && _loadedFrom == folder) return _values;
        _loadedFrom = folder;
        _values = Read(Path.Combine(folder, FileName));
        return _values;
    }

    private static Dictionary<string, string> Read(string file)
    {
        var result = new Dictionary<string, string>(StringComparer.Ordinal);
        if (!File.Exists(file)) return result;
        try
        {
            using var doc = JsonDocument.Parse(File.ReadAllText(file));
            if (doc.RootElement.ValueKind != JsonValueKind.Object)
            {
                Debug.LogError($"settings file '{file}' is not a JSON object; built-in defaults are used");
                return result;
            }
            foreach (var p in doc.RootElement.EnumerateObject())
                if (p.Value.ValueKind == JsonValueKind.String) result[p.Name] = p.Value.GetString()!;
        }
        catch (Exception e) when (e is JsonException or IOException or UnauthorizedAccessException)
        {
            Debug.LogError($"settings file '{file}' cannot be read ({e.Message}); built-in defaults are used");
        }
        return result;
    }

    /// <summary>Forgets the file read so far; the next read looks at the data folder again.</summary>
    public static void Reload()
    {
        _values = null;
        _loadedFrom = null;
    }
}

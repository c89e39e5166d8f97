using System.Text.Json;
using Engine;

namespace Game;

/// <summary>
/// The operator's settings: values that identify a service (server hosts, links, ad units) and the
/// store password. Read from "settings.json" in the data folder, a flat object of texts; a missing
/// file or key gives the built-in default, and so does a value that is not a text. A file that is
/// there but cannot be read also gives the defaults, but then the store password is unknown:
/// the save store is not opened with a guess, and saving is off for that run. The game never
/// writes the file.
/// </summary>
public static class GameSettings
{
    public const string FileName = "settings.json";
    public const string StorePasswordKey = "storePassword";
    /// <summary>Largest settings file read; a flat object of texts is a few kilobytes.</summary>
    public const int MaxFileBytes = 1024 * 1024;

    private static Dictionary<string, string>? _values;
    private static string? _loadedFrom;
    private static string? _storePasswordProblem;

    public static string Get(string key, string fallback)
    {
        var values = Values();
        return values.TryGetValue(key, out var v) ? v : fallback;
    }

    /// <summary>A switch of the settings file: on only when its text is "true" (in any case).</summary>
    public static bool IsOn(string key) => string.Equals(Get(key, "false"), "true", StringComparison.OrdinalIgnoreCase);

    /// <summary>Why the store password cannot be known from the settings file (it cannot be read, or the value is not a text); null when it can.</summary>
    public static string? StorePasswordProblem
    {
        get
        {
            lock (Gate)
            {
                Values();
                return _storePasswordProblem;
            }
        }
    }

    // start-up reads the file on a worker too (the save's key is prepared there)
    private static readonly object Gate = new();

    private static Dictionary<string, string> Values()
    {
        lock (Gate)
        {
            string folder = Application.PersistentDataPath ?? "";
            if (_values != null && _loadedFrom == folder) return _values;
            _loadedFrom = folder;
            _storePasswordProblem = null;
            _values = Read(Path.Combine(folder, FileName));
            return _values;
        }
    }

    private static Dictionary<string, string> Read(string file)
    {
        var result = new Dictionary<string, string>(StringComparer.Ordinal);
        string? problem = null;
        try
        {
            if (Directory.Exists(file)) problem = "it is a folder, not a file";
            else if (!File.Exists(file)) return result;
            else
            {
                var bytes = ReadCapped(file);
                if (bytes == null) problem = $"it is larger than {MaxFileBytes / (1024 * 1024)} MB";
                else problem = Parse(file, bytes, result);
            }
        }
        catch (JsonException e)
        {
            problem = JsonReason(e);
        }
        catch (InvalidOperationException e)
        {
            // a text that is not UTF-8
            problem = e.Message;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            problem = e.Message;
        }
        if (problem != null)
        {
            result.Clear();
            _storePasswordProblem = $"the settings file cannot be read ({problem})";
            Debug.LogError($"settings file '{file}' cannot be read ({problem}); built-in defaults are used, and the save store is not opened: saving is off for this run");
        }
        return result;
    }

    private static byte[]? ReadCapped(string file)
    {
        using var fs = new FileStream(file, FileMode.Open, FileAccess.Read, FileShare.ReadWrite);
        var buffer = new byte[MaxFileBytes + 1];
        int total = 0, n;
        while (total < buffer.Length && (n = fs.Read(buffer, total, buffer.Length - total)) > 0) total += n;
        return total > MaxFileBytes ? null : buffer[..total];
    }

    // null when read; otherwise why the file as a whole cannot be used
    private static string? Parse(string file, byte[] bytes, Dictionary<string, string> result)
    {
        ReadOnlyMemory<byte> json = bytes;
        if (json.Span.StartsWith("\uFEFF"u8)) json = json[3..];
        using var doc = JsonDocument.Parse(json);
        if (doc.RootElement.ValueKind != JsonValueKind.Object) return "it is not a JSON object";
        foreach (var p in doc.RootElement.EnumerateObject())
        {
            if (p.Value.ValueKind == JsonValueKind.String)
            {
                result[p.Name] = p.Value.GetString()!;
            }
            else if (p.Name == StorePasswordKey)
            {
                _storePasswordProblem = $"\"{StorePasswordKey}\" in the settings file is not a text";
                Debug.LogError($"settings file '{file}': \"{StorePasswordKey}\" is not a text; the save store is not opened: saving is off for this run");
            }
            else
            {
                Debug.LogWarning($"settings file '{file}': \"{p.Name}\" is not a text; the built-in default is used");
            }
        }
        return null;
    }

    // the reader's first sentence and where, without its advice on reader options
    private static string JsonReason(JsonException e)
    {
        var text = e.Message;
        int cut = text.IndexOf(". ", StringComparison.Ordinal);
        if (cut >= 0) text = text[..cut];
        text = text.Replace(" which is not supported in this mode", "", StringComparison.Ordinal).TrimEnd('.');
        return e.LineNumber is long line && e.BytePositionInLine is long col
            ? $"{text} at line {line + 1}, column {col + 1}"
            : text;
    }

    /// <summary>Forgets the file read so far; the next read looks at the data folder again.</summary>
    public static void Reload()
    {
        lock (Gate)
        {
            _values = null;
            _loadedFrom = null;
            _storePasswordProblem = null;
        }
    }
}

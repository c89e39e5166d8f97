using System.Reflection;
using System.Text.Json;
using Engine;

namespace Game;

/// <summary>
/// Reads the translators' JSON tables embedded in the assembly and keeps each parsed table for the
/// life of the process, so a language change or a second scene never parses a file twice.
/// </summary>
internal static class TextTables
{
    /// <summary>Folders of the embedded tables.</summary>
    internal const string Framework = "framework", GameTexts = "game", Skills = "skills", ItemNames = "items", Own = "own";

    internal const string English = "English";

    /// <summary>Text of a slot that no table writes.</summary>
    internal const string Empty = "empty";

    /// <summary>The fourteen language names that have a column of their own besides English; compared exactly.</summary>
    internal static readonly IReadOnlyList<string> OtherLanguages =
    [
        "German", "Russian", "French", "Chinese", "Japanese", "Hindi", "Polish", "Korean",
        "Spanish", "Turkish", "Indonesian", "Arabic", "Portuguese", "Italian",
    ];

    /// <summary>All fifteen languages that have tables, English first.</summary>
    internal static readonly IReadOnlyList<string> AllLanguages = [English, .. OtherLanguages];

    private static readonly HashSet<string> Columns = new(OtherLanguages, StringComparer.Ordinal);

    private static readonly Dictionary<(string Folder, string Language), IReadOnlyList<KeyValuePair<string, string>>> Cache = new();
    private static readonly Lock CacheLock = new();

    /// <summary>How many tables were parsed so far (each table at most once per process).</summary>
    internal static int ParseCount { get; private set; }

    /// <summary>True when the language has its own column (English itself has none to lay over).</summary>
    internal static bool HasColumn(string language) => Columns.Contains(language);

    /// <summary>
    /// The language the lists are built in: an explicit choice stands as it is; otherwise the system
    /// language, with the Chinese variants folded into the one Chinese column.
    /// </summary>
    internal static string ChooseLanguage(string explicitChoice, string systemLanguage)
    {
        if (!string.IsNullOrEmpty(explicitChoice)) return explicitChoice;
        return systemLanguage is "Chinese" or "ChineseSimplified" or "ChineseTraditional" ? "Chinese" : systemLanguage;
    }

    /// <summary>
    /// A text list of <paramref name="slots"/> slots: English where the English table has a row,
    /// then the language's own row over it where it has one; every other slot reads "empty".
    /// </summary>
    internal static string[] BuildList(string folder, int slots, string language)
    {
        var list = new string[slots];
        Array.Fill(list, Empty);
        Write(list, folder, English);
        if (HasColumn(language)) Write(list, folder, language);
        return list;
    }

    private static void Write(string[] list, string folder, string language)
    {
        foreach (var (key, text) in Table(folder, language))
        {
            if (!int.TryParse(key, System.Globalization.NumberStyles.None, System.Globalization.CultureInfo.InvariantCulture, out var id) || id >= list.Length)
            {
                Debug.LogError($"text table {folder}/{language}: id '{key}' is not a slot of the list ({list.Length} slots); skipped");
                continue;
            }
            list[id] = text;
        }
    }

    /// <summary>The rows of one table in file order, parsed once per process; a missing or broken table gives no rows (logged).</summary>
    internal static IReadOnlyList<KeyValuePair<string, string>> Table(string folder, string language)
    {
        lock (CacheLock)
        {
            if (Cache.TryGetValue((folder, language), out var rows)) return rows;
            rows = Parse(folder, language);
            Cache[(folder, language)] = rows;
            return rows;
        }
    }

    internal static string ResourceName(string folder, string language) => $"Game.localisation.data.{folder}.{language}.json";

    private static IReadOnlyList<KeyValuePair<string, string>> Parse(string folder, string language)
    {
        ParseCount++;
        var name = ResourceName(folder, language);
        using var stream = Assembly.GetExecutingAssembly().GetManifestResourceStream(name);
        if (stream is null)
        {
            Debug.LogError($"text table missing: {name}");
            return [];
        }
        try
        {
            using var doc = JsonDocument.Parse(stream);
            if (doc.RootElement.ValueKind != JsonValueKind.Object)
            {
                Debug.LogError($"text table {name}: not a JSON object");
                return [];
            }
            var rows = new List<KeyValuePair<string, string>>();
            foreach (var p in doc.RootElement.EnumerateObject())
            {
                if (p.Value.ValueKind != JsonValueKind.String)
                {
                    Debug.LogError($"text table {name}: '{p.Name}' is not a text; skipped");
                    continue;
                }
                rows.Add(new(p.Name, p.Value.GetString()!));
            }
            return rows.AsReadOnly();
        }
        catch (JsonException e)
        {
            Debug.LogError($"text table {name} cannot be read: {e.Message}");
            return [];
        }
    }
}

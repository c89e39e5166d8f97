using Engine;

namespace Game;

/// <summary>
/// The game's own texts, for the labels that neither text list has an id for: a table per language
/// keyed by name, English where the language's table has no row. Read when a label starts, so a
/// language change shows on the next screen.
/// </summary>
public static class OwnTexts
{
    private static readonly Lock Gate = new();
    private static readonly Dictionary<string, IReadOnlyDictionary<string, string>> ByLanguage = new(StringComparer.Ordinal);
    private static readonly HashSet<string> Logged = new(StringComparer.Ordinal);

    /// <summary>The language the texts are read in: the player's choice, else the system's.</summary>
    public static string Language => TextTables.ChooseLanguage(Kivamet._Language, Application.SystemLanguage);

    /// <summary>The text of a key in the chosen language; a key no table has reads as itself (logged once).</summary>
    public static string Get(string key)
    {
        if (Rows(Language).TryGetValue(key, out var text) || Rows(TextTables.English).TryGetValue(key, out text)) return text;
        lock (Gate)
            if (Logged.Add(key)) Debug.LogWarning($"own texts: no text '{key}'");
        return key;
    }

    /// <summary>A text with its placeholders {0}, {1} filled in.</summary>
    public static string Format(string key, params object[] args) =>
        string.Format(System.Globalization.CultureInfo.InvariantCulture, Get(key), args);

    /// <summary>The rows of one language (English for a language without a table of its own).</summary>
    internal static IReadOnlyDictionary<string, string> Rows(string language)
    {
        if (!TextTables.HasColumn(language)) language = TextTables.English;
        lock (Gate)
        {
            if (ByLanguage.TryGetValue(language, out var rows)) return rows;
            rows = TextTables.Table(TextTables.Own, language).ToDictionary(r => r.Key, r => r.Value, StringComparer.Ordinal);
            ByLanguage[language] = rows;
            return rows;
        }
    }
}

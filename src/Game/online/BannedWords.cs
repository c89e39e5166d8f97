using Engine;

namespace Game;

/// <summary>
/// The chat's banned-word list, configuration data: "banned-words.txt" in the data folder when the
/// operator put one there, else the list shipped with the game. One entry a line, lower-cased;
/// blank lines and lines starting with "#" are skipped.
/// </summary>
public static class BannedWords
{
    public const string FileName = "banned-words.txt";
    public const int MaxFileBytes = 1024 * 1024;
    private const string Shipped = "Game.online.data.banned-words.txt";

    public static HashSet<string> Read()
    {
        string file = Path.Combine(Application.PersistentDataPath ?? "", FileName);
        string? text = null;
        try
        {
            if (File.Exists(file))
            {
                if (new FileInfo(file).Length > MaxFileBytes) Debug.LogWarning($"chat: {file} is larger than 1 MB; the shipped banned-word list is used");
                else text = File.ReadAllText(file);
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Debug.LogWarning($"chat: {file} cannot be read ({e.Message}); the shipped banned-word list is used");
        }
        if (text == null)
        {
            using var stream = typeof(BannedWords).Assembly.GetManifestResourceStream(Shipped)
                ?? throw new InvalidOperationException("the shipped banned-word list is missing from the build");
            using var reader = new StreamReader(stream);
            text = reader.ReadToEnd();
        }
        return Parse(text);
    }

    public static HashSet<string> Parse(string text)
    {
        var words = new HashSet<string>(StringComparer.OrdinalIgnoreCase);
        foreach (var raw in text.Split('\n'))
        {
            string line = raw.Trim();
            if (line.Length > 0 && line[0] != '#') words.Add(line.ToLowerInvariant());
        }
        return words;
    }
}

using System.Collections.Frozen;
using System.Text.Json;

namespace Protocol;

/// <summary>
/// The item ids of the game's catalogue, read from the game's item tables (embedded here from the
/// game's data folder, not copied): the only item ids the server keeps.
/// </summary>
public static class KnownItems
{
    public const string ResourcePrefix = "Protocol.items.";

    private static readonly Lazy<FrozenSet<string>> Set = new(Load);

    public static IReadOnlySet<string> Ids => Set.Value;

    public static bool Contains(string? id) => id != null && Set.Value.Contains(id);

    private static FrozenSet<string> Load()
    {
        var assembly = typeof(KnownItems).Assembly;
        var ids = new HashSet<string>(StringComparer.Ordinal);
        foreach (var name in assembly.GetManifestResourceNames().Where(n => n.StartsWith(ResourcePrefix, StringComparison.Ordinal) && n.EndsWith(".json", StringComparison.Ordinal)))
        {
            using var stream = assembly.GetManifestResourceStream(name)!;
            using var doc = JsonDocument.Parse(stream);
            foreach (var row in doc.RootElement.EnumerateArray())
                if (row.TryGetProperty("id", out var id) && id.ValueKind == JsonValueKind.String && id.GetString() is { Length: > 0 } text)
                    ids.Add(text);
        }
        if (ids.Count == 0) throw new InvalidOperationException("no item table embedded under " + ResourcePrefix);
        return ids.ToFrozenSet(StringComparer.Ordinal);
    }
}

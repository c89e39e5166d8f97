using System.Reflection;
using System.Text.Json;
using System.Text.Json.Serialization.Metadata;
using Engine;

namespace Game;

/// <summary>
/// The item table (items/data/items.json), keyed by item id: every item's template fields, its
/// family and the family's figures. Templates are built from it.
/// </summary>
public static class ItemTable
{
    public const string ResourceName = "Game.items.data.items.json";

    private static readonly Lazy<(IReadOnlyList<ItemRow> Rows, Dictionary<string, ItemRow> ById)> Data = new(Load);

    public static IReadOnlyList<ItemRow> Rows => Data.Value.Rows;

    public static ItemRow? Get(string? id) => id != null && Data.Value.ById.TryGetValue(id, out var r) ? r : null;

    private static (IReadOnlyList<ItemRow>, Dictionary<string, ItemRow>) Load()
    {
        var rows = ReadRows(ResourceName, ItemTableJson.Default.ListItemRow, "item table");
        var byId = new Dictionary<string, ItemRow>(StringComparer.Ordinal);
        foreach (var r in rows)
            if (!byId.TryAdd(r.id, r)) throw new InvalidOperationException($"item table: id '{r.id}' twice");
        return (rows, byId);
    }

    /// <summary>The rows of an embedded table; <paramref name="what"/> names the table in the errors.</summary>
    internal static List<T> ReadRows<T>(string resource, JsonTypeInfo<List<T>> info, string what)
    {
        using var stream = Assembly.GetExecutingAssembly().GetManifestResourceStream(resource)
            ?? throw new InvalidOperationException($"{what} missing: {resource}");
        return JsonSerializer.Deserialize(stream, info) ?? throw new InvalidOperationException($"{what} is empty");
    }

    /// <summary>"#rrggbb" to a colour; anything else reads magenta, which stands out.</summary>
    public static Color ParseColour(string hex)
    {
        if (hex.Length == 7 && hex[0] == '#'
            && int.TryParse(hex.AsSpan(1), System.Globalization.NumberStyles.HexNumber, System.Globalization.CultureInfo.InvariantCulture, out int v))
            return new Color(((v >> 16) & 255) / 255f, ((v >> 8) & 255) / 255f, (v & 255) / 255f, 1f);
        return new Color(1f, 0f, 1f, 1f);
    }

    /// <summary>The info text of a row: its pieces joined, framework ids read in the current language.</summary>
    public static string InfoText(ItemRow row)
    {
        if (row.infoGame >= 0) return Translate.Get(row.infoGame);
        if (row.info == null) return "";
        var sb = new System.Text.StringBuilder();
        foreach (var part in row.info)
        {
            if (part.ValueKind == JsonValueKind.Number) sb.Append(GameServices.FrameworkText(part.GetInt32()));
            else if (part.ValueKind == JsonValueKind.String) sb.Append(part.GetString());
        }
        return sb.ToString();
    }

    public static Vector3 Vec(float[]? v, Vector3 fallback) => v is { Length: 3 } ? new Vector3(v[0], v[1], v[2]) : fallback;
}

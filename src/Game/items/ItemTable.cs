using System.Reflection;
using System.Text.Json;
using Engine;

namespace Game;

/// <summary>A firearm's figures as the item table gives them.</summary>
public sealed class WeaponFigures
{
    public string _typeAmmo = "";
    public int _magazinCount;
    public float _speedShoot;
    public float _timeReload;
    public int _Damage = 1;
    public int _Critical;
    public bool SoundSilenced;
}

/// <summary>How an item's model is built: a shape kind, its colours and its proportions.</summary>
public sealed class ItemModelShape
{
    public string kind = "";
    public string[] colors = [];
    public Dictionary<string, JsonElement>? p;

    public float Num(string key, float fallback = 0f) =>
        p != null && p.TryGetValue(key, out var v) && v.ValueKind == JsonValueKind.Number ? v.GetSingle() : fallback;

    public string Str(string key) =>
        p != null && p.TryGetValue(key, out var v) && v.ValueKind == JsonValueKind.String ? v.GetString() ?? "" : "";

    /// <summary>The colour at an index (the last one again past the end).</summary>
    public Color Colour(int index)
    {
        if (colors.Length == 0) return Color.White;
        return ItemTable.ParseColour(colors[Math.Min(index, colors.Length - 1)]);
    }
}

/// <summary>One row of the item table: the template fields of an item and its family's figures.</summary>
public sealed class ItemRow
{
    public string id = "";
    public string family = "";
    public int _Count = 1;
    public int _Lifes = 10000;
    public bool _Stack = true;
    public bool _Drop = true;
    public bool backPackUse;
    public bool triggerOn;
    public int price;
    public int _Mass;
    public string _IcoRemote = "";
    public WeaponFigures? Weapons;
    /// <summary>Scope zoom of a firearm; 0 for none.</summary>
    public float zoom;
    public string ammoType = "";
    /// <summary>Melee damage, or the thrown item's damage.</summary>
    public int damage;
    public float radius;
    /// <summary>Info text: framework text ids and literal pieces, joined as they stand.</summary>
    public JsonElement[]? info;
    /// <summary>Info text from the game's text list (-1: none).</summary>
    public int infoGame = -1;
    public float[]? webPos;
    public float[]? webRot;
    public float[]? scaleInHand;
    /// <summary>The skinned firearm a skin item makes.</summary>
    public string makes = "";
    /// <summary>Level a consumable raises: "food", "water" or "health".</summary>
    public string level = "";
    public int amount;
    public string sound = "";
    public bool relay;
    /// <summary>Speed bonus and its seconds.</summary>
    public float[]? boost;
    public ItemModelShape model = new();
}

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
        using var stream = Assembly.GetExecutingAssembly().GetManifestResourceStream(ResourceName)
            ?? throw new InvalidOperationException($"item table missing: {ResourceName}");
        var rows = JsonSerializer.Deserialize(stream, ItemTableJson.Default.ListItemRow)
            ?? throw new InvalidOperationException("item table is empty");
        var byId = new Dictionary<string, ItemRow>(StringComparer.Ordinal);
        foreach (var r in rows)
            if (!byId.TryAdd(r.id, r)) throw new InvalidOperationException($"item table: id '{r.id}' twice");
        return (rows, byId);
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

/// <summary>
/// The readers of the item tables, written at compile time: a reader built by reflection takes
/// most of the game's start-up registration to make.
/// </summary>
[System.Text.Json.Serialization.JsonSourceGenerationOptions(IncludeFields = true)]
[System.Text.Json.Serialization.JsonSerializable(typeof(List<ItemRow>))]
[System.Text.Json.Serialization.JsonSerializable(typeof(List<QuestItemRow>))]
internal sealed partial class ItemTableJson : System.Text.Json.Serialization.JsonSerializerContext;

/// <summary>A quest item's figures: its mass, whether the backpack offers Use for it, and its model's shape, size and colour.</summary>
public sealed class QuestItemRow
{
    public string id = "";
    public int _Mass;
    /// <summary>Its use from the backpack does something (the note shows the safe's code).</summary>
    public bool backPackUse;
    public string shape = nameof(PrimitiveKind.Box);
    public float[] size = [];
    public float[] colour = [];

    public PrimitiveKind Shape => Enum.Parse<PrimitiveKind>(shape);
    public Vector3 Size => ItemTable.Vec(size, new Vector3(0.2f));
    public Color Colour => colour is { Length: 3 } ? new Color(colour[0], colour[1], colour[2], 1f) : Color.White;
}

/// <summary>
/// The escape level's quest items (items/data/quest-items.json). Their classes are the level's own, so
/// their templates are built there; the ids are catalogue keys like every other item's.
/// </summary>
public static class QuestItemTable
{
    public const string ResourceName = "Game.items.data.quest-items.json";

    private static readonly Lazy<Dictionary<string, QuestItemRow>> Data = new(Load);

    public static IReadOnlyCollection<QuestItemRow> Rows => Data.Value.Values;

    /// <summary>Starts reading both item tables on a worker, so the start-up's registration finds them read (or waits less).</summary>
    public static void ReadAhead() => Task.Run(() => _ = Data.Value);

    public static QuestItemRow Get(string id) =>
        Data.Value.TryGetValue(id, out var r) ? r : throw new InvalidOperationException($"quest item '{id}' is not in {ResourceName}");

    private static Dictionary<string, QuestItemRow> Load()
    {
        using var stream = Assembly.GetExecutingAssembly().GetManifestResourceStream(ResourceName)
            ?? throw new InvalidOperationException($"quest item table missing: {ResourceName}");
        var rows = JsonSerializer.Deserialize(stream, ItemTableJson.Default.ListQuestItemRow)
            ?? throw new InvalidOperationException("quest item table is empty");
        var byId = new Dictionary<string, QuestItemRow>(StringComparer.Ordinal);
        foreach (var r in rows)
            if (!byId.TryAdd(r.id, r) || ItemTable.Get(r.id) != null) throw new InvalidOperationException($"quest item table: id '{r.id}' twice");
        return byId;
    }
}

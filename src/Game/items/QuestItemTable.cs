using Engine;

namespace Game;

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
        var rows = ItemTable.ReadRows(ResourceName, ItemTableJson.Default.ListQuestItemRow, "quest item table");
        var byId = new Dictionary<string, QuestItemRow>(StringComparer.Ordinal);
        foreach (var r in rows)
            if (!byId.TryAdd(r.id, r) || ItemTable.Get(r.id) != null) throw new InvalidOperationException($"quest item table: id '{r.id}' twice");
        return byId;
    }
}

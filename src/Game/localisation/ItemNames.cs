namespace Game;

/// <summary>
/// The names of the items as the backpack window shows them, by item id, in the framework list's
/// language; English where that language has no name for an item.
/// </summary>
public static class ItemNames
{
    public static string Get(string itemId)
    {
        var language = KivametTranslateConts._Language;
        if (TextTables.HasColumn(language) && Find(language, itemId) is { } own) return own;
        return Find(TextTables.English, itemId) ?? "";
    }

    private static string? Find(string language, string itemId)
    {
        foreach (var (id, name) in TextTables.Table(TextTables.ItemNames, language))
            if (id == itemId) return name;
        return null;
    }
}

using System.Text.RegularExpressions;
using Engine;

namespace Game;

/// <summary>Which item ids the game knows: an id is a catalogue key when its template exists.</summary>
public static partial class ItemCatalogue
{
    [GeneratedRegex("^[A-Za-z0-9_\\-]+\\z")]
    private static partial Regex SafeId();

    /// <summary>Item ids coming from outside (save text, server, peers) pass only as known catalogue keys.</summary>
    public static bool IsKnownItem(string? id) => IsItemIdForm(id) && Resources.Exists(Objects._GetPathObject(id!));

    /// <summary>Whether the text has the form of an item id (letters, digits, "_" and "-"), known to this build or not.</summary>
    public static bool IsItemIdForm(string? id) => !string.IsNullOrEmpty(id) && SafeId().IsMatch(id);
}

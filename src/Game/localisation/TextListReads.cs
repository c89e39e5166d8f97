using Engine;

namespace Game;

/// <summary>
/// Safe reads of a text list by id. Ids come from scene and template data, so a bad one must not
/// take the caller down: it reads "empty" and is logged once per list and id.
/// </summary>
internal sealed class TextListReads(string listName)
{
    private readonly HashSet<int> _logged = new();

    internal string Get(IReadOnlyList<string> list, int id)
    {
        if ((uint)id < (uint)list.Count) return list[id];
        if (_logged.Add(id))
        {
            if (list.Count == 0) Debug.LogWarning($"{listName}: text {id} read before the list was built; reads \"empty\"");
            else Debug.LogWarning($"{listName}: text id {id} is outside the list (0..{list.Count - 1}); reads \"empty\"");
        }
        return TextTables.Empty;
    }

    /// <summary>Lets the next bad read of each id be logged again (tests).</summary>
    internal void ForgetLogged() => _logged.Clear();
}

using Engine;

namespace Game;

/// <summary>
/// One list of texts by id, built from one table in the chosen language: English first, the chosen
/// language's rows over them. Ids come from scene and template data, so a bad one must not take the
/// caller down: it reads "empty" and is logged once per list and id.
/// </summary>
internal sealed class TextList(string listName, string folder, int slots)
{
    private readonly HashSet<int> _logged = new();

    /// <summary>The texts by id; empty until built, replaced as a whole on a rebuild.</summary>
    internal IReadOnlyList<string> Texts { get; private set; } = [];

    /// <summary>True once built for the current language; the languages window clears it.</summary>
    internal bool Built;

    /// <summary>The language the list was built in (after normalisation).</summary>
    internal string Language = "";

    /// <summary>Builds the list unless it is built already.</summary>
    internal void BuildOnce()
    {
        if (Built) return;
        Build();
        Built = true;
    }

    internal void Build()
    {
        Language = TextTables.ChooseLanguage(Kivamet._Language, Application.SystemLanguage);
        Texts = Array.AsReadOnly(TextTables.BuildList(folder, slots, Language));
    }

    internal string Get(int id)
    {
        if ((uint)id < (uint)Texts.Count) return Texts[id];
        if (_logged.Add(id))
        {
            if (Texts.Count == 0) Debug.LogWarning($"{listName}: text {id} read before the list was built; reads \"empty\"");
            else Debug.LogWarning($"{listName}: text id {id} is outside the list (0..{Texts.Count - 1}); reads \"empty\"");
        }
        return TextTables.Empty;
    }
}

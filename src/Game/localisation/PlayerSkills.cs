namespace Game;

/// <summary>
/// The player's skill values as the game server reports them, and the display name of each skill
/// key in the language of the framework's text list.
/// </summary>
public class PlayerSkills : Engine.Component
{
    /// <summary>The keys that have names, in display-name order; the server may report others.</summary>
    public static readonly IReadOnlyList<string> NamedKeys =
    [
        "damagecount", "crafter", "herbalism", "driving", "carjacking",
        "miner", "defense", "navigation", "leaderboard", "gardening",
    ];

    /// <summary>True once the server's statistics reply was applied; the online manager clears it when it starts.</summary>
    public static bool isGet;

    /// <summary>Game time of the last statistics request.</summary>
    public static float timerIntervalGet;

    /// <summary>The values by key in the order the keys were first added; null until the first write.</summary>
    public static OrderedDictionary<string, int>? skills;

    /// <summary>Display names by key in the current language, refilled by <see cref="SetLang"/>.</summary>
    public static readonly Dictionary<string, string> _SkillTranslate = new(StringComparer.Ordinal);

    /// <summary>Sets a key's value, adding the key at the end when it is new.</summary>
    public static void AddOrUpdateSkill(string skillName, int value)
    {
        skills ??= new OrderedDictionary<string, int>(StringComparer.Ordinal);
        skills[skillName] = value;
    }

    /// <summary>The key's value, or 0 when there are no values yet or the key is unknown.</summary>
    public static float GetSkillValue(string skillName)
        => skills is not null && skills.TryGetValue(skillName, out var v) ? v : 0f;

    /// <summary>Refills the names: English, then the framework list's language over them when it has a column.</summary>
    public static void SetLang()
    {
        _SkillTranslate.Clear();
        Fill(TextTables.English);
        var language = KivametTranslateConts._Language;
        if (TextTables.HasColumn(language)) Fill(language);
    }

    private static void Fill(string language)
    {
        var names = TextTables.Table(TextTables.Skills, language);
        foreach (var key in NamedKeys)
        {
            foreach (var (k, name) in names)
            {
                if (k == key) { _SkillTranslate[key] = name; break; }
            }
        }
    }

    /// <summary>The display name of a key, or "!" followed by the key when it has none.</summary>
    public static string GetTranslate(string nameSkillT)
        => _SkillTranslate.TryGetValue(nameSkillT, out var name) ? name : "!" + nameSkillT;

    internal static void _ResetStatics()
    {
        isGet = false;
        timerIntervalGet = 0f;
        skills = null;
        _SkillTranslate.Clear();
    }
}

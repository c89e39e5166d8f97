using Engine;

namespace Game;

/// <summary>
/// The framework's texts (menus, windows, shop, backpack, online mode, notices) by text id, built once
/// per process and again after a language change. Read through <see cref="Get"/>.
/// </summary>
public class KivametTranslateConts : Component
{
    /// <summary>Ids 0 to 300.</summary>
    public const int Slots = 301;

    // a fresh list is the default, written once, in the reset below
    private static TextList _list = New();
    private static TextList New() => new(nameof(KivametTranslateConts), TextTables.Framework, Slots);

    /// <summary>The texts by id; empty until built, replaced as a whole on a rebuild (fetch it anew for each read).</summary>
    public static IReadOnlyList<string> _Translate => _list.Texts;

    /// <summary>True once the list is built for the current language; the languages window clears it.</summary>
    public static bool initialization { get => _list.Built; set => _list.Built = value; }

    /// <summary>The language the list was built in (after normalisation).</summary>
    public static string _Language { get => _list.Language; set => _list.Language = value; }

    public void _Initialization() => _list.BuildOnce();

    public static void _TranslateTexLoad() => _list.Build();

    /// <summary>The text of an id; an id outside the list (or a read before the build) gives "empty".</summary>
    public static string Get(int id) => _list.Get(id);

    internal static void _ResetStatics() => _list = New();
}

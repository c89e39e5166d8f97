using Engine;
using System.Diagnostics.CodeAnalysis;

namespace Game;

/// <summary>
/// This game's own texts (quest hints, mode descriptions, the achievement title) by text id, built
/// once per process and again after a language change. Read through <see cref="Get"/>.
/// </summary>
public class Translate : Component
{
    // the statics' defaults are written once, in the reset below
    static Translate() => _ResetStatics();

    /// <summary>Ids 0 to 200.</summary>
    public const int Slots = 201;

    internal static readonly TextListReads Reads = new(nameof(Translate));

    /// <summary>The texts by id; empty until built, replaced as a whole on a rebuild (fetch it anew for each read).</summary>
    public static IReadOnlyList<string> _Translate { get; private set; }

    /// <summary>True once the list is built for the current language; the languages window clears it.</summary>
    public static bool initialization;

    /// <summary>The language the list was built in (after normalisation).</summary>
    public static string _Language;

    /// <summary>Builds the list unless it is built already.</summary>
    public void _Initialization()
    {
        if (initialization) return;
        _TranslateLoad();
        initialization = true;
    }

    /// <summary>Chooses the language and writes the texts: English first, the chosen language's over them.</summary>
    public static void _TranslateLoad()
    {
        _Language = TextTables.ChooseLanguage(Kivamet._Language, Application.SystemLanguage);
        _Translate = Array.AsReadOnly(TextTables.BuildList(TextTables.GameTexts, Slots, _Language));
    }

    /// <summary>The text of an id; an id outside the list (or a read before the build) gives "empty".</summary>
    public static string Get(int id) => Reads.Get(_Translate, id);

    [MemberNotNull(nameof(_Translate), nameof(_Language))]
    internal static void _ResetStatics()
    {
        _Translate = [];
        initialization = false;
        _Language = "";
        Reads.ForgetLogged();
    }
}

using Engine;

namespace Game.Tests.Localisation;

/// <summary>A fresh process per test (the shared base) with the text lists plugged into the start-up.</summary>
public abstract class LocalisationTest : GameTest
{
    protected LocalisationTest()
    {
        // another test may have unplugged the seams; registration is idempotent
        LocalisationBoot.Register();
    }

    /// <summary>What the languages window does to the lists.</summary>
    protected static void ClearLists()
    {
        KivametTranslateConts.initialization = false;
        Translate.initialization = false;
    }

    /// <summary>What a scene's start-up does with the lists, on a fresh bootstrap object.</summary>
    protected static void StartUp() => LocalisationBoot.AttachTextLists(new GameObject("bootstrap"));

    /// <summary>Builds both lists for a device language and an optional explicit choice.</summary>
    protected static void BuildFor(string systemLanguage, string chosen = "")
    {
        Application.SystemLanguageOverride = systemLanguage;
        Kivamet._Language = chosen;
        ClearLists();
        StartUp();
    }

    /// <summary>Framework ids that every language defines.</summary>
    protected static IEnumerable<int> FrameworkIds => Enumerable.Range(0, 205).Where(i => i != 114);

    /// <summary>Game ids that every language defines.</summary>
    protected static IEnumerable<int> GameIds => Enumerable.Range(0, 24);
}

using Engine;

namespace Game;

/// <summary>Plugs the text lists into the start-up of the game state.</summary>
public static class LocalisationBoot
{
    /// <summary>Sets the start-up seams; safe to call again.</summary>
    public static void Register()
    {
        GameServices.AttachTextLists = AttachTextLists;
        GameServices.FrameworkTextLookup = KivametTranslateConts.Get;
    }

    /// <summary>What a scene's start-up does with the lists: the game's list first, then the framework's.</summary>
    public static void AttachTextLists(GameObject bootstrap)
    {
        bootstrap.AddComponent<Translate>()._Initialization();
        bootstrap.AddComponent<KivametTranslateConts>()._Initialization();
    }

    /// <summary>Back to the state of a fresh process (tests); parsed tables stay cached, they never change.</summary>
    internal static void _ResetStatics()
    {
        KivametTranslateConts._ResetStatics();
        Translate._ResetStatics();
        PlayerSkills._ResetStatics();
    }
}

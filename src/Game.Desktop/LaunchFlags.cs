using Engine;

namespace Game.Desktop;

/// <summary>What the command line hands to the game before its first scene is built.</summary>
public static class LaunchFlags
{
    /// <summary>The --language value (a language name as the system reports it), or none for the system language.</summary>
    public static string? LanguageFlag;

    /// <summary>"desktop" by default; "mobile" with --mobile (phone layout, touches from the mouse).</summary>
    public static string DeviceKind = "desktop";

    /// <summary>Hands the flags to the game's global state; called after the host exists and before the first scene loads.</summary>
    public static void ApplyToGame()
    {
        // the flag stands in for the system language, not for a pick in the languages window: the
        // lists then normalise it as they do the system's ("ChineseSimplified" reads the Chinese texts)
        if (LanguageFlag is not null) Application.SystemLanguageOverride = LanguageFlag;
        Kivamet._Device = DeviceKind;
    }
}

using Engine;

namespace Game.Desktop;

/// <summary>What the command line hands to the game before its first scene is built.</summary>
public static class LaunchFlags
{
    /// <summary>The --language value (one of the fifteen language names), or none for the saved or system language.</summary>
    public static string? LanguageFlag;

    /// <summary>"desktop" by default; "mobile" with --mobile (phone layout, touches from the mouse).</summary>
    public static string DeviceKind = "desktop";

    /// <summary>Hands the flags to the game's global state; called after the host exists and before the first scene loads.</summary>
    public static void ApplyToGame()
    {
        if (LanguageFlag is not null)
        {
            // the flag stands in for the device language too, so a first start picks it as well
            Application.SystemLanguageOverride = LanguageFlag;
            Kivamet._Language = LanguageFlag;
        }
        Kivamet._Device = DeviceKind;
    }
}

namespace Game;

/// <summary>Where the text lists learn the player's explicit language choice ("" = the system language).</summary>
internal static class ChosenLanguage
{
    // stand-in until the global game state lands
    internal static string Explicit = "";
}

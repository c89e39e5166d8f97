using Engine;

namespace Game;

/// <summary>Registers the game's scenes and resource templates with the engine; the hosts call it once.</summary>
public static class GameBoot
{
    private static bool _registered;

    /// <summary>The scene the game opens with.</summary>
    public const string FirstScene = "Policy";

    public static void Register()
    {
        if (_registered) return;
        _registered = true;
        CoreTemplates.Register();
        LocalisationBoot.Register();
        ItemsBoot.Register();
        SceneManager.Register(FirstScene, _ => new GameObject("PolicyPlaceholder"));
    }
}

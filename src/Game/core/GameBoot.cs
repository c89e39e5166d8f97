using Engine;

namespace Game;

/// <summary>Registers the game's scenes and resource templates with the engine; the hosts call it once.</summary>
public static class GameBoot
{
    private static bool _registered;

    /// <summary>The scene the game opens with.</summary>
    public const string FirstScene = "Policy";

    /// <summary>The game's named layers (the engine's built-ins occupy 0 to 5).</summary>
    public static void DefineLayers()
    {
        Layers.Define(8, "Player");
        Layers.Define(9, "Skins");
        Layers.Define(10, "FX");
        Layers.Define(11, "BotEnemy");
    }

    public static void Register()
    {
        if (_registered) return;
        _registered = true;
        DefineLayers();
        CoreTemplates.Register();
        LocalisationBoot.Register();
        ItemsBoot.Register();
        CharactersBoot.Register();
        BehavioursBoot.Register();
        RoadBoot.Register();
        WorldBoot.Register();
        ServicesBoot.Register();
        OnlineBoot.Register();
        EconomyBoot.Register();
    }
}

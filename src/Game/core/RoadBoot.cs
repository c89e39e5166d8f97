using Engine;

namespace Game;

/// <summary>The scenes of the road and the templates of its windows.</summary>
public static class RoadBoot
{
    public static void Register()
    {
        SceneManager.Register("Policy", _ => Bootstrap("Policy", menu: true).AddComponent<PolicyController>());
        SceneManager.Register("Main", _ => Bootstrap("Main", menu: true).AddComponent<MainSceneController>());
        SceneManager.Register("GameMode", _ => Bootstrap("GameMode", menu: true).AddComponent<GameModeKivamet>());
        SceneManager.Register("GameOver", _ => Bootstrap("GameOver", menu: true).AddComponent<ControllerGameOver>());
        SceneManager.Register("Win", _ => Bootstrap("Win", menu: true).AddComponent<ControllerSceneWin>());
        RoadTemplates.Register();
    }

    /// <summary>The scene's bootstrap object: menus and sequences start the game state, world scenes a level.</summary>
    private static GameObject Bootstrap(string scene, bool menu)
    {
        var go = new GameObject(scene + "Scene");
        if (menu) go.AddComponent<LoadPromo>(); else go.AddComponent<LoadGame>();
        ServicesBoot.PlaceAds(scene, go);
        return go;
    }

    /// <summary>Back to the state of a fresh process (tests).</summary>
    internal static void _ResetStatics()
    {
        Policy._ResetStatics();
        MainSceneController._LoadOnce = false;
        ControllerSceneWin._moneyWin = 0;
        CanvasSetup.instance = null;
        MessageBook._ResetStatics();
        CanvasMessageReward._ResetStatics();
        MessageCodeButtons.instance = null;
        GlobalVolume.instance = null;
        GlobalVolumeWebGL.instance = null;
    }
}

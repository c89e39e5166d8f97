namespace Game;

/// <summary>
/// Puts every static of the game back to its start value, so that each test runs as a fresh process.
/// Subsystems add their own reset here (one line each).
/// </summary>
public static class GameTestState
{
    public static void ResetAll()
    {
        // the engine's run state first: the game's defaults read the version and the language from it
        Engine.Application.ResetForTests();
        GameSettings.Reload();
        Engine.DataFolderLock.ReleaseAll();

        Kivamet._ResetStatics();
        LoadGame._ResetStatics();
        HtmlPlugin._ResetStatics();
        EventManager.instance = null;
        PrefabS.instance = null;
        Message._ResetStatics();

        SetupMain._ResetDefaults();
        SetupWeb._ResetDefaults();
        SetupObjects._ResetDefaults();
        SetupRecipes._ResetStatics();
        SetupTrader._ResetStatics();
        SetupAchivments._ResetStatics();

        BehavioursBoot._ResetStatics();
        Dialogs._isShowDialog = false;
        WebManager._ResetStatics();
        WebSocketClient._ResetStatics();
        WebPlayersManager._ResetStatics();
        OnlineBoot._ResetStatics();
        CanvasMoreLogins.instance = null;
        MySkin._ResetStatics();
        CanvasControll._ResetStatics();
        CharactersBoot._ResetStatics();
        FFunc._ResetStatics();
        RoadBoot._ResetStatics();
        LocalisationBoot._ResetStatics();
        ItemsBoot.ResetStatics();
        WorldBoot._ResetStatics();
        ServicesBoot.ResetStatics();
        EconomyBoot.ResetStatics();
        LookShops._ResetStatics();
        ClanBaseCity._ResetStatics();
    }
}

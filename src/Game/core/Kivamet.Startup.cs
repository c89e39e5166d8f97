using Engine;
using System.Diagnostics.CodeAnalysis;

namespace Game;

public partial class Kivamet
{
    // the statics' defaults are written once, in the reset below
    static Kivamet() => _ResetStatics();

    /// <summary>
    /// Builds this scene's services on the bootstrap's object and, once per process, the global
    /// lists and the loaded save. A bootstrap calls it right after adding the component; the
    /// engine's own start call afterwards does nothing.
    /// </summary>
    public void _Initialization()
    {
        if (initializationLocal) return;
        initializationLocal = true;

        GameObject.AddComponent<EventManager>()._Initialization();
        GameServices.AttachTextLists?.Invoke(GameObject);
        GameObject.AddComponent<PrefabS>()._Initialization();
        GameObject.AddComponent<DetectModelsSteps>()._Initialization();
        SetupAchivments.Initializate();

        if (initialization) return;
        InitGlobalData();
        GameServices.LoadSavedGame?.Invoke();
        initialization = true;
        // Closing the desktop window would otherwise lose what changed since the last window close.
        Application.Quitting -= SaveOnQuit;
        Application.Quitting += SaveOnQuit;
    }

    private static void SaveOnQuit()
    {
        if (initialization) GameServices.SaveGame?.Invoke();
    }

    /// <summary>Creates the process-wide lists.</summary>
    public static void InitGlobalData()
    {
        _BackPack = new List<BackPacks>();
        _SkinDictionary = new List<SkinClasses>();
        _HatDictionary = new List<HatClasses>();
        _MaskDictionary = new List<MaskClasses>();
        _HairDictionary = new List<HairClasses>();
        _Pets = new List<PetClass>();
        _BotsOnScene = new List<Bots>();
        _openedWindows = new List<GameObject>();
        SetupRecipes.Initializate();
    }

    protected override void Start() => _Initialization();

    protected override void OnDestroy()
    {
        _BotsOnScene?.Clear();
    }

    /// <summary>Puts every static of this class back to its default (tests).</summary>
    [MemberNotNull(nameof(_GameMode), nameof(_openedWindows), nameof(_NickNamePlayer), nameof(_ClanNamePlayer), nameof(_ClanRolePlayer), nameof(_StatePlayer), nameof(_Language), nameof(_Device))]
    internal static void _ResetStatics()
    {
        initialization = false;
        _Canvas = null;
        _GameMode = "norm";
        _GamePause = false;
        _AutoShoot = false;
        _PostGraphics = false;
        _FPSGraphics = false;
        _FPSController = null;
        _Achivments = null;
        _BackPack = null;
        _Pets = null;
        _SkinDictionary = null;
        _HatDictionary = null;
        _MaskDictionary = null;
        _HairDictionary = null;
        _BotsOnScene = null;
        _openedWindows = new List<GameObject>();
        _LevelPlayer = 0;
        _NickNamePlayer = "";
        _ClanIdPlayer = -1;
        _ClanNamePlayer = "";
        _ClanRolePlayer = "";
        _Volume = 1f;
        _VolumeMusic = 1f;
        _changeLevelUp = true;
        _Money = 0;
        _Lifes = 0;
        _LifesFull = 0;
        _Food = 100;
        _Water = 100;
        _StatePlayer = "normal";
        _Setup_Sensitivity = 1f;
        _Language = "";
        _ClickUiTime = 0f;
        _Device = "mobile";
    }
}

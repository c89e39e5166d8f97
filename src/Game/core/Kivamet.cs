using Engine;

namespace Game;

/// <summary>
/// The global game state. Every field but <see cref="initializationLocal"/> is static and lives for the
/// process; the component itself is added by a scene's bootstrap and builds that scene's services.
/// </summary>
[ExecutionOrder(-1000)]
public partial class Kivamet : Component
{
    /// <summary>The once-per-process start-up (global lists, save load) has run; never cleared.</summary>
    public static bool initialization;

    /// <summary>This component's start-up already ran; a second call does nothing.</summary>
    public bool initializationLocal;

    /// <summary>The level's main canvas (parent of the backpack window and some notices).</summary>
    public static GameObject? _Canvas;

    /// <summary>Difficulty: "ghost", "easy", "norm" or "hard".</summary>
    public static string _GameMode;

    /// <summary>True while a modal window is open.</summary>
    public static bool _GamePause;

    public static bool _AutoShoot;
    public static bool _PostGraphics;
    public static bool _FPSGraphics;

    /// <summary>The local player controller, or none.</summary>
    public static FPSController? _FPSController;

    public static List<Achivments>? _Achivments;
    public static List<BackPacks>? _BackPack;
    public static List<PetClass>? _Pets;
    public static List<SkinClasses>? _SkinDictionary;
    public static List<HatClasses>? _HatDictionary;
    public static List<MaskClasses>? _MaskDictionary;
    public static List<HairClasses>? _HairDictionary;

    /// <summary>Every live character of the scene, the player included.</summary>
    public static List<Bots>? _BotsOnScene;

    /// <summary>The open modal windows; world interactions wait while it is not empty.</summary>
    public static List<GameObject> _openedWindows;

    public static int _LevelPlayer;
    public static string _NickNamePlayer;
    public static int _ClanIdPlayer;
    public static string _ClanNamePlayer;
    public static string _ClanRolePlayer;
    public static float _Volume;
    public static float _VolumeMusic;
    public static bool _changeLevelUp;

    /// <summary>The money count; change it only through <see cref="MoneyManager"/>.</summary>
    public static int _Money;

    public static int _Lifes;
    public static int _LifesFull;
    public static int _Food;
    public static int _Water;

    /// <summary>"normal", "dead", "win" or "hide".</summary>
    public static string _StatePlayer;

    public static float _Setup_Sensitivity;

    /// <summary>Chosen language name, "" for the system language; not saved.</summary>
    public static string _Language;

    /// <summary>Engine time of the last UI interaction.</summary>
    public static float _ClickUiTime;

    /// <summary>Device kind; nothing changes it on phones.</summary>
    public static string _Device;
}

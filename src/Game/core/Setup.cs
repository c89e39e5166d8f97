/*
 * Holds the game's configuration as static state: links, start scenes, server addresses, item
 * lists, recipes, car paths and mode names. SetupMain, SetupWeb and SetupObjects fill their fields
 * from a static constructor that calls _ResetDefaults, so the first access to each class sets its
 * values, and calling the method again puts them back. Recipes and achievements are built on
 * demand by Initializate, behind a flag that _ResetStatics clears. Most fields are public and
 * writable, so a change made at run time lasts until the next reset.
 */
using Engine;
using System.Diagnostics.CodeAnalysis;

namespace Game;

/// <summary>The framework's switches, start scenes, links and ad units.</summary>
public static class SetupMain
{
    public static string _linkYotube;
    public static string _linkDiscrod;
    public static string _linkTelegram;
    public static string _linkPolicy;
    /// <summary>Prefix of the store page address; the application's identifier follows it.</summary>
    public static string _linkStore;
    public static string _BannerYandex;
    public static string _InterYandex;
    public static string _RewadYandex;
    public static string _WebGL_namefilesave;
    /// <summary>Password of the encrypted save store.</summary>
    public static string _StorePassword;

    public static string _PathGame;
    public static List<string> _Languages;
    public static string _StartSceneMain;
    public static string _StartSceneGameMode;
    public static bool _dontShootMyBots;
    public static bool _AutoShootInMobile;
    public static bool _ShowMainLevels;
    public static int _IdTranslateDescGhost;
    public static int _IdTranslateDescEasy;
    public static int _IdTranslateDescNorm;
    public static int _IdTranslateDescHard;
    public static string pathServerBundle;
    public static bool _breakWeaponsZeroLifes;
    public static bool _considerMassBackPack;
    public static bool _SetupTabOther;
    public static bool _BackPackButtonSortShow;
    public static bool _BackPackButtonRewardShow;

    // the statics' defaults are written once, in the reset below
    static SetupMain() => _ResetDefaults();

    /// <summary>
    /// The attribute tells the compiler that these non-nullable fields are set on return, which
    /// lets the static constructor pass the null checks by only calling this method. A new
    /// non-nullable reference field needs both an assignment in the body and a name in this list.
    /// </summary>
    [MemberNotNull(nameof(_linkYotube), nameof(_linkDiscrod), nameof(_linkTelegram), nameof(_linkPolicy), nameof(_linkStore), nameof(_BannerYandex), nameof(_InterYandex), nameof(_RewadYandex), nameof(_WebGL_namefilesave), nameof(_StorePassword), nameof(_PathGame), nameof(_Languages), nameof(_StartSceneMain), nameof(_StartSceneGameMode), nameof(pathServerBundle))]
    internal static void _ResetDefaults()
    {
        // Links and ad units name an operator's services: no value is built in, the settings file gives them.
        _linkYotube = GameSettings.Get("linkVideo", "");
        _linkDiscrod = GameSettings.Get("linkCommunity", "");
        _linkTelegram = GameSettings.Get("linkNews", "");
        _linkPolicy = GameSettings.Get("linkPolicy", "");
        _linkStore = GameSettings.Get("linkStore", "");
        _BannerYandex = GameSettings.Get("adUnitBanner", "");
        _InterYandex = GameSettings.Get("adUnitInterstitial", "");
        _RewadYandex = GameSettings.Get("adUnitRewarded", "");
        // This setting has a usable file name as its default, where the links and ad units above
        // default to an empty string.
        _WebGL_namefilesave = GameSettings.Get("webSaveFileName", "save.dat");
        _StorePassword = GameSettings.Get("storePassword", "Tupelak902");

        // The folders in SetupObjects spell out this prefix themselves, so changing it here does
        // not move them.
        _PathGame = "__Matrel/";
        // A new list is made on each reset, which drops run-time edits; code that kept a reference
        // to the earlier list goes on seeing the earlier one.
        _Languages = new List<string>
        {
            "English", "Russian", "Turkish", "Spanish", "Portuguese", "Arabic",
            "German", "French", "Italian", "Indonesian", "Polish",
        };
        _StartSceneMain = "GameMode";
        _StartSceneGameMode = "Promo";
        _dontShootMyBots = true;
        _AutoShootInMobile = false;
        _ShowMainLevels = false;
        // Ids 13 to 16 follow the order ghost, easy, norm, hard of GameModeStates. Id 12, just
        // before them, is taken by the achievement in SetupAchivments.
        _IdTranslateDescGhost = 13;
        _IdTranslateDescEasy = 14;
        _IdTranslateDescNorm = 15;
        _IdTranslateDescHard = 16;
        pathServerBundle = GameSettings.Get("pathServerBundle", "");
        _breakWeaponsZeroLifes = false;
        _considerMassBackPack = false;
        _SetupTabOther = false;
        _BackPackButtonSortShow = false;
        _BackPackButtonRewardShow = true;
    }
}

/// <summary>The online settings.</summary>
public static class SetupWeb
{
    public static Dictionary<string, string> _Servers;
    /// <summary>
    /// Holds a key of _Servers, not an address, so a new value must be one of that dictionary's
    /// keys.
    /// </summary>
    public static string _ServerSelect;
    public static string VersionGame;
    public static string secureKeyVK;
    public static bool DropObject;
    public static bool ChatIcon;
    public static bool SetupShowNickName;
    public static bool SetupShowChat;
    public static int countAchivmentsToSendBan;
    public static bool isMultiPlayerGame;

    // the statics' defaults are written once, in the reset below
    static SetupWeb() => _ResetDefaults();

    [MemberNotNull(nameof(_Servers), nameof(_ServerSelect), nameof(VersionGame), nameof(secureKeyVK))]
    internal static void _ResetDefaults()
    {
        _Servers = new Dictionary<string, string>(StringComparer.Ordinal)
        {
            ["1"] = "wss://" + GameSettings.Get("serverHost1", "localhost") + ":8082",
            ["2"] = "wss://" + GameSettings.Get("serverHost2", "localhost") + ":8082",
        };
        _ServerSelect = "1";
        // The underscore is part of the value, so a comparison with the bare application version
        // does not match.
        VersionGame = Application.Version + "_";
        secureKeyVK = "";
        // dropped bags are off unless the operator's settings turn them on
        DropObject = GameSettings.IsOn("dropObject");
        ChatIcon = GameSettings.IsOn("chatIcon");
        // Nickname and chat display start off whatever the settings say, unlike the two switches
        // above, which are read from them.
        SetupShowNickName = false;
        SetupShowChat = false;
        countAchivmentsToSendBan = 2;
        isMultiPlayerGame = false;
    }
}

/// <summary>An item whose template lies in another folder than "Objects/".</summary>
public sealed class ObjectsReplace
{
    public string _Name = "";
    public string _Path = "";
    /// <summary>
    /// Neither constructor sets this, so it is false for the entries that SetupObjects creates.
    /// </summary>
    public bool _AlwaysTake;

    public ObjectsReplace() { }
    public ObjectsReplace(string name, string path) { _Name = name; _Path = path; }
}

/// <summary>The item lists that differ from the usual item layout.</summary>
public static class SetupObjects
{
    public static List<ObjectsReplace> _ObjectsReplace;
    public static List<string> _ObjectsHelp;

    // the statics' defaults are written once, in the reset below
    static SetupObjects() => _ResetDefaults();

    [MemberNotNull(nameof(_ObjectsReplace), nameof(_ObjectsHelp))]
    internal static void _ResetDefaults()
    {
        // Each path is a folder ending in a slash, without the item's name.
        _ObjectsReplace = new List<ObjectsReplace>
        {
            new("dmAcid", "__Matrel/Objects/"),
            new("dmAccumulator", "__Matrel/Objects/"),
            new("dmAccumulatorBreak", "__Matrel/Objects/"),
            new("grPaperCode", "__Matrel/Objects/"),
        };
        // The four items of _ObjectsReplace appear here too, and SetupRecipes uses some of the
        // same ids. Nothing links the lists, so renaming an id means changing it in each of them.
        _ObjectsHelp = new List<string>
        {
            "dmAcid", "dmAccumulator", "dmAccumulatorBreak", "key_car0", "key_blue", "key_green",
            "crowbar", "axe", "electrical_tape", "conductive_wire", "hammer0", "grPaperCode",
        };
    }
}

/// <summary>A crafting recipe.</summary>
public sealed class SmeltingRecipe
{
    /// <summary>Item id to count, in insertion order.</summary>
    public List<KeyValuePair<string, int>> inputItems;
    public string outputItem;
    public int outputAmount;
    public float smeltTime;

    /// <summary>
    /// Keeps the caller's list rather than a copy, so later edits to that list change the recipe.
    /// </summary>
    public SmeltingRecipe(List<KeyValuePair<string, int>> inputItems, string outputItem, int outputAmount, float smeltTime)
    {
        this.inputItems = inputItems;
        this.outputItem = outputItem;
        this.outputAmount = outputAmount;
        this.smeltTime = smeltTime;
    }
}

public static class SetupRecipes
{
    public static bool initialization;
    /// <summary>
    /// Null until Initializate runs and again after _ResetStatics, so readers must call the former
    /// first or allow for null.
    /// </summary>
    public static List<SmeltingRecipe>? Recipes;

    public static void Initializate()
    {
        // A repeated call leaves the present list alone, including any changes made to it since.
        if (initialization) return;
        initialization = true;
        // The one recipe takes three dmAcid and one each of three other items, six in all, and
        // gives one dmAccumulator with a smeltTime of 5.
        Recipes = new List<SmeltingRecipe>
        {
            new(new List<KeyValuePair<string, int>>
            {
                new("dmAcid", 3), new("dmAccumulatorBreak", 1), new("electrical_tape", 1), new("conductive_wire", 1),
            }, "dmAccumulator", 1, 5f),
        };
    }

    /// <summary>
    /// Both fields must be cleared together: with Recipes null and the flag still set, Initializate
    /// would return early and leave the list null.
    /// </summary>
    internal static void _ResetStatics()
    {
        initialization = false;
        Recipes = null;
    }
}

/// <summary>
/// One stock entry tied to a level; both lists start empty rather than null, so they can be added
/// to at once.
/// </summary>
public sealed class SetupTraderConfig
{
    public int Level;
    public List<string> Items = new();
    public List<string> RandomItems = new();
}

/// <summary>The trader's stock table; nothing fills or reads it in play.</summary>
public static class SetupTrader
{
    public static List<SetupTraderConfig> _Config = new();

    /// <summary>
    /// Replaces the table instead of adding to it, so repeated calls still leave a single level 0
    /// entry, with RandomItems empty.
    /// </summary>
    public static void _Initialization()
    {
        _Config = new List<SetupTraderConfig> { new() { Level = 0, Items = new List<string> { "apple" } } };
    }

    internal static void _ResetStatics() => _Config = new List<SetupTraderConfig>();
}

/// <summary>Car name to car template.</summary>
public static class SetupTransport
{
    /// <summary>
    /// The match is exact and case-sensitive. Any other name, such as "car7" or "Car0", and null
    /// too, gives an empty string instead of an exception, so callers must check for it before
    /// loading.
    /// </summary>
    public static string GetPath(string nameTransport) => nameTransport switch
    {
        "car0" => "__Pashtel/Transport/car0",
        "car1" => "__Pashtel/Transport/car1",
        "car2" => "__Pashtel/Transport/car2",
        "car3" => "__Pashtel/Transport/car3",
        "car4" => "__Pashtel/Transport/car4",
        "car5" => "__Pashtel/Transport/car5",
        "car6" => "__Pashtel/Transport/car6",
        _ => "",
    };
}

public static class SetupAchivments
{
    public static bool initialization;

    public static void Initializate()
    {
        if (initialization) return;
        initialization = true;
        // The list lives in Kivamet, not here, and is replaced whole, so progress held in the
        // previous list's entries is not carried over.
        Kivamet._Achivments = new List<Achivments>
        {
            new() { _IDtask = 0, _IDtranslate = 12, _CountMax = 1, _Stars = 0, _Completed = false, _Count = 0, _Hidden = false },
        };
    }

    /// <summary>
    /// Clears only the flag and leaves Kivamet._Achivments as it is; the next Initializate replaces
    /// that list.
    /// </summary>
    internal static void _ResetStatics() => initialization = false;
}

/// <summary>The four game modes, the values of <see cref="Kivamet._GameMode"/>.</summary>
public static class GameModeStates
{
    public const string _Ghost = "ghost";
    public const string _Easy = "easy";
    public const string _Norm = "norm";
    public const string _Hard = "hard";
}

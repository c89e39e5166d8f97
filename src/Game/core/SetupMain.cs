/*
 * Keeps the game's main switches, links, start scenes and language list in public static fields.
 * The static constructor runs _ResetDefaults on first access, which takes the links, ad units,
 * save values and bundle path from GameSettings and the rest from constants. Settings are read
 * only at that moment, so a later change to them shows up here only after another _ResetDefaults
 * call, which also discards values assigned at run time.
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
    /// Lists the reference fields that the method leaves non-null, so the compiler accepts a static
    /// constructor that assigns nothing itself. Keep it in step with the body when adding or
    /// removing such a field.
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
        _WebGL_namefilesave = GameSettings.Get("webSaveFileName", "save.dat");
        _StorePassword = GameSettings.Get("storePassword", "Tupelak902");

        _PathGame = "__Matrel/";
        // Built anew on each call, so languages added or removed at run time do not survive a
        // reset.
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
        // The four mode descriptions use consecutive translation ids, from 13 for ghost to 16 for
        // hard; moving one in the translation table means changing its number here.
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


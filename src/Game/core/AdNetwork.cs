using System.Collections;
using Engine;

namespace Game;

// The game's own ad network: it runs on this machine and never goes to a network. Its ads are
// house advertisements for the game's modes, drawn by the game as UI (a banner strip and a full-screen
// card with a countdown and a close button). Loads finish after a short wait, or fail when the
// setting "adsFailLoads" is "true", so every path of the back-end can be seen. Events are raised
// from routines of the component that owns the ad, so they arrive on the main thread and stop with it.

/// <summary>Settings and small helpers of the offline ad network.</summary>
public static class AdNetwork
{
    /// <summary>Seconds from a load request to its loaded or failed event.</summary>
    public const float LoadSeconds = 0.5f;
    /// <summary>Seconds an interstitial runs before it may be closed.</summary>
    public const float InterstitialSeconds = 3f;
    /// <summary>Seconds a rewarded ad runs before the reward is earned.</summary>
    public const float RewardedSeconds = 5f;
    public const string FailMessage = "no ad available (adsFailLoads is on)";

    /// <summary>The setting that makes every load fail.</summary>
    public static bool FailLoads => GameSettings.IsOn("adsFailLoads");

    /// <summary>The consent flag last passed by a back-end.</summary>
    public static bool UserConsent { get; private set; }

    public static void SetUserConsent(bool consent) => UserConsent = consent;

    /// <summary>Screen pixels to density-independent units (the desktop counts 160 dpi).</summary>
    public static int ConvertPixelsToDp(int pixels) => pixels;

    /// <summary>The sticky banner's size for a width: at most 560 wide, centred, so the corners stay the game's.</summary>
    public static (int Width, int Height) StickySize(int widthDp) => (Math.Min(widthDp, 560), 50);

    internal static IEnumerator AfterLoad(Action loaded, Action<string> failed)
    {
        yield return new WaitForSeconds(LoadSeconds);
        if (FailLoads) failed(FailMessage);
        else loaded();
    }

    /// <summary>A house advertisement: one of the game's modes and its description.</summary>
    internal static (string Title, string Text) HouseAd()
    {
        (int Mode, int Desc)[] modes =
        {
            (35, SetupMain._IdTranslateDescGhost), (17, SetupMain._IdTranslateDescEasy),
            (36, SetupMain._IdTranslateDescNorm), (37, SetupMain._IdTranslateDescHard),
        };
        var pick = modes[Rand.Range(0, modes.Length)];
        return (OwnTexts.Format("AdTitle", RoadServices.FrameworkText(pick.Mode)), RoadServices.GameText(pick.Desc));
    }
}

public enum AdPosition { BottomCenter }

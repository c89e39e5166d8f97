using Engine;

namespace Game;

/// <summary>The menus' service windows, the ads, the sprite cache and the scene bundles: templates, placement, reset.</summary>
public static class ServicesBoot
{
    /// <summary>The ad facade's flags of each scene that shows ads.</summary>
    public static readonly IReadOnlyDictionary<string, (bool Banner, bool Interstitial, bool Reward)> AdScenes =
        new Dictionary<string, (bool, bool, bool)>(StringComparer.Ordinal)
        {
            ["Main"] = (true, true, false),
            ["Game"] = (false, true, true),
            ["Win"] = (false, true, true),
            ["GameOver"] = (false, true, false),
        };

    public static void Register() => ServiceTemplates.Register();

    /// <summary>Puts the scene's ad facade on its bootstrap object when the scene shows ads.</summary>
    public static void PlaceAds(string scene, GameObject bootstrap)
    {
        if (!AdScenes.TryGetValue(scene, out var flags)) return;
        var ads = bootstrap.AddComponent<ADSKivamet>();
        ads.showBanner = flags.Banner;
        ads.showInterstitial = flags.Interstitial;
        ads.showReward = flags.Reward;
    }

    internal static void ResetStatics()
    {
        ADSKivamet._ResetStatics();
        GiftKivamet._ResetStatics();
        GiftKivametCustom._ResetStatics();
        CanvasReward._ResetStatics();
        CanvasRate._DontShow = false;
        AdNetwork.SetUserConsent(false);
        AssetCacheManager._ResetStatics();
        SceneBundleLoader._ResetStatics();
        HttpFetch._ResetStatics();
    }
}

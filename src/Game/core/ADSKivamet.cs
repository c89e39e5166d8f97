using System.Collections;
using Engine;

namespace Game;

/// <summary>
/// The one way to the ads: decides whether an ad may be asked for, covers the screen while it
/// opens, removes the banner for an interstitial, and grants the chosen reward when a rewarded
/// ad reports it. One per scene that shows ads; the flags are the scene's.
/// </summary>
public class ADSKivamet : Component
{
    // the statics' defaults are written once, in the reset below
    static ADSKivamet() => _ResetStatics();

    /// <summary>The facade that started last; not cleared when it goes.</summary>
    public static ADSKivamet? instance;
    public static bool _StateInternet;
    public static bool _LoadingDestroy;
    public static int RewardNumber;
    public static int RewardNumberCustom;
    public static string? RewardDesc;

    public bool showBanner;
    public bool showInterstitial;
    public bool showReward;
    public bool moreInterstitials;
    public bool cheaterLoading;
    public bool testAdmob;

    public ClassAD? _ClassAD;
    public GameObject? _Loading;
    public bool _AppPause;

    protected override void Start()
    {
        instance = this;
        if (!GameObject.GetComponent<GiftKivamet>()) AddComponent<GiftKivamet>();
        if (!GameObject.GetComponent<GiftKivametCustom>()) AddComponent<GiftKivametCustom>();
        // a back-end placed with the facade is kept
        if (_StateInternet && !_ClassAD) Initialization();
        StartRoutine(TestInternet());
        if (cheaterLoading) BuildStartCover();
    }

    /// <summary>Makes the back-end; only at start, so a facade that started offline has none.</summary>
    internal void Initialization()
    {
        ClassAD back = testAdmob ? AddComponent<ADSadmob>() : AddComponent<ADSyandex>();
        back.showBanner = showBanner;
        back.showInterstitial = showInterstitial;
        back.showReward = showReward;
        back.moreInterstitials = moreInterstitials;
        _ClassAD = back;
    }

    private IEnumerator TestInternet()
    {
        yield return new WaitForSeconds(0.1f);
        _StateInternet = Application.InternetReachable;
    }

    private bool Ready => _StateInternet && _ClassAD;

    public bool _GetStateInterstitial() => Ready && _ClassAD!._GetStateInterstitial();

    public void _Destroybanner()
    {
        if (Ready) _ClassAD!._DestroybannerAD();
    }

    public void _ShowInter()
    {
        if (!_GetStateInterstitial()) return;
        BuildAdLoading();
        StartRoutine(ShowAfterWait(() => { if (_ClassAD) _ClassAD!._ShowInterstitial(); }));
        _Destroybanner();
    }

    /// <summary>Shows a rewarded ad, or the not-ready overlay. True when an ad is on its way to the screen.</summary>
    public bool _ShowReward()
    {
        if (!Ready) return false;
        if (!_ClassAD!._GetStateRewardAD())
        {
            BuildOverlay("RewardNO").AddComponent<DestroyADsimple>();
            return false;
        }
        BuildAdLoading();
        StartRoutine(ShowAfterWait(() => { if (_ClassAD) _ClassAD!._ShowRewardAD(); }));
        return true;
    }

    private static IEnumerator ShowAfterWait(Action show)
    {
        yield return new WaitForSeconds(0.3f);
        show();
    }

    /// <summary>The back-end's reward event: grants once the game is in the foreground again.</summary>
    public void _GetReward()
    {
        _LoadingDestroy = true;
        StartRoutine(GrantWhenBack());
    }

    private IEnumerator GrantWhenBack()
    {
        while (_AppPause) yield return null;
        if (RewardNumber != -1 && GiftKivamet.instance) GiftKivamet.instance!._GetReward();
        if (RewardNumberCustom != -1 && GiftKivametCustom.instance) GiftKivametCustom.instance!._GetReward();
    }

    protected override void OnApplicationPause(bool paused) => _AppPause = paused;

    protected override void OnDestroy()
    {
        if (_StateInternet && _ClassAD) _ClassAD!._OnDestroyADS();
    }

    private void BuildAdLoading()
    {
        if (_Loading || !Ready) return;
        _LoadingDestroy = false;
        _Loading = BuildOverlay("Load");
        _Loading.AddComponent<DestroyAD>();
    }

    private void BuildStartCover()
    {
        if (!_StateInternet) return;
        BuildOverlay("Load").AddComponent<DestroyLoadingInter>();
    }

    /// <summary>A black screen layer at sort order 99 that takes every click, with the loading picture.</summary>
    internal static GameObject BuildOverlay(string name)
    {
        var go = new GameObject(name);
        var canvas = go.AddComponent<Canvas>();
        canvas.SortOrder = 99;
        canvas.BlocksInput = true;
        var rt = RectTransform.Of(go);
        rt.Stretch();
        var img = go.AddComponent<Image>();
        img.Color = new Color(0, 0, 0, 1);
        img.RaycastTarget = true;
        var child = new GameObject("LoadingImage");
        child.Transform.SetParent(go.Transform, false);
        var crt = RectTransform.Of(child);
        crt.AnchorMin = crt.AnchorMax = crt.Pivot = new Vector2(0.5f, 0.5f);
        crt.SizeDelta = new Vector2(100, 100);
        crt.AnchoredPosition = Vector2.Zero;
        var pic = child.AddComponent<Image>();
        pic.Sprite = SpriteTemplates.Loading;
        pic.Color = new Color(1, 1, 1, 1);
        return go;
    }

    internal static void _ResetStatics()
    {
        instance = null;
        _StateInternet = true;
        _LoadingDestroy = false;
        RewardNumber = -1;
        RewardNumberCustom = -1;
        RewardDesc = null;
    }

    /// <summary>
    /// How a screen offers a reward: stores the number and description and opens the offer window;
    /// the offering object (may be none) goes once the ad is shown.
    /// </summary>
    public static GameObject? OfferReward(int number, string description, GameObject? offering)
    {
        RewardNumber = number;
        RewardDesc = description;
        var go = Resources.Spawn(CanvasReward.PathTemplate);
        if (go)
        {
            var w = go!.GetComponent<CanvasReward>();
            if (w) w!._Offering = offering;
        }
        return go;
    }
}

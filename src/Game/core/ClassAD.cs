using Engine;

namespace Game;

/// <summary>The back-end contract of the ad facade; the base does nothing and has nothing ready.</summary>
public class ClassAD : Component
{
    public bool showBanner;
    public bool showInterstitial;
    public bool showReward;
    public bool moreInterstitials;

    public virtual void _ShowInterstitial() { }
    public virtual bool _GetStateInterstitial() => false;
    public virtual void _ShowRewardAD() { }
    public virtual bool _GetStateRewardAD() => false;
    public virtual void _OnDestroyADS() { }
    public virtual void _DestroybannerAD() { }
}

/// <summary>The empty back-end: nothing is ever ready.</summary>
public class ADSadmob : ClassAD
{
}

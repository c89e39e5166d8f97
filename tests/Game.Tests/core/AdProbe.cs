using Engine;

namespace Game.Tests.Core;

/// <summary>An ad facade whose back-end always has an interstitial ready and counts the asks.</summary>
public sealed class AdProbe : ClassAD
{
    /// <summary>Interstitials asked for (each ask of the facade checks readiness once).</summary>
    public int Asked;
    public int Shown;

    public override bool _GetStateInterstitial()
    {
        Asked++;
        return true;
    }

    public override void _ShowInterstitial() => Shown++;

    /// <summary>Places the probe and its facade in the current scene; the facade starts next frame.</summary>
    public static AdProbe Install()
    {
        var go = new GameObject("AdsProbe");
        var probe = go.AddComponent<AdProbe>();
        go.AddComponent<ADSKivamet>()._ClassAD = probe;
        return probe;
    }
}

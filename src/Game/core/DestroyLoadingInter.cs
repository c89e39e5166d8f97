using Engine;

namespace Game;

/// <summary>The start-up cover's timer: until an interstitial is ready (at least 1 s), at most 10 s.</summary>
public class DestroyLoadingInter : Component
{
    public float _TimeLeft = 10f;
    public float _TimeLife;

    protected override void Update()
    {
        _TimeLeft -= Time.DeltaTime;
        _TimeLife += Time.DeltaTime;
        bool ready = ADSKivamet.instance && ADSKivamet.instance!._GetStateInterstitial();
        if (_TimeLeft > 0f && !(ready && _TimeLife >= 1f)) return;
        GameObject.SetActive(false);
        Destroy(GameObject);
    }
}

using Engine;

namespace Game;

/// <summary>
/// Opens the buy window in the market room, hands the stall a sample page after the window's wait and
/// selects its second offer, the way a player would click it.
/// </summary>
public class MarketRoomShow : Component
{
    private float _at = -1f;
    private bool _fed;

    protected override void Update()
    {
        if (_at < 0f)
        {
            if (!ObjectBazarSellBuy.instance) return;
            Resources.Spawn(CanvasBazarBuy.PathWindow, Vector3.Zero, Quaternion.Identity);
            _at = Time.Now + CanvasBazarBuy.PageDelay + 0.3f;
            return;
        }
        if (Time.Now < _at) return;
        var window = CanvasBazarBuy.instance;
        if (!_fed)
        {
            _fed = true;
            if (ObjectBazarSellBuy.instance) ObjectBazarSellBuy.instance!.SyncData(MarketStall.SampleOffers);
            return;
        }
        if (window && window!._Content)
        {
            var rows = window._Content!.GetComponentsInChildren<CanvasBazarBuyItem>().Where(r => r.GameObject.ActiveSelf).ToList();
            if (rows.Count > 1) rows[1]._Click();
        }
        Destroy(GameObject);
    }
}

using Engine;

namespace Game;

/// <summary>The zone in front of a trader: the player walking in opens the trader window, one of its own at a time.</summary>
public class EnterTrader : Component
{
    public List<string> itemsTrade = new();
    public List<string> itemsBuy = new();
    public int _PriceModificator = Trader.DefaultModificator;
    private Trader? _Trader;

    /// <summary>The window this zone opened, while it lives.</summary>
    public Trader? Window => _Trader ? _Trader : null;

    protected override void OnTriggerEnter(Collider other)
    {
        if (other.GameObject.Tag != "Player" || _Trader) return;
        var template = Resources.Load(Trader.PathWindow);
        if (!template) return;
        var go = Instantiate(template!);
        var w = go.GetComponent<Trader>();
        if (!w) return;
        w!.itemsTrade = new List<string>(itemsTrade);
        w.itemsBuy = new List<string>(itemsBuy);
        w._PriceModificator = _PriceModificator;
        _Trader = w;
        RoadServices.ReleasePlayerInput();
    }
}

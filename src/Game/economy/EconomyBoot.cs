using Engine;

namespace Game;

/// <summary>Registers the economy's templates (places, windows, the market, the looks) and its rooms.</summary>
public static class EconomyBoot
{
    public static void Register()
    {
        EconomyTemplates.Register();
        MarketTemplates.Register();
        MarketStall.Register();
        EconomyRoom.Register();
        LookTemplates.Register();
        LookShops.Register();
    }

    /// <summary>The economy windows' statics back to their start values.</summary>
    public static void ResetStatics()
    {
        Trader.instance = null;
        CanvasKeshBank._ResetStatics();
        CanvasKeshWarehouse._ResetStatics();
        CanvasBuyCar.instance = null;
        MarketStall.ResetStatics();
    }
}

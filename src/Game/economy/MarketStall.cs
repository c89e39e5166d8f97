using Engine;

namespace Game;

/// <summary>
/// The market stall's ids, its room and its statics; the stall and its two windows are built by
/// <see cref="MarketTemplates"/>, and scenes place the stall as <see cref="MarketTemplates.PathStall"/>.
/// </summary>
public static class MarketStall
{
    /// <summary>The stall's object id in the online city; the server sends its answers to it.</summary>
    public const int CityStallId = 7001;
    public const string RoomScene = "MarketRoom";

    public static void Register()
    {
        // the room is resources/scenes/MarketRoom.json; its buy window opens at once and, with no
        // server to ask, shows a canned first page once the page request's wait is over
        SceneFiles.Register(RoomScene);
    }

    public static void ResetStatics()
    {
        ObjectBazarSellBuy._ResetStatics();
        CanvasBazar.instance = null;
        CanvasBazarBuy.instance = null;
    }

    /// <summary>What a server would answer for the first page: a few offers, three pages in all.</summary>
    public const string SampleOffers =
        "{\"action\":\"products\",\"items\":[" +
        "{\"id\":905,\"name\":\"apple\",\"count\":6,\"price\":45,\"life\":10000}," +
        "{\"id\":904,\"name\":\"knife0\",\"count\":1,\"price\":380,\"life\":7200}," +
        "{\"id\":903,\"name\":\"burger01\",\"count\":2,\"price\":90,\"life\":10000}," +
        "{\"id\":902,\"name\":\"axe\",\"count\":1,\"price\":1250,\"life\":4550}," +
        "{\"id\":901,\"name\":\"med_bint_0\",\"count\":3,\"price\":150,\"life\":10000}],\"totalPages\":3}";
}

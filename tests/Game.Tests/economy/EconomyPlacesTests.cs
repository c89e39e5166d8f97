/*
 * Checks that the car stands, counter windows and trader of the loaded city match the shared
 * economy data. Each test starts from LoadCity, which runs the scene for one second and returns
 * the player. The window and trader tests then move that player with WalkInto and read the global
 * state the visit leaves behind.
 */
using Engine;
using Protocol;

namespace Game.Tests.Economy;

public class EconomyPlacesTests : GameTest
{
    private FPSController LoadCity()
    {
        Host.LoadScene(OnlineBoot.City);
        Host.RunFor(1f);
        Assert.True(Kivamet._FPSController, "no player in the city");
        return Kivamet._FPSController!;
    }

    private void WalkInto(FPSController player, Component place)
    {
        // The player lands one unit below the place's own position, and the 0.3 s run gives the
        // place frames in which to react.
        player.Transform.Position = place.Transform.Position - new Vector3(0f, 1f, 0f);
        Host.RunFor(0.3f);
    }

    [Fact]
    public void The_city_sells_every_car_of_the_servers_table_at_its_price()
    {
        LoadCity();
        var stands = EngineObject.FindObjectsOfType<CarBuyInteractable>().Where(s => !s.GameObject.IsTemplate).ToList();
        // Both sides are sorted by name, so scene order does not matter, but a missing, extra or
        // doubled stand fails.
        Assert.Equal(CarPrices.Table.OrderBy(p => p.Key).Select(p => (p.Key, (int)p.Value)),
            stands.Select(s => (s._NameCar, s._Price)).OrderBy(p => p.Item1));
        Assert.All(stands, s => Assert.True(s._Car));
    }

    [Theory]
    [InlineData(CanvasKeshBank.PathWindow)]
    [InlineData(CanvasKeshWarehouse.PathWindow)]
    [InlineData(OvenOreo.PathTemplate)]
    public void Walking_up_to_a_counter_in_the_city_opens_its_window(string window)
    {
        var player = LoadCity();
        var zone = EngineObject.FindObjectsOfType<WindowZone>().Single(z => !z.GameObject.IsTemplate && z.Path == window);
        WalkInto(player, zone);
        var opened = Assert.Single(Kivamet._openedWindows);
        Assert.Equal(window, opened.TemplatePath);
        // The oven is the one window whose build list is checked too.
        if (window == OvenOreo.PathTemplate) Assert.Equal(new[] { "dmAccumulator" }, opened.GetComponent<OvenOreo>()!.itemsBuild);
    }

    [Fact]
    public void The_city_trader_deals_in_the_shop_rooms_lists()
    {
        var player = LoadCity();
        var trader = EngineObject.FindObjectsOfType<EnterTrader>().Single(t => !t.GameObject.IsTemplate);
        Assert.Equal(EconomyPlaces.TraderSells, trader.itemsTrade);
        WalkInto(player, trader);
        Assert.True(Trader.instance);
    }
}

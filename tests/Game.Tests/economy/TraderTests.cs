/*
 * Exercises the trader: a trigger zone around the player opens a window that lists what the trader
 * sells and what it buys back from the backpack. Each test fills the backpack and the purse,
 * places a zone on the player, lets it open, then selects rows and calls or clicks sell and buy.
 * Results are read from the rows, the money, the backpack and the saved file. The backpack should
 * be filled before the window opens, because the tests rely on the rows built at that moment.
 */
using Engine;
using Game.Tests.Items;

namespace Game.Tests.Economy;

public class TraderTests : WorldObjectsTest
{
    // items priced for the tests: (price of the template, units it stands for)
    private static readonly (string Id, int Price, int Count)[] Priced =
    {
        ("t_hundred", 100, 1), ("t_tenthree", 10, 3), ("t_one", 1, 1), ("t_nocount", 50, 0),
    };

    /// <summary>
    /// Registers a template for each priced item, so that prices and unit counts are known to the
    /// tests and do not hang on the game's own items.
    /// </summary>
    public TraderTests()
    {
        foreach (var (id, price, count) in Priced)
        {
            string item = id;
            int p = price, n = count;
            Resources.Register("Objects/" + item, () =>
            {
                var go = new GameObject(item);
                var o = go.AddComponent<Objects>();
                o._Name = item;
                o.price = p;
                o._Count = n;
                return go;
            });
        }
        // the zone opens for a body tagged as the player
        Player.GameObject.Tag = CharacterTags.Player;
        Player.GameObject.AddComponent<SphereCollider>().Radius = 0.3f;
    }

    /// <summary>
    /// Puts the zone right on the player, so it triggers on the following frames without any
    /// movement. With no lists given, the first offer is t_hundred and the second t_tenthree, an
    /// order the tests index into.
    /// </summary>
    private EnterTrader Zone(int modificator = 90, string[]? sells = null, string[]? buys = null)
    {
        var go = new GameObject("Zone");
        go.Transform.Position = Player.Transform.Position;
        var box = go.AddComponent<BoxCollider>();
        box.Size = new Vector3(3, 3, 3);
        box.IsTrigger = true;
        var z = go.AddComponent<EnterTrader>();
        z._PriceModificator = modificator;
        z.itemsTrade = new List<string>(sells ?? new[] { "t_hundred", "t_tenthree" });
        z.itemsBuy = new List<string>(buys ?? new[] { "t_hundred", "t_tenthree", "t_one" });
        return z;
    }

    /// <summary>
    /// The wait lets the trigger notice the player. The zone must not be entered or left by the
    /// test before this call.
    /// </summary>
    private Trader Open(EnterTrader z)
    {
        Host.RunFor(0.1f);
        Assert.True(z.Window, "the zone did not open the trader");
        return z.Window!;
    }

    private static TraderItem[] PlayerRows(Trader t) =>
        t._PlayerTransform!.Children.Select(c => c.GameObject.GetComponent<TraderItem>()!).ToArray();

    private static TradeItemTrader[] Offers(Trader t) =>
        t._TraderTransform!.Children.Select(c => c.GameObject.GetComponent<TradeItemTrader>()!).ToArray();

    /// <summary>
    /// The offer is price / count, cut down to a whole number, and the buy-back takes the
    /// percentage of the uncut quotient before truncating. So 250 / 10 at 50 gives 12.5 and pays
    /// 12, while 1 / 1 at 90 gives 0.9 and pays nothing.
    /// </summary>
    [Theory]
    [InlineData(100, 1, 90, 100, 90)]
    [InlineData(10, 3, 90, 3, 2)]   // 10 / 3 / 100 x 90 is 2.9999998 in single precision
    [InlineData(1, 1, 90, 1, 0)]
    [InlineData(250, 10, 50, 25, 12)]
    [InlineData(100, 1, 100, 100, 100)]
    public void Prices_are_worked_out_in_single_precision_and_truncated(int price, int count, int mod, int offer, int buyBack)
    {
        Assert.Equal(offer, Trader.OfferPrice(price, count));
        Assert.Equal(buyBack, Trader.BuyBackPrice(price, count, mod));
    }

    [Fact]
    public void The_zone_opens_one_window_of_its_own_a_modificator_of_0_is_90_and_rows_show_offers_and_buy_backs()
    {
        BackPackService._AddItem("t_tenthree", 4, true, 10000);
        BackPackService._AddItem("apple", 2, true, 10000);      // not bought by this trader
        var z = Zone(modificator: 0);
        var t = Open(z);
        Assert.Equal(90, t._PriceModificator);
        Assert.Same(t, Trader.instance);
        Assert.Contains(t.GameObject, Kivamet._openedWindows);
        Assert.True(Kivamet._GamePause);
        // The template price of 10 covers three units, so a single one is offered at 10 / 3 cut to
        // 3. The row below pays 2 for each of the 4 held.
        Assert.Equal(new[] { ("t_hundred", "100"), ("t_tenthree", "3") }, Offers(t).Select(o => (o._Name, o._Text!.Value)));
        var rows = PlayerRows(t);
        Assert.Equal(new[] { ("t_tenthree", "2", "4") }, rows.Select(r => (r._Name, r._Text!.Value, r._TextCount!.Value)));

        // still inside: no second window
        Host.RunFor(0.5f);
        Assert.Single(EngineObject.FindObjectsOfType<Trader>().Where(x => !x.GameObject.IsTemplate));

        t._Close();
        // The player still stands in the zone here, so this also shows that closing does not make
        // the zone open a new window by itself.
        Host.RunFor(0.2f);
        Assert.Null(Trader.instance);
        Assert.Empty(Kivamet._openedWindows);
        Assert.False(Kivamet._GamePause);
        // walking in again opens a new one
        Player.Transform.Position += new Vector3(10, 0, 0);
        // Frames must run while the player is outside. Moving away and back within one frame would
        // leave the zone without an exit to notice, and it would not open again.
        Host.RunFor(0.2f);
        Player.Transform.Position -= new Vector3(10, 0, 0);
        Host.RunFor(0.2f);
        Assert.True(z.Window);
        Assert.NotSame(t, z.Window);
    }

    /// <summary>
    /// A count of zero would make the unit price a division by zero. The item is skipped on both
    /// sides, the other offer stays, and the log names the item.
    /// </summary>
    [Fact]
    public void A_template_standing_for_no_units_gets_neither_an_offer_nor_a_buy_back_row()
    {
        BackPackService._AddItem("t_nocount", 1, true, 10000);
        var t = Open(Zone(sells: new[] { "t_nocount", "t_hundred" }, buys: new[] { "t_nocount" }));
        Assert.Equal(new[] { "t_hundred" }, Offers(t).Select(o => o._Name));
        Assert.Empty(PlayerRows(t));
        Assert.Contains(Debug.Recent, l => l.Text.Contains("t_nocount"));
    }

    [Fact]
    public void Selling_pays_one_unit_at_a_time_and_the_last_unit_clears_the_row_and_the_selection()
    {
        BackPackService._AddItem("t_hundred", 2, true, 10000);
        MoneyManager._SetMoney(5);
        int coins = Played(Trader.PathCoin);
        int moneyEvents = 0;
        // Listening starts after the purse was set to 5, so only the two sales are counted.
        EventManager.StartListening("changeMoney", _ => moneyEvents++);
        var t = Open(Zone());
        PlayerRows(t)[0]._Click();
        Assert.Equal("Quantity: 2. ", t._TextPlayerSelect!.Value);

        Ui.Click("ButtonSell");
        // One unit of 100 is bought back at 90, so 5 becomes 95 and the second sale makes it 185.
        // The selection survives the first sale because a unit is left.
        Assert.Equal(95, MoneyManager._GetMoney());
        Assert.Equal("t_hundredx1", Backpack());
        Assert.Equal("Quantity: 1. ", t._TextPlayerSelect.Value);
        Assert.Equal("1", PlayerRows(t)[0]._TextCount!.Value);

        Ui.Click("ButtonSell");
        // Gives the removal of the last row a frame to take effect before the rows are counted.
        Host.Step();
        Assert.Equal(185, MoneyManager._GetMoney());
        Assert.Equal("", Backpack());
        Assert.Empty(PlayerRows(t));
        Assert.Null(t._TraderItemSelect);
        Assert.Equal("", t._TextPlayerSelect.Value);
        Assert.Equal(Color.Black, t._ImagePlayer!.Color);
        Assert.Equal(2, moneyEvents);
        Assert.Equal(coins + 2, Played(Trader.PathCoin));
    }

    [Fact]
    public void A_unit_gone_from_the_backpack_under_the_open_window_is_not_paid_for()
    {
        BackPackService._AddItem("t_hundred", 1, true, 10000);
        var t = Open(Zone());
        PlayerRows(t)[0]._Click();
        // Empties the backpack behind the window's back while the row stays selected. Selling must
        // check the backpack itself and not the number on the row, pay nothing and drop the
        // selection.
        BackPackService._DeleteAllItems();
        t._Sell();
        Assert.Equal(0, MoneyManager._GetMoney());
        Assert.Null(t._TraderItemSelect);
    }

    [Fact]
    public void Without_a_selection_sell_and_buy_show_one_notice_at_a_time()
    {
        MoneyManager._SetMoney(1000);
        var t = Open(Zone());
        t._Sell();
        t._Buy();
        Assert.Equal(1, Notices(94));
        Assert.Equal(1000, MoneyManager._GetMoney());
        // Whether or not the first notice has gone by now, the next attempt must again leave
        // exactly one on screen.
        Host.RunFor(2.5f);
        t._Buy();
        Assert.Equal(1, Notices(94));
    }

    [Fact]
    public void Buying_raises_a_held_entry_by_one_or_adds_a_stacked_entry_and_needs_the_full_price()
    {
        BackPackService._AddItem("t_tenthree", 1, true, 4000);
        // 103 is just enough for one t_tenthree at 3 and one t_hundred at 100, which leaves 0 for
        // the third attempt.
        MoneyManager._SetMoney(103);
        var t = Open(Zone());
        int pickUps = SoundsPlayed(Objects.PathItemSound);

        Offers(t)[1]._Click();
        t._Buy();
        // The held entry grows and keeps its wear of 4000, although the new unit would otherwise
        // come at 10000. No second entry is made and no pick-up sound plays.
        Assert.Equal("t_tenthreex2", Backpack());
        Assert.Equal(4000, Kivamet._BackPack![0]._Lifes);
        Assert.Equal(100, MoneyManager._GetMoney());
        Assert.Equal(pickUps, SoundsPlayed(Objects.PathItemSound));
        Assert.Equal("2", PlayerRows(t)[0]._TextCount!.Value);

        Offers(t)[0]._Click();
        t._Buy();
        Assert.Equal("t_tenthreex2 t_hundredx1", Backpack());
        Assert.Equal(10000, Kivamet._BackPack![1]._Lifes);
        Assert.Equal(0, MoneyManager._GetMoney());

        // The offer is still selected, so this attempt fails for lack of money alone. Nothing is
        // added, and the notice for a missing selection stays away.
        t._Buy();
        Assert.Equal("t_tenthreex2 t_hundredx1", Backpack());
        Assert.Equal(0, Notices(94));
    }

    [Fact]
    public void Closing_saves_and_tells_the_backpack_button()
    {
        var heard = new List<object?>();
        EventManager.StartListening(BackPackService.EventUpdateBackPack, heard.Add);
        var t = Open(Zone());
        BackPackService._AddItem("t_one", 1, true, 10000);
        // Forgets events raised by adding the item, so the list holds only what closing causes: a
        // single event without an argument.
        heard.Clear();
        InputFeed.Tap(KeyCode.Escape);
        Host.RunFrames(3);
        Assert.True(t.IsClosed);
        Assert.Equal(new object?[] { null }, heard);
        // Reads the stored text instead of the live backpack. Each saved entry begins with name,
        // count and wear, separated by colons.
        Assert.StartsWith("t_one:1:10000:", RawStore().GetString("_BackPack", ""));
    }
}

/*
 * Exercises the market's sell and buy windows around one stall whose traffic is captured instead
 * of reaching a server. A test opens a window, feeds the stall a JSON answer through SyncData,
 * clicks or calls the window's methods, and then reads the requests back through Market. The
 * stall, the capture and the counter of backpack events are set up afresh for each test case. Time
 * only moves when a test steps or runs the host, so delayed requests and closings appear after an
 * explicit wait. The order that matters is open, answer, select a row, refresh the connection
 * time, then sell or buy.
 */
using System.Text;
using System.Text.Json;
using Engine;
using Game.Tests.Items;
using Game.Tests.Online;
using Protocol;

namespace Game.Tests.Economy;

public class MarketWindowTests : WorldObjectsTest
{
    private const string Account = "and_marketeer";
    /// <summary>
    /// This id appears as "i" in the captured requests and is also the address an incoming answer
    /// needs. A message sent to Stall + 1 is used to show that an answer for another object is
    /// ignored.
    /// </summary>
    private const int Stall = 4242;
    private readonly OnlineCapture _online;
    private readonly ObjectBazarSellBuy _stall;
    /// <summary>
    /// Counts the backpack update event, which the tests expect exactly once for each window that
    /// closes, whether through a sale, a purchase or a key.
    /// </summary>
    private int _backPackUpdates;

    /// <summary>
    /// Sets the account and the stall up before any window opens, because requests carry both. The
    /// final step gives the new objects one frame before the test body runs.
    /// </summary>
    public MarketWindowTests()
    {
        // an item worth 25 a unit
        Resources.Register("Objects/t_quarter", () =>
        {
            var go = new GameObject("t_quarter");
            var o = go.AddComponent<Objects>();
            o._Name = "t_quarter";
            o.price = 25;
            return go;
        });
        _online = OnlineCapture.Start(Host, 7);
        WebManager.playerIdGlobal = Account;
        // far from the player, so its pads open nothing
        _stall = MarketTemplates.Stall(new Vector3(60f, 0f, 60f), Quaternion.Identity, Stall).GetComponent<ObjectBazarSellBuy>()!;
        EventManager.StartListening(BackPackService.EventUpdateBackPack, _ => _backPackUpdates++);
        Host.Step();
    }

    public override void Dispose()
    {
        _online.Dispose();
        base.Dispose();
    }

    /// <summary>
    /// Marks the connection as just heard from. Selling and buying refuse to send without a recent
    /// time here, so tests call this right before the action and set DateTime.MinValue to provoke
    /// the refusal.
    /// </summary>
    private static void Fresh() => WebManager.Ping = Time.UtcNow;

    /// <summary>
    /// Decodes the captured messages of type 11: byte 0 is the type, byte 1 the sub type, and UTF-8
    /// JSON runs from byte 2. The list covers everything since the capture started, so tests filter
    /// by sub type or skip what was sent earlier.
    /// </summary>
    private List<(byte Sub, JsonElement Body)> Market() =>
        _online.Sent(11).Select(m => (m[1], JsonDocument.Parse(Encoding.UTF8.GetString(m, 2, m.Length - 2)).RootElement)).ToList();

    /// <summary>
    /// Steps one frame after creating the window so that its start-up work, including the sell
    /// window's first request, is done before the caller looks.
    /// </summary>
    private T Open<T>(string path) where T : Component
    {
        var w = EngineObject.Instantiate(Resources.Load(path)!).GetComponent<T>()!;
        Host.Step();
        return w;
    }

    private CanvasBazar OpenSell() => Open<CanvasBazar>(CanvasBazar.PathWindow);
    private CanvasBazarBuy OpenBuy() => Open<CanvasBazarBuy>(CanvasBazarBuy.PathWindow);

    /// <summary>
    /// Builds the warehouse answer by plain string formatting. Item names are not escaped, so pass
    /// only ids without quotes or backslashes.
    /// </summary>
    private static string Entries(params (int Id, string Item, int Count, int Lifes)[] e) =>
        "{\"action\":\"warehouseProducts\",\"items\":[" +
        string.Join(",", e.Select(x => $"{{\"id\":{x.Id},\"object\":\"{x.Item}\",\"count\":{x.Count},\"lifes\":{x.Lifes}}}")) + "]}";

    /// <summary>
    /// Keeps active rows only, because the row template lives on as an inactive object and must not
    /// be counted as an entry.
    /// </summary>
    private static List<T> Rows<T>(GameObject? content) where T : Component =>
        content!.GetComponentsInChildren<T>().Where(r => r.GameObject.ActiveSelf).ToList();

    /// <summary>
    /// Answers with a single entry, always under warehouse id 5, and selects it. Single throws if
    /// the item is unknown, since such an entry gets no row.
    /// </summary>
    private CanvasBazarItem SellRow(CanvasBazar w, string item, int count)
    {
        _stall.SyncData(Entries((5, item, count, 10000)));
        var row = Rows<CanvasBazarItem>(w._Content).Single();
        row._Click();
        return row;
    }

    /// <summary>
    /// Worked through for 0.125 s and 8 frames: one step at once, then one on each of frames 4 to
    /// 8, from 0.5 s to 1 s, so 10 + 6 = 16. For 0.25 s and 10 frames: one at once, six on frames 2
    /// to 7, and three on each of frames 8 to 10, so 10 + 16 = 26.
    /// </summary>
    public static TheoryData<int, int, float, int, int> Holds => new()
    {
        // step, start price, frame time, frames held, price after the release
        { 1, 10, 0f, 0, 11 },          // let go before any frame saw it
        { 1, 10, 1f / 60f, 1, 11 },    // held one frame
        { 1, 10, 0.125f, 3, 11 },      // released before 0.5 s
        { 1, 10, 0.125f, 8, 16 },      // 1 s: the first step, then one a frame from 0.5 s
        { 1, 10, 0.25f, 10, 26 },      // 2.5 s: three a frame from 2 s
        { -1, 3, 0.25f, 10, 1 },       // minus never goes below 1
        { -1, 10, 0.125f, 2, 9 },
    };

    [Theory]
    [MemberData(nameof(Holds))]
    public void A_held_price_button_steps_once_then_every_frame_then_three_a_frame(int step, int start, float frame, int frames, int expected)
    {
        var w = OpenSell();
        w._PriceSell = start;
        if (step > 0) w._PriceObjectPlusDown(); else w._PriceObjectMinusDown();
        // Calls HoldFrame directly rather than stepping the host, so that each case controls the
        // exact frame time the thresholds are measured with.
        for (int i = 0; i < frames; i++) w.HoldFrame(frame);
        if (step > 0) w._PriceObjectPlusUp(); else w._PriceObjectMinusUp();
        // One more frame after the release shows that the button has stopped repeating. In the
        // case with no held frames it is also the only frame that runs, and the price must still
        // have moved by one.
        w.HoldFrame(frame);
        Assert.Equal(expected, w._PriceSell);
        Assert.Equal(expected.ToString(System.Globalization.CultureInfo.InvariantCulture), w._ObjectPrice!.Value);
    }

    [Fact]
    public void The_windows_price_buttons_step_while_pressed_and_a_long_minus_stops_at_one()
    {
        var w = OpenSell();
        SellRow(w, "t_quarter", 4);
        // Selecting the row fills in the starting price: 4 units at 25 each make 100.
        Assert.Equal(100, w._PriceSell);
        Assert.True(w._Controll!.ActiveSelf);
        Assert.Equal("4", w._ObjectCount!.Value);
        Ui.Press("ButtonPlus");
        Host.Step();
        Ui.Release();
        // The button is already up, so running on for 0.3 s must not add to the single step from
        // 100 to 101.
        Host.RunFor(0.3f);
        Assert.Equal(101, w._PriceSell);
        Ui.Press("ButtonMinus");
        Host.RunFor(3f);
        Ui.Release();
        Assert.Equal(1, w._PriceSell);
    }

    /// <summary>
    /// The product must be worked out without int overflow: 2,000,000 x 5,000 is 10,000,000,000,
    /// which is held to MaxPrice. Zero and negative products, such as 3 x -7 = -21, are raised to
    /// 1.
    /// </summary>
    [Theory]
    [InlineData(4, 25, 100)]
    [InlineData(1, 0, 1)]
    [InlineData(2_000_000, 5_000, MarketMessages.MaxPrice)]
    [InlineData(3, -7, 1)]
    public void The_asking_price_starts_at_count_times_price_within_the_allowed_prices(int count, int price, int expected) =>
        Assert.Equal(expected, CanvasBazar.DefaultPrice(count, price));

    [Fact]
    public void The_sell_window_asks_for_the_warehouse_and_shows_a_row_per_known_item_replacing_older_rows()
    {
        var w = OpenSell();
        var asked = Assert.Single(Market());
        Assert.Equal(MarketSub.WarehouseEntries, asked.Sub);
        // Compares the raw text, so the order of the properties matters as well as their values.
        Assert.Equal($"{{\"i\":{Stall},\"p\":\"{Account}\"}}", asked.Body.GetRawText());
        Assert.False(w._Controll!.ActiveSelf);
        _stall.SyncData(Entries((5, "apple", 3, 10000), (6, "no_such_item", 1, 10000), (7, "axe", 1, 4567)));
        // The same answer comes twice, so rows that were appended instead of replaced would show
        // up as four. Entry 6 has no known item and is left out, and 4567 becomes 45%, cut off
        // rather than rounded to 46%.
        _stall.SyncData(Entries((5, "apple", 3, 10000), (6, "no_such_item", 1, 10000), (7, "axe", 1, 4567)));
        var rows = Rows<CanvasBazarItem>(w._Content);
        Assert.Equal(new[] { (5, "apple", "100%"), (7, "axe", "45%") }, rows.Select(r => (r._idWarehouse, r._objectNameWarehouse, r._Lifes!.Value)));
        Assert.False(w._DefaultItem!.ActiveSelf);
    }

    /// <summary>
    /// The limit is strict: at 30 hours 48 - 30 = 18 are left, at exactly 48 the sale is still
    /// refused with 0 left, and 49 is the first age here that passes.
    /// </summary>
    [Theory]
    [InlineData(30, "18")]
    [InlineData(48, "0")]
    [InlineData(49, null)]
    public void Selling_needs_an_account_older_than_48_hours(int age, string? hoursLeft)
    {
        WebManager.playerAgeHours = age;
        var w = OpenSell();
        SellRow(w, "apple", 2);
        // Set after the row is selected, because selecting writes the starting price and would
        // overwrite the 77.
        w._PriceSell = 77;
        Fresh();
        w._SellObject();
        Host.Step();
        var listings = Market().Where(m => m.Sub == MarketSub.List).ToList();
        if (hoursLeft != null)
        {
            Assert.Empty(listings);
            Assert.Equal(1, NoticesOf(RoadServices.FrameworkText(199).Replace("{0}", hoursLeft)));
            Assert.True(CanvasBazar.instance);
            return;
        }
        // The listing names the warehouse id 5 from SellRow and the price of 77. No item name or
        // count is sent.
        Assert.Equal($"{{\"i\":{Stall},\"p\":\"{Account}\",\"n\":5,\"x\":77}}", Assert.Single(listings).Body.GetRawText());
        Assert.False(CanvasBazar.instance);
        Assert.Equal(1, _backPackUpdates);
    }

    [Fact]
    public void Nothing_is_sent_without_a_selection_or_without_a_fresh_connection()
    {
        WebManager.playerAgeHours = 100;
        var sell = OpenSell();
        Fresh();
        sell._SellObject();
        SellRow(sell, "apple", 1);
        WebManager.Ping = DateTime.MinValue;
        sell._SellObject();
        // Exactly one notice shows that only the stale connection raised it. The earlier attempt
        // without a selection was refused without this text.
        Assert.Equal(1, Notices(181));
        sell._Close();
        Host.Step();
        var buy = OpenBuy();
        Fresh();
        buy._Buy();
        Assert.True(CanvasBazarBuy.instance);
        // Opening the sell window has already sent its warehouse request, so the check looks for
        // listing and buying messages instead of an empty capture.
        Assert.DoesNotContain(Market(), m => m.Sub is MarketSub.List or MarketSub.Buy);
    }

    [Fact]
    public void The_buy_window_asks_for_page_one_after_a_second_and_shows_the_answer()
    {
        var w = OpenBuy();
        // The filters are set after opening and still reach the request, because it goes out only
        // about a second later: nothing at 0.8 s, one message by 1.2 s.
        w._FilterProducts = new List<string> { "apple", "axe" };
        w._FilterProductsIgnore = new List<string> { "knife0" };
        Assert.True(w.blockScreen!.ActiveSelf);
        Host.RunFor(0.8f);
        Assert.Empty(Market());
        Host.RunFor(0.4f);
        Assert.Equal($"{{\"i\":{Stall},\"p\":1,\"f\":[\"apple\",\"axe\"],\"s\":[\"knife0\"]}}", Assert.Single(Market()).Body.GetRawText());
        _stall.SyncData(MarketStall.SampleOffers.Replace("\"burger01\"", "\"no_such_item\""));
        Assert.False(w.blockScreen.ActiveSelf);
        Assert.Equal("1/3", w._Pages!.Value);
        var rows = Rows<CanvasBazarBuyItem>(w._Content);
        // Renaming one item to an unknown one removes its row without disturbing the others. With
        // the unchanged sample, offer 902 sits at index 3; here it has moved up to index 2.
        Assert.Equal(new[] { 905, 904, 902, 901 }, rows.Select(r => r._IdTrade));
        Assert.Equal(("1", "380", "72%"), (rows[1]._Count!.Value, rows[1]._Price!.Value, rows[1]._Lifes!.Value));
    }

    /// <summary>
    /// The page is held between 1 and the total. "Next" on page 3 of 3 asks for 3 again and "prev"
    /// on page 1 asks for 1 again, so a click at either end works as a refresh.
    /// </summary>
    [Theory]
    [InlineData(3, 3, "next", 3)]
    [InlineData(3, 1, "prev", 1)]
    [InlineData(3, 1, "next", 2)]
    [InlineData(1, 1, "next", 1)]
    [InlineData(3, 3, "prev", 2)]
    public void Paging_stays_within_one_and_the_last_page_and_asks_again_even_when_it_stays(int pages, int at, string button, int asked)
    {
        var w = OpenBuy();
        Host.RunFor(1.2f);
        _stall.SyncData($"{{\"action\":\"products\",\"items\":[],\"totalPages\":{pages}}}");
        for (int i = 1; i < at; i++) w._PageNext();
        // Lets the request caused by the setup paging go out before messages are counted.
        // Otherwise it would mix with the one that the tested click produces.
        Host.RunFor(1.2f);
        int before = Market().Count;
        Ui.Click(button == "next" ? "ButtonNext" : "ButtonPrev");
        Assert.True(w.blockScreen!.ActiveSelf);
        Host.RunFor(1.2f);
        var sent = Market().Skip(before).ToList();
        Assert.Equal(asked, Assert.Single(sent).Body.GetProperty("p").GetInt32());
        Assert.Equal(asked, w.PageCurrent);
    }

    [Fact]
    public void A_selected_offer_is_bought_by_its_id_and_the_window_closes()
    {
        var w = OpenBuy();
        Host.RunFor(1.2f);
        _stall.SyncData(MarketStall.SampleOffers);
        Assert.False(w._Controll!.ActiveSelf);
        // Index 3 of the unchanged sample is offer 902, the id expected in the purchase message
        // below.
        Rows<CanvasBazarBuyItem>(w._Content)[3]._Click();
        Assert.True(w._Controll.ActiveSelf);
        Assert.Equal(("1250", "1"), (w._PriceItem!.Value, w._CountItem!.Value));
        Fresh();
        Ui.Click("ButtonBuy");
        Host.Step();
        Assert.Equal($"{{\"i\":{Stall},\"p\":\"{Account}\",\"b\":902}}", Assert.Single(Market(), m => m.Sub == MarketSub.Buy).Body.GetRawText());
        Assert.False(CanvasBazarBuy.instance);
        Assert.False(Kivamet._GamePause);
        Assert.Equal(1, _backPackUpdates);
    }

    [Fact]
    public void A_purchase_refused_for_a_full_warehouse_says_so_on_screen()
    {
        var w = OpenBuy();
        Host.RunFor(1.2f);
        _stall.SyncData(MarketStall.SampleOffers);
        Rows<CanvasBazarBuyItem>(w._Content)[0]._Click();
        Fresh();
        Ui.Click("ButtonBuy");
        Host.Step();
        Assert.Single(Market(), m => m.Sub == MarketSub.Buy);
        // The refusal arrives after the purchase was sent, so it has to be shown through the stall
        // and not depend on the buy window.
        _stall.SyncData(MarketMessages.Notice(MarketMessages.NoSpaceWarehouse));
        // the notice types itself out
        Host.RunFor(2f);
        // Reads what is really visible: texts in active objects, leaving out templates, whose text
        // is never on screen.
        var shown = EngineObject.FindObjectsOfType<Text>().Where(t => t.GameObject.ActiveInHierarchy && !t.GameObject.IsTemplate).Select(t => t.Value).ToList();
        Assert.Contains("There is no free space in the warehouse", shown);
        Assert.DoesNotContain("Someone managed to buy this item before you!", shown);
    }

    /// <summary>
    /// Each answer is given once with no window and once with the buy window open, hence two
    /// notices. Both are still there after 3.7 s and gone 3 s later, which leaves time for the
    /// slide.
    /// </summary>
    [Theory]
    [InlineData(MarketMessages.ProductAdd, 197)]
    [InlineData(MarketMessages.ErrorProduct, 166)]
    [InlineData(MarketMessages.NoMoneyBank, 198)]
    [InlineData(MarketMessages.ProductBuy, 167)]
    [InlineData(MarketMessages.NoSpaceWarehouse, 189)]
    public void Each_outcome_is_a_four_second_notice_with_or_without_a_window(string action, int text)
    {
        _stall.SyncData(MarketMessages.Notice(action));
        OpenBuy();
        _stall.SyncData(MarketMessages.Notice(action));
        Assert.Equal(2, Notices(text));
        Host.RunFor(3.7f);
        Assert.Equal(2, Notices(text));
        // then it slides away
        Host.RunFor(3f);
        Assert.Equal(0, Notices(text));
    }

    [Fact]
    public void Answers_reach_the_stall_through_object_sync_and_lists_without_their_window_change_nothing()
    {
        new GameObject("WebManagers").AddComponent<WebObjectsManager>();
        Host.Step();
        // Of these three messages only the last may raise a notice: the first is addressed to
        // another object and the second carries an action the stall does not know.
        WebManager._GetData107(MarketMessages.ToStall(Stall + 1, MarketMessages.Notice(MarketMessages.ProductBuy)));
        WebManager._GetData107(MarketMessages.ToStall(Stall, "{\"action\":\"somethingElse\"}"));
        WebManager._GetData107(MarketMessages.ToStall(Stall, MarketMessages.Notice(MarketMessages.ProductBuy)));
        Host.RunFor(0.1f);
        Assert.Equal(1, Notices(167));

        var buy = OpenBuy();
        // A warehouse list belongs to the sell window. With only the buy window open it must add
        // no rows, nor lift the screen that blocks input while offers are awaited.
        WebManager._GetData107(MarketMessages.ToStall(Stall, Entries((5, "apple", 1, 10000))));
        Host.RunFor(0.1f);
        Assert.Empty(Rows<CanvasBazarBuyItem>(buy._Content));
        Assert.True(buy.blockScreen!.ActiveSelf);
        buy._Close();
        Host.Step();
        // An offer list arriving after the window was closed must not bring the window back.
        WebManager._GetData107(MarketMessages.ToStall(Stall, MarketStall.SampleOffers));
        Host.RunFor(0.1f);
        Assert.False(CanvasBazarBuy.instance);
    }

    [Theory]
    [InlineData(KeyCode.Q)]
    [InlineData(KeyCode.Escape)]
    public void Q_or_escape_closes_either_window_a_fifth_of_a_second_later(KeyCode key)
    {
        OpenSell();
        Ui.PressKey(key);
        // The window is still there after 0.1 s and gone by 0.3 s in total, which brackets the
        // fifth of a second that closing takes.
        Host.RunFor(0.1f);
        Assert.True(CanvasBazar.instance);
        Host.RunFor(0.2f);
        Assert.False(CanvasBazar.instance);
        OpenBuy();
        Ui.PressKey(key);
        Host.RunFor(0.3f);
        Assert.False(CanvasBazarBuy.instance);
        Assert.Equal(2, _backPackUpdates);
        Assert.DoesNotContain(EngineObject.FindObjectsOfType<ModalWindow>(), m => !m.IsClosed);
    }
}

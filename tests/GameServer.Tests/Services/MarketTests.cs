/*
 * Plays the market through the hub: sellers store items in the warehouse and list them for a
 * price, buyers pay from the bank, and the tests compare warehouses, offers, balances and ledger
 * afterwards. Use comes first, then Two, which makes the accounts old enough to sell. ListOne
 * takes an item from store to offer and returns the offer's id, which is not the warehouse entry's
 * id. Ask clears the peer and returns only the market answers to one request; Action shortens that
 * to the answer's name, or "" when nothing came back.
 */
using System.Text;
using System.Text.Json;
using GameServer.Services;
using GameServer.Tests.Rooms;
using GameServer.Tests.Storage;
using Protocol;

namespace GameServer.Tests.Services;

public sealed class MarketTests : IClassFixture<PostgresClassDatabase>, IDisposable
{
    /// <summary>
    /// The JSON bodies in the bad-listing and purchase cases spell these accounts and the stall
    /// number out, so change them together.
    /// </summary>
    private const string A = "and_alice_1";
    private const string B = "and_bob_2";
    private const string C = "and_carol_3";
    private const int Stall = 4242;
    private readonly PostgresClassDatabase _db;
    private HubFixture _f = null!;

    public MarketTests(PostgresClassDatabase db) => _db = db;

    private void Use(string engine) => _f = new HubFixture(engine, _db);

    public void Dispose() => _f?.Dispose();

    /// <summary>
    /// Shared by warehouse stores and bank deposits. Give each new deposit of an account a fresh n:
    /// with a used uid the bank sees a replay or a conflict and credits nothing.
    /// </summary>
    private static string Uid(string account, int n) => $"{account}_20261227120000{n:D3}_Mk{n % 10}Q1";

    /// <summary>The market answers one request brought to the stall; the stall id must come back.</summary>
    private List<JsonElement> Ask(FakePeer p, byte[] request)
    {
        p.Clear();
        _f.Send(p, request);
        var list = new List<JsonElement>();
        foreach (var m in p.OfKind(107))
        {
            // Fails on a frame that does not parse, so a malformed answer cannot pass as no
            // answer.
            Assert.True(MarketMessages.TryReadAnswer(m, out long stall, out var answer));
            Assert.Equal(Stall, stall);
            list.Add(answer);
        }
        return list;
    }

    /// <summary>
    /// "" means the request was dropped without a word, which differs from a refusal such as
    /// ErrorProduct. More than one answer fails the test.
    /// </summary>
    private string Action(FakePeer p, byte[] request)
    {
        var r = Ask(p, request);
        return r.Count == 0 ? "" : Assert.Single(r).GetProperty("action").GetString()!;
    }


    /// <summary>Players whose accounts are old enough to sell.</summary>
    private (FakePeer A, FakePeer B) Two()
    {
        var a = _f.Player(A);
        var b = _f.Player(B);
        // One hour over the 48 a seller needs. The clock moves after both have connected, because
        // an account that first appears later starts with no age; C, who joins afterwards in some
        // tests, only buys.
        _f.Time.Advance(TimeSpan.FromHours(49));
        return (a, b);
    }

    /// <summary>
    /// Takes the last entry of the list as the one just stored. If the store were refused, this
    /// would return an older entry's id, or throw on an empty warehouse.
    /// </summary>
    private long Store(FakePeer p, string account, string item, int count, int lifes, int n)
    {
        _f.Send(p, WarehouseMessages.StoreRequest(account, Uid(account, n), item, count, lifes));
        return Entries(p, account).Last().Id;
    }

    /// <summary>
    /// Reads the warehouse through the market's own request. It goes through Ask, so it clears the
    /// peer, and Single throws if the request is refused.
    /// </summary>
    private List<(long Id, string Item, long Count, long Lifes)> Entries(FakePeer p, string account) =>
        Ask(p, MarketMessages.WarehouseRequest(Stall, account)).Single().GetProperty("items").EnumerateArray()
            .Select(e => (e.GetProperty("id").GetInt64(), e.GetProperty("object").GetString()!, e.GetProperty("count").GetInt64(), e.GetProperty("lifes").GetInt64()))
            .ToList();

    /// <summary>
    /// The reply is not looked at here; a failed deposit shows up in the balances checked later.
    /// </summary>
    private void Deposit(FakePeer p, string account, long money, int n) => _f.Send(p, BankMessages.DepositRequest(account, Uid(account, n), money));

    private long Balance(string account) => _f.Storage.BankBalance(AccountService.Key(account));

    /// <summary>
    /// Missing filters are sent as empty lists, which filter nothing. Single throws when no page
    /// comes, so tests that expect a refusal call Ask themselves.
    /// </summary>
    private JsonElement Page(FakePeer p, long page, string[]? only = null, string[]? ignore = null) =>
        Ask(p, MarketMessages.PageRequest(Stall, (int)page, only ?? [], ignore ?? [])).Single();

    /// <summary>
    /// Keeps the server's order, newest first, which ListOne and the page tests depend on. An offer
    /// calls its wear "life", a warehouse entry "lifes".
    /// </summary>
    private static List<(long Id, string Name, long Count, long Price, long Life)> Offers(JsonElement products) =>
        products.GetProperty("items").EnumerateArray()
            .Select(e => (e.GetProperty("id").GetInt64(), e.GetProperty("name").GetString()!, e.GetProperty("count").GetInt64(),
                e.GetProperty("price").GetInt64(), e.GetProperty("life").GetInt64()))
            .ToList();

    /// <summary>
    /// The first offer on page 1 is the newest, hence the one just listed. Callers that list
    /// several items for one account pass a different n each time, so that each store has its own
    /// uid.
    /// </summary>
    private long ListOne(FakePeer seller, string account, string item = "apple", int count = 3, int lifes = 9000, long price = 100, int n = 1)
    {
        long entry = Store(seller, account, item, count, lifes, n);
        Assert.Equal(MarketMessages.ProductAdd, Action(seller, MarketMessages.ListRequest(Stall, account, entry, price)));
        return Offers(Page(seller, 1)).First().Id;
    }

    /// <summary>
    /// Runs SQL against the fixture's store, for counting ledger rows by reason, which no message
    /// reports.
    /// </summary>
    private long Count(string sql) => _f.Store.Count(sql);

    [Theory, MemberData(nameof(Engines.All), MemberType = typeof(Engines))]
    public void A_listed_entry_leaves_the_warehouse_for_its_offer_and_a_repeat_lists_it_once(string engine)
    {
        Use(engine);
        var (a, _) = Two();
        long entry = Store(a, A, "apple", 4, 7500, 1);
        Store(a, A, "knife0", 1, 10000, 2);
        // The first request lists the entry and the 19 repeats get the same answer. A repeat
        // therefore has to match entry and price, as the listing at price 5 below is dropped.
        for (int i = 0; i < 20; i++)
            Assert.Equal(MarketMessages.ProductAdd, Action(a, MarketMessages.ListRequest(Stall, A, entry, 100)));
        // the same entry at another price is no listing of its own
        Assert.Equal("", Action(a, MarketMessages.ListRequest(Stall, A, entry, 5)));
        Assert.Equal(new[] { "knife0" }, Entries(a, A).Select(e => e.Item));
        // A single offer after 20 requests, carrying the entry's count of 4 and life of 7500
        // unchanged.
        var offer = Assert.Single(Offers(Page(a, 1)));
        Assert.Equal(("apple", 4L, 100L, 7500L), (offer.Name, offer.Count, offer.Price, offer.Life));
        // an offered entry can no longer be withdrawn from the warehouse
        _f.Send(a, WarehouseMessages.WithdrawRequest(A, Uid(A, 3), entry, "apple", 1, 7500));
        // A withdrawal that went through would wait here as a pending delivery, and the four
        // apples would be both on sale and paid out.
        Assert.Empty(_f.Storage.PendingItemDeliveries(AccountService.Key(A)));
    }

    /// <summary>
    /// The limit is strict: at exactly 48 hours the account still may not sell.
    /// </summary>
    public static IEnumerable<object[]> AgeCases => Engines.Times(
    [
        [30, false],
        [48, false],
        [49, true],
    ]);

    [Theory]
    [MemberData(nameof(AgeCases))]
    public void Only_an_account_older_than_48_hours_sells(string engine, int hours, bool lists)
    {
        Use(engine);
        var a = _f.Player(A);
        long entry = Store(a, A, "apple", 1, 10000, 1);
        _f.Time.Advance(TimeSpan.FromHours(hours));
        Assert.Equal(lists ? MarketMessages.ProductAdd : "", Action(a, MarketMessages.ListRequest(Stall, A, entry, 10)));
        // A listing moves the entry out of the warehouse; a refused one leaves it there.
        Assert.Equal(lists ? 0 : 1, Entries(a, A).Count);
    }

    /// <summary>
    /// The first text only names the row when it fails. MINE and BOBS are replaced by real entry
    /// ids, so each row has just the one fault it is named after and is not refused for an unknown
    /// entry instead.
    /// </summary>
    public static TheoryData<string, string> BadListings => new()
    {
        { "another player's entry", """{"i":4242,"p":"and_alice_1","n":BOBS,"x":100}""" },
        { "no such entry", """{"i":4242,"p":"and_alice_1","n":999,"x":100}""" },
        { "a zero price", """{"i":4242,"p":"and_alice_1","n":MINE,"x":0}""" },
        { "a negative price", """{"i":4242,"p":"and_alice_1","n":MINE,"x":-100}""" },
        { "a fractional price", """{"i":4242,"p":"and_alice_1","n":MINE,"x":99.5}""" },
        { "a price as text", """{"i":4242,"p":"and_alice_1","n":MINE,"x":"100"}""" },
        { "a price over the cap", """{"i":4242,"p":"and_alice_1","n":MINE,"x":1000000001}""" },
        { "a fractional entry", """{"i":4242,"p":"and_alice_1","n":1.5,"x":100}""" },
        { "another account named", """{"i":4242,"p":"and_bob_2","n":BOBS,"x":100}""" },
        { "no stall", """{"p":"and_alice_1","n":MINE,"x":100}""" },
    };

    public static IEnumerable<object[]> BadListingsOnEngines => Engines.Times(BadListings);

    [Theory]
    [MemberData(nameof(BadListingsOnEngines))]
    public void A_bad_listing_is_refused_and_nothing_moves(string engine, string why, string json)
    {
        Use(engine);
        var (a, b) = Two();
        long mine = Store(a, A, "apple", 2, 10000, 1);
        long bobs = Store(b, B, "axe", 1, 10000, 1);
        json = json.Replace("MINE", mine.ToString(System.Globalization.CultureInfo.InvariantCulture))
            .Replace("BOBS", bobs.ToString(System.Globalization.CultureInfo.InvariantCulture));
        // Kind 11, the sub-command, then the JSON as written, since fractional or quoted values
        // need a hand-made body.
        var request = new byte[] { 11, MarketSub.List }.Concat(Encoding.UTF8.GetBytes(json)).ToArray();
        // Refused listings get no answer at all, and the label is passed on so that a failure says
        // which row it was.
        Assert.True(Ask(a, request).Count == 0, why);
        Assert.Single(Entries(a, A));
        Assert.Single(Entries(b, B));
        Assert.Empty(Offers(Page(a, 1)));
    }

    [Theory, MemberData(nameof(Engines.All), MemberType = typeof(Engines))]
    public void A_purchase_pays_the_seller_from_the_buyers_bank_and_moves_the_item_once_however_often_it_is_sent(string engine)
    {
        Use(engine);
        var (a, b) = Two();
        long offer = ListOne(a, A, "apple", 3, 9000, 250);
        Deposit(b, B, 1000, 1);
        // The same buyer repeats one purchase 100 times and hears success each time, but pays
        // once: 1000 - 250 = 750.
        for (int i = 0; i < 100; i++)
            Assert.Equal(MarketMessages.ProductBuy, Action(b, MarketMessages.BuyRequest(Stall, B, offer)));
        Assert.Equal((250L, 750L), (Balance(A), Balance(B)));
        Assert.Equal(("apple", 3L, 9000L), Entries(b, B).Select(e => (e.Item, e.Count, e.Lifes)).Single());
        Assert.Empty(Offers(Page(b, 1)));
        // One row for the buyer's payment and one for the seller's income. A repeat that was
        // booked would push the count past 2 even if the balances came out even.
        Assert.Equal(2, Count("SELECT COUNT(*) FROM bank_ledger WHERE reason IN ('market_buy', 'market_sale');"));
        Assert.Empty(_f.Storage.LedgerMismatches());
    }

    [Theory, MemberData(nameof(Engines.All), MemberType = typeof(Engines))]
    public void Of_two_buyers_the_first_wins_and_the_second_is_told_it_is_sold_with_nothing_moved(string engine)
    {
        Use(engine);
        var (a, b) = Two();
        var c = _f.Player(C);
        long offer = ListOne(a, A, price: 40);
        Deposit(b, B, 100, 1);
        Deposit(c, C, 100, 1);
        // C's account is fresh, as it joined after the clock was moved, so buying does not need
        // the age that selling does.
        Assert.Equal(MarketMessages.ProductBuy, Action(c, MarketMessages.BuyRequest(Stall, C, offer)));
        // B has the money, so the refusal is about the offer being gone. A repeat by the winner
        // would be answered with ProductBuy instead.
        Assert.Equal(MarketMessages.ErrorProduct, Action(b, MarketMessages.BuyRequest(Stall, B, offer)));
        Assert.Equal((40L, 100L, 60L), (Balance(A), Balance(B), Balance(C)));
        Assert.Empty(Entries(b, B));
        Assert.Single(Entries(c, C));
    }

    [Theory, MemberData(nameof(Engines.All), MemberType = typeof(Engines))]
    public void A_buyer_short_of_bank_money_is_told_so_and_can_buy_once_it_has_enough(string engine)
    {
        Use(engine);
        var (a, b) = Two();
        long offer = ListOne(a, A, price: 500);
        // One short of the price of 500; the deposit of 1 below makes it exact, and the purchase
        // may then take the balance to 0.
        Deposit(b, B, 499, 1);
        Assert.Equal(MarketMessages.NoMoneyBank, Action(b, MarketMessages.BuyRequest(Stall, B, offer)));
        Assert.Equal((0L, 499L), (Balance(A), Balance(B)));
        Assert.Empty(Entries(b, B));
        Assert.Single(Offers(Page(b, 1)));
        Deposit(b, B, 1, 2);
        // Being short of money is not remembered against the offer or the buyer, unlike a refused
        // bank withdrawal, whose uid stays refused.
        Assert.Equal(MarketMessages.ProductBuy, Action(b, MarketMessages.BuyRequest(Stall, B, offer)));
        Assert.Equal((500L, 0L), (Balance(A), Balance(B)));
    }

    /// <summary>
    /// OFFER stands inside quotes, so that row sends the id of a real offer as text and only the
    /// type is wrong.
    /// </summary>
    public static TheoryData<string, string> ForgedPurchases => new()
    {
        { "an offer that does not exist", """{"i":4242,"p":"and_bob_2","b":987654}""" },
        { "offer zero", """{"i":4242,"p":"and_bob_2","b":0}""" },
        { "a negative offer", """{"i":4242,"p":"and_bob_2","b":-1}""" },
        { "a fractional offer", """{"i":4242,"p":"and_bob_2","b":1.5}""" },
        { "an offer as text", """{"i":4242,"p":"and_bob_2","b":"OFFER"}""" },
    };

    public static IEnumerable<object[]> ForgedPurchasesOnEngines => Engines.Times(ForgedPurchases);

    [Theory]
    [MemberData(nameof(ForgedPurchasesOnEngines))]
    public void A_forged_purchase_is_refused_with_nothing_moved(string engine, string why, string json)
    {
        Use(engine);
        var (a, b) = Two();
        long offer = ListOne(a, A, price: 10);
        Deposit(b, B, 100, 1);
        var request = new byte[] { 11, MarketSub.Buy }.Concat(Encoding.UTF8.GetBytes(json.Replace("OFFER", offer.ToString(System.Globalization.CultureInfo.InvariantCulture)))).ToArray();
        // A purchase that names no valid offer is answered with ErrorProduct, whereas a bad
        // listing gets silence.
        Assert.True(Action(b, request) == MarketMessages.ErrorProduct, why);
        Assert.Equal((0L, 100L), (Balance(A), Balance(B)));
        Assert.Single(Offers(Page(b, 1)));
    }

    [Theory, MemberData(nameof(Engines.All), MemberType = typeof(Engines))]
    public void A_purchase_naming_another_account_is_dropped_and_moves_nothing(string engine)
    {
        Use(engine);
        var (a, b) = Two();
        long offer = ListOne(a, A, price: 10);
        Deposit(b, B, 100, 1);
        // C is bound to its own account, so the "p" field naming B does not match the connection.
        // The request is dropped without an answer, unlike one with a bad offer id.
        var c = _f.Player(C);
        // C names B, whose bank would pay
        Assert.Empty(Ask(c, MarketMessages.BuyRequest(Stall, B, offer)));
        Assert.Equal((0L, 100L), (Balance(A), Balance(B)));
        Assert.Single(Offers(Page(b, 1)));
    }

    [Theory, MemberData(nameof(Engines.All), MemberType = typeof(Engines))]
    public void Buying_ones_own_offer_takes_it_back_at_no_cost(string engine)
    {
        Use(engine);
        var (a, _) = Two();
        long offer = ListOne(a, A, "axe", 1, 6000, 300);
        // Taking an offer back runs as a normal purchase, so the full price must be in the bank
        // first, though it returns to the same account: 300 - 300 + 300 = 300.
        Assert.Equal(MarketMessages.NoMoneyBank, Action(a, MarketMessages.BuyRequest(Stall, A, offer)));
        Deposit(a, A, 300, 5);
        Assert.Equal(MarketMessages.ProductBuy, Action(a, MarketMessages.BuyRequest(Stall, A, offer)));
        Assert.Equal(300L, Balance(A));
        // The axe comes back as one entry with its life of 6000, neither renewed nor lost.
        Assert.Equal(("axe", 6000L), Entries(a, A).Select(e => (e.Item, e.Lifes)).Single());
        Assert.Empty(_f.Storage.LedgerMismatches());
    }

    [Theory, MemberData(nameof(Engines.All), MemberType = typeof(Engines))]
    public void A_buyer_with_a_full_warehouse_is_told_so_with_nothing_moved(string engine)
    {
        Use(engine);
        var (a, b) = Two();
        long offer = ListOne(a, A, price: 10);
        Deposit(b, B, 100, 1);
        // The loop includes the limit itself, so it stores one entry more than
        // MaxEntriesBeforeStore and leaves no room. Its uids start at n = 10, clear of the
        // deposit's 1.
        for (int i = 0; i <= WarehouseService.MaxEntriesBeforeStore; i++) Store(b, B, "apple", 1, 10000, 10 + i);
        // B has 100 for a price of 10, so only the lack of space can stop the purchase.
        Assert.Equal(MarketMessages.NoSpaceWarehouse, Action(b, MarketMessages.BuyRequest(Stall, B, offer)));
        Assert.Equal((0L, 100L), (Balance(A), Balance(B)));
        Assert.Single(Offers(Page(b, 1)));
    }

    [Theory, MemberData(nameof(Engines.All), MemberType = typeof(Engines))]
    public void A_seller_whose_bank_cannot_take_the_price_keeps_the_offer_with_nothing_moved_and_may_still_take_it_back(string engine)
    {
        Use(engine);
        var (a, b) = Two();
        long offer = ListOne(a, A, price: 100);
        // Leaves room for 50, so a price of 100 would take the seller 50 over the limit.
        long full = BankService.MaxBalance - 50;
        Deposit(a, A, full, 5);
        Deposit(b, B, 100, 1);
        // The buyer has enough money and space and is told only ErrorProduct; the offer stays
        // listed for later.
        Assert.Equal(MarketMessages.ErrorProduct, Action(b, MarketMessages.BuyRequest(Stall, B, offer)));
        Assert.Equal((full, 100L), (Balance(A), Balance(B)));
        Assert.Empty(Entries(b, B));
        Assert.Single(Offers(Page(b, 1)));
        // Matches both market reasons, so neither half of the trade may have been booked.
        Assert.Equal(0, Count("SELECT COUNT(*) FROM bank_ledger WHERE reason LIKE 'market%'"));
        // buying its own offer pays before it is paid, so the same balance takes it back
        Assert.Equal(MarketMessages.ProductBuy, Action(a, MarketMessages.BuyRequest(Stall, A, offer)));
        // Paying first makes the room: full - 100, then + 100, is full again and never goes over
        // the limit.
        Assert.Equal(full, Balance(A));
        Assert.Empty(Offers(Page(a, 1)));
        Assert.Empty(_f.Storage.LedgerMismatches());
    }

    /// <summary>
    /// Columns are the page asked for, the page shown and its number of rows. The 25 offers fill
    /// pages of 10, 10 and 5, so anything below 1 shows page 1 and anything above 3 shows page 3.
    /// </summary>
    public static IEnumerable<object[]> PageCases => Engines.Times(
    [
        [-3, 1, 10],
        [0, 1, 10],
        [1, 1, 10],
        [3, 3, 5],
        [4, 3, 5],
        [int.MaxValue, 3, 5],
    ]);

    [Theory]
    [MemberData(nameof(PageCases))]
    public void A_page_is_clamped_to_the_pages_there_are(string engine, int asked, int shown, int rows)
    {
        Use(engine);
        var (a, _) = Two();
        // Prices run from 10 to 34 in listing order, so a price tells an offer's place. Page 3
        // starts at 34 - 20 = 14 and ends at 10, which is five rows.
        for (int i = 0; i < 25; i++)
        {
            long entry = Store(a, A, "apple", 1, 10000, i);
            Action(a, MarketMessages.ListRequest(Stall, A, entry, 10 + i));
            // the warehouse keeps at most 21 entries; offers have left it
        }
        var products = Page(a, asked);
        Assert.Equal(3, products.GetProperty("totalPages").GetInt64());
        var offers = Offers(products);
        Assert.Equal(rows, offers.Count);
        // newest first: page n starts 10 (n - 1) below the newest price
        Assert.Equal(34 - (shown - 1) * 10, offers[0].Price);
    }

    [Theory, MemberData(nameof(Engines.All), MemberType = typeof(Engines))]
    public void Filters_ask_for_some_items_and_leave_others_out_and_an_empty_market_has_one_page(string engine)
    {
        Use(engine);
        var (a, _) = Two();
        // Zero offers still count as one page, so a client never sees "page 1 of 0".
        Assert.Equal(1, Page(a, 1).GetProperty("totalPages").GetInt64());
        ListOne(a, A, "apple", n: 1);
        ListOne(a, A, "knife0", n: 2);
        ListOne(a, A, "axe", n: 3);
        Assert.Equal(new[] { "axe", "knife0", "apple" }, Offers(Page(a, 1)).Select(o => o.Name));
        Assert.Equal(new[] { "knife0", "apple" }, Offers(Page(a, 1, ["apple", "knife0"])).Select(o => o.Name));
        Assert.Equal(new[] { "axe", "apple" }, Offers(Page(a, 1, null, ["knife0"])).Select(o => o.Name));
        // An item on both lists is left out: the second list takes away from what the first
        // allows.
        Assert.Equal(new[] { "apple" }, Offers(Page(a, 1, ["apple", "knife0"], ["knife0"])).Select(o => o.Name));
        // an id that is no item id, one the game's catalogue does not have, or too long a list, gets no page
        Assert.Empty(Ask(a, MarketMessages.PageRequest(Stall, 1, ["apple' OR 1=1 --"], [])));
        Assert.Empty(Ask(a, MarketMessages.PageRequest(Stall, 1, ["apple", "applee"], [])));
        // Item ids are matched by case, and the ignore list is checked as strictly as the other
        // one.
        Assert.Empty(Ask(a, MarketMessages.PageRequest(Stall, 1, [], ["Apple"])));
        // These are real item ids, so only the length, one over MaxFilter, can cause the refusal;
        // the next line shows that MaxFilter itself is accepted. Order() picks the same ids on
        // each run.
        Assert.Empty(Ask(a, MarketMessages.PageRequest(Stall, 1, KnownItems.Ids.Order().Take(MarketService.MaxFilter + 1), [])));
        Assert.NotEmpty(Ask(a, MarketMessages.PageRequest(Stall, 1, KnownItems.Ids.Order().Take(MarketService.MaxFilter), [])));
    }

    [Theory, MemberData(nameof(Engines.All), MemberType = typeof(Engines))]
    public void An_offer_names_no_seller_and_a_connection_without_an_account_gets_no_page(string engine)
    {
        Use(engine);
        var (a, b) = Two();
        ListOne(a, A);
        var products = Page(b, 1);
        // Searches the whole raw answer, not just known fields, so a seller leaked under a new
        // field name would fail as well. The storage key is looked for too, since it also
        // identifies the account.
        Assert.DoesNotContain(A, products.GetRawText());
        Assert.DoesNotContain(AccountService.Key(A), products.GetRawText());
        // Connected but bound to no account, so even a plain look at the market goes unanswered.
        var stranger = _f.Connect();
        Assert.Empty(Ask(stranger, MarketMessages.PageRequest(Stall, 1, [], [])));
    }
}

/*
 * Drives the warehouse through its wire messages and checks what a player is told against what is
 * really kept. A case calls Use to build a hub on the named engine, then a player's requests go
 * through Ask, which returns the answers as parsed JSON, and Names or Listed reduces them to
 * something comparable. Use must come first, as the helpers read the hub it leaves in _f. Since a
 * refused request is mostly answered with the same w_transaction_success as an accepted one, the
 * proof lies in the listing and in the storage's pending deliveries.
 */
using System.Text;
using System.Text.Json;
using GameServer.Services;
using GameServer.Tests.Rooms;
using GameServer.Tests.Storage;
using Protocol;

namespace GameServer.Tests.Services;

public sealed class WarehouseTests : IClassFixture<PostgresClassDatabase>, IDisposable
{
    private const string A = "and_alice_1";
    private const string B = "and_bob_2";
    private readonly PostgresClassDatabase _db;
    /// <summary>
    /// Null until Use runs, because the engine arrives as a test argument and not through the
    /// constructor. xUnit makes a new instance for each case, so hubs are not shared between cases,
    /// while _db is shared by the class.
    /// </summary>
    private HubFixture _f = null!;

    public WarehouseTests(PostgresClassDatabase db) => _db = db;

    private void Use(string engine) => _f = new HubFixture(engine, _db);

    public void Dispose() => _f?.Dispose();

    /// <summary>
    /// The three-digit n keeps uids apart within one account: Uid(A, 22) gives
    /// and_alice_1_20261227120000022_Wh2Q1. The same n gives the same uid again, which is how the
    /// tests send a replay.
    /// </summary>
    private static string Uid(string account, int n) => $"{account}_20261227120000{n:D3}_Wh{n % 10}Q1";

    private List<JsonElement> Ask(FakePeer p, byte[] request)
    {
        // Cleared first, so the result holds the answers to this request alone and not those of
        // earlier ones.
        p.Clear();
        _f.Send(p, request);
        // Byte 0 is the message kind and the JSON starts at byte 1. An empty list means that no
        // message of kind 15 came back.
        return p.OfKind(15).Select(m => JsonDocument.Parse(Encoding.UTF8.GetString(m, 1, m.Length - 1)).RootElement).ToList();
    }

    /// <summary>
    /// Joins the action names in the order they arrived, so one string pins the number, kind and
    /// order of the answers.
    /// </summary>
    private static string Names(List<JsonElement> r) => string.Join(" ", r.Select(x => x.GetProperty("a").GetString()));

    private List<(long Id, string Item, long Count, long Lifes)> Listed(FakePeer p, string account)
    {
        // Works only while no delivery is waiting: a sync with an unacknowledged delivery is
        // answered by add_object, and the name check below then fails.
        var r = Ask(p, WarehouseMessages.SyncRequest(account));
        var check = Assert.Single(r);
        Assert.Equal("w_transaction_check", check.GetProperty("a").GetString());
        return check.GetProperty("items").EnumerateArray()
            .Select(e => (e.GetProperty("id").GetInt64(), e.GetProperty("object").GetString()!, e.GetProperty("count").GetInt64(), e.GetProperty("lifes").GetInt64()))
            .ToList();
    }

    [Theory, MemberData(nameof(Engines.All), MemberType = typeof(Engines))]
    public void A_store_replayed_is_kept_once_and_listed(string engine)
    {
        Use(engine);
        var p = _f.Player(A);
        for (int i = 0; i < 100; i++)
            Assert.Equal("w_transaction_success", Names(Ask(p, WarehouseMessages.StoreRequest(A, Uid(A, 1), "apple", 3, 9000))));
        // One entry of 3 apples, not 300: the hundred requests share a uid, and the repeats are
        // answered as successes without storing again.
        var e = Assert.Single(Listed(p, A));
        Assert.Equal(("apple", 3L, 9000L), (e.Item, e.Count, e.Lifes));
    }

    [Theory, MemberData(nameof(Engines.All), MemberType = typeof(Engines))]
    public void A_withdrawal_takes_the_item_and_wear_of_the_servers_own_entry_and_is_resent_until_acknowledged(string engine)
    {
        Use(engine);
        var p = _f.Player(A);
        Ask(p, WarehouseMessages.StoreRequest(A, Uid(A, 1), "apple", 5, 3000));
        long id = Listed(p, A)[0].Id;
        // a forged name and wear: the delivery carries the entry's
        var r = Ask(p, WarehouseMessages.WithdrawRequest(A, Uid(A, 2), id, "ak47", 2, 10000));
        var d = Assert.Single(r);
        Assert.Equal(("add_object", Uid(A, 2), "apple", 2L, 3000L),
            (d.GetProperty("a").GetString(), d.GetProperty("uid").GetString(), d.GetProperty("o").GetString(), d.GetProperty("c").GetInt64(), d.GetProperty("l").GetInt64()));
        // Until the acknowledgement, a sync and a repeat of the withdrawal under the same uid both
        // bring the delivery again, and neither takes more from the entry.
        Assert.Equal("add_object", Names(Ask(p, WarehouseMessages.SyncRequest(A))));
        Assert.Equal("add_object", Names(Ask(p, WarehouseMessages.WithdrawRequest(A, Uid(A, 2), id, "apple", 2, 3000))));
        _f.Send(p, BankMessages.Ack(BankSub.WarehouseAckDelivery, Uid(A, 2)));
        // 5 stored less the 2 delivered leaves 3, and the entry keeps its id.
        Assert.Equal(new[] { (id, "apple", 3L, 3000L) }, Listed(p, A));
        // Once acknowledged, the uid is still remembered: a repeat gets a bare success, with no
        // second delivery, and the count stays 3.
        Assert.Equal("w_transaction_success", Names(Ask(p, WarehouseMessages.WithdrawRequest(A, Uid(A, 2), id, "apple", 2, 3000))));
        Assert.Equal(3, Listed(p, A)[0].Count);
    }

    /// <summary>
    /// The first number is an offset added to the real entry's id, which is known only at run time:
    /// 0 aims at the entry holding 3 apples, -1 and 1000 miss it.
    /// </summary>
    public static IEnumerable<object[]> BadWithdrawals => Engines.Times(
    [
        [0L, 4L],       // more than the entry holds
        [0L, 0L],
        [0L, -1L],
        [-1L, 1L],      // an id the server never issued
        [1000L, 1L],
    ]);

    [Theory]
    [MemberData(nameof(BadWithdrawals))]
    public void A_withdrawal_beyond_the_entry_or_of_an_unknown_entry_moves_nothing(string engine, long idOffset, long count)
    {
        Use(engine);
        var p = _f.Player(A);
        Ask(p, WarehouseMessages.StoreRequest(A, Uid(A, 1), "apple", 3, 10000));
        long id = Listed(p, A)[0].Id + idOffset;
        Assert.Equal("w_transaction_success", Names(Ask(p, WarehouseMessages.WithdrawRequest(A, Uid(A, 2), id, "apple", count, 10000))));
        Assert.Equal(3, Listed(p, A)[0].Count);
        // The reply reads like a success, so the refusal shows in the untouched count and in the
        // absence of a pending delivery.
        Assert.Empty(_f.Storage.PendingItemDeliveries(AccountService.Key(A)));
    }

    [Theory, MemberData(nameof(Engines.All), MemberType = typeof(Engines))]
    public void Another_accounts_entry_cannot_be_withdrawn(string engine)
    {
        Use(engine);
        var bob = _f.Player(B);
        Ask(bob, WarehouseMessages.StoreRequest(B, Uid(B, 1), "katana", 1, 10000));
        long id = Listed(bob, B)[0].Id;
        var p = _f.Player(A);
        // Alice asks in her own name for Bob's entry id: answered as a success, but nothing moves.
        Assert.Equal("w_transaction_success", Names(Ask(p, WarehouseMessages.WithdrawRequest(A, Uid(A, 1), id, "katana", 1, 10000))));
        // Here the request names Bob's account while it comes over Alice's connection, and it gets
        // no answer at all.
        Assert.Empty(Ask(p, WarehouseMessages.WithdrawRequest(B, Uid(B, 2), id, "katana", 1, 10000)));
        Assert.Single(Listed(bob, B));
        Assert.Empty(_f.Storage.PendingItemDeliveries(AccountService.Key(A)));
    }

    [Theory, MemberData(nameof(Engines.All), MemberType = typeof(Engines))]
    public void The_twenty_first_entry_is_taken_and_a_store_beyond_it_comes_back_under_a_derived_uid(string engine)
    {
        Use(engine);
        var p = _f.Player(A);
        for (int i = 1; i <= 21; i++)
            Assert.Equal("w_transaction_success", Names(Ask(p, WarehouseMessages.StoreRequest(A, Uid(A, i), "apple", 1, 10000))));
        Assert.Equal(21, Listed(p, A).Count);
        var r = Ask(p, WarehouseMessages.StoreRequest(A, Uid(A, 22), "wood", 4, 8000));
        // The order matters: first the store is settled, then the item comes back as a delivery,
        // read below as r[1].
        Assert.Equal("w_transaction_success add_object", Names(r));
        Assert.Equal((Uid(A, 22) + "_r", "wood", 4L, 8000L),
            (r[1].GetProperty("uid").GetString(), r[1].GetProperty("o").GetString(), r[1].GetProperty("c").GetInt64(), r[1].GetProperty("l").GetInt64()));
        // Read from storage and not through Listed, since the returned wood is still
        // unacknowledged and a sync would bring it instead of the list.
        Assert.Equal(21, _f.Storage.WarehouseEntries(AccountService.Key(A)).Count);
    }

    /// <summary>
    /// Ids must match exactly: one letter too many or a capital is enough for an item not to be
    /// kept.
    /// </summary>
    public static IEnumerable<object[]> CatalogueStores => Engines.Times(
    [
        ["apple", true],
        // a quest item, from the game's second item table
        ["dmAcid", true],
        ["applee", false],
        ["Apple", false],
        ["t_quarter", false],
    ]);

    [Theory]
    [MemberData(nameof(CatalogueStores))]
    public void A_store_is_kept_only_for_an_item_of_the_games_item_tables(string engine, string item, bool kept)
    {
        Use(engine);
        var p = _f.Player(A);
        Assert.Equal("w_transaction_success", Names(Ask(p, WarehouseMessages.StoreRequest(A, Uid(A, 1), item, 2, 10000))));
        Assert.Equal(kept ? [item] : Array.Empty<string>(), Listed(p, A).Select(e => e.Item));
    }

    [Fact]
    public void The_known_item_ids_are_read_from_the_games_own_item_table_files()
    {
        var dir = AppContext.BaseDirectory;
        while (!File.Exists(Path.Combine(dir, "HouseEscape.slnx"))) dir = Path.GetDirectoryName(dir) ?? throw new DirectoryNotFoundException("no repository above the tests");
        var files = Directory.GetFiles(Path.Combine(dir, "src", "Game", "items", "data"), "*.json");
        Assert.True(files.Length >= 2);
        var ids = files.SelectMany(f => JsonDocument.Parse(File.ReadAllText(f)).RootElement.EnumerateArray().Select(r => r.GetProperty("id").GetString()!));
        // Both sides are sorted, so file order does not matter, but a missing, extra or repeated
        // id fails the test.
        Assert.Equal(ids.Order(StringComparer.Ordinal), KnownItems.Ids.Order(StringComparer.Ordinal));
    }

    /// <summary>
    /// Raw JSON fragments, quotes included, so that a fractional count such as 2.5 can be put in
    /// the message. Each row has one bad value beside two good ones.
    /// </summary>
    public static IEnumerable<object[]> BadStores => Engines.Times(
    [
        ["\"apple\"", "3", "10001"],
        ["\"apple\"", "3", "-1"],
        ["\"apple\"", "0", "100"],
        ["\"apple\"", "2.5", "100"],
        ["\"../x\"", "1", "100"],
        ["\"\"", "1", "100"],
    ]);

    [Theory]
    [MemberData(nameof(BadStores))]
    public void A_store_with_a_bad_item_count_or_wear_is_not_kept(string engine, string name, string count, string lifes)
    {
        Use(engine);
        var p = _f.Player(A);
        string json = $"{{\"user_id\":\"{A}\",\"uid\":\"{Uid(A, 1)}\",\"id\":0,\"name\":{name},\"count\":{count},\"lifes\":{lifes},\"type\":\"store\"}}";
        var body = Encoding.UTF8.GetBytes(json);
        // Two header bytes, the kind and the sub-command, come before the JSON of a request.
        var m = new byte[body.Length + 2];
        m[0] = 15;
        m[1] = BankSub.Store;
        body.CopyTo(m, 2);
        Assert.Equal("w_transaction_success", Names(Ask(p, m)));
        Assert.Empty(Listed(p, A));
        // Unlike a store into a full warehouse, a malformed one is not handed back as a delivery
        // either.
        Assert.Empty(_f.Storage.PendingItemDeliveries(AccountService.Key(A)));
    }
}

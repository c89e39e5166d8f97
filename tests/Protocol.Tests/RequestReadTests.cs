/*
 * Runs the request decoders over messages from the game's writers and over hand-made malformed
 * ones. A request has its kind in byte 0, a sub-command in byte 1 and a JSON object from byte 2
 * on. As the rows bring their own reader, nothing here picks a decoder from those two bytes. Two
 * outcomes must be kept apart: a null from a reader means the whole message was refused, while a
 * null inside a decoded request means one number was missing or not a JSON integer, which is left
 * to the caller to judge.
 */
using System.Text;

namespace Protocol.Tests;

/// <summary>
/// The readers of the requests the server reads (kinds 9, 10, 11, 13, 14, 15): each reads back what the
/// game's writer wrote, and reads malformed input as the server always has: texts leniently, and the
/// whole numbers it insists on as none unless they are JSON integers.
/// </summary>
public class RequestReadTests
{
    private const string Hostile = "Иван \"q\" \\ </b>";

    /// <summary>
    /// Builds a request whose JSON is free to be wrong while the two leading bytes stay in place.
    /// Rows that need a missing sub-command or invalid UTF-8 write their bytes directly.
    /// </summary>
    private static byte[] Request(byte kind, byte sub, string json) => [kind, sub, .. Encoding.UTF8.GetBytes(json)];

    /// <summary>
    /// As with the relay readers, each adapter boxes the decoded request for comparison by value
    /// and returns null when TryDecode refuses.
    /// </summary>
    private static object? Hello(byte[] m) => HelloRequest.TryDecode(m, out var r) ? r : null;
    /// <summary>
    /// The score is read more leniently than the other numbers: the text "7" counts as 7, and 1e30
    /// is held to long.MaxValue instead of being dropped.
    /// </summary>
    private static object? Score(byte[] m) => LeaderboardScore.TryDecode(m, out var r) ? r : null;
    private static object? Answer(byte[] m) => SessionAnswerMessage.TryDecode(m, out var r) ? r : null;
    /// <summary>
    /// Account data and owned cars have the same body, so one reader serves both and its result
    /// does not tell which was asked.
    /// </summary>
    private static object? Account(byte[] m) => AccountRequest.TryDecode(m, out var r) ? r : null;
    /// <summary>
    /// Money stays a text all the way: 2.5 arrives as "2.5", so a fraction is still visible to
    /// whoever checks it.
    /// </summary>
    private static object? Sync(byte[] m) => SaveSyncRequest.TryDecode(m, out var r) ? r : null;
    private static object? Vote(byte[] m) => BanVoteRequest.TryDecode(m, out var r) ? r : null;
    /// <summary>
    /// The key "p" is read twice, as a text and as a whole number. An invite with 17 gives "17" and
    /// 17, a user id such as and_a gives the text and null, and so does "17" in quotes.
    /// </summary>
    private static object? Clan(byte[] m) => ClanRequest.TryDecode(m, out var r) ? r : null;
    /// <summary>
    /// The clan's key in these messages is the Cyrillic letter U+0441, which looks just like a
    /// Latin c. Typing the Latin one leaves the clan null, as a malformed row shows.
    /// </summary>
    private static object? Base(byte[] m) => ClanBaseRequest.TryDecode(m, out var r) ? r : null;
    /// <summary>
    /// The amount keeps its sign, so -50 decodes as -50; only a value that is no JSON integer
    /// becomes null.
    /// </summary>
    private static object? Bank(byte[] m) => BankRequest.TryDecode(m, out var r) ? r : null;
    /// <summary>
    /// Entry 0 and no entry differ: a store request carries 0, while a sync or an acknowledgement
    /// leaves null.
    /// </summary>
    private static object? Warehouse(byte[] m) => WarehouseItemRequest.TryDecode(m, out var r) ? r : null;

    // the filters are lists, so the market request is compared as one line of text; "-" is a refused filter
    private static object? Market(byte[] m)
    {
        if (!MarketRequest.TryDecode(m, out var r)) return null;
        // A refused filter and an empty one must not print alike, because a null or missing key
        // gives an empty list and only a wrong type gives null.
        static string Filter(IReadOnlyList<string>? ids) => ids == null ? "-" : "[" + string.Join(",", ids) + "]";
        // Missing numbers print as nothing between the bars. In 4|2|2||||[apple]|[wood,apple] the
        // stall is 4, "p" was read both as account "2" and as page 2, and entry, price and offer
        // are absent.
        return $"{r.Stall}|{r.Account}|{r.Page}|{r.Entry}|{r.Price}|{r.Offer}|{Filter(r.Only)}|{Filter(r.Ignore)}";
    }

    /// <summary>
    /// Rows that share a reader differ in which fields stay empty, so a key written under a wrong
    /// name shows up as a missing value. The limits are covered too: the highest market price and a
    /// withdrawal of int.MaxValue must come back unchanged.
    /// </summary>
    public static TheoryData<string, byte[], Func<byte[], object?>, object> Written => new()
    {
        { "hello", SessionMessages.Hello("and_a", Hostile, "1.2.3"), Hello, new HelloRequest("and_a", Hostile, "1.2.3") },
        { "leaderboard", SessionMessages.Leaderboard("and_a", Hostile, "herbalism", 7), Score, new LeaderboardScore("and_a", Hostile, "herbalism", 7) },
        { "session answer", SessionMessages.SessionAnswer("and_a", "Sx9"), Answer, new SessionAnswerMessage("and_a", "Sx9") },
        { "account data", SessionMessages.AccountData("and_a"), Account, new AccountRequest("and_a") },
        { "owned cars", SessionMessages.OwnedCars("and_a"), Account, new AccountRequest("and_a") },
        { "save sync", SessionMessages.SaveSync("and_a", "apple:1:10000:1;", "250"), Sync, new SaveSyncRequest("and_a", "apple:1:10000:1;", "250") },
        { "ban vote", SessionMessages.BanVote(5, "and_a"), Vote, new BanVoteRequest(5, "and_a") },
        { "clan create", ClanMessages.Create(3, "and_a", Hostile), Clan, new ClanRequest(3, "and_a", null, Hostile, null, "") },
        { "clan rename", ClanMessages.Rename(-3, "and_a", "Foxes"), Clan, new ClanRequest(-3, "and_a", null, "Foxes", null, "") },
        { "clan check", ClanMessages.Check(3, "and_a"), Clan, new ClanRequest(3, "and_a", null, "", null, "") },
        { "clan invite: the connection in \"p\"", ClanMessages.Invite(3, 17, 9, "Foxes"), Clan, new ClanRequest(3, "17", 17, "Foxes", 9, "") },
        { "clan accept", ClanMessages.Accept(3, "and_a", 9), Clan, new ClanRequest(3, "and_a", null, "", 9, "") },
        { "clan members: the clan in \"p\"", ClanMessages.Members(3, 9), Clan, new ClanRequest(3, "9", 9, "", null, "") },
        { "clan member removed", ClanMessages.OnMember(ClanSub.Remove, 3, "and_a", "pub_1"), Clan, new ClanRequest(3, "and_a", null, "", null, "pub_1") },
        { "base contents", ClanBaseMessages.ContentsRequest(40, 9), Base, new ClanBaseRequest(40, 9, "", null) },
        { "base build", ClanBaseMessages.BuildRequest(40, 9, "dmAccumulator", 2), Base, new ClanBaseRequest(40, 9, "dmAccumulator", 2) },
        { "base remove", ClanBaseMessages.RemoveRequest(40, 9, 2), Base, new ClanBaseRequest(40, 9, "", 2) },
        { "market warehouse", MarketMessages.WarehouseRequest(4, "and_a"), Market, "4|and_a|0||||[]|[]" },
        { "market listing", MarketMessages.ListRequest(4, "and_a", 12, MarketMessages.MaxPrice), Market, "4|and_a|0|12|1000000000||[]|[]" },
        { "market page: \"p\" is the page", MarketMessages.PageRequest(4, 2, ["apple"], ["wood", "apple"]), Market, "4|2|2||||[apple]|[wood,apple]" },
        { "market purchase", MarketMessages.BuyRequest(4, "and_a", 77), Market, "4|and_a|0|||77|[]|[]" },
        { "bank sync", BankMessages.SyncRequest("and_a"), Bank, new BankRequest("and_a", "", "", null, "") },
        { "bank balance", BankMessages.BalanceRequest("and_a"), Bank, new BankRequest("and_a", "", "", null, "") },
        { "bank deposit", BankMessages.DepositRequest("and_a", "and_a_1", 50), Bank, new BankRequest("and_a", "and_a_1", "deposit", 50, "") },
        { "bank withdrawal", BankMessages.WithdrawRequest("and_a", "and_a_1", int.MaxValue), Bank, new BankRequest("and_a", "and_a_1", "withdraw", int.MaxValue, "") },
        { "bank acknowledgement", BankMessages.Ack(BankSub.AckDelivery, "and_a_1"), Bank, new BankRequest("", "and_a_1", "", null, "") },
        { "car purchase: the client's price is not read", BankMessages.BuyCarRequest("and_a", "car1", 1), Bank, new BankRequest("and_a", "", "", null, "car1") },
        { "warehouse sync", WarehouseMessages.SyncRequest("and_a"), Warehouse, new WarehouseItemRequest("and_a", "", "", null, "", null, null) },
        { "warehouse store: entry 0", WarehouseMessages.StoreRequest("and_a", "and_a_2", "apple", 2, 9500), Warehouse,
            new WarehouseItemRequest("and_a", "and_a_2", "store", 0, "apple", 2, 9500) },
        { "warehouse withdrawal", WarehouseMessages.WithdrawRequest("and_a", "and_a_3", 12, "apple", 1, 0), Warehouse,
            new WarehouseItemRequest("and_a", "and_a_3", "withdraw", 12, "apple", 1, 0) },
        { "warehouse acknowledgement", BankMessages.Ack(BankSub.WarehouseAckDelivery, "and_a_3"), Warehouse,
            new WarehouseItemRequest("", "and_a_3", "", null, "", null, null) },
    };

    [Theory]
    [MemberData(nameof(Written))]
    public void Each_reader_reads_back_what_the_games_writer_wrote(string name, byte[] message, Func<byte[], object?> read, object expected)
    {
        // The decoded value goes into the failure message, because Assert.True alone would not
        // show what was read.
        Assert.True(expected.Equals(read(message)), $"{name}: {read(message)}");
    }

    /// <summary>
    /// The first rows, down to the one without a sub-command, are refused whole. In that one the
    /// opening brace sits in byte 1 and is taken for the sub-command, so the rest no longer starts
    /// an object. The later rows decode, but with gaps: 5.5, 5e0, "5" and 9223372036854775808, one
    /// past the highest long, all leave the accused null. Texts differ by field: a number in "p"
    /// reads as its digits, while a number as a clan name reads as no name.
    /// </summary>
    public static TheoryData<string, byte[], Func<byte[], object?>, object?> Malformed => new()
    {
        { "kind and sub-command alone", [9, SubCommand.Hello], Hello, null },
        { "kind alone", [14], Sync, null },
        { "an array", Request(14, SubCommand.SaveSync, "[\"and_a\"]"), Sync, null },
        { "cut short", Request(15, BankSub.Deposit, "{\"user_id\":\"and_a\""), Bank, null },
        { "something after the object", Request(11, MarketSub.Buy, "{\"i\":4}{\"i\":5}"), Market, null },
        { "broken UTF-8", [9, SubCommand.Hello, (byte)'{', (byte)'"', (byte)'n', (byte)'"', (byte)':', (byte)'"', 0xC3, 0x28, (byte)'"', (byte)'}'], Hello, null },
        { "no sub-command byte: what follows byte 2 is no object", [13, (byte)'{', .. "\"p\":\"and_a\",\"s\":\"S\"}"u8.ToArray()], Answer, null },
        { "empty: the defaults", Request(9, SubCommand.Hello, "{}"), Hello, new HelloRequest("", "", "") },
        { "texts as numbers read as their digits, anything else as none", Request(9, SubCommand.Hello, "{\"p\":123,\"n\":true,\"b\":[1]}"), Hello,
            new HelloRequest("123", "", "") },
        { "nulls are missing", Request(13, SubCommand.SessionAnswer, "{\"p\":null,\"s\":null}"), Answer, new SessionAnswerMessage("", "") },
        { "a score as text counts, a fraction is cut", Request(9, SubCommand.Leaderboard, "{\"skill\":\"run\",\"score\":\"7\"}"), Score,
            new LeaderboardScore("", "", "run", 7) },
        { "a score past the long range is held to it", Request(9, SubCommand.Leaderboard, "{\"score\":1e30}"), Score, new LeaderboardScore("", "", "", long.MaxValue) },
        { "money as a number reads as its text, a fraction kept for the server to refuse", Request(14, SubCommand.SaveSync, "{\"u\":\"and_a\",\"b\":5,\"m\":2.5}"), Sync,
            new SaveSyncRequest("and_a", "5", "2.5") },
        { "an accused as text is none", Request(14, SubCommand.BanVote, "{\"i\":\"5\",\"p\":\"and_a\"}"), Vote, new BanVoteRequest(null, "and_a") },
        { "an accused with a fraction is none", Request(14, SubCommand.BanVote, "{\"i\":5.5}"), Vote, new BanVoteRequest(null, "") },
        { "an accused in exponent form is none", Request(14, SubCommand.BanVote, "{\"i\":5e0}"), Vote, new BanVoteRequest(null, "") },
        { "an accused past 64 bits is none", Request(14, SubCommand.BanVote, "{\"i\":9223372036854775808}"), Vote, new BanVoteRequest(null, "") },
        { "a clan name that is no text is no name", Request(9, ClanSub.Create, "{\"i\":3,\"p\":\"and_a\",\"n\":12345}"), Clan,
            new ClanRequest(3, "and_a", null, "", null, "") },
        { "a clan object and a clan id as texts are none", Request(9, ClanSub.Accept, "{\"i\":\"3\",\"p\":\"and_a\",\"c\":\"9\"}"), Clan,
            new ClanRequest(null, "and_a", null, "", null, "") },
        { "an invited connection as text is none", Request(9, ClanSub.Invite, "{\"i\":3,\"p\":\"17\"}"), Clan, new ClanRequest(3, "17", null, "", null, "") },
        { "a base's clan under the Latin c is none", Request(10, ClanBaseSub.Build, "{\"i\":40,\"c\":9,\"n\":\"dmAccumulator\",\"e\":2}"), Base,
            new ClanBaseRequest(40, null, "dmAccumulator", 2) },
        { "a base's slot with a fraction is none", Request(10, ClanBaseSub.Remove, "{\"i\":40,\"\u0441\":9,\"e\":2.5}"), Base, new ClanBaseRequest(40, 9, "", null) },
        { "market filters null or missing are empty", Request(11, MarketSub.Page, "{\"i\":4,\"p\":\"3\",\"f\":null}"), Market, "4|3|3||||[]|[]" },
        { "a market filter that is no array is refused", Request(11, MarketSub.Page, "{\"i\":4,\"f\":\"apple\",\"s\":{}}"), Market, "4||0||||-|-" },
        { "a market filter holding a number is refused", Request(11, MarketSub.Page, "{\"i\":4,\"s\":[\"apple\",3]}"), Market, "4||0||||[]|-" },
        { "a page that is no number is 0, a stall as text none", Request(11, MarketSub.Page, "{\"i\":\"4\",\"p\":[2]}"), Market, "||0||||[]|[]" },
        { "market numbers as texts or fractions are none", Request(11, MarketSub.List, "{\"i\":4,\"n\":\"12\",\"x\":9.5,\"b\":true}"), Market, "4||0||||[]|[]" },
        { "an amount as text is none", Request(15, BankSub.Deposit, "{\"uid\":\"and_a_1\",\"type\":\"deposit\",\"money\":\"50\"}"), Bank,
            new BankRequest("", "and_a_1", "deposit", null, "") },
        { "a negative amount is read, for the server to refuse", Request(15, BankSub.Withdraw, "{\"money\":-50}"), Bank, new BankRequest("", "", "", -50, "") },
        { "a count as text and a wear with a fraction are none", Request(15, BankSub.Store, "{\"name\":\"apple\",\"count\":\"2\",\"lifes\":9500.5,\"id\":null}"), Warehouse,
            new WarehouseItemRequest("", "", "", null, "apple", null, null) },
    };

    /// <summary>
    /// A bad field must not cost the rest of the request: the other values in a row are still
    /// expected, such as stall 4 beside two refused filters.
    /// </summary>
    [Theory]
    [MemberData(nameof(Malformed))]
    public void Each_reader_reads_malformed_input_as_the_server_always_has(string name, byte[] message, Func<byte[], object?> read, object? expected)
    {
        // Both sides may be null here, so the static Equals is used instead of a call on expected.
        Assert.True(Equals(expected, read(message)), $"{name}: {read(message)}");
    }
}

/*
 * Decodes server answers and flattens each result into one line of text, its fields parted by "|",
 * so that a single string comparison checks the whole answer. Two tables drive two theories: one
 * takes its bytes from the server's own message writers, the other from hand-written JSON that is
 * broken or mistyped. A table row carries the bytes, the summary function to run on them and the
 * expected line, where null means that the reader refused the message. A field that a summary
 * function does not print is not checked, so a new answer field has to be added there as well as
 * to the expected lines.
 */
using System.Text;

namespace Protocol.Tests;

/// <summary>
/// The readers of the server's answers the game acts on: the market's, the clans' and the clan base's
/// (object-sync messages to their object) and the bank's and the warehouse's (kind 15). Each reads back
/// what the server's writer wrote, and reads a malformed answer the lenient way the windows did before.
/// </summary>
public class AnswerReadTests
{
    /// <summary>
    /// Mixes two-byte UTF-8 letters, quotes, a backslash and a closing tag, so a writer or reader
    /// that gets escaping or encoding wrong changes it. It holds none of the summaries' separators
    /// ("|", ",", ":", "@"), which keeps the expected lines unambiguous.
    /// </summary>
    private const string Hostile = "Иван \"q\" \\ </b>";
    /// <summary>
    /// A fixed instant, given both to the base writers and to Time below, so the expected server
    /// time does not depend on the clock.
    /// </summary>
    private static readonly DateTime Noon = new(2026, 3, 9, 12, 5, 7, DateTimeKind.Utc);

    /// <summary>
    /// Puts the kind byte in front of the UTF-8 JSON without checking either, which lets the
    /// malformed table send cut-off JSON or a wrong kind to the bank and warehouse readers.
    /// </summary>
    private static byte[] Message(byte kind, string json) => [kind, .. Encoding.UTF8.GetBytes(json)];

    // an answer to an object is read the way the game receives it: the 107 first, then its details
    private static string? Market(byte[] m)
    {
        // Null comes from either stage: the object-sync envelope may fail to decode, or the
        // details inside it may be refused.
        if (!ObjectSyncMessage.TryDecode(m, out var s) || !MarketAnswer.TryRead(s.Details, out var a)) return null;
        // Offers and warehouse entries are both printed, so a row also proves that the other list
        // stayed empty. "12|products||2|" reads as object 12, no offers, 2 pages, no entries. A
        // null text prints like an empty one, so this line cannot tell the two apart.
        return $"{s.ObjectId}|{a.Action}|{string.Join(",", a.Offers.Select(o => $"{o.Id}:{o.Item}:{o.Count}x{o.Price}@{o.Life}"))}|{a.TotalPages}|{Entries(a.Entries)}";
    }

    private static string? Clan(byte[] m)
    {
        // As for the market, a failed envelope and refused details both end as null; the clan
        // reader also refuses details that lack an action.
        if (!ObjectSyncMessage.TryDecode(m, out var s) || !ClanAnswer.TryRead(s.Details, out var a)) return null;
        // A missing member list prints as "-" and an empty one as nothing, because the two differ:
        // the reply for no clan carries an empty list, while a "check" carries none.
        string members = a.Members == null ? "-" : string.Join(",", a.Members.Select(e => $"{e.Nickname}:{e.Role}:{e.LastLogin}:{e.PublicId}"));
        return $"{s.ObjectId}|{a.Action}|{a.Clan}|{a.Role}|{a.ClanId}|{a.Reason}|{members}";
    }

    private static string? Base(byte[] m)
    {
        // Null again stands for a failure at either stage, envelope or details.
        if (!ObjectSyncMessage.TryDecode(m, out var s) || !ClanBaseAnswer.TryRead(s.Details, out var a)) return null;
        // The last field is the slot of a deletion and stays 0 for answers that list objects;
        // "40|base_delete|7||3" is object 40, time text 7, no objects, slot 3.
        return $"{s.ObjectId}|{a.Action}|{a.ServerTime}|{string.Join(",", a.Objects.Select(o => $"{o.SlotId}:{o.Name}:{o.Data}"))}|{a.SlotId}";
    }

    /// <summary>
    /// Bank replies have no object envelope, so one decode decides between null and a line. Pending
    /// prints as "True" or "False", and numbers the reply does not carry print as 0.
    /// </summary>
    private static string? Bank(byte[] m) =>
        BankReply.TryDecode(m, out var r) ? $"{r.Action}|{r.Balance}|{r.Pending}|{r.Uid}|{r.Type}|{r.Money}" : null;

    /// <summary>
    /// Decoded in one step like the bank's. The checked items come before the single item, count
    /// and lifes of a hand-out, so a row shows which of the two forms was filled.
    /// </summary>
    private static string? Warehouse(byte[] m) =>
        WarehouseReply.TryDecode(m, out var r) ? $"{r.Action}|{r.Pending}|{r.Uid}|{r.Type}|{Entries(r.Items)}|{r.Item}|{r.Count}|{r.Lifes}" : null;

    /// <summary>
    /// Shared by the market and warehouse summaries, whose entries have the same type; an entry
    /// reads "5:apple:3@10000", and an empty list gives an empty string.
    /// </summary>
    private static string Entries(IEnumerable<WarehouseEntry> entries) => string.Join(",", entries.Select(e => $"{e.Id}:{e.Item}:{e.Count}@{e.Lifes}"));

    /// <summary>
    /// Static fields are initialised in the order they are written, so this has to stay below Noon;
    /// above it, the text would be made from the default date.
    /// </summary>
    private static readonly string Time = ServerTimeFrame.Text(Noon);

    /// <summary>
    /// Rows call the real writers, so a key renamed in a writer but not in its reader shows up
    /// here. In the interpolated expected lines "{{" and "}}" stand for single braces. The largest
    /// price and long.MaxValue are included to show that big amounts survive the trip unrounded.
    /// </summary>
    public static TheoryData<string, byte[], Func<byte[], string?>, string> Written => new()
    {
        { "market page", MarketMessages.ToStall(12, MarketMessages.ProductsAnswer([new(5, "apple", 3, 40, 10000), new(6, Hostile, 1, MarketMessages.MaxPrice, 0)], 4)), Market,
            $"12|products|5:apple:3x40@10000,6:{Hostile}:1x1000000000@0|4|" },
        { "market page, empty", MarketMessages.ToStall(12, MarketMessages.ProductsAnswer([], 1)), Market, "12|products||1|" },
        { "market warehouse", MarketMessages.ToStall(12, MarketMessages.WarehouseAnswer([new(5, "apple", 3, 10000), new(9, Hostile, 2, 0)])), Market,
            $"12|warehouseProducts||0|5:apple:3@10000,9:{Hostile}:2@0" },
        { "market notice", MarketMessages.ToStall(12, MarketMessages.Notice(MarketMessages.NoSpaceWarehouse)), Market, "12|noSpaceWarehouse||0|" },
        { "clan", ClanMessages.State(3, "check", 7, Hostile, ClanRoles.Owner), Clan, $"3|check|{Hostile}|owner|7||-" },
        { "no clan", ClanMessages.State(3, "check", null, null, null), Clan, "3|check|||-1||-" },
        { "clan refused", ClanMessages.Fail(3, "create_fail", Hostile), Clan, $"3|create_fail|||-1|{Hostile}|-" },
        { "clan members", ClanMessages.MemberList(3, 7, [new("Ann", ClanRoles.Admin, "2026-03-09", "p-1"), new(Hostile, ClanRoles.Member, "", "p-2")]), Clan,
            $"3|members|||7||Ann:admin:2026-03-09:p-1,{Hostile}:member::p-2" },
        { "clan members of no clan", ClanMessages.MemberList(3, null, []), Clan, "3|members|||-1||" },
        { "clan invitation", ClanMessages.Reply(3, "invite", w => { w.WriteString("clan", "Foxes"); w.WriteNumber("clan_id", 7); }), Clan, "3|invite|Foxes||7||-" },
        { "clan left", ClanMessages.Reply(3, "quit"), Clan, "3|quit|||-1||-" },
        { "base contents", ClanBaseMessages.ObjectsReply(40, ClanBaseMessages.Objects, [new(1, "dmAccumulator", "{\"c\":2}"), new(2, Hostile, "")], Noon), Base,
            $"40|base_objects|{Time}|1:dmAccumulator:{{\"c\":2}},2:{Hostile}:|0" },
        { "base built", ClanBaseMessages.ObjectsReply(40, ClanBaseMessages.Built, [new(4, "dmAccumulator", "")], Noon), Base, $"40|base_build|{Time}|4:dmAccumulator:|0" },
        { "base slot emptied", ClanBaseMessages.DeleteReply(40, 3, Noon), Base, $"40|base_delete|{Time}||3" },
        { "bank check", BankMessages.CheckReply(1500), Bank, "transaction_check|1500|False|||0" },
        { "bank check, a deposit pending", BankMessages.CheckReply(1500, true, "u-1", "deposit"), Bank, "transaction_check|1500|True|u-1|deposit|0" },
        { "bank success", BankMessages.SuccessReply("u-1"), Bank, "transaction_succes|0|False|u-1||0" },
        { "bank error", BankMessages.ErrorReply(Hostile), Bank, $"transaction_error|0|False|{Hostile}||0" },
        { "bank payout", BankMessages.AddMoneyReply("u-2", 250), Bank, "add_money|0|False|u-2||250" },
        { "bank balance", BankMessages.MoneyCheckReply(long.MaxValue), Bank, $"money_check|{long.MaxValue}|False|||0" },
        { "warehouse check", WarehouseMessages.CheckReply([new(5, "apple", 3, 10000), new(6, Hostile, 1, 0)]), Warehouse,
            $"w_transaction_check|False|||5:apple:3@10000,6:{Hostile}:1@0||0|0" },
        { "warehouse success", WarehouseMessages.SuccessReply("w-1"), Warehouse, "w_transaction_success|False|w-1||||0|0" },
        { "warehouse hand-out", WarehouseMessages.AddObjectReply("w-2", Hostile, 3, 9000), Warehouse, $"add_object|False|w-2|||{Hostile}|3|9000" },
    };

    /// <summary>
    /// Runs once per row of Written; the row brings its own summary function, so one method serves
    /// all the readers.
    /// </summary>
    [Theory]
    [MemberData(nameof(Written))]
    public void Each_reader_reads_back_what_the_server_wrote(string name, byte[] message, Func<byte[], string?> read, string expected)
    {
        // A plain comparison inside Assert.True lets the failure message carry the row's name and
        // the line actually read.
        Assert.True(expected == read(message), $"{name}: {read(message)}");
    }

    public static TheoryData<string, byte[], Func<byte[], string?>, string?> Malformed => new()
    {
        { "market, details no JSON", RoomActionMessages.ObjectSync(12, "not json"), Market, null },
        { "market, details an array", RoomActionMessages.ObjectSync(12, "[1]"), Market, null },
        { "market, no action", RoomActionMessages.ObjectSync(12, "{}"), Market, "12|||0|" },
        { "market page, items no array", RoomActionMessages.ObjectSync(12, "{\"action\":\"products\",\"items\":{},\"totalPages\":2}"), Market, "12|products||2|" },
        { "market page, mistyped fields and elements that are no objects",
            RoomActionMessages.ObjectSync(12, "{\"action\":\"products\",\"items\":[1,\"x\",{\"id\":\"5\",\"name\":7,\"count\":2.9,\"price\":1e30,\"life\":null}],\"totalPages\":\"3\"}"),
            Market, $"12|products|5:7:2x{long.MaxValue}@0|3|" },
        { "market page, a warehouse entry's keys are not an offer's",
            RoomActionMessages.ObjectSync(12, "{\"action\":\"products\",\"items\":[{\"id\":1,\"object\":\"apple\",\"lifes\":5}]}"), Market, "12|products|1::0x0@0|0|" },
        { "market warehouse, an offer's keys are not an entry's",
            RoomActionMessages.ObjectSync(12, "{\"action\":\"warehouseProducts\",\"items\":[{\"id\":1,\"name\":\"apple\",\"life\":5}],\"totalPages\":4}"), Market,
            "12|warehouseProducts||0|1::0@0" },
        { "market, a notice lists nothing", RoomActionMessages.ObjectSync(12, "{\"action\":\"errorProduct\",\"items\":[{\"id\":1}]}"), Market, "12|errorProduct||0|" },
        { "clan, details no JSON", RoomActionMessages.ObjectSync(3, "{\"action\":"), Clan, null },
        { "clan, no action", RoomActionMessages.ObjectSync(3, "{\"clan\":\"Foxes\"}"), Clan, null },
        { "clan, a null action", RoomActionMessages.ObjectSync(3, "{\"action\":null}"), Clan, null },
        { "clan, a number as the action", RoomActionMessages.ObjectSync(3, "{\"action\":5}"), Clan, "3|5|||-1||-" },
        { "clan, \"null\" texts are none", RoomActionMessages.ObjectSync(3, "{\"action\":\"check\",\"clan\":\"null\",\"role\":null,\"clan_id\":\"null\",\"reason\":\"null\"}"),
            Clan, "3|check|||-1||-" },
        { "clan, an id as text", RoomActionMessages.ObjectSync(3, "{\"action\":\"check\",\"clan_id\":\"12\"}"), Clan, "3|check|||12||-" },
        { "clan, an id that is no number", RoomActionMessages.ObjectSync(3, "{\"action\":\"check\",\"clan_id\":\"abc\"}"), Clan, "3|check|||0||-" },
        { "clan, an id that is a boolean", RoomActionMessages.ObjectSync(3, "{\"action\":\"check\",\"clan_id\":false}"), Clan, "3|check|||-1||-" },
        { "clan, an id past 32 bits", RoomActionMessages.ObjectSync(3, "{\"action\":\"check\",\"clan_id\":5000000000}"), Clan, $"3|check|||{int.MaxValue}||-" },
        { "clan, members no array", RoomActionMessages.ObjectSync(3, "{\"action\":\"members\",\"members\":{}}"), Clan, "3|members|||-1||-" },
        { "clan, members that are no objects left out, \"null\" texts none",
            RoomActionMessages.ObjectSync(3, "{\"action\":\"members\",\"members\":[1,null,{\"nickname\":\"null\",\"role\":\"member\",\"user_id\":5}]}"), Clan,
            "3|members|||-1||:member::5" },
        { "base, details no JSON", RoomActionMessages.ObjectSync(40, "base_objects"), Base, null },
        { "base, a deletion lists nothing", RoomActionMessages.ObjectSync(40, "{\"action\":\"base_delete\",\"objects\":[{\"objectid\":1}],\"objectid\":\"3\",\"serverTime\":7}"),
            Base, "40|base_delete|7||3" },
        { "base, objects no array", RoomActionMessages.ObjectSync(40, "{\"action\":\"update_success\",\"objects\":\"x\"}"), Base, "40|update_success|||0" },
        { "base, objects that are no objects left out", RoomActionMessages.ObjectSync(40, "{\"action\":\"base_object\",\"objects\":[[1],{\"objectid\":\"2\",\"data\":3}]}"),
            Base, "40|base_object||2::3|0" },
        { "bank, kind byte alone", [15], Bank, null },
        { "bank, another kind", Message(14, "{\"a\":\"money_check\",\"v\":5}"), Bank, null },
        { "bank, an array", Message(15, "[1]"), Bank, null },
        { "bank, empty", Message(15, "{}"), Bank, "|0|False|||0" },
        { "bank, a check's uid is \"u\", not \"uid\"", Message(15, "{\"a\":\"transaction_check\",\"f\":true,\"uid\":\"x\",\"t\":\"withdraw\"}"), Bank,
            "transaction_check|0|True||withdraw|0" },
        { "bank, a success's uid is \"uid\", not \"u\"", Message(15, "{\"a\":\"transaction_succes\",\"u\":\"x\"}"), Bank, "transaction_succes|0|False|||0" },
        { "bank, texts for numbers and for the flag", Message(15, "{\"a\":\"add_money\",\"v\":\"12\",\"f\":\"true\",\"m\":2.5,\"uid\":3}"), Bank, "add_money|12|False|3||2" },
        { "warehouse, cut short", Message(15, "{\"a\":\"w_transaction_check\""), Warehouse, null },
        { "warehouse check, pending", Message(15, "{\"a\":\"w_transaction_check\",\"f\":true,\"u\":\"w-3\",\"t\":\"store\"}"), Warehouse,
            "w_transaction_check|True|w-3|store|||0|0" },
        { "warehouse check, items no array", Message(15, "{\"a\":\"w_transaction_check\",\"items\":\"x\"}"), Warehouse, "w_transaction_check|False|||||0|0" },
        { "warehouse check, items that are no objects left out",
            Message(15, "{\"a\":\"w_transaction_check\",\"items\":[2,{\"id\":\"4\",\"object\":5,\"count\":1e30,\"lifes\":-1.5}]}"), Warehouse,
            $"w_transaction_check|False|||4:5:{long.MaxValue}@-1||0|0" },
        { "warehouse, only a check lists items", Message(15, "{\"a\":\"add_object\",\"items\":[{\"id\":1}],\"uid\":\"w\",\"o\":\"apple\",\"c\":\"3\",\"l\":null}"),
            Warehouse, "add_object|False|w|||apple|3|0" },
    };

    /// <summary>
    /// Rows with a null expectation demand a refusal, the others an exact lenient result. The key
    /// of a bank uid depends on the action: a check reads "u", a success reads "uid", and the wrong
    /// key leaves it empty. Loosening a reader so that it accepts both would break those rows.
    /// </summary>
    [Theory]
    [MemberData(nameof(Malformed))]
    public void Malformed_answers_are_refused_or_read_leniently(string name, byte[] message, Func<byte[], string?> read, string? expected)
    {
        // Comparing null with null is true, so a refusal passes where the row expects one; the
        // message prints "refused" in place of an empty text.
        Assert.True(expected == read(message), $"{name}: {read(message) ?? "refused"}");
    }
}

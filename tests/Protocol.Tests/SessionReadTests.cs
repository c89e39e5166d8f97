/*
 * Feeds message bytes to the protocol's TryDecode readers and compares what comes out with an
 * expected value. Each row of the table holds a label, the bytes, a small adapter around one
 * reader and the expected result. The bytes come either from the protocol's own writers, which
 * checks a round trip, or from JSON typed by hand behind a kind byte, which checks odd and broken
 * input. The adapters turn a refused message into null, so one theory can serve all the message
 * types.
 */
using System.Text;

namespace Protocol.Tests;

/// <summary>The readers of the bag, bot, animation, account, room and count messages: what the writers wrote, and malformed input.</summary>
public class SessionReadTests
{
    /// <summary>
    /// The text goes in behind the kind byte unchecked, so a row can hold broken JSON: kind 7 with
    /// {"i":3 gives seven bytes and no closing brace.
    /// </summary>
    private static byte[] Message(byte kind, string json) => [kind, .. Encoding.UTF8.GetBytes(json)];

    /// <summary>
    /// These adapters return object so that different message types fit one delegate type. Null
    /// means the reader returned false; a message that was read with default fields is not null,
    /// and rows rely on that difference.
    /// </summary>
    private static object? Controller(byte[] m) => BotControllerMessage.TryDecode(m, out var c) ? c : null;
    private static object? BotAnim(byte[] m) => BotAnimationMessage.TryDecode(m, out var a) ? a : null;
    private static object? Anim(byte[] m) => PlayerAnimMessage.TryDecode(m, out var a) ? a : null;
    private static object? Room(byte[] m) => RoomConfirmation.TryDecode(m, out var r) ? r : null;
    private static object? Count(byte[] m) => PlayerCountMessage.TryDecode(m, out var c) ? c : null;
    private static object? Bag(byte[] m) => ItemDropMessage.TryDecode(m, out var b) ? b : null;

    // the account reply as one line of text, so that a table can hold it
    private static object? Account(byte[] m)
    {
        // Null is kept for a refused reply; one that was read but holds little still gives text,
        // such as user_ban||0||-|-|-|-| for a lifted ban.
        if (!AccountReply.TryDecode(m, out var r)) return null;
        // Stats and Cars are both read whatever the action is, so a cars row also pins that the
        // stats come out empty, and the other way round.
        var s = r.Stats();
        // A dash marks a missing value and keeps it apart from 0: null money prints -, while -5
        // prints 0. A missing clan prints nothing, and a present one prints through its own
        // ToString, so renaming its properties changes the expected text.
        return $"{r.Action}|{string.Join(",", s.Skills.Select(k => $"{k.Name}={k.Value}"))}|{s.Score}|{s.Clan}|{s.Money?.ToString() ?? "-"}|"
            + $"{s.BackPack ?? "-"}|{s.BanHoursLeft?.ToString() ?? "-"}|{s.AccountAgeHours?.ToString() ?? "-"}|{string.Join(",", r.Cars())}";
    }

    /// <summary>
    /// The rows pin a different leniency for each field. Bag counts that are fractions or too large
    /// go to the ends of the long range (1.5 to MaxValue, -1.5 to MinValue), and text or absence
    /// gives MinValue. A bag player sent as text or past 32 bits becomes null, yet a bot id sent as
    /// "40" reads as 40. In the bot animation 1e11 is held at int.MaxValue, while duration 65537
    /// wraps to 65537 - 65536 = 1.
    /// </summary>
    public static TheoryData<string, byte[], Func<byte[], object?>, object?> Cases => new()
    {
        { "bag dropped", ItemDropMessages.Drop(3, "3_1", "apple", 2, 9500, "300|0|400"), Bag, new ItemDropMessage("drop", "3_1", "apple", 2, 9500, "300|0|400", 3) },
        { "bag taken", ItemDropMessages.Take(3, "3_1"), Bag, new ItemDropMessage("take", "3_1", "", long.MinValue, long.MinValue, "", 3) },
        { "bag taken, the server's reply", ItemDropMessages.Reply("take", 57, new DropEntry("3_1", 3, "apple", 2, 9500, "0|0|0")), Bag,
            new ItemDropMessage("take", "3_1", "apple", 2, 9500, "0|0|0", 57) },
        { "bag failed", ItemDropMessages.Fail("3_1"), Bag, new ItemDropMessage("fail", "3_1", "", long.MinValue, long.MinValue, "", null) },
        { "bag, counts that are no whole numbers", Message(8, "{\"c\":1.5,\"l\":-1.5}"), Bag, new ItemDropMessage("", "", "", long.MaxValue, long.MinValue, "", null) },
        { "bag, counts as texts or past the long range", Message(8, "{\"c\":\"2\",\"l\":1e30}"), Bag, new ItemDropMessage("", "", "", long.MinValue, long.MaxValue, "", null) },
        { "bag, a player as text", Message(8, "{\"s\":\"take\",\"i\":\"57\"}"), Bag, new ItemDropMessage("take", "", "", long.MinValue, long.MinValue, "", null) },
        { "bag, a player past 32 bits", Message(8, "{\"i\":3000000000}"), Bag, new ItemDropMessage("", "", "", long.MinValue, long.MinValue, "", null) },
        { "bag, not an object", Message(8, "[1,2]"), Bag, null },
        { "bot driver", BotMessages.Controller(40, 7), Controller, new BotControllerMessage(40, 7) },
        { "bot driver, texts and nonsense", Message(5, "{\"b\":\"40\",\"p\":[7]}"), Controller, new BotControllerMessage(40, 0) },
        { "bot driver, no object", Message(5, "[]"), Controller, null },
        { "bot animation", Message(6, "{\"b\":40,\"a\":2,\"t\":300}"), BotAnim, new BotAnimationMessage(40, 2, 300) },
        { "bot animation, a duration past 16 bits wraps", Message(6, "{\"b\":1,\"a\":1e11,\"t\":65537}"), BotAnim, new BotAnimationMessage(1, int.MaxValue, 1) },
        { "player animation", ServerMessages.PlayerAnim(3, 9, -20), Anim, new PlayerAnimMessage(3, 9, -20) },
        { "player animation, cut short", Message(7, "{\"i\":3"), Anim, null },
        { "room", ServerMessages.RoomConfirm("Иван-1"), Room, new RoomConfirmation("Иван-1") },
        { "room as a number", Message(103, "{\"room\":12}"), Room, new RoomConfirmation("12") },
        { "count", ServerMessages.PlayerCount(17), Count, new PlayerCountMessage(17) },
        { "count, missing", Message(254, "{}"), Count, new PlayerCountMessage(0) },
        { "count, kind byte alone", [254], Count, null },
        { "stats", ServerMessages.UserStats(new UserStats([("run", 5), ("swim", 1)], 40, 120, "[]", 0, 30, new AccountClan(7, "Foxes", "leader"))), Account,
            "user_stats|run=5,swim=1|40|AccountClan { ClanId = 7, Name = Foxes, Role = leader }|120|[]|-|30|" },
        { "stats of an account without a save, banned", ServerMessages.UserStats(new UserStats([], 0, null, null, 3, 2)), Account,
            "user_stats||0||-|-|3|2|" },
        { "stats, negative money reads 0, a clan that is no object none", Message(14, "{\"action\":\"user_stats\",\"money\":-5,\"clan\":\"x\",\"skills\":{}}"), Account,
            "user_stats||0||0|-|-|-|" },
        { "stats, nulls are missing", Message(14, "{\"action\":\"user_stats\",\"money\":null,\"backpack\":null,\"account_age_hours\":null}"), Account,
            "user_stats||0||-|-|-|-|" },
        { "ban", ServerMessages.UserBan(4), Account, "user_ban||0||-|-|4|-|" },
        { "ban lifted", ServerMessages.UserBan(0), Account, "user_ban||0||-|-|-|-|" },
        { "ban status as text", Message(14, "{\"action\":\"user_ban\",\"ban_status\":\"1\",\"ban_hours_left\":2}"), Account, "user_ban||0||-|-|2|-|" },
        { "cars", ServerMessages.UserCars(["car1", "Иван"]), Account, "user_cars||0||-|-|-|-|car1,Иван" },
        { "cars, only objects with a text model", Message(14, "{\"action\":\"user_cars\",\"cars\":[{\"model\":3},\"car2\",{\"model\":\"car4\"},{}]}"), Account,
            "user_cars||0||-|-|-|-|car4" },
        { "account reply, no JSON", Message(14, "{\"action\":\"user_cars\",\"cars\":"), Account, null },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void Each_reader_reads_what_was_written_and_malformed_input_leniently(string name, byte[] message, Func<byte[], object?> read, object? expected)
    {
        // The static Equals accepts null on either side and otherwise needs the messages to
        // compare by value. The reader runs a second time for the failure text, even when the row
        // passes, so it must give the same answer twice.
        Assert.True(Equals(expected, read(message)), $"{name}: {read(message)}");
    }
}

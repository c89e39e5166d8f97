/*
 * Runs the typed decoders of the relay messages over two tables, one built by the matching
 * builders and one written by hand with broken or mistyped JSON. A row carries its own reader,
 * which returns the decoded value as an object or null for a refusal, so one theory can compare
 * many message types by value. The remaining tests take the details of doors and locks by
 * themselves, and check what Relayed builds when the server passes on an action or a state under
 * the sender's id.
 */
using System.Numerics;
using System.Text;

namespace Protocol.Tests;

/// <summary>
/// The readers of the relay family 105-111: each reads back what its builder wrote, and reads a
/// malformed message the lenient way both ends relied on before the readers had one home.
/// </summary>
public class RelayReadTests
{
    private const string Hostile = "Иван \"q\" \\ </b>";

    /// <summary>
    /// Puts raw JSON behind a kind byte without a builder, so a row can hold what no builder
    /// writes. It encodes from a string and so yields valid UTF-8; the broken UTF-8 row has to
    /// spell out its bytes.
    /// </summary>
    private static byte[] Message(byte kind, string json) => [kind, .. Encoding.UTF8.GetBytes(json)];

    /// <summary>
    /// These adapters give decoders of different types one delegate shape. Null stands for a
    /// refused message, and the boxed value is compared through its own Equals.
    /// </summary>
    private static object? Chat(byte[] m) => ChatLine.TryDecode(m, out var c) ? c : null;
    private static object? Look(byte[] m) => LookMessage.TryDecode(m, out var l) ? l : null;
    private static object? Revive(byte[] m) => ReviveMessage.TryDecode(m, out var r) ? r : null;
    private static object? Nickname(byte[] m) => NicknameMessage.TryDecode(m, out var n) ? n : null;
    /// <summary>
    /// A damage that is a text or too large for a double does not refuse the hit: it decodes with
    /// NaN, so a user of the value has to expect that.
    /// </summary>
    private static object? Hit(byte[] m) => HitMessage.TryDecode(m, out var h) ? h : null;
    /// <summary>
    /// The flag after the id is true for a JSON whole number. The text "70" still gives 70 and 1.5
    /// gives 1, but both with false.
    /// </summary>
    private static object? Sync(byte[] m) => ObjectSyncMessage.TryDecode(m, out var s) ? s : null;

    // a room action as the fields its receivers use; null when refused
    private static object? Action(byte[] m) =>
        RoomAction.TryDecode(m, out var a) ? (a.Action, a.Id, a.Path, a.At, a.To, a.Lifes, a.Count, a.Step, a.State, a.SaysSender) : null;

    /// <summary>
    /// The var pattern matches whatever Clan returns and only names it for the tuple; it runs after
    /// a successful decode. The objects are joined into one text, such as moneyx50, so that the
    /// tuple compares them by content.
    /// </summary>
    private static object? Clan(byte[] m) =>
        RoomAction.TryDecode(m, out var a) && a.Clan() is var g ? (g.Clan, g.Role, g.ClanId, string.Join(",", g.Objects.Select(o => $"{o.Name}x{o.Count}"))) : null;

    /// <summary>
    /// Takes the details text itself, not a message, so there is no kind byte in front.
    /// </summary>
    private static object? State(string details) => ObjectStateDetails.TryRead(details, out var s) ? s : null;

    /// <summary>
    /// The expected tuples must have the exact types of the fields: the id is a long, so 4L matches
    /// where a plain 4 would make a different tuple type and fail. The last field, SaysSender,
    /// depends on the step as well as the action: a transport question "g" has false, an answer "s"
    /// has true. Keys a builder leaves out come back as defaults, such as white for the colour and
    /// -1 for the clan id.
    /// </summary>
    public static TheoryData<string, byte[], Func<byte[], object?>, object> Written => new()
    {
        { "chat", RoomActionMessages.Chat(3, Hostile, Hostile, "a", "Emoji/1", "#FF0000"), Chat, new ChatLine(3, Hostile, Hostile, "a", "Emoji/1", "#FF0000") },
        { "chat, white left out reads white", RoomActionMessages.Chat(-1, "#", "x", "n", "", "#FFFFFF"), Chat, new ChatLine(-1, "#", "x", "n", "", ChatLine.White) },
        { "sound", RoomActionMessages.Positioned("sound", 4, Hostile, new Vector3(1.25f, -0.5f, 3f)), Action,
            ("sound", 4L, Hostile, "125|-50|300", "", 0, 0, "", "", true) },
        { "trail", RoomActionMessages.Trail(4, Vector3.Zero, new Vector3(0.01f, 0, 0)), Action, ("fxs", 4L, "", "0|0|0", "1|0|0", 0, 0, "", "", true) },
        { "transport question", RoomActionMessages.TransportQuestion(17), Action, ("transport", 17L, "", "", "", 0, 0, "g", "", false) },
        { "transport answer", RoomActionMessages.TransportAnswer(5, "Cars/Van"), Action, ("transport", 5L, "", "", "", 0, 0, "s", "Cars/Van", true) },
        { "bot lifes", RoomActionMessages.Lifes("lifesb", 9, 3), Action, ("lifesb", 9L, "", "", "", 3, 0, "", "", false) },
        { "bot asked for", RoomActionMessages.GetBot(12), Action, ("getBot", 12L, "", "", "", 0, 0, "", "", false) },
        { "own clan", ClanMessages.SetClan(7, "Foxes", "leader"), Clan, ("Foxes", "leader", 7, "") },
        { "no clan", ClanMessages.SetClan(null, null, null), Clan, ("", "", -1, "") },
        { "door", RoomActionMessages.ObjectState(70, 1, 5), Sync, new ObjectSyncMessage(70, true, "{\"s\":1,\"p\":5}") },
        { "look ask", RoomActionMessages.LookAsk(8), Look, new LookMessage("g", 8, true, "", "", "", "", "") },
        { "look answer", RoomActionMessages.LookAnswer(2, "Skins/a", "Bodies/b", "Masks/c", Hostile, Hostile), Look,
            new LookMessage("s", 2, true, "Skins/a", "Bodies/b", "Masks/c", Hostile, Hostile) },
        { "revive", RoomActionMessages.Revive(6), Revive, new ReviveMessage(6, true) },
        { "nickname", RoomActionMessages.Nickname("s", 3, Hostile), Nickname, new NicknameMessage("s", 3, true, Hostile) },
        { "hit", RoomActionMessages.Hit(6, 12.5), Hit, new HitMessage(6, true, 12.5) },
    };

    [Theory]
    [MemberData(nameof(Written))]
    public void Each_reader_reads_back_what_its_builder_wrote(string name, byte[] message, Func<byte[], object?> read, object expected)
    {
        // No row here expects a refusal, so expected is not null and its Equals can be called
        // directly; a null from the reader simply fails.
        Assert.True(expected.Equals(read(message)), $"{name}: {read(message)}");
    }

    /// <summary>
    /// In a chat, missing and null keys take the defaults (-1, "n", white), but a value of the
    /// wrong type reads as an empty text: "t":true gives "", not "n". Numbers are bent to fit where
    /// possible: 1e12 is held to int.MaxValue, 2.9 is cut to 2, and "x" gives 0. An action is
    /// refused unless "d" is a text that parses to an object, while an object sync without "d" is
    /// still read.
    /// </summary>
    public static TheoryData<string, byte[], Func<byte[], object?>, object?> Malformed => new()
    {
        { "chat, kind byte alone", [105], Chat, null },
        { "chat, an array", Message(105, "[1]"), Chat, null },
        { "chat, broken UTF-8", [105, (byte)'{', (byte)'"', (byte)'m', (byte)'"', (byte)':', (byte)'"', 0xC3, 0x28, (byte)'"', (byte)'}'], Chat, null },
        { "chat, empty: the defaults", Message(105, "{}"), Chat, new ChatLine(-1, "", "", "n", "", ChatLine.White) },
        { "chat, nulls are missing", Message(105, "{\"i\":null,\"t\":null,\"c\":null}"), Chat, new ChatLine(-1, "", "", "n", "", ChatLine.White) },
        { "chat, numbers as texts and the other way", Message(105, "{\"i\":\"7\",\"n\":5,\"t\":true,\"c\":[]}"), Chat, new ChatLine(7, "5", "", "", "", "") },
        { "chat, an id past 32 bits is held to them", Message(105, "{\"i\":1e12}"), Chat, new ChatLine(int.MaxValue, "", "", "n", "", ChatLine.White) },
        { "action without details", Message(106, "{\"a\":\"fx\"}"), Action, null },
        { "action whose details are no JSON", Message(106, "{\"a\":\"fx\",\"d\":\"not json\"}"), Action, null },
        { "action whose details are an object, not its text", Message(106, "{\"a\":\"fx\",\"d\":{\"i\":1}}"), Action, null },
        { "action whose details are an array", Message(106, "{\"a\":\"fx\",\"d\":\"[1]\"}"), Action, null },
        { "action, empty details: the defaults", Message(106, "{\"a\":\"fx\",\"d\":\"{}\"}"), Action, ("fx", 0L, "", "", "", 0, 0, "", "", true) },
        { "action, mistyped details", Message(106, "{\"d\":\"{\\\"i\\\":\\\"4\\\",\\\"l\\\":2.9,\\\"c\\\":\\\"x\\\",\\\"p\\\":1}\"}"), Action,
            ("", 4L, "1", "", "", 2, 0, "", "", false) },
        { "clan of \"null\" texts, objects without names left out",
            Message(106, "{\"a\":\"setclan\",\"d\":\"{\\\"clan\\\":\\\"null\\\",\\\"role\\\":\\\"null\\\",\\\"clan_id\\\":\\\"null\\\",\\\"objects\\\":[{\\\"object_name\\\":\\\"null\\\",\\\"object_count\\\":3},{\\\"object_count\\\":1},{\\\"object_name\\\":\\\"money\\\",\\\"object_count\\\":\\\"50\\\"},5]}\"}"),
            Clan, ("", "", -1, "moneyx50") },
        { "clan whose objects are no array", Message(106, "{\"a\":\"setclan\",\"d\":\"{\\\"clan_id\\\":3,\\\"objects\\\":{}}\"}"), Clan, ("", "", 3, "") },
        { "object sync, id as text", Message(107, "{\"i\":\"70\",\"d\":\"{}\"}"), Sync, new ObjectSyncMessage(70, false, "{}") },
        { "object sync, fractional id", Message(107, "{\"i\":1.5}"), Sync, new ObjectSyncMessage(1, false, "") },
        { "look, id as text", Message(108, "{\"a\":\"s\",\"i\":\"2\",\"s\":3}"), Look, new LookMessage("s", 2, false, "3", "", "", "", "") },
        { "revive, empty", Message(109, "{}"), Revive, new ReviveMessage(0, false) },
        { "revive, two objects", Message(109, "{}{}"), Revive, null },
        { "nickname, id as a boolean", Message(110, "{\"a\":\"g\",\"i\":true}"), Nickname, new NicknameMessage("g", 0, false, "") },
        { "hit, damage as text", Message(111, "{\"i\":6,\"u\":\"12\"}"), Hit, new HitMessage(6, true, double.NaN) },
        { "hit, damage past a double", Message(111, "{\"i\":6,\"u\":1e400}"), Hit, new HitMessage(6, true, double.NaN) },
        { "hit, cut short", Message(111, "{\"i\""), Hit, null },
    };

    [Theory]
    [MemberData(nameof(Malformed))]
    public void Malformed_messages_are_refused_or_read_leniently(string name, byte[] message, Func<byte[], object?> read, object? expected)
    {
        // The static Equals accepts null on either side, which the rows that expect a refusal
        // need.
        Assert.True(Equals(expected, read(message)), $"{name}: {read(message)}");
    }

    /// <summary>The details of a door or a lock: the door and the server take numbers only, the lock a text of one too.</summary>
    [Theory]
    [InlineData("{\"s\":1,\"p\":5}", WholeField.Number, 1, WholeField.Number, 5, true)]
    [InlineData("{}", WholeField.Missing, 0, WholeField.Missing, 0, true)]
    [InlineData("{\"s\":\"1\"}", WholeField.Text, 1, WholeField.Missing, 0, false)]
    [InlineData("{\"s\":\"open\",\"p\":7}", WholeField.Other, 0, WholeField.Number, 7, false)]
    [InlineData("{\"s\":1.5}", WholeField.Other, 0, WholeField.Missing, 0, false)]
    [InlineData("{\"s\":3000000000}", WholeField.Other, 0, WholeField.Missing, 0, false)]
    [InlineData("{\"s\":1,\"x\":2}", WholeField.Number, 1, WholeField.Missing, 0, false)]
    [InlineData("{\"s\":1,\"s\":\"x\"}", WholeField.Other, 0, WholeField.Missing, 0, false)] // a repeated key: the last is read
    [InlineData("{\"s\":\"x\",\"s\":1}", WholeField.Number, 1, WholeField.Missing, 0, false)] // and the first still spoils it
    public void Object_state_details_read_each_field_as_missing_whole_text_or_other(string details, WholeField stateIs, int state,
        WholeField playerIs, int player, bool plain)
    {
        // The last value, plain, holds only while the object has nothing but "s" and "p", each at
        // most once and a whole number within 32 bits. An unknown key, a text or a repeat clears
        // it even when the fields themselves read well, as in the last row, where the state is
        // still 1.
        Assert.Equal(new ObjectStateDetails(stateIs, state, playerIs, player, plain), State(details));
    }

    /// <summary>
    /// Refusal is about the shape of the text, not about absent keys: {} is read above with both
    /// fields missing.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("not json")]
    [InlineData("[1]")]
    [InlineData("{\"s\":1,")]
    public void Object_state_details_that_are_no_object_are_refused(string details) => Assert.Null(State(details));

    /// <summary>What the server relays: the sender's id where the action speaks of the sender, plain values only, each key once.</summary>
    [Theory]
    [InlineData("sound", "{\"i\":99,\"p\":\"Sounds/a\",\"v\":\"1|2|3\"}", "{\"i\":4,\"p\":\"Sounds/a\",\"v\":\"1|2|3\"}")]
    [InlineData("fx", "{\"p\":\"Engine/FX/a\"}", "{\"i\":4,\"p\":\"Engine/FX/a\"}")]
    [InlineData("getBot", "{\"i\":12}", "{\"i\":12}")]
    [InlineData("transport", "{\"a\":\"g\",\"i\":17}", "{\"a\":\"g\",\"i\":17}")]
    [InlineData("transport", "{\"a\":\"s\",\"i\":17,\"s\":\"Cars/Van\"}", "{\"a\":\"s\",\"i\":4,\"s\":\"Cars/Van\"}")]
    [InlineData("lifesb", "{\"i\":1,\"i\":2,\"l\":0.5}", "{\"i\":2,\"l\":0.5}")]
    [InlineData("lifes", "{\"l\":3,\"n\":null,\"o\":{\"x\":1},\"q\":[1],\"b\":true,\"abcdefghijklmnopqrstuvwxyzabcdefg\":1}", "{\"i\":4,\"l\":3,\"b\":true}")]
    public void A_relayed_action_keeps_plain_values_and_names_the_sender(string action, string details, string relayed)
    {
        // The first argument of Relayed below, 4, is the sender's id and the second, 128, the
        // longest text it keeps.
        Assert.True(RoomAction.TryDecode(RoomActionMessages.Action(action, details), out var a));
        // Bytes are compared, so the place of "i" counts: a replaced id stays where it stood, as
        // in the transport answer, and an added one comes first. In the last row the null, the
        // object, the array and the key of 33 letters are dropped, while the number and the
        // boolean stay.
        Assert.Equal(RoomActionMessages.Action(action, relayed), a.Relayed(4, 128));
    }

    [Fact]
    public void A_relayed_action_cuts_long_texts_without_splitting_a_pair()
    {
        // The emoji takes two chars, so the text has 129. A cut at 128 would keep half of the
        // pair, which has no UTF-8 form, so the cut must fall back to 127.
        string text = new string('a', 127) + "😀";
        Assert.True(RoomAction.TryDecode(RoomActionMessages.Action("fx", $"{{\"p\":\"{text}\"}}"), out var a));
        Assert.Equal(RoomActionMessages.Action("fx", $"{{\"i\":4,\"p\":\"{new string('a', 127)}\"}}"), a.Relayed(4, 128));
    }

    /// <summary>
    /// The sender replaces a player that is there but is not added where "p" is missing: {"s":0}
    /// passes unchanged.
    /// </summary>
    [Theory]
    [InlineData("{\"s\":1,\"p\":99}", "{\"s\":1,\"p\":4}")]
    [InlineData("{\"p\":99}", "{\"p\":4}")]
    [InlineData("{\"s\":0}", "{\"s\":0}")]
    [InlineData("{}", "{}")]
    public void A_relayed_state_names_the_sender_as_its_player(string details, string relayed)
    {
        Assert.True(ObjectStateDetails.TryRead(details, out var s));
        // Here the object's id comes first and the sender second, unlike the action's Relayed,
        // which starts with the sender.
        Assert.Equal(RoomActionMessages.ObjectSync(70, relayed), s.Relayed(70, 4));
    }
}

/*
 * Pins the relay messages from both ends. The first table compares a builder's output with exact
 * bytes: the kind in byte 0, then compact UTF-8 JSON. The second sends awkward texts through a
 * builder and reads them back by key with WireJson, and the last test feeds hand-made broken bytes
 * to the same parser. Kinds 106 and 107 carry their details under "d" as a text that itself holds
 * a JSON object, so those details are escaped twice and must be parsed twice.
 */
using System.Numerics;
using System.Text;
using System.Text.Json;

namespace Protocol.Tests;

/// <summary>The relay family 105-111: the bytes each builder writes, and what a receiver reads back from them.</summary>
public class RelayMessageTests
{
    /// <summary>
    /// Mixes letters of more than one UTF-8 byte with quotes and a backslash, which JSON must
    /// escape, and escape again inside nested details.
    /// </summary>
    private const string Hostile = "Иван \"q\" \\ </b>";

    /// <summary>
    /// The JSON is compared as text, so key order, spacing and left-out keys are part of the
    /// format. White or an empty colour drops "c", and a null player drops "p". Positions become
    /// centimetres joined by bars: 1.25, -0.5 and 3 metres give 125|-50|300.
    /// </summary>
    public static TheoryData<string, byte[], byte, string> Encoded => new()
    {
        { "chat, white colour left out", RoomActionMessages.Chat(3, "N", "hi", "n", "", "#FFFFFF"), 105,
            "{\"i\":3,\"n\":\"N\",\"m\":\"hi\",\"t\":\"n\",\"e\":\"\"}" },
        { "chat with colour", RoomActionMessages.Chat(3, "N", "hi", "n", "Emoji/1", "#FF0000"), 105,
            "{\"i\":3,\"n\":\"N\",\"m\":\"hi\",\"t\":\"n\",\"e\":\"Emoji/1\",\"c\":\"#FF0000\"}" },
        { "clan notice", RoomActionMessages.Chat(-1, "#", "joined", "a", "", ""), 105,
            "{\"i\":-1,\"n\":\"#\",\"m\":\"joined\",\"t\":\"a\",\"e\":\"\"}" },
        { "sound", RoomActionMessages.Positioned("sound", 4, "Sounds/door", new Vector3(1.25f, -0.5f, 3f)), 106,
            "{\"a\":\"sound\",\"d\":\"{\\\"i\\\":4,\\\"p\\\":\\\"Sounds/door\\\",\\\"v\\\":\\\"125|-50|300\\\"}\"}" },
        { "trail", RoomActionMessages.Trail(4, Vector3.Zero, new Vector3(0.01f, 0, 0)), 106,
            "{\"a\":\"fxs\",\"d\":\"{\\\"i\\\":4,\\\"v\\\":\\\"0|0|0\\\",\\\"t\\\":\\\"1|0|0\\\"}\"}" },
        { "transport question", RoomActionMessages.TransportQuestion(17), 106,
            "{\"a\":\"transport\",\"d\":\"{\\\"a\\\":\\\"g\\\",\\\"i\\\":17}\"}" },
        { "lifes", RoomActionMessages.Lifes("lifesb", 9, 0), 106, "{\"a\":\"lifesb\",\"d\":\"{\\\"i\\\":9,\\\"l\\\":0}\"}" },
        { "relayed action text", RoomActionMessages.Action("fx", "{\"i\":2}"), 106, "{\"a\":\"fx\",\"d\":\"{\\\"i\\\":2}\"}" },
        { "door", RoomActionMessages.ObjectState(70, 1, 5), 107, "{\"i\":70,\"d\":\"{\\\"s\\\":1,\\\"p\\\":5}\"}" },
        { "lock", RoomActionMessages.ObjectState(71, 0, null), 107, "{\"i\":71,\"d\":\"{\\\"s\\\":0}\"}" },
        { "look ask", RoomActionMessages.LookAsk(8), 108, "{\"a\":\"g\",\"i\":8}" },
        { "look answer", RoomActionMessages.LookAnswer(2, "Skins/a", "Bodies/b", "Masks/c", "Hair/d", "N"), 108,
            "{\"a\":\"s\",\"i\":2,\"s\":\"Skins/a\",\"b\":\"Bodies/b\",\"m\":\"Masks/c\",\"d\":\"Hair/d\",\"n\":\"N\"}" },
        { "revive", RoomActionMessages.Revive(6), 109, "{\"i\":6}" },
        { "nickname set", RoomActionMessages.Nickname("s", 3, "Ива"), 110, "{\"a\":\"s\",\"i\":3,\"n\":\"Ива\"}" },
        { "hit, fractional damage", RoomActionMessages.Hit(6, 12.5), 111, "{\"i\":6,\"u\":12.5}" },
    };

    [Theory]
    [MemberData(nameof(Encoded))]
    public void Each_relay_message_has_its_kind_and_compact_json_from_byte_1(string name, byte[] message, byte kind, string json)
    {
        // The row's name goes in as the failure message, since this check alone would not tell
        // which row broke.
        Assert.True(kind == message[0], name);
        Assert.Equal(json, Encoding.UTF8.GetString(message, 1, message.Length - 1));
    }

    /// <summary>Hostile texts written by one end read back unchanged at the other, the nested details included.</summary>
    public static TheoryData<string, byte[], Func<JsonElement, string>, string> RoundTrips => new()
    {
        { "chat text", RoomActionMessages.Chat(1, Hostile, Hostile, "n", "", ""), r => WireJson.Text(r, "m") + WireJson.Text(r, "n"), Hostile + Hostile },
        { "sound path", RoomActionMessages.Positioned("sound", 1, Hostile, Vector3.Zero), r => Inner(r, "p") + Inner(r, "i"), Hostile + "1" },
        { "relayed details", RoomActionMessages.Action("fx", WireJson.ToText(w => { w.WriteStartObject(); w.WriteString("p", Hostile); w.WriteEndObject(); })),
            r => Inner(r, "p"), Hostile },
        { "look nickname", RoomActionMessages.LookAnswer(1, "", "", "", Hostile, Hostile), r => WireJson.Text(r, "d") + WireJson.Text(r, "n"), Hostile + Hostile },
        { "nickname", RoomActionMessages.Nickname("s", 1, Hostile), r => WireJson.Text(r, "n"), Hostile },
    };

    /// <summary>
    /// Parses the text under "d" a second time to reach a nested key. The fallback text matches no
    /// expected value, so broken details show up as a readable mismatch instead of an exception.
    /// </summary>
    private static string Inner(JsonElement root, string key) =>
        WireJson.TryParseObject(WireJson.Text(root, "d"), out var inner) ? WireJson.Text(inner, key) : "(details not an object)";

    [Theory]
    [MemberData(nameof(RoundTrips))]
    public void Texts_survive_the_round_trip(string name, byte[] message, Func<JsonElement, string> read, string expected)
    {
        // With false, Body hands over what follows the kind byte; these messages have no
        // sub-command byte to skip.
        Assert.True(WireJson.TryParseObject(WireJson.Body(message, false), out var root), name);
        Assert.Equal(expected, read(root));
    }

    /// <summary>What a receiver makes of a malformed relay message: no object, or the defaults of its keys.</summary>
    [Theory]
    [InlineData(new byte[] { 111 }, false)]                                          // kind byte alone
    [InlineData(new byte[] { 111, (byte)'{', (byte)'"', (byte)'i' }, false)]         // cut short
    [InlineData(new byte[] { 109, (byte)'[', (byte)'1', (byte)']' }, false)]         // an array, not an object
    [InlineData(new byte[] { 110, (byte)'{', (byte)'}', (byte)'{', (byte)'}' }, false)] // two objects
    [InlineData(new byte[] { 105, (byte)'{', (byte)'"', (byte)'m', (byte)'"', (byte)':', (byte)'"', 0xC3, 0x28, (byte)'"', (byte)'}' }, false)] // broken UTF-8
    [InlineData(new byte[] { 108, (byte)'{', (byte)'}' }, true)]                     // empty object: every key its default
    public void Malformed_relay_messages_are_refused_or_read_as_defaults(byte[] message, bool parses)
    {
        Assert.Equal(parses, WireJson.TryParseObject(WireJson.Body(message, false), out var root));
        // A refused message leaves no root to read, so only the empty object goes on to the checks
        // of defaults.
        if (!parses) return;
        Assert.Equal("", WireJson.Text(root, "a"));
        Assert.Equal(0, WireJson.Int(root, "i"));
        // The missing "d" reads as a text with no object in it, so parsing the details must answer
        // false and not throw.
        Assert.False(WireJson.TryParseObject(WireJson.Text(root, "d"), out _));
    }
}

/*
 * Pins the wire format byte by byte: packed numbers, fixed-length binary frames, text frames and
 * the JSON messages. Encoders are compared with literal bytes or literal JSON text, and for
 * several formats the result is then decoded again, so a change made to encoder and decoder alike
 * still fails. Decoders are also given wrong lengths, wrong kinds and broken text, to fix which
 * input is refused, which throws and which falls back to a default. The four classes share no
 * state, and their tests can run in any order.
 */
using System.Text;
using Protocol;

namespace Protocol.Tests;

/// <summary>
/// Covers the lossy number formats, where range and rounding matter: positions in centimetres kept
/// in 16 bits, and headings kept in one byte.
/// </summary>
public class PackedEncodingTests
{
    /// <summary>
    /// Truncation goes toward zero, so 1.239 m is 123 and -1.239 m is -123. Beyond the 16-bit range
    /// values wrap: 400 m is 40000, and 40000 - 65536 = -25536. For 3e9 m the product near 3e11 is
    /// a float that is an odd multiple of 32768, so its low 16 bits are 0x8000, which is -32768.
    /// </summary>
    [Theory]
    [InlineData(0f, 0)]
    [InlineData(1.239f, 123)]
    [InlineData(-1.239f, -123)]
    [InlineData(-0.004f, 0)]
    [InlineData(327.67f, 32767)]
    [InlineData(-327.68f, -32768)]
    [InlineData(400f, -25536)]
    [InlineData(3e9f, -32768)] // far beyond 32 bits: not saturated, the low bits kept
    [InlineData(float.NaN, 0)]
    [InlineData(float.PositiveInfinity, 0)]
    [InlineData(float.NegativeInfinity, 0)]
    public void Coordinates_are_truncated_centimetres_in_the_low_16_bits(float metres, short packed)
    {
        // The product is tested for being finite, not the input, so a finite distance that
        // overflows when multiplied also counts as 0. The multiplication stays in float, since
        // doing it in double could truncate to another centimetre.
        long cm = float.IsFinite(metres * 100f) ? (long)Math.Truncate((double)(metres * 100f)) : 0;
        Assert.Equal(unchecked((short)(int)cm), packed); // the table itself follows the rule
        Assert.Equal(packed, PackedCoordinate.Encode(metres));
    }

    [Fact]
    public void A_wrapped_coordinate_reads_back_as_its_16_bit_value()
    {
        // The wrap cannot be undone: 400 m went out as -25536 and comes back as -255.36 m.
        Assert.Equal(-255.36f, PackedCoordinate.Decode(PackedCoordinate.Encode(400f)), 3);
        // Whole turns of 65536 are discarded: -25536 + 196608 = 171072 has the same low 16 bits as
        // -25536.
        Assert.Equal(-255.36f, PackedCoordinate.DecodeInt(-25536 + 65536 * 3), 3);
    }

    /// <summary>
    /// The values fit 255 steps to 360 degrees, cut toward zero: 180 gives 127.5 and so 127, while
    /// -10 gives -7, whose low 8 bits are 249.
    /// </summary>
    [Theory]
    [InlineData(0f, 0)]
    [InlineData(359.9f, 254)]
    [InlineData(180f, 127)]
    [InlineData(-10f, 249)] // negative headings keep their low 8 bits
    public void Headings_are_one_byte(float degrees, byte packed) => Assert.Equal(packed, PackedHeading.Encode(degrees));

    [Fact]
    public void Bot_headings_wrap_at_360_first_and_decode_to_degrees()
    {
        // Wrapping comes before scaling: 370 becomes 10 and then 7. Scaled without the wrap it
        // would be 262, whose low 8 bits are 6, so the order shows in the result.
        Assert.Equal(PackedHeading.Encode(10f), PackedHeading.EncodeBot(370f));
        // 254 * 360 / 255 is about 358.59, so the 359.9 degrees that encode to 254 come back more
        // than a degree lower.
        Assert.Equal(358.59f, PackedHeading.Decode(254), 2);
    }

    /// <summary>
    /// One bad part voids the whole vector: "1|x|3" gives zero on all axes, not 1 and 3. 40000 is
    /// refused here for not fitting 16 bits, although the encoder wraps such a distance.
    /// </summary>
    [Theory]
    [InlineData("1250|-40|310", 12.5f, -0.4f, 3.1f)]
    [InlineData("-32768|32767|0", -327.68f, 327.67f, 0f)]
    [InlineData("1|2", 0f, 0f, 0f)]
    [InlineData("1|2|3|4", 0f, 0f, 0f)]
    [InlineData("1|x|3", 0f, 0f, 0f)]
    [InlineData("1|40000|3", 0f, 0f, 0f)]
    [InlineData("1.5|2|3", 0f, 0f, 0f)]
    [InlineData("", 0f, 0f, 0f)]
    public void Vector_text_needs_exactly_three_16_bit_parts(string text, float x, float y, float z)
    {
        var v = PackedVectorText.Decode(text);
        Assert.Equal(x, v.X, 3);
        Assert.Equal(y, v.Y, 3);
        Assert.Equal(z, v.Z, 3);
    }

    [Fact]
    public void Vector_text_is_written_in_centimetres()
    {
        Assert.Equal("1250|-40|310", PackedVectorText.Encode(new Vector3(12.5f, -0.4f, 3.1f)));
        // Writing follows the coordinate rule, so 400 m wraps to -25536 and NaN becomes 0 instead
        // of failing.
        Assert.Equal("-25536|0|0", PackedVectorText.Encode(new Vector3(400f, float.NaN, 0f)));
    }
}

/// <summary>
/// Fixes the layouts of the binary kinds. Byte order differs between them: connection ids are
/// big-endian, while the player, bot and animation frames are little-endian.
/// </summary>
public class BinaryFrameTests
{
    [Fact]
    public void Connection_ids_are_big_endian_in_bytes_1_to_4()
    {
        // 300 is 0x012C, so the high bytes come first and 0x2C comes last.
        Assert.Equal(new byte[] { 1, 0, 0, 1, 0x2C }, ConnectionIdFrame.Encode(MessageTypeByte.ConnectionId, 300));
        Assert.Equal(new byte[] { 4, 0xFF, 0xFF, 0xFF, 0xFF }, ConnectionIdFrame.Encode(MessageTypeByte.PlayerLeft, -1));
        // Bytes after the fifth are ignored, unlike in the fixed-length frames below; fewer than
        // five bytes are refused.
        Assert.True(ConnectionIdFrame.TryDecode(new byte[] { 1, 0, 0, 1, 0x2C, 99 }, out int id));
        Assert.Equal(300, id);
        Assert.False(ConnectionIdFrame.TryDecode(new byte[] { 4, 0, 0, 1 }, out _));
    }

    [Fact]
    public void Player_frames_are_ten_bytes_little_endian()
    {
        // 12.5 m is 1250 = 0x04E2, sent as E2 04; -0.4 m is -40, sent as D8 FF; 400 m keeps the
        // low bits 0x9C40, sent as 40 9C. The heading takes one byte, followed by the 7 and the 2.
        var f = PlayerFrame.From(new Vector3(12.5f, -0.4f, 400f), 359.9f, 7, 2);
        var bytes = f.Encode();
        Assert.Equal(new byte[] { 2, 0xE2, 0x04, 0xD8, 0xFF, 0x40, 0x9C, 254, 7, 2 }, bytes);
        Assert.True(PlayerFrame.TryDecode(bytes, out var back));
        // Equality holds even for the 400 m axis because the frame stores packed values, so
        // nothing more is lost on the wire.
        Assert.Equal(f, back);
    }

    [Fact]
    public void Bot_frames_are_fifteen_bytes_ending_in_zero()
    {
        // The first value takes four bytes, so -2 is FE FF FF FF. The three 16-bit coordinates
        // follow, then the heading byte (370 degrees gives 7), another 16-bit value and the
        // closing zero.
        var f = new BotFrame(-2, 100, -100, 32767, PackedHeading.EncodeBot(370f), 32767);
        var bytes = f.Encode();
        Assert.Equal(BotFrame.Length, bytes.Length);
        Assert.Equal(new byte[] { 3, 0xFE, 0xFF, 0xFF, 0xFF, 100, 0, 0x9C, 0xFF, 0xFF, 0x7F, 7, 0xFF, 0x7F, 0 }, bytes);
        Assert.True(BotFrame.TryDecode(bytes, out var back));
        Assert.Equal(f, back);
    }

    [Fact]
    public void A_melee_swing_is_7_id_1_100_0()
    {
        // The id 5 fills four little-endian bytes, the attack is the single byte 1, and the
        // duration 100 takes two bytes, low byte first.
        var bytes = new PlayerAnimFrame(5, PlayerAnimFrame.Attack, 100).Encode();
        Assert.Equal(new byte[] { 7, 5, 0, 0, 0, 1, 100, 0 }, bytes);
        Assert.True(PlayerAnimFrame.TryDecode(bytes, out var back));
        Assert.Equal(100, back.Duration);
    }

    /// <summary>
    /// Lengths sit one below and one above the valid 10, 15 and 8 bytes, with the right kind byte,
    /// so length alone must cause the refusal. The "other kind" row is the reverse: a proper player
    /// length under the bot's kind.
    /// </summary>
    public static TheoryData<string, byte[]> WrongLengths => new()
    {
        { "player frame short", new byte[9] { 2, 0, 0, 0, 0, 0, 0, 0, 0 } },
        { "player frame long", new byte[11] { 2, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0 } },
        { "player frame other kind", new byte[10] { 3, 0, 0, 0, 0, 0, 0, 0, 0, 0 } },
        { "bot frame short", new byte[14] { 3, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0 } },
        { "bot frame long", new byte[16] { 3, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0 } },
        { "anim short", new byte[7] { 7, 0, 0, 0, 0, 0, 0 } },
        { "anim long", new byte[9] { 7, 0, 0, 0, 0, 0, 0, 0, 0 } },
        { "empty", Array.Empty<byte>() },
    };

    [Theory]
    [MemberData(nameof(WrongLengths))]
    public void Binary_kinds_refuse_any_other_length(string name, byte[] data)
    {
        Assert.NotNull(name);
        // All three decoders see every row, so a frame of one kind must not pass as another
        // either.
        Assert.False(PlayerFrame.TryDecode(data, out _));
        Assert.False(BotFrame.TryDecode(data, out _));
        Assert.False(PlayerAnimFrame.TryDecode(data, out _));
    }

    [Fact]
    public void Session_frames_are_two_bytes()
    {
        Assert.Equal(new byte[] { 13, 3 }, SessionFrame.Encode(SubCommand.OtherDevice));
        Assert.False(SessionFrame.TryDecode(new byte[] { 13 }, out _));
    }
}

/// <summary>
/// Covers the frames whose body is plain UTF-8 text after the kind byte: the server time and the
/// room request.
/// </summary>
public class TextFrameTests
{
    /// <summary>
    /// Fields are written without leading zeros, so April is "4", not "04"; the kind byte 104 comes
    /// first and Parse expects it still in place.
    /// </summary>
    [Fact]
    public void The_server_time_is_six_decimal_fields_of_utc()
    {
        var bytes = ServerTimeFrame.Encode(new DateTime(2024, 4, 1, 23, 59, 30, DateTimeKind.Utc));
        Assert.Equal(104, bytes[0]);
        Assert.Equal("2024#4#1#23#59#30", Encoding.UTF8.GetString(bytes, 1, bytes.Length - 1));
        Assert.Equal(new DateTime(2024, 4, 1, 23, 59, 30, DateTimeKind.Utc), ServerTimeFrame.Parse(bytes));
    }

    /// <summary>
    /// A wrong number of fields yields null, whereas six fields with a bad value throw, as the next
    /// theory shows. A caller has to be ready for both outcomes.
    /// </summary>
    [Theory]
    [InlineData("2024#4#1#23#59")]
    [InlineData("2024#4#1#23#59#30#1")]
    [InlineData("")]
    public void A_time_with_another_field_count_is_ignored(string text) =>
        Assert.Null(ServerTimeFrame.Parse(Frame(104, text)));

    /// <summary>
    /// The field count is right in these rows, so the failure comes from the values: month 13,
    /// February 29 in a common year, and a letter. The exception type is left open.
    /// </summary>
    [Theory]
    [InlineData("2024#13#1#0#0#0")]
    [InlineData("2023#2#29#0#0#0")]
    [InlineData("2024#x#1#0#0#0")]
    public void A_bad_number_or_impossible_date_fails(string text) =>
        Assert.ThrowsAny<Exception>(() => ServerTimeFrame.Parse(Frame(104, text)));

    /// <summary>
    /// A lone kind byte is a valid request for the empty name, so a true result does not promise a
    /// non-empty room. 0xC3 opens a two-byte sequence that 0x28 cannot continue. On refusal the
    /// name comes out as an empty string.
    /// </summary>
    [Theory]
    [InlineData(new byte[] { 103, (byte)'a', (byte)'b' }, true, "ab")]
    [InlineData(new byte[] { 103 }, true, "")]
    [InlineData(new byte[] { 103, 0xC3, 0x28 }, false, "")] // broken UTF-8
    [InlineData(new byte[] { 104, (byte)'a' }, false, "")]
    public void Room_names_are_valid_utf8(byte[] data, bool ok, string room)
    {
        Assert.Equal(ok, RoomRequestFrame.TryDecode(data, out string got));
        Assert.Equal(room, got);
    }

    /// <summary>
    /// The limit counts the kind byte: 127 letters make a frame of 128 bytes, which passes, and 128
    /// letters make 129, which does not. The encoder applies no limit at this size.
    /// </summary>
    [Fact]
    public void Room_names_over_128_bytes_are_refused()
    {
        Assert.True(RoomRequestFrame.TryDecode(RoomRequestFrame.Encode(new string('a', 127)), out _));
        Assert.False(RoomRequestFrame.TryDecode(RoomRequestFrame.Encode(new string('a', 128)), out _));
    }

    private static byte[] Frame(byte kind, string text) => [kind, .. Encoding.UTF8.GetBytes(text)];
}

/// <summary>
/// Compares JSON as exact text, so key order, spacing and escaping are part of what is tested, and
/// then checks how leniently values are read back.
/// </summary>
public class JsonConventionTests
{
    /// <summary>
    /// The head is the number of bytes before the JSON: 2 where a sub-command follows the kind
    /// byte, 1 where the kind stands alone.
    /// </summary>
    private static string Json(byte[] message, int head) => Encoding.UTF8.GetString(message, head, message.Length - head);

    [Fact]
    public void Client_messages_keep_their_key_order_and_raw_utf8()
    {
        var hello = SessionMessages.Hello("and_1", "Иван \"q\"", "1.0");
        Assert.Equal(new byte[] { 9, 8 }, hello[..2]);
        Assert.Equal("{\"p\":\"and_1\",\"n\":\"Иван \\\"q\\\"\",\"b\":\"1.0\"}", Json(hello, 2));
        Assert.Equal("{\"user_id\":\"A\",\"nickname\":\"N\",\"skill\":\"crafter\",\"score\":1}",
            Json(SessionMessages.Leaderboard("A", "N", "crafter", 1), 2));
        Assert.Equal("{\"p\":\"A\",\"s\":\"abc\"}", Json(SessionMessages.SessionAnswer("A", "abc"), 2));
        Assert.Equal("{\"u\":\"A\",\"b\":\"x\",\"m\":\"12\"}", Json(SessionMessages.SaveSync("A", "x", "12"), 2));
        Assert.Equal("{\"i\":4,\"p\":\"A\"}", Json(SessionMessages.BanVote(4, "A"), 2));
        Assert.Equal(new byte[] { 14, 1 }, SessionMessages.AccountData("A")[..2]);
        Assert.Equal(new byte[] { 14, 2 }, SessionMessages.OwnedCars("A")[..2]);
    }

    [Fact]
    public void Nested_d_is_an_object_serialised_into_a_string()
    {
        // With null as the second argument no sub-command byte is written, which is why the JSON
        // is read from byte 1 below. The callback opens and closes the outer object itself.
        var msg = WireJson.Message(MessageTypeByte.RoomAction, null, w =>
        {
            w.WriteStartObject();
            w.WriteString("a", "sound");
            WireJson.WriteNested(w, "d", i => { i.WriteStartObject(); i.WriteString("p", "Sounds/\"x"); i.WriteEndObject(); });
            w.WriteEndObject();
        });
        // Escaping happens twice. The inner text holds \" for the quote in the path, and placing
        // it in the outer string turns that into \\\", while the inner object's own quotes become
        // \".
        Assert.Equal("{\"a\":\"sound\",\"d\":\"{\\\"p\\\":\\\"Sounds/\\\\\\\"x\\\"}\"}", Json(msg, 1));
    }

    [Fact]
    public void Server_replies_carry_json_from_byte_1()
    {
        Assert.Equal("{\"room\":\"City\"}", Json(ServerMessages.RoomConfirm("City"), 1));
        Assert.Equal("{\"count\":3}", Json(ServerMessages.PlayerCount(3), 1));
        Assert.Equal("{\"i\":2,\"a\":1,\"t\":100}", Json(ServerMessages.PlayerAnim(2, 1, 100), 1));
        // Null money and backpack leave their keys out altogether, while a missing clan is still
        // written as null.
        var fresh = ServerMessages.UserStats(new UserStats([("herbalism", 2)], 2, null, null, 0, 5));
        Assert.Equal("{\"action\":\"user_stats\",\"skills\":[{\"name\":\"herbalism\",\"value\":2}],\"score\":2,\"clan\":null," +
            "\"ban_status\":0,\"ban_hours_left\":0,\"account_age_hours\":5}", Json(fresh, 1));
        // The ban status follows from the hours left: 2 hours give status 1, and the 0 hours above
        // give 0.
        var saved = ServerMessages.UserStats(new UserStats([], 0, 40, "bp", 2, 0));
        Assert.Contains("\"money\":40,\"backpack\":\"bp\",\"ban_status\":1,\"ban_hours_left\":2", Json(saved, 1));
    }

    [Fact]
    public void Player_lists_round_trip_with_the_leader_flag()
    {
        var list = new[] { new PlayerListEntry(1, 10, -20, 30, 254, 3, 2, true), new PlayerListEntry(2, 0, 0, 0, 0, 0, 0, false) };
        var bytes = PlayerList.Encode(list);
        Assert.StartsWith("{\"players\":[{\"i\":1,\"x\":10,\"y\":-20,\"z\":30,\"r\":254,\"h\":3,\"s\":2,\"l\":true}", Json(bytes, 1));
        Assert.Equal(list, PlayerList.Decode(bytes));
        Assert.Null(PlayerList.Decode(Encoding.UTF8.GetBytes("\u0002{\"bots\":[]}")));
    }

    /// <summary>
    /// Clamping matters because a plain cast to byte would turn 256 into 0 and -1 into 255, both of
    /// them believable values.
    /// </summary>
    [Theory]
    [InlineData(300, 255)]
    [InlineData(256, 255)]
    [InlineData(-1, 0)]
    [InlineData(7, 7)]
    public void A_hand_or_seat_out_of_a_bytes_range_reads_as_its_nearest_end_not_wrapped_round(long sent, byte read)
    {
        var e = PlayerList.Decode(Encoding.UTF8.GetBytes("\u0002{\"players\":[{\"i\":1,\"h\":" + sent + ",\"s\":" + sent + "}]}"))!.Single();
        Assert.Equal((read, read), (e.Hand, e.Sitting));
    }

    /// <summary>
    /// Depth counts the root object: 7 arrays inside it make 8 levels and pass, 8 arrays make 9 and
    /// fail. 0xFF can never occur in UTF-8, and trailing space is allowed where a second object is
    /// not.
    /// </summary>
    public static TheoryData<string, byte[], bool> Objects => new()
    {
        { "object", Encoding.UTF8.GetBytes("{\"a\":1}"), true },
        { "trailing space", Encoding.UTF8.GetBytes("{\"a\":1} "), true },
        { "array", Encoding.UTF8.GetBytes("[1]"), false },
        { "number", Encoding.UTF8.GetBytes("1"), false },
        { "two objects", Encoding.UTF8.GetBytes("{}{}"), false },
        { "truncated", Encoding.UTF8.GetBytes("{\"a\":"), false },
        { "empty", Array.Empty<byte>(), false },
        { "bad utf8 in a string", [(byte)'{', (byte)'"', (byte)'a', (byte)'"', (byte)':', (byte)'"', 0xFF, (byte)'"', (byte)'}'], false },
        { "depth 8", Encoding.UTF8.GetBytes(new string('[', 7).Insert(0, "{\"a\":") + new string(']', 7) + "}"), true },
        { "depth 9", Encoding.UTF8.GetBytes(new string('[', 8).Insert(0, "{\"a\":") + new string(']', 8) + "}"), false },
        { "depth 5000", Encoding.UTF8.GetBytes("{\"a\":" + new string('[', 5000) + new string(']', 5000) + "}"), false },
    };

    [Theory]
    [MemberData(nameof(Objects))]
    public void The_reader_takes_one_object_of_valid_utf8_and_bounded_depth(string name, byte[] json, bool ok) =>
        Assert.True(ok == WireJson.TryParseObject(json, out _), name);

    /// <summary>
    /// Fractions are cut toward zero, so -5.9 reads as -5. A missing key, null, "null", a boolean
    /// and 1e400, which is beyond a double, all read as 0, so Int alone cannot tell a real 0 from a
    /// bad value.
    /// </summary>
    [Theory]
    [InlineData("{\"n\":5}", 5)]
    [InlineData("{\"n\":5.9}", 5)]
    [InlineData("{\"n\":-5.9}", -5)]
    [InlineData("{\"n\":null}", 0)]
    [InlineData("{\"n\":\"null\"}", 0)]
    [InlineData("{\"n\":\"12\"}", 12)]
    [InlineData("{\"n\":true}", 0)]
    [InlineData("{\"n\":1e400}", 0)]
    [InlineData("{}", 0)]
    public void Numbers_are_read_leniently(string json, long value)
    {
        Assert.True(WireJson.TryParseObject(json, out var root));
        Assert.Equal(value, WireJson.Int(root, "n"));
    }

    [Fact]
    public void Missing_or_mistyped_keys_read_as_defaults()
    {
        Assert.True(WireJson.TryParseObject("{\"s\":7,\"b\":\"yes\",\"o\":{}}", out var root));
        Assert.Equal("", WireJson.Text(root, "missing"));
        Assert.Equal("7", WireJson.Text(root, "s"));
        Assert.Equal("", WireJson.Text(root, "o"));
        Assert.False(WireJson.Bool(root, "b"));
        // TryStrictInt reports the mistyped value through its result, and Number below answers
        // NaN, so both let a caller notice what Int would turn into 0.
        Assert.False(WireJson.TryStrictInt(root, "b", out _));
        Assert.True(double.IsNaN(WireJson.Number(root, "b")));
    }
}

/*
 * Converts small fixed-layout messages to and from bytes, with the message kind in byte 0. The
 * three client frames are records whose Encode and TryDecode repeat the same offsets by hand, so a
 * layout change must touch both methods and Length together. Those frames accept only their exact
 * length and their own kind, while the connection id and session helpers test a minimum length and
 * leave the kind to the caller. A failed decode returns false with a fallback value in the out
 * parameter instead of throwing.
 */
using System.Buffers.Binary;

namespace Protocol;

/// <summary>The ids of kinds 1 and 4: big-endian signed 32-bit in bytes 1 to 4.</summary>
public static class ConnectionIdFrame
{
    public static byte[] Encode(MessageTypeByte kind, int id)
    {
        var data = new byte[5];
        data[0] = (byte)kind;
        // Id 258 becomes 00 00 01 02 here; the little-endian frames below would write it as 02 01
        // 00 00.
        BinaryPrimitives.WriteInt32BigEndian(data.AsSpan(1), id);
        return data;
    }

    /// <summary>At least five bytes; a shorter message carries no id.</summary>
    public static bool TryDecode(ReadOnlySpan<byte> data, out int id)
    {
        // Callers that ignore the result see -1 rather than 0, which could be mistaken for an id.
        id = -1;
        // Byte 0 is not examined, because two kinds share this layout; bytes after the fifth are
        // ignored.
        if (data.Length < 5) return false;
        id = BinaryPrimitives.ReadInt32BigEndian(data[1..]);
        return true;
    }
}

/// <summary>Kind 2 from a client: position, heading, hand object and sitting, 10 bytes little-endian.</summary>
public readonly record struct PlayerFrame(short X, short Y, short Z, byte Heading, byte Hand, byte Sitting)
{
    /// <summary>
    /// One kind byte, three 2-byte coordinates and three single bytes: 1 + 6 + 3 = 10.
    /// </summary>
    public const int Length = 10;

    /// <summary>
    /// Packs world values into wire units; hand and sitting pass through unchanged. TryDecode does
    /// not reverse the packing, so a decoded frame still holds packed numbers.
    /// </summary>
    public static PlayerFrame From(Vector3 position, float heading, byte hand, byte sitting) =>
        new(PackedCoordinate.Encode(position.X), PackedCoordinate.Encode(position.Y), PackedCoordinate.Encode(position.Z),
            PackedHeading.Encode(heading), hand, sitting);

    public byte[] Encode()
    {
        var d = new byte[Length];
        d[0] = (byte)MessageTypeByte.PlayerFrame;
        BinaryPrimitives.WriteInt16LittleEndian(d.AsSpan(1), X);
        BinaryPrimitives.WriteInt16LittleEndian(d.AsSpan(3), Y);
        BinaryPrimitives.WriteInt16LittleEndian(d.AsSpan(5), Z);
        d[7] = Heading;
        d[8] = Hand;
        d[9] = Sitting;
        return d;
    }

    public static bool TryDecode(ReadOnlySpan<byte> d, out PlayerFrame frame)
    {
        frame = default;
        // The length test comes first, so an empty span is refused before d[0] is read.
        if (d.Length != Length || d[0] != (byte)MessageTypeByte.PlayerFrame) return false;
        frame = new PlayerFrame(BinaryPrimitives.ReadInt16LittleEndian(d[1..]), BinaryPrimitives.ReadInt16LittleEndian(d[3..]),
            BinaryPrimitives.ReadInt16LittleEndian(d[5..]), d[7], d[8], d[9]);
        return true;
    }
}

/// <summary>Kind 3 from a client: one driven bot, 15 bytes little-endian, the last one 0.</summary>
public readonly record struct BotFrame(int BotId, short X, short Y, short Z, byte Heading, short BotType)
{
    /// <summary>
    /// The fields end at byte 13 (1 + 4 + 6 + 1 + 2 = 14 bytes); byte 14 keeps the zero of the new
    /// array, and TryDecode does not look at it.
    /// </summary>
    public const int Length = 15;

    public byte[] Encode()
    {
        var d = new byte[Length];
        d[0] = (byte)MessageTypeByte.BotFrame;
        BinaryPrimitives.WriteInt32LittleEndian(d.AsSpan(1), BotId);
        BinaryPrimitives.WriteInt16LittleEndian(d.AsSpan(5), X);
        BinaryPrimitives.WriteInt16LittleEndian(d.AsSpan(7), Y);
        BinaryPrimitives.WriteInt16LittleEndian(d.AsSpan(9), Z);
        d[11] = Heading;
        BinaryPrimitives.WriteInt16LittleEndian(d.AsSpan(12), BotType);
        return d;
    }

    public static bool TryDecode(ReadOnlySpan<byte> d, out BotFrame frame)
    {
        frame = default;
        if (d.Length != Length || d[0] != (byte)MessageTypeByte.BotFrame) return false;
        frame = new BotFrame(BinaryPrimitives.ReadInt32LittleEndian(d[1..]), BinaryPrimitives.ReadInt16LittleEndian(d[5..]),
            BinaryPrimitives.ReadInt16LittleEndian(d[7..]), BinaryPrimitives.ReadInt16LittleEndian(d[9..]), d[11],
            BinaryPrimitives.ReadInt16LittleEndian(d[12..]));
        return true;
    }
}

/// <summary>Kind 7 from a client: own id, animation code (1 "attack", 255 other), duration x 100; 8 bytes little-endian.</summary>
public readonly record struct PlayerAnimFrame(int ConnectionId, byte Animation, short Duration)
{
    public const int Length = 8;
    public const byte Attack = 1;
    public const byte Other = 255;

    public byte[] Encode()
    {
        var d = new byte[Length];
        d[0] = (byte)MessageTypeByte.PlayerAnim;
        BinaryPrimitives.WriteInt32LittleEndian(d.AsSpan(1), ConnectionId);
        d[5] = Animation;
        // Duration is written as it stands, so the caller scales it: 1.5 is passed as 150, and a
        // short tops out at 327.67.
        BinaryPrimitives.WriteInt16LittleEndian(d.AsSpan(6), Duration);
        return d;
    }

    public static bool TryDecode(ReadOnlySpan<byte> d, out PlayerAnimFrame frame)
    {
        frame = default;
        // Only length and kind are checked; the connection id and animation code come back exactly
        // as sent.
        if (d.Length != Length || d[0] != (byte)MessageTypeByte.PlayerAnim) return false;
        frame = new PlayerAnimFrame(BinaryPrimitives.ReadInt32LittleEndian(d[1..]), d[5], BinaryPrimitives.ReadInt16LittleEndian(d[6..]));
        return true;
    }
}

/// <summary>The server's kind 13: two bytes, the type and a code.</summary>
public static class SessionFrame
{
    public static byte[] Encode(byte code) => [(byte)MessageTypeByte.Session, code];

    public static bool TryDecode(ReadOnlySpan<byte> d, out byte code)
    {
        code = 0;
        // Longer messages pass too, and only byte 1 is read from them.
        if (d.Length < 2) return false;
        code = d[1];
        return true;
    }
}

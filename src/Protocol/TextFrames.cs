using System.Globalization;
using System.Text;
using System.Text.Unicode;

namespace Protocol;

/// <summary>Kind 104: the client's one-byte request, and the server's UTC time as "Y#M#D#h#m#s".</summary>
public static class ServerTimeFrame
{
    public const int RequestLength = 1;

    public static byte[] Request() => [(byte)MessageTypeByte.Time];

    public static byte[] Encode(DateTime utc) => Frame(MessageTypeByte.Time, Text(utc));

    /// <summary>The UTC time as "Y#M#D#h#m#s" in decimal (also the "serverTime" of the clan base replies).</summary>
    public static string Text(DateTime utc)
    {
        var u = utc.ToUniversalTime();
        return string.Join("#",
            u.Year.ToString(CultureInfo.InvariantCulture), u.Month.ToString(CultureInfo.InvariantCulture),
            u.Day.ToString(CultureInfo.InvariantCulture), u.Hour.ToString(CultureInfo.InvariantCulture),
            u.Minute.ToString(CultureInfo.InvariantCulture), u.Second.ToString(CultureInfo.InvariantCulture));
    }

    /// <summary>
    /// The time in a server message; null when the text does not have six fields (ignored).
    /// A field that is not a number or an impossible date throws: the handler fails on it.
    /// </summary>
    public static DateTime? Parse(ReadOnlySpan<byte> message) =>
        ParseText(message.Length <= 1 ? "" : Encoding.UTF8.GetString(message[1..]));

    /// <summary>"Y#M#D#h#m#s" as a UTC time; null without exactly six fields; throws on a bad field as <see cref="Parse"/>.</summary>
    public static DateTime? ParseText(string text)
    {
        var f = text.Split('#');
        if (f.Length != 6) return null;
        var n = new int[6];
        for (int i = 0; i < 6; i++) n[i] = int.Parse(f[i], NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture);
        return new DateTime(n[0], n[1], n[2], n[3], n[4], n[5], DateTimeKind.Utc);
    }

    internal static byte[] Frame(MessageTypeByte kind, string text)
    {
        var d = new byte[1 + Encoding.UTF8.GetByteCount(text)];
        d[0] = (byte)kind;
        Encoding.UTF8.GetBytes(text, d.AsSpan(1));
        return d;
    }
}

/// <summary>Kind 103 from a client: the wanted room name as plain UTF-8 from byte 1.</summary>
public static class RoomRequestFrame
{
    public const int MaxLength = 128;

    public static byte[] Encode(string room) => ServerTimeFrame.Frame(MessageTypeByte.Room, room);

    /// <summary>Valid UTF-8 of at most 128 bytes in all.</summary>
    public static bool TryDecode(ReadOnlySpan<byte> d, out string room)
    {
        room = "";
        if (d.Length < 1 || d.Length > MaxLength || d[0] != (byte)MessageTypeByte.Room) return false;
        var body = d[1..];
        if (!Utf8.IsValid(body)) return false;
        room = Encoding.UTF8.GetString(body);
        return true;
    }
}

using System.Globalization;

namespace Protocol;

/// <summary>One position component as centimetres in a signed 16-bit value; wraps beyond about 327 m.</summary>
public static class PackedCoordinate
{
    public static short Encode(float metres)
    {
        float v = metres * 100f;
        if (!float.IsFinite(v)) return 0;
        // float-to-int casts saturate since .NET 9, so truncate to 32 bits by hand before the low 16
        double t = Math.Truncate((double)v);
        long whole = t >= long.MaxValue ? long.MaxValue : t <= long.MinValue ? long.MinValue : (long)t;
        return unchecked((short)(int)whole);
    }

    public static float Decode(short value) => value / 100f;

    /// <summary>A JSON integer cut to 16 bits, as the receivers of the list messages read it.</summary>
    public static float DecodeInt(long value) => unchecked((short)value) / 100f;
}

/// <summary>A heading in degrees as one byte.</summary>
public static class PackedHeading
{
    public static byte Encode(float degrees)
    {
        float v = degrees / 360f * 255f;
        if (!float.IsFinite(v)) return 0;
        double t = Math.Truncate((double)v);
        long whole = t >= long.MaxValue ? long.MaxValue : t <= long.MinValue ? long.MinValue : (long)t;
        return unchecked((byte)whole);
    }

    /// <summary>Bot frames take the heading modulo 360 first.</summary>
    public static byte EncodeBot(float degrees) => Encode(degrees % 360f);

    public static float Decode(int value) => value / 255f * 360f;
}

/// <summary>A position as "x|y|z" of packed coordinates.</summary>
public static class PackedVectorText
{
    public static string Encode(Vector3 v) => string.Join("|",
        PackedCoordinate.Encode(v.X).ToString(CultureInfo.InvariantCulture),
        PackedCoordinate.Encode(v.Y).ToString(CultureInfo.InvariantCulture),
        PackedCoordinate.Encode(v.Z).ToString(CultureInfo.InvariantCulture));

    /// <summary>Exactly three signed 16-bit parts, or nothing.</summary>
    public static bool TryDecode(string? text, out Vector3 value)
    {
        value = Vector3.Zero;
        if (text is null) return false;
        var parts = text.Split('|');
        if (parts.Length != 3) return false;
        Span<float> c = stackalloc float[3];
        for (int i = 0; i < 3; i++)
        {
            if (!short.TryParse(parts[i], NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out short s)) return false;
            c[i] = s / 100f;
        }
        value = new Vector3(c[0], c[1], c[2]);
        return true;
    }

    /// <summary>Any malformed text reads as (0, 0, 0).</summary>
    public static Vector3 Decode(string? text) => TryDecode(text, out var v) ? v : Vector3.Zero;
}

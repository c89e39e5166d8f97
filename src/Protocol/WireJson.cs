using System.Buffers;
using System.Globalization;
using System.Text;
using System.Text.Encodings.Web;
using System.Text.Json;
using System.Text.Unicode;

namespace Protocol;

/// <summary>
/// The JSON of the wire: compact, keys in the order the writer gives them, raw UTF-8 for non-Latin
/// text (relaxed escaping). Reading is lenient about values (missing, null or "null" read as the
/// default) and strict about the text itself (valid UTF-8, bounded depth).
/// </summary>
public static class WireJson
{
    public const int MaxDepth = 8;

    public static readonly JsonWriterOptions WriterOptions = new()
    {
        Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping,
        Indented = false,
    };

    private static readonly JsonDocumentOptions ReaderOptions = new()
    {
        MaxDepth = MaxDepth,
        AllowTrailingCommas = false,
        CommentHandling = JsonCommentHandling.Disallow,
    };

    public static byte[] ToUtf8(Action<Utf8JsonWriter> write)
    {
        var buffer = new ArrayBufferWriter<byte>(128);
        using (var writer = new Utf8JsonWriter(buffer, WriterOptions)) write(writer);
        return buffer.WrittenSpan.ToArray();
    }

    public static string ToText(Action<Utf8JsonWriter> write) => Encoding.UTF8.GetString(ToUtf8(write));

    /// <summary>A whole message: the kind byte, an optional sub-command byte, then the JSON.</summary>
    public static byte[] Message(byte kind, byte? subCommand, Action<Utf8JsonWriter> write)
    {
        var buffer = new ArrayBufferWriter<byte>(128);
        buffer.GetSpan(2)[0] = kind;
        buffer.Advance(1);
        if (subCommand.HasValue)
        {
            buffer.GetSpan(1)[0] = subCommand.Value;
            buffer.Advance(1);
        }
        using (var writer = new Utf8JsonWriter(buffer, WriterOptions)) write(writer);
        return buffer.WrittenSpan.ToArray();
    }

    public static byte[] Message(MessageTypeByte kind, byte? subCommand, Action<Utf8JsonWriter> write) =>
        Message((byte)kind, subCommand, write);

    /// <summary>Writes "key": the inner object serialised to text, carried as a JSON string.</summary>
    public static void WriteNested(Utf8JsonWriter writer, string key, Action<Utf8JsonWriter> inner) =>
        writer.WriteString(key, ToText(inner));

    /// <summary>Parses one JSON object; refuses invalid UTF-8, too deep nesting and anything but an object.</summary>
    public static bool TryParseObject(ReadOnlySpan<byte> utf8, out JsonElement root)
    {
        root = default;
        if (!Utf8.IsValid(utf8)) return false;
        try
        {
            var reader = new Utf8JsonReader(utf8, new JsonReaderOptions { MaxDepth = MaxDepth });
            if (!JsonElement.TryParseValue(ref reader, out var value) || value is null) return false;
            if (value.Value.ValueKind != JsonValueKind.Object) return false;
            // nothing may follow the object
            if (reader.BytesConsumed != utf8.Length && !IsWhitespace(utf8[(int)reader.BytesConsumed..])) return false;
            root = value.Value;
            return true;
        }
        catch (JsonException)
        {
            return false;
        }
    }

    public static bool TryParseObject(string text, out JsonElement root) => TryParseObject(Encoding.UTF8.GetBytes(text), out root);

    private static bool IsWhitespace(ReadOnlySpan<byte> rest)
    {
        foreach (byte b in rest)
            if (b is not ((byte)' ' or (byte)'\t' or (byte)'\r' or (byte)'\n')) return false;
        return true;
    }

    /// <summary>An integer value: a JSON number (fraction cut off), a text of digits, or 0 for anything else.</summary>
    public static long Int(JsonElement obj, string key)
    {
        if (obj.ValueKind != JsonValueKind.Object || !obj.TryGetProperty(key, out var v)) return 0;
        return AsInt(v);
    }

    /// <summary><see cref="Int"/> held to the 32-bit range.</summary>
    public static int Int32(JsonElement obj, string key) => ToInt32(Int(obj, key));

    /// <summary>A wide number held to the 32-bit range.</summary>
    public static int ToInt32(long value) => (int)Math.Clamp(value, int.MinValue, int.MaxValue);

    public static long AsInt(JsonElement v)
    {
        switch (v.ValueKind)
        {
            case JsonValueKind.Number:
                if (v.TryGetInt64(out long l)) return l;
                double d = v.GetDouble();
                if (!double.IsFinite(d)) return 0;
                return d >= long.MaxValue ? long.MaxValue : d <= long.MinValue ? long.MinValue : (long)Math.Truncate(d);
            case JsonValueKind.String:
                return long.TryParse(v.GetString(), NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out long p) ? p : 0;
            default:
                return 0;
        }
    }

    /// <summary>True when the key holds a JSON integer (no fraction, no text).</summary>
    public static bool TryStrictInt(JsonElement obj, string key, out long value)
    {
        value = 0;
        return obj.ValueKind == JsonValueKind.Object && obj.TryGetProperty(key, out var v)
            && v.ValueKind == JsonValueKind.Number && v.TryGetInt64(out value);
    }

    /// <summary>A number as a double, or NaN when missing or not a finite number.</summary>
    public static double Number(JsonElement obj, string key)
    {
        if (obj.ValueKind != JsonValueKind.Object || !obj.TryGetProperty(key, out var v) || v.ValueKind != JsonValueKind.Number) return double.NaN;
        return v.TryGetDouble(out double d) && double.IsFinite(d) ? d : double.NaN;
    }

    /// <summary>A text value; a number reads as its digits; anything else, or a missing key, as "".</summary>
    public static string Text(JsonElement obj, string key)
    {
        if (obj.ValueKind != JsonValueKind.Object || !obj.TryGetProperty(key, out var v)) return "";
        return v.ValueKind switch
        {
            JsonValueKind.String => v.GetString() ?? "",
            JsonValueKind.Number => v.GetRawText(),
            _ => "",
        };
    }

    public static bool Bool(JsonElement obj, string key) =>
        obj.ValueKind == JsonValueKind.Object && obj.TryGetProperty(key, out var v) && v.ValueKind == JsonValueKind.True;

    /// <summary>True when the key exists and is not JSON null.</summary>
    public static bool Has(JsonElement obj, string key) =>
        obj.ValueKind == JsonValueKind.Object && obj.TryGetProperty(key, out var v) && v.ValueKind != JsonValueKind.Null;

    /// <summary>The objects of the array under a key; nothing when it is no array, and elements that are no objects are skipped.</summary>
    public static IEnumerable<JsonElement> Objects(JsonElement obj, string key)
    {
        if (obj.ValueKind != JsonValueKind.Object || !obj.TryGetProperty(key, out var array) || array.ValueKind != JsonValueKind.Array) yield break;
        foreach (var e in array.EnumerateArray())
            if (e.ValueKind == JsonValueKind.Object) yield return e;
    }

    /// <summary>The array under a key of a message's JSON (no sub-command); false when the body or the array is missing.</summary>
    public static bool TryBodyArray(ReadOnlySpan<byte> message, string key, out JsonElement array)
    {
        array = default;
        return TryParseObject(Body(message, false), out var root)
            && root.TryGetProperty(key, out array) && array.ValueKind == JsonValueKind.Array;
    }

    /// <summary>The JSON object of a message without a sub-command.</summary>
    public static bool TryBody(ReadOnlySpan<byte> message, out JsonElement body) => TryParseObject(Body(message, false), out body);

    /// <summary>A message's JSON object read into its record; false (and the default) when there is no object.</summary>
    public static bool TryRead<T>(ReadOnlySpan<byte> message, Func<JsonElement, T> read, out T value) =>
        TryRead(message, false, read, out value);

    /// <summary><see cref="TryRead{T}(ReadOnlySpan{byte}, Func{JsonElement, T}, out T)"/> for a message whose byte 1 may be a sub-command.</summary>
    public static bool TryRead<T>(ReadOnlySpan<byte> message, bool hasSubCommand, Func<JsonElement, T> read, out T value)
    {
        value = default!;
        if (!TryParseObject(Body(message, hasSubCommand), out var body)) return false;
        value = read(body);
        return true;
    }

    /// <summary>A JSON integer, or null for anything else: a fraction, a text of digits, a missing key.</summary>
    public static long? Whole(JsonElement obj, string key) => TryStrictInt(obj, key, out long v) ? v : null;

    /// <summary>A text held to a length, never splitting a surrogate pair.</summary>
    public static string Cut(string text, int max)
    {
        if (text.Length <= max) return text;
        int n = max;
        if (char.IsHighSurrogate(text[n - 1])) n--;
        return text[..n];
    }

    /// <summary>The JSON of a message: from byte 1, or from byte 2 behind a sub-command.</summary>
    public static ReadOnlySpan<byte> Body(ReadOnlySpan<byte> message, bool hasSubCommand)
    {
        int head = hasSubCommand ? 2 : 1;
        return message.Length <= head ? ReadOnlySpan<byte>.Empty : message[head..];
    }
}

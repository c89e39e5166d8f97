using System.Text;
using System.Text.Encodings.Web;
using System.Text.Json;

namespace Game;

/// <summary>
/// Writes the game's JSON through a writer, never by joining strings: player and peer texts may hold
/// quotes and backslashes. Relaxed escaping keeps non-Latin text as raw UTF-8, as the server expects.
/// </summary>
public static class JsonText
{
    public static readonly JsonWriterOptions Options = new()
    {
        Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping,
        Indented = false,
    };

    public static byte[] ToUtf8(Action<Utf8JsonWriter> write)
    {
        using var stream = new MemoryStream();
        using (var writer = new Utf8JsonWriter(stream, Options)) write(writer);
        return stream.ToArray();
    }

    public static string ToText(Action<Utf8JsonWriter> write) => Encoding.UTF8.GetString(ToUtf8(write));

    /// <summary>A whole message: the kind byte, an optional sub-command byte, then the JSON.</summary>
    public static byte[] Message(byte kind, byte? subCommand, Action<Utf8JsonWriter> write)
    {
        var json = ToUtf8(write);
        int head = subCommand.HasValue ? 2 : 1;
        var data = new byte[head + json.Length];
        data[0] = kind;
        if (subCommand.HasValue) data[1] = subCommand.Value;
        json.CopyTo(data, head);
        return data;
    }
}

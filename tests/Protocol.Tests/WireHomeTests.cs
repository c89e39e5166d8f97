using System.Reflection;
using System.Text.Json;
using System.Text.RegularExpressions;

namespace Protocol.Tests;

/// <summary>
/// Every message is built and read in src/Protocol by name: code in the game or the server that
/// writes a message itself, puts a kind number in byte 0, tells a message by its kind number or
/// picks its fields by their wire names is a second copy of the wire waiting to drift.
/// </summary>
public partial class WireHomeTests
{
    // a message built outside the protocol library, named or not
    [GeneratedRegex(@"\b(WireJson|JsonText)\s*\.\s*Message\s*\(")]
    private static partial Regex BuildsMessage();

    // a kind number as byte 0: data[0] = 7, WriteByte(110), new byte[] { 13, ... }, [(byte)104, ...]
    [GeneratedRegex(@"\[\s*0\s*\]\s*=\s*(\(byte\)\s*)?(\d+|'.')\s*;|WriteByte\(\s*(\(byte\)\s*)?(\d+|'.')\s*\)|new\s+byte\[\d*\]\s*\{\s*(\(byte\)\s*)?(\d+|'.')|\[\s*\(byte\)\s*(\d+|'.')\s*[,\]]")]
    private static partial Regex KindNumberAsByteZero();

    public static IEnumerable<string> Offences(string source)
    {
        var lines = source.Split('\n');
        for (int n = 0; n < lines.Length; n++)
        {
            string code = lines[n];
            int comment = code.IndexOf("//", StringComparison.Ordinal);
            if (comment >= 0) code = code[..comment];
            if (BuildsMessage().IsMatch(code) || KindNumberAsByteZero().IsMatch(code)) yield return $"{n + 1}: {lines[n].Trim()}";
        }
    }

    [Theory]
    [InlineData("var d = JsonText.Message(9, 13, w => {", true)]
    [InlineData("var d = WireJson.Message(MessageTypeByte.Look, null, w =>", true)]
    [InlineData("return WireJson . Message((byte)'j', null, w =>", true)]
    [InlineData("        data[0] = 7;", true)]
    [InlineData("ms.WriteByte(110);", true)]
    [InlineData("var frame = new byte[] { 13, 2 };", true)]
    [InlineData("byte[] ask = [(byte)104];", true)]
    [InlineData("byte[] ask = [(byte)'h', 0];", true)]
    [InlineData("var d = RoomActionMessages.Hit(target, damage);", false)]
    [InlineData("if (data[0] == (byte)MessageTypeByte.Room) return;", false)]
    [InlineData("case MessageTypeByte.Hit: RelayHit(s, body); break;", false)]
    [InlineData("    Hit = 111,", false)]
    [InlineData("s.Send(SessionFrame.Encode(SubCommand.SessionCheck));", false)]
    [InlineData("// WireJson.Message(9, 13, ...) was the old way", false)]
    [InlineData("float[] v = new float[3]; v[0] = 1.5f;", false)]
    public void The_scan_tells_a_built_message_from_a_named_one(string line, bool offends)
    {
        Assert.Equal(offends, Offences(line).Any());
    }

    [Fact]
    public void Neither_the_game_nor_the_server_builds_a_message_itself()
    {
        string root = RepositoryRoot();
        var found = new List<string>();
        foreach (string relative in SourceFiles(root))
            found.AddRange(Offences(File.ReadAllText(Path.Combine(root, relative))).Select(o => $"{relative}:{o}"));
        Assert.True(found.Count == 0, "build these through the messages of src/Protocol:\n" + string.Join("\n", found));
    }

    // a message's field picked by its raw name: WireJson.Text(root, "a"), body.TryGetProperty("items", out ...); the pickers
    // are every public method of src/Protocol that takes a field's name out of JSON, so one added there is scanned for too
    private static readonly Regex PicksFieldByName = new(
        @"\b(" + string.Join("|", FieldPickers().Select(m => $@"{m.DeclaringType!.Name}\s*\.\s*{m.Name}")) + @")\s*\(|\.\s*(TryGetProperty|GetProperty)\s*\(\s*""");

    private static IEnumerable<MethodInfo> FieldPickers() =>
        typeof(WireJson).Assembly.GetExportedTypes()
            .SelectMany(t => t.GetMethods(BindingFlags.Public | BindingFlags.Static | BindingFlags.DeclaredOnly))
            .Where(m => m.GetParameters() is var ps && ps.Any(p => p.Name == "key" && p.ParameterType == typeof(string))
                && ps.Any(p => (p.ParameterType.IsByRef ? p.ParameterType.GetElementType() : p.ParameterType) == typeof(JsonElement)));

    // a helper of one's own that picks a field by the name it is handed: Field(JsonElement d, string key)
    [GeneratedRegex(@"\((?=[^()]*\bJsonElement\??\s+\w+)(?=[^()]*\bstring\??\s+\w+)[^()]*\)")]
    private static partial Regex PicksByNameHandedIn();

    // a message told by its kind number: data[0] == 106, data[0] is 9 or 10, case 110:, case 'j':, (MessageTypeByte)107,
    // a switch on byte 0 itself (its cases can only be numbers), a byte 0 held as kind and compared with a number
    [GeneratedRegex(@"\[\s*0\s*\]\s*(==|!=|is\s+(not\s+)?)\s*(\(byte\)\s*)?(\d+|'[g-o]')|\bcase\s+(\(byte\)\s*)?(10[3-9]|11[01]|25[45]|'[g-o]')\s*:|\(\s*MessageTypeByte\s*\)\s*\d|\bswitch\s*\(\s*[\w.]+\s*\[\s*0\s*\]\s*\)|\bkind\s*(==|!=|is\s+(not\s+)?)\s*(\(byte\)\s*)?\d")]
    private static partial Regex PicksByKindNumber();

    /// <summary>Lines that read a message's fields themselves rather than through a reader of src/Protocol.</summary>
    public static IEnumerable<string> ReadOffences(string source, bool byName)
    {
        var lines = source.Split('\n');
        for (int n = 0; n < lines.Length; n++)
        {
            string code = lines[n];
            int comment = code.IndexOf("//", StringComparison.Ordinal);
            if (comment >= 0) code = code[..comment];
            if (PicksByKindNumber().IsMatch(code) || (byName && (PicksFieldByName.IsMatch(code) || PicksByNameHandedIn().IsMatch(code)))) yield return $"{n + 1}: {lines[n].Trim()}";
        }
    }

    /// <summary>Files that read JSON that is no message (scene files and bundles): their names are a file format's.</summary>
    private static readonly HashSet<string> NoMessages = ["src/Game/core/SceneDescription.cs", "src/Game/core/SceneBundleArchive.cs"];

    [Theory]
    [InlineData("if (!WireJson.TryParseObject(WireJson.Body(data, false), out var root) || WireJson.Int(root, \"i\") != playerId) return;", true)]
    [InlineData("string a = WireJson . Text(body, \"a\");", true)]
    [InlineData("if (!WireJson.TryStrictInt(body, \"i\", out long target)) return;", true)]
    [InlineData("if (root.TryGetProperty(\"players\", out var arr)) {", true)]
    [InlineData("var v = obj.GetProperty( \"s\");", true)]
    [InlineData("if (data[0] == 106) RoomActions.Receive(data);", true)]
    [InlineData("if (data[0] != (byte)'j') return;", true)]
    [InlineData("    case 110: RelayNickname(s, body); break;", true)]
    [InlineData("case 'k':", true)]
    [InlineData("switch ((MessageTypeByte)107) {", true)]
    [InlineData("if (!ChatLine.TryDecode(data, out var line)) return;", false)]
    [InlineData("var look = LookMessage.Read(body);", false)]
    [InlineData("case MessageTypeByte.Hit: RelayHit(s, body); break;", false)]
    [InlineData("switch ((MessageTypeByte)data[0])", false)]
    [InlineData("if (hex.Length == 7 && hex[0] == '#') return;", false)]
    [InlineData("    case 3: return Color.Red;", false)]
    [InlineData("if (doc.RootElement.TryGetProperty(key, out var v)) return v;", false)]
    [InlineData("// WireJson.Text(root, \"a\") was the old way", false)]
    [InlineData("long m = WireJson.Whole(raw, \"m\") ?? 0;", true)]
    [InlineData("foreach (var e in WireJson.Objects(d, \"items\")) {", true)]
    [InlineData("private static string Field(JsonElement d, string key) => d.TryGetProperty(key, out var v) ? v.ToString() : \"\";", true)]
    [InlineData("static int Of(string? name, in JsonElement e) {", true)]
    [InlineData("if (data.Length == 0 || data[0] is 9 or 10) return false;", true)]
    [InlineData("switch (data[0])", true)]
    [InlineData("if (kind == 105) return Chat;", true)]
    [InlineData("string name = WireJson.Cut(text, 64);", false)]
    [InlineData("if (!WireJson.TryParseObject(Data, out var d)) return;", false)]
    [InlineData("private void RelayChat(Session s, JsonElement body)", false)]
    [InlineData("public static bool TryRead<T>(ReadOnlySpan<byte> message, Func<JsonElement, T> read, out T value)", false)]
    [InlineData("if (kind == (byte)MessageTypeByte.Account)", false)]
    [InlineData("bool mark = kind is UnicodeCategory.NonSpacingMark;", false)]
    public void The_scan_tells_a_field_picked_by_hand_from_one_read_through_a_reader(string line, bool offends)
    {
        Assert.Equal(offends, ReadOffences(line, byName: true).Any());
    }

    [Fact]
    public void Neither_the_game_nor_the_server_picks_a_message_field_itself()
    {
        string root = RepositoryRoot();
        var found = new List<string>();
        foreach (string relative in SourceFiles(root))
            found.AddRange(ReadOffences(File.ReadAllText(Path.Combine(root, relative)), byName: !NoMessages.Contains(relative)).Select(o => $"{relative}:{o}"));
        Assert.True(found.Count == 0, "read these through the readers of src/Protocol:\n" + string.Join("\n", found));
        Assert.All(NoMessages, f => Assert.True(File.Exists(Path.Combine(root, f)), f + " is gone; take it off the list"));
        // the files spared the name scan read no message: they use nothing of src/Protocol
        Assert.All(NoMessages, f => Assert.False(Regex.IsMatch(File.ReadAllText(Path.Combine(root, f)), @"\bProtocol\b|\bWireJson\b|\w+Messages\s*\."),
            f + " uses src/Protocol, so it reads messages: read them through its readers, and take the file off the list"));
    }

    private static IEnumerable<string> SourceFiles(string root)
    {
        foreach (string folder in new[] { "src/Game", "src/GameServer" })
            foreach (string file in Directory.EnumerateFiles(Path.Combine(root, folder), "*.cs", SearchOption.AllDirectories))
            {
                string relative = Path.GetRelativePath(root, file).Replace('\\', '/');
                if (relative.Contains("/obj/") || relative.Contains("/bin/")) continue;
                yield return relative;
            }
    }

    private static string RepositoryRoot()
    {
        var dir = new DirectoryInfo(AppContext.BaseDirectory);
        while (dir != null && !File.Exists(Path.Combine(dir.FullName, "HouseEscape.slnx"))) dir = dir.Parent;
        return dir?.FullName ?? throw new InvalidOperationException("the repository root was not found above " + AppContext.BaseDirectory);
    }
}

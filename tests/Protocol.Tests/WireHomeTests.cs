using System.Text.RegularExpressions;

namespace Protocol.Tests;

/// <summary>
/// Every message is built in src/Protocol by name: code in the game or the server that writes a
/// message itself, or puts a kind number in byte 0, is a second copy of the wire waiting to drift.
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
        foreach (string folder in new[] { "src/Game", "src/GameServer" })
            foreach (string file in Directory.EnumerateFiles(Path.Combine(root, folder), "*.cs", SearchOption.AllDirectories))
            {
                string relative = Path.GetRelativePath(root, file).Replace('\\', '/');
                if (relative.Contains("/obj/") || relative.Contains("/bin/")) continue;
                found.AddRange(Offences(File.ReadAllText(file)).Select(o => $"{relative}:{o}"));
            }
        Assert.True(found.Count == 0, "build these through the messages of src/Protocol:\n" + string.Join("\n", found));
    }

    private static string RepositoryRoot()
    {
        var dir = new DirectoryInfo(AppContext.BaseDirectory);
        while (dir != null && !File.Exists(Path.Combine(dir.FullName, "HouseEscape.slnx"))) dir = dir.Parent;
        return dir?.FullName ?? throw new InvalidOperationException("the repository root was not found above " + AppContext.BaseDirectory);
    }
}

using Engine;

namespace GameServer.Tests.EndToEnd;

/// <summary>
/// The room zone in "City" whose scene the game does not contain, over the real server process: the
/// player goes from the main menu through Online, the Lobby and City onto the zone; the scene's bundle
/// comes from the server's content folder behind the progress window, is checked against its digest
/// and entered; there the vending machine's rows show the icons the same folder serves, and the item's
/// own icon where the folder lacks one. A bundle damaged on the server is refused with the reason on
/// screen, and the player stays in City.
/// </summary>
public sealed class CityBundleRoadTests : IDisposable
{
    private readonly string _data = Path.Combine(Path.GetTempPath(), "he-bundle-road", Guid.NewGuid().ToString("N"));

    public void Dispose() => Remove(_data);

    private static void Remove(string data)
    {
        try { Directory.Delete(data, true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
    }

    private const int Wait = 25000;
    private const string Scene = "Pavilion";

    private static string Repo()
    {
        var dir = AppContext.BaseDirectory;
        while (!File.Exists(Path.Combine(dir, "HouseEscape.slnx"))) dir = Path.GetDirectoryName(dir) ?? throw new DirectoryNotFoundException("no repository above the tests");
        return dir;
    }

    /// <summary>Fills a server's content folder as docs/server.md tells an operator to: the scene's bundle and the icons but one.</summary>
    private static string FillContent(string data, bool damaged, string missingIcon)
    {
        string content = Path.Combine(data, "content");
        string shipped = Path.Combine(Repo(), "assets", "content");
        foreach (var file in Game.SceneBundleContent.Write(Path.Combine(shipped, "scenes", Scene + ".json"), content))
        {
            if (!damaged) continue;
            // damaged after its digest was made, as a copy cut short or a disk fault leaves it
            var bytes = File.ReadAllBytes(file);
            bytes[bytes.Length / 2] ^= 0x5A;
            File.WriteAllBytes(file, bytes);
        }
        Directory.CreateDirectory(Path.Combine(content, "icons"));
        foreach (var icon in Directory.GetFiles(Path.Combine(shipped, "icons")))
            if (Path.GetFileName(icon) != missingIcon) File.Copy(icon, Path.Combine(content, "icons", Path.GetFileName(icon)));
        return content;
    }

    private static async Task<ServerProcess> Server(string data, bool damaged)
    {
        FillContent(data, damaged, missingIcon: "cupCola01.png");
        return await ServerProcess.StartAsync(data);
    }

    private static float Distance((float X, float Z) a, (float X, float Z) b) => MathF.Sqrt((a.X - b.X) * (a.X - b.X) + (a.Z - b.Z) * (a.Z - b.Z));

    private static void Walk(PlayerClient p, params (float X, float Z)[] points)
    {
        foreach (var (x, z) in points)
        {
            string scene = p.Scene;
            p.WalkTo(x, z);
            Assert.True(PlayerClient.Until(() => !p.Walking, Wait, p), $"the walk to {x} {z} did not end: {p.Do("state")}");
            Assert.True(Distance(p.Position, (x, z)) < 0.5f || p.Scene != scene || p.WindowOpen, $"stuck at {p.Position} on the way to {x} {z}");
        }
    }

    /// <summary>From the main menu through Online and the Lobby into City, and onto the zone of the scene that comes as a bundle.</summary>
    private static List<string> IntoTheZone(PlayerClient p)
    {
        Assert.True(PlayerClient.Until(() => p.IsShown("ButtonPlayOnline"), Wait, p), "no main menu");
        p.Click("ButtonPlayOnline");
        Assert.True(PlayerClient.Until(() => p.IsShown("ButtonServerPlay"), Wait, p), "the browser listed no server to play on");
        p.Click("ButtonServerPlay");
        Assert.True(PlayerClient.Until(() => p.Scene == "Lobby" && p.Id > 0, Wait, p), "not in the lobby");
        Walk(p, (-8f, 4f), (-8f, 9f));
        Assert.True(PlayerClient.Until(() => p.Scene == "City" && p.Id > 0, Wait, p), "not in City");
        Walk(p, (-3f, -12f));
        // onto the zone; what the progress window shows meanwhile is kept
        var shown = new List<string>();
        p.WalkTo(-3f, -26f);
        PlayerClient.Until(() =>
        {
            if (p.IsShown("TextProcent") && p.TextOf("TextProcent") is { Length: > 0 } t && (shown.Count == 0 || shown[^1] != t)) shown.Add(t);
            // every refusal names the scene
            return p.Scene == Scene || p.Notices.Contains("scene", StringComparison.Ordinal);
        }, Wait, p);
        // the walk onto the zone ends in the new scene: W is let go before the next one
        if (p.Scene == Scene) Assert.True(PlayerClient.Until(() => !p.Walking, Wait, p), "the walk onto the zone did not end");
        return shown;
    }

    [Fact]
    public async Task The_zone_downloads_its_scene_with_progress_enters_it_and_its_stand_shows_the_icons_the_server_serves()
    {
        using var server = await Server(_data, damaged: false);
        using var p = new PlayerClient(server.Address, server.CertificateFile, "and_bundle_road", "Pia");

        var progress = IntoTheZone(p);
        Assert.True(p.Scene == Scene, $"not in the bundled scene but in {p.Scene}: {p.Notices}; the window showed {string.Join(", ", progress)}");
        Assert.NotEmpty(progress);
        Assert.All(progress, t => Assert.EndsWith("%", t));
        Assert.True(PlayerClient.Until(() => p.Id > 0, Wait, p), "no session in the bundled scene");

        // up to the vending machine, a look at it, E: the hold runs, the window opens
        Walk(p, (0f, 5.6f));
        p.Look(0f, -20f);
        p.Tap(KeyCode.E);
        Assert.True(PlayerClient.Until(() => p.ContainerRows != "closed", Wait, p), $"the vending machine's window did not open: {p.Do("state")}");
        Assert.True(PlayerClient.Until(() => p.ContainerRows.Contains("apple=served icons/apple.png", StringComparison.Ordinal)
                && p.ContainerRows.Contains("energy_drink0=served", StringComparison.Ordinal), Wait, p),
            $"the rows show {p.ContainerRows}");
        // a moment more for the icon the folder lacks: its row keeps the item's own
        PlayerClient.Until(() => false, 1500, p);
        var rows = p.ContainerRows.Split(';').ToDictionary(r => r[..r.IndexOf('=')], r => r[(r.IndexOf('=') + 1)..]);
        Assert.Equal(new[] { "apple", "banana", "burger01", "cupCola01", "energy_drink0" }, rows.Keys);
        foreach (var id in new[] { "apple", "banana", "burger01", "energy_drink0" }) Assert.Equal("served icons/" + id + ".png", rows[id]);
        Assert.StartsWith("built-in ", rows["cupCola01"]);
    }

    /// <summary>Its own class, so that it runs beside the other road (each has its own server process) instead of after it.</summary>
    public sealed class Damaged : IDisposable
    {
        private readonly string _data = Path.Combine(Path.GetTempPath(), "he-bundle-road", Guid.NewGuid().ToString("N"));

        public void Dispose() => Remove(_data);

        [Fact]
        public async Task A_bundle_damaged_on_the_server_is_refused_with_the_reason_on_screen_and_the_player_stays_in_City()
        {
            using var server = await Server(_data, damaged: true);
            using var p = new PlayerClient(server.Address, server.CertificateFile, "and_bundle_bad", "Bo");

            var progress = IntoTheZone(p);
            Assert.Contains(Game.SceneBundleLoader.DigestMismatch, progress);
            Assert.True(PlayerClient.Until(() => p.Notices.Contains(Game.SceneBundleLoader.DigestMismatch, StringComparison.Ordinal), Wait, p),
                $"no reason on screen: '{p.Notices}'");
            Assert.Equal("City", p.Scene);
            Assert.False(p.IsShown("TextProcent"));
        }
    }
}

/*
 * Walks a player into a trigger zone whose scene must be downloaded, with a loopback server
 * standing in for the bundle host. The constructor points the game at that server and builds a
 * room holding the zone; a test then publishes a bundle or a failure, and WalkIn holds the forward
 * key and steps frames until the download has ended. Success must switch both scene and room name,
 * and failure must leave both as they were and show a notice.
 */
using System.Text;
using Engine;
using Game;
using Game.Tests.Core;

namespace Game.Tests.Online;

/// <summary>A room zone whose scene the build lacks: the player walks in and the scene comes as a bundle, or the reason why not.</summary>
public class RoomZoneTests : Game.Tests.Characters.PlayerTest
{
    private readonly LoopbackServer _server = new();
    // scenes registered from a bundle stay registered in the process: each test has its own
    private readonly string _scene = "Yard" + Guid.NewGuid().ToString("N")[..8];

    public RoomZoneTests()
    {
        Application.Version = "1.0.3";
        SetupWeb.VersionGame = "1.0.3_";
        SetupMain.pathServerBundle = _server.Base;
        Room(() =>
        {
            var go = new GameObject("WebEnterZone");
            go.Transform.Position = new Vector3(0, 1f, 4f);
            var box = go.AddComponent<BoxCollider>();
            box.Size = new Vector3(3f, 2f, 1f);
            box.IsTrigger = true;
            go.AddComponent<WebEnterZone>()._SceneName = _scene;
        });
        WebManager._Room = "1.0.3_City";
    }

    public override void Dispose()
    {
        _server.Dispose();
        base.Dispose();
    }

    /// <summary>
    /// This has to equal the path the game requests: dots of the version become underscores and the
    /// scene name is lower-cased.
    /// </summary>
    private string Remote => "__AssetBundles_1_0_3/" + FFunc.GetPlatformName() + "/" + _scene.ToLowerInvariant();

    private byte[] Bundle() => SceneBundleArchive.Pack(new[]
    {
        ("Scenes/" + _scene + ".json", Encoding.UTF8.GetBytes($$"""{"scene": "{{_scene}}", "objects": [{"name": "Floor", "pos": [0, -0.1, 0], "box": [10, 0.2, 10]}]}""")),
    });

    /// <summary>
    /// Publishes the bundle and, beside it, its SHA-256 in hex. Passing digestOf hashes other
    /// bytes, so the published digest disagrees with the bundle served.
    /// </summary>
    private void Serve(byte[] bundle, byte[]? digestOf = null)
    {
        _server.Serve(Remote, bundle);
        _server.Serve(Remote + SceneBundleLoader.DigestSuffix, Encoding.ASCII.GetBytes(Convert.ToHexString(System.Security.Cryptography.SHA256.HashData(digestOf ?? bundle))));
    }

    /// <summary>
    /// The second test uses the engine object's own truth value, which also rules out an overlay
    /// that has been destroyed.
    /// </summary>
    private static bool Overlay() => GameObject.Find("LoadingCanvas") is { } o && o;

    private static List<string> Notices() =>
        EngineObject.FindObjectsOfType<Message>().Where(m => !m.GameObject.IsTemplate).Select(m => m._fullText).ToList();

    /// <summary>Walks forward into the zone, then steps (in real time, for the download) until the zone is done.</summary>
    private void WalkIn(Func<bool> done)
    {
        Hold(KeyCode.W, 1.5f);
        Assert.True(Overlay(), "walking in showed no loading overlay");
        var sw = System.Diagnostics.Stopwatch.StartNew();
        // Running out of the ten seconds does not fail here, so callers assert the outcome
        // themselves.
        while (!done() && sw.ElapsedMilliseconds < 10000)
        {
            Host.Step();
            Thread.Sleep(1);
        }
    }

    [Fact]
    public void A_scene_the_build_lacks_comes_from_its_bundle()
    {
        Serve(Bundle());
        WalkIn(() => SceneManager.ActiveScene.Name == _scene);
        Assert.Equal(_scene, SceneManager.ActiveScene.Name);
        Assert.Equal(1, _server.Hits(Remote));
        Assert.Equal("1.0.3_" + _scene, WebManager._Room);
    }

    public static TheoryData<string, string> Failures => new()
    {
        { "refused", "This scene is not on the server for this version." },
        { "bad digest", SceneBundleLoader.DigestMismatch },
    };

    [Theory]
    [MemberData(nameof(Failures))]
    public void A_failed_download_takes_the_overlay_away_shows_why_and_keeps_the_player_in_this_room(string kind, string reason)
    {
        if (kind == "refused") _server.Status(Remote, 404);
        else
        {
            // the scene file changed after its digest was written into the manifest
            var bundle = Bundle();
            using var zip = new System.IO.Compression.ZipArchive(new MemoryStream(bundle), System.IO.Compression.ZipArchiveMode.Read);
            var files = zip.Entries.Select(e =>
            {
                using var r = new StreamReader(e.Open());
                string text = r.ReadToEnd();
                // The replacement has the same length, so the text changes while its size does
                // not, and the manifest is copied untouched.
                return (e.FullName, Encoding.UTF8.GetBytes(e.FullName == SceneBundleArchive.ManifestName ? text : text.Replace("Floor", "Flour")));
            }).ToList();
            var repacked = new MemoryStream();
            // The archive has to be disposed before the bytes are taken, because closing it writes
            // the zip's central directory.
            using (var w = new System.IO.Compression.ZipArchive(repacked, System.IO.Compression.ZipArchiveMode.Create, true))
                foreach (var (name, data) in files)
                    using (var s = w.CreateEntry(name).Open()) s.Write(data);
            Serve(repacked.ToArray(), digestOf: bundle);
        }
        WalkIn(() => !Overlay());
        Assert.False(Overlay());
        Assert.Contains(reason, Notices());
        Assert.Equal("Room", SceneManager.ActiveScene.Name);
        Assert.Equal("1.0.3_City", WebManager._Room);
        // A failed download must not be repeated while the player still stands in the zone.
        Assert.True(_server.Hits(Remote) <= 1);
    }
}

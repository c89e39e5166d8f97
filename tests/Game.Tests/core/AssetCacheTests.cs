/*
 * Tests AssetCacheManager, which fetches sprites over HTTP, keeps them as files below the data
 * folder and shares downloads of the same address. A LoopbackServer supplies pictures, delays and
 * failures and counts hits, so a test can tell a download from a file read. Load starts the
 * manager's coroutine on a component, and StepUntil steps frames until a callback has run or the
 * routine has ended. The checks then cover the sprite, the file on disk, the log and the list of
 * pending loads, which must be empty after every outcome. The last tests cover the icon and
 * texture helpers built on the cache.
 */
using Engine;

namespace Game.Tests.Core;

/// <summary>The remote sprite cache against a real HTTP server on a loopback port.</summary>
public class AssetCacheTests : GameTest
{
    /// <summary>
    /// xUnit creates a new instance of the class for each test, so the hit counts start at zero
    /// every time.
    /// </summary>
    private readonly LoopbackServer _server = new();
    private readonly Component _runner;

    public AssetCacheTests()
    {
        LoadScene("CacheScene", _ => { });
        _runner = new GameObject("Runner").AddComponent<Holder>();
        Host.Step();
    }

    /// <summary>
    /// A component without behaviour; it exists to own coroutines, and destroying its object stands
    /// for a window being closed.
    /// </summary>
    public sealed class Holder : Component { }

    public override void Dispose()
    {
        _server.Dispose();
        base.Dispose();
    }

    private static AssetCacheManager Cache => AssetCacheManager.Instance;

    /// <summary>Steps frames in real time (the download runs on another thread) until the condition holds.</summary>
    private bool StepUntil(Func<bool> condition, int ms = 5000)
    {
        // Wall-clock time is used because stepping frames advances game time without waiting for
        // the network. On timeout the method returns false, so the caller's assertion fails
        // instead of the test hanging.
        var sw = System.Diagnostics.Stopwatch.StartNew();
        while (!condition())
        {
            if (sw.ElapsedMilliseconds > ms) return false;
            Host.Step();
            // Gives the download thread a chance to run between frames.
            Thread.Sleep(1);
        }
        return true;
    }

    /// <summary>
    /// The path is appended to the server's base address, while the file is relative to the data
    /// folder. The routine belongs to the given component, or to the shared runner when none is
    /// given.
    /// </summary>
    private Routine Load(string path, string file, Action<Sprite> done, Component? on = null) =>
        (on ?? _runner).StartRoutine(Cache.LoadSpriteWithCache(_server.Base + path, file, done));

    private string CacheFile(string file) => Path.Combine(DataDir, file);

    [Fact]
    public void The_first_load_comes_over_HTTP_and_is_kept_as_a_file_the_next_one_reads_that_file()
    {
        // Unequal sides of 3 and 2 would expose a swap of width and height, and three different
        // colour values a swap of channels.
        _server.Serve("ico/knife", TestPng.Solid(3, 2, 200, 10, 20));
        Sprite? first = null, second = null;
        Load("ico/knife", "BackPack/Ico/knife.png", s => first = s);
        Assert.True(StepUntil(() => first != null));
        Assert.Equal((3, 2), (first!.Texture.Width, first.Texture.Height));
        Assert.Equal(new Rect(0, 0, 3, 2), first.Rect);
        Assert.Equal(new Vector2(0.5f, 0.5f), first.Pivot);
        Assert.Equal(200 / 255f, first.Texture.GetPixel(1, 1).R, 3);
        Assert.True(File.Exists(CacheFile("BackPack/Ico/knife.png")));

        Load("ico/knife", "BackPack/Ico/knife.png", s => second = s);
        Assert.True(StepUntil(() => second != null));
        // Still one hit after two loads, so the second sprite came from the file.
        Assert.Equal(1, _server.Hits("ico/knife"));
        Assert.NotSame(first.Texture, second!.Texture); // each load decodes its own texture
        Assert.Equal(2, Cache.loadedTextures.Count);
        Assert.Empty(Cache.pendingLoads);
    }

    [Fact]
    public void Requests_for_one_address_while_it_downloads_share_one_request_and_are_answered_in_order_with_one_sprite()
    {
        // The delay keeps the first request open long enough for the other two to join it.
        _server.Serve("ico/axe", TestPng.Solid(2, 2, 1, 2, 3), delayMs: 200);
        var got = new List<(int, Sprite)>();
        Load("ico/axe", "BackPack/Ico/axe.png", s => got.Add((1, s)));
        Load("ico/axe", "BackPack/Ico/axe.png", s => got.Add((2, s)));
        // Same address but another file name: requests are shared by address, not by path.
        Load("ico/axe", "Other/axe.png", s => got.Add((3, s)));
        Assert.True(StepUntil(() => got.Count == 3));
        Assert.Equal(new[] { 1, 2, 3 }, got.Select(g => g.Item1));
        Assert.Single(got.Select(g => g.Item2).Distinct());
        Assert.Equal(1, _server.Hits("ico/axe"));
        Assert.True(File.Exists(CacheFile("BackPack/Ico/axe.png")));
        Assert.False(File.Exists(CacheFile("Other/axe.png"))); // only the first path gets the file
    }

    [Fact]
    public void A_window_closed_while_its_download_runs_leaves_nothing_waiting_and_the_others_are_answered()
    {
        _server.Serve("ico/key", TestPng.Solid(2, 2, 9, 9, 9), delayMs: 200);
        var closing = new GameObject("BackPackWindow").AddComponent<Holder>();
        Host.Step();
        var got = new List<string>();
        // The closing window makes the first request, so destroying it removes the component that
        // started the download while another caller is still waiting for it.
        Load("ico/key", "BackPack/Ico/key.png", _ => got.Add("closed window"), closing);
        Load("ico/key", "BackPack/Ico/key.png", _ => got.Add("other"));
        EngineObject.Destroy(closing.GameObject);
        // Both conditions are needed, since a callback may run before the pending entry is
        // removed.
        Assert.True(StepUntil(() => got.Count > 0 && Cache.pendingLoads.Count == 0));
        Assert.Contains("other", got);
        Assert.Empty(Cache.pendingLoads);
    }

    /// <summary>
    /// A null answer leaves the path unregistered on the server. The two large bodies are one byte
    /// over the limit: one is sent whole, the other chunked, so its size shows only as the data
    /// arrives.
    /// </summary>
    public static TheoryData<string, LoopbackServer.Answer?> Failures => new()
    {
        { "missing", null },
        { "big-announced", new LoopbackServer.Answer(200, new byte[AssetCacheManager.MaxBytes + 1]) },
        { "big-streamed", new LoopbackServer.Answer(200, new byte[AssetCacheManager.MaxBytes + 1], Chunked: true) },
        { "server-error", new LoopbackServer.Answer(500, Array.Empty<byte>()) },
    };

    [Theory]
    [MemberData(nameof(Failures))]
    public void A_failed_download_calls_nobody_writes_nothing_and_leaves_nothing_pending(string path, LoopbackServer.Answer? answer)
    {
        if (answer != null) _server.Then(path, answer);
        bool called = false;
        var r = Load(path, "BackPack/Ico/" + path + ".png", _ => called = true);
        // Waits for the routine to end rather than for the callback, because the callback must not
        // run here.
        Assert.True(StepUntil(() => !r.IsRunning));
        Assert.False(called);
        Assert.Empty(Cache.pendingLoads);
        Assert.False(File.Exists(CacheFile("BackPack/Ico/" + path + ".png")));
        Assert.True(Debug.Contains("Download failed: "));
        Assert.True(Debug.Contains(" ___ " + _server.Base + path));
    }

    [Fact]
    public void Data_that_is_no_picture_or_too_large_a_picture_is_refused_and_not_kept()
    {
        _server.Serve("ico/page", System.Text.Encoding.ASCII.GetBytes("<html>oops</html>"));
        // The data claims to be a picture of 4096 by 4096, so it is refused for its size, whereas
        // the page above is refused as no picture at all.
        _server.Serve("ico/huge", TestPng.Claiming(4096, 4096));
        foreach (var path in new[] { "ico/page", "ico/huge" })
        {
            bool called = false;
            var r = Load(path, path + ".png", _ => called = true);
            Assert.True(StepUntil(() => !r.IsRunning));
            Assert.False(called);
            Assert.False(File.Exists(CacheFile(path + ".png")));
        }
        Assert.True(Debug.Contains("Failed to load texture from data."));
        Assert.Empty(Cache.pendingLoads);
    }

    [Fact]
    public void A_cached_file_that_is_no_picture_fails_every_time_without_a_download()
    {
        Directory.CreateDirectory(CacheFile("BackPack/Ico"));
        File.WriteAllText(CacheFile("BackPack/Ico/bad.png"), "garbage");
        for (int i = 0; i < 2; i++)
        {
            // Without clearing the log, the message from the first pass would satisfy the check in
            // the second.
            Debug.ClearRecent();
            bool called = false;
            var r = Load("ico/bad", "BackPack/Ico/bad.png", _ => called = true);
            Assert.True(StepUntil(() => !r.IsRunning));
            Assert.False(called);
            Assert.True(Debug.Contains("Failed to load texture from data."));
        }
        Assert.Equal(0, _server.Hits("ico/bad"));
    }

    [Fact]
    public void A_cache_folder_that_cannot_be_written_still_hands_out_the_picture_and_leaves_nothing_pending()
    {
        // An ordinary file with the folder's name makes it impossible to create that folder, so
        // writing the cache file fails after a good download.
        File.WriteAllText(CacheFile("Blocked"), "a file where the folder belongs");
        _server.Serve("ico/rope", TestPng.Solid(2, 2, 5, 5, 5));
        Sprite? got = null;
        var r = Load("ico/rope", "Blocked/rope.png", s => got = s);
        Assert.True(StepUntil(() => !r.IsRunning));
        Assert.NotNull(got);
        Assert.True(Debug.Contains("cache file not written"));
        Assert.Empty(Cache.pendingLoads);
    }

    /// <summary>
    /// Two cases leave the address or the path empty. The others climb out of the data folder, sit
    /// directly in it like settings.json, or point into the bundles folder, which is refused
    /// although it is a subfolder.
    /// </summary>
    [Theory]
    [InlineData("", "a.png", "URL and relativePath must not be null or empty.")]
    [InlineData("ico/x", "", "URL and relativePath must not be null or empty.")]
    [InlineData("ico/x", "../../outside.png", "cache path leaves the data folder")]
    [InlineData("ico/x", "settings.json", "cache files go in a folder of their own")]
    [InlineData("ico/x", "bundles/city_1_0_3", "cache files go in a folder of their own")]
    public void Empty_addresses_and_paths_outside_a_cache_folder_are_refused(string path, string file, string line)
    {
        bool called = false;
        // An empty path is passed as an entirely empty address; joined to the server's base it
        // would no longer be empty.
        var r = _runner.StartRoutine(Cache.LoadSpriteWithCache(path == "" ? "" : _server.Base + path, file, _ => called = true));
        Assert.True(StepUntil(() => !r.IsRunning));
        Assert.False(called);
        Assert.True(Debug.Contains(line));
        Assert.Equal(0, _server.Hits("ico/x"));
    }

    [Fact]
    public void The_manager_is_made_once_kept_across_loads_and_a_second_one_removes_itself()
    {
        var first = AssetCacheManager.Instance;
        Assert.Equal("AssetCacheManager (auto)", first.GameObject.Name);
        // The first manager survives the scene load, so the one placed in the new scene finds it
        // and removes itself in the following step.
        LoadScene("Later", _ => new GameObject("Placed").AddComponent<AssetCacheManager>());
        Host.Step();
        Assert.Same(first, AssetCacheManager.Instance);
        Assert.Single(EngineObject.FindObjectsOfType<AssetCacheManager>());
        Assert.Null(GameObject.Find("Placed"));
    }

    [Fact]
    public void A_row_shows_its_template_icon_until_the_remote_one_arrives()
    {
        _server.Serve("ico/apple", TestPng.Solid(2, 2, 0, 255, 0), delayMs: 100);
        var row = new GameObject("Row").AddComponent<Holder>();
        var template = new GameObject("Ico").AddComponent<Image>();
        var picture = new GameObject("IcoRemote").AddComponent<RawImage>();
        // The remote picture starts hidden; when its texture arrives it is activated and the
        // template icon is disabled, so the row shows one icon at a time.
        picture.GameObject.SetActive(false);
        AssetCacheManager.ShowRemoteIcon(row, _server.Base + "ico/apple", "apple", picture, template);
        Host.Step();
        Assert.True(template.Enabled);
        Assert.True(StepUntil(() => picture.Texture != null));
        Assert.False(template.Enabled);
        Assert.True(picture.GameObject.ActiveSelf);
        // The file path is built from the name alone: apple becomes BackPack/Ico/apple.png.
        Assert.True(File.Exists(CacheFile("BackPack/Ico/apple.png")));

        AssetCacheManager.ShowRemoteIcon(row, "", "apple", picture, template); // no remote icon: nothing asked
        Assert.Empty(Cache.pendingLoads);
    }

    [Fact]
    public void A_texture_applier_puts_the_picture_on_its_mesh_and_registers_the_material()
    {
        _server.Serve("tex/wall", TestPng.Solid(4, 4, 90, 90, 90));
        var wall = ModelBuilder.Primitive(PrimitiveKind.Box, "Wall", null, Vector3.Zero, Vector3.One, Color.White);
        var applier = wall.AddComponent<TextureApplier>();
        // Address and path are assigned before the next frame is stepped, so the applier has both
        // when it starts loading.
        applier.url = _server.Base + "tex/wall";
        applier.relativePath = "Textures/wall.png";
        Assert.True(StepUntil(() => applier.createdMaterial != null));
        Assert.Same(applier.createdMaterial, wall.GetComponent<MeshRenderer>()!.Material);
        Assert.Equal("Standard", applier.createdMaterial!.Shader);
        Assert.Contains(applier.createdMaterial, Cache.createdMaterials);
        Assert.Equal(4, applier.loadedTexture!.Width);
    }
}

/*
 * Follows a downloadable scene from its address to the running scene. Tests put a bundle and its
 * digest on a local server with Serve, start SceneBundleLoader through Enter, and let StepUntil
 * run frames until the routine ends, while Percent reads the text of the progress window. Other
 * tests call the naming, the clean-up, SceneDescription and SceneBundleArchive directly, without a
 * download. The server address and the application version are process-wide and are set in the
 * constructor before a load starts.
 */
using System.Globalization;
using System.Text;
using Engine;

namespace Game.Tests.Core;

/// <summary>Scene bundles: names, the clean-up, the scene format, and downloads from a real loopback server.</summary>
public class SceneBundleTests : GameTest
{
    private readonly LoopbackServer _server = new();
    /// <summary>
    /// Load routines run on this component, which lives in the "Start" scene, so a test that
    /// changes scene first makes a holder of its own.
    /// </summary>
    private readonly Component _runner;
    // scenes registered from a bundle stay registered in the process: each test has its own
    private readonly string _city = "City" + Guid.NewGuid().ToString("N")[..8];

    public SceneBundleTests()
    {
        // Remote spells this version out as 1_0_3, so the two have to change together.
        Application.Version = "1.0.3";
        SetupMain.pathServerBundle = _server.Base;
        LoadScene("Start", _ => { });
        _runner = new GameObject("WebEnterZone").AddComponent<AssetCacheTests.Holder>();
        Host.Step();
    }

    public override void Dispose()
    {
        _server.Dispose();
        base.Dispose();
    }

    /// <summary>
    /// The path is put together here and not taken from SceneBundleLoader.BundleAddress, so a
    /// change in the loader's scheme shows up as a failed download. The bundle name must already be
    /// in lower case.
    /// </summary>
    private string Remote(string bundle) => "__AssetBundles_1_0_3/" + FFunc.GetPlatformName() + "/" + bundle;

    // the format the level files are written in
    private static string SceneJson(string name, string objects = "") => $$$$"""
        {"scene": "{{{{name}}}}", "ambient": [0.3, 0.3, 0.3], "fog": {"color": "#101018", "start": 5, "end": 25},
         "objects": [
           {"name": "Floor", "pos": [0, -0.1, 0], "box": [10, 0.2, 10], "color": "#7a5534"},
           {"name": "Glass", "pos": [0, 1, 5], "box": [2, 2, 0.1], "color": [0.5, 0.7, 0.9, 0.4], "collider": "none"},
           {"name": "Zone", "pos": [1, 0, 2], "trigger": [2, 2, 2],
            "components": [{"type": "EnterRoom", "_SceneName": "Main", "_State": 0}]},
           {"name": "Progress", "components": [{"type": "CanvasSceneBundleLoader", "_TextProcent": "@Percent"}]},
           {"name": "Percent", "parent": "Progress", "components": [{"type": "Text", "Value": "7%", "FontSize": 20}]}
           {{{{objects}}}}
         ]}
        """;

    /// <summary>Serves a bundle and, beside it, the digest of <paramref name="digestOf"/> (the bundle itself unless given).</summary>
    private void Serve(string bundle, byte[] bytes, int delayMs = 0, byte[]? digestOf = null)
    {
        // The delay applies to the bundle alone; its digest is answered at once.
        _server.Serve(Remote(bundle), bytes, delayMs);
        // The digest file holds lower-case hex, two spaces, the bundle name and a line feed, the
        // layout that sha256sum prints.
        _server.Serve(Remote(bundle) + SceneBundleLoader.DigestSuffix,
            Encoding.ASCII.GetBytes(Convert.ToHexString(System.Security.Cryptography.SHA256.HashData(digestOf ?? bytes)).ToLowerInvariant() + "  " + bundle + "\n"));
    }

    /// <summary>
    /// The entry is named after the scene, and the name inside the JSON has to agree with it, as a
    /// bundle whose two names differ is refused.
    /// </summary>
    private static byte[] Bundle(string scene, string? json = null) =>
        SceneBundleArchive.Pack(new[] { ("Scenes/" + scene + ".json", Encoding.UTF8.GetBytes(json ?? SceneJson(scene))) });

    /// <param name="realTime">
    /// Game time kept behind real time, as in the window: a request to the server then counts once in the
    /// game's clock, not as the many frames a fast loop would step while it is in flight.
    /// </param>
    private bool StepUntil(Func<bool> condition, int ms = 8000, bool realTime = false)
    {
        // The limit is in real milliseconds, so a load that never ends gives false instead of
        // hanging the test.
        var sw = System.Diagnostics.Stopwatch.StartNew();
        double start = Host.World.TimeNow;
        while (!condition())
        {
            if (sw.ElapsedMilliseconds > ms) return false;
            // With realTime a frame runs only if it would end no later than the real clock: 0.05 s
            // of real time allows 3 frames of 1/60 s.
            if (!realTime || Host.World.TimeNow - start + Host.FrameTime <= sw.Elapsed.TotalSeconds) Host.Step();
            // The pause gives the server's threads time to answer between frames.
            Thread.Sleep(1);
        }
        return true;
    }

    private Routine Enter(string scene) => _runner.StartRoutine(SceneBundleLoader.LoadAndRunScene(scene));

    /// <summary>
    /// Gives null when there is no window or it has been destroyed; the second test of w asks the
    /// engine whether it is alive. SceneJson's own scene holds such a component too, so after a
    /// load the text found can be its "7%".
    /// </summary>
    private static string? Percent() => EngineObject.FindObjectOfType<CanvasSceneBundleLoader>() is { } w && w ? w._TextProcent!.Value : null;

    /// <summary>
    /// Each character of the version that is not an ASCII digit becomes one underscore: "2.1 beta"
    /// gives 2_1_____, and the Arabic digits of the third row are replaced as well.
    /// </summary>
    [Theory]
    [InlineData("1.0.3", "City", "__AssetBundles_1_0_3/Android/city", "city_1_0_3")]
    [InlineData("2.1 beta", "City", "__AssetBundles_2_1_____/Android/city", "city_2_1_____")]
    [InlineData("١.٢", "Lobby", "__AssetBundles____/Android/lobby", "lobby____")]
    [InlineData("1.0", "HiperMarketI", "__AssetBundles_1_0/Android/hipermarketi", "hipermarketi_1_0")]
    public void Addresses_and_files_use_ascii_digits_and_invariant_lower_case(string version, string scene, string address, string file)
    {
        var saved = CultureInfo.CurrentCulture;
        try
        {
            // Turkish rules lower "I" to a dotless letter, so the HiperMarketI row fails if the
            // current culture is used for the lower case.
            CultureInfo.CurrentCulture = new CultureInfo("tr-TR");
            Application.Version = version;
            SetupMain.pathServerBundle = "https://bundles.example/";
            // The settings file makes the platform part of the address "Android", whatever system
            // the test runs on.
            File.WriteAllText(Path.Combine(DataDir, GameSettings.FileName), "{\"platformName\": \"Android\"}");
            GameSettings.Reload();
            // Set once more after the reload, so the expected address does not depend on what the
            // reload leaves here.
            SetupMain.pathServerBundle = "https://bundles.example/";
            Assert.Equal("https://bundles.example/" + address, SceneBundleLoader.BundleAddress(scene));
            Assert.Equal(Path.Combine(DataDir, "bundles", file), SceneBundleLoader.LocalFile(scene));
        }
        finally { CultureInfo.CurrentCulture = saved; }
    }

    /// <summary>
    /// 12.5 goes down to 12 and 37.5 up to 38, the even neighbour each time; rounding halves up
    /// would show 13% for the first.
    /// </summary>
    [Theory]
    [InlineData(0.125f, "12%")]
    [InlineData(0.375f, "38%")]
    [InlineData(1f, "100%")]
    [InlineData(0f, "0%")]
    public void Progress_reads_whole_percent_with_halves_to_even(float fraction, string text) =>
        Assert.Equal(text, SceneBundleLoader.ProgressText(fraction));

    [Fact]
    public void The_clean_up_deletes_only_other_versions_of_the_bundle_inside_the_bundles_folder()
    {
        string bundles = Path.Combine(DataDir, "bundles");
        Directory.CreateDirectory(bundles);
        // Of these names "city_1_0_2" alone must go. The others are the current version, a file
        // with the same prefix but no version, a bundle whose name merely begins with "city", and
        // another bundle.
        foreach (var f in new[] { "city_1_0_2", "city_1_0_3", "city_notes.txt", "citywide_1_0_1", "lobby_1_0_2" })
            File.WriteAllText(Path.Combine(bundles, f), "x");
        // The same name one folder higher must survive, which shows that the clean-up stays inside
        // the bundles folder.
        File.WriteAllText(Path.Combine(DataDir, "city_1_0_2"), "not a bundle's place");
        SceneBundleLoader.CleanOldBundles("City", "1.0.3");
        // Directory.GetFiles promises no order, so the names are sorted before they are compared.
        Assert.Equal(new[] { "city_1_0_3", "city_notes.txt", "citywide_1_0_1", "lobby_1_0_2" },
            Directory.GetFiles(bundles).Select(Path.GetFileName).Order(StringComparer.Ordinal));
        Assert.True(File.Exists(Path.Combine(DataDir, "city_1_0_2")));
        Assert.True(Debug.Contains("city_1_0_2"));
    }

    [Fact]
    public void A_bundle_is_downloaded_with_progress_checked_stored_and_its_scene_built_from_data()
    {
        // The delay keeps the download in flight for a while, so the loop below gets frames in
        // which to read the window.
        Serve(_city.ToLowerInvariant(), Bundle(_city), delayMs: 150);
        var seen = new HashSet<string>();
        var r = Enter(_city);
        Assert.True(StepUntil(() =>
        {
            if (Percent() is string p) seen.Add(p);
            return !r.IsRunning;
        }));
        // The full percentage must have been visible in at least one sampled frame before the
        // routine ended.
        Assert.Contains("100%", seen);
        Assert.Equal(_city, SceneManager.ActiveScene.Name);
        Assert.True(File.Exists(SceneBundleLoader.LocalFile(_city)));
        // A leftover partial file would mean that the download was not moved to its final name.
        Assert.False(File.Exists(SceneBundleLoader.LocalFile(_city) + ".part"));

        Host.Step();
        var floor = GameObject.Find("Floor")!;
        Assert.Equal(new Vector3(10, 0.2f, 10), floor.Transform.LocalScale);
        Assert.False(floor.GetComponent<BoxCollider>()!.IsTrigger);
        // "collider": "none" leaves the box without a collider, while the floor, which says
        // nothing about it, gets one.
        Assert.Null(GameObject.Find("Glass")!.GetComponent<BoxCollider>());
        Assert.Equal(0.4f, GameObject.Find("Glass")!.GetComponent<MeshRenderer>()!.Color.A, 3);
        var zone = GameObject.Find("Zone")!;
        Assert.True(zone.GetComponent<BoxCollider>()!.IsTrigger);
        Assert.Equal("Main", zone.GetComponent<EnterRoom>()!._SceneName);
        var percent = GameObject.Find("Percent")!;
        Assert.Same(GameObject.Find("Progress")!.Transform, percent.Transform.Parent);
        Assert.Same(percent.GetComponent<Text>(), GameObject.Find("Progress")!.GetComponent<CanvasSceneBundleLoader>()!._TextProcent);
        Assert.Equal(("7%", 20), (percent.GetComponent<Text>()!.Value, percent.GetComponent<Text>()!.FontSize));
        Assert.True(RenderSettings.Fog);
    }

    [Fact]
    public void Entering_the_scene_again_in_one_process_downloads_nothing_and_shows_100_percent()
    {
        Serve(_city.ToLowerInvariant(), Bundle(_city));
        var r = Enter(_city);
        Assert.True(StepUntil(() => !r.IsRunning));
        // Leaving the scene first makes the second entry a real change, so the final check of the
        // active scene means something.
        LoadScene("Back", _ => { });
        var runner = new GameObject("Zone2").AddComponent<AssetCacheTests.Holder>();
        Host.Step();
        float start = Time.Now;
        var again = runner.StartRoutine(SceneBundleLoader.LoadAndRunScene(_city));
        // This stops about halfway through the wait of 0.6 s or more checked below, while the
        // window is still up.
        Host.RunFor(0.32f);
        Assert.Equal("100%", Percent());
        Assert.True(StepUntil(() => !again.IsRunning));
        Assert.InRange(Time.Now - start, 0.6f, 0.7f);
        Assert.Equal(_city, SceneManager.ActiveScene.Name);
        // The count covers both entries, so the second one must have used what the first had
        // fetched.
        Assert.Equal(1, _server.Hits(Remote(_city.ToLowerInvariant())));
    }

    [Fact]
    public void A_server_that_fails_twice_is_asked_again_every_2_s_then_the_scene_loads()
    {
        Serve(_city.ToLowerInvariant(), Bundle(_city));
        // The two queued answers are given before the bundle served above, so the third request
        // succeeds.
        _server.Then(Remote(_city.ToLowerInvariant()), new LoopbackServer.Answer(503, Array.Empty<byte>()), new LoopbackServer.Answer(500, Array.Empty<byte>()));
        float start = Time.Now;
        var r = Enter(_city);
        // Without realTime the frames stepped during each request would add to the game clock and
        // could push it past the upper bound below.
        Assert.True(StepUntil(() => !r.IsRunning, realTime: true));
        Assert.Equal(3, _server.Hits(Remote(_city.ToLowerInvariant())));
        Assert.Equal(2, Debug.Recent.Count(l => l.Text == "[SceneBundleLoader] Ошибка загрузки, повтор через 2 секунды..."));
        // Two waits of 2 s make 4 s, which leaves one second for the requests and the change of
        // scene.
        Assert.InRange(Time.Now - start, 4f, 5f);
        Assert.True(_city == SceneManager.ActiveScene.Name, string.Join("\n", Debug.Recent.Select(l => l.Text)));
    }

    /// <summary>
    /// The first value selects a case in the test's switch and must match it letter for letter. A
    /// kind without a case would leave the server empty and act like the 404 row.
    /// </summary>
    public static TheoryData<string, string?> Refusals => new()
    {
        { "missing on the server (404)", SceneBundleLoader.NotOnServer },
        { "bundle missing beside its digest", SceneBundleLoader.NotOnServer },
        { "bundle without a digest", SceneBundleLoader.NotOnServer },
        { "digest unreadable", "The scene cannot be downloaded: the server's digest for it is unreadable." },
        { "server unset", "The scene cannot be downloaded: the bundle server is not set (pathServerBundle is not an http or https address)." },
        { "plain http elsewhere", "The scene cannot be downloaded: the bundle server must be https (plain http only on this machine)." },
        { "damaged", SceneBundleLoader.DigestMismatch },
        { "truncated", SceneBundleLoader.DigestMismatch },
        { "another bundle's digest", SceneBundleLoader.DigestMismatch },
        { "damaged with a digest to match", SceneBundleLoader.Damaged },
        { "code", SceneBundleLoader.Damaged },
    };

    [Theory]
    [MemberData(nameof(Refusals))]
    public void A_refused_bundle_says_why_closes_its_window_keeps_no_file_and_loads_nothing(string kind, string? message)
    {
        var good = Bundle(_city);
        string name = _city.ToLowerInvariant();
        byte[] Damage()
        {
            // The copy keeps good intact, because its digest is still needed for the "damaged"
            // case.
            var bad = (byte[])good.Clone();
            // ASCII decoding gives one character per byte, so the index found in the text is also
            // the index in the array.
            int at = Encoding.ASCII.GetString(bad).IndexOf("brick", StringComparison.Ordinal);
            if (at < 0) at = 60; // stored compressed: damage the first entry's data
            // XOR with a value other than zero changes the byte whatever it was.
            bad[at] ^= 0x55;
            return bad;
        }
        switch (kind)
        {
            case "missing on the server (404)": break;
            case "bundle without a digest": _server.Serve(Remote(name), good); break;
            // The status is set after Serve, so the digest can still be fetched while the bundle
            // itself answers 404.
            case "bundle missing beside its digest": Serve(name, good); _server.Status(Remote(name), 404); break;
            case "digest unreadable": Serve(name, good); _server.Serve(Remote(name) + SceneBundleLoader.DigestSuffix, Encoding.ASCII.GetBytes("<html>not found</html>")); break;
            case "server unset": SetupMain.pathServerBundle = ""; break;
            case "plain http elsewhere": SetupMain.pathServerBundle = "http://bundles.example/"; break;
            // damaged after its digest was written: refused before a byte of it is read
            case "damaged": Serve(name, Damage(), digestOf: good); break;
            case "truncated": Serve(name, good[..(good.Length / 2)], digestOf: good); break;
            case "another bundle's digest": Serve(name, good, digestOf: Bundle("Other")); break;
            // a digest made of the damaged file: the archive's own checks refuse it
            case "damaged with a digest to match": Serve(name, Damage()); break;
            // The added object starts with a comma because SceneJson places it right after its
            // last one. The digest and the archive are in order here, so the refusal must come
            // from the component type.
            case "code": Serve(name, Bundle(_city, SceneJson(_city, ", {\"name\": \"X\", \"components\": [{\"type\": \"Process\"}]}"))); break;
        }
        var r = Enter(_city);
        string? shown = null;
        Assert.True(StepUntil(() =>
        {
            // The full stop at the end tells a message from a percentage such as "12%", so a
            // refusal text without one would be missed.
            if (Percent() is string p && p.EndsWith('.')) shown = p;
            return !r.IsRunning;
        }));
        Assert.Equal(message, shown);
        // The window may still be there when the routine ends; one more frame lets its removal
        // take effect.
        Host.Step();
        Assert.Null(Percent());
        Assert.Equal("Start", SceneManager.ActiveScene.Name);
        Assert.False(File.Exists(SceneBundleLoader.LocalFile(_city)));
        Assert.False(File.Exists(SceneBundleLoader.LocalFile(_city) + ".part"));
        // Some kinds are refused before a request is made, so zero hits are allowed as well as
        // one. This differs from the 503 and 500 answers, which are asked again.
        Assert.True(_server.Hits(Remote(_city.ToLowerInvariant())) <= 1); // never retried
    }

    [Fact]
    public void A_bundle_that_cannot_be_stored_is_reported_and_the_window_goes()
    {
        // A file with the folder's name makes it impossible to create the folder, so the failure
        // comes from storing and not from the download.
        File.WriteAllText(Path.Combine(DataDir, "bundles"), "a file where the folder belongs");
        Serve(_city.ToLowerInvariant(), Bundle(_city));
        string? shown = null;
        var r = Enter(_city);
        Assert.True(StepUntil(() =>
        {
            if (Percent() is string p && p.EndsWith('.')) shown ??= p;
            return !r.IsRunning;
        }));
        // Only the start is compared; the text after the colon is left open.
        Assert.StartsWith("The scene cannot be stored: ", shown);
        Host.Step();
        Assert.Null(Percent());
        Assert.Equal("Start", SceneManager.ActiveScene.Name);
    }

    /// <summary>
    /// The second value is a fragment of the expected message. Some rows differ from a valid scene
    /// in order alone: a parent has to come before its child, so B with the parent C fails when C
    /// follows it.
    /// </summary>
    [Theory]
    [InlineData("{\"objects\": []}", "no \"scene\" name")]
    [InlineData("{\"scene\": \"../A\", \"objects\": []}", "scene name")]
    [InlineData("{\"scene\": \"A\"}", "no \"objects\" list")]
    [InlineData("{\"scene\": \"A\", \"objects\": [{\"name\": \"B\", \"components\": [{\"type\": \"Process\"}]}]}", "'Process' is not a component type of the game")]
    [InlineData("{\"scene\": \"A\", \"objects\": [{\"name\": \"B\", \"components\": [{\"type\": \"EnterRoom\", \"Nope\": \"x\"}]}]}", "no data member 'Nope'")]
    [InlineData("{\"scene\": \"A\", \"objects\": [{\"name\": \"B\", \"components\": [{\"type\": \"EnterRoom\", \"_State\": \"one\"}]}]}", "a whole number is expected")]
    [InlineData("{\"scene\": \"A\", \"objects\": [{\"name\": \"B\", \"components\": [{\"type\": \"CanvasSceneBundleLoader\", \"_TextProcent\": \"@C\"}]}]}", "no object 'C'")]
    [InlineData("{\"scene\": \"A\", \"objects\": [{\"name\": \"C\"}, {\"name\": \"B\", \"components\": [{\"type\": \"CanvasSceneBundleLoader\", \"_TextProcent\": \"@C\"}]}]}", "'C' has no Text")]
    [InlineData("{\"scene\": \"A\", \"objects\": [{\"name\": \"B\", \"pos\": [1, 2]}]}", "three numbers")]
    [InlineData("{\"scene\": \"A\", \"objects\": [{\"name\": \"B\", \"parent\": \"C\"}, {\"name\": \"C\"}]}", "parent must be an object before it")]
    [InlineData("{\"scene\": \"A\", \"objects\": [{\"name\": \"B\"}, {\"name\": \"B\"}]}", "two objects are named 'B'")]
    [InlineData("{\"scene\": \"A\", \"objects\": [{\"name\": \"B\", \"template\": \"Objects/none-such\"}]}", "no template 'Objects/none-such'")]
    [InlineData("{\"scene\": \"A\", \"objects\": [{\"name\": \"B\", \"color\": \"#12\"}]}", "a colour is")]
    [InlineData("{\"scene\": ", "not valid JSON")]
    public void A_malformed_scene_description_is_refused_with_a_clear_message(string json, string part)
    {
        // Broken JSON syntax must surface as the same exception type as a wrong value, so callers
        // need to handle one type.
        var e = Assert.Throws<InvalidDataException>(() => SceneDescription.Parse(Encoding.UTF8.GetBytes(json)));
        Assert.Contains(part, e.Message);
    }

    [Fact]
    public void A_bundle_never_replaces_a_scene_of_the_build()
    {
        Serve("start", Bundle("Start"));
        // The test leaves "Start" first; otherwise the active scene would have the same name
        // whether or not the bundle had been loaded.
        LoadScene("Other", _ => { });
        var runner = new GameObject("Zone").AddComponent<AssetCacheTests.Holder>();
        Host.Step();
        var r = runner.StartRoutine(SceneBundleLoader.LoadAndRunScene("Start"));
        Assert.True(StepUntil(() => !r.IsRunning));
        Assert.Equal("Other", SceneManager.ActiveScene.Name);
        Assert.True(Debug.Contains("would replace a scene of the build"));
    }

    /// <summary>
    /// Writes entries exactly as given, without the manifest that SceneBundleArchive.Pack would
    /// supply, so the tests can build archives that contradict themselves.
    /// </summary>
    private static byte[] Zip(params (string Name, string Text)[] entries)
    {
        using var m = new MemoryStream();
        // The archive is closed before ToArray because the zip directory is written on dispose.
        // Each entry's stream is closed in turn too, as a zip being created allows one open entry
        // at a time.
        using (var zip = new System.IO.Compression.ZipArchive(m, System.IO.Compression.ZipArchiveMode.Create, leaveOpen: true))
            foreach (var (name, text) in entries)
                using (var s = zip.CreateEntry(name).Open()) s.Write(Encoding.UTF8.GetBytes(text));
        return m.ToArray();
    }

    private static string Digest(string text) => Convert.ToHexString(System.Security.Cryptography.SHA256.HashData(Encoding.UTF8.GetBytes(text)));

    public static TheoryData<string, byte[]> BadArchives()
    {
        string scene = SceneJson("Town");
        // The defaults describe a valid manifest, so each row changes just the value it is about.
        string Manifest(string path, string digest, string format = "house-escape-bundle", int version = 1) =>
            $"{{\"format\": \"{format}\", \"version\": {version}, \"scenes\": [{{\"path\": \"{path}\", \"sha256\": \"{digest}\"}}]}}";
        // The added space changes the digest but not the scene, and the City row has a correct
        // digest but a path that disagrees with the name inside. The last row starts with the zip
        // signature, yet no archive follows.
        return new()
        {
            { "has no bundle.json", Zip(("Scenes/Town.json", scene)) },
            { "format is not", Zip(("bundle.json", Manifest("Scenes/Town.json", Digest(scene), format: "other")), ("Scenes/Town.json", scene)) },
            { "version is not supported", Zip(("bundle.json", Manifest("Scenes/Town.json", Digest(scene), version: 2)), ("Scenes/Town.json", scene)) },
            { "does not match", Zip(("bundle.json", Manifest("Scenes/Town.json", Digest(scene + " "))), ("Scenes/Town.json", scene)) },
            { "lacks its scene", Zip(("bundle.json", Manifest("Scenes/Other.json", Digest(scene))), ("Scenes/Town.json", scene)) },
            { "describes the scene 'Town'", Zip(("bundle.json", Manifest("Scenes/City.json", Digest(scene))), ("Scenes/City.json", scene)) },
            { "not a readable archive", Encoding.UTF8.GetBytes("PK\u0003\u0004 not really") },
        };
    }

    [Theory]
    [MemberData(nameof(BadArchives))]
    public void A_bundle_archive_is_refused_as_a_whole_with_its_reason(string reason, byte[] archive)
    {
        // Read must throw for the whole archive, so a bundle with one bad part hands over no
        // scenes.
        var e = Assert.Throws<InvalidDataException>(() => SceneBundleArchive.Read(new MemoryStream(archive)));
        Assert.Contains(reason, e.Message);
    }
}

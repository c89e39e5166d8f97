/*
 * Checks scene loading and the resource registry by stepping a headless host frame by frame. The
 * test constructors register small scene and object factories, and the tests then load or spawn
 * them by name. Components record their life-cycle calls in static fields, which the constructors
 * reset because xUnit builds a new instance of the class for every test. Loads take effect while
 * the host steps, so results are read after a step.
 */
using System.Collections;
using Engine;

namespace Engine.Tests;

public class SceneTests : EngineTest
{
    /// <summary>
    /// Writes its life-cycle calls to a shared list, so the order across objects and scenes can be
    /// compared as one sequence. The label is set after AddComponent returns, which works because
    /// Start runs on a later step and then sees it.
    /// </summary>
    private sealed class Singleton : Component
    {
        public static Singleton? instance;
        public static readonly List<string> Log = new();
        public string Label = "";
        protected internal override void Start() { instance = this; Log.Add($"{Label}:start"); }
        /// <summary>
        /// Clears the shared reference only while it still points here, so a late destroy cannot
        /// wipe out a newer object that has already taken over.
        /// </summary>
        protected internal override void OnDestroy() { Log.Add($"{Label}:destroy"); if (instance == this) instance = null; }
    }

    public SceneTests()
    {
        Singleton.Log.Clear();
        Singleton.instance = null;
        // The factory runs when the scene is loaded, not here, so registering creates no objects.
        SceneManager.Register("One", _ => new GameObject("one").AddComponent<Singleton>().Label = "one");
        SceneManager.Register("Two", _ =>
        {
            new GameObject("two").AddComponent<Singleton>().Label = "two";
            new GameObject("two-b").AddComponent<Singleton>().Label = "two-b";
        });
    }

    /// <summary>
    /// The expected sequence has "one:destroy" before "two:start". If new objects started first,
    /// the old one's clean-up could tear down shared state that the new ones had just set up.
    /// </summary>
    [Fact]
    public void A_single_load_runs_all_old_clean_up_before_any_new_start()
    {
        Host.LoadScene("One");
        Host.Step();
        SceneManager.LoadScene("Two");
        Host.RunFrames(2);
        Assert.Equal(new[] { "one:start", "one:destroy", "two:start", "two-b:start" }, Singleton.Log);
        Assert.Equal("Two", SceneManager.ActiveScene.Name);
        Assert.True(Singleton.instance != null);
        Assert.Null(GameObject.Find("one"));
    }

    /// <summary>
    /// An additive load leaves "one" in place, while the later single load removes it. The child is
    /// never marked itself: it survives because it hangs under the marked root.
    /// </summary>
    [Fact]
    public void Objects_kept_across_loads_survive_and_additive_loads_keep_the_old_scene()
    {
        Host.LoadScene("One");
        var kept = new GameObject("kept");
        var child = new GameObject("kept-child");
        child.Transform.SetParent(kept.Transform);
        EngineObject.DontDestroyOnLoad(kept);
        SceneManager.LoadScene("Two", LoadSceneMode.Additive);
        Host.Step();
        Assert.NotNull(GameObject.Find("one"));
        Assert.NotNull(GameObject.Find("two"));
        SceneManager.LoadScene("Two");
        Host.Step();
        Assert.True(kept != null);
        Assert.True(child != null);
        Assert.Null(GameObject.Find("one"));
    }

    /// <summary>
    /// The waiter must outlive the load it watches. Without DontDestroyOnLoad the single load of
    /// "One" would remove it, its routine would stop and Done would stay false.
    /// </summary>
    [Fact]
    public void Async_load_reports_progress_and_completes()
    {
        var waiter = new GameObject("w");
        EngineObject.DontDestroyOnLoad(waiter);
        var c = waiter.AddComponent<Waiter>();
        // One step lets Start run, which starts the routine and fills in Op before it is read
        // below.
        Host.Step();
        Host.RunUntil(() => c.Done, 2f);
        Assert.True(c.Done);
        Assert.Equal(1f, c.Op!.Progress);
        // At least one sample must lie strictly between 0 and 1, so jumping straight from 0 to 1
        // would fail.
        Assert.Contains(c.Seen, p => p > 0f && p < 1f);
        Assert.Equal("One", SceneManager.ActiveScene.Name);
    }

    /// <summary>
    /// Samples the progress once per frame, since yielding null resumes the routine on the next
    /// one. Done is set by the routine itself, after the operation reports that it has finished.
    /// </summary>
    private sealed class Waiter : Component
    {
        public SceneLoadOperation? Op;
        public bool Done;
        public readonly List<float> Seen = new();
        protected internal override void Start() => StartRoutine(Run());
        private IEnumerator Run()
        {
            Op = SceneManager.LoadSceneAsync("One");
            while (!Op.IsDone) { Seen.Add(Op.Progress); yield return null; }
            Done = true;
        }
    }

    /// <summary>
    /// A refused load still returns an operation, already done, so a caller that polls IsDone does
    /// not wait for ever.
    /// </summary>
    [Fact]
    public void Unknown_scene_is_refused_with_a_log_line()
    {
        var op = SceneManager.LoadSceneAsync("NoSuchScene");
        Assert.True(op.IsDone);
        Assert.True(Debug.Contains("NoSuchScene", LogLevel.Error));
        Assert.False(SceneManager.Exists("NoSuchScene"));
    }
}

public class ResourceTests : EngineTest
{
    /// <summary>
    /// Holds one field of each kind that copying treats differently: a plain value, a list that
    /// must not be shared, and a reference to a child that must be redirected. The static counter
    /// shows how many instances were awakened.
    /// </summary>
    private sealed class ItemData : Component
    {
        public int Mass = 100;
        public List<string> Tags = new();
        public Transform? Grip;
        public static int Awakes;
        protected internal override void Awake() => Awakes++;
    }

    public ResourceTests()
    {
        ItemData.Awakes = 0;
        Resources.Register("Objects/test/apple", () =>
        {
            var go = new GameObject("apple");
            var d = go.AddComponent<ItemData>();
            d.Mass = 250;
            var grip = new GameObject("grip");
            // Passing false keeps local values, so the grip sits one unit above whatever position
            // the apple is spawned at.
            grip.Transform.SetParent(go.Transform, false);
            grip.Transform.LocalPosition = new Vector3(0, 1, 0);
            d.Grip = grip.Transform;
            return go;
        });
        Resources.Register("Objects/test/pear", () => new GameObject("pear"));
        Resources.Register("Objects/other/plum", () => new GameObject("plum"));
    }

    /// <summary>
    /// Loading runs the factory, yet Awakes stays 0 and Find sees nothing, so a template is inert.
    /// A second load returns the same template, and the two spawned copies bring the counter to 2.
    /// </summary>
    [Fact]
    public void A_template_is_read_without_entering_the_scene_and_spawns_fresh_copies()
    {
        var t = Resources.Load("Objects/test/apple")!;
        Assert.True(t.IsTemplate);
        Assert.Equal("apple", t.Name);
        Assert.Equal(250, t.GetComponent<ItemData>()!.Mass);
        Assert.Equal(0, ItemData.Awakes);
        Assert.Null(GameObject.Find("apple"));
        Assert.Same(t, Resources.Load("Objects/test/apple"));

        var a = Resources.Spawn("Objects/test/apple", new Vector3(5, 0, 0), Quaternion.Identity)!;
        var b = EngineObject.Instantiate(t, new Vector3(-5, 0, 0), Quaternion.Identity);
        Assert.Equal(2, ItemData.Awakes);
        Assert.NotSame(a.GetComponent<ItemData>()!.Tags, b.GetComponent<ItemData>()!.Tags);
        // Spawn position (5, 0, 0) plus the grip's local (0, 1, 0) gives (5, 1, 0). Were Grip
        // still pointing into the template, the spawn offset would be missing.
        Assert.Equal(new Vector3(5, 1, 0), a.GetComponent<ItemData>()!.Grip!.Position);
        Assert.Same(a, GameObject.Find("apple"));
    }

    /// <summary>
    /// The template sits at the origin, so as a local placement under the hand it lands at the
    /// hand's own position, (0, 2, 0).
    /// </summary>
    [Fact]
    public void Spawning_under_a_parent_keeps_the_template_placement_local()
    {
        var parent = new GameObject("hand");
        parent.Transform.Position = new Vector3(0, 2, 0);
        var s = Resources.Spawn("Objects/test/apple", parent.Transform)!;
        Assert.Same(parent.Transform, s.Transform.Parent);
        Assert.Equal(new Vector3(0, 2, 0), s.Transform.Position);
    }

    /// <summary>
    /// The request is never complete at the moment of the call, even for a trivial factory, so
    /// callers have to wait for a frame.
    /// </summary>
    [Fact]
    public void Async_load_completes_on_a_later_frame()
    {
        var req = Resources.LoadAsync("Objects/test/pear");
        Assert.False(req.IsDone);
        Assert.Null(req.Asset);
        Host.Step();
        Assert.True(req.IsDone);
        Assert.Equal("pear", req.Asset!.Name);
    }

    /// <summary>
    /// Instantiate also works on a live object. The list is a new one with equal contents, and Grip
    /// leads to the copy's own child, not to the source's.
    /// </summary>
    [Fact]
    public void Copying_a_live_object_points_inner_references_at_the_copy()
    {
        var live = new GameObject("live");
        var d = live.AddComponent<ItemData>();
        var grip = new GameObject("grip");
        grip.Transform.SetParent(live.Transform);
        d.Grip = grip.Transform;
        d.Tags.Add("x");
        var copy = EngineObject.Instantiate(live);
        var cd = copy.GetComponent<ItemData>()!;
        Assert.Same(copy.Transform.Find("grip"), cd.Grip);
        Assert.NotSame(d.Tags, cd.Tags);
        Assert.Equal(new[] { "x" }, cd.Tags);
    }

    /// <summary>
    /// Covers parent segments, a rooted path, a backslash, a drive prefix and an empty path.
    /// Loading answers with null and a log entry, whereas registering throws.
    /// </summary>
    [Theory]
    [InlineData("../secrets")]
    [InlineData("Objects/../../etc/passwd")]
    [InlineData("/etc/passwd")]
    [InlineData("Objects\\ak47")]
    [InlineData("C:/x")]
    [InlineData("")]
    public void Refused_paths_give_none_and_a_clear_error(string path)
    {
        Assert.Null(Resources.Load(path));
        Assert.False(Resources.Exists(path));
        Assert.Contains(Debug.Recent, l => l.Level == LogLevel.Error && l.Text.Contains("refused") || l.Text.Contains("empty"));
        Assert.Throws<ArgumentException>(() => Resources.Register(path, () => new GameObject()));
    }

    /// <summary>
    /// Both loads return null, but the second adds no log entry, so code that asks again every
    /// frame does not flood the log.
    /// </summary>
    [Fact]
    public void An_unknown_path_gives_none_and_is_logged_once()
    {
        Assert.Null(Resources.Load("Objects/nothing"));
        Assert.Null(Resources.Load("Objects/nothing"));
        Assert.Single(Debug.Recent, l => l.Text.Contains("Objects/nothing"));
    }

    /// <summary>
    /// The folder may be given with or without its trailing slash. Listing "Objects/" returns
    /// entries from the test and other subfolders, so the listing goes below the first level.
    /// </summary>
    [Fact]
    public void Listing_a_folder_is_stable_and_ordinal()
    {
        Assert.Equal(new[] { "Objects/test/apple", "Objects/test/pear" }, Resources.ListFolder("Objects/test"));
        Assert.Equal(3, Resources.ListFolder("Objects/").Count(p => p.StartsWith("Objects/test/") || p.StartsWith("Objects/other/")));
    }
}

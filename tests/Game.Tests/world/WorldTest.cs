using Engine;

namespace Game.Tests.Escape;

/// <summary>A container stand-in the level hooks see: item ids with the counts left.</summary>
public sealed class TestContainer : Component
{
    public readonly List<(string Name, int Cols)> Entries = new();
    public readonly List<(string Name, int Cols)> Compact = new();
}

/// <summary>
/// A fresh process for each test with a level's game state started (bus, template cache, lists),
/// on the desktop, with templates for the level's plain items and a store that derives its key quickly.
/// </summary>
public abstract class WorldTest : GameTest
{
    /// <summary>The tool in the player's hand, as the hooks read it.</summary>
    protected string Held = "";

    protected WorldTest()
    {
        SPlayerPrefs.StoreOptions = new SecureStoreOptions { Iterations = 1000 };
        Kivamet._Device = "desktop";
        Application.SystemLanguageOverride = "English";
        // other tests put their own scenes and templates under some of these names; the registries are process-wide
        RoadBoot.Register();
        WorldBoot.Register();
        Sound(CanvasActionWithTimer.PathClickSound, "clickObject");
        Sound(Breakable.PathSmash, "WoodSmash");
        Sound(VentilationObject.PathSound, "ReshetkaSound");
        LevelHooks.HeldToolName = () => Held;
        LevelHooks.AddToContainer = (owner, item, count) =>
        {
            var c = owner.GetComponent<TestContainer>();
            if (!c) return false;
            c!.Entries.Add((item._Name, count));
            return true;
        };
        LevelHooks.Containers = () => EngineObject.FindObjectsOfType<TestContainer>()
            .Select(c => new ContainerContent(c.GameObject, c.Entries, c.Compact));
    }

    /// <summary>A sound template whose clip name the tests count.</summary>
    private static void Sound(string path, string clip) =>
        Resources.Register(path, () =>
        {
            var go = new GameObject(clip);
            go.AddComponent<AudioSource>().Clip = AudioClip.Click(name: clip);
            go.AddComponent<PlayAndDestroy>();
            return go;
        });

    /// <summary>Starts a level's game state in a scene of its own and runs its first frame and a second more.</summary>
    protected void StartLevel(Action<Scene>? build = null)
    {
        LoadScene("WorldLevel", scene =>
        {
            new GameObject("Bootstrap", typeof(LoadPromo));
            build?.Invoke(scene);
        });
        Host.RunFor(1f);
    }

    /// <summary>A player tagged "Player" with a capsule, standing at the point, its camera 1.6 up.</summary>
    protected FPSController SpawnPlayer(Vector3 at)
    {
        var go = new GameObject("Player") { Tag = "Player" };
        go.Transform.Position = at;
        var capsule = go.AddComponent<CapsuleCollider>();
        capsule.Center = new Vector3(0, 0.9f, 0);
        capsule.Height = 1.8f;
        capsule.Radius = 0.3f;
        var player = go.AddComponent<FPSController>();
        player._cameraR!.GameObject.AddComponent<AudioListener>();
        Host.Step();
        return player;
    }

    protected static T Make<T>(string name, Vector3 at) where T : Component, new()
    {
        var go = new GameObject(name);
        go.Transform.Position = at;
        return go.AddComponent<T>();
    }

    /// <summary>Registers the object under an id of the level's registry (its start does so).</summary>
    protected static GameObject WithId(GameObject go, int id)
    {
        go.AddComponent<ObjectId>()._id = id;
        return go;
    }

    protected static int Played(string clip) => AudioLog.Of(clip).Count();

    /// <summary>The texts of the notices on screen now.</summary>
    protected static List<string> Notices() =>
        EngineObject.FindObjectsOfType<Message>().Where(m => !m.GameObject.IsTemplate).Select(m => m._fullText).ToList();

    protected static string GameText(int id) => Translate.Get(id);
    protected static string FrameworkText(int id) => KivametTranslateConts.Get(id);

    public override void Dispose()
    {
        base.Dispose();
        SPlayerPrefs.StoreOptions = null;
    }
}

using Engine;

namespace Game.Tests.Items;

/// <summary>Marks a spawned one-shot sound, so tests can count what played.</summary>
public sealed class SoundMark : Component
{
    public string Path = "";
}

/// <summary>A test item class that records its timed action.</summary>
public sealed class probeItem : Objects
{
    public int Actions;
    public int TimedActions;
    public override void _Action() => Actions++;
    public override void _ActionWithTimer() => TimedActions++;
}

/// <summary>
/// A fresh process for each test with the items subsystem plugged in, a few item templates
/// (the real catalogue is not part of these tests) and a store that derives its key quickly.
/// </summary>
public abstract class ItemsTest : GameTest
{
    public static readonly string[] TestItems = { "apple", "key_blue", "ak47", "dmAcid", "ak_vipa" };

    protected ItemsTest()
    {
        ItemsBoot.ResetStatics();
        ItemsBoot.Register();
        SPlayerPrefs.StoreOptions = new SecureStoreOptions { Iterations = 1000 };
        foreach (var id in TestItems)
        {
            string item = id;
            Resources.Register(Objects._GetPathObject(item), () =>
            {
                var go = new GameObject(item);
                var o = go.AddComponent<Objects>();
                o._Name = item;
                o._Stack = item != "ak47";
                return go;
            });
        }
        RegisterSound(Objects.PathItemSound);
        RegisterSound("Sounds/Standart/clickObject");
        Time.UtcOverride = () => new DateTime(2026, 12, 27, 15, 30, 0, DateTimeKind.Utc);
    }

    private static void RegisterSound(string path) =>
        Resources.Register(path, () =>
        {
            var go = new GameObject("sound");
            go.AddComponent<SoundMark>().Path = path;
            return go;
        });

    protected static int SoundsPlayed(string path) =>
        EngineObject.FindObjectsOfType<SoundMark>().Count(s => s.Path == path && !s.GameObject.IsTemplate);

    /// <summary>Starts a menu scene's game state (bus, cache, global lists, the saved game) and runs its first frame.</summary>
    protected void StartGame()
    {
        LoadScene("ItemsMenu", _ => new GameObject("Bootstrap", typeof(LoadPromo)));
        Host.Step();
    }

    /// <summary>A player standing at the position with its view camera at the same point.</summary>
    protected FPSController SpawnPlayer(Vector3 at)
    {
        var go = new GameObject("Player", typeof(FPSController));
        go.Transform.Position = at;
        var player = go.GetComponent<FPSController>()!;
        player._cameraR!.GameObject.AddComponent<Camera>();
        Host.Step();
        player._cameraR.LocalPosition = Vector3.Zero;
        return player;
    }

    public override void Dispose()
    {
        base.Dispose();
        ItemsBoot.ResetStatics();
        SPlayerPrefs.StoreOptions = null;
        Time.UtcOverride = null;
    }
}

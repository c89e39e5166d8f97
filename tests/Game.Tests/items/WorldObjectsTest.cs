using Engine;

namespace Game.Tests.Items;

/// <summary>
/// The items fixture with a started game, a player at the origin and the catalogue's items.
/// </summary>
public abstract class WorldObjectsTest : ItemsTest
{
    public const string Coin = "Sounds/Standart/coin";

    protected readonly FPSController Player;
    protected readonly UITestDriver Ui;

    protected WorldObjectsTest()
    {
        StartGame();
        Player = SpawnPlayer(Vector3.Zero);
        Ui = new UITestDriver(Host);
        // clear of the UI-click guard at engine time 0
        Host.RunFor(0.5f);
    }

    /// <summary>An item's data from the catalogue's template.</summary>
    protected static Objects Item(string id) => Resources.Load(Objects._GetPathObject(id))!.GetComponent<Objects>()!;

    /// <summary>How often the clip of a sound template has played (the real templates, heard in the audio log).</summary>
    protected static int Played(string path)
    {
        var template = Resources.Load(path);
        var source = template ? template!.GetComponent<AudioSource>() : null;
        var clip = source ? source!.Clip : null;
        return clip == null ? 0 : AudioLog.Of(clip.Name).Count();
    }

    /// <summary>Live notices showing a framework text.</summary>
    protected static int Notices(int frameworkTextId) => NoticesOf(KivametTranslateConts.Get(frameworkTextId));

    protected static int NoticesOf(string text) =>
        EngineObject.FindObjectsOfType<Message>().Count(m => m._fullText == text && !m.GameObject.IsTemplate);

    protected static SecureStore RawStore() =>
        SecureStore.Open(SPlayerPrefs.StorePath, "Tupelak902", new SecureStoreOptions { Iterations = 1000 });

    protected static string Backpack() =>
        string.Join(" ", Kivamet._BackPack!.Select(e => $"{e._NameItem}x{e._Count}"));
}

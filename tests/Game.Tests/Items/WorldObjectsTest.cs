using Engine;

namespace Game.Tests.Items;

/// <summary>
/// The items fixture with a started game, a player at the origin, priced test items and the
/// sounds the world objects play marked, so tests can count them.
/// </summary>
public abstract class WorldObjectsTest : ItemsTest
{
    public const string Coin = "Sounds/Standart/coin";

    protected readonly FPSController Player;
    protected readonly UITestDriver Ui;

    protected WorldObjectsTest()
    {
        RegisterItem("ammo_pistols", price: 50, stack: true);
        RegisterItem("axe", price: 100, stack: false);
        foreach (var path in new[] { Coin, Door.PathSound, box.PathSmash })
        {
            string p = path;
            Resources.Register(p, () =>
            {
                var go = new GameObject("sound");
                go.AddComponent<SoundMark>().Path = p;
                return go;
            });
        }
        StartGame();
        Player = SpawnPlayer(Vector3.Zero);
        Ui = new UITestDriver(Host);
        // clear of the UI-click guard at engine time 0
        Host.RunFor(0.5f);
    }

    protected static void RegisterItem(string id, int price, bool stack) =>
        Resources.Register(Objects._GetPathObject(id), () =>
        {
            var go = new GameObject(id);
            var o = go.AddComponent<Objects>();
            o._Name = id;
            o.price = price;
            o._Stack = stack;
            o._Ico = "Icons/" + id;
            go.AddComponent<BoxCollider>();
            return go;
        });

    /// <summary>Live notices showing a framework text.</summary>
    protected static int Notices(int frameworkTextId) => NoticesOf(KivametTranslateConts.Get(frameworkTextId));

    protected static int NoticesOf(string text) =>
        EngineObject.FindObjectsOfType<Message>().Count(m => m._fullText == text && !m.GameObject.IsTemplate);

    protected static SecureStore RawStore() =>
        SecureStore.Open(SPlayerPrefs.StorePath, "Tupelak902", new SecureStoreOptions { Iterations = 1000 });

    protected static string Backpack() =>
        string.Join(" ", Kivamet._BackPack!.Select(e => $"{e._NameItem}x{e._Count}"));
}

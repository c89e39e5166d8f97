using Engine;
using Game.Tests.Online;

namespace Game.Tests.Items;

/// <summary>The items fixture with the real item catalogue, English texts and a started game.</summary>
public abstract class CatalogueTest : ItemsTest
{
    protected readonly List<(string Name, object? Arg)> Heard = new();

    protected CatalogueTest()
    {
        // the base fixture's stand-in items give way to the catalogue's own templates
        ItemCatalogueTemplates.Register();
        Application.SystemLanguageOverride = "English";
        StartGame();
        foreach (var name in new[] { "updateBackPack", "changeFood", "changeWater", "changeLifes", "changeMoney" })
        {
            string n = name;
            EventManager.StartListening(n, a => Heard.Add((n, a)));
        }
    }

    /// <summary>The item component of an id's template (what the backpack window uses).</summary>
    protected static Objects Item(string id) => Resources.Load(Objects._GetPathObject(id))!.GetComponent<Objects>()!;

    protected static BackPacks Put(string id, int count, int entryId, int wear = 10000)
    {
        BackPackService._AddExactItem(id, count, entryId, wear);
        return BackPackService._GetItemById(entryId)!;
    }

    /// <summary>A player with its hand points where a real controller keeps them.</summary>
    protected FPSController Player()
    {
        var p = SpawnPlayer(Vector3.Zero);
        p.GameObject.AddComponent<PlayerUpgrades>();
        p._PlayerUpgrades = p.GameObject.GetComponent<PlayerUpgrades>();
        return p;
    }

    /// <summary>Live children of a hand point (destroyed ones go at the end of the frame).</summary>
    protected static List<GameObject> Held(GameObject? point) =>
        point!.Transform.Children.Where(c => c && !c.GameObject.IsDestroyed).Select(c => c.GameObject).ToList();

    protected static int Notices(string text) =>
        EngineObject.FindObjectsOfType<Message>().Count(m => !m.GameObject.IsTemplate && m._fullText == text);

    protected MemoryServer? Server;

    /// <summary>An online session over an in-memory server, with a connection id and a fresh server message.</summary>
    protected WebManager Online(int playerId = 57)
    {
        Server = new MemoryServer().Install();
        var web = new GameObject("WebManager").AddComponent<WebManager>();
        Assert.True(RealTime.PumpUntil(Host, () => WebSocketClient.IsConnected), "the session did not connect");
        WebManager.playerId = playerId;
        WebManager.Ping = Time.UtcNow;
        return web;
    }

    /// <summary>An online session whose connection has closed since: a connection id and a recent message, but no socket.</summary>
    protected WebManager OnlineButClosed(int playerId = 57)
    {
        var web = Online(playerId);
        WebSocketClient.instance!.Disconnect(false);
        Assert.True(RealTime.PumpUntil(Host, () => !WebSocketClient.IsConnected), "the session did not close");
        WebManager.playerId = playerId;
        WebManager.Ping = Time.UtcNow;
        return web;
    }

    /// <summary>The messages of a kind the server received (waiting a little for the ones on their way).</summary>
    protected List<byte[]> SentOfKind(byte kind, int expected = 1)
    {
        var found = new List<byte[]>();
        var until = DateTime.UtcNow.AddMilliseconds(expected > 0 ? 2000 : 300);
        while (DateTime.UtcNow < until && (expected <= 0 || found.Count < expected))
            if (Server!.Received.TryTake(out var m, 20) && m.Length > 0 && m[0] == kind) found.Add(m);
        return found;
    }

    protected static string Json(byte[] message, int head) => System.Text.Encoding.UTF8.GetString(message, head, message.Length - head);

    public override void Dispose()
    {
        Application.SystemLanguageOverride = null;
        Server?.Dispose();
        base.Dispose();
    }
}

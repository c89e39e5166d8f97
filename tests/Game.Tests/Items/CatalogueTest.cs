using Engine;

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

    /// <summary>Starts an online session stand-in with a fresh server message.</summary>
    protected WebManager Online(int playerId = 57)
    {
        var web = new GameObject("Web", typeof(WebManager)).GetComponent<WebManager>()!;
        WebManager.playerId = playerId;
        WebManager.Ping = Time.UtcNow;
        return web;
    }

    protected static string Json(byte[] message, int head) => System.Text.Encoding.UTF8.GetString(message, head, message.Length - head);

    public override void Dispose()
    {
        Application.SystemLanguageOverride = null;
        base.Dispose();
    }
}

using Engine;
using Game;

namespace Game.Tests.Characters;

/// <summary>A level room with the real player and control canvas; the player spawns at the origin and lands.</summary>
public abstract class PlayerTest : GameTest
{
    protected FPSController Player => Kivamet._FPSController!;

    /// <summary>A solid box (centre, size).</summary>
    protected static GameObject Solid(string name, Vector3 centre, Vector3 size)
    {
        var go = ModelBuilder.Primitive(PrimitiveKind.Box, name, null, centre, size, Color.Gray);
        go.AddComponent<BoxCollider>();
        return go;
    }

    protected void Room(Action? furnish = null, string device = "desktop")
    {
        Kivamet._Device = device;
        LoadScene("Room", _ =>
        {
            Solid("Floor", new Vector3(0, -0.05f, 0), new Vector3(40, 0.1f, 40));
            furnish?.Invoke();
            new GameObject("SpawnPlayer").AddComponent<SpawnPlayer>();
            new GameObject("Bootstrap", typeof(LoadGame));
        });
        Host.RunFor(1f);
    }

    /// <summary>Holds a key down for a while and lets it go.</summary>
    protected void Hold(KeyCode key, float seconds)
    {
        InputFeed.KeyDown(key);
        Host.RunFor(seconds);
        InputFeed.KeyUp(key);
        Host.Step();
    }

    protected void Tap(KeyCode key)
    {
        InputFeed.KeyDown(key);
        Host.Step();
        InputFeed.KeyUp(key);
        Host.Step();
    }

    /// <summary>Names of the events raised from now on.</summary>
    protected List<string> Listen(params string[] names)
    {
        var heard = new List<string>();
        foreach (var n in names)
        {
            var name = n;
            EventManager.StartListening(name, _ => heard.Add(name));
        }
        return heard;
    }
}

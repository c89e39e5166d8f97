using Engine;
using Game;

namespace Game.Tests.Online;

/// <summary>A game test whose session talks to a scripted in-memory server.</summary>
public abstract class OnlineTest : Game.Tests.Road.RoadGameTest
{
    protected readonly MemoryServer Server = new();

    protected OnlineTest() => Server.Install();

    /// <summary>Starts the session (the kept "WebManager" object) and waits until its socket is up.</summary>
    protected WebManager StartSession(bool withRegistry = false)
    {
        if (withRegistry) new GameObject("WebPlayersManager").AddComponent<WebPlayersManager>();
        var go = new GameObject("WebManager");
        var manager = go.AddComponent<WebManager>();
        Assert.True(RealTime.PumpUntil(Host, () => WebSocketClient.IsConnected), "the session did not connect");
        return manager;
    }

    /// <summary>Sends from the server, waits (without a frame) until the game has queued it, then steps one frame.</summary>
    protected void Deliver(byte[] message, int chunk = int.MaxValue)
    {
        // to the game's own connection: a server probe made later may be the last socket, and gone already
        var client = WebSocketClient.instance;
        Server.SendAsync(message, chunk, Server.EndOf(client ? client!.ws : null)).GetAwaiter().GetResult();
        WaitQueued(1);
        Host.Step();
    }

    /// <summary>Waits until the game's receive loop has queued at least this many messages.</summary>
    protected void WaitQueued(int count)
    {
        var client = WebSocketClient.instance!;
        var until = DateTime.UtcNow.AddSeconds(3);
        while (DateTime.UtcNow < until)
        {
            lock (client.queueLock)
                if (client.messageQueue.Count >= count) return;
            Thread.Sleep(1);
        }
        Assert.Fail($"fewer than {count} messages arrived");
    }

    protected void GiveId(int id) => Deliver(Protocol.ConnectionIdFrame.Encode(Protocol.MessageTypeByte.ConnectionId, id));

    public override void Dispose()
    {
        Server.Dispose();
        base.Dispose();
    }
}

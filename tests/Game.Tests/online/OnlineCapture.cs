using Engine;
using Game;

namespace Game.Tests.Online;

/// <summary>
/// A connected session over an in-memory server with a connection id, for tests that check what the
/// game sends. <see cref="SentMessages"/> is everything sent so far, without the session's own
/// repeating time and account-data requests.
/// </summary>
public sealed class OnlineCapture : IDisposable
{
    private const byte Barrier = 250;
    private readonly MemoryServer _server = new();
    private readonly List<byte[]> _sent = new();
    private byte _seq;

    public WebManager Manager { get; private set; } = null!;

    public static OnlineCapture Start(HeadlessHost host, int playerId = 1)
    {
        var c = new OnlineCapture();
        c._server.Install();
        var go = new GameObject("Web", typeof(WebManager));
        Assert.True(RealTime.PumpUntil(host, () => WebSocketClient.IsConnected && WebManager.instance), "the session did not connect");
        c.Manager = go.GetComponent<WebManager>()!;
        WebManager.playerId = playerId;
        return c;
    }

    public IReadOnlyList<byte[]> SentMessages
    {
        get
        {
            // one writer keeps the order: once the barrier arrives, everything sent before it has too
            byte seq = ++_seq;
            Assert.True(Manager._SendData([Barrier, seq]), "the session could not send");
            while (true)
            {
                var m = _server.Next(_ => true) ?? throw new TimeoutException("the barrier message did not arrive");
                if (m.Length == 2 && m[0] == Barrier && m[1] == seq) break;
                bool periodic = m[0] == 104 || (m.Length > 1 && m[0] == 14 && m[1] == 1) || m[0] == Barrier;
                if (!periodic) _sent.Add(m);
            }
            return _sent.ToArray();
        }
    }

    /// <summary>The messages of one kind sent so far.</summary>
    public IReadOnlyList<byte[]> Sent(byte kind) => SentMessages.Where(m => m.Length > 0 && m[0] == kind).ToArray();

    public void Dispose() => _server.Dispose();
}

using System.Collections.Concurrent;
using System.Net.WebSockets;
using System.Threading.Channels;
using Engine;
using Game;

namespace Game.Tests.Online;

/// <summary>One direction of an in-memory byte pipe; each write arrives as written, reads may take part of it.</summary>
internal sealed class PipeEnd(ChannelReader<byte[]> incoming, ChannelWriter<byte[]> outgoing) : Stream
{
    private byte[] _left = [];
    private int _offset;

    public override bool CanRead => true;
    public override bool CanWrite => true;
    public override bool CanSeek => false;
    public override long Length => throw new NotSupportedException();
    public override long Position { get => throw new NotSupportedException(); set => throw new NotSupportedException(); }
    public override void Flush() { }
    public override long Seek(long offset, SeekOrigin origin) => throw new NotSupportedException();
    public override void SetLength(long value) => throw new NotSupportedException();
    public override int Read(byte[] buffer, int offset, int count) => ReadAsync(buffer.AsMemory(offset, count)).AsTask().GetAwaiter().GetResult();
    public override void Write(byte[] buffer, int offset, int count) => outgoing.TryWrite(buffer.AsSpan(offset, count).ToArray());

    public override async ValueTask<int> ReadAsync(Memory<byte> buffer, CancellationToken token = default)
    {
        if (_offset == _left.Length)
        {
            if (!await incoming.WaitToReadAsync(token).ConfigureAwait(false)) return 0;
            if (!incoming.TryRead(out var next)) return 0;
            _left = next;
            _offset = 0;
        }
        int n = Math.Min(buffer.Length, _left.Length - _offset);
        _left.AsSpan(_offset, n).CopyTo(buffer.Span);
        _offset += n;
        return n;
    }

    public override ValueTask WriteAsync(ReadOnlyMemory<byte> buffer, CancellationToken token = default)
    {
        outgoing.TryWrite(buffer.ToArray());
        return ValueTask.CompletedTask;
    }

    protected override void Dispose(bool disposing)
    {
        outgoing.TryComplete();
        base.Dispose(disposing);
    }
}

/// <summary>The game's end of a pipe whose close frames reach the reader late, as on a starved thread pool.</summary>
internal sealed class LateCloseSocket(WebSocket inner, TimeSpan late) : WebSocket
{
    public override WebSocketCloseStatus? CloseStatus => inner.CloseStatus;
    public override string? CloseStatusDescription => inner.CloseStatusDescription;
    public override WebSocketState State => inner.State;
    public override string? SubProtocol => inner.SubProtocol;
    public override void Abort() => inner.Abort();
    public override Task CloseAsync(WebSocketCloseStatus status, string? description, CancellationToken token) => inner.CloseAsync(status, description, token);
    public override Task CloseOutputAsync(WebSocketCloseStatus status, string? description, CancellationToken token) => inner.CloseOutputAsync(status, description, token);
    public override void Dispose() => inner.Dispose();

    public override async Task<WebSocketReceiveResult> ReceiveAsync(ArraySegment<byte> buffer, CancellationToken token)
    {
        var r = await inner.ReceiveAsync(buffer, token).ConfigureAwait(false);
        if (r.MessageType == WebSocketMessageType.Close) await Task.Delay(late).ConfigureAwait(false);
        return r;
    }

    public override Task SendAsync(ArraySegment<byte> buffer, WebSocketMessageType type, bool endOfMessage, CancellationToken token) =>
        inner.SendAsync(buffer, type, endOfMessage, token);
}

/// <summary>
/// A scripted server over in-memory WebSockets (the real protocol, no network): it hands the game a
/// client socket, keeps the server end and records every whole message the game sends.
/// </summary>
public sealed class MemoryServer : IDisposable
{
    public readonly List<WebSocket> Sockets = new();
    public readonly BlockingCollection<byte[]> Received = new();
    public int CloseFrames;
    /// <summary>When set, the game's sockets hand a close frame to their reader this much later.</summary>
    public TimeSpan? LateCloseNotice;

    public WebSocket Last => Sockets[^1];

    private readonly Dictionary<WebSocket, WebSocket> _serverEnds = new();

    /// <summary>The server end of a socket this server handed to the game; null for any other.</summary>
    public WebSocket? EndOf(WebSocket? client)
    {
        lock (Sockets) return client != null && _serverEnds.TryGetValue(client, out var end) ? end : null;
    }

    /// <summary>
    /// True when the game's current socket is open at both ends and is the last one made. A socket the game
    /// is closing is not: its end here stays open until this side's reader has taken the close frame.
    /// </summary>
    public bool GameConnectedToLast()
    {
        var client = WebSocketClient.instance?.ws;
        var end = EndOf(client);
        lock (Sockets)
            return WebSocketClient.IsConnected && client is { State: WebSocketState.Open }
                && end != null && end == Sockets[^1] && end.State == WebSocketState.Open;
    }

    public static (WebSocket Client, WebSocket Server) Pair()
    {
        var toServer = Channel.CreateUnbounded<byte[]>();
        var toClient = Channel.CreateUnbounded<byte[]>();
        var client = WebSocket.CreateFromStream(new PipeEnd(toClient.Reader, toServer.Writer), false, null, Timeout.InfiniteTimeSpan);
        var server = WebSocket.CreateFromStream(new PipeEnd(toServer.Reader, toClient.Writer), true, null, Timeout.InfiniteTimeSpan);
        return (client, server);
    }

    /// <summary>Installs this server as the game's socket factory.</summary>
    public MemoryServer Install()
    {
        WebSocketClient.SocketFactory = (_, _) =>
        {
            var (client, server) = Pair();
            if (LateCloseNotice is { } late) client = new LateCloseSocket(client, late);
            lock (Sockets)
            {
                Sockets.Add(server);
                _serverEnds[client] = server;
            }
            _ = Task.Run(() => ReadLoop(server));
            return Task.FromResult(client);
        };
        return this;
    }

    private async Task ReadLoop(WebSocket server)
    {
        var buffer = new byte[65536];
        try
        {
            while (server.State == WebSocketState.Open)
            {
                var message = new MemoryStream();
                ValueWebSocketReceiveResult r;
                do
                {
                    r = await server.ReceiveAsync(buffer.AsMemory(), CancellationToken.None);
                    if (r.MessageType == WebSocketMessageType.Close)
                    {
                        Interlocked.Increment(ref CloseFrames);
                        await server.CloseOutputAsync(WebSocketCloseStatus.NormalClosure, "", CancellationToken.None);
                        return;
                    }
                    message.Write(buffer, 0, r.Count);
                }
                while (!r.EndOfMessage);
                Received.Add(message.ToArray());
            }
        }
        catch (Exception e) when (e is WebSocketException or IOException or ObjectDisposedException or OperationCanceledException) { }
    }

    /// <summary>Sends one message to the game, split into frames of the given size.</summary>
    public async Task SendAsync(byte[] message, int chunk = int.MaxValue, WebSocket? to = null)
    {
        var s = to ?? Last;
        for (int at = 0; at < message.Length || at == 0; at += chunk)
        {
            int n = Math.Min(chunk, message.Length - at);
            await s.SendAsync(message.AsMemory(at, n), WebSocketMessageType.Binary, at + n >= message.Length, CancellationToken.None);
            if (message.Length == 0) break;
        }
    }

    public void Send(byte[] message, int chunk = int.MaxValue) => SendAsync(message, chunk).GetAwaiter().GetResult();

    /// <summary>The next message the game sent of one of the kinds, skipping others; null after the wait.</summary>
    public byte[]? Next(Func<byte[], bool> match, int millis = 3000)
    {
        var until = DateTime.UtcNow.AddMilliseconds(millis);
        while (DateTime.UtcNow < until)
            if (Received.TryTake(out var m, 20) && match(m)) return m;
        return null;
    }

    public byte[]? NextOfKind(byte kind, int millis = 3000) => Next(m => m.Length > 0 && m[0] == kind, millis);

    public void Dispose()
    {
        lock (Sockets)
            foreach (var s in Sockets) s.Dispose();
    }
}

/// <summary>Steps the host with short real pauses, for what waits on sockets or wall-clock time.</summary>
public static class RealTime
{
    public static bool PumpUntil(HeadlessHost host, Func<bool> done, int millis = 3000)
    {
        var until = DateTime.UtcNow.AddMilliseconds(millis);
        while (DateTime.UtcNow < until)
        {
            host.Step();
            if (done()) return true;
            Thread.Sleep(2);
        }
        return done();
    }

    /// <summary>
    /// Like <see cref="PumpUntil"/>, but engine time never runs ahead of real time, as in the window: for
    /// waits that a game timer (the server browser's probe timeout) races against the socket.
    /// </summary>
    public static bool PumpInRealTime(HeadlessHost host, Func<bool> done, int millis = 3000)
    {
        var clock = System.Diagnostics.Stopwatch.StartNew();
        double start = host.World.TimeNow;
        while (clock.ElapsedMilliseconds < millis)
        {
            if (host.World.TimeNow - start + host.FrameTime <= clock.Elapsed.TotalSeconds)
            {
                host.Step();
                if (done()) return true;
            }
            Thread.Sleep(2);
        }
        return done();
    }
}

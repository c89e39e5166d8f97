using System.Buffers;
using System.Net.WebSockets;
using System.Threading.Channels;
using Microsoft.Extensions.Logging;

namespace GameServer.Transport;

/// <summary>Where a connection hands its events; the hub loop implements it.</summary>
public interface IHubInbox
{
    void Connected(IPeer peer, string remote);
    void Received(IPeer peer, byte[] message);
    void Disconnected(IPeer peer);
}

/// <summary>
/// One client socket: a read loop that joins frames under a size cap and rate-limits by kind, and one
/// writer draining a bounded queue, each time everything queued at that moment in one write. A queue
/// that stays full closes this connection only; the others never wait for it.
/// </summary>
public sealed class WebSocketConnection : IPeer
{
    // a member of a room of 500 gets some 1,500 messages a second: this rides out a stall of half a second
    public const int QueueLength = 1024;
    private const int ChunkSize = 2048;
    // a batch stops growing here; the rest goes in the next write
    private const int BatchBytes = 64 * 1024;
    private static readonly TimeSpan CloseWait = TimeSpan.FromSeconds(2);

    private readonly WebSocket _ws;
    private readonly BatchingStream? _stream;
    private readonly Channel<byte[]> _out;
    private readonly CancellationTokenSource _cts;
    private readonly RateLimiter _limiter;
    private readonly TimeProvider _time;
    private readonly TimeSpan _fullLimit;
    private readonly ILogger _log;
    private int _closing;
    private bool _dropQueued;
    private long _fullSince = NotFull;
    private const long NotFull = long.MinValue;
    private WebSocketCloseStatus _closeStatus = WebSocketCloseStatus.NormalClosure;
    private string _closeReason = "";

    public int Id { get; }

    /// <param name="stream">the socket's stream when it can hold writes for a batch; without it each message is its own write</param>
    /// <param name="queueFull">how long the send queue may stay full before the connection is closed</param>
    public WebSocketConnection(int id, WebSocket ws, TimeProvider time, ILogger log, CancellationToken stopping,
        BatchingStream? stream = null, TimeSpan? queueFull = null)
    {
        Id = id;
        _ws = ws;
        _stream = stream;
        _log = log;
        _time = time;
        _fullLimit = queueFull ?? TimeSpan.FromSeconds(10);
        _limiter = new RateLimiter(time);
        _cts = CancellationTokenSource.CreateLinkedTokenSource(stopping);
        _out = Channel.CreateBounded<byte[]>(new BoundedChannelOptions(QueueLength)
        {
            SingleReader = true,
            SingleWriter = false,
            FullMode = BoundedChannelFullMode.Wait,
        });
    }

    /// <summary>
    /// Queues one message. While the queue is full the message is dropped; once it has stayed full
    /// for the set time the client is closed with 1008, as it no longer reads what it is sent.
    /// </summary>
    public bool Send(byte[] message)
    {
        if (Volatile.Read(ref _closing) != 0) return false;
        if (_out.Writer.TryWrite(message))
        {
            if (Volatile.Read(ref _fullSince) != NotFull) Volatile.Write(ref _fullSince, NotFull);
            return true;
        }
        long now = _time.GetTimestamp();
        long since = Interlocked.CompareExchange(ref _fullSince, now, NotFull);
        if (since != NotFull && _time.GetElapsedTime(since, now) >= _fullLimit)
        {
            _log.LogWarning("Connection {ConnectionId} closed: its send queue stayed full for {Seconds} s", Id, _fullLimit.TotalSeconds);
            _dropQueued = true;
            Close(WebSocketCloseStatus.PolicyViolation, "Too slow");
        }
        return false;
    }

    public void Close(WebSocketCloseStatus status, string reason)
    {
        if (Interlocked.Exchange(ref _closing, 1) != 0) return;
        _closeStatus = status;
        _closeReason = reason;
        _out.Writer.TryComplete();
        // a peer that takes neither the rest of its queue nor the close is cut off
        try { _cts.CancelAfter(CloseWait * 2); } catch (ObjectDisposedException) { }
    }

    /// <summary>Runs the connection until either side closes it.</summary>
    public async Task RunAsync(IHubInbox hub, string remote)
    {
        var writer = Task.Run(WriteLoopAsync);
        hub.Connected(this, remote);
        try
        {
            await ReadLoopAsync(hub);
        }
        catch (OperationCanceledException) { }
        catch (WebSocketException e)
        {
            _log.LogInformation("Connection {ConnectionId} ended: {Reason}", Id, e.Message);
        }
        finally
        {
            Interlocked.Exchange(ref _closing, 1);
            _out.Writer.TryComplete();
            hub.Disconnected(this);
            await writer;
            _cts.Dispose();
        }
    }

    private async Task ReadLoopAsync(IHubInbox hub)
    {
        var token = _cts.Token;
        while (!token.IsCancellationRequested && _ws.State is WebSocketState.Open or WebSocketState.CloseSent)
        {
            // wait for the next message without a buffer: idle connections are many
            var r = await _ws.ReceiveAsync(Memory<byte>.Empty, token);
            if (r.MessageType == WebSocketMessageType.Close) return;
            byte[] buffer = ArrayPool<byte>.Shared.Rent(ChunkSize);
            try
            {
                int length = 0;
                while (!r.EndOfMessage)
                {
                    if (length == buffer.Length) Grow(ref buffer);
                    r = await _ws.ReceiveAsync(buffer.AsMemory(length), token);
                    if (r.MessageType == WebSocketMessageType.Close) return;
                    length += r.Count;
                    int cap = MessageLimits.CapFor(buffer.AsSpan(0, Math.Min(length, 2)));
                    if (length > cap)
                    {
                        _log.LogWarning("Connection {ConnectionId} closed: a message of kind {Kind} passed {Cap} bytes", Id, buffer[0], cap);
                        Close(WebSocketCloseStatus.MessageTooBig, "Message too big");
                        return;
                    }
                }

                if (Volatile.Read(ref _closing) != 0) continue;
                // an empty message has no kind: it counts with the unknown kinds
                byte kind = length == 0 ? RateLimiter.NoKind : buffer[0];
                switch (_limiter.Take(kind))
                {
                    case RateLimiter.Verdict.Drop:
                        continue;
                    case RateLimiter.Verdict.Abuse:
                        _log.LogWarning("Connection {ConnectionId} closed: sustained flood of kind {Kind}", Id, kind);
                        Close(WebSocketCloseStatus.PolicyViolation, "Rate limit");
                        return;
                }
                if (length > 0) hub.Received(this, buffer.AsSpan(0, length).ToArray());
            }
            finally
            {
                ArrayPool<byte>.Shared.Return(buffer);
            }
        }
    }

    private static void Grow(ref byte[] buffer)
    {
        var grown = ArrayPool<byte>.Shared.Rent(buffer.Length * 2);
        buffer.CopyTo(grown, 0);
        ArrayPool<byte>.Shared.Return(buffer);
        buffer = grown;
    }

    private async Task WriteLoopAsync()
    {
        var token = _cts.Token;
        var reader = _out.Reader;
        // a cancellable wait or send costs a registration and a waiter each time, several times a second for every
        // idle player: the waits take no token, and while the batch is held a send only gathers into it
        var sendToken = _stream != null ? CancellationToken.None : token;
        try
        {
            // a close completes the queue, so the wait ends without a token
            while (await reader.WaitToReadAsync())
            {
                // everything queued now goes out in one write to the TLS stream
                _stream?.Hold();
                int bytes = 0;
                while (bytes < BatchBytes && !Volatile.Read(ref _dropQueued) && reader.TryRead(out var message))
                {
                    await _ws.SendAsync(message.AsMemory(), WebSocketMessageType.Binary, true, sendToken);
                    bytes += message.Length;
                }
                if (_stream != null) await _stream.ReleaseAsync(token);
                if (Volatile.Read(ref _dropQueued)) break;
            }
        }
        catch (Exception e) when (e is OperationCanceledException or WebSocketException or ObjectDisposedException)
        {
            Interlocked.Exchange(ref _closing, 1);
        }

        try
        {
            if (_ws.State is WebSocketState.Open or WebSocketState.CloseReceived)
            {
                using var wait = new CancellationTokenSource(CloseWait);
                await _ws.CloseOutputAsync(_closeStatus, _closeReason, wait.Token);
            }
        }
        catch (Exception e) when (e is OperationCanceledException or WebSocketException or ObjectDisposedException) { }

        // the read loop ends when the peer answers the close; a peer that never does is cut off
        try { _cts.CancelAfter(CloseWait); } catch (ObjectDisposedException) { }
    }
}

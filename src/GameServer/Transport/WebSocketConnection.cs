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
/// writer draining a bounded queue. A full queue or a failed write closes this connection only.
/// </summary>
public sealed class WebSocketConnection : IPeer
{
    public const int QueueLength = 256;
    private const int ChunkSize = 2048;
    private static readonly TimeSpan CloseWait = TimeSpan.FromSeconds(2);

    private readonly WebSocket _ws;
    private readonly Channel<byte[]> _out;
    private readonly CancellationTokenSource _cts;
    private readonly RateLimiter _limiter;
    private readonly ILogger _log;
    private int _closing;
    private WebSocketCloseStatus _closeStatus = WebSocketCloseStatus.NormalClosure;
    private string _closeReason = "";

    public int Id { get; }

    public WebSocketConnection(int id, WebSocket ws, TimeProvider time, ILogger log, CancellationToken stopping)
    {
        Id = id;
        _ws = ws;
        _log = log;
        _limiter = new RateLimiter(time);
        _cts = CancellationTokenSource.CreateLinkedTokenSource(stopping);
        _out = Channel.CreateBounded<byte[]>(new BoundedChannelOptions(QueueLength)
        {
            SingleReader = true,
            SingleWriter = false,
            FullMode = BoundedChannelFullMode.Wait,
        });
    }

    public bool Send(byte[] message)
    {
        if (Volatile.Read(ref _closing) != 0) return false;
        if (_out.Writer.TryWrite(message)) return true;
        _log.LogWarning("Connection {ConnectionId} closed: its send queue is full", Id);
        Close(WebSocketCloseStatus.PolicyViolation, "Too slow");
        return false;
    }

    public void Close(WebSocketCloseStatus status, string reason)
    {
        if (Interlocked.Exchange(ref _closing, 1) != 0) return;
        _closeStatus = status;
        _closeReason = reason;
        _out.Writer.TryComplete();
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
        byte[] buffer = new byte[ChunkSize];
        while (!token.IsCancellationRequested && _ws.State is WebSocketState.Open or WebSocketState.CloseSent)
        {
            int length = 0;
            ValueWebSocketReceiveResult r;
            do
            {
                if (length == buffer.Length) Array.Resize(ref buffer, buffer.Length * 2);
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
            while (!r.EndOfMessage);

            if (length == 0) continue;
            if (Volatile.Read(ref _closing) != 0) continue;
            switch (_limiter.Take(buffer[0]))
            {
                case RateLimiter.Verdict.Drop:
                    continue;
                case RateLimiter.Verdict.Abuse:
                    _log.LogWarning("Connection {ConnectionId} closed: sustained flood of kind {Kind}", Id, buffer[0]);
                    Close(WebSocketCloseStatus.PolicyViolation, "Rate limit");
                    return;
            }
            hub.Received(this, buffer.AsSpan(0, length).ToArray());
            // an idle connection should not keep a grown buffer
            if (buffer.Length > ChunkSize) buffer = new byte[ChunkSize];
        }
    }

    private async Task WriteLoopAsync()
    {
        var token = _cts.Token;
        try
        {
            await foreach (var message in _out.Reader.ReadAllAsync(token))
                await _ws.SendAsync(message, WebSocketMessageType.Binary, true, token);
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

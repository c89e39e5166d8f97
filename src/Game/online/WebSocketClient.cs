using System.Collections;
using System.Net.WebSockets;
using System.Threading.Channels;
using Engine;
using Protocol;
using System.Diagnostics.CodeAnalysis;

namespace Game;

/// <summary>
/// The connection to the game server: connect with its guards and retry routine, a receive loop
/// that joins chunks into whole messages and hands them over through one locked queue, the drain of
/// up to 50 messages a frame on the main thread, one writer per connection, close and reconnect.
/// </summary>
public class WebSocketClient : Component
{
    // the statics' defaults are written once, in the reset below
    static WebSocketClient() => _ResetStatics();

    public static WebSocketClient? instance;
    public static bool IsConnected;

    /// <summary>Makes and connects the socket for an address; tests put an in-memory socket here.</summary>
    public static Func<Uri, CancellationToken, Task<WebSocket>> SocketFactory;

    /// <summary>
    /// Continuations of this client's connection resume here, pumped by its frames; a client that is
    /// gone is never pumped again, so nothing of an old connection can reach a new one.
    /// </summary>
    private readonly FrameSynchronizationContext Context = new();

    /// <summary>The largest message taken; a longer one is read to its end and dropped.</summary>
    public const int MaxMessageBytes = 1 << 20;
    public const int SendQueueLength = 256;

    public WebSocket? ws;
    public CancellationTokenSource? cts;
    public readonly Queue<byte[]> messageQueue = new();
    public readonly object queueLock = new();
    public int MaxMessagesPerFrame = 50;
    public bool isConnecting;

    private Channel<byte[]>? _outbox;
    private Routine? _retry;
    // the attempt that owns isConnecting: one that was closed and replaced must not clear a later one's flag
    private int _attempt;

    protected override void Start()
    {
        instance = this;
        Application.Quitting += OnQuitting;
        Connect();
    }

    protected override void Update()
    {
        Context.Pump();
        Drain();
    }

    protected override void OnDestroy()
    {
        Application.Quitting -= OnQuitting;
        if (instance == this) instance = null;
        CloseNow();
    }

    /// <summary>Closes at once without reconnecting: no more frames will pump this client's continuations.</summary>
    private void OnQuitting() => CloseNow();

    private void CloseNow()
    {
        Context.Clear();
        var socket = ws;
        var source = cts;
        ws = null;
        cts = null;
        _outbox?.Writer.TryComplete();
        _outbox = null;
        if (socket == null)
        {
            source?.Cancel();
            source?.Dispose();
            return;
        }
        IsConnected = false;
        WebManager._ResetData();
        _ = Task.Run(async () =>
        {
            try
            {
                using var wait = new CancellationTokenSource(TimeSpan.FromSeconds(2));
                if (socket.State == WebSocketState.Open)
                    await socket.CloseOutputAsync(WebSocketCloseStatus.NormalClosure, "Closing", wait.Token).ConfigureAwait(false);
            }
            catch (Exception e) when (e is WebSocketException or OperationCanceledException or IOException or ObjectDisposedException or InvalidOperationException) { }
            finally
            {
                source?.Cancel();
                source?.Dispose();
                socket.Dispose();
            }
        });
    }

    /// <summary>One connection attempt; nothing while one is under way or a connection is up.</summary>
    public void Connect() => Context.Start(ConnectAsync);

    /// <summary>Closes the connection; with <paramref name="reConnect"/> it connects again 1000 ms later.</summary>
    public void Disconnect(bool reConnect) => Context.Start(() => CloseWebSocket(reConnect));

    private async Task ConnectAsync()
    {
        if (isConnecting || IsConnected) return;
        isConnecting = true;
        int attempt = ++_attempt;
        try
        {
            if (cts != null)
            {
                cts.Cancel();
                cts.Dispose();
            }
            var source = cts = new CancellationTokenSource();
            WebSocket socket;
            try
            {
                if (!SetupWeb._Servers.TryGetValue(SetupWeb._ServerSelect, out string? address)
                    || !Uri.TryCreate(address, UriKind.Absolute, out var uri) || uri.Scheme is not ("wss" or "ws"))
                    throw new ArgumentException($"server '{SetupWeb._ServerSelect}' has no WebSocket address");
                socket = await SocketFactory(uri, source.Token);
            }
            catch (Exception e) when (e is not OutOfMemoryException)
            {
                IsConnected = false;
                // closed while connecting: nothing went wrong
                if (!source.IsCancellationRequested) Failed(e);
                StartRetry();
                return;
            }
            if (cts != source || source.IsCancellationRequested)
            {
                socket.Dispose(); // closed while connecting
                return;
            }
            ws = socket;
            IsConnected = true;
            _failureKey = "";
            var outbox = _outbox = Channel.CreateBounded<byte[]>(new BoundedChannelOptions(SendQueueLength)
            {
                SingleReader = true,
                SingleWriter = true,
                FullMode = BoundedChannelFullMode.DropWrite,
            });
            _ = Task.Run(() => WriteLoop(socket, outbox.Reader, source.Token));
            await ReceiveLoop(socket, source.Token);
        }
        finally
        {
            if (attempt == _attempt) isConnecting = false;
        }
    }

    /// <summary>Why the last connection attempt failed, in the player's language; "" once connected.</summary>
    public static string LastFailure => _failureKey.Length > 0 ? OwnTexts.Get(_failureKey) : "";

    private static string _failureKey = "";

    /// <summary>Forgets the last failure, so the next attempt's outcome can be told apart (the server browser's probes).</summary>
    public static void ForgetFailure() => _failureKey = "";

    /// <summary>The own text that names what went wrong with a connection attempt.</summary>
    public static string FailureKey(Exception e)
    {
        for (Exception? x = e; x != null; x = x.InnerException)
        {
            switch (x)
            {
                case System.Security.Authentication.AuthenticationException: return "ReasonCertificate";
                case System.Net.Sockets.SocketException { SocketErrorCode: System.Net.Sockets.SocketError.ConnectionRefused }: return "ReasonRefused";
                case System.Net.Sockets.SocketException { SocketErrorCode: System.Net.Sockets.SocketError.HostNotFound or System.Net.Sockets.SocketError.NoData }: return "ReasonNoHost";
                case System.Net.Sockets.SocketException { SocketErrorCode: System.Net.Sockets.SocketError.TimedOut }: return "ReasonTimeout";
                case TimeoutException or OperationCanceledException: return "ReasonTimeout";
                case ArgumentException: return "ReasonNoAddress";
            }
        }
        return "ReasonFailed";
    }

    /// <summary>
    /// The reason goes to the log with the error, and on screen once per new reason, except while the
    /// server browser probes (its rows say it there).
    /// </summary>
    private static void Failed(Exception e)
    {
        string key = FailureKey(e);
        var inner = e;
        while (inner.InnerException != null) inner = inner.InnerException;
        Debug.LogWarning($"connection to the game server '{SetupWeb._ServerSelect}' failed ({OwnTexts.Get(key)}): {e.Message}"
            + (inner != e ? " (" + inner.Message + ")" : ""));
        bool fresh = key != _failureKey;
        _failureKey = key;
        if (fresh && !EngineObject.FindObjectOfType<CanvasServers>())
            Kivamet._Message(OwnTexts.Format("ConnectFailed", GameServices.FrameworkText(181), LastFailure), 5f, "");
    }

    private void StartRetry()
    {
        if (_retry is { IsRunning: true } || !this) return;
        _retry = StartRoutine(RetryRoutine());
    }

    private IEnumerator RetryRoutine()
    {
        while (!IsConnected)
        {
            Connect();
            yield return null;
            if (!IsConnected) yield return new WaitForSeconds(3f);
        }
        _retry = null;
    }

    /// <summary>Runs off the main thread; hands whole messages over through the locked queue only.</summary>
    private async Task ReceiveLoop(WebSocket socket, CancellationToken token)
    {
        try
        {
            while (socket.State == WebSocketState.Open && !token.IsCancellationRequested)
            {
                var message = new MemoryStream();
                bool tooLong = false;
                while (true)
                {
                    var buffer = new byte[8192];
                    var r = await socket.ReceiveAsync(new ArraySegment<byte>(buffer), token).ConfigureAwait(false);
                    if (r.MessageType == WebSocketMessageType.Close)
                    {
                        CloseIfCurrent(socket, false);
                        return;
                    }
                    if (!tooLong && message.Length + r.Count > MaxMessageBytes)
                    {
                        tooLong = true;
                        message = new MemoryStream();
                    }
                    if (!tooLong) message.Write(buffer, 0, r.Count);
                    if (token.IsCancellationRequested) return;
                    if (r.EndOfMessage) break;
                }
                if (tooLong)
                {
                    Debug.LogWarning($"a server message over {MaxMessageBytes} bytes was dropped");
                    continue;
                }
                var data = message.ToArray();
                lock (queueLock) messageQueue.Enqueue(data);
            }
        }
        catch (Exception) when (token.IsCancellationRequested)
        {
            // a close of our own ended the pending receive
        }
        catch (Exception e) when (e is WebSocketException or IOException or ObjectDisposedException or InvalidOperationException)
        {
            Debug.Log($"connection to the game server lost: {e.Message}");
            CloseIfCurrent(socket, true);
        }
    }

    /// <summary>A loop that ends late (a busy thread pool) must not close the connection that replaced its own.</summary>
    private void CloseIfCurrent(WebSocket socket, bool reConnect) =>
        Context.Post(_ =>
        {
            if (ws == socket) _ = CloseWebSocket(reConnect);
        }, null);

    /// <summary>One writer per connection: the socket takes one send at a time.</summary>
    private static async Task WriteLoop(WebSocket socket, ChannelReader<byte[]> outbox, CancellationToken token)
    {
        try
        {
            await foreach (var data in outbox.ReadAllAsync(token).ConfigureAwait(false))
                await socket.SendAsync(data, WebSocketMessageType.Binary, true, token).ConfigureAwait(false);
        }
        catch (Exception e) when (e is OperationCanceledException or WebSocketException or IOException or ObjectDisposedException or InvalidOperationException)
        {
            // a failed send loses its message, as every send may
        }
    }

    /// <summary>Queues one whole message; true when it was handed to an open connection's writer.</summary>
    public bool SendAsync(byte[] data)
    {
        if (WebManager.playerId == -1 || ws == null || ws.State != WebSocketState.Open || _outbox == null) return false;
        return _outbox.Writer.TryWrite(data);
    }

    private async Task CloseWebSocket(bool reConnect)
    {
        var socket = ws;
        if (socket != null)
        {
            if (socket.State is WebSocketState.Open or WebSocketState.Connecting)
            {
                try
                {
                    // the server normally answers at once; one that does not is cut off
                    using var wait = new CancellationTokenSource(TimeSpan.FromSeconds(3));
                    await socket.CloseAsync(WebSocketCloseStatus.NormalClosure, "Closing", wait.Token);
                }
                catch (Exception e) when (e is WebSocketException or OperationCanceledException or IOException or ObjectDisposedException or InvalidOperationException) { }
            }
            else if (socket.State == WebSocketState.CloseSent)
            {
                socket.Abort();
            }
            if (ws == socket)
            {
                cts?.Cancel();
                cts?.Dispose();
                cts = null;
                _outbox?.Writer.TryComplete();
                _outbox = null;
                socket.Dispose();
                ws = null;
                IsConnected = false;
                WebManager._ResetData();
                // the closed connection's attempt is over even while its receive loop is still ending:
                // the reconnect a second later must not be refused as one under way
                _attempt++;
                isConnecting = false;
            }
        }
        if (reConnect)
        {
            await Task.Delay(1000);
            if (this) Connect();
        }
    }

    /// <summary>Handles up to <see cref="MaxMessagesPerFrame"/> queued messages; a failing handler ends this frame's batch.</summary>
    public void Drain()
    {
        lock (queueLock)
        {
            int handled = 0;
            while (messageQueue.Count > 0 && handled < MaxMessagesPerFrame)
            {
                var data = messageQueue.Dequeue();
                handled++;
                try
                {
                    HandleMessage(data);
                }
                catch (Exception e)
                {
                    Debug.LogError($"server message of kind {(data.Length > 0 ? data[0] : -1)} failed: {e.Message}");
                    break;
                }
            }
        }
    }

    public void HandleMessage(byte[] data)
    {
        if (data.Length == 0) return;
        WebManager.Ping = Time.UtcNow;
        switch ((MessageTypeByte)data[0])
        {
            case MessageTypeByte.ConnectionId:
                if (!ConnectionIdFrame.TryDecode(data, out int id)) return;
                WebManager.playerId = id;
                WebManager._GetData1(data);
                break;
            case MessageTypeByte.PlayerFrame: WebManager._GetData2(data); break;
            case MessageTypeByte.BotFrame: WebManager._GetData3(data); break;
            case MessageTypeByte.PlayerLeft: WebManager._GetData4(data); break;
            case MessageTypeByte.BotController: WebManager._GetData5(data); break;
            case MessageTypeByte.BotAnimation: WebManager._GetData6(data); break;
            case MessageTypeByte.PlayerAnim: WebManager._GetData7(data); break;
            case MessageTypeByte.ItemDrop: WebManager._GetData8(data); break;
            case MessageTypeByte.Session: WebManager._GetData13(data); break;
            case MessageTypeByte.Account: WebManager._GetData14(data); break;
            case MessageTypeByte.BankWarehouse: WebManager._GetData15(data); break;
            case MessageTypeByte.Room: WebManager._GetData103(data); break;
            case MessageTypeByte.Time: WebManager._GetData104(data); break;
            case MessageTypeByte.Chat: WebManager._GetData105(data); break;
            case MessageTypeByte.RoomAction: WebManager._GetData106(data); break;
            case MessageTypeByte.ObjectSync: WebManager._GetData107(data); break;
            case MessageTypeByte.Look: WebManager._GetData108(data, false); break;
            case MessageTypeByte.Revive: WebManager._GetData109(data); break;
            case MessageTypeByte.Nickname: WebManager._GetData110(data); break;
            case MessageTypeByte.Hit: WebManager._GetData111(data); break;
            case MessageTypeByte.PlayerCount: WebManager._GetData254(data); break;
            default: break; // 9 to 12, 255 and unknown kinds only stamp the ping
        }
    }

    [MemberNotNull(nameof(SocketFactory))]
    internal static void _ResetStatics()
    {
        instance = null;
        IsConnected = false;
        _failureKey = "";
        SocketFactory = ServerTrust.ConnectAsync;
    }
}

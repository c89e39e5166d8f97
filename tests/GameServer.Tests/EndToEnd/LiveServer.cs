using System.Collections.Concurrent;
using System.Net.Security;
using System.Net.WebSockets;
using System.Security.Cryptography;
using System.Security.Cryptography.X509Certificates;
using Microsoft.AspNetCore.Builder;
using Microsoft.Extensions.Logging;
using Protocol;

namespace GameServer.Tests.EndToEnd;

/// <summary>The real server on an ephemeral loopback port, with its own data folder and the certificate it makes there.</summary>
public sealed class LiveServer : IAsyncDisposable
{
    public readonly string DataDir;
    private WebApplication? _app;
    public int Port { get; private set; }
    public string Address => $"wss://127.0.0.1:{Port}/";
    public string CertificateFile => Path.Combine(DataDir, global::GameServer.Transport.CertificateStore.PublicFile);
    public string Thumbprint { get; private set; } = "";
    /// <summary>Changes to the settings before the start.</summary>
    public Action<ServerOptions>? Configure { get; init; }

    /// <summary>The server's clock; none is the system's.</summary>
    public TimeProvider? Time { get; init; }

    /// <summary>The clan directory the server asks about memberships; none refuses every base request.</summary>
    public global::GameServer.Services.IClanDirectory? Clans { get; init; }

    public LiveServer(string? dataDir = null)
    {
        DataDir = dataDir ?? Path.Combine(Path.GetTempPath(), "he-server-e2e", Guid.NewGuid().ToString("N"));
    }

    public async Task<LiveServer> StartAsync()
    {
        var options = new ServerOptions { Port = 0, Bind = "127.0.0.1", DataFolder = DataDir, BanVotesNeeded = 2 };
        Configure?.Invoke(options);
        _app = ServerHost.Create(options, time: Time, logging: l => l.SetMinimumLevel(LogLevel.Warning), clans: Clans);
        await _app.StartAsync();
        Port = ServerHost.BoundPort(_app);
        using var cert = X509CertificateLoader.LoadCertificateFromFile(CertificateFile);
        Thumbprint = Convert.ToHexString(SHA256.HashData(cert.RawData));
        return this;
    }

    public async Task StopAsync()
    {
        if (_app == null) return;
        await _app.StopAsync();
        await _app.DisposeAsync();
        _app = null;
    }

    public async ValueTask DisposeAsync()
    {
        await StopAsync();
        try { Directory.Delete(DataDir, true); } catch (IOException) { }
    }
}

/// <summary>The system's clock moved by an offset the test sets: the server's time of day, at the pace of real time.</summary>
public sealed class ShiftedClock : TimeProvider
{
    public TimeSpan Offset { get; set; }

    public override DateTimeOffset GetUtcNow() => System.GetUtcNow() + Offset;

    /// <summary>Moves the clock so that it now reads that second of its current minute.</summary>
    public void SetSecond(int second)
    {
        var now = GetUtcNow();
        Offset += TimeSpan.FromSeconds(second - now.Second) - TimeSpan.FromMilliseconds(now.Millisecond);
    }
}

/// <summary>A scripted client built on the protocol library: it speaks the wire directly and records what it gets.</summary>
public sealed class ProtocolPeer : IAsyncDisposable
{
    private const int Patience = 15000;
    private readonly ClientWebSocket _ws = new();
    private readonly BlockingCollection<byte[]> _inbox = new();
    private Task? _reader;
    public int Id { get; private set; } = -1;
    public WebSocketCloseStatus? CloseStatus { get; private set; }
    public bool Closed { get; private set; }

    public static Task<ProtocolPeer> ConnectAsync(LiveServer server) => ConnectAsync(server.Address, server.Thumbprint);

    /// <summary>Connects to a server at an address, trusting the certificate of that thumbprint only.</summary>
    public static async Task<ProtocolPeer> ConnectAsync(string address, string pin)
    {
        var p = new ProtocolPeer();
        p._ws.Options.RemoteCertificateValidationCallback = (_, cert, _, errors) => Game.ServerTrust.Accept(cert, errors, pin);
        await p._ws.ConnectAsync(new Uri(address), CancellationToken.None);
        p._reader = Task.Run(p.ReadLoop);
        var first = p.Next(m => m[0] == 1) ?? throw new InvalidOperationException("no connection id");
        ConnectionIdFrame.TryDecode(first, out int id);
        p.Id = id;
        return p;
    }

    private async Task ReadLoop()
    {
        var buffer = new byte[1 << 16];
        try
        {
            while (true)
            {
                var message = new MemoryStream();
                ValueWebSocketReceiveResult r;
                do
                {
                    r = await _ws.ReceiveAsync(buffer.AsMemory(), CancellationToken.None);
                    if (r.MessageType == WebSocketMessageType.Close)
                    {
                        CloseStatus = _ws.CloseStatus;
                        Closed = true;
                        try { await _ws.CloseOutputAsync(WebSocketCloseStatus.NormalClosure, "", CancellationToken.None); } catch (WebSocketException) { }
                        return;
                    }
                    message.Write(buffer, 0, r.Count);
                }
                while (!r.EndOfMessage);
                _inbox.Add(message.ToArray());
            }
        }
        catch (Exception e) when (e is WebSocketException or ObjectDisposedException or OperationCanceledException)
        {
            Closed = true;
        }
    }

    public Task SendAsync(byte[] message) => _ws.SendAsync(message, WebSocketMessageType.Binary, true, CancellationToken.None);

    public Task SendTextAsync(byte[] message) => _ws.SendAsync(message, WebSocketMessageType.Text, true, CancellationToken.None);

    /// <summary>Sends one message in several frames (the server joins them).</summary>
    public async Task SendChunkedAsync(byte[] message, int chunk)
    {
        for (int at = 0; at < message.Length; at += chunk)
        {
            int n = Math.Min(chunk, message.Length - at);
            await _ws.SendAsync(message.AsMemory(at, n), WebSocketMessageType.Binary, at + n == message.Length, CancellationToken.None);
        }
    }

    /// <summary>
    /// The first message that matches, dropping the others before it; null after the wait. The default wait is
    /// long because a loaded machine may hold an answer for seconds: it costs nothing when the answer comes.
    /// A test that shows nothing comes gives its own short wait.
    /// </summary>
    public byte[]? Next(Func<byte[], bool> match, int millis = Patience)
    {
        var until = DateTime.UtcNow.AddMilliseconds(millis);
        while (DateTime.UtcNow < until)
            if (_inbox.TryTake(out var m, 20) && m.Length > 0 && match(m)) return m;
        return null;
    }

    public byte[]? NextOfKind(byte kind, int millis = Patience) => Next(m => m[0] == kind, millis);

    public void Clear()
    {
        while (_inbox.TryTake(out _)) { }
    }

    /// <summary>Says hello, answers the session check and sends one frame, like a game in a room scene.</summary>
    public async Task LoginAsync(string account, string session, string nick = "peer")
    {
        await SendAsync(SessionMessages.Hello(account, nick, "test"));
        await SendAsync(SessionMessages.SessionAnswer(account, session));
        await SendAsync(new PlayerFrame(100, 0, 100, 0, 0, 0).Encode());
    }

    public bool WaitClosed(int millis = Patience)
    {
        var until = DateTime.UtcNow.AddMilliseconds(millis);
        while (DateTime.UtcNow < until && !Closed) Thread.Sleep(10);
        return Closed;
    }

    public async ValueTask DisposeAsync()
    {
        try
        {
            if (_ws.State == WebSocketState.Open)
            {
                using var wait = new CancellationTokenSource(1000);
                await _ws.CloseOutputAsync(WebSocketCloseStatus.NormalClosure, "", wait.Token);
            }
        }
        catch (Exception e) when (e is WebSocketException or OperationCanceledException) { }
        if (_reader != null) await Task.WhenAny(_reader, Task.Delay(1000));
        _ws.Dispose();
    }
}

using System.Net;
using System.Net.Security;
using System.Net.Sockets;
using System.Net.WebSockets;
using System.Text;
using Protocol;

namespace GameServer.Tests.EndToEnd;

/// <summary>
/// The connection limits against the running server, each set short here: peers that never get as far
/// as a request, WebSockets that answer no ping, and floods of empty messages are cut off.
/// </summary>
public class LimitsTests : IAsyncLifetime
{
    // well under every default (10 s handshake, 30 s headers, 130 s keep-alive) and over the short settings
    private static readonly TimeSpan Patience = TimeSpan.FromSeconds(8);
    private LiveServer _server = null!;

    public async Task InitializeAsync() => _server = await new LiveServer
    {
        Configure = o =>
        {
            o.RequestTimeoutSeconds = 1;
            o.KeepAliveSeconds = 0.3;
            o.KeepAliveTimeoutSeconds = 1;
        },
    }.StartAsync();

    public async Task DisposeAsync() => await _server.DisposeAsync();

    /// <summary>Reads until the server ends the connection; false if it is still open after the patience.</summary>
    private static async Task<bool> ClosedByServer(Stream stream)
    {
        using var wait = new CancellationTokenSource(Patience);
        var buffer = new byte[1024];
        try
        {
            while (await stream.ReadAsync(buffer, wait.Token) > 0) { }
            return true;
        }
        catch (OperationCanceledException)
        {
            return false;
        }
        catch (IOException)
        {
            return true;
        }
    }

    [Theory]
    [InlineData("a TCP connection that never starts TLS")]
    [InlineData("TLS that sends no request")]
    [InlineData("TLS with half a request")]
    public async Task A_connection_without_a_request_in_time_is_closed(string what)
    {
        using var tcp = new TcpClient();
        await tcp.ConnectAsync(IPAddress.Loopback, _server.Port);
        Stream stream = tcp.GetStream();
        if (what != "a TCP connection that never starts TLS")
        {
            var tls = new SslStream(stream, false, (_, cert, _, errors) => Game.ServerTrust.Accept(cert, errors, _server.Thumbprint));
            await tls.AuthenticateAsClientAsync("localhost");
            stream = tls;
            if (what == "TLS with half a request")
                await tls.WriteAsync(Encoding.ASCII.GetBytes("GET / HTTP/1.1\r\nHost: localhost\r\nUpgrade: websocket\r\n"));
        }
        Assert.True(await ClosedByServer(stream), $"{what} was kept");
    }

    [Fact]
    public async Task A_websocket_that_answers_no_ping_is_cut_off_and_one_that_reads_stays()
    {
        await using var reader = await ProtocolPeer.ConnectAsync(_server);
        using var silent = new ClientWebSocket();
        silent.Options.KeepAliveInterval = TimeSpan.Zero;
        silent.Options.RemoteCertificateValidationCallback = (_, cert, _, errors) => Game.ServerTrust.Accept(cert, errors, _server.Thumbprint);
        await silent.ConnectAsync(new Uri(_server.Address), CancellationToken.None);
        var first = new byte[16];
        var r = await silent.ReceiveAsync(first, CancellationToken.None);
        Assert.True(ConnectionIdFrame.TryDecode(first.AsSpan(0, r.Count).ToArray(), out int silentId));

        // from now on the silent client reads nothing, so it answers no ping
        var left = reader.Next(m => m.SequenceEqual(ConnectionIdFrame.Encode(MessageTypeByte.PlayerLeft, silentId)), (int)Patience.TotalMilliseconds);
        Assert.NotNull(left);
        reader.Clear();
        await reader.SendAsync(ServerTimeFrame.Request());
        Assert.NotNull(reader.NextOfKind(104));
        Assert.False(reader.Closed);
    }

    [Fact]
    public async Task Empty_messages_count_against_the_rate_limit()
    {
        await using var flooder = await ProtocolPeer.ConnectAsync(_server);
        for (int i = 0; i < 300 && !flooder.Closed; i++)
        {
            try { await flooder.SendAsync([]); }
            catch (WebSocketException) { break; }
        }
        Assert.True(flooder.WaitClosed(), "a flood of empty messages was taken");
        Assert.Equal(WebSocketCloseStatus.PolicyViolation, flooder.CloseStatus);
    }
}

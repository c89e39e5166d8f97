using System.Net;
using System.Net.WebSockets;
using System.Security.Cryptography;
using System.Threading.Channels;
using GameServer.Transport;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Hosting;
using Microsoft.AspNetCore.Hosting.Server;
using Microsoft.AspNetCore.Hosting.Server.Features;
using Microsoft.Extensions.DependencyInjection;
using Microsoft.Extensions.Logging;

/// <summary>
/// The baseline: Kestrel over TLS with the bare WebSocket and nothing else. Each message goes
/// unread to every other connection (the same fan-out the game server does for a relay), each
/// connection with one writer, as the game server has. Position frames are read and dropped; a room
/// request (kind 103) moves the connection into that room, whose members alone get its messages.
/// </summary>
static class RawRelayServer
{
    private sealed class Peer(WebSocket ws)
    {
        public readonly WebSocket Ws = ws;
        public readonly Channel<byte[]> Out = Channel.CreateBounded<byte[]>(new BoundedChannelOptions(256) { SingleReader = true });
        public string Room = "";
    }

    public static async Task RunAsync()
    {
        var cert = CertificateStore.CreateSelfSigned(["localhost"], TimeSpan.FromDays(1));
        var builder = WebApplication.CreateBuilder();
        builder.Logging.ClearProviders();
        builder.WebHost.ConfigureKestrel(k => k.Listen(IPAddress.Loopback, 0, l => l.UseHttps(cert)));
        var app = builder.Build();
        app.UseWebSockets();
        var peers = new List<Peer>();
        var lockObj = new object();
        app.Run(async context =>
        {
            if (!context.WebSockets.IsWebSocketRequest) { context.Response.StatusCode = 400; return; }
            using var ws = await context.WebSockets.AcceptWebSocketAsync();
            var me = new Peer(ws);
            lock (lockObj) peers.Add(me);
            var writer = Task.Run(async () =>
            {
                try { await foreach (var m in me.Out.Reader.ReadAllAsync()) await ws.SendAsync(m, WebSocketMessageType.Binary, true, default); }
                catch (Exception e) when (e is WebSocketException or OperationCanceledException) { }
            });
            var buffer = new byte[4096];
            try
            {
                while (ws.State == WebSocketState.Open)
                {
                    int length = 0;
                    ValueWebSocketReceiveResult r;
                    do
                    {
                        if (length == buffer.Length) Array.Resize(ref buffer, buffer.Length * 2);
                        r = await ws.ReceiveAsync(buffer.AsMemory(length), default);
                        if (r.MessageType == WebSocketMessageType.Close) goto done;
                        length += r.Count;
                    } while (!r.EndOfMessage);
                    if (length == 0 || buffer[0] == 2) continue; // positions: the game server folds them into its lists, not a relay
                    if (buffer[0] == 103)
                    {
                        string room = System.Text.Encoding.UTF8.GetString(buffer, 1, length - 1);
                        lock (lockObj) me.Room = room;
                        continue;
                    }
                    var message = buffer.AsSpan(0, length).ToArray();
                    Peer[] all;
                    lock (lockObj) all = peers.Where(p => p != me && p.Room == me.Room).ToArray();
                    foreach (var p in all) p.Out.Writer.TryWrite(message);
                }
            }
            catch (WebSocketException) { }
            done:
            lock (lockObj) peers.Remove(me);
            me.Out.Writer.TryComplete();
            await writer;
        });
        await app.StartAsync();
        if (Environment.GetEnvironmentVariable("GameServer__MemoryProbe") == "true") MemoryProbe.Install();
        var address = app.Services.GetRequiredService<IServer>().Features.Get<IServerAddressesFeature>()!.Addresses.First();
        Console.WriteLine($"PORT {new Uri(address).Port} SHA256 {Convert.ToHexString(SHA256.HashData(cert.RawData))}");
        // ends when the bench closes its standard input
        await Console.In.ReadToEndAsync();
        await app.StopAsync();
    }
}

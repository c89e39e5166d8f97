using System.Diagnostics;
using System.Globalization;
using System.Net.WebSockets;
using System.Text;
using System.Text.Json;
using Protocol;

// Load benchmark of the game server against a bare Kestrel WebSocket relay, both over TLS on loopback,
// each in its own process so that its CPU time and memory can be read.
if (args.Contains("--raw-server"))
{
    await RawRelayServer.RunAsync();
    return 0;
}

int clients = Arg("--clients", 200), seconds = Arg("--seconds", 10), idle = Arg("--idle", 2000);
Console.WriteLine($"game server bench: {clients} clients in one room (\"City\"), kind 2 at 10/s each, a timed room sound each second and a chat line every 2 s per client, every 10th client driving a bot (frames at 5/s, lives each second), {seconds} s; {idle} idle connections");
Console.WriteLine($"machine: {Environment.ProcessorCount} logical processors, {Environment.OSVersion}");

// each measurement on a fresh server process, so the idle figure is not the load's left-over heap
foreach (var kind in new[] { ServerKind.Game, ServerKind.Raw })
{
    await using (var server = await BenchServer.StartAsync(kind)) await Load.RunAsync(server, clients, seconds);
    await using (var server = await BenchServer.StartAsync(kind)) await Idle.RunAsync(server, idle);
}
return 0;

int Arg(string name, int fallback)
{
    int i = Array.IndexOf(args, name);
    return i >= 0 && i + 1 < args.Length && int.TryParse(args[i + 1], out int v) ? v : fallback;
}

enum ServerKind { Game, Raw }

/// <summary>A server process: the game server, or this program's raw relay.</summary>
sealed class BenchServer : IAsyncDisposable
{
    public required ServerKind Kind { get; init; }
    public required Process Process { get; init; }
    public required int Port { get; init; }
    public required string Pin { get; init; }
    public string? DataDir { get; init; }
    public string Name => Kind == ServerKind.Game ? "game server" : "raw Kestrel relay";

    public static async Task<BenchServer> StartAsync(ServerKind kind)
    {
        var psi = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardInput = true, UseShellExecute = false };
        string? data = null;
        if (kind == ServerKind.Game)
        {
            data = Path.Combine(Path.GetTempPath(), "he-server-bench", Guid.NewGuid().ToString("N"));
            psi.ArgumentList.Add(Path.Combine(AppContext.BaseDirectory, "GameServer.dll"));
            foreach (var a in new[] { "--port", "0", "--bind", "127.0.0.1", "--data", data }) psi.ArgumentList.Add(a);
            psi.Environment["Logging__LogLevel__Default"] = "Warning";
            psi.Environment["Logging__LogLevel__Microsoft.Hosting.Lifetime"] = "Information";
        }
        else
        {
            psi.ArgumentList.Add(Path.Combine(AppContext.BaseDirectory, "GameServer.Bench.dll"));
            psi.ArgumentList.Add("--raw-server");
        }
        var p = Process.Start(psi)!;
        int port = 0;
        string pin = "";
        var until = DateTime.UtcNow.AddSeconds(30);
        while (port == 0 && DateTime.UtcNow < until)
        {
            string? line = await p.StandardOutput.ReadLineAsync();
            if (line == null) break;
            if (line.StartsWith("PORT ", StringComparison.Ordinal))
            {
                var f = line.Split(' ');
                port = int.Parse(f[1], CultureInfo.InvariantCulture);
                pin = f[3];
            }
            else if (line.Contains("Now listening on: https://", StringComparison.Ordinal))
            {
                port = new Uri(line[(line.IndexOf("https://", StringComparison.Ordinal))..].Trim()).Port;
            }
        }
        if (port == 0) throw new InvalidOperationException($"{kind} server did not start");
        _ = Task.Run(async () => { while (await p.StandardOutput.ReadLineAsync() != null) { } });
        if (kind == ServerKind.Game)
        {
            using var cert = System.Security.Cryptography.X509Certificates.X509CertificateLoader.LoadCertificateFromFile(Path.Combine(data!, "server.crt"));
            pin = Convert.ToHexString(System.Security.Cryptography.SHA256.HashData(cert.RawData));
        }
        return new BenchServer { Kind = kind, Process = p, Port = port, Pin = pin, DataDir = data };
    }

    public Uri Address => new($"wss://127.0.0.1:{Port}/");

    /// <summary>CPU seconds (user + system) the process has used so far.</summary>
    public double CpuSeconds()
    {
        var f = File.ReadAllText($"/proc/{Process.Id}/stat").Split(')')[1].Split(' ', StringSplitOptions.RemoveEmptyEntries);
        return (long.Parse(f[11], CultureInfo.InvariantCulture) + long.Parse(f[12], CultureInfo.InvariantCulture)) / 100.0;
    }

    public long RssBytes()
    {
        foreach (var line in File.ReadLines($"/proc/{Process.Id}/status"))
            if (line.StartsWith("VmRSS:", StringComparison.Ordinal))
                return long.Parse(line.Split(' ', StringSplitOptions.RemoveEmptyEntries)[1], CultureInfo.InvariantCulture) * 1024;
        return 0;
    }

    public async ValueTask DisposeAsync()
    {
        try { Process.StandardInput.Close(); } catch (IOException) { }
        if (!Process.WaitForExit(3000)) Process.Kill(true);
        await Process.WaitForExitAsync();
        if (DataDir != null) try { Directory.Delete(DataDir, true); } catch (IOException) { }
    }
}

/// <summary>One benchmark client: a pinned TLS WebSocket with a receive loop.</summary>
sealed class BenchClient
{
    public readonly ClientWebSocket Ws = new();
    public long Received;
    public long ChatReceived;
    public long SoundsReceived;
    public readonly List<double> LatenciesMs = new();
    public int Id = -1;

    public static async Task<BenchClient> ConnectAsync(BenchServer server)
    {
        var c = new BenchClient();
        string pin = server.Pin;
        c.Ws.Options.RemoteCertificateValidationCallback = (_, cert, _, _) =>
            cert != null && Convert.ToHexString(System.Security.Cryptography.SHA256.HashData(cert.GetRawCertData())) == pin;
        await c.Ws.ConnectAsync(server.Address, CancellationToken.None);
        return c;
    }

    public Task SendAsync(byte[] m) => Ws.SendAsync(m, WebSocketMessageType.Binary, true, CancellationToken.None);

    public async Task ReceiveLoop(bool measure)
    {
        var buffer = new byte[1 << 16];
        try
        {
            while (Ws.State == WebSocketState.Open)
            {
                int length = 0;
                ValueWebSocketReceiveResult r;
                do
                {
                    if (length == buffer.Length) Array.Resize(ref buffer, buffer.Length * 2);
                    r = await Ws.ReceiveAsync(buffer.AsMemory(length), CancellationToken.None);
                    if (r.MessageType == WebSocketMessageType.Close) return;
                    length += r.Count;
                } while (!r.EndOfMessage);
                long now = Stopwatch.GetTimestamp();
                Interlocked.Increment(ref Received);
                if (length > 0 && buffer[0] == 1 && length >= 5) Id = (buffer[1] << 24) | (buffer[2] << 16) | (buffer[3] << 8) | buffer[4];
                if (measure && length > 0 && buffer[0] == (byte)MessageTypeByte.Chat) Interlocked.Increment(ref ChatReceived);
                if (measure && length > 0 && buffer[0] == (byte)MessageTypeByte.RoomAction && buffer.AsSpan(0, length).IndexOf("sound"u8) >= 0) Interlocked.Increment(ref SoundsReceived);
                if (measure && length > 0 && buffer[0] == (byte)MessageTypeByte.RoomAction && Stamp(buffer.AsSpan(1, length - 1)) is long sent)
                    lock (LatenciesMs) LatenciesMs.Add(Stopwatch.GetElapsedTime(sent, now).TotalMilliseconds);
            }
        }
        catch (Exception e) when (e is WebSocketException or OperationCanceledException or ObjectDisposedException) { }
    }

    private static long? Stamp(ReadOnlySpan<byte> json)
    {
        if (!WireJson.TryParseObject(json, out var outer)) return null;
        if (WireJson.Text(outer, "a") != "sound" || !WireJson.TryParseObject(WireJson.Text(outer, "d"), out var inner)) return null;
        return WireJson.Has(inner, "t") ? WireJson.Int(inner, "t") : null;
    }

    public static byte[] TimedSound(long stamp) => WireJson.Message(MessageTypeByte.RoomAction, null, w =>
    {
        w.WriteStartObject();
        w.WriteString("a", "sound");
        WireJson.WriteNested(w, "d", i =>
        {
            i.WriteStartObject();
            i.WriteNumber("i", 0);
            i.WriteString("p", "Sounds/Standart/coin");
            i.WriteString("v", "0|0|0");
            i.WriteNumber("t", stamp);
            i.WriteEndObject();
        });
        w.WriteEndObject();
    });
}

static class Load
{
    public static async Task RunAsync(BenchServer server, int count, int seconds)
    {
        var clients = new List<BenchClient>();
        for (int i = 0; i < count; i++) clients.Add(await BenchClient.ConnectAsync(server));
        var loops = clients.Select(c => Task.Run(() => c.ReceiveLoop(true))).ToList();
        for (int i = 0; i < clients.Count; i++)
        {
            string account = "and_bench" + i.ToString(CultureInfo.InvariantCulture);
            await clients[i].SendAsync(SessionMessages.Hello(account, "b" + i, "bench"));
            await clients[i].SendAsync(SessionMessages.SessionAnswer(account, "BENCH" + i.ToString("D10", CultureInfo.InvariantCulture)));
            await clients[i].SendAsync(RoomRequestFrame.Encode("City"));
        }
        await Task.Delay(500);
        foreach (var c in clients) lock (c.LatenciesMs) c.LatenciesMs.Clear();
        long receivedBefore = clients.Sum(c => Interlocked.Read(ref c.Received));
        double cpuBefore = server.CpuSeconds();
        var wall = Stopwatch.StartNew();
        long sent = 0, chats = 0, sounds = 0;
        using var stop = new CancellationTokenSource(TimeSpan.FromSeconds(seconds));
        var senders = clients.Select((c, i) => Task.Run(async () =>
        {
            var rng = new Random(i);
            await Task.Delay(rng.Next(100));
            using var timer = new PeriodicTimer(TimeSpan.FromMilliseconds(100));
            int tick = rng.Next(10);
            try
            {
                while (await timer.WaitForNextTickAsync(stop.Token))
                {
                    var frame = new PlayerFrame((short)rng.Next(-1000, 1000), 0, (short)rng.Next(-1000, 1000), (byte)rng.Next(256), 0, 0);
                    await c.SendAsync(frame.Encode());
                    Interlocked.Increment(ref sent);
                    ++tick;
                    if (tick % 10 == 0)
                    {
                        await c.SendAsync(BenchClient.TimedSound(Stopwatch.GetTimestamp()));
                        Interlocked.Increment(ref sent);
                        Interlocked.Increment(ref sounds);
                    }
                    if (tick % 20 == 5)
                    {
                        await c.SendAsync(RoomActionMessages.Chat(0, "b" + i, "hello from " + i, "n", "", "#FFFFFF"));
                        Interlocked.Increment(ref sent);
                        Interlocked.Increment(ref chats);
                    }
                    if (i % 10 == 0 && tick % 2 == 0)
                    {
                        await c.SendAsync(new BotFrame(1000 + i, (short)rng.Next(-1000, 1000), 0, (short)rng.Next(-1000, 1000), (byte)rng.Next(255), 3).Encode());
                        Interlocked.Increment(ref sent);
                    }
                    if (i % 10 == 0 && tick % 10 == 3)
                    {
                        await c.SendAsync(RoomActionMessages.Lifes("lifesb", 1000 + i, 100));
                        Interlocked.Increment(ref sent);
                    }
                }
            }
            catch (OperationCanceledException) { }
        })).ToList();
        await Task.WhenAll(senders);
        double elapsed = wall.Elapsed.TotalSeconds;
        double cpu = server.CpuSeconds() - cpuBefore;
        long rss = server.RssBytes();
        await Task.Delay(300);
        long received = clients.Sum(c => Interlocked.Read(ref c.Received)) - receivedBefore;
        var lat = clients.SelectMany(c => { lock (c.LatenciesMs) return c.LatenciesMs.ToArray(); }).Order().ToArray();
        // chat reaches the whole room, the sender included; a sound every other member
        long chatGot = clients.Sum(c => Interlocked.Read(ref c.ChatReceived)), soundGot = clients.Sum(c => Interlocked.Read(ref c.SoundsReceived));
        long chatWant = chats * clients.Count, soundWant = sounds * (clients.Count - 1);
        double P(double q) => lat.Length == 0 ? double.NaN : lat[Math.Min(lat.Length - 1, (int)(q * lat.Length))];
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"{server.Name,-18} load: relay latency p50 {P(0.50):F2} ms, p99 {P(0.99):F2} ms, max {P(1):F2} ms ({lat.Length} relays); " +
            $"in {sent / elapsed:F0} msg/s, out {received / elapsed:F0} msg/s; server CPU {cpu / elapsed * 100:F0}% of one core; RSS {rss / 1048576.0:F0} MB; " +
            $"chat lines {chatGot}/{chatWant}, sounds {soundGot}/{soundWant} delivered"));
        foreach (var c in clients)
        {
            try { c.Ws.Abort(); } catch (ObjectDisposedException) { }
            c.Ws.Dispose();
        }
        await Task.WhenAll(loops);
    }
}

static class Idle
{
    public static async Task RunAsync(BenchServer server, int count)
    {
        await Task.Delay(1500);
        GC.Collect();
        long before = server.RssBytes();
        var clients = new List<BenchClient>(count);
        var loops = new List<Task>(count);
        for (int i = 0; i < count; i += 50)
        {
            var batch = await Task.WhenAll(Enumerable.Range(i, Math.Min(50, count - i)).Select(_ => BenchClient.ConnectAsync(server)));
            foreach (var c in batch)
            {
                clients.Add(c);
                loops.Add(Task.Run(() => c.ReceiveLoop(false)));
            }
        }
        // the raw relay would fan every hello out to all the others, so its idle clients stay silent
        for (int i = 0; i < clients.Count && server.Kind == ServerKind.Game; i++)
        {
            string account = "and_idle" + i.ToString(CultureInfo.InvariantCulture);
            await clients[i].SendAsync(SessionMessages.Hello(account, "i", "bench"));
            await clients[i].SendAsync(SessionMessages.SessionAnswer(account, "IDLE" + i.ToString("D11", CultureInfo.InvariantCulture)));
        }
        double cpuBefore = server.CpuSeconds();
        await Task.Delay(3000);
        double cpu = (server.CpuSeconds() - cpuBefore) / 3.0;
        long after = server.RssBytes();
        int open = clients.Count(c => c.Ws.State == WebSocketState.Open);
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"{server.Name,-18} idle: {open} of {count} connections open; RSS {before / 1048576.0:F0} MB -> {after / 1048576.0:F0} MB " +
            $"({(after - before) / (double)count / 1024:F1} KB per connection); server CPU {cpu * 100:F0}% of one core"));
        foreach (var c in clients)
        {
            try { c.Ws.Abort(); } catch (ObjectDisposedException) { }
            c.Ws.Dispose();
        }
        await Task.WhenAll(loops);
    }
}

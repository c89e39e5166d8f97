/*
 * Measures the game server and a bare relay under the same WebSocket load and prints latency, CPU,
 * memory and lost messages. BenchServer starts a child process, learns its port and certificate
 * hash from its output or data folder, and reads its usage from /proc, so it needs Linux. Load
 * connects BenchClients, lets them join rooms, sends for a fixed time and compares what arrived
 * with what should have; Memory, chosen by --memory, holds idle connections and follows the
 * resident size instead. Sounds carry a send time that the receiving clients, in this same
 * process, turn into latency.
 */
using System.Diagnostics;
using System.Globalization;
using System.Net.WebSockets;
using System.Text;
using System.Text.Json;
using System.Threading.Channels;
using Protocol;

// Load benchmark of the game server against a bare Kestrel WebSocket relay, both over TLS on loopback,
// each in its own process so that its CPU time and memory can be read. The two take turns, a fresh
// process for every run, so that both meet the same load of the shared machine.
if (args.Contains("--raw-server"))
{
    // This is the child's side: BenchServer.StartAsync launches this same assembly with
    // --raw-server, so the check must come before the benchmark itself, or the child would start a
    // benchmark of its own.
    await RawRelayServer.RunAsync();
    return 0;
}

int seconds = Arg("--seconds", 8), rounds = Arg("--rounds", 3);
Console.WriteLine($"machine: {Environment.ProcessorCount} logical processors, {Environment.OSVersion}");
if (args.Contains("--memory"))
{
    int held = Arg("--held", 5000);
    Console.WriteLine($"memory: {held} connections held (each bound to an account on the game server), then dropped, twice");
    bool probe = args.Contains("--probe");
    // The server is disposed at the end of each pass, so the first process has gone before the
    // second starts.
    foreach (var kind in new[] { ServerKind.Game, ServerKind.Raw })
        await using (var server = await BenchServer.StartAsync(kind, probe)) await Memory.RunAsync(server, held, probe);
    return 0;
}

var configs = new List<(int Clients, int Rooms)>();
foreach (string c in (ArgText("--configs") ?? "200x1,50x10,500x1").Split(','))
{
    var f = c.Split('x');
    // Clients holds the total over all rooms, not the number per room: "50x10" becomes (500, 10),
    // and "200" without an x becomes (200, 1).
    configs.Add((int.Parse(f[0], CultureInfo.InvariantCulture) * (f.Length > 1 ? int.Parse(f[1], CultureInfo.InvariantCulture) : 1),
        f.Length > 1 ? int.Parse(f[1], CultureInfo.InvariantCulture) : 1));
}
Console.WriteLine($"relay: each client sends its position (kind 2) 10 times a second, a time-stamped room sound each second and a chat line every 2 s, " +
    $"every 10th client drives a bot (frames at 5/s, lives each second); {seconds} s a run, {rounds} rounds, the two servers in turn");
var summary = new List<string>();
foreach (var (clients, rooms) in configs)
{
    string label = rooms == 1 ? $"one room of {clients}" : $"{rooms} rooms of {clients / rooms}";
    var runs = new Dictionary<ServerKind, List<LoadResult>> { [ServerKind.Game] = new(), [ServerKind.Raw] = new() };
    for (int r = 0; r < rounds; r++)
    {
        // the order alternates, so neither always runs first
        var order = r % 2 == 0 ? new[] { ServerKind.Game, ServerKind.Raw } : [ServerKind.Raw, ServerKind.Game];
        foreach (var kind in order)
        {
            // Declared inside the loop body, so the process is stopped before the next kind starts
            // and the two never share the machine.
            await using var server = await BenchServer.StartAsync(kind);
            var result = await Load.RunAsync(server, clients, rooms, seconds);
            runs[kind].Add(result);
            Console.WriteLine($"  {label}, round {r + 1}, {server.Name,-17}: {result}");
        }
    }
    double game = Median(runs[ServerKind.Game].Select(x => x.P99)), raw = Median(runs[ServerKind.Raw].Select(x => x.P99));
    // Each round appends one result to both lists, whichever server went first, so pairing by
    // index compares runs of the same round.
    var perRound = runs[ServerKind.Game].Zip(runs[ServerKind.Raw], (g, w) => (g.P99 / w.P99).ToString("F2", CultureInfo.InvariantCulture));
    var lost = runs[ServerKind.Game].Sum(x => x.Lost);
    summary.Add(string.Create(CultureInfo.InvariantCulture,
        $"{label}: p99 game server {game:F1} ms, bare relay {raw:F1} ms, ratio {game / raw:F2} (medians of {rounds}; per round {string.Join(", ", perRound)}); " +
        $"p50 {Median(runs[ServerKind.Game].Select(x => x.P50)):F1} ms against {Median(runs[ServerKind.Raw].Select(x => x.P50)):F1} ms; " +
        $"game server CPU {Median(runs[ServerKind.Game].Select(x => x.Cpu)):F0}% against {Median(runs[ServerKind.Raw].Select(x => x.Cpu)):F0}% of a core; " +
        $"lost by the game server: {lost} messages"));
}
Console.WriteLine();
foreach (var line in summary) Console.WriteLine(line);
return 0;

// Falls back both when the option is absent and when its value is not an integer.
int Arg(string name, int fallback) => int.TryParse(ArgText(name), out int v) ? v : fallback;

// The value is the argument after the name, whatever it is; null when the name is missing or last.
// In "--rounds --memory" the value is "--memory", which Arg cannot parse and replaces with its
// fallback.
string? ArgText(string name)
{
    int i = Array.IndexOf(args, name);
    return i >= 0 && i + 1 < args.Length ? args[i + 1] : null;
}

static double Median(IEnumerable<double> values)
{
    // An even count averages the two middle values, so 1, 2, 3, 4 gives 2.5; an empty sequence
    // gives NaN rather than an exception.
    var v = values.Order().ToArray();
    return v.Length == 0 ? double.NaN : v.Length % 2 == 1 ? v[v.Length / 2] : (v[v.Length / 2 - 1] + v[v.Length / 2]) / 2;
}

enum ServerKind { Game, Raw }

/// <summary>A server process: the game server, or this program's raw relay.</summary>
sealed class BenchServer : IAsyncDisposable
{
    public required ServerKind Kind { get; init; }
    public required Process Process { get; init; }
    public required int Port { get; init; }
    /// <summary>
    /// Upper-case hex of the SHA-256 of the server's certificate. ConnectAsync compares it as an
    /// exact string with Convert.ToHexString output, so the case matters.
    /// </summary>
    public required string Pin { get; init; }
    /// <summary>
    /// Temporary folder of one game server run, deleted in DisposeAsync; null for the relay, which
    /// gets none.
    /// </summary>
    public string? DataDir { get; init; }
    public string Name => Kind == ServerKind.Game ? "game server" : "raw Kestrel relay";

    /// <summary>
    /// Carries MEMORY lines from the background output reader to ProbeAsync. It is unbounded, so
    /// the reader never has to wait for a probe.
    /// </summary>
    private readonly Channel<string> _reports = Channel.CreateUnbounded<string>();

    /// <param name="probe">the server answers SIGUSR1 with its memory split</param>
    public static async Task<BenchServer> StartAsync(ServerKind kind, bool probe = false)
    {
        // Output is redirected to learn the port and receive reports; input is redirected because
        // DisposeAsync closes it before it resorts to killing the process.
        var psi = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardInput = true, UseShellExecute = false };
        if (probe) psi.Environment["GameServer__MemoryProbe"] = "true";
        string? data = null;
        if (kind == ServerKind.Game)
        {
            data = Path.Combine(Path.GetTempPath(), "he-server-bench", Guid.NewGuid().ToString("N"));
            psi.ArgumentList.Add(Path.Combine(AppContext.BaseDirectory, "GameServer.dll"));
            // Port 0 lets the system pick a free port, which is why the real one has to be read
            // from the output below.
            foreach (var a in new[] { "--port", "0", "--bind", "127.0.0.1", "--data", data }) psi.ArgumentList.Add(a);
            psi.Environment["Logging__LogLevel__Default"] = "Warning";
            // The line "Now listening on" is logged by this category at Information. Under the
            // Warning default it would be missing, and the loop below would never learn the port.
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
            // A null line means the child closed its output, normally because it exited; port
            // stays 0 and the method throws below.
            if (line == null) break;
            if (line.StartsWith("PORT ", StringComparison.Ordinal))
            {
                // The relay reports both values on one line, split at spaces: the second word is
                // the port and the fourth the certificate hash.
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
        if (kind == ServerKind.Game)
        {
            // The game server does not print its hash, so it is computed from the certificate in
            // the data folder. This waits until the port is known, when the server already listens
            // with that certificate.
            using var cert = System.Security.Cryptography.X509Certificates.X509CertificateLoader.LoadCertificateFromFile(Path.Combine(data!, "server.crt"));
            pin = Convert.ToHexString(System.Security.Cryptography.SHA256.HashData(cert.RawData));
        }
        var server = new BenchServer { Kind = kind, Process = p, Port = port, Pin = pin, DataDir = data };
        // Keeps reading for the life of the process; otherwise the pipe could fill up and block
        // the server in the middle of a run. It starts only after the startup loop has ended,
        // since a StreamReader allows one pending read at a time. It ends when the output closes.
        _ = Task.Run(async () =>
        {
            while (await p.StandardOutput.ReadLineAsync() is { } line)
                if (line.StartsWith("MEMORY ", StringComparison.Ordinal)) server._reports.Writer.TryWrite(line);
                else if (line.StartsWith("ALLOCS ", StringComparison.Ordinal)) Console.WriteLine($"{server.Name,-17} allocated most (sampled bytes by type): {line[7..]}");
        });
        return server;
    }

    /// <summary>The server's memory split after a full collection (it must run with the probe); null when it does not answer.</summary>
    public async Task<MemorySplit?> ProbeAsync()
    {
        // Sends the signal through the kill command, then waits up to 30 seconds for the
        // background reader to pass on the answering line. The server must have been started with
        // probe set to true.
        using (var kill = Process.Start("kill", ["-USR1", Process.Id.ToString(CultureInfo.InvariantCulture)])) await kill.WaitForExitAsync();
        using var wait = new CancellationTokenSource(TimeSpan.FromSeconds(30));
        try { return MemorySplit.Parse(await _reports.Reader.ReadAsync(wait.Token)); }
        catch (OperationCanceledException) { return null; }
    }

    public Uri Address => new($"wss://127.0.0.1:{Port}/");

    /// <summary>CPU seconds (user + system) the process has used so far.</summary>
    public double CpuSeconds()
    {
        // The command name stands in parentheses and may contain spaces, so the line is cut after
        // the bracket first. What follows begins at the third field of the proc format, which puts
        // user and system time at indexes 11 and 12. They are in ticks of 1/100 s: 250 and 50 make
        // 3.0 seconds.
        var f = File.ReadAllText($"/proc/{Process.Id}/stat").Split(')')[1].Split(' ', StringSplitOptions.RemoveEmptyEntries);
        return (long.Parse(f[11], CultureInfo.InvariantCulture) + long.Parse(f[12], CultureInfo.InvariantCulture)) / 100.0;
    }

    /// <summary>
    /// Resident size, which the status file gives in kilobytes: a value of 2048 returns 2097152.
    /// Returns 0 when there is no VmRSS line.
    /// </summary>
    public long RssBytes()
    {
        foreach (var line in File.ReadLines($"/proc/{Process.Id}/status"))
            if (line.StartsWith("VmRSS:", StringComparison.Ordinal))
                return long.Parse(line.Split(' ', StringSplitOptions.RemoveEmptyEntries)[1], CultureInfo.InvariantCulture) * 1024;
        return 0;
    }

    public async ValueTask DisposeAsync()
    {
        // Closing the input comes first and leaves the process 3 seconds to end by itself before
        // it is killed with its children. The folder is deleted only after the exit, when the
        // process no longer holds files in it.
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
    /// <summary>
    /// Counts messages of all types, measured or not. Reset leaves it alone, so Load.RunAsync takes
    /// a reading before the run and subtracts it.
    /// </summary>
    public long Received;
    public long ChatReceived;
    public long SoundsReceived;
    /// <summary>
    /// Filled by the receive loop while other threads clear or copy it, so each access takes a lock
    /// on the list itself.
    /// </summary>
    public readonly List<double> LatenciesMs = new();
    public int Id = -1;
    public int Room;
    /// <summary>
    /// Plain fields without interlocking: only the client's own sender task changes them, and they
    /// are read after all the senders have been awaited.
    /// </summary>
    public int ChatsSent, SoundsSent;

    /// <summary>
    /// Called after the joins and before the senders start, so that setup traffic does not count in
    /// the results.
    /// </summary>
    public void Reset()
    {
        lock (LatenciesMs) LatenciesMs.Clear();
        Interlocked.Exchange(ref ChatReceived, 0);
        Interlocked.Exchange(ref SoundsReceived, 0);
    }

    public static async Task<BenchClient> ConnectAsync(BenchServer server)
    {
        var c = new BenchClient();
        string pin = server.Pin;
        // This callback alone decides whether to accept the server: the certificate it presents
        // must hash to the pin, whatever the normal chain check reports.
        c.Ws.Options.RemoteCertificateValidationCallback = (_, cert, _, _) =>
            cert != null && Convert.ToHexString(System.Security.Cryptography.SHA256.HashData(cert.GetRawCertData())) == pin;
        await c.Ws.ConnectAsync(server.Address, CancellationToken.None);
        return c;
    }

    /// <summary>
    /// A ClientWebSocket permits one outstanding send, so callers must await each send before the
    /// next one on the same client.
    /// </summary>
    public Task SendAsync(byte[] m) => Ws.SendAsync(m, WebSocketMessageType.Binary, true, CancellationToken.None);

    /// <summary>
    /// Reads whole messages until the socket closes or is aborted. With measure false it only
    /// counts them and picks up the id, which keeps idle connections drained at little cost.
    /// </summary>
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
                    // A message may arrive in several pieces, which are appended at length. A full
                    // buffer is doubled first, because otherwise the next read would have no room.
                    if (length == buffer.Length) Array.Resize(ref buffer, buffer.Length * 2);
                    r = await Ws.ReceiveAsync(buffer.AsMemory(length), CancellationToken.None);
                    if (r.MessageType == WebSocketMessageType.Close) return;
                    length += r.Count;
                } while (!r.EndOfMessage);
                // Taken as soon as the last piece is in, so that the parsing below does not add to
                // the latency.
                long now = Stopwatch.GetTimestamp();
                Interlocked.Increment(ref Received);
                // Type 1 carries a big-endian 32-bit id: the bytes 1, 0, 0, 1, 44 give 300.
                if (length > 0 && buffer[0] == 1 && length >= 5) Id = (buffer[1] << 24) | (buffer[2] << 16) | (buffer[3] << 8) | buffer[4];
                if (measure && length > 0 && buffer[0] == (byte)MessageTypeByte.Chat) Interlocked.Increment(ref ChatReceived);
                // The slice skips the type byte. The stamp and now both come from Stopwatch in
                // this process, so their difference needs no clock matching.
                if (measure && length > 0 && buffer[0] == (byte)MessageTypeByte.RoomAction && Stamp(buffer.AsSpan(1, length - 1)) is long sent)
                {
                    Interlocked.Increment(ref SoundsReceived);
                    lock (LatenciesMs) LatenciesMs.Add(Stopwatch.GetElapsedTime(sent, now).TotalMilliseconds);
                }
            }
        }
        catch (Exception e) when (e is WebSocketException or OperationCanceledException or ObjectDisposedException) { }
    }

    /// <summary>The stamp of a relayed bench sound: the number after its escaped key "t" (a scan, so the clients keep up at 500).</summary>
    private static long? Stamp(ReadOnlySpan<byte> json)
    {
        // The action name is in the outer object and has plain quotes, while "t" is inside the
        // nested JSON string under "d" and so has escaped ones. The two searches therefore differ.
        if (json.IndexOf("\"sound\""u8) < 0) return null;
        int at = json.IndexOf("\\\"t\\\":"u8);
        if (at < 0) return null;
        long v = 0;
        int n = 0;
        // The escaped key with its colon is 6 bytes long, so the digits start at at + 6. With 812
        // and a comma there, the loop stops at the comma with v = 812; no digit at all gives null.
        for (int i = at + 6; i < json.Length && json[i] is >= (byte)'0' and <= (byte)'9'; i++, n++) v = v * 10 + (json[i] - '0');
        return n > 0 ? v : null;
    }

    /// <summary>
    /// Builds a room sound whose nested data carries the send time as a bare number. Stamp depends
    /// on this layout, so a change to the keys or the nesting must be made in both.
    /// </summary>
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

/// <summary>One load run's figures.</summary>
sealed record LoadResult(double P50, double P99, double Max, int Relays, double InRate, double OutRate, double Cpu, double RssMb,
    long ChatGot, long ChatWant, long SoundGot, long SoundWant)
{
    /// <summary>
    /// Counted in deliveries, with chat and sounds clamped separately so that a surplus in one
    /// cannot hide a loss in the other: chat 95 of 100 and sounds 103 of 100 give 5.
    /// </summary>
    public long Lost => Math.Max(0, ChatWant - ChatGot) + Math.Max(0, SoundWant - SoundGot);

    public override string ToString() => string.Create(CultureInfo.InvariantCulture,
        $"relay p50 {P50:F2} ms, p99 {P99:F2} ms, max {Max:F2} ms ({Relays} relays); in {InRate:F0} msg/s, out {OutRate:F0} msg/s; " +
        $"CPU {Cpu:F0}% of a core; RSS {RssMb:F0} MB; chat {ChatGot}/{ChatWant}, sounds {SoundGot}/{SoundWant}");
}

static class Load
{
    public static async Task<LoadResult> RunAsync(BenchServer server, int count, int rooms, int seconds)
    {
        var clients = new List<BenchClient>();
        // Connects in batches of 50 so that the TLS handshakes do not all come at once; 120
        // clients make batches of 50, 50 and 20.
        for (int i = 0; i < count; i += 50)
            clients.AddRange(await Task.WhenAll(Enumerable.Range(i, Math.Min(50, count - i)).Select(_ => BenchClient.ConnectAsync(server))));
        // Reading starts before the first message is sent, so that replies and relayed joins do
        // not pile up in the connections.
        var loops = clients.Select(c => Task.Run(() => c.ReceiveLoop(true))).ToList();
        for (int i = 0; i < clients.Count; i++)
        {
            string account = "and_bench" + i.ToString(CultureInfo.InvariantCulture);
            // Deals the clients out in turn, so 500 clients in 10 rooms make 50 each. The expected
            // counts below group by this number, so it must match the room name requested.
            clients[i].Room = i % rooms;
            if (server.Kind == ServerKind.Game)
            {
                // The game server gets a greeting and a session answer before the room request;
                // the relay gets the room request alone.
                await clients[i].SendAsync(SessionMessages.Hello(account, "b" + i, "bench"));
                await clients[i].SendAsync(SessionMessages.SessionAnswer(account, "BENCH" + i.ToString("D10", CultureInfo.InvariantCulture)));
            }
            await clients[i].SendAsync(RoomRequestFrame.Encode(rooms == 1 ? "City" : "City" + (i % rooms).ToString(CultureInfo.InvariantCulture)));
        }
        // Gives the joins a second to finish before the counters are cleared and the starting
        // values read.
        await Task.Delay(1000);
        foreach (var c in clients) c.Reset();
        long receivedBefore = clients.Sum(c => Interlocked.Read(ref c.Received));
        double cpuBefore = server.CpuSeconds();
        var wall = Stopwatch.StartNew();
        long sent = 0;
        using var stop = new CancellationTokenSource(TimeSpan.FromSeconds(seconds));
        var senders = clients.Select((c, i) => Task.Run(async () =>
        {
            // Seeded by the client's index, so a client draws the same sequence against both
            // servers and in each round.
            var rng = new Random(i);
            // Spreads the clients over the 100 ms period; without it they would all send in the
            // same instant. The random starting tick likewise spreads their sounds and chat lines.
            await Task.Delay(rng.Next(100));
            using var timer = new PeriodicTimer(TimeSpan.FromMilliseconds(100));
            int tick = rng.Next(10);
            try
            {
                // Only the wait for a tick is cancelled at the end. Sends take no token, so a
                // message that was started is completed and counted.
                while (await timer.WaitForNextTickAsync(stop.Token))
                {
                    var frame = new PlayerFrame((short)rng.Next(-1000, 1000), 0, (short)rng.Next(-1000, 1000), (byte)rng.Next(256), 0, 0);
                    await c.SendAsync(frame.Encode());
                    Interlocked.Increment(ref sent);
                    ++tick;
                    // At ten ticks a second, the remainders set the rates: every 10th tick is one
                    // a second, every 20th one in two seconds, every 2nd five a second. The
                    // offsets 5 and 3 keep chat off the ticks of sounds, and life messages off
                    // those of bot frames.
                    if (tick % 10 == 0)
                    {
                        await c.SendAsync(BenchClient.TimedSound(Stopwatch.GetTimestamp()));
                        Interlocked.Increment(ref sent);
                        c.SoundsSent++;
                    }
                    if (tick % 20 == 5)
                    {
                        await c.SendAsync(RoomActionMessages.Chat(0, "b" + i, "hello from " + i, "n", "", "#FFFFFF"));
                        Interlocked.Increment(ref sent);
                        c.ChatsSent++;
                    }
                    if (i % 10 == 0 && tick % 2 == 0)
                    {
                        // Adding the client's index keeps the bot numbers distinct between
                        // clients.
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
        // Time, CPU and memory are read before the wait for late messages, so that the idle tail
        // does not dilute the CPU figure.
        double elapsed = wall.Elapsed.TotalSeconds;
        double cpu = server.CpuSeconds() - cpuBefore;
        long rss = server.RssBytes();
        // what is still on its way arrives
        await Task.Delay(1500);
        // Read after the wait, so messages still under way when sending stopped are counted as
        // received, not lost.
        long received = clients.Sum(c => Interlocked.Read(ref c.Received)) - receivedBefore;
        var lat = clients.SelectMany(c => { lock (c.LatenciesMs) return c.LatenciesMs.ToArray(); }).Order().ToArray();
        // the game server sends chat to the whole room, the sender included; the bare relay to the others; a sound goes to the others
        long chatGot = clients.Sum(c => Interlocked.Read(ref c.ChatReceived)), soundGot = clients.Sum(c => Interlocked.Read(ref c.SoundsReceived));
        long chatWant = 0, soundWant = 0;
        foreach (var room in clients.GroupBy(c => c.Room))
        {
            int size = room.Count();
            // If 50 clients in a room send 4 lines each, that is 200 lines: 10000 deliveries from
            // the game server and 9800 from the relay.
            chatWant += room.Sum(c => (long)c.ChatsSent) * (server.Kind == ServerKind.Game ? size : size - 1);
            soundWant += room.Sum(c => (long)c.SoundsSent) * (size - 1);
        }
        // Picks from the sorted samples by position: of 1000, q = 0.99 takes index 990. For q = 1
        // the index would be one past the end, so it is capped and gives the maximum. No samples
        // give NaN.
        double P(double q) => lat.Length == 0 ? double.NaN : lat[Math.Min(lat.Length - 1, (int)(q * lat.Length))];
        foreach (var c in clients)
        {
            // Aborting breaks off the pending receive, which lets the receive loops end; they are
            // awaited below and swallow the resulting exception.
            try { c.Ws.Abort(); } catch (ObjectDisposedException) { }
            c.Ws.Dispose();
        }
        await Task.WhenAll(loops);
        // CPU is relative to one core, so 12 CPU seconds in an 8 second run is 150%.
        return new LoadResult(P(0.50), P(0.99), P(1), lat.Length, sent / elapsed, received / elapsed, cpu / elapsed * 100, rss / 1048576.0,
            chatGot, chatWant, soundGot, soundWant);
    }
}

static class Memory
{
    /// <summary>
    /// Runs two rounds of connecting, holding and dropping against one process, so the second shows
    /// what a process that has already served clients needs. A last wait then compares the size it
    /// settles at with the fresh one.
    /// </summary>
    public static async Task RunAsync(BenchServer server, int count, bool probe)
    {
        await Task.Delay(2000);
        long fresh = server.RssBytes();
        var held = new List<double>();
        var window = new List<(double Low, double High)>();
        for (int round = 1; round <= 2; round++)
        {
            // Read anew in each round, so growth left over from the first is not charged to the
            // second. It also comes before the probe, whose full collection can change the
            // resident size.
            long before = server.RssBytes();
            var splitBefore = probe ? await server.ProbeAsync() : null;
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
            // the bare relay would fan every hello out to all the others, so its clients stay silent
            for (int i = 0; i < clients.Count && server.Kind == ServerKind.Game; i++)
            {
                string account = "and_idle" + i.ToString(CultureInfo.InvariantCulture);
                // The account and session answer are built as in the load run; the padding of 11
                // digits after "IDLE" gives the same 15 characters as 10 digits after "BENCH".
                await clients[i].SendAsync(SessionMessages.Hello(account, "i", "bench"));
                await clients[i].SendAsync(SessionMessages.SessionAnswer(account, "IDLE" + i.ToString("D11", CultureInfo.InvariantCulture)));
            }
            double cpuBefore = server.CpuSeconds();
            await Task.Delay(3000);
            double cpu = (server.CpuSeconds() - cpuBefore) / 3.0;
            long after = server.RssBytes();
            int open = clients.Count(c => c.Ws.State == WebSocketState.Open);
            // Growth in KB for each connection asked for: 100 MB over 5000 connections is 20.5 KB.
            double perConnection = (after - before) / (double)count / 1024;
            held.Add(perConnection);
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"{server.Name,-17} round {round}: {open} of {count} connections open; RSS {before / 1048576.0:F0} MB -> {after / 1048576.0:F0} MB " +
                $"({perConnection:F1} KB per connection); CPU {cpu * 100:F0}% of a core while held"));
            // the collector's garbage comes and goes while they are held: the range over the next seconds
            double low = perConnection, high = perConnection;
            for (int k = 0; k < 10; k++)
            {
                await Task.Delay(1000);
                double now = (server.RssBytes() - before) / (double)count / 1024;
                low = Math.Min(low, now);
                high = Math.Max(high, now);
            }
            window.Add((low, high));
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"{server.Name,-17} round {round}: held 10 s more: {low:F1} to {high:F1} KB per connection"));
            // The probe forces a full collection, so it comes after the ten seconds of readings,
            // which are meant to show the size without one. Nothing is printed if either probe
            // went unanswered.
            if (splitBefore != null && await server.ProbeAsync() is { } splitHeld)
                Console.WriteLine($"{server.Name,-17} round {round}: after a full collection, per connection: {splitHeld.PerConnection(splitBefore, count)}");
            foreach (var c in clients)
            {
                try { c.Ws.Abort(); } catch (ObjectDisposedException) { }
                c.Ws.Dispose();
            }
            await Task.WhenAll(loops);
            await Task.Delay(2000);
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"{server.Name,-17} round {round}: dropped, RSS {server.RssBytes() / 1048576.0:F0} MB"));
        }
        // the server compacts once its connections have gone, and again once the threads that served them
        // have retired; wait for both, then for the size to settle
        int second = (int)(GameServer.Transport.MemoryCompactor.Settle + GameServer.Transport.MemoryCompactor.Again).TotalSeconds + 3;
        long settled = server.RssBytes();
        for (int i = 0; i < second + 30; i++)
        {
            await Task.Delay(1000);
            long now = server.RssBytes();
            // Ends at the first pair of readings, a second apart, that differ by less than 1 MB,
            // but not before both compactions are due. If the size never settles, the loop stops
            // after second + 30 passes and the last reading is used.
            if (i >= second && Math.Abs(now - settled) < 1 << 20) break;
            settled = now;
        }
        // Reads both entries of held and the first of window, so the loop above must run at least
        // two rounds.
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"{server.Name,-17}: fresh {fresh / 1048576.0:F0} MB, held {held[0]:F1} KB per connection on the fresh process " +
            $"({window[0].Low:F1} to {window[0].High:F1} KB over the next 10 s; {held[1]:F1} KB in the second round), " +
            $"after two rounds dropped {settled / 1048576.0:F0} MB, " +
            $"ratio to fresh {settled / (double)fresh:F2}"));
    }
}

/// <summary>One answer of the server's memory probe: bytes by key.</summary>
sealed class MemorySplit
{
    private readonly Dictionary<string, long> _values = new(StringComparer.Ordinal);

    /// <summary>
    /// Skips the leading word and takes key=value fields: "MEMORY threads=12 gen0=4096" gives two
    /// entries. Fields without a key or an equals sign are passed over, a repeated key keeps its
    /// last value, and a value that is not an integer throws.
    /// </summary>
    public static MemorySplit Parse(string line)
    {
        var split = new MemorySplit();
        foreach (var field in line.Split(' ', StringSplitOptions.RemoveEmptyEntries).Skip(1))
        {
            int eq = field.IndexOf('=');
            if (eq > 0) split._values[field[..eq]] = long.Parse(field[(eq + 1)..], CultureInfo.InvariantCulture);
        }
        return split;
    }

    /// <summary>
    /// A key the server did not report reads as 0, so its difference prints as 0.0 instead of
    /// failing.
    /// </summary>
    public long this[string key] => _values.GetValueOrDefault(key);

    /// <summary>What the held connections added, each: resident size, managed live and committed, native in use and free.</summary>
    public string PerConnection(MemorySplit before, int count)
    {
        // Growth since the earlier probe, shared among the connections: 10240000 bytes over 5000
        // is 2.0 KB. It is negative when the figure shrank.
        string Kb(string key) => ((this[key] - before[key]) / 1024.0 / count).ToString("F1", CultureInfo.InvariantCulture);
        // Thread counts are printed as totals before and after, not per connection. A negative
        // poolBlocksOut leaves out the part about pool buffers.
        return $"resident before the collection: managed {Kb("residentManaged")} KB, native and stacks {Kb("residentNative")} KB; " +
            $"after it: managed {Kb("residentManagedAfterGc")} KB, native {Kb("residentNativeAfterGc")} KB; " +
            $"RSS {Kb("rssAfterGc")} KB, {Kb("rssAfterTrim")} KB once the native allocator's free pages are handed back (managed live {Kb("managedLive")}, managed committed {Kb("managedCommitted")}, of which free within the generations {Kb("managedFragmented")}; " +
            $"generations 0-4 {Kb("gen0")}, {Kb("gen1")}, {Kb("gen2")}, {Kb("gen3")}, {Kb("gen4")}; " +
            $"native in use {Kb("nativeInUse")}, native free {Kb("nativeFree")}); threads {before["threads"]} -> {this["threads"]}" +
            (this["poolBlocksOut"] >= 0 ? $"; buffers out of the pool {(this["poolBlocksOut"] - before["poolBlocksOut"]) / (double)count:F2} a connection" : "");
    }
}

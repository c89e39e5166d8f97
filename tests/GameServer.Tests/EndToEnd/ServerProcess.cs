using System.Diagnostics;

namespace GameServer.Tests.EndToEnd;

/// <summary>
/// The built server as its own process on a loopback port, on SQLite in its data folder or on a
/// PostgreSQL database (the connection string goes in by the environment, as an operator gives it).
/// </summary>
public sealed class ServerProcess : IDisposable
{
    private readonly Process _process;
    public int Port { get; }
    public string DataDir { get; }
    public string Address => $"wss://127.0.0.1:{Port}/";
    public string Pin { get; private set; } = "";
    /// <summary>The public certificate the server wrote for clients to pin.</summary>
    public string CertificateFile => Path.Combine(DataDir, global::GameServer.Transport.CertificateStore.PublicFile);

    private ServerProcess(Process process, int port, string data)
    {
        _process = process;
        Port = port;
        DataDir = data;
    }

    public static async Task<ServerProcess> StartAsync(string data, string? postgres = null, IReadOnlyDictionary<string, string>? settings = null)
    {
        int port = ChildServer.FreePort();
        var environment = new Dictionary<string, string>(settings ?? new Dictionary<string, string>());
        if (postgres != null)
        {
            environment["GameServer__Database"] = "postgres";
            environment["GameServer__PostgresConnection"] = postgres;
        }
        var server = new ServerProcess(ChildServer.Start(port, data, environment), port, data);
        server.Pin = await ChildServer.WaitReady(port, data);
        return server;
    }

    /// <summary>SIGKILL: no shutdown of any kind, whatever was in flight stays as it was.</summary>
    public void Kill()
    {
        _process.Kill(entireProcessTree: true);
        _process.WaitForExit();
    }

    public Task<ProtocolPeer> ConnectAsync() => ProtocolPeer.ConnectAsync(Address, Pin);

    public void Dispose()
    {
        if (!_process.HasExited) Kill();
        _process.Dispose();
    }
}

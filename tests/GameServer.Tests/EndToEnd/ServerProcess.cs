using System.Diagnostics;
using System.Net;
using System.Net.Sockets;
using System.Security.Cryptography;
using System.Security.Cryptography.X509Certificates;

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

    private ServerProcess(Process process, int port, string data)
    {
        _process = process;
        Port = port;
        DataDir = data;
    }

    public static async Task<ServerProcess> StartAsync(string data, string? postgres = null, int port = 0)
    {
        if (port == 0) port = FreePort();
        var info = new ProcessStartInfo("dotnet")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        string dll = typeof(ServerHost).Assembly.Location;
        foreach (var a in new[] { dll, "--port", port.ToString(System.Globalization.CultureInfo.InvariantCulture), "--bind", "127.0.0.1", "--data", data })
            info.ArgumentList.Add(a);
        if (postgres != null)
        {
            info.Environment["GameServer__Database"] = "postgres";
            info.Environment["GameServer__PostgresConnection"] = postgres;
        }
        var p = Process.Start(info)!;
        p.OutputDataReceived += (_, _) => { };
        p.ErrorDataReceived += (_, _) => { };
        p.BeginOutputReadLine();
        p.BeginErrorReadLine();
        var server = new ServerProcess(p, port, data);
        server.Pin = await server.WaitReady();
        return server;
    }

    /// <summary>SIGKILL: no shutdown of any kind, whatever was in flight stays as it was.</summary>
    public void Kill()
    {
        _process.Kill(entireProcessTree: true);
        _process.WaitForExit();
    }

    public Task<ProtocolPeer> ConnectAsync() => ProtocolPeer.ConnectAsync(Address, Pin);

    public static int FreePort()
    {
        var l = new TcpListener(IPAddress.Loopback, 0);
        l.Start();
        int port = ((IPEndPoint)l.LocalEndpoint).Port;
        l.Stop();
        return port;
    }

    /// <summary>Waits until the process listens; its certificate's pin.</summary>
    private async Task<string> WaitReady()
    {
        string certFile = Path.Combine(DataDir, global::GameServer.Transport.CertificateStore.PublicFile);
        var until = DateTime.UtcNow.AddSeconds(30);
        while (DateTime.UtcNow < until && !_process.HasExited)
        {
            try
            {
                if (File.Exists(certFile))
                {
                    using var tcp = new TcpClient();
                    await tcp.ConnectAsync(IPAddress.Loopback, Port);
                    using var cert = X509CertificateLoader.LoadCertificateFromFile(certFile);
                    return Convert.ToHexString(SHA256.HashData(cert.RawData));
                }
            }
            catch (SocketException) { }
            catch (CryptographicException) { }
            await Task.Delay(100);
        }
        throw new TimeoutException(_process.HasExited ? $"the server process exited with {_process.ExitCode}" : "the server process did not start");
    }

    public void Dispose()
    {
        if (!_process.HasExited) Kill();
        _process.Dispose();
    }
}

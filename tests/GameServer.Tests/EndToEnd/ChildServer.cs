/*
 * Runs the server assembly as a separate dotnet process, so that a test can kill it without ending
 * itself. A caller takes a port from FreePort, passes it with a data folder to Start, then awaits
 * WaitReady, whose result is the certificate pin a client needs to connect. Count and Text query
 * the database in that same folder through short read-only connections, whether the process is
 * running or already gone.
 */
using System.Diagnostics;
using System.Net;
using System.Net.Sockets;
using System.Security.Cryptography;
using System.Security.Cryptography.X509Certificates;
using GameServer.Storage;
using Microsoft.Data.Sqlite;

namespace GameServer.Tests.EndToEnd;

/// <summary>The server as its own process (to be killed), and reads of its store beside it.</summary>
public static class ChildServer
{
    /// <summary>One number read from the store beside the running server.</summary>
    public static long Count(string data, string sql)
    {
        using var db = Open(data);
        using var c = db.CreateCommand();
        c.CommandText = sql;
        // SQLite integers arrive as long, so the query must yield a row with an integer in its
        // first column, as COUNT(*) does.
        return (long)c.ExecuteScalar()!;
    }

    /// <summary>
    /// Gives an empty string when there is no row, or when the first value is null or not text.
    /// </summary>
    public static string Text(string data, string sql)
    {
        using var db = Open(data);
        using var c = db.CreateCommand();
        c.CommandText = sql;
        return c.ExecuteScalar() is string s ? s : "";
    }

    /// <summary>
    /// Read-only mode keeps a test from creating or changing the store, and without pooling the
    /// file is released as soon as the caller disposes the connection.
    /// </summary>
    private static SqliteConnection Open(string data)
    {
        var db = new SqliteConnection(new SqliteConnectionStringBuilder
        {
            DataSource = Path.Combine(data, SqliteStorage.FileName), Mode = SqliteOpenMode.ReadOnly, Pooling = false,
        }.ToString());
        db.Open();
        return db;
    }

    /// <summary>
    /// What a send or receive throws once the server process is gone: the socket's own error, the pipe's,
    /// or a cancellation when the receive side has already aborted the socket.
    /// </summary>
    public static bool IsLostConnection(Exception e) =>
        e is System.Net.WebSockets.WebSocketException or IOException or ObjectDisposedException or OperationCanceledException;

    /// <summary>
    /// Port 0 lets the system pick an unused port; the listener is stopped before returning so that
    /// the child can bind it.
    /// </summary>
    public static int FreePort()
    {
        var l = new TcpListener(IPAddress.Loopback, 0);
        l.Start();
        int port = ((IPEndPoint)l.LocalEndpoint).Port;
        l.Stop();
        return port;
    }

    public static Process Start(int port, string data, IReadOnlyDictionary<string, string>? environment = null)
    {
        string dll = typeof(ServerHost).Assembly.Location;
        var info = new ProcessStartInfo("dotnet")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        // Added on top of the inherited environment; a key that already exists is overwritten.
        foreach (var (key, value) in environment ?? new Dictionary<string, string>()) info.Environment[key] = value;
        foreach (var a in new[] { dll, "--port", port.ToString(System.Globalization.CultureInfo.InvariantCulture), "--bind", "127.0.0.1", "--data", data })
            info.ArgumentList.Add(a);
        var p = Process.Start(info)!;
        // The output is discarded but must be read: a full redirected pipe would block the child
        // on its next write.
        p.OutputDataReceived += (_, _) => { };
        p.ErrorDataReceived += (_, _) => { };
        p.BeginOutputReadLine();
        p.BeginErrorReadLine();
        return p;
    }

    /// <summary>Waits until the child listens; returns its certificate's pin.</summary>
    public static async Task<string> WaitReady(int port, string data)
    {
        string certFile = Path.Combine(data, global::GameServer.Transport.CertificateStore.PublicFile);
        var until = DateTime.UtcNow.AddSeconds(30);
        while (DateTime.UtcNow < until)
        {
            try
            {
                // Both the certificate file and an accepted connection are required. A refused
                // connection or a certificate that cannot be parsed yet leads to another try after
                // 100 ms, until 30 seconds have passed.
                if (File.Exists(certFile))
                {
                    using var tcp = new TcpClient();
                    await tcp.ConnectAsync(IPAddress.Loopback, port);
                    using var cert = X509CertificateLoader.LoadCertificateFromFile(certFile);
                    // The pin is the SHA-256 of the whole encoded certificate, as uppercase hex.
                    return Convert.ToHexString(SHA256.HashData(cert.RawData));
                }
            }
            catch (SocketException) { }
            catch (CryptographicException) { }
            await Task.Delay(100);
        }
        throw new TimeoutException("the server process did not start");
    }
}

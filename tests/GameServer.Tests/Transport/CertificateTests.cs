/*
 * Tests how the server takes its TLS certificate from a file, and that a TLS stream keeps working
 * after its buffers are released. The certificate tests write a file into a folder of their own,
 * then either load it in process and read the warnings from a list logger, or start the built
 * server as a child process and judge its exit code and output. The buffer test uses no files: it
 * joins a client and a server stream over loopback, shakes hands, releases, then sends bytes both
 * ways.
 */
using System.Diagnostics;
using System.Security.Cryptography.X509Certificates;
using GameServer.Transport;
using Microsoft.Extensions.Logging;

namespace GameServer.Tests.Transport;

/// <summary>A logger that keeps what it is told.</summary>
internal sealed class ListLogger : ILogger
{
    public List<(LogLevel Level, string Text)> Lines { get; } = new();
    public IDisposable? BeginScope<TState>(TState state) where TState : notnull => null;
    public bool IsEnabled(LogLevel logLevel) => true;

    /// <summary>
    /// The formatter runs at the call, so the list holds the finished text a reader of the log
    /// would see; the exception is kept only as far as the formatter writes it.
    /// </summary>
    public void Log<TState>(LogLevel logLevel, EventId eventId, TState state, Exception? exception, Func<TState, Exception?, string> formatter) =>
        Lines.Add((logLevel, formatter(state, exception)));
}

public sealed class CertificateTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance for each case, so each row gets a folder of its own and no
    /// certificate is left over from another.
    /// </summary>
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "he-cert-tests", Guid.NewGuid().ToString("N"));

    public CertificateTests() => Directory.CreateDirectory(_dir);

    public void Dispose()
    {
        // A folder that is already gone or still busy raises an IOException, which must not turn a
        // passed test into a failed one.
        try { Directory.Delete(_dir, true); } catch (IOException) { }
    }

    [Theory]
    [InlineData(UnixFileMode.UserRead | UnixFileMode.UserWrite, false)]
    [InlineData(UnixFileMode.UserRead, false)]
    [InlineData(UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.GroupRead, true)]
    [InlineData(UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.GroupRead | UnixFileMode.OtherRead, true)]
    public void A_certificate_file_that_others_can_read_is_used_with_a_warning_that_says_how_to_close_it(UnixFileMode mode, bool warned)
    {
        if (OperatingSystem.IsWindows()) return;
        string file = Path.Combine(_dir, "given.pfx");
        using (var made = CertificateStore.CreateSelfSigned(["localhost"], TimeSpan.FromHours(1)))
            File.WriteAllBytes(file, made.Export(X509ContentType.Pkcs12));
        // Set after the write, since the row with UserRead alone would not let the file be
        // written.
        File.SetUnixFileMode(file, mode);
        var log = new ListLogger();

        using var cert = CertificateStore.Load(new ServerOptions { CertificatePath = file }, _dir, log);

        Assert.True(cert.HasPrivateKey);
        var warnings = log.Lines.Where(l => l.Level == LogLevel.Warning).Select(l => l.Text).ToList();
        if (!warned)
        {
            Assert.Empty(warnings);
            return;
        }
        var warning = Assert.Single(warnings);
        Assert.Contains(file, warning);
        Assert.Contains("chmod 600", warning);
    }

    /// <summary>
    /// Runs the real server on a port the system picks and returns its exit code with both outputs
    /// joined; -1 means it had to be killed.
    /// </summary>
    private static (int Code, string Out) Serve(string data, params string[] args)
    {
        var psi = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true };
        psi.ArgumentList.Add(Path.Combine(AppContext.BaseDirectory, "GameServer.dll"));
        foreach (var a in new[] { "--port", "0", "--bind", "127.0.0.1", "--data", data }.Concat(args)) psi.ArgumentList.Add(a);
        using var p = Process.Start(psi)!;
        // Both pipes are drained while the process runs: one left unread could fill up and block
        // the child, which would then never exit.
        var output = p.StandardOutput.ReadToEndAsync();
        var error = p.StandardError.ReadToEndAsync();
        // A server that accepted the damaged file would keep on serving, so after 30 seconds it is
        // ended with its children, and the -1 fails the check for exit code 1.
        if (!p.WaitForExit(30_000))
        {
            p.Kill(true);
            return (-1, "still running");
        }
        return (p.ExitCode, output.Result + error.Result);
    }

    [Theory]
    [InlineData("server.pfx cut short", "delete it")]
    [InlineData("--cert of a file that is no certificate", "PKCS#12")]
    public void A_damaged_certificate_stops_the_start_with_the_file_and_what_to_do(string what, string advice)
    {
        string file;
        string[] args = [];
        if (what.StartsWith("server.pfx", StringComparison.Ordinal))
        {
            // This is the name the store looks for in its data folder, so the server finds the
            // file without a --cert argument.
            file = Path.Combine(_dir, CertificateStore.KeyFile);
            using var made = CertificateStore.CreateSelfSigned(["localhost"], TimeSpan.FromHours(1));
            // The first 200 bytes begin like a real PKCS#12 file but break off, unlike the other
            // case, whose content is plain text throughout.
            File.WriteAllBytes(file, made.Export(X509ContentType.Pkcs12)[..200]);
        }
        else
        {
            file = Path.Combine(_dir, "given.pfx");
            File.WriteAllText(file, "not a certificate");
            args = ["--cert", file];
        }

        var (code, output) = Serve(_dir, args);

        // A failed start ends with 1, apart from the 2 that a refused command line gives.
        Assert.Equal(1, code);
        Assert.Contains("cannot start: ", output);
        Assert.Contains(file, output);
        Assert.Contains(advice, output);
    }
}

public class TlsBuffersTests
{
    /// <summary>
    /// The release reaches into the runtime's TLS stream; a runtime that changes its inside makes it a
    /// quiet no-op, which this shows on Linux, where it matters.
    /// </summary>
    [Fact]
    public async Task A_servers_tls_stream_lets_openssl_free_its_buffers_and_still_carries_data()
    {
        if (!OperatingSystem.IsLinux()) return;
        using var cert = CertificateStore.CreateSelfSigned(["localhost"], TimeSpan.FromHours(1));
        var listener = new System.Net.Sockets.TcpListener(System.Net.IPAddress.Loopback, 0);
        listener.Start();
        using var tcp = new System.Net.Sockets.TcpClient();
        var connect = tcp.ConnectAsync(System.Net.IPAddress.Loopback, ((System.Net.IPEndPoint)listener.LocalEndpoint).Port);
        using var accepted = await listener.AcceptTcpClientAsync();
        await connect;
        listener.Stop();
        using var server = new System.Net.Security.SslStream(accepted.GetStream());
        // A self-signed certificate has no chain to a system root, so the client accepts it by its
        // SHA-256 hash as the pin.
        using var client = new System.Net.Security.SslStream(tcp.GetStream(), false, (_, c, _, e) => Game.ServerTrust.Accept(c, e,
            Convert.ToHexString(System.Security.Cryptography.SHA256.HashData(cert.RawData))));
        // Each side waits for the other's handshake messages, so both must be started before
        // either is awaited.
        await Task.WhenAll(server.AuthenticateAsServerAsync(cert), client.AuthenticateAsClientAsync("localhost"));

        // Released only after the handshake; the three bytes sent there and back then show that
        // both directions still work.
        Assert.True(TlsBuffers.Release(server));

        var got = new byte[3];
        await client.WriteAsync(new byte[] { 1, 2, 3 });
        await server.ReadExactlyAsync(got);
        await server.WriteAsync(got);
        await client.ReadExactlyAsync(got);
        Assert.Equal(new byte[] { 1, 2, 3 }, got);
    }
}

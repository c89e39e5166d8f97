/*
 * Starts the built server as a child process on settings it cannot start with and checks how that
 * process ends: exit code 1 and one "cannot start: " line on standard error that names the cause.
 * The theory varies the database engine and connection string, while the fact occupies a loopback
 * port with its own listener and passes that port on. Both collect the two output streams while
 * they wait, and both remove the data folder afterwards.
 */
using System.Diagnostics;

namespace GameServer.Tests.EndToEnd;

/// <summary>The server started on a setting it cannot use (a PostgreSQL setting, a port already held): one line saying why, a failing exit code, no password shown.</summary>
public class StorageSettingsTests
{
    /// <summary>
    /// Goes into the connection strings as the password, so finding it anywhere in the output means
    /// the server echoed the setting.
    /// </summary>
    private const string Secret = "Sw0rdfish-not-for-logs";

    /// <summary>
    /// Each row holds the engine, the connection string (null for none given) and the text the
    /// error line must contain.
    /// </summary>
    public static TheoryData<string, string?, string> Cases => new()
    {
        { "postgres", null, "needs a connection string in GameServer__PostgresConnection" },
        { "postgres", $"Hots=127.0.0.1;Password={Secret}", "the PostgreSQL connection string is not valid" },
        { "postgres", $"Password={Secret};Username=x", "names no Host" },
        // nothing listens on port 1
        { "postgres", $"Host=127.0.0.1;Port=1;Username=x;Password={Secret};Timeout=5", "cannot use the PostgreSQL database 127.0.0.1:1/x" },
        { "mysql", null, "unknown database 'mysql'" },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public async Task A_database_setting_that_cannot_be_used_stops_the_start_with_one_line_and_no_secret(string engine, string? connection, string expected)
    {
        string data = Path.Combine(Path.GetTempPath(), "he-server-settings", Guid.NewGuid().ToString("N"));
        var info = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var a in new[] { typeof(ServerHost).Assembly.Location, "--db", engine, "--port", "0", "--bind", "127.0.0.1", "--data", data })
            info.ArgumentList.Add(a);
        // Set for every row, so a value inherited from the test run's own environment cannot reach
        // the child.
        info.Environment["GameServer__PostgresConnection"] = connection ?? "";
        try
        {
            using var p = Process.Start(info)!;
            // Both reads start before the wait: a child blocked on a full pipe would never exit.
            var output = p.StandardOutput.ReadToEndAsync();
            var errors = p.StandardError.ReadToEndAsync();
            using var wait = new CancellationTokenSource(TimeSpan.FromSeconds(60));
            await p.WaitForExitAsync(wait.Token);
            string err = await errors, all = await output + err;
            Assert.Equal(1, p.ExitCode);
            // Blank lines are dropped first, so this demands that standard error holds nothing but
            // the one message.
            var line = Assert.Single(err.Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries));
            Assert.StartsWith("cannot start: ", line, StringComparison.Ordinal);
            Assert.Contains(expected, line, StringComparison.Ordinal);
            Assert.DoesNotContain(Secret, all, StringComparison.Ordinal);
            Assert.DoesNotContain("Now listening", all, StringComparison.Ordinal);
        }
        finally
        {
            try { Directory.Delete(data, true); } catch (IOException) { }
        }
    }

    [Fact]
    public async Task A_port_another_process_holds_stops_the_start_with_one_line_naming_the_port()
    {
        // Port 0 lets the system pick a free port. The listener lives until the test ends, so the
        // child's bind to the same address must fail.
        using var holder = new System.Net.Sockets.TcpListener(System.Net.IPAddress.Loopback, 0);
        holder.Start();
        int port = ((System.Net.IPEndPoint)holder.LocalEndpoint).Port;
        string data = Path.Combine(Path.GetTempPath(), "he-server-settings", Guid.NewGuid().ToString("N"));
        var info = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var a in new[] { typeof(ServerHost).Assembly.Location, "--port", port.ToString(System.Globalization.CultureInfo.InvariantCulture), "--bind", "127.0.0.1", "--data", data })
            info.ArgumentList.Add(a);
        try
        {
            using var p = Process.Start(info)!;
            var output = p.StandardOutput.ReadToEndAsync();
            var errors = p.StandardError.ReadToEndAsync();
            using var wait = new CancellationTokenSource(TimeSpan.FromSeconds(60));
            await p.WaitForExitAsync(wait.Token);
            string err = await errors;
            await output;
            Assert.Equal(1, p.ExitCode);
            // Looser than the theory: other lines may appear on standard error, but just one may
            // start this way.
            var line = Assert.Single(err.Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries), l => l.StartsWith("cannot start: ", StringComparison.Ordinal));
            Assert.Contains("port " + port.ToString(System.Globalization.CultureInfo.InvariantCulture), line, StringComparison.Ordinal);
            // .NET stack trace frames begin with this text, so the failure must not surface as an
            // exception dump.
            Assert.DoesNotContain("   at ", err, StringComparison.Ordinal);
        }
        finally
        {
            try { Directory.Delete(data, true); } catch (IOException) { }
        }
    }
}

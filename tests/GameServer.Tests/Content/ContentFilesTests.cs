/*
 * Starts a live server for each test case and asks it for content paths over TLS, checking which
 * are served and which refused. InitializeAsync starts the server, then lays out an icon, a hidden
 * file and links in its content folder, and a secret in a folder elsewhere. The tests send their
 * requests through Raw, which cuts the answer into status, head and body at the first blank line
 * that IndexOf finds.
 */
using System.Net.Security;
using System.Net.Sockets;
using System.Text;
using GameServer.Tests.EndToEnd;

namespace GameServer.Tests.Content;

/// <summary>
/// The content folder over HTTPS beside the WebSocket: its files are served as they are, and no
/// request reaches a file outside it. The folder is the default one inside the data folder, so a path
/// that escaped would find the server's own key (server.pfx) one level up.
/// </summary>
public sealed class ContentFilesTests : IAsyncLifetime
{
    /// <summary>
    /// Bodies are compared with these bytes one for one, and their count is the Content-Length that
    /// HEAD must report.
    /// </summary>
    private static readonly byte[] Icon = [0x89, (byte)'P', (byte)'N', (byte)'G', 1, 2, 3, 4];
    /// <summary>
    /// The GUID gives each test case a folder of its own, so cases cannot delete each other's
    /// files.
    /// </summary>
    private readonly string _outside = Path.Combine(Path.GetTempPath(), "he-content-outside", Guid.NewGuid().ToString("N"));
    private LiveServer _server = null!;
    /// <summary>
    /// Usable only once InitializeAsync has set _server, since the path comes from its data folder.
    /// </summary>
    private string Content => Path.Combine(_server.DataDir, "content");

    public async Task InitializeAsync()
    {
        _server = await new LiveServer().StartAsync();
        Directory.CreateDirectory(Path.Combine(Content, "icons"));
        File.WriteAllBytes(Path.Combine(Content, "icons", "apple.png"), Icon);
        // The refusal test searches each answer for this word, so it must stay the same here, in
        // secret.txt and in that check.
        File.WriteAllText(Path.Combine(Content, ".hidden"), "SECRET");
        Directory.CreateDirectory(_outside);
        File.WriteAllText(Path.Combine(_outside, "secret.txt"), "SECRET");
        // On Windows no links are made, so the link paths in Refused simply name missing files
        // there.
        if (!OperatingSystem.IsWindows())
        {
            // links that lead out (a folder, a file, a link to a link) and one that stays inside
            Directory.CreateSymbolicLink(Path.Combine(Content, "out"), _outside);
            // The name ends like a picture but the target is the key file, so judging by the
            // extension alone would let it through.
            File.CreateSymbolicLink(Path.Combine(Content, "key.png"), Path.Combine(_server.DataDir, "server.pfx"));
            // Following this one step lands on "out", still inside the folder by its path; only
            // the final target shows that it leads away.
            File.CreateSymbolicLink(Path.Combine(Content, "hop"), Path.Combine(Content, "out"));
            Directory.CreateSymbolicLink(Path.Combine(Content, "pictures"), Path.Combine(Content, "icons"));
        }
    }

    public async Task DisposeAsync()
    {
        await _server.DisposeAsync();
        // A folder that is already missing raises DirectoryNotFoundException, which is an
        // IOException, so cleaning up does not fail the test.
        try { Directory.Delete(_outside, true); } catch (IOException) { }
    }

    /// <summary>Sends the request line exactly as written (no client tidies the path) and reads status and body.</summary>
    private async Task<(int Status, byte[] Body, string Head)> Raw(string target, string method = "GET")
    {
        using var tcp = new TcpClient();
        await tcp.ConnectAsync("127.0.0.1", _server.Port);
        await using var tls = new SslStream(tcp.GetStream(), false, (_, cert, _, errors) => Game.ServerTrust.Accept(cert, errors, _server.Thumbprint));
        await tls.AuthenticateAsClientAsync("localhost");
        // "Connection: close" asks the server to end the stream after its answer; the copy below
        // reads until that end and would otherwise keep waiting.
        await tls.WriteAsync(Encoding.ASCII.GetBytes($"{method} {target} HTTP/1.1\r\nHost: localhost\r\nConnection: close\r\n\r\n"));
        using var all = new MemoryStream();
        // If the connection breaks off instead of closing cleanly, the bytes read so far are kept
        // and judged.
        try { await tls.CopyToAsync(all); }
        catch (IOException) { }
        var bytes = all.ToArray();
        int split = IndexOf(bytes, "\r\n\r\n"u8.ToArray());
        // Without a blank line the whole answer counts as head and the body is empty.
        string head = Encoding.ASCII.GetString(bytes, 0, split < 0 ? bytes.Length : split);
        // The status is the second word of the first line: "HTTP/1.1 404 Not Found" gives 404. An
        // empty answer has no second word, so it throws and fails the test.
        int status = int.Parse(head.Split(' ')[1], System.Globalization.CultureInfo.InvariantCulture);
        return (status, split < 0 ? [] : bytes[(split + 4)..], head);
    }

    private static int IndexOf(byte[] data, byte[] what)
    {
        // The bound includes the last place where the pattern still fits: 4 bytes in 10 are tried
        // at 0 to 6. Data shorter than the pattern gives -1.
        for (int i = 0; i + what.Length <= data.Length; i++)
            if (data.AsSpan(i, what.Length).SequenceEqual(what)) return i;
        return -1;
    }

    [Fact]
    public async Task A_file_of_the_folder_is_served_as_it_is_over_the_same_port_as_the_WebSocket()
    {
        var (status, body, head) = await Raw("/content/icons/apple.png");
        Assert.Equal(200, status);
        Assert.Equal(Icon, body);
        Assert.Contains("Content-Type: image/png", head);
        Assert.Contains("X-Content-Type-Options: nosniff", head);

        // HEAD must announce the file's 8 bytes yet send none of them.
        var (headStatus, headBody, headHead) = await Raw("/content/icons/apple.png", "HEAD");
        Assert.Equal(200, headStatus);
        Assert.Empty(headBody);
        Assert.Contains("Content-Length: " + Icon.Length, headHead);

        Assert.Equal(405, (await Raw("/content/icons/apple.png", "PUT")).Status);
        Assert.Equal(405, (await Raw("/content/icons/apple.png", "DELETE")).Status);
        // a file put in while the server runs is served at once
        File.WriteAllBytes(Path.Combine(Content, "icons", "water.png"), Icon);
        Assert.Equal(200, (await Raw("/content/icons/water.png")).Status);
    }

    [Fact]
    public async Task A_link_that_stays_inside_the_folder_is_followed()
    {
        if (OperatingSystem.IsWindows()) return;
        var (status, body, _) = await Raw("/content/pictures/apple.png");
        Assert.Equal(200, status);
        Assert.Equal(Icon, body);
    }

    /// <summary>
    /// Covers plain and encoded steps upward, rooted paths, hidden, missing and linked files, and
    /// folders. "%252e" decodes once to "%2e" and only a second time to a dot, so it tells whether
    /// a path is decoded twice. A doubled slash leaves "/etc/passwd" after the prefix, and
    /// Path.Combine drops the base folder when the second part is rooted.
    /// </summary>
    public static TheoryData<string> Refused => new()
    {
        "/content/../server.pfx",
        "/content/icons/../../server.pfx",
        "/content/%2e%2e/server.pfx",
        "/content/%2E%2E/server.pfx",
        "/content/..%2fserver.pfx",
        "/content/icons%2f..%2f..%2fserver.pfx",
        "/content/%252e%252e/server.pfx",
        "/content/..%5cserver.pfx",
        "/content/..\\server.pfx",
        "/content//etc/passwd",
        "/content/%2fetc%2fpasswd",
        "/content/C:/Windows/win.ini",
        "/content/icons/apple.png%00.txt",
        "/content/.hidden",
        "/content/",
        "/content/icons",
        "/content/icons/",
        "/content/icons/missing.png",
        "/content/out/secret.txt",
        "/content/key.png",
        "/content/hop/secret.txt",
    };

    [Theory]
    [MemberData(nameof(Refused))]
    public async Task Paths_that_leave_the_folder_name_no_file_or_list_a_folder_are_refused(string target)
    {
        var (status, body, _) = await Raw(target);
        Assert.True(status is 404 or 400, $"{target} answered {status}");
        Assert.DoesNotContain("SECRET", Encoding.UTF8.GetString(body));
        // The icon's name would appear in a listing of its folder; an error text that repeats the
        // requested path would fail here too.
        Assert.DoesNotContain("apple.png", Encoding.UTF8.GetString(body));
        // The key file need not contain either word, so the length limit is what catches it being
        // sent.
        Assert.True(body.Length < 200, $"{target} answered {body.Length} bytes");
    }

    [Fact]
    public async Task Requests_outside_the_content_path_still_reach_the_game_server()
    {
        // The icon's path without the content prefix must get the game server's own refusal, not a
        // file or a 404.
        var (status, body, _) = await Raw("/icons/apple.png");
        Assert.Equal(400, status);
        Assert.Contains("secure WebSocket", Encoding.UTF8.GetString(body));
    }
}

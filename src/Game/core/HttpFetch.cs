using System.Net;
using System.Net.Http.Headers;

namespace Game;

/// <summary>
/// One web GET run off the main thread and polled by a routine each frame: progress, the bytes,
/// or an error text. The body is capped by its announced length and while it streams in. A server
/// certificate is trusted as the game server's is: by the system's roots or by the pinned certificate
/// (the content folder comes from the game server itself).
/// </summary>
public sealed class HttpFetch
{
    // read from the settings on the main thread at each start, checked on the handshake's thread
    private static volatile string _pin = "";

    private static readonly Lazy<HttpClient> Client = new(() =>
    {
        var handler = new SocketsHttpHandler { AutomaticDecompression = DecompressionMethods.None };
        handler.SslOptions.RemoteCertificateValidationCallback = (_, cert, _, errors) => ServerTrust.Accept(cert, errors, _pin);
        var c = new HttpClient(handler) { Timeout = TimeSpan.FromSeconds(30) };
        c.DefaultRequestHeaders.UserAgent.Add(new ProductInfoHeaderValue("HouseEscape", "1.0"));
        return c;
    });

    private long _received, _total = -1;
    private volatile bool _done;

    public string Url { get; }
    public bool IsDone => _done;
    /// <summary>0 to 1 while the length is known; 0 until then.</summary>
    public float Progress => _total > 0 ? Math.Clamp((float)Interlocked.Read(ref _received) / _total, 0f, 1f) : 0f;
    public byte[]? Bytes { get; private set; }
    public string? Error { get; private set; }
    /// <summary>The server's status code, 0 when none was received.</summary>
    public int StatusCode { get; private set; }
    /// <summary>A refusal that asking again will not change (a 4xx answer, a body above the cap).</summary>
    public bool Final { get; private set; }

    private HttpFetch(string url) => Url = url;

    /// <summary>Starts the GET; a text that is not an absolute http or https address fails at once.</summary>
    public static HttpFetch Start(string url, long maxBytes)
    {
        var f = new HttpFetch(url);
        _pin = ServerTrust.PinnedThumbprint();
        if (!IsWebAddress(url))
        {
            f.Fail("not an http or https address", final: true);
            return f;
        }
        _ = Task.Run(() => f.Run(maxBytes));
        return f;
    }

    public static bool IsWebAddress(string? url) =>
        Uri.TryCreate(url, UriKind.Absolute, out var u) && (u.Scheme == Uri.UriSchemeHttp || u.Scheme == Uri.UriSchemeHttps);

    private async Task Run(long maxBytes)
    {
        try
        {
            using var response = await Client.Value.GetAsync(Url, HttpCompletionOption.ResponseHeadersRead).ConfigureAwait(false);
            StatusCode = (int)response.StatusCode;
            if (!response.IsSuccessStatusCode)
            {
                Fail($"HTTP {StatusCode} {response.ReasonPhrase}", final: StatusCode is >= 400 and < 500);
                return;
            }
            long? length = response.Content.Headers.ContentLength;
            if (length > maxBytes)
            {
                Fail($"the answer of {length} bytes is above the {maxBytes} byte limit", final: true);
                return;
            }
            _total = length ?? -1;
            await using var body = await response.Content.ReadAsStreamAsync().ConfigureAwait(false);
            using var buffer = new MemoryStream();
            var chunk = new byte[81920];
            int n;
            while ((n = await body.ReadAsync(chunk).ConfigureAwait(false)) > 0)
            {
                if (buffer.Length + n > maxBytes)
                {
                    Fail($"the answer is above the {maxBytes} byte limit", final: true);
                    return;
                }
                buffer.Write(chunk, 0, n);
                Interlocked.Add(ref _received, n);
            }
            if (_total >= 0 && buffer.Length != _total)
            {
                Fail("the answer ended early", final: false);
                return;
            }
            Bytes = buffer.ToArray();
            _done = true;
        }
        catch (Exception e) when (e is HttpRequestException or IOException or TaskCanceledException or InvalidOperationException)
        {
            Fail(e.Message, final: false);
        }
    }

    internal static void _ResetStatics() => _pin = "";

    private void Fail(string error, bool final)
    {
        Error = error;
        Final = final;
        _done = true;
    }
}

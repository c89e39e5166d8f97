using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Http;
using Microsoft.AspNetCore.Http.Features;
using Microsoft.Extensions.Logging;

namespace GameServer.Content;

/// <summary>
/// The content folder served read-only over HTTPS beside the WebSocket, under "/content/": remote
/// icons and scene bundles. Only files inside the folder are served: no listing, no dot files, no
/// segment outside a plain character set (so no "..", no encoded or absolute paths), and no symbolic
/// link that leads out of the folder. Whatever is refused reads as not found.
/// </summary>
public sealed class ContentFiles
{
    public const string Prefix = "/content/";
    /// <summary>How deep a link may lead to a link before the path is refused.</summary>
    private const int MaxLinks = 32;

    private readonly string _root;
    private readonly ILogger _log;

    public ContentFiles(string folder, ILogger log)
    {
        _root = Path.TrimEndingDirectorySeparator(Path.GetFullPath(folder));
        _log = log;
    }

    public string Folder => _root;

    /// <summary>Makes the folder when it is missing, so an operator finds where to put the files.</summary>
    public void EnsureFolder()
    {
        try
        {
            Directory.CreateDirectory(_root);
            _log.LogInformation("Serving the files of {Folder} under {Prefix}", _root, Prefix);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { _log.LogWarning("content folder {Folder} cannot be made: {Error}", _root, e.Message); }
    }

    /// <summary>Serves content requests; passes every other request on.</summary>
    public void Use(WebApplication app) => app.Use(async (context, next) =>
    {
        string raw = context.Features.Get<IHttpRequestFeature>()?.RawTarget ?? context.Request.Path.Value ?? "";
        if (!raw.StartsWith(Prefix, StringComparison.Ordinal) || context.WebSockets.IsWebSocketRequest)
        {
            await next(context);
            return;
        }
        await Serve(context, raw);
    });

    private async Task Serve(HttpContext context, string raw)
    {
        var response = context.Response;
        response.Headers["X-Content-Type-Options"] = "nosniff";
        if (!HttpMethods.IsGet(context.Request.Method) && !HttpMethods.IsHead(context.Request.Method))
        {
            response.StatusCode = StatusCodes.Status405MethodNotAllowed;
            response.Headers.Allow = "GET, HEAD";
            return;
        }
        string? file = Resolve(raw[Prefix.Length..]);
        FileStream? stream = null;
        if (file != null)
        {
            try { stream = new FileStream(file, FileMode.Open, FileAccess.Read, FileShare.Read, 1, FileOptions.Asynchronous); }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException) { _log.LogDebug("content {File} not readable: {Error}", file, e.Message); }
        }
        if (stream == null)
        {
            response.StatusCode = StatusCodes.Status404NotFound;
            return;
        }
        await using (stream)
        {
            response.StatusCode = StatusCodes.Status200OK;
            response.ContentType = Path.GetExtension(file) switch
            {
                ".png" => "image/png",
                ".jpg" or ".jpeg" => "image/jpeg",
                ".json" => "application/json",
                _ => "application/octet-stream",
            };
            response.ContentLength = stream.Length;
            if (HttpMethods.IsHead(context.Request.Method)) return;
            await stream.CopyToAsync(response.Body, context.RequestAborted);
        }
    }

    /// <summary>The file a request path (after the prefix, as sent) names inside the folder, or none.</summary>
    public string? Resolve(string path)
    {
        int query = path.IndexOf('?');
        if (query >= 0) path = path[..query];
        var segments = path.Split('/');
        if (segments.Length == 0 || !segments.All(IsPlainSegment)) return null;
        string full = Path.GetFullPath(Path.Combine(_root, Path.Combine(segments)));
        if (!Inside(_root, full)) return null;
        // the real place of the file, every link on the way followed, must still be in the real folder
        string? realRoot = RealPath(_root);
        string? real = RealPath(full);
        if (realRoot == null || real == null || !Inside(realRoot, real)) return null;
        return File.Exists(real) ? real : null;
    }

    /// <summary>A name of letters, digits, '_', '-' and '.', not starting with a dot: no "..", no separator, no escape.</summary>
    private static bool IsPlainSegment(string s)
    {
        if (s.Length is 0 or > 128 || s[0] == '.') return false;
        foreach (char c in s)
            if (!(c is >= 'a' and <= 'z' or >= 'A' and <= 'Z' or >= '0' and <= '9' or '_' or '-' or '.')) return false;
        return true;
    }

    private static bool Inside(string root, string path) =>
        path.StartsWith(root + Path.DirectorySeparatorChar, OperatingSystem.IsWindows() ? StringComparison.OrdinalIgnoreCase : StringComparison.Ordinal);

    /// <summary>The path with every symbolic link on it followed (as realpath does); none for a loop.</summary>
    private static string? RealPath(string path, int depth = 0)
    {
        if (depth > MaxLinks) return null;
        string? rootOfPath = Path.GetPathRoot(path);
        if (string.IsNullOrEmpty(rootOfPath)) return null;
        string current = rootOfPath;
        foreach (var part in path[rootOfPath.Length..].Split(Path.DirectorySeparatorChar, StringSplitOptions.RemoveEmptyEntries))
        {
            string next = Path.Combine(current, part);
            string? target;
            try { target = new FileInfo(next).LinkTarget; }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException) { return null; }
            if (target != null)
            {
                var resolved = RealPath(Path.GetFullPath(Path.IsPathRooted(target) ? target : Path.Combine(current, target)), depth + 1);
                if (resolved == null) return null;
                next = resolved;
            }
            current = next;
        }
        return current;
    }
}

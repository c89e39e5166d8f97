namespace Game;

/// <summary>
/// The content folder of the game server the player plays on, which it serves over HTTPS beside its
/// WebSocket under "/content/": remote icons and scene bundles come from there unless an address of
/// their own is given.
/// </summary>
public static class ContentServer
{
    public const string PathPrefix = "content/";

    /// <summary>
    /// "https://host:port/content/" of the chosen server ("http" for a plain "ws" one); "" offline (no
    /// session) or when the server has no WebSocket address.
    /// </summary>
    public static string Base() =>
        WebManager.instance && SetupWeb._Servers.TryGetValue(SetupWeb._ServerSelect, out var address) ? BaseOf(address) : "";

    /// <summary>The content folder beside a WebSocket address; "" for an address that is not one.</summary>
    public static string BaseOf(string webSocketAddress)
    {
        if (!Uri.TryCreate(webSocketAddress, UriKind.Absolute, out var ws) || ws.Scheme is not ("wss" or "ws")) return "";
        var http = new UriBuilder(ws) { Scheme = ws.Scheme == "wss" ? Uri.UriSchemeHttps : Uri.UriSchemeHttp, Path = "/" + PathPrefix, Query = "", Fragment = "" };
        // the builder keeps the port when the scheme changes; a default port reads as none
        if (ws.IsDefaultPort) http.Port = -1;
        return http.Uri.AbsoluteUri;
    }

    /// <summary>
    /// A remote address as data gives it: an absolute web address stays as it is; anything else is a
    /// file of the content folder ("icons/apple.png"), or "" when there is no server to ask.
    /// </summary>
    public static string Resolve(string address)
    {
        if (HttpFetch.IsWebAddress(address)) return address;
        string root = Base();
        return root.Length == 0 || address.Length == 0 ? "" : root + address.TrimStart('/');
    }
}

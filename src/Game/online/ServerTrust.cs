using System.Net.Security;
using System.Net.WebSockets;
using System.Security.Cryptography;
using System.Security.Cryptography.X509Certificates;
using Engine;

namespace Game;

/// <summary>
/// Which server certificates the game trusts: one that the system's roots vouch for, or the one
/// pinned by the settings ("serverCertificate", the path of the server's public certificate file,
/// or "serverCertificateSha256", its SHA-256 thumbprint). Never any certificate at all.
/// </summary>
public static class ServerTrust
{
    public static async Task<WebSocket> ConnectAsync(Uri uri, CancellationToken token)
    {
        var socket = new ClientWebSocket();
        try
        {
            string pin = PinnedThumbprint();
            socket.Options.RemoteCertificateValidationCallback = (_, cert, _, errors) => Accept(cert, errors, pin);
            socket.Options.KeepAliveInterval = TimeSpan.FromSeconds(30);
            await socket.ConnectAsync(uri, token).ConfigureAwait(false);
            return socket;
        }
        catch
        {
            socket.Dispose();
            throw;
        }
    }

    public static bool Accept(X509Certificate? certificate, SslPolicyErrors errors, string pinnedSha256)
    {
        if (errors == SslPolicyErrors.None) return true;
        if (certificate == null || pinnedSha256.Length == 0) return false;
        string got = Convert.ToHexString(SHA256.HashData(certificate.GetRawCertData()));
        return CryptographicOperations.FixedTimeEquals(
            System.Text.Encoding.ASCII.GetBytes(got), System.Text.Encoding.ASCII.GetBytes(pinnedSha256));
    }

    /// <summary>The pinned thumbprint in upper-case hex, from the settings; "" when none is pinned or the file cannot be read.</summary>
    public static string PinnedThumbprint()
    {
        string hex = GameSettings.Get("serverCertificateSha256", "").Replace(":", "", StringComparison.Ordinal).Trim().ToUpperInvariant();
        if (hex.Length > 0) return hex;
        string file = GameSettings.Get("serverCertificate", "");
        if (file.Length == 0) return "";
        try
        {
            using var cert = X509CertificateLoader.LoadCertificateFromFile(file);
            return Convert.ToHexString(SHA256.HashData(cert.RawData));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or CryptographicException)
        {
            Debug.LogError($"the pinned server certificate '{file}' cannot be read ({e.Message})");
            return "";
        }
    }
}

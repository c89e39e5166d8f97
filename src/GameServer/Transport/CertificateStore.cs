/*
 * Supplies the server's TLS certificate, with its private key, at startup. Load uses the
 * configured file if a path is set; otherwise it reads the server's own key file from the data
 * folder, or makes and saves one if there is none. An unusable file stops the load with an
 * explanation and is never replaced, because clients that pinned the old certificate would refuse
 * a new one. The hash is logged so that the certificate in use can be identified.
 */
using System.Net;
using System.Security.Cryptography;
using System.Security.Cryptography.X509Certificates;
using Microsoft.Extensions.Logging;

namespace GameServer.Transport;

/// <summary>
/// The server's TLS certificate: the configured PFX, or a self-signed one made on first start and
/// kept in the data folder, with its public part written beside it for clients to pin.
/// </summary>
public static class CertificateStore
{
    /// <summary>
    /// Holds the private key and is saved without a password, so its file permissions are what
    /// protects it.
    /// </summary>
    public const string KeyFile = "server.pfx";
    public const string PublicFile = "server.crt";

    public static X509Certificate2 Load(ServerOptions options, string dataFolder, ILogger log)
    {
        if (!string.IsNullOrWhiteSpace(options.CertificatePath))
        {
            WarnIfOthersRead(options.CertificatePath, log);
            X509Certificate2 cert;
            try
            {
                // Only this configured file is opened with a password; the server's own is opened
                // with none.
                cert = X509CertificateLoader.LoadPkcs12FromFile(options.CertificatePath, options.CertificatePassword);
            }
            catch (CryptographicException e)
            {
                // The same exception type is thrown again with the original inside, so callers can
                // catch one type for both files. The trailing dot is trimmed because the message
                // goes inside brackets.
                throw new CryptographicException($"the certificate file {Path.GetFullPath(options.CertificatePath)} cannot be used ({e.Message.TrimEnd('.')}): " +
                    "give a PKCS#12 (.pfx) file that holds the private key, with its password in GameServer__CertificatePassword", e);
            }
            log.LogInformation("TLS certificate from {Path}, SHA-256 {Thumbprint}", options.CertificatePath, Thumbprint(cert));
            return cert;
        }

        string keyPath = Path.Combine(dataFolder, KeyFile);
        string publicPath = Path.Combine(dataFolder, PublicFile);
        X509Certificate2 own;
        if (File.Exists(keyPath))
        {
            WarnIfOthersRead(keyPath, log);
            try
            {
                own = X509CertificateLoader.LoadPkcs12FromFile(keyPath, null);
            }
            catch (CryptographicException e)
            {
                throw new CryptographicException($"the server's own certificate {keyPath} is damaged ({e.Message.TrimEnd('.')}): delete it and {publicPath}, " +
                    $"and the next start makes a new pair (the players then need the new {PublicFile}); or give a working certificate with --cert", e);
            }
        }
        else
        {
            // The configured hosts matter only here: changing them later has no effect while the
            // key file exists.
            own = CreateSelfSigned(Hosts(options.CertificateHosts), TimeSpan.FromDays(3650));
            Directory.CreateDirectory(dataFolder);
            // The key is written before the public part. If the process stops between the two, the
            // next start loads this key and writes the missing public file from it.
            WritePrivate(keyPath, own.Export(X509ContentType.Pkcs12));
            log.LogInformation("Made a self-signed TLS certificate in {Path}", keyPath);
        }
        // An existing public file is left as it is and not compared with the key, which is why the
        // message above asks for both files to be deleted together.
        if (!File.Exists(publicPath)) File.WriteAllText(publicPath, own.ExportCertificatePem() + "\n");
        log.LogInformation("TLS certificate SHA-256 {Thumbprint}; clients pin {PublicPath}", Thumbprint(own), publicPath);
        return own;
    }

    /// <summary>A key file that other users can read is used, but the operator is told how to close it.</summary>
    private static void WarnIfOthersRead(string path, ILogger log)
    {
        // Windows has no Unix file modes, and asking for one there throws. A missing file is
        // passed over so that the loader reports it.
        if (OperatingSystem.IsWindows() || !File.Exists(path)) return;
        var mode = File.GetUnixFileMode(path);
        // Only the read bits of group and others count: mode 0640 brings the warning, 0600 does
        // not.
        if ((mode & (UnixFileMode.GroupRead | UnixFileMode.OtherRead)) == 0) return;
        log.LogWarning("The certificate file {Path} can be read by other users of this machine (mode {Mode}), and it holds the server's private key: " +
            "run chmod 600 {File}", Path.GetFullPath(path), Convert.ToString((int)mode, 8).PadLeft(4, '0'), Path.GetFullPath(path));
    }

    public static string Thumbprint(X509Certificate2 cert) => cert.GetCertHashString(HashAlgorithmName.SHA256);

    /// <summary>
    /// Blank parts are dropped after trimming, so "a, ,b" gives "a" and "b", and an empty text
    /// gives no names at all.
    /// </summary>
    public static IEnumerable<string> Hosts(string list) =>
        list.Split(',', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);

    /// <summary>ECDSA P-256, server authentication, for the names given plus the loopback addresses.</summary>
    public static X509Certificate2 CreateSelfSigned(IEnumerable<string> hosts, TimeSpan validity)
    {
        using var key = ECDsa.Create(ECCurve.NamedCurves.nistP256);
        // Copied to a list because the names are used twice: the first becomes the subject, and
        // all go into the alternative names.
        var names = hosts.ToList();
        var request = new CertificateRequest("CN=" + (names.FirstOrDefault() ?? "localhost"), key, HashAlgorithmName.SHA256);
        var san = new SubjectAlternativeNameBuilder();
        foreach (var h in names)
        {
            // Addresses need their own kind of entry, as TLS clients check an IP address against
            // the IP entries and not the DNS ones.
            if (IPAddress.TryParse(h, out var ip)) san.AddIpAddress(ip);
            else san.AddDnsName(h);
        }
        san.AddIpAddress(IPAddress.Loopback);
        san.AddIpAddress(IPAddress.IPv6Loopback);
        request.CertificateExtensions.Add(san.Build());
        // Marked as not a certificate authority, so it cannot vouch for other certificates.
        request.CertificateExtensions.Add(new X509BasicConstraintsExtension(false, false, 0, true));
        request.CertificateExtensions.Add(new X509KeyUsageExtension(X509KeyUsageFlags.DigitalSignature, true));
        request.CertificateExtensions.Add(new X509EnhancedKeyUsageExtension([new Oid("1.3.6.1.5.5.7.3.1")], false));
        var now = DateTimeOffset.UtcNow;
        // Validity begins five minutes back, so a client whose clock runs slightly behind still
        // accepts a new certificate: one made at 12:00 is valid from 11:55.
        using var made = request.CreateSelfSigned(now.AddMinutes(-5), now.Add(validity));
        // a round trip through PKCS#12 gives a key that the TLS stack can use on every platform
        return X509CertificateLoader.LoadPkcs12(made.Export(X509ContentType.Pkcs12), null);
    }

    private static void WritePrivate(string path, byte[] bytes)
    {
        // CreateNew fails if the file already exists, so a key that is already there cannot be
        // overwritten.
        var options = new FileStreamOptions { Mode = FileMode.CreateNew, Access = FileAccess.Write };
        // The mode is given at creation rather than set afterwards, so there is no moment when
        // others could open the file. It is skipped on Windows, where setting it throws.
        if (!OperatingSystem.IsWindows()) options.UnixCreateMode = UnixFileMode.UserRead | UnixFileMode.UserWrite;
        using var f = new FileStream(path, options);
        f.Write(bytes);
    }
}

/*
 * Tests the limits the server puts on incoming messages, the trust the game gives a server
 * certificate, and the answers of the server's command line. The rate limiter tests run on a clock
 * moved by hand, so refills depend on the time advanced and not on the machine's speed. The trust
 * tests share one generated certificate and its hash, while the storage test loads twice from a
 * folder of its own. The command line tests start the built server as a child process and compare
 * exit code and text.
 */
using System.Diagnostics;
using System.Net.Security;
using GameServer.Tests.Rooms;
using GameServer.Transport;
using Protocol;

namespace GameServer.Tests.Transport;

public class RateLimiterTests
{
    [Fact]
    public void A_kind_passes_its_burst_then_drops_until_time_refills_it()
    {
        var time = new ManualTime(DateTimeOffset.UnixEpoch);
        var limiter = new RateLimiter(time);
        // The clock stands still here, so the ten passes are the whole burst and the eleventh take
        // finds nothing refilled.
        for (int i = 0; i < 10; i++) Assert.Equal(RateLimiter.Verdict.Pass, limiter.Take((byte)MessageTypeByte.PlayerFrame));
        Assert.Equal(RateLimiter.Verdict.Drop, limiter.Take((byte)MessageTypeByte.PlayerFrame));
        // another kind has its own bucket
        Assert.Equal(RateLimiter.Verdict.Pass, limiter.Take((byte)MessageTypeByte.Hit));
        // From an empty bucket, 200 ms bring back two passes and not a third, which fits a refill
        // of about ten a second.
        time.Advance(TimeSpan.FromMilliseconds(200));
        Assert.Equal(RateLimiter.Verdict.Pass, limiter.Take((byte)MessageTypeByte.PlayerFrame));
        Assert.Equal(RateLimiter.Verdict.Pass, limiter.Take((byte)MessageTypeByte.PlayerFrame));
        Assert.Equal(RateLimiter.Verdict.Drop, limiter.Take((byte)MessageTypeByte.PlayerFrame));
    }

    [Fact]
    public void Service_kinds_are_limited_each_on_their_own()
    {
        var limiter = new RateLimiter(new ManualTime(DateTimeOffset.UnixEpoch));
        // Kind 14 has a burst of eight; once it is used up, kind 9 still passes because its bucket
        // is separate.
        for (int i = 0; i < 8; i++) Assert.Equal(RateLimiter.Verdict.Pass, limiter.Take(14));
        Assert.Equal(RateLimiter.Verdict.Drop, limiter.Take(14));
        Assert.Equal(RateLimiter.Verdict.Pass, limiter.Take(9));
    }

    [Fact]
    public void Sustained_drops_turn_into_abuse_and_a_pause_forgives_them()
    {
        var time = new ManualTime(DateTimeOffset.UnixEpoch);
        var limiter = new RateLimiter(time);
        // All 120 takes fall in one instant: 3 pass and 117 are refused, the last of them as
        // abuse.
        var verdicts = Enumerable.Range(0, 120).Select(_ => limiter.Take((byte)MessageTypeByte.Chat)).ToList();
        Assert.Equal(3, verdicts.Count(v => v == RateLimiter.Verdict.Pass));
        Assert.Equal(RateLimiter.Verdict.Abuse, verdicts[^1]);

        // A new limiter starts with a full bucket and no drops counted. Its 90 takes leave 87
        // refusals; without the pause's forgiveness, those of the next 50 would be added and pass
        // the 117 that meant abuse above.
        var calm = new RateLimiter(time);
        for (int i = 0; i < 90; i++) calm.Take((byte)MessageTypeByte.Chat);
        time.Advance(TimeSpan.FromSeconds(10));
        Assert.Equal(RateLimiter.Verdict.Pass, calm.Take((byte)MessageTypeByte.Chat));
        for (int i = 0; i < 50; i++) Assert.NotEqual(RateLimiter.Verdict.Abuse, calm.Take((byte)MessageTypeByte.Chat));
    }

    /// <summary>
    /// The head holds the bytes that have come so far, the kind first and then the sub-command. A
    /// lone 14 must get the SaveSync cap, since a 3 may still follow; only a different sub-command,
    /// such as 1, brings it down to the default.
    /// </summary>
    [Theory]
    [InlineData(new byte[] { 14, 3 }, MessageLimits.SaveSync)]
    [InlineData(new byte[] { 14 }, MessageLimits.SaveSync)] // the sub-command may come in the next frame
    [InlineData(new byte[] { 14, 1 }, MessageLimits.Default)]
    [InlineData(new byte[] { 105 }, MessageLimits.Chat)]
    [InlineData(new byte[] { 2, 0 }, MessageLimits.Default)]
    public void Size_caps_follow_the_kind(byte[] head, int cap) => Assert.Equal(cap, MessageLimits.CapFor(head));
}

public class TrustTests
{
    /// <summary>
    /// Static fields are initialised in the order they are written, so the certificate must stay
    /// above the pin that is computed from it.
    /// </summary>
    private static readonly System.Security.Cryptography.X509Certificates.X509Certificate2 Cert =
        CertificateStore.CreateSelfSigned(["localhost"], TimeSpan.FromHours(1));

    /// <summary>
    /// The SHA-256 of the whole encoded certificate, as upper-case hex without separators.
    /// </summary>
    private static readonly string Pin = Convert.ToHexString(System.Security.Cryptography.SHA256.HashData(Cert.RawData));

    /// <summary>
    /// Attribute arguments must be constants and the hash is known only at run time, so the word
    /// PIN stands for it and is swapped in the body. A matching pin outweighs chain and name
    /// errors, while a pin of another value does not.
    /// </summary>
    [Theory]
    [InlineData(SslPolicyErrors.None, "", true)]
    [InlineData(SslPolicyErrors.RemoteCertificateChainErrors, "", false)]
    [InlineData(SslPolicyErrors.RemoteCertificateChainErrors, "PIN", true)]
    [InlineData(SslPolicyErrors.RemoteCertificateChainErrors | SslPolicyErrors.RemoteCertificateNameMismatch, "PIN", true)]
    [InlineData(SslPolicyErrors.RemoteCertificateChainErrors, "00", false)]
    [InlineData(SslPolicyErrors.RemoteCertificateNotAvailable, "PIN", true)]
    public void The_game_trusts_the_system_roots_or_the_pinned_certificate_only(SslPolicyErrors errors, string pin, bool trusted) =>
        Assert.Equal(trusted, Game.ServerTrust.Accept(Cert, errors, pin == "PIN" ? Pin : pin));

    /// <summary>
    /// Same errors and pin as the last row above, but with no certificate there is nothing to
    /// compare with the pin, so the answer is false.
    /// </summary>
    [Fact]
    public void No_certificate_is_never_trusted_by_a_pin() =>
        Assert.False(Game.ServerTrust.Accept(null, SslPolicyErrors.RemoteCertificateNotAvailable, Pin));

    [Fact]
    public void The_generated_certificate_is_kept_and_its_public_part_written()
    {
        // The folder is not created here, so the first load has to work from a path that does not
        // exist yet.
        string dir = Path.Combine(Path.GetTempPath(), "he-cert-tests", Guid.NewGuid().ToString("N"));
        try
        {
            var log = Microsoft.Extensions.Logging.Abstractions.NullLogger.Instance;
            using var first = CertificateStore.Load(new ServerOptions(), dir, log);
            // A newly generated certificate would have another thumbprint, so equal ones show that
            // the second load read the stored file. Without that, a restart would break each game
            // that pins the certificate.
            using var second = CertificateStore.Load(new ServerOptions(), dir, log);
            Assert.Equal(first.Thumbprint, second.Thumbprint);
            Assert.True(first.HasPrivateKey);
            Assert.StartsWith("-----BEGIN CERTIFICATE-----", File.ReadAllText(Path.Combine(dir, CertificateStore.PublicFile)));
            // The key file must be readable and writable by its owner alone.
            if (!OperatingSystem.IsWindows())
                Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite, File.GetUnixFileMode(Path.Combine(dir, CertificateStore.KeyFile)));
        }
        finally
        {
            // If loading failed before the folder was made, deleting it throws an IOException too;
            // catching it keeps the first error visible.
            try { Directory.Delete(dir, true); } catch (IOException) { }
        }
    }
}

public class CommandLineTests
{
    /// <summary>
    /// Meant for arguments that make the server end by itself: the reads return only once it has
    /// closed its outputs, and the wait for its exit comes after them.
    /// </summary>
    private static (int Code, string Out) Run(params string[] args)
    {
        var psi = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true };
        psi.ArgumentList.Add(Path.Combine(AppContext.BaseDirectory, "GameServer.dll"));
        foreach (var a in args) psi.ArgumentList.Add(a);
        using var p = Process.Start(psi)!;
        string output = p.StandardOutput.ReadToEnd() + p.StandardError.ReadToEnd();
        Assert.True(p.WaitForExit(30_000));
        return (p.ExitCode, output);
    }

    [Fact]
    public void Help_lists_the_flags_and_a_wrong_flag_or_port_is_refused_with_a_message()
    {
        var help = Run("--help");
        Assert.Equal(0, help.Code);
        Assert.Contains("--port N", help.Out);
        Assert.Contains("--data DIR", help.Out);

        var unknown = Run("--prot", "9");
        Assert.Equal(2, unknown.Code);
        Assert.Contains("unknown option '--prot'", unknown.Out);

        // 70000 is a well-formed number but above 65535, the highest port, so the range check must
        // refuse it and not the number parsing.
        var port = Run("--port", "70000");
        Assert.Equal(2, port.Code);
        Assert.Contains("out of range", port.Out);

        // The flag comes last with nothing after it, so the parser must report the missing value
        // and not read past the arguments.
        var missing = Run("--data");
        Assert.Equal(2, missing.Code);
        Assert.Contains("--data needs a value", missing.Out);
    }
}

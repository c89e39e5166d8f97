using System.Net.Security;
using System.Reflection;
using System.Runtime.InteropServices;

namespace GameServer.Transport;

/// <summary>
/// On Linux the TLS stack is OpenSSL, which keeps a read and a write buffer of about 17 KB each for
/// every connection for as long as it lives: most of what an idle player costs. In its release-buffers
/// mode OpenSSL frees them whenever they are empty, which for a game connection is nearly always.
/// SslStream has no setting for it, so the mode is set on the stream's native handle; when the
/// runtime or the library is not what this expects, connections simply keep their buffers.
/// </summary>
public static class TlsBuffers
{
    private const int SslCtrlMode = 33;          // SSL_CTRL_MODE
    private const long SslModeReleaseBuffers = 0x10;

    private delegate long SslCtrl(IntPtr ssl, int cmd, long larg, IntPtr parg);

    private static readonly FieldInfo? ContextField = OperatingSystem.IsLinux()
        ? typeof(SslStream).GetField("_securityContext", BindingFlags.NonPublic | BindingFlags.Instance)
        : null;

    private static readonly SslCtrl? Ctrl = FindCtrl();

    public static bool Available => ContextField != null && Ctrl != null;

    private static SslCtrl? FindCtrl()
    {
        if (!OperatingSystem.IsLinux()) return null;
        foreach (string name in new[] { "libssl.so.3", "libssl.so.1.1" })
            if (NativeLibrary.TryLoad(name, out var lib) && NativeLibrary.TryGetExport(lib, "SSL_ctrl", out var f))
                return Marshal.GetDelegateForFunctionPointer<SslCtrl>(f);
        return null;
    }

    /// <summary>Lets OpenSSL free this connection's buffers while they are empty; false when it could not be done.</summary>
    public static bool Release(SslStream? tls)
    {
        if (tls == null || ContextField == null || Ctrl == null) return false;
        if (ContextField.GetValue(tls) is not SafeHandle { IsInvalid: false, IsClosed: false } context
            || context.GetType().Name is not ("SafeSslHandle" or "SafeDeleteSslContext")) return false;
        bool added = false;
        try
        {
            context.DangerousAddRef(ref added);
            long mode = Ctrl(context.DangerousGetHandle(), SslCtrlMode, SslModeReleaseBuffers, IntPtr.Zero);
            return (mode & SslModeReleaseBuffers) != 0;
        }
        catch (ObjectDisposedException)
        {
            return false;
        }
        finally
        {
            if (added) context.DangerousRelease();
        }
    }
}

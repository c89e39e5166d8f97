using System.Runtime.InteropServices;

namespace Engine;

/// <summary>
/// One process per data folder: an exclusive lock file held open for the life of the process.
/// Stores of one process share the lock; another process finds it taken.
/// </summary>
public static class DataFolderLock
{
    public const string FileName = "instance.lock";

    private static readonly object Gate = new();
    private static readonly Dictionary<string, FileStream> Held = new(StringComparer.Ordinal);

    /// <summary>True when this process holds the folder's lock (taking it now if need be); else why not.</summary>
    public static bool TryAcquire(string folder, out string? failure)
    {
        folder = Path.GetFullPath(folder);
        lock (Gate)
        {
            failure = null;
            if (Held.ContainsKey(folder)) return true;
            try
            {
                Directory.CreateDirectory(folder);
                var options = new FileStreamOptions { Mode = FileMode.OpenOrCreate, Access = FileAccess.ReadWrite, Share = FileShare.None };
                if (!OperatingSystem.IsWindows()) options.UnixCreateMode = UnixFileMode.UserRead | UnixFileMode.UserWrite;
                Held[folder] = new FileStream(Path.Combine(folder, FileName), options);
                return true;
            }
            catch (IOException e) when (IsSharingViolation(e))
            {
                failure = "is in use by another game process";
                return false;
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                failure = $"cannot be locked ({e.Message})";
                return false;
            }
        }
    }

    /// <summary>Lets go of every lock (tests: the process ends).</summary>
    public static void ReleaseAll()
    {
        lock (Gate)
        {
            foreach (var fs in Held.Values) fs.Dispose();
            Held.Clear();
        }
    }

    // Windows sharing and lock violations; elsewhere the runtime reports a taken flock as EWOULDBLOCK (11 on Linux, 35 on macOS)
    internal static bool IsSharingViolation(IOException e) =>
        e is not FileNotFoundException and not DirectoryNotFoundException and not PathTooLongException
        && (e.HResult & 0xFFFF) is 32 or 33 or 11 or 35;

    /// <summary>Flushes a folder's entries (a rename) to disk; Linux only, best effort.</summary>
    internal static void SyncFolder(string folder)
    {
        if (!OperatingSystem.IsLinux()) return;
        int fd = open(folder, O_RDONLY | O_CLOEXEC);
        if (fd < 0) return;
        fsync(fd);
        close(fd);
    }

    private const int O_RDONLY = 0, O_CLOEXEC = 0x80000;

    [DllImport("libc", SetLastError = true)]
    private static extern int open([MarshalAs(UnmanagedType.LPUTF8Str)] string path, int flags);

    [DllImport("libc")]
    private static extern int fsync(int fd);

    [DllImport("libc")]
    private static extern int close(int fd);
}

namespace Engine;

public enum LogLevel { Info, Warning, Error }

public readonly record struct LogLine(LogLevel Level, string Text, string? Context, double Time);

/// <summary>The engine's debug log: stderr, a log file in the data folder, and recent lines kept for tests.</summary>
public static class Debug
{
    private static readonly object Gate = new();
    private static readonly List<LogLine> RecentLines = new();
    private static StreamWriter? _file;
    private const int Keep = 2000;

    /// <summary>Whether lines go to stderr (tests turn it off).</summary>
    public static bool EchoToStderr { get; set; } = true;
    public static LogLevel StderrLevel { get; set; } = LogLevel.Info;

    public static void Log(object? message, EngineObject? context = null) => Write(LogLevel.Info, message, context);
    public static void LogWarning(object? message, EngineObject? context = null) => Write(LogLevel.Warning, message, context);
    public static void LogError(object? message, EngineObject? context = null) => Write(LogLevel.Error, message, context);

    /// <summary>Opens (appends to) the log file; a failure to open leaves logging to stderr only.</summary>
    public static void OpenFile(string path)
    {
        lock (Gate)
        {
            DropFile();
            try
            {
                Directory.CreateDirectory(Path.GetDirectoryName(Path.GetFullPath(path))!);
                _file = new StreamWriter(new FileStream(path, FileMode.Append, FileAccess.Write, FileShare.ReadWrite)) { AutoFlush = true };
            }
            catch (Exception e)
            {
                ToStderr($"[warning] cannot open log file {path}: {e.Message}");
            }
        }
    }

    public static void CloseFile()
    {
        lock (Gate) DropFile();
    }

    /// <summary>True while lines go to the log file (false after it failed, e.g. a full disk).</summary>
    public static bool WritingToFile
    {
        get { lock (Gate) return _file is not null; }
    }

    public static IReadOnlyList<LogLine> Recent
    {
        get { lock (Gate) return RecentLines.ToArray(); }
    }

    public static bool Contains(string fragment, LogLevel? level = null)
    {
        lock (Gate)
            return RecentLines.Any(l => l.Text.Contains(fragment, StringComparison.Ordinal) && (level is null || l.Level == level));
    }

    public static void ClearRecent()
    {
        lock (Gate) RecentLines.Clear();
    }

    private static void Write(LogLevel level, object? message, EngineObject? context)
    {
        string text = message?.ToString() ?? "null";
        string? ctx = context is null ? null : context.Name;
        double t = 0;
        try { t = World.Current.TimeNow; } catch { /* no world yet */ }
        var line = new LogLine(level, text, ctx, t);
        string prefix = level switch { LogLevel.Warning => "[warning] ", LogLevel.Error => "[error] ", _ => "" };
        string formatted = ctx is null ? $"{prefix}{text}" : $"{prefix}{text} (on '{ctx}')";
        lock (Gate)
        {
            RecentLines.Add(line);
            if (RecentLines.Count > Keep) RecentLines.RemoveRange(0, RecentLines.Count - Keep);
            if (EchoToStderr && level >= StderrLevel) ToStderr(formatted);
            if (_file is null) return;
            try
            {
                _file.WriteLine($"{DateTime.UtcNow:yyyy-MM-ddTHH:mm:ss.fffZ} {formatted}");
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException or ObjectDisposedException)
            {
                // a log that cannot be written (full disk, removed folder) must not take the game down
                DropFile();
                string note = $"the log file stopped (lines go to stderr only): {e.Message}";
                RecentLines.Add(new LogLine(LogLevel.Warning, note, null, t));
                ToStderr("[warning] " + note);
            }
        }
    }

    private static void DropFile()
    {
        var f = _file;
        _file = null;
        // disposing flushes, which fails the same way on a full disk
        try { f?.Dispose(); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ObjectDisposedException) { }
    }

    private static void ToStderr(string line)
    {
        try { Console.Error.WriteLine(line); }
        catch (IOException) { /* stderr itself is gone */ }
    }
}

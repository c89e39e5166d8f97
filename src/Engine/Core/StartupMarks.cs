using System.Diagnostics;

namespace Engine;

/// <summary>
/// Where the time from process start to the first frame goes: each step of start-up marks the
/// moment it ends, and the window host prints the spans with its --stats line.
/// </summary>
public static class StartupMarks
{
    private static readonly List<(string Name, double Ms)> Marks = new();
    private static DateTime? _processStart;

    /// <summary>Milliseconds since the process started.</summary>
    public static double Now
    {
        get
        {
            _processStart ??= Process.GetCurrentProcess().StartTime;
            return (DateTime.Now - _processStart.Value).TotalMilliseconds;
        }
    }

    /// <summary>Notes that a step of start-up ended now.</summary>
    public static void Mark(string name)
    {
        lock (Marks) Marks.Add((name, Now));
    }

    /// <summary>"name N ms" for each step, the time since the step before it (the first one since process start).</summary>
    public static string Spans()
    {
        lock (Marks)
        {
            var parts = new List<string>();
            double before = 0;
            foreach (var (name, ms) in Marks)
            {
                parts.Add(string.Create(System.Globalization.CultureInfo.InvariantCulture, $"{name} {ms - before:F0} ms"));
                before = ms;
            }
            return string.Join(", ", parts);
        }
    }
}

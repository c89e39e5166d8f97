using System.Diagnostics;
using System.Globalization;

namespace Engine;

/// <summary>
/// Time the world spends in each part of its frame (the components' phases, the routines, each
/// module's calls), measured only while switched on, as the hosts do for --stats.
/// </summary>
public sealed class FrameTimings
{
    private readonly List<string> _labels = new();
    private readonly List<long> _ticks = new();
    private readonly Dictionary<(WorldSystem, int), int> _systemSlots = new();

    public bool Enabled { get; set; }
    /// <summary>Frames measured since switched on or cleared.</summary>
    public int Frames { get; internal set; }

    internal const int Starts = 0, Fixed = 1, Update = 2, Routines = 3, Late = 4, End = 5;
    private static readonly string[] PhaseLabels = { "starts", "fixed", "update", "routines", "late", "end" };
    private static readonly string[] SystemPhaseNames = { "begin", "fixed", "late", "end" };

    public FrameTimings()
    {
        foreach (var l in PhaseLabels) { _labels.Add(l); _ticks.Add(0); }
    }

    /// <summary>Adds the time since <paramref name="since"/> to a slot and returns the time now.</summary>
    internal long Lap(int slot, long since)
    {
        long now = Stopwatch.GetTimestamp();
        _ticks[slot] += now - since;
        return now;
    }

    internal int SystemSlot(WorldSystem system, int phase)
    {
        if (_systemSlots.TryGetValue((system, phase), out int slot)) return slot;
        slot = _labels.Count;
        _labels.Add(system.GetType().Name + "." + SystemPhaseNames[phase]);
        _ticks.Add(0);
        _systemSlots[(system, phase)] = slot;
        return slot;
    }

    /// <summary>Mean milliseconds per measured frame, by label, in the order the frame runs them first.</summary>
    public IReadOnlyList<(string Label, double MeanMs)> Means()
    {
        var result = new List<(string, double)>(_labels.Count);
        int frames = Math.Max(1, Frames);
        for (int i = 0; i < _labels.Count; i++)
            result.Add((_labels[i], _ticks[i] * 1000.0 / Stopwatch.Frequency / frames));
        return result;
    }

    /// <summary>One line: every phase, and the module calls that took measurable time.</summary>
    public string Summary() => "stats engine: " + string.Join(", ",
        Means().Where((m, i) => i < PhaseLabels.Length || m.MeanMs >= 0.0005)
            .Select(m => string.Format(CultureInfo.InvariantCulture, "{0} {1:F3} ms", m.Label, m.MeanMs)));

    public void Clear()
    {
        for (int i = 0; i < _ticks.Count; i++) _ticks[i] = 0;
        Frames = 0;
    }
}

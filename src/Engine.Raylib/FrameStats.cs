using System.Globalization;

namespace Engine.Raylib;

/// <summary>
/// Frame-time log: frames per second with mean and worst frame time, one line per elapsed second of
/// wall time, and a summary over the whole run.
/// </summary>
public sealed class FrameStats
{
    private double _windowStart = double.NaN, _windowSum, _windowWorst;
    private int _windowFrames;
    private double _sum, _worst, _sumSquares;
    private int _frames;
    private readonly List<double> _all = new();

    /// <summary>Receives each per-second line (the host sends them to stderr).</summary>
    public Action<string>? Report { get; set; }

    public int Frames => _frames;
    public double MeanMs => _frames == 0 ? 0 : _sum / _frames * 1000.0;
    public double WorstMs => _worst * 1000.0;
    public double TotalSeconds => _sum;
    public double Fps => _sum <= 0 ? 0 : _frames / _sum;

    /// <summary>Frame time at a percentile (0..100) in milliseconds.</summary>
    public double PercentileMs(double p)
    {
        if (_all.Count == 0) return 0;
        var sorted = _all.ToArray();
        Array.Sort(sorted);
        int i = (int)Math.Clamp(Math.Ceiling(p / 100.0 * sorted.Length) - 1, 0, sorted.Length - 1);
        return sorted[i] * 1000.0;
    }

    /// <summary>Adds one frame: its duration and the wall clock at its end, both in seconds.</summary>
    public void Add(double frameSeconds, double nowSeconds)
    {
        if (double.IsNaN(_windowStart)) _windowStart = nowSeconds - frameSeconds;
        _frames++;
        _sum += frameSeconds;
        _sumSquares += frameSeconds * frameSeconds;
        _worst = Math.Max(_worst, frameSeconds);
        if (_all.Count < 1_000_000) _all.Add(frameSeconds);
        _windowFrames++;
        _windowSum += frameSeconds;
        _windowWorst = Math.Max(_windowWorst, frameSeconds);
        if (nowSeconds - _windowStart >= 1.0)
        {
            double span = nowSeconds - _windowStart;
            Report?.Invoke(string.Format(CultureInfo.InvariantCulture, "stats: {0:F1} fps, mean {1:F2} ms, worst {2:F2} ms ({3} frames)",
                _windowFrames / span, _windowSum / _windowFrames * 1000.0, _windowWorst * 1000.0, _windowFrames));
            _windowStart = nowSeconds;
            _windowFrames = 0;
            _windowSum = 0;
            _windowWorst = 0;
        }
    }

    public string Summary() => string.Format(CultureInfo.InvariantCulture,
        "stats summary: {0} frames in {1:F2} s, {2:F1} fps, mean {3:F2} ms, p99 {4:F2} ms, worst {5:F2} ms",
        _frames, _sum, Fps, MeanMs, PercentileMs(99), WorstMs);
}

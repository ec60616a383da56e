using System.Diagnostics;
using System.Globalization;

namespace SunnyParcels.App;

/// <summary>
/// The times of the frames of a run (wall time from the end of one frame to the end of the next, the first from the
/// start of the loop) and their summary: the 50th, 95th and 99th percentiles and the frames over 16.7 ms.
/// </summary>
public sealed class FrameStats
{
    /// <summary>The time of one frame at 60 frames a second, in milliseconds: slower frames are counted.</summary>
    public const double BudgetMs = 16.7;

    private readonly List<double> _times = new();
    private readonly Stopwatch _watch = new();

    public int Count => _times.Count;

    /// <summary>Starts timing the first frame.</summary>
    public void Start() => _watch.Restart();

    /// <summary>Ends the frame being timed and starts the next.</summary>
    public void FrameEnded()
    {
        _times.Add(_watch.Elapsed.TotalMilliseconds);
        _watch.Restart();
    }

    // The frames' work: each frame's time less what it spent waiting for its turn (a window's frame-rate cap).
    private readonly List<double> _work = new();

    /// <summary>Ends the frame being timed, of which <paramref name="waitedMs"/> was spent waiting for the frame's time.</summary>
    public void FrameEnded(double waitedMs)
    {
        Add(_watch.Elapsed.TotalMilliseconds, waitedMs);
        _watch.Restart();
    }

    /// <summary>Adds a frame time in milliseconds (for a summary of known times).</summary>
    public void Add(double milliseconds) => _times.Add(milliseconds);

    /// <summary>Adds a frame time of which <paramref name="waitedMs"/> was spent waiting for the frame's time.</summary>
    public void Add(double milliseconds, double waitedMs)
    {
        _times.Add(milliseconds);
        _work.Add(Math.Max(0, milliseconds - waitedMs));
    }

    /// <summary>The smallest time that at least <paramref name="percent"/> % of the frames do not exceed (nearest rank); 0 without frames.</summary>
    public double Percentile(double percent)
    {
        if (_times.Count == 0) return 0;
        var sorted = _times.ToArray();
        Array.Sort(sorted);
        int rank = (int)Math.Ceiling(percent / 100.0 * sorted.Length);
        return sorted[Math.Clamp(rank, 1, sorted.Length) - 1];
    }

    public int OverBudget => _times.Count(t => t > BudgetMs);

    /// <summary>
    /// The line about the frames' work (their time without the wait for the frame's time), printed at exit when the
    /// frames waited (in a window); null when no waits were given.
    /// </summary>
    public string? WorkSummary()
    {
        if (_work.Count == 0) return null;
        var sorted = _work.ToArray();
        Array.Sort(sorted);
        double At(double percent) => sorted[Math.Clamp((int)Math.Ceiling(percent / 100.0 * sorted.Length), 1, sorted.Length) - 1];
        return string.Format(CultureInfo.InvariantCulture,
            "Frame work without the wait for the frame's time over {0} frames: p50 {1:F2} ms, p95 {2:F2} ms, p99 {3:F2} ms",
            sorted.Length, At(50), At(95), At(99));
    }

    /// <summary>The line printed at exit.</summary>
    public string Summary() => string.Format(CultureInfo.InvariantCulture,
        "Frame times over {0} frames: p50 {1:F2} ms, p95 {2:F2} ms, p99 {3:F2} ms; {4} frames over {5} ms",
        Count, Percentile(50), Percentile(95), Percentile(99), OverBudget, BudgetMs);
}

using System.Diagnostics;
using System.Globalization;

namespace SunnyParcels.App;

/// <summary>
/// The times of the frames of a run (wall time from the end of one frame to the end of the next, the first from the
/// start of the loop) and their summary: the 50th, 95th and 99th percentiles and the frames over 16.7 ms.
/// Times are counted in a histogram of 0.01 ms steps (the summary's precision), so a run of any length keeps the
/// same memory; the rare frames of a second or more are kept as they are.
/// </summary>
public sealed class FrameStats
{
    /// <summary>The time of one frame at 60 frames a second, in milliseconds: slower frames are counted.</summary>
    public const double BudgetMs = 16.7;

    private readonly Histogram _times = new();
    private readonly Stopwatch _watch = new();

    public int Count => _times.Count;

    /// <summary>Starts timing the first frame.</summary>
    public void Start() => _watch.Restart();

    /// <summary>Ends the frame being timed and starts the next.</summary>
    public void FrameEnded()
    {
        Add(_watch.Elapsed.TotalMilliseconds);
        _watch.Restart();
    }

    // The frames' work: each frame's time less what it spent waiting for its turn (a window's frame-rate cap).
    private Histogram? _work;

    /// <summary>Ends the frame being timed, of which <paramref name="waitedMs"/> was spent waiting for the frame's time.</summary>
    public void FrameEnded(double waitedMs)
    {
        Add(_watch.Elapsed.TotalMilliseconds, waitedMs);
        _watch.Restart();
    }

    /// <summary>Adds a frame time in milliseconds (for a summary of known times).</summary>
    public void Add(double milliseconds)
    {
        _times.Add(milliseconds);
        if (milliseconds > BudgetMs) OverBudget++;
    }

    /// <summary>Adds a frame time of which <paramref name="waitedMs"/> was spent waiting for the frame's time.</summary>
    public void Add(double milliseconds, double waitedMs)
    {
        Add(milliseconds);
        (_work ??= new Histogram()).Add(Math.Max(0, milliseconds - waitedMs));
    }

    /// <summary>The smallest time that at least <paramref name="percent"/> % of the frames do not exceed (nearest rank); 0 without frames.</summary>
    public double Percentile(double percent) => _times.Percentile(percent);

    public int OverBudget { get; private set; }

    /// <summary>
    /// The line about the frames' work (their time without the wait for the frame's time), printed at exit when the
    /// frames waited (in a window); null when no waits were given.
    /// </summary>
    public string? WorkSummary()
    {
        if (_work == null) return null;
        return string.Format(CultureInfo.InvariantCulture,
            "Frame work without the wait for the frame's time over {0} frames: p50 {1:F2} ms, p95 {2:F2} ms, p99 {3:F2} ms",
            _work.Count, _work.Percentile(50), _work.Percentile(95), _work.Percentile(99));
    }

    /// <summary>The line printed at exit.</summary>
    public string Summary() => string.Format(CultureInfo.InvariantCulture,
        "Frame times over {0} frames: p50 {1:F2} ms, p95 {2:F2} ms, p99 {3:F2} ms; {4} frames over {5} ms",
        Count, Percentile(50), Percentile(95), Percentile(99), OverBudget, BudgetMs);

    /// <summary>Counts of times in 0.01 ms steps below one second; longer times are kept whole (one a second at most).</summary>
    private sealed class Histogram
    {
        private const double StepsPerMs = 100;
        private const int Steps = 100_000;

        private readonly int[] _counts = new int[Steps];
        private readonly List<double> _long = new();

        public int Count { get; private set; }

        public void Add(double milliseconds)
        {
            if (double.IsNaN(milliseconds) || milliseconds < 0) milliseconds = 0;
            long step = (long)Math.Round(milliseconds * StepsPerMs);
            if (step < Steps) _counts[step]++;
            else _long.Add(milliseconds);
            Count++;
        }

        public double Percentile(double percent)
        {
            if (Count == 0) return 0;
            int rank = Math.Clamp((int)Math.Ceiling(percent / 100.0 * Count), 1, Count);
            int seen = 0;
            for (int i = 0; i < Steps; i++)
            {
                seen += _counts[i];
                if (seen >= rank) return i / StepsPerMs;
            }
            _long.Sort();
            return _long[rank - seen - 1];
        }
    }
}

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
        NoteAllocations();
        _watch.Restart();
    }

    /// <summary>Frames left out of the allocation count: the start (content, first builds of caches) allocates by design.</summary>
    public const int AllocationSettleFrames = 300;

    private int _ended;
    private long _allocatedAtSettle, _allocatedAtLast;

    // What the game's thread (the one that ends the frames) has allocated, read at the end of every frame.
    private void NoteAllocations()
    {
        long now = GC.GetAllocatedBytesForCurrentThread();
        if (++_ended == AllocationSettleFrames) _allocatedAtSettle = now;
        _allocatedAtLast = now;
    }

    /// <summary>
    /// The line about the bytes the game's thread allocated a frame after the first <see cref="AllocationSettleFrames"/>
    /// frames; null for shorter runs.
    /// </summary>
    public string? AllocationSummary()
    {
        int frames = _ended - AllocationSettleFrames;
        if (frames <= 0) return null;
        return string.Format(CultureInfo.InvariantCulture,
            "Allocated on the game's thread after the first {0} frames: {1:F1} B a frame over {2} frames",
            AllocationSettleFrames, (double)(_allocatedAtLast - _allocatedAtSettle) / frames, frames);
    }

    // The frames' work: each frame's time less what it spent waiting for its turn (a window's frame-rate cap).
    private Histogram? _work;

    /// <summary>Ends the frame being timed, of which <paramref name="waitedMs"/> was spent waiting for the frame's time.</summary>
    public void FrameEnded(double waitedMs)
    {
        Add(_watch.Elapsed.TotalMilliseconds, waitedMs);
        NoteAllocations();
        _watch.Restart();
    }

    /// <summary>Adds a frame time in milliseconds (for a summary of known times).</summary>
    public void Add(double milliseconds)
    {
        _times.Add(milliseconds);
        if (milliseconds > BudgetMs) OverBudget++;
        int frame = _times.Count;
        for (int i = 0; i < _spanSums.Length; i++)
            if (frame <= SpanEnds[i])
            {
                _spanSums[i] += milliseconds;
                break;
            }
    }

    // The last frame of each stretch whose mean is given apart: the first frame, the frames while the runtime still
    // compiles and tiers the code up, and a stretch of the same length as the first 6,000 after them.
    private static ReadOnlySpan<int> SpanEnds => [1, 500, 1_000, 2_000, 6_000, 12_000];
    private readonly double[] _spanSums = new double[6];

    /// <summary>
    /// The line about the mean frame time of each stretch of frames the run went through to its end (frame 1, 2-500,
    /// 501-1,000, 1,001-2,000, 2,001-6,000, 6,001-12,000); null for runs of fewer than 500 frames.
    /// </summary>
    public string? SpanSummary()
    {
        if (Count < SpanEnds[1]) return null;
        var line = new System.Text.StringBuilder("Mean frame time by frames:");
        int first = 1;
        for (int i = 0; i < _spanSums.Length && Count >= SpanEnds[i]; i++)
        {
            int last = SpanEnds[i];
            string frames = first == last ? $"{first}" : $"{first}-{last}";
            line.Append(CultureInfo.InvariantCulture, $"{(i == 0 ? " " : "; ")}{frames} {_spanSums[i] / (last - first + 1):F3} ms");
            first = last + 1;
        }
        return line.ToString();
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

using Xunit;

namespace SunnyParcels.App.Tests;

/// <summary>The summary of --frame-stats: nearest-rank percentiles and the frames over the 60 Hz budget.</summary>
public class FrameStatsTests
{
    [Theory]
    // times (ms), p50, p95, p99, over 16.7 ms
    [InlineData(new double[0], 0, 0, 0, 0)]
    [InlineData(new[] { 5.0 }, 5, 5, 5, 0)]
    [InlineData(new[] { 4.0, 1, 3, 2 }, 2, 4, 4, 0)]
    [InlineData(new[] { 16.7, 16.71, 40, 1 }, 16.7, 40, 40, 2)]
    [InlineData(new[] { 1500.25, 2, 3, 2500.5 }, 3, 2500.5, 2500.5, 2)] // frames of seconds are kept whole
    public void Percentiles_are_the_nearest_rank_of_the_sorted_times(double[] times, double p50, double p95, double p99, int over)
    {
        var stats = new FrameStats();
        foreach (var t in times) stats.Add(t);
        Assert.Equal((p50, p95, p99, over), (stats.Percentile(50), stats.Percentile(95), stats.Percentile(99), stats.OverBudget));
    }

    [Fact]
    public void Among_a_hundred_frames_the_slowest_percent_is_the_p99_and_the_five_slowest_set_the_p95()
    {
        var stats = new FrameStats();
        for (int i = 1; i <= 100; i++) stats.Add(i);
        Assert.Equal((50.0, 95.0, 99.0), (stats.Percentile(50), stats.Percentile(95), stats.Percentile(99)));
        Assert.Equal(100 - 16, stats.OverBudget);
        Assert.Equal("Frame times over 100 frames: p50 50.00 ms, p95 95.00 ms, p99 99.00 ms; 84 frames over 16.7 ms", stats.Summary());
    }

    [Fact]
    public void The_work_of_a_frame_is_its_time_without_the_wait_and_is_reported_only_when_frames_waited()
    {
        var stats = new FrameStats();
        stats.Add(16.7);
        Assert.Null(stats.WorkSummary());
        for (int i = 1; i <= 100; i++) stats.Add(i + 6.5, 6.5); // i ms of work, then the wait
        Assert.Equal("Frame work without the wait for the frame's time over 100 frames: p50 50.00 ms, p95 95.00 ms, p99 99.00 ms",
            stats.WorkSummary());
    }

    // Each stretch's mean is of its own frames only; a stretch the run did not finish is left out.
    [Theory]
    [InlineData(499, null)]
    [InlineData(500, "Mean frame time by frames: 1 1.000 ms; 2-500 2.000 ms")]
    [InlineData(1999, "Mean frame time by frames: 1 1.000 ms; 2-500 2.000 ms; 501-1000 3.000 ms")]
    [InlineData(12_345, "Mean frame time by frames: 1 1.000 ms; 2-500 2.000 ms; 501-1000 3.000 ms; 1001-2000 4.500 ms; 2001-6000 5.000 ms; 6001-12000 0.250 ms")]
    public void The_mean_frame_time_is_given_for_each_stretch_of_frames_the_run_finished(int frames, string? expected)
    {
        var stats = new FrameStats();
        for (int frame = 1; frame <= frames; frame++)
            stats.Add(frame switch
            {
                1 => 1,
                <= 500 => 2,
                <= 1000 => 3,
                <= 2000 => frame % 2 == 0 ? 4 : 5, // a mean between the times
                <= 6000 => 5,
                <= 12_000 => 0.25,
                _ => 99, // past the last stretch: in no mean
            });
        Assert.Equal(expected, stats.SpanSummary());
    }

    // The count starts after the settling frames and covers what this thread allocated between the ends of frames.
    [Fact]
    public void Allocations_are_counted_per_frame_after_the_settling_frames()
    {
        var stats = new FrameStats();
        stats.Start();
        for (int i = 0; i < FrameStats.AllocationSettleFrames; i++) stats.FrameEnded();
        Assert.Null(stats.AllocationSummary());
        var kept = new List<byte[]>();
        for (int i = 0; i < 10; i++)
        {
            kept.Add(new byte[1000]);
            stats.FrameEnded();
        }
        string summary = stats.AllocationSummary()!;
        var match = System.Text.RegularExpressions.Regex.Match(summary, @"after the first 300 frames: ([\d.]+) B a frame over 10 frames$");
        Assert.True(match.Success, summary);
        // a kilobyte array a frame (and the list's growth), nothing near ten times that
        Assert.InRange(double.Parse(match.Groups[1].Value, System.Globalization.CultureInfo.InvariantCulture), 1000, 2000);
    }
}

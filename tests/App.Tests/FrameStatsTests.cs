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
}

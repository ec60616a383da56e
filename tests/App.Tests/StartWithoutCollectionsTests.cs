using System.Runtime;
using SunnyParcels.Engine;
using Xunit;

namespace SunnyParcels.App.Tests;

/// <summary>
/// The region without collections a window start holds to its first frame changes only when the collector runs: a
/// headless start never enters it, and no way out of a start (the first frame, a failed start, a region the runtime
/// left by itself) leaves it open or throws.
/// </summary>
[Collection(EngineState.Name)]
public sealed class StartWithoutCollectionsTests
{
    private static bool InRegion => GCSettings.LatencyMode == GCLatencyMode.NoGCRegion;

    [Fact]
    public void A_window_start_holds_the_region_until_it_ends_it_and_a_headless_one_never_enters()
    {
        using (var headless = StartWithoutCollections.Begin(window: false))
        {
            Assert.False(headless.Held);
            Assert.False(InRegion);
        }

        var start = StartWithoutCollections.Begin(window: true);
        try
        {
            Assert.True(start.Held);
            Assert.True(InRegion);

            // a second start in the same process (a tool's) runs without one and leaves the first one's alone
            using (var second = StartWithoutCollections.Begin(window: true)) Assert.False(second.Held);
            Assert.True(InRegion);
        }
        finally
        {
            start.End();
        }
        Assert.False(start.Held);
        Assert.False(InRegion);
        start.End();
        start.Dispose();
    }

    [Fact]
    public void A_region_the_runtime_left_by_a_collection_ends_without_a_fault()
    {
        var start = StartWithoutCollections.Begin(window: true);
        Assert.True(start.Held);
        GC.Collect();
        Assert.False(InRegion);
        start.End();
        Assert.False(start.Held);

        // a new start after it can hold the region again
        using var next = StartWithoutCollections.Begin(window: true);
        Assert.True(next.Held);
    }

    [Fact]
    public void A_window_start_that_stops_before_its_first_frame_leaves_no_region_open()
    {
        string dir = Directory.CreateTempSubdirectory("sp-no-gc-").FullName;
        string before = DataFolder.Path;
        try
        {
            // the data folder is a file: the start stops at its first check
            string file = Path.Combine(dir, "a-file");
            File.WriteAllText(file, "");
            var options = CommandLine.Parse(["--data-dir", file], out _)!;
            Assert.Equal(1, Program.Run(options));
            Assert.False(InRegion);
        }
        finally
        {
            DataFolder.Path = before;
            Directory.Delete(dir, recursive: true);
        }
    }
}

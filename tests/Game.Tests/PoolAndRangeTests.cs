/*
 * Covers the object pool, the integer range and the stepping of camera angles. The pool tests
 * count how often each callback runs, which shows when an object is made, shown or hidden, and not
 * only how many there are. The range test relies on seeded draws, and the angle test runs one
 * scene frame of a chosen length to set the time step.
 */
using SunnyParcels.Engine;
using SunnyParcels.Game;
using Xunit;

namespace SunnyParcels.Game.Tests;

public sealed class PoolAndRangeTests
{
    private sealed class Item
    {
        /// <summary>
        /// Numbered in the order of making, so the ids tell which object the pool handed out.
        /// </summary>
        public int Id;
        public bool Shown;
    }

    private int _made;
    private int _grabs;
    private int _drops;

    /// <summary>
    /// The three callbacks make, show and hide an item, each with its own count.
    /// </summary>
    private Pool<Item> MakePool(int startSize, int maxCapacity = int.MaxValue) =>
        new(() => new Item { Id = ++_made }, i => { i.Shown = true; _grabs++; }, i => { i.Shown = false; _drops++; }, startSize, "test", maxCapacity);

    [Fact]
    public void StartSizeIsMadeIdleThenGrabsReuseTheLastDroppedBeforeMakingMore()
    {
        var pool = MakePool(3);
        Assert.Equal(3, pool.ObjectCount);
        Assert.Equal(3, pool.IdleCount);
        // Filling runs the drop callback on each new item, so idle objects are hidden from the
        // start.
        Assert.Equal(3, _drops);
        Assert.Equal(0, _grabs);

        var grabbed = Enumerable.Range(0, 4).Select(_ => pool.Grab()!).ToList();
        Assert.Equal(4, pool.ObjectCount);
        // The newly made fourth item goes through the grab callback like the reused ones.
        Assert.Equal(4, _grabs);
        Assert.All(grabbed, i => Assert.True(i.Shown));
        // Last in, first out: the object filled last comes out first.
        Assert.Equal([3, 2, 1, 4], grabbed.Select(i => i.Id));

        pool.Drop(grabbed[1]);
        Assert.False(grabbed[1].Shown);
        Assert.Same(grabbed[1], pool.Grab());
        Assert.Equal(4, pool.ObjectCount);
    }

    [Fact]
    public void FillIgnoresTheCapButGrabStopsThereWithNothing()
    {
        // The cap is below the start size: all five are made and can be grabbed, but a sixth would
        // have to be made, so Grab returns null and runs no callback.
        var pool = MakePool(5, maxCapacity: 2);
        Assert.Equal(5, pool.IdleCount);
        for (int i = 0; i < 5; i++) Assert.NotNull(pool.Grab());
        int grabs = _grabs;
        Assert.Null(pool.Grab());
        Assert.Equal(grabs, _grabs);
        Assert.Equal(5, pool.ObjectCount);

        // Dropping null is ignored and adds nothing to the idle items.
        pool.Drop(null);
        Assert.Equal(0, pool.IdleCount);
    }

    [Theory]
    [InlineData(2, 2, new[] { 2 }, 2.0f)]
    [InlineData(1, 3, new[] { 1, 2, 3 }, 2.0f)]
    [InlineData(1, 2, new[] { 1, 2 }, 1.5f)]
    [InlineData(0, 0, new[] { 0 }, 0f)]
    [InlineData(-2, 1, new[] { -2, -1, 0, 1 }, -0.5f)]
    public void RangeDrawsEveryValueIncludingItsMaximum(int min, int max, int[] expected, float average)
    {
        Rand.Seed(1234);
        var range = new Range(min, max);
        var seen = new SortedSet<int>();
        // With at most four values, 2000 draws make a missing one all but impossible; the sorted
        // set then compares in ascending order.
        for (int i = 0; i < 2000; i++) seen.Add(range.GetRandom());
        Assert.Equal(expected, seen);
        Assert.Equal(average, range.GetAverage());
    }

    [Fact]
    public void RandomItemOfEmptyAndSingleListsDrawsNothing()
    {
        Assert.Null(new List<string>().RandomItem());
        Assert.Equal("only", new List<string> { "only" }.RandomItem());
    }

    /// <summary>
    /// From 350 to 10 the short way is up: 30 a second for 0.1 s steps 3, to 353. From 10 to 350 it
    /// is down, to 7. A step of 100 stops at the target of 20.
    /// </summary>
    [Theory]
    [InlineData(350f, 10f, 30f, 0.1f, false, 353f)]
    [InlineData(10f, 350f, 30f, 0.1f, false, 7f)]
    [InlineData(10f, 20f, 1000f, 0.1f, false, 20f)]
    [InlineData(10f, 40f, 0f, 0.25f, true, 20f)]
    public void TheRigStepsAnAngleTheShortWayCappedBySpeed(float x, float target, float speed, float frame, bool relative, float expected)
    {
        GameSetup.Reset();
        var scene = new Scene("Angles");
        Scene.Active = scene;
        // Runs one frame so that the step below uses this frame time.
        scene.RunFrame(frame);
        Assert.Equal(expected, CameraRig.MoveAngleToward(x, target, speed, relative), 3);
        // The shared smoothing helper steps the same way (it does not wrap either).
        if (!relative) Assert.Equal(expected, x.RemoveJittersAngles(target, speed), 3);
        GameSetup.Reset();
    }
}


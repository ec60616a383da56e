using SunnyParcels.Engine;
using Xunit;

namespace SunnyParcels.Engine.Tests;

public class RandTests
{
    // A seeded System.Random drawn from by two threads at once can lose its state for good: from then on it returns
    // the minimum of every range. Worker threads that draw while the main thread does must leave the source sound.
    [Fact]
    public void DrawsFromSeveralThreadsAtOnceLeaveTheSeededSourceSound()
    {
        Rand.Seed(3);
        try
        {
            var start = new Barrier(8);
            var workers = Enumerable.Range(0, 8).Select(w => new Thread(() =>
            {
                start.SignalAndWait();
                for (int i = 0; i < 1_000_000; i++)
                {
                    Rand.Range(0, 1000);
                    Rand.Range(0f, 1f);
                    Rand.NextDouble();
                }
            })).ToList();
            workers.ForEach(t => t.Start());
            workers.ForEach(t => t.Join());

            var after = Enumerable.Range(0, 1000).Select(_ => Rand.Range(0, 1000)).ToList();
            Assert.True(after.Distinct().Count() > 500, $"{after.Distinct().Count()} distinct values of 1000 after the threads drew");
            Assert.InRange(after.Average(), 400, 600);
        }
        finally
        {
            Rand.Reset();
        }
    }
}

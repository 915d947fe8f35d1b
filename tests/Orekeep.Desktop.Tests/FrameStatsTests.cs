using CsCheck;
using Orekeep.Desktop.Runs;

namespace Orekeep.Desktop.Tests;

public class FrameStatsTests
{
    [Theory]
    [InlineData(50, 50)]
    [InlineData(99, 99)]
    [InlineData(100, 100)]
    [InlineData(1, 1)]
    [InlineData(0.5, 1)]
    public void Percentiles_are_nearest_rank(double p, double expected)
    {
        var stats = new FrameStats(100);
        // Recorded out of order: the percentile must not depend on the order of frames.
        for (var i = 100; i >= 1; i--) stats.Add(i);
        Assert.Equal(expected, stats.Percentile(p));
    }

    [Fact]
    public void Averages_and_drops_frames_past_the_capacity()
    {
        var stats = new FrameStats(3);
        // The fourth frame exceeds the capacity of 3 and must touch no figure: the average is 9 /
        // 3 = 3, and the median is rank ceil(1.5) = 2, which is 2.0.
        foreach (var ms in new[] { 1.0, 2.0, 6.0, 1000.0 }) stats.Add(ms);
        Assert.Equal(3, stats.Count);
        Assert.Equal(3.0, stats.Average);
        Assert.Equal(6.0, stats.Max);
        Assert.Equal(2.0, stats.Percentile(50));
    }

    [Fact]
    public void An_empty_run_reports_zeros()
    {
        var stats = new FrameStats(10);
        Assert.Equal(0, stats.Percentile(99));
        Assert.Equal(0, stats.Average);
        Assert.Contains("over 0 frames", stats.Summary(), StringComparison.Ordinal);
    }

    [Fact]
    public void Percentiles_are_within_half_a_step_of_a_full_sort()
    {
        // Mostly ordinary frames, some stalls past the fixed table.
        var frame = Gen.Frequency((6, Gen.Double[0, 0.2]), (3, Gen.Double[0, 40]), (1, Gen.Double[0, 2000]));
        frame.Array[1, 3000].Sample(frames =>
        {
            var stats = new FrameStats(frames.Length);
            foreach (var ms in frames) stats.Add(ms);
            var sorted = frames.Order().ToArray();
            foreach (var p in new[] { 0.1, 1, 50, 90, 99, 99.9, 100 })
            {
                // Nearest rank, counted from 1: of 3000 frames, p = 50 takes rank 1500, at index
                // 1499. The clamp keeps the rank within the array.
                var exact = sorted[Math.Clamp((int)Math.Ceiling(p / 100 * sorted.Length), 1, sorted.Length) - 1];
                // The allowed error is ten times larger from FineLimitMs up; the extra 1e-9 only
                // absorbs floating-point rounding.
                var halfStep = exact < FrameStats.FineLimitMs ? 0.0005 : 0.005;
                Assert.InRange(stats.Percentile(p), exact - halfStep - 1e-9, exact + halfStep + 1e-9);
            }
            Assert.Equal(frames.Max(), stats.Max);
            Assert.Equal(frames.Average(), stats.Average, 9);
        }, iter: 300);
    }

    [Fact]
    public void Memory_does_not_grow_with_the_number_of_frames()
    {
        var before = GC.GetAllocatedBytesForCurrentThread();
        var stats = new FrameStats(int.MaxValue);
        var made = GC.GetAllocatedBytesForCurrentThread() - before;
        for (var i = 0; i < 2_000_000; i++) stats.Add(i % 20_000 / 100.0);
        var recorded = GC.GetAllocatedBytesForCurrentThread() - before - made;

        Assert.InRange(made, 1, 256 * 1024);
        // Nothing a frame: 2,000,000 frames of even a byte each would be megabytes. The count itself can be a few
        // kilobytes out when a collection that another test's thread set off lands in the loop.
        Assert.InRange(recorded, 0, 16 * 1024);
        Assert.Equal(2_000_000, stats.Count);
        Assert.Equal(99.99, stats.Percentile(50), 9);
    }
}

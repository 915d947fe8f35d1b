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
}

using System.Globalization;

namespace Orekeep.Desktop.Runs;

/// <summary>
/// Frame times of a run, in milliseconds, in the same small memory however long the run. Frames are counted in steps:
/// of 0.001 ms up to <see cref="FineLimitMs"/>, where the simulation's frames fall, and of 0.01 ms beyond; up to
/// <see cref="DenseLimitMs"/> in a table made once (so recording never allocates), past it in a sparse table that
/// only stalls of a quarter second or more ever reach. Percentiles are the nearest step to the true frame time
/// (within 0.0005 ms below 10 ms, 0.005 ms above); the average and the maximum are exact.
/// </summary>
public sealed class FrameStats
{
    /// <summary>Frames shorter than this are counted in steps of 0.001 ms, longer ones in steps of 0.01 ms.</summary>
    public const double FineLimitMs = 10;

    /// <summary>Frames up to this long are counted in the fixed table.</summary>
    public const double DenseLimitMs = 250;

    private const double FineSteps = 1000, CoarseSteps = 100;
    private const int FineBins = (int)(FineLimitMs * FineSteps);
    private const int DenseBins = FineBins + (int)((DenseLimitMs - FineLimitMs) * CoarseSteps);

    private readonly int capacity;
    private readonly int[] dense = new int[DenseBins];
    private readonly Dictionary<long, int> slow = new();
    private double sum;

    /// <summary>Records at most <paramref name="capacity"/> frames; memory does not depend on it.</summary>
    public FrameStats(int capacity) => this.capacity = Math.Max(1, capacity);

    public int Count { get; private set; }

    public double Max { get; private set; }

    /// <summary>Records one frame; frames past the capacity are dropped.</summary>
    public void Add(double milliseconds)
    {
        if (Count >= capacity) return;
        Count++;
        // A clock never runs backwards, but a NaN or negative reading must not land outside the table.
        var ms = milliseconds > 0 ? milliseconds : 0;
        sum += ms;
        Max = Math.Max(Max, ms);
        var bin = Bin(ms);
        if (bin < DenseBins) dense[bin]++;
        else slow[bin] = slow.GetValueOrDefault(bin) + 1;
    }

    // Both scales meet at FineLimitMs: bin FineBins is 10 ms on either.
    private static long Bin(double ms) => ms < FineLimitMs
        ? (long)Math.Round(ms * FineSteps)
        : FineBins + (long)Math.Min(Math.Round((ms - FineLimitMs) * CoarseSteps), 1e18);

    private static double Value(long bin) => bin <= FineBins ? bin / FineSteps : FineLimitMs + (bin - FineBins) / CoarseSteps;

    public double Average => Count == 0 ? 0 : sum / Count;

    /// <summary>The nearest-rank percentile (0 &lt; p ≤ 100) of the recorded frames; 0 when none were recorded.</summary>
    public double Percentile(double p)
    {
        if (Count == 0) return 0;
        var rank = (long)Math.Clamp(Math.Ceiling(p / 100.0 * Count), 1, Count);
        long seen = 0;
        for (var bin = 0; bin < DenseBins; bin++)
        {
            seen += dense[bin];
            if (seen >= rank) return Value(bin);
        }
        foreach (var (bin, frames) in slow.OrderBy(kv => kv.Key))
        {
            seen += frames;
            if (seen >= rank) return Value(bin);
        }
        return Max;
    }

    /// <summary>"avg 1.23 ms, p50 1.10 ms, p99 2.50 ms, max 3.00 ms over N frames".</summary>
    public string Summary() => string.Format(
        CultureInfo.InvariantCulture,
        "avg {0:0.000#} ms, p50 {1:0.000#} ms, p99 {2:0.000#} ms, max {3:0.000#} ms over {4} frames",
        Average, Percentile(50), Percentile(99), Max, Count);
}

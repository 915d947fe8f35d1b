using System.Globalization;

namespace Orekeep.Desktop;

/// <summary>Frame times of a run, in milliseconds; the buffer is made once so recording never allocates.</summary>
public sealed class FrameStats
{
    private readonly double[] samples;

    public FrameStats(int capacity) => samples = new double[Math.Max(1, capacity)];

    public int Count { get; private set; }

    /// <summary>Records one frame; frames past the capacity are dropped.</summary>
    public void Add(double milliseconds)
    {
        if (Count < samples.Length) samples[Count++] = milliseconds;
    }

    public double Average
    {
        get
        {
            if (Count == 0) return 0;
            var sum = 0.0;
            for (var i = 0; i < Count; i++) sum += samples[i];
            return sum / Count;
        }
    }

    /// <summary>The nearest-rank percentile (0 &lt; p ≤ 100) of the recorded frames; 0 when none were recorded.</summary>
    public double Percentile(double p)
    {
        if (Count == 0) return 0;
        var sorted = samples.AsSpan(0, Count).ToArray();
        Array.Sort(sorted);
        var rank = (int)Math.Ceiling(p / 100.0 * Count);
        return sorted[Math.Clamp(rank, 1, Count) - 1];
    }

    public double Max
    {
        get
        {
            var max = 0.0;
            for (var i = 0; i < Count; i++) max = Math.Max(max, samples[i]);
            return max;
        }
    }

    /// <summary>"avg 1.23 ms, p50 1.10 ms, p99 2.50 ms, max 3.00 ms over N frames".</summary>
    public string Summary() => string.Format(
        CultureInfo.InvariantCulture,
        "avg {0:0.000#} ms, p50 {1:0.000#} ms, p99 {2:0.000#} ms, max {3:0.000#} ms over {4} frames",
        Average, Percentile(50), Percentile(99), Max, Count);
}

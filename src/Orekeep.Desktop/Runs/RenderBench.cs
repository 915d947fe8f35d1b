using System.Diagnostics;
using System.Globalization;

namespace Orekeep.Desktop.Runs;

/// <summary>
/// The timing of --bench-render. After <see cref="SettleFrames"/> frames the measured frames alternate: a game
/// frame steps and draws, the bare frame after it draws the same scene again without stepping it, so both draw the
/// same battle as it goes on. A frame's time runs from its start to the next frame's start (buffer swap and frame
/// pacing included); game frames are also split into simulation and drawing. The bench waits for nothing, so every
/// frame is late, and the window swaps a late frame after the next frame's step and walk. A game frame's drawing runs
/// from that walk to the hand-over of its draws, so it holds the wait at the swap of the frame before. The report
/// gives medians, 99th percentiles and their ratio.
/// </summary>
internal sealed class RenderBench
{
    /// <summary>Frames drawn before the measured ones (shaders compiled, caches warm).</summary>
    public const int SettleFrames = 60;

    /// <summary>Game frames measured, and as many bare frames.</summary>
    public const int MeasuredFrames = 600;

    /// <summary>Frames the bench runs: a frame is timed when the next one starts, hence the one frame more.</summary>
    public const int TotalFrames = SettleFrames + 2 * MeasuredFrames + 1;

    private readonly FrameStats game = new(MeasuredFrames);
    private readonly FrameStats bare = new(MeasuredFrames);
    private readonly FrameStats simulation = new(MeasuredFrames);
    private readonly FrameStats drawing = new(MeasuredFrames);
    private long allocatedAtStart;
    private long drawAllocated;
    private long lastFrameStart;
    private long drawStart;
    private long allocatedBeforeDraw;
    private bool measuring;

    /// <summary>Game frames measured so far.</summary>
    public int GameFrames => game.Count;

    /// <summary>Bare frames measured so far.</summary>
    public int BareFrames => bare.Count;

    /// <summary>
    /// Starts frame <paramref name="frame"/> (0 the first after any --warm-up), timing the frame before it; returns
    /// true for a bare frame, which draws without stepping.
    /// </summary>
    public bool BeginFrame(int frame)
    {
        var now = Stopwatch.GetTimestamp();
        var offset = frame - SettleFrames;
        if (offset == 0) allocatedAtStart = GC.GetAllocatedBytesForCurrentThread();
        if (lastFrameStart != 0 && offset - 1 >= 0)
            ((offset - 1) % 2 == 0 ? game : bare).Add(Stopwatch.GetElapsedTime(lastFrameStart, now).TotalMilliseconds);
        lastFrameStart = now;
        measuring = offset >= 0 && offset % 2 == 0;
        return offset >= 0 && offset % 2 == 1;
    }

    /// <summary>The frame has stepped; its drawing starts (with the walk that gathers what it shows).</summary>
    public void BeginDraw()
    {
        drawStart = Stopwatch.GetTimestamp();
        allocatedBeforeDraw = GC.GetAllocatedBytesForCurrentThread();
    }

    /// <summary>The frame is drawn and about to be shown (what drawing allocated is counted up to here).</summary>
    public void BeforeSwap()
    {
        if (measuring) drawAllocated += GC.GetAllocatedBytesForCurrentThread() - allocatedBeforeDraw;
    }

    /// <summary>The frame is shown; a game frame keeps its step's and its drawing's time.</summary>
    public void EndFrame(double stepMilliseconds)
    {
        if (!measuring) return;
        simulation.Add(stepMilliseconds);
        drawing.Add(Stopwatch.GetElapsedTime(drawStart).TotalMilliseconds);
    }

    /// <summary>Writes the report, after a header that names the window, the scene and what was drawn.</summary>
    public void Report(TextWriter output, string header)
    {
        var allocated = GC.GetAllocatedBytesForCurrentThread() - allocatedAtStart;
        var frames = Math.Max(1, simulation.Count);
        static string Ratio(double a, double b) => b > 0 ? (a / b).ToString("0.00", CultureInfo.InvariantCulture) + "×" : "n/a";
        output.WriteLine($"bench-render: {header}, uncapped");
        output.WriteLine($"  game frame: {game.Summary()}");
        output.WriteLine($"    simulation: {simulation.Summary()}");
        output.WriteLine($"    drawing:    {drawing.Summary()} (the walk, the swap of the frame before and the hand-over of the draws, up to this frame's swap or, when late, its flush)");
        output.WriteLine($"  bare frame: {bare.Summary()} (each game frame's scene drawn again by the same renderer, not stepped)");
        output.WriteLine($"  game / bare: median {Ratio(game.Percentile(50), bare.Percentile(50))}, p99 {Ratio(game.Percentile(99), bare.Percentile(99))}");
        output.WriteLine($"  allocated:  {allocated / frames} bytes per game frame, {drawAllocated / frames} of them while drawing");
    }
}

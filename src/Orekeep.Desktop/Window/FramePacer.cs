using System.Diagnostics;
using Raylib_cs;

namespace Orekeep.Desktop.Window;

/// <summary>
/// Keeps the window's frame rate and polls the devices about every millisecond while it waits for the next frame,
/// so presses shorter than a frame are seen (raylib alone polls once a frame, when the frame is swapped).
/// </summary>
internal sealed class FramePacer
{
    private readonly InputCollector input;
    private long frameStart;
    private long due;

    public FramePacer(InputCollector input) => this.input = input;

    /// <summary>Marks the start of a frame; returns the real seconds since the start of the frame before (0 for the first).</summary>
    public float BeginFrame()
    {
        var now = Stopwatch.GetTimestamp();
        var seconds = frameStart == 0 ? 0f : (float)Stopwatch.GetElapsedTime(frameStart, now).TotalSeconds;
        frameStart = now;
        return seconds;
    }

    /// <summary>
    /// True when the frame drawn so far ends too late for the pacer to wait at <paramref name="framesPerSecond"/>
    /// (0: it never waits): the next frame would start at once.
    /// </summary>
    public bool Late(int framesPerSecond) =>
        framesPerSecond <= 0 || due + Stopwatch.Frequency / framesPerSecond <= Stopwatch.GetTimestamp();

    /// <summary>
    /// After the frame's swap, which polled the devices: gathers that poll, then waits for the frame's end at
    /// <paramref name="framesPerSecond"/> (0 waits for nothing), polling and gathering on the way.
    /// </summary>
    public void EndFrame(int framesPerSecond)
    {
        input.Collect();
        if (framesPerSecond <= 0) return;
        var period = Stopwatch.Frequency / framesPerSecond;
        // Frames are due a period apart; after a slow frame the next one starts at once, and none is hurried to catch up.
        due = Math.Max(due + period, Stopwatch.GetTimestamp());
        while (Stopwatch.GetTimestamp() < due)
        {
            Thread.Sleep(1);
            Raylib.PollInputEvents();
            input.Collect();
        }
    }
}

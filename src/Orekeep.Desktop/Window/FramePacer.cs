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
    /// True when the frame drawn so far, shown after <paramref name="toShow"/> more (the GL finishing it, as long
    /// as the last frame took from its hand-over to its swap), ends too late for the pacer to wait at
    /// <paramref name="framesPerSecond"/> (0: it never waits): the next frame would start at once.
    /// </summary>
    public bool Late(int framesPerSecond, TimeSpan toShow) => EndsLate(framesPerSecond, due, Stopwatch.GetTimestamp(), toShow);

    /// <summary>
    /// Whether a frame due at <paramref name="frameDue"/> (a <see cref="Stopwatch"/> timestamp) and shown
    /// <paramref name="toShow"/> after <paramref name="now"/> ends past its period at <paramref name="framesPerSecond"/>.
    /// </summary>
    public static bool EndsLate(int framesPerSecond, long frameDue, long now, TimeSpan toShow) =>
        framesPerSecond <= 0 || frameDue + Stopwatch.Frequency / framesPerSecond <= now + (long)(toShow.TotalSeconds * Stopwatch.Frequency);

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

    /// <summary>Frames shown late without a new measure of the time to show one, before one is shown at once again.</summary>
    public const int RecheckAfter = 300;

    /// <summary>
    /// The time from a frame's hand-over until it can be shown, after a frame swapped late (after the next frame's
    /// step and walk) whose swap took <paramref name="swap"/> and ended <paramref name="sinceHandOver"/> after its
    /// hand-over. A swap that waited for the GL measures it; one that did not says only that the GL was done by
    /// then, perhaps long before, during the pacer's wait, so the last measure is <paramref name="kept"/> (a frame
    /// shown at once measures it again). After <see cref="RecheckAfter"/> frames without a measure it is dropped, so
    /// a battle that thinned out goes back to showing its frames at once (one frame late if it has not).
    /// </summary>
    public static TimeSpan ShowTime(TimeSpan kept, TimeSpan swap, TimeSpan sinceHandOver, ref int unmeasured)
    {
        if (swap > TimeSpan.FromMilliseconds(1))
        {
            unmeasured = 0;
            return sinceHandOver;
        }
        if (++unmeasured < RecheckAfter) return kept;
        unmeasured = 0;
        return TimeSpan.Zero;
    }
}

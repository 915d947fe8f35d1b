using System.Diagnostics;
using Orekeep.Engine.Hosting;

namespace Orekeep.Desktop.Runs;

/// <summary>
/// The frames of one run, the same in a window and headless: the warm-up, then frames up to the plan's limit,
/// each feeding the frame's input and stepping the host once, by exactly 1/60 s in a run of fixed length or by
/// the real frame time in play. An --until-end run stops once the match is decided, after the plan's linger.
/// </summary>
internal sealed class RunDriver
{
    /// <summary>The longest real frame time stepped: after a stall the game goes on from where it was, not far past it.</summary>
    public const float MaxFrameTime = 0.1f;

    private readonly GameHost host;
    private readonly Func<bool> decided;
    private readonly IFrameInput? input;
    private readonly CancellationToken stop;
    private bool done;

    /// <param name="host">The host whose frames are run.</param>
    /// <param name="plan">How long the run goes.</param>
    /// <param name="decided">The query of the match's result: true once the running match is decided.</param>
    /// <param name="input">What sets each frame's input: the window's, a recorder or a replay; none in a plain headless run.</param>
    /// <param name="stop">Ends the run after the frame in progress (a stop signal).</param>
    public RunDriver(GameHost host, RunPlan plan, Func<bool> decided, IFrameInput? input = null, CancellationToken stop = default)
    {
        this.host = host;
        this.decided = decided;
        this.input = input;
        this.stop = stop;
        Plan = plan;
        // A plan of no frames (a replay of a run stopped at once) is over before it starts.
        done = plan.FrameLimit <= 0;
        if (plan.TimeSteps) StepTimes = new FrameStats(plan.FrameLimit);
    }

    public RunPlan Plan { get; }

    /// <summary>Frames run after the warm-up (in a window, the frames drawn).</summary>
    public int Frames { get; private set; }

    /// <summary>The value of <see cref="Frames"/> after the frame on which an --until-end run saw the match decided.</summary>
    public int? DecidedAt { get; private set; }

    /// <summary>True once the run has taken its last frame, or was asked to stop.</summary>
    public bool Done => done || stop.IsCancellationRequested;

    /// <summary>True when a stop signal ended the run early.</summary>
    public bool Stopped => stop.IsCancellationRequested;

    /// <summary>Runs after every frame, with the frame counted (a state hash every N frames).</summary>
    public Action<RunDriver>? AfterFrame { get; set; }

    /// <summary>Milliseconds the host took over the last step.</summary>
    public double LastStepMilliseconds { get; private set; }

    /// <summary>The time of every step, when the plan asks for them.</summary>
    public FrameStats? StepTimes { get; }

    /// <summary>Steps the plan's warm-up frames (an --until-end run stops early if the match ends); returns how many.</summary>
    public int WarmUp()
    {
        var stepped = 0;
        while (stepped < Plan.WarmUp && !(Plan.UntilEnd && decided()) && !stop.IsCancellationRequested)
        {
            host.Step(GameHost.HeadlessFrame);
            stepped++;
        }
        return stepped;
    }

    /// <summary>
    /// Runs one frame: its input, one step of the host (none when <paramref name="step"/> is false: the render
    /// bench's bare frames), then the end test. A paused host counts the frame without advancing.
    /// </summary>
    /// <param name="realSeconds">The real time of the frame before, stepped in play.</param>
    /// <param name="step">False for a frame drawn without stepping the game.</param>
    public void RunFrame(float realSeconds = GameHost.HeadlessFrame, bool step = true)
    {
        // Only the plan's end forbids another frame: a stop signal may arrive between a caller's test of Done and this call.
        if (done) throw new InvalidOperationException("the run has taken its last frame");
        input?.Feed();
        if (step)
        {
            var dt = FrameTime(realSeconds);
            if (input != null) dt = input.FrameTime(dt);
            var started = Stopwatch.GetTimestamp();
            host.Step(dt);
            LastStepMilliseconds = Stopwatch.GetElapsedTime(started).TotalMilliseconds;
            StepTimes?.Add(LastStepMilliseconds);
        }
        input?.Stepped();
        Frames++;
        if (Plan.UntilEnd && DecidedAt == null && decided()) DecidedAt = Frames;
        done = Frames >= Plan.FrameLimit || (DecidedAt is { } at && Frames >= at + Plan.Linger);
        AfterFrame?.Invoke(this);
    }

    /// <summary>Runs the frames left (a headless run).</summary>
    public void RunToEnd()
    {
        while (!Done) RunFrame();
    }

    /// <summary>The game time a frame steps: 1/60 s in a run of fixed length, else the real time (1/60 s when none was measured).</summary>
    public float FrameTime(float realSeconds)
    {
        if (Plan.FixedFrameTime) return GameHost.HeadlessFrame;
        var dt = Math.Min(realSeconds, MaxFrameTime);
        return dt > 0 ? dt : GameHost.HeadlessFrame;
    }
}

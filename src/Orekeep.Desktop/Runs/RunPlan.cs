using Orekeep.Desktop.Launch;

namespace Orekeep.Desktop.Runs;

/// <summary>How long a run goes and how its frames step: what the command line asked of the window or of a headless run.</summary>
internal sealed record RunPlan
{
    /// <summary>Frames an --until-end run takes at most: one hour of game time at 60 frames a second.</summary>
    public const int UntilEndCap = 60 * 60 * 60;

    /// <summary>Frames an --until-end window run goes on after the result, so the result panel is in the picture.</summary>
    public const int ResultLinger = 30;

    /// <summary>Frames stepped (1/60 s each, not drawn or timed) before the run's first frame.</summary>
    public int WarmUp { get; init; }

    /// <summary>Frames the run takes at most (play has no limit).</summary>
    public int FrameLimit { get; init; } = int.MaxValue;

    /// <summary>Stop once the match is decided (the warm-up stops there too).</summary>
    public bool UntilEnd { get; init; }

    /// <summary>Frames run after the frame on which the match was decided (with <see cref="UntilEnd"/>).</summary>
    public int Linger { get; init; }

    /// <summary>Every frame steps exactly 1/60 s so the run repeats exactly; otherwise a frame steps the real time it took.</summary>
    public bool FixedFrameTime { get; init; }

    /// <summary>Keep the time each step took (a headless run reports them).</summary>
    public bool TimeSteps { get; init; }

    /// <summary>
    /// A window's run: its own frame count for the render bench, else --frames, the --until-end cap, the
    /// screenshot's default length, or play without end.
    /// </summary>
    public static RunPlan Window(LaunchOptions options, int? benchFrames = null) => new()
    {
        WarmUp = options.WarmUp ?? 0,
        FrameLimit = benchFrames ?? options.Frames ??
            (options.UntilEnd ? UntilEndCap : options.Screenshot != null ? CommandLine.DefaultScreenshotFrames : int.MaxValue),
        UntilEnd = options.UntilEnd,
        Linger = ResultLinger,
        FixedFrameTime = options.FixedLength,
    };

    /// <summary>A headless run: --frames, else the --until-end cap; always 1/60 s a frame, with the steps timed.</summary>
    public static RunPlan Headless(LaunchOptions options) => new()
    {
        WarmUp = options.WarmUp ?? 0,
        FrameLimit = options.Frames ?? UntilEndCap,
        UntilEnd = options.UntilEnd,
        FixedFrameTime = true,
        TimeSteps = true,
    };
}

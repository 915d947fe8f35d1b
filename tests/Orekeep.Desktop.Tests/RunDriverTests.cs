/*
 * Drives a run frame by frame over a host with one empty scene and checks how many frames it
 * lasts, how long each steps and what ends it. A plan, made by hand or from command-line words,
 * sets the warm-up, the limit and the linger; the driver follows it and reads the match's result
 * from a callback that compares the host's own frame count with a chosen number. The host counts
 * only the frames it really steps while the driver counts every frame run, so the tests compare
 * the two counts to tell warm-up, paused and bare frames apart.
 */
using Orekeep.Desktop.Launch;
using Orekeep.Desktop.Runs;
using Orekeep.Engine.Core;
using Orekeep.Engine.Hosting;

namespace Orekeep.Desktop.Tests;

public sealed class RunDriverTests : IDisposable
{
    /// <summary>
    /// A host frame count no run here reaches, so the result stays open. It is a constant because
    /// attribute arguments must be.
    /// </summary>
    private const int Never = int.MaxValue;

    private readonly GameHost host;

    /// <summary>
    /// xUnit builds a new instance for each case, so each starts with a host that has stepped no
    /// frames, which the exact totals below depend on.
    /// </summary>
    public RunDriverTests()
    {
        host = new GameHost(new HostOptions { Scenes = new[] { new SceneDefinition("empty", _ => { }) } });
        host.Start(0);
    }

    public void Dispose() => host.Dispose();

    /// <summary>A driver whose match is decided once the host has stepped <paramref name="decidedAt"/> frames.</summary>
    private RunDriver Driver(RunPlan plan, int decidedAt = Never, IFrameInput? input = null) =>
        new(host, plan, () => host.Frames >= decidedAt, input);

    /// <summary>
    /// The decision is set in host frames, which include the warm-up, but DecidedAt counts from the
    /// first frame after it: decided at 25 with 10 warmed gives 15, and a linger of 30 then ends
    /// the run at 45. A result reached in the warm-up is noted on the first frame run, so the
    /// linger counts from 1 and ends at 31.
    /// </summary>
    [Theory]
    // warm-up, limit, until-end, decided after host frame, linger → warm-up frames stepped, frames run, frame decided on
    [InlineData(10, 20, false, 5, 0, 10, 20, null)] // without --until-end a result ends nothing
    [InlineData(10, 1000, true, 25, 0, 10, 15, 15)] // headless: stops on the deciding frame
    [InlineData(10, 1000, true, 25, 30, 10, 45, 15)] // window: the result panel stays 30 frames more
    [InlineData(10, 20, true, 25, 30, 10, 20, 15)] // the limit cuts the linger short
    [InlineData(100, 1000, true, 5, 0, 5, 1, 1)] // decided in the warm-up: it stops there and one frame follows
    [InlineData(100, 1000, true, 5, 30, 5, 31, 1)]
    [InlineData(0, 50, true, Never, 30, 0, 50, null)] // never decided: the limit ends it
    public void Counts_warm_up_and_frames_and_stops_after_the_result(
        int warmUp, int limit, bool untilEnd, int decidedAt, int linger, int warmed, int frames, int? decidedOn)
    {
        var driver = Driver(new RunPlan { WarmUp = warmUp, FrameLimit = limit, UntilEnd = untilEnd, Linger = linger, FixedFrameTime = true }, decidedAt);

        Assert.Equal(warmed, driver.WarmUp());
        driver.RunToEnd();

        Assert.True(driver.Done);
        Assert.Equal(frames, driver.Frames);
        Assert.Equal(decidedOn, driver.DecidedAt);
        // Warm-up and run together account for each host step, so none is taken unseen when the
        // run ends.
        Assert.Equal(warmed + frames, host.Frames);
        Assert.Throws<InvalidOperationException>(() => driver.RunFrame());
    }

    /// <summary>
    /// The time given is used only when the plan is not fixed; zero or less falls back to 1/60 s,
    /// and 0.5 is held to MaxFrameTime.
    /// </summary>
    [Theory]
    [InlineData(true, 0.05f, 1f / 60)] // a run of fixed length ignores the real time
    [InlineData(false, 0.05f, 0.05f)]
    [InlineData(false, 0.5f, RunDriver.MaxFrameTime)] // a stalled frame steps at most 0.1 s
    [InlineData(false, 0f, 1f / 60)] // no time measured (the first frame)
    [InlineData(false, -1f, 1f / 60)]
    public void A_frame_steps_fixed_time_in_runs_of_fixed_length_and_real_time_in_play(bool fixedTime, float real, float stepped)
    {
        var driver = Driver(new RunPlan { FixedFrameTime = fixedTime });
        driver.RunFrame(real);
        Assert.Equal(stepped, Clock.DeltaTime, 6);
        // The total equals the single step only because the clock stood at zero before this frame.
        Assert.Equal(stepped, Clock.TimeAsDouble, 6);
    }

    [Fact]
    public void Input_is_fed_every_frame_but_not_in_the_warm_up_and_unstepped_frames_only_count()
    {
        var input = new CountingInput();
        var driver = Driver(new RunPlan { WarmUp = 5, FrameLimit = 10, FixedFrameTime = true, TimeSteps = true }, input: input);
        driver.WarmUp();
        // A bare frame: it uses up one of the ten and feeds the input, but the host does not step.
        driver.RunFrame(step: false);
        host.Paused = true;
        driver.RunFrame();
        host.Paused = false;
        driver.RunToEnd();

        Assert.Equal(10, input.Fed);
        Assert.Equal(10, driver.Frames);
        // Five warm-up frames, then the ten run less the bare one and the paused one.
        Assert.Equal(5 + 8, host.Frames);
        // Every stepped frame is timed, the paused one too (it costs next to nothing); the bare one is not.
        Assert.Equal(9, driver.StepTimes!.Count);
    }

    /// <summary>
    /// Any option that bounds or warms up the run makes frame time fixed, even a warm-up alone,
    /// which leaves the frame limit open. With no arguments the window steps by real time.
    /// </summary>
    [Theory]
    [InlineData(new[] { "--frames", "120" }, 120, RunPlan.ResultLinger, true)]
    [InlineData(new[] { "--screenshot", "x.png" }, CommandLine.DefaultScreenshotFrames, RunPlan.ResultLinger, true)]
    [InlineData(new[] { "--until-end" }, RunPlan.UntilEndCap, RunPlan.ResultLinger, true)]
    [InlineData(new[] { "--warm-up", "300" }, int.MaxValue, RunPlan.ResultLinger, true)]
    [InlineData(new string[0], int.MaxValue, RunPlan.ResultLinger, false)]
    public void A_window_plan_follows_the_command_line(string[] args, int limit, int linger, bool fixedTime)
    {
        var plan = RunPlan.Window(CommandLine.Parse(args));
        Assert.Equal((limit, linger, fixedTime), (plan.FrameLimit, plan.Linger, plan.FixedFrameTime));
    }

    /// <summary>
    /// The linger is zero because no result panel is on show, so an until-end run stops on the
    /// deciding frame.
    /// </summary>
    [Theory]
    [InlineData(new[] { "--headless", "--frames", "300" }, 300, 0)]
    [InlineData(new[] { "--headless", "--until-end", "--warm-up", "40" }, RunPlan.UntilEndCap, 40)]
    public void A_headless_plan_has_no_linger_and_times_its_steps(string[] args, int limit, int warmUp)
    {
        var plan = RunPlan.Headless(CommandLine.Parse(args));
        Assert.Equal((limit, warmUp, 0, true, true), (plan.FrameLimit, plan.WarmUp, plan.Linger, plan.FixedFrameTime, plan.TimeSteps));
    }

    [Fact]
    public void The_render_bench_runs_its_own_length_and_measures_as_many_bare_frames_as_game_frames()
    {
        // The second argument gives the plan its length, as these arguments name no frame count.
        var plan = RunPlan.Window(CommandLine.Parse(new[] { "--bench-render" }), RenderBench.TotalFrames);
        var driver = Driver(plan);
        var bench = new RenderBench();
        var bare = 0;
        while (!driver.Done)
        {
            // The bench must be asked before the frame runs, since its answer decides whether the
            // host steps; the step's time can be handed over only afterwards, in EndFrame.
            var isBare = bench.BeginFrame(driver.Frames);
            if (isBare) bare++;
            driver.RunFrame(step: !isBare);
            bench.BeginDraw();
            bench.BeforeSwap();
            bench.EndFrame(driver.LastStepMilliseconds);
        }
        Assert.Equal(RenderBench.MeasuredFrames, bare);
        Assert.Equal(RenderBench.MeasuredFrames, bench.GameFrames);
        Assert.Equal(RenderBench.MeasuredFrames, bench.BareFrames);
        // Bare frames leave the host's count alone, so it holds the settling frames, the measured
        // game frames and one more.
        Assert.Equal(RenderBench.SettleFrames + RenderBench.MeasuredFrames + 1, host.Frames);
    }

    /// <summary>
    /// The limit of 50 is never reached: the token alone ends this run, after its third frame.
    /// </summary>
    [Fact]
    public void A_stop_signal_ends_the_run_after_its_frame_and_the_warm_up_at_once()
    {
        using var stop = new CancellationTokenSource();
        var frames = new List<int>();
        var driver = new RunDriver(host, new RunPlan { WarmUp = 100, FrameLimit = 50, FixedFrameTime = true }, () => false, stop: stop.Token)
        {
            // The callback runs once the frame is counted, so the first value it sees is 1.
            AfterFrame = d => frames.Add(d.Frames),
        };
        driver.RunFrame();
        driver.RunFrame();
        // Between a caller's test of Done and its next frame: that frame still runs rather than throwing.
        stop.Cancel();
        driver.RunFrame();

        Assert.True(driver.Done && driver.Stopped);
        // The plan asks for 100 warm-up frames, but a cancelled token lets none step.
        Assert.Equal(0, driver.WarmUp());
        Assert.Equal(new[] { 1, 2, 3 }, frames);
        Assert.Equal(3, host.Frames);
    }

    /// <summary>
    /// The input's answer wins over the planned 1/60 s even in a fixed-time plan: four frames of
    /// 0.05 s make 0.2 s, where the planned time would give about 0.067 s. A replay needs this to
    /// repeat uneven frame times.
    /// </summary>
    [Fact]
    public void An_input_that_plays_back_its_own_frame_times_steps_by_them()
    {
        var input = new CountingInput { Own = 0.05f };
        var driver = Driver(new RunPlan { FixedFrameTime = true, FrameLimit = 4 }, input: input);
        driver.RunToEnd();
        Assert.Equal(0.2, Clock.TimeAsDouble, 5);
        Assert.Equal(4, input.Stepped);
    }

    private sealed class CountingInput : IFrameInput
    {
        public int Fed { get; private set; }

        public int Stepped { get; private set; }

        /// <summary>
        /// Null hands the planned time back unchanged.
        /// </summary>
        public float? Own { get; init; }

        public void Feed() => Fed++;

        public float FrameTime(float planned) => Own ?? planned;

        /// <summary>
        /// Implemented explicitly because the property above already has this name; it can be
        /// called only through the interface.
        /// </summary>
        void IFrameInput.Stepped() => Stepped++;
    }
}

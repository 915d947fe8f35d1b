/*
 * Pins down when routines run, resume and end, by stepping a test world frame by frame. Waiter
 * records the frame and game time at each stage of its routine, and the timing tests compare these
 * with the frame in which the wait must be over. The stopping tests use DestroyTests.Ticker,
 * comparing tick counts taken before and after an entity is destroyed or switched off, or a
 * routine is stopped. UpdatingProbe supplies actions that have to happen in the middle of an
 * update.
 */
using System.Collections;
using Orekeep.Engine.Core;

namespace Orekeep.Engine.Tests.Core;

public class RoutineTests
{
    /// <summary>Writes the game time and frame of every step of its routine.</summary>
    public sealed class Waiter : Component
    {
        /// <summary>
        /// Zero or less means a plain "yield return null", a resume in the next frame.
        /// </summary>
        public double WaitSeconds;
        public bool StartOnLoad;
        public List<(long Frame, double Time)> Steps = new();

        protected internal override void Started()
        {
            if (StartOnLoad) StartRoutine(Run());
        }

        public IEnumerator Run()
        {
            // Recorded before the first yield, so it shows the frame of the start itself. A full
            // run leaves three entries: start, resume after the wait, and one frame later.
            Steps.Add((Clock.FrameCount, Clock.TimeAsDouble));
            if (WaitSeconds > 0) yield return Wait.Seconds(WaitSeconds);
            else yield return null;
            Steps.Add((Clock.FrameCount, Clock.TimeAsDouble));
            yield return null;
            Steps.Add((Clock.FrameCount, Clock.TimeAsDouble));
        }
    }

    /// <summary>
    /// A wait ends in the first frame whose time has reached it: 0.25 s in frames of 0.1 s passes
    /// at 0.3 s, frame 3, and 0.01 s is already over in frame 1.
    /// </summary>
    public static TheoryData<double, float, long> Waits => new()
    {
        // wait, frame time, frame of the resume (started in frame 0's set-up)
        { 0, 1 / 60f, 1 },
        { 0.01, 1 / 60f, 1 },
        { 0.5, 1 / 60f, 30 },
        { 1, 0.1f, 10 },
        { 0.25, 0.1f, 3 },
    };

    [Theory]
    [MemberData(nameof(Waits))]
    public void A_routine_started_at_load_resumes_in_the_first_frame_its_wait_has_passed(double wait, float frame, long resumeFrame)
    {
        using var w = TestWorld.Start(s =>
        {
            var waiter = s.Create("w").AddComponent<Waiter>();
            waiter.WaitSeconds = wait;
            waiter.StartOnLoad = true;
        });
        var waiter = w.Scene.FindFirst<Waiter>()!;
        // Frame 0 belongs to the set-up, so this ends exactly at the frame of the third entry. A
        // routine resuming late would leave fewer than three.
        w.Host.StepFrames((int)resumeFrame + 1, frame);

        Assert.Equal(3, waiter.Steps.Count);
        Assert.Equal(0, waiter.Steps[0].Frame);
        Assert.Equal(resumeFrame, waiter.Steps[1].Frame);
        // The tolerance covers the rounding in summed frame times, as when 30 frames of 1/60 s
        // should make exactly 0.5 s.
        Assert.True(waiter.Steps[1].Time + 1e-6 >= wait);
        Assert.Equal(resumeFrame + 1, waiter.Steps[2].Frame);
    }

    [Theory]
    [InlineData(0.0, 6)]
    [InlineData(0.1, 11)]
    public void A_routine_started_during_an_update_runs_at_once_and_resumes_in_a_later_frame(double wait, long resumeFrame)
    {
        using var w = TestWorld.Start(s => s.Create("w").AddComponent<Waiter>().WaitSeconds = wait);
        var waiter = w.Scene.FindFirst<Waiter>()!;
        var starter = w.Scene.Create("starter").AddComponent<UpdatingProbe>();
        starter.OnUpdate = _ =>
        {
            // The probe only triggers the start. The routine belongs to the waiter, whose
            // StartOnLoad is false, so it runs this once. With no wait it resumes in frame 6, with
            // 0.1 s in frame 11.
            if (Clock.FrameCount == 5) waiter.StartRoutine(waiter.Run());
        };
        w.Step(13);
        Assert.Equal(new long[] { 5, resumeFrame, resumeFrame + 1 }, waiter.Steps.Select(s => s.Frame));
    }

    public static TheoryData<string> Stoppers => new() { "destroy", "deactivate", "deactivateParent", "removeComponent", "stop" };

    [Theory]
    [MemberData(nameof(Stoppers))]
    public void A_routine_stops_with_its_entity_and_never_resumes(string how)
    {
        using var w = TestWorld.Start(s =>
        {
            // The parent is there for the "deactivateParent" case, which stops the routine without
            // touching the ticker's own active flag.
            var parent = s.Create("parent");
            s.Create("ticker", parent).AddComponent<DestroyTests.Ticker>();
        });
        var ticker = w.Scene.FindFirst<DestroyTests.Ticker>()!;
        var routine = ticker.StartRoutine(ticker.Tick());
        w.Step(2);
        // Taken just before the stop, as the mark against which later ticks are measured.
        var ticks = ticker.Ticks;

        switch (how)
        {
            case "destroy": w.Scene.Destroy(ticker.Entity); break;
            case "deactivate": ticker.Entity.SetActive(false); break;
            case "deactivateParent": ticker.Entity.Parent!.SetActive(false); break;
            case "removeComponent": w.Scene.Destroy(ticker); break;
            case "stop": routine.Stop(); break;
        }
        // Destruction is deferred, so Running is read only after a frame has passed.
        w.Step();
        Assert.False(routine.Running);
        // Switching the entity back on must not revive the routine. For a case that left one of
        // the two active, that call changes nothing.
        if (how.StartsWith("deactivate", StringComparison.Ordinal))
        {
            ticker.Entity.SetActive(true);
            ticker.Entity.Parent!.SetActive(true);
        }
        w.Step(3);
        // A destroyed entity's routine may still take its step in the frame of the destruction (it is deferred).
        Assert.InRange(ticker.Ticks, ticks, ticks + (how is "destroy" or "removeComponent" ? 1 : 0));
        // The scheduler must also have let go of the stopped routine, not merely skip it.
        Assert.Equal(0, w.Scene.Routines.Count);
    }

    [Fact]
    public void Stopping_a_component_stops_all_its_routines_old_and_new_and_no_other()
    {
        using var w = TestWorld.Start(s =>
        {
            s.Create("a").AddComponent<DestroyTests.Ticker>();
            s.Create("b").AddComponent<DestroyTests.Ticker>();
        });
        var tickers = w.Scene.FindAll<DestroyTests.Ticker>();
        var (a, b) = (tickers[0], tickers[1]);
        // Older routines of both, interleaved, then one stopped by hand (still waiting in the scheduler until it
        // would resume), then newer ones started in the very frame the entity is switched off, and on again before
        // the routines resume: only the stop itself ends them.
        var mine = new List<Routine> { a.StartRoutine(a.Tick()) };
        var others = new List<Routine> { b.StartRoutine(b.Tick()) };
        mine.Add(a.StartRoutine(a.Tick()));
        others.Add(b.StartRoutine(b.Tick()));
        w.Step(2);
        var stopper = w.Scene.Create("stopper").AddComponent<UpdatingProbe>();
        stopper.OnUpdate = _ =>
        {
            // Two frames have passed, so the three stepped next include frame 4, and the stopper
            // acts there once.
            if (Clock.FrameCount != 4) return;
            mine[1].Stop();
            others.Add(b.StartRoutine(b.Tick()));
            mine.Add(a.StartRoutine(a.Tick()));
            // Off and on within one update: by the time the routines would resume the entity is
            // active again, so a check of its state at that point would miss the stop.
            a.Entity.SetActive(false);
            a.Entity.SetActive(true);
        };
        w.Step(3);
        // Read one frame after the stop, when any step still due in frame 4 is over.
        var (aTicks, bTicks) = (a.Ticks, b.Ticks);
        w.Step(2);

        Assert.All(mine, r => Assert.False(r.Running));
        Assert.All(others, r => Assert.True(r.Running));
        Assert.Equal(aTicks, a.Ticks);
        // Each of b's three routines, the one begun in frame 4 included, ticks once a frame: 2
        // frames times 3 gives 6 more.
        Assert.Equal(bTicks + 2 * others.Count, b.Ticks);
    }

    [Fact]
    public void Starting_a_routine_on_an_inactive_entity_runs_nothing()
    {
        using var w = TestWorld.Start(s => s.Create("ticker").AddComponent<DestroyTests.Ticker>());
        var ticker = w.Scene.FindFirst<DestroyTests.Ticker>()!;
        ticker.Entity.SetActive(false);
        // On an active owner the body would run at once up to its first yield. Here the call still
        // returns a Routine, but one that is not running, and the body is never entered.
        var routine = ticker.StartRoutine(ticker.Tick());
        w.Step(2);
        Assert.False(routine.Running);
        Assert.Equal(0, ticker.Ticks);
    }
}

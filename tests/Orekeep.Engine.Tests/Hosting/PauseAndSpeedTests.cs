/*
 * Checks that pausing and time scale act alike on the clock, on Update and on waiting routines.
 * Counter counts its updates and starts a one-second routine in Started, so its flag tells whether
 * a full game second has passed for it.
 */
using System.Collections;
using Orekeep.Engine.Core;

namespace Orekeep.Engine.Tests.Hosting;

public class PauseAndSpeedTests
{
    private sealed class Counter : Component
    {
        public int Updates;
        public bool RoutineDone;

        protected internal override void Started() => StartRoutine(AfterOneSecond());

        protected internal override void Update() => Updates++;

        private IEnumerator AfterOneSecond()
        {
            yield return Wait.Seconds(1);
            RoutineDone = true;
        }
    }

    [Fact]
    public void A_paused_game_freezes_its_clock_hooks_and_routines()
    {
        Counter? c = null;
        using var w = TestWorld.Start(s => c = s.Create("c").AddComponent<Counter>());
        w.Step(30);
        var time = Clock.TimeAsDouble;
        var updates = c!.Updates;

        // The first 30 frames used half of the routine's second. Another 120 frames are two real
        // seconds, so a wait measured in real time would end during the pause.
        w.Host.Paused = true;
        w.Step(120);
        Assert.Equal(time, Clock.TimeAsDouble);
        Assert.Equal(updates, c.Updates);
        Assert.False(c.RoutineDone);

        w.Host.Paused = false;
        // With the 0.5 s from before the pause this makes 1.1 s, so the routine finishes only if
        // its earlier progress was kept.
        w.Host.StepSeconds(0.6);
        Assert.True(c.RoutineDone);
    }

    [Fact]
    public void Double_speed_runs_a_game_second_in_half_the_real_time()
    {
        Counter? c = null;
        using var w = TestWorld.Start(s => c = s.Create("c").AddComponent<Counter>());
        w.Host.TimeScale = 2;
        // 30 real frames of 1/60 s are one game second at double speed.
        w.Step(30);
        Assert.Equal(1.0, Clock.TimeAsDouble, 5);
        Assert.True(c!.RoutineDone);
    }
}

using Orekeep.Game.Buildings;

namespace Orekeep.Game.Tests.Buildings;

public class ContactTimerTests
{
    // Rows: interval, step length, steps until it runs out. A whole number of steps runs out on the last of them, in
    // spite of single-precision remainders; anything else at the first step past the interval.
    [Theory]
    [InlineData(0.3f, 0.02f, 15)]
    [InlineData(0.2f, 0.02f, 10)]
    [InlineData(0.3f, 0.01f, 30)]
    [InlineData(0.3f, 0.03f, 10)]
    [InlineData(0.3f, 1f / 60, 18)]
    [InlineData(0.3f, 0.035f, 9)]
    [InlineData(0.2f, 0.5f, 1)]
    [InlineData(0f, 0.02f, 0)]
    public void An_interval_runs_out_after_its_steps(float interval, float step, int steps)
    {
        var timer = interval;
        var n = 0;
        while (!ContactTimer.RunsOut(ref timer, step)) n++;
        // The call that runs out is a step too, unless the timer had already run out before it.
        Assert.Equal(steps, interval > 0 ? n + 1 : n);
    }
}

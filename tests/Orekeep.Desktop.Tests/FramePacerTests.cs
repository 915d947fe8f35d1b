using System.Diagnostics;
using Orekeep.Desktop.Window;

namespace Orekeep.Desktop.Tests;

// Whether a frame is handed over to be shown later (after the next frame's step) or shown at once: under Mesa's GL
// thread the draws are only queued when the window asks, so the clock alone would say "on time" to a frame the GL
// then holds past its period.
public class FramePacerTests
{
    private static long Ms(double ms) => (long)(ms / 1000 * Stopwatch.Frequency);

    [Theory]
    // At 60 a second a frame's period is 16.7 ms from when it was due.
    [InlineData(60, 5, 0, false)]
    [InlineData(60, 17, 0, true)]
    // Handed over at 7 ms, the GL taking 12 more: shown at 19 ms, past the period.
    [InlineData(60, 7, 12, true)]
    [InlineData(60, 7, 9, false)]
    // Nothing waits for a frame that is never paced.
    [InlineData(0, 0, 0, true)]
    public void A_frame_is_late_when_it_would_be_shown_past_its_period(int framesPerSecond, double nowMs, double toShowMs, bool late)
    {
        var due = Ms(1000);
        Assert.Equal(late, FramePacer.EndsLate(framesPerSecond, due, due + Ms(nowMs), TimeSpan.FromMilliseconds(toShowMs)));
    }

    [Fact]
    public void A_late_swap_measures_the_time_to_show_only_when_it_waited_and_drops_an_old_measure_in_time()
    {
        var unmeasured = 0;
        var kept = TimeSpan.FromMilliseconds(12);
        // The swap waited for the GL: it was done 14 ms after the hand-over.
        Assert.Equal(TimeSpan.FromMilliseconds(14), FramePacer.ShowTime(kept, TimeSpan.FromMilliseconds(3), TimeSpan.FromMilliseconds(14), ref unmeasured));
        Assert.Equal(0, unmeasured);

        // Swaps that did not wait say nothing new: the measure stays, until it is old enough to be tried again.
        for (var frame = 1; frame < FramePacer.RecheckAfter; frame++)
            Assert.Equal(kept, FramePacer.ShowTime(kept, TimeSpan.FromMilliseconds(0.4), TimeSpan.FromMilliseconds(25), ref unmeasured));
        Assert.Equal(TimeSpan.Zero, FramePacer.ShowTime(kept, TimeSpan.FromMilliseconds(0.4), TimeSpan.FromMilliseconds(25), ref unmeasured));
        Assert.Equal(0, unmeasured);
    }
}

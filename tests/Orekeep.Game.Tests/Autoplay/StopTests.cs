/*
 * Checks that cancelling a token cuts short a series of level runs or a sweep over levels and
 * seeds, and that the results keep only the runs completed before it. StopAtRun places the stop by
 * counting bot set-ups, so the expected rows follow from the run order alone.
 */
using Orekeep.Game.Autoplay;

namespace Orekeep.Game.Tests.Autoplay;

public sealed class StopTests
{
    [Fact]
    public void A_stopped_series_of_levels_plays_no_more()
    {
        using var stop = new CancellationTokenSource();
        stop.Cancel();
        Assert.Empty(HeadlessRunner.RunLevels([1, 2], new RunOptions { Stop = stop.Token }));
    }

    /// <summary>Runs of a second of game time each; the stop arrives as the bot of run <paramref name="stopAt"/> is set up.</summary>
    private static RunOptions StopAtRun(CancellationTokenSource stop, int stopAt)
    {
        // The callback captures this counter, so it carries on from run to run; another call to
        // StopAtRun starts again at zero.
        var bots = 0;
        return new RunOptions
        {
            CapSeconds = 1,
            Stop = stop.Token,
            ConfigureBot = _ =>
            {
                if (++bots == stopAt) stop.Cancel();
            },
        };
    }

    [Fact]
    public void A_series_cut_short_reports_the_levels_it_finished_only()
    {
        using var stop = new CancellationTokenSource();
        var runs = HeadlessRunner.RunLevels([1, 2, 3], StopAtRun(stop, 2));
        var run = Assert.Single(runs);
        Assert.Equal((1, false), (run.Level, run.Stopped));
    }

    // Levels 1 and 2 with seeds 1 to 3: the stop comes in run 2 (level 1, seed 2) or run 5 (level 2, seed 2).
    [Theory]
    [InlineData(2, new[] { 1 }, new[] { 1 }, 1)]
    [InlineData(5, new[] { 1, 2 }, new[] { 3, 1 }, 4)]
    public void A_sweep_cut_short_reports_the_runs_it_finished_and_says_it_stopped(int stopAt, int[] levels, int[] seedsRun, int finished)
    {
        using var stop = new CancellationTokenSource();
        var rows = LevelSweep.Run([1, 2], [1, 2, 3], StopAtRun(stop, stopAt));
        Assert.Equal(levels, rows.Select(r => r.Level));
        // For stopAt 5, level 1 completes its three seeds and level 2 only seed 1; run 5 is
        // dropped, giving counts 3 and 1.
        Assert.Equal(seedsRun, rows.Select(r => r.Runs.Count));
        Assert.All(rows.SelectMany(r => r.Runs), r => Assert.False(r.Stopped));

        // The first source is already cancelled, so printing needs a fresh one.
        using var again = new CancellationTokenSource();
        using var output = new StringWriter();
        LevelSweep.Print([1, 2], [1, 2, 3], StopAtRun(again, stopAt), output);
        // The output ends in a newline, so the last piece of the split is empty and [^2] is the
        // last line written.
        Assert.StartsWith($"sweep: stopped after {finished} finished run{(finished == 1 ? "" : "s")} on Normal: ", output.ToString().Split('\n')[^2], StringComparison.Ordinal);
    }
}

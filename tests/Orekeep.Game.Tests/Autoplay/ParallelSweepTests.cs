/*
 * Checks that a level sweep playing several matches at once, as RunOptions.Jobs asks, behaves like
 * one that plays them in turn. What happens on the match threads has to come back to the thread
 * that called LevelSweep.Run: result rows in level order, log lines, and the exception of a match
 * that fails. A stop token given in the options ends the sweep early, keeping finished runs.
 */
using Orekeep.Engine.Core;
using Orekeep.Game.Autoplay;
using Orekeep.Game.Content;
using Xunit.Abstractions;

namespace Orekeep.Game.Tests.Autoplay;

public sealed class ParallelSweepTests(ITestOutputHelper output)
{
    private static string Table(IEnumerable<LevelSweepRow> rows) => string.Join("\n", rows.Select(LevelSweep.Format));

    /// <summary>
    /// Compares the raw values because the table cuts times to the second and would hide a small
    /// drift between the two ways of playing.
    /// </summary>
    private static IEnumerable<(int, LevelResult, double, int, int)> Results(IEnumerable<LevelSweepRow> rows) =>
        rows.SelectMany(r => r.Runs).Select(r => (r.Level, r.Result, r.MatchSeconds, r.PlayerSoldiers, r.EnemySoldiers));

    // Matches side by side on threads of their own play exactly as one after another: the same rows in the same order.
    [Fact]
    public void Matches_played_at_once_add_up_to_the_table_of_matches_played_in_turn()
    {
        var o = new RunOptions { CapSeconds = 100 };
        var serial = LevelSweep.Run([1, 3, 5], [1, 2, 3, 4], o);
        var heard = new List<int>();
        // Five jobs for twelve matches, so matches of different levels overlap and can finish out
        // of order; the rows must still be reported as 1, 3, 5.
        var parallel = LevelSweep.Run([1, 3, 5], [1, 2, 3, 4], o with { Jobs = 5 }, row => heard.Add(row.Level));
        output.WriteLine(Table(parallel));

        Assert.Equal(Table(serial), Table(parallel));
        Assert.Equal(Results(serial), Results(parallel));
        Assert.Equal([1, 3, 5], heard);
    }

    [Fact]
    public void The_log_lines_of_every_match_reach_the_sinks_of_the_thread_that_runs_the_sweep()
    {
        var lines = new MemoryLogSink();
        Log.AddSink(lines);
        try
        {
            LevelSweep.Run([1, 2], [1, 2], new RunOptions { CapSeconds = 2, Jobs = 4 });
        }
        finally
        {
            // Taken off even when the sweep throws, or the sink would go on collecting lines from
            // later tests.
            Log.RemoveSink(lines);
        }
        // Each match logs its start ("Start" and the level number).
        Assert.Equal(["Start1", "Start1", "Start2", "Start2"], lines.InfoLines.Where(l => l.StartsWith("Start", StringComparison.Ordinal)).Order());
    }

    // Level 0 is decided in about a minute, level 15 in several: the stop after level 0's row cuts level 15's matches short.
    [Fact]
    public void A_stop_ends_the_matches_in_hand_and_reports_only_those_that_finished()
    {
        using var stop = new CancellationTokenSource();
        // The callback runs once level 0's row is complete, so both its runs are in when the stop
        // comes.
        var rows = LevelSweep.Run([0, 15], [1, 2], new RunOptions { Stop = stop.Token, Jobs = 4 }, _ => stop.Cancel());

        var row = Assert.Single(rows);
        Assert.Equal((0, 2), (row.Level, row.Runs.Count));
        Assert.All(row.Runs, r => Assert.True(r.Decided && !r.Stopped));
    }

    [Fact]
    public void A_match_that_fails_to_start_fails_the_sweep_on_the_calling_thread()
    {
        // A list of its own, so that swapping the main scene touches this sweep alone.
        var scenes = GameScenes.Catalog().ToList();
        var main = scenes[GameScenes.MainIndex];
        var builds = 0;
        scenes[GameScenes.MainIndex] = main with
        {
            Build = scene =>
            {
                // Builds run on several threads at once, so the count has to be atomic for exactly
                // one of them to see 3.
                if (Interlocked.Increment(ref builds) == 3) throw new InvalidOperationException("no floor for the third match");
                main.Build(scene);
            },
        };
        // Assert.Throws wants this exact type on this thread, so an AggregateException around it
        // would fail the test.
        var e = Assert.Throws<InvalidOperationException>(() => LevelSweep.Run([1], [1, 2, 3, 4], new RunOptions { CapSeconds = 2, Jobs = 3, Scenes = scenes }));
        Assert.Equal("no floor for the third match", e.Message);
    }
}

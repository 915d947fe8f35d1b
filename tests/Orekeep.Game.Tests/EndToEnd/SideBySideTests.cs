/*
 * Plays two levels headless, first one after the other and then on two threads at once, and
 * compares the outcomes, so that state leaking from one run into the other shows up as a
 * difference.
 */
using Orekeep.Game.Autoplay;

namespace Orekeep.Game.Tests.EndToEnd;

public class SideBySideTests
{
    private static readonly RunOptions TwoMinutes = new() { Seed = 3, CapSeconds = 120 };

    private static (LevelResult, double, int, int, int) Outcome(LevelRun r) => (r.Result, r.MatchSeconds, r.PlayerSoldiers, r.EnemySoldiers, r.Errors.Count);

    [Fact]
    public void Levels_played_on_two_threads_at_once_end_as_they_do_one_after_the_other()
    {
        int[] levels = [5, 8];
        var alone = levels.Select(l => Outcome(HeadlessRunner.RunLevel(l, TwoMinutes))).ToArray();

        var together = new (LevelResult, double, int, int, int)[levels.Length];
        var failures = new Exception?[levels.Length];
        // Each thread writes its own index, so the arrays need no lock. An exception is stored
        // because one escaping a thread would end the test process.
        var threads = levels.Select((level, i) => new Thread(() =>
        {
            try
            {
                together[i] = Outcome(HeadlessRunner.RunLevel(level, TwoMinutes));
            }
            catch (Exception e)
            {
                failures[i] = e;
            }
        })).ToList();
        foreach (var t in threads) t.Start();
        foreach (var t in threads) Assert.True(t.Join(TimeSpan.FromMinutes(1)), "a level did not finish");

        Assert.All(failures, Assert.Null);
        Assert.Equal(alone, together);
    }
}

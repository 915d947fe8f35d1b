using Orekeep.Engine.Platform;
using Orekeep.Game.Content;
using Orekeep.Game.Match;

namespace Orekeep.Game.Tests.Match;

public class LevelRecordTests
{
    /// <summary>Level 4 played for <paramref name="seconds"/> of game time and then decided: won, or lost.</summary>
    private static TestWorld Played(double seconds, bool won, Action? stored = null)
    {
        var w = TestWorld.Create(MatchScene.BuildMain, beforeStart: () =>
        {
            Preferences.SetInt("lvl", 4);
            stored?.Invoke();
        });
        w.StepSeconds(seconds);
        w.Manager.spawns.RemoveAll(s => s.Tag == (won ? Tags.Enemy : Tags.Player));
        w.Step(3);
        return w;
    }

    private static bool NewBest(TestWorld w) => w.Manager.wl[0].FindChild("new best")!.ActiveInHierarchy;

    // stored won count and best time (ms, 0 for none) → after a win in 65 s: won count, best time, "New best"
    [Theory]
    [InlineData(0, 0, 1, 65_000, false)] // the first win sets the record; it beats nothing
    [InlineData(2, 80_000, 3, 65_000, true)]
    [InlineData(1, 50_000, 2, 50_000, false)] // slower than the best: counted, the time stays
    [InlineData(1, -7, 2, 65_000, false)] // a time that is no time counts as none
    public void A_won_level_counts_the_win_and_keeps_the_fastest_time(int won, int best, int wonAfter, int bestAfter, bool newBest)
    {
        using var w = Played(65, won: true, () =>
        {
            if (won > 0) Preferences.SetInt("won.4", won);
            if (best != 0) Preferences.SetInt("time.4", best);
        });
        Assert.Equal(1, w.Manager.win);
        Assert.True(w.Manager.wl[0].ActiveSelf);
        Assert.Equal(wonAfter, Preferences.GetInt("won.4"));
        // The match's own clock, to the frame: 65 s and the frames that decided it.
        Assert.InRange(Preferences.GetInt("time.4"), bestAfter, bestAfter + 100);
        Assert.Equal(newBest, NewBest(w));
        Assert.True(LevelRecords.IsWon(4));
        Assert.Empty(w.Errors);
    }

    [Fact]
    public void A_lost_level_and_the_tutorial_keep_no_record_and_the_other_keys_stay_as_they_were()
    {
        using (var w = Played(30, won: false))
        {
            Assert.Equal(2, w.Manager.win);
            Assert.Equal(new[] { "best", "lvl" }, Preferences.Store.Values.Keys.Order(StringComparer.Ordinal));
            Assert.False(LevelRecords.IsWon(4));
            Assert.Null(LevelRecords.BestSeconds(4));
        }
        using (var w = TestWorld.Game())
        {
            w.Step();
            w.Manager.win = 1;
            w.Step(2);
            Assert.DoesNotContain(Preferences.Store.Values.Keys, k => k.StartsWith("won.", StringComparison.Ordinal) || k.StartsWith("time.", StringComparison.Ordinal));
        }
    }
}

using Orekeep.Engine.Platform;
using Orekeep.Game.Content;
using Orekeep.Game.Match;

namespace Orekeep.Game.Tests.Match;

public class LevelRecordTests
{
    /// <summary>Level 4 played for <paramref name="seconds"/> of game time at <paramref name="difficulty"/> and then decided: won, or lost.</summary>
    private static TestWorld Played(double seconds, bool won, Action? stored = null, Difficulty difficulty = Difficulty.Normal)
    {
        var w = TestWorld.Create(scene => MatchScene.BuildMain(scene, difficulty), beforeStart: () =>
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

    // Each difficulty keeps records of its own: Normal's are the keys of before, Easy's and Hard's add the difficulty.
    [Theory]
    [InlineData(Difficulty.Easy, "won.4.easy", "time.4.easy")]
    [InlineData(Difficulty.Normal, "won.4", "time.4")]
    [InlineData(Difficulty.Hard, "won.4.hard", "time.4.hard")]
    public void A_win_is_recorded_for_its_difficulty_and_beats_only_that_difficultys_best(Difficulty difficulty, string wonKey, string timeKey)
    {
        // Every other difficulty's best is quicker than the match; this difficulty's is slower.
        using var w = Played(65, won: true, () =>
        {
            foreach (var d in DifficultyNames.All)
            {
                Preferences.SetInt(LevelRecords.WonKey(4, d), 2);
                Preferences.SetInt(LevelRecords.TimeKey(4, d), d == difficulty ? 90_000 : 30_000);
            }
        }, difficulty);
        Assert.Equal((wonKey, timeKey), (LevelRecords.WonKey(4, difficulty), LevelRecords.TimeKey(4, difficulty)));
        Assert.Equal(3, Preferences.GetInt(wonKey));
        Assert.InRange(Preferences.GetInt(timeKey), 65_000, 65_100);
        Assert.True(NewBest(w));
        foreach (var other in DifficultyNames.All.Where(d => d != difficulty))
            Assert.Equal((2, 30.0), (Preferences.GetInt(LevelRecords.WonKey(4, other)), LevelRecords.BestSeconds(4, other)));
    }

    [Theory]
    [InlineData("won.3", 3)]
    [InlineData("time.12", 12)]
    [InlineData("time.12.easy", 12)]
    [InlineData("won.0.hard", 0)]
    [InlineData("won.3.normal", null)]
    [InlineData("won.3.Easy", null)]
    [InlineData("won.3.brutal", null)]
    [InlineData("won.easy", null)]
    [InlineData("won.easy.3", null)]
    [InlineData("won.3.easy.1", null)]
    [InlineData("lvl", null)]
    public void A_records_key_names_its_level_whatever_its_difficulty(string key, int? level) =>
        Assert.Equal(level, LevelRecords.LevelOf(key));
}

using Orekeep.Engine.Core;
using Orekeep.Engine.Platform;
using Orekeep.Engine.UI;
using Orekeep.Game.Content;
using Orekeep.Game.Match;

namespace Orekeep.Game.Tests.Match;

public class LevelProgressTests
{
    private static TestWorld MainScene(int? lvl, int? best) =>
        TestWorld.Create(MatchScene.BuildMain, beforeStart: () =>
        {
            if (lvl is { } l) Preferences.SetInt("lvl", l);
            if (best is { } b) Preferences.SetInt("best", b);
        });

    private static string[] BestLines(TestWorld w) => w.Log.InfoLines.Where(l => l.Contains("\"best\"", StringComparison.Ordinal)).ToArray();

    [Theory]
    // stored lvl, stored best → best once the level has started, log lines about "best"
    [InlineData(null, null, 0, 0)] // a first start reaches level 0 without a word
    [InlineData(6, null, 6, 1)] // a file from before "best": rebuilt from the counter
    [InlineData(6, 99, 6, 1)] // no level number: damaged
    [InlineData(6, -1, 6, 1)]
    [InlineData(6, 3, 6, 0)] // behind the counter (it moved on, the game closed): brought up quietly
    [InlineData(1, 15, 15, 0)] // the counter wrapped from 15 to 1: the best stays
    [InlineData(3, 8, 8, 0)] // replaying an earlier level keeps the best
    [InlineData(42, null, 1, 0)] // a counter without a layout starts level 1; nothing to rebuild from
    public void Starting_a_level_keeps_the_highest_level_reached(int? lvl, int? best, int after, int lines)
    {
        using var w = MainScene(lvl, best);
        Assert.Equal(after, Preferences.GetInt("best", -9));
        Assert.Equal(lines, BestLines(w).Length);
        Assert.Empty(w.Errors);
    }

    [Fact]
    public void Winning_level_15_wraps_the_counter_but_keeps_15_reached()
    {
        using var w = MainScene(15, 15);
        w.Step();
        w.Manager.wl[0].GetComponentInChildren<Button>(includeInactive: true)!.Click();
        w.Step();
        Assert.Equal((1, 15), (Preferences.GetInt("lvl"), LevelProgress.Best()));
        Assert.True(LevelProgress.IsReached(7, LevelProgress.Best()));
        Assert.False(LevelProgress.IsReached(16, 15));
        Assert.False(LevelProgress.IsReached(0, LevelProgress.None));
    }

    [Theory]
    [InlineData("{\"lvl\": 6, \"tut\": 1}")] // from before "best"
    [InlineData("{\"lvl\": 6, \"tut\": 1, \"best\": \"six\"}")] // a "best" the store cannot read: dropped, the rest kept
    [InlineData("{\"lvl\": 6, \"tut\": 1, \"best\": 60}")]
    public void A_file_without_a_good_best_keeps_its_other_keys_and_gets_best_from_lvl_with_one_line(string json)
    {
        var dir = Path.Combine(Path.GetTempPath(), "orekeep-tests-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        var path = Path.Combine(dir, "prefs.json");
        var log = new MemoryLogSink();
        Log.AddSink(log);
        var before = Preferences.Store;
        try
        {
            File.WriteAllText(path, json + "\n");
            Preferences.Store = new PreferencesStore(path);
            Assert.Equal(6, LevelProgress.Best());
            Assert.Equal(6, LevelProgress.Best());
            Assert.Single(log.InfoLines, l => l.Contains("\"best\"", StringComparison.Ordinal));

            var again = new PreferencesStore(path);
            Assert.Equal(new Dictionary<string, int> { ["lvl"] = 6, ["tut"] = 1, ["best"] = 6 }, again.Values);
            // A file from before "best" is no damaged file: nothing is kept aside.
            if (!json.Contains("best", StringComparison.Ordinal)) Assert.Equal(new[] { "prefs.json" }, Directory.GetFiles(dir).Select(Path.GetFileName));
        }
        finally
        {
            Preferences.Store = before;
            Log.RemoveSink(log);
            Directory.Delete(dir, recursive: true);
        }
    }

    [Fact]
    public void Nothing_is_reached_before_any_level_and_a_damaged_best_is_dropped_then()
    {
        using var w = TestWorld.Game(GameScenes.StartIndex, () => Preferences.SetInt("best", 40));
        Assert.Equal(LevelProgress.None, LevelProgress.Best());
        Assert.False(Preferences.HasKey("best"));
        Assert.Single(BestLines(w));
        Assert.Equal(LevelProgress.None, LevelProgress.Best());
        Assert.Single(BestLines(w));
    }
}

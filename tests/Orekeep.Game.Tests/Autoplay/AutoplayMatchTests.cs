/*
 * Plays real matches with the autoplay bot and checks how they end, then checks the tables, clock
 * times and number lists of the level sweep. Whole matches go through HeadlessRunner or
 * LevelSweep, which take a RunOptions and hand back run records to assert on. The result panel
 * test instead builds its own TestWorld and attaches the bot by hand, since it has to look at the
 * scene between the end of one match and the start of the next. The formatting and parsing tests
 * play nothing and work on hand-made rows and strings.
 */
using Orekeep.Engine.Core;
using Orekeep.Engine.Platform;
using Orekeep.Game.Autoplay;
using Orekeep.Game.Content;
using Orekeep.Game.Match;
using Orekeep.Game.UI;
using Xunit.Abstractions;

namespace Orekeep.Game.Tests.Autoplay;

public class AutoplayMatchTests(ITestOutputHelper output)
{
    // Levels are decided within a few game minutes; the cap only guards against a match that never ends.
    private static readonly RunOptions Fixed = new() { Seed = 1, CapSeconds = 8 * 60 };

    [Fact]
    public void The_bot_wins_level_one()
    {
        var run = HeadlessRunner.RunLevel(1, Fixed);
        output.WriteLine(run.ToString());

        Assert.Equal(LevelResult.Won, run.Result);
        Assert.True(run.PlayerSoldiers > 0, "the bot bought no soldiers");
        Assert.Empty(run.Errors);
    }

    [Fact]
    public void The_bot_completes_the_tutorial()
    {
        var run = HeadlessRunner.RunTutorial(Fixed);
        output.WriteLine(run.ToString());

        Assert.Equal(LevelResult.Won, run.Result);
        // The counts are the tutorial's, not those of the main scene it handed over to.
        Assert.True(run.PlayerSoldiers > 0, "no soldiers counted in the tutorial");
        // Read after the runner has returned, so the runner must leave the preferences as the run
        // wrote them.
        Assert.Equal(1, Preferences.GetInt(GameManager.TutorialKey));
        Assert.Equal(1, Preferences.GetInt(GameManager.LevelKey));
        Assert.Empty(run.Errors);
    }

    [Fact]
    public void Every_level_ends_decided_and_without_errors()
    {
        var runs = HeadlessRunner.RunLevels(Enumerable.Range(0, 16), Fixed, run => output.WriteLine(run.ToString()));

        // Checks the order too: runs come back in the order the levels were given.
        Assert.Equal(Enumerable.Range(0, 16), runs.Select(r => r.Level));
        Assert.All(runs, r => Assert.True(r.Decided, $"level {r.Level} was still undecided after {r.MatchSeconds:0} s"));
        Assert.All(runs, r => Assert.Empty(r.Errors));
    }

    // Rows: level, seed, result, the level played next. Level 10 on seed 2 is one the bot loses.
    [Theory]
    [InlineData(1, 1UL, 1, 2)]
    [InlineData(10, 2UL, 2, 10)]
    public void On_the_result_panel_the_bot_presses_its_button_and_plays_on_in_the_reloaded_level(int level, ulong seed, int win, int next)
    {
        using var w = TestWorld.Create(MatchScene.BuildMain, beforeStart: () =>
        {
            // Level and seed are set before the world starts, so that the first match is already
            // played with them.
            Preferences.SetInt(GameManager.LevelKey, level);
            Scenes.Seed = seed;
        });
        AutoplayBot.Attach(w.Host);
        // Held on to because the reload puts another manager into GameManager.gameManager, while
        // the result, panel and statistics below belong to the first match.
        var first = w.Manager;
        while (first.win == 0 && Clock.Time < 8 * 60) w.Step(30);
        // The result stays 0 while the match is open, so a match cut off by the cap fails here,
        // before win - 1 picks the panel (1 gives index 0, 2 gives index 1).
        Assert.Equal(win, first.win);
        // The panel that shows reads the player's side of the match statistics.
        var summary = first.wl[win - 1].GetComponent<ResultSummary>()!;
        var you = first.stats.Player;
        Assert.True(summary.Entity.ActiveInHierarchy);
        Assert.True(you.SoldiersBought > 0, "the bot bought no soldiers");
        Assert.Equal(($"{you.SoldiersBought} / {you.SoldiersLost}", $"{you.TowersBuilt} / {you.TowersCaptured}"), (summary.soldiers!.Text, summary.towers!.Text));

        // Leaves the bot time to press the button and the scene time to reload; nothing in the
        // test presses it.
        w.StepSeconds(3);

        Assert.NotSame(first, GameManager.gameManager);
        // A win on level 1 moves on to 2, a loss on level 10 stays at 10.
        Assert.Equal(next, Preferences.GetInt(GameManager.LevelKey));
        Assert.True(w.Scene.FindFirst<AutoplayBot>() is { IsActiveAndEnabled: true });
        Assert.Empty(w.Errors);
    }

    // The kindest difficulty still beats a player who does nothing, on every level of the loop, within six minutes.
    [Fact]
    public void An_idle_player_loses_every_level_of_the_loop_on_easy_within_six_minutes()
    {
        var rows = LevelSweep.Run([.. Enumerable.Range(1, 15)], [1], new RunOptions { Difficulty = Difficulty.Easy, CapSeconds = 6 * 60, Jobs = 4, ConfigureBot = b => b.Play(BotSkill.Idle) });
        var runs = rows.SelectMany(r => r.Runs).ToList();
        Assert.Equal(15, runs.Count);
        // Asks for a loss rather than for no win, so a match still undecided at the cap fails as
        // well.
        Assert.All(runs, r => Assert.True(r.Result == LevelResult.Lost, $"level {r.Level}: {r}"));
        Assert.All(runs, r => Assert.Equal(0, r.PlayerSoldiers));
    }

    [Fact]
    public void A_sweep_plays_a_level_once_per_seed_and_adds_up_the_runs()
    {
        var row = Assert.Single(LevelSweep.Run([0], [1, 2], Fixed));
        output.WriteLine(LevelSweep.Format(row));

        Assert.Equal(2, row.Runs.Count);
        // Fixed carries seed 1 for both runs, so differing times show that the sweep's own seed
        // list reaches the matches.
        Assert.NotEqual(row.Runs[0].MatchSeconds, row.Runs[1].MatchSeconds);
        Assert.Equal((row.Runs.Count(r => r.Result == LevelResult.Won), row.Runs.Max(r => r.MatchSeconds)), (row.Won, row.LongestSeconds));
        // With just two runs the median is the mean of both, which is why the average can stand in
        // for it.
        Assert.Equal(row.Runs.Average(r => r.MatchSeconds), row.MedianSeconds, 6);
        Assert.StartsWith("sweep: 1 level × 2 seeds on Normal: ", LevelSweep.Summary([row], [1, 2]), StringComparison.Ordinal);
    }

    [Fact]
    public void The_sweep_writes_match_times_as_a_clock_does_cut_to_the_second()
    {
        // 1:59.6 and 2:00.9: the median is 2:00.25, the longest 2:00.9.
        var row = new LevelSweepRow(3, "Twin Lanes", [new LevelRun(3, LevelResult.Won, 119.6, [], 0), new LevelRun(3, LevelResult.Lost, 120.9, [], 0)]);
        Assert.Contains("  1:59  ", row.Runs[0].ToString(), StringComparison.Ordinal);
        // Rounding would show the longest, 120.9 s, as 2:01; cutting gives 2:00.
        Assert.Contains("   2:00     2:00  ", LevelSweep.Format(row), StringComparison.Ordinal);
        Assert.Contains("median match 2:00;", LevelSweep.Summary([row], [1, 2]), StringComparison.Ordinal);
    }

    /// <summary>
    /// The last two rows end at the largest ulong, where a loop counting up to and including the
    /// end would wrap to 0 and never stop.
    /// </summary>
    [Theory]
    [InlineData("1-3, 7", new ulong[] { 1, 2, 3, 7 })]
    [InlineData("0", new ulong[] { 0 })]
    [InlineData("18446744073709551615", new ulong[] { ulong.MaxValue })]
    [InlineData("18446744073709551614-18446744073709551615", new ulong[] { ulong.MaxValue - 1, ulong.MaxValue })]
    public void Seed_lists_read_numbers_and_ranges(string text, ulong[] expected) =>
        Assert.Equal(expected, LevelSweep.ParseSeeds(text));

    [Theory]
    [InlineData("0-15", new[] { 0, 1, 2, 3, 4, 5, 6, 7, 8, 9, 10, 11, 12, 13, 14, 15 })]
    [InlineData("1, 3,5-7", new[] { 1, 3, 5, 6, 7 })]
    [InlineData("4", new[] { 4 })]
    public void Level_lists_read_numbers_and_ranges(string text, int[] expected) =>
        Assert.Equal(expected, HeadlessRunner.ParseLevels(text));

    /// <summary>
    /// 16 is one past the last level, 7-3 runs backwards, and an empty entry between or after
    /// commas is an error, not something to skip.
    /// </summary>
    [Theory]
    [InlineData("16")]
    [InlineData("7-3")]
    [InlineData("a")]
    [InlineData("-2")]
    [InlineData(" , ")]
    [InlineData("1,,2")]
    [InlineData("1,2,")]
    public void A_bad_level_list_is_refused(string text) =>
        Assert.Throws<FormatException>(() => HeadlessRunner.ParseLevels(text));
}

/*
 * Follows a level from its start through its end to the next start, as seen in the stored "lvl"
 * preference, the active layout, the analytics events and the log. The first tests boot the main
 * scene with a chosen stored level and drive GameManager directly, through its menu calls or
 * through the result panels' buttons. Leaving a level reports at once, but a reload only takes
 * effect on the next step, so many checks come in pairs around w.Step(). The last tests use a bare
 * match with one hero to check the death countdown.
 */
using System.Numerics;
using Orekeep.Engine.Core;
using Orekeep.Engine.Platform;
using Orekeep.Engine.UI;
using Orekeep.Game.Characters;
using Orekeep.Game.Content;
using Orekeep.Game.Content.Templates;
using Orekeep.Game.Match;
using Shots = Orekeep.Game.Content.Templates.ProjectileTemplates;

namespace Orekeep.Game.Tests.Match;

/// <summary>
/// The result number in level_finished is 0 for a win, 1 for a loss and 2 for a restart or exit
/// from the menu.
/// </summary>
public class LevelFlowTests
{
    /// <summary>
    /// Null leaves the preference unset, which is how a first start differs from a stored level 0.
    /// The value must be in place before the scene starts, because the layout is chosen from it
    /// then.
    /// </summary>
    private static TestWorld MainScene(int? storedLevel) =>
        TestWorld.Create(MatchScene.BuildMain, beforeStart: () =>
        {
            if (storedLevel is { } l) Preferences.SetInt("lvl", l);
        });

    /// <summary>Numbers of the layouts the level manager has switched on.</summary>
    private static int[] ActiveLayouts(TestWorld w)
    {
        // The index in lvls is the level number. Single also fails the test if the scene holds no
        // level manager or more than one.
        var lvls = w.Scene.FindAll<LevelManager>().Single().lvls;
        return Enumerable.Range(0, lvls.Length).Where(i => lvls[i].ActiveSelf).ToArray();
    }

    /// <summary>
    /// The kit is static, and the Assert.Single checks rely on it holding no events from an earlier
    /// test's world.
    /// </summary>
    private static AnalyticsEvent[] Events(string kind) => Analytics.Kit.Events.Where(e => e.Event == kind).ToArray();

    [Fact]
    public void A_first_start_stores_level_0_and_reports_it()
    {
        using var w = MainScene(null);
        // The fallback of -1 tells a 0 that was really stored from a missing key.
        Assert.Equal(0, Preferences.GetInt("lvl", -1));
        Assert.Equal(new[] { 0 }, ActiveLayouts(w));
        Assert.Equal("0", Assert.Single(Events("level_start")).LevelId);
        Assert.Contains("Start0", w.Log.InfoLines);
    }

    [Theory]
    [InlineData(1)]
    [InlineData(7)]
    [InlineData(15)]
    public void A_stored_level_shows_its_layout_only(int level)
    {
        using var w = MainScene(level);
        Assert.Equal(new[] { level }, ActiveLayouts(w));
        Assert.Equal(level.ToString(), Assert.Single(Events("level_start")).LevelId);
        Assert.Contains("Start" + level, w.Log.InfoLines);
    }

    /// <summary>
    /// The rows cover a number far too high, a negative one, and 16, the first past the last
    /// layout. The bad value is also overwritten with 1 in the preferences, so the next start is a
    /// normal one.
    /// </summary>
    [Theory]
    [InlineData(42)]
    [InlineData(-3)]
    [InlineData(16)]
    public void A_stored_level_without_a_layout_starts_level_1_with_one_line_saying_so(int stored)
    {
        using var w = MainScene(stored);
        Assert.Equal(1, Preferences.GetInt("lvl"));
        Assert.Equal(new[] { 1 }, ActiveLayouts(w));
        Assert.Single(w.Log.InfoLines, l => l.Contains(stored.ToString()));
        Assert.Equal("1", Assert.Single(Events("level_start")).LevelId);
        Assert.Contains("Start1", w.Log.InfoLines);
        Assert.Empty(w.Errors);
    }

    /// <summary>
    /// The wrap goes from 15 to 1 and skips 0, so level 0 does not come round again.
    /// </summary>
    [Theory]
    [InlineData(0, 1)]
    [InlineData(1, 2)]
    [InlineData(14, 15)]
    [InlineData(15, 1)]
    public void The_counter_runs_to_15_and_wraps_to_1(int stored, int next)
    {
        using var w = MainScene(stored);
        w.Manager.PlusLvL();
        Assert.Equal(next, Preferences.GetInt("lvl"));
    }

    /// <summary>
    /// RefreshScene reports whatever level is stored when it is called. With 15 stored and the
    /// counter advanced first, the preference is already 1, so the end is reported for "1" and
    /// layout 1 is shown. Without advancing, even a win reloads the same level, as the third row
    /// shows.
    /// </summary>
    [Theory]
    [InlineData(15, true, true, "1", 0, 1)]
    [InlineData(7, false, false, "7", 1, 7)]
    [InlineData(7, false, true, "7", 0, 7)]
    [InlineData(3, true, false, "4", 1, 4)]
    public void Closing_a_level_reports_the_stored_level_and_reloads_it(int stored, bool advance, bool won, string reported, int result, int shownAfter)
    {
        using var w = MainScene(stored);
        w.Step();
        var before = w.Scene;
        if (advance) w.Manager.PlusLvL();
        w.Manager.RefreshScene(won);
        var finished = Assert.Single(Events("level_finished"));
        Assert.Equal((reported, result), (finished.LevelId, finished.Result!.Value));
        Assert.Contains("End" + reported, w.Log.InfoLines);
        // The report is already out, but the old scene stays until the next step.
        Assert.Same(before, w.Scene);

        w.Step();
        Assert.NotSame(before, w.Scene);
        Assert.Equal(new[] { shownAfter }, ActiveLayouts(w));
        Assert.Equal(reported, Events("level_start").Last().LevelId);
    }

    [Fact]
    public void A_restart_from_the_pause_menu_ends_the_level_as_a_manual_restart_before_it_starts_again()
    {
        using var w = MainScene(7);
        w.Step();
        GameManager.RestartFromMenu();
        var finished = Assert.Single(Events("level_finished"));
        Assert.Equal(("7", 2), (finished.LevelId, finished.Result!.Value));

        w.Step();
        var lines = w.Log.InfoLines.ToList();
        // The order matters: the old level's end has to be logged before the reload logs its new
        // start.
        Assert.Equal(new[] { "Start7", "End7", "Start7" }, lines.Where(l => l is "Start7" or "End7"));
        Assert.Equal(7, Preferences.GetInt("lvl"));
        Assert.Equal(new[] { 7 }, ActiveLayouts(w));
        Assert.Equal(2, Events("level_start").Length);
    }

    // Every way out of a level ends its start once: the won panel's button, a restart, leaving it for the title menu
    // or another level, closing the game. Two ways out in one frame (a button and then a menu) report only the first.
    [Theory]
    [InlineData("won", "leave", "level_finished 7 0")]
    [InlineData("lost", "restart", "level_finished 7 1")]
    [InlineData("restart", "leave", "level_finished 7 2")]
    [InlineData("leave", "leave", "level_finished 7 2")]
    [InlineData("leave", "restart", "level_finished 7 2")]
    public void A_level_left_twice_in_one_frame_reports_its_end_once(string first, string then, string reported)
    {
        using var w = MainScene(7);
        w.Step();
        // No step runs between the two exits, so they fall in one frame and the second must add no
        // report.
        foreach (var way in new[] { first, then })
        {
            switch (way)
            {
                case "won": w.Manager.RefreshScene(true); break;
                case "lost": w.Manager.RefreshScene(false); break;
                case "restart": GameManager.RestartFromMenu(); break;
                default: GameManager.LeaveFromMenu(); break;
            }
        }
        w.Step();
        // Reads the events afresh on each call, so later calls see later events. A start has no
        // result, which prints as nothing and leaves the trailing space in "level_start 7 ".
        string[] Reported() => Analytics.Kit.Events.Select(e => $"{e.Event} {e.LevelId} {e.Result}").ToArray();
        // Leaving alone loads nothing here; a reload follows if at least one of the two exits is
        // something other than "leave".
        var reloaded = first != "leave" || then != "leave";
        Assert.Equal(reloaded ? new[] { "level_start 7 ", reported, "level_start 7 " } : new[] { "level_start 7 ", reported }, Reported());
        // The level started by the reload has a start of its own to end.
        GameManager.LeaveFromMenu();
        // After a reload this makes start, end, start, end. Without one the level has already
        // ended, so the extra exit adds nothing and the count stays at 2.
        Assert.Equal(reloaded ? 4 : 2, Reported().Length);
        Assert.Equal("level_finished 7 2", Reported().Last());
    }

    [Theory]
    [InlineData(0, "Victory!", 0, 5)]
    [InlineData(1, "Defeat", 1, 4)]
    public void A_result_panel_button_reports_the_level_just_played(int panel, string title, int result, int next)
    {
        using var w = MainScene(4);
        w.Step();
        var p = w.Manager.wl[panel];
        Assert.Equal(title, p.FindChild("title")!.GetComponent<Label>()!.Text);
        // The match is still undecided and the panel may be switched off, so the search includes
        // inactive objects.
        p.GetComponentInChildren<Button>(includeInactive: true)!.Click();
        var finished = Assert.Single(Events("level_finished"));
        // The victory button stores 5 but the end is reported for level 4, unlike calling PlusLvL
        // and then RefreshScene, which would report 5.
        Assert.Equal(("4", result), (finished.LevelId, finished.Result!.Value));
        Assert.Equal(next, Preferences.GetInt("lvl"));

        w.Step();
        Assert.Equal(new[] { next }, ActiveLayouts(w));
        Assert.Contains("Start" + next, w.Log.InfoLines);
    }

    // A hero in a running match: both sides keep a spawner, so nothing is decided until a test says so.
    private static (TestWorld World, SimpleSampleCharacterControl Hero, Entity EnemySpawner) Hero()
    {
        var w = TestWorld.Match((scene, _) =>
        {
            var hero = Figures.PlayerHero(Shots.Build());
            hero.Transform.LocalPosition = new Vector3(2, 0, 3);
            scene.Add(hero);
        });
        // The order of the tags matters: the enemy spawner is returned as spawns[1].
        foreach (var tag in new[] { "Player", "Enemy" })
        {
            var s = w.Scene.Create("spawner " + tag);
            s.Tag = tag;
            w.Manager.spawns.Add(s);
        }
        w.Step();
        var c = w.Scene.Find(SimpleSampleCharacterControl.PlayerHeroName)!.GetComponent<SimpleSampleCharacterControl>()!;
        return (w, c, w.Manager.spawns[1]);
    }

    /// <summary>Steps until the death screen closes; returns how many frames each label text was shown.</summary>
    private static Dictionary<string, int> CountDown(TestWorld w, int maxFrames = 400)
    {
        var ds = w.Manager.ds!;
        var label = ds.GetComponent<DeathScreen>()!.timer_!;
        var frames = new Dictionary<string, int>();
        // The limit keeps a screen that never closes from hanging the test. At about 60 steps a
        // second, 400 frames leave room beyond the 300 that five seconds take. If the screen is
        // already closed, the loop does not run at all.
        for (var i = 0; i < maxFrames && ds.ActiveSelf; i++)
        {
            w.Step();
            // The step that closes the screen is not counted for any label.
            if (!ds.ActiveSelf) break;
            frames[label.Text] = frames.GetValueOrDefault(label.Text) + 1;
        }
        Assert.False(ds.ActiveSelf, "the death screen is still open");
        return frames;
    }

    [Fact]
    public void A_dead_hero_sees_4_3_2_1_0_and_comes_back_at_its_start_after_5_s()
    {
        var (w, hero, _) = Hero();
        using var _w = w;
        var start = hero.startPos;
        // Moves the hero away first, so that coming back to the start is a real change.
        hero.Transform.Position = start + new Vector3(4, 0, -2);
        // One point more than full health kills in a single hit.
        hero.Damage(hero.fullhp + 1, null);
        w.Step();
        Assert.True(w.Manager.ds!.ActiveSelf);
        var opened = Clock.TimeAsDouble;

        var frames = CountDown(w);
        // The last argument is a number of decimals: both values are rounded to one place, so 4.97
        // passes and 4.9 does not.
        Assert.Equal(5.0, Clock.TimeAsDouble - opened, 1);
        // Each number should stand for one second, about 60 frames; two either way are allowed for
        // rounding at the edges.
        foreach (var n in new[] { "4", "3", "2", "1", "0" })
            Assert.InRange(frames.GetValueOrDefault(n), 58, 62);
        Assert.True(hero.alive);
        Assert.Equal(hero.fullhp, hero.hp);
        Assert.Equal(start, hero.Transform.Position);
        // The timer has to be back at 5 after closing, or the next death would start from what was
        // left.
        Assert.Equal(5f, w.Manager.ds.GetComponent<DeathScreen>()!.timer);

        // The next death counts the full five seconds again.
        hero.Damage(hero.fullhp + 1, null);
        w.Step();
        opened = Clock.TimeAsDouble;
        CountDown(w);
        Assert.Equal(5.0, Clock.TimeAsDouble - opened, 1);
        Assert.True(hero.alive);
        Assert.Empty(w.Errors);
    }

    [Fact]
    public void A_match_decided_during_the_countdown_closes_the_screen_and_leaves_the_hero_dead()
    {
        var (w, hero, enemySpawner) = Hero();
        using var _w = w;
        hero.Damage(hero.fullhp + 1, null);
        w.StepSeconds(2);
        // Two seconds into the countdown the enemy loses its spawner, which decides the match for
        // the player (win is 1) while the hero is still dead.
        w.Manager.DestroySpawn(enemySpawner);
        w.Step();
        Assert.Equal(1, w.Manager.win);

        CountDown(w);
        // The extra second gives a late revival the chance to show itself before the hero is
        // checked.
        w.StepSeconds(1);
        Assert.False(hero.alive);
        Assert.False(w.Manager.ds!.ActiveSelf);
        Assert.Empty(w.Errors);
    }

    [Fact]
    public void A_countdown_without_a_hero_closes_and_logs_one_error()
    {
        using var w = TestWorld.Match();
        // Opens the screen directly in a match where no hero was added, so at zero there is nobody
        // to revive.
        w.Manager.DeathScreen();
        CountDown(w);
        w.StepSeconds(1);
        // Single requires exactly one error, so a message repeated each frame would fail, and the
        // error must name the missing hero.
        Assert.Contains(SimpleSampleCharacterControl.PlayerHeroName, Assert.Single(w.Errors));
    }
}

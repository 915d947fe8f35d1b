/*
 * Drives the tutorial scene frame by frame and checks what its step machine shows, spawns, reports
 * and stores. A test opens a world through Tutorial, usually jumps to a step with At, changes the
 * world by moving the hero, destroying an entity or pressing a key, then steps frames and reads
 * tutStep, the tips and the markers. Reports, preferences, input and the active scene are reached
 * through statics rather than the world object, so a test holds one open world at a time and
 * disposes it when done. The later tests follow the ways out of the tutorial: pause-menu restart,
 * end button, skip, and a launch when it is already done.
 */
using System.Numerics;
using System.Reflection;
using Orekeep.Engine.Core;
using Orekeep.Engine.Platform;
using Orekeep.Engine.UI;
using Orekeep.Game.Buildings;
using Orekeep.Game.Characters;
using Orekeep.Game.Content;
using Orekeep.Game.Content.Templates;
using Orekeep.Game.Match;

namespace Orekeep.Game.Tests.Match;

public class TutorialTests
{
    /// <summary>
    /// Opens the start scene and finds its tutorial; Single fails the test if there is none or more
    /// than one. Preferences that the tutorial has to find when it starts go into beforeStart,
    /// since setting them on the returned world is too late for the start report. The caller owns
    /// the world and must dispose it.
    /// </summary>
    private static (TestWorld World, tutorial Tut) Tutorial(Action? beforeStart = null)
    {
        var w = TestWorld.Game(GameScenes.StartIndex, beforeStart);
        return (w, w.Scene.FindAll<tutorial>().Single());
    }

    private static SimpleSampleCharacterControl Hero(tutorial t) => t.Player!.GetComponent<SimpleSampleCharacterControl>()!;

    /// <summary>Puts the hero at <paramref name="at"/> with the camera rig over it, as after a walk there.</summary>
    private static void MoveHero(TestWorld w, tutorial t, Vector3 at)
    {
        t.Player!.Transform.Position = at;
        // The rig is placed in the same call because steps 4 and 5 and the marker checks depend on
        // what the camera sees in the very next frames, with no time for it to follow the hero.
        w.Scene.FindWithTag("FollowCam")!.Transform.Position = at;
    }

    /// <summary>After a first frame (the camera rig takes its place), jumps to <paramref name="step"/> with the first tip hidden, as step 1 leaves it.</summary>
    private static void At(TestWorld w, tutorial t, int step)
    {
        w.Step();
        t.tips[0].SetActive(false);
        // Writing the step directly skips the effects of the steps before it: after a jump to 4,
        // for example, no squad or rocks have been created, so the enemies list starts empty.
        t.tutStep = step;
    }

    /// <summary>
    /// Gives indices in ascending order, so the expected arrays must be sorted too. It reads a
    /// tip's own flag, not its visibility: a tip counts even when its inner panel is hidden.
    /// </summary>
    private static int[] ActiveTips(tutorial t) => Enumerable.Range(0, t.tips.Length).Where(i => t.tips[i].ActiveSelf).ToArray();

    private static AnalyticsEvent[] Events(string kind) => Analytics.Kit.Events.Where(e => e.Event == kind).ToArray();

    private static Vector2 ScreenOf(ScreenRect r) => r.ScreenCenter;

    /// <summary>
    /// Projects a world point with the world's current camera and drops the depth, so call it after
    /// the last camera move and frame that the marker was placed by.
    /// </summary>
    private static Vector2 ScreenOf(TestWorld w, Vector3 world)
    {
        var p = w.Camera.WorldToScreenPoint(world);
        return new Vector2(p.X, p.Y);
    }

    /// <summary>
    /// Markers are compared to within half a screen unit, which absorbs float rounding in the
    /// projection but not a wrong offset.
    /// </summary>
    private static void Near(Vector2 expected, Vector2 actual) => Assert.True(Vector2.Distance(expected, actual) < 0.5f, $"expected {expected}, got {actual}");

    [Fact]
    public void Every_part_the_steps_use_is_wired_and_sized()
    {
        var (w, t) = Tutorial();
        using var _ = w;
        // Reflection covers public instance fields of reference type; value types are left out as
        // they cannot be unset. A new public reference field on the tutorial therefore fails here
        // until the scene fills it.
        foreach (var f in typeof(tutorial).GetFields(BindingFlags.Public | BindingFlags.Instance).Where(f => !f.FieldType.IsValueType))
            Assert.True(f.GetValue(t) != null, $"{f.Name} is not set");
        // For spawners, towers and tips the minimum is one more than the highest index used in
        // these tests: spawners[1], towers[1] and tips[8].
        Assert.True(t.ore.Length >= 2 && t.spawners.Length >= 2 && t.towers.Length >= 2 && t.tips.Length >= 9);
        Assert.All(t.ore.Concat(t.spawners).Concat(t.towers).Concat(t.tips), Assert.NotNull);

        Assert.Equal(SimpleSampleCharacterControl.PlayerHeroName, t.Player!.Name);
        Assert.Equal(SpawnerLogic.SpawnType.Player, t.spawners[0].GetComponent<SpawnerLogic>()!.spawnType);
        Assert.Equal(SpawnerLogic.SpawnType.Enemy, t.spawners[1].GetComponent<SpawnerLogic>()!.spawnType);
        Assert.Same(t.spawners[0], t.spawn!.Entity.Parent);
        Assert.All(t.towers, p => Assert.NotNull(p.GetComponent<TowerLogic>()));
        Assert.Equal(SimpleSampleCharacterControl.UnitType.Enemy, t.ssccEnemy!.unitType);
        Assert.Same(t.enemyMain, t.ssccEnemy.Entity.Parent);
        Assert.False(t.ssccEnemy.activeMode);
        Assert.Equal(SimpleSampleCharacterControl.UnitType.EnemySword, t.enemy!.GetComponent<SimpleSampleCharacterControl>()!.unitType);
        // A rock may carry either of the two mining components, so one of them is enough.
        Assert.All(t.ore, r => Assert.True(r.GetComponent<Orekeep.Game.Resources.mineCube>() != null || r.GetComponent<Orekeep.Game.Resources.mineCubeNew>() != null));
        Assert.Same(t.pointer!.Entity, t.arrow!.Entity.Parent);
    }

    [Fact]
    public void A_first_launch_stays_in_the_tutorial_with_only_the_first_tip_and_the_hero_on_the_players_side()
    {
        var (w, t) = Tutorial();
        using var _ = w;
        // With no stored level the start is reported as level "0", and Single also proves that it
        // is reported once.
        Assert.Equal("0", Assert.Single(Events("level_start")).LevelId);
        Assert.Contains("Tutorial Started 0", w.Log.InfoLines);
        Assert.Equal(t.Player!.Transform.Position, t.startPos);
        Assert.Same(w.Camera, t.cam);

        w.Step(10);
        Assert.Equal(TutorialScene.Name, Scenes.ActiveName);
        Assert.True(w.Manager.lol);
        Assert.Equal(new[] { 0 }, ActiveTips(t));
        Assert.All(t.spawners.Concat(t.towers).Append(t.enemyMain!).Append(t.res!).Append(t.tutorEnd!), e => Assert.False(e.ActiveSelf, e.Name));
        // Step 4 counts "Player" objects: nothing but the hero may carry the tag before it.
        Assert.Equal(new[] { t.Player }, w.Scene.FindAllWithTag("Player"));
        Assert.Empty(w.Errors);
    }

    [Fact]
    public void The_hero_standing_still_keeps_step_1_and_a_move_is_noticed_at_the_next_2_s_check()
    {
        var (w, t) = Tutorial();
        using var _ = w;
        var hero = t.Player!.Transform;
        w.StepSeconds(1.9);
        Assert.Equal(1, t.tutStep);
        Assert.True(t.posTimer > 0);

        w.StepSeconds(0.2);
        Assert.Equal(1, t.tutStep);
        // About 2.1 s have passed: the check at 2 s found no move and restarted the countdown,
        // which has lost roughly 0.1 s since.
        Assert.InRange(t.posTimer, 1.8f, 2f);

        // Closer than the position tolerance is no move.
        hero.Position += new Vector3(4e-6f, 0, 0);
        // Six seconds span several checks, so the tiny shift is examined more than once and still
        // does not count.
        w.StepSeconds(6);
        Assert.Equal(1, t.tutStep);
        Assert.True(t.tips[0].ActiveSelf);

        hero.Position += new Vector3(0, 0, 0.5f);
        // The wait is taken from the live countdown because whole frames make the check drift from
        // exact multiples of 2 s. It stops 0.1 s short to show that the move alone does not
        // advance the step.
        w.StepSeconds(t.posTimer - 0.1f);
        Assert.Equal(1, t.tutStep);
        w.StepSeconds(0.2);
        Assert.Equal(2, t.tutStep);
        Assert.False(t.tips[0].ActiveSelf);
    }

    [Fact]
    public void Step_2_waits_until_the_three_enemies_are_gone_not_just_dead()
    {
        var (w, t) = Tutorial();
        using var _ = w;
        At(w, t, 2);
        w.Step(2);
        Assert.True(t.onEnemySpawn);
        Assert.Equal(3, t.enemies.Count);
        Assert.True(t.tips[1].ActiveSelf);
        // The characters are copied out now because the tutorial empties its enemies list once the
        // squad is gone.
        var squad = t.enemies.Select(e => e.GetComponent<SimpleSampleCharacterControl>()!).ToArray();
        Assert.All(squad, c => Assert.Equal((TutorialScene.EnemyHealth, "Enemy"), (c.fullhp, c.Entity.Tag)));

        foreach (var c in squad) c.Damage(c.fullhp, null);
        // At 1.4 s the dead are still entities in the scene, and 0.2 s later they have been
        // removed; the step must change only with the removal.
        w.StepSeconds(1.4);
        Assert.All(squad, c => Assert.False(c.alive));
        Assert.Equal(2, t.tutStep);
        Assert.Equal(3, t.enemies.Count);
        Assert.True(t.tips[1].ActiveSelf);

        w.StepSeconds(0.2);
        Assert.All(squad, c => Assert.False(Entity.Exists(c.Entity)));
        Assert.Equal(3, t.tutStep);
        Assert.False(t.tips[1].ActiveSelf);
        Assert.Empty(t.enemies);

        // Nothing brings a second squad.
        w.Step(5);
        Assert.Empty(t.enemies);
    }

    [Fact]
    public void Mining_the_middle_rock_first_hides_only_its_tip()
    {
        var (w, t) = Tutorial();
        using var _ = w;
        At(w, t, 3);
        w.Step(2);
        var p = TutorialScene.OreSpawnPoint;
        Assert.Equal(new[] { p - Vector3.UnitX * 3, p, p + Vector3.UnitX * 3 }, t.ores.Select(o => o.Transform.Position));
        Assert.Equal(new[] { 2, 3, 4 }, ActiveTips(t));
        // Rock k belongs to oreTip[k] and to tip 2 + k, and its marker stands 15% of the screen
        // height above it.
        for (var k = 0; k < 3; k++)
            Near(ScreenOf(w, t.ores[k].Transform.Position) + new Vector2(0, Screen.Height * 0.15f), ScreenOf(t.oreTip[k]!));

        // Push into the middle rock from the front with the keyboard.
        var middle = t.ores[1];
        MoveHero(w, t, p - new Vector3(0, 0, 1.3f));
        Input.SetKey(Key.W, true);
        // The frame limit makes a rock that never breaks fail the assertion below instead of
        // looping forever.
        for (var i = 0; i < 120 && Entity.Exists(middle); i++) w.Step();
        Input.SetKey(Key.W, false);
        Assert.False(Entity.Exists(middle));
        w.Step();
        Assert.Equal(new[] { 2, 4 }, ActiveTips(t));
        Assert.Equal(3, t.tutStep);

        // The other rocks are destroyed directly, with no mining, which shows that the step reacts
        // to a rock being gone and not to how it went.
        w.Scene.Destroy(t.ores[0]);
        w.Scene.Destroy(t.ores[2]);
        w.Step(2);
        Assert.Empty(ActiveTips(t));
        Assert.Equal(4, t.tutStep);
    }

    [Fact]
    public void Step_4_leads_to_an_unseen_spawner_and_counts_the_players_side_only_while_it_is_seen()
    {
        var (w, t) = Tutorial();
        using var _ = w;
        var spawner = t.spawners[0];
        var gm = w.Manager;
        At(w, t, 4);

        // In view, but only the hero and the spawner are on the player's side.
        MoveHero(w, t, spawner.Transform.Position + new Vector3(0, 0, 3));
        w.Step(2);
        Assert.True(spawner.ActiveSelf);
        // The hero and the spawner make two, which is too few even in view. The two units spawned
        // below bring the count to four.
        Assert.Equal(2, w.Scene.FindAllWithTag("Player").Count);
        Assert.Equal(new[] { 5 }, ActiveTips(t));
        Assert.Equal(4, t.tutStep);
        Near(ScreenOf(w, spawner.Transform.Position) + new Vector2(0, Screen.Height * 0.15f), ScreenOf(t.pointer!));

        // Out of view: the pointer sits beside the hero and its arrow turns toward the spawner.
        var hero = TutorialScene.OreSpawnPoint;
        MoveHero(w, t, hero);
        gm.SpawnUnit(false, 0, hero + new Vector3(1, 0, 0));
        gm.SpawnUnit(false, 0, hero + new Vector3(-1, 0, 0));
        w.Step(2);
        Assert.Equal(4, w.Scene.FindAllWithTag("Player").Count);
        Assert.Equal(new[] { 5, 6 }, ActiveTips(t));
        Assert.Equal(4, t.tutStep);
        Near(ScreenOf(w, hero) + new Vector2(Screen.Width * 0.15f, Screen.Height * 0.2f), ScreenOf(t.pointer!));
        var d = spawner.Transform.Position - hero;
        // The heading is measured from +Z towards +X and negated for the arrow: a spawner straight
        // along +Z gives 0, one straight along +X gives -90.
        var expected = -MathF.Atan2(d.X, d.Z) * MathUtil.Rad2Deg;
        Assert.InRange(MathUtil.Wrap(t.arrow!.Rotation - expected), 0, 0.01f);
        // Four on the player's side are not enough while the spawner is out of view, so no wave
        // has come yet.
        Assert.Empty(t.enemies);

        MoveHero(w, t, spawner.Transform.Position + new Vector3(0, 0, 3));
        // The count is unchanged; only the view differs, and a single frame completes the step.
        w.Step();
        Assert.Equal(5, t.tutStep);
        Assert.Equal(4, t.enemies.Count);
        Assert.All(t.enemies, e => Assert.Equal(TutorialScene.EnemySpawnPoint, e.Transform.Position));
        Assert.Empty(ActiveTips(t));
    }

    [Fact]
    public void Step_5_switches_the_enemy_on_and_ends_when_the_hero_claims_the_plot()
    {
        var (w, t) = Tutorial();
        using var _ = w;
        At(w, t, 5);
        w.Step(3);
        Assert.All(new[] { t.spawners[1], t.towers[0], t.towers[1], t.enemyMain!, t.res! }, e => Assert.True(e.ActiveSelf, e.Name));
        Assert.Equal(new[] { 7 }, ActiveTips(t));
        Assert.False(t.ssccEnemy!.activeMode);
        Assert.True(t.ssccEnemy.go);
        Assert.Equal("Enemy", t.spawners[1].Tag);
        Assert.NotEmpty(w.Manager.mineList);
        var plot = t.towers[0];
        // Above and to the right of the far plot the marker would leave the screen: it stands mirrored below the plot.
        Near(ScreenOf(w, plot.Transform.Position) + new Vector2(Screen.Width * 0.1f, -Screen.Height * 0.15f), ScreenOf(t.build!));

        var hero = Hero(t);
        hero.stone = 3;
        // The hero is put on the plot's pad, which lies at an offset from the plot, with the stone
        // already in hand. The claim then shows as the plot's tag turning to "Player".
        MoveHero(w, t, plot.Transform.Position + TowerTemplates.PadOffset);
        w.Step(3);
        Assert.Equal("Player", plot.Tag);
        Assert.Equal(6, t.tutStep);
        Assert.False(t.tips[7].ActiveSelf);
        Assert.True(t.tips[8].ActiveSelf);
    }

    /// <summary>
    /// Without a stored counter the end is reported as level "0", with a stored 5 as "5"; in both
    /// rows the counter is then set to 1.
    /// </summary>
    [Theory]
    [InlineData(null, "0")]
    [InlineData(5, "5")]
    public void Step_6_reports_the_end_once_and_shows_the_panel_when_the_enemy_spawner_falls(int? storedLevel, string reported)
    {
        var (w, t) = Tutorial(() =>
        {
            if (storedLevel is { } l) Preferences.SetInt("lvl", l);
        });
        using var _ = w;
        At(w, t, 6);
        // Several frames run at step 6, so a report sent every frame would show up as more than
        // one event.
        w.Step(5);
        var finished = Assert.Single(Events("level_finished"));
        Assert.Equal((reported, 0), (finished.LevelId, finished.Result!.Value));
        Assert.Single(w.Log.InfoLines, l => l == "Tutorial Finished " + reported);
        Assert.Equal(1, Preferences.GetInt("lvl"));
        // Reaching the end does not yet mark the tutorial as done; the end panel's button or Skip
        // does that.
        Assert.False(Preferences.HasKey("tut"));
        Assert.False(t.tutorEnd!.ActiveSelf);
        Assert.Equal(new[] { 8 }, ActiveTips(t));
        Assert.True(t.destr!.Entity.ActiveInHierarchy);

        w.Scene.Destroy(t.spawners[1]);
        w.Step(2);
        Assert.True(t.tutorEnd.ActiveSelf);
        Assert.False(t.destr.Entity.ActiveInHierarchy, "the marker of a spawner that is gone");
        // The last tip stays on as the steps say, but its words make way for the end panel.
        Assert.Equal(new[] { 8 }, ActiveTips(t));
        Assert.False(t.tips[8].FindChild("panel")!.ActiveInHierarchy, "the tip's words under the end panel");
        Assert.Single(Events("level_finished"));
        Assert.Equal(6, t.tutStep);
    }

    // Before its end the tutorial's start is closed as a manual restart (result 2); once the end is reported (and the
    // counter moved to 1) a restart reports nothing more, least of all an end of level 1, which never started.
    [Theory]
    [InlineData(3, new[] { "level_start 0 ", "level_finished 0 2", "level_start 0 " })]
    [InlineData(6, new[] { "level_start 0 ", "level_finished 0 0", "level_start 1 " })]
    public void A_restart_from_the_pause_menu_closes_the_start_it_reported_and_nothing_else(int step, string[] events)
    {
        var (w, t) = Tutorial();
        using var _ = w;
        At(w, t, step);
        w.Step();
        GameManager.RestartFromMenu();
        w.Step();

        Assert.Equal(TutorialScene.Name, Scenes.ActiveName);
        // The scene name is the same after a restart, so a different tutorial instance is what
        // proves the reload.
        Assert.NotSame(t, w.Scene.FindFirst<tutorial>());
        // An event without a result formats as nothing after the level, hence the trailing space
        // in the expected "level_start 0 ".
        Assert.Equal(events, Analytics.Kit.Events.Select(e => $"{e.Event} {e.LevelId} {e.Result}"));
        Assert.Empty(w.Errors);
    }

    [Fact]
    public void The_first_tip_names_the_controls_of_the_device_used_last()
    {
        var (w, t) = Tutorial();
        using var _ = w;
        var text = t.tips[0].GetComponentInChildren<Label>()!;
        w.Step();
        Assert.Equal(TutorialScene.TipTexts[0], text.Text);
        Input.SetPad(true, Vector2.Zero, lastUsed: true);
        w.Step();
        Assert.Equal(TutorialScene.MoveTipForPad, text.Text);
        // The pad pulled out: the keyboard and mouse are what is left.
        Input.SetPad(false, Vector2.Zero, lastUsed: true);
        // The call above still passes lastUsed as true, so it is the lost connection that brings
        // the keyboard text back.
        w.Step();
        Assert.Equal(TutorialScene.TipTexts[0], text.Text);
    }

    [Fact]
    public void The_end_panel_button_remembers_the_tutorial_and_opens_the_main_scene_at_level_1()
    {
        var (w, t) = Tutorial();
        using var _ = w;
        At(w, t, 6);
        w.Step();
        // The enemy spawner still stands, so the end panel is off and its button is found only
        // with includeInactive.
        t.tutorEnd!.GetComponentInChildren<Button>(includeInactive: true)!.Click();
        Assert.Equal(1, Preferences.GetInt("tut"));
        // The click only requests the load; the scene changes in the next frame.
        Assert.Equal(TutorialScene.Name, Scenes.ActiveName);

        w.Step();
        Assert.Equal(GameScenes.MainIndex, Scenes.ActiveIndex);
        Assert.Contains("Start1", w.Log.InfoLines);
        Assert.Empty(w.Errors);
    }

    /// <summary>What a way out of the tutorial leaves behind: the reports, the preferences and the flow's log lines.</summary>
    private static (string[] Events, string Prefs, string[] Lines) Outcome(TestWorld w) => (
        Analytics.Kit.Events.Select(e => $"{e.Event} {e.LevelId} {e.Result}").ToArray(),
        string.Join(", ", Preferences.Store.Values.OrderBy(p => p.Key, StringComparer.Ordinal).Select(p => $"{p.Key}={p.Value}")),
        w.Log.InfoLines.Where(l => l.StartsWith("Tutorial", StringComparison.Ordinal) || l.StartsWith("Start", StringComparison.Ordinal)).ToArray());

    [Theory]
    [InlineData(1, null)]
    [InlineData(3, null)]
    [InlineData(6, null)] // the end already reported: it is not reported again
    [InlineData(4, 5)] // a counter from before "best" existed
    public void Skipping_does_what_the_end_button_does_and_opens_level_1(int step, int? storedLevel)
    {
        // Both runs start from the same stored counter, so any difference in outcome comes from
        // the way out taken.
        void Stored()
        {
            if (storedLevel is { } l) Preferences.SetInt("lvl", l);
        }

        var (button, bt) = Tutorial(Stored);
        // The reference run presses the button at step 6 in every row, whatever step the skip is
        // made from.
        At(button, bt, 6);
        button.Step();
        bt.tutorEnd!.GetComponentInChildren<Button>(includeInactive: true)!.Click();
        button.Step();
        // Outcome copies everything into arrays and a string, so it stays valid after this world
        // is disposed and the second one opened.
        var pressed = Outcome(button);
        button.Dispose();

        var (w, t) = Tutorial(Stored);
        using var _ = w;
        At(w, t, step);
        t.Skip();
        w.Step();

        Assert.Equal(GameScenes.MainIndex, Scenes.ActiveIndex);
        var skipped = Outcome(w);
        Assert.Equal(pressed.Events, skipped.Events);
        Assert.Equal(pressed.Prefs, skipped.Prefs);
        Assert.Equal(pressed.Lines, skipped.Lines);
        // Level 1 is reached as the tutorial ends; a counter stored before "best" existed counts as reached.
        var best = Math.Max(1, storedLevel ?? 1);
        // The default of -1 tells a missing key from a stored 0. For the row (4, 5) the expected
        // text is "tut=1, lvl=1, best=5".
        Assert.Equal($"tut=1, lvl=1, best={best}", string.Join(", ", new[] { "tut", "lvl", "best" }.Select(k => $"{k}={Preferences.GetInt(k, -1)}")));
        // One log line naming "best" is expected when an older counter was stored, and none
        // otherwise.
        Assert.Equal(storedLevel == null ? 0 : 1, w.Log.InfoLines.Count(l => l.Contains("\"best\"", StringComparison.Ordinal)));
        Assert.Empty(w.Errors);
    }

    [Fact]
    public void A_launch_after_the_tutorial_reports_a_start_closes_it_and_hands_over_to_the_main_scene()
    {
        var (w, t) = Tutorial(() =>
        {
            Preferences.SetInt("tut", 1);
            Preferences.SetInt("lvl", 6);
        });
        using var _w = w;
        Assert.Equal("6", Assert.Single(Events("level_start")).LevelId);
        Assert.Contains("Tutorial Started 6", w.Log.InfoLines);
        Assert.True(Scenes.LoadPending);
        // Passed through, the tutorial ends its start at once; a menu leaving it in that frame adds nothing.
        GameManager.LeaveFromMenu();
        // The load is still pending here, so the start was closed by the tutorial itself before
        // the main scene came up.
        Assert.True(t.IsLevelFinished);

        w.Step();
        Assert.Equal(GameScenes.MainIndex, Scenes.ActiveIndex);
        // The first two events are the tutorial's own start and its close with result 2; the last
        // is the main scene starting the stored level 6.
        Assert.Equal(new[] { "level_start 6 ", "level_finished 6 2", "level_start 6 " }, Analytics.Kit.Events.Select(e => $"{e.Event} {e.LevelId} {e.Result}"));
        Assert.Contains("Start6", w.Log.InfoLines);
        Assert.Empty(w.Errors);
    }
}

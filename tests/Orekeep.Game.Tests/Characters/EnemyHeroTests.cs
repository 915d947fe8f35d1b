/*
 * Checks how the enemy hero decides and acts: when it plans to buy or build, which plot or spawner
 * it picks, how it pays, and how a chase begins and ends. Each test fills an arena, sets the
 * hero's resources, plan flags or opponent directly, steps the world and reads the same fields
 * back. The flags towerBuilding and enemySpawning stay set until the plan is done or dropped, so
 * tests that count decisions clear them before every frame. A chase takes precedence and drops
 * both plans. Random choices are judged by their share over many frames, within a tolerance.
 */
using System.Numerics;
using Orekeep.Engine.Core;
using Orekeep.Game.Buildings;
using Orekeep.Game.Characters;
using UnitType = Orekeep.Game.Characters.SimpleSampleCharacterControl.UnitType;

namespace Orekeep.Game.Tests.Characters;

public class EnemyHeroTests
{
    private static SimpleSampleCharacterControl Hero(TestWorld w) => Arena.Find(w, UnitType.Enemy);

    // With no rock to head for, the enemy hero plans every frame; a buy is planned when gold beats a draw from 6..12.
    [Theory]
    [InlineData(6, 0.0)]
    [InlineData(7, 1 / 7.0)]
    [InlineData(9, 3 / 7.0)]
    [InlineData(12, 6 / 7.0)]
    [InlineData(13, 1.0)]
    public void A_buy_is_planned_with_a_chance_that_grows_with_gold(int gold, double chance)
    {
        // There is no spawner, so a planned buy can never spend the gold and the chance stays the
        // same throughout.
        using var w = Arena.Open(a => a.Figure(UnitType.Enemy, 0, 0));
        var hero = Hero(w);
        hero.gold = gold;
        const int frames = 1400;
        var buys = 0;
        for (var i = 0; i < frames; i++)
        {
            // A plan would otherwise stay set and be counted again; clearing it forces a new draw
            // in every frame.
            hero.enemySpawning = false;
            w.Step();
            if (hero.enemySpawning) buys++;
        }
        // The draw has seven equally likely values, 6 to 12. Gold of 9 beats 6, 7 and 8, hence
        // 3/7; 6 beats none and 13 beats all, so those rows must be exact. For the others one
        // standard deviation over 1400 frames is at most about 0.013, so 0.05 leaves ample room.
        if (chance is 0 or 1) Assert.Equal(chance * frames, buys);
        else Assert.InRange(buys / (double)frames, chance - 0.05, chance + 0.05);
    }

    // Building needs more stone than both prices. A claimed plot and a standing tower are never free; without
    // activeMode the hero builds only on the very last free plot and never buys.
    [Theory]
    [InlineData(true, 10, 12, 12, 1, false)]
    [InlineData(true, 10, 12, 13, 1, true)]
    [InlineData(true, 13, 5, 13, 1, false)]
    [InlineData(true, 13, 5, 14, 1, true)]
    [InlineData(true, 10, 12, 13, 0, false)]
    [InlineData(true, 10, 12, 13, 2, true)]
    [InlineData(false, 10, 12, 13, 1, true)]
    [InlineData(false, 10, 12, 13, 2, false)]
    [InlineData(false, 10, 12, 13, 0, false)]
    public void A_build_is_planned_with_more_stone_than_both_prices(bool activeMode, int archerPrice, int magePrice, int stone, int freePlots, bool builds)
    {
        using var w = Arena.Open(a =>
        {
            a.Figure(UnitType.Enemy, 0, 0);
            // Neither this plot nor the next may count as free: one is claimed but unbuilt, the
            // other already stands.
            a.Plot(TowerLogic.BuildingType.Archer, -8, 8, TowerLogic.TowerType.Player);
            a.Plot(TowerLogic.BuildingType.Mage, 8, 8, TowerLogic.TowerType.Enemy, built: true);
            for (var i = 0; i < freePlots; i++) a.Plot(TowerLogic.BuildingType.Archer, -8 + 8 * i, -8);
        });
        var hero = Hero(w);
        hero.activeMode = activeMode;
        hero.stone = stone;
        // More than any draw can reach, so an active hero must plan a buy in every frame, also in
        // those where it plans to build.
        hero.gold = 100;
        w.Manager.stoneArcher = archerPrice;
        w.Manager.stoneMage = magePrice;
        const int frames = 100;
        int built = 0, bought = 0;
        for (var i = 0; i < frames; i++)
        {
            hero.towerBuilding = hero.enemySpawning = false;
            w.Step();
            if (hero.towerBuilding) built++;
            if (hero.enemySpawning) bought++;
        }
        // Nothing here is left to chance: the outcome is the same in all 100 frames. Stone equal
        // to the dearer price is not enough, as the rows with 12 and 13 show for either kind being
        // the dearer.
        Assert.Equal(builds ? frames : 0, built);
        Assert.Equal(activeMode ? frames : 0, bought);
    }

    /// <summary>
    /// The free plots lie 12, 4 and 8 units away, in that order in the list. Choosing the third
    /// rules out the nearest, the farthest and the first, and the two entries after it must be
    /// passed over because they are taken.
    /// </summary>
    [Fact]
    public void The_free_plot_latest_in_the_target_list_is_chosen_not_the_nearest()
    {
        var plots = new List<TowerLogic>();
        using var w = Arena.Open(a =>
        {
            a.Figure(UnitType.Enemy, 0, 0);
            plots.Add(a.Plot(TowerLogic.BuildingType.Archer, 12, 0));
            plots.Add(a.Plot(TowerLogic.BuildingType.Mage, 4, 0));
            plots.Add(a.Plot(TowerLogic.BuildingType.Archer, 0, 8));
            plots.Add(a.Plot(TowerLogic.BuildingType.Archer, -6, 0, TowerLogic.TowerType.Player));
            plots.Add(a.Plot(TowerLogic.BuildingType.Mage, 0, -8, TowerLogic.TowerType.Enemy, built: true));
        });
        var hero = Hero(w);
        // Rebuilt by hand, because the order of this list is what the test is about.
        w.Manager.targetList.Clear();
        w.Manager.targetList.AddRange(plots.Select(p => p.Entity));
        hero.towerBuilding = true;

        w.Step();

        Assert.Same(plots[2], hero.towerForBuilding);
    }

    [Fact]
    public void Beaten_to_its_plot_the_enemy_hero_waits_beside_it_until_it_stands_then_drops_the_plan()
    {
        TowerLogic plot = null!;
        using var w = Arena.Open(a =>
        {
            a.StandInHero();
            a.Figure(UnitType.Enemy, -7, 0);
            plot = a.Plot(TowerLogic.BuildingType.Archer, 0, 0);
        });
        var hero = Hero(w);
        hero.towerBuilding = true;
        w.Step();
        Assert.Same(plot, hero.towerForBuilding);
        // Claimed only after the hero has chosen the plot, so it is overtaken on its way and does
        // not simply pick another goal.
        Arena.Claim(plot, TowerLogic.TowerType.Player);

        w.StepSeconds(5);
        var waiting = hero.Transform.Position;
        Assert.True(Vector3.Distance(waiting, plot.Transform.Position) <= 2, $"waits at {waiting}");
        w.StepSeconds(2);
        // Exactly the same position two seconds later: the hero stands still and does not circle
        // or drift.
        Assert.Equal(waiting, hero.Transform.Position);
        Assert.True(hero.towerBuilding);
        Assert.Same(plot, hero.towerForBuilding);
        Assert.DoesNotContain("qwer", w.Log.InfoLines);

        // Once the tower stands the hero has nothing to wait for. The next frame must drop the
        // plan and write the log line that was absent until now.
        plot.PayOff();
        w.Step();

        Assert.Contains("qwer", w.Log.InfoLines);
        Assert.False(hero.towerBuilding);
        Assert.Null(hero.towerForBuilding);
        Assert.Empty(w.Errors);
    }

    // Within 2 units of its plot the enemy hero stops walking; it must be standing in the plot's payment zone then,
    // from whichever side it came.
    [Theory]
    [InlineData(-7f, 0f, 0f, 0f)]
    [InlineData(7f, 0f, 0f, 0f)]
    [InlineData(0f, 7f, 0f, 0f)]
    [InlineData(0f, -7f, 0f, 0f)]
    [InlineData(5f, 5f, 0.3f, 0.7f)]
    [InlineData(-6f, -4f, 0.3f, 0.7f)]
    [InlineData(0.1f, 7f, 0.3f, 0.7f)]
    public void The_enemy_hero_pays_its_plot_from_any_side_and_then_drops_the_plan(float x, float z, float px, float pz)
    {
        TowerLogic plot = null!;
        using var w = Arena.Open(a =>
        {
            a.Figure(UnitType.Enemy, x, z);
            plot = a.Plot(TowerLogic.BuildingType.Archer, px, pz);
        });
        var hero = Hero(w);
        // Exactly the price, so the plot can only be finished if every stone is handed over, and
        // none may be left.
        hero.stone = w.Manager.stoneArcher;
        hero.towerBuilding = true;

        // Has to cover both the walk and the payment, stone by stone.
        w.StepSeconds(12);

        Assert.Equal("Enemy", plot.Entity.Tag);
        Assert.True(plot.builded, $"{plot.stoneNeededCounter} stones still owed; the hero stands {Vector3.Distance(hero.Transform.Position, plot.Transform.Position)} from the plot");
        Assert.Equal(0, hero.stone);
        Assert.Contains("qwer", w.Log.InfoLines);
        Assert.False(hero.towerBuilding);
    }

    // Each enemy spawner is drawn for on its own (a third of the time); every match is flagged, the last one kept.
    [Fact]
    public void The_spawner_draw_flags_every_match_and_keeps_the_last()
    {
        var enemySpawners = new List<SpawnerLogic>();
        SpawnerLogic playerSpawner = null!;
        using var w = Arena.Open(a =>
        {
            a.Figure(UnitType.Enemy, 0, 0);
            // The first and last spawner are of the same unit, so each must be drawn for by itself
            // and not by its kind.
            foreach (var (unit, x) in new[] { (0, -9f), (1, -3f), (2, 3f), (0, 9f) })
                enemySpawners.Add(a.Spawner(SpawnerLogic.SpawnType.Enemy, x, 10, unit));
            playerSpawner = a.Spawner(SpawnerLogic.SpawnType.Player, 0, -10);
        });
        var hero = Hero(w);
        hero.enemySpawning = true;
        var flagged = new int[enemySpawners.Count];
        var several = 0;
        const int scans = 400;
        for (var i = 0; i < scans; i++)
        {
            // A remembered spawner would end the search, so memory and flags are wiped to get a
            // fresh draw in every step.
            hero.enemyTargMemory = null;
            foreach (var s in enemySpawners.Append(playerSpawner)) s.wait = false;
            w.Step();

            Assert.False(playerSpawner.wait);
            var waiting = enemySpawners.Where(s => s.wait).ToList();
            for (var k = 0; k < enemySpawners.Count; k++) if (enemySpawners[k].wait) flagged[k]++;
            // With no match the memory stays empty. Otherwise it holds the last flagged spawner in
            // the order they were added, while the earlier ones keep their flag.
            if (waiting.Count == 0) Assert.Null(hero.enemyTargMemory);
            else Assert.Same(waiting[^1], hero.enemyTargMemory);
            if (waiting.Count > 1) several++;
        }
        // The expected share is 1/3. Over 400 scans one standard deviation is about 0.024, so the
        // limits lie roughly three and a half away on either side.
        Assert.All(flagged, n => Assert.InRange(n / (double)scans, 0.25, 0.42));
        // With four draws at 1/3 each, two or more match in 33 of 81 scans, about 0.41, so 400
        // scans without one are practically impossible.
        Assert.True(several > 0);
    }

    // Rows: the enemy's prices, or none for the shipped ones; the player's stay as shipped.
    [Theory]
    [InlineData(null)]
    [InlineData(new[] { 4, 6, 8 })]
    public void The_enemy_hero_buys_at_its_spawner_until_it_can_no_longer_afford_the_dearest_soldier(int[]? enemyPrices)
    {
        SpawnerLogic spawner = null!;
        using var w = Arena.Open(a =>
        {
            if (enemyPrices != null) a.Tuning.EnemyGoldCost = enemyPrices;
            a.Figure(UnitType.Enemy, 0, 5, yaw: 180);
            spawner = a.Spawner(SpawnerLogic.SpawnType.Enemy, 0, 0);
        });
        var hero = Hero(w);
        var cost = w.Tuning.EnemyGoldCost[0];
        var dearest = w.Tuning.maxEnemyGoldUnit;
        // Enough for three purchases. With prices 4, 6 and 8 the gold goes 16, 12, 8, 4: at 8 the
        // dearest soldier is still affordable, so the hero buys once more, and at 4 it stops,
        // although the soldier sold here costs only 4.
        hero.gold = 2 * cost + dearest;
        hero.enemySpawning = true;
        var stayedAtDearest = false;
        for (var i = 0; i < 600 && hero.enemySpawning; i++)
        {
            w.Step();
            // Catches the hero at the spawner with exactly the dearest price in hand and the plan
            // still set, which shows that equality counts as affordable.
            if (hero.enemySpawning && hero.gold == dearest && Vector3.Distance(hero.Transform.Position, spawner.Transform.Position) <= 0.2f) stayedAtDearest = true;
        }

        Assert.False(hero.enemySpawning);
        Assert.Null(hero.enemyTargMemory);
        Assert.False(spawner.wait);
        Assert.Equal(dearest - cost, hero.gold);
        Assert.True(stayedAtDearest);
        Assert.Equal(3, w.Scene.FindAll<SimpleSampleCharacterControl>().Count(c => c.unitType == UnitType.EnemySword));
        Assert.Empty(w.Errors);
    }

    // However a chase ends, the hero goes back to gathering and walks off to its rock, even from a standstill.
    [Theory]
    [InlineData("killed")]
    [InlineData("destroyed")]
    [InlineData("tired")]
    public void A_chase_ends_and_the_enemy_hero_walks_back_to_its_rock(string end)
    {
        SimpleSampleCharacterControl opponent = null!;
        Entity rock = null!;
        using var w = Arena.Open(a =>
        {
            a.Figure(UnitType.Enemy, 0, 0);
            // Behind the enemy hero and facing away from it: neither strikes the other by touch.
            opponent = end == "killed" ? a.Figure(UnitType.Player, 0, -0.3f, yaw: 180) : a.Figure(UnitType.PlayerSword, 0, end == "destroyed" ? -4 : -0.3f);
            rock = a.Rock(8, 0);
        });
        var hero = Hero(w);
        // With 10 health the opponent dies in the first step. In the other cases it is held still
        // with huge health, so the chase can only end in the way the row names.
        if (end == "killed") opponent.hp = 10;
        else Arena.Hold(opponent);
        hero.enemy = opponent;
        // Both plans are set so that the first step can show the chase dropping them.
        hero.towerBuilding = hero.enemySpawning = true;

        w.Step();
        Assert.False(hero.towerBuilding);
        Assert.False(hero.enemySpawning);
        switch (end)
        {
            case "killed":
                Assert.False(opponent.alive);
                Assert.Null(hero.enemy);
                break;
            case "destroyed":
                Assert.Equal(opponent.Transform.Position, hero.navAgent!.Destination);
                // Lets the hero get under way before its opponent vanishes; the step after the
                // removal gives it a frame to notice.
                w.Step(10);
                w.Scene.Destroy(opponent.Entity);
                w.Step();
                break;
            default:
                // Close to its opponent the hero stands and fights for 5 s. The chase must still
                // be on just before that and over just after, with its aggression used up.
                w.StepSeconds(4.9);
                Assert.Same(opponent, hero.enemy);
                Assert.True(hero.navAgent!.IsStopped);
                w.StepSeconds(0.2);
                Assert.Null(hero.enemy);
                Assert.True(hero.enemyAgres <= 0);
                break;
        }

        // Taken after the chase has ended, so the distance below measures only the walk back.
        // Moving more than 1 unit proves that the agent really walks and has not merely been given
        // a goal.
        var from = hero.Transform.Position;
        w.StepSeconds(1);
        Assert.Same(rock, hero.ore);
        Assert.Equal(rock.Transform.Position, hero.navAgent!.Destination);
        Assert.False(hero.navAgent.IsStopped);
        Assert.True(Vector3.Distance(from, hero.Transform.Position) > 1, $"still at {hero.Transform.Position}");
    }

    // Only the player's hero provokes a chase, only while the enemy hero has none and some fight left in it.
    [Theory]
    [InlineData("hero", false, 5f, "hero")]
    [InlineData("soldier", false, 5f, "none")]
    [InlineData("none", false, 5f, "none")]
    [InlineData("hero", false, 0f, "none")]
    [InlineData("hero", true, 5f, "soldier")]
    public void Hurt_by_the_players_hero_the_enemy_hero_takes_it_as_its_opponent(string attacker, bool busy, float agres, string opponent)
    {
        SimpleSampleCharacterControl player = null!, soldier = null!;
        using var w = Arena.Open(a =>
        {
            a.Figure(UnitType.Enemy, 0, 0);
            player = a.Figure(UnitType.Player, 0, -10);
            soldier = a.Figure(UnitType.PlayerSword, 6, -10);
        });
        var hero = Hero(w);
        Arena.Hold(soldier);
        // At zero the hero has no fight left, and even the player's hero does not provoke it.
        hero.enemyAgres = agres;
        if (busy) hero.enemy = soldier;

        // Called directly and checked without a step: the opponent is chosen inside Damage itself.
        // A null attacker is allowed and provokes nothing.
        hero.Damage(1, attacker switch { "hero" => player, "soldier" => soldier, _ => null });

        Assert.Same(opponent switch { "hero" => player, "soldier" => soldier, _ => null }, hero.enemy);
    }

    /// <summary>
    /// Here the blow comes from the player's own strike, not from a direct call. The opponent is
    /// taken in the first frame, but the walking goal is checked only after a second one; the rock
    /// offers another goal that the chase must override.
    /// </summary>
    [Fact]
    public void Struck_by_the_players_hero_the_enemy_hero_turns_on_it()
    {
        SimpleSampleCharacterControl player = null!;
        using var w = Arena.Open(a =>
        {
            player = a.Figure(UnitType.Player, 0, 0);
            a.Figure(UnitType.Enemy, 0, 1);
            a.Rock(8, 8);
        });
        var hero = Hero(w);
        // One frame of 0.02 s.
        w.Step(1, 0.02f);
        Assert.True(hero.hp <= hero.fullhp - w.Tuning.PlayerDMG, $"enemy hero at {hero.hp}");
        Assert.Same(player, hero.enemy);
        w.Step(1, 0.02f);
        Assert.Equal(player.Transform.Position, hero.navAgent!.Destination);
    }

    // Whatever stopped the agent, a mode that sends the hero somewhere sets it walking again.
    [Theory]
    [InlineData("gather")]
    [InlineData("build")]
    [InlineData("buy")]
    public void Every_mode_but_the_chase_releases_a_stopped_agent(string mode)
    {
        Entity goal = null!;
        using var w = Arena.Open(a =>
        {
            a.Figure(UnitType.Enemy, 0, 0);
            goal = mode switch
            {
                "gather" => a.Rock(8, 0),
                "build" => a.Plot(TowerLogic.BuildingType.Archer, 8, 0).Entity,
                _ => a.Spawner(SpawnerLogic.SpawnType.Enemy, 8, 0).Entity,
            };
        });
        var hero = Hero(w);
        hero.towerBuilding = mode == "build";
        hero.enemySpawning = mode == "buy";
        if (mode == "buy")
        {
            // Chosen by hand, as the draw would choose it, because a random search could take
            // several frames.
            hero.enemyTargMemory = goal.GetComponent<SpawnerLogic>();
            hero.enemyTargMemory!.wait = true;
        }
        hero.navAgent!.IsStopped = true;

        w.StepSeconds(1);

        Assert.False(hero.navAgent.IsStopped);
        // Every goal lies at 8 on the X axis, so passing 1 shows that the hero walks towards it.
        Assert.True(hero.Transform.Position.X > 1, $"still at {hero.Transform.Position}");
    }
}

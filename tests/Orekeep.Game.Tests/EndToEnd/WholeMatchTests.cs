/*
 * Runs full levels from start to decision and checks that both sides' economy and fighting really
 * took place. Level builds the scene for a stored level number and hands out the heroes and
 * towers. Each test then loops: it steps the world once, lets Watch.Frame compare the new state
 * with the previous frame, and stops when a winner appears or the time limit passes. Report prints
 * the findings before the assertions run, so a failing level still leaves its summary in the
 * output.
 */
using System.Numerics;
using Orekeep.Engine.Core;
using Orekeep.Engine.Platform;
using Orekeep.Game.Buildings;
using Orekeep.Game.Characters;
using Orekeep.Game.Content;
using Orekeep.Game.Content.Templates;
using Xunit.Abstractions;
using UnitType = Orekeep.Game.Characters.SimpleSampleCharacterControl.UnitType;

namespace Orekeep.Game.Tests.EndToEnd;

/// <summary>
/// Real levels played headless for a few minutes. What happened is read off the world each frame: the enemy hero's
/// purse, the towers standing, who swings or shoots, who falls.
/// </summary>
public class WholeMatchTests(ITestOutputHelper output)
{
    /// <summary>
    /// Gathers facts over the whole run. The flags and sets are only ever added to, so an event
    /// seen in one frame still counts at the end.
    /// </summary>
    private sealed class Watch
    {
        public bool Mined, Bought, PaidStone;
        public int EnemyTowersAtStart, EnemyTowersBuilt;
        public readonly HashSet<string> SoldiersAttacking = new(), TowersShooting = new(), SoldiersFallen = new();
        /// <summary>
        /// Stays at -1 while nothing is decided; the test loops use the sign as their stop
        /// condition.
        /// </summary>
        public double DecidedAt = -1;
        public int MostSoldiers;

        /// <summary>
        /// The enemy hero's purse as of the previous frame.
        /// </summary>
        private int gold, stone;
        private readonly HashSet<SimpleSampleCharacterControl> seenDead = new();

        /// <summary>
        /// Call once after each step. Only the net change between two calls is visible, so gold
        /// earned and spent within the same frame can cancel out unseen.
        /// </summary>
        public void Frame(TestWorld w, SimpleSampleCharacterControl enemyHero, List<TowerLogic> towers)
        {
            // Rising gold or stone counts as mining, falling gold as buying and falling stone as
            // paying for a plot: gold going from 3 to 5 sets Mined, then from 5 to 1 sets Bought.
            if (enemyHero.gold > gold || enemyHero.stone > stone) Mined = true;
            if (enemyHero.gold < gold) Bought = true;
            if (enemyHero.stone < stone) PaidStone = true;
            gold = enemyHero.gold;
            stone = enemyHero.stone;
            // Keeps the peak, so towers lost later do not lower it. With 1 at the start, 3
            // standing gives 2; if all of them fall the difference is -1 and the result stays 2.
            EnemyTowersBuilt = Math.Max(EnemyTowersBuilt, towers.Count(t => t.builded && t.Entity.Tag == "Enemy") - EnemyTowersAtStart);
            foreach (var t in towers)
            {
                if (!t.builded) continue;
                // The animator may sit on a switched-off object, hence includeInactive. If there
                // is none, the state is null, matches neither name, and the tower is not counted.
                var figure = (t.buildType == TowerLogic.BuildingType.Archer ? t.archer : t.mage)[5].GetComponentInChildren<Engine.Animation.Animator>(includeInactive: true);
                if (figure?.CurrentState() is "attack" or "stuff") TowersShooting.Add(t.Entity.Tag);
            }
            var soldiers = 0;
            foreach (var c in w.Scene.FindAll<SimpleSampleCharacterControl>())
            {
                if (!c.IsSoldier) continue;
                soldiers++;
                if (c.animator!.CurrentState() is "sword" or "attack" or "staff") SoldiersAttacking.Add(c.Entity.Tag);
                // Add returns true only the first time, so a body lying in the scene for many
                // frames is handled once.
                if (!c.alive && seenDead.Add(c)) SoldiersFallen.Add(c.Entity.Tag);
            }
            MostSoldiers = Math.Max(MostSoldiers, soldiers);
            if (DecidedAt < 0 && w.Manager.win != 0) DecidedAt = Clock.TimeAsDouble;
        }
    }

    /// <summary>
    /// The caller owns the returned world and must dispose it. The towers are listed once here, so
    /// one created later would not be watched. First throws if either hero is missing.
    /// </summary>
    private static (TestWorld World, SimpleSampleCharacterControl Player, SimpleSampleCharacterControl Enemy, List<TowerLogic> Towers) Level(int level)
    {
        var w = TestWorld.Create(MatchScene.BuildMain, beforeStart: () => Preferences.SetInt("lvl", level));
        w.Step();
        var characters = w.Scene.FindAll<SimpleSampleCharacterControl>();
        return (w, characters.First(c => c.unitType == UnitType.Player), characters.First(c => c.unitType == UnitType.Enemy), w.Scene.FindAll<TowerLogic>());
    }

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(4)]
    public void Left_alone_the_player_loses_to_an_enemy_hero_that_mines_builds_and_buys(int level)
    {
        var (w, _, enemy, towers) = Level(level);
        using var world = w;
        var watch = new Watch { EnemyTowersAtStart = towers.Count(t => t.builded && t.Entity.Tag == "Enemy") };
        while (Clock.TimeAsDouble < 300 && watch.DecidedAt < 0)
        {
            w.Step();
            watch.Frame(w, enemy, towers);
        }
        // The result panel is checked a second after the decision, not in the same frame.
        w.StepSeconds(1);
        Report(level, watch, w);

        Assert.True(watch.Mined, "the enemy hero never mined");
        Assert.True(watch.PaidStone, "the enemy hero never paid stone into a plot");
        Assert.True(watch.EnemyTowersBuilt > 0, "the enemy hero never finished a tower");
        Assert.True(watch.Bought, "the enemy hero never bought a soldier");
        Assert.Contains("Enemy", watch.SoldiersAttacking);
        // A win value of 2 means the enemy side won, and wl[1] is the defeat panel.
        Assert.Equal(2, w.Manager.win);
        Assert.True(w.Manager.wl[1].ActiveSelf);
        Assert.Empty(w.Errors);
    }

    // A stand-in player: its hero is put on its spawners' pads with gold to spend, and once on the pad of the free
    // plot nearest its start with the stone a tower costs; in between it stands at its start. Before level 5 it wins
    // before any enemy comes within range of its tower.
    [Theory]
    [InlineData(5)]
    [InlineData(7)]
    [InlineData(10)]
    public void With_a_player_that_buys_and_builds_both_sides_fight(int level)
    {
        var (w, player, enemy, towers) = Level(level);
        using var world = w;
        var watch = new Watch { EnemyTowersAtStart = towers.Count(t => t.builded && t.Entity.Tag == "Enemy") };
        var spawners = w.Scene.FindAll<SpawnerLogic>().Where(s => s.Entity.Tag == "Player").ToList();
        // An untagged tower is a plot nobody has claimed; First fails the test if the level has
        // none.
        var plot = towers.Where(t => t.Entity.Tag == Entity.Untagged).OrderBy(t => Vector3.Distance(t.Transform.Position, player.startPos)).First();
        var gm = w.Manager;
        var next = 0;
        while (Clock.TimeAsDouble < 240 && watch.DecidedAt < 0)
        {
            var t = Clock.TimeAsDouble;
            // The branches are in order of priority: claim the plot, then buy, then walk home.
            // Stone is handed out only when the hero has none, so the hero is not topped up while
            // a payment is still under way.
            if (player.alive && t >= 2 && plot.Entity.Tag == Entity.Untagged && player.stone == 0)
            {
                player.stone = plot.buildType == TowerLogic.BuildingType.Archer ? gm.stoneArcher : gm.stoneMage;
                player.Transform.Position = plot.Transform.Position + TowerTemplates.PadOffset;
            }
            else if (player.alive && t >= 12 + 20 * next && spawners.Count > 0)
            {
                // Purchases fall due at 12 s, 32 s, 52 s and so on, going round the spawners in
                // turn. The counter moves on even when the chosen spawner is gone, so a destroyed
                // one costs its turn but does not block the rest.
                var s = spawners[next++ % spawners.Count];
                if (Entity.Exists(s.Entity))
                {
                    player.gold += 2 * w.Tuning.GoldCost[s.unit];
                    player.Transform.Position = s.Transform.Position;
                }
            }
            else if (player.alive && player.gold < w.Tuning.maxGoldUnit && player.stone == 0 && Vector3.Distance(player.Transform.Position, player.startPos) > 0.5f && t > 4)
            {
                // Reached only once the gold is below maxGoldUnit and the stone is gone, so the
                // hero is not pulled off a pad before it has paid.
                player.Transform.Position = player.startPos;
            }
            w.Step();
            watch.Frame(w, enemy, towers);
        }
        w.StepSeconds(1);
        Report(level, watch, w);

        Assert.True(watch.Mined, "the enemy hero never mined");
        Assert.True(watch.Bought, "the enemy hero never bought a soldier");
        Assert.True(watch.PaidStone, "the enemy hero never paid stone into a plot");
        // A HashSet promises no order, so the tags are sorted before they are compared.
        Assert.Equal(new[] { "Enemy", "Player" }, watch.SoldiersAttacking.Order());
        Assert.Equal(new[] { "Enemy", "Player" }, watch.TowersShooting.Order());
        Assert.Equal(new[] { "Enemy", "Player" }, watch.SoldiersFallen.Order());
        Assert.Empty(w.Errors);
    }

    private void Report(int level, Watch watch, TestWorld w)
    {
        output.WriteLine($"level {level}: decided at {watch.DecidedAt:0.0}s win={w.Manager.win} mined={watch.Mined} bought={watch.Bought} paid={watch.PaidStone} built={watch.EnemyTowersBuilt} " +
                         $"soldiers attacking=[{string.Join(",", watch.SoldiersAttacking)}] towers shooting=[{string.Join(",", watch.TowersShooting)}] fallen=[{string.Join(",", watch.SoldiersFallen)}] most soldiers={watch.MostSoldiers}");
        foreach (var e in w.Errors.Take(10)) output.WriteLine(e);
    }
}

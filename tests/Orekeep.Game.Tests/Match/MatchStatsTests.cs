/*
 * Plays one short match and compares the manager's per-side tallies with what happened in the
 * arena. The stages share one world and build on each other: the hero raises a tower, buys two
 * soldiers, takes the enemy's tower, then loses a soldier. Later counts therefore include earlier
 * stages, and moving a stage changes the expected numbers.
 */
using Orekeep.Game.Buildings;
using Orekeep.Game.Characters;
using Orekeep.Game.Content.Templates;
using BuildingType = Orekeep.Game.Buildings.TowerLogic.BuildingType;
using SpawnType = Orekeep.Game.Buildings.SpawnerLogic.SpawnType;
using TowerType = Orekeep.Game.Buildings.TowerLogic.TowerType;
using UnitType = Orekeep.Game.Characters.SimpleSampleCharacterControl.UnitType;

namespace Orekeep.Game.Tests.Match;

public class MatchStatsTests
{
    [Fact]
    public void A_match_counts_what_each_side_bought_produced_lost_built_and_captured()
    {
        TowerLogic plot = null!, enemyTower = null!;
        SpawnerLogic spawner = null!;
        SimpleSampleCharacterControl hero = null!;
        using var w = Arena.Open(a =>
        {
            // The plot's price equals the three stones given to the hero below, so he can finish
            // it alone.
            a.Manager.stoneArcher = 3;
            plot = a.Plot(BuildingType.Archer, 0, 0);
            hero = a.Figure(UnitType.Player, TowerTemplates.PadOffset, yaw: 180);
            hero.stone = 3;
            spawner = a.Spawner(SpawnType.Player, -8, -8);
            enemyTower = a.Plot(BuildingType.Archer, 12, 12, TowerType.Enemy, built: true);
        });
        var stats = w.Manager.stats;
        w.Step();
        // Holds back the enemy tower's production, which the zero enemy tallies at the end depend
        // on.
        enemyTower.spawnUnitTimer = float.MaxValue;

        // The hero pays the plot's last stone: one tower built. The enemy's, standing from the start, is not.
        Arena.StepUntil(w, () => plot.builded);
        Assert.Equal((1, 0), (stats.Player.TowersBuilt, stats.Enemy.TowersBuilt));

        hero.Transform.Position = spawner.Transform.Position;
        // Gold for exactly two units at the first price, hence two bought. Bought soldiers carry
        // swords and the tower's carry bows, so the unit type tells the two sources apart.
        hero.gold = 2 * w.Tuning.GoldCost[0];
        w.StepSeconds(2.5);
        var soldiers = Arena.Soldiers(w);
        Assert.Equal(2, stats.Player.SoldiersBought);
        Assert.Equal(soldiers.Count(s => s.unitType == UnitType.PlayerSword), stats.Player.SoldiersBought);
        Assert.Equal(soldiers.Count(s => s.unitType == UnitType.PlayerBow), stats.Player.SoldiersProduced);
        Assert.True(stats.Player.SoldiersProduced >= 1, "the tower produced nobody");
        Assert.Equal(stats.Player.SoldiersBought + stats.Player.SoldiersProduced, stats.Player.Soldiers);

        // A capture is no building, even though the tower is raised again stone by stone.
        enemyTower.Damage(100000, "Player");
        Assert.Equal((1, 1), (stats.Player.TowersCaptured, stats.Player.TowersBuilt));

        // A dead soldier hit again is still one soldier lost.
        var swordsman = soldiers.First(s => s.unitType == UnitType.PlayerSword);
        swordsman.Damage(100000, null);
        swordsman.Damage(100000, null);
        // The hero's death must not count as a lost soldier either.
        hero.Damage(100000, null);
        Assert.Equal(1, stats.Player.SoldiersLost);

        Assert.Equal((0, 0, 0, 0, 0), (stats.Enemy.SoldiersBought, stats.Enemy.SoldiersProduced, stats.Enemy.SoldiersLost, stats.Enemy.TowersBuilt, stats.Enemy.TowersCaptured));
        Assert.Same(stats.Player, stats[0]);
        Assert.Same(stats.Enemy, stats[1]);
        Assert.Empty(w.Errors);
    }
}

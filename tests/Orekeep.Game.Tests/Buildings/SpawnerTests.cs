using System.Numerics;
using Orekeep.Engine.Core;
using Orekeep.Game.Buildings;
using Orekeep.Game.Characters;
using Orekeep.Game.Match;
using Orekeep.Game.UI;

namespace Orekeep.Game.Tests.Buildings;

public class SpawnerTests
{
    private sealed record Shop(TestWorld World, SpawnerLogic Spawner, SimpleSampleCharacterControl Hero);

    /// <summary>A sword spawner (price 3) at the origin with a hero of <paramref name="side"/> standing in it, facing +x.</summary>
    private static Shop Build(int gold, SpawnerLogic.SpawnType side = SpawnerLogic.SpawnType.Player, Action<Scene>? extra = null, Action<Parameters>? tuning = null)
    {
        SpawnerLogic? sp = null;
        SimpleSampleCharacterControl? hero = null;
        // No result test and no character behaviour: only the contacts run.
        var w = Arena.Open(a =>
        {
            tuning?.Invoke(a.Tuning);
            sp = a.Spawner(side);
            hero = a.Figure(side == SpawnerLogic.SpawnType.Player ? SimpleSampleCharacterControl.UnitType.Player : SimpleSampleCharacterControl.UnitType.Enemy, Vector3.Zero, yaw: 90);
            hero.gold = gold;
            extra?.Invoke(a.Scene);
        }, win: 2);
        return new Shop(w, sp!, hero!);
    }

    [Fact]
    public void A_hero_buys_a_soldier_every_0_2_s_while_its_gold_lasts_with_its_strike_box_off_until_it_leaves()
    {
        var (w, sp, hero) = Build(gold: 3 * 3 + 2);
        using var _ = w;
        for (var n = 1; n <= 3; n++)
        {
            // 0.2 s counts down in ten physics steps from the first step in the zone on; the eleventh buys.
            Assert.Equal(11, Arena.StepsUntil(w, () => Arena.Soldiers(w).Count == n));
            Assert.Equal(11 - 3 * n, hero.gold);
            Assert.False(hero.bc!.Enabled);
        }
        var soldier = Arena.Soldiers(w)[0];
        Assert.Equal(SimpleSampleCharacterControl.UnitType.PlayerSword, soldier.unitType);
        Assert.Equal(sp.Transform.Position, soldier.startPos);
        Assert.Contains(soldier.Entity, w.Manager.targetList);
        w.StepSeconds(1);
        Assert.Equal(3, Arena.Soldiers(w).Count);

        hero.Transform.Position = new Vector3(0, 0, 6);
        w.Step(3);
        Assert.True(hero.bc!.Enabled);
        Assert.Empty(w.Errors);
    }

    // Rows: where the hero steps out to (facing +x) with gold to spare; its strike box may still reach into the zone.
    [Theory]
    [InlineData(0f, 6f)] // well clear
    [InlineData(0f, 1.52f)] // sideways: the body is out, the strike box still overlaps the edge
    [InlineData(-1.55f, 0f)] // backwards: the strike box points into the zone
    public void Leaving_gives_the_hero_back_its_strike_box_and_buys_nothing_more(float x, float z)
    {
        var (w, _, hero) = Build(gold: 100);
        using var __ = w;
        Arena.StepUntil(w, () => hero.gold < 100);
        hero.Transform.Position = new Vector3(x, 0, z);
        w.Step(2);
        var gold = hero.gold;
        w.StepSeconds(1);
        Assert.True(hero.bc!.Enabled);
        Assert.Equal(gold, hero.gold);
    }

    // Rows: gold carried, whether the hero is alive, soldiers bought within a second, strike box enabled afterwards.
    [Theory]
    [InlineData(3, true, 1, false)]
    [InlineData(2, true, 0, true)]
    [InlineData(3, false, 0, true)]
    public void The_price_buys_one_soldier_and_one_gold_less_buys_none(int gold, bool alive, int bought, bool strikeBox)
    {
        var (w, _, hero) = Build(gold);
        using var __ = w;
        hero.alive = alive;
        w.StepSeconds(1);
        Assert.Equal(bought, Arena.Soldiers(w).Count);
        Assert.Equal(gold - 3 * bought, hero.gold);
        Assert.Equal(strikeBox, hero.bc!.Enabled);
    }

    // Rows: the spawner's wait flag, the enemy hero's wish to buy, soldiers bought. The strike box goes off in all.
    [Theory]
    [InlineData(true, true, 1)]
    [InlineData(false, true, 0)]
    [InlineData(true, false, 0)]
    [InlineData(false, false, 0)]
    public void The_enemy_hero_buys_only_at_the_spawner_it_waits_at_while_it_wants_to(bool wait, bool spawning, int bought)
    {
        var (w, sp, hero) = Build(gold: 3, SpawnerLogic.SpawnType.Enemy);
        using var _ = w;
        sp.wait = wait;
        hero.enemySpawning = spawning;
        w.StepSeconds(1);
        var soldiers = Arena.Soldiers(w);
        Assert.Equal(bought, soldiers.Count);
        Assert.All(soldiers, s => Assert.Equal(SimpleSampleCharacterControl.UnitType.EnemySword, s.unitType));
        Assert.False(hero.bc!.Enabled);
    }

    // Rows: the spawner's side and the gold carried; a swordsman costs 3 at the player's spawners and 5 at the enemy's.
    [Theory]
    [InlineData(SpawnerLogic.SpawnType.Player, 3, 1)]
    [InlineData(SpawnerLogic.SpawnType.Player, 11, 3)]
    [InlineData(SpawnerLogic.SpawnType.Enemy, 4, 0)]
    [InlineData(SpawnerLogic.SpawnType.Enemy, 11, 2)]
    public void Each_side_pays_its_own_price(SpawnerLogic.SpawnType side, int gold, int bought)
    {
        var (w, sp, hero) = Build(gold, side, tuning: t =>
        {
            t.GoldCost = [3, 4, 5];
            t.EnemyGoldCost = [5, 6, 7];
        });
        using var _ = w;
        sp.wait = true;
        hero.enemySpawning = true;
        w.StepSeconds(1);
        Assert.Equal(bought, Arena.Soldiers(w).Count);
        Assert.Equal(gold - (side == SpawnerLogic.SpawnType.Enemy ? 5 : 3) * bought, hero.gold);
    }

    [Theory]
    [InlineData(SpawnerLogic.SpawnType.Player)]
    [InlineData(SpawnerLogic.SpawnType.Enemy)]
    public void A_spawner_falls_at_250_damage_with_its_widgets_and_leaves_its_pointer(SpawnerLogic.SpawnType side)
    {
        // The hero stands well away; the spawner only takes hits here.
        var (w, sp, hero) = Build(gold: 0, side);
        using var _ = w;
        hero.Transform.Position = new Vector3(8, 0, 8);
        w.Step();
        var pointer = w.Scene.FindFirst<Follower>();
        Assert.Equal(side == SpawnerLogic.SpawnType.Player, pointer != null);
        Assert.Equal(side == SpawnerLogic.SpawnType.Player, sp.requiredBa != null);

        sp.Damage(200);
        sp.Damage(49);
        w.Step();
        Assert.True(Entity.Exists(sp.Entity));
        Assert.Equal(1f / 250, sp.hpBa!.indicator!.FillAmount, 4);
        Assert.Equal(2, w.Log.InfoLines.Count(l => l == "Damage"));

        sp.Damage(1);
        Assert.DoesNotContain(sp.Entity, w.Manager.spawns);
        Assert.DoesNotContain(sp.Entity, w.Manager.targetList);
        Assert.DoesNotContain(sp.Entity, w.Manager.towers);
        w.Step();
        Assert.False(Entity.Exists(sp.Entity));
        Assert.False(Entity.Exists(sp.hpBa.Entity));
        if (sp.requiredBa != null) Assert.False(Entity.Exists(sp.requiredBa.Entity));
        if (pointer != null) Assert.True(Entity.Exists(pointer.Entity));
        Assert.Empty(w.Errors);
    }

    [Theory]
    [InlineData(0, 3)]
    [InlineData(1, 1500)]
    [InlineData(2, 12345)]
    public void The_cost_widget_shows_the_price_as_a_plain_number(int unit, int price)
    {
        SpawnerLogic? sp = null;
        using var w = Arena.Open(a =>
        {
            a.Tuning.GoldCost[unit] = price;
            sp = a.Spawner(SpawnerLogic.SpawnType.Player, unit: unit);
        }, win: 1, resultTest: true);
        w.Step();
        Assert.Equal(price.ToString(System.Globalization.CultureInfo.InvariantCulture), sp!.requiredBa!.tex!.Text);
    }
}

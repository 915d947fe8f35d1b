using Orekeep.Game.Buildings;
using Orekeep.Game.Characters;
using UnitType = Orekeep.Game.Characters.SimpleSampleCharacterControl.UnitType;

namespace Orekeep.Game.Tests.Characters;

// Frames of 0.02 s: one physics step, so one contact report per touching pair, per frame.
public class MeleeTests
{
    private const float Step = 0.02f;

    // Spins and the cool-down stay out of the way: plain swings only.
    private static void NoSpin(SimpleSampleCharacterControl hero)
    {
        hero.allowToSpin = false;
        hero.ad = true;
        hero.allowToSwipeTimer = 1e6f;
    }

    // The strike box reaches 2 units in front of the hero (+z).
    [Theory]
    [InlineData(UnitType.EnemySword, true, true)]
    [InlineData(UnitType.EnemySword, false, false)]
    [InlineData(UnitType.PlayerSword, true, false)]
    public void Whatever_the_strike_box_touches_is_listed_and_only_living_enemies_are_hit(UnitType type, bool alive, bool hit)
    {
        SimpleSampleCharacterControl other = null!;
        using var w = Arena.Open(a =>
        {
            a.Figure(UnitType.Player, 0, 0);
            other = a.Figure(type, 0, 1);
        });
        var hero = Arena.Find(w, UnitType.Player);
        Arena.Hold(other, 100);
        other.alive = alive;

        w.Step(1, Step);

        Assert.Equal(new[] { other }, hero.targs);
        Assert.Equal(hit ? 100 - w.Tuning.PlayerDMG : 100, other.hp);
        Assert.Equal(hit ? hero.attackDelay : 0, hero.attackDelayCounter);
        w.Step(25, Step);
        Assert.Single(hero.targs);
    }

    // The first hit lands in the first report. A swing is played only from "Movement"; from there a ready hero
    // starts a spin ("lol"), otherwise swings plainly and hides the trail. From any other state nothing is played.
    [Theory]
    [InlineData("Movement", true, true)]
    [InlineData("Movement", false, false)]
    [InlineData("Cheering", true, false)]
    [InlineData("pickaxe", true, false)]
    public void A_normal_hit_lands_at_once_and_swings_only_from_movement(string state, bool ready, bool spins)
    {
        SimpleSampleCharacterControl enemy = null!;
        using var w = Arena.Open(a =>
        {
            a.Figure(UnitType.Player, 0, 0);
            enemy = a.Figure(UnitType.EnemySword, 0, 1);
        });
        var hero = Arena.Find(w, UnitType.Player);
        Arena.Hold(enemy, 100);
        if (!ready) NoSpin(hero);
        hero.animator!.Play(state);
        hero.trial!.SetActive(state != "Movement");

        w.Step(1, Step);

        Assert.Equal(100 - w.Tuning.PlayerDMG, enemy.hp);
        Assert.Equal(spins, hero.spinTime > 0);
        Assert.Equal(spins, w.Log.InfoLines.Contains("lol"));
        Assert.Equal(ready && !spins, hero.allowToSpin);
        var now = hero.animator.CurrentState();
        if (state != "Movement") Assert.Equal(state, now);
        else if (spins) Assert.Contains(now, new[] { "sword11", "sword22" });
        else Assert.Contains(now, new[] { "sword1", "sword2" });
        Assert.Equal(spins || state != "Movement", hero.trial.ActiveSelf);
    }

    // PlayerDMG × 0.02 is below 1: truncated, towers and spawners take nothing; characters take every fraction.
    [Fact]
    public void A_spin_hurts_characters_continuously_but_buildings_not_below_one_point_a_step_and_logs_no_amounts()
    {
        SimpleSampleCharacterControl enemy = null!;
        TowerLogic tower = null!;
        SpawnerLogic spawner = null!;
        using var w = Arena.Open(a =>
        {
            a.Figure(UnitType.Player, 0, 0);
            // All three out of the narrow strike box, inside the wide one.
            enemy = a.Figure(UnitType.EnemySword, 0, -1);
            tower = a.Plot(TowerLogic.BuildingType.Archer, 2.2f, 0, TowerLogic.TowerType.Enemy, built: true);
            spawner = a.Spawner(SpawnerLogic.SpawnType.Enemy, -2.5f, 0);
        });
        Assert.True(w.Tuning.PlayerDMG * Step < 1);
        var hero = Arena.Find(w, UnitType.Player);
        Arena.Hold(enemy, 100);
        hero.spinTime = 3;
        hero.allowToSpin = false;

        const int steps = 40;
        var logged = w.Log.Entries.Count;
        w.Step(steps, Step);

        // The wide box is shaped by the hero's first frame, after the first step.
        var perStep = Step * w.Tuning.PlayerDMG;
        Assert.InRange(enemy.hp, 100 - steps * perStep - 0.01f, 100 - (steps - 2) * perStep + 0.01f);
        Assert.True(tower.attacking);
        Assert.True(spawner.attacking);
        Assert.Equal(tower.fullhp, tower.hp);
        Assert.Equal(spawner.fullhp, spawner.hp);
        // Only the spawner reports its hits; the amounts dealt to characters are not logged step by step.
        Assert.All(w.Log.Entries.Skip(logged), e => Assert.Equal("Damage", e.Line));
    }

    // One stone restores full health divided by the stone price of the tower's kind, one stone every 0.3 s. The
    // hero's stone never goes into a tower of the other side: it strikes that one instead.
    [Theory]
    [InlineData(TowerLogic.BuildingType.Archer, "Player", 2, 10f, 33, 2)]
    [InlineData(TowerLogic.BuildingType.Mage, "Player", 2, 10f, 25, 2)]
    [InlineData(TowerLogic.BuildingType.Archer, "Player", 1, 10f, 33, 1)]
    [InlineData(TowerLogic.BuildingType.Archer, "Player", 0, 10f, 33, 0)]
    [InlineData(TowerLogic.BuildingType.Archer, "Player", 2, 100f, 33, 0)]
    [InlineData(TowerLogic.BuildingType.Archer, "Enemy", 2, 90f, 33, 0)]
    public void Repair_takes_a_stone_per_step_for_a_damaged_player_tower(TowerLogic.BuildingType kind, string side, int stone, float hp, int perStone, int stonesUsed)
    {
        TowerLogic tower = null!;
        using var w = Arena.Open(a =>
        {
            // Beside the plot, facing it.
            a.Figure(UnitType.Player, -2, 0, yaw: 90);
            tower = a.Plot(kind, 0, 0, side == "Player" ? TowerLogic.TowerType.Player : TowerLogic.TowerType.Enemy, built: true);
        });
        w.Manager.stoneArcher = 3;
        w.Manager.stoneMage = 4;
        var hero = Arena.Find(w, UnitType.Player);
        NoSpin(hero);
        hero.stone = stone;
        tower.fullhp = 100;
        tower.hp = hp;

        w.StepSeconds(0.4, Step);
        if (side == "Player") Assert.Equal(hp + perStone * Math.Min(1, stonesUsed), tower.hp);
        w.StepSeconds(0.4, Step);
        if (side == "Player") Assert.Equal(hp + perStone * stonesUsed, tower.hp);
        else Assert.Equal(hp - 2 * w.Tuning.PlayerDMG, tower.hp);
        Assert.Equal(stone - stonesUsed, hero.stone);
        Assert.Empty(w.Errors);
    }

    // The enemy hero swings at whatever of the player's side it touches, but only characters get hurt. Its strike
    // box is on here, as it is once the hero has first stepped out of a spawner's zone.
    [Theory]
    [InlineData("soldier")]
    [InlineData("tower")]
    [InlineData("spawner")]
    public void The_enemy_hero_hurts_player_characters_but_not_buildings_by_touch(string what)
    {
        SimpleSampleCharacterControl? soldier = null;
        TowerLogic? tower = null;
        SpawnerLogic? spawner = null;
        using var w = Arena.Open(a =>
        {
            a.Figure(UnitType.Enemy, 0, 0);
            switch (what)
            {
                case "soldier": soldier = a.Figure(UnitType.PlayerSword, 0, 1); break;
                case "tower": tower = a.Plot(TowerLogic.BuildingType.Archer, 0, 2.5f, TowerLogic.TowerType.Player, built: true); break;
                default: spawner = a.Spawner(SpawnerLogic.SpawnType.Player, 0, 0); break;
            }
        });
        var hero = Arena.Find(w, UnitType.Enemy);
        hero.bc!.Enabled = true;
        if (soldier != null) Arena.Hold(soldier, 1000);

        w.Step(1, Step);
        Assert.Equal("sword", hero.animator!.CurrentState());
        // Standing in the spawner's zone, both the body and the strike box report: the second counts down.
        Assert.InRange(hero.attackDelayCounter, hero.attackDelay - Step, hero.attackDelay);
        w.Step(49, Step);

        if (soldier != null) Assert.True(soldier.hp <= 1000 - 2 * w.Tuning.PlayerDMG, $"soldier at {soldier.hp}");
        if (tower != null) Assert.Equal(tower.fullhp, tower.hp);
        if (spawner != null) Assert.Equal(spawner.fullhp, spawner.hp);
    }

    // Only the player's hero starts with its strike box on; the enemy hero's comes on as it leaves a spawner's zone.
    [Fact]
    public void The_enemy_hero_strikes_what_stands_in_front_of_it_only_once_it_has_left_a_spawner_zone()
    {
        SimpleSampleCharacterControl soldier = null!;
        SpawnerLogic spawner = null!;
        using var w = Arena.Open(a =>
        {
            a.Figure(UnitType.Enemy, 0, 0);
            soldier = a.Figure(UnitType.PlayerSword, 0, 1);
            spawner = a.Spawner(SpawnerLogic.SpawnType.Enemy, 8, 0);
        });
        var hero = Arena.Find(w, UnitType.Enemy);
        Arena.Hold(soldier, 1000);
        w.Step(50, Step);
        Assert.False(hero.bc!.Enabled);
        Assert.Equal(1000, soldier.hp);

        var home = hero.Transform.Position;
        hero.Transform.Position = spawner.Transform.Position;
        w.Step(2, Step);
        hero.Transform.Position = home;
        w.Step(50, Step);
        Assert.True(hero.bc.Enabled);
        Assert.True(soldier.hp < 1000, "the soldier in front was not struck");
    }

    // Every report counts its own step off the one counter, so two enemies in the box halve the wait between hits.
    [Fact]
    public void Two_enemies_in_the_strike_box_run_the_cadence_down_twice_as_fast()
    {
        int Hits(int enemies)
        {
            var targets = new List<SimpleSampleCharacterControl>();
            using var w = Arena.Open(a =>
            {
                a.Figure(UnitType.Player, 0, 0);
                for (var i = 0; i < enemies; i++) targets.Add(a.Figure(UnitType.EnemySword, 0, 0.8f + 0.7f * i));
            });
            var hero = Arena.Find(w, UnitType.Player);
            NoSpin(hero);
            foreach (var t in targets) Arena.Hold(t, 1000);
            w.Step(104, Step);
            return (int)MathF.Round(targets.Sum(t => t.fullhp - t.hp) / w.Tuning.PlayerDMG);
        }

        var one = Hits(1);
        var two = Hits(2);
        Assert.InRange(one, 4, 5);
        Assert.InRange(two, 2 * one - 1, 2 * one + 1);
    }
}

using System.Globalization;
using System.Numerics;
using Orekeep.Engine.Core;
using Orekeep.Game.Buildings;
using Orekeep.Game.Characters;
using Orekeep.Game.Projectiles;
using UnitType = Orekeep.Game.Characters.SimpleSampleCharacterControl.UnitType;

namespace Orekeep.Game.Tests.Characters;

public class SoldierTests
{
    // Entries are "kind x z": enemy / friend (bare tagged objects), plot (an enemy-claimed plot still unbuilt),
    // tower (a standing enemy tower), gone (an enemy object destroyed before the soldier looks again).
    [Theory]
    [InlineData(1, new[] { "enemy 3 0", "enemy 2 0" })]
    [InlineData(0, new[] { "enemy 2 0", "enemy 0 2" })]
    [InlineData(0, new[] { "enemy 0 -2", "enemy 2 0" })]
    [InlineData(1, new[] { "plot 3 0", "enemy 6 0" })]
    [InlineData(0, new[] { "tower 4 0", "enemy 6 0" })]
    [InlineData(1, new[] { "friend 1 0", "enemy 4 0" })]
    [InlineData(1, new[] { "gone 1 0", "enemy 4 0" })]
    [InlineData(-1, new[] { "enemy 9999 0" })]
    [InlineData(0, new[] { "enemy 9998 0" })]
    public void A_soldier_aims_at_the_nearest_hostile_entry(int expected, string[] entries)
    {
        var placed = new List<Entity>();
        var gone = new List<Entity>();
        using var w = Arena.Open(a =>
        {
            a.Figure(UnitType.PlayerSword, 0, 0);
            foreach (var entry in entries)
            {
                var parts = entry.Split(' ');
                var x = float.Parse(parts[1], CultureInfo.InvariantCulture);
                var z = float.Parse(parts[2], CultureInfo.InvariantCulture);
                var e = parts[0] switch
                {
                    "plot" => a.Plot(TowerLogic.BuildingType.Archer, x, z, TowerLogic.TowerType.Enemy).Entity,
                    "tower" => a.Plot(TowerLogic.BuildingType.Archer, x, z, TowerLogic.TowerType.Enemy, built: true).Entity,
                    "friend" => a.Marker("Player", x, z),
                    _ => a.Marker("Enemy", x, z),
                };
                placed.Add(e);
                if (parts[0] == "gone") gone.Add(e);
            }
        });
        var soldier = Arena.Soldiers(w)[0];
        w.Manager.targetList.Clear();
        w.Manager.targetList.AddRange(placed);
        foreach (var e in gone) w.Scene.Destroy(e);

        // The first frame still sees the doomed entries; they are gone by the second.
        w.Step(2);

        if (expected < 0) Assert.Null(soldier.unitTarg);
        else Assert.Same(placed[expected], soldier.unitTarg);
        Assert.Empty(w.Errors);
    }

    // A swordsman fights heroes and swordsmen at arm's length (0.5) and anything else within 1.5; the others use
    // their own reach. The test is strict: a target exactly at the reach is walked to.
    [Theory]
    [InlineData(UnitType.PlayerSword, UnitType.EnemySword, 0.45f, true)]
    [InlineData(UnitType.PlayerSword, UnitType.EnemySword, 0.5f, false)]
    [InlineData(UnitType.PlayerSword, UnitType.Enemy, 0.45f, true)]
    [InlineData(UnitType.PlayerSword, UnitType.Enemy, 0.55f, false)]
    [InlineData(UnitType.PlayerSword, UnitType.EnemyBow, 1.45f, true)]
    [InlineData(UnitType.PlayerSword, UnitType.EnemyMage, 1.45f, true)]
    [InlineData(UnitType.PlayerSword, UnitType.EnemyBow, 1.5f, false)]
    [InlineData(UnitType.PlayerSword, UnitType.None, 1.45f, true)]
    [InlineData(UnitType.PlayerSword, UnitType.None, 1.5f, false)]
    [InlineData(UnitType.EnemySword, UnitType.PlayerSword, 0.45f, true)]
    [InlineData(UnitType.EnemySword, UnitType.Player, 1.45f, false)]
    [InlineData(UnitType.PlayerBow, UnitType.EnemySword, 4.99f, true)]
    [InlineData(UnitType.PlayerBow, UnitType.EnemySword, 5f, false)]
    [InlineData(UnitType.PlayerMage, UnitType.None, 4.49f, true)]
    [InlineData(UnitType.PlayerMage, UnitType.None, 4.5f, false)]
    public void A_soldier_attacks_only_strictly_within_its_reach(UnitType attacker, UnitType target, float distance, bool attacks)
    {
        var enemySide = SimpleSampleCharacterControl.SideOf(attacker) == 1;
        SimpleSampleCharacterControl? figure = null;
        Entity? marker = null;
        using var w = Arena.Open(a =>
        {
            a.Figure(attacker, 0, 0);
            // Stands for a tower or a spawner: what a swordsman strikes from 1.5.
            if (target == UnitType.None) marker = a.Marker(enemySide ? "Player" : "Enemy", distance, 0);
            else figure = a.Figure(target, distance, 0);
        });
        var soldier = Arena.Soldiers(w).First(s => s.unitType == attacker);
        if (figure != null) Arena.Hold(figure);
        if (marker != null) w.Manager.AddToList(marker);

        w.Step();

        Assert.Same(figure?.Entity ?? marker, soldier.unitTarg);
        Assert.Equal(attacks, soldier.navAgent!.IsStopped);
        Assert.Equal(attacks ? soldier.attackDelay : 0, soldier.attackDelayCounter);
        Assert.Equal(attacks ? 0 : 1, soldier.animator!.GetFloat("MoveSpeed"));
    }

    [Fact]
    public void A_swordsman_strikes_in_its_first_frame_in_reach_then_once_per_second()
    {
        SimpleSampleCharacterControl target = null!;
        using var w = Arena.Open(a =>
        {
            a.Figure(UnitType.PlayerSword, 0, 0);
            target = a.Figure(UnitType.EnemyBow, 1, 0);
        });
        Arena.Hold(target, 1000);
        const float dt = 1f / 16f; // exact in binary: the counter reaches 0 after exactly 16 frames
        var hits = new List<int>();
        for (var frame = 0; frame < 40; frame++)
        {
            var before = target.hp;
            w.Step(1, dt);
            if (target.hp < before)
            {
                Assert.Equal(w.Tuning.SwordManDMG[0], before - target.hp);
                hits.Add(frame);
            }
        }
        Assert.Equal(new[] { 0, 17, 34 }, hits);
    }

    // A swordsman strikes a building from 1.5 of its centre: wherever it comes from, it must be able to get that close.
    [Theory]
    [InlineData("tower", -6f, 0f, 0f, 0f)]
    [InlineData("tower", 6f, 0f, 0f, 0f)]
    [InlineData("tower", 0f, -6f, 0f, 0f)]
    [InlineData("tower", 0f, 6f, 0f, 0f)]
    [InlineData("tower", 5f, 5f, 0.3f, 0.7f)]
    [InlineData("tower", -4.3f, 3.1f, 0.3f, 0.7f)]
    [InlineData("tower", 0.2f, 6f, 0.3f, 0.7f)]
    [InlineData("spawner", 0f, 6f, 0.3f, 0.7f)]
    [InlineData("spawner", 0.2f, -6f, 0f, 0f)]
    [InlineData("spawner", -5f, -4f, 0.3f, 0.7f)]
    public void A_swordsman_reaches_a_building_from_any_side_and_strikes_it(string building, float x, float z, float bx, float bz)
    {
        SimpleSampleCharacterControl soldier = null!;
        TowerLogic? tower = null;
        SpawnerLogic? spawner = null;
        using var w = Arena.Open(a =>
        {
            soldier = a.Figure(UnitType.PlayerSword, x, z);
            if (building == "tower") tower = a.Plot(TowerLogic.BuildingType.Archer, bx, bz, TowerLogic.TowerType.Enemy, built: true);
            else spawner = a.Spawner(SpawnerLogic.SpawnType.Enemy, bx, bz);
        });
        // It survives the tower's shots, and the tower makes no soldiers that would draw it off.
        soldier.hp = 1e6f;
        if (tower != null) tower.spawnUnitTimer = 1e6f;

        w.StepSeconds(6);

        var target = (Component?)tower ?? spawner!;
        var hurt = tower != null ? tower.hp < tower.fullhp : spawner!.hp < spawner.fullhp;
        Assert.True(hurt, $"the swordsman stands {Vector3.Distance(soldier.Transform.Position, target.Transform.Position)} from the {building}, which is unhurt");
    }

    // Outside the "Military" art an archer's figure turns 56° past its aim while it waits to shoot and turns back in
    // the frame it shoots; there, mages raise their staff layer while walking and lower it to cast.
    [Theory]
    [InlineData("Main", UnitType.PlayerBow, 56f, 0f, 0f)]
    [InlineData("Military", UnitType.PlayerBow, 0f, 0f, 0f)]
    [InlineData("Military", UnitType.PlayerMage, 0f, 1f, 0f)]
    [InlineData("Main", UnitType.PlayerMage, 0f, 0f, 0f)]
    public void Art_variants_change_the_archers_turn_and_the_mages_staff_layer(string scene, UnitType shooter, float waitingTurn, float walkingWeight, float castingWeight)
    {
        var (w, soldier, target) = Duel(shooter, UnitType.EnemySword, scene);
        using var _ = w;
        // Walking first, from afar.
        target.Transform.Position = new Vector3(12, 0, 0);
        w.Step();
        Assert.Equal(walkingWeight, soldier.animator!.GetLayerWeight(1));
        target.Transform.Position = new Vector3(3, 0, 0);

        w.Step();
        Assert.Equal(90f, Yaw(soldier), 2);
        Assert.Equal(castingWeight, soldier.animator.GetLayerWeight(1));
        w.Step();
        Assert.Equal(90f + waitingTurn, Yaw(soldier), 2);
    }

    /// <summary>A shooter at the origin and a held target 3 along +x, in reach of bows and staffs.</summary>
    private static (TestWorld World, SimpleSampleCharacterControl Shooter, SimpleSampleCharacterControl Target) Duel(UnitType shooter, UnitType target, string scene = "Main")
    {
        SimpleSampleCharacterControl s = null!, t = null!;
        var w = Arena.Open(a =>
        {
            s = a.Figure(shooter, 0, 0);
            t = a.Figure(target, 3, 0);
        }, sceneName: scene);
        Arena.Hold(t);
        return (w, s, t);
    }

    private static float Yaw(SimpleSampleCharacterControl c)
    {
        var f = c.Transform.Forward;
        return MathF.Atan2(f.X, f.Z) * 180f / MathF.PI;
    }

    // The shot still leaves for a target that is gone by then, and the projectile removes itself at once.
    [Fact]
    public void A_target_destroyed_during_the_wind_up_still_gets_a_shot_that_vanishes()
    {
        var (w, _, target) = Duel(UnitType.PlayerMage, UnitType.EnemySword);
        using var __ = w;
        w.Step();
        w.Scene.Destroy(target.Entity);
        var seen = 0;
        for (var i = 0; i < 45; i++)
        {
            w.Step();
            seen += w.Scene.FindAll<Arrow>().Count;
        }
        Assert.Equal(1, seen);
        Assert.Empty(w.Scene.FindAll<Arrow>());
        Assert.Empty(w.Errors);
    }

    [Theory]
    [InlineData(UnitType.PlayerBow, "attack", 1, 0.12)]
    [InlineData(UnitType.PlayerMage, "staff", 0, 0.5)]
    public void A_shot_leaves_its_launch_point_after_the_wind_up(UnitType shooter, string state, int launcher, double windUp)
    {
        var (w, soldier, target) = Duel(shooter, UnitType.EnemySword);
        using var _ = w;
        const float dt = 1f / 128f;

        w.Step(1, dt);
        Assert.Equal(state, soldier.animator!.CurrentState());
        var shotAt = Clock.TimeAsDouble;
        while (w.Scene.FindAll<Arrow>().Count == 0 && Clock.TimeAsDouble - shotAt < 1) w.Step(1, dt);

        var shot = Assert.Single(w.Scene.FindAll<Arrow>());
        var waited = Clock.TimeAsDouble - shotAt;
        Assert.InRange(waited, windUp - 1e-6, windUp + dt);
        Assert.Equal(launcher == 0, shot.sphere);
        Assert.Equal(soldier.arrowSpawnPoint[launcher].Transform.Position, shot.Transform.Position);
        Assert.Same(target.Entity, shot.target);
        Assert.Same(target.Entity, shot.cc);
        Assert.Same(soldier, shot.sc);
        Assert.Equal(soldier.dmg, shot.dm);
        Assert.Equal(launcher, shot.gg);
        Assert.Equal(0, shot.ii);
    }

    // The projectile flies at the tower's figure on top, but the tower is what it hurts.
    [Theory]
    [InlineData(UnitType.PlayerBow, TowerLogic.BuildingType.Archer)]
    [InlineData(UnitType.PlayerBow, TowerLogic.BuildingType.Mage)]
    [InlineData(UnitType.PlayerMage, TowerLogic.BuildingType.Mage)]
    public void A_shot_at_a_tower_flies_to_its_figure_and_hurts_the_tower(UnitType shooter, TowerLogic.BuildingType kind)
    {
        TowerLogic tower = null!;
        using var w = Arena.Open(a =>
        {
            a.Figure(shooter, 0, 0);
            tower = a.Plot(kind, 4, 0, TowerLogic.TowerType.Enemy, built: true);
        });
        var soldier = Arena.Soldiers(w).First(s => s.unitType == shooter);
        Arrow? shot = null;
        for (var i = 0; i < 120 && shot == null; i++)
        {
            w.Step();
            shot = w.Scene.FindAll<Arrow>().FirstOrDefault(x => x.sc == soldier);
        }
        Assert.NotNull(shot);
        var figure = kind == TowerLogic.BuildingType.Archer ? tower.archer[5] : tower.mage[5];
        Assert.Same(figure, shot.target);
        Assert.Same(tower.Entity, shot.cc);

        for (var i = 0; i < 180 && Entity.Exists(shot.Entity); i++) w.Step();
        Assert.False(Entity.Exists(shot.Entity));
        Assert.Equal(tower.fullhp - soldier.dmg, tower.hp);
        Assert.Empty(w.Errors);
    }

    // Of the bolt's two effects, the one of the caster's side stays: [0] the player's, [1] the enemy's.
    [Theory]
    [InlineData(UnitType.PlayerMage, UnitType.EnemySword, true, false)]
    [InlineData(UnitType.EnemyMage, UnitType.PlayerSword, false, true)]
    public void A_magic_bolt_shows_the_effect_of_its_casters_side(UnitType caster, UnitType target, bool first, bool second)
    {
        var (w, _, victim) = Duel(caster, target);
        using var __ = w;
        Arrow? bolt = null;
        for (var i = 0; i < 60 && bolt == null; i++)
        {
            w.Step();
            bolt = w.Scene.FindAll<Arrow>().FirstOrDefault();
        }
        Assert.NotNull(bolt);
        Assert.True(bolt.sphere);
        Assert.Equal(first, bolt.particles[0].ActiveSelf);
        Assert.Equal(second, bolt.particles[1].ActiveSelf);
    }

    // With no enemy left, a walking soldier walks on to where its target stood and stays there; one that was
    // attacking stays stopped.
    [Theory]
    [InlineData(6f, false)]
    [InlineData(1f, true)]
    public void A_soldier_without_enemies_keeps_its_last_destination(float distance, bool stopped)
    {
        Entity enemy = null!;
        using var w = Arena.Open(a =>
        {
            a.Figure(UnitType.PlayerSword, 0, 0);
            enemy = a.Marker("Enemy", distance, 0);
        });
        var soldier = Arena.Soldiers(w)[0];
        w.Manager.AddToList(enemy);
        w.Step(5);
        var where = enemy.Transform.Position;
        w.Scene.Destroy(enemy);

        w.StepSeconds(4);

        var agent = soldier.navAgent!;
        Assert.Equal(where, agent.Destination);
        Assert.Equal(stopped, agent.IsStopped);
        if (!stopped)
        {
            Assert.Equal("Movement", soldier.animator!.CurrentState());
            Assert.Equal(1, soldier.animator.GetFloat("MoveSpeed"));
            Assert.True(Vector3.Distance(where, soldier.Transform.Position) < 0.05f, $"stands at {soldier.Transform.Position}");
        }
    }
}

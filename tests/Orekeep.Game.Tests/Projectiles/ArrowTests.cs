/*
 * Flies projectiles through a small open world and checks when they end, whom they hurt and what
 * they show. Still opens a world with a launch entity, the test adds a target, and Shoot copies a
 * projectile template to the launch point, then arms it through Set. The tests then step frames
 * and read the projectile, often until its entity no longer exists, and compare the target's
 * health. A step usually runs between placing the target and shooting.
 */
using System.Numerics;
using Orekeep.Engine.Core;
using Orekeep.Game.Buildings;
using Orekeep.Game.Characters;
using Orekeep.Game.Projectiles;
using UnitType = Orekeep.Game.Characters.SimpleSampleCharacterControl.UnitType;

namespace Orekeep.Game.Tests.Projectiles;

public class ArrowTests
{
    private static readonly Vector3 Launch = new(0, 0.5f, 0);

    /// <summary>A still world (no result test, no behaviour) with a launch point at <see cref="Launch"/>.</summary>
    private static TestWorld Still(out Arena arena, out Entity from, string sceneName = "Main")
    {
        // The lambda cannot capture an out parameter, so the entity goes through this local and is
        // copied to the out parameter once the world is open.
        Entity? f = null;
        var w = Arena.Open(a =>
        {
            f = a.Scene.Create("launch");
            f.Transform.Position = Launch;
        }, win: 2, sceneName: sceneName);
        w.Step();
        arena = Arena.In(w);
        from = f!;
        return w;
    }

    /// <summary>
    /// Copies the template at the launch entity's current position, so a test can move that entity
    /// first. The 10 is the damage a hit takes off, from 100 to 90 on a dummy. A null speed keeps
    /// the template's own value.
    /// </summary>
    private static Arrow Shoot(TestWorld w, Entity template, Entity target, Entity from, int side = 0, int kind = 1, SimpleSampleCharacterControl? shooter = null, float? speed = 2.5f)
    {
        var a = w.Scene.Instantiate(template, from.Transform.Position, Quaternion.Identity).GetComponent<Arrow>()!;
        if (speed is { } v) a.speed = v;
        a.Set(target, from, kind, side, 10, target, shooter);
        return a;
    }

    // Rows: distance from the launch point to the aim point, when the projectile is gone, whether the target was hit.
    [Theory]
    [InlineData(10f, 4.0, true)] // arrives (within 0.1 of the aim point, 0.04 s early)
    [InlineData(13f, 5.0, false)] // the lifetime ends first
    public void At_speed_2_5_a_projectile_arrives_within_its_5_s_or_is_removed_short_of_its_aim(float distance, double gone, bool hit)
    {
        using var w = Still(out var arena, out var from);
        // The aim point lies 0.5 above the dummy's position, level with the launch point, so the
        // flight path is exactly this distance long.
        var target = arena.Dummy("Enemy", new Vector3(0, 0, distance));
        w.Step();
        var a = Shoot(w, arena.Shots.Arrow, target.Entity, from);
        var launched = Clock.TimeAsDouble;
        var end = Arena.StepUntil(w, () => !Entity.Exists(a.Entity));
        // At 2.5 units per second, 10 units take 4.0 s, less 0.04 s for the last 0.1. For 13 units
        // the flight would need 5.2 s, so the 5 s lifetime cuts it off.
        Assert.InRange(end - launched, gone - 0.06, gone + 0.02);
        Assert.Equal(hit ? 90 : 100, target.hp);
        if (!hit) Assert.InRange(a.Transform.Position.Z, 12.3f, 12.55f); // 2.5 units per second for 5 s
    }

    [Fact]
    public void A_target_that_moved_after_the_launch_is_missed()
    {
        using var w = Still(out var arena, out var from);
        var target = arena.Dummy("Enemy", new Vector3(0, 0, 3));
        w.Step();
        var a = Shoot(w, arena.Shots.Arrow, target.Entity, from);
        w.Step();
        // The aim point is already fixed by now, so stepping 0.5 aside is enough to be missed. The
        // projectile still flies to the old point at z 3 and ends there.
        target.Transform.Position = new Vector3(0.5f, 0, 3);
        Arena.StepUntil(w, () => !Entity.Exists(a.Entity), 2);
        Assert.Equal(100, target.hp);
        Assert.True(Vector3.Distance(new Vector3(0, 0.5f, 3), a.Transform.Position) < 0.1f);
    }

    // Rows: what the projectile hits, whether a soldier shot it, whether the target loses health.
    [Theory]
    [InlineData("tower", false, false)]
    [InlineData("tower", true, true)]
    [InlineData("spawner", false, true)]
    public void A_towers_shot_never_hurts_a_tower_but_hurts_spawners(string what, bool bySoldier, bool hurt)
    {
        using var w = Still(out var arena, out var from);
        from.Transform.Position = new Vector3(0, 0.5f, 4);
        var shooter = arena.Figure(UnitType.PlayerBow, new Vector3(6, 0, 6));
        // Towers and spawners keep hp on different types, so the two branches supply a reader that
        // works before and after the shot.
        Func<float> health;
        Entity target;
        if (what == "tower")
        {
            var t = arena.Plot();
            w.Step();
            Arena.Finish(t, TowerLogic.TowerType.Enemy);
            (target, health) = (t.Entity, () => t.hp);
        }
        else
        {
            var sp = arena.Spawner(SpawnerLogic.SpawnType.Enemy);
            w.Step();
            (target, health) = (sp.Entity, () => sp.hp);
        }
        var before = health();
        // A null shooter stands for a tower's shot. The archer exists in all rows, so only this
        // argument decides whether the tower loses 10.
        var a = Shoot(w, arena.Shots.Arrow, target, from, shooter: bySoldier ? shooter : null);
        Arena.StepUntil(w, () => !Entity.Exists(a.Entity), 3);
        Assert.Equal(hurt ? before - 10 : before, health());
        Assert.Empty(w.Errors);
    }

    // Rows: the bolt's target tag; which of its two effects shows.
    [Theory]
    [InlineData("Player", 1)]
    [InlineData("Enemy", 0)]
    [InlineData(Entity.Untagged, 0)]
    public void A_bolt_shows_the_effect_of_its_targets_side(string tag, int shown)
    {
        using var w = Still(out var arena, out var from);
        var target = arena.Dummy(tag, new Vector3(0, 0, 5));
        w.Step();
        var bolt = Shoot(w, arena.Shots.Bolt, target.Entity, from, kind: 0);
        w.Step();
        // Index 1 shows only for a Player target; Enemy and untagged targets both get index 0.
        Assert.Equal(shown == 0, bolt.particles[0].ActiveSelf);
        Assert.Equal(shown == 1, bolt.particles[1].ActiveSelf);
    }

    // Rows: the shooter in the "Military" variant; whether its projectile speeds up to 10 and plays its muzzle effect.
    [Theory]
    [InlineData(UnitType.PlayerBow, true)]
    [InlineData(UnitType.EnemyBow, true)]
    [InlineData(UnitType.PlayerMage, false)]
    [InlineData(UnitType.None, false)] // a tower's shot: no shooter
    public void In_the_military_variant_archers_shots_fly_at_10_and_play_the_muzzle_effect_once(UnitType shooterType, bool archer)
    {
        using var w = Still(out var arena, out var from, "Military");
        var target = arena.Dummy("Enemy", new Vector3(0, 0, 30));
        var shooter = shooterType == UnitType.None ? null : arena.Figure(shooterType, new Vector3(3, 0, 0));
        w.Step();
        // Shoot sets the speed to 2.5 first, so a speed of 10 afterwards can only come from the
        // projectile itself.
        var a = Shoot(w, arena.Shots.Arrow, target.Entity, from, shooter: shooter);
        w.Step();
        Assert.Equal(archer ? 10f : 2.5f, a.speed);
        Assert.Equal(archer, a.lol);
        // Ends the test when there is no shooter or the shooter carries no effect.
        if (shooter?.ps is not { } ps) return;
        Assert.True(ps.IsPlaying);
        ps.Stop(clear: true);
        // With 30 units to go the projectile is still flying during these ten frames, so an effect
        // restarted per frame would be caught playing again.
        w.Step(10);
        Assert.False(ps.IsPlaying);
    }
}

/*
 * Checks what a finished tower does: whom it shoots and when, the soldiers it produces, how it
 * takes damage, changes sides and heals, and what the hero's touch does to it. Build opens a world
 * with one plot, runs a frame, finishes the tower for a side and returns the world, the tower and
 * the arena. A test then fills the manager's target list or calls the tower directly, steps the
 * world and reads the tower's fields and the arrows in the scene. Time is read from the static
 * Clock, which moves as the world is stepped, so the intervals are game seconds.
 */
using System.Numerics;
using Orekeep.Engine.Core;
using Orekeep.Game.Buildings;
using Orekeep.Game.Characters;
using Orekeep.Game.Projectiles;
using Orekeep.Game.UI;
using BuildingType = Orekeep.Game.Buildings.TowerLogic.BuildingType;
using TowerType = Orekeep.Game.Buildings.TowerLogic.TowerType;
using UnitType = Orekeep.Game.Characters.SimpleSampleCharacterControl.UnitType;

namespace Orekeep.Game.Tests.Buildings;

public class TowerCombatTests
{
    /// <summary>
    /// The test that receives this owns World and must dispose of it, which is why each one binds
    /// it to a using variable straight after taking the record apart.
    /// </summary>
    private sealed record Field(TestWorld World, TowerLogic Tower, Arena Arena);

    /// <summary>A tower at <paramref name="at"/> finished for <paramref name="side"/> in the first frame; the match stays undecided.</summary>
    private static Field Build(TowerType side, BuildingType kind = BuildingType.Archer, Vector3 at = default, bool produce = false, Action<Arena>? extra = null)
    {
        TowerLogic? t = null;
        var w = Arena.Open(a =>
        {
            a.StandInHero();
            t = a.Plot(kind, at);
            extra?.Invoke(a);
        });
        w.Step();
        Arena.Finish(t!, side);
        // Pushes the first soldier beyond the length of any test, so that targets, shots and
        // health are not disturbed by soldiers walking out.
        if (!produce) t!.spawnUnitTimer = float.MaxValue;
        return new Field(w, t!, Arena.In(w));
    }

    /// <summary>
    /// Looks for an arrow after each step, so the shot is returned in the frame it first appears.
    /// Null means that the time ran out without one; the last step may end slightly past the limit.
    /// </summary>
    private static Arrow? ShotWithin(TestWorld w, double seconds)
    {
        var end = Clock.TimeAsDouble + seconds;
        while (Clock.TimeAsDouble < end)
        {
            w.Step();
            if (w.Scene.FindAll<Arrow>().FirstOrDefault() is { } a) return a;
        }
        return null;
    }

    /// <summary>
    /// All three dummies are in range: the friend at about 0.7, the near enemy at 1.5 and the far
    /// one at 5. The far enemy stands before the near one in the list, so hitting it shows that
    /// list order decides, and that the friend is passed over although it is both first and
    /// nearest.
    /// </summary>
    [Fact]
    public void The_first_hostile_entry_in_the_list_is_shot_even_when_another_is_nearer()
    {
        var (w, t, arena) = Build(TowerType.Player);
        using var _ = w;
        var friend = arena.Dummy("Player", new Vector3(0.5f, 0, 0.5f));
        var far = arena.Dummy("Enemy", new Vector3(5, 0, 0));
        var near = arena.Dummy("Enemy", new Vector3(1.5f, 0, 0));
        // Inserted at the front, so that nothing already registered in the list can be chosen
        // before them.
        w.Manager.targetList.InsertRange(0, new[] { friend.Entity, far.Entity, near.Entity });

        var shot = ShotWithin(w, 2)!;
        Assert.Same(far.Entity, shot.cc);
        Assert.Same(far.Entity, shot.target);
        Assert.Same(t.arrowSpawnPoint[1], shot.from);
        Assert.Equal(1, shot.gg);
        Assert.Equal(0, shot.ii);
        Assert.Equal(w.Tuning.TowerDMG, shot.dm);
        Assert.Null(shot.sc);
        Assert.Single(w.Scene.FindAll<Arrow>());
    }

    // Rows: tower kind; seconds from the scan to the projectile leaving.
    [Theory]
    [InlineData(BuildingType.Archer, 0.12)]
    [InlineData(BuildingType.Mage, 0.5)]
    public void The_shot_leaves_after_the_kinds_wind_up(BuildingType kind, double windUp)
    {
        var (w, t, arena) = Build(TowerType.Player, kind);
        using var _ = w;
        var enemy = arena.Dummy("Enemy", new Vector3(0, 0, -4));
        w.Manager.targetList.Add(enemy.Entity);
        // The timer is back at the full delay in the frame of a scan (the first comes one delay after completion).
        var scan = Arena.StepUntil(w, () => Clock.TimeAsDouble > 0.5 && t.shootingTimer == t.shootingDelay);
        var left = Arena.StepUntil(w, () => w.Scene.FindAll<Arrow>().Count > 0);
        // The shot may not leave early, and may be up to 0.02 s late because events are only seen
        // at whole frames: 0.12 to 0.14 s for the archer, 0.5 to 0.52 s for the mage.
        Assert.InRange(left - scan, windUp, windUp + 0.02);
    }

    // Rows: distance of the only enemy from the tower; whether it is shot at. The range is TowerDist (6).
    [Theory]
    [InlineData(6f, false)]
    [InlineData(5.99f, true)]
    public void A_target_at_exactly_the_range_is_not_shot(float distance, bool shot)
    {
        var (w, _, arena) = Build(TowerType.Player);
        using var __ = w;
        // The rows only mean "at the range" and "just inside it" while the range is 6, so a change
        // of tuning must fail here first.
        Assert.Equal(6f, w.Tuning.TowerDist);
        var enemy = arena.Dummy("Enemy", new Vector3(0, 0, distance));
        w.Manager.targetList.Add(enemy.Entity);
        // The 5.99 row also proves that 3 s is long enough for a scan and its wind-up, which gives
        // the missing shot at 6 its meaning.
        Assert.Equal(shot, ShotWithin(w, 3) != null);
    }

    // Rows: the finished tower's side and kind; whether it shoots at a neutral plot in range (with its projectile).
    [Theory]
    [InlineData(TowerType.Enemy, BuildingType.Archer, true)]
    [InlineData(TowerType.Enemy, BuildingType.Mage, true)]
    [InlineData(TowerType.Player, BuildingType.Archer, false)]
    public void Only_an_enemy_tower_shoots_at_a_neutral_plot(TowerType side, BuildingType kind, bool shoots)
    {
        TowerLogic? plot = null;
        // The plot is left unclaimed, 4 units away, and the test does not add it to the target
        // list: it has to become a target by itself.
        var (w, t, _) = Build(side, kind, extra: a => plot = a.Plot(at: new Vector3(4, 0, 0)));
        using var __ = w;
        var shot = ShotWithin(w, 3);
        Assert.Equal(shoots, shot != null);
        if (shot == null) return;
        Assert.Same(plot!.Entity, shot.cc);
        Assert.Equal(kind == BuildingType.Archer ? 1 : 0, shot.gg);
        Assert.Equal(1, shot.ii);
        // Compares only the first word of the entity's name, so anything after a space does not
        // matter.
        Assert.Equal(kind == BuildingType.Archer ? "arrow" : "bolt", shot.Entity.Name.Split(' ')[0]);
    }

    /// <summary>
    /// The timer reaches zero in one frame and the scan runs in the next, which must restart it at
    /// the full delay even with nobody to shoot. The 30 further frames give a shot that was being
    /// wound up time to appear.
    /// </summary>
    [Fact]
    public void A_scan_that_finds_nothing_restarts_the_timer()
    {
        var (w, t, _) = Build(TowerType.Player);
        using var _ = w;
        Assert.Equal(t.shootingDelay, t.shootingTimer);
        Arena.StepUntil(w, () => t.shootingTimer <= 0);
        w.Step();
        Assert.Equal(t.shootingDelay, t.shootingTimer);
        w.Step(30);
        Assert.Empty(w.Scene.FindAll<Arrow>());
    }

    // Rows: tower kind and side; the soldier kind it produces.
    [Theory]
    [InlineData(BuildingType.Archer, TowerType.Player, UnitType.PlayerBow)]
    [InlineData(BuildingType.Mage, TowerType.Enemy, UnitType.EnemyMage)]
    public void A_finished_tower_produces_a_soldier_every_2_s_behind_it_until_the_match_is_decided(BuildingType kind, TowerType side, UnitType unit)
    {
        // Away from the origin, so that the start position of (2, 0, 2.5) shows the offset is
        // taken from the tower.
        var at = new Vector3(2, 0, 3);
        var (w, t, _) = Build(side, kind, at, produce: true);
        using var _ = w;
        var start = Clock.TimeAsDouble;
        var first = Arena.StepUntil(w, () => Arena.Soldiers(w).Count == 1);
        Assert.InRange(first - start, 1.95, 2.05);
        var soldier = Arena.Soldiers(w)[0];
        Assert.Equal(unit, soldier.unitType);
        Assert.Equal(at + new Vector3(0, 0, -0.5f), soldier.startPos);
        var second = Arena.StepUntil(w, () => Arena.Soldiers(w).Count == 2);
        Assert.InRange(second - first, 1.95, 2.05);

        // The winner is 1 for the player and 2 for the enemy. The 4.5 s that follow would be
        // enough for two more soldiers if production went on.
        w.Manager.win = side == TowerType.Player ? 1 : 2;
        w.StepSeconds(4.5);
        Assert.Equal(2, Arena.Soldiers(w).Count);
        // Zero is the number of decimals compared, so the timer only has to round to 2.
        Assert.Equal(2, t.spawnUnitTimer, 0);
    }

    // Rows: the tower's side and the seconds between its first two soldiers, with the enemy's towers set to 3 s.
    [Theory]
    [InlineData(TowerType.Player, 2.0)]
    [InlineData(TowerType.Enemy, 3.0)]
    public void An_enemy_tower_produces_at_the_enemys_pace_and_a_players_every_2_s(TowerType side, double interval)
    {
        var (w, _, _) = Build(side, produce: true, extra: a => a.Tuning.EnemyUnitDelay = 3);
        using var __ = w;
        var first = Arena.StepUntil(w, () => Arena.Soldiers(w).Count == 1);
        var second = Arena.StepUntil(w, () => Arena.Soldiers(w).Count == 2);
        // Measured from soldier to soldier, so the wait before the first one has no influence.
        Assert.InRange(second - first, interval - 0.05, interval + 0.05);
    }

    /// <summary>
    /// The second hit is the control: the same amount from the other side lowers health and sets
    /// attacking.
    /// </summary>
    [Fact]
    public void Damage_from_the_towers_own_side_changes_nothing()
    {
        var (w, t, _) = Build(TowerType.Player);
        using var _ = w;
        t.Damage(50, "Player");
        Assert.Equal(t.fullhp, t.hp);
        Assert.False(t.attacking);
        t.Damage(50, "Enemy");
        Assert.Equal(t.fullhp - 50, t.hp);
        Assert.True(t.attacking);
    }

    [Fact]
    public void A_fallen_player_tower_turns_enemy_at_full_health_in_the_same_call_and_gets_a_new_pointer_when_won_back()
    {
        var (w, t, _) = Build(TowerType.Player);
        using var _ = w;
        var pointer = w.Scene.FindAll<Follower>().Single();
        var oldBar = t.hpBa!;
        t.hp = 5;
        // Cleared so that the log lines compared below can only come from the capture.
        w.Log.Clear();

        t.Damage(10, "Enemy");

        Assert.Equal("Enemy", t.Entity.Tag);
        Assert.Equal(TowerType.Enemy, t.towerType);
        Assert.True(t.side);
        Assert.True(t.builded);
        Assert.Equal(w.Tuning.TowerHP, t.hp);
        Assert.Equal(w.Tuning.TowerHP, t.fullhp);
        Assert.True(t.archer[4].ActiveSelf && t.archer[5].ActiveSelf);
        Assert.NotSame(oldBar, t.hpBa);
        // One line per stone, counting down: a price of 3 gives "2 @", "1 @", "0 @". The capture
        // thus runs through the whole construction inside the single Damage call.
        var rebuild = Enumerable.Range(0, t.stoneNeeded).Reverse().Select(n => $"{n} @");
        Assert.Equal(rebuild, w.Log.InfoLines.Where(l => l.EndsWith(" @", StringComparison.Ordinal)));
        // The old pointer outlives the call and is gone only after the next step, so code running
        // in the same frame can still meet it.
        Assert.True(Entity.Exists(pointer.Entity));

        w.Step();
        Assert.False(Entity.Exists(pointer.Entity));
        Assert.False(Entity.Exists(oldBar.Entity));
        Assert.Empty(w.Scene.FindAll<Follower>());

        // Takes exactly the health that is left, so reaching zero must be enough to fall.
        t.Damage((int)t.hp, "Player");
        w.Step();
        Assert.Equal("Player", t.Entity.Tag);
        var fresh = w.Scene.FindAll<Follower>().Single();
        Assert.Same(t.Entity, fresh.target);
        Assert.Empty(w.Errors);
    }

    /// <summary>
    /// Heal looks at health before adding: 495 is below 500, so the whole 10 is added and gives
    /// 505; the next call finds it above full and sets 500.
    /// </summary>
    [Fact]
    public void Heal_may_overshoot_full_health_once_and_then_snaps_back()
    {
        var (w, t, _) = Build(TowerType.Player);
        using var _ = w;
        t.fullhp = 500;
        t.hp = 495;
        t.Heal(10);
        Assert.Equal(505, t.hp);
        t.Heal(10);
        Assert.Equal(500, t.hp);
    }

    // Rows: the side of the tower the hero leans on; whether it is hurt. The strike box points away from the tower.
    [Theory]
    [InlineData(TowerType.Enemy, true)]
    [InlineData(TowerType.Player, false)]
    public void The_hero_leaning_on_an_enemy_tower_hurts_it_by_5_per_attack_delay(TowerType side, bool hurt)
    {
        SimpleSampleCharacterControl? hero = null;
        // Body radius 0.2 beside the tower's 1.6-wide box, closer than the contact offset.
        var (w, t, _) = Build(side, extra: a => hero = a.Figure(UnitType.Player, new Vector3(0.8f + 0.2f + 0.005f, 0, 0), yaw: 90));
        using var _ = w;
        var hits = new List<double>();
        var hp = t.hp;
        for (var i = 0; i < 150; i++)
        {
            w.Step();
            // Only frames in which health changed count as hits, and each must take exactly 5.
            if (t.hp == hp) continue;
            Assert.Equal(hp - 5, t.hp);
            hp = t.hp;
            hits.Add(Clock.TimeAsDouble);
        }
        Assert.Equal(hurt, hits.Count > 0);
        if (!hurt) return;
        Assert.InRange(hits.Count, 4, 5);
        // A hit can only land on a frame, so the gap may exceed the 0.5 s delay a little but never
        // fall short of it.
        for (var i = 1; i < hits.Count; i++) Assert.InRange(hits[i] - hits[i - 1], 0.5, 0.56);
        Assert.True(t.attacking);
    }
}

/*
 * Checks damage, death, healing and revival for heroes and soldiers, and which behaviour a
 * figure's frame runs under each match result. One builds a world with a single figure; the tests
 * then call Damage, Heal or Respawn directly and step time only where a delay matters. A death is
 * judged by its side effects together: physics body, navigation agent, collider, health bar and
 * the manager's lists. The final theory sets up a living or dead figure under a given result, runs
 * one frame and looks for a trace that only its own behaviour leaves.
 */
using System.Numerics;
using Orekeep.Engine.Core;
using Orekeep.Engine.Physics;
using Orekeep.Game.Characters;
using UnitType = Orekeep.Game.Characters.SimpleSampleCharacterControl.UnitType;

namespace Orekeep.Game.Tests.Characters;

public class HealthTests
{
    /// <summary>
    /// Returns the world together with its figure; the caller must dispose the world, which the
    /// tests do through a discarded using variable.
    /// </summary>
    private static (TestWorld World, SimpleSampleCharacterControl Character) One(UnitType type, Vector3 at = default, int win = 0)
    {
        SimpleSampleCharacterControl c = null!;
        var w = Arena.Open(a => c = a.Figure(type, at), win, resultTest: true);
        return (w, c);
    }

    [Theory]
    [InlineData(UnitType.Player, 0f, false)]
    [InlineData(UnitType.Player, 0.5f, true)]
    [InlineData(UnitType.Enemy, 0f, false)]
    [InlineData(UnitType.PlayerSword, 0f, false)]
    [InlineData(UnitType.EnemyBow, 0.5f, true)]
    public void Damage_that_leaves_no_health_kills(UnitType type, float left, bool survives)
    {
        var (w, c) = One(type);
        using var _ = w;
        w.Step();
        // Leaves exactly the given rest, so 0 kills and 0.5 survives: any health above zero keeps
        // the figure alive.
        c.Damage(c.hp - left, null);

        Assert.Equal(survives, c.alive);
        Assert.Equal(3, c.noDamageTimer);
        // A dead figure must be gone from the target list, and a survivor must be in it once, not
        // twice.
        Assert.Equal(survives ? 1 : 0, Arena.Count(w.Manager.targetList, c.Entity));
        if (c.IsHero) Assert.Equal(left / c.fullhp, c.hpBar!.indicator!.FillAmount, 5);
    }

    [Fact]
    public void A_dead_soldier_freezes_sinks_once_though_hit_again_and_is_removed_after_one_and_a_half_seconds()
    {
        var (w, c) = One(UnitType.PlayerSword);
        using var _ = w;
        w.Step();
        var e = c.Entity;
        // The sinking is measured against this height, so it does not matter where the figure
        // settled in its first frame.
        var y = c.Transform.Position.Y;
        c.Damage(c.hp, null);
        Assert.False(c.alive);
        Assert.True(e.GetComponent<RigidBody>()!.IsKinematic);
        Assert.False(c.navAgent!.Enabled);
        Assert.False(e.GetComponent<CapsuleCollider>()!.Enabled);

        w.StepSeconds(0.2);
        c.Damage(5, null);
        // Now 0.55 s after death: the first fall has lowered the body by 0.18. The hit at 0.2 s
        // starts a fall of its own, due half a second later.
        w.StepSeconds(0.35);
        Assert.Equal(y - 0.18f, c.Transform.Position.Y, 5);
        Assert.Equal("sworda", c.animator!.CurrentState());

        // The second hit's fall comes at 0.7 s and does not sink the body again.
        w.StepSeconds(0.3);
        Assert.Equal(y - 0.18f, c.Transform.Position.Y, 5);

        // 1.45 s after death the body still exists; at 1.55 s it must be gone. Removal counts from
        // the death, not from the second hit.
        w.StepSeconds(0.6);
        Assert.True(Entity.Exists(e));
        w.StepSeconds(0.1);
        Assert.False(Entity.Exists(e));
        Assert.Empty(w.Errors);
    }

    [Fact]
    public void The_enemy_hero_revives_at_its_start_five_seconds_after_the_last_hit()
    {
        var start = new Vector3(3, 0, 2);
        var (w, c) = One(UnitType.Enemy, start);
        using var _ = w;
        w.Step();
        // Moved away from its start, so the position check after the revival cannot pass by
        // accident.
        c.Transform.Position = new Vector3(6, 0, 6);
        var e = c.Entity;
        var widget = c.hpBar!.bar!.Entity;
        var body = e.GetComponent<RigidBody>()!;
        var capsule = e.GetComponent<CapsuleCollider>()!;

        c.Damage(c.hp + 10, null);
        Assert.False(c.alive);
        // No frame has run since the hit: unlike a soldier, the hero sinks at once.
        Assert.Equal(-0.18f, c.Transform.Position.Y, 5);
        Assert.False(widget.ActiveSelf);
        Assert.True(body.IsKinematic);
        Assert.False(c.navAgent!.Enabled);
        Assert.True(c.navAgent.IsStopped);
        Assert.False(capsule.Enabled);
        Assert.DoesNotContain(e, w.Manager.towerList);
        Assert.DoesNotContain(e, w.Manager.targetList);

        // Hit again while dead: the countdown starts over and the body goes down once more.
        w.StepSeconds(2);
        Assert.Equal("Death", c.animator!.CurrentState());
        c.Damage(10, null);
        Assert.Equal(5, c.enemyDeathtimer);
        Assert.Equal(-0.36f, c.Transform.Position.Y, 5);

        // This is 6.9 s after the death but 4.9 s after the second hit. Had the countdown not
        // restarted, the hero would be alive by now.
        w.StepSeconds(4.9);
        Assert.False(c.alive);
        w.StepSeconds(0.2);
        Assert.True(c.alive);
        Assert.Equal(c.fullhp, c.hp);
        Assert.Equal(start, c.Transform.Position);
        Assert.True(widget.ActiveSelf);
        Assert.Equal(1f, c.hpBar.indicator!.FillAmount);
        Assert.False(body.IsKinematic);
        Assert.True(c.navAgent.Enabled);
        Assert.False(c.navAgent.IsStopped);
        Assert.True(capsule.Enabled);
        // Exactly one entry each: the hero was removed on death and must be put back without a
        // duplicate.
        Assert.Equal(1, Arena.Count(w.Manager.towerList, e));
        Assert.Equal(1, Arena.Count(w.Manager.targetList, e));
    }

    [Fact]
    public void Heal_may_overshoot_full_health_once_and_then_snaps_back()
    {
        var (w, c) = One(UnitType.Player);
        using var _ = w;
        c.fullhp = 100;
        c.hp = 95;
        // Below full health the whole amount is added without a cap: 95 + 20 = 115, so the bar's
        // fill becomes 1.15. The next heal finds health at or above 100 and sets it to 100 instead
        // of adding.
        c.Heal(20);
        Assert.Equal(115, c.hp);
        Assert.Equal(1.15f, c.hpBar!.indicator!.FillAmount, 5);
        c.Heal(20);
        Assert.Equal(100, c.hp);
        Assert.Equal(1f, c.hpBar.indicator.FillAmount, 5);
        c.Heal(20);
        Assert.Equal(100, c.hp);
    }

    [Theory]
    [InlineData(0, true)]
    [InlineData(1, false)]
    [InlineData(2, false)]
    public void Respawn_brings_the_hero_back_only_while_the_match_runs(int win, bool back)
    {
        var (w, c) = One(UnitType.Player, new Vector3(1, 0, 1), win);
        using var _ = w;
        w.Step();
        // Confirms that the frame did not replace the prepared result, on which the outcome of
        // Respawn depends.
        Assert.Equal(win, w.Manager.win);
        c.Damage(c.hp, null);
        // Set after the death, so the final position tells whether Respawn moved the hero or left
        // it lying here.
        c.Transform.Position = new Vector3(4, 0, 4);

        c.Respawn();

        Assert.Equal(back, c.alive);
        Assert.Equal(back ? c.fullhp : 0, c.hp);
        Assert.Equal(back ? new Vector3(1, 0, 1) : new Vector3(4, 0, 4), c.Transform.Position);
        Assert.Equal(back ? 1 : 0, Arena.Count(w.Manager.towerList, c.Entity));
        Assert.Equal(back ? 1 : 0, Arena.Count(w.Manager.targetList, c.Entity));
        Assert.Equal(back, w.Log.InfoLines.Contains(SimpleSampleCharacterControl.PlayerHeroName));
        if (back) Assert.Equal(1f, c.hpBar!.indicator!.FillAmount);
    }

    public enum Who
    {
        Hero,
        EnemyHero,
        PlayerSoldier,
        EnemySoldier,
        /// <summary>
        /// Separates tag from unit type: this enemy soldier cheers for result 1, so its side in the
        /// celebration follows its tag.
        /// </summary>
        EnemySoldierTaggedPlayer,
        DeadHero,
        DeadEnemyHero,
        DeadSoldier,
    }

    [Theory]
    [InlineData(Who.Hero, 0, "acts")]
    [InlineData(Who.Hero, 1, "cheers")]
    [InlineData(Who.Hero, 2, "nothing")]
    [InlineData(Who.EnemyHero, 0, "acts")]
    [InlineData(Who.EnemyHero, 1, "nothing")]
    [InlineData(Who.EnemyHero, 2, "cheers")]
    [InlineData(Who.PlayerSoldier, 0, "acts")]
    [InlineData(Who.PlayerSoldier, 1, "cheers")]
    [InlineData(Who.PlayerSoldier, 2, "nothing")]
    [InlineData(Who.EnemySoldier, 0, "acts")]
    [InlineData(Who.EnemySoldier, 1, "nothing")]
    [InlineData(Who.EnemySoldier, 2, "cheers")]
    [InlineData(Who.EnemySoldierTaggedPlayer, 1, "cheers")]
    [InlineData(Who.EnemySoldierTaggedPlayer, 2, "nothing")]
    [InlineData(Who.DeadHero, 0, "acts")]
    [InlineData(Who.DeadHero, 1, "nothing")]
    [InlineData(Who.DeadHero, 2, "nothing")]
    [InlineData(Who.DeadEnemyHero, 0, "acts")]
    [InlineData(Who.DeadEnemyHero, 1, "acts")]
    [InlineData(Who.DeadEnemyHero, 2, "acts")]
    [InlineData(Who.DeadSoldier, 0, "nothing")]
    [InlineData(Who.DeadSoldier, 2, "nothing")]
    public void Each_frame_hands_over_by_kind_and_match_result(Who who, int win, string expected)
    {
        var type = who switch
        {
            Who.Hero or Who.DeadHero => UnitType.Player,
            Who.EnemyHero or Who.DeadEnemyHero => UnitType.Enemy,
            Who.PlayerSoldier or Who.DeadSoldier => UnitType.PlayerSword,
            _ => UnitType.EnemySword,
        };
        SimpleSampleCharacterControl c = null!;
        Entity mark = null!;
        using var w = Arena.Open(a =>
        {
            c = a.Figure(type);
            // Something for a soldier to pick from the target list, far enough not to be struck.
            mark = a.Scene.Create("mark");
            // Tagged as the opposing side of the figure under test, since a soldier looks for
            // targets of the other side.
            mark.Tag = type == UnitType.PlayerSword ? "Enemy" : "Player";
            mark.Transform.Position = new Vector3(10, 0, 10);
            a.Manager.targetList.Add(mark);
        }, win, resultTest: true);
        if (who == Who.EnemySoldierTaggedPlayer) c.Entity.Tag = "Player";
        if (who is Who.DeadHero or Who.DeadEnemyHero or Who.DeadSoldier) c.Damage(c.hp, null);
        // Set after the world opened, so the counter can read "7" only if the hero's frame has
        // copied it.
        c.gold = 7;
        // Taken after a possible death, to show later that an idle dead figure's animation was
        // left alone.
        var deathState = c.animator!.CurrentState();

        w.Step();

        Assert.Equal(win, w.Manager.win);
        // Each kind leaves a different trace of having acted. For the dead enemy hero it is the
        // countdown falling below 5, which is expected under all three results, so it still
        // revives once the match is over.
        var acted = who switch
        {
            Who.Hero => c.goldCounter!.Text == "7",
            Who.EnemyHero => c.animator.GetFloat("MoveSpeed") == 1,
            Who.DeadHero => w.Manager.ds!.ActiveSelf,
            Who.DeadEnemyHero => c.enemyDeathtimer < 5,
            _ => c.unitTarg == mark,
        };
        var cheered = c.animator.CurrentState() == "Cheering";
        // Both traces are checked in each row, so "nothing" means that the figure neither acted
        // nor cheered.
        Assert.Equal(expected == "acts", acted);
        Assert.Equal(expected == "cheers", cheered);
        if (!c.alive && !acted) Assert.Equal(deathState, c.animator.CurrentState());
    }
}

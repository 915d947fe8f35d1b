using System.Numerics;
using Orekeep.Engine.Animation;
using Orekeep.Engine.Core;
using Orekeep.Engine.Physics;
using Orekeep.Game.Characters;
using Orekeep.Game.Content;
using Orekeep.Game.Match;
using Orekeep.Game.Projectiles;

namespace Orekeep.Game.Buildings;

public sealed partial class TowerLogic
{
    // The wind-ups of an arrow and of a bolt.
    private static readonly Wait ArrowWindUp = Wait.Seconds(0.12f);
    private static readonly Wait BoltWindUp = Wait.Seconds(0.5f);

    protected override void Update()
    {
        var dt = Clock.DeltaTime;
        if (attackingTimer > 0) attackingTimer -= dt;
        else
        {
            attacking = false;
            attackingTimer = 1;
        }
        var gm = GameManager.gameManager!;
        if (!builded)
        {
            if (towerType is TowerType.Player or TowerType.None)
            {
                gm.MoveToClickPoint(requiredBa!.bar, hpBarTarg!.Transform.Position);
                requiredBa.Show(stoneNeededCounter);
            }
            else if (Entity.Exists(requiredBa))
            {
                // An enemy plot's price is not kept over it; hide it rather than leave it wherever it last was.
                requiredBa!.Entity.SetActive(false);
            }
            return;
        }
        gm.MoveToClickPoint(hpBa!.bar, curc!.Transform.Position);

        if (spawnUnitTimer > 0) spawnUnitTimer -= dt;
        else
        {
            if (gm.win == 0)
            {
                gm.SpawnUnit(Entity.Tag != Tags.Player, buildType == BuildingType.Archer ? 1 : 2, Transform.Position + new Vector3(0, 0, -0.5f));
                gm.stats.SoldierProduced(Entity.Tag);
            }
            spawnUnitTimer = Entity.Tag == Tags.Enemy ? Parameters.parameters!.EnemyUnitDelay : 2;
        }

        if (shootingTimer > 0)
        {
            shootingTimer -= dt;
            return;
        }
        Scan(gm);
        shootingTimer = shootingDelay;
    }

    // The first hostile entry in list order within range is the only target of a scan.
    private void Scan(GameManager gm)
    {
        var pos = Transform.Position;
        foreach (var entry in TargetIndex.InRange(gm, pos, shootingDist, side))
        {
            if (!Entity.Exists(entry)) continue;
            try
            {
                if (Vector3.Distance(pos, entry.Transform.Position) >= shootingDist) continue;
                var hostile = side ? entry.Tag != Tags.Enemy : entry.Tag == Tags.Enemy;
                if (!hostile) continue;
                var p = entry.Transform.Position;
                var damage = Parameters.parameters!.TowerDMG;
                if (buildType == BuildingType.Archer)
                {
                    var f = archer[5].Transform;
                    f.LookAt(new Vector3(p.X, f.Position.Y, p.Z));
                    archer[5].GetComponentInChildren<Animator>()!.Play("attack");
                    f.Rotate(MathUtil.Up, SimpleSampleCharacterControl.ArcherAimTurn);
                    StartRoutine(Delayed<Shot>.Call(ArrowWindUp, new Shot(this, 1, entry, Entity.Tag, damage), LaunchShot));
                }
                else
                {
                    var f = mage[5].Transform;
                    f.LookAt(new Vector3(p.X, f.Position.Y, p.Z));
                    mage[5].GetComponentInChildren<Animator>()!.Play("stuff");
                    StartRoutine(Delayed<Shot>.Call(BoltWindUp, new Shot(this, 0, entry, Entity.Tag, damage), LaunchShot));
                }
                return;
            }
            catch (Exception)
            {
                // An entry that cannot be handled is skipped.
            }
        }
    }

    /// <summary>A shot ordered at the start of a wind-up: projectile <see cref="I"/> for <see cref="Target"/>.</summary>
    private readonly record struct Shot(TowerLogic Tower, int I, Entity Target, string Tagg, int Damage);

    private static readonly Action<Shot> LaunchShot = static s => s.Tower.Launch(s.I, s.Target, s.Tagg, s.Damage);

    /// <summary>The shot: after the wind-up a projectile leaves the launch point for <paramref name="o"/>.</summary>
    private void Launch(int i, Entity o, string tagg, int dmg)
    {
        try
        {
            var shot = Scene!.Instantiate(arrow[i], arrowSpawnPoint[i].Transform.Position, Quaternion.Identity);
            shot.GetComponent<Arrow>()!.Set(o, arrowSpawnPoint[i], i, Entity.Tag == Tags.Player ? 0 : 1, dmg, o, null);
        }
        catch (Exception)
        {
            // A shot that cannot be made is dropped.
        }
    }

    /// <summary>A hit from side <paramref name="tagg"/>; at zero health a finished tower falls to that side and is rebuilt at once.</summary>
    public void Damage(int damage, string tagg)
    {
        if (Entity.Tag == tagg) return;
        attacking = true;
        hp -= damage;
        if (hp <= 0 && builded)
        {
            Scene!.Destroy(hpBa!.Entity);
            var set = Set;
            for (var k = 0; k <= 5; k++) set[k].SetActive(false);
            towerType = tagg == Tags.Player ? TowerType.Player : TowerType.Enemy;
            OnStart();
            var gm = GameManager.gameManager!;
            PayOff(buildType == BuildingType.Archer ? gm.stoneArcher : gm.stoneMage, logged: true);
            gm.stats.TowerCaptured(Entity.Tag);
        }
        if (builded) hpBa!.Show(fullhp, hp, Entity.Tag == Tags.Player);
    }

    /// <summary>Restores health below full (it may overshoot); above full it snaps back.</summary>
    public void Heal(int damage)
    {
        if (hp < fullhp) hp += damage;
        else if (hp > fullhp) hp = fullhp;
        if (builded) hpBa!.Show(fullhp, hp, Entity.Tag == Tags.Player);
    }

    // The player's hero pushing against an enemy tower hurts it on the hero's own cadence.
    protected override void CollisionStay(Collision collision)
    {
        var other = collision.Other.Entity;
        if (Entity.Tag != Tags.Enemy || other.Layer != GameLayers.PlayerHero || other.Tag != Tags.Player) return;
        var c = other.GetComponent<SimpleSampleCharacterControl>()!;
        if (!ContactTimer.RunsOut(ref c.attackDelayCounter, Clock.DeltaTime)) return;
        c.animator!.Play("sword");
        c.attackDelayCounter = c.attackDelay;
        Damage(5, other.Tag);
    }
}

using System.Numerics;
using Orekeep.Engine.Animation;
using Orekeep.Engine.Core;
using Orekeep.Engine.Rendering;
using Orekeep.Game.Buildings;
using Orekeep.Game.Content;
using Orekeep.Game.Match;
using Orekeep.Game.Projectiles;

namespace Orekeep.Game.Characters;

public sealed partial class SimpleSampleCharacterControl
{
    /// <summary>An archer, a soldier or a tower's figure, turns this far past its aim while drawing, so the bow arm points at the target.</summary>
    internal const float ArcherAimTurn = 56f;

    // The wind-ups of an arrow and of a bolt.
    private static readonly Wait ArrowWindUp = Wait.Seconds(0.12f);
    private static readonly Wait BoltWindUp = Wait.Seconds(0.5f);

    // The bolt's effects looked at by a launch, reused by this thread's next one.
    [ThreadStatic] private static List<ParticleSystem>? launchEffects;

    private Animator? animatorHolderCache;

    // The target index's note of the last target found, where the next search starts.
    [NotCopied] private int targetHint = -1;

    /// <summary>A soldier's frame: the nearest hostile target is walked to, then struck or shot in reach.</summary>
    private void Unit()
    {
        try
        {
            SoldierFrame();
        }
        catch (Exception)
        {
            // A soldier that cannot act this frame simply waits for the next.
        }
    }

    private void SoldierFrame()
    {
        if (body != null) body.Velocity = default;
        var own = Entity.Tag == Tags.Player ? Tags.Enemy : Tags.Player;
        var gm = GameManager.gameManager!;
        var list = gm.targetList;
        var pos = Transform.Position;
        var bestIndex = TargetIndex.Nearest(gm, pos, own, ref targetHint, out var best);
        if (bestIndex < 0) return;
        var target = list[bestIndex];
        unitTarg = target;
        var reach = isUnit(target) ? 0.5f : attackDist;
        var agent = navAgent!;
        if (best < reach)
        {
            agent.IsStopped = true;
            animator!.SetFloat("MoveSpeed", 0);
            var tp = target.Transform.Position;
            Transform.LookAt(new Vector3(tp.X, pos.Y, tp.Z));
            var archerTurn = Kind == 1 && !ArtVariant.Military.IsActive;
            if (archerTurn) AnimatorHolder().Transform.Rotate(MathUtil.Up, ArcherAimTurn);
            if (attackDelayCounter > 0)
            {
                attackDelayCounter -= Clock.DeltaTime;
            }
            else
            {
                attackDelayCounter = attackDelay;
                switch (Kind)
                {
                    case 0:
                        animator.Play("sword");
                        DamageDispatch.Hit(target, dmg, this);
                        break;
                    case 1:
                        animator.Play("attack");
                        StartRoutine(Delayed<Shot>.Call(ArrowWindUp, new Shot(this, 1, target, Entity.Tag, dmg), LaunchShot));
                        break;
                    default:
                        animator.Play("staff");
                        if (ArtVariant.Military.IsActive) animator.SetLayerWeight(1, 0);
                        StartRoutine(Delayed<Shot>.Call(BoltWindUp, new Shot(this, 0, target, Entity.Tag, dmg), LaunchShot));
                        break;
                }
                if (archerTurn) AnimatorHolder().Transform.Rotate(MathUtil.Up, -ArcherAimTurn);
            }
        }
        else
        {
            // The kind first: the art's look-up goes through the active scene's name.
            if (Kind == 2 && ArtVariant.Military.IsActive) animator!.SetLayerWeight(1, 1);
            animator!.Play("Movement");
            agent.IsStopped = false;
            animator.SetFloat("MoveSpeed", 1);
        }
        agent.Destination = target.Transform.Position;
    }

    // The object holding the soldier's animation: its own first, else a descendant.
    private Animator AnimatorHolder() =>
        animatorHolderCache ??= Entity.GetComponent<Animator>() ?? Entity.GetComponentInChildren<Animator>(includeInactive: true)!;

    /// <summary>True for a swordsman (or the player hero) facing a hero or a swordsman: those fight at arm's length.</summary>
    private bool isUnit(Entity o) =>
        (unitType == UnitType.Player || Swordsman(unitType)) &&
        o.GetComponent<SimpleSampleCharacterControl>() is { } other && (IsHeroType(other.unitType) || Swordsman(other.unitType));

    private static bool Swordsman(UnitType type) => IsSoldierType(type) && KindOf(type) == 0;

    /// <summary>A shot ordered at the start of a wind-up: projectile <see cref="I"/> for <see cref="Target"/>.</summary>
    private readonly record struct Shot(SimpleSampleCharacterControl Shooter, int I, Entity Target, string Tagg, int Damage);

    private static readonly Action<Shot> LaunchShot = static s => s.Shooter.Launch(s.I, s.Target, s.Tagg, s.Damage, s.Shooter);

    /// <summary>The launch: after the wind-up a projectile leaves the launch point for <paramref name="o"/>.</summary>
    private void Launch(int i, Entity o, string tagg, int damage, SimpleSampleCharacterControl sscc)
    {
        try
        {
            var aim = o;
            if (o.GetComponent<TowerLogic>() is { } tower)
            {
                var set = tower.buildType == TowerLogic.BuildingType.Archer ? tower.archer : tower.mage;
                if (set.Length > 5 && set[5] != null) aim = set[5];
            }
            var copy = Scene!.Instantiate(arrow[i], arrowSpawnPoint[i].Transform.Position, Quaternion.Identity);
            copy.GetComponent<Arrow>()!.Set(aim, arrowSpawnPoint[i], i, Entity.Tag == Tags.Player ? 0 : 1, damage, o, sscc);
            if (i != 0) return;
            var effects = launchEffects ??= new List<ParticleSystem>();
            copy.GetComponentsInChildren(effects);
            if (tagg == Tags.Player && effects.Count > 1) effects[1].Entity.SetActive(false);
            else if (tagg == Tags.Enemy && effects.Count > 0) effects[0].Entity.SetActive(false);
            effects.Clear();
        }
        catch (Exception)
        {
            // A shot that cannot be made (no launch point, no projectile) is dropped.
            launchEffects?.Clear();
        }
    }
}

/*
 * Turns lasting contact into sword blows, spins and tower repairs for a living hero. TriggerStay
 * picks the side by layer and tag, then handles one touched object per call. The wait between
 * blows, attackDelayCounter, belongs to the hero and not to a target, so a blow on one contact
 * delays those on the others; the enemy hero's Chase uses the same counter.
 */
using Orekeep.Engine.Core;
using Orekeep.Engine.Physics;
using Orekeep.Game.Buildings;
using Orekeep.Game.Content;
using Orekeep.Game.Match;

namespace Orekeep.Game.Characters;

public sealed partial class SimpleSampleCharacterControl
{
    // Heroes fight by touch: the player's hero strikes, spins and repairs; the enemy hero strikes player characters.
    protected override void TriggerStay(Collider other)
    {
        if (Entity.Layer == GameLayers.PlayerHero && Entity.Tag == Tags.Player && alive) PlayerContact(other.Entity);
        else if (Entity.Tag == Tags.Enemy && Entity.Layer == GameLayers.EnemyHero && alive && other.Entity.Tag == Tags.Player) EnemyContact(other.Entity);
    }

    private void PlayerContact(Entity other)
    {
        var dt = Clock.DeltaTime;
        var p = Parameters.parameters!;
        var eligible = true;
        if (other.GetComponent<SimpleSampleCharacterControl>() is { } c)
        {
            // Characters are listed before the alive check, so the list can hold dead ones.
            if (!targs.Contains(c)) targs.Add(c);
            eligible = c.alive;
        }
        if (eligible && other.Tag == Tags.Enemy)
        {
            // The wait between blows does not run during a spin contact. Hit truncates the small
            // per-frame amount for buildings.
            if (spinTime > 0)
            {
                // A spin hurts everything it touches continuously: PlayerDMG per second of contact.
                DamageDispatch.Hit(other, dt * p.PlayerDMG, this);
            }
            else if (ContactTimer.RunsOut(ref attackDelayCounter, dt))
            {
                DamageDispatch.Hit(other, p.PlayerDMG, this);
                // The blow has already landed whatever the animation; only the swing and the start
                // of a spin need the Movement state.
                if (animator!.IsInState(0, "Movement"))
                {
                    trial!.SetActive(true);
                    var r = Scene!.Rng.Range(0, 2);
                    if (allowToSpin)
                    {
                        animator.Play(r == 0 ? "sword11" : "sword22");
                        Log.Info("lol");
                        // Later contacts now take the spin branch, and clearing allowToSpin keeps
                        // one permission from giving two spins.
                        spinTime = 3;
                        allowToSpin = false;
                    }
                    else
                    {
                        animator.Play(r == 0 ? "sword1" : "sword2");
                        trial.SetActive(false);
                    }
                }
                attackDelayCounter = attackDelay;
            }
        }
        if (stone >= 1 && other.GetComponent<TowerLogic>() is { } tower && tower.hp < tower.fullhp && tower.Entity.Tag == Tags.Player)
        {
            if (!ContactTimer.RunsOut(ref timer, dt)) return;
            var gm = GameManager.gameManager!;
            timer = 0.3f;
            stone -= 1;
            var price = tower.buildType == TowerLogic.BuildingType.Mage ? gm.stoneMage : gm.stoneArcher;
            // Each stone restores its share of full health, cut to whole points: 500 health at a
            // price of 15 gives 33.
            tower.Heal((int)(tower.fullhp / price));
            animator!.Play("pickaxe");
        }
    }

    private void EnemyContact(Entity other)
    {
        if (!ContactTimer.RunsOut(ref attackDelayCounter, Clock.DeltaTime)) return;
        // A touched tower has no character component and takes nothing, but the swing and the new
        // wait still follow.
        other.GetComponent<SimpleSampleCharacterControl>()?.Damage(Parameters.parameters!.PlayerDMG, this);
        animator!.Play("sword");
        attackDelayCounter = attackDelay;
    }
}

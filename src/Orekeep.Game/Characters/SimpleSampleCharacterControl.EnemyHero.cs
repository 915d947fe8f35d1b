/*
 * Drives the enemy hero frame by frame while it is alive and the match has no result. No mode is
 * stored as such: it follows from enemy, towerBuilding and enemySpawning, tested in that order,
 * with gathering as the fallback. Gathering raises the two flags, building and buying each lower
 * their own when done, and a chase lowers both. The stones for a tower are taken by TowerTrigger,
 * which reads towerBuilding and towerForBuilding.
 */
using System.Numerics;
using Orekeep.Engine.Core;
using Orekeep.Game.Buildings;
using Orekeep.Game.Content;
using Orekeep.Game.Match;

namespace Orekeep.Game.Characters;

public sealed partial class SimpleSampleCharacterControl
{
    /// <summary>The enemy hero's frame: chase its opponent, else build, else buy, else gather and plan.</summary>
    private void EnemyUpdate()
    {
        var gm = GameManager.gameManager!;
        gm.MoveToClickPoint(hpBar!.bar, hpBarTarg!.Transform.Position);
        if (body != null) body.Velocity = default;
        if (Entity.Exists(enemy)) Chase();
        else if (towerBuilding) BuildMode(gm);
        else if (enemySpawning) BuyMode(gm);
        else Gather(gm);
    }

    /// <summary>
    /// Hurt by the player's hero while it has no opponent and still some fight in it, the enemy hero turns on its
    /// attacker. Soldiers' hits do not distract it from its plans.
    /// </summary>
    partial void OnEnemyHeroAttacked(SimpleSampleCharacterControl attacker)
    {
        // With enemyAgres spent, a chase would end after a single frame yet still wipe the
        // building and buying plans, so the hit is ignored.
        if (attacker.unitType == UnitType.Player && enemyAgres > 0) enemy = attacker;
    }

    private void Chase()
    {
        enemySpawning = false;
        towerBuilding = false;
        var agent = navAgent!;
        agent.Destination = enemy!.Transform.Position;
        if (Vector3.Distance(Transform.Position, enemy.Transform.Position) < 0.5f)
        {
            agent.IsStopped = true;
            if (attackDelayCounter > 0)
            {
                attackDelayCounter -= Clock.DeltaTime;
            }
            else
            {
                enemy.Damage(Parameters.parameters!.PlayerDMG, this);
                // A beaten opponent has to be dropped here: Damage also accepts hits on the dead,
                // so the blows would go on until enemyAgres ran out.
                if (enemy.hp <= 0) enemy = null;
                animator!.Play("sword");
                attackDelayCounter = attackDelay;
            }
        }
        else
        {
            agent.IsStopped = false;
        }
        // The chase's budget in seconds drains in and out of reach alike. When it is spent the
        // opponent is forgotten and, both flags being cleared above, the hero goes back to
        // gathering.
        if (enemyAgres > 0) enemyAgres -= Clock.DeltaTime;
        else enemy = null;
    }

    private void BuildMode(GameManager gm)
    {
        if (towerForBuilding == null)
        {
            // The loop runs to the end, so the last free plot in the list wins. The walk starts on
            // the next frame.
            foreach (var entry in gm.targetList)
                if (Entity.Exists(entry) && FreePlot(entry) is { } plot) towerForBuilding = plot;
            return;
        }
        var plotPos = towerForBuilding.Transform.Position;
        if (Vector3.Distance(Transform.Position, plotPos) <= 2)
        {
            // Near the plot the hero only waits while TowerTrigger takes its stones. towerBuilding
            // must stay true until the tower stands, because the trigger refuses an enemy payer
            // without it.
            if (towerForBuilding.builded)
            {
                towerForBuilding = null;
                Log.Info("qwer");
                towerBuilding = false;
            }
            return;
        }
        WalkTo(plotPos);
    }

    private void BuyMode(GameManager gm)
    {
        if (!Entity.Exists(enemyTargMemory))
        {
            enemyTargMemory = null;
            var rng = Scene!.Rng;
            foreach (var s in gm.spawns)
            {
                if (s.Tag != Tags.Enemy) continue;
                var spawner = s.GetComponent<SpawnerLogic>()!;
                // A new number is drawn for each enemy spawner, so a pass may match none; the next
                // frame then draws again.
                if (rng.Range(0, 3) != spawner.unit) continue;
                enemyTargMemory = spawner;
                spawner.wait = true;
            }
            return;
        }
        var spawnPos = enemyTargMemory!.Transform.Position;
        if (Vector3.Distance(Transform.Position, spawnPos) <= 0.2f)
        {
            animator!.SetFloat("MoveSpeed", 0);
            // The hero stays at the spawner until its gold falls below this limit. The spawner's
            // wait is released before the reference to it is lost.
            if (gold < Parameters.parameters!.maxEnemyGoldUnit)
            {
                enemyTargMemory.wait = false;
                enemyTargMemory = null;
                enemySpawning = false;
            }
            return;
        }
        WalkTo(spawnPos);
    }

    private void Gather(GameManager gm)
    {
        // The search for the nearest rock runs about every half second. When it finds none the
        // delay is not renewed, so it repeats each frame.
        if (miningDelay > 0)
        {
            miningDelay -= Clock.DeltaTime;
        }
        else
        {
            Entity? best = null;
            var bestDistance = 9999f;
            var pos = Transform.Position;
            foreach (var rock in gm.mineList)
            {
                if (!Entity.Exists(rock)) continue;
                var d = Vector3.Distance(pos, rock.Transform.Position);
                if (d < bestDistance)
                {
                    bestDistance = d;
                    best = rock;
                }
            }
            animator!.SetFloat("MoveSpeed", 1);
            if (best != null)
            {
                ore = best;
                FaceAndGo(best.Transform.Position);
                miningDelay = 0.5f;
            }
        }
        // Plans are made only without a live rock. If the rock vanishes 0.2 s after being chosen,
        // the remaining 0.3 s of delay goes to planning before the next search.
        if (Entity.Exists(ore)) return;

        // Stone must exceed both prices, so it covers a plot of either kind.
        if (stone > gm.stoneArcher && stone > gm.stoneMage)
        {
            var free = 0;
            foreach (var entry in gm.targetList)
                if (Entity.Exists(entry) && FreePlot(entry) != null) free++;
            // With three free plots only a hero in activeMode builds; with exactly one, either
            // does.
            if ((activeMode && free >= 1) || (!activeMode && free == 1)) towerBuilding = true;
        }
        // The gold threshold is redrawn on each planning frame. If both flags are up, EnemyUpdate
        // builds first and buys afterwards.
        var r = Scene!.Rng.Range(6, 13);
        if (gold > r && activeMode) enemySpawning = true;
    }

    /// <summary>
    /// A claimed plot carries its side's tag even while half paid, so it no longer counts as free.
    /// </summary>
    private static TowerLogic? FreePlot(Entity entry) =>
        entry.GetComponent<TowerLogic>() is { builded: false } t && entry.Tag == Entity.Untagged ? t : null;

    private void WalkTo(Vector3 point)
    {
        if (miningDelay > 0) miningDelay -= Clock.DeltaTime;
        animator!.SetFloat("MoveSpeed", 1);
        FaceAndGo(point);
    }

    // A chase can end with the agent stopped; every other mode releases it when it sets a destination.
    private void FaceAndGo(Vector3 point)
    {
        // Looking at the hero's own height keeps it upright on uneven ground.
        Transform.LookAt(new Vector3(point.X, Transform.Position.Y, point.Z));
        navAgent!.IsStopped = false;
        navAgent.Destination = point;
    }
}

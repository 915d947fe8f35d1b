/*
 * Decides what the autoplaying hero does next. Plan first calls Scan, which rebuilds the lists of
 * rocks, foes, plots and spawners that the searches below read. It then goes down a fixed ranking,
 * from a manual goal and retreat through threats and the job in hand to paying, buying, repair,
 * siege and mining, and the first branch that applies ends the pass. New work is handed over
 * through Take, while Carry returning true leaves the current job as it stands. Targets that stall
 * or run out of time go to Avoid, and the searches for work pass over them.
 */
using System.Numerics;
using Orekeep.Engine.Core;
using Orekeep.Game.Buildings;
using Orekeep.Game.Characters;
using Orekeep.Game.Content;
using Orekeep.Game.Match;
using Orekeep.Game.Resources;

namespace Orekeep.Game.Autoplay;

public sealed partial class AutoplayBot
{
    private readonly List<(Entity Rock, bool Stone)> rocks = new();
    private readonly List<SimpleSampleCharacterControl> foes = new();
    /// <summary>
    /// Towers of both sides, finished or not; users must check builded and the tag themselves.
    /// </summary>
    private readonly List<TowerLogic> plots = new();
    private readonly List<SpawnerLogic> ownSpawners = new();
    private readonly List<SpawnerLogic> enemySpawners = new();
    private int ownSoldiers;
    /// <summary>
    /// Survives between plans, because the army size that ends a push is lower than the one that
    /// starts it.
    /// </summary>
    private bool pushing;
    private bool retreating;
    /// <summary>
    /// Stone and gold of the last plan folded into one number, compared to see whether anything was
    /// paid, bought or gathered.
    /// </summary>
    private int carried;
    private float sinceProgress;

    /// <summary>
    /// Needs a hero: the field is read without a null check. The order of the branches is the
    /// priority, so moving one changes what the bot prefers.
    /// </summary>
    private void Plan(GameManager gm)
    {
        Scan(gm);
        var h = hero!;
        var pos = h.Transform.Position;
        if (manualGoal is { } m)
        {
            // A manual goal outranks even a retreat, and the pushing and retreating flags keep
            // their last values meanwhile.
            Take(JobKind.Walk, null, m, Tuning.SpotWithin, false);
            return;
        }
        var health = h.fullhp > 0 ? h.hp / h.fullhp : 1f;
        // A push starts at PushArmy soldiers and lasts until fewer than half remain. With a
        // PushArmy of 10, it starts at 10, still holds at 5 and ends at 4; a single threshold
        // would flip with each soldier lost.
        pushing = ownSoldiers >= Tuning.PushArmy || (pushing && ownSoldiers >= Tuning.PushArmy / 2);

        if (retreating && health >= Tuning.RetreatUntil) retreating = false;
        // Low health alone does not send the hero home; a foe must be near or an enemy tower in
        // reach. Once begun, the retreat lasts until health reaches RetreatUntil, even if the
        // danger is gone.
        if (!retreating && health < Tuning.RetreatBelow && (NearestFoe(pos, Tuning.RetreatAlarm) != null || InEnemyRange(pos, Tuning.TowerMargin)))
        {
            retreating = true;
            Say("retreat");
        }
        if (retreating)
        {
            // Whoever follows the hero home is fought there.
            if (health > Tuning.HomeFightAbove && NearestFoe(pos, Tuning.HomeChaser) is { } chaser && FlatDistance(pos, h.startPos) < Tuning.HomeRadius) Take(JobKind.Fight, chaser.Entity, chaser.Transform.Position, 0, true);
            else Take(JobKind.Retreat, null, h.startPos, Tuning.HomeWithin, false);
            return;
        }

        // Paying and buying are judged by whether the counters still move.
        var counters = h.stone * 1000 + h.gold;
        // With 3 stone and 40 gold the sum is 3040; paying one stone makes it 2040 and restarts
        // the stall clock. Plans that returned above for a manual goal or a retreat add no time to
        // it.
        if (counters != carried)
        {
            carried = counters;
            sinceProgress = 0;
        }
        else sinceProgress += Tuning.ThinkInterval;

        // The tutorial is asked twice: here it can hold the hero even with a foe near, while
        // TutorialThen gets its turn only when there is no threat.
        if (tutor != null && TutorialFirst(pos)) return;
        if (Threat(pos, health) is { } foe)
        {
            Take(JobKind.Fight, foe.Entity, foe.Transform.Position, 0, true);
            return;
        }
        if (tutor != null && TutorialThen(pos)) return;
        if (Carry(gm, health)) return;
        if (PlotToPay(pos) is { } plot)
        {
            Take(JobKind.Pay, plot.Entity, PadPoint(plot), Tuning.StandWithin, false);
            return;
        }
        // With no rocks left, waiting for more gold is pointless, so the BuyGold reserve is
        // waived.
        if (SpawnerToBuy(pos, rocks.Count == 0) is { } spawner)
        {
            Take(JobKind.Buy, spawner.Entity, StandPoint(spawner), Tuning.StandWithin, false);
            return;
        }
        if (TowerToRepair(pos) is { } hurt)
        {
            Take(JobKind.Repair, hurt.Entity, hurt.Transform.Position, 0, true);
            return;
        }
        // With an army behind the hero, sieges come before mining; without one, only the two
        // conditional sieges below remain.
        if (pushing && Siege(pos, towersOnly: false)) return;
        // A tower that falls changes side: a hero in good health finishes off one that is already badly hurt.
        if (health >= Tuning.FinishHealth && Siege(pos, towersOnly: true)) return;
        if (RockToMine(pos) is { } rock)
        {
            Take(JobKind.Mine, rock, rock.Transform.Position, 0, true);
            return;
        }
        // Nothing left to gather: a healthy hero goes after the enemy's buildings anyway.
        if (health > Tuning.RazeHealth && Siege(pos, towersOnly: false)) return;
        Take(JobKind.Walk, null, h.startPos, Tuning.HomeWithin, false);
    }

    // What the world holds now: rocks, enemy characters, plots and spawners, the player's army.
    private void Scan(GameManager gm)
    {
        var scene = Scene!;
        rocks.Clear();
        foreach (var r in scene.FindAll<mineCubeNew>()) rocks.Add((r.Entity, r.stone));
        foreach (var r in scene.FindAll<mineCube>()) rocks.Add((r.Entity, r.stone));
        foes.Clear();
        ownSoldiers = 0;
        foreach (var e in gm.towerList)
        {
            // The list can hold entities that no longer exist and dead characters, so both are
            // dropped before the tag decides the side.
            if (!Entity.Exists(e) || e.GetComponent<SimpleSampleCharacterControl>() is not { alive: true } c) continue;
            if (e.Tag == "Enemy") foes.Add(c);
            else if (e.Tag == "Player" && c.IsSoldier) ownSoldiers++;
        }
        plots.Clear();
        foreach (var e in gm.towers)
            if (Entity.Exists(e) && e.GetComponent<TowerLogic>() is { } t) plots.Add(t);
        ownSpawners.Clear();
        enemySpawners.Clear();
        foreach (var e in gm.spawns)
        {
            if (!Entity.Exists(e) || e.GetComponent<SpawnerLogic>() is not { } s) continue;
            if (e.Tag == "Player") ownSpawners.Add(s);
            else if (e.Tag == "Enemy") enemySpawners.Add(s);
        }
        // The keys to drop are copied with ToList first, so nothing is removed from avoid while
        // the query still reads it.
        foreach (var key in avoid.Where(p => p.Value <= now || !Entity.Exists(p.Key)).Select(p => p.Key).ToList()) avoid.Remove(key);
    }

    // Keeps at the job in hand while it still makes sense.
    private bool Carry(GameManager gm, float health)
    {
        // Walk, Fight and Retreat fall to the default case below and are chosen anew in each plan;
        // only jobs on a building or rock are carried on.
        if (target == null || !Entity.Exists(target) || Avoided(target)) return false;
        var h = hero!;
        switch (job)
        {
            case JobKind.Pay:
                var plot = target.GetComponent<TowerLogic>()!;
                // An unclaimed plot is still fine to pay for, but one that is finished or has gone
                // to the enemy is not, nor is any plot once the hero has no stone.
                if (plot.builded || h.stone <= 0 || target.Tag is not ("Player" or Entity.Untagged)) return false;
                return !GaveUp(Tuning.StallSeconds);
            case JobKind.Buy:
                var spawner = target.GetComponent<SpawnerLogic>()!;
                if (target.Tag != "Player" || h.gold < Price(spawner)) return false;
                return !GaveUp(Tuning.StallSeconds);
            case JobKind.Repair:
                var tower = target.GetComponent<TowerLogic>()!;
                // GaveUp comes last because it also puts the tower on the avoid list; it must run
                // only when the repair would otherwise go on.
                return tower.hp < tower.fullhp && h.stone > 0 && target.Tag == "Player" && !GaveUp(Tuning.RepairStallSeconds);
            case JobKind.Mine:
                // Two limits: the age of the job also covers a rock the hero cannot reach, the
                // time on site one that does not break.
                if (jobAge > Tuning.MineSeconds || onSite > Tuning.MineOnSite)
                {
                    Avoid(target, Tuning.MineAvoid);
                    return false;
                }
                return true;
            case JobKind.Storm:
                // A tower that falls changes its tag, which ends the job here. Expired stands last
                // since it marks the target as avoided.
                return target.Tag == "Enemy" && target.GetComponent<TowerLogic>() is { builded: true } && (pushing || health > Tuning.SiegeHealth) && !Expired(Tuning.SiegeSeconds);
            case JobKind.Raid:
                return target.Tag == "Enemy" && (pushing || health > Tuning.SiegeHealth) && !Expired(Tuning.SiegeSeconds);
            default:
                return false;
        }
    }

    // On the spot for a while and the counters have not moved: leave it for later.
    private bool GaveUp(float seconds)
    {
        // Both clocks must run out. With a limit of 6 seconds, a hero 9 seconds on site whose
        // counters moved 2 seconds ago stays.
        if (onSite < seconds || sinceProgress < seconds) return false;
        Say($"no progress at {target?.Name}");
        Avoid(target, Tuning.StallAvoid);
        return true;
    }

    /// <summary>
    /// Limits a siege by the age of the job, travel included, and avoids the target afterwards so
    /// that the next search does not pick it straight again.
    /// </summary>
    private bool Expired(float seconds)
    {
        if (jobAge < seconds) return false;
        Avoid(target, Tuning.SiegeAvoid);
        return true;
    }

    /// <summary>
    /// Picks the nearest foe worth fighting, or null. Each foe must first be wanted, then pass the
    /// vetoes for avoided targets, work in progress and enemy towers.
    /// </summary>
    private SimpleSampleCharacterControl? Threat(Vector3 pos, float health)
    {
        SimpleSampleCharacterControl? best = null;
        var bestDistance = float.MaxValue;
        // The or-pattern binds before the && operators, so the time on site and the living target
        // are required for all four jobs, not just for Raid.
        var working = job is JobKind.Pay or JobKind.Buy or JobKind.Storm or JobKind.Raid && onSite > 0 && target != null && Entity.Exists(target);
        foreach (var c in foes)
        {
            var e = c.Entity;
            var p = e.Transform.Position;
            var d = FlatDistance(p, pos);
            // The foe already being fought stays wanted within KeepFightWithin, but only for
            // KeepFightSeconds; after that it must qualify like the others.
            var keep = job == JobKind.Fight && target == e && d < Tuning.KeepFightWithin && jobAge < Tuning.KeepFightSeconds;
            bool wanted;
            // Characters of the Enemy unit type count only when they are after the hero, or at
            // arm's length while health is good. Others count by distance alone, or when they come
            // near an own building within the hero's reach.
            if (c.unitType == SimpleSampleCharacterControl.UnitType.Enemy)
                wanted = keep || (c.enemy == hero && d < Tuning.HeroChaseRange) || (d < Tuning.ArmsLength && health > Tuning.ArmsLengthHealth);
            else
                wanted = keep || d < Tuning.ThreatRange || (d < Tuning.GuardReach && NearOwnBuilding(p, Tuning.GuardRange));
            if (!wanted || Avoided(e)) continue;
            // At the pad or in the spawner the work comes first; only a foe at arm's length is worth leaving for.
            if (working && d > Tuning.ArmsLength) continue;
            // A weak side does not follow a foe under the enemy's towers, where the next one is already waiting.
            if (!pushing && d > Tuning.UnderTowerLeash && InEnemyRange(p, Tuning.TowerMargin)) continue;
            if (d < bestDistance)
            {
                bestDistance = d;
                best = c;
            }
        }
        return best;
    }

    /// <summary>
    /// Starting from the limit makes it exclusive: a foe exactly at that distance is not found.
    /// Avoided foes count too, since this measures danger rather than work.
    /// </summary>
    private SimpleSampleCharacterControl? NearestFoe(Vector3 pos, float within)
    {
        SimpleSampleCharacterControl? best = null;
        var bestDistance = within;
        foreach (var c in foes)
        {
            var d = FlatDistance(c.Transform.Position, pos);
            if (d < bestDistance)
            {
                bestDistance = d;
                best = c;
            }
        }
        return best;
    }

    /// <summary>
    /// Returns the nearest unfinished plot the hero can usefully pay for now, or null.
    /// </summary>
    private TowerLogic? PlotToPay(Vector3 pos)
    {
        var stone = hero!.stone;
        TowerLogic? best = null;
        var bestDistance = float.MaxValue;
        foreach (var t in plots)
        {
            if (t.builded || Avoided(t.Entity)) continue;
            // An unclaimed plot needs its full price in hand. An own plot with 12 stones open and
            // a top-up of 5 needs 5, with 3 open it needs 3. Any other tag yields a price no hero
            // can meet.
            var need = t.Entity.Tag switch
            {
                Entity.Untagged => t.stoneNeeded,
                // Stones already paid stay paid: finishing an own plot is worth a trip with a few.
                "Player" => Math.Min(t.stoneNeededCounter, Tuning.OwnPlotTopUp),
                _ => int.MaxValue,
            };
            if (need <= 0 || stone < need) continue;
            var pad = PadPoint(t);
            // Judged at the pad, where the hero will stand, not at the tower's centre. A push
            // lifts the restriction.
            if (!pushing && (InEnemyRange(pad, Tuning.TowerMargin) || NearEnemySpawner(pad, Tuning.SpawnerBerth))) continue;
            var d = FlatDistance(pad, pos);
            if (d < bestDistance)
            {
                bestDistance = d;
                best = t;
            }
        }
        return best;
    }

    private SpawnerLogic? SpawnerToBuy(Vector3 pos, bool nothingToMine)
    {
        var gold = hero!.gold;
        SpawnerLogic? best = null;
        var bestDistance = float.MaxValue;
        foreach (var s in ownSpawners)
        {
            var price = Price(s);
            // At a price of 10 and a BuyGold of 30, a hero with 15 gold keeps gathering, unless
            // there is nothing to mine.
            if (gold < price || (gold < Tuning.BuyGold && !nothingToMine) || Avoided(s.Entity)) continue;
            var d = FlatDistance(StandPoint(s), pos);
            if (d < bestDistance)
            {
                bestDistance = d;
                best = s;
            }
        }
        return best;
    }

    /// <summary>
    /// Returns the first damaged own tower in list order that is within reach, not the nearest or
    /// the worst hit.
    /// </summary>
    private TowerLogic? TowerToRepair(Vector3 pos)
    {
        if (hero!.stone < Tuning.RepairStone) return null;
        foreach (var t in plots)
            if (t.builded && t.Entity.Tag == "Player" && t.hp < t.fullhp * Tuning.RepairBelow && !Avoided(t.Entity) && FlatDistance(t.Transform.Position, pos) < Tuning.RepairReach)
                return t;
        return null;
    }

    /// <summary>The attack on the enemy's buildings: the nearest finished enemy tower or spawner, a tower first when it guards the spawner.</summary>
    private bool Siege(Vector3 pos, bool towersOnly)
    {
        Entity? best = null;
        var bestDistance = float.MaxValue;
        foreach (var t in plots)
        {
            // With towersOnly set, a tower counts only once its health is down to the FinishBelow
            // share.
            if (!t.builded || t.Entity.Tag != "Enemy" || Avoided(t.Entity) || (towersOnly && t.hp > t.fullhp * Tuning.FinishBelow)) continue;
            var d = FlatDistance(t.Transform.Position, pos);
            if (d < bestDistance)
            {
                bestDistance = d;
                best = t.Entity;
            }
        }
        // Spawners compete with the best tower distance found above, so the nearer building wins
        // whatever its kind.
        foreach (var s in enemySpawners)
        {
            if (towersOnly || Avoided(s.Entity)) continue;
            var d = FlatDistance(StandPoint(s), pos);
            if (d < bestDistance)
            {
                bestDistance = d;
                best = s.Entity;
            }
        }
        if (best == null) return false;
        if (best.GetComponent<SpawnerLogic>() is { } spawner)
        {
            // Raiding means standing still at the spawner, so a tower that can shoot at that spot
            // is stormed first. An avoided guard is passed over and the raid goes ahead.
            if (GuardOf(StandPoint(spawner)) is { } guard) Take(JobKind.Storm, guard.Entity, guard.Transform.Position, 0, true);
            else Take(JobKind.Raid, best, StandPoint(spawner), Tuning.RaidWithin, false);
        }
        else Take(JobKind.Storm, best, best.Transform.Position, 0, true);
        return true;
    }

    private Entity? RockToMine(Vector3 pos)
    {
        var wantStone = WantStone();
        Entity? best = null;
        var bestScore = float.MaxValue;
        // Stays at the maximum when the rock in hand is gone, avoided or in danger, so the final
        // comparison then falls to best, which may be null.
        var currentScore = float.MaxValue;
        foreach (var (rock, stone) in rocks)
        {
            if (Avoided(rock)) continue;
            var p = rock.Transform.Position;
            if (!pushing && (InEnemyRange(p, Tuning.TowerMargin) || NearEnemySpawner(p, Tuning.SpawnerBerth))) continue;
            // Lower is better. With a factor of 1.5, a rock of the other kind 8 units away scores
            // 12 and loses to a wanted one at 10.
            var score = FlatDistance(p, pos) * (stone == wantStone ? 1f : Tuning.OtherRockFactor);
            if (job == JobKind.Mine && rock == target) currentScore = score;
            if (score < bestScore)
            {
                bestScore = score;
                best = rock;
            }
        }
        // Stick with the rock in hand unless another is clearly better.
        return currentScore < bestScore + Tuning.RockStickiness ? target : best;
    }

    // Stone is wanted while a plot could still be claimed or finished with more of it.
    private bool WantStone()
    {
        var h = hero!;
        var gold = h.gold;
        // Becomes int.MaxValue without an own spawner or a known price; gold then has no use, so
        // any open plot makes stone the choice.
        var cheapest = ownSpawners.Count == 0 ? int.MaxValue : ownSpawners.Min(Price);
        var plotOpen = plots.Any(t => !t.builded && t.Entity.Tag is Entity.Untagged or "Player" && (pushing || !InEnemyRange(PadPoint(t), Tuning.TowerMargin)));
        if (!plotOpen) return false;
        if (cheapest == int.MaxValue) return true;
        // Keeps the two stocks level until a unit is affordable. With a cheapest price of 20, 8
        // stone and 5 gold call for gold, 4 stone and 5 gold for stone; from 20 gold on, stone is
        // wanted.
        return h.stone <= gold || gold >= cheapest;
    }

    /// <summary>
    /// A missing cost table or a unit outside it gives int.MaxValue, which callers comparing it
    /// with the hero's gold treat as unaffordable.
    /// </summary>
    private static int Price(SpawnerLogic s)
    {
        var costs = Parameters.parameters?.GoldCost;
        return costs != null && s.unit >= 0 && s.unit < costs.Length ? costs[s.unit] : int.MaxValue;
    }

    /// <summary>The middle of a plot's payment pad.</summary>
    private static Vector3 PadPoint(TowerLogic t) => t.Transform.TransformPoint(TowerTemplates.PadOffset);

    /// <summary>A spot inside a spawner's zone, in front of its hall.</summary>
    private Vector3 StandPoint(SpawnerLogic s) => s.Transform.TransformPoint(new Vector3(0, 0, Tuning.HallFront));

    /// <summary>
    /// Uses the bare shooting distance without a margin, and returns the first match rather than
    /// the nearest.
    /// </summary>
    private TowerLogic? GuardOf(Vector3 p)
    {
        foreach (var t in plots)
            if (t.builded && t.Entity.Tag == "Enemy" && FlatDistance(t.Transform.Position, p) < t.shootingDist && !Avoided(t.Entity)) return t;
        return null;
    }

    /// <summary>
    /// Avoided towers count here as well: giving up on attacking one does not stop it from
    /// shooting.
    /// </summary>
    private bool InEnemyRange(Vector3 p, float margin)
    {
        foreach (var t in plots)
            if (t.builded && t.Entity.Tag == "Enemy" && FlatDistance(t.Transform.Position, p) < t.shootingDist + margin) return true;
        return false;
    }

    private bool NearEnemySpawner(Vector3 p, float within) => enemySpawners.Any(s => FlatDistance(s.Transform.Position, p) < within);

    /// <summary>
    /// Unfinished plots do not count as buildings to guard, even when they already carry the
    /// player's tag.
    /// </summary>
    private bool NearOwnBuilding(Vector3 p, float within)
    {
        foreach (var s in ownSpawners)
            if (FlatDistance(s.Transform.Position, p) < within) return true;
        foreach (var t in plots)
            if (t.builded && t.Entity.Tag == "Player" && FlatDistance(t.Transform.Position, p) < within) return true;
        return false;
    }
}

using System.Numerics;
using Orekeep.Engine.Core;
using Orekeep.Game.Content;
using static Orekeep.Game.Autoplay.BotSnapshot;

namespace Orekeep.Game.Autoplay;

/// <summary>
/// Decides the hero's next job from a snapshot: the rules of docs/autoplay.md in their order, the first that
/// applies. Besides the snapshot it remembers only what a plan leaves for the next one: whether the army is
/// pushing, whether the hero is retreating, how long the counters have stood still, and the targets it gave up on.
/// </summary>
internal sealed class BotPlanner(BotTuning tuning)
{
    /// <summary>Targets the hero gave up on, with the bot's time until which they are left alone.</summary>
    private readonly Dictionary<Entity, double> avoid = new();

    private bool pushing;
    private bool retreating;
    private int carried;
    private float sinceProgress;

    /// <summary>Leaves <paramref name="e"/> alone for <paramref name="seconds"/> from <paramref name="now"/>.</summary>
    public void Avoid(Entity? e, double seconds, double now)
    {
        if (e != null) avoid[e] = now + seconds;
    }

    /// <summary>The job for the hero now.</summary>
    public BotJob Plan(BotSnapshot s)
    {
        foreach (var key in avoid.Where(p => p.Value <= s.Now || !Entity.Exists(p.Key)).Select(p => p.Key).ToList()) avoid.Remove(key);
        var health = s.Health;
        pushing = s.OwnSoldiers >= tuning.PushArmy || (pushing && s.OwnSoldiers >= tuning.PushArmy / 2);
        if (Retreat(s, health) is { } retreat) return retreat;
        CountProgress(s);
        return TutorialFirst(s)
            ?? Fight(s, health)
            ?? TutorialThen(s)
            ?? Carry(s, health)
            ?? Pay(s)
            ?? Buy(s)
            ?? Repair(s)
            ?? (pushing ? Siege(s, towersOnly: false) : null)
            // A tower that falls changes side: a hero in good health finishes off one that is already badly hurt.
            ?? (tuning.LookAhead && health >= tuning.FinishHealth ? Siege(s, towersOnly: true) : null)
            ?? Mine(s)
            // Nothing left to gather: a healthy hero goes after the enemy's buildings anyway.
            ?? (health > tuning.RazeHealth ? Siege(s, towersOnly: false) : null)
            ?? BotJob.Walk(s.Start, tuning.HomeWithin);
    }

    // Weak with enemies near: home to heal, fighting there whoever followed.
    private BotJob? Retreat(BotSnapshot s, float health)
    {
        var pos = s.Position;
        if (retreating && health >= tuning.RetreatUntil) retreating = false;
        if (!retreating && health < tuning.RetreatBelow && (NearestFoe(s, pos, tuning.RetreatAlarm) != null || InEnemyRange(s, pos, tuning.TowerMargin)))
        {
            retreating = true;
        }
        if (!retreating) return null;
        if (health > tuning.HomeFightAbove && NearestFoe(s, pos, tuning.HomeChaser) is { } chaser && Ground.Distance(pos, s.Start) < tuning.HomeRadius)
            return BotJob.Into(JobKind.Fight, chaser.Entity, chaser.Position);
        return BotJob.At(JobKind.Retreat, null, s.Start, tuning.HomeWithin);
    }

    // Paying and buying are judged by whether the counters still move.
    private void CountProgress(BotSnapshot s)
    {
        var counters = s.Stone * 1000 + s.Gold;
        if (counters != carried)
        {
            carried = counters;
            sinceProgress = 0;
        }
        else sinceProgress += tuning.ThinkInterval;
    }

    // The tutorial's first steps, ahead of any other plan: move, fight its squad, mine its rocks.
    private BotJob? TutorialFirst(BotSnapshot s)
    {
        if (s.Tutorial is not { } t) return null;
        switch (t.Step)
        {
            case 1:
                // Any motion counts; a few steps toward the middle of the map will do.
                return BotJob.Walk(t.Start + new Vector3(0, 0, tuning.TutorialFirstWalk), tuning.SpotWithin);
            case 2:
                if (Nearest(t.Squad, s.Position) is { } squad) return BotJob.Into(JobKind.Fight, squad.Entity, squad.Position);
                return BotJob.Walk(s.Position, tuning.HomeWithin);
            case 3:
                return Nearest(t.Ores, s.Position) is { } rock ? BotJob.Into(JobKind.Mine, rock.Entity, rock.Position) : null;
            default:
                return null;
        }
    }

    // The tutorial's later steps, after fighting whoever comes close: buy at the spawner, build the plot, raze the enemy spawner.
    private BotJob? TutorialThen(BotSnapshot s)
    {
        if (s.Tutorial is not { } t) return null;
        switch (t.Step)
        {
            case 4:
                if (t.OwnSpawner is not { } own) return null;
                if (s.Gold >= own.Price) return BotJob.At(JobKind.Buy, own.Entity, own.Stand, tuning.StandWithin);
                // Short of gold: stand by the spawner (it must be seen) unless a rock can pay for it.
                return MineFor(s, stone: false) ?? BotJob.Walk(own.Stand + new Vector3(0, 0, tuning.TutorialWaitBeyond), tuning.TutorialWaitWithin);
            case 5:
            case 6:
                if (t.Plot is { Built: false } plot && plot.Tag is Entity.Untagged or Tags.Player)
                {
                    var need = plot.Tag == Tags.Player ? tuning.TutorialTopUp : plot.StoneNeeded;
                    if (s.Stone >= need) return BotJob.At(JobKind.Pay, plot.Entity, plot.Pad, tuning.StandWithin);
                    if (t.Step == 5) return MineFor(s, stone: true);
                }
                if (t.Step == 6 && t.EnemySpawner is { } enemy) return Raze(s, enemy);
                return null;
            default:
                return null;
        }
    }

    // The nearest rock of the kind the tutorial asks for, one of the other kind when it is much nearer.
    private BotJob? MineFor(BotSnapshot s, bool stone)
    {
        RockView? best = null;
        var bestScore = float.MaxValue;
        foreach (var rock in s.Rocks)
        {
            if (Avoided(rock.Entity, s.Now)) continue;
            var score = Ground.Distance(rock.Position, s.Position) * (rock.Stone == stone ? 1f : tuning.TutorialOtherRockFactor);
            if (score < bestScore)
            {
                bestScore = score;
                best = rock;
            }
        }
        return best is { } r ? BotJob.Into(JobKind.Mine, r.Entity, r.Position) : null;
    }

    // An enemy soldier close by or at an own building, or the enemy hero after ours: walk into it (touch = strike).
    private BotJob? Fight(BotSnapshot s, float health)
    {
        var pos = s.Position;
        var job = s.Job;
        FoeView? best = null;
        var bestDistance = float.MaxValue;
        var working = job.Kind is JobKind.Pay or JobKind.Buy or JobKind.Storm or JobKind.Raid && s.OnSite > 0 && s.Target != null;
        foreach (var c in s.Foes)
        {
            var e = c.Entity;
            var p = c.Position;
            var d = Ground.Distance(p, pos);
            var keep = job.Kind == JobKind.Fight && job.Target == e && d < tuning.KeepFightWithin && s.JobAge < tuning.KeepFightSeconds;
            bool wanted;
            if (c.IsHero)
                wanted = keep || (c.ChasesHero && d < tuning.HeroChaseRange) || (d < tuning.ArmsLength && health > tuning.ArmsLengthHealth);
            else
                wanted = keep || d < tuning.ThreatRange || (d < tuning.GuardReach && NearOwnBuilding(s, p, tuning.GuardRange));
            if (!wanted || Avoided(e, s.Now)) continue;
            // At the pad or in the spawner the work comes first; only a foe at arm's length is worth leaving for.
            if (working && d > tuning.ArmsLength) continue;
            // A weak side does not follow a foe under the enemy's towers, where the next one is already waiting.
            if (tuning.LookAhead && !pushing && d > tuning.UnderTowerLeash && InEnemyRange(s, p, tuning.TowerMargin)) continue;
            if (d < bestDistance)
            {
                bestDistance = d;
                best = c;
            }
        }
        return best is { } foe ? BotJob.Into(JobKind.Fight, foe.Entity, foe.Position) : null;
    }

    // Keeps at the job in hand while it still makes sense.
    private BotJob? Carry(BotSnapshot s, float health)
    {
        if (s.Target is not { } t || Avoided(t.Entity, s.Now)) return null;
        var keep = s.Job.Kind switch
        {
            JobKind.Pay => t.Plot is { } plot && !plot.Built && s.Stone > 0 && t.Tag is Tags.Player or Entity.Untagged && !GaveUp(s, tuning.StallSeconds),
            JobKind.Buy => t.Spawner is { } spawner && t.Tag == Tags.Player && s.Gold >= spawner.Price && !GaveUp(s, tuning.StallSeconds),
            JobKind.Repair => t.Plot is { } tower && tower.Hp < tower.FullHp && s.Stone > 0 && t.Tag == Tags.Player && !GaveUp(s, tuning.RepairStallSeconds),
            JobKind.Mine => !TiredOfRock(s),
            JobKind.Storm => t.Tag == Tags.Enemy && t.Plot is { Built: true } && (pushing || health > tuning.SiegeHealth) && !Expired(s, tuning.SiegeSeconds),
            JobKind.Raid => t.Tag == Tags.Enemy && (pushing || health > tuning.SiegeHealth) && !Expired(s, tuning.SiegeSeconds),
            _ => false,
        };
        return keep ? s.Job : null;
    }

    // On the spot for a while and the counters have not moved: leave it for later.
    private bool GaveUp(BotSnapshot s, float seconds)
    {
        if (s.OnSite < seconds || sinceProgress < seconds) return false;
        Avoid(s.Job.Target, tuning.StallAvoid, s.Now);
        return true;
    }

    // A rock still standing after long enough at it is left for later.
    private bool TiredOfRock(BotSnapshot s)
    {
        if (s.JobAge > tuning.MineSeconds || s.OnSite > tuning.MineOnSite)
        {
            Avoid(s.Job.Target, tuning.MineAvoid, s.Now);
            return true;
        }
        return false;
    }

    private bool Expired(BotSnapshot s, float seconds)
    {
        if (s.JobAge < seconds) return false;
        Avoid(s.Job.Target, tuning.SiegeAvoid, s.Now);
        return true;
    }

    // Stone for a free plot (its whole price) or an own unfinished one (a few stones): stand on its pad.
    private BotJob? Pay(BotSnapshot s)
    {
        PlotView? best = null;
        var bestDistance = float.MaxValue;
        foreach (var t in s.Plots)
        {
            if (t.Built || Avoided(t.Entity, s.Now)) continue;
            var need = t.Tag switch
            {
                Entity.Untagged => t.StoneNeeded,
                // Stones already paid stay paid: finishing an own plot is worth a trip with a few.
                Tags.Player => Math.Min(t.StoneToFinish, tuning.OwnPlotTopUp),
                _ => int.MaxValue,
            };
            if (need <= 0 || s.Stone < need) continue;
            var pad = t.Pad;
            if (Exposed(s, pad)) continue;
            var d = Ground.Distance(pad, s.Position);
            if (d < bestDistance)
            {
                bestDistance = d;
                best = t;
            }
        }
        return best is { } plot ? BotJob.At(JobKind.Pay, plot.Entity, plot.Pad, tuning.StandWithin) : null;
    }

    // Gold for a soldier (and the purse full enough, unless nothing is left to mine): stand in an own spawner's zone.
    private BotJob? Buy(BotSnapshot s)
    {
        var nothingToMine = s.Rocks.Count == 0;
        SpawnerView? best = null;
        var bestDistance = float.MaxValue;
        foreach (var sp in s.OwnSpawners)
        {
            if (s.Gold < sp.Price || (s.Gold < tuning.BuyGold && !nothingToMine) || Avoided(sp.Entity, s.Now)) continue;
            var d = Ground.Distance(sp.Stand, s.Position);
            if (d < bestDistance)
            {
                bestDistance = d;
                best = sp;
            }
        }
        return best is { } spawner ? BotJob.At(JobKind.Buy, spawner.Entity, spawner.Stand, tuning.StandWithin) : null;
    }

    // Stone to spare and an own tower badly hurt nearby: push into it to repair.
    private BotJob? Repair(BotSnapshot s)
    {
        if (s.Stone < tuning.RepairStone) return null;
        foreach (var t in s.Plots)
            if (t.Built && t.Tag == Tags.Player && t.Hp < t.FullHp * tuning.RepairBelow && !Avoided(t.Entity, s.Now) && Ground.Distance(t.Position, s.Position) < tuning.RepairReach)
                return BotJob.Into(JobKind.Repair, t.Entity, t.Position);
        return null;
    }

    /// <summary>The attack on the enemy's buildings: the nearest finished enemy tower or spawner, a tower first when it guards the spawner.</summary>
    private BotJob? Siege(BotSnapshot s, bool towersOnly)
    {
        PlotView? tower = null;
        SpawnerView? spawner = null;
        var bestDistance = float.MaxValue;
        foreach (var t in s.Plots)
        {
            if (!t.Built || t.Tag != Tags.Enemy || Avoided(t.Entity, s.Now) || (towersOnly && t.Hp > t.FullHp * tuning.FinishBelow)) continue;
            var d = Ground.Distance(t.Position, s.Position);
            if (d < bestDistance)
            {
                bestDistance = d;
                tower = t;
            }
        }
        foreach (var sp in s.EnemySpawners)
        {
            if (towersOnly || Avoided(sp.Entity, s.Now)) continue;
            var d = Ground.Distance(sp.Stand, s.Position);
            if (d < bestDistance)
            {
                bestDistance = d;
                spawner = sp;
            }
        }
        if (spawner is { } target) return Raze(s, target);
        return tower is { } t2 ? BotJob.Into(JobKind.Storm, t2.Entity, t2.Position) : null;
    }

    // An enemy spawner: its guard tower first, then the spawner itself from inside its zone.
    private BotJob Raze(BotSnapshot s, SpawnerView spawner) =>
        tuning.LookAhead && GuardOf(s, spawner.Stand) is { } guard
            ? BotJob.Into(JobKind.Storm, guard.Entity, guard.Position)
            : BotJob.At(JobKind.Raid, spawner.Entity, spawner.Stand, tuning.RaidWithin);

    // The nearest rock, the needed resource first, away from enemy towers and spawners while weak.
    private BotJob? Mine(BotSnapshot s)
    {
        var wantStone = WantStone(s);
        var job = s.Job;
        RockView? best = null;
        RockView? current = null;
        var bestScore = float.MaxValue;
        var currentScore = float.MaxValue;
        foreach (var rock in s.Rocks)
        {
            if (Avoided(rock.Entity, s.Now)) continue;
            var p = rock.Position;
            if (Exposed(s, p)) continue;
            var score = Ground.Distance(p, s.Position) * (rock.Stone == wantStone ? 1f : tuning.OtherRockFactor);
            if (job.Kind == JobKind.Mine && rock.Entity == job.Target)
            {
                currentScore = score;
                current = rock;
            }
            if (score < bestScore)
            {
                bestScore = score;
                best = rock;
            }
        }
        // Stick with the rock in hand unless another is clearly better.
        var chosen = currentScore < bestScore + tuning.RockStickiness ? current : best;
        return chosen is { } r ? BotJob.Into(JobKind.Mine, r.Entity, r.Position) : null;
    }

    // Stone is wanted while a plot could still be claimed or finished with more of it.
    private bool WantStone(BotSnapshot s)
    {
        var gold = s.Gold;
        var cheapest = s.OwnSpawners.Count == 0 ? int.MaxValue : s.OwnSpawners.Min(sp => sp.Price);
        var plotOpen = s.Plots.Any(t => !t.Built && t.Tag is Entity.Untagged or Tags.Player && (pushing || !tuning.LookAhead || !InEnemyRange(s, t.Pad, tuning.TowerMargin)));
        if (!plotOpen) return false;
        if (cheapest == int.MaxValue) return true;
        return s.Stone <= gold || gold >= cheapest;
    }

    // A weak side that looks ahead keeps its work out of the enemy towers' fire and away from their spawners.
    private bool Exposed(BotSnapshot s, Vector3 p) =>
        tuning.LookAhead && !pushing && (InEnemyRange(s, p, tuning.TowerMargin) || NearEnemySpawner(s, p, tuning.SpawnerBerth));

    private bool Avoided(Entity e, double now) => avoid.TryGetValue(e, out var until) && until > now;

    private PlotView? GuardOf(BotSnapshot s, Vector3 p)
    {
        foreach (var t in s.Plots)
            if (t.Built && t.Tag == Tags.Enemy && Ground.Distance(t.Position, p) < t.Range && !Avoided(t.Entity, s.Now)) return t;
        return null;
    }

    private static FoeView? NearestFoe(BotSnapshot s, Vector3 pos, float within)
    {
        FoeView? best = null;
        var bestDistance = within;
        foreach (var c in s.Foes)
        {
            var d = Ground.Distance(c.Position, pos);
            if (d < bestDistance)
            {
                bestDistance = d;
                best = c;
            }
        }
        return best;
    }

    private static Spot? Nearest(List<Spot> spots, Vector3 pos)
    {
        Spot? best = null;
        var bestDistance = float.MaxValue;
        foreach (var e in spots)
        {
            var d = Ground.Distance(e.Position, pos);
            if (d < bestDistance)
            {
                bestDistance = d;
                best = e;
            }
        }
        return best;
    }

    private static bool InEnemyRange(BotSnapshot s, Vector3 p, float margin)
    {
        foreach (var t in s.Plots)
            if (t.Built && t.Tag == Tags.Enemy && Ground.Distance(t.Position, p) < t.Range + margin) return true;
        return false;
    }

    private static bool NearEnemySpawner(BotSnapshot s, Vector3 p, float within) => s.EnemySpawners.Any(sp => Ground.Distance(sp.Position, p) < within);

    private static bool NearOwnBuilding(BotSnapshot s, Vector3 p, float within)
    {
        foreach (var sp in s.OwnSpawners)
            if (Ground.Distance(sp.Position, p) < within) return true;
        foreach (var t in s.Plots)
            if (t.Built && t.Tag == Tags.Player && Ground.Distance(t.Position, p) < within) return true;
        return false;
    }
}

/*
 * Turns the tutorial's current step into a job for the hero. FindTutorial fills tutor, and both
 * step methods dereference it, so they need a tutorial to have been found first. TutorialFirst
 * covers steps 1 to 3 and TutorialThen steps 4 to 6; each reads tutStep anew and hands its choice
 * to Take. A true result means a job was chosen, false that the step offers nothing to do and the
 * caller may plan otherwise.
 */
using System.Numerics;
using Orekeep.Engine.Core;
using Orekeep.Game.Buildings;
using Orekeep.Game.Match;

namespace Orekeep.Game.Autoplay;

public sealed partial class AutoplayBot
{
    /// <summary>The tutorial of the scene, when it has one: its step says what to do next.</summary>
    private tutorial? tutor;

    /// <summary>
    /// Set even when the search finds nothing, so a scene without a tutorial is searched only once.
    /// </summary>
    private bool tutorLooked;

    private void FindTutorial()
    {
        if (tutorLooked) return;
        tutorLooked = true;
        tutor = Scene!.FindFirst<tutorial>();
    }

    /// <summary>The tutorial's first steps, ahead of any other plan: move, fight its squad, mine its rocks.</summary>
    private bool TutorialFirst(Vector3 pos)
    {
        var t = tutor!;
        switch (t.tutStep)
        {
            // The goal is measured from startPos, not from the hero, so it does not recede as he
            // walks.
            case 1:
                // Any motion counts; a few steps toward the middle of the map will do.
                Take(JobKind.Walk, null, t.startPos + new Vector3(0, 0, Tuning.TutorialFirstWalk), Tuning.SpotWithin, false);
                return true;
            case 2:
                // Entities without the character component drop out here along with the dead ones.
                var squad = Nearest(t.enemies.Where(e => Entity.Exists(e) && e.GetComponent<Characters.SimpleSampleCharacterControl>() is { alive: true }), pos);
                if (squad != null) Take(JobKind.Fight, squad, squad.Transform.Position, 0, true);
                else Take(JobKind.Walk, null, hero!.Transform.Position, Tuning.HomeWithin, false);
                return true;
            case 3:
                // With no rock left the answer is false, unlike step 2, which holds the hero where
                // he stands.
                var rock = Nearest(t.ores.Where(Entity.Exists), pos);
                if (rock == null) return false;
                Take(JobKind.Mine, rock, rock.Transform.Position, 0, true);
                return true;
            default:
                return false;
        }
    }

    /// <summary>The later steps, after fighting whoever comes close: buy at the spawner, build the plot, raze the enemy spawner.</summary>
    private bool TutorialThen(Vector3 pos)
    {
        var t = tutor!;
        var h = hero!;
        switch (t.tutStep)
        {
            case 4:
                if (t.spawners.Length == 0 || !Entity.Exists(t.spawners[0]) || t.spawners[0].GetComponent<SpawnerLogic>() is not { } own) return false;
                if (h.gold >= Price(own))
                {
                    Take(JobKind.Buy, own.Entity, StandPoint(own), Tuning.StandWithin, false);
                    return true;
                }
                // Short of gold: stand by the spawner (it must be seen) unless a rock can pay for it.
                return MineFor(stone: false, pos) || Stand(StandPoint(own) + new Vector3(0, 0, Tuning.TutorialWaitBeyond));
            case 5:
            case 6:
                if (t.towers.Length > 0 && t.towers[0].GetComponent<TowerLogic>() is { builded: false } plot && plot.Entity.Tag is Entity.Untagged or "Player")
                {
                    // A plot already tagged "Player" needs only the top-up amount in hand; an
                    // untagged one needs its full stoneNeeded.
                    var need = plot.Entity.Tag == "Player" ? Tuning.TutorialTopUp : plot.stoneNeeded;
                    if (h.stone >= need)
                    {
                        Take(JobKind.Pay, plot.Entity, PadPoint(plot), Tuning.StandWithin, false);
                        return true;
                    }
                    // Only step 5 ends here; in step 6 a hero short of stone goes on to the enemy
                    // spawner below.
                    if (t.tutStep == 5) return MineFor(stone: true, pos);
                }
                if (t.tutStep == 6 && t.spawners.Length > 1 && Entity.Exists(t.spawners[1]) && t.spawners[1].GetComponent<SpawnerLogic>() is { } enemy)
                {
                    // A guard found for the spawner's stand point is stormed before the spawner
                    // itself is raided.
                    if (GuardOf(StandPoint(enemy)) is { } guard) Take(JobKind.Storm, guard.Entity, guard.Transform.Position, 0, true);
                    else Take(JobKind.Raid, enemy.Entity, StandPoint(enemy), Tuning.RaidWithin, false);
                    return true;
                }
                return false;
            default:
                return false;
        }
    }

    private bool MineFor(bool stone, Vector3 pos)
    {
        Entity? best = null;
        var bestScore = float.MaxValue;
        foreach (var (rock, kind) in rocks)
        {
            if (Avoided(rock)) continue;
            // The lowest score wins. With a factor of 3, a rock of the other kind at distance 4
            // scores 12 and loses to a wanted one at 10; at distance 3 it scores 9 and wins.
            var score = FlatDistance(rock.Transform.Position, pos) * (kind == stone ? 1f : Tuning.TutorialOtherRockFactor);
            if (score < bestScore)
            {
                bestScore = score;
                best = rock;
            }
        }
        if (best == null) return false;
        Take(JobKind.Mine, best, best.Transform.Position, 0, true);
        return true;
    }

    /// <summary>
    /// The result is always true, so it can close the fallback chain of step 4.
    /// </summary>
    private bool Stand(Vector3 point)
    {
        Take(JobKind.Walk, null, point, Tuning.TutorialWaitWithin, false);
        return true;
    }

    /// <summary>
    /// Gives null for an empty sequence; on equal distances the earlier entity stays.
    /// </summary>
    private static Entity? Nearest(IEnumerable<Entity> entities, Vector3 pos)
    {
        Entity? best = null;
        var bestDistance = float.MaxValue;
        foreach (var e in entities)
        {
            var d = FlatDistance(e.Transform.Position, pos);
            if (d < bestDistance)
            {
                bestDistance = d;
                best = e;
            }
        }
        return best;
    }
}

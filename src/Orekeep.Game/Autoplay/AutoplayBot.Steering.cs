using System.Numerics;
using Orekeep.Engine.Core;
using Orekeep.Engine.Navigation;

namespace Orekeep.Game.Autoplay;

public sealed partial class AutoplayBot
{
    /// <summary>What the hero is busy with; each job has a place to reach and, for most, an entity it is about.</summary>
    private enum Job
    {
        None,
        Walk,
        Mine,
        Pay,
        Buy,
        Repair,
        Fight,
        Storm,
        Raid,
        Retreat,
    }

    private Job job;
    private Entity? target;
    private Vector3 goal;
    private float arrive;
    private bool push;
    private float jobAge;
    private float onSite;
    private double now;
    private float thinkTimer;

    private readonly List<Vector3> path = new();
    private int corner;
    private Vector3 plannedFor;
    private float replanTimer;

    private Vector3 progressAt;
    private float stillTime;
    private float nudgeTime;
    private int nudgeSide = 1;
    private int stuckCount;

    /// <summary>Targets the hero gave up on, with the bot's time until which they are left alone.</summary>
    private readonly Dictionary<Entity, double> avoid = new();

    private Vector3? manualGoal;

    /// <summary>Walks the hero to <paramref name="point"/> and keeps it there, ignoring the match (tests, demos).</summary>
    public void GoTo(Vector3 point)
    {
        manualGoal = point;
        thinkTimer = 0;
    }

    /// <summary>Takes up a job; the same job on the same target carries on.</summary>
    private void Take(Job j, Entity? t, Vector3 point, float arriveWithin, bool pushInto)
    {
        var same = j == job && t == target && (t != null || Vector3.DistanceSquared(point, goal) < Tuning.SameSpotSquared);
        goal = point;
        arrive = arriveWithin;
        push = pushInto;
        if (same) return;
        job = j;
        target = t;
        jobAge = 0;
        onSite = 0;
        stuckCount = 0;
        stillTime = 0;
        nudgeTime = 0;
        path.Clear();
        replanTimer = 0;
        progressAt = hero!.Transform.Position;
        Say($"{Activity} {t?.Name ?? Format(point)} at {Format(t?.Transform.Position ?? point)} (hp {hero.hp:0}, stone {hero.stone}, gold {hero.gold}, army {ownSoldiers})");
    }

    private void Drop()
    {
        job = Job.None;
        target = null;
        path.Clear();
    }

    private void Avoid(Entity? e, double seconds)
    {
        if (e != null) avoid[e] = now + seconds;
    }

    private bool Avoided(Entity e) => avoid.TryGetValue(e, out var until) && until > now;

    /// <summary>Steers toward the current job's place along the navigation grid's path, every frame.</summary>
    private void Move(float dt)
    {
        if (job == Job.None)
        {
            Release();
            return;
        }
        jobAge += dt;
        var pos = hero!.Transform.Position;
        if (target != null && Entity.Exists(target) && job is Job.Fight or Job.Mine or Job.Storm or Job.Repair) goal = target.Transform.Position;
        var dist = Flat(goal - pos).Length();

        if (!push && dist <= arrive)
        {
            Release();
            onSite += dt;
            stillTime = 0;
            progressAt = pos;
            return;
        }
        var atWork = push && dist < Tuning.ContactRange;
        if (atWork || (!push && dist <= arrive + Tuning.OnSiteSlack)) onSite += dt;

        replanTimer -= dt;
        if (path.Count == 0 || replanTimer <= 0 || Vector3.DistanceSquared(goal, plannedFor) > Tuning.GoalShiftSquared) Replan(pos);
        var aim = goal;
        if (!atWork)
        {
            while (corner < path.Count && Flat(path[corner] - pos).Length() < Tuning.CornerWithin) corner++;
            if (corner < path.Count) aim = path[corner];
        }
        var dir = Flat(aim - pos);

        // Not getting anywhere: step aside for a moment, and after a few tries give the target up.
        if (Flat(pos - progressAt).Length() > Tuning.ProgressStep)
        {
            progressAt = pos;
            stillTime = 0;
        }
        else if (!atWork)
        {
            stillTime += dt;
        }
        if (stillTime > Tuning.StuckSeconds)
        {
            stillTime = 0;
            nudgeTime = Tuning.StepAsideSeconds;
            nudgeSide = -nudgeSide;
            if (++stuckCount >= Tuning.StuckTries)
            {
                Say($"stuck on {target?.Name ?? Format(goal)}");
                Avoid(target, Tuning.StuckAvoid);
                Drop();
                thinkTimer = 0;
                Release();
                return;
            }
        }
        if (nudgeTime > 0)
        {
            nudgeTime -= dt;
            dir = new Vector3(-dir.Z, 0, dir.X) * nudgeSide - dir * Tuning.StepAsideBack;
        }
        var deflection = push ? 1f : Math.Clamp(dist / Tuning.SlowWithin, Tuning.LeastDeflection, 1f);
        Press(dir, deflection);
    }

    private void Replan(Vector3 pos)
    {
        plannedFor = goal;
        replanTimer = Tuning.ReplanSeconds;
        corner = 0;
        // An unreachable goal still gives the path to the nearest reachable point; without a grid the hero walks straight.
        if (NavGrid.Of(Scene) is { } grid) grid.CalculatePath(pos, goal, path);
        else path.Clear();
    }

    private static Vector3 Flat(Vector3 v) => new(v.X, 0, v.Z);

    private static float FlatDistance(Vector3 a, Vector3 b) => Flat(a - b).Length();

    private static string Format(Vector3 p) => FormattableString.Invariant($"({p.X:0.0}, {p.Z:0.0})");
}

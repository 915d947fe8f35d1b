using System.Numerics;
using Orekeep.Engine.Core;
using Orekeep.Engine.Navigation;

namespace Orekeep.Game.Autoplay;

/// <summary>
/// Carries out the job in hand every frame: a path on the navigation grid to the job's place, planned again as
/// time passes or the goal moves, straight ahead once at work on a target, a step aside when the hero stops
/// moving and, after a few of those, word that the target is out of reach.
/// </summary>
internal sealed class BotSteering(BotTuning tuning, Func<NavGrid?> grid)
{
    /// <summary>What a frame of steering asks of the joystick.</summary>
    public enum Move
    {
        /// <summary>Let go: no job, or arrived.</summary>
        Release,

        /// <summary>Hold it toward <see cref="Direction"/> at <see cref="Deflection"/>.</summary>
        Press,

        /// <summary>Let go and drop the job: the hero got stuck on it (<see cref="BotTuning.StuckTries"/> steps aside).</summary>
        Stuck,
    }

    private JobKind kind;
    private Entity? target;
    private Vector3 goal;
    private float arrive;
    private bool push;

    private readonly List<Vector3> path = new();
    private int corner;
    private Vector3 plannedFor;
    private float replanTimer;

    private Vector3 progressAt;
    private float stillTime;
    private float nudgeTime;
    private int nudgeSide = 1;
    private int stuckCount;

    /// <summary>The job in hand; its goal follows a target the hero pushes into.</summary>
    public BotJob Job => new(kind, target, goal, arrive, push);

    /// <summary>Seconds since the job was taken up.</summary>
    public float Age { get; private set; }

    /// <summary>Seconds spent at the job's place (at work on the target, or on the spot).</summary>
    public float OnSite { get; private set; }

    /// <summary>The way to hold the joystick after the last <see cref="Step"/> that pressed it.</summary>
    public Vector3 Direction { get; private set; }

    /// <summary>The deflection from 0 to 1 that goes with <see cref="Direction"/>.</summary>
    public float Deflection { get; private set; }

    /// <summary>
    /// Takes up <paramref name="job"/> with the hero at <paramref name="hero"/>; the job in hand (the same kind on the
    /// same target, or a walk to about the same spot) carries on.
    /// </summary>
    public void Take(BotJob job, Vector3 hero)
    {
        var same = job.Kind == kind && job.Target == target && (job.Target != null || Vector3.DistanceSquared(job.Goal, goal) < tuning.SameSpotSquared);
        goal = job.Goal;
        arrive = job.Arrive;
        push = job.Push;
        if (same) return;
        kind = job.Kind;
        target = job.Target;
        Age = 0;
        OnSite = 0;
        stuckCount = 0;
        stillTime = 0;
        nudgeTime = 0;
        path.Clear();
        replanTimer = 0;
        progressAt = hero;
    }

    /// <summary>Lets the job go (the hero died, or got stuck).</summary>
    public void Drop()
    {
        kind = JobKind.None;
        target = null;
        path.Clear();
    }

    /// <summary>Steers toward the job's place for a frame of <paramref name="dt"/> seconds, the hero standing at <paramref name="pos"/>.</summary>
    public Move Step(float dt, Vector3 pos)
    {
        if (kind == JobKind.None) return Move.Release;
        Age += dt;
        if (target != null && Entity.Exists(target) && kind is JobKind.Fight or JobKind.Mine or JobKind.Storm or JobKind.Repair) goal = target.Transform.Position;
        var dist = Ground.Flat(goal - pos).Length();

        if (!push && dist <= arrive)
        {
            OnSite += dt;
            stillTime = 0;
            progressAt = pos;
            return Move.Release;
        }
        var atWork = push && dist < tuning.ContactRange;
        if (atWork || (!push && dist <= arrive + tuning.OnSiteSlack)) OnSite += dt;

        replanTimer -= dt;
        if (path.Count == 0 || replanTimer <= 0 || Vector3.DistanceSquared(goal, plannedFor) > tuning.GoalShiftSquared) Replan(pos);
        var aim = goal;
        if (!atWork)
        {
            while (corner < path.Count && Ground.Flat(path[corner] - pos).Length() < tuning.CornerWithin) corner++;
            if (corner < path.Count) aim = path[corner];
        }
        var dir = Ground.Flat(aim - pos);

        // Not getting anywhere: step aside for a moment, and after a few tries give the target up.
        if (Ground.Flat(pos - progressAt).Length() > tuning.ProgressStep)
        {
            progressAt = pos;
            stillTime = 0;
        }
        else if (!atWork)
        {
            stillTime += dt;
        }
        if (stillTime > tuning.StuckSeconds)
        {
            stillTime = 0;
            nudgeTime = tuning.StepAsideSeconds;
            nudgeSide = -nudgeSide;
            if (++stuckCount >= tuning.StuckTries) return Move.Stuck;
        }
        if (nudgeTime > 0)
        {
            nudgeTime -= dt;
            dir = new Vector3(-dir.Z, 0, dir.X) * nudgeSide - dir * tuning.StepAsideBack;
        }
        Direction = dir;
        Deflection = push ? 1f : Math.Clamp(dist / tuning.SlowWithin, tuning.LeastDeflection, 1f);
        return Move.Press;
    }

    private void Replan(Vector3 pos)
    {
        plannedFor = goal;
        replanTimer = tuning.ReplanSeconds;
        corner = 0;
        // An unreachable goal still gives the path to the nearest reachable point; without a grid the hero walks straight.
        if (grid() is { } g) g.CalculatePath(pos, goal, path);
        else path.Clear();
    }
}

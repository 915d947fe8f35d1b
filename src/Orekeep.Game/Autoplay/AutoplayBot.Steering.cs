using System.Numerics;
using Orekeep.Engine.Core;
using Orekeep.Engine.Navigation;

namespace Orekeep.Game.Autoplay;

public sealed partial class AutoplayBot
{
    private BotSteering? steering;
    private double now;
    private float thinkTimer;

    private JobKind job => steering!.Job.Kind;

    private Entity? target => steering!.Job.Target;

    private float jobAge => steering!.Age;

    private float onSite => steering!.OnSite;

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
    private void Take(JobKind j, Entity? t, Vector3 point, float arriveWithin, bool pushInto)
    {
        if (!steering!.Take(new BotJob(j, t, point, arriveWithin, pushInto), hero!.Transform.Position)) return;
        Say($"{Activity} {t?.Name ?? Format(point)} at {Format(t?.Transform.Position ?? point)} (hp {hero.hp:0}, stone {hero.stone}, gold {hero.gold}, army {ownSoldiers})");
    }

    private void Drop() => steering!.Drop();

    private void Avoid(Entity? e, double seconds)
    {
        if (e != null) avoid[e] = now + seconds;
    }

    private bool Avoided(Entity e) => avoid.TryGetValue(e, out var until) && until > now;

    private void Move(float dt)
    {
        switch (steering!.Step(dt, hero!.Transform.Position))
        {
            case BotSteering.Move.Press:
                Press(steering.Direction, steering.Deflection);
                break;
            case BotSteering.Move.Stuck:
                var j = steering.Job;
                Say($"stuck on {j.Target?.Name ?? Format(j.Goal)}");
                Avoid(j.Target, Tuning.StuckAvoid);
                Drop();
                thinkTimer = 0;
                Release();
                break;
            default:
                Release();
                break;
        }
    }

    private static float FlatDistance(Vector3 a, Vector3 b) => Ground.Distance(a, b);

    private static string Format(Vector3 p) => Ground.Format(p);
}

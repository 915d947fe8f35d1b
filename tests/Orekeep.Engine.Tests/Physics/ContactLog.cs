using Orekeep.Engine.Core;
using Orekeep.Engine.Physics;

namespace Orekeep.Engine.Tests.Physics;

/// <summary>Records every contact message its entity hears, with the other side's collider.</summary>
internal sealed class ContactLog : Component
{
    public readonly List<(string Hook, Collider Other)> Events = new();
    /// <summary>Clock.DeltaTime at each message, or -1 when it came outside a physics step.</summary>
    public readonly List<float> StepTimes = new();

    /// <summary>This side's collider and the other's, as the last CollisionStay gave them.</summary>
    public (Collider Own, Collider Other)? LastCollision;

    public int Count(string hook) => Events.Count(e => e.Hook == hook);

    public int Count(string hook, Collider other) => Events.Count(e => e.Hook == hook && e.Other == other);

    protected internal override void TriggerStay(Collider other) => Record("TriggerStay", other);

    protected internal override void TriggerExit(Collider other) => Record("TriggerExit", other);

    protected internal override void CollisionStay(Collision collision)
    {
        LastCollision = (collision.Collider, collision.Other);
        Record("CollisionStay", collision.Other);
    }

    protected internal override void CollisionExit(Collision collision) => Record("CollisionExit", collision.Other);

    private void Record(string hook, Collider other)
    {
        Events.Add((hook, other));
        StepTimes.Add(Clock.InPhysicsStep ? Clock.DeltaTime : -1);
    }
}

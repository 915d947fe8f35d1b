using System.Numerics;
using Orekeep.Engine.Core;
using Orekeep.Engine.Hosting;
using Orekeep.Engine.Physics;

namespace Orekeep.Engine.Tests.Physics;

public enum BodyKind
{
    None,
    Kinematic,
    /// <summary>Dynamic without gravity: stays where it is put unless pushed.</summary>
    Floating,
    Dynamic,
}

/// <summary>A running empty scene with helpers to place colliders and step physics one step per frame.</summary>
internal sealed class PhysicsTestWorld : IDisposable
{
    public PhysicsTestWorld()
    {
        Log.AddSink(Lines);
        Host = new GameHost(new HostOptions { Scenes = new[] { new SceneDefinition("physics", _ => { }) } });
        Scene = Host.Start(0);
    }

    public GameHost Host { get; }

    public Scene Scene { get; }

    public MemoryLogSink Lines { get; } = new();

    /// <summary>Runs frames of exactly one physics step each.</summary>
    public void Steps(int n)
    {
        for (var i = 0; i < n; i++) Host.Step(Clock.FixedDeltaTime);
    }

    public T Add<T>(Vector3 position, BodyKind body = BodyKind.None, bool trigger = false, string? name = null, Entity? parent = null)
        where T : Collider, new()
    {
        var e = Scene.Create(name ?? typeof(T).Name, parent);
        e.Transform.Position = position;
        AddBody(e, body);
        var c = e.AddComponent<T>();
        c.IsTrigger = trigger;
        return c;
    }

    public static RigidBody? AddBody(Entity e, BodyKind body)
    {
        if (body == BodyKind.None) return null;
        var rb = e.AddComponent<RigidBody>();
        rb.IsKinematic = body == BodyKind.Kinematic;
        rb.UseGravity = body == BodyKind.Dynamic;
        return rb;
    }

    public void Dispose()
    {
        Host.Dispose();
        Log.RemoveSink(Lines);
    }
}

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

/*
 * Gives physics tests a real GameHost to run in: the constructor starts it on a scene whose setup
 * does nothing, Add fills the scene, and Steps advances it. The log sink goes in before the host
 * is created and comes out after the host is disposed, so Lines also catches what starting and
 * stopping log. The log is static, so a world that is not disposed leaves its sink registered.
 */
using System.Numerics;
using Orekeep.Engine.Core;
using Orekeep.Engine.Hosting;
using Orekeep.Engine.Physics;

namespace Orekeep.Engine.Tests.Physics;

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
        // The body goes on first, so the collider joins an entity that already has one.
        AddBody(e, body);
        var c = e.AddComponent<T>();
        c.IsTrigger = trigger;
        return c;
    }

    public static RigidBody? AddBody(Entity e, BodyKind body)
    {
        // None means a collider with no body at all, so callers get null.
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

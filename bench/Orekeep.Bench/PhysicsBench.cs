using System.Numerics;
using BenchmarkDotNet.Attributes;
using Orekeep.Engine.Core;
using Orekeep.Engine.Hosting;
using Orekeep.Engine.Physics;

namespace Orekeep.Bench;

/// <summary>
/// One frame holding one physics step, on a 40 × 40 floor with 500 dynamic figure bodies (upright capsules) and 200
/// trigger zones, every one of them listening for contacts. Standing: the figures stay where they are. Walking:
/// each figure is moved by its transform before the step and its velocity cleared, the way the game moves figures,
/// so contacts begin and end all the time.
/// </summary>
[MemoryDiagnoser]
[ShortRunJob]
public class PhysicsBench
{
    private const int Bodies = 500;
    private const int Zones = 200;
    private const float Half = 20f;

    private GameHost host = null!;
    private readonly List<RigidBody> figures = new();
    private Vector3[] headings = Array.Empty<Vector3>();

    [Params(false, true)]
    public bool Walking { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        host = new GameHost(new HostOptions { Scenes = new[] { new SceneDefinition("bench", Build) }, Seed = 7 });
        host.Start(0);
        headings = new Vector3[figures.Count];
        var rng = host.Scene.Rng;
        for (var i = 0; i < headings.Length; i++)
        {
            var angle = rng.Range(0f, MathF.Tau);
            headings[i] = new Vector3(MathF.Cos(angle), 0, MathF.Sin(angle)) * 2f;
        }
        // Let the figures land and every contact begin, then keep the grown buffers.
        for (var i = 0; i < 50; i++) Frame();
    }

    [GlobalCleanup]
    public void Cleanup() => host.Dispose();

    private void Build(Scene scene)
    {
        var rng = scene.Rng;
        for (var i = 0; i < Zones; i++)
        {
            var zone = scene.Create("zone");
            zone.Transform.Position = new Vector3(rng.Range(-Half, Half), 0.5f, rng.Range(-Half, Half));
            var box = zone.AddComponent<BoxCollider>();
            box.IsTrigger = true;
            box.Size = new Vector3(2, 1, 2);
            zone.AddComponent<ContactCounter>();
        }
        for (var i = 0; i < Bodies; i++)
        {
            var figure = scene.Create("figure");
            figure.Transform.Position = new Vector3(rng.Range(-Half, Half), 0, rng.Range(-Half, Half));
            var capsule = figure.AddComponent<CapsuleCollider>();
            capsule.Center = new Vector3(0, 0.9f, 0);
            capsule.Radius = 0.4f;
            capsule.Height = 1.8f;
            figures.Add(figure.AddComponent<RigidBody>());
            figure.AddComponent<ContactCounter>();
        }
    }

    [Benchmark]
    public void Step() => Frame();

    private void Frame()
    {
        if (Walking)
        {
            const float dt = Clock.FixedDeltaTime;
            for (var i = 0; i < figures.Count; i++)
            {
                var t = figures[i].Transform;
                var p = t.Position + headings[i] * dt;
                if (MathF.Abs(p.X) > Half) headings[i].X = -headings[i].X;
                if (MathF.Abs(p.Z) > Half) headings[i].Z = -headings[i].Z;
                t.Position = p;
                figures[i].Velocity = Vector3.Zero;
            }
        }
        host.Step(Clock.FixedDeltaTime);
    }

    private sealed class ContactCounter : Component
    {
        public int Count;

        protected override void TriggerStay(Collider other) => Count++;

        protected override void TriggerExit(Collider other) => Count++;

        protected override void CollisionStay(Collision collision) => Count++;

        protected override void CollisionExit(Collision collision) => Count++;
    }
}

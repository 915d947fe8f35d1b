using System.Numerics;
using BenchmarkDotNet.Attributes;
using Orekeep.Engine.Core;
using Orekeep.Engine.Hosting;
using Orekeep.Engine.Rendering;

namespace Orekeep.Bench;

/// <summary>
/// The engine core's hot paths: copying a soldier-like template (the cost of every spawn) and one headless frame of
/// a busy scene (the fixed cost the game's rules run on top of).
/// </summary>
[MemoryDiagnoser]
public class CoreBench
{
    /// <summary>A figure's wiring: references into its own tree, as the game's character component holds them.</summary>
    public sealed class Wiring : Component
    {
        public Entity? Body;
        public Transform? Hand;
        public Entity? Weapon;
        public MeshRenderer? WeaponRenderer;
        public List<Entity> Parts = new();
        public Entity[] Feet = Array.Empty<Entity>();
        public float Health = 100;
        public int Kind = 2;
    }

    /// <summary>A second component with a few references and values, like a health widget anchor.</summary>
    public sealed class Anchor : Component
    {
        public Transform? Target;
        public Vector3 Offset = new(0, 2, 0);
    }

    /// <summary>A component updated every frame, turning and moving its entity a little.</summary>
    public sealed class Walker : Component
    {
        public float Speed = 1.5f;

        protected override void Update()
        {
            var t = Transform;
            t.LocalPosition += t.Forward * (Speed * Clock.DeltaTime);
            t.Rotate(MathUtil.Up, 10 * Clock.DeltaTime);
        }
    }

    private GameHost host = null!;
    private Entity soldier = null!;

    private static Entity Soldier()
    {
        var material = new Material("side", new Color(0.3f, 0.4f, 0.9f));
        var root = new Entity("soldier") { Tag = "Player", Layer = 8 };
        var body = root.AddChild(new Entity("body"));
        var head = body.AddChild(new Entity("head"));
        var armL = body.AddChild(new Entity("armL"));
        var armR = body.AddChild(new Entity("armR"));
        var hand = armR.AddChild(new Entity("hand"));
        var weapon = hand.AddChild(new Entity("weapon"));
        var footL = root.AddChild(new Entity("footL"));
        var footR = root.AddChild(new Entity("footR"));
        var hpAnchor = root.AddChild(new Entity("hpBarTarg"));
        foreach (var part in new[] { body, head, armL, armR, weapon, footL, footR })
        {
            var r = part.AddComponent<MeshRenderer>();
            r.SharedMaterials = new[] { material };
            r.Size = new Vector3(0.3f, 0.5f, 0.3f);
        }
        var w = root.AddComponent<Wiring>();
        w.Body = body;
        w.Hand = hand.Transform;
        w.Weapon = weapon;
        w.WeaponRenderer = weapon.GetComponent<MeshRenderer>();
        w.Parts.AddRange(new[] { body, head, armL, armR });
        w.Feet = new[] { footL, footR };
        hpAnchor.AddComponent<Anchor>().Target = root.Transform;
        root.AddComponent<Walker>();
        return root;
    }

    [GlobalSetup(Target = nameof(Instantiate1000Soldiers))]
    public void SetupInstantiate()
    {
        host = new GameHost(new HostOptions { Scenes = new[] { new SceneDefinition("empty", _ => { }) } });
        soldier = Soldier();
    }

    /// <summary>
    /// 1,000 copies of a figure of 11 entities (10 children), 7 renderers and 3 wired components, into a fresh scene.
    /// The restart (unloading the previous 1,000, about 0.5 ms) is included: an iteration set-up instead would
    /// leave one invocation per iteration, too few for the JIT to settle (it measured four times slower).
    /// </summary>
    [Benchmark]
    public Entity Instantiate1000Soldiers()
    {
        var scene = host.Start(0);
        Entity last = null!;
        for (var i = 0; i < 1000; i++)
            last = scene.Instantiate(soldier, new Vector3(i % 40, 0, i / 40), Quaternion.Identity);
        return last;
    }

    [GlobalSetup(Target = nameof(Frame500Entities200Updating))]
    public void SetupFrame()
    {
        host = new GameHost(new HostOptions
        {
            Scenes = new[]
            {
                new SceneDefinition("busy", scene =>
                {
                    for (var i = 0; i < 500; i++)
                    {
                        var e = scene.Create($"e{i}");
                        e.Transform.Position = new Vector3(i % 25, 0, i / 25);
                        e.AddComponent<MeshRenderer>();
                        if (i % 5 < 2) e.AddComponent<Walker>();
                    }
                }),
            },
        });
        host.Start(0);
        host.StepFrames(2);
    }

    /// <summary>One headless frame of 500 entities, 200 of which are updated.</summary>
    [Benchmark]
    public void Frame500Entities200Updating() => host.Step(GameHost.HeadlessFrame);

    [GlobalCleanup]
    public void Cleanup() => host.Dispose();
}

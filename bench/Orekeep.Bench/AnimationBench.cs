/*
 * Times a headless frame of a scene that Setup builds once per parameter case. Setup assembles one
 * template figure, and the scene callback copies it and records the copies in movers while the
 * host starts the scene. Frame then shifts those copies and steps the host, so it relies on Setup
 * having run. Cleanup disposes the host and restores the static posing switch.
 */
using System.Numerics;
using BenchmarkDotNet.Attributes;
using Orekeep.Engine.Animation;
using Orekeep.Engine.Core;
using Orekeep.Engine.Hosting;
using Orekeep.Engine.Rendering;

namespace Orekeep.Bench;

/// <summary>
/// One frame of a crowd: figures walking with a five-bone swing clip and an upper layer at half weight, moving
/// trails and looping particle streams. Reports time and bytes allocated per frame.
/// </summary>
[MemoryDiagnoser]
[ShortRunJob]
public class AnimationBench
{
    [Params(200)]
    public int Figures;

    [Params(true, false)]
    public bool Posing;

    private GameHost host = null!;
    private readonly List<Entity> movers = new();

    [GlobalSetup]
    public void Setup()
    {
        Animator.PosingEnabled = Posing;
        // Left arm and right leg keep the default phase while the other two limbs take 0.5, so
        // diagonal limbs swing together.
        var walk = Pose.Clip("walk",
            Pose.SwingX("ArmL", 35, scaleBy: "MoveSpeed"), Pose.SwingX("ArmR", 35, phase: 0.5f, scaleBy: "MoveSpeed"),
            Pose.SwingX("LegL", 30, phase: 0.5f), Pose.SwingX("LegR", 30), Pose.Bob("Body", new Vector3(0, 0.05f, 0), cycles: 2));
        var c = new AnimatorController("walker");
        c.Base.Add(new AnimationState("Movement", 0.8f, loop: true, clip: walk) { SpeedParameter = "MoveSpeed" });
        c.AddLayer("Upper", 0.5f).Add("Carry", 1f, loop: true, clip: Pose.Clip("carry", Pose.Hold("ArmL", new Vector3(-60, 0, 0)), Pose.Hold("ArmR", new Vector3(-60, 0, 0))));
        var template = new Entity("Walker");
        var body = template.AddChild(new Entity("Body"));
        // The clips refer to bones by name, so these names and "Body" must match the strings used
        // above.
        foreach (var bone in new[] { "ArmL", "ArmR", "LegL", "LegR" }) body.AddChild(new Entity(bone));
        template.AddComponent<Animator>().Controller = c;
        var trail = template.AddChild(new Entity("Trail")).AddComponent<TrailRenderer>();
        trail.Time = 0.3f;

        host = new GameHost(new HostOptions
        {
            Scenes = new[]
            {
                new SceneDefinition("bench", scene =>
                {
                    for (var i = 0; i < Figures; i++)
                    {
                        // Rows of 20 by integer division: figure 45 stands at x 5, z 2.
                        var e = scene.Instantiate(template, new Vector3(i % 20, 0, i / 20), Quaternion.Identity);
                        e.GetComponent<Animator>()!.SetFloat("MoveSpeed", 1f);
                        e.GetComponent<Animator>()!.Play("Carry", 1);
                        movers.Add(e);
                    }
                    // One stream for every ten figures, so 200 figures give 20 and fewer than ten
                    // give none.
                    for (var i = 0; i < Figures / 10; i++)
                    {
                        var ps = scene.Create("Sparks").AddComponent<ParticleSystem>();
                        ps.Looping = true;
                        ps.Rate = 60;
                        ps.PlayOnStart = true;
                    }
                }),
            },
        });
        host.Start(0);
        host.StepFrames(120);
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        host.Dispose();
        // The switch is static and outlives this host, so it is set back for whatever runs next in
        // the process.
        Animator.PosingEnabled = true;
    }

    [Benchmark]
    public void Frame()
    {
        var step = new Vector3(0.01f, 0, 0);
        // Positions are never reset, so the crowd drifts 0.01 along x every frame and the trails
        // keep moving.
        foreach (var e in movers) e.Transform.Position += step;
        host.Step(GameHost.HeadlessFrame);
    }
}

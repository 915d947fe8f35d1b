using System.Numerics;
using Orekeep.Engine.Animation;
using Orekeep.Engine.Core;
using Orekeep.Engine.Hosting;

namespace Orekeep.Engine.Tests.Animation;

/// <summary>A one-scene host with an in-memory log, stepped by the tests.</summary>
internal sealed class AnimationWorld : IDisposable
{
    public AnimationWorld(Action<Scene>? build = null)
    {
        global::Orekeep.Engine.Core.Log.AddSink(Log);
        Host = new GameHost(new HostOptions { Scenes = new[] { new SceneDefinition("test", build ?? (_ => { })) } });
        Host.Start(0);
    }

    public GameHost Host { get; }

    public MemoryLogSink Log { get; } = new();

    public Scene Scene => Host.Scene;

    public void Dispose()
    {
        Host.Dispose();
        global::Orekeep.Engine.Core.Log.RemoveSink(Log);
    }

    /// <summary>The arm's rest rotation: turned a little so that "rest × pose" and "pose × rest" differ.</summary>
    public static readonly Quaternion ArmRest = Quaternion.CreateFromAxisAngle(MathUtil.Up, 0.5f);

    public static readonly Vector3 ArmRestPosition = new(0.3f, 1f, 0f);

    /// <summary>A figure template: root with an animator, "Body" below it and the bone "Arm" below that.</summary>
    public static Entity Figure(AnimatorController controller)
    {
        var root = new Entity("Figure");
        var body = root.AddChild(new Entity("Body"));
        var arm = body.AddChild(new Entity("Arm"));
        arm.Transform.LocalRotation = ArmRest;
        arm.Transform.LocalPosition = ArmRestPosition;
        root.AddComponent<Animator>().Controller = controller;
        return root;
    }

    public static Transform Arm(Entity figure) => figure.FindChild("Body")!.FindChild("Arm")!.Transform;

    /// <summary>The arm's turn about its own x axis from rest, in degrees.</summary>
    public static float ArmPitch(Entity figure)
    {
        var delta = Quaternion.Inverse(ArmRest) * Arm(figure).LocalRotation;
        if (delta.W < 0) delta = -delta;
        return 2f * MathF.Atan2(delta.X, delta.W) * MathUtil.Rad2Deg;
    }
}

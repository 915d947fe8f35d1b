/*
 * Wraps a headless game host around one scene for the navigation tests. The constructor runs the
 * caller's build callback as the scene definition and starts that scene; the static helpers are
 * meant for use inside the callback. Afterwards a test advances time with the step methods and
 * reads the grid or the captured log, and disposing ends the host.
 */
using System.Numerics;
using Orekeep.Engine.Core;
using Orekeep.Engine.Hosting;
using Orekeep.Engine.Navigation;

namespace Orekeep.Engine.Tests.Navigation;

/// <summary>A tiny running scene for navigation: build it, step it, read the log.</summary>
internal sealed class NavWorld : IDisposable
{
    private readonly GameHost host;

    public NavWorld(Action<Scene> build)
    {
        // The sink goes in before the host starts, so messages logged while the scene is built are
        // captured too.
        Log.AddSink(Lines);
        host = new GameHost(new HostOptions { Scenes = new[] { new SceneDefinition("nav", build) } });
        Scene = host.Start(0);
    }

    public Scene Scene { get; }

    public MemoryLogSink Lines { get; } = new();

    public NavGrid? Grid => NavGrid.Of(Scene);

    /// <summary>A 20 × 20 floor centred on the origin with the default cells.</summary>
    public static NavGrid Floor(Scene scene, float size = 20f, float agentRadius = 0.3f)
    {
        var grid = scene.Create("Floor").AddComponent<NavGrid>();
        grid.Width = size;
        grid.Depth = size;
        grid.AgentRadius = agentRadius;
        return grid;
    }

    public static NavObstacle Box(Scene scene, Vector3 position, Vector3 size, float yawDegrees = 0)
    {
        var e = scene.Create("Box");
        e.Transform.Position = position;
        e.Transform.EulerAngles = new Vector3(0, yawDegrees, 0);
        var o = e.AddComponent<NavObstacle>();
        o.Size = size;
        return o;
    }

    public static NavAgent Agent(Scene scene, Vector3 position, string name = "Walker")
    {
        var e = scene.Create(name);
        e.Transform.Position = position;
        return e.AddComponent<NavAgent>();
    }

    public void Step(int frames = 1) => host.StepFrames(frames);

    /// <summary>Steps frames until <paramref name="done"/> holds; false when <paramref name="seconds"/> pass first.</summary>
    public bool StepUntil(Func<bool> done, double seconds = 20)
    {
        // The cast drops a part frame. The condition is tested before each frame and once more
        // after the last, so one that already holds costs no step and one met by the final frame
        // still counts.
        var frames = (int)(seconds / GameHost.HeadlessFrame);
        for (var i = 0; i < frames; i++)
        {
            if (done()) return true;
            host.Step(GameHost.HeadlessFrame);
        }
        return done();
    }

    /// <summary>Steps frames, calling <paramref name="each"/> after every one.</summary>
    public void StepSeconds(double seconds, Action? each = null)
    {
        var frames = (int)(seconds / GameHost.HeadlessFrame);
        for (var i = 0; i < frames; i++)
        {
            host.Step(GameHost.HeadlessFrame);
            each?.Invoke();
        }
    }

    public void Dispose()
    {
        // The host goes first so that its shutdown messages still reach the sink. The log is
        // static and would otherwise keep the sink after this world is gone.
        host.Dispose();
        Log.RemoveSink(Lines);
    }
}

using Orekeep.Engine.Core;
using Orekeep.Engine.Hosting;

namespace Orekeep.Engine.Tests;

/// <summary>A headless host over a few scenes built in code, with the log read from memory.</summary>
internal sealed class TestWorld : IDisposable
{
    public TestWorld(params SceneDefinition[] scenes)
    {
        Log.AddSink(Lines);
        Host = new GameHost(new HostOptions { Scenes = scenes });
    }

    /// <summary>A world of one scene "a", started.</summary>
    public static TestWorld Start(Action<Scene> build)
    {
        var world = new TestWorld(new SceneDefinition("a", build));
        world.Host.Start(0);
        return world;
    }

    public GameHost Host { get; }

    public MemoryLogSink Lines { get; } = new();

    public Scene Scene => Host.Scene;

    public void Step(int frames = 1) => Host.StepFrames(frames);

    public void Dispose()
    {
        Host.Dispose();
        Log.RemoveSink(Lines);
    }
}

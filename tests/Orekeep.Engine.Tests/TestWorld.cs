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

/// <summary>Hook calls in the order they happened, as "label.Hook@frame".</summary>
public sealed class Journal
{
    public List<string> Lines { get; } = new();

    public void Add(string label, string hook) => Lines.Add($"{label}.{hook}@{Clock.FrameCount}");

    /// <summary>The lines of one hook, without frame numbers ("a", "b", …).</summary>
    public List<string> Of(string hook) =>
        Lines.Where(l => l.Contains($".{hook}@", StringComparison.Ordinal)).Select(l => l[..l.IndexOf('.', StringComparison.Ordinal)]).ToList();

    public int IndexOf(string line) => Lines.IndexOf(line);
}

/// <summary>Writes every lifecycle hook to a journal; throws in the hook named by <see cref="ThrowIn"/>.</summary>
public class Probe : Component
{
    public Journal? Journal;
    public string Label = "";
    public string? ThrowIn;

    protected void Note(string hook)
    {
        Journal?.Add(Label, hook);
        if (ThrowIn == hook) throw new InvalidOperationException($"{hook} failed on purpose");
    }

    protected internal override void Created() => Note("Created");

    protected internal override void Started() => Note("Started");

    protected internal override void Destroyed() => Note("Destroyed");
}

/// <summary>A probe that is also updated every frame.</summary>
public class UpdatingProbe : Probe
{
    /// <summary>Runs inside this probe's update (instantiating, destroying, loading).</summary>
    public Action<UpdatingProbe>? OnUpdate;

    public int Updates;

    protected internal override void Update()
    {
        Updates++;
        Note("Update");
        OnUpdate?.Invoke(this);
    }
}

internal static class Build
{
    public static T Probe<T>(Scene scene, string name, Journal journal, Entity? parent = null) where T : Probe, new()
    {
        var e = scene.Create(name, parent);
        var p = e.AddComponent<T>();
        p.Label = name;
        p.Journal = journal;
        return p;
    }

    public static T Probe<T>(Entity template, Journal journal) where T : Probe, new()
    {
        var p = template.AddComponent<T>();
        p.Label = template.Name;
        p.Journal = journal;
        return p;
    }
}

using System.Numerics;
using BenchmarkDotNet.Attributes;
using Orekeep.Engine.Core;
using Orekeep.Engine.Hosting;
using Orekeep.Engine.Navigation;

namespace Orekeep.Bench;

/// <summary>
/// 200 agents on a 40 × 40 floor (0.25 cells, 160 × 160) with 16 turned boxes: planning 200 paths across the
/// floor, and one frame of 200 agents walking (each gets its destination every frame, as soldiers do).
/// </summary>
[MemoryDiagnoser]
public class NavigationBench
{
    private const int AgentCount = 200;

    private GameHost host = null!;
    private NavAgent[] agents = null!;
    private Vector3[][] goals = null!;
    private int side;

    [GlobalSetup]
    public void Setup()
    {
        var rng = new Rng(7);
        host = new GameHost(new HostOptions { Scenes = new[] { new SceneDefinition("nav", s => Build(s, rng)) } });
        var scene = host.Start(0);
        var grid = NavGrid.Of(scene)!;
        agents = scene.FindAll<NavAgent>().ToArray();
        // Two sets of goals on opposite halves, so that every re-plan crosses the floor between the boxes.
        goals = new Vector3[2][];
        for (var k = 0; k < 2; k++)
        {
            goals[k] = new Vector3[AgentCount];
            for (var i = 0; i < AgentCount; i++)
            {
                var x = k == 0 ? rng.Range(-19f, -8f) : rng.Range(8f, 19f);
                grid.NearestWalkable(new Vector3(x, 0, rng.Range(-19f, 19f)), out goals[k][i]);
            }
        }
        foreach (var a in agents)
        {
            grid.NearestWalkable(a.Transform.Position, out var p);
            a.Warp(p);
        }
        for (var i = 0; i < AgentCount; i++)
        {
            var walker = agents[i].GetComponent<Walker>()!;
            walker.Ends = new[] { goals[0][i], goals[1][i] };
        }
        host.StepFrames(2);
    }

    private static void Build(Scene scene, Rng rng)
    {
        var floor = scene.Create("Floor").AddComponent<NavGrid>();
        floor.Width = 40;
        floor.Depth = 40;
        for (var i = 0; i < 16; i++)
        {
            var box = scene.Create($"Box {i}");
            box.Transform.Position = new Vector3(rng.Range(-12f, 12f), 0.5f, rng.Range(-17f, 17f));
            box.Transform.EulerAngles = new Vector3(0, rng.Range(0f, 90f), 0);
            box.AddComponent<NavObstacle>().Size = new Vector3(rng.Range(1f, 4f), 1, rng.Range(1f, 4f));
        }
        for (var i = 0; i < AgentCount; i++)
        {
            var e = scene.Create($"Agent {i}");
            e.Transform.Position = new Vector3(rng.Range(-19f, 19f), 0, rng.Range(-19f, 19f));
            e.AddComponent<NavAgent>();
            e.AddComponent<Walker>();
        }
    }

    [GlobalCleanup]
    public void Cleanup() => host.Dispose();

    /// <summary>Every agent gets a destination in another cell across the floor and plans its path.</summary>
    [Benchmark]
    public int Plan200Paths()
    {
        side ^= 1;
        var planned = 0;
        for (var i = 0; i < AgentCount; i++)
        {
            var a = agents[i];
            a.Destination = goals[side][i];
            if (a.HasPath) planned++;
        }
        return planned;
    }

    /// <summary>One frame: the separation pass, 200 agents walking, the occasional re-plan at a turn-around.</summary>
    [Benchmark]
    public void Frame200Walking() => host.Step(GameHost.HeadlessFrame);
}

using System.Numerics;
using BenchmarkDotNet.Attributes;
using Orekeep.Engine.Core;
using Orekeep.Engine.Hosting;
using Orekeep.Game.Buildings;
using Orekeep.Game.Characters;
using Orekeep.Game.Content;
using Orekeep.Game.Content.Templates;
using Orekeep.Game.Match;
using Orekeep.Game.Projectiles;
using Shots = Orekeep.Game.Content.Templates.ProjectileTemplates;

namespace Orekeep.Bench;

/// <summary>
/// The towers' share of a busy match: one headless frame in which 40 finished towers (20 a side) each walk a
/// 600-entry target list without finding a target, while 200 arrows are in flight (trails on).
/// </summary>
[MemoryDiagnoser]
public class TowerBench
{
    private const int Towers = 40, Targets = 600, Arrows = 200;

    // 240 frames are 4 s of game time: arrows launched before an iteration are still flying at its end (they live 5 s).
    private const int FramesPerIteration = 240;

    private GameHost host = null!;
    private Shots shots = null!;
    private readonly List<Entity> aims = new();
    private readonly List<Entity> launchPoints = new();
    private readonly List<Arrow> flying = new();

    [GlobalSetup]
    public void Setup()
    {
        Log.ClearSinks();
        shots = Shots.Build();
        var towers = new List<TowerLogic>();
        host = new GameHost(new HostOptions
        {
            Layers = GameLayers.Configure,
            Scenes = new[]
            {
                new SceneDefinition("Main", scene =>
                {
                    var parts = MatchScene.BuildCommon(scene, new Vector2(200, 200));
                    parts.Manager.lol = true;
                    scene.Create(SimpleSampleCharacterControl.PlayerHeroName);
                    // Eight by five plots, 15 apart: no tower has another in range.
                    for (var i = 0; i < Towers; i++)
                    {
                        var plot = TowerTemplates.Plot(i % 2 == 0 ? TowerLogic.BuildingType.Archer : TowerLogic.BuildingType.Mage, shots, TowerTemplates.Pointer());
                        plot.Transform.Position = new Vector3(i % 8 * 15 - 52, 0, i / 8 * 15 - 30);
                        towers.Add(scene.Add(plot).GetComponent<TowerLogic>()!);
                    }
                }),
            },
        });
        var s = host.Start(0);
        host.Step(GameHost.HeadlessFrame);
        var gm = GameManager.gameManager!;
        for (var i = 0; i < towers.Count; i++)
        {
            var t = towers[i];
            t.towerType = i < Towers / 2 ? TowerLogic.TowerType.Player : TowerLogic.TowerType.Enemy;
            t.OnStart();
            t.PayOff();
            // A scan every frame, no production.
            t.shootingDelay = 0;
            t.spawnUnitTimer = float.MaxValue;
        }
        // The rest of the list stands beyond every tower's range, both sides mixed.
        for (var i = gm.targetList.Count; i < Targets; i++)
        {
            var e = s.Create($"target {i}");
            e.Tag = i % 2 == 0 ? "Player" : "Enemy";
            e.Transform.Position = new Vector3(i % 40 * 2 - 40, 0, 60 + i / 40 * 2);
            gm.targetList.Add(e);
        }
        for (var i = 0; i < Arrows; i++)
        {
            var from = s.Create($"launch {i}");
            from.Transform.Position = new Vector3(i % 20 * 4 - 40, 1, -80 + i / 20);
            launchPoints.Add(from);
            var aim = s.Create($"aim {i}");
            aim.Transform.Position = from.Transform.Position + new Vector3(0, 0, 40);
            aims.Add(aim);
        }
        host.StepFrames(2);
        if (gm.targetList.Count != Targets) throw new InvalidOperationException($"the target list holds {gm.targetList.Count} entries");
    }

    [IterationSetup]
    public void Launch()
    {
        var scene = host.Scene;
        foreach (var a in flying) scene.Destroy(a.Entity);
        flying.Clear();
        for (var i = 0; i < Arrows; i++)
        {
            var a = scene.Instantiate(shots.Arrow, launchPoints[i].Transform.Position, Quaternion.Identity).GetComponent<Arrow>()!;
            a.speed = 2.5f;
            a.Set(aims[i], launchPoints[i], 1, i % 2, 10, aims[i], null);
            flying.Add(a);
        }
        // Past the trail routine's wake-up, so every measured frame draws full trails.
        host.StepFrames(8);
        // Past the 0.12 s wind-up too: a shot would show here as a projectile more.
        var inFlight = scene.FindAll<Arrow>().Count;
        if (inFlight != Arrows) throw new InvalidOperationException($"{inFlight} projectiles in flight: a scan found a target");
    }

    /// <summary>One frame: 40 scans of 600 entries (24,000 entries looked at) and 200 arrows moved.</summary>
    [Benchmark]
    [InvocationCount(FramesPerIteration)]
    public void Frame40Towers600Targets200Arrows() => host.Step(GameHost.HeadlessFrame);

    [GlobalCleanup]
    public void Cleanup() => host.Dispose();
}

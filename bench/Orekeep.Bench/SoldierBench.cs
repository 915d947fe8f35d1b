using System.Numerics;
using BenchmarkDotNet.Attributes;
using Orekeep.Engine.Animation;
using Orekeep.Engine.Core;
using Orekeep.Engine.Hosting;
using Orekeep.Game.Characters;
using Orekeep.Game.Content;
using Orekeep.Game.Match;
using Orekeep.Game.Projectiles;
using UnitType = Orekeep.Game.Characters.SimpleSampleCharacterControl.UnitType;

namespace Orekeep.Bench;

/// <summary>
/// One headless frame of two armies fighting on an 80 × 80 floor, built from the real soldier templates: half the
/// soldiers per side, the three kinds mixed, started 12 units apart and stepped 12 s until the lines have met.
/// Soldiers are made too tough to fall, so the count stays live for every measured frame: target search over the
/// whole target list, reach tests, walking and stopped agents, swings, arrows and bolts in flight, animation.
/// </summary>
[MemoryDiagnoser]
public class SoldierBench
{
    [Params(200, 1000)]
    public int Soldiers;

    [Params(true, false)]
    public bool Posing;

    private GameHost host = null!;

    [GlobalSetup]
    public void Setup()
    {
        Animator.PosingEnabled = Posing;
        Log.ClearSinks();
        host = new GameHost(new HostOptions { Scenes = new[] { new SceneDefinition("Main", Build) }, Layers = GameLayers.Configure });
        var scene = host.Start(0);
        // No spawners here: the result test is switched off, as in the tutorial, so the armies fight on.
        GameManager.gameManager!.lol = true;
        foreach (var c in scene.FindAll<SimpleSampleCharacterControl>()) c.hp = c.fullhp = 1e9f;
        host.StepSeconds(12);
        var live = scene.FindAll<SimpleSampleCharacterControl>().Count(c => c.alive);
        if (live != Soldiers) throw new InvalidOperationException($"{live} of {Soldiers} soldiers alive after the set-up");
        Console.WriteLine($"// {Soldiers} soldiers, {scene.FindAll<SimpleSampleCharacterControl>().Count(c => c.navAgent!.IsStopped)} attacking, {scene.FindAll<Arrow>().Count} shots in flight");
    }

    private void Build(Scene scene)
    {
        MatchScene.BuildCommon(scene, new Vector2(80, 80));
        var shots = Orekeep.Game.Content.Projectiles.Build();
        var perSide = Soldiers / 2;
        const int columns = 25;
        for (var side = 0; side < 2; side++)
        {
            for (var i = 0; i < perSide; i++)
            {
                var type = (side, i % 3) switch
                {
                    (0, 0) => UnitType.PlayerSword,
                    (0, 1) => UnitType.PlayerBow,
                    (0, _) => UnitType.PlayerMage,
                    (_, 0) => UnitType.EnemySword,
                    (_, 1) => UnitType.EnemyBow,
                    _ => UnitType.EnemyMage,
                };
                var x = -36f + 72f * (i % columns) / (columns - 1);
                var z = 6f + 1.2f * (i / columns);
                var root = Figures.Soldier(type, shots);
                root.Transform.LocalPosition = new Vector3(x, 0, side == 0 ? -z : z);
                scene.Add(root);
            }
        }
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        host.Dispose();
        Animator.PosingEnabled = true;
    }

    [Benchmark]
    public void Frame() => host.Step(GameHost.HeadlessFrame);
}

using System.Numerics;
using BenchmarkDotNet.Attributes;
using Orekeep.Engine.Animation;
using Orekeep.Engine.Core;
using Orekeep.Engine.Hosting;
using Orekeep.Game.Characters;
using Orekeep.Game.Content;
using Orekeep.Game.Match;
using Orekeep.Game.Projectiles;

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
        var shots = Orekeep.Game.Content.Templates.ProjectileTemplates.Build();
        BattleRun.PlaceArmies(scene, Soldiers, shots, columns: 25);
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

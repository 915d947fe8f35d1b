using System.Numerics;
using BenchmarkDotNet.Attributes;
using Orekeep.Engine.Core;
using Orekeep.Engine.Hosting;
using Orekeep.Engine.Physics;
using Orekeep.Game.Characters;
using Orekeep.Game.Content;
using Orekeep.Game.Content.Templates;
using Orekeep.Game.Resources;

namespace Orekeep.Bench;

/// <summary>
/// One headless frame of a small match scene (canvas, HUD, camera rig, match controller, the player's hero with its
/// collecting anchor) while 300 resource pieces home in on the anchor, against the same frame without pieces; a third
/// case switches the pieces' colliders off to tell their rule's cost from the physics step's.
/// </summary>
[MemoryDiagnoser]
public class PiecesBench
{
    private const int PieceCount = 300;
    private const float Ring = 12f;

    /// <summary>Frames between putting the pieces back on their ring: 0.95^40 of 12 units still leaves them 1.5 away, short of being counted.</summary>
    private const int ResetEvery = 40;

    private GameHost host = null!;
    private Transform[] pieces = Array.Empty<Transform>();
    private Vector3[] starts = Array.Empty<Vector3>();
    private int frames;

    private void Build(int count)
    {
        host = new GameHost(new HostOptions
        {
            Layers = GameLayers.Configure,
            Scenes = new[]
            {
                new SceneDefinition("Main", scene =>
                {
                    var parts = MatchScene.BuildCommon(scene, new Vector2(30, 30));
                    // A spawner entry for each side keeps the match running.
                    foreach (var tag in new[] { "Player", "Enemy" })
                    {
                        var entry = scene.Create(tag + " spawner entry");
                        entry.Tag = tag;
                        parts.Manager.spawns.Add(entry);
                    }
                    var hero = scene.Add(Figures.PlayerHero(ProjectileTemplates.Build()));
                    var follow = hero.AddComponent<CollectingPoint>();
                    follow.v3 = new Vector3(0, 1.1f, 0);
                    follow.point = scene.Create("CollectingPoint");
                    follow.point.Transform.Position = follow.v3;
                }),
            },
        });
        var s = host.Start(0);
        var templates = new[] { RockTemplates.Piece(true, Vector3.Zero), RockTemplates.Piece(false, Vector3.Zero) };
        pieces = new Transform[count];
        starts = new Vector3[count];
        for (var i = 0; i < count; i++)
        {
            var a = i * MathF.Tau / count;
            starts[i] = new Vector3(MathF.Cos(a) * Ring, 1.1f + (i % 5) * 0.3f, MathF.Sin(a) * Ring);
            pieces[i] = s.Instantiate(templates[i % 2], starts[i], Quaternion.Identity).Transform;
        }
        // Past the half-second tumble: every piece homes in from here on.
        host.StepFrames(40);
        foreach (var o in s.FindAll<Ore>())
            if (!o.collect) throw new InvalidOperationException("a piece is not homing yet");
        if (s.Find(SimpleSampleCharacterControl.PlayerHeroName)!.GetComponent<SimpleSampleCharacterControl>() is { } c && c.stone + c.gold > 0)
            throw new InvalidOperationException("a piece was counted during set-up");
        PutBack();
    }

    private void PutBack()
    {
        for (var i = 0; i < pieces.Length; i++) pieces[i].Position = starts[i];
        frames = 0;
    }

    [GlobalSetup(Target = nameof(FrameWith300HomingPieces))]
    public void SetupPieces() => Build(PieceCount);

    [GlobalSetup(Target = nameof(FrameWith300HomingPiecesWithoutColliders))]
    public void SetupPiecesWithoutColliders()
    {
        Build(PieceCount);
        foreach (var t in pieces) t.Entity.GetComponent<SphereCollider>()!.Enabled = false;
    }

    [GlobalSetup(Target = nameof(FrameWithoutPieces))]
    public void SetupEmpty() => Build(0);

    /// <summary>The scene's frame with 300 pieces gliding to the anchor (they are put back on their ring every 40 frames).</summary>
    [Benchmark]
    public void FrameWith300HomingPieces()
    {
        if (++frames == ResetEvery) PutBack();
        host.Step(GameHost.HeadlessFrame);
    }

    /// <summary>The same with the pieces' colliders switched off: the pieces' own frame without their physics share.</summary>
    [Benchmark]
    public void FrameWith300HomingPiecesWithoutColliders()
    {
        if (++frames == ResetEvery) PutBack();
        host.Step(GameHost.HeadlessFrame);
    }

    /// <summary>The same scene's frame without pieces: what the pieces add is the difference.</summary>
    [Benchmark(Baseline = true)]
    public void FrameWithoutPieces()
    {
        if (++frames == ResetEvery) PutBack();
        host.Step(GameHost.HeadlessFrame);
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        var s = host.Scene;
        if (s.FindAll<Ore>().Count != pieces.Length) throw new InvalidOperationException("pieces were counted while measuring");
        host.Dispose();
    }
}

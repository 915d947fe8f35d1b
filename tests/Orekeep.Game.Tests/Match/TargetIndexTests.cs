using System.Numerics;
using Orekeep.Engine.Core;
using Orekeep.Game.Autoplay;
using Orekeep.Game.Match;
using BuildingType = Orekeep.Game.Buildings.TowerLogic.BuildingType;
using TowerType = Orekeep.Game.Buildings.TowerLogic.TowerType;
using UnitType = Orekeep.Game.Characters.SimpleSampleCharacterControl.UnitType;

namespace Orekeep.Game.Tests.Match;

/// <summary>
/// The soldiers' and towers' searches through the target index give what the walk over the whole list gives, at
/// every search of every frame: each indexed search is checked against the walk made at the same moment.
/// </summary>
public sealed class TargetIndexTests : IDisposable
{
    public TargetIndexTests()
    {
        TargetIndex.WalkOnly = false;
        TargetIndex.CrossCheck = true;
        TargetIndex.Mismatches = 0;
        TargetIndex.Checks = 0;
        TargetIndex.FirstMismatch = null;
    }

    public void Dispose()
    {
        TargetIndex.WalkOnly = false;
        TargetIndex.CrossCheck = false;
    }

    private static readonly UnitType[] Kinds =
        { UnitType.PlayerSword, UnitType.EnemySword, UnitType.PlayerBow, UnitType.EnemyBow, UnitType.PlayerMage, UnitType.EnemyMage };

    /// <summary>
    /// Random armies, towers built and unbuilt, markers far off the floor and on top of each other, and, while they
    /// fight, entries moved, retagged, put under a moving parent, added and removed at random places of the list.
    /// </summary>
    [Theory]
    [InlineData(1UL)]
    [InlineData(2UL)]
    [InlineData(3UL)]
    [InlineData(4UL)]
    public void Random_battles_find_what_the_walk_finds(ulong seed)
    {
        var rng = new Rng(seed);
        var markers = new List<Entity>();
        using var w = Arena.Open(a =>
        {
            for (var i = 0; i < 60; i++)
                a.Figure(Kinds[rng.Range(0, Kinds.Length)], rng.Range(-12f, 12f), rng.Range(-12f, 12f), rng.Range(0f, 360f));
            for (var i = 0; i < 6; i++)
            {
                var side = (TowerType)rng.Range(0, 3);
                a.Plot(i % 2 == 0 ? BuildingType.Archer : BuildingType.Mage, rng.Range(-10f, 10f), rng.Range(-10f, 10f), side, built: side != TowerType.None && rng.Range(0, 3) > 0);
            }
        });
        var arena = Arena.In(w);
        var gm = w.Manager;
        foreach (var c in Arena.Soldiers(w)) c.hp = c.fullhp = 60;
        for (var frame = 0; frame < 600; frame++)
        {
            switch (rng.Range(0, 12))
            {
                case 0:
                    // Far beyond the grid, or two on one spot: ties go to the earlier entry.
                    var far = rng.Range(0, 2) == 0;
                    var m = arena.Marker(rng.Range(0, 2) == 0 ? "Player" : "Enemy", far ? rng.Range(-400f, 400f) : 0.5f, far ? 300 : 0.5f);
                    markers.Add(m);
                    gm.targetList.Insert(rng.Range(0, gm.targetList.Count + 1), m);
                    if (!far) gm.targetList.Add(m);
                    break;
                case 1 when markers.Count > 0:
                    gm.targetList.Remove(markers[rng.Range(0, markers.Count)]);
                    break;
                case 2 when markers.Count > 0:
                    markers[rng.Range(0, markers.Count)].Transform.Position = new Vector3(rng.Range(-15f, 15f), 0, rng.Range(-15f, 15f));
                    break;
                case 3 when markers.Count > 0:
                    var t = markers[rng.Range(0, markers.Count)];
                    t.Tag = t.Tag == "Player" ? "Enemy" : "Player";
                    break;
                case 4 when markers.Count > 1:
                    // An entry under another entity moves with its parent.
                    var child = markers[rng.Range(0, markers.Count)];
                    var parent = markers[rng.Range(0, markers.Count)];
                    if (child != parent && child.Parent == null && parent.Parent == null) child.SetParent(parent);
                    parent.Transform.Position += new Vector3(rng.Range(-3f, 3f), 0, rng.Range(-3f, 3f));
                    break;
                case 5 when markers.Count > 0:
                    w.Scene.Destroy(markers[rng.Range(0, markers.Count)]);
                    break;
            }
            w.Step();
        }
        Assert.True(TargetIndex.Checks > 20_000, $"only {TargetIndex.Checks} searches were checked");
        Assert.True(TargetIndex.Mismatches == 0, TargetIndex.FirstMismatch);
        Assert.Contains(Arena.Soldiers(w), c => !c.alive);
    }

    /// <summary>A whole level with the bot plays out to the same log, result and soldier counts with either search.</summary>
    [Theory]
    [InlineData(3)]
    [InlineData(8)]
    [InlineData(12)]
    public void A_level_plays_the_same_with_either_search(int level)
    {
        var options = new RunOptions { Seed = 7, CapSeconds = 240 };
        (LevelRun Run, List<string> Lines) Play(bool indexed)
        {
            TargetIndex.WalkOnly = !indexed;
            var log = new MemoryLogSink();
            Log.AddSink(log);
            try
            {
                var run = HeadlessRunner.RunLevel(level, options);
                return (run, log.Entries.Select(e => e.Line).ToList());
            }
            finally
            {
                Log.RemoveSink(log);
            }
        }

        var walked = Play(indexed: false);
        var indexed = Play(indexed: true);
        Assert.Equal(walked.Lines, indexed.Lines);
        Assert.Equal((walked.Run.Result, walked.Run.MatchSeconds, walked.Run.PlayerSoldiers, walked.Run.EnemySoldiers),
            (indexed.Run.Result, indexed.Run.MatchSeconds, indexed.Run.PlayerSoldiers, indexed.Run.EnemySoldiers));
        Assert.True(TargetIndex.Mismatches == 0, TargetIndex.FirstMismatch);
        Assert.True(indexed.Run.PlayerSoldiers + indexed.Run.EnemySoldiers > 0);
    }
}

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

    /// <summary>
    /// Markers listed twice as the soldiers are, most of them dying with one entry let go and the other left behind,
    /// and a copy the scene keeps for reuse dying among them and brought back on its old spot: the index drops the
    /// dead from its grid as searches meet them, and must not drop the copy that lives again.
    /// </summary>
    [Fact]
    public void Searches_past_the_dead_and_a_reused_copy_find_what_the_walk_finds()
    {
        using var w = Arena.Open();
        var arena = Arena.In(w);
        var gm = w.Manager;
        var markers = new List<Entity>();
        for (var i = 0; i < 120; i++)
        {
            var m = arena.Marker(i % 2 == 0 ? "Player" : "Enemy", i % 12 * 2.1f - 12, i / 12 * 2.3f - 11);
            markers.Add(m);
            gm.targetList.Add(m);
            gm.targetList.Add(m);
        }
        var template = new Entity("stand-in") { ReuseCopies = true, Tag = "Enemy" };
        template.Transform.Position = new Vector3(0.3f, 0, 0.4f);
        var copy = w.Scene.Instantiate(template);
        gm.targetList.Add(copy);
        w.Step();

        var hints = new int[2, 40];
        for (var i = 0; i < hints.Length; i++) hints[i / 40, i % 40] = -1;
        void SearchAll()
        {
            for (var k = 0; k < 2; k++)
            {
                for (var q = 0; q < 40; q++)
                {
                    var from = q == 0 ? template.Transform.Position : new Vector3(q % 8 * 3.1f - 12, 0, q / 8 * 4.7f - 11);
                    TargetIndex.Nearest(gm, from, k == 0 ? "Player" : "Enemy", ref hints[k, q], out _);
                }
            }
        }

        SearchAll();
        for (var i = 0; i < markers.Count; i++)
        {
            if (i % 3 == 2) continue;
            w.Scene.Destroy(markers[i]);
            gm.targetList.Remove(markers[i]);
        }
        w.Scene.Destroy(copy);
        w.Step();
        SearchAll();
        SearchAll();
        Assert.Same(copy, w.Scene.Instantiate(template));
        w.Step();
        SearchAll();
        Assert.Equal(copy, gm.targetList[TargetIndex.Nearest(gm, template.Transform.Position, "Enemy", ref hints[1, 0], out _)]);
        // The list lets the dead go at last, and new entries take their slots.
        gm.targetList.RemoveAll(e => e.IsDestroyed);
        for (var i = 0; i < 80; i++) gm.targetList.Add(arena.Marker(i % 2 == 0 ? "Enemy" : "Player", i % 9 * 2.6f - 11, i / 9 * 2.4f - 10));
        w.Step();
        SearchAll();
        Assert.True(TargetIndex.Mismatches == 0, TargetIndex.FirstMismatch);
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

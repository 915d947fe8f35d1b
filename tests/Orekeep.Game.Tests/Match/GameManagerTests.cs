/*
 * Checks the match manager on small worlds: how it decides a match from the spawners left, how it
 * keeps its unit lists, and where it puts rocks. Most tests fill the manager's public lists
 * directly and then either step the world, which lets the manager evaluate them, or call one of
 * its methods and look at the result.
 */
using System.Numerics;
using Orekeep.Engine.Core;

namespace Orekeep.Game.Tests.Match;

public class GameManagerTests
{
    private static Entity Spawner(TestWorld w, string tag)
    {
        var e = w.Scene.Create("spawner " + tag);
        e.Tag = tag;
        w.Manager.spawns.Add(e);
        return e;
    }

    /// <summary>
    /// A result of 0 means undecided, 1 won and 2 lost. Having no enemy spawner wins even when the
    /// player has none either, which is why the empty list gives 1.
    /// </summary>
    [Theory]
    [InlineData(new string[0], 1)]
    [InlineData(new[] { "Player", "Enemy" }, 0)]
    [InlineData(new[] { "Enemy" }, 2)]
    [InlineData(new[] { "Player" }, 1)]
    [InlineData(new[] { "Enemy", "Enemy", "Player" }, 0)]
    public void The_result_follows_the_spawners_left(string[] tags, int expected)
    {
        using var w = TestWorld.Match();
        foreach (var t in tags) Spawner(w, t);
        w.Step();
        Assert.Equal(expected, w.Manager.win);
    }

    [Fact]
    public void A_lost_match_shows_its_panel_a_frame_later_and_can_still_turn_into_a_win()
    {
        using var w = TestWorld.Match();
        var player = Spawner(w, "Player");
        var enemy = Spawner(w, "Enemy");
        w.Step();
        Assert.Equal(0, w.Manager.win);

        w.Manager.DestroySpawn(player);
        w.Step();
        Assert.Equal(2, w.Manager.win);
        Assert.False(w.Manager.wl[1].ActiveSelf);

        w.Step();
        Assert.True(w.Manager.wl[1].ActiveSelf);
        Assert.False(w.Manager.res!.ActiveSelf);

        // The result is worked out again after a decision, so it moves from 2 to 1. The second
        // frame opens the win panel; the defeat panel is not closed by it.
        w.Manager.DestroySpawn(enemy);
        w.Step(2);
        Assert.Equal(1, w.Manager.win);
        Assert.True(w.Manager.wl[0].ActiveSelf);
        Assert.True(w.Manager.wl[1].ActiveSelf);
    }

    [Fact]
    public void The_tutorial_never_decides()
    {
        using var w = TestWorld.Match(sceneName: "tut");
        w.Step(3);
        Assert.True(w.Manager.lol);
        Assert.Equal(0, w.Manager.win);
        Assert.All(w.Manager.wl, p => Assert.False(p.ActiveSelf));
    }

    [Fact]
    public void Lists_add_without_duplicates_and_remove_one_entry()
    {
        using var w = TestWorld.Match();
        var gm = w.Manager;
        var a = w.Scene.Create("a");
        gm.AddToList(a);
        gm.AddToList(a);
        Assert.Single(gm.targetList);

        // Adding directly gets round the duplicate check of AddToList, so the list holds the
        // entity twice and DestroyUnit can be seen to take out just one entry.
        gm.targetList.Add(a);
        gm.towerList.Add(a);
        gm.DestroyUnit(a);
        Assert.Single(gm.targetList);
        Assert.Empty(gm.towerList);
    }

    [Fact]
    public void Asking_for_a_soldier_kind_outside_0_to_2_creates_nothing()
    {
        using var w = TestWorld.Match();
        var before = w.Scene.EntityCount;
        Assert.Throws<ArgumentOutOfRangeException>(() => w.Manager.SpawnUnit(false, 3, Vector3.Zero));
        Assert.Equal(before, w.Scene.EntityCount);
    }

    [Theory]
    [InlineData(1.0f, 0.5f, 1.0f, 0.5f)] // on the right edge: unchanged
    [InlineData(-1.0f, 0.2f, -1.0f, 0.2f)] // on the left edge
    [InlineData(0.3f, 1.0f, 0.3f, 1.0f)] // on the top edge
    [InlineData(3f, 3f, 3f, 3f)] // outside
    public void A_point_outside_the_open_square_is_unchanged(float x, float z, float ex, float ez)
    {
        using var w = TestWorld.Match();
        // The square has side 2 around the origin, so it spans -1 to 1 in x and z. Points on an
        // edge count as outside.
        var p = w.Manager.CorrectPointToSpawnMine(new Vector3(x, 0.134f, z), Vector3.Zero, 2);
        Assert.Equal(new Vector3(ex, 0.134f, ez), p);
    }

    [Fact]
    public void A_point_inside_the_square_is_pushed_to_one_of_its_edges()
    {
        using var w = TestWorld.Match();
        var seen = new HashSet<Vector3>();
        // The edge varies from call to call. If all four are equally likely, the chance that 64
        // calls miss one is about 4 in 100 million. The centre's height of 5 must not reach the
        // result.
        for (var i = 0; i < 64; i++)
        {
            var p = w.Manager.CorrectPointToSpawnMine(new Vector3(0.2f, 0.134f, -0.3f), new Vector3(0, 5, 0), 2);
            Assert.Contains(p, new[] { new Vector3(-1, 0.134f, -0.3f), new Vector3(1, 0.134f, -0.3f), new Vector3(0.2f, 0.134f, -1), new Vector3(0.2f, 0.134f, 1) });
            seen.Add(p);
        }
        Assert.Equal(4, seen.Count);
    }

    [Fact]
    public void A_rock_on_a_floor_narrower_than_2_ends_at_the_lower_clamp()
    {
        using var w = TestWorld.Match(floor: new Vector2(1.5f, 30));
        var gm = w.Manager;
        gm.stoneOre = new Entity("stone rock");
        gm.goldOre = new Entity("gold rock");
        var rock = gm.PlaceMineNear(w.Scene.Create("near"));
        // With a width of 1.5 the clamps cross: the lower is -0.75 + 1 = 0.25, the upper 0.75 - 1
        // = -0.25. The lower one has to win, and nothing may throw.
        Assert.Equal(-1.5f * 0.5f + 1, rock.Transform.Position.X, 5);
        Assert.Equal(0.134f, rock.Transform.Position.Y, 5);
        Assert.Contains(rock, gm.mineList);
    }

    [Fact]
    public void Rocks_keep_away_from_buildings()
    {
        using var w = TestWorld.Match();
        var gm = w.Manager;
        gm.stoneOre = new Entity("stone rock");
        gm.goldOre = new Entity("gold rock");
        var building = w.Scene.Create("tower");
        building.Transform.Position = new Vector3(0, 0, 0);
        gm.towers.Add(building);
        for (var i = 0; i < 40; i++)
        {
            var rock = gm.PlaceMineNear(building);
            var p = rock.Transform.Position;
            Assert.False(MathF.Abs(p.X) < 1 && MathF.Abs(p.Z) < 1, $"rock at {p} stands inside the building's square");
            // Empties the list so that earlier rocks play no part in the next placing.
            gm.mineList.Clear();
        }
    }
}

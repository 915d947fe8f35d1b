/*
 * Checks the navigation grid through small scenes: which cells obstacles block, how blocked cells
 * open again, and what paths come out. Each test builds its scene in a NavWorld callback, takes
 * the grid from it and probes it with world points. Path tests pass in a corner list that the grid
 * fills, then judge it by its length and by line of sight, not by an exact route around obstacles.
 */
using System.Numerics;
using Orekeep.Engine.Navigation;

namespace Orekeep.Engine.Tests.Navigation;

public sealed class NavGridTests
{
    /// <summary>
    /// Sums the legs from the start through the corners. The corner list leaves out the start, so
    /// it is passed separately, and the parameter then moves along as the end of the last leg. An
    /// empty list gives 0.
    /// </summary>
    private static float Length(Vector3 from, List<Vector3> corners)
    {
        var length = 0f;
        foreach (var c in corners)
        {
            length += Vector3.Distance(from, c);
            from = c;
        }
        return length;
    }

    // A 2 × 2 box at the origin (or a 1 × 1 box scaled to 2 × 1) carves cells whose centre lies within the grid's
    // agent radius plus half a cell (0.3 + 0.125) of its footprint.
    [Theory]
    [InlineData(0f, 1f, 1.2f, 0f, false)]
    [InlineData(0f, 1f, 1.6f, 0f, true)]
    [InlineData(0f, 1f, 1.2f, 1.2f, false)]
    [InlineData(45f, 1f, 1.2f, 1.2f, true)]
    [InlineData(45f, 1f, 1.5f, 0f, false)]
    [InlineData(0f, 2f, 1.2f, 0f, false)]
    [InlineData(0f, 2f, 0f, 1.2f, true)]
    public void An_obstacle_carves_its_turned_and_scaled_footprint_with_a_margin(float yaw, float scaleX, float x, float z, bool walkable)
    {
        // The margin is 0.425, so a half width of 1 blocks up to 1.425: 1.2 is blocked and 1.6 is
        // open. Turned by 45°, (1.2, 1.2) lies 1.70 along a box axis and is open, while (1.5, 0)
        // becomes about 1.06 on both axes and is blocked.
        using var world = new NavWorld(s =>
        {
            NavWorld.Floor(s);
            var box = NavWorld.Box(s, Vector3.Zero, scaleX == 1 ? new Vector3(2, 1, 2) : Vector3.One, yaw);
            box.Transform.LocalScale = new Vector3(scaleX, 1, 1);
        });
        Assert.False(world.Grid!.IsWalkable(Vector3.Zero));
        Assert.Equal(walkable, world.Grid.IsWalkable(new Vector3(x, 0, z)));
    }

    [Fact]
    public void Cells_count_their_carves_and_open_when_the_last_obstacle_goes()
    {
        NavObstacle left = null!, right = null!;
        using var world = new NavWorld(s =>
        {
            NavWorld.Floor(s);
            left = NavWorld.Box(s, Vector3.Zero, new Vector3(2, 1, 2));
            right = NavWorld.Box(s, new Vector3(1, 0, 0), new Vector3(2, 1, 2));
        });
        var grid = world.Grid!;
        var shared = new Vector3(0.5f, 0, 0);
        var leftOnly = new Vector3(-1.2f, 0, 0);

        // No step runs before the asserts, so disabling must open cells at once. The shared point
        // stays blocked because the right box covers it too.
        left.Enabled = false;
        Assert.True(grid.IsWalkable(leftOnly));
        Assert.False(grid.IsWalkable(shared));

        world.Scene.Destroy(right.Entity);
        world.Step();
        Assert.True(grid.IsWalkable(shared));

        left.Enabled = true;
        Assert.False(grid.IsWalkable(shared));
        Assert.False(grid.IsWalkable(leftOnly));
    }

    [Fact]
    public void Paths_never_squeeze_between_two_diagonal_blocks()
    {
        using var world = new NavWorld(s =>
        {
            var grid = NavWorld.Floor(s, 10, agentRadius: 0);
            // With radius 0 the margin is half a cell, 0.5. Each box then reaches 0.75 from its
            // centre, short of the neighbouring cell centres 1 away, so it blocks just its own
            // cell.
            grid.CellSize = 1;
            // Two blocked cells that touch only at the corner (1, 1).
            NavWorld.Box(s, new Vector3(0.5f, 0, 0.5f), new Vector3(0.5f, 1, 0.5f));
            NavWorld.Box(s, new Vector3(1.5f, 0, 1.5f), new Vector3(0.5f, 1, 0.5f));
        });
        var g = world.Grid!;
        var from = new Vector3(1.5f, 0, 0.5f);
        var to = new Vector3(0.5f, 0, 1.5f);
        Assert.True(g.IsWalkable(from) && g.IsWalkable(to));
        Assert.False(g.LineOfSight(from, to));

        var corners = new List<Vector3>();
        Assert.True(g.CalculatePath(from, to, corners));
        Assert.Equal(to, corners[^1]);
        // Hugging one block past three of its corners takes 0.71 + 1 + 1 + 0.71 ≈ 3.41; slipping
        // through the diagonal would take 1.41.
        Assert.True(Length(from, corners) > 3.4f, $"path of {Length(from, corners)} cut the corner");
        var p = from;
        foreach (var c in corners)
        {
            Assert.True(g.LineOfSight(p, c), $"leg {p} → {c} crosses a block");
            p = c;
        }
    }

    [Fact]
    public void A_path_is_straight_where_it_can_be_and_short_around_obstacles()
    {
        using var world = new NavWorld(s =>
        {
            NavWorld.Floor(s);
            NavWorld.Box(s, new Vector3(0, 0, -2), new Vector3(8, 1, 1));
        });
        var g = world.Grid!;
        var corners = new List<Vector3>();

        Assert.True(g.CalculatePath(new Vector3(-6, 1, 3), new Vector3(6, 1, 5), corners));
        Assert.Equal(new[] { new Vector3(6, 1, 5) }, corners);

        // Round the wall's widened end at about (4.43, -2): two legs of √(0.43² + 5²) ≈ 5.02.
        var from = new Vector3(4, 0, -7);
        // The list still holds the first path's corner, so the length only fits if the call
        // replaces the old contents.
        Assert.True(g.CalculatePath(from, new Vector3(4, 0, 3), corners));
        Assert.InRange(corners.Count, 2, 3);
        Assert.InRange(Length(from, corners), 10.0f, 10.5f);
    }
}

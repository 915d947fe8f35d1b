/*
 * Walks NavAgent components through small worlds and checks their routes, where they stop, how
 * often they plan and how they keep clear of each other. A test passes NavWorld a callback that
 * places floor, boxes and agents; it has run by the time the constructor returns, so the captured
 * agent variables are set from then on. NavWorld.Floor is what brings a grid, and without one
 * agents go straight. Setting Destination starts a walk, and HasPath turning false marks its end,
 * which is what StepUntil usually waits for.
 */
using System.Numerics;
using Orekeep.Engine.Core;
using Orekeep.Engine.Navigation;

namespace Orekeep.Engine.Tests.Navigation;

public sealed class NavAgentTests
{
    private static readonly Vector3 West = new(-5, 0.5f, 0);
    private static readonly Vector3 East = new(5, 0.5f, 0);

    /// <summary>
    /// Distance on the ground plane. Height is left out, so a destination given at another Y than
    /// the agent's can still count as reached.
    /// </summary>
    private static float Flat(Vector3 a, Vector3 b) => Vector2.Distance(new Vector2(a.X, a.Z), new Vector2(b.X, b.Z));

    /// <summary>Distance from a point to the footprint of an axis-aligned box.</summary>
    private static float ToBox(Vector3 p, Vector3 center, Vector3 size)
    {
        // Each axis gives 0 while the point is within the box's extent, so the result is the
        // distance to the nearest side or corner, and 0 inside. For the 1 by 6 wall at the origin,
        // a point at X 0.8, Z 0 gives 0.8 - 0.5 = 0.3.
        var qx = MathF.Max(MathF.Abs(p.X - center.X) - size.X / 2, 0);
        var qz = MathF.Max(MathF.Abs(p.Z - center.Z) - size.Z / 2, 0);
        return MathF.Sqrt(qx * qx + qz * qz);
    }

    [Fact]
    public void Walks_around_a_wall_and_stops_on_its_destination()
    {
        var wallSize = new Vector3(1, 1, 6);
        NavAgent agent = null!;
        using var world = new NavWorld(s =>
        {
            NavWorld.Floor(s);
            NavWorld.Box(s, Vector3.Zero, wallSize);
            agent = NavWorld.Agent(s, West);
        });
        agent.Destination = East;
        // No step has run yet: the path and its length are there as soon as Destination is set.
        Assert.True(agent.HasPath);
        // Straight it would be 10; round the wall's widened ends it is about 2 × √(5.4² + 3.3²).
        Assert.InRange(agent.RemainingDistance, 12.4f, 13.2f);

        var closest = float.MaxValue;
        var seconds = 0.0;
        var arrived = world.StepUntil(() =>
        {
            seconds += 1 / 60.0;
            // Tracks the closest approach over the whole walk, since a cut corner would not show
            // in the end position.
            closest = MathF.Min(closest, ToBox(agent.Transform.Position, Vector3.Zero, wallSize));
            return !agent.HasPath;
        });

        Assert.True(arrived);
        var p = agent.Transform.Position;
        Assert.True(Flat(p, East) < 1e-3f, $"ended at {p}");
        Assert.Equal(0.5f, p.Y);
        Assert.Equal(Vector3.Zero, agent.Velocity);
        Assert.True(closest >= 0.24f, $"came within {closest} of the wall");
        // Top speed 3.5 over about 12.8 units, plus starting and braking.
        Assert.InRange(seconds, 3.6, 5.0);
        // Turned about the vertical axis only, facing its last leg (south-east to east).
        var e = agent.Transform.EulerAngles;
        Assert.Equal(0, e.X, 3);
        Assert.Equal(0, e.Z, 3);
        Assert.True(agent.Transform.Forward.X > 0.5f);

        // Half a second more shows that the agent rests on its destination and does not drift or
        // start again.
        world.Step(30);
        Assert.True(Flat(agent.Transform.Position, East) < 1e-3f);
    }

    [Fact]
    public void Without_a_grid_walks_straight_through()
    {
        NavAgent agent = null!;
        using var world = new NavWorld(s =>
        {
            NavWorld.Box(s, Vector3.Zero, new Vector3(1, 1, 6));
            agent = NavWorld.Agent(s, West);
        });
        Assert.Null(world.Grid);
        agent.Destination = East;
        // Start and destination both have Z 0, so a detour round the box would show up as a Z
        // other than 0.
        var maxOff = 0f;
        Assert.True(world.StepUntil(() =>
        {
            maxOff = MathF.Max(maxOff, MathF.Abs(agent.Transform.Position.Z));
            return !agent.HasPath;
        }));
        Assert.True(Flat(agent.Transform.Position, East) < 1e-3f);
        Assert.Equal(0, maxOff);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_stopped_agent_stays_even_when_a_walker_crosses_its_place(bool withGrid)
    {
        NavAgent holder = null!, walker = null!;
        using var world = new NavWorld(s =>
        {
            if (withGrid) NavWorld.Floor(s);
            holder = NavWorld.Agent(s, Vector3.Zero, "Holder");
            // The walker's line passes 0.1 from the holder, well inside the 0.6 that two agents
            // normally keep between their centres, so the two are bound to meet.
            walker = NavWorld.Agent(s, new Vector3(-4, 0, 0.1f), "Passer");
        });
        // The holder is given a path before it is stopped, which shows that stopping suspends the
        // walk without dropping it.
        holder.Destination = East;
        holder.IsStopped = true;
        walker.Destination = new Vector3(4, 0, 0.1f);

        world.StepSeconds(4, () =>
        {
            // Compared exactly and throughout the four seconds, so even a slight push that is
            // later undone fails the test.
            Assert.Equal(Vector3.Zero, holder.Transform.Position);
            Assert.Equal(Vector3.Zero, holder.Velocity);
        });
        Assert.True(holder.HasPath);

        // Clearing the flag is enough to resume the walk; Destination is not set again.
        holder.IsStopped = false;
        Assert.True(world.StepUntil(() => !holder.HasPath, 5));
        Assert.True(Flat(holder.Transform.Position, East) < 1e-3f);
    }

    [Fact]
    public void A_destination_for_a_disabled_agent_is_an_error_the_loop_logs()
    {
        NavAgent agent = null!;
        using var world = new NavWorld(s =>
        {
            agent = NavWorld.Agent(s, Vector3.Zero, "Deserter");
            var orders = agent.Entity.AddComponent<Orders>();
            orders.Agent = agent;
            orders.Target = East;
        });
        // A step with the agent enabled comes first, to show that the orders cause no error by
        // themselves.
        world.Step();
        Assert.Empty(world.Lines.ErrorLines);

        agent.Enabled = false;
        var before = agent.Transform.Position;
        world.Step(3);

        var errors = world.Lines.ErrorLines.ToList();
        // One error for each of the three frames: the loop logs the exception and goes on
        // stepping, and the component is called again in the next frame.
        Assert.Equal(3, errors.Count);
        Assert.StartsWith("Deserter/Orders.Update: InvalidOperationException:", errors[0], StringComparison.Ordinal);
        Assert.Contains("disabled", errors[0], StringComparison.Ordinal);
        Assert.Equal(before, agent.Transform.Position);

        // Called directly, outside the loop, the same setter throws to its caller, with the
        // entity's name in the message.
        var direct = Assert.Throws<InvalidOperationException>(() => agent.Destination = West);
        Assert.Contains("'Deserter'", direct.Message, StringComparison.Ordinal);

        // Enabled again it takes orders, from rest.
        agent.Enabled = true;
        world.Step(2);
        Assert.Equal(3, world.Lines.ErrorLines.Count());
        Assert.True(agent.HasPath);
    }

    [Fact]
    public void An_agent_outside_a_running_scene_takes_no_destination()
    {
        // This entity is created on its own and not through a scene, so there is no running world
        // to walk in.
        var template = new Entity("Template").AddComponent<NavAgent>();
        Assert.Throws<InvalidOperationException>(() => template.Destination = East);
    }

    public enum Change { SameCell, OtherCell, CarveAwayFromPath, CarveOnPath, OpenCells }

    [Theory]
    [InlineData(Change.SameCell, 0)]
    [InlineData(Change.OtherCell, 1)]
    [InlineData(Change.CarveAwayFromPath, 0)]
    [InlineData(Change.CarveOnPath, 1)]
    [InlineData(Change.OpenCells, 0)]
    public void Plans_again_only_for_another_cell_or_a_blocked_path(Change change, int extraPlans)
    {
        NavAgent agent = null!;
        NavObstacle pillar = null!;
        // Cells are 0.25 wide from -10, so (5.1, 3.1) and (5.2, 3.2) share one.
        var first = new Vector3(5.1f, 0, 3.1f);
        using var world = new NavWorld(s =>
        {
            NavWorld.Floor(s);
            pillar = NavWorld.Box(s, new Vector3(-6, 0, -6), Vector3.One);
            agent = NavWorld.Agent(s, new Vector3(-5, 0, -3));
        });
        agent.Destination = first;
        world.Step(20);
        // The baseline is the single plan made for the first destination; the extra plans below
        // are counted on top of it.
        Assert.Equal(1, agent.PlanCount);

        var target = first;
        switch (change)
        {
            case Change.SameCell:
                target = new Vector3(5.2f, 0, 3.2f);
                break;
            case Change.OtherCell:
                // Counted from -10 in steps of 0.25, X 5.1 falls in cell 60 and 5.3 in cell 61, so
                // this small move needs a new plan.
                target = new Vector3(5.3f, 0, 3.1f);
                break;
            case Change.CarveAwayFromPath:
                // Far from the route, which runs from (-5, -3) to (5.1, 3.1), so the grid changes
                // but the path stays open.
                NavWorld.Box(world.Scene, new Vector3(6, 0, -6), Vector3.One);
                break;
            case Change.CarveOnPath:
                // At X 1 the straight route passes at about Z 0.6, inside this box, which covers Z
                // -0.6 to 1.4. After 20 frames the agent is still well short of it.
                NavWorld.Box(world.Scene, new Vector3(1, 0, 0.4f), new Vector3(2, 1, 2));
                break;
            case Change.OpenCells:
                // Disabling the pillar only frees cells. That cannot block a path, so the agent
                // keeps the one it has.
                pillar.Enabled = false;
                break;
        }
        // In the carving and opening cases this assigns the same point again, which must not count
        // as a reason to plan.
        agent.Destination = target;
        Assert.True(world.StepUntil(() => !agent.HasPath, 10));

        Assert.Equal(1 + extraPlans, agent.PlanCount);
        Assert.True(Flat(agent.Transform.Position, target) < 1e-3f, $"ended at {agent.Transform.Position}");
    }

    [Fact]
    public void A_destination_set_every_frame_within_one_cell_is_planned_once()
    {
        NavAgent agent = null!;
        Orders orders = null!;
        using var world = new NavWorld(s =>
        {
            NavWorld.Floor(s);
            agent = NavWorld.Agent(s, West);
            orders = agent.Entity.AddComponent<Orders>();
            orders.Agent = agent;
            orders.Target = new Vector3(5.01f, 0, 0.01f);
        });
        // Over about 60 frames the target drifts by some 0.06 on each axis, from 5.01 to about
        // 5.07 in X, and so stays within the cell from 5 to 5.25.
        world.StepSeconds(1, () => orders.Target += new Vector3(0.001f, 0, 0.001f));
        Assert.Equal(1, agent.PlanCount);
    }

    // Expected distance from the destination to where the agent ends: the obstacle's half side plus the carve
    // margin (agent radius and half a cell); the grid's edge; the pen's inner half width plus wall and margin.
    public static TheoryData<string, Vector3, bool, float, float> Unwalkable => new()
    {
        { "inside an obstacle", new Vector3(5, 0, 0), false, 1.3f, 1.55f },
        { "off the grid", new Vector3(14, 0, 0), false, 4f, 4.01f },
        { "inside a closed pen", new Vector3(-5, 0, 6), true, 2.6f, 3.3f },
    };

    /// <summary>
    /// The path counts as partial only for the pen: the point inside is walkable but no route leads
    /// in. In the other two cases the goal itself moves to the nearest walkable point, and the path
    /// to that is complete. For the obstacle the distance is 1 + 0.3 + 0.125 = 1.425, inside the
    /// range of 1.3 to 1.55.
    /// </summary>
    [Theory]
    [MemberData(nameof(Unwalkable))]
    public void An_unwalkable_destination_leads_to_the_nearest_walkable_point(string where, Vector3 destination, bool partial, float near, float far)
    {
        NavAgent agent = null!;
        using var world = new NavWorld(s =>
        {
            NavWorld.Floor(s);
            NavWorld.Box(s, new Vector3(5, 0, 0), new Vector3(2, 1, 2));
            // A pen of four walls around (-5, 6).
            NavWorld.Box(s, new Vector3(-5, 0, 8), new Vector3(5, 1, 0.5f));
            NavWorld.Box(s, new Vector3(-5, 0, 4), new Vector3(5, 1, 0.5f));
            NavWorld.Box(s, new Vector3(-7.5f, 0, 6), new Vector3(0.5f, 1, 4.5f));
            NavWorld.Box(s, new Vector3(-2.5f, 0, 6), new Vector3(0.5f, 1, 4.5f));
            agent = NavWorld.Agent(s, new Vector3(0, 0, -5));
        });
        agent.Destination = destination;
        Assert.Equal(partial, agent.IsPathPartial);
        // Read before walking, since the agent is later compared with the end its plan promised.
        var end = agent.PathEnd;
        Assert.True(world.Grid!.IsWalkable(end), where);
        Assert.True(world.StepUntil(() => !agent.HasPath), where);

        var p = agent.Transform.Position;
        Assert.True(Flat(p, end) < 1e-3f, $"{where}: ended at {p}, path end {end}");
        Assert.True(world.Grid.IsWalkable(p), where);
        // Left out for the pen, where the nearest walkable point may lie inside the walls, out of
        // the agent's reach.
        if (!partial)
        {
            // Nothing walkable is nearer to the destination than where it stands.
            Assert.True(world.Grid.NearestWalkable(destination, out var nearest));
            Assert.True(Flat(nearest, p) < 1e-3f, where);
        }
        Assert.InRange(Flat(p, destination), near, far);
        // Destination keeps the point that was asked for; the adjusted one shows only in PathEnd.
        Assert.Equal(destination, agent.Destination);
    }

    [Fact]
    public void An_agent_starting_inside_an_obstacle_steps_out_first()
    {
        NavAgent agent = null!;
        using var world = new NavWorld(s =>
        {
            NavWorld.Floor(s);
            NavWorld.Box(s, Vector3.Zero, new Vector3(2, 1, 2));
            agent = NavWorld.Agent(s, new Vector3(0.3f, 0, 0.2f));
        });
        // Confirms the setup: the start must lie in carved cells, or the test would only show an
        // ordinary walk.
        Assert.False(world.Grid!.IsWalkable(agent.Transform.Position));
        agent.Destination = new Vector3(0, 0, 6);
        Assert.True(world.StepUntil(() => !agent.HasPath));
        Assert.True(Flat(agent.Transform.Position, new Vector3(0, 0, 6)) < 1e-3f);
    }

    /// <summary>
    /// Layout name, starting points, and whether a grid is laid. Two agents starting from one spot
    /// are the awkward case, as the difference of their positions gives no direction in which to
    /// part them.
    /// </summary>
    public static TheoryData<string, Vector3[], bool> Crowds => new()
    {
        { "from two sides", new[] { new Vector3(-4, 0, 0), new Vector3(4, 0, 0.05f) }, true },
        { "one behind the other", new[] { new Vector3(-4, 0, 0), new Vector3(-5, 0, 0) }, true },
        { "from one spot", new[] { new Vector3(-3, 0, 1), new Vector3(-3, 0, 1) }, true },
        { "four at once", new[] { new Vector3(-4, 0, 0), new Vector3(4, 0, 0), new Vector3(0, 0, 4), new Vector3(0, 0, -4) }, true },
        { "without a grid", new[] { new Vector3(-4, 0, 0), new Vector3(4, 0, 0.05f) }, false },
    };

    [Theory]
    [MemberData(nameof(Crowds))]
    public void Agents_sent_to_one_point_do_not_end_inside_each_other(string layout, Vector3[] starts, bool withGrid)
    {
        var agents = new List<NavAgent>();
        var goal = new Vector3(1, 0, 1);
        using var world = new NavWorld(s =>
        {
            if (withGrid) NavWorld.Floor(s);
            for (var i = 0; i < starts.Length; i++) agents.Add(NavWorld.Agent(s, starts[i], $"Agent {i}"));
        });
        foreach (var a in agents) a.Destination = goal;
        world.StepSeconds(6);

        for (var i = 0; i < agents.Count; i++)
        {
            var a = agents[i];
            Assert.False(a.HasPath, $"{layout}: agent {i} still walks");
            Assert.Equal(Vector3.Zero, a.Velocity);
            // Only one agent can hold the goal, so the others have to stop beside it. The limit of
            // 1.3 leaves room for neighbours at 0.6 or more, but not for an agent that gave up on
            // the way.
            Assert.True(Flat(a.Transform.Position, goal) < 1.3f, $"{layout}: agent {i} stopped far off at {a.Transform.Position}");
            for (var j = i + 1; j < agents.Count; j++)
            {
                var d = Flat(a.Transform.Position, agents[j].Transform.Position);
                // Each pair is checked once. The centres must be at least the two radii apart,
                // less a small tolerance for rounding.
                Assert.True(d >= a.Radius + agents[j].Radius - 1e-3f, $"{layout}: agents {i} and {j} are {d} apart");
            }
        }
        // The last to arrive holds the point itself.
        Assert.Contains(agents, a => Flat(a.Transform.Position, goal) < 1e-3f);
    }

    public enum Pose { Idle, Stopped }

    // Two agents put 0.2 apart (0.4 too close): a stopped agent holds against an idle one; equals share the push.
    [Theory]
    [InlineData(Pose.Idle, Pose.Idle, 0.2f, 0.2f)]
    [InlineData(Pose.Stopped, Pose.Idle, 0f, 0.4f)]
    [InlineData(Pose.Stopped, Pose.Stopped, 0.2f, 0.2f)]
    public void Agents_put_inside_each_other_are_pushed_apart(Pose first, Pose second, float firstMoves, float secondMoves)
    {
        NavAgent a = null!, b = null!;
        var pa = new Vector3(0, 0, 0);
        var pb = new Vector3(0.2f, 0, 0);
        using var world = new NavWorld(s =>
        {
            NavWorld.Floor(s);
            a = NavWorld.Agent(s, pa, "First");
            b = NavWorld.Agent(s, pb, "Second");
        });
        a.IsStopped = first == Pose.Stopped;
        b.IsStopped = second == Pose.Stopped;
        world.Step(3);

        // The two moves add up to the overlap of 0.4. With the first stopped and the second idle,
        // the second goes from X 0.2 to 0.6 while the first stays at 0.
        Assert.Equal(firstMoves, Flat(a.Transform.Position, pa), 3);
        Assert.Equal(secondMoves, Flat(b.Transform.Position, pb), 3);
        Assert.Equal(0.6f, Flat(a.Transform.Position, b.Transform.Position), 3);
    }

    [Fact]
    public void A_walker_reaches_a_point_where_an_idle_agent_stands()
    {
        NavAgent idle = null!, walker = null!;
        var spot = new Vector3(3, 0, 0);
        using var world = new NavWorld(s =>
        {
            NavWorld.Floor(s);
            idle = NavWorld.Agent(s, spot, "Idle");
            walker = NavWorld.Agent(s, new Vector3(-3, 0, 0), "Buyer");
        });
        walker.Destination = spot;
        Assert.True(world.StepUntil(() => !walker.HasPath, 5));
        // Ten more frames let the pushing settle before the distances are measured.
        world.Step(10);
        // The walker may end up to 0.2 off the spot, while the idle agent has to give way by at
        // least a full 0.6.
        Assert.True(Flat(walker.Transform.Position, spot) <= 0.2f, $"buyer at {walker.Transform.Position}");
        Assert.True(Flat(idle.Transform.Position, spot) >= 0.6f - 1e-3f, $"idle at {idle.Transform.Position}");
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void An_agent_put_elsewhere_walks_on_from_there(bool warp)
    {
        NavAgent agent = null!;
        var elsewhere = new Vector3(6, 0.5f, 6);
        using var world = new NavWorld(s =>
        {
            NavWorld.Floor(s);
            NavWorld.Box(s, Vector3.Zero, new Vector3(1, 1, 6));
            agent = NavWorld.Agent(s, West);
        });
        agent.Destination = East;
        world.Step(10);
        // Warped by the agent, or moved by the game the way a revived character is put back at its start.
        if (warp)
        {
            agent.Warp(elsewhere);
            Assert.Equal(Vector3.Zero, agent.Velocity);
        }
        else
        {
            // Nothing tells the agent about this move, so it has to notice by itself that it no
            // longer stands on its path.
            agent.Transform.Position = elsewhere;
        }
        Assert.True(world.StepUntil(() => !agent.HasPath, 5));
        // Either way there is the first plan and exactly one more from the new place, not one for
        // each frame after the jump.
        Assert.Equal(2, agent.PlanCount);
        Assert.True(Flat(agent.Transform.Position, East) < 1e-3f);
    }
}

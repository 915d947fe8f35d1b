using System.Numerics;
using Orekeep.Engine.Core;

namespace Orekeep.Engine.Navigation;

/// <summary>
/// Walks its entity to a destination over the scene's <see cref="NavGrid"/>: plans a path (A* on the cells, then
/// straightened by line of sight), accelerates along it, turns the entity towards its motion about the vertical
/// axis, and slows down to stop on the destination. The entity keeps its height. Without a grid in the scene the
/// agent walks straight to its destination. Agents closer than the sum of their radii are pushed apart.
/// </summary>
/// <remarks>
/// A path is planned again only when the destination moves to another cell, when a newly carved cell blocks the
/// rest of the path, or when the entity was moved away from its path by something else. Planning happens at the
/// agent's next frame (or when <see cref="HasPath"/> or <see cref="RemainingDistance"/> is read), so setting the
/// destination every frame costs nothing while it stays in one cell.
/// </remarks>
public sealed class NavAgent : Component
{
    /// <summary>Distance under which the agent counts as standing on its destination.</summary>
    public const float ArriveTolerance = 1e-4f;

    /// <summary>Top walking speed, world units per second.</summary>
    public float Speed = 3.5f;

    /// <summary>How fast the walking speed changes, world units per second squared (also the braking rate).</summary>
    public float Acceleration = 12f;

    /// <summary>Turning speed about the vertical axis, degrees per second.</summary>
    public float AngularSpeed = 720f;

    /// <summary>The agent stops this far before its destination (0: on it).</summary>
    public float StoppingDistance;

    /// <summary>Body radius: agents closer than the sum of their radii are pushed apart.</summary>
    public float Radius = 0.3f;

    private bool stopped;

    [NotCopied] internal int SpaceIndex = -1;
    [NotCopied] private NavSpace? space;
    [NotCopied] private readonly List<Vector2> corners = new();
    [NotCopied] private int cornerIndex;
    [NotCopied] private bool hasDestination;
    [NotCopied] private Vector3 destination;
    [NotCopied] private long destinationCell;
    [NotCopied] private Vector2 end;
    [NotCopied] private bool routeDirty;
    [NotCopied] private bool arrived;
    [NotCopied] private bool partial;
    [NotCopied] private NavGrid? routeGrid;
    [NotCopied] private int routeBlockStamp;
    [NotCopied] private int routeChangeStamp;
    [NotCopied] private float speed;
    [NotCopied] private Vector2 velocity;
    [NotCopied] private Vector2 lastPosition;
    [NotCopied] private bool lastPositionKnown;
    [NotCopied] private bool checkSight;

    /// <summary>Paths planned so far (tests read it to see that no needless planning happens).</summary>
    [NotCopied] internal int PlanCount;

    /// <summary>The frame in which the agent last came to rest on its destination (-1: never).</summary>
    [NotCopied] internal long ArrivedFrame = -1;

    /// <summary>A stopped agent keeps its destination and path but does not move; its velocity is zero.</summary>
    public bool IsStopped
    {
        get => stopped;
        set
        {
            stopped = value;
            if (!value) return;
            speed = 0;
            velocity = Vector2.Zero;
        }
    }

    /// <summary>
    /// Where the agent walks to. Only x and z matter: the entity keeps its own height. A destination on a blocked
    /// cell or off the grid is replaced by the nearest walkable point. Before any destination is set this is the
    /// entity's position.
    /// </summary>
    /// <exception cref="InvalidOperationException">The agent is disabled, or its entity is not active in a running scene.</exception>
    public Vector3 Destination
    {
        get => hasDestination ? destination : Entity is null ? Vector3.Zero : Transform.Position;
        set => SetDestination(value);
    }

    /// <summary>The agent's current velocity in the world (horizontal).</summary>
    public Vector3 Velocity => new(velocity.X, 0, velocity.Y);

    /// <summary>True while the agent has a path it has not finished walking (stopped or not).</summary>
    public bool HasPath
    {
        get
        {
            Plan();
            return hasDestination && !arrived;
        }
    }

    /// <summary>True when the destination cannot be reached and the path ends as near to it as the grid allows.</summary>
    internal bool IsPathPartial
    {
        get
        {
            Plan();
            return hasDestination && partial;
        }
    }

    /// <summary>Length of the path still to walk; once arrived, the distance to where the path ends.</summary>
    public float RemainingDistance
    {
        get
        {
            if (!hasDestination) return 0;
            Plan();
            var p = Flat(Transform.Position);
            return arrived ? Vector2.Distance(p, end) : PathLength(p);
        }
    }

    /// <summary>Where the current path ends: the destination, or the walkable point nearest to it.</summary>
    internal Vector3 PathEnd
    {
        get
        {
            if (!hasDestination) return Transform.Position;
            Plan();
            return new Vector3(end.X, Transform.Position.Y, end.Y);
        }
    }

    /// <summary>True while the agent takes part in its scene's navigation this frame.</summary>
    internal bool TakesPart => StartedDone && IsActiveAndEnabled;

    /// <summary>Has a destination it is walking to, and is not stopped.</summary>
    internal bool IsWalking => hasDestination && !arrived && !stopped;

    /// <summary>
    /// Moves the entity to <paramref name="position"/> at once, with no speed; an agent with a destination plans
    /// its way there again from the new place.
    /// </summary>
    public void Warp(Vector3 position)
    {
        Transform.Position = position;
        speed = 0;
        velocity = Vector2.Zero;
        lastPosition = Flat(position);
        lastPositionKnown = true;
        if (hasDestination)
        {
            arrived = false;
            routeDirty = true;
        }
    }

    protected internal override void Created()
    {
        space = Scene!.Navigation;
        space.AddAgent(this);
    }

    protected internal override void Destroyed()
    {
        space?.RemoveAgent(this);
        space = null;
    }

    protected override void OnEnabledChanged()
    {
        if (Enabled) return;
        // A disabled agent forgets where it was going; enabling it again starts from rest.
        hasDestination = false;
        corners.Clear();
        arrived = false;
        speed = 0;
        velocity = Vector2.Zero;
        lastPositionKnown = false;
    }

    private void SetDestination(Vector3 value)
    {
        if (!Enabled)
            throw new InvalidOperationException($"'{Entity?.Name}' cannot take a destination: its navigation agent is disabled");
        if (!IsActiveAndEnabled || space == null)
            throw new InvalidOperationException($"'{Entity?.Name}' cannot take a destination: its navigation agent is not active in a running scene");
        var flat = Flat(value);
        // The same point again changes nothing, unless the agent was pushed off the point it had reached.
        var pushedOff = arrived && Vector2.DistanceSquared(Flat(Transform.Position), end) > ArriveTolerance * ArriveTolerance;
        if (hasDestination && !pushedOff && Vector2.DistanceSquared(flat, Flat(destination)) <= ArriveTolerance * ArriveTolerance)
        {
            destination = value;
            return;
        }
        var grid = space.Grid;
        var key = grid?.CellKey(flat) ?? 0;
        var sameCell = hasDestination && !routeDirty && grid != null && grid == routeGrid && key == destinationCell;
        destination = value;
        hasDestination = true;
        destinationCell = key;
        if (!sameCell)
        {
            routeDirty = true;
            arrived = false;
            return;
        }
        // Same cell: keep the path and only move its end, unless the new end is blocked or out of sight.
        if (!grid!.IsWalkable(flat)) return;
        if (arrived)
        {
            corners.Clear();
            cornerIndex = 0;
            corners.Add(flat);
            arrived = false;
        }
        else
        {
            corners[^1] = flat;
        }
        end = flat;
        var from = corners.Count - cornerIndex >= 2 ? corners[^2] : Flat(Transform.Position);
        if (!grid.LineClear(from, flat)) routeDirty = true;
    }

    protected internal override void UpdateComing() => AskFor(corners);

    protected internal override void Update()
    {
        space?.SeparateOncePerFrame();
        var dt = Clock.DeltaTime;
        var pos = Transform.Position;
        var flat = Flat(pos);
        if (lastPositionKnown && hasDestination && !arrived &&
            Vector2.DistanceSquared(flat, lastPosition) > MovedAwayDistance * MovedAwayDistance)
            routeDirty = true;
        lastPosition = flat;
        lastPositionKnown = true;
        if (stopped || !hasDestination || arrived || dt <= 0)
        {
            if (stopped || !hasDestination || arrived)
            {
                speed = 0;
                velocity = Vector2.Zero;
            }
            return;
        }
        Plan();
        if (arrived) return;
        Follow(pos, dt);
    }

    private float MovedAwayDistance => Math.Max(0.5f, 2 * (routeGrid?.CellSize ?? 0));

    /// <summary>Plans the path if the destination, the grid or the carved cells call for it.</summary>
    private void Plan()
    {
        if (!hasDestination || space == null) return;
        var grid = space.Grid;
        if (grid != routeGrid) routeDirty = true;
        else if (grid != null && !routeDirty && !arrived)
        {
            if (grid.ChangeStamp != routeChangeStamp && partial) routeDirty = true;
            else if (grid.BlockStamp != routeBlockStamp)
            {
                routeBlockStamp = grid.BlockStamp;
                if (!RouteClear(grid)) routeDirty = true;
            }
            if (checkSight && !routeDirty && cornerIndex < corners.Count &&
                grid.IsWalkable(Flat(Transform.Position)) && !grid.LineClear(Flat(Transform.Position), corners[cornerIndex]))
                routeDirty = true;
        }
        checkSight = false;
        if (!routeDirty) return;
        routeDirty = false;
        PlanCount++;
        var from = Flat(Transform.Position);
        var to = Flat(destination);
        cornerIndex = 0;
        routeGrid = grid;
        if (grid == null || !grid.IsBuilt)
        {
            corners.Clear();
            corners.Add(to);
            end = to;
            partial = false;
        }
        else
        {
            routeBlockStamp = grid.BlockStamp;
            routeChangeStamp = grid.ChangeStamp;
            destinationCell = grid.CellKey(to);
            partial = !grid.BuildPath(from, to, corners, out end);
            if (corners.Count == 0) corners.Add(from);
        }
        arrived = false;
        if (Vector2.DistanceSquared(from, end) <= ArriveTolerance * ArriveTolerance) Arrive(snap: false);
    }

    /// <summary>True when the rest of the path still crosses only walkable cells.</summary>
    private bool RouteClear(NavGrid grid)
    {
        var from = Flat(Transform.Position);
        // The first leg may be a step out of a blocked cell; it is not held against the path.
        var start = cornerIndex;
        if (grid.IsWalkable(from))
        {
            if (start < corners.Count && !grid.LineClear(from, corners[start])) return false;
        }
        for (var i = start; i + 1 < corners.Count; i++)
            if (!grid.LineClear(corners[i], corners[i + 1])) return false;
        return true;
    }

    private float PathLength(Vector2 from)
    {
        var length = 0f;
        var p = from;
        for (var i = cornerIndex; i < corners.Count; i++)
        {
            length += Vector2.Distance(p, corners[i]);
            p = corners[i];
        }
        return length;
    }

    /// <summary>One frame of walking: speed towards its target (braking to stop at the end), then along the corners.</summary>
    private void Follow(Vector3 pos, float dt)
    {
        var p = Flat(pos);
        var stopAt = Math.Max(0, StoppingDistance);
        var remaining = PathLength(p) - stopAt;
        if (remaining <= ArriveTolerance)
        {
            Arrive(snap: stopAt <= 0);
            return;
        }
        var accel = Math.Max(Acceleration, 1e-3f);
        var wanted = MathF.Min(Math.Max(Speed, 0), MathF.Sqrt(2 * accel * remaining));
        speed = speed < wanted ? MathF.Min(wanted, speed + accel * dt) : MathF.Max(wanted, speed - accel * dt);
        var travel = MathF.Min(speed * dt, remaining);
        if (travel <= 0)
        {
            velocity = Vector2.Zero;
            return;
        }
        var left = travel;
        var dir = Vector2.Zero;
        while (cornerIndex < corners.Count)
        {
            var seg = corners[cornerIndex] - p;
            var len = seg.Length();
            if (len > 1e-6f) dir = seg / len;
            if (len > left)
            {
                p += dir * left;
                left = 0;
                break;
            }
            p = corners[cornerIndex];
            left -= len;
            if (cornerIndex == corners.Count - 1) break;
            cornerIndex++;
        }
        var done = remaining - travel <= ArriveTolerance;
        if (done && stopAt <= 0) p = end;
        Transform.Position = new Vector3(p.X, pos.Y, p.Y);
        lastPosition = p;
        velocity = dir * speed;
        if (dir != Vector2.Zero) TurnTowards(dir, dt);
        if (done) Arrive(snap: false);
    }

    private void Arrive(bool snap)
    {
        if (snap)
        {
            var y = Transform.Position.Y;
            Transform.Position = new Vector3(end.X, y, end.Y);
            lastPosition = end;
        }
        arrived = true;
        ArrivedFrame = Clock.FrameCount;
        corners.Clear();
        cornerIndex = 0;
        speed = 0;
        velocity = Vector2.Zero;
    }

    private void TurnTowards(Vector2 dir, float dt)
    {
        var f = Transform.Forward;
        var current = f.X * f.X + f.Z * f.Z > 1e-8f ? MathF.Atan2(f.X, f.Z) * MathUtil.Rad2Deg : 0;
        var target = MathF.Atan2(dir.X, dir.Y) * MathUtil.Rad2Deg;
        var delta = (target - current) % 360f;
        if (delta > 180) delta -= 360;
        else if (delta < -180) delta += 360;
        if (MathF.Abs(delta) < 1e-3f) return;
        var max = Math.Max(AngularSpeed, 0) * dt;
        var yaw = current + Math.Clamp(delta, -max, max);
        Transform.Rotation = Quaternion.CreateFromAxisAngle(MathUtil.Up, yaw * MathUtil.Deg2Rad);
    }

    /// <summary>The separation pass moved this agent.</summary>
    internal void Separated(Vector2 p)
    {
        var y = Transform.Position.Y;
        Transform.Position = new Vector3(p.X, y, p.Y);
        lastPosition = p;
        if (IsWalking) checkSight = true;
    }

    /// <summary>
    /// True for a walker that may end its walk where it stands when another agent takes its destination (it has a
    /// path and its route is sound): the separation pass reads this once a frame and decides.
    /// </summary>
    internal bool MayGiveWay => IsWalking && !routeDirty && corners.Count > 0;

    /// <summary>The end of the current path, on the ground.</summary>
    internal Vector2 RouteEnd => end;

    /// <summary>Ends the walk here: another agent has taken the destination.</summary>
    internal void GiveWay() => Arrive(snap: false);

    private static Vector2 Flat(Vector3 v) => new(v.X, v.Z);
}

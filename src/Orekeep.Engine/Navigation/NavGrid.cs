using System.Numerics;
using Orekeep.Engine.Core;

namespace Orekeep.Engine.Navigation;

/// <summary>
/// The walkable floor: a rectangle of square cells, axis-aligned in the world, centred at the entity's position
/// plus <see cref="Center"/>. Every cell starts walkable; each <see cref="NavObstacle"/> carves the cells its box
/// covers, widened by <see cref="AgentRadius"/>, and a cell is walkable again once every carve on it is gone.
/// Content puts one on the floor entity; <see cref="NavAgent"/>s of the scene plan on it.
/// </summary>
/// <remarks>
/// The rectangle is laid out when the grid is created; changing its fields later does not move it.
/// Outside the rectangle nothing is walkable: an agent or a destination out there goes to the nearest cell.
/// </remarks>
public sealed class NavGrid : Component
{
    /// <summary>Largest number of cells a grid may have (keeps a content typo from allocating gigabytes).</summary>
    public const int MaxCells = 4_000_000;

    /// <summary>Centre of the covered rectangle as (x, z), measured from the entity's world position.</summary>
    public Vector2 Center;

    /// <summary>Extent of the covered rectangle along x, in world units.</summary>
    public float Width = 10f;

    /// <summary>Extent of the covered rectangle along z, in world units.</summary>
    public float Depth = 10f;

    /// <summary>Side of one square cell, in world units.</summary>
    public float CellSize = 0.25f;

    /// <summary>
    /// How far obstacles carve beyond their box: the body radius of the agents walking here, so that an agent
    /// following walkable cells keeps its body off the obstacle.
    /// </summary>
    public float AgentRadius = 0.3f;

    // Cells are stored with a one-cell blocked border so that neighbour look-ups need no bounds checks.
    [NotCopied] private int[] carves = Array.Empty<int>();
    [NotCopied] private int stride;
    [NotCopied] private int columns;
    [NotCopied] private int rows;
    [NotCopied] private float originX;
    [NotCopied] private float originZ;
    [NotCopied] private float cellSize = 1f;
    [NotCopied] private float inverseCell = 1f;
    [NotCopied] private PathSearch? search;
    [NotCopied] private NavSpace? space;
    [NotCopied] private readonly List<Vector2> publicCorners = new();


    /// <summary>True once the grid has laid out its cells.</summary>
    public bool IsBuilt => carves.Length > 0;

    /// <summary>Goes up by one whenever a walkable cell becomes blocked; agents check their paths against it.</summary>
    internal int BlockStamp { get; private set; }

    /// <summary>Goes up by one whenever any cell changes between walkable and blocked.</summary>
    internal int ChangeStamp { get; private set; }

    internal int Stride => stride;

    internal int[] Carves => carves;

    /// <summary>
    /// The navigation grid of a scene, or null when it has none. The answer comes from the scene's navigation
    /// registry, filled when grids are created, so calling this every frame costs a field read.
    /// </summary>
    public static NavGrid? Of(Scene? scene) => scene?.Navigation.Grid;

    protected internal override void Created()
    {
        Build();
        space = Scene!.Navigation;
        space.GridCreated(this);
    }

    protected internal override void Destroyed() => space?.GridDestroyed(this);

    private void Build()
    {
        if (!(CellSize > 0) || !(Width > 0) || !(Depth > 0) || float.IsInfinity(Width) || float.IsInfinity(Depth))
            throw new InvalidOperationException($"navigation grid '{Entity.Name}' needs a positive Width, Depth and CellSize (got {Width} × {Depth}, cell {CellSize})");
        var cols = (int)MathF.Ceiling(Width / CellSize - 1e-4f);
        var rws = (int)MathF.Ceiling(Depth / CellSize - 1e-4f);
        if ((long)(cols + 2) * (rws + 2) > MaxCells)
            throw new InvalidOperationException($"navigation grid '{Entity.Name}' would have {(long)cols * rws} cells; make CellSize larger (at most {MaxCells} cells)");
        columns = Math.Max(cols, 1);
        rows = Math.Max(rws, 1);
        stride = columns + 2;
        cellSize = CellSize;
        inverseCell = 1f / CellSize;
        var p = Transform.Position;
        originX = p.X + Center.X - columns * cellSize * 0.5f;
        originZ = p.Z + Center.Y - rows * cellSize * 0.5f;
        carves = new int[stride * (rows + 2)];
        for (var x = 0; x < stride; x++)
        {
            carves[x] = 1;
            carves[(rows + 1) * stride + x] = 1;
        }
        for (var z = 0; z < rows + 2; z++)
        {
            carves[z * stride] = 1;
            carves[z * stride + columns + 1] = 1;
        }
        search = new PathSearch(this);
    }

    // ---- public queries ----

    /// <summary>True when the cell under (x, z) of <paramref name="position"/> is inside the grid and not carved.</summary>
    public bool IsWalkable(Vector3 position) => IsBuilt && IsWalkable(new Vector2(position.X, position.Z));

    /// <summary>True when a straight walk between the two points (x, z) crosses only walkable cells.</summary>
    internal bool LineOfSight(Vector3 from, Vector3 to) =>
        IsBuilt && LineClear(new Vector2(from.X, from.Z), new Vector2(to.X, to.Z));

    /// <summary>
    /// The walkable point nearest to <paramref name="position"/> (itself when it is walkable), with its y kept.
    /// False when no cell of the grid is walkable.
    /// </summary>
    public bool NearestWalkable(Vector3 position, out Vector3 nearest)
    {
        nearest = position;
        if (!IsBuilt) return false;
        if (!NearestWalkable(new Vector2(position.X, position.Z), out var p)) return false;
        nearest = new Vector3(p.X, position.Y, p.Y);
        return true;
    }

    /// <summary>
    /// Plans a path as an agent would: <paramref name="corners"/> receives the points to walk through in order,
    /// ending at <paramref name="to"/> (or at the walkable point nearest to it), each with the y of <paramref name="from"/>.
    /// Returns false when the destination cannot be reached; the path then ends as near to it as the grid allows.
    /// </summary>
    public bool CalculatePath(Vector3 from, Vector3 to, List<Vector3> corners)
    {
        ArgumentNullException.ThrowIfNull(corners);
        corners.Clear();
        if (!IsBuilt) return false;
        var complete = BuildPath(new Vector2(from.X, from.Z), new Vector2(to.X, to.Z), publicCorners, out _);
        foreach (var c in publicCorners) corners.Add(new Vector3(c.X, from.Y, c.Y));
        return complete;
    }

    // ---- cells ----

    internal bool IsWalkable(Vector2 p) => carves[CellIndex(p)] == 0;

    /// <summary>Padded cell index of a point; points outside the grid land on the blocked border.</summary>
    internal int CellIndex(Vector2 p)
    {
        var x = (int)Math.Clamp(MathF.Floor((p.X - originX) * inverseCell) + 1, 0, columns + 1);
        var z = (int)Math.Clamp(MathF.Floor((p.Y - originZ) * inverseCell) + 1, 0, rows + 1);
        return z * stride + x;
    }

    /// <summary>The cell a point falls in, not clamped to the grid: two points share a key when they share a cell.</summary>
    internal long CellKey(Vector2 p)
    {
        var x = (long)Math.Clamp(MathF.Floor((p.X - originX) * inverseCell), -1e9f, 1e9f);
        var z = (long)Math.Clamp(MathF.Floor((p.Y - originZ) * inverseCell), -1e9f, 1e9f);
        return (x << 32) ^ (z & 0xFFFFFFFFL);
    }

    internal Vector2 CellCenter(int index)
    {
        var x = index % stride;
        var z = index / stride;
        return new Vector2(originX + (x - 0.5f) * cellSize, originZ + (z - 0.5f) * cellSize);
    }

    /// <summary>Point in grid units (cell (1,1) spans [1, 2)).</summary>
    private Vector2 ToGrid(Vector2 p) => new((p.X - originX) * inverseCell + 1, (p.Y - originZ) * inverseCell + 1);

    // ---- carving ----

    /// <summary>
    /// Collects the inner cells whose centre lies within reach of an upright box's footprint: the agents' radius and half
    /// a cell.
    /// </summary>
    internal void CollectBoxCells(Vector2 center, Vector2 axisX, Vector2 axisZ, float halfX, float halfZ, List<int> cells)
    {
        var reach = Math.Max(0, AgentRadius) + cellSize * 0.5f;
        var ex = MathF.Abs(axisX.X) * halfX + MathF.Abs(axisZ.X) * halfZ + reach;
        var ez = MathF.Abs(axisX.Y) * halfX + MathF.Abs(axisZ.Y) * halfZ + reach;
        var x0 = (int)Math.Clamp(MathF.Floor((center.X - ex - originX) * inverseCell) + 1, 1, columns);
        var x1 = (int)Math.Clamp(MathF.Floor((center.X + ex - originX) * inverseCell) + 1, 1, columns);
        var z0 = (int)Math.Clamp(MathF.Floor((center.Y - ez - originZ) * inverseCell) + 1, 1, rows);
        var z1 = (int)Math.Clamp(MathF.Floor((center.Y + ez - originZ) * inverseCell) + 1, 1, rows);
        var reach2 = reach * reach;
        for (var z = z0; z <= z1; z++)
        {
            for (var x = x0; x <= x1; x++)
            {
                var index = z * stride + x;
                var d = CellCenter(index) - center;
                var qx = MathF.Max(MathF.Abs(Vector2.Dot(d, axisX)) - halfX, 0);
                var qz = MathF.Max(MathF.Abs(Vector2.Dot(d, axisZ)) - halfZ, 0);
                if (qx * qx + qz * qz < reach2) cells.Add(index);
            }
        }
    }

    internal void Carve(List<int> cells)
    {
        var blocked = false;
        foreach (var i in cells)
            if (carves[i]++ == 0) blocked = true;
        if (!blocked) return;
        BlockStamp++;
        ChangeStamp++;
    }

    internal void Uncarve(List<int> cells)
    {
        var opened = false;
        foreach (var i in cells)
            if (carves[i] > 0 && --carves[i] == 0) opened = true;
        if (opened) ChangeStamp++;
    }

    // ---- lines and nearest cells ----

    /// <summary>
    /// True when the segment crosses only walkable cells. A segment through a cell corner needs both cells beside
    /// the corner walkable, so a line never squeezes between two diagonal blocks.
    /// </summary>
    internal bool LineClear(Vector2 a, Vector2 b)
    {
        var g0 = ToGrid(a);
        var g1 = ToGrid(b);
        var cx = (int)Math.Clamp(MathF.Floor(g0.X), 0, columns + 1);
        var cz = (int)Math.Clamp(MathF.Floor(g0.Y), 0, rows + 1);
        var ex = (int)Math.Clamp(MathF.Floor(g1.X), 0, columns + 1);
        var ez = (int)Math.Clamp(MathF.Floor(g1.Y), 0, rows + 1);
        var c = carves;
        if (c[cz * stride + cx] != 0 || c[ez * stride + ex] != 0) return false;
        var dx = g1.X - g0.X;
        var dz = g1.Y - g0.Y;
        var sx = dx > 0 ? 1 : dx < 0 ? -1 : 0;
        var sz = dz > 0 ? 1 : dz < 0 ? -1 : 0;
        var tdx = sx != 0 ? 1f / MathF.Abs(dx) : float.PositiveInfinity;
        var tdz = sz != 0 ? 1f / MathF.Abs(dz) : float.PositiveInfinity;
        var tmx = sx > 0 ? (cx + 1 - g0.X) * tdx : sx < 0 ? (g0.X - cx) * tdx : float.PositiveInfinity;
        var tmz = sz > 0 ? (cz + 1 - g0.Y) * tdz : sz < 0 ? (g0.Y - cz) * tdz : float.PositiveInfinity;
        var steps = Math.Abs(ex - cx) + Math.Abs(ez - cz);
        while ((cx != ex || cz != ez) && steps-- > 0)
        {
            var diff = tmx - tmz;
            if (MathF.Abs(diff) < 1e-5f)
            {
                if (c[cz * stride + cx + sx] != 0 || c[(cz + sz) * stride + cx] != 0) return false;
                cx += sx;
                cz += sz;
                tmx += tdx;
                tmz += tdz;
                steps--;
            }
            else if (diff < 0)
            {
                cx += sx;
                tmx += tdx;
            }
            else
            {
                cz += sz;
                tmz += tdz;
            }
            if ((uint)cx > (uint)(columns + 1) || (uint)cz > (uint)(rows + 1)) return false;
            if (c[cz * stride + cx] != 0) return false;
        }
        return true;
    }

    /// <summary>
    /// The point nearest to <paramref name="p"/> in the nearest walkable cell (a little inside the cell, so that it
    /// lands in that cell), or <paramref name="p"/> itself when it is walkable.
    /// </summary>
    internal bool NearestWalkable(Vector2 p, out Vector2 nearest)
    {
        nearest = p;
        var g = ToGrid(p);
        var px = (int)Math.Clamp(MathF.Floor(g.X), 1, columns);
        var pz = (int)Math.Clamp(MathF.Floor(g.Y), 1, rows);
        var inside = g.X >= 1 && g.X < columns + 1 && g.Y >= 1 && g.Y < rows + 1;
        if (inside && carves[pz * stride + px] == 0) return true;
        var best = -1;
        var bestD2 = float.PositiveInfinity;
        var maxRing = Math.Max(columns, rows);
        for (var r = 0; r <= maxRing; r++)
        {
            // Every cell on ring r is at least (r - 1) cells from any point of the centre cell.
            if (best >= 0 && (r - 1) * cellSize * ((r - 1) * cellSize) > bestD2) break;
            for (var z = pz - r; z <= pz + r; z++)
            {
                if (z < 1 || z > rows) continue;
                var edge = z == pz - r || z == pz + r;
                for (var x = px - r; x <= px + r; x += edge ? 1 : 2 * r)
                {
                    if (x >= 1 && x <= columns && carves[z * stride + x] == 0)
                    {
                        var d2 = Vector2.DistanceSquared(p, ClosestInCell(z * stride + x, p));
                        if (d2 < bestD2)
                        {
                            bestD2 = d2;
                            best = z * stride + x;
                        }
                    }
                    if (r == 0) break;
                }
            }
        }
        if (best < 0) return false;
        nearest = ClosestInCell(best, p);
        return true;
    }

    private Vector2 ClosestInCell(int index, Vector2 p)
    {
        var c = CellCenter(index);
        var h = cellSize * 0.49f;
        return new Vector2(Math.Clamp(p.X, c.X - h, c.X + h), Math.Clamp(p.Y, c.Y - h, c.Y + h));
    }

    // ---- paths ----

    /// <summary>
    /// Fills <paramref name="corners"/> with the points from <paramref name="start"/> to the destination: first a
    /// step out onto the grid when the start is blocked, then the smoothed path. Returns false when only a partial
    /// path exists; <paramref name="end"/> is where the path ends.
    /// </summary>
    internal bool BuildPath(Vector2 start, Vector2 destination, List<Vector2> corners, out Vector2 end)
    {
        corners.Clear();
        end = start;
        if (!NearestWalkable(destination, out end)) return false;
        var from = start;
        if (!IsWalkable(start))
        {
            if (!NearestWalkable(start, out from)) return false;
            corners.Add(from);
        }
        var startCell = CellIndex(from);
        var goalCell = CellIndex(end);
        if (startCell == goalCell || LineClear(from, end))
        {
            corners.Add(end);
            return true;
        }
        var complete = search!.Run(startCell, goalCell, out var cells);
        if (!complete) end = CellCenter(cells[^1]);
        Smooth(from, end, cells, corners);
        return complete;
    }

    /// <summary>
    /// String pulling: from each corner, the farthest cell of the grid path still in straight sight becomes the next
    /// corner. The farthest one is found by halving (sight along a grid path is all but monotonic), so a path of
    /// n cells costs a few line tests per corner instead of one per cell.
    /// </summary>
    private void Smooth(Vector2 from, Vector2 end, List<int> cells, List<Vector2> corners)
    {
        var last = cells.Count - 1;
        if (last <= 0)
        {
            corners.Add(end);
            return;
        }
        var anchorIndex = 0;
        var anchor = from;
        while (true)
        {
            if (LineClear(anchor, end))
            {
                corners.Add(end);
                return;
            }
            // Invariant: the cell at lo is in sight (the next cell always is: neighbours share an edge or a free corner).
            var lo = anchorIndex + 1;
            var hi = last;
            while (hi - lo > 1)
            {
                var mid = (lo + hi) >> 1;
                if (LineClear(anchor, PointOf(cells, mid, from, end))) lo = mid;
                else hi = mid;
            }
            anchorIndex = lo;
            anchor = PointOf(cells, lo, from, end);
            corners.Add(anchor);
            if (anchorIndex == last) return;
        }
    }

    private Vector2 PointOf(List<int> cells, int k, Vector2 from, Vector2 end) =>
        k == 0 ? from : k == cells.Count - 1 ? end : CellCenter(cells[k]);
}

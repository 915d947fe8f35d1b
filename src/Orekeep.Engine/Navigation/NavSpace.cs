using System.Numerics;
using System.Runtime.CompilerServices;
using Orekeep.Engine.Core;

namespace Orekeep.Engine.Navigation;

/// <summary>
/// The navigation registry of one scene: its grid, the obstacles waiting for a grid, the agents, and the spatial
/// hash that keeps agents from standing inside each other. The scene holds it, as it holds its physics; components
/// find it once, when they are created.
/// </summary>
internal sealed class NavSpace
{
    // Pushes between crowded neighbours undo each other a little; a second sweep settles most of it.
    private const int Passes = 2;

    private readonly List<NavObstacle> obstacles = new();
    private readonly List<NavAgent> agents = new();
    private long separatedFrame = -1;

    // Separation scratch, reused every frame.
    private NavAgent[] members = Array.Empty<NavAgent>();
    // Where each member stands and its radius side by side: a pass's look at a pair, most often to find it apart,
    // reads one entry of each.
    private Spot[] spots = Array.Empty<Spot>();
    private Vector2[] startPositions = Array.Empty<Vector2>();
    // What the pushes and the giving way look at, read from each agent once: an agent object is far in memory, and
    // a crowd meets it several times a frame. Only giving way changes any of it during the pass.
    private bool[] stopped = Array.Empty<bool>();
    private bool[] walking = Array.Empty<bool>();
    private bool[] mayGiveWay = Array.Empty<bool>();
    private long[] arrivedFrames = Array.Empty<long>();
    private Vector2[] routeEnds = Array.Empty<Vector2>();
    private int[] cellX = Array.Empty<int>();
    private int[] cellZ = Array.Empty<int>();
    private int[] next = Array.Empty<int>();
    private int[] heads = Array.Empty<int>();
    // The cells of the box the members stand in, each a run of `byCell` (members in their order): where the members
    // stand close, as a crowd does, the box is small and a cell's members are found without hashing.
    private int[] cellStart = Array.Empty<int>();
    private int[] byCell = Array.Empty<int>();
    // The frame's neighbour pairs: a working list, like the scratch above, but no state of the run (the state hash
    // passes over it).
    [NotCopied] private int[] pairFirst = Array.Empty<int>();
    [NotCopied] private int[] pairSecond = Array.Empty<int>();

    /// <summary>The scene's grid: the first one created and not destroyed.</summary>
    internal NavGrid? Grid { get; private set; }

    internal void GridCreated(NavGrid grid)
    {
        if (Grid != null) return;
        Grid = grid;
        // Obstacles that started before any grid existed carve now.
        foreach (var o in obstacles) o.CarveInto(grid);
    }

    internal void GridDestroyed(NavGrid grid)
    {
        if (Grid == grid) Grid = null;
    }

    internal void AddObstacle(NavObstacle o)
    {
        if (!obstacles.Contains(o)) obstacles.Add(o);
    }

    internal void RemoveObstacle(NavObstacle o) => obstacles.Remove(o);

    internal void AddAgent(NavAgent a)
    {
        if (a.SpaceIndex >= 0) return;
        a.SpaceIndex = agents.Count;
        agents.Add(a);
    }

    internal void RemoveAgent(NavAgent a)
    {
        var i = a.SpaceIndex;
        if (i < 0 || i >= agents.Count || agents[i] != a) return;
        var last = agents[^1];
        agents[i] = last;
        last.SpaceIndex = i;
        agents.RemoveAt(agents.Count - 1);
        a.SpaceIndex = -1;
    }

    /// <summary>Runs the separation pass once per frame, before the first agent of the frame moves.</summary>
    internal void SeparateOncePerFrame()
    {
        if (separatedFrame == Clock.FrameCount) return;
        separatedFrame = Clock.FrameCount;
        Separate();
    }

    /// <summary>
    /// Pushes apart every pair of agents closer than the sum of their radii. Agents are bucketed in a hash of
    /// square cells as wide as the largest body, so each agent only meets the agents of the 3 × 3 cells around it.
    /// Who gives way: a stopped agent holds its ground against any other; an agent at rest yields to one that walks;
    /// of two at rest the one that arrived last holds; two walkers, or two stopped agents, share the push. A push that
    /// would put an agent on a blocked cell goes to the other agent instead.
    /// </summary>
    private void Separate()
    {
        var n = 0;
        var maxRadius = 0f;
        var count = agents.Count;
        if (members.Length < count) Grow(count);
        // The agents ahead, and their entities and transforms, are asked for while one is read (a crowd's agents are
        // far apart in memory); likewise for the moved ones written back below.
        var hints = count >= CacheHint.FiguresFrom;
        for (var k = 0; k < count; k++)
        {
            if (hints) CacheHint.ComponentsAhead(agents, k, count, 8);
            var a = agents[k];
            if (!a.TakesPart) continue;
            members[n] = a;
            var p = a.Transform.Position;
            spots[n].Position = startPositions[n] = new Vector2(p.X, p.Z);
            spots[n].Radius = a.Radius;
            spots[n].Ground = Ground.Unknown;
            ReadState(n, a);
            maxRadius = MathF.Max(maxRadius, a.Radius);
            n++;
        }
        if (n >= 2 && maxRadius > 0)
        {
            var cell = 2 * maxRadius;
            var inverse = 1f / cell;
            int minX = int.MaxValue, minZ = int.MaxValue, maxX = int.MinValue, maxZ = int.MinValue;
            for (var i = 0; i < n; i++)
            {
                var cx = (int)MathF.Floor(spots[i].Position.X * inverse);
                var cz = (int)MathF.Floor(spots[i].Position.Y * inverse);
                cellX[i] = cx;
                cellZ[i] = cz;
                minX = Math.Min(minX, cx);
                maxX = Math.Max(maxX, cx);
                minZ = Math.Min(minZ, cz);
                maxZ = Math.Max(maxZ, cz);
            }
            var width = (long)maxX - minX + 1;
            var cells = width * ((long)maxZ - minZ + 1);
            ListedInBox = !HashedListing && BoxPays(n, cells);
            var pairs = ListedInBox ? NeighboursInBox(n, minX, minZ, (int)width, (int)cells) : Neighbours(n);
            var grid = Grid;
            var at = spots;
            for (var pass = 0; pass < Passes; pass++)
            {
                for (var k = 0; k < pairs; k++)
                {
                    // Apart (most neighbours are) is told here, from the two spots alone.
                    var i = pairFirst[k];
                    var j = pairSecond[k];
                    var min = at[i].Radius + at[j].Radius;
                    var d = at[j].Position - at[i].Position;
                    var dist2 = d.LengthSquared();
                    if (dist2 < min * min) Resolve(i, j, grid, min, d, dist2);
                }
            }
            for (var i = 0; i < n; i++)
            {
                if (hints) CacheHint.ComponentsAhead(members, i, n, 8);
                if (spots[i].Position != startPositions[i]) members[i].Separated(spots[i].Position);
            }
        }
        Array.Clear(members, 0, n);
    }

    /// <summary>Lists the pairs through a hash of the cells rather than the box (the tests' comparison of the two).</summary>
    [ThreadStatic] internal static bool HashedListing;

    /// <summary>Whether the last separation found its pairs through the box's cells (else through the hash).</summary>
    internal bool ListedInBox { get; private set; }

    // Whether the box's cells are worth counting, every one every frame, against a hash of the members' cells: for a
    // crowd, not for a few soldiers on a level's floor (there the hash costs less) nor for members far apart.
    private static bool BoxPays(int members, long cells) => members >= 512 && cells <= 16L * members;

    /// <summary>
    /// Lists the pairs each pass resolves, in the order they are resolved: every agent meets the later agents of the
    /// 3 × 3 cells around it, cell by cell (rows, then columns, from the lowest), the latest agent of a cell first.
    /// Cells stay as they were at the start of the frame, so both passes meet the same pairs. The cells are those of
    /// the box the members stand in, <paramref name="width"/> wide from (<paramref name="minX"/>,
    /// <paramref name="minZ"/>): each cell's members are a run of one array, in their order.
    /// </summary>
    private int NeighboursInBox(int n, int minX, int minZ, int width, int cells)
    {
        if (cellStart.Length < cells + 1) cellStart = new int[Math.Max(cells + 1, cellStart.Length * 2)];
        var starts = cellStart;
        Array.Clear(starts, 0, cells + 1);
        var xs = cellX;
        var zs = cellZ;
        // Counted into the cell after each member's, so that the sums leave each cell's start in its own place, and
        // then each member placed at its cell's start, moving it on: a cell's run is in the members' order.
        for (var i = 0; i < n; i++) starts[(zs[i] - minZ) * width + xs[i] - minX + 1]++;
        for (var c = 1; c <= cells; c++) starts[c] += starts[c - 1];
        var members = byCell;
        for (var i = 0; i < n; i++) members[starts[(zs[i] - minZ) * width + xs[i] - minX]++] = i;
        // Each start has moved to the next cell's: a cell's run now ends at its own entry and starts at the one before.
        var rows = cells / width;
        var count = 0;
        for (var i = 0; i < n; i++)
        {
            var cx = xs[i] - minX;
            var cz = zs[i] - minZ;
            for (var oz = -1; oz <= 1; oz++)
            {
                var z = cz + oz;
                if ((uint)z >= (uint)rows) continue;
                for (var ox = -1; ox <= 1; ox++)
                {
                    var x = cx + ox;
                    if ((uint)x >= (uint)width) continue;
                    var c = z * width + x;
                    var first = c == 0 ? 0 : starts[c - 1];
                    for (var k = starts[c] - 1; k >= first; k--)
                    {
                        var j = members[k];
                        if (j <= i) break;
                        if (count == pairFirst.Length) GrowPairs(count);
                        pairFirst[count] = i;
                        pairSecond[count] = j;
                        count++;
                    }
                }
            }
        }
        return count;
    }

    private void GrowPairs(int count)
    {
        Array.Resize(ref pairFirst, Math.Max(64, count * 2));
        Array.Resize(ref pairSecond, pairFirst.Length);
    }

    /// <summary>The pairs of <see cref="NeighboursInBox"/>, in the same order, found through a hash of the cells.</summary>
    private int Neighbours(int n)
    {
        var xs = cellX;
        var zs = cellZ;
        var links = next;
        var firsts = heads;
        var mask = firsts.Length - 1;
        Array.Fill(firsts, -1);
        for (var i = 0; i < n; i++)
        {
            var b = Hash(xs[i], zs[i]) & mask;
            links[i] = firsts[b];
            firsts[b] = i;
        }
        var count = 0;
        for (var i = 0; i < n; i++)
        {
            var cx = xs[i];
            var cz = zs[i];
            for (var oz = -1; oz <= 1; oz++)
            {
                for (var ox = -1; ox <= 1; ox++)
                {
                    var px = cx + ox;
                    var pz = cz + oz;
                    // A bucket's chain runs from the latest agent down, so the later agents come first.
                    for (var j = firsts[Hash(px, pz) & mask]; j > i; j = links[j])
                    {
                        if (xs[j] != px || zs[j] != pz) continue;
                        if (count == pairFirst.Length) GrowPairs(count);
                        pairFirst[count] = i;
                        pairSecond[count] = j;
                        count++;
                    }
                }
            }
        }
        return count;
    }

    // Members i and j overlap: `d` from i to j, `dist2` its square, `min` the sum of their radii.
    private void Resolve(int i, int j, NavGrid? grid, float min, Vector2 d, float dist2)
    {
        var dist = MathF.Sqrt(dist2);
        var dir = dist > 1e-5f ? d / dist : FallbackDirection(i, j);
        var overlap = min - dist;

        CrowdedBy(i, j, min);
        CrowdedBy(j, i, min);

        var (shareA, shareB) = Shares(i, j);
        if (shareA + shareB <= 0) return;
        var pushA = overlap * shareA;
        var pushB = overlap * shareB;
        var aHeld = false;
        if (pushA > 0 && !TryMove(i, -dir * pushA, grid))
        {
            aHeld = true;
            if (!stopped[j]) pushB += pushA;
        }
        if (pushB > 0 && !TryMove(j, dir * pushB, grid) && !aHeld && !stopped[i])
            TryMove(i, -dir * pushB, grid);
    }

    /// <summary>
    /// A walker (member <paramref name="self"/>) whose destination is taken by member <paramref name="other"/> (a
    /// stopped agent standing on it, or a walker already nearer to it) ends its walk here instead of pushing forever.
    /// </summary>
    private void CrowdedBy(int self, int other, float reach)
    {
        if (!mayGiveWay[self]) return;
        var end = routeEnds[self];
        var mine = Vector2.Distance(spots[self].Position, end);
        var theirs = Vector2.Distance(spots[other].Position, end);
        if (mine > reach || theirs >= reach) return;
        // Of two walkers equally near, the later in the agents' list gives way, so that one of them always does
        // (members are listed in that order, by their place in the space).
        var nearer = theirs < mine - 1e-4f || theirs <= mine + 1e-4f && self > other;
        if (!stopped[other] && !(walking[other] && nearer)) return;
        var agent = members[self];
        agent.GiveWay();
        ReadState(self, agent);
    }

    // What the pushes and the giving way look at, read from agent k once a frame and again when it gives way.
    private void ReadState(int k, NavAgent a)
    {
        stopped[k] = a.IsStopped;
        walking[k] = a.IsWalking;
        mayGiveWay[k] = a.MayGiveWay;
        arrivedFrames[k] = a.ArrivedFrame;
        routeEnds[k] = a.RouteEnd;
    }

    private bool TryMove(int i, Vector2 delta, NavGrid? grid)
    {
        ref var spot = ref spots[i];
        var from = spot.Position;
        var to = from + delta;
        if (grid != null)
        {
            // Whether the member stands on a walkable cell is known from its last move, if it made one.
            var onWalkable = spot.Ground == Ground.Unknown ? grid.IsWalkable(from) : spot.Ground == Ground.Walkable;
            if (onWalkable)
            {
                if (!grid.IsWalkable(to))
                {
                    spot.Ground = Ground.Walkable;
                    return false;
                }
                spot.Ground = Ground.Walkable;
            }
            else
            {
                spot.Ground = Ground.Unknown;
            }
        }
        spot.Position = to;
        return true;
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private (float A, float B) Shares(int a, int b)
    {
        if (stopped[a] && stopped[b]) return (0.5f, 0.5f);
        if (stopped[a]) return (0, 1);
        if (stopped[b]) return (1, 0);
        var aRests = !walking[a];
        var bRests = !walking[b];
        if (aRests && !bRests) return (1, 0);
        if (bRests && !aRests) return (0, 1);
        if (aRests && bRests && arrivedFrames[a] != arrivedFrames[b])
            return arrivedFrames[a] > arrivedFrames[b] ? (0, 1) : (1, 0);
        return (0.5f, 0.5f);
    }

    /// <summary>A fixed direction for two agents on the very same spot, so that runs repeat exactly.</summary>
    private static Vector2 FallbackDirection(int i, int j)
    {
        var t = (i * 0.618034f + j * 0.381966f) % 1f * 2f * MathF.PI;
        return new Vector2(MathF.Cos(t), MathF.Sin(t));
    }

    private static int Hash(int x, int z) => (x * 73856093) ^ (z * 19349663);

    /// <summary>
    /// A member's place on the ground, its radius, and whether its cell is walkable once a move has found out (the
    /// grid does not change during the passes): 16 bytes, so that no entry straddles two cache lines.
    /// </summary>
    private struct Spot
    {
        public Vector2 Position;
        public float Radius;
        public Ground Ground;
    }

    private enum Ground
    {
        Unknown,
        Walkable,
    }

    private void Grow(int count)
    {
        var size = Math.Max(16, (int)BitOperations.RoundUpToPowerOf2((uint)count));
        members = new NavAgent[size];
        spots = new Spot[size];
        startPositions = new Vector2[size];
        stopped = new bool[size];
        walking = new bool[size];
        mayGiveWay = new bool[size];
        arrivedFrames = new long[size];
        routeEnds = new Vector2[size];
        cellX = new int[size];
        cellZ = new int[size];
        next = new int[size];
        heads = new int[size * 2];
        byCell = new int[size];
    }
}

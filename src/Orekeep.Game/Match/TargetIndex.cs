using System.Numerics;
using System.Runtime.CompilerServices;
using Orekeep.Engine.Core;
using Orekeep.Game.Buildings;
using Orekeep.Game.Content;

namespace Orekeep.Game.Match;

/// <summary>
/// The target list filed on a grid of the ground, one layer per side, so that the soldiers' search for the nearest
/// hostile entry and the towers' scan for entries in range look at the few entries near them instead of the whole
/// list. Both answer exactly what a walk over the list would at that moment of the frame: entries are refiled as
/// soon as their transform (or an ancestor's) or their tag changes, distances are the walk's own, and ties go to
/// the earlier list entry. The list is the match controller's plain list, which characters and tests change
/// directly, so nobody can tell the index of a change: it follows the list by its version, taking over unchanged
/// runs at both ends so an append or a removal costs what changed. A short list is simply walked. An entry whose
/// entity is gone for good (a dead soldier stays in the list) is taken off the grid the first time a search meets it,
/// or when it is filed, since no search could choose it again.
/// </summary>
public sealed class TargetIndex : ITransformWatcher
{
    // The switches and counters below are the tests' (they compare the index with the walk), per thread like the
    // worlds the tests run side by side.

    /// <summary>True: every search on this thread walks the whole list, as it did before the index (kept for comparing the two).</summary>
    [ThreadStatic] internal static bool WalkOnly;

    /// <summary>True: every indexed search also walks the list and counts a different answer in <see cref="Mismatches"/>.</summary>
    [ThreadStatic] internal static bool CrossCheck;

    /// <summary>Searches whose indexed answer differed from the walk's while <see cref="CrossCheck"/> was on.</summary>
    [ThreadStatic] internal static int Mismatches;

    /// <summary>Searches checked against the walk while <see cref="CrossCheck"/> was on.</summary>
    [ThreadStatic] internal static int Checks;

    /// <summary>What the first such search was, for the test that reports it.</summary>
    [ThreadStatic] internal static string? FirstMismatch;

    private const float CellSize = 2f;
    private const int BlockCells = 4;
    private const float BlockSize = CellSize * BlockCells;
    private const int Groups = 3;
    private const byte Unfiled = 255;

    // The walk's starting best: entries this far or farther are never chosen.
    private const float Farthest = 9999f;

    // A list this short is walked: looking at each entry costs less than looking at the cells round a query (a
    // cross-check still searches it, since that is what it is there to try).
    private const int WalkBelow = 64;

    private readonly int cellsAcross;
    private readonly int blocksAcross;
    private readonly float min;
    private readonly float max;
    private readonly int[] heads;
    // One bit per cell of a block (row by row from its lower left), set while the cell holds an entry: a search
    // looks at the cells that hold something, not at all sixteen.
    private readonly ushort[] blockCells;
    private readonly List<Entity> inRange = new();
    private readonly List<Entity> checkBuffer = new();
    private int[] hits = new int[16];

    // Slots: one per list entry, with a stable id that watch tokens carry.
    private Entity?[] entities = new Entity?[64];
    private Vector3[] positions = new Vector3[64];
    private int[] listIndex = new int[64];
    private int[] cellOf = new int[64];
    private byte[] groupOf = new byte[64];
    private int[] next = new int[64];
    private int[] prev = new int[64];
    private bool[] dirty = new bool[64];
    private bool[] oddPlace = new bool[64];
    private bool[] gone = new bool[64];
    private Transform[]?[] ancestors = new Transform[]?[64];
    private int[] free = new int[64];
    private int freeCount;
    private int slotCount;
    private int[] dirtyStack = new int[64];
    private int dirtyCount;
    private int[] order = new int[64];
    private int orderCount;
    private int oddPlaces;

    private List<Entity>? list;
    private int listVersion;

    /// <summary>An index whose grid covers a square of <paramref name="halfExtent"/> round the origin (entries beyond
    /// it are filed at its edge, which only costs speed).</summary>
    public TargetIndex(float halfExtent)
    {
        var half = MathF.Ceiling(Math.Max(halfExtent, BlockSize) / BlockSize) * BlockSize;
        blocksAcross = (int)(2 * half / BlockSize);
        cellsAcross = blocksAcross * BlockCells;
        min = -half;
        max = half;
        heads = new int[Groups * cellsAcross * cellsAcross];
        Array.Fill(heads, -1);
        blockCells = new ushort[Groups * blocksAcross * blocksAcross];
    }

    /// <summary>
    /// The soldiers' search: the index in the target list of <paramref name="gm"/> of the nearest entry tagged <paramref name="own"/>
    /// that exists and is not an unbuilt tower plot, nearer than 9999 (a later entry only if strictly nearer), or −1;
    /// <paramref name="best"/> is its distance from <paramref name="from"/>. <paramref name="hint"/> is the caller's
    /// own note of the entry last found (start with −1): a searcher's nearest hostile seldom changes from one frame
    /// to the next, and starting from it lets the search pass over everything farther. Any hint gives the same answer.
    /// </summary>
    public static int Nearest(GameManager gm, Vector3 from, string own, ref int hint, out float best)
    {
        var targets = gm.targetList;
        if (WalkOnly || (targets.Count < WalkBelow && !CrossCheck)) return NearestByWalk(targets, from, own, out best);
        var index = For(gm);
        var found = index.FindNearest(targets, from, own, ref hint, out best);
        if (CrossCheck)
        {
            Checks++;
            var walked = NearestByWalk(targets, from, own, out var walkedBest);
            if (walked != found || (found >= 0 && walkedBest != best))
                Mismatch($"nearest {own} from {from}: walk {walked} at {walkedBest}, index {found} at {best}");
        }
        return found;
    }

    /// <summary>
    /// The towers' scan: the entries of the target list, in list order, that may be closer than
    /// <paramref name="range"/> to <paramref name="from"/> and hostile to a tower of the enemy side
    /// (<paramref name="enemySide"/>) or the player's. The scan still tests each one as the walk does; entries it would
    /// pass over are left out. The list returned is reused by the next call.
    /// </summary>
    public static List<Entity> InRange(GameManager gm, Vector3 from, float range, bool enemySide)
    {
        var targets = gm.targetList;
        if (WalkOnly || (targets.Count < WalkBelow && !CrossCheck)) return targets;
        var found = For(gm).FindInRange(targets, from, range, enemySide);
        if (CrossCheck && !ReferenceEquals(found, targets))
        {
            Checks++;
            var walked = For(gm).checkBuffer;
            walked.Clear();
            foreach (var e in targets)
                if (InScanRange(e, from, range, enemySide)) walked.Add(e);
            var kept = 0;
            foreach (var e in found)
            {
                if (!InScanRange(e, from, range, enemySide)) continue;
                if (kept >= walked.Count || !ReferenceEquals(walked[kept], e)) break;
                kept++;
            }
            if (kept != walked.Count || CountInScanRange(found, from, range, enemySide) != walked.Count)
                Mismatch($"in range {range} of {from} for the {(enemySide ? "enemy" : "player")} side: walk {walked.Count}, index {kept}");
        }
        return found;
    }

    /// <summary>The walk over the whole list that <see cref="Nearest"/> answers for.</summary>
    public static int NearestByWalk(List<Entity> targets, Vector3 from, string own, out float best)
    {
        best = Farthest;
        var bestIndex = -1;
        for (var i = 0; i < targets.Count; i++)
        {
            var entry = targets[i];
            if (!Entity.Exists(entry) || entry.Tag != own) continue;
            var d = Vector3.Distance(from, entry.Transform.Position);
            // Only a nearer entry can take over, and an unbuilt plot never does; the component look-up comes last.
            if (d >= best || entry.GetComponent<TowerLogic>() is { builded: false }) continue;
            best = d;
            bestIndex = i;
        }
        return bestIndex;
    }

    private static bool InScanRange(Entity e, Vector3 from, float range, bool enemySide) =>
        Entity.Exists(e) && !(Vector3.Distance(from, e.Transform.Position) >= range) && (enemySide ? e.Tag != Tags.Enemy : e.Tag == Tags.Enemy);

    private static int CountInScanRange(List<Entity> entries, Vector3 from, float range, bool enemySide)
    {
        var n = 0;
        foreach (var e in entries)
            if (InScanRange(e, from, range, enemySide)) n++;
        return n;
    }

    private static void Mismatch(string what)
    {
        Mismatches++;
        FirstMismatch ??= what;
    }

    private static TargetIndex For(GameManager gm)
    {
        if (gm.targetIndex != null) return gm.targetIndex;
        var floor = gm.mainFloor?.Transform.LocalScale ?? new Vector3(32, 1, 32);
        return gm.targetIndex = new TargetIndex(Math.Max(Math.Abs(floor.X), Math.Abs(floor.Z)) * 0.5f + CellSize);
    }

    void ITransformWatcher.Moved(int token)
    {
        if (dirty[token]) return;
        dirty[token] = true;
        if (dirtyCount == dirtyStack.Length) Array.Resize(ref dirtyStack, dirtyCount * 2);
        dirtyStack[dirtyCount++] = token;
    }

    // ---- searches ----

    private int FindNearest(List<Entity> targets, Vector3 from, string own, ref int hint, out float best)
    {
        Follow(targets);
        var group = own == Tags.Player ? 0 : own == Tags.Enemy ? 1 : -1;
        if (group < 0 || oddPlaces > 0 || !IsFinite(from)) return NearestByWalk(targets, from, own, out best);

        best = Farthest;
        var bestIndex = -1;
        var bestSlot = -1;
        // The hint, when it still names an entry the walk could choose, is the best so far: the walk's answer is the
        // least (distance, list index) of all such entries, whichever one the search starts from.
        if ((uint)hint < (uint)slotCount && groupOf[hint] == group)
        {
            var d = Vector3.Distance(from, positions[hint]);
            if (d < best && Choosable(hint, own))
            {
                best = d;
                bestIndex = listIndex[hint];
                bestSlot = hint;
            }
        }
        var qx = Math.Clamp(from.X, min, max);
        var qz = Math.Clamp(from.Z, min, max);
        var bx = BlockOf(qx);
        var bz = BlockOf(qz);
        var groupCells = group * cellsAcross * cellsAcross;
        var groupBlocks = group * blocksAcross * blocksAcross;
        // Blocks, cells and entries are passed over by squared distances, with no root taken: only an entry within
        // reach of the best so far has its distance worked out as the walk does.
        var reachSquared = ReachSquared(best);
        for (var k = 0; ; k++)
        {
            for (var z = bz - k; z <= bz + k; z++)
            {
                if ((uint)z >= (uint)blocksAcross) continue;
                var edgeRow = z == bz - k || z == bz + k;
                for (var x = bx - k; x <= bx + k; x += edgeRow || k == 0 ? 1 : 2 * k)
                {
                    if ((uint)x >= (uint)blocksAcross) continue;
                    var filled = blockCells[groupBlocks + z * blocksAcross + x];
                    if (filled == 0 || RectDistanceSquared(qx, qz, x, z, BlockSize) > reachSquared) continue;
                    for (; filled != 0; filled &= (ushort)(filled - 1))
                    {
                        var bit = BitOperations.TrailingZeroCount(filled);
                        var cx = x * BlockCells + bit % BlockCells;
                        var cz = z * BlockCells + bit / BlockCells;
                        if (RectDistanceSquared(qx, qz, cx, cz, CellSize) > reachSquared) continue;
                        // Taking an entry off its cell leaves its own link to the next one, so the chain goes on.
                        for (var s = heads[groupCells + cz * cellsAcross + cx]; s >= 0; s = next[s])
                        {
                            // The filed position first: most entries are farther, and need no look at their entity.
                            if (Vector3.DistanceSquared(from, positions[s]) > reachSquared) continue;
                            var d = Vector3.Distance(from, positions[s]);
                            if (d > best) continue;
                            var i = listIndex[s];
                            if (!(d < best || (d == best && i < bestIndex))) continue;
                            if (!Choosable(s, own))
                            {
                                RetireIfGone(s);
                                continue;
                            }
                            best = d;
                            bestIndex = i;
                            bestSlot = s;
                            reachSquared = ReachSquared(best);
                        }
                    }
                }
            }
            if (Covered(bx, bz, k) || RingBound(qx, qz, bx, bz, k) > best + Slack(best)) break;
        }
        hint = bestSlot;
        return bestIndex;
    }

    private List<Entity> FindInRange(List<Entity> targets, Vector3 from, float range, bool enemySide)
    {
        Follow(targets);
        if (oddPlaces > 0 || !IsFinite(from) || !float.IsFinite(range) || range > 2 * (max - min)) return targets;
        var count = 0;
        var qx = Math.Clamp(from.X, min, max);
        var qz = Math.Clamp(from.Z, min, max);
        var reach = range + Slack(range);
        int x0 = BlockOf(qx - reach), x1 = BlockOf(qx + reach), z0 = BlockOf(qz - reach), z1 = BlockOf(qz + reach);
        for (var group = 0; group < Groups; group++)
        {
            // The player's towers fire at "Enemy" entries only, the enemy's at every entry not tagged so.
            if (enemySide == (group == 1)) continue;
            var groupCells = group * cellsAcross * cellsAcross;
            var groupBlocks = group * blocksAcross * blocksAcross;
            for (var z = z0; z <= z1; z++)
            {
                for (var x = x0; x <= x1; x++)
                {
                    var filled = blockCells[groupBlocks + z * blocksAcross + x];
                    if (filled == 0 || RectDistance(qx, qz, x, z, BlockSize) > reach) continue;
                    for (; filled != 0; filled &= (ushort)(filled - 1))
                    {
                        var bit = BitOperations.TrailingZeroCount(filled);
                        var cx = x * BlockCells + bit % BlockCells;
                        var cz = z * BlockCells + bit / BlockCells;
                        if (RectDistance(qx, qz, cx, cz, CellSize) > reach) continue;
                        for (var s = heads[groupCells + cz * cellsAcross + cx]; s >= 0; s = next[s])
                        {
                            if (Vector3.Distance(from, positions[s]) >= range) continue;
                            if (entities[s]!.IsDestroyed)
                            {
                                RetireIfGone(s);
                                continue;
                            }
                            if (count == hits.Length) Array.Resize(ref hits, count * 2);
                            hits[count++] = listIndex[s];
                        }
                    }
                }
            }
        }
        // List order, as the walk meets them (a handful: a plain insertion sort).
        for (var i = 1; i < count; i++)
        {
            var v = hits[i];
            var j = i - 1;
            for (; j >= 0 && hits[j] > v; j--) hits[j + 1] = hits[j];
            hits[j + 1] = v;
        }
        inRange.Clear();
        for (var i = 0; i < count; i++) inRange.Add(targets[hits[i]]);
        return inRange;
    }

    // Float room between a bound worked out here and a distance the walk works out: a cell is only passed over when
    // it is clearly farther than the best so far.
    private static float Slack(float d) => d * 1e-5f + 1e-3f;

    // The square of the best so far and its slack: squaring keeps the order, and the slack is far wider than the
    // rounding a square adds, so whatever lies beyond it is farther than the best by the walk's own distance too.
    private static float ReachSquared(float best)
    {
        var reach = best + Slack(best);
        return reach * reach;
    }

    // What the walk would choose: a live entry of the wanted side, and no plot whose tower is still unbuilt.
    private bool Choosable(int s, string own) =>
        entities[s] is { IsDestroyed: false } e && e.Tag == own && e.GetComponent<TowerLogic>() is not { builded: false };

    private static bool IsFinite(Vector3 v) => float.IsFinite(v.X) && float.IsFinite(v.Y) && float.IsFinite(v.Z);

    private int BlockOf(float v) => Math.Clamp((int)((Math.Clamp(v, min, max) - min) / BlockSize), 0, blocksAcross - 1);

    private int CellOf(float v) => Math.Clamp((int)((v - min) / CellSize), 0, cellsAcross - 1);

    // Distance on the ground from the (clamped) query point to square (x, z) of side `size`. Entries are filed by
    // their clamped position, and clamping never brings two points closer than they were, so this bounds the true
    // distance of everything filed there from below.
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private float RectDistance(float qx, float qz, int x, int z, float size) => MathF.Sqrt(RectDistanceSquared(qx, qz, x, z, size));

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private float RectDistanceSquared(float qx, float qz, int x, int z, float size)
    {
        var left = min + x * size;
        var bottom = min + z * size;
        var dx = qx < left ? left - qx : qx > left + size ? qx - left - size : 0;
        var dz = qz < bottom ? bottom - qz : qz > bottom + size ? qz - bottom - size : 0;
        return dx * dx + dz * dz;
    }

    private bool Covered(int bx, int bz, int k) => bx - k <= 0 && bz - k <= 0 && bx + k >= blocksAcross - 1 && bz + k >= blocksAcross - 1;

    // Everything not yet looked at after ring k lies outside the square of blocks within k of the query's block.
    // Sides at the grid's edge have nothing beyond them.
    private float RingBound(float qx, float qz, int bx, int bz, int k)
    {
        var bound = float.PositiveInfinity;
        if (bx - k > 0) bound = Math.Min(bound, qx - (min + (bx - k) * BlockSize));
        if (bx + k < blocksAcross - 1) bound = Math.Min(bound, min + (bx + k + 1) * BlockSize - qx);
        if (bz - k > 0) bound = Math.Min(bound, qz - (min + (bz - k) * BlockSize));
        if (bz + k < blocksAcross - 1) bound = Math.Min(bound, min + (bz + k + 1) * BlockSize - qz);
        return bound;
    }

    // ---- following the list and the entries ----

    [UnsafeAccessor(UnsafeAccessorKind.Field, Name = "_version")]
    private static extern ref int VersionOf(List<Entity> list);

    private void Follow(List<Entity> targets)
    {
        if (!ReferenceEquals(targets, list))
        {
            for (var i = 0; i < orderCount; i++) Release(order[i]);
            orderCount = 0;
            list = targets;
            listVersion = VersionOf(targets) - 1;
        }
        var version = VersionOf(targets);
        if (version != listVersion)
        {
            listVersion = version;
            Resync(targets);
        }
        while (dirtyCount > 0)
        {
            var s = dirtyStack[--dirtyCount];
            if (!dirty[s]) continue;
            dirty[s] = false;
            Refile(s);
        }
    }

    // Keeps the slots whose entries are unchanged at both ends of the list and renews the middle.
    private void Resync(List<Entity> targets)
    {
        var oldCount = orderCount;
        var newCount = targets.Count;
        var common = Math.Min(oldCount, newCount);
        var head = 0;
        while (head < common && ReferenceEquals(entities[order[head]], targets[head])) head++;
        var tail = 0;
        while (tail < common - head && ReferenceEquals(entities[order[oldCount - 1 - tail]], targets[newCount - 1 - tail])) tail++;
        for (var i = head; i < oldCount - tail; i++) Release(order[i]);
        if (newCount > order.Length) Array.Resize(ref order, Math.Max(newCount, order.Length * 2));
        if (newCount != oldCount)
        {
            Array.Copy(order, oldCount - tail, order, newCount - tail, tail);
            for (var i = newCount - tail; i < newCount; i++) listIndex[order[i]] = i;
        }
        for (var i = head; i < newCount - tail; i++) order[i] = Acquire(targets[i], i);
        orderCount = newCount;
    }

    private int Acquire(Entity? e, int index)
    {
        int s;
        if (freeCount > 0) s = free[--freeCount];
        else
        {
            if (slotCount == entities.Length) Grow();
            s = slotCount++;
        }
        entities[s] = e;
        listIndex[s] = index;
        cellOf[s] = -1;
        groupOf[s] = Unfiled;
        dirty[s] = false;
        gone[s] = false;
        if (e == null) return s;
        e.Transform.AddWatcher(this, s);
        Refile(s);
        return s;
    }

    private void Release(int s)
    {
        var e = entities[s];
        if (e != null && !gone[s]) TakeOff(s, e);
        entities[s] = null;
        dirty[s] = false;
        gone[s] = false;
        if (freeCount == free.Length) Array.Resize(ref free, freeCount * 2);
        free[freeCount++] = s;
    }

    // Files slot s where its entry now stands, under its present tag.
    private void Refile(int s)
    {
        var e = entities[s];
        // A slot taken off for good stays off; a dead entry is taken off as it is filed.
        if (e == null || (e.IsDestroyed && (gone[s] || RetireIfGone(s)))) return;
        WatchAncestors(s, e);
        var p = e.Transform.Position;
        var group = e.Tag switch { Tags.Player => 0, Tags.Enemy => 1, _ => 2 };
        var odd = !IsFinite(p);
        if (odd != oddPlace[s])
        {
            oddPlace[s] = odd;
            oddPlaces += odd ? 1 : -1;
        }
        var cell = odd ? 0 : CellOf(Math.Clamp(p.Z, min, max)) * cellsAcross + CellOf(Math.Clamp(p.X, min, max));
        positions[s] = p;
        if (cell == cellOf[s] && group == groupOf[s]) return;
        Unfile(s);
        cellOf[s] = cell;
        groupOf[s] = (byte)group;
        var h = group * cellsAcross * cellsAcross + cell;
        next[s] = heads[h];
        prev[s] = -1;
        if (heads[h] >= 0) prev[heads[h]] = s;
        heads[h] = s;
        blockCells[group * blocksAcross * blocksAcross + BlockIndexOfCell(cell)] |= CellBit(cell);
    }

    private void Unfile(int s)
    {
        if (groupOf[s] == Unfiled) return;
        var group = groupOf[s];
        var cell = cellOf[s];
        if (prev[s] >= 0) next[prev[s]] = next[s];
        else heads[group * cellsAcross * cellsAcross + cell] = next[s];
        if (next[s] >= 0) prev[next[s]] = prev[s];
        if (heads[group * cellsAcross * cellsAcross + cell] < 0)
            blockCells[group * blocksAcross * blocksAcross + BlockIndexOfCell(cell)] &= (ushort)~CellBit(cell);
        groupOf[s] = Unfiled;
        cellOf[s] = -1;
    }

    // Takes slot s off the grid and stops its watches when its entity is gone for good; it keeps its place in the
    // list's order (the list still holds it) until the list lets it go.
    [MethodImpl(MethodImplOptions.NoInlining)]
    private bool RetireIfGone(int s)
    {
        var e = entities[s]!;
        if (!e.GoneForGood) return false;
        TakeOff(s, e);
        gone[s] = true;
        return true;
    }

    // Off the grid and out of every watch.
    private void TakeOff(int s, Entity e)
    {
        Unfile(s);
        if (oddPlace[s]) oddPlaces--;
        oddPlace[s] = false;
        e.Transform.RemoveWatcher(this, s);
        if (ancestors[s] is { } chain)
            foreach (var t in chain) t.RemoveWatcher(this, s);
        ancestors[s] = null;
    }

    private int BlockIndexOfCell(int cell) => cell / cellsAcross / BlockCells * blocksAcross + cell % cellsAcross / BlockCells;

    private ushort CellBit(int cell) => (ushort)(1 << (cell / cellsAcross % BlockCells * BlockCells + cell % cellsAcross % BlockCells));

    // An entry below other entities moves with them: its slot watches every ancestor, renewed when the chain changes
    // (a change of parent is a change of the transform that moved, which every watcher below it hears of).
    private void WatchAncestors(int s, Entity e)
    {
        var chain = ancestors[s];
        var depth = 0;
        var same = true;
        for (var p = e.Parent; p != null; p = p.Parent, depth++)
            if (chain == null || depth >= chain.Length || chain[depth] != p.Transform) same = false;
        if (same && depth == (chain?.Length ?? 0)) return;
        if (chain != null)
            foreach (var t in chain) t.RemoveWatcher(this, s);
        if (depth == 0)
        {
            ancestors[s] = null;
            return;
        }
        chain = new Transform[depth];
        var k = 0;
        for (var p = e.Parent; p != null; p = p.Parent) chain[k++] = p.Transform;
        foreach (var t in chain) t.AddWatcher(this, s);
        ancestors[s] = chain;
    }

    private void Grow()
    {
        var n = entities.Length * 2;
        Array.Resize(ref entities, n);
        Array.Resize(ref positions, n);
        Array.Resize(ref listIndex, n);
        Array.Resize(ref cellOf, n);
        Array.Resize(ref groupOf, n);
        Array.Resize(ref next, n);
        Array.Resize(ref prev, n);
        Array.Resize(ref dirty, n);
        Array.Resize(ref oddPlace, n);
        Array.Resize(ref gone, n);
        Array.Resize(ref ancestors, n);
    }
}

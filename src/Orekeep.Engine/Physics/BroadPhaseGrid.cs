using System.Numerics;
using System.Runtime.InteropServices;

namespace Orekeep.Engine.Physics;

/// <summary>
/// Uniform grid on the floor plane (x and z) over the world boxes of one step's colliders. Each box is entered
/// in every cell it covers; the cells are laid out densely over the span the boxes cover (a map's floor), or
/// hashed into a table when that span is far larger than the boxes need. The tables are rebuilt each step by
/// counting, so building allocates nothing once the arrays have grown. A box covering very many cells is kept on
/// a short list that every query looks through instead.
/// </summary>
internal sealed class BroadPhaseGrid
{
    /// <summary>Boxes covering more cells than this go on the large list.</summary>
    private const int MaxCellsPerBox = 64;

    private const int CellLimit = 1 << 24;

    private Vector3[] mins = Array.Empty<Vector3>();
    private Vector3[] maxs = Array.Empty<Vector3>();
    private int count;
    private float inverseCell = 0.5f;

    // Cell range of each box: x0, z0, x1, z1; x0 is int.MaxValue for a box on the large list.
    private int[] range = new int[64];
    private int[] large = new int[8];
    private int largeCount;

    private bool dense;
    private int originX, originZ, width, depth;
    private int mask, hashShift;
    private int[] bucketStart = new int[2];
    private int[] cursor = new int[1];
    private Entry[] entries = new Entry[64];

    // The boxes as they stood at the last build, for a caller whose boxes mostly stand still.
    private Vector3[] builtMins = Array.Empty<Vector3>();
    private Vector3[] builtMaxs = Array.Empty<Vector3>();
    private float builtCell = float.NaN;

    private struct Entry
    {
        public int Box;
        public int X;
        public int Z;
    }

    /// <summary>Enters boxes 0 to <paramref name="boxCount"/> − 1 of <paramref name="boxMins"/>–<paramref name="boxMaxs"/> in cells of <paramref name="cellSize"/>; the arrays are read again by queries.</summary>
    public void Build(Vector3[] boxMins, Vector3[] boxMaxs, int boxCount, float cellSize)
    {
        mins = boxMins;
        maxs = boxMaxs;
        count = boxCount;
        inverseCell = 1f / cellSize;
        largeCount = 0;
        if (range.Length < count * 4) range = new int[Math.Max(count * 4, range.Length * 2)];

        long total = 0;
        int minX = int.MaxValue, minZ = int.MaxValue, maxX = int.MinValue, maxZ = int.MinValue;
        for (var i = 0; i < count; i++)
        {
            int x0 = Cell(mins[i].X), z0 = Cell(mins[i].Z), x1 = Cell(maxs[i].X), z1 = Cell(maxs[i].Z);
            var r = i * 4;
            range[r + 1] = z0;
            range[r + 2] = x1;
            range[r + 3] = z1;
            var cells = (long)(x1 - x0 + 1) * (z1 - z0 + 1);
            if (cells > MaxCellsPerBox)
            {
                if (largeCount == large.Length) Array.Resize(ref large, large.Length * 2);
                large[largeCount++] = i;
                range[r] = int.MaxValue;
                continue;
            }
            range[r] = x0;
            total += cells;
            minX = Math.Min(minX, x0);
            minZ = Math.Min(minZ, z0);
            maxX = Math.Max(maxX, x1);
            maxZ = Math.Max(maxZ, z1);
        }

        int tableSize;
        var span = total == 0 ? 0 : (long)(maxX - minX + 1) * (maxZ - minZ + 1);
        // A table cell per grid cell while the boxes fill a good part of their span; past that a hashed table of about
        // two slots a box, so a few boxes never pay for walking thousands of empty cells.
        dense = span <= Math.Max(64, total * 4);
        if (dense)
        {
            (originX, originZ) = total == 0 ? (0, 0) : (minX, minZ);
            (width, depth) = total == 0 ? (0, 0) : (maxX - minX + 1, maxZ - minZ + 1);
            tableSize = Math.Max(1, (int)span);
        }
        else
        {
            tableSize = 64;
            hashShift = 26;
            while (tableSize < total * 2)
            {
                tableSize <<= 1;
                hashShift--;
            }
            mask = tableSize - 1;
        }
        if (bucketStart.Length < tableSize + 1) bucketStart = new int[tableSize + 1];
        if (cursor.Length < tableSize) cursor = new int[tableSize];
        if (entries.Length < total) entries = new Entry[Math.Max((int)total, entries.Length * 2)];

        // The two passes read only locals: the counts, then the entries in box order.
        var starts = bucketStart;
        var ranges = range;
        var table = entries;
        var fill = cursor;
        Array.Clear(starts, 0, tableSize + 1);
        for (var i = 0; i < count; i++)
        {
            var r = i * 4;
            int x0 = ranges[r], z0 = ranges[r + 1], x1 = ranges[r + 2], z1 = ranges[r + 3];
            if (x0 == int.MaxValue) continue;
            if (dense)
            {
                // A dense table holds every cell of the boxes' span: a cell's slot is its place in the rows.
                for (var z = z0; z <= z1; z++)
                {
                    var row = (z - originZ) * width - originX + 1;
                    for (var x = x0; x <= x1; x++) starts[row + x]++;
                }
                continue;
            }
            for (var x = x0; x <= x1; x++)
                for (var z = z0; z <= z1; z++)
                    starts[Bucket(x, z) + 1]++;
        }
        for (var b = 0; b < tableSize; b++) starts[b + 1] += starts[b];
        Array.Copy(starts, fill, tableSize);
        for (var i = 0; i < count; i++)
        {
            var r = i * 4;
            int x0 = ranges[r], z0 = ranges[r + 1], x1 = ranges[r + 2], z1 = ranges[r + 3];
            if (x0 == int.MaxValue) continue;
            if (dense)
            {
                // A box enters a cell once, so a cell's entries stay in box order whichever way its cells are met.
                for (var z = z0; z <= z1; z++)
                {
                    var row = (z - originZ) * width - originX;
                    for (var x = x0; x <= x1; x++) table[fill[row + x]++] = new Entry { Box = i, X = x, Z = z };
                }
                continue;
            }
            for (var x = x0; x <= x1; x++)
                for (var z = z0; z <= z1; z++)
                    table[fill[Bucket(x, z)]++] = new Entry { Box = i, X = x, Z = z };
        }
    }

    /// <summary>
    /// <see cref="Build"/>, unless the boxes are the very ones of the last build here, bit for bit, in the same arrays
    /// and cells: then the tables built for them stand (a level's walls, rocks and towers seldom move).
    /// </summary>
    public void BuildUnlessSame(Vector3[] boxMins, Vector3[] boxMaxs, int boxCount, float cellSize)
    {
        if (ReferenceEquals(boxMins, mins) && ReferenceEquals(boxMaxs, maxs) && boxCount == count && cellSize.Equals(builtCell)
            && Same(boxMins, builtMins, boxCount) && Same(boxMaxs, builtMaxs, boxCount))
            return;
        Build(boxMins, boxMaxs, boxCount, cellSize);
        if (builtMins.Length < boxCount)
        {
            builtMins = new Vector3[boxMins.Length];
            builtMaxs = new Vector3[boxMaxs.Length];
        }
        Array.Copy(boxMins, builtMins, boxCount);
        Array.Copy(boxMaxs, builtMaxs, boxCount);
        builtCell = cellSize;
    }

    private static bool Same(Vector3[] now, Vector3[] built, int n) =>
        MemoryMarshal.AsBytes(now.AsSpan(0, n)).SequenceEqual(MemoryMarshal.AsBytes(built.AsSpan(0, n)));

    /// <summary>
    /// Writes to <paramref name="found"/> every box numbered above <paramref name="after"/> that overlaps the query
    /// box, once each, and returns how many. A box sharing several cells with the query is taken from the first
    /// of them only.
    /// </summary>
    public int Query(Vector3 min, Vector3 max, int after, ref int[] found)
    {
        var n = 0;
        int x0 = Cell(min.X), z0 = Cell(min.Z), x1 = Cell(max.X), z1 = Cell(max.Z);
        if ((long)(x1 - x0 + 1) * (z1 - z0 + 1) > MaxCellsPerBox)
        {
            for (var i = after + 1; i < count; i++)
                if (Overlap(min, max, mins[i], maxs[i])) Add(ref found, ref n, i);
            return n;
        }
        var table = entries;
        var ranges = range;
        for (var x = x0; x <= x1; x++)
        {
            for (var z = z0; z <= z1; z++)
            {
                var b = Bucket(x, z);
                if (b < 0) continue;
                var end = bucketStart[b + 1];
                for (var i = bucketStart[b]; i < end; i++)
                {
                    var e = table[i];
                    if (e.Box <= after || e.X != x || e.Z != z) continue;
                    // Taken from the first cell that the box and the query share.
                    var r = e.Box * 4;
                    if (x != Math.Max(x0, ranges[r]) || z != Math.Max(z0, ranges[r + 1])) continue;
                    if (Overlap(min, max, mins[e.Box], maxs[e.Box])) Add(ref found, ref n, e.Box);
                }
            }
        }
        for (var k = 0; k < largeCount; k++)
        {
            var i = large[k];
            if (i > after && Overlap(min, max, mins[i], maxs[i])) Add(ref found, ref n, i);
        }
        return n;
    }

    /// <summary>
    /// Writes every pair of overlapping boxes to <paramref name="pairs"/>, once each, the lower number first, and
    /// returns how many pairs. A pair sharing several cells is taken from the first cell the two boxes share. Box p
    /// pairs only with boxes whose layer (<paramref name="layerOf"/>) is a bit of <paramref name="touchesOf"/>[p]: the
    /// layers that never touch cost no overlap test.
    /// </summary>
    public int CollectPairs(ref int[] pairs, int[] layerOf, uint[] touchesOf)
    {
        var n = 0;
        var table = entries;
        var ranges = range;
        var buckets = dense ? width * depth : mask + 1;
        var starts = bucketStart;
        for (var b = 0; b < buckets; b++)
        {
            // Most cells hold one box or none: a wall's or the floor's run of cells pairs with nothing there.
            var end = starts[b + 1];
            if (end - starts[b] < 2) continue;
            for (var i = starts[b]; i < end; i++)
            {
                var ei = table[i];
                var p = ei.Box;
                int rp = p * 4, px0 = ranges[rp], pz0 = ranges[rp + 1];
                Vector3 pMin = mins[p], pMax = maxs[p];
                var pTouches = touchesOf[p];
                for (var j = i + 1; j < end; j++)
                {
                    var ej = table[j];
                    if (ej.X != ei.X || ej.Z != ei.Z) continue;
                    var q = ej.Box;
                    var rq = q * 4;
                    if (Math.Max(px0, ranges[rq]) != ei.X || Math.Max(pz0, ranges[rq + 1]) != ei.Z) continue;
                    if ((pTouches & (1u << layerOf[q])) == 0 || !Overlap(pMin, pMax, mins[q], maxs[q])) continue;
                    // Entries of a cell are in box order: p < q.
                    AddPair(ref pairs, ref n, p, q);
                }
            }
        }
        for (var k = 0; k < largeCount; k++)
        {
            var p = large[k];
            for (var q = 0; q < count; q++)
            {
                if (q == p || (range[q * 4] == int.MaxValue && q < p) || (touchesOf[p] & (1u << layerOf[q])) == 0) continue;
                if (Overlap(mins[p], maxs[p], mins[q], maxs[q])) AddPair(ref pairs, ref n, Math.Min(p, q), Math.Max(p, q));
            }
        }
        return n;
    }

    private static void AddPair(ref int[] pairs, ref int n, int p, int q)
    {
        if (2 * n + 2 > pairs.Length) Array.Resize(ref pairs, pairs.Length * 2);
        pairs[2 * n] = p;
        pairs[2 * n + 1] = q;
        n++;
    }

    private static void Add(ref int[] found, ref int n, int box)
    {
        if (n == found.Length) Array.Resize(ref found, found.Length * 2);
        found[n++] = box;
    }

    internal static bool Overlap(Vector3 minA, Vector3 maxA, Vector3 minB, Vector3 maxB) =>
        minA.X <= maxB.X && minB.X <= maxA.X &&
        minA.Y <= maxB.Y && minB.Y <= maxA.Y &&
        minA.Z <= maxB.Z && minB.Z <= maxA.Z;

    private int Cell(float v) => (int)Math.Clamp(MathF.Floor(v * inverseCell), -CellLimit, CellLimit);

    /// <summary>The table slot of a cell, or -1 for a cell outside the dense span (which holds nothing).</summary>
    private int Bucket(int x, int z)
    {
        if (dense)
        {
            x -= originX;
            z -= originZ;
            return (uint)x < (uint)width && (uint)z < (uint)depth ? x + z * width : -1;
        }
        // Multiplicative hashing: the top bits of the product spread neighbouring cells over the table.
        var key = ((uint)x * 0x9E3779B1u) ^ (uint)z;
        return (int)((key * 0x85EBCA6Bu) >> hashShift) & mask;
    }
}

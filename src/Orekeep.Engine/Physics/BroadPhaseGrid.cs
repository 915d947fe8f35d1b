using System.Numerics;

namespace Orekeep.Engine.Physics;

/// <summary>
/// Uniform grid on the floor plane (x and z) over the world boxes of one step's colliders. Each box is entered
/// in every cell it covers; cells are hashed into a table rebuilt each step by counting, so building allocates
/// nothing once the arrays have grown. A box covering very many cells is kept on a short list and tested against
/// everything instead. A pair of boxes sharing several cells is reported once, by the cell holding the lower
/// corner of their overlap.
/// </summary>
internal sealed class BroadPhaseGrid
{
    /// <summary>Boxes covering more cells than this go on the large list.</summary>
    private const int MaxCellsPerBox = 64;

    private const int CellLimit = 1 << 24;

    private float inverseCell = 0.5f;
    private int mask;
    private int[] bucketStart = new int[2];
    private int[] cursor = new int[1];
    private Entry[] entries = new Entry[64];
    private int[] large = new int[8];
    private int largeCount;
    private int[] range = new int[64];
    private int count;

    private struct Entry
    {
        public int Box;
        public int X;
        public int Z;
    }

    /// <summary>Enters the boxes <paramref name="mins"/>[i]–<paramref name="maxs"/>[i] in cells of <paramref name="cellSize"/>.</summary>
    public void Build(ReadOnlySpan<Vector3> mins, ReadOnlySpan<Vector3> maxs, float cellSize)
    {
        inverseCell = 1f / cellSize;
        count = mins.Length;
        largeCount = 0;
        if (range.Length < count * 4) range = new int[Math.Max(count * 4, range.Length * 2)];

        long total = 0;
        for (var i = 0; i < count; i++)
        {
            int x0 = Cell(mins[i].X), z0 = Cell(mins[i].Z), x1 = Cell(maxs[i].X), z1 = Cell(maxs[i].Z);
            range[i * 4] = x0;
            range[i * 4 + 1] = z0;
            range[i * 4 + 2] = x1;
            range[i * 4 + 3] = z1;
            var cells = (long)(x1 - x0 + 1) * (z1 - z0 + 1);
            if (cells > MaxCellsPerBox)
            {
                if (largeCount == large.Length) Array.Resize(ref large, large.Length * 2);
                large[largeCount++] = i;
                range[i * 4] = int.MaxValue; // marks a large box
            }
            else
            {
                total += cells;
            }
        }

        var tableSize = 64;
        while (tableSize < total * 2) tableSize <<= 1;
        mask = tableSize - 1;
        if (bucketStart.Length < tableSize + 1) bucketStart = new int[tableSize + 1];
        if (cursor.Length < tableSize) cursor = new int[tableSize];
        if (entries.Length < total) entries = new Entry[Math.Max((int)total, entries.Length * 2)];

        Array.Clear(bucketStart, 0, tableSize + 1);
        for (var i = 0; i < count; i++)
        {
            if (range[i * 4] == int.MaxValue) continue;
            for (var x = range[i * 4]; x <= range[i * 4 + 2]; x++)
                for (var z = range[i * 4 + 1]; z <= range[i * 4 + 3]; z++)
                    bucketStart[Hash(x, z) + 1]++;
        }
        for (var b = 0; b < tableSize; b++) bucketStart[b + 1] += bucketStart[b];
        Array.Copy(bucketStart, cursor, tableSize);
        for (var i = 0; i < count; i++)
        {
            if (range[i * 4] == int.MaxValue) continue;
            for (var x = range[i * 4]; x <= range[i * 4 + 2]; x++)
                for (var z = range[i * 4 + 1]; z <= range[i * 4 + 3]; z++)
                    entries[cursor[Hash(x, z)]++] = new Entry { Box = i, X = x, Z = z };
        }
    }

    /// <summary>Every pair of overlapping boxes, once each, written to <paramref name="pairs"/> as two indices each.</summary>
    public void CollectPairs(ReadOnlySpan<Vector3> mins, ReadOnlySpan<Vector3> maxs, ref int[] pairs, out int pairCount)
    {
        var n = 0;
        for (var b = 0; b <= mask; b++)
        {
            var end = bucketStart[b + 1];
            for (var i = bucketStart[b]; i < end; i++)
            {
                var ei = entries[i];
                for (var j = i + 1; j < end; j++)
                {
                    var ej = entries[j];
                    if (ej.X != ei.X || ej.Z != ei.Z) continue;
                    int p = ei.Box, q = ej.Box;
                    if (!Overlap(mins[p], maxs[p], mins[q], maxs[q])) continue;
                    // Report the pair only from the cell that holds the lower corner of the two boxes' overlap.
                    if (Cell(MathF.Max(mins[p].X, mins[q].X)) != ei.X || Cell(MathF.Max(mins[p].Z, mins[q].Z)) != ei.Z) continue;
                    Add(ref pairs, ref n, p, q);
                }
            }
        }
        for (var k = 0; k < largeCount; k++)
        {
            var p = large[k];
            for (var q = 0; q < count; q++)
            {
                if (q == p || (range[q * 4] == int.MaxValue && q < p)) continue;
                if (Overlap(mins[p], maxs[p], mins[q], maxs[q])) Add(ref pairs, ref n, p, q);
            }
        }
        pairCount = n / 2;
    }

    /// <summary>
    /// Appends to <paramref name="found"/> every box whose cells meet the query box, once each (boxes already marked
    /// with <paramref name="stamp"/> in <paramref name="marks"/> are skipped). Callers test the boxes themselves.
    /// </summary>
    public void Query(Vector3 min, Vector3 max, int[] marks, int stamp, ref int[] found, out int foundCount)
    {
        var n = 0;
        int x0 = Cell(min.X), z0 = Cell(min.Z), x1 = Cell(max.X), z1 = Cell(max.Z);
        if ((long)(x1 - x0 + 1) * (z1 - z0 + 1) > MaxCellsPerBox)
        {
            for (var i = 0; i < count; i++) Mark(i, marks, stamp, ref found, ref n);
            foundCount = n;
            return;
        }
        for (var x = x0; x <= x1; x++)
        {
            for (var z = z0; z <= z1; z++)
            {
                var b = Hash(x, z);
                var end = bucketStart[b + 1];
                for (var i = bucketStart[b]; i < end; i++)
                {
                    var e = entries[i];
                    if (e.X == x && e.Z == z) Mark(e.Box, marks, stamp, ref found, ref n);
                }
            }
        }
        for (var k = 0; k < largeCount; k++) Mark(large[k], marks, stamp, ref found, ref n);
        foundCount = n;
    }

    private static void Mark(int box, int[] marks, int stamp, ref int[] found, ref int n)
    {
        if (marks[box] == stamp) return;
        marks[box] = stamp;
        if (n == found.Length) Array.Resize(ref found, found.Length * 2);
        found[n++] = box;
    }

    private static void Add(ref int[] pairs, ref int n, int p, int q)
    {
        if (n + 2 > pairs.Length) Array.Resize(ref pairs, pairs.Length * 2);
        pairs[n++] = p;
        pairs[n++] = q;
    }

    internal static bool Overlap(Vector3 minA, Vector3 maxA, Vector3 minB, Vector3 maxB) =>
        minA.X <= maxB.X && minB.X <= maxA.X &&
        minA.Y <= maxB.Y && minB.Y <= maxA.Y &&
        minA.Z <= maxB.Z && minB.Z <= maxA.Z;

    private int Cell(float v) => (int)Math.Clamp(MathF.Floor(v * inverseCell), -CellLimit, CellLimit);

    private int Hash(int x, int z) => (int)(((uint)x * 73856093u) ^ ((uint)z * 19349663u)) & mask;
}

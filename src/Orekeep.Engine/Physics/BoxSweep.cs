using System.Numerics;

namespace Orekeep.Engine.Physics;

/// <summary>
/// Finds the overlapping pairs of a step's boxes by sweeping them in the order of their lowest x. For the few dozen
/// boxes of a level's floor this costs less than entering every box in the cells of a grid and walking the cells;
/// the order is kept from step to step and only mended, as the boxes move little in a step.
/// </summary>
internal sealed class BoxSweep
{
    // The boxes in sweep order and their lowest x side by side (a box that overlaps nothing, with no number there,
    // sorts last).
    private int[] order = new int[64];
    private float[] lowX = new float[64];
    private int ordered;

    /// <summary>
    /// Writes every pair of overlapping boxes among the first <paramref name="count"/> to <paramref name="pairs"/>,
    /// once each, the lower number first, and returns how many pairs, as <see cref="BroadPhaseGrid.CollectPairs"/>
    /// does; in no particular order. Boxes of one group (<paramref name="groupOf"/>) never pair.
    /// </summary>
    public int CollectPairs(Vector3[] mins, Vector3[] maxs, int count, ref int[] pairs, int[] layerOf, uint[] touchesOf, int[] groupOf)
    {
        Order(mins, count);
        var o = order;
        var xs = lowX;
        var n = 0;
        for (var k = 0; k < count; k++)
        {
            var p = o[k];
            Vector3 pMin = mins[p], pMax = maxs[p];
            var group = groupOf[p];
            for (var m = k + 1; m < count && xs[m] <= pMax.X; m++)
            {
                var q = o[m];
                if (groupOf[q] == group || !BroadPhaseGrid.Overlap(pMin, pMax, mins[q], maxs[q])) continue;
                int lo = Math.Min(p, q), hi = Math.Max(p, q);
                if ((touchesOf[lo] & (1u << layerOf[hi])) == 0) continue;
                if (2 * n + 2 > pairs.Length) Array.Resize(ref pairs, pairs.Length * 2);
                pairs[2 * n] = lo;
                pairs[2 * n + 1] = hi;
                n++;
            }
        }
        return n;
    }

    // Boxes come and go between steps, and their numbers shift: the last order keeps the numbers still in use, the
    // new ones go last, and an insertion sort mends it; an order far out of place is sorted afresh.
    private void Order(Vector3[] mins, int count)
    {
        if (order.Length < count)
        {
            var size = Math.Max(count, order.Length * 2);
            Array.Resize(ref order, size);
            lowX = new float[size];
        }
        var o = order;
        var xs = lowX;
        var kept = 0;
        for (var k = 0; k < ordered; k++)
            if (o[k] < count) o[kept++] = o[k];
        for (var b = ordered; b < count; b++) o[kept++] = b;
        ordered = count;
        for (var k = 0; k < count; k++)
        {
            var x = mins[o[k]].X;
            xs[k] = float.IsNaN(x) ? float.PositiveInfinity : x;
        }
        var budget = 8 * count;
        for (var k = 1; k < count; k++)
        {
            var x = xs[k];
            var b = o[k];
            var m = k - 1;
            while (m >= 0 && xs[m] > x)
            {
                xs[m + 1] = xs[m];
                o[m + 1] = o[m];
                m--;
            }
            xs[m + 1] = x;
            o[m + 1] = b;
            budget -= k - 1 - m;
            if (budget < 0)
            {
                Array.Sort(xs, o, 0, count);
                return;
            }
        }
    }
}

/*
 * Checks the grid's pairs and box queries against a plain test of every box, on random layouts
 * that the seed makes repeatable. Scatter makes the corners, layers and touch masks; the test
 * builds one grid from them, then asks it for all pairs and for twenty queries. The expected
 * answers come from BroadPhaseGrid.Overlap run over all the boxes, so the question is whether the
 * grid misses, repeats or invents one, not how two boxes are compared.
 */
using System.Numerics;
using Orekeep.Engine.Physics;

namespace Orekeep.Engine.Tests.Physics;

public sealed class BroadPhaseGridTests
{
    // Boxes scattered over `spread` units, `size` units across at most, one in `longOnes` stretched into a wall long
    // enough for the large list; two layers, the second touching only the first.
    public static TheoryData<string, int, float, float, int> Layouts => new()
    {
        { "a crowd on one floor (dense table)", 300, 40f, 3f, 0 },
        { "walls among the crowd", 200, 40f, 3f, 25 },
        { "a few boxes far apart (hashed table)", 40, 5000f, 4f, 0 },
        { "all in one cell", 30, 1f, 0.5f, 0 },
    };

    [Theory]
    [MemberData(nameof(Layouts))]
    public void Pairs_and_queries_are_what_testing_every_pair_finds(string layout, int count, float spread, float size, int longOnes)
    {
        var random = new Random(count);
        var (mins, maxs, layerOf, touchesOf) = Scatter(random, count, spread, size, longOnes);
        var grid = new BroadPhaseGrid();
        grid.Build(mins, maxs, count, 2f);

        var expected = new List<(int, int)>();
        for (var p = 0; p < count; p++)
            for (var q = p + 1; q < count; q++)
                if ((touchesOf[p] & (1u << layerOf[q])) != 0 && BroadPhaseGrid.Overlap(mins[p], maxs[p], mins[q], maxs[q]))
                    expected.Add((p, q));
        // Room for four pairs, two ints each. The array goes in by ref, so the grid can put a
        // larger one in its place; n counts pairs, not ints.
        var pairs = new int[8];
        var n = grid.CollectPairs(ref pairs, layerOf, touchesOf);
        var found = Enumerable.Range(0, n).Select(k => (pairs[2 * k], pairs[2 * k + 1])).ToList();
        Assert.True(found.All(f => f.Item1 < f.Item2), $"{layout}: a pair with the higher number first");
        // Order among the pairs is left open, so the found ones are sorted; the loops above
        // already give expected in that order. A pair found twice fails here.
        Assert.Equal(expected, found.Order().ToList());

        var hits = new int[4];
        for (var probe = 0; probe < 20; probe++)
        {
            var at = new Vector3(Next(random, -spread, spread), 0, Next(random, -spread, spread));
            var reach = new Vector3(Next(random, 0.5f, 6f), 2f, Next(random, 0.5f, 6f));
            // Even probes may hit any box, odd ones only those numbered above after: with 300
            // boxes, after is 150 and the wanted numbers run from 151 to 299.
            var after = probe % 2 == 0 ? -1 : count / 2;
            var m = grid.Query(at - reach, at + reach, after, ref hits);
            var wanted = Enumerable.Range(after + 1, count - after - 1)
                .Where(i => BroadPhaseGrid.Overlap(at - reach, at + reach, mins[i], maxs[i]));
            Assert.Equal(wanted, hits.Take(m).Order());
        }
    }

    /// <summary>The boxes of a layout: two layers, the second touching only the first.</summary>
    internal static (Vector3[] Mins, Vector3[] Maxs, int[] LayerOf, uint[] TouchesOf) Scatter(Random random, int count, float spread, float size, int longOnes)
    {
        var mins = new Vector3[count];
        var maxs = new Vector3[count];
        var layerOf = new int[count];
        var touchesOf = new uint[count];
        for (var i = 0; i < count; i++)
        {
            var at = new Vector3(Next(random, -spread, spread), Next(random, -1, 1), Next(random, -spread, spread));
            var half = new Vector3(Next(random, 0.05f, size), Next(random, 0.05f, size), Next(random, 0.05f, size)) * 0.5f;
            if (longOnes > 0 && i % longOnes == 0) half.X = 40f;
            mins[i] = at - half;
            maxs[i] = at + half;
            layerOf[i] = i % 3 == 0 ? 1 : 0;
            // Bit n lets a box touch layer n: 3 is layers 0 and 1, 1 is layer 0 alone. The masks
            // agree both ways, so testing p's mask against q's layer is enough.
            touchesOf[i] = layerOf[i] == 1 ? 1u : 3u;
        }
        return (mins, maxs, layerOf, touchesOf);
    }

    internal static float Next(Random random, float from, float to) => from + (float)random.NextDouble() * (to - from);
}

using System.Numerics;
using Orekeep.Engine.Physics;

namespace Orekeep.Engine.Tests.Physics;

public sealed class BoxSweepTests
{
    // Step after step the boxes move, some leave and others join (their numbers shift), one loses its numbers: the
    // order kept from the last step must never hide a pair.
    [Theory]
    [MemberData(nameof(BroadPhaseGridTests.Layouts), MemberType = typeof(BroadPhaseGridTests))]
    public void Pairs_are_what_testing_every_pair_finds_as_boxes_move_come_and_go(string layout, int count, float spread, float size, int longOnes)
    {
        var random = new Random(count);
        var (mins, maxs, layerOf, touchesOf) = BroadPhaseGridTests.Scatter(random, count, spread, size, longOnes);
        // Every fourth box stands alone (no group of its own, like a wall); the rest come in twos, like a body's colliders.
        var groupOf = Enumerable.Range(0, count).Select(i => i % 4 == 0 ? -1 : i / 2).ToArray();
        var sweep = new BoxSweep();
        var pairs = new int[8];
        int[] steps = [count, count - 7, count, count - 1, count];
        for (var step = 0; step < steps.Length; step++)
        {
            var n = steps[step];
            if (step == 3) mins[n / 2].X = maxs[n / 2].X = float.NaN;
            if (step == 4) (mins[count / 2], maxs[count / 2]) = (mins[count / 3], maxs[count / 3]);
            var expected = new List<(int, int)>();
            for (var p = 0; p < n; p++)
                for (var q = p + 1; q < n; q++)
                    if (groupOf[p] != groupOf[q] && (touchesOf[p] & (1u << layerOf[q])) != 0 && BroadPhaseGrid.Overlap(mins[p], maxs[p], mins[q], maxs[q]))
                        expected.Add((p, q));
            var found = sweep.CollectPairs(mins, maxs, n, ref pairs, layerOf, touchesOf, groupOf);
            var list = Enumerable.Range(0, found).Select(k => (pairs[2 * k], pairs[2 * k + 1])).ToList();
            Assert.True(list.All(f => f.Item1 < f.Item2), $"{layout}, step {step}: a pair with the higher number first");
            Assert.Equal(expected, list.Order().ToList());
            // Boxes drift a little, as figures do in a step; a few jump across the floor.
            for (var i = 0; i < count; i++)
            {
                var shift = new Vector3(BroadPhaseGridTests.Next(random, -0.3f, 0.3f), 0, BroadPhaseGridTests.Next(random, -0.3f, 0.3f));
                if (i % 17 == step) shift.X += spread;
                mins[i] += shift;
                maxs[i] += shift;
            }
        }
    }
}

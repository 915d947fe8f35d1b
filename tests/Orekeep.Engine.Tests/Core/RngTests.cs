/*
 * Pins down the random numbers the game relies on: the bounds of integer and float ranges, and
 * sequences that repeat for a given seed. The range tests draw thousands of values from a fixed
 * seed, so a failure repeats on each run. The last test goes through GameHost to see how the
 * host's seed becomes the seed of each scene it loads.
 */
using Orekeep.Engine.Core;

namespace Orekeep.Engine.Tests.Core;

public class RngTests
{
    [Theory]
    [InlineData(0, 2)]
    [InlineData(-3, 3)]
    [InlineData(5, 6)]
    [InlineData(0, 10)]
    public void Integer_ranges_exclude_the_upper_bound_and_reach_every_other_value(int min, int max)
    {
        var rng = new Rng(7);
        var seen = new HashSet<int>();
        for (var i = 0; i < 5000; i++) seen.Add(rng.Range(min, max));
        // Comparing the sorted set with the full range catches both a value outside it and one
        // never drawn; 5,000 draws over at most ten values leave no real chance of a gap.
        Assert.Equal(Enumerable.Range(min, max - min), seen.Order());
    }

    /// <summary>
    /// A maximum equal to or below the minimum gives the minimum and does not throw.
    /// </summary>
    [Theory]
    [InlineData(5, 5)]
    [InlineData(5, 4)]
    public void An_empty_integer_range_gives_its_minimum(int min, int max) => Assert.Equal(min, new Rng(1).Range(min, max));

    [Theory]
    [InlineData(0f, 1f)]
    [InlineData(0.1f, 0.3f)]
    [InlineData(-20f, 1e-3f)]
    [InlineData(2f, 2f)]
    public void Float_ranges_stay_within_both_bounds(float min, float max)
    {
        var rng = new Rng(3);
        for (var i = 0; i < 5000; i++) Assert.InRange(rng.Range(min, max), min, max);
    }

    [Theory]
    [InlineData(0f, 1f)]
    [InlineData(0.1f, 0.3f)]
    [InlineData(-20f, 1e-3f)]
    [InlineData(0.7f, 1.9f)]
    public void Float_ranges_include_both_bounds(float min, float max)
    {
        // The factor is passed in directly because a random draw would seldom hit an end. The
        // comparison is exact, so rounding may not push the result off either bound.
        Assert.Equal(min, Rng.Between(min, max, 0f));
        Assert.Equal(max, Rng.Between(min, max, 1f));
    }

    [Fact]
    public void The_same_seed_gives_the_same_sequence_and_another_seed_another()
    {
        static List<float> Draw(ulong seed)
        {
            var rng = new Rng(seed);
            // Integer and float draws alternate on one generator, so the comparison covers how
            // both kinds advance the shared sequence.
            return Enumerable.Range(0, 50).Select(i => i % 2 == 0 ? rng.Range(0, 1000) : rng.Range(-1f, 1f)).ToList();
        }
        Assert.Equal(Draw(42), Draw(42));
        Assert.NotEqual(Draw(42), Draw(43));
    }

    [Fact]
    public void Each_scene_load_takes_the_next_seed_from_the_host_seed()
    {
        static List<int> Loads(ulong seed)
        {
            using var host = new Orekeep.Engine.Hosting.GameHost(new Orekeep.Engine.Hosting.HostOptions
            {
                Scenes = new[] { new SceneDefinition("a", _ => { }) },
                Seed = seed,
            });
            // ToList makes the three loads happen here, while the host is still alive.
            return Enumerable.Range(0, 3).Select(_ => host.Start(0).Rng.Range(0, 1_000_000)).ToList();
        }
        var first = Loads(5);
        Assert.Equal(first, Loads(5));
        Assert.Equal(3, first.Distinct().Count());
        // With host seed 5 the second load draws as Rng(6) does, so each load moves the seed on by
        // one.
        Assert.Equal(new Rng(6).Range(0, 1_000_000), first[1]);
    }
}

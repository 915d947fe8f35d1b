using System.Numerics;
using Orekeep.Engine.Navigation;

namespace Orekeep.Engine.Tests.Navigation;

/// <summary>
/// The separation finds its neighbour pairs through the cells of the box the agents stand in, or through a hash of
/// the cells where they stand far apart: both must give the very same pairs in the very same order, or crowds move
/// otherwise from one battle to the next.
/// </summary>
public sealed class SeparationTests
{
    public static TheoryData<string, int, float, bool> Crowds => new()
    {
        // name, agents (the box is counted for crowds of several hundred), spread (the side of the square they
        // start in), a far one that makes the box too large
        { "a tight crowd across the axes", 520, 8f, false },
        { "a wide crowd", 700, 18f, false },
        { "agents on few spots", 520, 1f, false },
        { "a crowd and a far agent", 520, 8f, true },
    };

    [Theory]
    [MemberData(nameof(Crowds))]
    public void Pairs_through_the_box_push_exactly_as_pairs_through_the_hash(string crowd, int count, float spread, bool farOne)
    {
        var (boxed, usedBox) = Run(count, spread, farOne, hashed: false);
        var (hashed, _) = Run(count, spread, farOne, hashed: true);
        Assert.Equal(!farOne, usedBox);
        Assert.Equal(boxed.Count, hashed.Count);
        for (var i = 0; i < boxed.Count; i++)
            Assert.True(boxed[i] == hashed[i], $"{crowd}: frame {i / count}, agent {i % count} at {boxed[i]} against {hashed[i]}");
        // The crowd moved at all, or there was nothing to compare.
        Assert.Contains(Enumerable.Range(0, count), i => boxed[i] != boxed[^(count - i)]);
    }

    // Every agent's position after each of 60 frames: walkers crossing the crowd, stopped agents, mixed radii.
    private static (List<Vector3> Positions, bool UsedBox) Run(int count, float spread, bool farOne, bool hashed)
    {
        NavSpace.HashedListing = hashed;
        try
        {
            var agents = new List<NavAgent>();
            using var world = new NavWorld(s =>
            {
                NavWorld.Floor(s, size: 40);
                NavWorld.Box(s, new Vector3(3, 0, 0), new Vector3(1, 1, 3));
                var seed = 12345u;
                float Next() => (seed = seed * 1664525 + 1013904223) / (float)uint.MaxValue;
                for (var i = 0; i < count; i++)
                {
                    // Some share a spot exactly; the rest scatter over the square around the origin.
                    var p = i % 7 == 0 && i > 0
                        ? agents[i - 1].Transform.Position
                        : new Vector3((Next() - 0.5f) * spread, 0, (Next() - 0.5f) * spread);
                    var a = NavWorld.Agent(s, p, $"Agent {i}");
                    a.Radius = i % 3 == 0 ? 0.3f : 0.2f;
                    agents.Add(a);
                }
                // Far off the floor: the box would be millions of cells.
                if (farOne) agents.Add(NavWorld.Agent(s, new Vector3(1000, 0, 1000), "Far"));
            });
            for (var i = 0; i < agents.Count; i++)
            {
                if (i % 4 == 0) agents[i].IsStopped = true;
                if (i % 2 == 1) agents[i].Destination = new Vector3(i % 4 == 1 ? -8 : 8, 0, (i % 5) - 2);
            }
            var positions = new List<Vector3>();
            var usedBox = true;
            for (var f = 0; f < 60; f++)
            {
                world.Step();
                usedBox &= world.Scene.Navigation.ListedInBox;
                for (var i = 0; i < count; i++) positions.Add(agents[i].Transform.Position);
            }
            return (positions, usedBox);
        }
        finally
        {
            NavSpace.HashedListing = false;
        }
    }
}

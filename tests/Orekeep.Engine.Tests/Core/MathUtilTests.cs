/*
 * Checks the vector helpers of MathUtil against tables of worked cases: Slerp, MoveTowards and
 * SamePosition. Each theory takes its rows from a data property or from inline values and compares
 * within a tolerance, since the results are rounded floats. The cases lean on the edges:
 * zero-length vectors, opposite directions, factors outside 0 to 1 and steps longer than the
 * distance.
 */
using System.Numerics;
using Orekeep.Engine.Core;

namespace Orekeep.Engine.Tests.Core;

public class MathUtilTests
{
    /// <summary>
    /// Sine and cosine of 45 degrees, the two components of a unit vector half way between two
    /// axes.
    /// </summary>
    private static readonly float Half = MathF.Sqrt(0.5f);

    /// <summary>
    /// Direction and length are worked out apart: from 2 along x to 4 along z at 0.5 the direction
    /// is at 45 degrees and the length is 3. From 4 along z to zero at 0.75 the direction stays and
    /// the length falls to 1.
    /// </summary>
    public static TheoryData<Vector3, Vector3, float, Vector3> Slerps => new()
    {
        // a, b, t, expected
        { Vector3.UnitX, Vector3.UnitZ, 0.5f, new Vector3(Half, 0, Half) },
        { Vector3.UnitX, Vector3.UnitZ, 0, Vector3.UnitX },
        { Vector3.UnitX, Vector3.UnitZ, 1, Vector3.UnitZ },
        // the length blends linearly while the direction turns
        { 2 * Vector3.UnitX, 4 * Vector3.UnitZ, 0.5f, 3 * new Vector3(Half, 0, Half) },
        { Vector3.UnitX, 3 * Vector3.UnitX, 0.5f, 2 * Vector3.UnitX },
        // a zero-length end still moves towards the other
        { Vector3.Zero, 2 * Vector3.UnitX, 0.25f, new Vector3(0.5f, 0, 0) },
        { 4 * Vector3.UnitZ, Vector3.Zero, 0.75f, Vector3.UnitZ },
        // the factor is clamped
        { Vector3.UnitX, Vector3.UnitZ, -1, Vector3.UnitX },
        { Vector3.UnitX, Vector3.UnitZ, 2, Vector3.UnitZ },
        // opposite directions on the ground turn on the ground
        { Vector3.UnitX, -Vector3.UnitX, 0.5f, -Vector3.UnitZ },
        { Vector3.UnitZ, -2 * Vector3.UnitZ, 0.5f, 1.5f * Vector3.UnitX },
    };

    [Theory]
    [MemberData(nameof(Slerps))]
    public void Slerp_turns_the_direction_and_blends_the_length(Vector3 a, Vector3 b, float t, Vector3 expected) =>
        InstantiateTests.AssertNear(expected, MathUtil.Slerp(a, b, t));

    [Fact]
    public void Slerp_of_opposite_vertical_directions_still_turns_half_way()
    {
        // Any level direction is a valid half-way point between straight up and straight down, so
        // the test asks just for unit length and no height.
        var mid = MathUtil.Slerp(MathUtil.Up, -MathUtil.Up, 0.5f);
        Assert.Equal(1, mid.Length(), 4);
        Assert.Equal(0, mid.Y, 4);
    }

    /// <summary>
    /// The vector (3, 4, 0) is 5 long, so a step of 5 lands on it exactly and one of 100 must stop
    /// there. Equal points have no direction to move in and must not divide by zero.
    /// </summary>
    public static TheoryData<Vector3, Vector3, float, Vector3> Moves => new()
    {
        // current, target, max delta, expected
        { Vector3.Zero, new Vector3(10, 0, 0), 3, new Vector3(3, 0, 0) },
        { Vector3.Zero, new Vector3(3, 4, 0), 5, new Vector3(3, 4, 0) },
        { Vector3.Zero, new Vector3(3, 4, 0), 100, new Vector3(3, 4, 0) },
        { new Vector3(1, 1, 1), new Vector3(1, 1, 1), 1, new Vector3(1, 1, 1) },
        { Vector3.Zero, new Vector3(0, 0, -8), 0, Vector3.Zero },
    };

    [Theory]
    [MemberData(nameof(Moves))]
    public void MoveTowards_moves_at_most_the_step_and_never_overshoots(Vector3 current, Vector3 target, float maxDelta, Vector3 expected) =>
        InstantiateTests.AssertNear(expected, MathUtil.MoveTowards(current, target, maxDelta), 1e-6f);

    [Theory]
    [InlineData(0f, true)]
    [InlineData(0.000005f, true)]
    [InlineData(0.0000099f, true)]
    [InlineData(0.0000101f, false)]
    [InlineData(0.001f, false)]
    public void SamePosition_means_closer_than_a_hundred_thousandth(float offset, bool same)
    {
        // Coordinates below 1 keep float rounding smaller than the 0.0000001 by which the closest
        // rows miss the limit.
        var p = new Vector3(0.5f, 0.25f, -0.75f);
        Assert.Equal(same, MathUtil.SamePosition(p, p + new Vector3(0, offset, 0)));
        Assert.Equal(same, MathUtil.SamePosition(p + new Vector3(offset, 0, 0), p));
    }
}

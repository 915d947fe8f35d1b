/*
 * Checks the layer table, in which each number from 0 to 31 can hold a name and each pair of
 * layers either collides or does not. The table is static, so it is reset before and after each
 * test and nothing set here leaks into another one.
 */
using Orekeep.Engine.Physics;

namespace Orekeep.Engine.Tests.Physics;

public sealed class LayersTests : IDisposable
{
    public LayersTests() => Layers.Reset();

    public void Dispose() => Layers.Reset();

    [Fact]
    public void Names_and_the_matrix_are_kept_both_ways_until_reset()
    {
        Assert.Equal("", Layers.NameOf(6));
        Assert.True(Layers.Collide(6, 9));

        Layers.SetName(6, "Player");
        // The pair is switched off as (9, 6) but read in both orders below, so one call has to
        // change both halves of the matrix.
        Layers.SetCollision(9, 6, false);

        Assert.Equal("Player", Layers.NameOf(6));
        Assert.Equal(6, Layers.IndexOf("Player"));
        Assert.False(Layers.Collide(6, 9));
        Assert.False(Layers.Collide(9, 6));
        Assert.True(Layers.Collide(6, 6));
        Assert.True(Layers.Collide(9, 9));

        Layers.Reset();
        Assert.Equal("", Layers.NameOf(6));
        Assert.Equal(-1, Layers.IndexOf("Player"));
        Assert.True(Layers.Collide(6, 9));
    }

    [Theory]
    [InlineData(-1)]
    [InlineData(32)]
    public void Layers_outside_0_to_31_are_refused(int layer)
    {
        Assert.Throws<ArgumentOutOfRangeException>(() => Layers.NameOf(layer));
        Assert.Throws<ArgumentOutOfRangeException>(() => Layers.SetCollision(0, layer, false));
        Assert.Throws<ArgumentOutOfRangeException>(() => Layers.Collide(layer, 0));
    }
}

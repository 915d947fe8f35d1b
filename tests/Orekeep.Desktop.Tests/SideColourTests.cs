/*
 * Tests the side colours drawn on surfaces. `SurfaceColour` and `TryTrim` read the two colours
 * from a material's keys, and `Band` turns a shape and its model matrix into the shape and matrix
 * of the trim band. One test works on materials and the other on matrices, so neither draws
 * anything.
 */
using System.Numerics;
using Orekeep.Desktop.Rendering;
using Orekeep.Engine.Rendering;
using Orekeep.Game.Content.Templates;

namespace Orekeep.Desktop.Tests;

public class SideColourTests
{
    private static readonly Color Grey = new(0.7f, 0.68f, 0.6f);
    private static readonly Color Blue = Palette.SkinMainBlue;
    private static readonly Color LightBlue = Palette.SkinSubBlue;

    [Fact]
    public void A_tinted_surface_is_drawn_in_its_primary_colour_with_a_band_of_the_secondary_one()
    {
        var plain = new Material("guard", Grey);
        // Cloned before the colours are set: the checks on `plain` would fail if the clone wrote
        // its keys into the material it came from.
        var tinted = plain.Clone();
        tinted.SetColor(MaterialKeys.PrimaryColour, Blue);
        tinted.SetColor(MaterialKeys.SecondaryColour, LightBlue);

        Assert.Equal(Grey, SideColours.SurfaceColour(plain));
        Assert.False(SideColours.TryTrim(plain, out _));
        Assert.Equal(Blue, SideColours.SurfaceColour(tinted));
        Assert.True(SideColours.TryTrim(tinted, out var trim));
        Assert.Equal(LightBlue, trim);
    }

    [Theory]
    [InlineData(Shape.Capsule, Shape.Cylinder)]
    [InlineData(Shape.Cube, Shape.Cube)]
    public void The_band_wraps_the_shape_below_its_middle(Shape shape, Shape band)
    {
        // A unit shape stretched to a 0.45 × 1.2 figure standing 0.6 above a point at (2, 0, 3).
        var model = Matrix4x4.CreateScale(0.45f, 1.2f, 0.45f) * Matrix4x4.CreateTranslation(2, 0.6f, 3);
        var (s, m) = SideColours.Band(shape, model);
        Assert.Equal(band, s);
        // Opposite corners of the unit cube give the band's extents. The figure is 0.45 wide, so
        // its surface lies 0.225 from x = 2, and it spans y from 0 to 1.2.
        var top = Vector3.Transform(new Vector3(0.5f, 0.5f, 0.5f), m);
        var bottom = Vector3.Transform(new Vector3(-0.5f, -0.5f, -0.5f), m);
        Assert.InRange(top.X - 2, 0.225f, 0.26f); // just outside the surface
        Assert.InRange(bottom.Y, 0.1f, top.Y);
        Assert.True(top.Y < 0.6f, "the band sits below the middle");
        Assert.InRange(top.Y - bottom.Y, 0.2f, 0.4f);
    }
}

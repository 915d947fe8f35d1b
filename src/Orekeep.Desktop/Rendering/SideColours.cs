using System.Numerics;
using Orekeep.Engine.Rendering;

namespace Orekeep.Desktop.Rendering;

/// <summary>
/// The side colours a material may carry (<see cref="MaterialKeys.PrimaryColour"/> and
/// <see cref="MaterialKeys.SecondaryColour"/>, set by skin tinting): the primary colour is drawn in place of the main colour, the secondary one as a band round the shape's waist (a belt, a
/// sash), so both sides' guards and figures show their colours.
/// </summary>
internal static class SideColours
{
    /// <summary>The colour a surface is drawn in: the primary side colour where the material has one, else its main colour.</summary>
    public static Color SurfaceColour(Material m) =>
        m.Colors.Count > 0 && m.Colors.TryGetValue(MaterialKeys.PrimaryColour, out var c) ? c : m.Color;

    /// <summary>The secondary side colour, when the material carries one.</summary>
    public static bool TryTrim(Material m, out Color trim)
    {
        trim = default;
        return m.Colors.Count > 0 && m.Colors.TryGetValue(MaterialKeys.SecondaryColour, out trim);
    }

    /// <summary>
    /// The band's shape and placement for a unit shape placed by <paramref name="model"/>: a slice a quarter of the
    /// shape's height just below its middle, a little wider than the shape so that it shows on its surface. Round
    /// shapes get a round band.
    /// </summary>
    public static (Shape Shape, Matrix4x4 Model) Band(Shape shape, in Matrix4x4 model)
    {
        var band = shape == Shape.Cube ? Shape.Cube : Shape.Cylinder;
        var local = Matrix4x4.CreateScale(1.06f, 0.24f, 1.06f) * Matrix4x4.CreateTranslation(0, -0.14f, 0);
        return (band, local * model);
    }
}

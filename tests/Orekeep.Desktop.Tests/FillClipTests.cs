/*
 * Checks which part of a box FillClip leaves for each fill method and amount. Pieces cuts the two
 * triangles of Square and gathers the polygons that remain; one test adds up their areas and the
 * other asks whether a point lies in one of them. The area alone would not notice a fill growing
 * from the wrong side, so both are needed.
 */
using System.Numerics;
using Orekeep.Desktop.UI;
using Orekeep.Engine.UI;

namespace Orekeep.Desktop.Tests;

public class FillClipTests
{
    // The unit box as two triangles, y down.
    private static readonly Vector2[][] Square =
    {
        new[] { new Vector2(-1, -1), new Vector2(1, -1), new Vector2(1, 1) },
        new[] { new Vector2(-1, -1), new Vector2(1, 1), new Vector2(-1, 1) },
    };

    private static List<Vector2[]> Pieces(FillMethod method, float amount)
    {
        var clip = FillClip.For(method, amount);
        var pieces = new List<Vector2[]>();
        // Piece p starts at p * MaxCorners however few corners it has, and counts[p] says how many
        // are valid. The buffers are reused for the second triangle, so each piece must be copied
        // out with ToArray.
        Span<Vector2> corners = stackalloc Vector2[FillClip.MaxPieces * FillClip.MaxCorners];
        Span<int> counts = stackalloc int[FillClip.MaxPieces];
        foreach (var t in Square)
        {
            var n = clip.Cut(t[0], t[1], t[2], corners, counts);
            for (var p = 0; p < n; p++) pieces.Add(corners.Slice(p * FillClip.MaxCorners, counts[p]).ToArray());
        }
        return pieces;
    }

    /// <summary>
    /// Shoelace formula, closed by the modulo; the absolute value makes the winding irrelevant. The
    /// first triangle of Square sums 2 + 2 + 0 = 4, so its area is 2 and the whole box has 4.
    /// </summary>
    private static float Area(Vector2[] poly)
    {
        var twice = 0f;
        for (var i = 0; i < poly.Length; i++)
        {
            var (p, q) = (poly[i], poly[(i + 1) % poly.Length]);
            twice += p.X * q.Y - q.X * p.Y;
        }
        return MathF.Abs(twice) / 2;
    }

    [Theory]
    [InlineData(FillMethod.None, 0.3f, 4f)]
    [InlineData(FillMethod.Horizontal, 0.25f, 1f)]
    [InlineData(FillMethod.Vertical, 0.75f, 3f)]
    [InlineData(FillMethod.Radial, 0.125f, 0.5f)]
    [InlineData(FillMethod.Radial, 0.25f, 1f)]
    [InlineData(FillMethod.Radial, 0.5f, 2f)]
    [InlineData(FillMethod.Radial, 0.875f, 3.5f)]
    [InlineData(FillMethod.Radial, 1f, 4f)]
    [InlineData(FillMethod.Horizontal, 0f, 0f)]
    public void Keeps_the_filled_share_of_the_box(FillMethod method, float amount, float area) =>
        Assert.Equal(area, Pieces(method, amount).Sum(Area), 3);

    /// <summary>
    /// For radial, 0.6 is a sweep of 216 degrees: (-0.2, 0.9) lies at about 193 degrees and is
    /// kept, (-0.5, 0.5) at 225 is not.
    /// </summary>
    [Theory]
    // Horizontal keeps the left, vertical the bottom (y is down), radial sweeps clockwise from the top.
    [InlineData(FillMethod.Horizontal, 0.3f, -0.9f, 0f, true)]
    [InlineData(FillMethod.Horizontal, 0.3f, 0.9f, 0f, false)]
    [InlineData(FillMethod.Vertical, 0.3f, 0f, 0.9f, true)]
    [InlineData(FillMethod.Vertical, 0.3f, 0f, -0.9f, false)]
    [InlineData(FillMethod.Radial, 0.25f, 0.5f, -0.5f, true)]
    [InlineData(FillMethod.Radial, 0.25f, -0.5f, -0.5f, false)]
    [InlineData(FillMethod.Radial, 0.25f, 0.5f, 0.5f, false)]
    [InlineData(FillMethod.Radial, 0.6f, -0.2f, 0.9f, true)]
    [InlineData(FillMethod.Radial, 0.6f, -0.5f, 0.5f, false)]
    [InlineData(FillMethod.Radial, 0.6f, -0.5f, -0.5f, false)]
    public void Keeps_the_right_side(FillMethod method, float amount, float x, float y, bool kept)
    {
        var p = new Vector2(x, y);
        Assert.Equal(kept, Pieces(method, amount).Any(poly => Inside(poly, p)));
    }

    /// <summary>
    /// A point is inside a convex polygon when it lies on the same side of every edge, whichever
    /// way the corners run. Cross products within 1e-6 of zero count for neither side, so a point
    /// on an edge is inside.
    /// </summary>
    private static bool Inside(Vector2[] convex, Vector2 p)
    {
        int positive = 0, negative = 0;
        for (var i = 0; i < convex.Length; i++)
        {
            var (a, b) = (convex[i], convex[(i + 1) % convex.Length]);
            var cross = (b.X - a.X) * (p.Y - a.Y) - (b.Y - a.Y) * (p.X - a.X);
            if (cross > 1e-6f) positive++;
            if (cross < -1e-6f) negative++;
        }
        return positive == 0 || negative == 0;
    }
}

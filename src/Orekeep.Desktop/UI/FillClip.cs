using System.Numerics;
using Orekeep.Engine.UI;

namespace Orekeep.Desktop.UI;

/// <summary>
/// How an image's fill cuts a sprite drawn in the unit box (−1 to 1, y down): a horizontal fill keeps the left
/// part, a vertical fill the bottom part, a radial fill the part swept clockwise from straight up. Triangles are
/// cut into convex pieces, so a sprite made of triangles is cut exactly.
/// </summary>
internal readonly record struct FillClip
{
    /// <summary>Pieces a triangle can be cut into (a radial fill's wedges).</summary>
    public const int MaxPieces = 4;

    /// <summary>Corners a piece can have (a triangle cut by two lines).</summary>
    public const int MaxCorners = 5;

    private readonly Kind kind;
    private readonly Vector2 normal;
    private readonly float offset;
    private readonly float fill;
    private readonly int wedges;

    private FillClip(Kind kind, Vector2 normal, float offset, float fill, int wedges)
    {
        this.kind = kind;
        this.normal = normal;
        this.offset = offset;
        this.fill = fill;
        this.wedges = wedges;
    }

    private enum Kind
    {
        Whole,
        Nothing,
        HalfPlane,
        Radial,
    }

    /// <summary>The sprite is drawn whole.</summary>
    public bool Whole => kind == Kind.Whole;

    /// <summary>Nothing of the sprite is drawn.</summary>
    public bool Nothing => kind == Kind.Nothing;

    /// <summary>The clip of a fill amount already clamped to 0..1.</summary>
    public static FillClip For(FillMethod method, float amount)
    {
        if (method == FillMethod.None || amount >= 0.999f) return default;
        if (amount <= 0) return new FillClip(Kind.Nothing, default, 0, 0, 0);
        return method switch
        {
            // Keep x ≤ −1 + 2·amount.
            FillMethod.Horizontal => new FillClip(Kind.HalfPlane, new Vector2(1, 0), -1 + 2 * amount, amount, 0),
            // Keep y ≥ 1 − 2·amount, that is −y ≤ 2·amount − 1.
            FillMethod.Vertical => new FillClip(Kind.HalfPlane, new Vector2(0, -1), 2 * amount - 1, amount, 0),
            _ => new FillClip(Kind.Radial, default, 0, amount, Math.Max(1, (int)MathF.Ceiling(amount * 4))),
        };
    }

    /// <summary>The direction <paramref name="angle"/> radians clockwise from straight up, on a y-down screen.</summary>
    public static Vector2 Clockwise(float angle) => new(MathF.Sin(angle), -MathF.Cos(angle));

    /// <summary>
    /// Cuts a triangle; each kept piece is a convex polygon written into <paramref name="corners"/> at
    /// <c>piece × MaxCorners</c>, its corner count into <paramref name="counts"/>. Returns the number of pieces.
    /// </summary>
    public int Cut(Vector2 a, Vector2 b, Vector2 c, Span<Vector2> corners, Span<int> counts)
    {
        if (kind == Kind.Nothing) return 0;
        Span<Vector2> input = stackalloc Vector2[MaxCorners];
        input[0] = a;
        input[1] = b;
        input[2] = c;
        if (kind == Kind.Whole)
        {
            input[..3].CopyTo(corners);
            counts[0] = 3;
            return 1;
        }
        if (kind == Kind.HalfPlane)
        {
            counts[0] = ClipPolygon(input[..3], corners, normal, offset);
            return counts[0] >= 3 ? 1 : 0;
        }
        // The swept pie is split into wedges of at most 90°, each where two half-planes through the centre meet.
        Span<Vector2> half = stackalloc Vector2[MaxCorners];
        var pieces = 0;
        for (var w = 0; w < wedges; w++)
        {
            Vector2 u0 = Clockwise(MathF.Tau * fill * w / wedges), u1 = Clockwise(MathF.Tau * fill * (w + 1) / wedges);
            // Clockwise of u0, and anticlockwise of u1.
            var n = ClipPolygon(input[..3], half, new Vector2(u0.Y, -u0.X), 0);
            n = ClipPolygon(half[..n], corners.Slice(pieces * MaxCorners, MaxCorners), new Vector2(-u1.Y, u1.X), 0);
            if (n < 3) continue;
            counts[pieces++] = n;
        }
        return pieces;
    }

    /// <summary>Sutherland–Hodgman: the part of a convex polygon where dot(normal, p) ≤ offset.</summary>
    private static int ClipPolygon(ReadOnlySpan<Vector2> input, Span<Vector2> output, Vector2 normal, float offset)
    {
        var n = 0;
        for (var i = 0; i < input.Length; i++)
        {
            Vector2 p = input[i], q = input[(i + 1) % input.Length];
            float dp = Vector2.Dot(normal, p) - offset, dq = Vector2.Dot(normal, q) - offset;
            if (dp <= 0) output[n++] = p;
            if ((dp < 0 && dq > 0) || (dp > 0 && dq < 0)) output[n++] = p + (q - p) * (dp / (dp - dq));
        }
        return n;
    }
}

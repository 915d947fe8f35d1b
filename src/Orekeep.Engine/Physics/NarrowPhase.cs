using System.Numerics;
using Orekeep.Engine.Core;

namespace Orekeep.Engine.Physics;

/// <summary>
/// Exact tests between world shapes. <see cref="Separation"/> gives the signed gap between two shapes: positive
/// when apart, zero when touching, minus the penetration depth when overlapping, together with the unit direction
/// in which the second shape leaves the first.
/// </summary>
/// <remarks>
/// Round shapes against round shapes and boxes against round shapes give the true distance and the true depth.
/// Box against box uses separating axes: overlap and depth are exact; a positive gap is the widest gap along any
/// separating axis, which equals the distance except near corners, where it can fall short of it (by up to a
/// factor of √3): two boxes then count as within the contact offset a little early.
/// </remarks>
internal static class NarrowPhase
{
    private const float Tiny = 1e-6f;

    /// <summary>Signed gap from <paramref name="a"/> to <paramref name="b"/>; <paramref name="normal"/> points from a towards b.</summary>
    public static float Separation(in WorldShape a, in WorldShape b, out Vector3 normal)
    {
        if (a.IsBox)
            return b.IsBox ? BoxBox(a, b, out normal) : BoxRound(a, b, out normal);
        if (b.IsBox)
        {
            var s = BoxRound(b, a, out normal);
            normal = -normal;
            return s;
        }
        return RoundRound(a, b, out normal);
    }

    /// <summary>
    /// True when the gap between the shapes is at most <paramref name="limit"/> (0 or more): the contact test,
    /// cheaper than <see cref="Separation"/> because it never measures how deep shapes reach into each other.
    /// </summary>
    public static bool Within(in WorldShape a, in WorldShape b, float limit)
    {
        if (a.IsBox)
            return b.IsBox ? BoxBoxWithin(a, b, limit) : SegmentToBox(a, b, out _) - b.Radius <= limit;
        if (b.IsBox) return SegmentToBox(b, a, out _) - a.Radius <= limit;
        return RoundRound(a, b, out _) <= limit;
    }

    /// <summary>Two vertical segments with radii: the closest points of parallel vertical segments, then sphere against sphere.</summary>
    private static float RoundRound(in WorldShape a, in WorldShape b, out Vector3 normal)
    {
        var d = b.Center - a.Center;
        var reach = a.HalfSegment + b.HalfSegment;
        var dy = d.Y > reach ? d.Y - reach : d.Y < -reach ? d.Y + reach : 0f;
        var v = new Vector3(d.X, dy, d.Z);
        var dist = v.Length();
        // Coinciding cores have no direction of their own; push sideways, the way figures standing in each other part.
        normal = dist > Tiny ? v / dist : Vector3.UnitX;
        return dist - a.Radius - b.Radius;
    }

    /// <summary>
    /// A box against a vertical segment with a radius. The squared distance from the segment to the box, as a
    /// function of the position along the segment, is convex and quadratic between the points where the segment
    /// crosses the box's face planes; its minimum is at one of those points or at a stationary point between them.
    /// When the segment reaches into the box, the depth is the smallest overlap over the box's axes and the
    /// cross products of the segment with them (the faces of the box swept along the segment).
    /// </summary>
    private static float BoxRound(in WorldShape box, in WorldShape r, out Vector3 normal)
    {
        var dist = SegmentToBox(box, r, out var local);
        if (dist > 1e-5f)
        {
            local /= dist;
            normal = box.AxisX * local.X + box.AxisY * local.Y + box.AxisZ * local.Z;
            return dist - r.Radius;
        }
        return BoxRoundDepth(box, r, r.Center - box.Center, out normal);
    }

    /// <summary>
    /// Distance from the round shape's segment to the box (0 when they meet), with the offset from the box's
    /// nearest point to the segment's, in the box's frame.
    /// </summary>
    private static float SegmentToBox(in WorldShape box, in WorldShape r, out Vector3 offset)
    {
        var rel = r.Center - box.Center;
        var c = new Vector3(Vector3.Dot(rel, box.AxisX), Vector3.Dot(rel, box.AxisY), Vector3.Dot(rel, box.AxisZ));
        // World up in the box's frame: the segment runs from p0 to p0 + e.
        var up = new Vector3(box.AxisX.Y, box.AxisY.Y, box.AxisZ.Y);
        var p0 = c - up * r.HalfSegment;
        var e = up * (2f * r.HalfSegment);
        var h = box.Half;

        var bestT = 0f;
        var best = DistanceSquared(p0, e, h, 0f);
        if (r.HalfSegment > 0)
        {
            Span<float> ts = stackalloc float[8];
            var n = 0;
            ts[n++] = 0f;
            for (var j = 0; j < 3; j++)
            {
                var ej = e[j];
                if (MathF.Abs(ej) < 1e-9f) continue;
                for (var sign = -1; sign <= 1; sign += 2)
                {
                    var t = (sign * h[j] - p0[j]) / ej;
                    if (t <= 0f || t >= 1f) continue;
                    var at = n++;
                    while (at > 0 && ts[at - 1] > t)
                    {
                        ts[at] = ts[at - 1];
                        at--;
                    }
                    ts[at] = t;
                }
            }
            ts[n++] = 1f;
            for (var k = 0; k < n; k++) Consider(ts[k], p0, e, h, ref best, ref bestT);
            for (var k = 0; k + 1 < n; k++)
            {
                var t0 = ts[k];
                var t1 = ts[k + 1];
                if (t1 - t0 < 1e-9f) continue;
                var tm = 0.5f * (t0 + t1);
                float num = 0, den = 0;
                for (var j = 0; j < 3; j++)
                {
                    var pj = p0[j] + tm * e[j];
                    float bound;
                    if (pj > h[j]) bound = h[j];
                    else if (pj < -h[j]) bound = -h[j];
                    else continue;
                    num += e[j] * (bound - p0[j]);
                    den += e[j] * e[j];
                }
                if (den > 0) Consider(Math.Clamp(num / den, t0, t1), p0, e, h, ref best, ref bestT);
            }
        }
        var p = p0 + e * bestT;
        offset = p - Vector3.Clamp(p, -h, h);
        return MathF.Sqrt(best);
    }

    private static void Consider(float t, Vector3 p0, Vector3 e, Vector3 h, ref float best, ref float bestT)
    {
        var d = DistanceSquared(p0, e, h, t);
        if (d < best)
        {
            best = d;
            bestT = t;
        }
    }

    private static float DistanceSquared(Vector3 p0, Vector3 e, Vector3 h, float t)
    {
        var p = p0 + e * t;
        return Vector3.DistanceSquared(p, Vector3.Clamp(p, -h, h));
    }

    private static float BoxRoundDepth(in WorldShape box, in WorldShape r, Vector3 rel, out Vector3 normal)
    {
        var best = float.NegativeInfinity;
        normal = MathUtil.Up;
        RoundAxis(box, r, rel, box.AxisX, ref best, ref normal);
        RoundAxis(box, r, rel, box.AxisY, ref best, ref normal);
        RoundAxis(box, r, rel, box.AxisZ, ref best, ref normal);
        if (r.HalfSegment > 0)
        {
            RoundAxis(box, r, rel, Vector3.Cross(MathUtil.Up, box.AxisX), ref best, ref normal);
            RoundAxis(box, r, rel, Vector3.Cross(MathUtil.Up, box.AxisY), ref best, ref normal);
            RoundAxis(box, r, rel, Vector3.Cross(MathUtil.Up, box.AxisZ), ref best, ref normal);
        }
        return best;
    }

    private static void RoundAxis(in WorldShape box, in WorldShape r, Vector3 rel, Vector3 axis, ref float best, ref Vector3 normal)
    {
        var len2 = axis.LengthSquared();
        if (len2 < 1e-6f) return;
        var l = axis / MathF.Sqrt(len2);
        var boxReach = BoxReach(box, l);
        var roundReach = r.HalfSegment * MathF.Abs(l.Y) + r.Radius;
        var d = Vector3.Dot(rel, l);
        var s = MathF.Abs(d) - boxReach - roundReach;
        if (s > best)
        {
            best = s;
            normal = d < 0 ? -l : l;
        }
    }

    /// <summary>Oriented boxes by separating axes: 3 + 3 face normals and 9 edge cross products.</summary>
    private static float BoxBox(in WorldShape a, in WorldShape b, out Vector3 normal)
    {
        var d = b.Center - a.Center;
        var best = float.NegativeInfinity;
        normal = MathUtil.Up;
        BoxAxis(a, b, d, a.AxisX, 0, ref best, ref normal);
        BoxAxis(a, b, d, a.AxisY, 0, ref best, ref normal);
        BoxAxis(a, b, d, a.AxisZ, 0, ref best, ref normal);
        BoxAxis(a, b, d, b.AxisX, 0, ref best, ref normal);
        BoxAxis(a, b, d, b.AxisY, 0, ref best, ref normal);
        BoxAxis(a, b, d, b.AxisZ, 0, ref best, ref normal);
        // An edge axis must beat the faces clearly, so that resting boxes are pushed along a face normal.
        const float edgeBias = 1e-4f;
        for (var i = 0; i < 3; i++)
        {
            var ai = i == 0 ? a.AxisX : i == 1 ? a.AxisY : a.AxisZ;
            BoxAxis(a, b, d, Vector3.Cross(ai, b.AxisX), edgeBias, ref best, ref normal);
            BoxAxis(a, b, d, Vector3.Cross(ai, b.AxisY), edgeBias, ref best, ref normal);
            BoxAxis(a, b, d, Vector3.Cross(ai, b.AxisZ), edgeBias, ref best, ref normal);
        }
        return best;
    }

    private static bool BoxBoxWithin(in WorldShape a, in WorldShape b, float limit)
    {
        var d = b.Center - a.Center;
        if (BoxGap(a, b, d, a.AxisX) > limit || BoxGap(a, b, d, a.AxisY) > limit || BoxGap(a, b, d, a.AxisZ) > limit ||
            BoxGap(a, b, d, b.AxisX) > limit || BoxGap(a, b, d, b.AxisY) > limit || BoxGap(a, b, d, b.AxisZ) > limit)
            return false;
        for (var i = 0; i < 3; i++)
        {
            var ai = i == 0 ? a.AxisX : i == 1 ? a.AxisY : a.AxisZ;
            if (BoxGap(a, b, d, Vector3.Cross(ai, b.AxisX)) > limit || BoxGap(a, b, d, Vector3.Cross(ai, b.AxisY)) > limit ||
                BoxGap(a, b, d, Vector3.Cross(ai, b.AxisZ)) > limit)
                return false;
        }
        return true;
    }

    /// <summary>The gap between two boxes along an axis; minus infinity for a degenerate axis (it separates nothing).</summary>
    private static float BoxGap(in WorldShape a, in WorldShape b, Vector3 d, Vector3 axis)
    {
        var len2 = axis.LengthSquared();
        if (len2 < 1e-6f) return float.NegativeInfinity;
        var l = axis / MathF.Sqrt(len2);
        return MathF.Abs(Vector3.Dot(d, l)) - BoxReach(a, l) - BoxReach(b, l);
    }

    private static void BoxAxis(in WorldShape a, in WorldShape b, Vector3 d, Vector3 axis, float bias, ref float best, ref Vector3 normal)
    {
        var len2 = axis.LengthSquared();
        if (len2 < 1e-6f) return;
        var l = axis / MathF.Sqrt(len2);
        var dist = Vector3.Dot(d, l);
        var s = MathF.Abs(dist) - BoxReach(a, l) - BoxReach(b, l);
        if (s > best + bias)
        {
            best = s;
            normal = dist < 0 ? -l : l;
        }
    }

    private static float BoxReach(in WorldShape box, Vector3 l) =>
        box.Half.X * MathF.Abs(Vector3.Dot(l, box.AxisX)) +
        box.Half.Y * MathF.Abs(Vector3.Dot(l, box.AxisY)) +
        box.Half.Z * MathF.Abs(Vector3.Dot(l, box.AxisZ));
}

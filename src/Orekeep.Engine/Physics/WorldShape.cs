using System.Numerics;
using Orekeep.Engine.Rendering;

namespace Orekeep.Engine.Physics;

/// <summary>
/// A collider's shape in world space. Two kinds cover every collider: an oriented box, and a "round" shape, a
/// vertical segment swept by a radius (a sphere is a round shape with no segment, a capsule one with a segment
/// along world y).
/// </summary>
internal struct WorldShape
{
    public bool IsBox;

    public Vector3 Center;

    /// <summary>Box only: the box's unit axes in the world.</summary>
    public Vector3 AxisX, AxisY, AxisZ;

    /// <summary>Box only: half the box's size along its own axes.</summary>
    public Vector3 Half;

    /// <summary>Round only: the radius swept around the segment.</summary>
    public float Radius;

    /// <summary>Round only: half the length of the vertical segment (0 for a sphere).</summary>
    public float HalfSegment;

    public static WorldShape Box(Vector3 center, Quaternion rotation, Vector3 half)
    {
        var m = Matrix4x4.CreateFromQuaternion(rotation);
        return new WorldShape
        {
            IsBox = true,
            Center = center,
            AxisX = new Vector3(m.M11, m.M12, m.M13),
            AxisY = new Vector3(m.M21, m.M22, m.M23),
            AxisZ = new Vector3(m.M31, m.M32, m.M33),
            Half = Vector3.Abs(half),
        };
    }

    public static WorldShape Round(Vector3 center, float radius, float halfSegment) => new()
    {
        Center = center,
        Radius = MathF.Abs(radius),
        HalfSegment = MathF.Max(0, halfSegment),
    };

    /// <summary>Half the world-aligned box around the shape.</summary>
    public readonly Vector3 Extents
    {
        get
        {
            if (!IsBox) return new Vector3(Radius, Radius + HalfSegment, Radius);
            return Vector3.Abs(AxisX) * Half.X + Vector3.Abs(AxisY) * Half.Y + Vector3.Abs(AxisZ) * Half.Z;
        }
    }

    public readonly Bounds Bounds
    {
        get
        {
            var e = Extents;
            return new Bounds(Center - e, Center + e);
        }
    }

    /// <summary>The lowest world y the shape reaches.</summary>
    public readonly float Lowest => Center.Y - Extents.Y;

    public readonly bool IsFinite => float.IsFinite(Center.X) && float.IsFinite(Center.Y) && float.IsFinite(Center.Z);
}

using System.Numerics;

namespace Orekeep.Engine.Core;

/// <summary>Vector and angle helpers the game's rules are written in.</summary>
public static class MathUtil
{
    public const float Deg2Rad = MathF.PI / 180f;

    /// <summary>The world's up direction (+y).</summary>
    public static readonly Vector3 Up = new(0, 1, 0);
    public const float Rad2Deg = 180f / MathF.PI;

    /// <summary>Two positions closer than this count as equal.</summary>
    public const float PositionEpsilon = 0.00001f;

    /// <summary>True when the points are closer than 0.00001.</summary>
    public static bool SamePosition(Vector3 a, Vector3 b) => Vector3.DistanceSquared(a, b) < PositionEpsilon * PositionEpsilon;

    public static float Clamp01(float t) => t < 0 ? 0 : t > 1 ? 1 : t;

    /// <summary>Linear interpolation with the factor clamped to [0, 1].</summary>
    public static Vector3 Lerp(Vector3 a, Vector3 b, float t) => a + (b - a) * Clamp01(t);

    /// <summary>Linear interpolation with the factor clamped to [0, 1].</summary>
    public static float Lerp(float a, float b, float t) => a + (b - a) * Clamp01(t);

    /// <summary>Moves <paramref name="current"/> towards <paramref name="target"/> by at most <paramref name="maxDelta"/>; never overshoots.</summary>
    public static Vector3 MoveTowards(Vector3 current, Vector3 target, float maxDelta)
    {
        var d = target - current;
        var len = d.Length();
        if (len <= maxDelta || len == 0) return target;
        return current + d / len * maxDelta;
    }

    /// <summary>Normalised vector; a vector of length 1e-5 or less becomes zero.</summary>
    public static Vector3 Normalized(Vector3 v)
    {
        var len = v.Length();
        return len > 1e-5f ? v / len : Vector3.Zero;
    }

    /// <summary>
    /// Spherical interpolation of two vectors from the origin: the direction turns through the fraction
    /// <paramref name="t"/> (clamped) of the angle between them and the length blends linearly. When either
    /// vector has no length the result blends linearly, so it still moves towards the target.
    /// </summary>
    public static Vector3 Slerp(Vector3 a, Vector3 b, float t)
    {
        t = Clamp01(t);
        var la = a.Length();
        var lb = b.Length();
        if (la < 1e-6f || lb < 1e-6f) return a + (b - a) * t;
        var da = a / la;
        var db = b / lb;
        var dot = Math.Clamp(Vector3.Dot(da, db), -1f, 1f);
        var length = la + (lb - la) * t;
        if (dot > 0.9999f) return Normalized(da + (db - da) * t) * length;
        Vector3 axisOrtho;
        if (dot < -0.9999f)
        {
            // Opposite directions: turn on the ground the way a positive yaw turns (a figure turning round stays
            // upright); a vertical direction turns through the horizontal instead.
            axisOrtho = Vector3.Cross(Up, da);
            if (axisOrtho.LengthSquared() < 1e-6f) axisOrtho = Vector3.Cross(Vector3.UnitX, da);
            axisOrtho = Vector3.Normalize(axisOrtho);
        }
        else
        {
            axisOrtho = Vector3.Normalize(db - da * dot);
        }
        var angle = MathF.Acos(dot) * t;
        return (da * MathF.Cos(angle) + axisOrtho * MathF.Sin(angle)) * length;
    }

    /// <summary>The rotation whose forward axis is <paramref name="forward"/> and whose up axis leans to <paramref name="up"/>.</summary>
    public static Quaternion LookRotation(Vector3 forward, Vector3 up)
    {
        var f = Vector3.Normalize(forward);
        var r = Vector3.Cross(up, f);
        if (r.LengthSquared() < 1e-10f)
        {
            // Looking straight along up: pick any right axis.
            r = Vector3.Cross(MathF.Abs(f.Y) < 0.99f ? Up : Vector3.UnitZ, f);
        }
        r = Vector3.Normalize(r);
        var u = Vector3.Cross(f, r);
        var m = new Matrix4x4(
            r.X, r.Y, r.Z, 0,
            u.X, u.Y, u.Z, 0,
            f.X, f.Y, f.Z, 0,
            0, 0, 0, 1);
        return Quaternion.Normalize(Quaternion.CreateFromRotationMatrix(m));
    }

    /// <summary>Euler angles in degrees (x pitch, y yaw, z roll) to a rotation: roll first, then pitch, then yaw.</summary>
    public static Quaternion FromEuler(Vector3 degrees) =>
        Quaternion.CreateFromAxisAngle(Up, degrees.Y * Deg2Rad) *
        Quaternion.CreateFromAxisAngle(Vector3.UnitX, degrees.X * Deg2Rad) *
        Quaternion.CreateFromAxisAngle(Vector3.UnitZ, degrees.Z * Deg2Rad);

    /// <summary>A rotation as Euler angles in degrees, each in [0, 360).</summary>
    public static Vector3 ToEuler(Quaternion q)
    {
        q = Quaternion.Normalize(q);
        // Rotation matrix elements for the yaw·pitch·roll order (column vectors).
        var sinPitch = 2f * (q.W * q.X - q.Y * q.Z);
        float pitch, yaw, roll;
        if (MathF.Abs(sinPitch) >= 0.99999f)
        {
            pitch = MathF.CopySign(MathF.PI / 2, sinPitch);
            yaw = MathF.Atan2(-2f * (q.X * q.Z - q.W * q.Y), 1f - 2f * (q.Y * q.Y + q.Z * q.Z));
            roll = 0;
        }
        else
        {
            pitch = MathF.Asin(sinPitch);
            yaw = MathF.Atan2(2f * (q.X * q.Z + q.W * q.Y), 1f - 2f * (q.X * q.X + q.Y * q.Y));
            roll = MathF.Atan2(2f * (q.X * q.Y + q.W * q.Z), 1f - 2f * (q.X * q.X + q.Z * q.Z));
        }
        return new Vector3(Wrap(pitch * Rad2Deg), Wrap(yaw * Rad2Deg), Wrap(roll * Rad2Deg));
    }

    /// <summary>An angle in degrees wrapped into [0, 360).</summary>
    public static float Wrap(float degrees)
    {
        var d = degrees % 360f;
        if (d < 0) d += 360f;
        return d >= 359.9999f ? 0 : d;
    }
}

using System.Numerics;

namespace Orekeep.Engine.Rendering;

/// <summary>An axis-aligned box in world space.</summary>
public readonly record struct Bounds(Vector3 Min, Vector3 Max)
{
    public Vector3 Center => (Min + Max) * 0.5f;

    public Vector3 Size => Max - Min;

    public Vector3 Extents => (Max - Min) * 0.5f;

    internal static Bounds FromCenterSize(Vector3 center, Vector3 size) => new(center - size * 0.5f, center + size * 0.5f);

    /// <summary>The world box around a local box turned by <paramref name="localToWorld"/>.</summary>
    public static Bounds Transform(Vector3 localCenter, Vector3 localSize, Matrix4x4 localToWorld)
    {
        // The box's centre moves with the matrix; its half extents become, along each world axis, the sum of the
        // absolute contributions of the box's three axes (the same box as its eight corners span, without them).
        var centre = Vector3.Transform(localCenter, localToWorld);
        var h = localSize * 0.5f;
        var extents = Vector3.Abs(new Vector3(localToWorld.M11, localToWorld.M12, localToWorld.M13) * h.X)
                      + Vector3.Abs(new Vector3(localToWorld.M21, localToWorld.M22, localToWorld.M23) * h.Y)
                      + Vector3.Abs(new Vector3(localToWorld.M31, localToWorld.M32, localToWorld.M33) * h.Z);
        return new Bounds(centre - extents, centre + extents);
    }

    public bool Contains(Vector3 p) => p.X >= Min.X && p.X <= Max.X && p.Y >= Min.Y && p.Y <= Max.Y && p.Z >= Min.Z && p.Z <= Max.Z;
}

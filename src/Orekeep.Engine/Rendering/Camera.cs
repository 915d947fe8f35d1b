using System.Numerics;
using Orekeep.Engine.Core;
using Orekeep.Engine.Platform;

namespace Orekeep.Engine.Rendering;

/// <summary>
/// A perspective camera looking along its entity's forward axis. Viewport points run 0 to 1 across the visible
/// screen, x to the right and y up; z is the distance in front of the camera.
/// </summary>
public sealed class Camera : Component
{
    /// <summary>Tag of the scene's main camera.</summary>
    public const string MainTag = "MainCamera";

    /// <summary>Vertical field of view in degrees.</summary>
    public float FieldOfView = 60f;

    public float Near = 0.3f;

    public float Far = 500f;

    /// <summary>Background colour the desktop clears to.</summary>
    public Color Background = new(0.45f, 0.62f, 0.78f);

    /// <summary>The camera on the active scene's entity tagged "MainCamera".</summary>
    public static Camera? Main => Scenes.Active?.FindWithTag(MainTag)?.GetComponent<Camera>();

    /// <summary>Width over height of the screen.</summary>
    public static float Aspect => Screen.Height > 0 ? (float)Screen.Width / Screen.Height : 1f;

    /// <summary>
    /// A world point in viewport coordinates. A point in front maps by perspective; a point level with or behind
    /// the camera (z ≤ 0) keeps its side (left stays left) and is pushed outside 0 to 1, so it never lands on screen.
    /// </summary>
    public Vector3 WorldToViewportPoint(Vector3 world)
    {
        var local = Vector3.Transform(world - Transform.Position, Quaternion.Inverse(Transform.Rotation));
        var tan = MathF.Tan(FieldOfView * 0.5f * MathUtil.Deg2Rad);
        var z = local.Z;
        var depth = MathF.Max(MathF.Abs(z), 1e-6f);
        var x = local.X / (depth * tan * Aspect);
        var y = local.Y / (depth * tan);
        if (z <= 0)
        {
            var reach = MathF.Max(MathF.Abs(x), MathF.Abs(y));
            if (reach < 1e-6f) (x, y) = (0, -2);
            else if (reach < 2) (x, y) = (x * 2 / reach, y * 2 / reach);
        }
        return new Vector3((x + 1) * 0.5f, (y + 1) * 0.5f, z);
    }

    /// <summary>A world point in screen pixels (bottom-left origin).</summary>
    public Vector3 WorldToScreenPoint(Vector3 world)
    {
        var v = WorldToViewportPoint(world);
        return new Vector3(v.X * Screen.Width, v.Y * Screen.Height, v.Z);
    }

    /// <summary>The six frustum planes (normals pointing inwards): left, right, bottom, top, near, far.</summary>
    public Plane[] FrustumPlanes()
    {
        var planes = new Plane[6];
        FrustumPlanes(planes);
        return planes;
    }

    /// <summary>Writes the six frustum planes into <paramref name="planes"/> (length 6) without allocating.</summary>
    public void FrustumPlanes(Span<Plane> planes)
    {
        var pos = Transform.Position;
        var f = Transform.Forward;
        var r = Transform.Right;
        var u = Transform.Up;
        var tanV = MathF.Tan(FieldOfView * 0.5f * MathUtil.Deg2Rad);
        var tanH = tanV * Aspect;
        Plane Through(Vector3 normal) => new(Vector3.Normalize(normal), -Vector3.Dot(Vector3.Normalize(normal), pos));
        planes[0] = Through(f * tanH + r);
        planes[1] = Through(f * tanH - r);
        planes[2] = Through(f * tanV + u);
        planes[3] = Through(f * tanV - u);
        planes[4] = new Plane(f, -Vector3.Dot(f, pos + f * Near));
        planes[5] = new Plane(-f, Vector3.Dot(f, pos + f * Far));
    }

    /// <summary>True when the box lies inside the view frustum or crosses it.</summary>
    public bool IsVisible(Bounds bounds)
    {
        Span<Plane> planes = stackalloc Plane[6];
        FrustumPlanes(planes);
        return IsVisible(planes, bounds);
    }

    /// <summary>The frustum test against planes from <see cref="FrustumPlanes(Span{Plane})"/>, for culling many boxes per frame.</summary>
    public static bool IsVisible(ReadOnlySpan<Plane> planes, Bounds bounds)
    {
        foreach (var plane in planes)
        {
            // The box corner farthest along the plane's normal.
            var n = plane.Normal;
            var p = new Vector3(n.X >= 0 ? bounds.Max.X : bounds.Min.X, n.Y >= 0 ? bounds.Max.Y : bounds.Min.Y, n.Z >= 0 ? bounds.Max.Z : bounds.Min.Z);
            if (Vector3.Dot(n, p) + plane.D < 0) return false;
        }
        return true;
    }

    /// <summary>The view matrix (row vectors) for drawing.</summary>
    public Matrix4x4 ViewMatrix
    {
        get
        {
            Matrix4x4.Invert(Matrix4x4.CreateFromQuaternion(Transform.Rotation) * Matrix4x4.CreateTranslation(Transform.Position), out var view);
            return view;
        }
    }
}

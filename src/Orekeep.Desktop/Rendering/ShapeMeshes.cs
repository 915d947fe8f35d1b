using System.Numerics;
using Orekeep.Engine.Rendering;
using Raylib_cs;
using Orekeep.Engine.Core;

namespace Orekeep.Desktop.Rendering;

/// <summary>
/// One low-poly mesh per shape, each filling the unit box around the origin (a renderer's Size and transform
/// stretch it), uploaded once. Capsules keep round ends, so they get one mesh per height-to-width ratio step.
/// Round shapes that are small on screen use a coarser mesh: on a software renderer vertices decide the frame.
/// Each shape also has a batch mesh: the same faces with shared corners, for the batch shader.
/// </summary>
internal sealed class ShapeMeshes : IDisposable
{
    /// <summary>Sides of round shapes: enough to read as round, few enough for a software renderer.</summary>
    private const int Segments = 12;

    /// <summary>Sides of the coarse cylinder and cone, for those small on screen.</summary>
    private const int CoarseSegments = 8;

    /// <summary>Capsule ratios are rounded to this step (ratio 1 is a sphere, the largest kept is 8).</summary>
    private const float CapsuleStep = 0.25f;

    private const int MaxCapsuleSteps = (int)(8f / CapsuleStep);

    private static readonly int ShapeCount = Enum.GetValues<Shape>().Length;

    // Keys: one per shape (the capsule's slot unused), the small sphere, cylinder and cone, then capsules by ratio
    // step and detail.
    private static readonly int SmallSphere = ShapeCount;
    private static readonly int SmallCylinder = ShapeCount + 1;
    private static readonly int SmallCone = ShapeCount + 2;
    private static readonly int FirstCapsule = ShapeCount + 3;

    private readonly Mesh[] meshes = new Mesh[KeyCount];
    private readonly Mesh[] batches = new Mesh[KeyCount];
    private readonly bool[] made = new bool[KeyCount];

    public ShapeMeshes()
    {
        Keep((int)Shape.Cube, Cube());
        Keep((int)Shape.Sphere, Sphere(subdivide: true));
        Keep(SmallSphere, Sphere(subdivide: false));
        Keep((int)Shape.Cylinder, Cylinder(Segments));
        Keep(SmallCylinder, Cylinder(CoarseSegments));
        Keep((int)Shape.Plane, Plane());
        Keep((int)Shape.Cone, Cone(Segments));
        Keep(SmallCone, Cone(CoarseSegments));
        Keep((int)Shape.Disc, Disc());
        // Capsules are made when first drawn, one per ratio step.
    }

    /// <summary>How many distinct meshes there can be; keys run below it.</summary>
    public static int KeyCount => FirstCapsule + (MaxCapsuleSteps + 1) * 2;

    /// <summary>
    /// A small number naming the mesh a shape is drawn with; <paramref name="heightOverWidth"/> (world height over
    /// width) picks the capsule, <paramref name="small"/> the coarse mesh of a round shape far away or tiny.
    /// </summary>
    public static int KeyOf(Shape shape, float heightOverWidth, bool small)
    {
        if (shape == Shape.Sphere) return small ? SmallSphere : (int)Shape.Sphere;
        if (shape == Shape.Cylinder) return small ? SmallCylinder : (int)Shape.Cylinder;
        if (shape == Shape.Cone) return small ? SmallCone : (int)Shape.Cone;
        if (shape != Shape.Capsule) return (uint)shape < (uint)ShapeCount ? (int)shape : (int)Shape.Cube;
        var steps = (int)MathF.Round(Math.Clamp(heightOverWidth, 1f, 8f) / CapsuleStep);
        return FirstCapsule + steps * 2 + (small ? 1 : 0);
    }

    /// <summary>The mesh of a key from <see cref="KeyOf"/>.</summary>
    public Mesh Get(int key)
    {
        Make(key);
        return meshes[key];
    }

    /// <summary>The batch mesh of a key: its shape with shared corners, placed many times by the batch shader.</summary>
    public Mesh GetBatch(int key)
    {
        Make(key);
        return batches[key];
    }

    private void Make(int key)
    {
        if (made[key]) return;
        // Only capsule keys are made late.
        var steps = (key - FirstCapsule) / 2;
        var small = (key - FirstCapsule) % 2 == 1;
        Keep(key, Capsule(steps * CapsuleStep, small ? 8 : Segments, small ? 2 : 3));
    }

    private void Keep(int key, MeshBuilder builder)
    {
        meshes[key] = builder.Upload();
        batches[key] = builder.UploadShared();
        made[key] = true;
    }

    public void Dispose()
    {
        for (var i = 0; i < meshes.Length; i++)
        {
            if (made[i])
            {
                Raylib.UnloadMesh(meshes[i]);
                Raylib.UnloadMesh(batches[i]);
            }
            made[i] = false;
        }
    }

    internal static MeshBuilder Cube()
    {
        var b = new MeshBuilder();
        const float h = 0.5f;
        for (var axis = 0; axis < 3; axis++)
        {
            for (var sign = -1; sign <= 1; sign += 2)
            {
                var n = Axis(axis) * sign;
                var u = Axis((axis + 1) % 3) * h;
                var v = Axis((axis + 2) % 3) * h;
                var c = n * h;
                b.Quad(c - u - v, c + u - v, c + u + v, c - u + v, n);
            }
        }
        return b;
    }

    private static Vector3 Axis(int i) => i switch { 0 => Vector3.UnitX, 1 => MathUtil.Up, _ => Vector3.UnitZ };

    /// <summary>An icosahedron (20 facets), or subdivided once (80 even facets).</summary>
    internal static MeshBuilder Sphere(bool subdivide)
    {
        var t = (1 + MathF.Sqrt(5)) / 2;
        Vector3[] v =
        {
            new(-1, t, 0), new(1, t, 0), new(-1, -t, 0), new(1, -t, 0),
            new(0, -1, t), new(0, 1, t), new(0, -1, -t), new(0, 1, -t),
            new(t, 0, -1), new(t, 0, 1), new(-t, 0, -1), new(-t, 0, 1),
        };
        int[] f =
        {
            0, 11, 5, 0, 5, 1, 0, 1, 7, 0, 7, 10, 0, 10, 11, 1, 5, 9, 5, 11, 4, 11, 10, 2, 10, 7, 6, 7, 1, 8,
            3, 9, 4, 3, 4, 2, 3, 2, 6, 3, 6, 8, 3, 8, 9, 4, 9, 5, 2, 4, 11, 6, 2, 10, 8, 6, 7, 9, 8, 1,
        };
        var b = new MeshBuilder();
        static Vector3 OnSphere(Vector3 p) => Vector3.Normalize(p) * 0.5f;
        for (var i = 0; i < f.Length; i += 3)
        {
            Vector3 a = OnSphere(v[f[i]]), c = OnSphere(v[f[i + 1]]), d = OnSphere(v[f[i + 2]]);
            if (!subdivide)
            {
                b.Triangle(a, c, d, a + c + d);
                continue;
            }
            Vector3 ac = OnSphere(a + c), cd = OnSphere(c + d), da = OnSphere(d + a);
            b.Triangle(a, ac, da, a + ac + da);
            b.Triangle(ac, c, cd, ac + c + cd);
            b.Triangle(da, cd, d, da + cd + d);
            b.Triangle(ac, cd, da, ac + cd + da);
        }
        return b;
    }

    private static Vector3 Ring(int k, float radius, float y, int segments = Segments)
    {
        var a = k * MathF.Tau / segments;
        return new Vector3(MathF.Cos(a) * radius, y, MathF.Sin(a) * radius);
    }

    internal static MeshBuilder Cylinder(int segments)
    {
        var b = new MeshBuilder();
        Span<Vector3> top = stackalloc Vector3[segments];
        Span<Vector3> bottom = stackalloc Vector3[segments];
        for (var k = 0; k < segments; k++)
        {
            top[k] = Ring(k, 0.5f, 0.5f, segments);
            bottom[k] = Ring(k, 0.5f, -0.5f, segments);
        }
        for (var k = 0; k < segments; k++)
        {
            var n = (k + 1) % segments;
            var mid = (bottom[k] + bottom[n]) * 0.5f;
            b.Quad(bottom[k], bottom[n], top[n], top[k], mid with { Y = 0 });
        }
        b.Fan(new Vector3(0, 0.5f, 0), top, MathUtil.Up);
        b.Fan(new Vector3(0, -0.5f, 0), bottom, -MathUtil.Up);
        return b;
    }

    internal static MeshBuilder Cone(int segments)
    {
        var b = new MeshBuilder();
        Span<Vector3> rim = stackalloc Vector3[segments];
        for (var k = 0; k < segments; k++) rim[k] = Ring(k, 0.5f, -0.5f, segments);
        var apex = new Vector3(0, 0.5f, 0);
        for (var k = 0; k < segments; k++)
        {
            var n = (k + 1) % segments;
            var mid = (rim[k] + rim[n]) * 0.5f;
            b.Triangle(rim[k], rim[n], apex, new Vector3(mid.X, 0.25f, mid.Z));
        }
        b.Fan(new Vector3(0, -0.5f, 0), rim, -MathUtil.Up);
        return b;
    }

    internal static MeshBuilder Plane()
    {
        var b = new MeshBuilder();
        b.Quad(new Vector3(-0.5f, 0, -0.5f), new Vector3(0.5f, 0, -0.5f), new Vector3(0.5f, 0, 0.5f), new Vector3(-0.5f, 0, 0.5f), MathUtil.Up);
        return b;
    }

    internal static MeshBuilder Disc()
    {
        var b = new MeshBuilder();
        Span<Vector3> rim = stackalloc Vector3[Segments * 2];
        for (var k = 0; k < rim.Length; k++)
        {
            var a = k * MathF.Tau / rim.Length;
            rim[k] = new Vector3(MathF.Cos(a) * 0.5f, 0, MathF.Sin(a) * 0.5f);
        }
        b.Fan(Vector3.Zero, rim, MathUtil.Up);
        return b;
    }

    /// <summary>
    /// A capsule of width 1 and height <paramref name="ratio"/>, squeezed into the unit box, with
    /// <paramref name="segments"/> sides and <paramref name="rings"/> latitude bands per end.
    /// </summary>
    internal static MeshBuilder Capsule(float ratio, int segments, int rings)
    {
        var b = new MeshBuilder();
        var half = ratio * 0.5f - 0.5f; // centre of each end's sphere
        var squeeze = 1f / ratio;
        Vector3 Point(int k, int band, int end)
        {
            // band 0 is the equator, band = rings is the pole.
            var lat = band * (MathF.PI / 2) / rings;
            var r = MathF.Cos(lat) * 0.5f;
            var y = end * (half + MathF.Sin(lat) * 0.5f);
            var p = Ring(k, r, y, segments);
            return p with { Y = p.Y * squeeze };
        }
        Vector3 Centre(int end) => new(0, end * half * squeeze, 0);
        for (var k = 0; k < segments; k++)
        {
            var n = (k + 1) % segments;
            Vector3 b0 = Point(k, 0, -1), b1 = Point(n, 0, -1), t0 = Point(k, 0, 1), t1 = Point(n, 0, 1);
            if (half > 1e-4f) b.Quad(b0, b1, t1, t0, ((b0 + b1) * 0.5f) with { Y = 0 });
            for (var end = -1; end <= 1; end += 2)
            {
                for (var band = 0; band < rings; band++)
                {
                    Vector3 p0 = Point(k, band, end), p1 = Point(n, band, end), q1 = Point(n, band + 1, end), q0 = Point(k, band + 1, end);
                    b.Quad(p0, p1, q1, q0, (p0 + p1 + q0 + q1) * 0.25f - Centre(end));
                }
            }
        }
        return b;
    }
}

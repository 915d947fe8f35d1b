using System.Numerics;
using Raylib_cs;

namespace Orekeep.Desktop.Rendering;

/// <summary>
/// Builds small flat-shaded indexed meshes: every face gets its own vertices and normal, so low-poly shapes read as
/// facets. Faces are given in any order plus an outward direction; the builder winds them to face outwards.
/// </summary>
/// <remarks>
/// The engine's world is left-handed (+x right, +y up, +z forward) and the projection keeps it that way, so a face
/// seen from outside must turn clockwise in the right-hand sense: cross(b − a, c − a) points inwards.
/// </remarks>
internal sealed class MeshBuilder
{
    private readonly List<Vector3> positions = new();
    private readonly List<Vector3> normals = new();
    private readonly List<Vector2> uvs = new();
    private readonly List<ushort> indices = new();

    public int VertexCount => positions.Count;

    public int TriangleCount => indices.Count / 3;

    /// <summary>A triangle facing <paramref name="outward"/>.</summary>
    public void Triangle(Vector3 a, Vector3 b, Vector3 c, Vector3 outward)
    {
        var n = Vector3.Cross(b - a, c - a);
        if (n.LengthSquared() < 1e-14f) return;
        if (Vector3.Dot(n, outward) > 0) (b, c) = (c, b);
        var normal = -Vector3.Normalize(Vector3.Cross(b - a, c - a));
        var i = Add(a, normal);
        Add(b, normal);
        Add(c, normal);
        Index(i, i + 1, i + 2);
    }

    /// <summary>A flat quad with corners in loop order, facing <paramref name="outward"/>.</summary>
    public void Quad(Vector3 a, Vector3 b, Vector3 c, Vector3 d, Vector3 outward)
    {
        var n = Vector3.Cross(c - a, d - b);
        if (n.LengthSquared() < 1e-14f)
        {
            // Two corners meet (a pole): the quad is a triangle.
            Triangle(a, b, c, outward);
            Triangle(a, c, d, outward);
            return;
        }
        if (Vector3.Dot(n, outward) > 0) (b, d) = (d, b);
        var normal = -Vector3.Normalize(Vector3.Cross(c - a, d - b));
        var i = Add(a, normal);
        Add(b, normal);
        Add(c, normal);
        Add(d, normal);
        Index(i, i + 1, i + 2);
        Index(i, i + 2, i + 3);
    }

    /// <summary>A flat convex polygon (a cap) around <paramref name="centre"/>, facing <paramref name="outward"/>.</summary>
    public void Fan(Vector3 centre, ReadOnlySpan<Vector3> ring, Vector3 outward)
    {
        var normal = Vector3.Normalize(outward);
        var c = Add(centre, normal);
        var first = positions.Count;
        foreach (var p in ring) Add(p, normal);
        for (var k = 0; k < ring.Length; k++)
        {
            int a = first + k, b = first + (k + 1) % ring.Length;
            var n = Vector3.Cross(positions[a] - centre, positions[b] - centre);
            if (Vector3.Dot(n, outward) > 0) Index(c, b, a);
            else Index(c, a, b);
        }
    }

    /// <summary>Copies the faces into a raylib mesh and uploads it to the GPU (once; the CPU copy stays for unloading).</summary>
    public Mesh Upload()
    {
        if (positions.Count > ushort.MaxValue) throw new InvalidOperationException("a shape mesh has too many vertices");
        var mesh = new Mesh(positions.Count, TriangleCount);
        mesh.AllocVertices();
        mesh.AllocNormals();
        mesh.AllocTexCoords();
        mesh.AllocIndices();
        var v = mesh.VerticesAs<Vector3>();
        var n = mesh.NormalsAs<Vector3>();
        var t = mesh.TexCoordsAs<Vector2>();
        var idx = mesh.IndicesAs<ushort>();
        for (var i = 0; i < positions.Count; i++)
        {
            v[i] = positions[i];
            n[i] = normals[i];
            t[i] = uvs[i];
        }
        for (var i = 0; i < indices.Count; i++) idx[i] = indices[i];
        Raylib.UploadMesh(ref mesh, false);
        return mesh;
    }

    private int Add(Vector3 p, Vector3 normal)
    {
        positions.Add(p);
        normals.Add(normal);
        // Box mapping: project on the plane the face mostly faces.
        var a = Vector3.Abs(normal);
        uvs.Add(a.Y >= a.X && a.Y >= a.Z ? new Vector2(p.X + 0.5f, 0.5f - p.Z)
            : a.X >= a.Z ? new Vector2(p.Z + 0.5f, 0.5f - p.Y)
            : new Vector2(p.X + 0.5f, 0.5f - p.Y));
        return positions.Count - 1;
    }

    private void Index(int a, int b, int c)
    {
        indices.Add((ushort)a);
        indices.Add((ushort)b);
        indices.Add((ushort)c);
    }
}

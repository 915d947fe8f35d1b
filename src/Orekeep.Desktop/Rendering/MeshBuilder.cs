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
    private readonly List<int> indices = new();
    private (List<Vector3> Positions, List<Vector3> Normals, List<int> Indices)? shared;

    public int VertexCount => positions.Count;

    public int TriangleCount => indices.Count / 3;

    /// <summary>Corner <paramref name="k"/> (0 to 2) of triangle <paramref name="triangle"/> and its normal, as built.</summary>
    internal (Vector3 Position, Vector3 Normal) Corner(int triangle, int k) => (positions[indices[triangle * 3 + k]], normals[indices[triangle * 3 + k]]);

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
    public Mesh Upload() => Upload(positions, normals, indices, i => uvs[i]);

    /// <summary>
    /// Uploads the faces with shared corners (see <see cref="SharedCorners"/>), for batch drawing: they suit only a
    /// shader whose face colour is flat.
    /// </summary>
    public Mesh UploadShared()
    {
        var (sharedPositions, sharedNormals, sharedIndices) = SharedCorners();
        return Upload(sharedPositions, sharedNormals, sharedIndices, _ => Vector2.Zero);
    }

    private static Mesh Upload(List<Vector3> positions, List<Vector3> normals, List<int> indices, Func<int, Vector2> uv)
    {
        if (positions.Count > ushort.MaxValue) throw new InvalidOperationException("a shape mesh has too many vertices");
        var mesh = new Mesh(positions.Count, indices.Count / 3);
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
            t[i] = uv(i);
        }
        for (var i = 0; i < indices.Count; i++) idx[i] = (ushort)indices[i];
        Raylib.UploadMesh(ref mesh, false);
        return mesh;
    }

    /// <summary>
    /// The same faces with far fewer vertices, for a shader that colours each triangle flat from its last vertex
    /// (OpenGL's provoking vertex): faces meeting at a corner share one vertex there, and only each triangle's last
    /// vertex needs its face's normal. A cube needs 8 vertices instead of 24, an icosahedron 20 instead of 60; on a
    /// software renderer vertices are most of the cost of a crowd.
    /// </summary>
    internal (List<Vector3> Positions, List<Vector3> Normals, List<int> Indices) SharedCorners()
    {
        if (shared is { } made) return made;
        var sharedPositions = new List<Vector3>();
        var sharedNormals = new List<Vector3>();
        var claimed = new List<bool>();
        var sharedIndices = new List<int>(indices.Count);
        var at = new Dictionary<(int, int, int), List<int>>();
        List<int> VerticesAt(Vector3 p)
        {
            // Faces work out a shared corner alike; the fine grid also joins any that differ only by rounding.
            var key = ((int)MathF.Round(p.X * 1e5f), (int)MathF.Round(p.Y * 1e5f), (int)MathF.Round(p.Z * 1e5f));
            if (!at.TryGetValue(key, out var list)) at[key] = list = new List<int>(2);
            return list;
        }
        int NewVertex(Vector3 p, Vector3 normal, bool claim, List<int> list)
        {
            sharedPositions.Add(p);
            sharedNormals.Add(normal);
            claimed.Add(claim);
            list.Add(sharedPositions.Count - 1);
            return sharedPositions.Count - 1;
        }
        Span<int> corner = stackalloc int[3];
        for (var tri = 0; tri < indices.Count; tri += 3)
        {
            var normal = normals[indices[tri]];
            // The triangle's last vertex carries its normal: one already claimed with this normal if a corner has
            // it, else an unclaimed one, else a new one.
            int provoking = -1, provokingVertex = -1;
            for (var pass = 0; pass < 3 && provoking < 0; pass++)
            {
                for (var k = 0; k < 3 && provoking < 0; k++)
                {
                    var list = VerticesAt(positions[indices[tri + k]]);
                    foreach (var vtx in list)
                    {
                        var fits = pass == 0 ? claimed[vtx] && sharedNormals[vtx] == normal : pass == 1 && !claimed[vtx];
                        if (!fits) continue;
                        provoking = k;
                        provokingVertex = vtx;
                        break;
                    }
                    if (pass == 2 && provoking < 0)
                    {
                        provoking = k;
                        provokingVertex = NewVertex(positions[indices[tri + k]], normal, claim: true, list);
                    }
                }
            }
            claimed[provokingVertex] = true;
            sharedNormals[provokingVertex] = normal;
            for (var k = 0; k < 3; k++)
            {
                if (k == provoking)
                {
                    corner[k] = provokingVertex;
                    continue;
                }
                var p = positions[indices[tri + k]];
                var list = VerticesAt(p);
                corner[k] = list.Count > 0 ? list[0] : NewVertex(p, normal, claim: false, list);
            }
            // Turned round (same winding) so the provoking corner comes last.
            for (var k = 1; k <= 3; k++) sharedIndices.Add(corner[(provoking + k) % 3]);
        }
        shared = (sharedPositions, sharedNormals, sharedIndices);
        return shared.Value;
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
        indices.Add(a);
        indices.Add(b);
        indices.Add(c);
    }
}

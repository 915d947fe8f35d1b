using System.Numerics;
using Orekeep.Desktop.Rendering;

namespace Orekeep.Desktop.Tests;

public class BatchMeshTests
{
    public static TheoryData<string, int> Shapes => new()
    {
        { "cube", 8 },
        { "icosahedron", 20 },
        { "sphere", 80 },
        { "cylinder", 26 },
        { "cone", 10 },
        // A fan already shares its corners.
        { "disc", 25 },
        { "capsule", 0 },
    };

    private static MeshBuilder Build(string shape) => shape switch
    {
        "cube" => ShapeMeshes.Cube(),
        "icosahedron" => ShapeMeshes.Sphere(subdivide: false),
        "sphere" => ShapeMeshes.Sphere(subdivide: true),
        "cylinder" => ShapeMeshes.Cylinder(12),
        "cone" => ShapeMeshes.Cone(8),
        "disc" => ShapeMeshes.Disc(),
        _ => ShapeMeshes.Capsule(2.5f, 12, 3),
    };

    // The batch shader colours each triangle from its last vertex: sharing corners must keep every triangle where it
    // was, wound the same way, with its own face's normal on that last vertex, or facets come out lit wrongly.
    [Theory]
    [MemberData(nameof(Shapes))]
    public void Shared_corners_keep_every_face_and_its_light(string shape, int expectedVertices)
    {
        var built = Build(shape);
        var (positions, normals, indices) = built.SharedCorners();

        Assert.Equal(built.TriangleCount * 3, indices.Count);
        for (var t = 0; t < built.TriangleCount; t++)
        {
            var shared = new[] { positions[indices[t * 3]], positions[indices[t * 3 + 1]], positions[indices[t * 3 + 2]] };
            var original = new[] { built.Corner(t, 0).Position, built.Corner(t, 1).Position, built.Corner(t, 2).Position };
            var turn = Array.FindIndex(shared, p => Near(p, original[0]));
            Assert.True(turn >= 0, $"{shape}: triangle {t} lost its first corner");
            for (var k = 0; k < 3; k++) Assert.True(Near(shared[(turn + k) % 3], original[k]), $"{shape}: triangle {t} changed its corners or winding");
            Assert.Equal(built.Corner(t, 0).Normal, normals[indices[t * 3 + 2]]);
        }
        if (expectedVertices > 0) Assert.Equal(expectedVertices, positions.Count);
        Assert.True(positions.Count <= built.VertexCount, $"{shape}: more vertices than faces need");
    }

    private static bool Near(Vector3 a, Vector3 b) => Vector3.DistanceSquared(a, b) < 1e-10f;
}

using System.Numerics;
using Orekeep.Desktop.Rendering;
using Orekeep.Engine.Core;
using Orekeep.Engine.Rendering;

namespace Orekeep.Desktop.Tests;

public class SceneWalkerTests
{
    // At 720 pixels high and 60° of view a unit at unit distance spans about 624 pixels: 62 at a distance of 10.
    [Theory]
    [InlineData(Shape.Cylinder, 0.05f, 1.8f, 10f, true)] // a spear's shaft, 3 pixels round and 110 long
    [InlineData(Shape.Cylinder, 1f, 1f, 10f, false)]
    [InlineData(Shape.Cone, 0.08f, 1f, 10f, true)]
    [InlineData(Shape.Cone, 0.8f, 1f, 10f, false)]
    [InlineData(Shape.Capsule, 0.5f, 1.2f, 10f, false)] // a near body: 31 pixels wide, 75 high
    [InlineData(Shape.Capsule, 0.5f, 1.2f, 40f, true)] // the same far off
    [InlineData(Shape.Sphere, 0.35f, 0.35f, 10f, true)]
    [InlineData(Shape.Sphere, 1f, 1f, 10f, false)]
    public void Round_shapes_small_on_screen_or_thin_across_get_the_coarse_mesh(Shape shape, float width, float height, float distance, bool coarse)
    {
        var scene = new Scene("view", 0, 1);
        var camera = scene.Create("camera").AddComponent<Camera>();
        var planes = new Plane[6];
        camera.FrustumPlanes(planes);
        var view = new SceneWalker.View(planes, Vector3.Zero, 720 / (2f * MathF.Tan(camera.FieldOfView * 0.5f * MathUtil.Deg2Rad)));
        var part = scene.Create("part");
        part.Transform.LocalPosition = new Vector3(0, 0, distance);
        var r = part.AddComponent<MeshRenderer>();
        r.Shape = shape;
        r.Size = new Vector3(width, height, width);

        var list = new DrawList();
        var walker = new SceneWalker();
        walker.Begin(list, view);
        walker.Walk(part, Matrix4x4.Identity, null);

        var key = ShapeMeshes.KeyOf(shape, height / width, coarse);
        Assert.Equal(1, list.Batches[key].Count);
        Assert.Equal(1, list.Batched);
    }
}

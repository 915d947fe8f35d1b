/*
 * Checks two sides of a mesh renderer: which material instance it hands out, and the world box it
 * reports. The material tests pass one material or array to several renderers, change it through
 * one, and then look at the others. The bounds tests compare the box with corners worked out by
 * hand for scaled, turned and shifted shapes.
 */
using System.Numerics;
using Orekeep.Engine.Core;
using Orekeep.Engine.Rendering;

namespace Orekeep.Engine.Tests.Rendering;

public class RendererTests
{
    [Fact]
    public void Copies_share_the_templates_material_until_one_asks_for_its_own()
    {
        // The world only supplies a scene to instantiate into; the template itself is never added
        // to it.
        using var w = TestWorld.Start(_ => { });
        var shared = new Material("skin", Color.White);
        var template = new Entity("t");
        template.AddComponent<MeshRenderer>().SharedMaterials = new[] { shared };

        var a = w.Scene.Instantiate(template, Vector3.Zero, Quaternion.Identity).GetComponent<MeshRenderer>()!;
        var b = w.Scene.Instantiate(template, Vector3.Zero, Quaternion.Identity).GetComponent<MeshRenderer>()!;
        Assert.Same(shared, a.SharedMaterial);
        Assert.Same(shared, b.SharedMaterial);

        // Reading Material has a side effect: the first read gives this renderer its own copy, and
        // later reads return that same copy. From then on SharedMaterial returns it too, so the
        // order of the asserts matters.
        var own = a.Material;
        own.Color = Color.Black;
        Assert.NotSame(shared, own);
        Assert.Same(own, a.Material);
        Assert.Same(own, a.SharedMaterial);
        // The colour was changed through a's copy, so the shared material, the sibling and the
        // template must be untouched.
        Assert.Equal(Color.White, shared.Color);
        Assert.Same(shared, b.SharedMaterial);
        Assert.Same(shared, template.GetComponent<MeshRenderer>()!.SharedMaterial);
    }

    [Fact]
    public void New_shared_materials_replace_the_own_instances()
    {
        var r = new Entity("r").AddComponent<MeshRenderer>();
        r.SharedMaterials = new[] { new Material("old", Color.White) };
        // The value is dropped on purpose: the read makes the renderer's own instance of "old",
        // which the next assignment has to displace.
        _ = r.Material;

        // Skin colouring hands the renderer a new set; its own instance must follow.
        r.SharedMaterials = new[] { new Material("side", Color.Black) };
        Assert.Equal("side", r.Material.Name);
        Assert.Equal(Color.Black, r.Material.Color);

        // The reads above made an own instance of "side", so this checks the same replacement
        // through the single-slot setter.
        r.SharedMaterial = new Material("slot", Color.Clear);
        Assert.Equal("slot", r.Material.Name);
    }

    [Fact]
    public void Setting_a_shared_slot_changes_this_renderer_only()
    {
        // Both renderers get the same array object. If the slot setter wrote into that array, the
        // second renderer would change as well.
        var array = new[] { new Material("a", Color.White), new Material("b", Color.White) };
        var one = new Entity("one").AddComponent<MeshRenderer>();
        var two = new Entity("two").AddComponent<MeshRenderer>();
        one.SharedMaterials = array;
        two.SharedMaterials = array;

        one.SharedMaterial = new Material("c", Color.Black);

        Assert.Equal("c", one.SharedMaterials[0].Name);
        Assert.Equal("b", one.SharedMaterials[1].Name);
        Assert.Equal("a", two.SharedMaterials[0].Name);
    }

    /// <summary>
    /// The offset of 0.5 up is doubled by the parent's scale, which puts the centre at (10, 1, 0).
    /// The quarter turn lays the box's length of 2 along z, and the scale makes it 4, while the
    /// other two sides become 2.
    /// </summary>
    [Fact]
    public void Bounds_follow_the_shape_offset_and_transform()
    {
        var parent = new Entity("p");
        parent.Transform.Position = new Vector3(10, 0, 0);
        parent.Transform.LocalScale = new Vector3(2, 2, 2);
        var e = parent.AddChild(new Entity("e"));
        e.Transform.LocalEulerAngles = new Vector3(0, 90, 0);
        var r = e.AddComponent<MeshRenderer>();
        r.Size = new Vector3(2, 1, 1);
        r.Offset = new Vector3(0, 0.5f, 0);

        var b = r.Bounds;

        InstantiateTestsNear(new Vector3(10, 1, 0), b.Center);
        InstantiateTestsNear(new Vector3(2, 2, 4), b.Size);
    }

    /// <summary>
    /// System.Numerics applies the left matrix first, so the box turns about its own centre and
    /// then moves 3 along x. The half-sizes 1 and 0.5 each add their share at 45°, giving a reach
    /// of 1.5 × 0.707 = 1.06 on both x and z; the height stays ±0.5.
    /// </summary>
    [Fact]
    public void Bounds_of_a_turned_box_hold_its_corners_tightly()
    {
        // A 2×1×1 box turned 45° about the vertical: each corner lies on the bounds, none outside.
        var toWorld = Matrix4x4.CreateRotationY(MathF.PI / 4) * Matrix4x4.CreateTranslation(3, 0, 0);
        var b = Bounds.Transform(Vector3.Zero, new Vector3(2, 1, 1), toWorld);
        var reach = (1f + 0.5f) * MathF.Sqrt(0.5f);
        InstantiateTestsNear(new Vector3(3 - reach, -0.5f, -reach), b.Min);
        InstantiateTestsNear(new Vector3(3 + reach, 0.5f, reach), b.Max);
    }

    private static void InstantiateTestsNear(Vector3 expected, Vector3 actual) =>
        Tests.Core.InstantiateTests.AssertNear(expected, actual);
}

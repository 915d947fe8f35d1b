/*
 * Covers four small screen and scene helpers, each in a fresh match world: the camera rig's jump
 * to the "came" marker, GuiOnTop, TilingHelper and CustomMaskUI. The first two act as frames are
 * stepped, while the other two are read without a step. The material tests also make sure that the
 * shared material stays untouched.
 */
using System.Numerics;
using Orekeep.Engine.Core;
using Orekeep.Engine.Rendering;
using Orekeep.Engine.UI;
using Orekeep.Game.UI;

namespace Orekeep.Game.Tests.UI;

public class ScreenComponentTests
{
    [Fact]
    public void The_camera_rig_moves_once_to_the_levels_marker_when_it_appears()
    {
        using var w = TestWorld.Match();
        var rig = w.Scene.FindWithTag("FollowCam")!;
        // Without a marker in the scene the rig stays at the origin, and the frames spent waiting
        // do not use up its one move.
        w.Step(3);
        Assert.Equal(Vector3.Zero, rig.Transform.Position);
        var came = w.Scene.Create("came");
        came.Transform.Position = new Vector3(5, 0, 7);
        w.Step();
        Assert.Equal(came.Transform.Position, rig.Transform.Position);
        // Moving the marker afterwards must not pull the rig along, so the old position is
        // expected below.
        came.Transform.Position = new Vector3(9, 0, 9);
        w.Step(3);
        Assert.Equal(new Vector3(5, 0, 7), rig.Transform.Position);
        Assert.Empty(w.Errors);
    }

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    public void GuiOnTop_keeps_its_place_among_siblings_added_later(int index)
    {
        using var w = TestWorld.Match();
        var parent = w.Scene.Create("panel", w.Canvas);
        parent.AddComponent<ScreenRect>();
        w.Scene.Create("first", parent).AddComponent<ScreenRect>();
        // Created second, this entity begins at index 1: row 0 needs it moved ahead of "first",
        // row 1 needs it left in place.
        var e = w.Scene.Create("kept", parent);
        e.AddComponent<ScreenRect>();
        var top = e.AddComponent<GuiOnTop>();
        top.i = index;
        // The rectangle is already known before any frame has run, so it has to be on the entity
        // before GuiOnTop is added.
        Assert.Same(e.GetComponent<ScreenRect>(), top.rt);
        w.Step();
        Assert.Equal(index, e.SiblingIndex);
        w.Scene.Create("later", parent).AddComponent<ScreenRect>();
        w.Scene.Create("later still", parent).AddComponent<ScreenRect>();
        w.Step();
        Assert.Equal(index, e.SiblingIndex);
    }

    [Fact]
    public void TilingHelper_repeats_the_texture_every_scale_units_on_a_copy_of_the_material()
    {
        using var w = TestWorld.Match();
        var shared = new Material("ground", Color.White) { Texture = "grass" };
        var template = new Entity("ground");
        template.Transform.LocalScale = new Vector3(8, 1, 4);
        template.AddComponent<MeshRenderer>().SharedMaterials = new[] { shared };
        template.AddComponent<TilingHelper>().scale = 2;

        // The result is read without a step, so the tiling has to be set while the entity is being
        // added.
        var r = w.Scene.Add(template).GetComponent<MeshRenderer>()!;

        // Tiling is the entity's X and Z scale divided by the helper's scale: 8 / 2 = 4 and 4 / 2
        // = 2. The Y scale of 1 is not used.
        Assert.Equal(new Vector2(4, 2), r.SharedMaterial.TextureTiling);
        Assert.NotSame(shared, r.SharedMaterial);
        Assert.Equal("grass", r.SharedMaterial.Texture);
        Assert.Equal(Vector2.One, shared.TextureTiling);
    }

    [Fact]
    public void CustomMaskUI_draws_with_a_fresh_not_equal_stencil_copy_each_time()
    {
        using var w = TestWorld.Match();
        var image = w.Scene.Create("masked", w.Canvas).AddComponent<CustomMaskUI>();
        var baseMaterial = new Material("ui", Color.White);

        // Both calls get the same base material, yet each has to return its own copy.
        var a = image.GetMaterialForDrawing(baseMaterial)!;
        var b = image.GetMaterialForDrawing(baseMaterial)!;

        Assert.Equal(MaterialKeys.StencilNotEqual, a.GetInt(MaterialKeys.StencilComparison));
        Assert.Equal(MaterialKeys.StencilNotEqual, b.GetInt(MaterialKeys.StencilComparison));
        Assert.NotSame(a, b);
        Assert.NotSame(baseMaterial, a);
        // A stencil setting written to the base would reach everything else drawn with that
        // material.
        Assert.False(baseMaterial.Ints.ContainsKey(MaterialKeys.StencilComparison));
    }
}

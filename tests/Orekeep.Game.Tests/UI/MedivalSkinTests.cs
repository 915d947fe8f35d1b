/*
 * Checks how MedivalSkin colours a model by its tag: it gives the chosen skinned renderers under
 * its main entity a material of their own with the side's two colours, and lists them in mr. Each
 * test builds a model in a match scene, runs one frame and then looks at the materials.
 */
using Orekeep.Engine.Core;
using Orekeep.Engine.Rendering;
using Orekeep.Game.Content.Templates;
using Orekeep.Game.UI;

namespace Orekeep.Game.Tests.UI;

public class MedivalSkinTests
{
    private static SkinnedRenderer Skin(Entity parent, string name, Material shared, bool active = true)
    {
        var e = new Entity(name);
        parent.AddChild(e);
        e.SetActive(active);
        var r = e.AddComponent<SkinnedRenderer>();
        r.SharedMaterials = new[] { shared };
        return r;
    }

    /// <summary>
    /// Only the "Player" tag gives the blue pair; an untagged model turns red just like an enemy.
    /// </summary>
    [Theory]
    [InlineData("Player", true)]
    [InlineData("Enemy", false)]
    [InlineData(Entity.Untagged, false)]
    public void Active_skins_under_the_root_take_their_sides_pair_and_an_inactive_one_keeps_its_colours(string tag, bool blue)
    {
        var shared = new Material("body", Color.White);
        SkinnedRenderer? torso = null, cloak = null, belt = null;
        MeshRenderer? sword = null;
        using var w = TestWorld.Match((scene, _) =>
        {
            var model = scene.Create("model");
            model.Tag = tag;
            torso = model.AddComponent<SkinnedRenderer>();
            torso.SharedMaterials = new[] { shared };
            cloak = Skin(model, "cloak", shared, active: false);
            // The belt is active itself but hangs under the inactive cloak. It is still expected
            // to be tinted, so the choice goes by an entity's own flag, not by its parents'.
            belt = Skin(cloak.Entity, "belt", shared);
            var swordEntity = new Entity("sword");
            model.AddChild(swordEntity);
            sword = swordEntity.AddComponent<MeshRenderer>();
            sword.SharedMaterials = new[] { shared };
            model.AddComponent<MedivalSkin>().main = model;
        });
        w.Step();

        var (primary, secondary) = blue ? (Palette.SkinMainBlue, Palette.SkinSubBlue) : (Palette.SkinMainRed, Palette.SkinSubRed);
        foreach (var r in new[] { torso!, belt! })
        {
            // All parts start on one shared material, so tinting it in place would recolour the
            // cloak and the sword too.
            Assert.NotSame(shared, r.SharedMaterial);
            Assert.Equal(primary, r.SharedMaterial.GetColor(MaterialKeys.PrimaryColour));
            Assert.Equal(secondary, r.SharedMaterial.GetColor(MaterialKeys.SecondaryColour));
        }
        Assert.Same(shared, cloak!.SharedMaterial);
        // The sword is active but has a MeshRenderer, and only skinned renderers are tinted.
        Assert.Same(shared, sword!.SharedMaterial);
        Assert.False(shared.HasColor(MaterialKeys.PrimaryColour));
        Assert.Equal(new[] { torso, belt }, w.Scene.FindAll<MedivalSkin>(includeInactive: true).Single().mr);
    }

    [Fact]
    public void Without_a_root_nothing_is_tinted()
    {
        // With main left unset, the component must get through its start with an empty mr and no
        // logged error.
        using var w = TestWorld.Match((scene, _) => scene.Create("model").AddComponent<MedivalSkin>());
        w.Step();
        Assert.Empty(w.Scene.FindAll<MedivalSkin>().Single().mr);
        Assert.Empty(w.Errors);
    }
}

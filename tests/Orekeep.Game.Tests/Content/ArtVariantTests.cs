using Orekeep.Game.Content;

namespace Orekeep.Game.Tests.Content;

public class ArtVariantTests
{
    // Rows: a scene's name; the art it is drawn in. Only the two variants' own main scenes leave the default art.
    [Theory]
    [InlineData("Main", "default")]
    [InlineData("Military", "military")]
    [InlineData("MedivalRealistic", "realistic")]
    [InlineData("tut", "default")]
    [InlineData("military", "default")]
    [InlineData("", "default")]
    public void A_scene_is_drawn_in_the_art_of_its_name(string scene, string art) =>
        Assert.Same(ArtVariant.Named(art), ArtVariant.Of(scene));

    [Fact]
    public void The_catalog_names_the_main_scene_after_the_variant()
    {
        Assert.All(ArtVariant.All, a => Assert.Equal(a.SceneName, GameScenes.Catalog(a)[GameScenes.MainIndex].Name));
        Assert.Equal("Main", GameScenes.Catalog()[GameScenes.MainIndex].Name);
    }
}

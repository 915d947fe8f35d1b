/*
 * Checks that an object's side decides its colours, by reading the shared materials of live
 * renderers and comparing them with Palette entries. Each test opens its own world through Arena,
 * captures the object under test from the setup callback, and steps the world before asserting.
 * The tests share no fields, and each world is disposed when its test ends.
 */
using Orekeep.Engine.Rendering;
using Orekeep.Game.Buildings;
using Orekeep.Game.Characters;
using Orekeep.Game.Content.Templates;
using BuildingType = Orekeep.Game.Buildings.TowerLogic.BuildingType;
using SpawnType = Orekeep.Game.Buildings.SpawnerLogic.SpawnType;
using TowerType = Orekeep.Game.Buildings.TowerLogic.TowerType;
using UnitType = Orekeep.Game.Characters.SimpleSampleCharacterControl.UnitType;

namespace Orekeep.Game.Tests.UI;

public class SideColourTests
{
    // Rows: the plot's kind and the side that finishes it.
    [Theory]
    [InlineData(BuildingType.Archer, TowerType.Player)]
    [InlineData(BuildingType.Archer, TowerType.Enemy)]
    [InlineData(BuildingType.Mage, TowerType.Player)]
    [InlineData(BuildingType.Mage, TowerType.Enemy)]
    public void A_finished_towers_shown_roof_takes_its_side_colour(BuildingType kind, TowerType side)
    {
        // Holds null only until the callback passed to Open assigns it, so nothing may use it
        // before Open returns.
        TowerLogic t = null!;
        using var w = Arena.Open(a => t = a.Plot(kind, 0, 0));
        w.Step();
        Arena.Finish(t, side);
        // Steps again after Finish so that the asserts see the tower once the world has run with
        // it finished.
        w.Step();

        var shown = kind == BuildingType.Archer ? t.archer : t.mage;
        var roof = side == TowerType.Player ? Palette.DarkBlue : Palette.DarkRed;
        Assert.True(shown[4].ActiveInHierarchy);
        // Proves the hats are on show before their colour is checked, since a right colour on an
        // inactive roof would prove nothing; Archer with Enemy, for example, needs active hats in
        // DarkRed.
        Assert.All(t.hats, h => Assert.True(h.Entity.ActiveInHierarchy, $"{h.Entity.Name} is not part of the tower on show"));
        Assert.All(t.hats, h => Assert.Equal(roof, h.SharedMaterial.Color));
    }

    [Theory]
    [InlineData(SpawnType.Player)]
    [InlineData(SpawnType.Enemy)]
    public void A_spawners_guard_wears_its_sides_colours(SpawnType side)
    {
        SpawnerLogic s = null!;
        using var w = Arena.Open(a => s = a.Spawner(side, 0, 0));
        w.Step();

        var guard = s.Entity.GetComponentInChildren<SkinnedRenderer>()!.SharedMaterial;
        var (primary, secondary) = side == SpawnType.Player
            ? (Palette.SkinMainBlue, Palette.SkinSubBlue)
            : (Palette.SkinMainRed, Palette.SkinSubRed);
        Assert.Equal(primary, guard.GetColor(MaterialKeys.PrimaryColour));
        Assert.Equal(secondary, guard.GetColor(MaterialKeys.SecondaryColour));
    }

    [Theory]
    [InlineData(UnitType.PlayerBow, true)]
    [InlineData(UnitType.EnemySword, false)]
    public void Figures_of_the_realistic_art_wear_their_sides_colours(UnitType type, bool blue)
    {
        SimpleSampleCharacterControl c = null!;
        using var w = Arena.Open(a => c = a.Figure(type, 0, 0), sceneName: "MedivalRealistic");
        w.Step();

        var primary = blue ? Palette.SkinMainBlue : Palette.SkinMainRed;
        // Keeps only renderers whose material has the primary colour key, as the others have no
        // such colour to compare.
        var tinted = c.Entity.GetComponentsInChildren<SkinnedRenderer>().Where(r => r.SharedMaterial.HasColor(MaterialKeys.PrimaryColour)).ToList();
        // Assert.All passes on an empty list, so without this a figure with no tinted renderer
        // would pass unchecked.
        Assert.NotEmpty(tinted);
        Assert.All(tinted, r => Assert.Equal(primary, r.SharedMaterial.GetColor(MaterialKeys.PrimaryColour)));
    }
}

/*
 * Checks how a plot grows into a tower as stones are paid: the stage for a remaining count, the
 * pieces shown, the dust, the side colours and the values a tower reloads in OnStart. PlotWorld
 * opens a world with one price for both kinds and claims its plot for the player. Pay then stands
 * in for the payment zone by setting the remaining count and calling Build, so tests call it with
 * falling counts down to 0, where the tower is finished.
 */
using System.Numerics;
using Orekeep.Engine.Core;
using Orekeep.Game.Buildings;
using Orekeep.Game.Content;

namespace Orekeep.Game.Tests.Buildings;

public class TowerConstructionTests
{
    // Rows: price, lowest and highest remaining count of one stage, that stage.
    [Theory]
    [InlineData(20, 14, 20, 3)]
    [InlineData(20, 7, 13, 2)]
    [InlineData(20, 1, 6, 1)]
    [InlineData(20, 0, 0, 0)]
    [InlineData(10, 7, 10, 3)]
    [InlineData(10, 4, 6, 2)]
    [InlineData(10, 1, 3, 1)]
    [InlineData(15, 11, 15, 3)]
    [InlineData(15, 6, 10, 2)]
    [InlineData(15, 1, 5, 1)]
    [InlineData(2, 2, 2, 3)]
    [InlineData(2, 1, 1, 2)] // 1 / (2/3) = 1.5 rounds up to 2
    [InlineData(2, 0, 0, 0)]
    [InlineData(1, 1, 1, 3)]
    [InlineData(1, 0, 0, 0)]
    public void Stage_of_the_remaining_count(int price, int low, int high, int stage)
    {
        // The rows follow remaining / (price / 3), rounded up. For 20 a third is 6.67, so 14 gives
        // 2.1 and stage 3, 13 gives 1.95 and stage 2, and 6 gives 0.9 and stage 1.
        for (var cur = low; cur <= high; cur++) Assert.Equal(stage, TowerLogic.get(cur, price));
    }

    /// <summary>
    /// The match is opened as already won by the player, so a tower finished here sends out no
    /// soldiers. The caller must dispose of the returned world.
    /// </summary>
    private static TestWorld PlotWorld(int price, out TowerLogic tower, TowerLogic.BuildingType kind = TowerLogic.BuildingType.Archer, Vector3 at = default, string scene = "Main")
    {
        TowerLogic? t = null;
        var w = Arena.Open(a =>
        {
            a.Manager.stoneArcher = a.Manager.stoneMage = price;
            a.StandInHero();
            t = a.Plot(kind, at);
        }, win: 1, resultTest: true, sceneName: scene);
        w.Step();
        tower = t!;
        Arena.Claim(tower, TowerLogic.TowerType.Player);
        return w;
    }

    /// <summary>Pays one stone the way the payment zone does and reports what the set shows afterwards.</summary>
    private static bool[] Pay(TowerLogic t, int remaining)
    {
        // Stopped first, so that dust playing afterwards was raised by this very stone and is not
        // left over from the one before.
        t.dust!.Stop(clear: true);
        // Must be set before Build, which works from this count and does not lower it for the
        // test.
        t.stoneNeededCounter = remaining;
        t.Build();
        return t.archer.Select(e => e.ActiveSelf).ToArray();
    }

    [Fact]
    public void Price_20_adds_a_piece_at_19_13_and_6_finishes_at_0_and_raises_dust_on_even_counts()
    {
        using var w = PlotWorld(20, out var t);
        // Holds the highest remaining count at which each piece was seen. Entry 0 stays null
        // because the loop below starts at 1; the bare plot is checked separately.
        var firstShown = new int?[6];
        for (var n = 19; n >= 0; n--)
        {
            w.Log.Clear();
            var shown = Pay(t, n);
            Assert.Equal($"{n}  20  {TowerLogic.get(n, 20)}", w.Log.InfoLines.First());
            Assert.Equal(n % 2 == 0, t.dust!.IsPlaying);
            for (var k = 1; k < 6; k++)
                if (shown[k]) firstShown[k] ??= n;
            // True for every count in this loop, so the bare plot must be gone from the first
            // stone on.
            Assert.Equal(n < 20, !shown[0]);
            Assert.Equal(n == 0, t.builded);
        }
        Assert.Equal(new int?[] { null, 19, 13, 6, 0, 0 }, firstShown);
        Assert.All(t.mage, e => Assert.False(e.ActiveSelf));
        Assert.Empty(w.Errors);
    }

    /// <summary>
    /// The only payment leads straight to 0, so no construction stage is ever shown: pieces 1 to 3
    /// stay hidden and the bare plot, which the first stage would have replaced, stays visible
    /// under the finished tower.
    /// </summary>
    [Fact]
    public void Price_1_finishes_on_the_first_stone_over_the_bare_plot()
    {
        using var w = PlotWorld(1, out var t, at: new Vector3(3, 2, -4));
        var shown = Pay(t, 0);
        Assert.Equal(new[] { true, false, false, false, true, true }, shown);
        Assert.True(t.builded);
        Assert.True(t.dust!.IsPlaying);
        Assert.Equal(t.ar + MathUtil.Up, t.hpBarTarg!.Transform.Position);
        Assert.Equal(t.shootingDelay, t.shootingTimer);

        // The range ring: 101 points on the ground around the tower, closed.
        var ring = t.lr!.Positions;
        Assert.Equal(101, ring.Length);
        Assert.Equal(ring[0], ring[100]);
        // The plot stands at height 2, yet the ring must lie at height 0.
        Assert.All(ring, p => Assert.Equal(0, p.Y));
        Assert.Equal(new Vector3(3 + t.shootingDist, 0, -4), ring[0]);
    }

    /// <summary>
    /// With 1 of 2 stones left the stage is already 2, so piece 1 is skipped and the bare plot
    /// remains. The count is odd, so no dust rises.
    /// </summary>
    [Fact]
    public void Price_2_shows_only_the_second_piece_before_it_finishes()
    {
        using var w = PlotWorld(2, out var t);
        Assert.Equal(new[] { true, false, true, false, false, false }, Pay(t, 1));
        Assert.False(t.dust!.IsPlaying);
        Assert.Equal(new[] { true, false, true, false, true, true }, Pay(t, 0));
    }

    // Rows: plot kind, art variant; which construction pieces take the side colour, whether the body does.
    [Theory]
    [InlineData(TowerLogic.BuildingType.Archer, "default", new[] { 1, 2 }, true)]
    [InlineData(TowerLogic.BuildingType.Mage, "default", new[] { 1, 3 }, false)]
    [InlineData(TowerLogic.BuildingType.Archer, "military", new int[0], true)]
    [InlineData(TowerLogic.BuildingType.Mage, "military", new int[0], true)]
    [InlineData(TowerLogic.BuildingType.Mage, "realistic", new[] { 1, 2, 3 }, false)]
    public void Construction_recolours_the_pieces_and_body_of_each_kind_and_variant(TowerLogic.BuildingType kind, string variant, int[] pieces, bool body)
    {
        var art = ArtVariant.Named(variant)!;
        using var w = PlotWorld(10, out var t, kind, scene: art.SceneName);
        // Price 10 passes through every stage (9 to 7, 6 to 4, 3 to 1, then 0), so each piece has
        // had its turn to be coloured.
        for (var n = 9; n >= 0; n--) Pay(t, n);
        var set = kind == TowerLogic.BuildingType.Archer ? t.archer : t.mage;
        var blue = t.blue;
        for (var k = 1; k <= 3; k++)
        {
            var accent = set[k].GetComponent<Engine.Rendering.Renderer>()!.SharedMaterials[1];
            // Realistic materials keep their colour under the albedo key; one without that key
            // counts as not coloured.
            var coloured = art == ArtVariant.Realistic ? accent.HasColor(Engine.Rendering.MaterialKeys.AlbedoColour) && accent.GetColor(Engine.Rendering.MaterialKeys.AlbedoColour) == blue : accent.Color == blue;
            Assert.Equal(pieces.Contains(k), coloured);
        }
        // The military body is made of several child renderers, hidden ones included, and all must
        // agree; the other variants have a single one.
        var bodyRenderers = art == ArtVariant.Military
            ? set[4].GetComponentsInChildren<Engine.Rendering.Renderer>(includeInactive: true)
            : new List<Engine.Rendering.Renderer> { set[4].GetComponent<Engine.Rendering.Renderer>()! };
        Assert.All(bodyRenderers, r => Assert.Equal(body, r.SharedMaterials[0].Color == blue));
        if (art == ArtVariant.Realistic) Assert.Contains("r-trim", w.Log.InfoLines);
        Assert.Empty(w.Errors);
    }

    [Fact]
    public void OnStart_without_a_side_reloads_health_and_range_and_leaves_colours_and_tag()
    {
        // The claimed plot is ignored. The test needs one without a side, so it adds a second plot
        // and steps once to let it start.
        using var w = PlotWorld(10, out _);
        var t = Arena.In(w).Plot(at: new Vector3(8, 0, 8));
        w.Step();
        var sphere = t.sphere!.SharedMaterial;
        var plate = t.plate!.SharedMaterial;
        var hats = t.hats.Select(h => h.SharedMaterial).ToArray();
        // Spoils the values, so that finding the tuned ones afterwards proves that OnStart loaded
        // them again.
        t.hp = t.fullhp = 1;
        t.shootingDist = t.shootingDelay = 0;

        t.OnStart();

        Assert.Equal(w.Tuning.TowerHP, t.hp);
        Assert.Equal(w.Tuning.TowerHP, t.fullhp);
        Assert.Equal(w.Tuning.TowerDist, t.shootingDist);
        Assert.Equal(w.Tuning.TowerAttackDelay, t.shootingDelay);
        Assert.Equal(Entity.Untagged, t.Entity.Tag);
        Assert.False(t.side);
        Assert.Same(sphere, t.sphere.SharedMaterial);
        Assert.Same(plate, t.plate.SharedMaterial);
        Assert.Equal(hats, t.hats.Select(h => h.SharedMaterial));
    }
}

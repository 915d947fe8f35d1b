/*
 * Checks the health and price widgets that the match manager puts on the canvas for towers and
 * spawners. The tests build a world with TestWorld, create or find a building, then read the
 * widget from the manager or from the building's own fields. Some compare fill, sprites and text,
 * others compare canvas positions with what the camera projects. Worlds are not shared between
 * tests, and `using` disposes each one when its test ends.
 */
using System.Numerics;
using Orekeep.Engine.UI;
using Orekeep.Game.Buildings;
using Orekeep.Game.Characters;
using Orekeep.Game.Content;
using Orekeep.Game.Content.Templates;

namespace Orekeep.Game.Tests.UI;

public class WidgetTests
{
    /// <summary>
    /// On the player's side the fill is cur / max: 449 / 500 = 0.898 shows the repair marker, while
    /// exactly 0.9 does not. On the other side it is the share lost, 1 - 100 / 500 = 0.8, with no
    /// marker. 115 / 100 gives 1.15, so overfull health must not be clamped to 1.
    /// </summary>
    [Theory]
    [InlineData(500, 450, true, 0.9f, false)]
    [InlineData(500, 449, true, 0.898f, true)]
    [InlineData(500, 500, false, 0f, false)]
    [InlineData(500, 100, false, 0.8f, false)]
    [InlineData(100, 115, true, 1.15f, false)]
    public void Tower_ring_fill_and_repair_marker(float max, float cur, bool playerSide, float fill, bool repShown)
    {
        using var w = TestWorld.Match();
        var plot = w.Scene.Create("plot").AddComponent<TowerLogic>();
        plot.curc = w.Scene.Create("curc", plot.Entity);
        var bar = w.Manager.GetHpBar(plot);
        bar.Show(max, cur, playerSide);
        Assert.Equal(fill, bar.indicator!.FillAmount, 3);
        Assert.Equal(repShown, bar.rep!.ActiveSelf);
    }

    /// <summary>
    /// The hero is created only when absent, so calling this again in one world adds no second one.
    /// The step runs before returning because callers read the spawner's widgets straight away.
    /// </summary>
    private static SpawnerLogic Spawner(TestWorld w)
    {
        // The player spawner's pointer looks for the hero.
        if (w.Scene.Find(SimpleSampleCharacterControl.PlayerHeroName) == null) w.Scene.Create(SimpleSampleCharacterControl.PlayerHeroName);
        var e = w.Scene.Add(BuildingTemplates.Spawner(1, TowerTemplates.Pointer()));
        w.Step();
        return e.GetComponent<SpawnerLogic>()!;
    }

    [Fact]
    public void A_spawners_cost_widget_is_smaller_and_shows_gold_and_its_kind_while_a_plot_shows_stone()
    {
        using var w = TestWorld.Match();
        var spawner = Spawner(w);
        var sw = spawner.requiredBa!;
        Assert.Equal("gold", sw.imag!.Sprite);
        Assert.Equal(new Vector3(0.7f, 0.7f, 1), sw.bar!.Transform.LocalScale);
        // Index 1 matches the first argument the helper passes to the spawner template; change
        // them together.
        Assert.Equal(w.Tuning.GoldCost[1].ToString(System.Globalization.CultureInfo.InvariantCulture), sw.tex!.Text);
        // Beside the price, the sign of what it sells (an archery spawner: a bow), inside the widened badge.
        Assert.True(sw.kind!.Enabled);
        Assert.Equal("bow", sw.kind.Sprite);
        var kindRect = sw.kind.Entity.GetComponent<ScreenRect>()!;
        // Positions are centres, so half the width gives an edge: a sign 20 wide at x = 30 spans
        // 20 to 40 and needs a badge at least 80 wide.
        Assert.True(kindRect.LocalPosition.X - kindRect.Size.X / 2 > sw.tex.Entity.GetComponent<ScreenRect>()!.LocalPosition.X);
        Assert.True(kindRect.LocalPosition.X + kindRect.Size.X / 2 <= sw.back!.Size.X / 2);

        var plot = w.Scene.Create("plot").AddComponent<TowerLogic>();
        plot.hpBarTarg = w.Scene.Create("hpBarTarg", plot.Entity);
        var pw = w.Manager.GetRequiredBar(plot);
        Assert.Equal("stone", pw.imag!.Sprite);
        Assert.False(pw.kind!.Enabled);
        Assert.Equal(Vector3.One, pw.bar!.Transform.LocalScale);
        Assert.Same(w.Canvas, pw.Entity.Parent);
    }

    [Fact]
    public void Widgets_are_placed_over_world_points_as_the_camera_sees_them()
    {
        using var w = TestWorld.Match();
        var bar = w.Manager.GetHpBar(Spawner(w));
        var cam = w.Camera.Transform;

        w.Manager.MoveToClickPoint(bar.bar, cam.Position + cam.Forward * 10);
        Assert.Equal(Vector2.Zero, bar.bar!.LocalPosition, new Vector2Tolerance(1e-3f));

        // The offset is in canvas units and is added after projection, so it comes back unchanged.
        w.Manager.MoveToClickPoint(bar.bar, cam.Position + cam.Forward * 10, new Vector2(12, -7));
        Assert.Equal(new Vector2(12, -7), bar.bar.LocalPosition, new Vector2Tolerance(1e-3f));

        // A point far to the camera's right lies off the canvas; the widget goes there and stays active.
        w.Manager.MoveToClickPoint(bar.bar, cam.Position + cam.Forward * 10 + cam.Right * 100);
        var half = w.Canvas.GetComponent<ScreenRect>()!.Size.X / 2;
        Assert.True(bar.bar.LocalPosition.X > half);
        Assert.True(bar.Entity.ActiveSelf);
    }

    [Fact]
    public void Placing_a_destroyed_widget_does_nothing()
    {
        using var w = TestWorld.Match();
        var bar = w.Manager.GetHpBar(Spawner(w));
        w.Scene.Destroy(bar.Entity);
        // The step lets the destruction take effect while the test still holds its reference to
        // the widget.
        w.Step();
        w.Manager.MoveToClickPoint(bar.bar, Vector3.One);
        Assert.Empty(w.Errors);
    }

    [Fact]
    public void Spawners_keep_their_health_widgets_over_them()
    {
        using var w = TestWorld.Create(MatchScene.BuildMain);
        w.Step(2);
        var spawners = w.Scene.FindAll<SpawnerLogic>();
        // Without this, an empty scene would skip the loop and pass.
        Assert.NotEmpty(spawners);
        foreach (var s in spawners)
        {
            var v = w.Camera.WorldToViewportPoint(s.hpBarTarg!.Transform.Position);
            var size = w.Canvas.GetComponent<ScreenRect>()!.Size;
            // Viewport coordinates run from 0 to 1 from a corner, canvas ones from the centre:
            // 0.75 on a canvas 800 wide gives 600 - 400 = 200.
            var expected = new Vector2(v.X * size.X - size.X / 2, v.Y * size.Y - size.Y / 2);
            Assert.Equal(expected, s.hpBa!.bar!.LocalPosition, new Vector2Tolerance(1e-3f));
        }
        Assert.Empty(w.Errors);
    }

    private sealed class Vector2Tolerance(float eps) : IEqualityComparer<Vector2>
    {
        public bool Equals(Vector2 a, Vector2 b) => Vector2.Distance(a, b) <= eps;

        /// <summary>
        /// Vectors within the tolerance count as equal and so must share a hash; a constant
        /// guarantees that.
        /// </summary>
        public int GetHashCode(Vector2 v) => 0;
    }
}

/*
 * Places the tutorial at a chosen step, moves the hero so that targets fall in or out of view, and
 * checks where the markers and tips land. Tutorial starts the scene at a given window size and
 * jumps to the step; MoveHero sets up the view. The geometry helpers work in screen pixels, so
 * canvas lengths are multiplied by the UI scale first. Each test then calls OnScreenAndClear and,
 * in most cases, AimsAt for its marker.
 */
using System.Numerics;
using Orekeep.Engine.Core;
using Orekeep.Engine.Platform;
using Orekeep.Engine.UI;
using Orekeep.Game.Content;
using Orekeep.Game.Match;
using Orekeep.Game.UI;

namespace Orekeep.Game.Tests.UI;

/// <summary>The tutorial's markers at two window sizes and UI scales: on the canvas, clear of the tips, aimed at their targets.</summary>
public class TutorialMarkerTests
{
    public static TheoryData<int, int, float> Screens => new()
    {
        { 1280, 720, 1f },
        // 1920×1080 at a UI scale of 150 %: 1080 / 720 × 1.5.
        { 1920, 1080, 2.25f },
    };

    /// <summary>
    /// The screen is set before the scene starts, so the first layout already uses it. The step
    /// number is set only after one frame, and the first tip is hidden by hand because the tutorial
    /// never plays through it.
    /// </summary>
    private static (TestWorld World, tutorial Tut) Tutorial(int width, int height, float uiScale, int step)
    {
        var w = TestWorld.Game(GameScenes.StartIndex, () =>
        {
            Screen.Width = width;
            Screen.Height = height;
            Screen.UiScale = uiScale;
        });
        var t = w.Scene.FindAll<tutorial>().Single();
        w.Step();
        t.tips[0].SetActive(false);
        t.tutStep = step;
        return (w, t);
    }

    /// <summary>
    /// The camera rig moves along with the hero, so the view is centred on the new place at once.
    /// </summary>
    private static void MoveHero(TestWorld w, tutorial t, Vector3 at)
    {
        t.Player!.Transform.Position = at;
        w.Scene.FindWithTag("FollowCam")!.Transform.Position = at;
    }

    private static Vector2 ScreenOf(TestWorld w, Vector3 world)
    {
        var p = w.Camera.WorldToScreenPoint(world);
        return new Vector2(p.X, p.Y);
    }

    private static Vector2 CanvasSize(TestWorld w) => w.Canvas.GetComponent<ScreenRect>()!.Size;

    /// <summary>A rectangle's box on the screen, pixels: (min, max).</summary>
    private static (Vector2 Min, Vector2 Max) Box(ScreenRect r)
    {
        // The absolute value keeps min below max even if a rectangle is mirrored by a negative
        // scale.
        var half = Vector2.Abs(r.ScreenSize) / 2;
        return (r.ScreenCenter - half, r.ScreenCenter + half);
    }

    /// <summary>
    /// Strict comparison: boxes that merely share an edge, such as 0 to 10 and 10 to 20, don't
    /// overlap.
    /// </summary>
    private static bool Overlap((Vector2 Min, Vector2 Max) a, (Vector2 Min, Vector2 Max) b) =>
        a.Min.X < b.Max.X && b.Min.X < a.Max.X && a.Min.Y < b.Max.Y && b.Min.Y < a.Max.Y;

    /// <summary>The marker's arrow and words lie on the screen, clear of every tip panel that shows, and of the counters.</summary>
    private static void OnScreenAndClear(TestWorld w, tutorial t, ScreenRect marker)
    {
        var keep = marker.Entity.GetComponent<TutorialMarker>()!;
        // Only panels that carry a TutorialTip and are showing count as obstacles, while the two
        // counters are added whatever the step.
        var panels = t.tips.Select(tip => tip.FindChild("panel")).Where(p => p != null && p.ActiveInHierarchy && p.GetComponent<TutorialTip>() != null)
            .Select(p => p!.GetComponent<ScreenRect>()!)
            .Concat(new[] { "gold counter", "stone counter" }.Select(n => w.Scene.Find(n)!.GetComponent<ScreenRect>()!)).ToList();
        foreach (var part in new[] { keep.arrow!, keep.label! })
        {
            var box = Box(part);
            Assert.True(box.Min.X >= 0 && box.Min.Y >= 0 && box.Max.X <= Screen.Width && box.Max.Y <= Screen.Height, $"{marker.Entity.Name}'s {part.Entity.Name} leaves the screen: {box}");
            foreach (var p in panels)
                Assert.False(Overlap(box, Box(p)), $"{marker.Entity.Name}'s {part.Entity.Name} is under {p.Entity.Parent?.Name ?? p.Entity.Name}");
        }
    }

    /// <summary>The arrow points from the marker at the target's screen point.</summary>
    private static void AimsAt(ScreenRect marker, Vector2 target)
    {
        var arrow = marker.Entity.GetComponent<TutorialMarker>()!.arrow!;
        var radians = arrow.ScreenRotation * MathUtil.Deg2Rad;
        // Rotation runs counter-clockwise from up: 0 degrees gives (0, 1) and 90 degrees gives
        // (-1, 0).
        var points = new Vector2(-MathF.Sin(radians), MathF.Cos(radians));
        var toward = Vector2.Normalize(target - arrow.ScreenCenter);
        // Both vectors have length 1, so the dot product is the cosine of the angle between them;
        // 0.999 allows about 2.5 degrees.
        Assert.True(Vector2.Dot(points, toward) > 0.999f, $"{marker.Entity.Name} points {points}, its target lies {toward}");
    }

    [Theory]
    [MemberData(nameof(Screens))]
    public void The_spawner_marker_stands_a_share_of_the_canvas_above_it_and_the_buying_tip_makes_way(int width, int height, float uiScale)
    {
        var (w, t) = Tutorial(width, height, uiScale, step: 4);
        using var _ = w;
        // The spawner just behind the hero: near the bottom of the screen, where the buying tip sits.
        MoveHero(w, t, t.spawners[0].Transform.Position + new Vector3(0, 0, 4));
        // The second tip belongs to a spawner out of view, so its absence confirms that this one
        // is on screen.
        w.Step(2);
        Assert.True(t.tips[5].ActiveSelf);
        Assert.False(t.tips[6].ActiveSelf);

        var target = ScreenOf(w, t.spawn!.Entity.Transform.Position);
        var tipPanel = t.tips[5].FindChild("panel")!.GetComponent<ScreenRect>()!;
        Assert.True(tipPanel.Entity.GetComponent<TutorialTip>()!.raised, "the tip moved up, off the spawner");
        // A box reaching 50 by 40 canvas units each way stands for the spawner; at a scale of 2.25
        // that is 112.5 by 90 pixels.
        Assert.False(Overlap(Box(tipPanel), (target - new Vector2(50, 40) * uiScale, target + new Vector2(50, 40) * uiScale)));
        OnScreenAndClear(w, t, t.pointer!);
        AimsAt(t.pointer!, target);
        // 15 % of the canvas's height, in canvas units, whatever the window and the scale.
        Assert.Equal(0.15f * CanvasSize(w).Y, (t.pointer!.ScreenCenter.Y - target.Y) / uiScale, 2);
    }

    [Theory]
    [MemberData(nameof(Screens))]
    public void The_spawner_marker_beside_the_hero_stays_clear_of_both_tips(int width, int height, float uiScale)
    {
        var (w, t) = Tutorial(width, height, uiScale, step: 4);
        using var _ = w;
        MoveHero(w, t, TutorialScene.OreSpawnPoint);
        w.Step(2);
        Assert.True(t.tips[5].ActiveSelf);
        Assert.True(t.tips[6].ActiveSelf, "the spawner is out of view");
        // Two panels are up at once here, which leaves the marker less room than in the test
        // above.
        OnScreenAndClear(w, t, t.pointer!);
    }

    [Theory]
    [MemberData(nameof(Screens))]
    public void Rock_tips_stay_on_screen_and_point_at_rocks_out_of_view(int width, int height, float uiScale)
    {
        var (w, t) = Tutorial(width, height, uiScale, step: 3);
        using var _ = w;
        w.Step();
        Assert.Equal(3, t.ores.Count);
        // Far ahead and to the right: the rocks lie below and to the left, out of view.
        MoveHero(w, t, new Vector3(14, 0, 14));
        w.Step(2);
        for (var k = 0; k < 3; k++)
        {
            var rock = ScreenOf(w, t.ores[k].Transform.Position);
            // One negative coordinate is enough to be off screen, as pixels count from the bottom
            // left corner.
            Assert.True(rock.X < 0 || rock.Y < 0, $"rock {k} is in view at {rock}");
            // Rocks 0, 1 and 2 go with tips 2, 3 and 4.
            Assert.True(t.tips[2 + k].ActiveSelf);
            OnScreenAndClear(w, t, t.oreTip[k]!);
            AimsAt(t.oreTip[k]!, rock);
        }
    }

    [Theory]
    [MemberData(nameof(Screens))]
    public void The_build_marker_points_at_its_plot_from_where_it_fits(int width, int height, float uiScale)
    {
        var (w, t) = Tutorial(width, height, uiScale, step: 5);
        using var _ = w;
        w.Step(3);
        // Read after the steps, so it is projected through the same camera position the marker
        // last used.
        var plot = ScreenOf(w, t.towers[0].Transform.Position);
        OnScreenAndClear(w, t, t.build!);
        AimsAt(t.build!, plot);
    }
}

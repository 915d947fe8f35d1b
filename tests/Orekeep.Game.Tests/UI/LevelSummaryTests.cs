/*
 * Builds whole scenes, lets at least the start run, and reads back what the level banner, the top
 * counters, the attack note and the result panels show. The level comes from the "lvl" preference,
 * which has to be written in the beforeStart hook because the scene reads its level while
 * starting. Result panels sit in the manager's wl list, the won one at 0 and the lost one at 1;
 * tests open them by hand, except the one that lets the match be decided. Layout tests compare
 * screen rectangles in pairs, and the contrast test runs Check, which finds each label's
 * Background and measures the two colours with Contrast.
 */
using System.Numerics;
using Orekeep.Engine.Core;
using Orekeep.Engine.Platform;
using Orekeep.Engine.Rendering;
using Orekeep.Engine.UI;
using Orekeep.Game.Content;
using Orekeep.Game.Match;
using Orekeep.Game.UI;

namespace Orekeep.Game.Tests.UI;

public class LevelSummaryTests
{
    /// <summary>
    /// Stores the level between the host's construction and its start; written after Create
    /// returned, it would come too late for this scene.
    /// </summary>
    private static TestWorld MainScene(int level) =>
        TestWorld.Create(MatchScene.BuildMain, beforeStart: () => Preferences.SetInt("lvl", level));

    [Fact]
    public void A_banner_names_the_level_for_about_two_seconds_at_its_start()
    {
        using var w = MainScene(8);
        w.Step();
        var banner = w.Scene.FindFirst<LevelBanner>()!;
        Assert.True(banner.banner!.ActiveInHierarchy);
        Assert.Equal("Level 8", banner.number!.Text);
        Assert.Equal("Hold the Ford", banner.title!.Text);
        Assert.Equal("Destroy the 3 enemy spawners", banner.goal!.Text);

        // With the first frame counted, the checks fall at about 1.92 s (fully opaque), 2.22 s
        // (fading) and 2.52 s (switched off).
        w.StepSeconds(1.9);
        Assert.True(banner.banner.ActiveSelf);
        Assert.Equal(1f, banner.number.Color.A);
        w.StepSeconds(0.3);
        // Both ends are left out of the range, so the fade must be under way here, neither waiting
        // nor finished.
        Assert.InRange(banner.number.Color.A, 0.01f, 0.99f);
        w.StepSeconds(0.3);
        Assert.False(banner.banner.ActiveSelf);
    }

    /// <summary>
    /// A single spawner drops the number and the plural; from there on the count is written as a
    /// figure.
    /// </summary>
    [Theory]
    [InlineData(1, "Destroy the enemy spawner")]
    [InlineData(3, "Destroy the 3 enemy spawners")]
    [InlineData(4, "Destroy the 4 enemy spawners")]
    public void The_goal_counts_the_spawners_in_words(int spawners, string goal) => Assert.Equal(goal, LevelGoal.Text(spawners));

    // Level 10 starts with 4 enemy spawners. The counter follows the spawners the result test reads: it falls as one
    // is destroyed, and a player's spawner lost counts for nothing.
    [Fact]
    public void The_counter_at_the_top_shows_the_enemy_spawners_left_and_falls_as_they_go()
    {
        using var w = MainScene(10);
        w.Step();
        var counter = w.Scene.FindFirst<SpawnerCounter>()!;
        Assert.True(counter.box!.ActiveInHierarchy);
        Assert.Equal("4", counter.count!.Text);
        Assert.Equal("Destroy the 4 enemy spawners", w.Scene.FindFirst<LevelBanner>()!.goal!.Text);

        var spawners = w.Scene.FindAll<Orekeep.Game.Buildings.SpawnerLogic>();
        // A huge hit fells the spawner at once, and half of int.MaxValue leaves room before an
        // addition could overflow.
        spawners.First(s => s.Entity.Tag == Tags.Enemy).Damage(int.MaxValue / 2);
        spawners.First(s => s.Entity.Tag == Tags.Player).Damage(int.MaxValue / 2);
        // One of four enemy spawners is gone, so 3 is expected; counting the player's loss as well
        // would give 2. The match stays undecided, with win at 0.
        w.Step(2);
        Assert.Equal("3", counter.count.Text);
        Assert.Equal(0, w.Manager.win);
        Assert.Empty(w.Errors);
    }

    // The top of a level's screen at the sizes the interface meets: 1280×720, the narrowest canvas (800 units across),
    // 1920×1080 at 150 %, and the smallest window. Counters, banner and attack note each keep to their own place.
    [Theory]
    [InlineData(1280, 720, 1f)]
    [InlineData(1280, 720, 1.6f)]
    [InlineData(1920, 1080, 2.25f)]
    [InlineData(640, 360, 0.8f)]
    public void The_counters_the_banner_and_the_attack_note_lie_clear_of_each_other_on_the_screen(int width, int height, float uiScale)
    {
        // Size and scale are set before the start so that the first layout already uses them.
        // Width divided by scale gives the canvas width: 1280 / 1.6 and 640 / 0.8 are both 800,
        // 1920 / 2.25 is about 853.
        using var w = TestWorld.Create(MatchScene.BuildMain, beforeStart: () =>
        {
            Preferences.SetInt("lvl", 3);
            Screen.Width = width;
            Screen.Height = height;
            Screen.UiScale = uiScale;
        });
        w.Step();
        var parts = new[] { "gold counter", "stone counter", "spawner counter" }.Select(n => w.Scene.Find(n)!)
            .Append(w.Scene.FindFirst<LevelBanner>()!.banner!).Append(w.Scene.FindFirst<AttackNotice>()!.line!);
        var boxes = parts.Select(e =>
        {
            var r = e.GetComponent<ScreenRect>()!;
            // The absolute value keeps Min below Max even if a component of the size is negative.
            var half = Vector2.Abs(r.ScreenSize) / 2;
            return (e.Name, Min: r.ScreenCenter - half, Max: r.ScreenCenter + half);
        }).ToList();
        foreach (var a in boxes)
        {
            Assert.True(a.Min.X >= 0 && a.Min.Y >= 0 && a.Max.X <= width && a.Max.Y <= height, $"{a.Name} leaves the screen");
            // Ordering by name takes each pair once and keeps a box from being compared with
            // itself, which relies on the parts having different names. Boxes overlap only if they
            // cross on both axes; touching edges pass.
            foreach (var b in boxes.Where(b => string.CompareOrdinal(b.Name, a.Name) > 0))
                Assert.False(a.Min.X < b.Max.X && b.Min.X < a.Max.X && a.Min.Y < b.Max.Y && b.Min.Y < a.Max.Y, $"{a.Name} and {b.Name} overlap");
        }
    }

    [Theory]
    [InlineData(Difficulty.Easy, "Easy")]
    [InlineData(Difficulty.Normal, "Normal")]
    [InlineData(Difficulty.Hard, "Hard")]
    public void The_banner_and_both_result_panels_name_the_difficulty_of_the_match(Difficulty difficulty, string shown)
    {
        // The difficulty goes straight into the scene builder, while the level still comes from
        // the preference.
        using var w = TestWorld.Create(scene => MatchScene.BuildMain(scene, difficulty), beforeStart: () => Preferences.SetInt("lvl", 6));
        w.Step();
        Assert.Equal(shown, w.Scene.FindFirst<LevelBanner>()!.difficulty!.Text);
        foreach (var panel in w.Manager.wl)
        {
            // The panel has to be open, or its difficulty row could not be active in the
            // hierarchy.
            panel.SetActive(true);
            var row = panel.GetComponent<ResultSummary>()!.difficulty!;
            Assert.Equal(shown, row.Text);
            Assert.True(row.Entity.ActiveInHierarchy);
        }
    }

    // Every line of a result panel keeps to its own place: the title, the level, each row of figures, "New best" and the
    // button, shown all at once (a won match that beat the best time). A line of text is as tall as its letters (its
    // rectangle may be taller); the button as its rectangle.
    [Fact]
    public void The_lines_of_a_result_panel_lie_clear_of_each_other()
    {
        using var w = MainScene(4);
        w.Step();
        foreach (var panel in w.Manager.wl)
        {
            panel.SetActive(true);
            // A panel without a "new best" line is accepted: the call is skipped here, and OfType
            // drops the null from the list below.
            panel.FindChild("new best")?.SetActive(true);
            var summary = panel.GetComponent<ResultSummary>()!;
            summary.ShowTime(65);
            // The figures are labels inside rows, so their parents are taken to measure the whole
            // row.
            var lines = new[] { panel.FindChild("title")!, summary.level!.Entity, panel.FindChild("button")!, panel.FindChild("new best") }
                .Concat(new[] { summary.difficulty!, summary.time!, summary.soldiers!, summary.towers! }.Select(v => v.Entity.Parent!))
                .OfType<Entity>().ToList();
            var boxes = lines.Select(e =>
            {
                var r = e.GetComponent<ScreenRect>()!;
                var size = Vector2.Abs(r.ScreenSize);
                // An entity without labels yields 0 instead of making Max throw, and then keeps
                // its rectangle's height.
                var letters = e.GetComponentsInChildren<Label>().Select(l => l.FontSize).DefaultIfEmpty(0).Max();
                // Screen height over layout height is the scale of the rectangle, which turns the
                // font size into pixels: letters of 20 in a rectangle 40 high, drawn 60 high,
                // count as 30. The box stays centred on the rectangle.
                if (e.GetComponent<Button>() == null && letters > 0) size.Y = letters * size.Y / Vector2.Abs(r.Size).Y;
                return (e.Name, Min: r.ScreenCenter - size / 2, Max: r.ScreenCenter + size / 2);
            }).ToList();
            // Starting j after i checks each pair once and never a line against itself.
            for (var i = 0; i < boxes.Count; i++)
                for (var j = i + 1; j < boxes.Count; j++)
                {
                    var (a, b) = (boxes[i], boxes[j]);
                    Assert.False(a.Min.X < b.Max.X && b.Min.X < a.Max.X && a.Min.Y < b.Max.Y && b.Min.Y < a.Max.Y, $"{panel.Name}: {a.Name} and {b.Name} overlap");
                }
        }
    }

    [Fact]
    public void The_tutorial_has_no_banner_and_its_result_panels_name_no_level()
    {
        using var w = TestWorld.Game();
        w.Step();
        Assert.Null(w.Scene.FindFirst<LevelBanner>());
        Assert.Null(w.Scene.FindFirst<SpawnerCounter>());
        // The banner and the counter do not exist in this scene at all, whereas the panel has its
        // level line and keeps it switched off.
        w.Manager.wl[0].SetActive(true);
        Assert.False(w.Manager.wl[0].GetComponent<ResultSummary>()!.level!.Entity.ActiveSelf);
    }

    [Theory]
    [InlineData(0, "Victory!")]
    [InlineData(1, "Defeat")]
    public void A_result_panel_names_the_level_and_shows_the_match_figures(int panel, string title)
    {
        using var w = MainScene(4);
        w.Step();
        var p = w.Manager.wl[panel];
        p.SetActive(true);
        var summary = p.GetComponent<ResultSummary>()!;
        Assert.Equal(title, p.FindChild("title")!.GetComponent<Label>()!.Text);
        // The name is looked up from the running scene, so renaming level 4 does not break this
        // test.
        Assert.Equal("Level 4 \u2014 " + LevelTitle.Current(w.Scene)!.Value.Name, summary.level!.Text);
        // Before any figures arrive, both rows read as zeros rather than blank.
        Assert.Equal(("0 / 0", "0 / 0"), (summary.soldiers!.Text, summary.towers!.Text));

        summary.ShowTime(157.6);
        summary.ShowFigures(12, 5, 3, 1);
        // 157.6 s is 2 min 37.6 s, and the fraction is cut, not rounded up to 2:38. The four
        // figures fill the rows in pairs: 12 and 5 for soldiers, 3 and 1 for towers.
        Assert.Equal(("2:37", "12 / 5", "3 / 1"), (summary.time!.Text, summary.soldiers.Text, summary.towers!.Text));
        Assert.All(new[] { summary.time, summary.soldiers, summary.towers }, v => Assert.True(v.Entity.ActiveInHierarchy));
        Assert.NotNull(p.GetComponentInChildren<Button>());
    }

    [Fact]
    public void The_won_panel_shows_how_long_the_match_ran_until_it_was_decided()
    {
        using var w = Arena.Open(resultTest: true);
        w.StepSeconds(65.2);
        // The enemy's last spawner falls.
        w.Manager.spawns.RemoveAll(s => s.Tag == "Enemy");
        // These three seconds let the panel come up and must not count: 65.2 s shows as 1:05,
        // while a clock still running would reach 1:08.
        w.StepSeconds(3);
        var summary = w.Manager.wl[0].GetComponent<ResultSummary>()!;
        Assert.True(summary.Entity.ActiveSelf);
        Assert.Equal("1:05", summary.time!.Text);
        Assert.True(summary.time.Entity.ActiveInHierarchy);
    }

    /// <summary>WCAG's contrast ratio of two opaque colours, 1 to 21.</summary>
    private static double Contrast(Color a, Color b)
    {
        // Undoes the sRGB curve, since luminance is a weighted sum of linear channels.
        static double Channel(float c) => c <= 0.04045 ? c / 12.92 : Math.Pow((c + 0.055) / 1.055, 2.4);
        static double Luminance(Color c) => 0.2126 * Channel(c.R) + 0.7152 * Channel(c.G) + 0.0722 * Channel(c.B);
        double la = Luminance(a), lb = Luminance(b);
        // Taking the larger luminance first makes the order of the arguments irrelevant. Black on
        // white gives 1.05 / 0.05 = 21, equal colours give 1. Alpha plays no part.
        return (Math.Max(la, lb) + 0.05) / (Math.Min(la, lb) + 0.05);
    }

    /// <summary>What a label is drawn on: the image of its own rectangle or of the nearest rectangle above it.</summary>
    private static Image? Background(Entity e)
    {
        // The search begins at the entity itself and passes over an image on a canvas entity; null
        // means that no backing was found.
        for (var p = e; p != null; p = p.Parent)
            if (p.GetComponent<Image>() is { } image && p.GetComponent<Canvas>() == null) return image;
        return null;
    }

    [Fact]
    public void Every_text_on_a_panel_stands_out_from_it()
    {
        var panels = new List<Entity>();
        // This world is disposed before the tutorial's is created, because the log sinks and the
        // manager are static. Check therefore runs inside each block, while its entities are still
        // in use.
        using (var w = MainScene(8))
        {
            w.Step();
            panels.AddRange(w.Manager.wl);
            panels.Add(w.Scene.FindFirst<LevelBanner>()!.banner!);
            panels.Add(w.Scene.FindFirst<AttackNotice>()!.line!);
            panels.AddRange(new[] { "gold counter", "stone counter", "spawner counter" }.Select(n => w.Scene.Find(n)!));
            Check(panels);
        }
        using (var w = TestWorld.Game())
        {
            var t = w.Scene.FindFirst<tutorial>()!;
            Check(t.tips.Append(t.tutorEnd!).ToList());
        }
    }

    private static void Check(IReadOnlyList<Entity> panels)
    {
        // Inactive labels are included because the result panels and other hidden parts have not
        // been opened here.
        var labels = panels.SelectMany(p => p.GetComponentsInChildren<Label>(includeInactive: true)).Where(l => l.Entity.GetComponent<TutorialMarker>() == null).ToList();
        // Without this, a search that found no labels would let the test pass unchecked.
        Assert.NotEmpty(labels);
        foreach (var label in labels)
        {
            var back = Background(label.Entity);
            // Marker words over the field have no panel of their own.
            if (back == null || back.Sprite != "panel") continue;
            // Contrast ignores alpha, so its ratio holds only for an opaque backing.
            Assert.Equal(1f, back.Color.A);
            var ratio = Contrast(label.Color, back.Color);
            // 4.5 to 1 is WCAG's AA minimum for text of normal size.
            Assert.True(ratio >= 4.5, $"\"{label.Text}\" on {back.Entity.Name} of {back.Entity.Parent?.Name}: {ratio:0.00}:1");
        }
    }
}

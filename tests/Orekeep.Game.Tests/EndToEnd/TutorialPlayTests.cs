/*
 * Runs the tutorial scene frame by frame and checks its step counter, tips, purse and stored
 * preferences along the way. In the first test a pilot turns a goal position into pointer input
 * each frame, so the hero moves through the same joystick code as in play, and each stage starts
 * from the state the one before left behind. The second test skips the hero's part: it sets the
 * step and claims a plot by hand, then lets the enemy hero act alone.
 */
using System.Numerics;
using Orekeep.Engine.Core;
using Orekeep.Engine.Platform;
using Orekeep.Engine.UI;
using Orekeep.Game.Buildings;
using Orekeep.Game.Characters;
using Orekeep.Game.Content;
using Orekeep.Game.Content.Templates;
using Orekeep.Game.Match;
using Orekeep.Game.Resources;
using Xunit.Abstractions;

namespace Orekeep.Game.Tests.EndToEnd;

/// <summary>Plays the tutorial through as a player would: steering the hero with the joystick, nothing else.</summary>
public class TutorialPlayTests(ITestOutputHelper output)
{
    /// <summary>Steers the hero with the mouse-drag joystick: one press, then the pointer held toward the goal.</summary>
    private sealed class Pilot(TestWorld w, ITestOutputHelper output)
    {
        /// <summary>
        /// Where the press lands and the joystick's centre comes to lie. Holding the pointer here
        /// means no drag, so the hero stands still.
        /// </summary>
        private static readonly Vector2 Base = new(300, 200);
        private bool pressed;

        private SimpleSampleCharacterControl Hero => w.Scene.Find(SimpleSampleCharacterControl.PlayerHeroName)!.GetComponent<SimpleSampleCharacterControl>()!;

        /// <summary>Steps frames toward <paramref name="goal"/> (striking enemy soldiers that come close) until <paramref name="done"/>.</summary>
        public void Drive(string what, Func<Vector3?> goal, Func<bool> done, double timeout = 60)
        {
            // The limit runs on the game clock that the steps advance, not on real time, so a slow
            // machine does not cause a timeout.
            var end = Clock.TimeAsDouble + timeout;
            while (!done())
            {
                if (Clock.TimeAsDouble > end)
                    Assert.Fail($"{what}: not done after {timeout} s (hero at {Hero.Transform.Position}, hp {Hero.hp}, stone {Hero.stone}, gold {Hero.gold})");
                // A close enemy soldier takes precedence over the goal. Both are worked out again
                // each frame, so moving targets are followed; a null goal holds the hero still.
                Steer(NearbyEnemy() ?? goal());
                w.Step();
            }
            output.WriteLine($"{Clock.TimeAsDouble,6:0.0} s  {what}");
        }

        public void Stop()
        {
            Steer(null);
            w.Step();
        }

        private Vector3? NearbyEnemy()
        {
            var hero = Hero.Transform.Position;
            Vector3? best = null;
            // Doubles as the search range: a soldier 4 or more units away is never chosen, and
            // each nearer one found tightens the limit.
            var bestDistance = 4f;
            foreach (var c in w.Scene.FindAll<SimpleSampleCharacterControl>())
            {
                if (!c.IsSoldier || !c.alive || c.Entity.Tag != "Enemy") continue;
                var d = Vector3.Distance(hero, c.Transform.Position);
                if (d < bestDistance)
                {
                    bestDistance = d;
                    best = c.Transform.Position;
                }
            }
            return best;
        }

        private void Steer(Vector3? goal)
        {
            if (!pressed)
            {
                // The first frame of a press only puts the joystick's base under the finger.
                Input.SetPointer(true, Base);
                pressed = true;
                return;
            }
            var d = goal is { } g ? g - Hero.Transform.Position : Vector3.Zero;
            // Height is dropped. A goal 3 to the right and 4 ahead gives the direction (0.6, 0.8),
            // so the pointer goes to (360, 280). Below 0.15 it rests at the base, which also
            // avoids normalizing a zero vector.
            var flat = new Vector2(d.X, d.Z);
            // The camera looks along +z: screen up is +z, screen right +x.
            Input.SetPointer(true, flat.Length() < 0.15f ? Base : Base + Vector2.Normalize(flat) * 100);
        }
    }

    [Fact]
    public void A_player_plays_the_tutorial_through_and_lands_on_level_1()
    {
        using var w = TestWorld.Game();
        var tut = w.Scene.FindAll<tutorial>().Single();
        var hero = tut.Player!.GetComponent<SimpleSampleCharacterControl>()!;
        var pilot = new Pilot(w, output);

        pilot.Drive("moved", () => TutorialScene.HeroStart + new Vector3(0, 0, 2), () => tut.tutStep == 2, 5);
        Assert.False(tut.tips[0].ActiveSelf);

        // Heads for the first enemy that still exists. Once none is left the goal is null, and the
        // hero waits for the step to change.
        pilot.Drive("squad beaten", () => tut.enemies.FirstOrDefault(Entity.Exists)?.Transform.Position, () => tut.tutStep == 3, 40);
        w.Step();
        Assert.Equal(3, tut.ores.Count);

        // Loops over a copy, so rocks leaving the list while they are mined cannot disturb the
        // loop.
        foreach (var rock in tut.ores.ToArray())
            pilot.Drive("rock mined", () => rock.Transform.Position, () => !Entity.Exists(rock), 20);
        pilot.Drive("pieces counted", () => null, () => w.Scene.FindAll<Ore>().Count == 0, 10);
        Assert.Equal(4, tut.tutStep);
        // Enough for two swordsmen (the fourth "Player" object step 4 waits for) and the archer tower.
        Assert.True(hero.gold >= 2 * w.Tuning.GoldCost[0], $"gold {hero.gold}");
        Assert.True(hero.stone >= w.Manager.stoneArcher, $"stone {hero.stone}");

        pilot.Stop();
        w.Step();
        Assert.True(tut.tips[6].ActiveSelf, "the spawner is out of view from the rocks");
        var spawner = tut.spawners[0];
        pilot.Drive("soldiers bought", () => spawner.Transform.Position, () => tut.tutStep == 5, 30);
        Assert.True(hero.gold < w.Tuning.GoldCost[0]);
        Assert.False(tut.tips[6].ActiveSelf);

        var pad = tut.towers[0].Transform.Position + TowerTemplates.PadOffset;
        pilot.Drive("plot claimed", () => pad, () => tut.tutStep == 6, 40);
        w.Step();
        Assert.True(tut.IsLevelFinished);
        Assert.Equal(1, Preferences.GetInt("lvl"));

        var enemySpawner = tut.spawners[1];
        // The spawner can be gone some frames before the end panel opens, so its position is read
        // only while it exists.
        pilot.Drive("enemy spawner destroyed", () => Entity.Exists(enemySpawner) ? enemySpawner.Transform.Position : null, () => tut.tutorEnd!.ActiveSelf, 90);
        Assert.Single(Analytics.Kit.Events, e => e.Event == "level_finished");

        // Lets go of the joystick before the button is clicked.
        Input.SetPointer(false, Vector2.Zero);
        // Click where the end panel's button is drawn.
        var button = tut.tutorEnd!.GetComponentInChildren<Button>()!.Entity.GetComponent<ScreenRect>()!;
        // The hit test must find this very button at its centre, which fails if another button
        // covers it.
        Assert.Same(button.Entity, UiTree.ButtonAt(w.Canvas, button.ScreenCenter)!.Entity);
        UiTree.ButtonAt(w.Canvas, button.ScreenCenter)!.Click();
        w.Step();
        Assert.Equal(GameScenes.MainIndex, Scenes.ActiveIndex);
        Assert.Equal(1, Preferences.GetInt("tut"));
        Assert.Contains("Start1", w.Log.InfoLines);
        foreach (var e in w.Errors.Take(10)) output.WriteLine(e);
        Assert.Empty(w.Errors);
    }

    [Fact]
    public void Left_alone_after_claiming_the_plot_the_enemy_hero_mines_and_builds_the_other_plot_without_errors()
    {
        using var w = TestWorld.Game();
        var tut = w.Scene.FindAll<tutorial>().Single();
        w.Step();
        tut.tips[0].SetActive(false);
        tut.tutStep = 5;
        w.Step();
        var plot = tut.towers[0].GetComponent<TowerLogic>()!;
        plot.towerType = TowerLogic.TowerType.Player;
        // Called after the type is set, so that it runs with the player as the plot's side.
        plot.OnStart();

        w.StepSeconds(120);
        Assert.Equal(6, tut.tutStep);
        Assert.False(tut.ssccEnemy!.activeMode);
        var enemyPlot = tut.towers[1].GetComponent<TowerLogic>()!;
        Assert.True(enemyPlot.builded && enemyPlot.Entity.Tag == "Enemy", "the enemy hero builds the plot left free");
        foreach (var e in w.Errors.Take(10)) output.WriteLine(e);
        Assert.Empty(w.Errors);
    }
}

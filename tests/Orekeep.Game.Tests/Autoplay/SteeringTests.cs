/*
 * Runs the bot in a small real scene to check that it moves the hero through the on-screen
 * joystick and gets around or gives up on obstacles. Build sets up the field, with the hero, two
 * distant spawners, the bot and a probe that records the joystick's deflection. The walking tests
 * then set a goal with GoTo and step the world, while the rock test leaves the bot to choose its
 * own target. The caller owns the returned world and disposes it.
 */
using System.Numerics;
using Orekeep.Engine.Core;
using Orekeep.Engine.Platform;
using Orekeep.Engine.UI;
using Orekeep.Game.Autoplay;
using Orekeep.Game.Buildings;
using Orekeep.Game.Characters;
using Orekeep.Game.Content.Templates;
using Orekeep.Game.Resources;
using Orekeep.Game.UI;

namespace Orekeep.Game.Tests.Autoplay;

public class SteeringTests
{
    private sealed record Field(TestWorld World, AutoplayBot Bot, SimpleSampleCharacterControl Hero, JoystickProbe Probe);

    /// <summary>Records whether the joystick was ever deflected, as the hero reads it.</summary>
    private sealed class JoystickProbe : Component
    {
        /// <summary>
        /// Looked up during updates and kept once found, so the probe may be in the scene before
        /// the joystick is.
        /// </summary>
        public VirtualJoystick? Stick;
        public float Largest;

        protected override void Update()
        {
            Stick ??= Scene!.FindWithTag("joystick")?.GetComponent<VirtualJoystick>();
            // Keeps the peak, since the stick is back at rest by the time a test reads the value
            // after arrival.
            if (Stick != null) Largest = MathF.Max(Largest, Stick.Axes.Length());
        }
    }

    // The hero on an empty field; a wall of three plots in the way when asked; the camera rig turned by `cameraYaw` degrees.
    private static Field Build(Vector3 start, float cameraYaw, Vector3? wall, Action<Scene, Game.Content.Templates.ProjectileTemplates>? extra = null)
    {
        var w = TestWorld.Match((scene, parts) =>
        {
            var shots = Game.Content.Templates.ProjectileTemplates.Build();
            var hero = Figures.PlayerHero(shots);
            hero.Transform.LocalPosition = start;
            scene.Add(hero);
            // Mined pieces fly to the anchor that rides on the hero.
            var anchor = hero.AddComponent<CollectingPoint>();
            anchor.v3 = new Vector3(0, 1.1f, 0);
            anchor.point = scene.Create("CollectingPoint");
            scene.Find("FollowCam")!.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(MathUtil.Up, cameraYaw * MathUtil.Deg2Rad);
            // Plots go at x offsets of -2.3, 0 and 2.3, which makes a wall across the straight way
            // from z = -6 to z = 6.
            if (wall is { } at)
                for (var i = -1; i <= 1; i++) AddPlot(scene, shots, at + new Vector3(i * 2.3f, 0, 0));
            // One spawner a side, far off, keeps the match undecided.
            foreach (var (side, spot) in new[] { (SpawnerLogic.SpawnType.Player, new Vector3(-16, 0, -16)), (SpawnerLogic.SpawnType.Enemy, new Vector3(16, 0, 16)) })
            {
                var spawner = BuildingTemplates.Spawner(0, TowerTemplates.Pointer());
                spawner.GetComponent<SpawnerLogic>()!.spawnType = side;
                spawner.Transform.LocalPosition = spot;
                scene.Add(spawner);
            }
            // Runs before the bot is added, so whatever a test puts in is there from the bot's
            // first look at the field.
            extra?.Invoke(scene, shots);
            scene.Create("probe").AddComponent<JoystickProbe>();
            AutoplayBot.AddTo(scene);
        }, floor: new Vector2(40, 40));
        var bot = w.Scene.FindFirst<AutoplayBot>()!;
        var heroControl = w.Scene.Find(SimpleSampleCharacterControl.PlayerHeroName)!.GetComponent<SimpleSampleCharacterControl>()!;
        return new Field(w, bot, heroControl, w.Scene.FindFirst<JoystickProbe>()!);
    }

    private static void AddPlot(Scene scene, Game.Content.Templates.ProjectileTemplates shots, Vector3 at)
    {
        var p = TowerTemplates.Plot(TowerLogic.BuildingType.Archer, shots, TowerTemplates.Pointer());
        p.Transform.LocalPosition = at;
        scene.Add(p);
    }

    /// <summary>
    /// Turning the camera alone leaves start and goal as they are, so those rows fail if the bot
    /// takes the stick's directions for the world's.
    /// </summary>
    public static TheoryData<string, Vector3, float, Vector3?> Walks() => new()
    {
        { "ahead", new Vector3(4, 0, 9), 0, null },
        { "behind and to the side", new Vector3(-7, 0, -6), 0, null },
        { "with the camera turned", new Vector3(6, 0, 3), 90, null },
        { "with the camera turned the other way", new Vector3(-5, 0, 5), -135, null },
        { "around a wall of plots", new Vector3(0, 0, 6), 0, new Vector3(0, 0, 0) },
    };

    [Theory]
    [MemberData(nameof(Walks))]
    public void The_hero_walks_to_the_goal_on_the_joystick(string walk, Vector3 goal, float cameraYaw, Vector3? wall)
    {
        var f = Build(new Vector3(0, 0, -6), cameraYaw, wall);
        using var _ = f.World;
        f.Bot.GoTo(goal);
        f.World.StepSeconds(8);

        var at = f.Hero.Transform.Position;
        // Height is left out of the distance, because the goal is given on the ground and the
        // hero's own height does not matter.
        Assert.True(Vector2.Distance(new Vector2(at.X, at.Z), new Vector2(goal.X, goal.Z)) < 0.6f, $"{walk}: the hero stopped at {at}, not at {goal}");
        Assert.True(f.Probe.Largest > 0.9f, $"{walk}: the joystick was never pushed fully");
        Assert.False(Input.PointerDown, $"{walk}: the bot still holds the joystick at the goal");
        Assert.Empty(f.World.Errors);
    }

    [Fact]
    public void Without_the_joystick_the_bot_cannot_move_the_hero()
    {
        var f = Build(new Vector3(0, 0, -6), 0, null);
        using var _ = f.World;
        // Switched off before the goal is set, so that no earlier frame can move the hero.
        f.World.Scene.FindFirst<InputMove>()!.Enabled = false;
        var start = f.Hero.Transform.Position;
        f.Bot.GoTo(new Vector3(5, 0, 5));
        f.World.StepSeconds(3);

        // The bot does press, yet the hero stays exactly where it was: it has no way to move the
        // hero except through the joystick.
        Assert.True(Input.PointerDown);
        Assert.Equal(start, f.Hero.Transform.Position);
    }

    [Fact]
    public void A_rock_the_hero_cannot_reach_is_given_up_for_one_it_can()
    {
        // Filled in by the callback while the scene is being built, and so set before the first
        // step.
        Entity? walled = null, open = null;
        var f = Build(new Vector3(0, 0, -8), 0, null, (scene, shots) =>
        {
            var rocks = RockTemplates.Build();
            // The nearer rock stands in a closed ring of plots.
            walled = scene.Add(rocks["stone"]);
            walled.Transform.LocalPosition = new Vector3(0, 0, -2);
            // Four plots, 1.6 from the rock on its four sides, close it in. It is 6 from the hero
            // and the open one about 9, so the bot is drawn to the closed one first.
            foreach (var side in new[] { new Vector3(1.6f, 0, 0), new Vector3(-1.6f, 0, 0), new Vector3(0, 0, 1.6f), new Vector3(0, 0, -1.6f) })
                AddPlot(scene, shots, new Vector3(0, 0, -2) + side);
            open = scene.Instantiate(rocks["gold"], new Vector3(-9, 0, -9), Quaternion.Identity);
        });
        using var _ = f.World;
        // Long enough for the bot to try the walled rock, give it up, walk to the other and mine
        // it.
        f.World.StepSeconds(25);

        Assert.True(Entity.Exists(walled));
        Assert.False(Entity.Exists(open), "the hero never mined the rock it could reach");
        Assert.Empty(f.World.Errors);
    }
}

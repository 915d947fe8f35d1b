using System.Numerics;
using Orekeep.Engine.Core;
using Orekeep.Engine.Rendering;
using Orekeep.Engine.UI;
using Orekeep.Game.Buildings;
using Orekeep.Game.Characters;
using Orekeep.Game.Match;
using Orekeep.Game.Resources;
using static Orekeep.Game.Content.UiBuilder;
using UnitType = Orekeep.Game.Characters.SimpleSampleCharacterControl.UnitType;

namespace Orekeep.Game.Content;

/// <summary>
/// The tutorial scene "tut": the common match parts, the player's hero, and everything the <see cref="tutorial"/>
/// switches on step by step — the two spawners, two plots, the enemy hero and its rocks — all inactive at start.
/// </summary>
public static class TutorialScene
{
    /// <summary>Name of the tutorial scene; the match controller turns its result test off in it.</summary>
    public const string Name = "tut";

    public static readonly Vector2 FloorSize = new(40, 40);
    public static readonly Vector3 HeroStart = new(0, 0, -8);
    public static readonly Vector3 EnemySpawnPoint = new(0, 0, 0);
    public static readonly Vector3 OreSpawnPoint = new(-6, 0, -4);

    // The player's spawner stands low and to the right: out of view from the rocks, so the pointer leads there.
    public static readonly Vector3 PlayerSpawner = new(12, 0, -16);
    public static readonly Vector3 EnemySpawner = new(0, 0, 14);
    public static readonly Vector3 PlayerPlot = new(-6, 0, 6);
    public static readonly Vector3 EnemyPlot = new(9, 0, 7);
    public static readonly Vector3 EnemyHeroStart = new(14, 0, 16);

    /// <summary>Health of a tutorial enemy: two strikes of the hero each.</summary>
    public const float EnemyHealth = 30;

    /// <summary>The texts of tips 0 to 8 (2 to 4 sit over the rocks).</summary>
    public static readonly string[] TipTexts =
    {
        "Drag with the mouse (or use WASD) to move your hero",
        "Enemies! Walk into them to fight",
        "Mine",
        "Mine",
        "Mine",
        "Stand in your spawner's circle to buy soldiers with gold",
        "Your spawner is off screen: follow the arrow",
        "Build a tower: bring stone to the pad in front of the plot",
        "Destroy the enemy spawner",
    };

    public static void Build(Scene scene)
    {
        var parts = MatchScene.BuildCommon(scene, FloorSize);
        var gm = parts.Manager;
        var t = new SceneTemplates();
        MatchScene.SetSoldierTemplates(gm, t);
        gm.stoneOre = t.Rocks["stone"];
        gm.goldOre = t.Rocks["gold"];

        scene.Create("came").Transform.Position = HeroStart;
        var anchor = scene.Create("CollectingPoint");
        var hero = Place(scene, Figures.PlayerHero(t.Shots), HeroStart, 0);
        var follow = hero.AddComponent<CollectingPoint>();
        follow.v3 = new Vector3(0, 1.1f, 0);
        follow.point = anchor;
        anchor.Transform.Position = HeroStart + follow.v3;

        var playerSpawner = Spawner(scene, t, SpawnerLogic.SpawnType.Player, PlayerSpawner, 0);
        var enemySpawner = Spawner(scene, t, SpawnerLogic.SpawnType.Enemy, EnemySpawner, 180);
        var playerPlot = Inactive(Place(scene, t.ArcherPlot, PlayerPlot, 0));
        var enemyPlot = Inactive(Place(scene, t.MagePlot, EnemyPlot, 0));

        var enemyMain = Inactive(scene.Create("enemyMain"));
        var enemyHero = Figures.EnemyHero(t.Shots);
        enemyMain.AddChild(enemyHero);
        enemyHero.Transform.LocalPosition = EnemyHeroStart;
        enemyHero.Transform.LocalRotation = Yaw(180);
        var enemyControl = enemyHero.GetComponent<SimpleSampleCharacterControl>()!;
        enemyControl.activeMode = false;

        // Rocks for both heroes once the enemy plays: the enemy hero gathers only from rocks placed in the match.
        var res = Inactive(scene.Create("res"));
        foreach (var (at, rocks) in new[]
        {
            (new Vector3(13, 0, 9), new[] { "stone", "gold" }),
            (new Vector3(16, 0, 3), new[] { "stone", "stone-big" }),
            (new Vector3(-12, 0, 1), new[] { "stone", "gold" }),
        })
        {
            var spot = scene.Create("rock respawner", res);
            spot.Transform.Position = at;
            var respawn = spot.AddComponent<ResSpawn>();
            respawn.resurses = rocks.Select(r => t.Rocks[r]).ToArray();
            respawn.timerRespawn = 8;
        }

        var canvas = parts.Canvas;
        var tips = new Entity[TipTexts.Length];
        // Text tips hang below the counters at the top left, so that they stay clear of them at any UI scale.
        for (var i = 0; i < tips.Length; i++)
            tips[i] = i is >= 2 and <= 4 ? RockTip(canvas, i) : TextTip(canvas, i, new Vector2(0, i == 6 ? 170 : 250));

        // Markers live under the tip of their step, so they show only while it does.
        var pointer = Rect("tutorial pointer", new Vector2(64, 64), parent: tips[5]);
        Label("label", "Spawner", 22, new Vector2(140, 30), new Vector2(0, 46), pointer);
        var arrow = Image("arrow", "arrow", Palette.Gold, new Vector2(44, 54), parent: pointer).Entity;
        var build = Marker(tips[7], "build marker", "Build here");
        var destr = Marker(tips[8], "destroy marker", "Destroy");

        var control = scene.Create("tutorial");
        var tut = control.AddComponent<tutorial>();
        tut.Player = hero;
        tut.enemySpawnPoint = Point(scene, "enemySpawnPoint", EnemySpawnPoint);
        tut.oreSpawnPoint = Point(scene, "oreSpawnPoint", OreSpawnPoint);
        tut.enemy = Enemy(t);
        // Outer rocks give stone for the tower, the middle one gold for two swordsmen.
        tut.ore = new[] { t.Rocks["stone-big"], t.Rocks["gold-big"] };
        tut.pointer = pointer.GetComponent<ScreenRect>();
        tut.arrow = arrow.GetComponent<ScreenRect>();
        tut.spawn = playerSpawner.GetComponent<SpawnerLogic>()!.colorPlate;
        tut.ssccEnemy = enemyControl;
        tut.enemyMain = enemyMain;
        tut.build = build;
        tut.res = res;
        tut.destr = destr;
        tut.tutorEnd = EndPanel(canvas, tut);
        tut.spawners = new[] { playerSpawner, enemySpawner };
        tut.towers = new[] { playerPlot, enemyPlot };
        tut.tips = tips;
    }

    private static Quaternion Yaw(float degrees) => Quaternion.CreateFromAxisAngle(MathUtil.Up, degrees * MathUtil.Deg2Rad);

    private static Entity Place(Scene scene, Entity template, Vector3 at, float yaw)
    {
        template.Transform.LocalPosition = at;
        template.Transform.LocalRotation = Yaw(yaw);
        return scene.Add(template);
    }

    private static Entity Inactive(Entity e)
    {
        e.SetActive(false);
        return e;
    }

    private static Entity Point(Scene scene, string name, Vector3 at)
    {
        var e = scene.Create(name);
        e.Transform.Position = at;
        return e;
    }

    private static Entity Spawner(Scene scene, SceneTemplates t, SpawnerLogic.SpawnType side, Vector3 at, float yaw)
    {
        var spawner = Inactive(Place(scene, BuildingTemplates.Spawner(0, t.Pointer), at, yaw));
        spawner.GetComponent<SpawnerLogic>()!.spawnType = side;
        return spawner;
    }

    // An enemy swordsman that falls to two strikes; like every soldier it is removed 1.5 s after it dies.
    private static Entity Enemy(SceneTemplates t)
    {
        var e = Figures.Soldier(UnitType.EnemySword, t.Shots);
        e.Name = "Tutorial enemy";
        e.AddComponent<TutorialEnemyHealth>().health = EnemyHealth;
        return e;
    }

    private static Entity TextTip(Entity canvas, int i, Vector2 at)
    {
        // The tip itself sits at the canvas centre so that markers under it are placed in canvas units.
        var tip = Inactive(Rect("tip " + i, new Vector2(1, 1), parent: canvas));
        var panel = Image("panel", "panel", Palette.UiPanel, new Vector2(760, 60), at, tip).Entity;
        // Text tips keep their distance from the top of the screen at any UI scale.
        Pin(panel, new Vector2(0, 1), at - new Vector2(0, 360));
        Label("text", TipTexts[i], 28, new Vector2(740, 50), parent: panel);
        return tip;
    }

    private static Entity RockTip(Entity canvas, int i)
    {
        var tip = Inactive(Image("tip " + i, "panel", Palette.UiPanel, new Vector2(100, 44), parent: canvas).Entity);
        Label("text", TipTexts[i], 26, new Vector2(90, 40), parent: tip);
        return tip;
    }

    private static ScreenRect Marker(Entity tip, string name, string text)
    {
        var marker = Rect(name, new Vector2(64, 64), parent: tip);
        Label("label", text, 24, new Vector2(180, 30), new Vector2(0, 46), marker);
        Image("arrow", "arrow", Palette.Gold, new Vector2(44, 54), parent: marker).Entity.GetComponent<ScreenRect>()!.Rotation = 180;
        return marker.GetComponent<ScreenRect>()!;
    }

    private static Entity EndPanel(Entity canvas, tutorial tut)
    {
        var panel = Inactive(Image("tutorEnd", "panel", Palette.UiPanel, new Vector2(560, 280), parent: canvas).Entity);
        Label("title", "Tutorial complete!", 48, new Vector2(520, 70), new Vector2(0, 80), panel).Color = Palette.Gold;
        Label("text", "You are ready for the real battles.", 26, new Vector2(520, 40), new Vector2(0, 20), panel);
        var button = Image("button", "panel", Palette.Blue, new Vector2(260, 64), new Vector2(0, -70), panel).Entity;
        button.AddComponent<Button>().OnClick = tut.StartGame;
        Label("label", "Start the game", 30, new Vector2(250, 56), parent: button);
        return panel;
    }
}

/// <summary>Lowers a tutorial enemy's health once its own set-up has given it a swordsman's.</summary>
public sealed class TutorialEnemyHealth : Component
{
    public float health = TutorialScene.EnemyHealth;

    // Added after the character component, so it starts after the character's set-up.
    protected override void Started()
    {
        var c = Entity.GetComponent<SimpleSampleCharacterControl>()!;
        c.hp = c.fullhp = health;
    }
}

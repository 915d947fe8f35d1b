using System.Numerics;
using Orekeep.Engine.Core;
using Orekeep.Engine.UI;
using Orekeep.Game.Buildings;
using Orekeep.Game.Characters;
using Orekeep.Game.Content.Templates;
using Orekeep.Game.Match;
using Orekeep.Game.Resources;
using Orekeep.Game.UI;
using static Orekeep.Game.Content.Templates.UiBuilder;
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
    public static readonly IReadOnlyList<string> TipTexts = Array.AsReadOnly(
    [
        "Drag with the mouse (or use WASD) to move your hero",
        "Enemies! Walk into them to fight",
        "Mine",
        "Mine",
        "Mine",
        "Stand in your spawner's circle to buy soldiers with gold",
        "Your spawner is off screen: follow the arrow",
        "Build a tower: bring stone to the pad in front of the plot",
        "Destroy the enemy spawner",
    ]);

    /// <summary>The first tip while a gamepad is the device in use.</summary>
    public const string MoveTipForPad = "Use the left stick to move your hero";

    public static void Build(Scene scene)
    {
        var parts = MatchScene.BuildCommon(scene, FloorSize);
        var gm = parts.Manager;
        var t = new SceneTemplates();
        MatchScene.SetSoldierTemplates(gm, t.Shots);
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
        var tips = new Entity[TipTexts.Count];
        // Text tips sit low in the middle, over the ground behind the hero: the field ahead, where the step's targets
        // lie, stays clear, and so do the counters. The spawner tip (6) shows above the buying tip (5).
        for (var i = 0; i < tips.Length; i++)
            tips[i] = i is >= 2 and <= 4 ? RockTip(canvas, i) : TextTip(canvas, i, i == 6 ? 112 : 44);

        // Markers stay clear of the text tips and the counters; rock tips are markers themselves.
        var avoid = tips.Where((_, i) => i is < 2 or > 4).Select(tip => tip.FindChild("panel")!.GetComponent<ScreenRect>()!)
            .Concat(new[] { "gold counter", "stone counter" }.Select(n => parts.Hud.FindChild(n)!.GetComponent<ScreenRect>()!))
            .ToArray();
        foreach (var rock in tips.Where((_, i) => i is >= 2 and <= 4)) rock.GetComponent<TutorialMarker>()!.avoid = avoid;

        // Markers live under the tip of their step, so they show only while it does.
        var pointer = Marker(tips[5], "tutorial pointer", "Spawner", avoid);
        var arrow = pointer.Entity.FindChild("arrow")!;
        var build = Marker(tips[7], "build marker", "Build here", avoid);
        var destr = Marker(tips[8], "destroy marker", "Destroy", avoid);

        var control = scene.Create("tutorial");
        var tut = control.AddComponent<tutorial>();
        tut.Player = hero;
        tut.enemySpawnPoint = Point(scene, "enemySpawnPoint", EnemySpawnPoint);
        tut.oreSpawnPoint = Point(scene, "oreSpawnPoint", OreSpawnPoint);
        tut.enemy = Enemy(t);
        // Outer rocks give stone for the tower, the middle one gold for two swordsmen.
        tut.ore = new[] { t.Rocks["stone-big"], t.Rocks["gold-big"] };
        tut.pointer = pointer;
        tut.arrow = arrow.GetComponent<ScreenRect>();
        tut.spawn = playerSpawner.GetComponent<SpawnerLogic>()!.colorPlate;
        tut.ssccEnemy = enemyControl;
        tut.enemyMain = enemyMain;
        tut.build = build;
        tut.res = res;
        tut.destr = destr;
        tut.tutorEnd = EndPanel(canvas, tut);
        // The end panel says all there is to say: the tips' words make way for it.
        foreach (var tip in tips.Where((_, i) => i is < 2 or > 4))
        {
            var under = tip.AddComponent<HideUnder>();
            under.cover = tut.tutorEnd;
            under.hidden = tip.FindChild("panel");
        }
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

    private static Entity TextTip(Entity canvas, int i, float aboveBottom)
    {
        // The tip itself sits at the canvas centre so that markers under it are placed in canvas units.
        var tip = Inactive(Rect("tip " + i, new Vector2(1, 1), parent: canvas));
        var panel = Image("panel", "panel", Palette.UiPanel, new Vector2(760, 56), new Vector2(0, aboveBottom - 360), tip).Entity;
        // Low in the middle, or under the counters when a marker's target lies under the low place; either way at
        // the same distance from its edge at any UI scale.
        var place = panel.AddComponent<TutorialTip>();
        place.low = new Vector2(0, aboveBottom);
        place.high = new Vector2(0, -66 - aboveBottom);
        var text = Label("text", TipTexts[i], 28, new Vector2(740, 48), parent: panel);
        if (i == 0)
        {
            var device = text.Entity.AddComponent<DeviceText>();
            device.label = text;
            device.keys = TipTexts[i];
            device.pad = MoveTipForPad;
        }
        return tip;
    }

    // A rock tip is a marker whose words sit on a small panel.
    private static Entity RockTip(Entity canvas, int i)
    {
        var tip = Inactive(Rect("tip " + i, new Vector2(64, 64), parent: canvas));
        // Narrow enough that the tips of three rocks side by side stay apart at the largest UI scale.
        var panel = Image("panel", "panel", Palette.UiPanel, new Vector2(80, 40), new Vector2(0, 48), tip).Entity;
        Label("text", TipTexts[i], 24, new Vector2(72, 36), parent: panel);
        Arrow(tip, panel.GetComponent<ScreenRect>()!, 48, Array.Empty<ScreenRect>());
        return tip;
    }

    private static ScreenRect Marker(Entity tip, string name, string text, ScreenRect[] avoid)
    {
        var marker = Rect(name, new Vector2(64, 64), parent: tip);
        var label = Label("label", text, 24, new Vector2(180, 30), new Vector2(0, 46), marker).Entity.GetComponent<ScreenRect>()!;
        Arrow(marker, label, 46, avoid);
        return marker.GetComponent<ScreenRect>()!;
    }

    private static void Arrow(Entity marker, ScreenRect label, float gap, ScreenRect[] avoid)
    {
        var arrow = Image("arrow", "arrow", Palette.Gold, new Vector2(44, 54), parent: marker).Entity.GetComponent<ScreenRect>()!;
        arrow.Rotation = 180;
        var keep = marker.AddComponent<TutorialMarker>();
        keep.arrow = arrow;
        keep.label = label;
        keep.labelGap = gap;
        keep.avoid = avoid;
    }

    private static Entity EndPanel(Entity canvas, tutorial tut)
    {
        var panel = Inactive(Image("tutorEnd", "panel", Palette.UiPanel, new Vector2(560, 280), parent: canvas).Entity);
        Label("title", "Tutorial complete!", 48, new Vector2(520, 70), new Vector2(0, 80), panel).Color = Palette.Gold;
        Label("text", "You are ready for the real battles.", 26, new Vector2(520, 40), new Vector2(0, 20), panel);
        var button = Image("button", "panel", Palette.ButtonBlue, new Vector2(260, 64), new Vector2(0, -70), panel).Entity;
        button.AddComponent<Button>().OnClick = tut.StartGame;
        Label("label", "Start the game", 30, new Vector2(250, 56), parent: button);
        return panel;
    }
}

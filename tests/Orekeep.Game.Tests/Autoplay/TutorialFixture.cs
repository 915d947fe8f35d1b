/*
 * Builds by hand the scene that the tutorial component runs in, so that autoplay tests need no
 * stored scene. Build takes the manager and canvas from the common match parts, gives the manager
 * its soldier templates, then creates the tutorial component and fills its references one by one
 * as their targets come into being. Figures and buildings pass through Place, which poses them
 * before they enter the scene. What a later tutorial step has to reveal is handed over switched
 * off, either one by one or through a parent entity.
 */
using System.Numerics;
using Orekeep.Engine.Core;
using Orekeep.Engine.UI;
using Orekeep.Game.Buildings;
using Orekeep.Game.Characters;
using Orekeep.Game.Content;
using Orekeep.Game.Match;
using Orekeep.Game.Resources;
using UnitType = Orekeep.Game.Characters.SimpleSampleCharacterControl.UnitType;

namespace Orekeep.Game.Tests.Autoplay;

/// <summary>
/// A small tutorial scene wired the way the tutorial expects: the hero, a squad template, three rocks, the player's
/// spawner, a plot to build, the enemy's spawner and hero, rock respawners switched on with step 5, nine tips and
/// an end panel whose button starts the game.
/// </summary>
internal static class TutorialFixture
{
    /// <summary>The tutorial scene and the main scene, by build index.</summary>
    public static IReadOnlyList<SceneDefinition> Catalog() => new[]
    {
        new SceneDefinition("tut", Build),
        new SceneDefinition("Main", MatchScene.BuildMain),
    };

    public static void Build(Scene scene)
    {
        var parts = MatchScene.BuildCommon(scene, new Vector2(30, 30));
        var shots = Game.Content.Projectiles.Build();
        var rocks = RockTemplates.Build();
        var pointer = TowerTemplates.Pointer();
        var gm = parts.Manager;
        // These six figures are not added to the scene: the manager only holds them, as the
        // templates that GameManager.SpawnUnit copies.
        gm.unitPlayerSword = Figures.Soldier(UnitType.PlayerSword, shots);
        gm.unitEnemySword = Figures.Soldier(UnitType.EnemySword, shots);
        gm.unitPlayerBow = Figures.Soldier(UnitType.PlayerBow, shots);
        gm.unitEnemyBow = Figures.Soldier(UnitType.EnemyBow, shots);
        gm.unitPlayerMage = Figures.Soldier(UnitType.PlayerMage, shots);
        gm.unitEnemyMage = Figures.Soldier(UnitType.EnemyMage, shots);

        var anchor = scene.Create("CollectingPoint");
        var hero = Place(scene, Figures.PlayerHero(shots), new Vector3(0, 0, -8), 0);
        var follow = hero.AddComponent<CollectingPoint>();
        follow.v3 = new Vector3(0, 1.1f, 0);
        follow.point = anchor;
        // Starts at the hero's position, written out a second time, so moving the hero's start
        // means changing both. No reference is kept here; other code can reach this entity only
        // through the scene.
        scene.Create("came").Transform.Position = new Vector3(0, 0, -8);

        var t = scene.Create("Tutorial").AddComponent<tutorial>();
        t.Player = hero;
        t.enemy = Figures.Soldier(UnitType.EnemySword, shots);
        t.enemySpawnPoint = Marker(scene, "enemy spawn point", new Vector3(0, 0, 3));
        t.oreSpawnPoint = Marker(scene, "ore spawn point", new Vector3(0, 0, -3));
        // These are templates too, not placed rocks; the two differ for the tutorial only by their
        // index, gold 0 and big stone 1.
        t.ore = new[] { rocks["gold"], rocks["stone-big"] };

        var own = Spawner(scene, pointer, SpawnerLogic.SpawnType.Player, new Vector3(-6, 0, -11), 0);
        var theirs = Spawner(scene, pointer, SpawnerLogic.SpawnType.Enemy, new Vector3(0, 0, 11), 180);
        // The order carries the meaning: the player's spawner is index 0, the enemy's is index 1,
        // and both arrive inactive.
        t.spawners = new[] { own, theirs };
        t.spawn = own.GetComponent<SpawnerLogic>()!.colorPlate;
        t.towers = new[]
        {
            Inactive(Place(scene, TowerTemplates.Plot(TowerLogic.BuildingType.Archer, shots, pointer), new Vector3(-8, 0, 2), 0)),
            Inactive(Place(scene, TowerTemplates.Plot(TowerLogic.BuildingType.Mage, shots, pointer), new Vector3(8, 0, 2), 0)),
        };

        var enemyMain = scene.Create("enemy side");
        var enemyHero = Place(scene, Figures.EnemyHero(shots), new Vector3(6, 0, 9), 180);
        enemyMain.AddChild(enemyHero);
        // The group is switched off, not the hero itself, so enemyMain is the one switch for this
        // side while ssccEnemy still gives direct access to the character.
        enemyMain.SetActive(false);
        t.enemyMain = enemyMain;
        t.ssccEnemy = enemyHero.GetComponent<SimpleSampleCharacterControl>();

        var res = scene.Create("rock respawners");
        foreach (var x in new[] { -11f, 11f })
        {
            var spot = scene.Create("rock respawner", res);
            spot.Transform.Position = new Vector3(x, 0, -6);
            var r = spot.AddComponent<ResSpawn>();
            r.resurses = new[] { rocks["stone"] };
            r.timerRespawn = 3;
        }
        // Switched off only after both spots hang below it, so the pair is turned on together
        // through t.res.
        res.SetActive(false);
        t.res = res;

        var canvas = parts.Canvas;
        // ToArray creates the nine tips once, here. Select is lazy, so without it each pass over
        // the sequence would create nine more.
        t.tips = Enumerable.Range(0, 9).Select(i => Inactive(UiBuilder.Rect($"tip {i}", new Vector2(200, 60), parent: canvas))).ToArray();
        t.pointer = UiBuilder.Rect("pointer", new Vector2(60, 60), parent: canvas).GetComponent<ScreenRect>();
        // The arrow is a child of the pointer, so the pointer has to be assigned first.
        t.arrow = UiBuilder.Rect("arrow", new Vector2(40, 40), parent: t.pointer!.Entity).GetComponent<ScreenRect>();
        t.build = UiBuilder.Rect("build marker", new Vector2(60, 60), parent: canvas).GetComponent<ScreenRect>();
        t.destr = UiBuilder.Rect("destroy marker", new Vector2(60, 60), parent: canvas).GetComponent<ScreenRect>();

        var end = UiBuilder.Rect("TutorialEnd", new Vector2(460, 260), parent: canvas);
        // The handler is bound to this tutorial instance, and the button needs the panel as its
        // parent, so both must exist by now.
        UiBuilder.Rect("button", new Vector2(240, 64), new Vector2(0, -60), end).AddComponent<Button>().OnClick = t.StartGame;
        t.tutorEnd = Inactive(end);
    }

    private static Entity Spawner(Scene scene, Entity pointer, SpawnerLogic.SpawnType side, Vector3 at, float yaw)
    {
        // The side is set before the spawner enters the scene, and the entity is switched off only
        // afterwards.
        var s = BuildingTemplates.Spawner(0, pointer);
        s.GetComponent<SpawnerLogic>()!.spawnType = side;
        return Inactive(Place(scene, s, at, yaw));
    }

    private static Entity Place(Scene scene, Entity root, Vector3 at, float yaw)
    {
        root.Transform.LocalPosition = at;
        // Yaw is in degrees about the vertical axis: 180 becomes pi radians and turns the figure
        // round.
        root.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, yaw * MathUtil.Deg2Rad);
        return scene.Add(root);
    }

    private static Entity Marker(Scene scene, string name, Vector3 at)
    {
        var e = scene.Create(name);
        e.Transform.Position = at;
        return e;
    }

    /// <summary>
    /// Returns its argument, so that an entity can be switched off in the middle of an expression.
    /// </summary>
    private static Entity Inactive(Entity e)
    {
        e.SetActive(false);
        return e;
    }
}

using System.Numerics;
using Orekeep.Engine.Core;
using Orekeep.Game.Buildings;
using Orekeep.Game.Characters;
using Orekeep.Game.Content;
using Orekeep.Game.Content.Templates;
using Orekeep.Game.Match;
using BuildingType = Orekeep.Game.Buildings.TowerLogic.BuildingType;
using SpawnType = Orekeep.Game.Buildings.SpawnerLogic.SpawnType;
using TowerType = Orekeep.Game.Buildings.TowerLogic.TowerType;
using UnitType = Orekeep.Game.Characters.SimpleSampleCharacterControl.UnitType;

namespace Orekeep.Game.Tests;

/// <summary>
/// A match world built from the real templates: the common match parts with the result fixed, the soldier templates
/// that <see cref="GameManager.SpawnUnit"/> copies, and the figures, plots, spawners and rocks a test places, before
/// the world starts (inside <see cref="Open(Action{Arena}?, int, bool, string)"/>) or after.
/// </summary>
internal sealed class Arena
{
    private bool building = true;
    private bool playerSpawner;

    private Arena(Scene scene, GameManager manager, Parameters tuning)
    {
        Scene = scene;
        Manager = manager;
        Tuning = tuning;
        Shots = Game.Content.Templates.ProjectileTemplates.Build();
        Pointer = TowerTemplates.Pointer();
    }

    public Scene Scene { get; }

    public GameManager Manager { get; }

    public Parameters Tuning { get; }

    public Game.Content.Templates.ProjectileTemplates Shots { get; }

    public Entity Pointer { get; }

    /// <summary>
    /// A match world that <paramref name="build"/> fills before it starts. With <paramref name="resultTest"/> the
    /// result test runs and gives <paramref name="win"/> from the first frame on (0: a spawner entry on both sides,
    /// 1: only the player's, 2: only the enemy's); without it the test is off, as in the tutorial, and the result
    /// stays <paramref name="win"/>.
    /// </summary>
    public static TestWorld Open(Action<Arena>? build = null, int win = 0, bool resultTest = false, string sceneName = "Main") =>
        TestWorld.Match((scene, parts) =>
        {
            var a = new Arena(scene, parts.Manager, parts.Tuning);
            var gm = a.Manager;
            if (resultTest)
            {
                if (win != 2) a.SpawnEntry("Player");
                if (win != 1) a.SpawnEntry("Enemy");
            }
            else
            {
                gm.lol = true;
                gm.win = win;
            }
            MatchScene.SetSoldierTemplates(gm, a.Shots);
            build?.Invoke(a);
            // A player spawner's pointer looks for the player's hero.
            if (a.playerSpawner && scene.Find(SimpleSampleCharacterControl.PlayerHeroName) == null) a.StandInHero();
            a.building = false;
        }, sceneName);

    /// <summary>Places into the started world <paramref name="w"/>.</summary>
    public static Arena In(TestWorld w) => new(w.Scene, w.Manager, w.Tuning) { building = false };

    private void SpawnEntry(string tag)
    {
        var e = Scene.Create(tag + " spawner entry");
        e.Tag = tag;
        Manager.spawns.Add(e);
    }

    /// <summary>A bare "Player new": what pointers look for when no hero of the player is placed.</summary>
    public Entity StandInHero() => Scene.Create(SimpleSampleCharacterControl.PlayerHeroName);

    /// <summary>The template of a figure of any type (heroes and soldiers alike).</summary>
    public Entity Template(UnitType type) => type switch
    {
        UnitType.Player => Figures.PlayerHero(Shots),
        UnitType.Enemy => Figures.EnemyHero(Shots),
        _ => Figures.Soldier(type, Shots),
    };

    /// <summary>A figure of <paramref name="type"/>; the player's hero is named "Player new", as pointers expect.</summary>
    public SimpleSampleCharacterControl Figure(UnitType type, Vector3 at = default, float yaw = 0) => Place(Template(type), at, yaw);

    public SimpleSampleCharacterControl Figure(UnitType type, float x, float z, float yaw = 0) => Figure(type, new Vector3(x, 0, z), yaw);

    /// <summary>Puts a (perhaps altered) figure template into the scene at <paramref name="at"/>, turned by <paramref name="yaw"/> degrees.</summary>
    public SimpleSampleCharacterControl Place(Entity template, Vector3 at = default, float yaw = 0) =>
        Add(template, at, yaw).GetComponent<SimpleSampleCharacterControl>()!;

    /// <summary>A character that never acts (role None) with the given side tag and health, standing at <paramref name="at"/>.</summary>
    public SimpleSampleCharacterControl Dummy(string tag, Vector3 at, float hp = 100)
    {
        var e = Figures.Soldier(UnitType.PlayerSword, Shots);
        var c = e.GetComponent<SimpleSampleCharacterControl>()!;
        c.unitType = UnitType.None;
        c.hp = c.fullhp = hp;
        e.Tag = tag;
        return Place(e, at);
    }

    /// <summary>A bare tagged object: something to aim at that takes no damage.</summary>
    public Entity Marker(string tag, float x, float z)
    {
        var e = Scene.Create(tag + " marker");
        e.Tag = tag;
        e.Transform.Position = new Vector3(x, 0, z);
        return e;
    }

    /// <summary>A tower plot, claimed by <paramref name="side"/> when the world starts and perhaps already standing.</summary>
    public TowerLogic Plot(BuildingType kind = BuildingType.Archer, Vector3 at = default, TowerType side = TowerType.None, bool built = false)
    {
        var root = TowerTemplates.Plot(kind, Shots, Pointer);
        if (side != TowerType.None) root.AddComponent<StartingSide>().Set(side, built);
        return Add(root, at, 0).GetComponent<TowerLogic>()!;
    }

    public TowerLogic Plot(BuildingType kind, float x, float z, TowerType side = TowerType.None, bool built = false) =>
        Plot(kind, new Vector3(x, 0, z), side, built);

    /// <summary>Gives a started plot to <paramref name="side"/>: it starts taking that side's stone.</summary>
    public static void Claim(TowerLogic t, TowerType side)
    {
        t.towerType = side;
        t.OnStart();
    }

    /// <summary>Gives a started plot to <paramref name="side"/> and pays it off at once.</summary>
    public static void Finish(TowerLogic t, TowerType side)
    {
        Claim(t, side);
        t.PayOff();
    }

    /// <summary>A spawner of soldier kind <paramref name="unit"/> (0 sword, 1 bow, 2 mage) for <paramref name="side"/>.</summary>
    public SpawnerLogic Spawner(SpawnType side, Vector3 at = default, int unit = 0)
    {
        if (side == SpawnType.Player)
        {
            playerSpawner = true;
            if (!building && Scene.Find(SimpleSampleCharacterControl.PlayerHeroName) == null) StandInHero();
        }
        var root = BuildingTemplates.Spawner(unit, Pointer);
        root.GetComponent<SpawnerLogic>()!.spawnType = side;
        return Add(root, at, 0).GetComponent<SpawnerLogic>()!;
    }

    public SpawnerLogic Spawner(SpawnType side, float x, float z, int unit = 0) => Spawner(side, new Vector3(x, 0, z), unit);

    /// <summary>A rock the enemy hero may head for, in the rock list as placed rocks are.</summary>
    public Entity Rock(float x, float z, string name = "stone")
    {
        var root = Add(RockTemplates.Build()[name], new Vector3(x, 0, z), 0);
        Manager.mineList.Add(root);
        return root;
    }

    private Entity Add(Entity root, Vector3 at, float yaw)
    {
        root.Transform.Position = at;
        root.Transform.Rotation = Quaternion.CreateFromAxisAngle(MathUtil.Up, yaw * MathUtil.Deg2Rad);
        return Scene.Add(root);
    }

    /// <summary>Every soldier in the world.</summary>
    public static List<SimpleSampleCharacterControl> Soldiers(TestWorld w) =>
        w.Scene.FindAll<SimpleSampleCharacterControl>().Where(c => c.IsSoldier).ToList();

    /// <summary>The first figure of <paramref name="type"/> in the world.</summary>
    public static SimpleSampleCharacterControl Find(TestWorld w, UnitType type) =>
        w.Scene.FindAll<SimpleSampleCharacterControl>().First(c => c.unitType == type);

    /// <summary>Keeps a set-up figure standing still: its frame no longer runs, while it can still be hurt.</summary>
    public static void Hold(SimpleSampleCharacterControl c, float hp = 1e6f)
    {
        c.go = false;
        c.hp = c.fullhp = hp;
    }

    /// <summary>How many times <paramref name="e"/> stands in <paramref name="list"/>.</summary>
    public static int Count(List<Entity> list, Entity e) => list.Count(x => x == e);

    /// <summary>
    /// Steps frames of one physics step each until <paramref name="done"/> holds (at most <paramref name="limit"/>
    /// steps) and returns the number of steps taken.
    /// </summary>
    public static int StepsUntil(TestWorld w, Func<bool> done, int limit = 1000)
    {
        var steps = 0;
        while (!done())
        {
            if (++steps > limit) throw new Xunit.Sdk.XunitException($"still waiting after {limit} physics steps");
            w.Step(1, Clock.FixedDeltaTime);
        }
        return steps;
    }

    /// <summary>Steps frames until <paramref name="done"/> holds (at most <paramref name="limit"/> seconds) and returns the clock.</summary>
    public static double StepUntil(TestWorld w, Func<bool> done, double limit = 10)
    {
        var end = Clock.TimeAsDouble + limit;
        while (!done())
        {
            if (Clock.TimeAsDouble > end) throw new Xunit.Sdk.XunitException($"still waiting after {limit} s");
            w.Step();
        }
        return Clock.TimeAsDouble;
    }
}

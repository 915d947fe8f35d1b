using System.Numerics;
using Orekeep.Engine.Core;
using Orekeep.Game.Buildings;
using Orekeep.Game.Characters;
using Orekeep.Game.Content;
using Orekeep.Game.Match;
using UnitType = Orekeep.Game.Characters.SimpleSampleCharacterControl.UnitType;

namespace Orekeep.Game.Tests.Characters;

/// <summary>
/// A fighting ground built from the real templates: the common match parts with the result test switched off (as
/// in the tutorial), so a fixture needs no spawners of both sides to keep its figures acting.
/// </summary>
internal sealed class Arena
{
    private Arena(Scene scene, GameManager manager)
    {
        Scene = scene;
        Manager = manager;
        Shots = Orekeep.Game.Content.Projectiles.Build();
        Pointer = TowerTemplates.Pointer();
    }

    public Scene Scene { get; }

    public GameManager Manager { get; }

    public Orekeep.Game.Content.Projectiles Shots { get; }

    public Entity Pointer { get; }

    /// <summary>A world whose scene <paramref name="build"/> fills before it starts.</summary>
    public static TestWorld Open(Action<Arena> build, float floor = 30, string sceneName = "Main")
    {
        var w = TestWorld.Match((scene, parts) =>
        {
            var a = new Arena(scene, parts.Manager);
            var gm = parts.Manager;
            gm.unitPlayerSword = Figures.Soldier(UnitType.PlayerSword, a.Shots);
            gm.unitEnemySword = Figures.Soldier(UnitType.EnemySword, a.Shots);
            gm.unitPlayerBow = Figures.Soldier(UnitType.PlayerBow, a.Shots);
            gm.unitEnemyBow = Figures.Soldier(UnitType.EnemyBow, a.Shots);
            gm.unitPlayerMage = Figures.Soldier(UnitType.PlayerMage, a.Shots);
            gm.unitEnemyMage = Figures.Soldier(UnitType.EnemyMage, a.Shots);
            build(a);
        }, sceneName, new Vector2(floor, floor));
        w.Manager.lol = true;
        return w;
    }

    public SimpleSampleCharacterControl Figure(UnitType type, float x, float z, float yaw = 0)
    {
        var root = type switch
        {
            UnitType.Player => Figures.PlayerHero(Shots),
            UnitType.Enemy => Figures.EnemyHero(Shots),
            _ => Figures.Soldier(type, Shots),
        };
        Place(root, x, z, yaw);
        return root.GetComponent<SimpleSampleCharacterControl>()!;
    }

    /// <summary>A tower plot, claimed by <paramref name="side"/> and perhaps already standing.</summary>
    public TowerLogic Plot(TowerLogic.BuildingType kind, float x, float z, TowerLogic.TowerType side = TowerLogic.TowerType.None, bool built = false)
    {
        var root = TowerTemplates.Plot(kind, Shots, Pointer);
        if (side != TowerLogic.TowerType.None) root.AddComponent<StartingSide>().Set(side, built);
        Place(root, x, z, 0);
        return root.GetComponent<TowerLogic>()!;
    }

    public SpawnerLogic Spawner(int unit, SpawnerLogic.SpawnType side, float x, float z)
    {
        // A player spawner's pointer looks for the player's hero.
        if (side == SpawnerLogic.SpawnType.Player && Scene.Find("Player new") == null) Scene.Create("Player new");
        var root = BuildingTemplates.Spawner(unit, Pointer);
        var s = root.GetComponent<SpawnerLogic>()!;
        s.spawnType = side;
        Place(root, x, z, 0);
        return s;
    }

    /// <summary>A rock the enemy hero may head for.</summary>
    public Entity Rock(float x, float z)
    {
        var root = RockTemplates.Build()["stone"];
        Place(root, x, z, 0);
        Manager.mineList.Add(root);
        return root;
    }

    /// <summary>A bare tagged object: something to aim at that takes no damage.</summary>
    public Entity Marker(string tag, float x, float z)
    {
        var e = Scene.Create(tag + " marker");
        e.Tag = tag;
        e.Transform.Position = new Vector3(x, 0, z);
        return e;
    }

    private void Place(Entity root, float x, float z, float yaw)
    {
        root.Transform.LocalPosition = new Vector3(x, 0, z);
        root.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, yaw * MathUtil.Deg2Rad);
        Scene.Add(root);
    }

    /// <summary>Keeps a set-up figure standing still: its frame no longer runs, while it can still be hurt.</summary>
    public static void Hold(SimpleSampleCharacterControl c, float hp = 1e6f)
    {
        c.go = false;
        c.hp = c.fullhp = hp;
    }
}

/*
 * Gives building tests ready plots, spawners and characters, and the means to move them through
 * time. The creating helpers share one pattern: build a template, pose it, add it to the scene and
 * return the component that the test works with. Finish then drives a plot through its whole
 * payment without a paying hero, and StepUntil runs frames until a condition holds.
 */
using System.Numerics;
using Orekeep.Engine.Core;
using Orekeep.Game.Buildings;
using Orekeep.Game.Characters;
using Orekeep.Game.Content;
using Orekeep.Game.Match;
using Shots = Orekeep.Game.Content.Projectiles;
using UnitType = Orekeep.Game.Characters.SimpleSampleCharacterControl.UnitType;

namespace Orekeep.Game.Tests.Buildings;

/// <summary>Places the real templates into a test scene.</summary>
internal static class Arena
{
    public static TowerLogic Plot(Scene scene, Shots shots, TowerLogic.BuildingType kind = TowerLogic.BuildingType.Archer, Vector3 at = default)
    {
        var e = TowerTemplates.Plot(kind, shots, TowerTemplates.Pointer());
        e.Transform.Position = at;
        return scene.Add(e).GetComponent<TowerLogic>()!;
    }

    /// <summary>Gives a started plot to <paramref name="side"/> and pays it off at once.</summary>
    public static void Finish(TowerLogic t, TowerLogic.TowerType side)
    {
        // The side has to be known before OnStart runs, and stoneNeeded is read only after it.
        t.towerType = side;
        t.OnStart();
        for (var n = t.stoneNeeded - 1; n >= 0; n--)
        {
            // Build runs once for each remaining count, as if stones came in singly: with
            // stoneNeeded at 3 it sees 2, 1 and 0. Jumping straight to 0 would skip the stages
            // between.
            t.stoneNeededCounter = n;
            t.Build();
        }
    }

    public static SpawnerLogic Spawner(Scene scene, SpawnerLogic.SpawnType side, int unit = 0, Vector3 at = default)
    {
        var e = BuildingTemplates.Spawner(unit, TowerTemplates.Pointer());
        e.Transform.Position = at;
        var s = scene.Add(e).GetComponent<SpawnerLogic>()!;
        // The unit is fixed by the template, while the side is written onto the component after it
        // has joined the scene.
        s.spawnType = side;
        return s;
    }

    /// <summary>The player's hero (named "Player new", as pointers expect).</summary>
    public static SimpleSampleCharacterControl Hero(Scene scene, Shots shots, Vector3 at, float yaw = 0) =>
        Place(scene, Figures.PlayerHero(shots), at, yaw);

    public static SimpleSampleCharacterControl EnemyHero(Scene scene, Shots shots, Vector3 at, float yaw = 0) =>
        Place(scene, Figures.EnemyHero(shots), at, yaw);

    public static SimpleSampleCharacterControl Soldier(Scene scene, Shots shots, UnitType type, Vector3 at, float yaw = 0) =>
        Place(scene, Figures.Soldier(type, shots), at, yaw);

    /// <summary>A character that never acts (role None) with the given side tag and health, standing at <paramref name="at"/>.</summary>
    public static SimpleSampleCharacterControl Dummy(Scene scene, Shots shots, string tag, Vector3 at, float hp = 100)
    {
        // The sword soldier only lends its body. Role, health and tag are overwritten before the
        // figure enters the scene, so the tag alone tells which side it counts for.
        var e = Figures.Soldier(UnitType.PlayerSword, shots);
        var c = e.GetComponent<SimpleSampleCharacterControl>()!;
        c.unitType = UnitType.None;
        c.hp = c.fullhp = hp;
        e.Tag = tag;
        return Place(scene, e, at, 0);
    }

    /// <summary>The soldier templates that <see cref="GameManager.SpawnUnit"/> copies (only the main scene sets them).</summary>
    public static void SoldierTemplates(GameManager gm, Shots shots)
    {
        gm.unitPlayerSword = Figures.Soldier(UnitType.PlayerSword, shots);
        gm.unitEnemySword = Figures.Soldier(UnitType.EnemySword, shots);
        gm.unitPlayerBow = Figures.Soldier(UnitType.PlayerBow, shots);
        gm.unitEnemyBow = Figures.Soldier(UnitType.EnemyBow, shots);
        gm.unitPlayerMage = Figures.Soldier(UnitType.PlayerMage, shots);
        gm.unitEnemyMage = Figures.Soldier(UnitType.EnemyMage, shots);
    }

    /// <summary>
    /// ToList takes a snapshot, so a test can count or index it while later frames add soldiers.
    /// </summary>
    public static List<SimpleSampleCharacterControl> Soldiers(Scene scene) =>
        scene.FindAll<SimpleSampleCharacterControl>().Where(c => c.IsSoldier).ToList();

    /// <summary>Steps frames until <paramref name="done"/> holds (at most <paramref name="limit"/> seconds) and returns the clock.</summary>
    public static double StepUntil(TestWorld w, Func<bool> done, double limit = 10)
    {
        // The limit counts from this call, not from the start of the world.
        var end = Clock.TimeAsDouble + limit;
        // The condition is tested before the first step, so one that already holds costs no frame.
        while (!done())
        {
            // Fails the test instead of looping for ever.
            if (Clock.TimeAsDouble > end) throw new Xunit.Sdk.XunitException($"still waiting after {limit} s");
            w.Step();
        }
        // This is the absolute clock, so tests subtract two results to get a duration.
        return Clock.TimeAsDouble;
    }

    private static SimpleSampleCharacterControl Place(Scene scene, Entity template, Vector3 at, float yaw)
    {
        template.Transform.Position = at;
        // Yaw is in degrees: 0 faces +z, and 90 becomes pi/2 and faces +x.
        template.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, yaw * MathF.PI / 180f);
        return scene.Add(template).GetComponent<SimpleSampleCharacterControl>()!;
    }
}

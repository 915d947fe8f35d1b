using System.Numerics;
using Orekeep.Engine.Core;
using Orekeep.Game.Characters;
using Orekeep.Game.Content;

namespace Orekeep.Game.Tests;

/// <summary>
/// Match worlds for character and resource rules: the common match parts, a spawner entry for each side the test
/// wants alive (so the result test gives the wanted <c>win</c>), and the figures the test places.
/// </summary>
internal static class MatchArena
{
    /// <summary>
    /// A match whose result is <paramref name="win"/> from the first frame on: 0 keeps a spawner entry on both sides,
    /// 1 only the player's, 2 only the enemy's.
    /// </summary>
    public static TestWorld Create(Action<Scene, MatchScene.SceneParts>? extra = null, int win = 0, string sceneName = "Main") =>
        TestWorld.Match((scene, parts) =>
        {
            if (win != 2) SpawnEntry(scene, parts, "Player");
            if (win != 1) SpawnEntry(scene, parts, "Enemy");
            extra?.Invoke(scene, parts);
        }, sceneName);

    private static void SpawnEntry(Scene scene, MatchScene.SceneParts parts, string tag)
    {
        var e = scene.Create(tag + " spawner entry");
        e.Tag = tag;
        parts.Manager.spawns.Add(e);
    }

    /// <summary>The template of a figure of any type (heroes and soldiers alike).</summary>
    public static Entity Template(SimpleSampleCharacterControl.UnitType type) => type switch
    {
        SimpleSampleCharacterControl.UnitType.Player => Figures.PlayerHero(Game.Content.Projectiles.Build()),
        SimpleSampleCharacterControl.UnitType.Enemy => Figures.EnemyHero(Game.Content.Projectiles.Build()),
        _ => Figures.Soldier(type, Game.Content.Projectiles.Build()),
    };

    /// <summary>Puts a figure template into the scene being built, at <paramref name="at"/>.</summary>
    public static SimpleSampleCharacterControl Place(Scene scene, Entity template, Vector3 at = default)
    {
        template.Transform.Position = at;
        return scene.Add(template).GetComponent<SimpleSampleCharacterControl>()!;
    }

    public static SimpleSampleCharacterControl Place(Scene scene, SimpleSampleCharacterControl.UnitType type, Vector3 at = default) =>
        Place(scene, Template(type), at);

    /// <summary>How many times <paramref name="e"/> stands in <paramref name="list"/>.</summary>
    public static int Count(List<Entity> list, Entity e) => list.Count(x => x == e);
}

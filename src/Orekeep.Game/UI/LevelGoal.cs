using System.Globalization;
using Orekeep.Engine.Core;
using Orekeep.Game.Buildings;
using Orekeep.Game.Content;
using Orekeep.Game.Match;

namespace Orekeep.Game.UI;

/// <summary>What wins a level, as the player is told it: every enemy spawner destroyed.</summary>
public static class LevelGoal
{
    /// <summary>"Destroy the enemy spawner", or "Destroy the N enemy spawners".</summary>
    public static string Text(int spawners) => spawners == 1
        ? "Destroy the enemy spawner"
        : "Destroy the " + spawners.ToString(CultureInfo.InvariantCulture) + " enemy spawners";

    /// <summary>The enemy spawners the level running in <paramref name="scene"/> starts with, or null outside a level.</summary>
    public static int? AtStart(Scene scene)
    {
        if (scene.FindFirst<LevelLayoutRoot>()?.Layout is not { } layout) return null;
        var n = 0;
        foreach (var s in layout.Spawners)
            if (s.Side == SpawnerLogic.SpawnType.Enemy) n++;
        return n;
    }

    /// <summary>The enemy spawners still standing: the ones the result test waits for.</summary>
    public static int Left(GameManager gm)
    {
        var n = 0;
        foreach (var s in gm.spawns)
            if (s.Tag == Tags.Enemy) n++;
        return n;
    }
}

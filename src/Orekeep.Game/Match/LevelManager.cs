using System.Globalization;
using Orekeep.Engine.Core;
using Orekeep.Engine.Platform;

namespace Orekeep.Game.Match;

/// <summary>
/// Activates the level layout that the stored level counter names, before anything in the scene sets itself up,
/// and reports the level's start.
/// </summary>
public sealed class LevelManager : Component
{
    /// <summary>The level layouts by number, all inactive in the scene.</summary>
    public Entity[] lvls = Array.Empty<Entity>();

    /// <summary>
    /// The level the main scene starts with <paramref name="layouts"/> layouts: the stored counter, 0 when none is
    /// stored, and 1 when the stored one has no layout (a damaged or hand-edited counter must not leave every launch
    /// unplayable).
    /// </summary>
    public static int LevelToStart(int layouts)
    {
        if (!Preferences.HasKey(GameManager.LevelKey)) return 0;
        var stored = Preferences.GetInt(GameManager.LevelKey);
        return (uint)stored < (uint)layouts ? stored : 1;
    }

    protected override void Created()
    {
        // The best level is read (and repaired) while the counter is still as the file had it.
        LevelProgress.Best();
        var level = LevelToStart(lvls.Length);
        if (!Preferences.HasKey(GameManager.LevelKey)) Preferences.SetInt(GameManager.LevelKey, 0);
        else if (Preferences.GetInt(GameManager.LevelKey) != level)
        {
            Log.Info($"Stored level {Preferences.GetInt(GameManager.LevelKey)} does not exist; starting level 1");
            Preferences.SetInt(GameManager.LevelKey, level);
        }
        lvls[level].SetActive(true);
        LevelProgress.Reach(Preferences.GetInt(GameManager.LevelKey));
        var lvl = Preferences.GetInt(GameManager.LevelKey).ToString(CultureInfo.InvariantCulture);
        Analytics.LevelStart(lvl, true, "", "");
        Log.Info("Start" + lvl);
    }
}

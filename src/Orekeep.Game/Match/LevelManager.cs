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

    protected override void Created()
    {
        // The best level is read (and repaired) while the counter is still as the file had it.
        LevelProgress.Best();
        if (Preferences.HasKey(GameManager.LevelKey))
        {
            var stored = Preferences.GetInt(GameManager.LevelKey);
            // A damaged or hand-edited counter must not leave every launch unplayable.
            if ((uint)stored >= (uint)lvls.Length)
            {
                Log.Info($"Stored level {stored} does not exist; starting level 1");
                Preferences.SetInt(GameManager.LevelKey, 1);
            }
            lvls[Preferences.GetInt(GameManager.LevelKey)].SetActive(true);
        }
        else
        {
            Preferences.SetInt(GameManager.LevelKey, 0);
            lvls[0].SetActive(true);
        }
        LevelProgress.Reach(Preferences.GetInt(GameManager.LevelKey));
        var lvl = Preferences.GetInt(GameManager.LevelKey).ToString(CultureInfo.InvariantCulture);
        Analytics.LevelStart(lvl, true, "", "");
        Log.Info("Start" + lvl);
    }
}

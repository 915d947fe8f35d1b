using System.Globalization;
using Orekeep.Engine.Platform;
using Orekeep.Game.Content.Levels;

namespace Orekeep.Game.Match;

/// <summary>
/// The highest level reached, kept as "best" beside the level counter: the counter wraps from 15 to 1, so it alone
/// cannot tell which levels a player has been to. A level is reached when it starts; every level up to the best
/// one can be chosen again. A missing "best" (files from before it existed) or one that is no level number is
/// rebuilt from "lvl" with one log line; one behind "lvl" (the counter moved on and the game closed before the next
/// level started) is brought up to it.
/// </summary>
public static class LevelProgress
{
    /// <summary>Preferences key of the highest level reached.</summary>
    public const string BestKey = "best";

    /// <summary>No level has been reached yet.</summary>
    public const int None = -1;

    /// <summary>The highest level reached (0 to 15), or <see cref="None"/>; repairs the stored value first.</summary>
    public static int Best()
    {
        var counter = StoredLevel();
        if (Preferences.HasKey(BestKey))
        {
            var best = Preferences.GetInt(BestKey);
            if (IsLevel(best))
            {
                if (best >= counter) return best;
                Preferences.SetInt(BestKey, counter);
                return counter;
            }
            Engine.Core.Log.Info(counter == None
                ? $"\"{BestKey}\" in the preferences is {Text(best)}, not a level; no level counts as reached"
                : $"\"{BestKey}\" in the preferences is {Text(best)}, not a level; the highest level reached is taken from \"{GameManager.LevelKey}\": {Text(counter)}");
            if (counter == None) Preferences.DeleteKey(BestKey);
            else Preferences.SetInt(BestKey, counter);
            return counter;
        }
        if (counter == None) return None;
        Engine.Core.Log.Info($"No \"{BestKey}\" in the preferences; the highest level reached is taken from \"{GameManager.LevelKey}\": {Text(counter)}");
        Preferences.SetInt(BestKey, counter);
        return counter;
    }

    /// <summary>A level has started: it becomes the best one when it is higher.</summary>
    public static void Reach(int level)
    {
        if (!IsLevel(level)) return;
        // Without a "best" nothing was reached before: the level is the first (an older file was repaired when
        // its level started, before its counter could change).
        var best = Preferences.HasKey(BestKey) ? Best() : None;
        if (level > best) Preferences.SetInt(BestKey, level);
    }

    /// <summary>True when <paramref name="level"/> may be chosen: it is at or below the best one reached.</summary>
    public static bool IsReached(int level, int best) => IsLevel(level) && level <= best;

    private static bool IsLevel(int n) => (uint)n < LevelFile.Count;

    /// <summary>The stored level counter when it names a level, else <see cref="None"/>.</summary>
    private static int StoredLevel()
    {
        if (!Preferences.HasKey(GameManager.LevelKey)) return None;
        var lvl = Preferences.GetInt(GameManager.LevelKey);
        return IsLevel(lvl) ? lvl : None;
    }

    private static string Text(int n) => n.ToString(CultureInfo.InvariantCulture);
}

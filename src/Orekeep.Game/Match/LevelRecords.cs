using System.Globalization;
using Orekeep.Engine.Platform;

namespace Orekeep.Game.Match;

/// <summary>
/// The player's records of each level at each difficulty, kept in the preferences beside the counter: "won.N", how
/// many times level N was won on Normal, and "time.N", its fastest won match in milliseconds of game time; on Easy and
/// Hard the same with the difficulty after it ("won.N.easy", "time.N.hard"). A record is written in the frame the
/// match is won, whatever the player does next. A time that is no time (hand-edited, 0 or less) counts as none.
/// </summary>
public static class LevelRecords
{
    private const string Won = "won", Time = "time";

    /// <summary>"won.N" (Normal) or "won.N.easy": the times level N was won at <paramref name="difficulty"/>.</summary>
    public static string WonKey(int level, Difficulty difficulty = Difficulty.Normal) => Key(Won, level, difficulty);

    /// <summary>"time.N" (Normal) or "time.N.hard": level N's fastest won match at <paramref name="difficulty"/>, milliseconds.</summary>
    public static string TimeKey(int level, Difficulty difficulty = Difficulty.Normal) => Key(Time, level, difficulty);

    // Normal's keys are the ones of before the difficulties came, so the records kept then stay Normal's, and an
    // older build reading a newer file sees its own keys as they were.
    private static string Key(string what, int level, Difficulty difficulty) =>
        what + "." + level.ToString(CultureInfo.InvariantCulture) + (difficulty == Difficulty.Normal ? "" : "." + DifficultyNames.Key(difficulty));

    /// <summary>The level a record's key belongs to ("won.3", "time.3.easy": 3), or null for any other key.</summary>
    public static int? LevelOf(string key)
    {
        ArgumentNullException.ThrowIfNull(key);
        var parts = key.Split('.');
        if (parts[0] is not (Won or Time) || parts.Length is < 2 or > 3) return null;
        if (parts.Length == 3 && (!DifficultyNames.TryParse(parts[2], out var d) || d == Difficulty.Normal || parts[2] != DifficultyNames.Key(d))) return null;
        return int.TryParse(parts[1], NumberStyles.None, CultureInfo.InvariantCulture, out var level) ? level : null;
    }

    /// <summary>True once the level has been won at <paramref name="difficulty"/>.</summary>
    public static bool IsWon(int level, Difficulty difficulty = Difficulty.Normal) => Preferences.GetInt(WonKey(level, difficulty)) > 0;

    /// <summary>The level's fastest won match at <paramref name="difficulty"/> in seconds, or null when it has none.</summary>
    public static double? BestSeconds(int level, Difficulty difficulty = Difficulty.Normal) =>
        Preferences.GetInt(TimeKey(level, difficulty)) is var ms and > 0 ? ms / 1000.0 : null;

    /// <summary>Records a won match of <paramref name="seconds"/> at <paramref name="difficulty"/>; true when it beat the best time kept before.</summary>
    public static bool Win(int level, double seconds, Difficulty difficulty = Difficulty.Normal)
    {
        var wonKey = WonKey(level, difficulty);
        var timeKey = TimeKey(level, difficulty);
        var won = Preferences.GetInt(wonKey);
        Preferences.SetInt(wonKey, won is > 0 and < int.MaxValue ? won + 1 : 1);
        var ms = (int)Math.Clamp(Math.Round(seconds * 1000), 1, int.MaxValue);
        var best = Preferences.GetInt(timeKey);
        if (best > 0 && ms >= best) return false;
        Preferences.SetInt(timeKey, ms);
        return best > 0;
    }
}

using System.Globalization;
using Orekeep.Engine.Platform;

namespace Orekeep.Game.Match;

/// <summary>
/// The player's records of each level, kept in the preferences beside the counter: "won.N", how many times level N
/// was won, and "time.N", its fastest won match in milliseconds of game time. A record is written in the frame the
/// match is won, whatever the player does next. A time that is no time (hand-edited, 0 or less) counts as none.
/// </summary>
public static class LevelRecords
{
    private const string Won = "won", Time = "time";

    /// <summary>"won.N": the times level N was won.</summary>
    public static string WonKey(int level) => Won + "." + level.ToString(CultureInfo.InvariantCulture);

    /// <summary>"time.N": level N's fastest won match, milliseconds.</summary>
    public static string TimeKey(int level) => Time + "." + level.ToString(CultureInfo.InvariantCulture);

    /// <summary>The level a record's key belongs to ("won.3", "time.3": 3), or null for any other key.</summary>
    public static int? LevelOf(string key)
    {
        ArgumentNullException.ThrowIfNull(key);
        var dot = key.IndexOf('.', StringComparison.Ordinal);
        if (dot < 0 || key[..dot] is not (Won or Time)) return null;
        return int.TryParse(key.AsSpan(dot + 1), NumberStyles.None, CultureInfo.InvariantCulture, out var level) ? level : null;
    }

    /// <summary>True once the level has been won.</summary>
    public static bool IsWon(int level) => Preferences.GetInt(WonKey(level)) > 0;

    /// <summary>The level's fastest won match in seconds, or null when it has none.</summary>
    public static double? BestSeconds(int level) =>
        Preferences.GetInt(TimeKey(level)) is var ms and > 0 ? ms / 1000.0 : null;

    /// <summary>Records a won match of <paramref name="seconds"/>; true when it beat the best time kept before.</summary>
    public static bool Win(int level, double seconds)
    {
        var won = Preferences.GetInt(WonKey(level));
        Preferences.SetInt(WonKey(level), won is > 0 and < int.MaxValue ? won + 1 : 1);
        var ms = (int)Math.Clamp(Math.Round(seconds * 1000), 1, int.MaxValue);
        var best = Preferences.GetInt(TimeKey(level));
        if (best > 0 && ms >= best) return false;
        Preferences.SetInt(TimeKey(level), ms);
        return best > 0;
    }
}

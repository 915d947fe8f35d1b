namespace Orekeep.Game.Match;

/// <summary>How a difficulty is written: "Easy" to the player and in the tuning file, "easy" on the command line and in settings.</summary>
public static class DifficultyNames
{
    /// <summary>Every difficulty, from the easiest.</summary>
    public static IReadOnlyList<Difficulty> All { get; } = Array.AsReadOnly(Enum.GetValues<Difficulty>());

    /// <summary>"Easy", "Normal", "Hard".</summary>
    public static string Name(Difficulty difficulty) => difficulty.ToString();

    /// <summary>"easy", "normal", "hard".</summary>
    public static string Key(Difficulty difficulty) => difficulty.ToString().ToLowerInvariant();

    /// <summary>Reads a difficulty's name in any case; false for anything else.</summary>
    public static bool TryParse(string? text, out Difficulty difficulty)
    {
        foreach (var d in All)
        {
            if (!string.Equals(d.ToString(), text, StringComparison.OrdinalIgnoreCase)) continue;
            difficulty = d;
            return true;
        }
        difficulty = Difficulty.Normal;
        return false;
    }

    /// <summary>The next one, wrapping round (a menu line that steps through them).</summary>
    public static Difficulty Next(Difficulty difficulty, int direction = 1)
    {
        var n = All.Count;
        return All[(((int)difficulty + Math.Sign(direction)) % n + n) % n];
    }
}

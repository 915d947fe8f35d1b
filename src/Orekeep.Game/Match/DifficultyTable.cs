namespace Orekeep.Game.Match;

/// <summary>The tuning file's difficulty table: what Easy and Hard change on the enemy's side. Normal changes nothing.</summary>
public sealed class DifficultyTable
{
    [Tuning]
    public DifficultyFactors Easy = new();

    [Tuning]
    public DifficultyFactors Hard = new();

    /// <summary>The factors of <paramref name="difficulty"/>, or null for Normal, which plays the values as they are.</summary>
    public DifficultyFactors? For(Difficulty difficulty) => difficulty switch
    {
        Difficulty.Easy => Easy,
        Difficulty.Hard => Hard,
        _ => null,
    };
}

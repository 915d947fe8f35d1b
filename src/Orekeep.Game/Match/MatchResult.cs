namespace Orekeep.Game.Match;

/// <summary>
/// The running scene's match as the program's runs ask about it: whether the scene holds a match, whether it is
/// decided and who won. It reads the match controller's result code (<see cref="GameManager.win"/>: 0 while the
/// match runs, 1 once the player has won, 2 once the enemy has).
/// </summary>
public static class MatchResult
{
    /// <summary>True when the running scene holds a match (the renderer's test scenes hold none).</summary>
    public static bool InPlay => GameManager.gameManager != null;

    /// <summary>True once the running match has a winner.</summary>
    public static bool Decided => GameManager.gameManager is { win: not 0 };

    /// <summary>True once the player has won the running match; a decided match the player has not won, the enemy has.</summary>
    public static bool PlayerWon => GameManager.gameManager is { win: 1 };
}

namespace Orekeep.Game.Autoplay;

/// <summary>How a match ended for the player.</summary>
public enum LevelResult
{
    /// <summary>The cap was reached with both sides still holding spawners.</summary>
    Undecided,
    Won,
    Lost,
}

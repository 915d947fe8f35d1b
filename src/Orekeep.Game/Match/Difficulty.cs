namespace Orekeep.Game.Match;

/// <summary>
/// The challenge a match is played at. Normal plays the tuning file's values; Easy and Hard play them with the
/// enemy's values of the file's difficulty table in their place.
/// </summary>
public enum Difficulty
{
    Easy,
    Normal,
    Hard,
}

using Orekeep.Game.Match;
using Orekeep.Game.UI;

namespace Orekeep.Game.Autoplay;

/// <summary>One level played by the bot.</summary>
/// <param name="Level">The level number, or <see cref="HeadlessRunner.TutorialLevel"/> for the tutorial.</param>
/// <param name="Result">The match result (for the tutorial: won once its end panel's button opened the main scene).</param>
/// <param name="MatchSeconds">Game seconds from the scene's start to the result (or to the cap).</param>
/// <param name="Errors">Error lines the log received during the level.</param>
/// <param name="WallSeconds">Real seconds the run took (a measurement, not part of the result).</param>
public sealed record LevelRun(int Level, LevelResult Result, double MatchSeconds, IReadOnlyList<string> Errors, double WallSeconds)
{
    /// <summary>True when the match ended with a result.</summary>
    public bool Decided => Result != LevelResult.Undecided;

    /// <summary>What each side did in the match, as it stood when the run stopped.</summary>
    public MatchStats? Stats { get; init; }

    /// <summary>Soldiers the player's side got: bought at its spawners and produced by its towers.</summary>
    public int PlayerSoldiers => Stats?.Player.Soldiers ?? 0;

    /// <summary>Soldiers the enemy's side got.</summary>
    public int EnemySoldiers => Stats?.Enemy.Soldiers ?? 0;

    /// <summary>One line: level, result, match time, soldiers per side, errors.</summary>
    public override string ToString()
    {
        var name = Level == HeadlessRunner.TutorialLevel ? "tutorial" : FormattableString.Invariant($"level {Level,2}");
        return FormattableString.Invariant(
            $"{name}  {Result.ToString().ToLowerInvariant(),-9}  {MatchTimer.Text(MatchSeconds)}  soldiers {PlayerSoldiers,3} vs {EnemySoldiers,3}  errors {Errors.Count}  ({WallSeconds:0.0} s)");
    }
}

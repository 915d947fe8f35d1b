using Orekeep.Engine.Core;
using Orekeep.Game.Match;

namespace Orekeep.Game.UI;

/// <summary>How long the match has run: game time from the scene's start until the match is decided, then fixed.</summary>
public sealed class MatchTimer : Component
{
    private double start;
    private double? decidedAt;

    /// <summary>Seconds of the match so far, or its whole length once it is decided.</summary>
    public double Seconds => (decidedAt ?? Clock.TimeAsDouble) - start;

    /// <summary>
    /// A match length as "M:SS", cut to the whole second as a clock shows it (1:59.9 is still 1:59): the result
    /// panels, the bot's reports and the program's all write it so.
    /// </summary>
    public static string Text(double seconds)
    {
        var t = TimeSpan.FromSeconds(Math.Max(0, seconds));
        return FormattableString.Invariant($"{(int)t.TotalMinutes}:{t.Seconds:00}");
    }

    protected override void Started() => start = Clock.TimeAsDouble;

    protected override void Update()
    {
        if (decidedAt == null && GameManager.gameManager is { win: not 0 }) decidedAt = Clock.TimeAsDouble;
    }
}

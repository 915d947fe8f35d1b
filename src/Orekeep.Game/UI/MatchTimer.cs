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

    protected override void Started() => start = Clock.TimeAsDouble;

    protected override void Update()
    {
        if (decidedAt == null && GameManager.gameManager is { win: not 0 }) decidedAt = Clock.TimeAsDouble;
    }
}

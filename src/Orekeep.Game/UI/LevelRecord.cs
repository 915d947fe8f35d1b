using Orekeep.Engine.Core;
using Orekeep.Game.Match;

namespace Orekeep.Game.UI;

/// <summary>
/// Keeps the level's record at the match's difficulty when the player wins it (<see cref="LevelRecords"/>) and shows
/// the won panel's "New best" when the match beat the best time kept before at that difficulty. Outside a level (the tutorial) it keeps nothing.
/// </summary>
public sealed class LevelRecord : Component
{
    /// <summary>The match's clock.</summary>
    public MatchTimer? timer;

    /// <summary>The won panel's "New best" line, hidden unless the match was one.</summary>
    public Entity? newBest;

    /// <summary>The match's result has been looked at.</summary>
    public bool recorded;

    protected override void Created() => newBest?.SetActive(false);

    protected override void Update()
    {
        if (recorded || timer == null || GameManager.gameManager is not { win: not 0 } gm) return;
        recorded = true;
        if (gm.win != 1 || LevelTitle.Current(Scene!) is not { } level) return;
        newBest?.SetActive(LevelRecords.Win(level.Number, timer.Seconds, gm.difficulty));
    }
}

using Orekeep.Game.Content;

namespace Orekeep.Game.Match;

/// <summary>
/// What each side has done so far in the match, counted where the rules do it: soldiers bought at spawners and
/// produced by towers, soldiers lost, towers finished with their last stone, towers captured. Sides are indexed as
/// in the tuning table: 0 the player's, 1 the enemy's. Towers standing from the start count as neither built nor
/// captured; a captured tower counts for the side that took it.
/// </summary>
public sealed class MatchStats
{
    private readonly Side[] sides = [new(), new()];

    /// <summary>The player's side (index 0).</summary>
    public Side Player => sides[0];

    /// <summary>The enemy's side (index 1).</summary>
    public Side Enemy => sides[1];

    /// <summary>A side by index: 0 the player's, 1 the enemy's.</summary>
    public Side this[int side] => sides[side];

    internal void SoldierBought(string tag) => Count(tag, s => s.SoldiersBought++);

    internal void SoldierProduced(string tag) => Count(tag, s => s.SoldiersProduced++);

    internal void SoldierLost(string tag) => Count(tag, s => s.SoldiersLost++);

    internal void TowerBuilt(string tag) => Count(tag, s => s.TowersBuilt++);

    internal void TowerCaptured(string tag) => Count(tag, s => s.TowersCaptured++);

    // Anything without a side tag (a neutral plot) belongs to neither.
    private void Count(string tag, Action<Side> add)
    {
        if (tag == Tags.Player) add(Player);
        else if (tag == Tags.Enemy) add(Enemy);
    }

    /// <summary>The counts of one side.</summary>
    public sealed class Side
    {
        /// <summary>Soldiers a hero of this side bought at its spawners.</summary>
        public int SoldiersBought { get; internal set; }

        /// <summary>Soldiers this side's towers produced.</summary>
        public int SoldiersProduced { get; internal set; }

        /// <summary>Soldiers of this side that died.</summary>
        public int SoldiersLost { get; internal set; }

        /// <summary>Towers this side finished by paying their last stone.</summary>
        public int TowersBuilt { get; internal set; }

        /// <summary>Towers of the other side this side brought down and took over.</summary>
        public int TowersCaptured { get; internal set; }

        /// <summary>Soldiers this side got, bought and produced.</summary>
        public int Soldiers => SoldiersBought + SoldiersProduced;

        /// <summary>Soldiers of this side standing now: those it got, less those lost.</summary>
        public int SoldiersStanding => Soldiers - SoldiersLost;
    }
}

using System.Numerics;
using Orekeep.Game.Buildings;

namespace Orekeep.Game.Content.Levels;

/// <summary>
/// A tower plot. <paramref name="Side"/> None is a free plot (tag "Untagged"), the only kind the enemy hero builds on;
/// <paramref name="Built"/> puts a finished tower of that side there from the start.
/// </summary>
public sealed record LevelPlot(TowerLogic.BuildingType Kind, Vector2 At, TowerLogic.TowerType Side, bool Built)
{
    /// <summary>Centre of the payment pad in front of the plot.</summary>
    public Vector2 Pad => At - new Vector2(0, LevelFile.PadOffset);

    public bool IsFree => Side == TowerLogic.TowerType.None;
}

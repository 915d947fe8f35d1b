namespace Orekeep.Game.Match;

/// <summary>
/// One difficulty's factors on the enemy's side, each multiplying what the enemy plays on Normal. A speed above 1 is
/// quicker; a time or a price above 1 is longer or dearer, so the enemy gets less of it.
/// </summary>
public sealed class DifficultyFactors
{
    /// <summary>Factor on the enemy hero's walking speed.</summary>
    [Tuning(above: 0, max: 4)]
    public float EnemyHeroSpeed = 1;

    /// <summary>Factor on the enemy hero's contact time per mining step.</summary>
    [Tuning(above: 0, max: 10)]
    public float EnemyMiningTime = 1;

    /// <summary>Factor on a soldier's price at the enemy's spawners (rounded to a whole price, at least 1).</summary>
    [Tuning(above: 0, max: 10)]
    public float EnemyPrices = 1;

    /// <summary>Factor on the time between two soldiers of an enemy tower.</summary>
    [Tuning(above: 0, max: 10)]
    public float EnemyProductionTime = 1;
}

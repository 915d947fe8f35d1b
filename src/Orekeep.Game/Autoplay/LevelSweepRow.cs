namespace Orekeep.Game.Autoplay;

/// <summary>One level played by the bot once per seed, and what the runs add up to.</summary>
/// <param name="Level">The level number.</param>
/// <param name="Name">The layout's name.</param>
/// <param name="Runs">One run per seed, in seed order.</param>
public sealed record LevelSweepRow(int Level, string Name, IReadOnlyList<LevelRun> Runs)
{
    public int Won => Runs.Count(r => r.Result == LevelResult.Won);

    public int Lost => Runs.Count(r => r.Result == LevelResult.Lost);

    public int Undecided => Runs.Count(r => !r.Decided);

    public double MedianSeconds => Median(Runs.Select(r => r.MatchSeconds));

    public double LongestSeconds => Runs.Count == 0 ? 0 : Runs.Max(r => r.MatchSeconds);

    /// <summary>Median soldiers a side got in the match (bought and produced): 0 the player's side, 1 the enemy's.</summary>
    public double MedianSoldiers(int side) => Median(Runs.Select(r => (double)(r.Stats?[side].Soldiers ?? 0)));

    /// <summary>Median soldiers of a side standing at the end of the match.</summary>
    public double MedianSoldiersLeft(int side) => Median(Runs.Select(r => (double)(r.Stats?[side].SoldiersStanding ?? 0)));

    /// <summary>Towers a side finished, on average per run.</summary>
    public double MeanTowersBuilt(int side) => Mean(Runs.Select(r => (double)(r.Stats?[side].TowersBuilt ?? 0)));

    /// <summary>Towers a side captured, on average per run.</summary>
    public double MeanTowersCaptured(int side) => Mean(Runs.Select(r => (double)(r.Stats?[side].TowersCaptured ?? 0)));

    public int Errors => Runs.Sum(r => r.Errors.Count);

    internal static double Median(IEnumerable<double> values)
    {
        var v = values.Order().ToArray();
        if (v.Length == 0) return 0;
        return v.Length % 2 == 1 ? v[v.Length / 2] : (v[v.Length / 2 - 1] + v[v.Length / 2]) / 2;
    }

    private static double Mean(IEnumerable<double> values)
    {
        var v = values.ToArray();
        return v.Length == 0 ? 0 : v.Average();
    }
}

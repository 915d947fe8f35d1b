using System.Globalization;
using Orekeep.Game.Match;

namespace Orekeep.Game.Content.Loading;

/// <summary>The range a tuning number must lie in, as its <see cref="TuningAttribute"/> declares it; NaN is no bound.</summary>
internal readonly record struct TuningRange(double Min, double Above, double Max)
{
    public static TuningRange Of(TuningAttribute a) => new(a.Min, a.Above, a.Max);

    public bool IsBounded => !double.IsNaN(Min) || !double.IsNaN(Above) || !double.IsNaN(Max);

    /// <summary>True when <paramref name="v"/> lies in the range (every comparison with an absent bound is false).</summary>
    public bool Holds(double v) => !(v < Min) && !(v <= Above) && !(v > Max);

    /// <summary>The range in words: "at least 1", "above 0", "between 0 and 2".</summary>
    public override string ToString()
    {
        var hasMax = !double.IsNaN(Max);
        if (!double.IsNaN(Min)) return hasMax ? $"between {F(Min)} and {F(Max)}" : $"at least {F(Min)}";
        if (!double.IsNaN(Above)) return hasMax ? $"above {F(Above)} and at most {F(Max)}" : $"above {F(Above)}";
        return hasMax ? $"at most {F(Max)}" : "any number";
    }

    private static string F(double v) => v.ToString(CultureInfo.InvariantCulture);
}

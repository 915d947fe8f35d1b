namespace Orekeep.Engine.Core;

/// <summary>
/// The scene's seeded random numbers (PCG32). Integer ranges exclude the upper bound; float ranges include both.
/// </summary>
public sealed class Rng
{
    private ulong state;
    private const ulong Increment = 1442695040888963407UL;

    /// <summary>Where the sequence stands (the state hash reads it).</summary>
    internal ulong State => state;

    public Rng(ulong seed) => Reseed(seed);

    /// <summary>Starts over as a new generator with this seed would.</summary>
    internal void Reseed(ulong seed)
    {
        state = 0;
        NextUInt();
        state += seed;
        NextUInt();
    }

    /// <summary>A uniformly drawn integer in [min, maxExclusive); min when the range is empty.</summary>
    public int Range(int min, int maxExclusive)
    {
        if (maxExclusive <= min) return min;
        var span = (uint)(maxExclusive - min);
        // Rejection keeps every value equally likely.
        var limit = uint.MaxValue - uint.MaxValue % span;
        uint r;
        do r = NextUInt(); while (r >= limit);
        return min + (int)(r % span);
    }

    /// <summary>A uniformly drawn float in [min, max], both bounds included.</summary>
    public float Range(float min, float max) => Between(min, max, Value);

    /// <summary>The point a share <paramref name="unit"/> (0 to 1) of the way from min to max.</summary>
    internal static float Between(float min, float max, float unit)
    {
        // Rounding of min + (max - min) could step past max or stop short of it: the ends are exact, the rest clamped.
        if (unit <= 0) return min;
        if (unit >= 1) return max;
        var v = min + (max - min) * unit;
        return min <= max ? Math.Clamp(v, min, max) : Math.Clamp(v, max, min);
    }

    /// <summary>A float in [0, 1], both bounds included.</summary>
    public float Value => (float)(NextUInt() / (double)uint.MaxValue);

    private uint NextUInt()
    {
        var old = state;
        state = old * 6364136223846793005UL + Increment;
        var xorShifted = (uint)(((old >> 18) ^ old) >> 27);
        var rot = (int)(old >> 59);
        return (xorShifted >> rot) | (xorShifted << ((-rot) & 31));
    }
}

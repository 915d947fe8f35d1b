using System.Numerics;

namespace Orekeep.Game.Autoplay;

/// <summary>The bot measures on the ground: heights play no part in its distances.</summary>
internal static class Ground
{
    /// <summary><paramref name="v"/> with its height dropped.</summary>
    public static Vector3 Flat(Vector3 v) => new(v.X, 0, v.Z);

    /// <summary>Distance from <paramref name="a"/> to <paramref name="b"/> along the ground.</summary>
    public static float Distance(Vector3 a, Vector3 b) => Flat(a - b).Length();
}

using System.Globalization;

namespace Orekeep.Desktop.Session;

/// <summary>The game-speed toggle: normal speed and double speed, in turn (the host's time scale).</summary>
public static class GameSpeed
{
    public const float Normal = 1f;
    public const float Fast = 2f;

    /// <summary>The speed after <paramref name="current"/>: 1× → 2× → 1×; anything else goes back to 1×.</summary>
    public static float Next(float current) => current == Normal ? Fast : Normal;

    /// <summary>"1×" or "2×".</summary>
    public static string Label(float speed) => speed.ToString("0.#", CultureInfo.InvariantCulture) + "×";
}

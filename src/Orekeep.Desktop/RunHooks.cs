using Orekeep.Engine.Hosting;

namespace Orekeep.Desktop;

/// <summary>
/// Where the game plugs into the program's run modes. The desktop's start-up code sets these once the game offers
/// them; until then --until-end stops at its frame cap and --autoplay only notes that no bot is wired.
/// </summary>
public static class RunHooks
{
    /// <summary>Frames an --until-end run takes at most: one hour of game time at 60 frames a second.</summary>
    public const int UntilEndCap = 60 * 60 * 60;

    /// <summary>True once the match is over (the scene's game manager reports a result); checked after each frame.</summary>
    public static Func<bool>? Finished { get; set; }

    /// <summary>Starts the bot that plays the hero; called once after the first scene has loaded.</summary>
    public static Action<GameHost>? StartAutoplay { get; set; }
}

using Orekeep.Engine.Hosting;
using Orekeep.Game.Autoplay;
using Orekeep.Game.Match;

namespace Orekeep.Desktop;

/// <summary>
/// Where the game plugs into the program's run modes: the end of the match for --until-end (by default the scene's
/// game manager reporting a result) and the bot for --autoplay.
/// </summary>
public static class RunHooks
{
    /// <summary>Frames an --until-end run takes at most: one hour of game time at 60 frames a second.</summary>
    public const int UntilEndCap = 60 * 60 * 60;

    /// <summary>True once the match is over; checked after each frame.</summary>
    public static Func<bool>? Finished { get; set; } = static () => GameManager.gameManager is { win: not 0 };

    /// <summary>Starts the bot that plays the hero; called once after the first scene has loaded.</summary>
    public static Action<GameHost>? StartAutoplay { get; set; } = static host => AutoplayBot.Attach(host);
}

namespace Orekeep.Game.Autoplay;

/// <summary>How well the bot plays (the program's --autoplay expert or novice).</summary>
public enum BotSkill
{
    /// <summary>The bot as it is tuned to play best.</summary>
    Expert,

    /// <summary>A stand-in for a new player (<see cref="BotTuning.Novice"/>).</summary>
    Novice,
}

namespace Orekeep.Game.Autoplay;

/// <summary>How well the bot plays (the program's --autoplay expert, novice or idle).</summary>
public enum BotSkill
{
    /// <summary>The bot as it is tuned to play best.</summary>
    Expert,

    /// <summary>A stand-in for a new player (<see cref="BotTuning.Novice"/>).</summary>
    Novice,

    /// <summary>A player who does nothing: the hero stands at its start (the levels must beat it).</summary>
    Idle,
}

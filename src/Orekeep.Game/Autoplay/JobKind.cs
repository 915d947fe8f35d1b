namespace Orekeep.Game.Autoplay;

/// <summary>What the hero is busy with; the bot's log names it in lower case.</summary>
internal enum JobKind
{
    None,
    Walk,
    Mine,
    Pay,
    Buy,
    Repair,
    Fight,
    Storm,
    Raid,
    Retreat,
}

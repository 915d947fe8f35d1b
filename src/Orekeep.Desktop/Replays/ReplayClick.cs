namespace Orekeep.Desktop.Replays;

/// <summary>A button press: the entity by its place among the simulation's entities, and which of its buttons.</summary>
internal readonly record struct ReplayClick(ClickPhase Phase, int Entity, int Button);

namespace Orekeep.Desktop.Replays;

/// <summary>
/// When a change between frames was made: before the frame's input was fed (a menu), or while it was (a key the
/// input handles itself). A replay makes them at the same points, so a press's action sees what it saw.
/// </summary>
internal enum FeedPhase : byte
{
    BeforeInput = 1,
    WithInput = 2,
}

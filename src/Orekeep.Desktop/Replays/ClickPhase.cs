namespace Orekeep.Desktop.Replays;

/// <summary>When a button was pressed: between frames (the window's click) or in the frame, after the routines (a bot's).</summary>
internal enum ClickPhase : byte
{
    BeforeStep = 1,
    AfterRoutines = 2,
}

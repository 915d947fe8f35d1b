namespace Orekeep.Desktop.Window;

/// <summary>The gamepad buttons the game uses, by their place on the pad (A/Cross is the lower face button).</summary>
[Flags]
public enum PadButtons
{
    None = 0,
    A = 1,
    B = 2,
    Start = 4,
    Up = 8,
    Down = 16,
    Left = 32,
    Right = 64,

    /// <summary>The right shoulder button (RB, R1): the game speed.</summary>
    Shoulder = 128,
}

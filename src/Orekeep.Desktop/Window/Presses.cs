namespace Orekeep.Desktop.Window;

/// <summary>
/// The presses of the window's own commands and of menu navigation since the last frame, from the keyboard and a
/// gamepad alike (the window gathers them, the mapper gives them meaning). A gamepad's Start is Escape, its
/// shoulder button Tab, A Select and B Back.
/// </summary>
[Flags]
public enum Presses
{
    None = 0,
    Escape = 1,
    Tab = 2,
    F11 = 4,
    Up = 8,
    Down = 16,
    Left = 32,
    Right = 64,

    /// <summary>Enter, Space or a gamepad's A: use the chosen line or the focused button.</summary>
    Select = 128,

    /// <summary>A gamepad's B: back a page, like Escape, but it never opens the pause menu.</summary>
    Back = 256,
}

using Orekeep.Desktop.UI;

namespace Orekeep.Desktop.Window;

/// <summary>
/// The window's own controls, free of raylib: Esc opens the pause menu, goes back a page, and from the first page
/// resumes (it is never bound to anything else); Tab toggles the game speed; F11 full screen; losing the focus
/// pauses a game being played. It acts on the pause menu's model and returns what is left for the window.
/// </summary>
internal sealed class ControlMapper
{
    private readonly bool pauseOnFocusLoss;
    private bool focused;

    /// <param name="pauseOnFocusLoss">False in runs of a fixed length, which play on whatever the focus does.</param>
    /// <param name="focused">Whether the window has the focus as the run starts.</param>
    public ControlMapper(bool pauseOnFocusLoss, bool focused)
    {
        this.pauseOnFocusLoss = pauseOnFocusLoss;
        this.focused = focused;
    }

    /// <summary>Acts on this frame's presses and the window's focus.</summary>
    public WindowCommands Map(Presses pressed, bool nowFocused, PauseMenu menu)
    {
        // Masks, not HasFlag: unoptimised code boxes for HasFlag, and this runs every frame.
        ArgumentNullException.ThrowIfNull(menu);
        var command = MenuCommand.None;
        if ((pressed & Presses.Escape) != 0)
        {
            if (menu.IsOpen) command = menu.Escape();
            else menu.Open();
        }
        if ((pressed & Presses.Tab) != 0)
        {
            menu.Speed = GameSpeed.Next(menu.Speed);
            if (command == MenuCommand.None) command = MenuCommand.Speed;
        }
        if (focused && !nowFocused && pauseOnFocusLoss && !menu.IsOpen) menu.Open();
        focused = nowFocused;
        return new WindowCommands(command, (pressed & Presses.F11) != 0);
    }
}

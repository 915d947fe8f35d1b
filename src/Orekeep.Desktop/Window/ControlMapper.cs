using Orekeep.Desktop.Session;
using Orekeep.Desktop.UI;

namespace Orekeep.Desktop.Window;

/// <summary>
/// The window's own controls and every menu's keys, free of raylib, for the keyboard and a gamepad alike. Esc (or
/// Start) opens the pause menu, goes back a page, and from the first page resumes (it is never bound to anything
/// else); on the title menu it only leaves the levels page, and never quits. Up and Down choose a line, Left and
/// Right change a value, Select (Enter, Space, A) uses the line, Back (B) goes back a page. With no menu open,
/// Select presses the focused button of a panel on the canvas and the arrows move that focus. Tab (or the shoulder
/// button) toggles the game speed; F11 full screen; losing the focus pauses a game being played. It acts on the
/// menus' models and returns what is left for the window. A replay has no menus: only F11 is left.
/// </summary>
internal sealed class ControlMapper
{
    private readonly bool pauseOnFocusLoss;
    private readonly bool menus;
    private bool focused;

    /// <param name="pauseOnFocusLoss">False in runs of a fixed length, which play on whatever the focus does.</param>
    /// <param name="focused">Whether the window has the focus as the run starts.</param>
    /// <param name="menus">
    /// False in a replay: its frames bring their own pause, speed and presses, and a menu would wait for a player
    /// (or restart the level under the recording).
    /// </param>
    public ControlMapper(bool pauseOnFocusLoss, bool focused, bool menus = true)
    {
        this.pauseOnFocusLoss = pauseOnFocusLoss;
        this.focused = focused;
        this.menus = menus;
    }

    /// <summary>
    /// Acts on this frame's presses one at a time, in the order they came, handing what each press gave (a command,
    /// or none when it only moved a line or pressed a panel's button) to <paramref name="apply"/> before the next
    /// press is read: a second Enter acts on the page the first one opened. <paramref name="apply"/> returns false
    /// when the presses after it no longer count: another scene is on its way (a panel's button or a menu loaded
    /// it) or the title menu is yet to come, and a press meant for what comes next must not act on what goes.
    /// Returns the last command given (already applied) and whether full screen is to toggle.
    /// </summary>
    public WindowCommands MapEach(IReadOnlyList<Presses> presses, bool nowFocused, PauseMenu menu, TitleMenu? title, PanelFocus? panels, Func<MenuCommand, bool> apply)
    {
        ArgumentNullException.ThrowIfNull(presses);
        ArgumentNullException.ThrowIfNull(apply);
        // No press at all still tells the focus.
        if (presses.Count == 0) return Map(Presses.None, nowFocused, menu, title, panels);
        var last = MenuCommand.None;
        var fullScreen = false;
        foreach (var press in presses)
        {
            var commands = Map(press, nowFocused, menu, title, panels);
            fullScreen ^= commands.ToggleFullScreen;
            if (commands.Menu != MenuCommand.None) last = commands.Menu;
            if (!apply(commands.Menu)) break;
        }
        return new WindowCommands(last, fullScreen);
    }

    /// <summary>Acts on this frame's presses and the window's focus.</summary>
    /// <param name="pressed">What was pressed this frame.</param>
    /// <param name="nowFocused">Whether the window has the focus now.</param>
    /// <param name="menu">The pause menu.</param>
    /// <param name="title">The title menu, when the run has one.</param>
    /// <param name="panels">The focus among the canvas's panel buttons, when the run has a canvas.</param>
    public WindowCommands Map(Presses pressed, bool nowFocused, PauseMenu menu, TitleMenu? title = null, PanelFocus? panels = null)
    {
        // Masks, not HasFlag: unoptimised code boxes for HasFlag, and this runs every frame.
        ArgumentNullException.ThrowIfNull(menu);
        var fullScreen = (pressed & Presses.F11) != 0;
        if (!menus) return new WindowCommands(MenuCommand.None, fullScreen);
        var command = MenuCommand.None;
        var back = (pressed & (Presses.Escape | Presses.Back)) != 0;
        if (menu.IsOpen)
        {
            if (back) command = menu.Escape();
            else command = OnMenu(pressed, menu);
        }
        else if (title is { IsOpen: true })
        {
            if (back) title.Escape();
            else command = OnTitle(pressed, title);
        }
        else if ((pressed & Presses.Escape) != 0)
        {
            menu.Open();
        }
        else if (panels is { Focused: not null })
        {
            if ((pressed & (Presses.Up | Presses.Left)) != 0) panels.Move(-1);
            if ((pressed & (Presses.Down | Presses.Right)) != 0) panels.Move(+1);
            if ((pressed & Presses.Select) != 0) panels.Press();
        }
        if ((pressed & Presses.Tab) != 0)
        {
            menu.Speed = GameSpeed.Next(menu.Speed);
            if (command == MenuCommand.None) command = MenuCommand.Speed;
        }
        if (focused && !nowFocused && pauseOnFocusLoss && !menu.IsOpen && title is not { IsOpen: true }) menu.Open();
        focused = nowFocused;
        return new WindowCommands(command, fullScreen);
    }

    private static MenuCommand OnMenu(Presses pressed, PauseMenu menu)
    {
        if ((pressed & Presses.Up) != 0) menu.Move(-1);
        if ((pressed & Presses.Down) != 0) menu.Move(+1);
        var command = MenuCommand.None;
        if ((pressed & Presses.Left) != 0) command = menu.Adjust(-1);
        if ((pressed & Presses.Right) != 0) command = menu.Adjust(+1);
        if (command == MenuCommand.None && (pressed & Presses.Select) != 0) command = menu.Activate();
        return command;
    }

    private static MenuCommand OnTitle(Presses pressed, TitleMenu title)
    {
        if ((pressed & Presses.Up) != 0) title.Move(-1);
        if ((pressed & Presses.Down) != 0) title.Move(+1);
        if ((pressed & Presses.Left) != 0) title.MoveAcross(-1);
        if ((pressed & Presses.Right) != 0) title.MoveAcross(+1);
        return (pressed & Presses.Select) != 0 ? title.Activate() : MenuCommand.None;
    }
}

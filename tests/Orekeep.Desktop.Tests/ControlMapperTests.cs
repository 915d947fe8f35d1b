using Orekeep.Desktop.UI;
using Orekeep.Desktop.Window;

namespace Orekeep.Desktop.Tests;

public class ControlMapperTests
{
    public enum Page
    {
        Closed,
        Main,
        Settings,
    }

    private static PauseMenu Menu(Page page)
    {
        var menu = new PauseMenu();
        if (page == Page.Closed) return menu;
        menu.Open();
        if (page == Page.Settings)
        {
            menu.Select(menu.Items.ToList().IndexOf(MenuItem.Settings));
            menu.Activate();
        }
        return menu;
    }

    private static Page PageOf(PauseMenu menu) => !menu.IsOpen ? Page.Closed : menu.OnSettings ? Page.Settings : Page.Main;

    [Theory]
    [InlineData(Page.Closed, Presses.Escape, MenuCommand.None, Page.Main, false)]
    [InlineData(Page.Main, Presses.Escape, MenuCommand.Resume, Page.Closed, false)]
    [InlineData(Page.Settings, Presses.Escape, MenuCommand.SettingsClosed, Page.Main, false)]
    [InlineData(Page.Closed, Presses.Tab, MenuCommand.Speed, Page.Closed, false)]
    [InlineData(Page.Settings, Presses.Tab, MenuCommand.Speed, Page.Settings, false)]
    [InlineData(Page.Main, Presses.Escape | Presses.Tab, MenuCommand.Resume, Page.Closed, false)] // Esc's command wins; the speed still flips
    [InlineData(Page.Closed, Presses.F11, MenuCommand.None, Page.Closed, true)]
    [InlineData(Page.Main, Presses.F11 | Presses.Escape, MenuCommand.Resume, Page.Closed, true)]
    [InlineData(Page.Main, Presses.None, MenuCommand.None, Page.Main, false)]
    public void Esc_Tab_and_F11_do_their_one_thing(Page before, Presses pressed, MenuCommand command, Page after, bool fullScreen)
    {
        var menu = Menu(before);
        var mapper = new ControlMapper(pauseOnFocusLoss: true, focused: true);

        var commands = mapper.Map(pressed, nowFocused: true, menu);

        Assert.Equal(new WindowCommands(command, fullScreen), commands);
        Assert.Equal(after, PageOf(menu));
        Assert.Equal(pressed.HasFlag(Presses.Tab) ? GameSpeed.Fast : GameSpeed.Normal, menu.Speed);
    }

    [Fact]
    public void Tab_toggles_back_to_normal_speed()
    {
        var menu = Menu(Page.Closed);
        var mapper = new ControlMapper(pauseOnFocusLoss: true, focused: true);
        mapper.Map(Presses.Tab, true, menu);
        mapper.Map(Presses.Tab, true, menu);
        Assert.Equal(GameSpeed.Normal, menu.Speed);
    }

    [Theory]
    // pause on focus loss, focus frame by frame → the page after the last frame
    [InlineData(true, Page.Closed, new[] { true, false }, Page.Main)] // losing the focus pauses play
    [InlineData(true, Page.Closed, new[] { true, false, true }, Page.Main)] // and getting it back does not resume
    [InlineData(true, Page.Closed, new[] { false, false }, Page.Closed)] // only the moment of losing it counts
    [InlineData(true, Page.Settings, new[] { true, false }, Page.Settings)] // an open menu stays on its page
    [InlineData(false, Page.Closed, new[] { true, false }, Page.Closed)] // runs of a fixed length play on
    public void Losing_the_focus_pauses_a_game_being_played(bool pauseOnFocusLoss, Page before, bool[] focus, Page after)
    {
        var menu = Menu(before);
        var mapper = new ControlMapper(pauseOnFocusLoss, focus[0]);
        foreach (var focused in focus) Assert.Equal(new WindowCommands(MenuCommand.None, false), mapper.Map(Presses.None, focused, menu));
        Assert.Equal(after, PageOf(menu));
    }
}

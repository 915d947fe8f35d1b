/*
 * Checks how one frame of key presses and the window's focus become a command and a change of
 * menu. Each test builds a PauseMenu, and sometimes a TitleMenu, in a known state, then calls
 * ControlMapper.Map once per frame. Map both returns WindowCommands and changes the menus it is
 * given, so the tests check the two sides separately. The mapper remembers the focus from one call
 * to the next, so the order of calls matters within a test.
 */
using Orekeep.Desktop.Session;
using Orekeep.Desktop.UI;
using Orekeep.Desktop.Window;

namespace Orekeep.Desktop.Tests;

public class ControlMapperTests
{
    /// <summary>
    /// The three states of the pause menu that the tables below tell apart, joined into one value
    /// so that a row can name the page before and after.
    /// </summary>
    public enum Page
    {
        Closed,
        Main,
        Settings,
    }

    /// <summary>
    /// Reaches the wanted page through the menu's own calls, as a player would, so the settings
    /// page has the main page behind it.
    /// </summary>
    private static PauseMenu Menu(Page page)
    {
        var menu = new PauseMenu();
        if (page == Page.Closed) return menu;
        menu.Open();
        if (page == Page.Settings)
        {
            // Finds the line by its item and not by a fixed number, so reordering the menu does
            // not break the setup.
            menu.Select(menu.Items.ToList().IndexOf(MenuItem.Settings));
            menu.Activate();
        }
        return menu;
    }

    /// <summary>
    /// IsOpen is asked first, so a closed menu counts as Closed whatever OnSettings says.
    /// </summary>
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
        // The focus is held before and during the call, so a menu that opens here was opened by a
        // key and not by the focus pause.
        var mapper = new ControlMapper(pauseOnFocusLoss: true, focused: true);

        var commands = mapper.Map(pressed, nowFocused: true, menu);

        Assert.Equal(new WindowCommands(command, fullScreen), commands);
        Assert.Equal(after, PageOf(menu));
        // Speed is checked apart from the command because a frame can return only one: Escape with
        // Tab returns Resume, yet the speed must still change to Fast.
        Assert.Equal(pressed.HasFlag(Presses.Tab) ? GameSpeed.Fast : GameSpeed.Normal, menu.Speed);
    }

    [Fact]
    public void Tab_toggles_back_to_normal_speed()
    {
        var menu = Menu(Page.Closed);
        var mapper = new ControlMapper(pauseOnFocusLoss: true, focused: true);
        // Two calls stand for two separate presses in two frames.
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
        // The mapper starts with the first focus value and then receives it again in the loop, so
        // the first frame is never a change. That is why { false, false } leaves the game running.
        var mapper = new ControlMapper(pauseOnFocusLoss, focus[0]);
        // Pausing on lost focus shows only in the menu's state; the returned command stays None in
        // each frame.
        foreach (var focused in focus) Assert.Equal(new WindowCommands(MenuCommand.None, false), mapper.Map(Presses.None, focused, menu));
        Assert.Equal(after, PageOf(menu));
    }

    /// <summary>
    /// Down together with Select gives Restart, not Resume, so the move is applied before the
    /// selection within one frame.
    /// </summary>
    [Theory]
    // presses on the pause menu's main page → the line selected, the command, the menu still open
    [InlineData(Presses.Down, MenuItem.Restart, MenuCommand.None, true)]
    [InlineData(Presses.Up, MenuItem.Quit, MenuCommand.None, true)]
    [InlineData(Presses.Down | Presses.Select, MenuItem.Restart, MenuCommand.Restart, false)]
    [InlineData(Presses.Select, MenuItem.Resume, MenuCommand.Resume, false)]
    [InlineData(Presses.Back, MenuItem.Resume, MenuCommand.Resume, false)] // B resumes like Esc
    [InlineData(Presses.Back | Presses.Select, MenuItem.Resume, MenuCommand.Resume, false)] // going back wins
    public void The_pause_menus_keys_choose_and_select(Presses pressed, MenuItem selected, MenuCommand command, bool open)
    {
        var menu = Menu(Page.Main);
        var mapper = new ControlMapper(pauseOnFocusLoss: true, focused: true);
        Assert.Equal(command, mapper.Map(pressed, true, menu).Menu);
        Assert.Equal((open, selected), (menu.IsOpen, menu.SelectedItem));
    }

    [Fact]
    public void The_arrows_change_a_setting_and_back_does_not_open_the_menu()
    {
        var menu = Menu(Page.Settings);
        var mapper = new ControlMapper(pauseOnFocusLoss: true, focused: true);
        // Read before the key press, so the test does not depend on the starting volume, only on
        // the size of one step.
        var volume = menu.Volume;
        Assert.Equal(MenuCommand.SettingChanged, mapper.Map(Presses.Left, true, menu).Menu);
        Assert.Equal(volume - PauseMenu.VolumeStep, menu.Volume);
        // This settings page was opened from the pause menu, so Back is pressed twice: once to
        // leave the page and once to close the menu.
        mapper.Map(Presses.Back, true, menu);
        mapper.Map(Presses.Back, true, menu);
        Assert.False(menu.IsOpen);
        // With every menu closed B does nothing; Start (Esc) opens the pause menu.
        mapper.Map(Presses.Back, true, menu);
        Assert.False(menu.IsOpen);
    }

    [Theory]
    [InlineData(Presses.Escape)]
    [InlineData(Presses.Tab)]
    [InlineData(Presses.Select | Presses.Down)]
    [InlineData(Presses.Escape | Presses.F11)]
    public void A_replay_opens_no_menu_and_changes_no_speed_only_full_screen_toggles(Presses pressed)
    {
        var menu = Menu(Page.Closed);
        var mapper = new ControlMapper(pauseOnFocusLoss: false, focused: true, menus: false);
        // The focus is lost in the same call, so this also shows that a replay keeps playing in
        // the background. F11 is the one press that still has an effect.
        Assert.Equal(new WindowCommands(MenuCommand.None, pressed.HasFlag(Presses.F11)), mapper.Map(pressed, nowFocused: false, menu));
        Assert.Equal((false, GameSpeed.Normal), (menu.IsOpen, menu.Speed));
    }

    /// <summary>
    /// A title menu with sixteen levels and the tutorial done, standing at level 2. The tests rely
    /// on this start: Continue is selected first, and the level list opens on 2.
    /// </summary>
    private static TitleMenu Title()
    {
        var title = new TitleMenu(Enumerable.Range(0, 16).Select(i => "Level " + i).ToArray());
        title.Open(tutorialDone: true, level: 2, best: 4);
        return title;
    }

    [Theory]
    [InlineData(Presses.Escape)]
    [InlineData(Presses.Back)]
    [InlineData(Presses.Escape | Presses.Back)]
    public void Esc_on_the_title_menu_opens_nothing_and_never_quits(Presses pressed)
    {
        var menu = Menu(Page.Closed);
        var title = Title();
        var mapper = new ControlMapper(pauseOnFocusLoss: true, focused: true);
        // Repeats the press over three frames, so a first press that quietly changed some state
        // would show up in the next ones.
        for (var i = 0; i < 3; i++) Assert.Equal(new WindowCommands(MenuCommand.None, false), mapper.Map(pressed, true, menu, title));
        Assert.True(title.IsOpen);
        Assert.False(menu.IsOpen);
        Assert.Equal(TitleItem.Continue, title.SelectedItem);
        // Losing the focus behind the title opens no pause menu over it.
        mapper.Map(Presses.None, false, menu, title);
        Assert.False(menu.IsOpen);
    }

    [Fact]
    public void The_title_menus_keys_walk_to_a_level_and_its_settings_come_back_to_it()
    {
        var menu = Menu(Page.Closed);
        var title = Title();
        var mapper = new ControlMapper(pauseOnFocusLoss: true, focused: true);
        // One frame moves from Continue to the next line and selects it, which opens the level
        // list without a command for the window.
        Assert.Equal(MenuCommand.None, mapper.Map(Presses.Down | Presses.Select, true, menu, title).Menu);
        Assert.True(title.OnLevels);
        Assert.Equal(2, title.Selected);
        mapper.Map(Presses.Down, true, menu, title);
        Assert.Equal(MenuCommand.PlayLevel, mapper.Map(Presses.Select, true, menu, title).Menu);
        // The list opened at level 2 and one Down moved it to 3, so 3 is the level to play.
        Assert.Equal(3, title.Chosen);

        // A fresh title menu, since the old one is still on its level list.
        title = Title();
        title.Select(title.Items.ToList().IndexOf(TitleItem.Settings));
        Assert.Equal(MenuCommand.OpenSettings, mapper.Map(Presses.Select, true, menu, title).Menu);
        // Selecting Settings only returned a command, so the test does the caller's part and opens
        // the page itself.
        menu.OpenSettings();
        // On the settings page over the title, the keys are the settings page's; Esc brings the title back.
        Assert.Equal(MenuCommand.SettingChanged, mapper.Map(Presses.Right, true, menu, title).Menu);
        Assert.Equal(MenuCommand.SettingsClosed, mapper.Map(Presses.Escape, true, menu, title).Menu);
        // Opened by OpenSettings, the page closes the pause menu completely, whereas Escape on
        // settings reached from the pause menu goes back to its main page.
        Assert.False(menu.IsOpen);
        Assert.True(title.IsOpen);
    }
}

/*
 * Drives the pause menu without a window: tests open it, select a line, then activate, adjust or
 * escape, and compare the returned MenuCommand with the state left behind. The command tells the
 * caller what to do, while the menu itself keeps the page, the selection and the setting values.
 * Lines are chosen by their place on the page now shown, so a test must enter the settings page
 * before it can choose a line there. The page can be reached from the main page or opened alone,
 * and that decides where leaving it leads.
 */
using Orekeep.Desktop.Session;
using Orekeep.Desktop.UI;
using Orekeep.Game.Match;

namespace Orekeep.Desktop.Tests;

public class PauseMenuTests
{
    private static PauseMenu Opened()
    {
        var menu = new PauseMenu();
        menu.Open();
        return menu;
    }

    /// <summary>
    /// Looks the index up afresh, since it depends on the page and on the tutorial. The item must
    /// be on the current page: IndexOf gives -1 for one that is not.
    /// </summary>
    private static void Choose(PauseMenu menu, MenuItem item) => menu.Select(menu.Items.ToList().IndexOf(item));

    [Fact]
    public void The_menu_opens_on_resume_and_the_arrows_wrap_round()
    {
        var menu = Opened();
        Assert.Equal(new[] { MenuItem.Resume, MenuItem.Restart, MenuItem.Speed, MenuItem.Settings, MenuItem.QuitToTitle, MenuItem.Quit }, menu.Items);
        Assert.Equal(MenuItem.Resume, menu.SelectedItem);
        menu.Move(-1);
        Assert.Equal(MenuItem.Quit, menu.SelectedItem);
        // From Quit at index 5, two down is 7, which wraps over six lines to 1, Restart.
        menu.Move(+2);
        Assert.Equal(MenuItem.Restart, menu.SelectedItem);
        // An index past the end leaves the selection where it was; it is neither clamped nor
        // wrapped.
        menu.Select(99);
        Assert.Equal(MenuItem.Restart, menu.SelectedItem);
        // More than one full turn back: 1 - 13 is -12, a multiple of six, so it lands on index 0.
        menu.Move(-13);
        Assert.Equal(MenuItem.Resume, menu.SelectedItem);
    }

    [Theory]
    [InlineData(MenuItem.Resume, MenuCommand.Resume, false)]
    [InlineData(MenuItem.Restart, MenuCommand.Restart, false)]
    [InlineData(MenuItem.Speed, MenuCommand.Speed, true)]
    [InlineData(MenuItem.Settings, MenuCommand.None, true)]
    [InlineData(MenuItem.QuitToTitle, MenuCommand.QuitToTitle, false)]
    [InlineData(MenuItem.Quit, MenuCommand.Quit, true)]
    public void Each_line_of_the_main_page_does_its_one_thing(MenuItem item, MenuCommand command, bool staysOpen)
    {
        var menu = Opened();
        Choose(menu, item);
        Assert.Equal(command, menu.Activate());
        // Speed and Quit leave the menu open although they return a command; Settings changes the
        // page and returns None, as the caller has nothing to do.
        Assert.Equal(staysOpen, menu.IsOpen);
        Assert.Equal(item == MenuItem.Settings, menu.OnSettings);
    }

    [Fact]
    public void Esc_goes_back_from_settings_then_resumes()
    {
        var menu = Opened();
        Choose(menu, MenuItem.Settings);
        menu.Activate();
        Assert.Equal(new[] { MenuItem.Volume, MenuItem.MusicVolume, MenuItem.UiScale, MenuItem.Difficulty, MenuItem.Back }, menu.Items);
        Assert.Equal(MenuItem.Volume, menu.SelectedItem);

        Assert.Equal(MenuCommand.SettingsClosed, menu.Escape());
        Assert.True(menu.IsOpen);
        // Leaving the settings selects the line that led there, not the top of the main page.
        Assert.Equal(MenuItem.Settings, menu.SelectedItem);
        Assert.Equal(MenuCommand.Resume, menu.Escape());
        Assert.False(menu.IsOpen);
        // A closed menu ignores everything until it opens again, on its main page.
        Assert.Equal(MenuCommand.None, menu.Activate());
        Assert.Equal(MenuCommand.None, menu.Escape());
        menu.Open();
        Assert.Equal((false, MenuItem.Resume), (menu.OnSettings, menu.SelectedItem));
    }

    // Rows: the difficulty shown, the key (+1 right or Enter, −1 left, 0 Enter), the difficulty after it and the command.
    [Theory]
    [InlineData(Difficulty.Normal, +1, Difficulty.Hard, MenuCommand.SettingChanged)]
    [InlineData(Difficulty.Normal, -1, Difficulty.Easy, MenuCommand.SettingChanged)]
    [InlineData(Difficulty.Hard, +1, Difficulty.Hard, MenuCommand.None)]
    [InlineData(Difficulty.Easy, -1, Difficulty.Easy, MenuCommand.None)]
    [InlineData(Difficulty.Hard, 0, Difficulty.Easy, MenuCommand.SettingChanged)]
    public void The_difficulty_line_steps_through_easy_normal_and_hard(Difficulty shown, int key, Difficulty after, MenuCommand command)
    {
        var menu = Opened();
        menu.Difficulty = shown;
        Choose(menu, MenuItem.Settings);
        menu.Activate();
        Choose(menu, MenuItem.Difficulty);
        // Left and right stop at the ends and report None when nothing changed, while Enter wraps
        // from Hard to Easy.
        Assert.Equal(command, key == 0 ? menu.Activate() : menu.Adjust(key));
        Assert.Equal((after, "Difficulty: " + after), (menu.Difficulty, menu.Text(MenuItem.Difficulty)));
        Assert.True(menu.OnSettings);
    }

    [Fact]
    public void Back_leaves_the_settings_page_like_esc()
    {
        var menu = Opened();
        Choose(menu, MenuItem.Settings);
        menu.Activate();
        Choose(menu, MenuItem.Back);
        // The same command as Escape returns, so a caller can handle both ways out in one place.
        Assert.Equal(MenuCommand.SettingsClosed, menu.Activate());
        Assert.False(menu.OnSettings);
    }

    [Fact]
    public void Sliders_step_clamp_and_follow_the_pointer_along_their_track()
    {
        var menu = Opened();
        menu.Volume = 80;
        menu.UiScale = 100;
        Choose(menu, MenuItem.Settings);
        menu.Activate();

        Assert.Equal(MenuCommand.SettingChanged, menu.Adjust(+1));
        Assert.Equal(90, menu.Volume);
        // This step reaches 100 from 90; the next has nowhere to go and must report None rather
        // than a change.
        menu.Adjust(+1);
        Assert.Equal(MenuCommand.None, menu.Adjust(+1));
        Assert.Equal(100, menu.Volume);
        Assert.Equal("100 %", menu.ValueText(MenuItem.Volume));
        // Enter steps up and wraps to silence at the top.
        Assert.Equal(MenuCommand.SettingChanged, menu.Activate());
        Assert.Equal(0, menu.Volume);

        menu.Move(+1);
        menu.Adjust(-1);
        // The music volume was not set here, so it starts from its default; the check on Volume
        // below shows that the step moved only the selected slider.
        Assert.Equal(Settings.DefaultMusicVolume - PauseMenu.VolumeStep, menu.MusicVolume);
        Assert.Equal(0, menu.Volume);
        menu.Move(+1);
        menu.Adjust(-1);
        Assert.Equal(95, menu.UiScale);
        // Ten more steps of 5 from 95 would reach 45 if nothing stopped them, so the lower limit
        // has to hold.
        for (var i = 0; i < 10; i++) menu.Adjust(-1);
        Assert.Equal(Settings.MinUiScale, menu.UiScale);

        // A pointer dragged past the end of the track counts as its end.
        Assert.Equal(MenuCommand.SettingChanged, menu.SetFraction(MenuItem.UiScale, 1.7f));
        Assert.Equal(Settings.MaxUiScale, menu.UiScale);
        menu.SetFraction(MenuItem.UiScale, 0.45f);
        Assert.Equal(110, menu.UiScale);
        // The fraction is worked out from the stored 110, not remembered from the pointer's 0.45:
        // the value snapped to a step, and the handle shows where it landed.
        Assert.Equal(0.4667f, menu.Fraction(MenuItem.UiScale), 3);
        // The item is passed in, so the volume moves while the UI scale line is still selected;
        // 0.34 gives 34, which snaps to 30.
        menu.SetFraction(MenuItem.Volume, 0.34f);
        Assert.Equal(30, menu.Volume);
        // NaN cannot be placed on the track and Back has no track, so both return None.
        Assert.Equal(MenuCommand.None, menu.SetFraction(MenuItem.Volume, float.NaN));
        Assert.Equal(MenuCommand.None, menu.SetFraction(MenuItem.Back, 0.5f));
    }

    [Fact]
    public void The_speed_line_toggles_with_enter_and_with_left_or_right()
    {
        var menu = Opened();
        Choose(menu, MenuItem.Speed);
        Assert.Equal("Game speed: 1×", menu.Text(MenuItem.Speed));
        menu.Activate();
        Assert.Equal(2f, menu.Speed);
        Assert.Equal("Game speed: 2×", menu.Text(MenuItem.Speed));
        // The direction is ignored with only two speeds to switch between: left from 2× gives 1×,
        // just as right would.
        Assert.Equal(MenuCommand.Speed, menu.Adjust(-1));
        Assert.Equal(1f, menu.Speed);
        // Left and right do nothing on a plain line.
        Choose(menu, MenuItem.Quit);
        Assert.Equal(MenuCommand.None, menu.Adjust(+1));
    }

    /// <summary>
    /// Only a speed of 1 goes to 2; the other speeds tried, a halt at 0 among them, come back to 1.
    /// </summary>
    [Theory]
    [InlineData(1f, 2f)]
    [InlineData(2f, 1f)]
    [InlineData(0.5f, 1f)]
    [InlineData(0f, 1f)]
    public void The_speed_toggle_cycles_between_normal_and_double(float current, float next) =>
        Assert.Equal(next, GameSpeed.Next(current));

    [Fact]
    public void The_tutorial_offers_to_skip_it_and_the_skip_closes_the_menu()
    {
        // The flag is set before Open, so the extra line is there from the first look at the page.
        var menu = new PauseMenu { InTutorial = true };
        menu.Open();
        Assert.Equal(new[] { MenuItem.Resume, MenuItem.Restart, MenuItem.SkipTutorial, MenuItem.Speed, MenuItem.Settings, MenuItem.QuitToTitle, MenuItem.Quit }, menu.Items);
        Assert.Equal("Skip tutorial", menu.Text(MenuItem.SkipTutorial));
        Assert.Equal("Quit to title", menu.Text(MenuItem.QuitToTitle));
        // Back from the settings lands on the settings line of this page too.
        Choose(menu, MenuItem.Settings);
        menu.Activate();
        menu.Escape();
        // The skip line pushes Settings from index 3 to 4, so a fixed index would return to the
        // wrong line here.
        Assert.Equal(MenuItem.Settings, menu.SelectedItem);
        Choose(menu, MenuItem.SkipTutorial);
        Assert.Equal(MenuCommand.SkipTutorial, menu.Activate());
        Assert.False(menu.IsOpen);
    }

    [Theory]
    [InlineData(false)] // Esc
    [InlineData(true)] // the Back line
    public void The_settings_page_opened_alone_closes_the_menu_when_left(bool backLine)
    {
        var menu = new PauseMenu();
        menu.OpenSettings();
        Assert.True(menu.IsOpen && menu.OnSettings);
        Assert.Equal(MenuItem.Volume, menu.SelectedItem);
        if (backLine) Choose(menu, MenuItem.Back);
        Assert.Equal(MenuCommand.SettingsClosed, backLine ? menu.Activate() : menu.Escape());
        // Unlike the page entered from the main menu, there is nothing to go back to, so leaving
        // it closes the menu.
        Assert.False(menu.IsOpen);
        // Opened as the pause menu again, its settings page goes back to the main page as before.
        menu.Open();
        Choose(menu, MenuItem.Settings);
        menu.Activate();
        menu.Escape();
        // Open has to forget that the settings were once opened alone, or this Escape would close
        // the menu as well.
        Assert.True(menu.IsOpen);
    }
}

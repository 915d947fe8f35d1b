using static Orekeep.Desktop.Window.WindowPlacement;

namespace Orekeep.Desktop.Tests;

public class WindowPlacementTests
{
    // openbox's frame: a 1-pixel border and a title bar of 22 above the inside.
    private static readonly Frame Openbox = new(1, 23, 1, 1);
    private static readonly Area FullHd = new(0, 0, 1920, 1080);

    // Two screens side by side, the right one lower and with a panel of 40 along its top.
    private static readonly Area[] TwoScreens = [new(0, 0, 1920, 1080), new(1920, 240, 1280, 680)];

    [Theory]
    // size, saved place → where the inside goes, its size, maximised
    [InlineData(1280, 720, null, 320, 191, 1280, 720, false)] // centred with its frame: the title bar on screen
    [InlineData(1280, 720, "100,60", 100, 60, 1280, 720, false)] // kept where it was
    [InlineData(1280, 720, "100,10", 320, 191, 1280, 720, false)] // its title bar would be off the top: centred
    [InlineData(1280, 720, "1800,60", 1800, 60, 1280, 720, false)] // 121 pixels of title bar on screen: kept
    [InlineData(1280, 720, "1850,60", 320, 191, 1280, 720, false)] // 71: too little to drag it back by
    [InlineData(1280, 720, "-1200,60", 320, 191, 1280, 720, false)] // its screen is gone
    [InlineData(1920, 1080, null, 1, 23, 1918, 1056, true)] // as large as the screen: maximised
    [InlineData(1918, 1056, "1,23", 1, 23, 1918, 1056, true)] // the size it had maximised: maximised again
    [InlineData(1920, 900, null, 1, 101, 1918, 900, false)] // too wide only: cut to fit, against the left edge
    [InlineData(1000, 1080, "200,300", 200, 23, 1000, 1056, false)] // too tall only: against the top, its x kept
    public void A_window_opens_with_its_title_bar_on_a_screen(int width, int height, string? saved, int x, int y, int w, int h, bool maximised)
    {
        var at = saved?.Split(',') is [var sx, var sy] ? (int.Parse(sx), int.Parse(sy)) : ((int, int)?)null;
        Assert.Equal(new Placement(x, y, w, h, maximised), Place(width, height, at, [FullHd], 0, Openbox));
    }

    [Theory]
    [InlineData(null, 1, 2160, 291)] // the screen it opened on, centred in its work area
    [InlineData("2000,300", 1, 2000, 300)] // kept on the right screen, below its panel
    [InlineData("2000,250", 0, 560, 251)] // the title bar under the right screen's panel: centred on the one it opened on
    [InlineData("1800,100", 1, 1800, 100)] // across both, kept: enough of its title bar lies on the first screen
    public void On_two_screens_a_saved_place_is_kept_only_where_it_is_still_on_one(string? saved, int current, int x, int y)
    {
        var at = saved?.Split(',') is [var sx, var sy] ? (int.Parse(sx), int.Parse(sy)) : ((int, int)?)null;
        Assert.Equal(new Placement(x, y, 800, 600, false), Place(800, 600, at, TwoScreens, current, Openbox));
    }

    [Fact]
    public void Without_a_window_manager_or_a_screen_the_window_opens_as_asked()
    {
        // No frame: a window the size of the screen fills it, maximised or not (no window manager maximises).
        Assert.Equal(new Placement(0, 0, 1280, 720, true), Place(1280, 720, null, [new(0, 0, 1280, 720)], 0, default));
        Assert.Equal(new Placement(160, 90, 960, 540, false), Place(960, 540, null, [new(0, 0, 1280, 720)], 0, default));
        Assert.Null(Place(960, 540, (5, 5), [], 0, Openbox));
    }
}

/*
 * Checks that DisplayCheck.Problem gives null when a window may be tried and one line of advice
 * when not, with the X server's answer passed in as a function so no real display is needed.
 */
using Orekeep.Desktop.Window;

namespace Orekeep.Desktop.Tests;

public class DisplayCheckTests
{
    [Theory]
    [InlineData(null, null, null, "DISPLAY and WAYLAND_DISPLAY are unset")]
    [InlineData("", "", null, "DISPLAY and WAYLAND_DISPLAY are unset")]
    [InlineData(":12345", null, false, "DISPLAY=:12345 names no X server that answers")]
    [InlineData(":12345", "wayland-0", false, "DISPLAY=:12345 names no X server that answers")]
    [InlineData(":0", null, true, null)]
    // Wayland alone, or no libX11 to ask with: the window tries, as it always did.
    [InlineData(null, "wayland-0", null, null)]
    [InlineData(":0", null, null, null)]
    public void A_display_that_cannot_be_reached_gives_one_line_naming_headless(string? display, string? wayland, bool? answers, string? why)
    {
        // The function ignores the display name and returns the row's answer; null means nobody
        // could be asked, which is not a failure.
        var line = DisplayCheck.Problem(display, wayland, _ => answers);
        if (why == null)
        {
            Assert.Null(line);
            return;
        }
        Assert.Equal($"orekeep: no display ({why}); use --headless --frames N to run without a window", line);
    }

    [Fact]
    public void No_x_server_answers_on_a_display_nobody_runs()
    {
        if (!OperatingSystem.IsLinux()) return;
        // Compared with true instead of expecting false, because null is also a valid answer where
        // the server cannot be asked.
        Assert.NotEqual(true, DisplayCheck.XServerAnswers(":54321"));
    }
}

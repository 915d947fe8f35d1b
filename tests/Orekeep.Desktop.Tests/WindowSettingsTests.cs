/*
 * Checks that window settings survive a save and load, fall back to defaults on bad input, and
 * give way to the command line, and that the canvas scale follows the window size. Tests that
 * touch the disk work in a temporary folder.
 */
using Orekeep.Desktop.Window;

namespace Orekeep.Desktop.Tests;

public sealed class WindowSettingsTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance for each test case, so each case gets a folder of its own and
    /// Dispose removes it.
    /// </summary>
    private readonly string dir = Directory.CreateTempSubdirectory("orekeep-settings-").FullName;

    /// <summary>
    /// Hides the File class inside this class, which is why the tests write System.IO.File in full.
    /// </summary>
    private string File(string name) => Path.Combine(dir, name);

    public void Dispose() => Directory.Delete(dir, recursive: true);

    [Fact]
    public void The_window_is_remembered_and_other_settings_are_kept()
    {
        var path = File("settings.json");
        System.IO.File.WriteAllText(path, """{ "volume": 7, "windowWidth": 1024, "windowHeight": 600 }""");
        var (loaded, problem) = WindowSettings.Load(path);
        Assert.Null(problem);
        Assert.Equal((1024, 600, false), (loaded.Width, loaded.Height, loaded.Fullscreen));

        loaded.Fullscreen = true;
        Assert.Null(loaded.Save(path));
        var (again, _) = WindowSettings.Load(path);
        Assert.Equal((1024, 600, true), (again.Width, again.Height, again.Fullscreen));
        Assert.Contains("\"volume\": 7", System.IO.File.ReadAllText(path), StringComparison.Ordinal);
    }

    [Theory]
    [InlineData(null)]
    [InlineData("{ not json")]
    [InlineData("""{ "windowWidth": "wide" }""")]
    [InlineData("""{ "windowWidth": 5, "windowHeight": 5 }""")]
    public void A_missing_damaged_or_silly_file_gives_the_default_window(string? text)
    {
        var path = File("settings.json");
        // A null text leaves the file unwritten, which is the missing file case.
        if (text != null) System.IO.File.WriteAllText(path, text);
        var (s, problem) = WindowSettings.Load(path);
        Assert.Equal((1280, 720, false), (s.Width, s.Height, s.Fullscreen));
        // Only an unreadable file is worth a log line; a missing file or odd sizes are not.
        Assert.Equal(text is "{ not json" or """{ "windowWidth": "wide" }""", problem != null);
    }

    [Theory]
    [InlineData("", 1024, 600, true)]
    [InlineData("--windowed", 1024, 600, false)]
    [InlineData("--resolution 800x600", 800, 600, true)]
    [InlineData("--windowed --resolution 1920x1080", 1920, 1080, false)]
    public void The_command_line_wins_over_what_was_remembered(string line, int w, int h, bool fullscreen)
    {
        var s = new WindowSettings { Width = 1024, Height = 600, Fullscreen = true };
        s.Apply(CommandLine.Parse(line.Split(' ', StringSplitOptions.RemoveEmptyEntries)));
        Assert.Equal((w, h, fullscreen), (s.Width, s.Height, s.Fullscreen));
    }

    [Theory]
    [InlineData(1280, 720, 1f)]
    [InlineData(1920, 1080, 1.5f)]
    [InlineData(1920, 720, 1f)]
    [InlineData(1280, 1024, 1f)]
    [InlineData(2560, 1080, 1.5f)]
    [InlineData(320, 240, 0.5f)]
    public void The_canvas_scales_so_the_whole_layout_fits(int w, int h, float scale) =>
        Assert.Equal(scale, GameWindow.UiScaleFor(w, h), 3);
}

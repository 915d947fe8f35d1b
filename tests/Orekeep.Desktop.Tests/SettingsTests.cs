using Orekeep.Desktop.Launch;
using Orekeep.Desktop.Session;
using Orekeep.Desktop.Window;
using Orekeep.Engine.Core;

namespace Orekeep.Desktop.Tests;

public sealed class SettingsTests : IDisposable
{
    private readonly string dir = Directory.CreateTempSubdirectory("orekeep-settings-").FullName;

    private string Path_ => Path.Combine(dir, "settings.json");

    public void Dispose() => Directory.Delete(dir, recursive: true);

    [Fact]
    public void Settings_round_trip_and_other_keys_are_kept()
    {
        File.WriteAllText(Path_, """{ "language": "en", "windowWidth": 1024, "windowHeight": 600, "volume": 35 }""");
        var (loaded, problem) = Settings.Load(Path_);
        Assert.Null(problem);
        Assert.Equal((1024, 600, false, 35, 100), (loaded.Width, loaded.Height, loaded.Fullscreen, loaded.Volume, loaded.UiScale));

        loaded.Fullscreen = true;
        loaded.UiScale = 125;
        Assert.True(loaded.Save(Path_));
        var (again, _) = Settings.Load(Path_);
        Assert.Equal((1024, 600, true, 35, 125), (again.Width, again.Height, again.Fullscreen, again.Volume, again.UiScale));
        Assert.Contains("\"language\": \"en\"", File.ReadAllText(Path_), StringComparison.Ordinal);
        // The write went through a temporary file that is gone once it is renamed over.
        Assert.Equal(new[] { "settings.json" }, Directory.GetFiles(dir).Select(Path.GetFileName));
    }

    // The window's place came later: a file from before it opens where the window is put, and one kept since opens
    // where it was. A place half written (one of the two) is no place.
    [Theory]
    [InlineData("""{ "windowWidth": 1024, "windowHeight": 600, "volume": 35 }""", null)]
    [InlineData("""{ "windowWidth": 1024, "windowHeight": 600, "volume": 35, "windowX": -40, "windowY": 1200 }""", "-40,1200")]
    [InlineData("""{ "windowWidth": 1024, "windowHeight": 600, "volume": 35, "windowX": 300 }""", null)]
    public void The_windows_place_is_kept_beside_its_size_and_older_files_load_as_before(string text, string? place)
    {
        File.WriteAllText(Path_, text);
        var (loaded, problem) = Settings.Load(Path_);
        Assert.Null(problem);
        Assert.Equal((1024, 600, 35), (loaded.Width, loaded.Height, loaded.Volume));
        Assert.Equal(place, loaded.Position is { } p ? $"{p.X},{p.Y}" : null);
        // Written back, a file without a place gains no empty one.
        Assert.True(loaded.Save(Path_));
        Assert.Equal(text.Contains("windowX", StringComparison.Ordinal), File.ReadAllText(Path_).Contains("windowX", StringComparison.Ordinal));
        Assert.DoesNotContain("null", File.ReadAllText(Path_), StringComparison.Ordinal);

        loaded.X = 15;
        loaded.Y = 40;
        Assert.True(loaded.Save(Path_));
        Assert.Equal((15, 40), Settings.Load(Path_).Settings.Position);
    }

    [Theory]
    [InlineData("{ not json")]
    [InlineData("""{ "windowWidth": "wide" }""")]
    [InlineData("""{ "volume": 50, "uiScale": """)]
    [InlineData("[1, 2]")]
    public void A_damaged_file_is_kept_aside_and_the_defaults_are_used(string text)
    {
        File.WriteAllText(Path_, text);
        var (s, problem) = Settings.Load(Path_);
        Assert.Equal((1280, 720, false, Settings.DefaultVolume, 100), (s.Width, s.Height, s.Fullscreen, s.Volume, s.UiScale));
        Assert.NotNull(problem);
        Assert.DoesNotContain('\n', problem);
        Assert.Contains("settings.json.damaged", problem, StringComparison.Ordinal);
        Assert.False(File.Exists(Path_));
        Assert.Equal(text, File.ReadAllText(Path_ + ".damaged"));

        // The next save writes a good file beside the kept copy, and the next launch reads it without complaint.
        Assert.True(s.Save(Path_));
        Assert.Null(Settings.Load(Path_).Problem);
        Assert.Equal(text, File.ReadAllText(Path_ + ".damaged"));
    }

    [Theory]
    [InlineData(null, 1280, 720, 80, 100, null)]
    [InlineData("""{ "windowWidth": 5, "windowHeight": 5 }""", 1280, 720, 80, 100, "window 5x5 → 1280x720")]
    [InlineData("""{ "windowWidth": 639, "windowHeight": 400 }""", 1280, 720, 80, 100, "window 639x400 → 1280x720")]
    [InlineData("""{ "windowWidth": 640, "windowHeight": 360 }""", 640, 360, 80, 100, null)]
    [InlineData("""{ "volume": 250, "uiScale": 10 }""", 1280, 720, 100, 75, "volume 250 → 100, uiScale 10 → 75")]
    [InlineData("""{ "volume": -3, "uiScale": 900 }""", 1280, 720, 0, 150, "volume -3 → 0, uiScale 900 → 150")]
    [InlineData("""{ "volume": 0, "uiScale": 150 }""", 1280, 720, 0, 150, null)]
    [InlineData("null", 1280, 720, 80, 100, null)]
    public void Values_out_of_range_are_brought_into_range_with_one_line_and_the_file_stays(
        string? text, int width, int height, int volume, int uiScale, string? changed)
    {
        if (text != null) File.WriteAllText(Path_, text);
        var (s, problem) = Settings.Load(Path_);
        Assert.Equal(changed == null ? null : $"{Path_}: out of range, brought into range: {changed}", problem);
        Assert.Equal((width, height, volume, uiScale), (s.Width, s.Height, s.Volume, s.UiScale));
        Assert.False(File.Exists(Path_ + ".damaged"));
    }

    [Fact]
    public void A_refusing_disk_is_logged_when_saves_start_failing_and_when_they_work_again()
    {
        var log = new MemoryLogSink();
        Log.AddSink(log);
        try
        {
            // A file where the config folder should be refuses every write, even to root.
            var blocker = Path.Combine(dir, "config");
            File.WriteAllText(blocker, "");
            var path = Path.Combine(blocker, "settings.json");
            var s = new Settings();

            Assert.False(s.Save(path));
            Assert.False(s.Save(path));
            Assert.Equal(LogLevel.Error, Assert.Single(log.Entries).Level);

            File.Delete(blocker);
            Assert.True(s.Save(path));
            Assert.True(s.Save(path));
            Assert.Equal((LogLevel.Info, $"{path}: written again"), log.Entries[^1]);
            Assert.Equal(2, log.Entries.Count);
        }
        finally
        {
            Log.RemoveSink(log);
        }
    }

    [Fact]
    public void An_interrupted_write_leaves_the_last_good_file()
    {
        new Settings { Volume = 40 }.Save(Path_);
        // A write cut short (the window closed, the machine lost power) leaves at most the temporary file.
        File.WriteAllText(Path_ + ".tmp", """{ "volume": 9""");
        var (s, problem) = Settings.Load(Path_);
        Assert.Null(problem);
        Assert.Equal(40, s.Volume);
        Assert.True(s.Save(Path_));
        Assert.False(File.Exists(Path_ + ".tmp"));
    }

    [Theory]
    [InlineData("", 1024, 600, true)]
    [InlineData("--windowed", 1024, 600, false)]
    [InlineData("--resolution 800x600", 800, 600, true)]
    [InlineData("--windowed --resolution 1920x1080", 1920, 1080, false)]
    public void The_command_line_wins_over_what_was_remembered(string line, int w, int h, bool fullscreen)
    {
        var s = new Settings { Width = 1024, Height = 600, Fullscreen = true };
        s.Apply(CommandLine.Parse(line.Split(' ', StringSplitOptions.RemoveEmptyEntries)));
        Assert.Equal((w, h, fullscreen), (s.Width, s.Height, s.Fullscreen));
    }

    [Theory]
    [InlineData(1280, 720, 100, 1f)]
    [InlineData(1920, 1080, 100, 1.5f)]
    [InlineData(2560, 1080, 100, 1.5f)]
    [InlineData(1920, 720, 100, 1f)]
    // Taller than 16:9: the height rules until the canvas would be narrower than 800 units.
    [InlineData(1280, 1024, 100, 1.4222f)]
    [InlineData(1024, 1024, 100, 1.28f)]
    [InlineData(640, 360, 100, 0.5f)]
    [InlineData(1280, 720, 150, 1.5f)]
    [InlineData(1280, 720, 75, 0.75f)]
    [InlineData(1280, 720, 300, 1.5f)]
    [InlineData(1280, 1024, 150, 1.6f)]
    // A minimised window reports 0×0: the scale stays usable.
    [InlineData(0, 0, 100, 1f)]
    [InlineData(1, 1, 100, 0.25f)]
    public void The_ui_scale_follows_the_height_and_the_players_choice(int w, int h, int percent, float scale) =>
        Assert.Equal(scale, GameWindow.UiScaleFor(w, h, percent), 3);
}

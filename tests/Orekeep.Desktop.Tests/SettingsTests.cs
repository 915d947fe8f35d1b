using System.Reflection;
using System.Text.Json;
using System.Text.Json.Nodes;
using System.Text.Json.Serialization;
using Orekeep.Desktop.Launch;
using Orekeep.Desktop.Session;
using Orekeep.Desktop.Window;
using Orekeep.Engine.Core;
using Orekeep.Engine.Platform;
using Orekeep.Game.Match;

namespace Orekeep.Desktop.Tests;

public sealed class SettingsTests : IDisposable
{
    private readonly string dir = Directory.CreateTempSubdirectory("orekeep-settings-").FullName;

    /// <summary>
    /// Nothing is created here, so until a test writes it the file is missing, which is a case of
    /// its own.
    /// </summary>
    private string Path_ => Path.Combine(dir, "settings.json");

    public void Dispose() => Directory.Delete(dir, recursive: true);

    [Fact]
    public void Settings_round_trip_and_other_keys_are_kept()
    {
        File.WriteAllText(Path_, """{ "language": "en", "windowWidth": 1024, "windowHeight": 600, "volume": 35 }""");
        var (loaded, problem) = Settings.Load(Path_);
        Assert.Null(problem);
        Assert.Equal((1024, 600, false, 35, 100), (loaded.Width, loaded.Height, loaded.Fullscreen, loaded.Volume, loaded.UiScale));
        // A file from before the music: its one volume is the effects', and the music starts at its default.
        Assert.Equal(Settings.DefaultMusicVolume, loaded.MusicVolume);
        loaded.MusicVolume = 20;

        loaded.Fullscreen = true;
        loaded.UiScale = 125;
        Assert.True(loaded.Save(Path_));
        var (again, _) = Settings.Load(Path_);
        Assert.Equal((1024, 600, true, 35, 125, 20), (again.Width, again.Height, again.Fullscreen, again.Volume, again.UiScale, again.MusicVolume));
        Assert.Contains("\"language\": \"en\"", File.ReadAllText(Path_), StringComparison.Ordinal);
        // The write went through a temporary file that is gone once it is renamed over.
        Assert.Equal(new[] { "settings.json" }, Directory.GetFiles(dir).Select(Path.GetFileName));
    }

    // The file is written by code the build makes: it must read byte for byte as the serializer's run-time look at the
    // type wrote it, with or without a place and a difficulty, and with keys of other versions kept as they were.
    [Theory]
    [InlineData("""{ "windowWidth": 1024, "windowHeight": 600, "volume": 35 }""")]
    [InlineData("""{ "windowX": -40, "windowY": 1200, "difficulty": "hard", "fullscreen": true, "uiScale": 125, "musicVolume": 0, "later": { "a": [1, 2.5, "<é>"] }, "note": "\"+\u2028" }""")]
    public void The_file_is_written_as_the_serializer_wrote_it_at_run_time(string text)
    {
        File.WriteAllText(Path_, text);
        var (loaded, problem) = Settings.Load(Path_);
        Assert.Null(problem);
        Assert.True(loaded.Save(Path_));
        Assert.Equal(JsonSerializer.Serialize(loaded, new JsonSerializerOptions { WriteIndented = true }), File.ReadAllText(Path_));
    }

    // A setting of a type the generated code does not know would fail to be read at all.
    [Fact]
    public void Every_setting_is_of_a_type_the_generated_code_reads()
    {
        var settings = typeof(Settings).GetProperties().Where(p => p.GetCustomAttribute<JsonPropertyNameAttribute>() != null).ToList();
        Assert.NotEmpty(settings);
        Assert.All(settings, p => Assert.NotNull(SettingsJson.Default.GetTypeInfo(p.PropertyType)));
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

    // Each case: the file, then what is read from it (width, height, full screen, volume, UI scale), and whether
    // anything was kept (and so written back at once).
    [Theory]
    [InlineData("{ not json", 1280, 720, false, 80, 100, false)]
    [InlineData("""{ "windowWidth": "wide" }""", 1280, 720, false, 80, 100, false)]
    [InlineData("[1, 2]", 1280, 720, false, 80, 100, false)]
    // Cut short, a trailing comma, garbage after the object, a comment: every value before the damage is kept.
    [InlineData("""{ "volume": 50, "uiScale": """, 1280, 720, false, 50, 100, true)]
    [InlineData("""{ "volume": 50, "uiScale": 120, }""", 1280, 720, false, 50, 120, true)]
    [InlineData("""{ "volume": 50, "fullscreen": true } }x""", 1280, 720, true, 50, 100, true)]
    [InlineData("""{ "volume": 50, /* quieter */ "uiScale": 120 }""", 1280, 720, false, 50, 120, true)]
    // One bad value resets only itself.
    [InlineData("""{ "windowWidth": 1024, "windowHeight": 600, "volume": "30", "uiScale": 125 }""", 1024, 600, false, 80, 125, true)]
    [InlineData("""{ "fullscreen": 1, "volume": 30, "uiScale": 12.5 }""", 1280, 720, false, 30, 100, true)]
    [InlineData("""{ "volume": null, "fullscreen": true }""", 1280, 720, true, 80, 100, true)]
    public void A_damaged_file_is_kept_aside_and_read_value_by_value(string text, int width, int height, bool fullscreen, int volume, int uiScale, bool kept)
    {
        File.WriteAllText(Path_, text);
        var (s, problem) = Settings.Load(Path_);
        Assert.Equal((width, height, fullscreen, volume, uiScale), (s.Width, s.Height, s.Fullscreen, s.Volume, s.UiScale));
        Assert.NotNull(problem);
        Assert.DoesNotContain('\n', problem);
        Assert.Contains("settings.json.damaged", problem, StringComparison.Ordinal);
        Assert.Equal(text, File.ReadAllText(Path_ + ".damaged"));
        Assert.Equal(SaveProblemKind.Damaged, s.Problem?.Kind);

        // What was kept is on disk at once and the next launch reads it without complaint; with nothing kept the next
        // save writes a good file beside the kept copy.
        Assert.Equal(kept, File.Exists(Path_));
        if (!kept) Assert.True(s.Save(Path_));
        var (again, none) = Settings.Load(Path_);
        Assert.Null(none);
        Assert.Equal((width, height, fullscreen, volume, uiScale), (again.Width, again.Height, again.Fullscreen, again.Volume, again.UiScale));
        Assert.Equal(text, File.ReadAllText(Path_ + ".damaged"));
    }

    // Every setting the file holds, found as the settings' reading finds them: one added later is tested too.
    public static TheoryData<string> Keys => new(typeof(Settings).GetProperties().Select(KeyOf).OfType<string>());

    private static string? KeyOf(PropertyInfo property) => property.GetCustomAttribute<JsonPropertyNameAttribute>()?.Name;

    [Theory]
    [MemberData(nameof(Keys))]
    public void A_value_that_cannot_be_read_resets_only_its_own_setting(string key)
    {
        var chosen = new Settings { Width = 1024, Height = 600, Fullscreen = true, Volume = 30, MusicVolume = 40, UiScale = 120 };
        var json = JsonNode.Parse(JsonSerializer.Serialize(chosen))!.AsObject();
        json[key] = new JsonObject { ["not"] = "a setting" };
        File.WriteAllText(Path_, json.ToJsonString());

        var (s, problem) = Settings.Load(Path_);

        Assert.Contains($"\"{key}\"", problem, StringComparison.Ordinal);
        var defaults = new Settings();
        foreach (var property in typeof(Settings).GetProperties().Where(p => KeyOf(p) != null))
            Assert.Equal(property.GetValue(KeyOf(property) == key ? defaults : chosen), property.GetValue(s));
    }

    /// <summary>
    /// A window with either side too small goes back to 1280x720 as a whole: 639x400 fails on its
    /// width alone, while 640x360 is accepted. Volume and scale move to the nearest bound instead,
    /// 0 to 100 and 75 to 150. A missing file and a JSON null both give the defaults without a
    /// message.
    /// </summary>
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

    // Rows: the file's difficulty; the one read (null: never chosen, the title menu asks) and the line about it.
    [Theory]
    [InlineData(null, null, null)]
    [InlineData("\"hard\"", Difficulty.Hard, null)]
    [InlineData("\"Easy\"", Difficulty.Easy, null)]
    [InlineData("\"brutal\"", Difficulty.Normal, "difficulty \"brutal\" → \"normal\"")]
    public void The_difficulty_chosen_is_kept_and_one_not_known_is_normal(string? written, Difficulty? read, string? changed)
    {
        File.WriteAllText(Path_, written == null ? "{}" : $$"""{ "difficulty": {{written}} }""");
        var (s, problem) = Settings.Load(Path_);
        Assert.Equal(read, s.Difficulty);
        Assert.Equal(changed == null ? null : $"{Path_}: out of range, brought into range: {changed}", problem);

        s.Difficulty = Difficulty.Easy;
        Assert.True(s.Save(Path_));
        Assert.Contains("\"difficulty\": \"easy\"", File.ReadAllText(Path_), StringComparison.Ordinal);
        Assert.Equal(Difficulty.Easy, Settings.Load(Path_).Settings.Difficulty);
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
            // Two failed saves, one entry: only the first failure is logged.
            Assert.Equal(LogLevel.Error, Assert.Single(log.Entries).Level);

            File.Delete(blocker);
            // The blocker was a file, so no config folder exists now and Save has to create it.
            Assert.True(s.Save(path));
            Assert.True(s.Save(path));
            Assert.Equal((LogLevel.Info, $"{path}: written again"), log.Entries[^1]);
            // One error and one notice of recovery; the second good save adds nothing.
            Assert.Equal(2, log.Entries.Count);
        }
        finally
        {
            Log.RemoveSink(log);
        }
    }

    [Fact]
    public void A_file_that_cannot_be_read_is_never_written_over_and_what_the_run_changed_joins_it_once_it_can_be_read()
    {
        const string Saved = """{ "windowWidth": 1024, "windowHeight": 600, "volume": 35, "uiScale": 125, "language": "en" }""";
        File.WriteAllText(Path_, Saved);
        var disk = new Orekeep.Engine.Tests.Platform.FaultyDisk();
        disk.Unreadable.Add(Path_);
        var log = new MemoryLogSink();
        Log.AddSink(log);
        try
        {
            var (s, problem) = Settings.Load(Path_, disk);
            Assert.Equal((1280, 720, 80, 100), (s.Width, s.Height, s.Volume, s.UiScale));
            Assert.Contains("cannot be read", problem, StringComparison.Ordinal);
            Assert.Equal((SaveProblemKind.Unreadable, Path_), (s.Problem?.Kind, s.Problem?.Original));

            // The player turns the sound down; closing the settings page and the window both leave the file alone.
            s.Volume = 20;
            Assert.False(s.Save(Path_));
            Assert.False(s.Save(Path_));
            Assert.Equal(Saved, File.ReadAllText(Path_));
            Assert.Single(log.ErrorLines);

            disk.Unreadable.Clear();
            Assert.True(s.Save(Path_));
            var (again, none) = Settings.Load(Path_);
            Assert.Null(none);
            Assert.Equal((1024, 600, 20, 125), (again.Width, again.Height, again.Volume, again.UiScale));
            Assert.Contains("\"language\": \"en\"", File.ReadAllText(Path_), StringComparison.Ordinal);
        }
        finally
        {
            Log.RemoveSink(log);
        }
    }

    [Fact]
    public void A_damaged_file_stays_in_place_until_what_it_held_is_written_back()
    {
        const string Damaged = """{ "windowWidth": 1024, "windowHeight": 600, "volume": 35, """;
        File.WriteAllText(Path_, Damaged);
        // A full disk: what was kept cannot be written back at once.
        var disk = new Orekeep.Engine.Tests.Platform.FaultyDisk { Room = 0 };

        var (s, problem) = Settings.Load(Path_, disk);

        Assert.Equal((1024, 600, 35), (s.Width, s.Height, s.Volume));
        Assert.Equal(Damaged, File.ReadAllText(Path_));
        Assert.Equal(Path_, s.Problem!.Original);
        Assert.DoesNotContain(".damaged", problem, StringComparison.Ordinal);
        // The next launch finds the same settings; or, with room again, this run's save writes them and keeps the original aside.
        var next = Settings.Load(Path_, disk).Settings;
        Assert.Equal((1024, 600, 35), (next.Width, next.Height, next.Volume));
        disk.Room = null;
        s.UiScale = 125;
        Assert.True(s.Save(Path_));
        Assert.Equal(Damaged, File.ReadAllText(Path_ + ".damaged"));
        var again = Settings.Load(Path_).Settings;
        Assert.Equal((1024, 600, 35, 125), (again.Width, again.Height, again.Volume, again.UiScale));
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
        // A leftover temporary file must not hinder the next save, which replaces it and renames
        // it away.
        Assert.True(s.Save(Path_));
        Assert.False(File.Exists(Path_ + ".tmp"));
    }

    /// <summary>
    /// Each option overrides only its own setting: a resolution alone leaves fullscreen on, and
    /// --windowed alone keeps 1024x600.
    /// </summary>
    [Theory]
    [InlineData("", 1024, 600, true)]
    [InlineData("--windowed", 1024, 600, false)]
    [InlineData("--resolution 800x600", 800, 600, true)]
    [InlineData("--windowed --resolution 1920x1080", 1920, 1080, false)]
    public void The_command_line_wins_over_what_was_remembered(string line, int w, int h, bool fullscreen)
    {
        var s = new Settings { Width = 1024, Height = 600, Fullscreen = true };
        // Dropping empty entries turns the empty line into no arguments instead of one blank
        // argument.
        s.Apply(CommandLine.Parse(line.Split(' ', StringSplitOptions.RemoveEmptyEntries)));
        Assert.Equal((w, h, fullscreen), (s.Width, s.Height, s.Fullscreen));
    }

    /// <summary>
    /// The scale is height / 720 times the percentage, which is held to 75 to 150, and is capped at
    /// width / 800. For 1280x1024 at 150 that is 1.422 × 1.5 = 2.13, cut to 1280 / 800 = 1.6. At
    /// 1x1 the result is held up at 0.25.
    /// </summary>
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

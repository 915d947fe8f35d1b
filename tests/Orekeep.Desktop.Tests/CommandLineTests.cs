/*
 * Checks how a line of flags becomes a LaunchOptions and which lines are refused with a
 * CommandLineException. Tests split a string with Args, pass it to CommandLine.Parse and compare
 * the resulting options or the error message; the scene tests go on to GameSession and the
 * recording test to CommandLine.CheckFiles. Two tests at the end read the help text and the
 * README's flag table, so a new flag or clash has to reach the parser, the help and the README
 * together. Message rows quote the parser's wording, so rewording a refusal means changing its row
 * as well.
 */
using Orekeep.Desktop.Checks;
using Orekeep.Desktop.Launch;
using Orekeep.Desktop.Session;
using Orekeep.Game.Autoplay;
using Orekeep.Game.Content;
using Orekeep.Game.Match;

namespace Orekeep.Desktop.Tests;

public class CommandLineTests
{
    /// <summary>
    /// Splits on spaces and drops empty pieces, so "" becomes an empty array, the same as starting
    /// with no arguments. There is no quoting: a value with a space in it would fall apart into two
    /// arguments, so such a line has to be passed to Parse as an array instead.
    /// </summary>
    private static string[] Args(string line) => line.Split(' ', StringSplitOptions.RemoveEmptyEntries);

    /// <summary>
    /// Each line is paired with the whole LaunchOptions it must give, so a row also proves that the
    /// options it does not name keep their defaults. "--autoplay expert" expects the same object as
    /// a bare "--autoplay", which makes expert the skill used when none is named. In "--autoplay
    /// --frames 10" the optional skill is left out, and the parser must not take "--frames" for it.
    /// The "=" form and the spaced form have to give equal results.
    /// </summary>
    public static TheoryData<string, LaunchOptions> Valid => new()
    {
        { "", new LaunchOptions() },
        { "--windowed --resolution 1920x1080", new LaunchOptions { Mode = WindowMode.Windowed, Resolution = (1920, 1080) } },
        { "--fullscreen --art Military --seed 42", new LaunchOptions { Mode = WindowMode.Fullscreen, Art = ArtVariant.Military, Seed = 42 } },
        { "--data-dir /tmp/x --no-sound --autoplay", new LaunchOptions { DataDir = "/tmp/x", NoSound = true, Autoplay = true } },
        { "--headless --frames 300", new LaunchOptions { Headless = true, Frames = 300 } },
        { "--headless --until-end", new LaunchOptions { Headless = true, UntilEnd = true } },
        { "--frames=120 --screenshot=out/shot.png", new LaunchOptions { Frames = 120, Screenshot = "out/shot.png" } },
        { "--scene 1 --bench-render", new LaunchOptions { Scene = "1", BenchRender = true } },
        { "--bench-render --warm-up 1500", new LaunchOptions { BenchRender = true, WarmUp = 1500 } },
        { "--resolution 640x360", new LaunchOptions { Resolution = (640, 360) } },
        { "--seed 18446744073709551615", new LaunchOptions { Seed = ulong.MaxValue } },
        { "--scene render-battle --soldiers 10000", new LaunchOptions { Scene = "render-battle", Soldiers = 10000 } },
        { "--check-png a.png 1280 720", new LaunchOptions { CheckPng = new PngCheckRequest("a.png", 1280, 720) } },
        // Help and version never complain about the rest.
        { "--help --headless", new LaunchOptions { Help = true, Headless = true } },
        { "--version", new LaunchOptions { Version = true } },
        { "--autoplay novice --frames 10", new LaunchOptions { Autoplay = true, Bot = BotSkill.Novice, Frames = 10 } },
        { "--autoplay=Novice", new LaunchOptions { Autoplay = true, Bot = BotSkill.Novice } },
        { "--autoplay expert", new LaunchOptions { Autoplay = true } },
        { "--headless --frames 10 --difficulty Hard", new LaunchOptions { Headless = true, Frames = 10, Difficulty = Difficulty.Hard } },
        { "--difficulty=easy", new LaunchOptions { Difficulty = Difficulty.Easy } },
        { "--autoplay --frames 10", new LaunchOptions { Autoplay = true, Frames = 10 } },
        { "--headless --autoplay --frames 600 --verbose --state-hash 60 --record r.replay",
            new LaunchOptions { Headless = true, Autoplay = true, Frames = 600, Verbose = true, StateHash = 60, Record = "r.replay" } },
        { "--headless --replay r.replay --state-hash 60", new LaunchOptions { Headless = true, Replay = "r.replay", StateHash = 60 } },
        { "--replay=r.replay --resolution 800x600", new LaunchOptions { Replay = "r.replay", Resolution = (800, 600) } },
    };

    /// <summary>
    /// Compares the two objects as a whole, so a new property on LaunchOptions is covered here
    /// without a change, provided it takes part in equality.
    /// </summary>
    [Theory]
    [MemberData(nameof(Valid))]
    public void Parses_what_users_type(string line, LaunchOptions expected) =>
        Assert.Equal(expected, CommandLine.Parse(Args(line)));

    /// <summary>
    /// Lists get a test of their own because they are compared element by element through Levels
    /// and Seeds, apart from the whole-object rows of Valid.
    /// </summary>
    [Fact]
    public void The_bot_plays_a_list_of_levels_headless()
    {
        // A range includes both its ends and commas join items in the order written: "0-3,7" gives
        // 0, 1, 2, 3 and then 7.
        var o = CommandLine.Parse(Args("--headless --autoplay --levels 0-3,7 --seed 2"));
        Assert.Equal(new[] { 0, 1, 2, 3, 7 }, o.Levels);
        Assert.True(o.Headless && o.Autoplay);
        // Seeds use the same list syntax as levels but are ulong: "4-6,9" gives 4, 5, 6, 9.
        Assert.Equal(new ulong[] { 4, 5, 6, 9 }, CommandLine.Parse(Args("--headless --autoplay --levels 5 --seeds 4-6,9")).Seeds);
        // Jobs stays null when --jobs is absent, even with several seeds, so code that reads it
        // can tell "not given" from a number the user chose.
        Assert.Equal((null, 6), (CommandLine.Parse(Args("--headless --autoplay --levels 5 --seeds 1-3")).Jobs, CommandLine.Parse(Args("--headless --autoplay --levels 5 --seeds 1-3 --jobs 6")).Jobs));
        // --frames caps each level.
        Assert.Equal(600, CommandLine.Parse(Args("--headless --autoplay --levels 2 --frames 600")).Frames);
    }

    /// <summary>
    /// Each row pairs a bad line with a fragment its message must contain. A value may start with
    /// one dash but not with two: "--frames -5" is refused as a bad number, while "--frames
    /// --headless" is refused because the value is missing. Limits are tested just past the edge,
    /// such as 639 for a least width of 640 and 10001 for at most 10000 soldiers. Repeats count
    /// however they are spelled, so "--help -h" and "--frames=5 --frames 7" are both a flag given
    /// twice.
    /// </summary>
    [Theory]
    [InlineData("--bogus", "unknown option '--bogus'")]
    [InlineData("stray", "unexpected argument 'stray'")]
    [InlineData("--frames", "--frames needs a value")]
    [InlineData("--frames --headless", "--frames needs a value")]
    [InlineData("--frames 0", "'0' is not a positive whole number")]
    [InlineData("--frames -5", "'-5' is not a positive whole number")]
    [InlineData("--frames 1.5", "'1.5' is not a positive whole number")]
    [InlineData("--frames 99999999999", "is not a positive whole number")]
    [InlineData("--seed -1", "'-1' is not a whole number")]
    [InlineData("--seed abc", "'abc' is not a whole number")]
    [InlineData("--resolution 1280", "is not WIDTHxHEIGHT")]
    [InlineData("--resolution 1280x", "is not WIDTHxHEIGHT")]
    [InlineData("--resolution 100x100", "outside 640x360")]
    [InlineData("--resolution 639x480", "outside 640x360")]
    [InlineData("--warm-up 0", "'0' is not a positive whole number")]
    [InlineData("--art cartoon", "'cartoon' is not one of default, military, realistic")]
    [InlineData("--state-hash 0", "'0' is not a positive whole number")]
    [InlineData("--headless --autoplay --levels 1 --state-hash 10", "--state-hash does not go with --levels")]
    [InlineData("--record a --replay b", "--record does not go with --replay")]
    [InlineData("--record a --warm-up 100", "--warm-up does not go with --record")]
    [InlineData("--replay a --seed 3 --art military", "the replay sets its own seed, difficulty, scene, art and frames; drop --seed, --art")]
    [InlineData("--replay a --difficulty easy", "drop --difficulty")]
    [InlineData("--difficulty brutal", "--difficulty: 'brutal' is not one of easy, normal, hard")]
    [InlineData("--headless --replay a --frames 10", "drop --frames")]
    [InlineData("--replay a --autoplay", "drop --autoplay")]
    [InlineData("--headless", "--headless needs --frames N, --until-end, --levels or --replay")]
    [InlineData("--levels 0-15", "--levels needs --headless and --autoplay")]
    [InlineData("--headless --autoplay --levels 3-x", "--levels:")]
    [InlineData("--headless --autoplay --seeds 1-30", "--seeds needs --levels")]
    [InlineData("--headless --autoplay --levels 3 --seed 2 --seeds 1-30", "takes the place of --seed")]
    [InlineData("--headless --autoplay --levels 3 --seeds 30-1", "--seeds: seeds \"30-1\": the range 30-1 runs backwards")]
    [InlineData("--headless --autoplay --levels 3 --jobs 4", "--jobs needs --seeds")]
    [InlineData("--autoplay wizard", "--autoplay: 'wizard' is not one of expert, novice, idle")]
    [InlineData("--headless --autoplay --levels 3 --seeds 1-3 --jobs 0", "'0' is not a positive whole number")]
    [InlineData("--headless --frames 5 --screenshot a.png", "--screenshot needs a window")]
    [InlineData("--headless --frames 5 --bench-render", "--bench-render needs a window")]
    [InlineData("--bench-render --frames 10", "--bench-render runs its own 600 frames")]
    [InlineData("--windowed=yes", "--windowed takes no value")]
    [InlineData("--check-png a.png 1280", "--check-png needs FILE WIDTH HEIGHT")]
    [InlineData("--check-png --verbose 1280 720", "--check-png needs FILE WIDTH HEIGHT")]
    [InlineData("--check-png a.png 1280 --frames", "--check-png needs FILE WIDTH HEIGHT")]
    [InlineData("--data-dir=", "--data-dir needs a value")]
    [InlineData("--soldiers 1000", "--soldiers needs --scene render-battle")]
    [InlineData("--scene render-battle --soldiers 0", "'0' is not a positive whole number")]
    [InlineData("--scene render-battle --soldiers 10001", "--soldiers: 10001 is more than 10000")]
    [InlineData("--scene render-battle --soldiers 2147483647", "--soldiers: 2147483647 is more than 10000")]
    // A flag twice, however it is written, and the two window modes at once.
    [InlineData("--headless --frames 5 --frames 7", "--frames is given twice")]
    [InlineData("--headless --frames=5 --frames 7", "--frames is given twice")]
    [InlineData("--art realistic --art default", "--art is given twice")]
    [InlineData("--no-sound --no-sound", "--no-sound is given twice")]
    [InlineData("--help -h", "-h is given twice")]
    [InlineData("--windowed --fullscreen", "--windowed does not go with --fullscreen")]
    [InlineData("--fullscreen --windowed", "--windowed does not go with --fullscreen")]
    // A list with an empty item.
    [InlineData("--headless --autoplay --levels 1,,2", "--levels: levels \"1,,2\": an empty item")]
    [InlineData("--headless --autoplay --levels 1,2,", "an empty item")]
    [InlineData("--headless --autoplay --levels ,3", "an empty item")]
    [InlineData("--headless --autoplay --levels 3 --seeds 1,,2", "--seeds: seeds \"1,,2\": an empty item")]
    public void Refuses_bad_command_lines_with_one_clear_line(string line, string message)
    {
        // Assert.Throws wants exactly this exception type, so a stray FormatException or
        // OverflowException from a number such as 99999999999 would fail the row instead of
        // passing as a refusal.
        var e = Assert.Throws<CommandLineException>(() => CommandLine.Parse(Args(line)));
        // Only a fragment is compared, since the message may put the flag's name before it or a
        // list of choices after it. The comparison is ordinal, so case and punctuation count.
        Assert.Contains(message, e.Message, StringComparison.Ordinal);
        // A refusal must stay on one line even when it quotes what the user typed.
        Assert.DoesNotContain('\n', e.Message);
    }

    /// <summary>Options that cannot be honoured together: each is refused with one line that names both.</summary>
    [Theory]
    [InlineData("--headless --frames 10 --windowed", "--windowed", "--headless")]
    [InlineData("--headless --frames 10 --fullscreen", "--fullscreen", "--headless")]
    [InlineData("--headless --frames 10 --resolution 800x600", "--resolution", "--headless")]
    [InlineData("--headless --frames 10 --screenshot a.png", "--screenshot", "--headless")]
    [InlineData("--headless --bench-render", "--bench-render", "--headless")]
    [InlineData("--headless --frames 10 --menu", "--menu", "--headless")]
    [InlineData("--headless --replay a --resolution 800x600", "--resolution", "--headless")]
    [InlineData("--replay a --seed 3", "--seed", "--replay")]
    [InlineData("--replay a --autoplay", "--autoplay", "--replay")]
    [InlineData("--replay a --frames 10", "--frames", "--replay")]
    [InlineData("--replay a --until-end", "--until-end", "--replay")]
    [InlineData("--replay a --scene tut", "--scene", "--replay")]
    [InlineData("--replay run.replay --menu", "--menu", "--replay")]
    [InlineData("--headless --autoplay --replay a --levels 1", "--levels", "--replay")]
    [InlineData("--headless --autoplay --levels 1 --until-end", "--until-end", "--levels")]
    [InlineData("--headless --autoplay --levels 1 --warm-up 60", "--warm-up", "--levels")]
    [InlineData("--headless --autoplay --levels 1 --scene tut", "--scene", "--levels")]
    [InlineData("--headless --autoplay --levels 1 --record r", "--record", "--levels")]
    [InlineData("--record r --bench-render", "--bench-render", "--record")]
    [InlineData("--bench-render --frames 10", "--frames", "--bench-render")]
    [InlineData("--bench-render --until-end", "--until-end", "--bench-render")]
    public void Options_that_clash_are_refused_naming_both(string line, string one, string other)
    {
        // Looks for the two flags separately, so the message may name them in either order and
        // word the rest freely. This is looser than the exact fragments of the test above, and the
        // thing to extend when a new pair of options cannot be combined.
        var e = Assert.Throws<CommandLineException>(() => CommandLine.Parse(Args(line)));
        Assert.Contains(one, e.Message, StringComparison.Ordinal);
        Assert.Contains(other, e.Message, StringComparison.Ordinal);
        Assert.DoesNotContain('\n', e.Message);
    }

    /// <summary>
    /// FixedLength has to be true for any one of these flags alone; asking for a picture or a
    /// benchmark is enough, with no frame count beside it. A plain windowed game is the opposite
    /// case, since it goes on for as long as the player likes.
    /// </summary>
    [Theory]
    [InlineData("--frames 10", true)]
    [InlineData("--screenshot a.png", true)]
    [InlineData("--bench-render", true)]
    [InlineData("--until-end", true)]
    [InlineData("--warm-up 100", true)]
    [InlineData("--windowed", false)]
    public void Fixed_length_runs_are_the_ones_that_must_repeat(string line, bool fixedLength) =>
        Assert.Equal(fixedLength, CommandLine.Parse(Args(line)).FixedLength);

    /// <summary>
    /// Settings such as window mode, art, seed and sound leave the title menu in place, while a
    /// flag that fixes the run's length, names a scene or starts the bot skips it. The last two
    /// rows show that --menu outranks those: "--scene tut" alone would go straight to the scene,
    /// but with --menu the title comes first.
    /// </summary>
    [Theory]
    [InlineData("", true)]
    [InlineData("--windowed --resolution 1920x1080 --art military --seed 3 --no-sound", true)]
    [InlineData("--frames 120", false)]
    [InlineData("--until-end", false)]
    [InlineData("--warm-up 30", false)]
    [InlineData("--screenshot a.png", false)]
    [InlineData("--bench-render", false)]
    [InlineData("--autoplay", false)]
    [InlineData("--scene 1", false)]
    [InlineData("--headless --frames 10", false)]
    [InlineData("--frames 60 --screenshot a.png --menu", true)]
    [InlineData("--scene tut --menu", true)]
    public void Only_play_opens_on_the_title_menu_unless_menu_asks_for_it(string line, bool title) =>
        Assert.Equal(title, CommandLine.Parse(Args(line)).ShowsTitle);

    /// <summary>
    /// No value means the first scene. Otherwise the value may be an index into the list or a name
    /// in any case: with { "tut", "Military" }, "1" and "military" both give 1.
    /// </summary>
    [Theory]
    [InlineData(null, 0)]
    [InlineData("0", 0)]
    [InlineData("1", 1)]
    [InlineData("tut", 0)]
    [InlineData("Military", 1)]
    [InlineData("military", 1)]
    public void Scenes_are_named_by_index_or_name(string? value, int index) =>
        Assert.Equal(index, GameSession.SceneIndex(value, new[] { "tut", "Military" }));

    /// <summary>
    /// "2" is the first index past a list of two, and "Main" is a real scene name elsewhere but is
    /// missing from the list passed here, so SceneIndex has to judge by that list alone.
    /// </summary>
    [Theory]
    [InlineData("2")]
    [InlineData("Main")]
    public void An_unknown_scene_lists_the_known_ones(string value)
    {
        // The message carries index and name together, so the user can retype either one.
        var e = Assert.Throws<CommandLineException>(() => GameSession.SceneIndex(value, new[] { "tut", "Military" }));
        Assert.Contains("0 tut, 1 Military", e.Message, StringComparison.Ordinal);
    }

    /// <summary>
    /// The scene list depends on the other options: index 1 is Main by default and Military with
    /// --art military. Each of the three test scenes is found at index 2, after the two ordinary
    /// ones, so the list must hold the one that was asked for in that place.
    /// </summary>
    [Theory]
    [InlineData("--scene TUT", 0, "tut")]
    [InlineData("--scene main", 1, "Main")]
    [InlineData("--art military --scene Military", 1, "Military")]
    [InlineData("--scene render-test", 2, "render-test")]
    [InlineData("--scene Render-Stress", 2, "render-stress")]
    [InlineData("--scene RENDER-BATTLE --soldiers 40", 2, "render-battle")]
    public void Scenes_are_found_ignoring_case_the_test_scenes_too(string line, int index, string name)
    {
        var options = CommandLine.Parse(Args(line));
        Assert.Equal(index, GameSession.StartIndex(options));
        // Looks the index up again in the catalog built from the same options, which catches a
        // StartIndex and a Catalog that disagree about the order. The name comes back in the
        // catalog's spelling, not the user's: "TUT" gives "tut".
        Assert.Equal(name, GameSession.Catalog(options)[index].Name);
    }

    /// <summary>
    /// Parse itself has to throw here, without any call to GameSession from the test. "Main" is
    /// refused only because military art has another scene in its place, and "render" shows that
    /// the beginning of a test scene's name is not enough.
    /// </summary>
    [Theory]
    [InlineData("--scene nosuch")]
    [InlineData("--scene 3")]
    [InlineData("--art military --scene Main")]
    [InlineData("--headless --frames 10 --scene render")]
    public void An_unknown_scene_is_the_command_line_s_fault_before_anything_opens(string line)
    {
        var e = Assert.Throws<CommandLineException>(() => CommandLine.Parse(Args(line)));
        // The expected text stops after "1 " because the name at index 1 changes with the art
        // variant, and one of the rows uses military art.
        Assert.Contains("(the scenes are 0 tut, 1 ", e.Message, StringComparison.Ordinal);
        Assert.Contains("test scenes render-test, render-stress, render-battle)", e.Message, StringComparison.Ordinal);
        Assert.DoesNotContain('\n', e.Message);
    }

    [Theory]
    // Where --record points, and what is said before the run starts (nothing when it can be written).
    [InlineData("new/folder/run.replay", null)]
    [InlineData("existing.replay", null)]
    [InlineData("a-folder", "it is a folder")]
    [InlineData("a-file/run.replay", "cannot be written")]
    public void A_recording_that_cannot_be_written_is_refused_before_the_run(string record, string? says)
    {
        // Every row gets a fresh folder, so files left by one row cannot change the outcome of
        // another.
        var dir = Directory.CreateTempSubdirectory("orekeep-record-").FullName;
        try
        {
            // Sets up one obstacle for each kind of row: a folder where the recording should go, a
            // plain file where a parent folder is needed, and an earlier recording whose content
            // "x" can be recognised afterwards.
            Directory.CreateDirectory(Path.Combine(dir, "a-folder"));
            File.WriteAllText(Path.Combine(dir, "a-file"), "x");
            File.WriteAllText(Path.Combine(dir, "existing.replay"), "x");
            // Passes the arguments as an array and not through Args, because the path of the
            // temporary folder may contain spaces.
            var options = CommandLine.Parse(["--headless", "--frames", "10", "--record", Path.Combine(dir, record)]);

            // Record.Exception returns null when nothing is thrown, so one call serves both the
            // accepted and the refused rows.
            var refusal = Record.Exception(() => CommandLine.CheckFiles(options));

            if (says == null)
            {
                Assert.Null(refusal);
                // The test never creates new/folder, so for that row the folder can exist only
                // because CheckFiles made it. The check below then counts .replay and .tmp files
                // there: none for the new path, and for existing.replay just the old file, still
                // holding "x", so looking whether a recording can be written must not empty it.
                Assert.True(Directory.Exists(Path.GetDirectoryName(Path.Combine(dir, record))));
                // Nothing is left behind by the look.
                Assert.Equal(record == "existing.replay" ? ["x"] : [], Directory.GetFiles(Path.GetDirectoryName(Path.Combine(dir, record))!).Where(f => f.EndsWith(".replay", StringComparison.Ordinal) || f.EndsWith(".tmp", StringComparison.Ordinal)).Select(File.ReadAllText));
            }
            else
            {
                // Also fails when refusal is null, that is, when a path that cannot be written was
                // accepted.
                var e = Assert.IsType<CommandLineException>(refusal);
                Assert.StartsWith($"--record: {Path.Combine(dir, record)} cannot be written (", e.Message, StringComparison.Ordinal);
                Assert.Contains(says, e.Message, StringComparison.Ordinal);
                Assert.DoesNotContain('\n', e.Message);
            }
        }
        finally
        {
            // Runs after a failed assertion too, so no temporary folders pile up.
            Directory.Delete(dir, recursive: true);
        }
    }

    /// <summary>The flags a text names, each with the value it takes as written ("--levels LIST", "--frames N").</summary>
    private static SortedSet<string> Flags(IEnumerable<string> entries) => new(
        entries.Select(e => System.Text.RegularExpressions.Regex.Match(e.Replace("\\|", "|", StringComparison.Ordinal), @"^(--[a-z-]+)( [A-Z][A-Za-z|]*( [A-Z]+)*)?").Value),
        StringComparer.Ordinal);

    /// <summary>The rows of the README's table of flags (its other tables' rows may start with a flag too).</summary>
    private static List<string> FlagTable()
    {
        // Climbs from the test's output folder to the one that holds Orekeep.sln, which is where
        // the README is read from. Run from a copy outside the repository, Parent ends up null and
        // the search stops with a NullReferenceException.
        var dir = new DirectoryInfo(AppContext.BaseDirectory);
        while (!File.Exists(Path.Combine(dir.FullName, "Orekeep.sln"))) dir = dir.Parent!;
        // Starts at the exact header row and ends at the first line that is not a table row; the
        // last filter drops the header and the separator. Renaming a header cell would leave the
        // list empty.
        return File.ReadAllLines(Path.Combine(dir.FullName, "README.md")).SkipWhile(l => l != "| flag | meaning |")
            .TakeWhile(l => l.StartsWith('|')).Where(l => l.StartsWith("| `--", StringComparison.Ordinal)).ToList();
    }

    /// <summary>The help's entries, each joined with the lines that go on with it (indented deeper than its two spaces).</summary>
    private static List<(string Flag, string Text)> HelpEntries()
    {
        // Later lines of an entry are joined to it with one space, so a "not with" list that wraps
        // in the help can still be matched as one piece of text.
        var entries = new List<(string Flag, string Text)>();
        foreach (var line in CommandLine.Usage.Split('\n'))
        {
            // Two spaces and then a dash pair begin an entry, and its first word becomes the flag.
            // Lines indented by three or more spaces belong to the entry before them; if there is
            // none yet, they are ignored.
            if (line.StartsWith("  --", StringComparison.Ordinal)) entries.Add((line.Trim().Split(' ')[0], line.Trim()));
            else if (line.StartsWith("   ", StringComparison.Ordinal) && entries.Count > 0) entries[^1] = (entries[^1].Flag, entries[^1].Text + " " + line.Trim());
        }
        return entries;
    }

    [Fact]
    public void The_help_and_the_readme_name_the_same_flags_with_the_same_values()
    {
        // The README's flag table: the first cell of each row, one or more `--flag VALUE` in backticks.
        var documented = Flags(FlagTable()
            .SelectMany(l => System.Text.RegularExpressions.Regex.Matches(l.Split(" | ")[0], "`([^`]+)`").Select(m => m.Groups[1].Value)));
        // In the help, a run of two spaces parts the flag and its value from the description, so
        // the piece before it is compared with the README's backticked cell. Flags also undoes the
        // "\|" that a Markdown table needs, so that both sides read alike.
        var helped = Flags(HelpEntries().Select(e => e.Text.Split("  ")[0]));

        // Fails in both directions: for a flag missing from the README and for one the help no
        // longer has.
        Assert.Equal(helped, documented);
        // Guards against both sides coming out empty, which would also count as equal if the
        // parsing above stopped matching.
        Assert.Contains("--levels LIST", helped);
        foreach (var scene in new[] { "tut", "render-test", "render-stress", "render-battle" })
            Assert.Contains(scene, CommandLine.Usage, StringComparison.Ordinal);
    }

    /// <summary>A command line that uses a flag alone, as the parser takes it.</summary>
    private static readonly Dictionary<string, string> Alone = new(StringComparer.Ordinal)
    {
        ["--headless"] = "--headless --frames 10", ["--levels"] = "--headless --autoplay --levels 1", ["--replay"] = "--replay a",
        ["--record"] = "--record r", ["--menu"] = "--menu", ["--bench-render"] = "--bench-render", ["--state-hash"] = "--state-hash 10",
        ["--windowed"] = "--windowed", ["--fullscreen"] = "--fullscreen", ["--resolution"] = "--resolution 800x600",
        ["--screenshot"] = "--screenshot a.png", ["--seed"] = "--seed 3", ["--difficulty"] = "--difficulty easy", ["--art"] = "--art military", ["--scene"] = "--scene tut",
        ["--soldiers"] = "--scene render-battle --soldiers 5", ["--autoplay"] = "--autoplay", ["--frames"] = "--frames 10",
        ["--until-end"] = "--until-end", ["--warm-up"] = "--warm-up 60", ["--pad-script"] = "--pad-script pad.txt",
    };

    /// <summary>Each flag with the options its text says it does not go with ("not with --a, --b or --c").</summary>
    private static SortedSet<string> Clashes(IEnumerable<(string Flag, string Text)> entries) => new(
        entries.SelectMany(e => System.Text.RegularExpressions.Regex.Matches(
                System.Text.RegularExpressions.Regex.Match(e.Text, @"not with ((`?--[a-z-]+`?(, | or )?)+)").Groups[1].Value, "--[a-z-]+")
            .Select(m => $"{e.Flag} {m.Value}")),
        StringComparer.Ordinal);

    /// <summary>
    /// Clashes reads one "not with" list per entry, the first that matches, with or without
    /// backticks, so a flag's clashes belong in a single list.
    /// </summary>
    [Fact]
    public void The_help_and_the_readme_name_the_same_clashes_and_the_parser_refuses_each()
    {
        // The first flag in a row is taken as the row's own, and the whole row is searched for its
        // clashes.
        var rows = FlagTable().Select(l => (System.Text.RegularExpressions.Regex.Match(l, "--[a-z-]+").Value, l));
        var documented = Clashes(rows);
        Assert.Equal(Clashes(HelpEntries()), documented);
        // Without one known pair, two empty sets would be equal and the loop below would check
        // nothing.
        Assert.Contains("--levels --until-end", documented);
        foreach (var pair in documented)
        {
            var (flag, other) = (pair.Split(' ')[0], pair.Split(' ')[1]);
            // Puts the two smallest valid lines together, so that the clash is what gets refused:
            // "--levels --until-end" becomes "--headless --autoplay --levels 1 --until-end". A
            // flag that enters a "not with" list needs an entry in Alone, or the lookup throws
            // KeyNotFoundException.
            var e = Assert.Throws<CommandLineException>(() => CommandLine.Parse(Args($"{Alone[flag]} {Alone[other]}")));
            // A refusal for some other reason would not name both flags, so it fails here and
            // shows the pair with the message it got.
            Assert.True(e.Message.Contains(flag, StringComparison.Ordinal) && e.Message.Contains(other, StringComparison.Ordinal), $"{pair}: {e.Message}");
        }
    }
}

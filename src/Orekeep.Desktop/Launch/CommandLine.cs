/*
 * Turns the argument list into one LaunchOptions, or throws CommandLineException with a message
 * that names the flag at fault. Parse walks the words once, splitting off an inline value,
 * refusing repeats and converting each value with a small parser of its own. Only when all words
 * are read does Validate judge the flags against each other, so their order on the line does not
 * matter to it. The gamepad script is read last, after the combinations have passed. CheckFiles is
 * a separate call for after parsing, since it asks the file system whether the recording can be
 * written.
 */
using System.Globalization;
using Orekeep.Desktop.Checks;
using Orekeep.Desktop.Session;
using Orekeep.Game.Autoplay;
using Orekeep.Game.Content;
using Orekeep.Game.Match;

namespace Orekeep.Desktop.Launch;

/// <summary>Parses the program's flags. Values follow their flag ("--frames 120") or an equals sign ("--frames=120").</summary>
public static class CommandLine
{
    /// <summary>Frames a screenshot run takes when no --frames is given.</summary>
    public const int DefaultScreenshotFrames = 60;

    /// <summary>
    /// A constant text: the numbers in it, such as the 60 default screenshot frames or the 10000
    /// soldiers, do not follow the constants the code checks against, so change both together. The
    /// indentation of the closing quotes is cut from every line.
    /// </summary>
    public const string Usage = """
        Usage: orekeep [options]

          --windowed               open in a window; not with --fullscreen
          --fullscreen             open full screen (F11 toggles while playing)
          --resolution WxH         window size in pixels, e.g. 1280x720 (remembered with the mode)
          --data-dir DIR           keep progress, settings and logs in DIR instead of the system's folders
          --art NAME               art of the main scene: default, military or realistic
          --seed N                 seed of the random numbers (default 1 for fixed-length runs, else from the clock)
          --difficulty NAME        the challenge: easy, normal or hard (default: the one chosen in the settings, or
                                   normal in fixed-length and headless runs); not remembered
          --no-sound               play without sound
          --headless               run without a window (needs --frames N, --until-end, --levels or --replay);
                                   not with --windowed, --fullscreen, --resolution, --screenshot, --bench-render,
                                   --menu or --pad-script
          --frames N               run N frames, then exit (fixed 1/60 s steps)
          --until-end              run until the match ends (--frames caps it); a window shows the result
                                   panel for half a second more
          --warm-up N              step N frames without drawing or timing them first (mid-battle screenshots
                                   and benchmarks)
          --autoplay [SKILL]       let the bot play the hero: expert (the default), novice, a stand-in for a
                                   new player (slower, sees nothing coming, plain choices), or idle (stands still)
          --levels LIST            with --headless --autoplay: play these levels in turn (e.g. 0-15, 3, 1,4-6),
                                   each to its end (--frames caps each one); not with --until-end, --warm-up,
                                   --scene, --state-hash or --record
          --seeds LIST             with --levels, in place of --seed: play each level once per seed (e.g. 1-30)
                                   and print a table per level (wins, match times, soldiers, towers built and taken)
          --jobs N                 with --seeds: play N matches at once (default: one per core; 1 plays them one
                                   after another); the table is the same
          --screenshot FILE        save the window as a PNG after the last frame (default 60 frames)
          --scene NAME|INDEX       open a scene directly: 0 or tut the tutorial, 1 the main scene (the level in
                                   prefs.json); the renderer's test scenes render-test, render-stress (300 turning
                                   figures) and render-battle (the current level with --soldiers fighting)
          --soldiers N             with --scene render-battle: raise N soldiers, half a side (default 300,
                                   at most 10000)
          --bench-render           frame times (median, 99th percentile) of 600 game frames and of 600 frames
                                   of the same scene drawn without stepping it, and their ratio; not with
                                   --until-end or --frames
          --menu                   show the title menu in a run that skips it (fixed-length runs, --autoplay,
                                   --scene), for screenshots; not with --headless or --replay
          --pad-script FILE        a gamepad played from FILE in place of a real one: lines "FRAME [BUTTON...]
                                   [stick X Y]" (buttons A, B, Start, RB, Up, Down, Left, Right), each held
                                   from that frame on; for screenshots; not with --headless or --replay
          --check-png FILE W H     check that FILE is a W×H PNG with more than a handful of colours (CI)
          --verbose                echo the game's log on the console (it always goes to orekeep.log)
          --state-hash N           print a hash of the whole simulation state every N frames and at the end;
                                   not with --levels
          --record FILE            write a replay of the run to FILE (seed, scene, level, art, every frame's
                                   input), checked before the run starts; not with --levels, --warm-up,
                                   --bench-render or --replay
          --replay FILE            play FILE back, in a window or with --headless, without menus, and check it
                                   ends on the state it was recorded with; it brings its own seed, difficulty,
                                   scene, art and length: not with --seed, --difficulty, --frames, --art, --scene,
                                   --soldiers, --autoplay, --levels, --until-end, --warm-up, --bench-render,
                                   --record or --menu
          --help                   show this help
          --version                show the version

        Keys: WASD or arrows steer; Esc opens the pause menu (resume, restart level, game speed, settings, quit to
        title, quit); Tab toggles the game speed (1x, 2x); F11 toggles full screen. A gamepad: the left stick steers,
        A presses, B goes back, Start pauses, RB/R1 toggles the speed.

        The console carries the program's reports and errors; the game's log goes to orekeep.log (the three launches
        before are kept as orekeep.1.log to orekeep.3.log). Exit codes: 0 done, 1 the run failed (errors logged in a headless run, damaged
        game data, a failed screenshot, check or replay), 2 a wrong command line, 128+N stopped by signal N
        (SIGINT 130, SIGTERM 143, SIGHUP 129; settings and recordings are saved first).
        """;

    /// <summary>
    /// Reads the flags from left to right into a record that is copied with one change per flag,
    /// then checks the whole. A null in a nullable option means the flag was not given, which is
    /// what the later checks rely on.
    /// </summary>
    public static LaunchOptions Parse(IReadOnlyList<string> args)
    {
        var o = new LaunchOptions();
        // Flags seen so far, compared exactly and with case. Only words reached by the loop itself
        // are entered: a value is stepped over by the flag that takes it, so "--seed -5" fails as
        // a bad seed and not as an option.
        var given = new HashSet<string>(StringComparer.Ordinal);
        for (var i = 0; i < args.Count; i++)
        {
            var arg = args[i];
            string? inline = null;
            // Only the first equals sign splits, so "--data-dir=a=b" gives the value "a=b". The
            // position must be past 2 for a flag name to be there: "--=x" stays whole and ends as
            // an unknown option.
            var eq = arg.IndexOf('=', StringComparison.Ordinal);
            if (arg.StartsWith("--", StringComparison.Ordinal) && eq > 2)
            {
                // Empty after "--frames=", but not null: null alone means that no equals sign was
                // used. The value must be cut before the next line shortens the argument.
                inline = arg[(eq + 1)..];
                arg = arg[..eq];
            }
            // A flag twice is a slip (an edited line, a script that adds its own): which one was meant is not ours to guess.
            if (arg.StartsWith('-') && !given.Add(arg == "-h" ? "--help" : arg))
                throw new CommandLineException($"{arg} is given twice");

            // The value a flag must have: the inline one, else the next word. The local functions
            // share the loop's own index, so taking a word here also keeps the loop from reading
            // it as an argument. Call it once per flag, as a second call would take another word.
            string Value()
            {
                // An inline value is taken as it is, even when it starts with two dashes; as a
                // separate word the same text would count as the next option and be refused.
                if (inline != null) return inline;
                if (i + 1 >= args.Count || args[i + 1].StartsWith("--", StringComparison.Ordinal))
                    throw new CommandLineException($"{arg} needs a value");
                return args[++i];
            }

            // A value only when one follows: the next word unless it is another option.
            string? OptionalValue() =>
                inline ?? (i + 1 < args.Count && !args[i + 1].StartsWith("--", StringComparison.Ordinal) ? args[++i] : null);

            // For flags that are plain switches: "--headless=no" is refused instead of quietly
            // turning headless on, and so is "--headless=" with nothing behind it.
            void NoValue()
            {
                if (inline != null) throw new CommandLineException($"{arg} takes no value");
            }

            // The argument is the bare flag by now, without its inline value. Each case must call
            // Value, OptionalValue or NoValue, or an inline value would be dropped without a word;
            // --check-png, with three words to take, tests for one itself.
            switch (arg)
            {
                case "--windowed": NoValue(); o = o with { Mode = Mode(o, WindowMode.Windowed) }; break;
                case "--fullscreen": NoValue(); o = o with { Mode = Mode(o, WindowMode.Fullscreen) }; break;
                case "--resolution": o = o with { Resolution = ParseResolution(Value()) }; break;
                case "--data-dir": o = o with { DataDir = NonEmpty(arg, Value()) }; break;
                case "--art": o = o with { Art = ParseArt(Value()) }; break;
                case "--seed": o = o with { Seed = ParseSeed(Value()) }; break;
                case "--difficulty": o = o with { Difficulty = ParseDifficulty(Value()) }; break;
                case "--no-sound": NoValue(); o = o with { NoSound = true }; break;
                case "--headless": NoValue(); o = o with { Headless = true }; break;
                case "--frames": o = o with { Frames = ParsePositive(arg, Value()) }; break;
                case "--until-end": NoValue(); o = o with { UntilEnd = true }; break;
                case "--warm-up": o = o with { WarmUp = ParsePositive(arg, Value()) }; break;
                // A word that follows is taken as the skill whatever it is, so "--autoplay 0-15"
                // is refused as an unknown skill, not as a stray argument.
                case "--autoplay": o = o with { Autoplay = true, Bot = ParseSkill(OptionalValue()) }; break;
                case "--levels": o = o with { Levels = ParseLevels(Value()) }; break;
                case "--seeds": o = o with { Seeds = ParseSeeds(Value()) }; break;
                case "--jobs": o = o with { Jobs = ParsePositive(arg, Value()) }; break;
                case "--screenshot": o = o with { Screenshot = NonEmpty(arg, Value()) }; break;
                case "--scene": o = o with { Scene = NonEmpty(arg, Value()) }; break;
                case "--bench-render": NoValue(); o = o with { BenchRender = true }; break;
                case "--menu": NoValue(); o = o with { Menu = true }; break;
                // Only the path is kept here; the file is opened after Validate, so a clash of
                // flags is reported before a missing file.
                case "--pad-script": o = o with { PadScriptFile = NonEmpty(arg, Value()) }; break;
                case "--soldiers": o = o with { Soldiers = ParseSoldiers(Value()) }; break;
                case "--help" or "-h": NoValue(); o = o with { Help = true }; break;
                case "--version": NoValue(); o = o with { Version = true }; break;
                case "--verbose": NoValue(); o = o with { Verbose = true }; break;
                case "--state-hash": o = o with { StateHash = ParsePositive(arg, Value()) }; break;
                case "--record": o = o with { Record = NonEmpty(arg, Value()) }; break;
                case "--replay": o = o with { Replay = NonEmpty(arg, Value()) }; break;
                case "--check-png":
                    // A value that starts with "--" is the next option, not a file or a size.
                    if (inline != null || i + 3 >= args.Count || Enumerable.Range(i + 1, 3).Any(v => args[v].StartsWith("--", StringComparison.Ordinal)))
                        throw new CommandLineException("--check-png needs FILE WIDTH HEIGHT");
                    o = o with
                    {
                        CheckPng = new PngCheckRequest(args[i + 1], ParsePositive(arg, args[i + 2]), ParsePositive(arg, args[i + 3])),
                    };
                    // Steps over the three words just used; the loop adds one more. With the flag
                    // at index 0 the words are 1 to 3, and reading goes on at 4.
                    i += 3;
                    break;
                default:
                    throw new CommandLineException(arg.StartsWith('-') ? $"unknown option '{arg}'" : $"unexpected argument '{arg}'");
            }
        }
        // Must come before the script is read and before the options are returned: the rest of the
        // program gets only combinations that passed.
        Validate(o);
        return o.PadScriptFile is { } pad ? o with { PadScript = ReadPadScript(pad) } : o;
    }

    /// <summary>
    /// The files the command line names that the run writes at its end, checked before it starts: a --record path
    /// that cannot be written is refused now, not after the whole run.
    /// </summary>
    public static void CheckFiles(LaunchOptions options)
    {
        ArgumentNullException.ThrowIfNull(options);
        // No reason returned means the path will do. A reason is folded into one line and loses
        // its last full stop, because it is set in brackets inside the message.
        if (options.Record is { } record && Orekeep.Engine.Platform.AtomicFile.WhyUnwritable(record) is { } why)
            throw new CommandLineException($"--record: {record} cannot be written ({why.ReplaceLineEndings(" ").TrimEnd('.')})");
    }

    /// <summary>
    /// Checks the rules between flags, which no single flag can know while it is read. The first
    /// rule broken throws, so the order here decides which message a line with several mistakes
    /// gets.
    /// </summary>
    private static void Validate(LaunchOptions o)
    {
        // These three are let through whatever else is on the line: "--help --levels 3" is not
        // refused for lacking --headless.
        if (o.Help || o.Version || o.CheckPng != null) return;
        ValidateReplay(o);
        if (o.Levels != null && !(o.Headless && o.Autoplay)) throw new CommandLineException("--levels needs --headless and --autoplay");
        // The bot's level runner plays each level to its end (--frames caps each one) and keeps its own frames.
        NotWith(o.Levels != null, "--levels", (o.UntilEnd, "--until-end"), (o.WarmUp != null, "--warm-up"), (o.Scene != null, "--scene"),
            (o.StateHash != null, "--state-hash"), (o.Record != null, "--record"));
        // Together with the rules before and after it this makes a chain: --jobs needs --seeds,
        // --seeds needs --levels, and --levels needs both --headless and --autoplay. Checking link
        // by link names the nearest missing flag.
        if (o.Seeds != null && (o.Levels == null || o.Seed != null)) throw new CommandLineException("--seeds needs --levels and takes the place of --seed");
        if (o.Jobs != null && o.Seeds == null) throw new CommandLineException("--jobs needs --seeds");
        if (o.Headless)
        {
            // Options that mean nothing without a window, each with the flag to name. The mode
            // stands for two flags: when neither was given it is Remembered and matches neither
            // row.
            var windowOnly = new (bool Given, string Flag)[]
            {
                (o.Mode == WindowMode.Windowed, "--windowed"), (o.Mode == WindowMode.Fullscreen, "--fullscreen"), (o.Resolution != null, "--resolution"),
                (o.Screenshot != null, "--screenshot"), (o.BenchRender, "--bench-render"), (o.Menu, "--menu"),
                (o.PadScriptFile != null, "--pad-script"),
            };
            // The first match in the table's order is reported, not the first on the command line.
            foreach (var (given, flag) in windowOnly)
                if (given) throw new CommandLineException($"{flag} needs a window; drop --headless");
            // There is no window to close, so something must say when the run ends: a frame count,
            // the match, the list of levels or the replay's length.
            if (o.Frames == null && !o.UntilEnd && o.Levels == null && o.Replay == null)
                throw new CommandLineException("--headless needs --frames N, --until-end, --levels or --replay");
        }
        if (o.Soldiers != null && GameSession.TestSceneNamed(o.Scene) != RenderTest.RenderBattleScene.Name)
            throw new CommandLineException("--soldiers needs --scene render-battle");
        // Known before the window opens: a scene that is not there is the command line's fault.
        if (o.Scene != null) GameSession.StartIndex(o);
        // The benchmark sets its own length, so another limit would contradict it.
        if (o.BenchRender && (o.Frames != null || o.UntilEnd))
            throw new CommandLineException("--bench-render runs its own 600 frames; drop --frames and --until-end");
    }

    /// <summary>Refuses the first of <paramref name="others"/> given along with <paramref name="flag"/>, naming both.</summary>
    private static void NotWith(bool given, string flag, params (bool Given, string Flag)[] others)
    {
        // With the main flag absent the others are free to be used, so callers can pass the
        // condition straight in without an if around the call.
        if (!given) return;
        foreach (var (with, other) in others)
            if (with) throw new CommandLineException($"{other} does not go with {flag}");
    }

    // A replay holds every frame of its run and where it started; a recording needs frames the driver feeds.
    private static void ValidateReplay(LaunchOptions o)
    {
        // Tested before the list of clashes below, so --record along with --replay gets its own
        // message, "--record does not go with --replay", and is not told that the replay sets it.
        NotWith(o.Replay != null, "--replay", (o.Record != null, "--record"), (o.Menu, "--menu"), (o.PadScriptFile != null, "--pad-script"));
        NotWith(o.Record != null, "--record", (o.WarmUp != null, "--warm-up"), (o.BenchRender, "--bench-render"));
        // The --record rules above hold without a replay too, so this return must stay after them.
        if (o.Replay == null) return;
        // Gathers every clash instead of stopping at the first, so one message lists all that must
        // go: "--seed 5 --frames 100" beside --replay ends in "drop --seed, --frames". The order
        // is the table's.
        var clash = new (bool Given, string Flag)[]
        {
            (o.Seed != null, "--seed"), (o.Difficulty != null, "--difficulty"), (o.Art != ArtVariant.Default, "--art"), (o.Scene != null, "--scene"), (o.Soldiers != null, "--soldiers"),
            (o.Autoplay, "--autoplay"), (o.Levels != null, "--levels"), (o.Frames != null, "--frames"), (o.UntilEnd, "--until-end"),
            (o.WarmUp != null, "--warm-up"), (o.BenchRender, "--bench-render"),
        }.Where(c => c.Given).Select(c => c.Flag).ToList();
        if (clash.Count > 0)
            throw new CommandLineException($"--replay: the replay sets its own seed, difficulty, scene, art and frames; drop {string.Join(", ", clash)}");
    }

    /// <summary>
    /// The level runner owns the syntax of the list; this only turns its complaint into a
    /// command-line error with the flag in front. Both exception types are caught, and others pass
    /// through as they are.
    /// </summary>
    private static IReadOnlyList<int> ParseLevels(string value)
    {
        try
        {
            return Orekeep.Game.Autoplay.HeadlessRunner.ParseLevels(value);
        }
        catch (Exception e) when (e is FormatException or ArgumentException)
        {
            throw new CommandLineException($"--levels: {e.Message}");
        }
    }

    /// <summary>
    /// As for the levels, the syntax belongs to the sweep. Only FormatException is translated here,
    /// so a new kind of failure in that parser would need to be added.
    /// </summary>
    private static IReadOnlyList<ulong> ParseSeeds(string value)
    {
        try
        {
            return Orekeep.Game.Autoplay.LevelSweep.ParseSeeds(value);
        }
        catch (FormatException e)
        {
            throw new CommandLineException($"--seeds: {e.Message}");
        }
    }

    /// <summary>
    /// Remembered means that no mode flag came before. Parse has already refused the same flag
    /// twice, so any other mode here means that the opposite flag was given, whichever came first.
    /// </summary>
    private static WindowMode Mode(LaunchOptions o, WindowMode mode) =>
        o.Mode == WindowMode.Remembered
            ? mode
            : throw new CommandLineException("--windowed does not go with --fullscreen: the window opens one way");

    private static int ParseSoldiers(string value)
    {
        var n = ParsePositive("--soldiers", value);
        // The limit itself is allowed; the check is against the scene's own constant, which the
        // message quotes too.
        return n <= RenderTest.RenderBattleScene.MaxSoldiers
            ? n
            : throw new CommandLineException($"--soldiers: {n} is more than {RenderTest.RenderBattleScene.MaxSoldiers}, the most the battle scene raises");
    }

    /// <summary>
    /// Separates two failures in the message: a file that cannot be read, with the system's reason
    /// in brackets, and one that was read but whose lines do not parse, with the parser's own
    /// words.
    /// </summary>
    private static Window.PadScript ReadPadScript(string path)
    {
        try
        {
            return Window.PadScript.Parse(File.ReadAllText(path));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new CommandLineException($"--pad-script: {path} cannot be read ({e.Message})");
        }
        catch (FormatException e)
        {
            throw new CommandLineException($"--pad-script: {path}: {e.Message}");
        }
    }

    /// <summary>
    /// Catches the empty text that Value lets through, from "--record=" or from a quoted empty
    /// word, before it is kept as a path or name.
    /// </summary>
    private static string NonEmpty(string flag, string value) =>
        value.Length > 0 ? value : throw new CommandLineException($"{flag} needs a value");

    private static (int, int) ParseResolution(string value)
    {
        // Either case of the letter splits. Exactly two parts are needed, so "1280" and
        // "1280x720x2" both fall through to the message about the form.
        var parts = value.Split('x', 'X');
        if (parts.Length == 2 &&
            int.TryParse(parts[0], NumberStyles.None, CultureInfo.InvariantCulture, out var w) &&
            int.TryParse(parts[1], NumberStyles.None, CultureInfo.InvariantCulture, out var h))
        {
            // Tested only once both numbers are read, so a size that is well formed but out of
            // range is told the allowed range instead of the expected form.
            if (!Settings.WindowFits(w, h))
                throw new CommandLineException(
                    $"--resolution: {w}x{h} is outside {Settings.MinWidth}x{Settings.MinHeight} to {Settings.MaxSize}x{Settings.MaxSize}");
            return (w, h);
        }
        throw new CommandLineException($"--resolution: '{value}' is not WIDTHxHEIGHT, e.g. 1280x720");
    }

    /// <summary>
    /// The choices in the message come from the same list of names the difficulties have, so a new
    /// one appears there without a change here.
    /// </summary>
    private static Difficulty ParseDifficulty(string value) =>
        DifficultyNames.TryParse(value, out var d)
            ? d
            : throw new CommandLineException($"--difficulty: '{value}' is not one of {string.Join(", ", DifficultyNames.All.Select(DifficultyNames.Key))}");

    /// <summary>
    /// Matches a skill by name, in any case; no value at all, as in a bare --autoplay, gives
    /// Expert.
    /// </summary>
    private static BotSkill ParseSkill(string? value)
    {
        if (value == null) return BotSkill.Expert;
        // Names are compared one by one because Enum.TryParse would also take a number such as "1"
        // as a skill.
        foreach (var skill in Enum.GetValues<BotSkill>())
            if (string.Equals(skill.ToString(), value, StringComparison.OrdinalIgnoreCase)) return skill;
        throw new CommandLineException(
            $"--autoplay: '{value}' is not one of {string.Join(", ", Enum.GetValues<BotSkill>().Select(k => k.ToString().ToLowerInvariant()))}");
    }

    /// <summary>
    /// Lowered before the lookup, so "Military" finds military; the message quotes the value as it
    /// was typed.
    /// </summary>
    private static ArtVariant ParseArt(string value) =>
        ArtVariant.Named(value.ToLowerInvariant())
        ?? throw new CommandLineException($"--art: '{value}' is not one of {string.Join(", ", ArtVariant.All.Select(a => a.Name))}");

    /// <summary>
    /// Digits only: no sign, spaces or separators, in the invariant culture, so a script reads the
    /// same on every system. Zero is a valid seed, and a number past the largest 64-bit one is
    /// refused.
    /// </summary>
    private static ulong ParseSeed(string value) =>
        ulong.TryParse(value, NumberStyles.None, CultureInfo.InvariantCulture, out var seed)
            ? seed
            : throw new CommandLineException($"--seed: '{value}' is not a whole number from 0 to {ulong.MaxValue}");

    /// <summary>
    /// Digits only, from 1 to 2147483647; zero, "-3", "1.5" and a number too large all get the same
    /// message. The flag is passed in just to be named there, and the value is quoted so that
    /// --check-png, which sends both width and height through here, shows which one was wrong.
    /// </summary>
    private static int ParsePositive(string flag, string value) =>
        int.TryParse(value, NumberStyles.None, CultureInfo.InvariantCulture, out var n) && n > 0
            ? n
            : throw new CommandLineException($"{flag}: '{value}' is not a positive whole number");
}

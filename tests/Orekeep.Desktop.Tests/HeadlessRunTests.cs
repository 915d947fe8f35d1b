/*
 * Runs the game without a window and checks what it reports. Most tests pass a parsed command line
 * to HeadlessRun.Run and read the text it writes to a StringWriter; the battle test steps a
 * GameSession frame by frame instead, to look into the scene between frames. Saved progress goes
 * in as prefs.json before a run starts, and analytics are read back from the same data folder
 * afterwards. xUnit makes a new instance for each case, so no case sees another's progress.
 */
using Orekeep.Desktop.Launch;
using Orekeep.Desktop.Runs;
using Orekeep.Engine.Core;
using Orekeep.Engine.Platform;
using Orekeep.Game.Autoplay;

namespace Orekeep.Desktop.Tests;

public sealed class HeadlessRunTests : IDisposable
{
    /// <summary>
    /// The random name keeps test classes or processes running at the same time out of each other's
    /// folders.
    /// </summary>
    private readonly string dir = Path.Combine(Path.GetTempPath(), "orekeep-headless-" + Guid.NewGuid().ToString("N"));

    /// <summary>
    /// The folder has to exist before a test body runs, because some tests write prefs.json into it
    /// first.
    /// </summary>
    public HeadlessRunTests() => Directory.CreateDirectory(dir);

    public void Dispose() => Directory.Delete(dir, recursive: true);

    [Theory]
    [InlineData(null, "", "in scene 'tut' (seed 1)")]
    // A tutorial completed before hands over to the main scene in the first frame: the frames ran there.
    [InlineData("""{"lvl": 3, "tut": 1}""", "", "in scene 'tut', then 'Main' (seed 1)")]
    [InlineData(null, "--scene MAIN", "in scene 'Main' (seed 1)")]
    [InlineData(null, "--scene Render-Stress", "in scene 'render-stress' (seed 1)")]
    public void The_report_names_the_scene_the_frames_ran_in_and_every_level_started_ends(string? prefs, string scene, string says)
    {
        if (prefs != null) File.WriteAllText(Path.Combine(dir, "prefs.json"), prefs);
        // An empty scene leaves a trailing space, which would otherwise become an empty argument.
        var options = CommandLine.Parse($"--headless --frames 20 {scene}".Split(' ', StringSplitOptions.RemoveEmptyEntries));
        var report = new StringWriter();
        HeadlessRun.Run(options, DataPaths.Under(dir), 1, report);
        // Single also fails the test if the report has no such line or more than one.
        var line = report.ToString().Split('\n').Single(l => l.StartsWith("headless: ", StringComparison.Ordinal));
        Assert.Contains(says, line, StringComparison.Ordinal);
        // The run's end leaves the level it played as closing the window does: each start has its end.
        var analytics = DataPaths.Under(dir).AnalyticsFile;
        // A run that wrote no analytics file counts as one without events, and the two checks
        // below then pass with nothing to compare.
        var events = File.Exists(analytics) ? File.ReadAllLines(analytics).Select(e => System.Text.Json.JsonDocument.Parse(e).RootElement.GetProperty("event").GetString()).ToList() : [];
        // Four events need two ends. An odd count, say three, could pass here as 3 / 2 = 1, but
        // the loop below then reads past the list and fails.
        Assert.Equal(events.Count / 2, events.Count(e => e == "level_finished"));
        for (var i = 0; i < events.Count; i += 2) Assert.Equal(("level_start", "level_finished"), (events[i], events[i + 1]));
    }

    [Fact]
    public void The_sweep_plays_the_bot_the_command_line_names()
    {
        // Gives the third line of the sweep's report, the row for level 5. An empty skill leaves
        // --autoplay without a value, which has to mean the default bot.
        string Row(string skill)
        {
            var report = new StringWriter();
            HeadlessRun.Run(CommandLine.Parse($"--headless --autoplay {skill} --levels 5 --seeds 1-2 --jobs 2".Split(' ', StringSplitOptions.RemoveEmptyEntries)), DataPaths.Under(dir), 1, report);
            return report.ToString().Split('\n')[2];
        }
        // Plays the same level and seeds without the command line, so that equal text shows the
        // named skill reached the bot as this tuning.
        string Direct(BotTuning tuning) => LevelSweep.Format(LevelSweep.Run([5], [1, 2], new RunOptions { ConfigureBot = b => b.Tuning = tuning }).Single());

        Assert.Equal(Direct(new BotTuning()), Row(""));
        Assert.Equal(Direct(BotTuning.Novice), Row("novice"));
        // Shows that level 5 tells the two bots apart; if they played alike, the equalities above
        // could not reveal a skill that was ignored.
        Assert.NotEqual(Row(""), Row("novice"));
        // The spaces keep a figure such as 10/2 from matching; the 2 agrees with the two seeds
        // played.
        Assert.Contains(" 0/2 ", Row("idle"), StringComparison.Ordinal);
    }

    [Theory]
    // Soldiers asked for, and how many stand after each of the first frames: the armies come a thousand a frame
    // from the second frame on, so no frame starts more than that.
    [InlineData(300, new[] { 0, 300, 300, 300 })]
    [InlineData(1000, new[] { 0, 1000, 1000, 1000 })]
    [InlineData(2500, new[] { 0, 1000, 2000, 2500 })]
    public void The_battle_scene_raises_its_armies_a_thousand_a_frame(int soldiers, int[] standing)
    {
        var options = CommandLine.Parse($"--headless --frames 10 --scene render-battle --soldiers {soldiers}".Split(' '));
        using var session = new Session.GameSession(options, DataPaths.Under(dir), 1);
        session.Start();
        var driver = session.Drive(RunPlan.Headless(options));
        var seen = new List<int>();
        // For 2500 soldiers the counts after each frame are 0, 1000, 2000 and 2500, the last batch
        // being the 500 left over. Four frames stay well inside the ten asked for.
        for (var f = 0; f < standing.Length; f++)
        {
            driver.RunFrame();
            seen.Add(session.Host.Scene.FindAll<Orekeep.Game.Characters.SimpleSampleCharacterControl>().Count(c => c.IsSoldier));
        }
        Assert.Equal(standing, seen);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void The_closing_line_points_at_the_log_only_when_the_log_holds_the_errors(bool logWritable)
    {
        // A damaged progress file is one error logged.
        File.WriteAllText(Path.Combine(dir, "prefs.json"), "{\"lvl\": 3, oops");
        // A file where the log's folder should be refuses the log, even to root.
        File.WriteAllText(Path.Combine(dir, "state"), "");
        var logFile = logWritable ? Path.Combine(dir, "orekeep.log") : Path.Combine(dir, "state", "orekeep.log");
        using var log = new FileLogSink(logFile, console: TextWriter.Null, spillErrors: false);
        var report = new StringWriter();
        // Log's sinks are shared by the whole process, so the sink is added before the run, to
        // catch the error from loading progress, and removed in the finally even if the run
        // throws. Left in place, it would go on receiving other tests' messages after being
        // disposed.
        Log.AddSink(log);
        try
        {
            HeadlessRun.Run(CommandLine.Parse(["--headless", "--frames", "5"]), DataPaths.Under(dir), 1, report, log);
        }
        finally
        {
            Log.RemoveSink(log);
        }
        var last = report.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries)[^1];
        // The count is 1 in both cases, so failing to open the log must not be counted as another
        // error.
        Assert.Equal(logWritable ? $"errors: 1 logged (see {logFile})" : $"errors: 1 logged (on standard error: {logFile} could not be written)", last);
    }
}
